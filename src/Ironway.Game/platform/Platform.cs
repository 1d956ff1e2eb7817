namespace Ironway.Game.Platform;

/// <summary>Local time with its offset from UTC.</summary>
public interface IWallClock
{
    DateTimeOffset Now { get; }
}

/// <summary>A GET request with its limits.</summary>
public sealed record WebRequest(string Url, TimeSpan Timeout, long MaxBytes, int MaxRedirects = 3);

/// <summary>The answer: <see cref="Error"/> says why it failed ("timeout", "refused", "HTTP 404", "too large", …), null when Ok.</summary>
public sealed record WebResponse(bool Ok, int Status, byte[] Body, string ContentType, string Error)
{
    public static WebResponse Failed(string error, int status = 0) => new(false, status, Array.Empty<byte>(), "", error);
}

/// <summary>
/// Fetches http(s) and the game's own <c>file:</c> data. <c>done</c> is called exactly once, on the
/// game's main thread inside a frame: an implementation that finishes elsewhere hands the answer to
/// <see cref="Ironway.Engine.Runtime.Post"/>.
/// </summary>
public interface IWebClient
{
    void Get(WebRequest request, Action<WebResponse> done);
}

/// <summary>Whether the machine has a way out (the desktop: a network interface other than loopback is up).</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}

/// <summary>The screen's switches: keep it awake, full screen.</summary>
public interface IScreenControl
{
    void KeepAwake(bool on);
    bool FullScreen { get; }
    void SetFullScreen(bool on);
}

public interface IAnalytics
{
    /// <summary>The start-up's answer when no collector is set: the normal case on a developer's machine, not a fault.</summary>
    const string NoCollector = "no collector";

    /// <summary>False stops the export at once: events logged while off are dropped.</summary>
    bool Enabled { get; set; }
    /// <summary>Gets the exporter ready away from the main thread; the task's result is "available" or why it is not.</summary>
    Task<string> StartAsync();
    void LogEvent(string name, string paramName, string value);
}

/// <summary>A reminder waiting to be shown.</summary>
public sealed record ScheduledReminder(string Id, string Title, string Text, TimeSpan Delay);

public interface INotifications
{
    void CancelAll();
    void Schedule(string id, string title, string text, TimeSpan delay);
    IReadOnlyList<ScheduledReminder> List();
}

/// <summary>Opens a web page in the player's browser: http and https only, never through a shell; false (and one log line) otherwise.</summary>
public interface ILinkOpener
{
    bool Open(string url);
}

public interface IClipboard
{
    void SetText(string text);
}

/// <summary>
/// Everything outside the game that a run may use, handed to the run by its host in one object.
/// A fresh run holds <see cref="Fakes"/> until its host sets the real ones.
/// </summary>
public sealed class GamePlatform
{
    public IWallClock Clock;
    public IWebClient Web;
    public INetworkStatus Network;
    public IScreenControl Screen;
    public AdNetworks Ads = new();
    public IAnalytics Analytics;
    public INotifications Notifications;
    public ILinkOpener Links;
    public IClipboard Clipboard;
    /// <summary>The window stays as the command line left it (a size was given, or there is no window): no switch to full screen at a first launch.</summary>
    public bool KeepWindow;

    /// <summary>Every slot filled with a stand-in that does nothing outside the game (tests, and the default).</summary>
    public static GamePlatform Fakes() => new()
    {
        Clock = new FixedClock(new DateTimeOffset(2027, 1, 1, 10, 0, 0, TimeSpan.Zero)),
        Web = new OfflineWeb(),
        Network = new NoNetwork(),
        Screen = new InertScreen(),
        Analytics = new SilentAnalytics(),
        Notifications = new HeldNotifications(),
        Links = new NoLinks(),
        Clipboard = new HeldClipboard(),
    };

    private sealed class FixedClock(DateTimeOffset now) : IWallClock { public DateTimeOffset Now => now; }
    /// <summary>Answers at once (the caller is on the main thread) that there is no network.</summary>
    private sealed class OfflineWeb : IWebClient { public void Get(WebRequest request, Action<WebResponse> done) => done(WebResponse.Failed("offline")); }
    private sealed class NoNetwork : INetworkStatus { public bool IsReachable => false; }
    private sealed class InertScreen : IScreenControl
    {
        public bool FullScreen { get; private set; }
        public void KeepAwake(bool on) { }
        public void SetFullScreen(bool on) => FullScreen = on;
    }
    private sealed class SilentAnalytics : IAnalytics
    {
        public bool Enabled { get; set; }
        public Task<string> StartAsync() => Task.FromResult("available");
        public void LogEvent(string name, string paramName, string value) { }
    }
    private sealed class HeldNotifications : INotifications
    {
        private readonly List<ScheduledReminder> _list = new();
        public void CancelAll() => _list.Clear();
        public void Schedule(string id, string title, string text, TimeSpan delay) { _list.RemoveAll(r => r.Id == id); _list.Add(new(id, title, text, delay)); }
        public IReadOnlyList<ScheduledReminder> List() => _list.ToArray();
    }
    private sealed class NoLinks : ILinkOpener { public bool Open(string url) => false; }
    private sealed class HeldClipboard : IClipboard { public void SetText(string text) { } }
}
