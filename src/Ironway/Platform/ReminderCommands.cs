using System.Globalization;
using Ironway.Cli;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Scenes;

namespace Ironway.Platform;

/// <summary>The program's reminder commands: <c>--show-reminder ID</c> (what a reminder's timer runs) and <c>--list-reminders</c>.</summary>
public static class ReminderCommands
{
    public static readonly TimeSpan BusTimeout = TimeSpan.FromSeconds(5);

    public static int Run(Options o) => o.ShowReminder != null ? Show(o.ShowReminder, o.PrefsDir) : List(o.PrefsDir);

    /// <summary>Sends reminder <paramref name="id"/> to the desktop's notification service, unless the game is running (it then speaks through its own toast) or the player turned reminders off.</summary>
    public static int Show(string id, string prefsDir)
    {
        string text = ServicesScene.ReminderText(id) ?? throw new UsageException($"--show-reminder: no reminder '{Quote.Name(id)}' (ids are 0 to {ServicesScene.ReminderTexts.Length - 1})");
        try
        {
            using var store = PreferenceStores.Open(prefsDir);
            if (store.GetInt(SaveKeys.RemindersEnabled, 1) == 0) { Console.WriteLine($"reminder {id} not shown: reminders are off in the settings"); return 0; }
        }
        catch (PreferenceStoreInUseException)
        {
            Console.WriteLine($"reminder {id} not shown: the game is running");
            return 0;
        }
        string product = new Engine.AppInfo().productName;
        try
        {
            uint n = ReminderSender.SendAsync(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), product, product, " " + text, BusTimeout).GetAwaiter().GetResult();
            Console.WriteLine($"reminder {id} shown (notification {n.ToString(CultureInfo.InvariantCulture)})");
            return 0;
        }
        catch (Exception e)
        {
            GameHost.Say($"reminder {id} not shown: {e.Message}");
            return 1;
        }
    }

    /// <summary>Prints the schedule the last launch kept, soonest first.</summary>
    public static int List(string prefsDir)
    {
        using var store = PreferenceStores.Open(prefsDir);
        var entries = DesktopNotifications.Entries(store).OrderBy(e => e.due).ToList();
        if (entries.Count == 0) { Console.WriteLine("no reminders scheduled"); return 0; }
        foreach (var (id, due, _, text) in entries)
        {
            var at = DateTimeOffset.FromUnixTimeSeconds(due).ToLocalTime();
            Console.WriteLine($"{id}\t{at.ToString("yyyy-MM-dd HH:mm zzz", CultureInfo.InvariantCulture)}\t{text.Trim()}");
        }
        return 0;
    }
}
