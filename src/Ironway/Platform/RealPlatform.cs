using System.Net.NetworkInformation;
using Ironway.Cli;
using Ironway.Engine;
using Ironway.Game.Platform;

namespace Ironway.Platform;

/// <summary>The desktop's side of the game's platform: the real clock, web, network, screen, links and clipboard.</summary>
public static class RealPlatform
{
    /// <summary>The shipped data folder, beside the program.</summary>
    public static string DataFolder => Game.Ads.ConfigLocations.DataFolder;

    /// <summary>The platform for a run; <paramref name="window"/> is null for a run without a window.</summary>
    public static GamePlatform Create(Options o, Runtime rt, IFrontEnd window)
    {
        Action<string> log = m => rt.Log.Debug(m);
        var p = GamePlatform.Fakes();
        p.Clock = new SystemClock();
        p.Web = new HttpWebClient(rt, DataFolder, log);
        p.Network = new InterfaceNetworkStatus();
        p.Screen = new WindowScreen(rt, log);
        p.Links = new BrowserLinks(m => rt.Log.Warn(m));
        p.Clipboard = window is DesktopFrontEnd desk ? new WindowClipboard(desk) : new NoClipboard(log);
        p.Analytics = OtelAnalytics.FromEnvironment(rt.App.version, m => rt.Log.Warn(m));
        p.Notifications = new DesktopNotifications(() => rt.Prefs, () => Game.Core.GameContext.Of(rt).Platform.Clock.Now,
            DesktopNotifications.SelfCommand(o.PrefsDir), m => rt.Log.Warn(m),
            // a run without a window (scripts, tests) keeps its schedule in the store and never touches the desktop's timers
            window == null ? () => false : null);
        return p;
    }
}

public sealed class SystemClock : IWallClock
{
    public DateTimeOffset Now => DateTimeOffset.Now;
}

/// <summary>The machine has a way out when a network interface other than loopback is up.</summary>
public sealed class InterfaceNetworkStatus : INetworkStatus
{
    public bool IsReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up
                    && n.NetworkInterfaceType != NetworkInterfaceType.Loopback
                    && n.NetworkInterfaceType != NetworkInterfaceType.Tunnel);
            }
            catch (NetworkInformationException) { return false; }
        }
    }
}

/// <summary>Full screen through the window's own setting; the screen kept awake through the desktop's screen saver service.</summary>
public sealed class WindowScreen : IScreenControl, IDisposable
{
    private readonly Runtime _rt;
    private readonly ScreenSaverInhibitor _inhibitor;
    private bool _awake;

    public WindowScreen(Runtime rt, Action<string> log)
    {
        _rt = rt;
        // what the bus answers comes back into the frame before it is logged
        _inhibitor = new ScreenSaverInhibitor(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), m => rt.Post(() => log(m)));
    }

    public bool FullScreen => _rt.App.fullScreen;
    public void SetFullScreen(bool on) => _rt.App.fullScreen = on;

    public void KeepAwake(bool on)
    {
        if (on == _awake) return;
        _awake = on;
        _rt.App.sleepTimeout = on ? -1 : -2;
        _inhibitor.Set(on);
    }

    public void Dispose()
    {
        _awake = false;
        _inhibitor.Dispose();
    }
}

/// <summary>Opens http and https pages in the browser, the address passed as one argument, never through a shell.</summary>
public sealed class BrowserLinks(Action<string> log) : ILinkOpener
{
    public bool Open(string url)
    {
        if (DesktopDevices.OpenLink(url)) return true;
        log("link not opened: " + (Links.IsWebLink(url, out _) ? "no browser could be started" : "only http and https addresses are opened"));
        return false;
    }
}

public sealed class WindowClipboard(DesktopFrontEnd window) : IClipboard
{
    public void SetText(string text) => window.SetClipboardText(text ?? "");
}

/// <summary>A run without a window has no clipboard: the text is only logged as dropped.</summary>
public sealed class NoClipboard(Action<string> log) : IClipboard
{
    public void SetText(string text) => log("clipboard: no window, text not copied");
}
