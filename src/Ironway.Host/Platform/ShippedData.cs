using Ironway.Engine;
using Ironway.Game.Ads;
using Ironway.Game.Platform;

namespace Ironway.Host.Platform;

/// <summary>Reads <c>file:</c> addresses inside the game's shipped data folder, and nowhere else.</summary>
public static class ShippedDataFiles
{
    public static WebResponse Read(Uri uri, string dataRoot, long max)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataRoot));
        bool Inside(string fullPath) => fullPath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        string path;
        try { path = Path.GetFullPath(uri.LocalPath); }
        catch (Exception) { return WebResponse.Failed("bad address"); }
        if (!Inside(path)) return WebResponse.Failed("outside the game's data");
        var info = new FileInfo(path);
        if (!info.Exists) return WebResponse.Failed("not found", 404);
        // a link inside the folder may not lead out of it
        if (info.LinkTarget != null && (info.ResolveLinkTarget(true) is not { } target || !Inside(Path.GetFullPath(target.FullName))))
            return WebResponse.Failed("outside the game's data");
        if (info.Length > max) return WebResponse.Failed("too large");
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (s.Length > max) return WebResponse.Failed("too large");
            var body = new byte[s.Length];
            s.ReadExactly(body);
            return new WebResponse(true, 200, body, "", null);
        }
        catch (IOException) { return WebResponse.Failed("unreadable"); }
        catch (UnauthorizedAccessException) { return WebResponse.Failed("unreadable"); }
    }
}

/// <summary>
/// The web of a run without the desktop's platform (tests, headless runs of the host alone): the
/// game's own data folder is read as the desktop reads it, answered in the next frame; the network
/// is not there.
/// </summary>
public sealed class ShippedDataWeb(Runtime runtime, string dataRoot) : IWebClient
{
    public ShippedDataWeb(Runtime runtime) : this(runtime, ConfigLocations.DataFolder) { }

    public void Get(WebRequest request, Action<WebResponse> done)
    {
        var answer = Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) && uri.IsFile
            ? ShippedDataFiles.Read(uri, dataRoot, request.MaxBytes)
            : WebResponse.Failed("offline");
        runtime.Post(() => done(answer));
    }
}
