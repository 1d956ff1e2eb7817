namespace Ironway.Game.Ads;

/// <summary>
/// Where the configuration document and the location lookup may come from. The document's folder
/// is an http or https location, or the game's own data folder as <c>file:</c>; the lookup is an
/// http or https location, or nothing (no lookup). Anything else is refused with a reason.
/// </summary>
public static class ConfigLocations
{
    /// <summary>The game's own data folder, as the publisher settings name it.</summary>
    public const string ShippedFolder = "file:data/";

    /// <summary>The data folder the game ships beside its program.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// The folder the document is read from, as an absolute location ending with "/"; null (and
    /// <paramref name="refused"/> says why) for any other kind of location.
    /// </summary>
    public static string DocumentFolder(string value, string dataFolder, out string refused)
    {
        refused = null;
        value = value?.Trim() ?? "";
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        if (value is "file:data/" or "file:data") return new Uri(root + Path.DirectorySeparatorChar).AbsoluteUri;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri))
        {
            refused = "not an http, https or file: location";
            return null;
        }
        if (uri.IsFile)
        {
            string path;
            try { path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(uri.LocalPath)); }
            catch (Exception) { refused = "not a folder"; return null; }
            if (path != root && !path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                refused = "a file: location must be the game's own data folder (" + ShippedFolder + ")";
                return null;
            }
            return new Uri(path + Path.DirectorySeparatorChar).AbsoluteUri;
        }
        if (!IsWeb(uri))
        {
            refused = "only http, https or the game's own data folder (" + ShippedFolder + ") are read, not " + uri.Scheme + ":";
            return null;
        }
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            refused = "the document's folder takes no query or fragment";
            return null;
        }
        string s = uri.AbsoluteUri;
        return s.EndsWith('/') ? s : s + "/";
    }

    /// <summary>The location lookup's address; "" for no lookup; null (with the reason) for anything but http and https.</summary>
    public static string GeoService(string value, out string refused)
    {
        refused = null;
        value = value?.Trim() ?? "";
        if (value.Length == 0) return "";
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && IsWeb(uri)) return uri.AbsoluteUri;
        refused = "the location lookup must be an http or https address (or empty for none)";
        return null;
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWeb(Uri uri)
        => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The address without its query, for the log and the report (a query may carry keys).</summary>
    public static string Shown(string url)
    {
        if (url == null) return "";
        int q = url.IndexOfAny(new[] { '?', '#' });
        return q < 0 ? url : url[..q];
    }
}
