/*
 * Tests the services that reach outside the game: analytics export, desktop reminders, systemd
 * timers and crash reports. Each gets a counterpart under the test's control: an HTTP listener, a
 * private D-Bus daemon with a recording handler, shell scripts found through PATH, or a window
 * that fails. A test triggers the service, in its own process or through GameProgram, and then
 * reads what was recorded or written. The classes that change environment variables share the
 * ProcessWide collection, so they do not run beside each other, and they put the old value back.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Scenes;
using Ironway.Game.Services;
using Ironway.Platform;
using Ironway.Tests.Prefs;
using Tmds.DBus.Protocol;

namespace Ironway.Tests.Services;

/// <summary>An OTLP collector on the loopback address: keeps the bodies posted to it.</summary>
internal sealed class LoopbackCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Written by the collector's thread and read by the test's, so each access takes the lock on
    /// the list itself.
    /// </summary>
    private readonly List<(string path, byte[] body)> _posts = new();
    public string Endpoint { get; }

    public LoopbackCollector()
    {
        // A listener on port 0 is given a free port by the system. The number is read and the port
        // released, because an HttpListener prefix needs a definite port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Endpoint = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Endpoint + "/");
        // Has to come before the thread starts, since Serve leaves its loop at once when the
        // listener is not listening.
        _listener.Start();
        // a thread of its own: a busy thread pool never keeps the exporter waiting for an answer
        new Thread(Serve) { IsBackground = true, Name = "otlp-collector" }.Start();
    }

    private void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            // GetContext blocks until a request comes. Stopping the listener in Dispose makes it
            // throw, and that is how the thread ends.
            try { c = _listener.GetContext(); }
            catch (Exception) { return; }
            using var ms = new MemoryStream();
            c.Request.InputStream.CopyTo(ms);
            // The body is stored before the answer goes out, so once the exporter has its 200 the
            // post can already be found by Saw and Paths.
            lock (_posts) _posts.Add((c.Request.Url!.AbsolutePath, ms.ToArray()));
            c.Response.StatusCode = 200;
            c.Response.ContentType = "application/x-protobuf";
            c.Response.Close();
        }
    }

    /// <summary>True when a posted body holds every one of the strings (protobuf keeps strings as their bytes).</summary>
    public bool Saw(params string[] parts)
    {
        // All the strings must be in the same body, but the search does not tell which span or
        // attribute they belong to.
        lock (_posts) return _posts.Any(p => parts.All(s => Contains(p.body, Encoding.UTF8.GetBytes(s))));
    }

    public string[] Paths { get { lock (_posts) return _posts.Select(p => p.path).ToArray(); } }

    private static bool Contains(byte[] hay, byte[] needle) => hay.AsSpan().IndexOf(needle) >= 0;

    public void Dispose() { try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { } }
}

public class AnalyticsExportTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_race_result_reaches_the_collector_with_consent_and_nothing_without(bool consent)
    {
        using var collector = new LoopbackCollector();
        var analytics = new OtelAnalytics(collector.Endpoint, "1.0", _ => { });
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.AnalyticsConsent, consent ? 1 : 0);
        using (var g = ServiceFixture.Start(prefs, rt => GameContext.Of(rt).Platform.Analytics = analytics))
        {
            // The analytics starts asynchronously, so the events are raised only after this wait.
            ServiceFixture.WaitForAnalytics(g);
            Assert.Equal(consent, analytics.Enabled);
            GameContext.Current.Events.RaiseRunEnded(new RunEnd(SceneNames.MultiPlayerMode, -1, true, "race won"));
            // The level is given as index 6 and exported as "7", counted from one.
            GameContext.Current.Events.RaiseRunEnded(new RunEnd(SceneNames.Game_levels, 6, false, "time up"));
        }
        // Pushes out what is queued before the collector is read. Without it, the case without
        // consent could pass merely because nothing had been sent yet.
        Assert.True(analytics.Flush(30_000), "the export did not finish");
        analytics.Dispose();                       // and stops, as the program does at exit
        Assert.Equal(consent, collector.Saw(GameplayAnalytics.RaceResult, "result", "won"));
        Assert.Equal(consent, collector.Saw(GameplayAnalytics.LevelFailed, "level", "7"));
        if (consent) Assert.All(collector.Paths, p => Assert.Equal("/v1/traces", p));
        else Assert.Empty(collector.Paths);
    }

    [Fact]
    public void Turning_consent_off_stops_the_events_at_once()
    {
        using var collector = new LoopbackCollector();
        var analytics = new OtelAnalytics(collector.Endpoint, "1.0", _ => { });
        Assert.Equal("available", analytics.StartAsync().GetAwaiter().GetResult());
        analytics.Enabled = true;
        analytics.LogEvent("run_started", "mode", "before-off");
        analytics.Enabled = false;
        analytics.LogEvent("run_started", "mode", "after-off");
        // Switched on again before the flush, so an event that was only held back while off would
        // now go out. Its absence shows that it was dropped when logged.
        analytics.Enabled = true;
        Assert.True(analytics.Flush(30_000), "the export did not finish");
        analytics.Dispose();
        Assert.True(collector.Saw("before-off"));
        Assert.False(collector.Saw("after-off"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1:1")]
    public void Without_a_collector_address_nothing_starts(string endpoint)
    {
        var analytics = new OtelAnalytics(endpoint, "1.0", _ => { });
        // A missing, an empty and a non-HTTP address each give a status other than "available";
        // enabling, logging and disposing afterwards must still not throw.
        Assert.NotEqual("available", analytics.StartAsync().GetAwaiter().GetResult());
        analytics.Enabled = true;
        analytics.LogEvent("run_started", "mode", "x");     // dropped, no exporter
        analytics.Dispose();
    }
}

/// <summary>A session bus of the test's own (dbus-daemon) with a notification service that records what it is sent.</summary>
internal sealed class TestSessionBus : IDisposable
{
    private readonly Process _daemon;
    private DBusConnection _service;
    public string Address { get; }
    public readonly List<(string app, string title, string body)> Notes = new();

    public TestSessionBus()
    {
        var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // --print-address makes the daemon write its address to standard output, where it is read
        // below; --nofork keeps it as this process's child, so Dispose can kill it.
        foreach (var a in new[] { "--session", "--print-address", "--nofork", "--address=unix:tmpdir=" + Path.GetTempPath() }) psi.ArgumentList.Add(a);
        _daemon = Process.Start(psi)!;
        // Gives null when the daemon exits without writing a line, which the next check turns into
        // an error carrying the daemon's own message.
        Address = _daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult()?.Trim();
        if (string.IsNullOrEmpty(Address)) throw new InvalidOperationException("dbus-daemon gave no address: " + _daemon.StandardError.ReadToEnd());
    }

    public static bool Available => File.Exists("/usr/bin/dbus-daemon") || File.Exists("/bin/dbus-daemon");

    public async Task StartNotificationService()
    {
        _service = new DBusConnection(Address);
        await _service.ConnectAsync();
        // The handler is in place before the name is requested, so a call sent to the service name
        // always finds it.
        _service.AddMethodHandler(new Recorder(this));
        await _service.RequestNameAsync(ReminderSender.Service);
    }

    private sealed class Recorder(TestSessionBus bus) : IPathMethodHandler
    {
        public string Path => ReminderSender.ObjectPath;
        public bool HandlesChildPaths => false;
        private uint _next = 41;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var m = context.Request;
            if (m.MemberAsString != "Notify") { context.ReplyUnknownMethodError(); return ValueTask.CompletedTask; }
            // Arguments are read in the order Notify sends them. The number and the string whose
            // results are dropped are read only to move the reader on to the title; what follows
            // the body is left unread.
            var r = m.GetBodyReader();
            string app = r.ReadString();
            r.ReadUInt32();
            r.ReadString();
            string title = r.ReadString(), body = r.ReadString();
            // Recorded before the reply is sent, so a sender that waits for its answer finds the
            // note already in the list.
            lock (bus.Notes) bus.Notes.Add((app, title, body));
            // The reply is a single unsigned 32-bit number, the notification's id; the counter is
            // raised first, so the first one is 42.
            using var w = context.CreateReplyWriter("u");
            w.WriteUInt32(++_next);
            context.Reply(w.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }

    public void Dispose()
    {
        // Null when StartNotificationService was never called, as in the test of a bus with nobody
        // on it.
        _service?.Dispose();
        try { _daemon.Kill(true); _daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        _daemon.Dispose();
    }
}

public class ReminderDeliveryTests
{
    [Fact]
    public void Show_reminder_sends_one_notification_titled_with_the_product_and_the_text_after_one_space()
    {
        // On a machine without dbus-daemon the test fails with this message; it is not skipped.
        Assert.True(TestSessionBus.Available, "dbus-daemon is not installed");
        using var bus = new TestSessionBus();
        bus.StartNotificationService().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        using var folder = new PrefsFolder();
        // Points the child process at the test's bus, so the notification goes to the recorder and
        // not to the desktop of whoever runs the tests.
        var env = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address };

        var (code, output, errors) = GameProgram.Run(env, "--show-reminder", "3", "--prefs", folder.Path);
        Assert.True(code == 0, errors);
        Assert.Contains("reminder 3 shown", output);
        var note = Assert.Single(bus.Notes);
        Assert.Equal(("Ironway", "Ironway", " " + ServicesScene.ReminderTexts[3]), note);

        // turned off in the settings: the timer's run shows nothing
        using (var store = folder.OpenClean()) store.SetInt(SaveKeys.RemindersEnabled, 0);
        (code, output, errors) = GameProgram.Run(env, "--show-reminder", "3", "--prefs", folder.Path);
        Assert.Equal(0, code);
        Assert.Contains("reminders are off", output);
        // Still the one note from the first run, so the second sent nothing.
        Assert.Single(bus.Notes);
    }

    [Theory]
    [InlineData("99", 2, "no reminder")]              // never scheduled
    [InlineData("1;rm", 2, "no reminder")]
    public void A_reminder_id_the_game_never_scheduled_is_refused(string id, int expectedCode, string message)
    {
        using var folder = new PrefsFolder();
        var (code, _, errors) = GameProgram.Run(null, "--show-reminder", id, "--prefs", folder.Path);
        // A refused id ends with code 2, while a reminder that could not be delivered ends with 1.
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, errors);
    }

    [Fact]
    public void Without_a_notification_service_the_reminder_fails_in_one_line()
    {
        using var bus = new TestSessionBus();                // a bus with nobody on it
        using var folder = new PrefsFolder();
        var (code, _, errors) = GameProgram.Run(new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address }, "--show-reminder", "0", "--prefs", folder.Path);
        Assert.Equal(1, code);
        // Single fails on a second line, so a stack trace after the message would be caught.
        Assert.StartsWith("ironway: reminder 0 not shown", Assert.Single(errors.Trim().Split('\n')));
    }

    [Fact]
    public void List_reminders_prints_the_schedule_the_last_launch_kept()
    {
        using var folder = new PrefsFolder();
        var (code, output, errors) = GameProgram.Run(null, "--list-reminders", "--prefs", folder.Path);
        Assert.True(code == 0, errors);
        Assert.Contains("no reminders scheduled", output);

        (code, _, errors) = GameProgram.Run(null, "--headless", "--scene", "Title", "--frames", "5", "--prefs", folder.Path, "--clock", "2027-03-01T10:00:00+00:00");
        Assert.True(code == 0, errors);
        (code, output, errors) = GameProgram.Run(null, "--list-reminders", "--prefs", folder.Path);
        Assert.True(code == 0, errors);
        var lines = output.Trim().Split('\n');
        Assert.Equal(ServicesScene.ReminderTexts.Length, lines.Length);
        Assert.StartsWith("0\t", lines[0]);
        Assert.EndsWith(ServicesScene.ReminderTexts[0], lines[0]);
        // The line is split at tabs: the id comes first, the due time second and the text last.
        // The time is compared in UTC, so the offset it was printed with does not matter.
        var due = DateTimeOffset.Parse(lines[0].Split('\t')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new DateTimeOffset(2027, 3, 4, 10, 0, 0, TimeSpan.Zero), due.ToUniversalTime());   // three days after that launch
    }
}

/// <summary>Puts recording stand-ins for systemd-run and systemctl first on PATH, for the process (so one test at a time).</summary>
[Collection(Support.ProcessWide.Name)]
public class SystemdTimerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-systemd-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this is PATH as it was before the
    /// scripts' folder is put in front.
    /// </summary>
    private readonly string _oldPath = Environment.GetEnvironmentVariable("PATH");
    private string Log => Path.Combine(_dir, "calls.txt");

    public SystemdTimerTests()
    {
        foreach (var tool in new[] { "systemd-run", "systemctl" })
        {
            string path = Path.Combine(_dir, tool);
            // one line per call: the program's name, then each argument on a line of its own, then a blank line
            File.WriteAllText(path, $"#!/bin/sh\n{{ echo '{tool}'; for a in \"$@\"; do printf '%s\\n' \"$a\"; done; echo; }} >> '{Log}'\n");
            // Without the execute bit the scripts could not be started as programs.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The old PATH stays behind the folder, so other programs are still found.
        Environment.SetEnvironmentVariable("PATH", _dir + ":" + _oldPath);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _oldPath);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Cuts the log at the blank line that ends each call, so "systemctl", "--user", "stop" becomes
    /// one array of three. An empty argument would print a blank line too and split its call in
    /// two. Before the first call there is no log, which counts as no calls.
    /// </summary>
    private List<string[]> Calls() => File.Exists(Log)
        ? File.ReadAllText(Log).Split("\n\n", StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split('\n')).ToList()
        : new List<string[]>();

    [Fact]
    public void Each_reminder_is_a_transient_user_timer_running_the_game_and_cancel_stops_them_by_prefix()
    {
        var store = new MemoryPreferenceStore();
        var now = new DateTimeOffset(2027, 1, 1, 10, 0, 0, TimeSpan.Zero);
        // The last callback tells whether there is a user session: true here, so the systemd tools
        // are called. The clock is fixed, which keeps the schedule independent of the real time.
        var n = new DesktopNotifications(() => store, () => now, new[] { "/opt/ironway/Ironway", "--prefs", "/home/p/saves" }, _ => { }, () => true);
        n.CancelAll();
        n.Schedule("4", "Ironway", " a text with 'quotes'; $(and) a shell's words", TimeSpan.FromHours(360));

        var calls = Calls();
        Assert.Equal(2, calls.Count);
        // Stopping goes by name pattern, so it also matches timers that this object did not
        // schedule itself.
        Assert.Equal(new[] { "systemctl", "--user", "stop", "ironway-reminder-*.timer", "ironway-reminder-*.service" }, calls[0]);
        // 360 hours times 3600 makes the 1296000 seconds. The reminder's text with its quotes and
        // $(and) is not among the arguments; the timer runs the game's own command with only the
        // id added.
        Assert.Equal(new[]
        {
            "systemd-run", "--user", "--collect", "--unit=ironway-reminder-4", "--description=Ironway reminder 4", "--on-active=1296000s",
            "--timer-property=AccuracySec=1min", "--", "/opt/ironway/Ironway", "--prefs", "/home/p/saves", "--show-reminder", "4",
        }, calls[1]);
        var listed = Assert.Single(n.List());
        Assert.Equal(("4", TimeSpan.FromHours(360)), (listed.Id, listed.Delay));
        // An id that is not a plain one is rejected before a tool is run.
        Assert.Throws<ArgumentException>(() => n.Schedule("4; rm -rf", "Ironway", "x", TimeSpan.FromHours(1)));

        n.CancelAll();
        Assert.Empty(n.List());
        // Stop, run, stop: the rejected Schedule left no call behind.
        Assert.Equal(3, Calls().Count);
    }

    [Fact]
    public void Without_a_user_session_the_schedule_is_only_kept_in_the_store()
    {
        var store = new MemoryPreferenceStore();
        // With no user session neither CancelAll nor Schedule runs a tool, yet List still returns
        // the reminder, because it is kept in the store.
        var n = new DesktopNotifications(() => store, () => DateTimeOffset.UnixEpoch, new[] { "Ironway" }, _ => { }, () => false);
        n.CancelAll();
        n.Schedule("0", "Ironway", " hello", TimeSpan.FromHours(72));
        Assert.Empty(Calls());
        Assert.Equal(" hello", Assert.Single(n.List()).Text);
    }
}

[Collection(Support.ProcessWide.Name)]
public class CrashReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-crash-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_forced_failure_writes_a_report_names_its_path_and_only_the_last_ten_are_kept()
    {
        // Reports are written below XDG_STATE_HOME, so pointing it at the test's own folder keeps
        // them out of the user's state and lets them be counted.
        string state = Path.Combine(_dir, "state");
        string old = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", state);
        var err = new StringBuilder();
        try
        {
            // The factory makes a new failing window for each run. The renderer name is supplied
            // too, so its line in the report can be checked without a real GL context.
            var desktop = new GameHost.Desktop { OpenWindow = _ => new Support.FailingWindow(5, "forced failure"), GlRenderer = () => "llvmpipe (test)" };
            // Twelve failures are more than CrashReports.Kept, so the count at the end is right
            // only if older reports were removed.
            for (int i = 0; i < 12; i++)
            {
                var (code, said) = Support.ProgramMain.Run(new[] { "--fixed-dt", "0.0166667", "--frames", "100", "--prefs", Path.Combine(_dir, "p") }, desktop);
                err.Append(said);
                Assert.Equal(1, code);
            }
        }
        finally { Environment.SetEnvironmentVariable("XDG_STATE_HOME", old); }
        var lines = err.ToString().Trim().Split('\n');
        Assert.Equal(12, lines.Length);                                           // one line a failure
        string last = lines[^1];
        Assert.Contains("forced failure", last);
        // The marker "(crash report: " is 15 characters long, so the slice starts at the path, and
        // TrimEnd takes off the closing bracket. A line ending in "(crash report: /s/crash-1.txt)"
        // gives "/s/crash-1.txt".
        string path = last[(last.IndexOf("(crash report: ", StringComparison.Ordinal) + 15)..].TrimEnd(')', '\r');
        Assert.StartsWith(Path.Combine(state, "ironway"), path);
        // Reading the path named by the last failure also shows that the newest report was not
        // among those removed.
        string report = File.ReadAllText(path);
        foreach (var part in new[] { "time: ", "version: ", "system: ", "GL renderer: llvmpipe (test)", "InvalidOperationException: forced failure" })
            Assert.Contains(part, report);
        Assert.Equal(CrashReports.Kept, Directory.GetFiles(Path.Combine(state, "ironway"), "crash-*.txt").Length);
    }
}
