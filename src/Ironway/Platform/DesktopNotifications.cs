using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Platform;
using Tmds.DBus.Protocol;

namespace Ironway.Platform;

/// <summary>
/// The game's reminders on the desktop. Where the desktop has a systemd user session each
/// reminder is a transient user timer that runs the game's own <c>--show-reminder ID</c> when it
/// falls due; the programs are started with their arguments as a list, never through a shell.
/// The schedule itself is kept in the store as well (where there is no user session it is all
/// there is), so <c>--list-reminders</c> can print it either way.
/// </summary>
public sealed class DesktopNotifications : INotifications
{
    /// <summary>The timers' unit names start with this; cancelling stops them by it.</summary>
    public const string UnitPrefix = "ironway-reminder-";

    private readonly Func<Engine.Prefs.IPreferenceStore> _store;
    private readonly Func<DateTimeOffset> _now;
    private readonly Func<bool> _hasUserManager;
    private readonly IReadOnlyList<string> _command;
    private readonly Action<string> _log;

    /// <param name="command">The program and the arguments that start the game for a reminder (the id is added after them).</param>
    public DesktopNotifications(Func<Engine.Prefs.IPreferenceStore> store, Func<DateTimeOffset> now, IReadOnlyList<string> command, Action<string> log, Func<bool> hasUserManager = null)
    {
        _store = store;
        _now = now;
        _command = command;
        _log = log ?? (_ => { });
        _hasUserManager = hasUserManager ?? HasUserManager;
    }

    /// <summary>A systemd user manager answers for this user (its private socket is there).</summary>
    public static bool HasUserManager()
    {
        string dir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(dir) && File.Exists(Path.Combine(dir, "systemd", "private"));
    }

    /// <summary>How this program is started again: the program itself, or the runtime with the game's assembly.</summary>
    public static List<string> SelfCommand(string prefsDir)
    {
        var cmd = new List<string>();
        string exe = Environment.ProcessPath ?? "Ironway";
        cmd.Add(exe);
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") cmd.Add(typeof(DesktopNotifications).Assembly.Location);
        if (prefsDir != null) { cmd.Add("--prefs"); cmd.Add(Path.GetFullPath(prefsDir)); }
        return cmd;
    }

    public void CancelAll()
    {
        if (_hasUserManager())
            Run("systemctl", "--user", "stop", UnitPrefix + "*.timer", UnitPrefix + "*.service");
        _store()?.SetString(SaveKeys.ReminderSchedule, "");
    }

    public void Schedule(string id, string title, string text, TimeSpan delay)
    {
        if (string.IsNullOrEmpty(id) || !id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            throw new ArgumentException($"reminder id '{id}' is not letters, digits, '-' and '_'");
        long seconds = Math.Max(1, (long)Math.Ceiling(delay.TotalSeconds));
        if (_hasUserManager())
        {
            var args = new List<string>
            {
                "--user", "--collect", "--unit=" + UnitPrefix + id, "--description=" + (title ?? "") + " reminder " + id,
                "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s", "--timer-property=AccuracySec=1min", "--",
            };
            args.AddRange(_command);
            args.Add("--show-reminder");
            args.Add(id);
            Run("systemd-run", args.ToArray());
        }
        var store = _store();
        if (store == null) return;
        var due = _now().ToUnixTimeSeconds();
        var old = Entries(store).Where(e => e.id != id).ToList();
        old.Add((id, due + seconds, title ?? "", text ?? ""));
        store.SetString(SaveKeys.ReminderSchedule, string.Join("\n", old.Select(e => $"{e.id}|{e.due.ToString(CultureInfo.InvariantCulture)}|{Clean(e.title)}|{Clean(e.text)}")));
    }

    /// <summary>The schedule as it stands, each reminder with the time left until it falls due.</summary>
    public IReadOnlyList<ScheduledReminder> List()
    {
        var store = _store();
        return store == null ? Array.Empty<ScheduledReminder>() : Read(store, _now());
    }

    private static string Clean(string s) => s.Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>The saved schedule: (id, due in Unix seconds, title, text).</summary>
    public static List<(string id, long due, string title, string text)> Entries(Engine.Prefs.IPreferenceStore store)
    {
        var list = new List<(string, long, string, string)>();
        foreach (var line in (store.GetString(SaveKeys.ReminderSchedule, "") ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = line.Split('|', 4);
            if (p.Length == 4 && long.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long due)) list.Add((p[0], due, p[2], p[3]));
        }
        return list;
    }

    public static List<ScheduledReminder> Read(Engine.Prefs.IPreferenceStore store, DateTimeOffset? now = null)
    {
        long t = (now ?? DateTimeOffset.UtcNow).ToUnixTimeSeconds();
        return Entries(store).Select(e => new ScheduledReminder(e.id, e.title, e.text, TimeSpan.FromSeconds(Math.Max(0, e.due - t)))).ToList();
    }

    /// <summary>Runs a program with its arguments as a list (no shell), for a few seconds at most; a failure is one log line.</summary>
    private void Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) { _log($"reminders: {program} did not start"); return; }
            p.StandardInput.Close();
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000)) { try { p.Kill(true); } catch (InvalidOperationException) { } _log($"reminders: {program} did not answer in 5 s"); return; }
            if (p.ExitCode != 0) _log($"reminders: {program} failed ({p.ExitCode}): {err.Result.Trim()}");
        }
        catch (System.ComponentModel.Win32Exception e) { _log($"reminders: {program} not found ({e.Message})"); }
    }
}

/// <summary>One notification to the freedesktop notification service on the session bus.</summary>
public static class ReminderSender
{
    public const string Service = "org.freedesktop.Notifications", ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>Sends the notification and returns the id the service gave it; throws when there is no bus or no service.</summary>
    public static async Task<uint> SendAsync(string busAddress, string appName, string title, string body, TimeSpan timeout)
    {
        if (string.IsNullOrEmpty(busAddress)) throw new InvalidOperationException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        using var conn = new DBusConnection(busAddress);
        using var cts = new CancellationTokenSource(timeout);
        var connect = conn.ConnectAsync().AsTask();
        if (await Task.WhenAny(connect, Task.Delay(timeout, cts.Token)) != connect) throw new TimeoutException("the session bus did not answer");
        await connect;
        MessageBuffer message;
        using (var w = conn.GetMessageWriter())
        {
            w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
            w.WriteString(appName);
            w.WriteUInt32(0);
            w.WriteString("");
            w.WriteString(title);
            w.WriteString(body);
            var actions = w.WriteArrayStart(DBusType.String);
            w.WriteArrayEnd(actions);
            var hints = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString("urgency");
            w.WriteVariantByte(1);
            w.WriteDictionaryEnd(hints);
            w.WriteInt32(-1);
            message = w.CreateMessage();
        }
        var call = conn.CallMethodAsync(message, static (Message m, object _) => m.GetBodyReader().ReadUInt32(), null);
        if (await Task.WhenAny(call, Task.Delay(timeout, cts.Token)) != call) throw new TimeoutException("the notification service did not answer");
        return await call;
    }
}
