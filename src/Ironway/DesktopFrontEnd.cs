using Ironway.Cli;
using Ironway.Desktop;
using Ironway.Engine;


namespace Ironway;

/// <summary>The game in a real window.</summary>
public sealed class DesktopFrontEnd : IFrontEnd
{
    private readonly DesktopPlatform _platform;
    private DesktopFrontEnd(DesktopPlatform p) { _platform = p; }

    public static DesktopFrontEnd Open(Options o)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new UsageException("no display to open a window on (set DISPLAY, run under xvfb-run, or pass --headless)");
        // before the window: the driver's shader cache on a full disk would end the process at its first touch
        ShaderCacheGuard.Check(w => GameHost.Say("warning: " + w));
        try { return new DesktopFrontEnd(new DesktopPlatform(o.Width, o.Height, vsync: o.FixedDt == null, msaa: o.FixedDt == null)); }
        catch (InvalidOperationException e) { throw new UsageException("cannot open a window: " + e.Message); }
    }

    public bool ShouldClose => _platform.ShouldClose;
    public void PollInput(Runtime rt) => _platform.PollInput(rt);
    public void Draw(Runtime rt) => _platform.Draw(rt);
    public void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _platform.SaveScreenshot(path);
    }
    public float FrameSeconds() { float d = _platform.FrameSeconds; return d <= 0 ? 1f / 60 : d; }
    public void Dispose() => _platform.Dispose();
    public void SetClipboardText(string text) => _platform.Window.SetClipboardText(text);
}

/// <summary>Connects a windowed run to the machine: the audio device and the browser.</summary>
public static class DesktopDevices
{
    public static void Attach(Runtime rt, Options o)
    {
        rt.Audio.Backend = new Desktop.Audio.RaylibAudioBackend(w => GameHost.Say("warning: " + w));
        rt.App.OpenedLinks.Clear();
        rt.App.LinkOpener = url => OpenLink(url);
    }

    /// <summary>
    /// Opens a web page in the desktop's browser. Only absolute http and https addresses are
    /// opened, and the address goes to the opener as one argument, never through a shell.
    /// </summary>
    public static bool OpenLink(string url)
    {
        if (!Links.IsWebLink(url, out var uri)) return false;
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = System.Diagnostics.Process.Start(psi);
            return p != null;
        }
        catch (Exception) { return false; }
    }
}
