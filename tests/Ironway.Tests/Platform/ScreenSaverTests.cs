/*
 * Runs ScreenSaverInhibitor against a real dbus-daemon that belongs to the test alone. StartBus
 * writes a configuration, launches the daemon and returns its address; a second connection then
 * offers FakeScreenSaver under the name the inhibitor calls. Set(true) should lead to one Inhibit
 * call, and Set(false) should hand back the cookie from its reply. Where dbus-daemon is not
 * installed, the tests that need a bus return early and pass without checking anything.
 */
using System.Diagnostics;
using Ironway.Platform;
using Tmds.DBus.Protocol;

namespace Ironway.Tests.Platform;

/// <summary>The screen kept awake over a session bus of the test's own, with a stand-in screen saver service on it.</summary>
public sealed class ScreenSaverTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-bus-").FullName;
    /// <summary>
    /// Stays null when StartBus finds no daemon or is not called, which Dispose has to allow for.
    /// </summary>
    private Process _daemon;

    public void Dispose()
    {
        // The daemon goes first because its socket lies in the folder deleted below. Errors are
        // swallowed so that cleanup cannot hide a test's own result.
        try { if (_daemon is { HasExited: false }) _daemon.Kill(); } catch { }
        _daemon?.Dispose();
        try { Directory.Delete(_dir, true); } catch { }
    }

    /// <summary>A private session bus on a socket in the test's folder; null when this machine has no dbus-daemon.</summary>
    private string StartBus()
    {
        if (!File.Exists("/usr/bin/dbus-daemon")) return null;
        string config = Path.Combine(_dir, "bus.conf"), socket = Path.Combine(_dir, "bus");
        File.WriteAllText(config, $"""
            <busconfig><type>session</type><listen>unix:path={socket}</listen><auth>EXTERNAL</auth>
            <policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy></busconfig>
            """);
        var psi = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--config-file=" + config);
        // Keeps the bus in the process started here; if it forked away, killing _daemon would
        // leave it running.
        psi.ArgumentList.Add("--nofork");
        psi.ArgumentList.Add("--print-address");
        _daemon = Process.Start(psi);
        // Blocks until the daemon has printed its address, so no caller tries to connect before
        // there is one; null means it ended without printing any.
        string address = _daemon.StandardOutput.ReadLine();
        return string.IsNullOrWhiteSpace(address) ? null : address.Trim();
    }

    /// <summary>Answers Inhibit with a cookie and records what it was asked.</summary>
    private sealed class FakeScreenSaver : IPathMethodHandler
    {
        public readonly List<string> Calls = new();
        public string Path => ScreenSaverInhibitor.ObjectPath;
        public bool HandlesChildPaths => false;

        /// <summary>
        /// Each call is recorded before its reply goes out, so a caller that has waited for the
        /// reply finds it in Calls. The lock is there because calls arrive on the connection's
        /// side, not in the test's own flow.
        /// </summary>
        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var m = context.Request;
            var r = m.GetBodyReader();
            switch (m.MemberAsString)
            {
                case "Inhibit":
                    string app = r.ReadString(), reason = r.ReadString();
                    lock (Calls) Calls.Add($"Inhibit {app}: {reason}");
                    // The signature "u" announces one unsigned 32-bit value, the cookie that must
                    // come back in UnInhibit.
                    using (var w = context.CreateReplyWriter("u")) { w.WriteUInt32(42); context.Reply(w.CreateMessage()); }
                    break;
                case "UnInhibit":
                    uint cookie = r.ReadUInt32();
                    lock (Calls) Calls.Add("UnInhibit " + cookie);
                    using (var w = context.CreateReplyWriter(null)) context.Reply(w.CreateMessage());
                    break;
                default: context.ReplyUnknownMethodError(); break;
            }
            return ValueTask.CompletedTask;
        }
    }

    [Fact]
    public async Task The_screen_saver_is_held_off_with_the_games_name_and_given_back_with_its_cookie()
    {
        string address = StartBus();
        if (address == null) return;   // no bus daemon on this machine: nothing to talk to
        using var service = new DBusConnection(address);
        await service.ConnectAsync();
        var saver = new FakeScreenSaver();
        service.AddMethodHandler(saver);
        // The name is claimed after the handler is in place, so a call to it cannot arrive
        // unanswered.
        await service.RequestNameAsync(ScreenSaverInhibitor.Service);

        var log = new List<string>();
        var inhibitor = new ScreenSaverInhibitor(address, m => { lock (log) log.Add(m); });
        await inhibitor.Set(true);
        // Asking again while already held must not send a second Inhibit.
        await inhibitor.Set(true);
        Assert.True(saver.Calls.Count == 1, string.Join(" / ", log));
        Assert.Equal(new[] { $"Inhibit {ScreenSaverInhibitor.AppName}: {ScreenSaverInhibitor.Reason}" }, saver.Calls);
        await inhibitor.Set(false);
        Assert.Equal("UnInhibit 42", saver.Calls.Last());
        inhibitor.Dispose();
        // Success is logged as well, but just once over the whole cycle.
        Assert.Single(log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_desktop_without_a_bus_or_without_the_service_gets_one_log_line(bool withBus)
    {
        string address = withBus ? StartBus() : null;
        if (withBus && address == null) return;
        var log = new List<string>();
        var inhibitor = new ScreenSaverInhibitor(address, m => { lock (log) log.Add(m); });
        // Six calls, each without a working service, must still leave a single line in the log.
        for (int i = 0; i < 3; i++) { await inhibitor.Set(true); await inhibitor.Set(false); }
        inhibitor.Dispose();
        var line = Assert.Single(log);
        Assert.StartsWith("screen: cannot keep the screen awake", line);
    }
}
