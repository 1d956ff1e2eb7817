using Ironway.Engine;
using Ironway.Game.Platform;

namespace Ironway.Host.Platform;

/// <summary>
/// A wall clock that starts at a given local time and advances with the run's unscaled time, so it
/// keeps going while the game is paused (set with --clock, and by tests).
/// </summary>
public sealed class ScriptedClock(DateTimeOffset start, GameTime time) : IWallClock
{
    public DateTimeOffset Now => start.AddSeconds(time.unscaledTimeAsDouble);
}

/// <summary>A wall clock a test sets and moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset now) : IWallClock
{
    public DateTimeOffset Now { get; set; } = now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>A network a test switches on and off.</summary>
public sealed class FakeNetwork : INetworkStatus
{
    public bool IsReachable { get; set; }
}

/// <summary>
/// A web client that answers from a table of addresses, through <see cref="Runtime.Post"/> as the real
/// one does (the answer lands at the top of the next frame). Addresses not in the table fail with "HTTP 404";
/// with <see cref="Network"/> off every request fails with "offline".
/// </summary>
public sealed class FakeWebClient(Runtime runtime) : IWebClient
{
    public readonly Dictionary<string, WebResponse> Answers = new(StringComparer.Ordinal);
    public readonly List<WebRequest> Requests = new();
    public FakeNetwork Network { get; init; }

    public void Get(WebRequest request, Action<WebResponse> done)
    {
        Requests.Add(request);
        var answer = Network is { IsReachable: false } ? WebResponse.Failed("offline")
            : Answers.TryGetValue(request.Url, out var a) ? a : WebResponse.Failed("HTTP 404", 404);
        runtime.Post(() => done(answer));
    }
}

/// <summary>Records the links a run asked to open, with the same rule as the desktop: http and https only.</summary>
public sealed class RecordingLinks : ILinkOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url)
    {
        if (!Links.IsWebLink(url, out _)) return false;
        Opened.Add(url);
        return true;
    }
}

/// <summary>Keeps the last text put on the clipboard.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public string Text { get; private set; }
    public void SetText(string text) => Text = text;
}
