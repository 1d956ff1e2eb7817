using System.Globalization;
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Services;

/// <summary>
/// The reminders the desktop shows while the game is closed. Every launch cancels the ones the
/// game scheduled before and schedules its own, so their delays count from the last launch.
/// Step k schedules text k with delay k (the delays grow by three days a step). The settings
/// page's switch turns them off (cancelling them) and on again. A failing notification service
/// is one log line: the game goes on without reminders.
/// </summary>
public class NotificationHandler : Component
{
    public static NotificationHandler Instance => GameContext.Current.Services.Get<NotificationHandler>();

    public string title = "";
    public string content = "";
    public string[] Allnotificaiontexts = Array.Empty<string>();
    public int[] AllTimervalueinhrs = { 72, 144, 216, 288, 360, 432, 504, 576, 648, 720, 792, 864, 936, 1008 };
    public int Timervalueinhrs = 10;
    public int Notificationindexvalue;

    private GameSettings _settings;
    private bool _on;

    /// <summary>The reminder id of step k: the step's number, which also names the text to show.</summary>
    public static string ReminderId(int k) => k.ToString(CultureInfo.InvariantCulture);

    public override void Awake()
    {
        GameContext.Of(Runtime).Services.Set(this);
        Runtime.DontDestroyOnLoad(gameObject);
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(SaveKeys.StopNotification) == 1) prefs.SetInt(SaveKeys.NotificationTimerIndex, 0);
        _settings = SettingsKeeper.Settings(Runtime);
        _on = _settings.reminders;
        _settings.Changed += SettingsChanged;
        Relaunch();
    }

    public override void OnDestroy()
    {
        var services = GameContext.Of(Runtime).Services;
        if (services.Get<NotificationHandler>() == this) services.Remove<NotificationHandler>();
        if (_settings != null) _settings.Changed -= SettingsChanged;
    }

    private void SettingsChanged()
    {
        if (_settings.reminders == _on) return;
        _on = _settings.reminders;
        Relaunch();
    }

    /// <summary>Cancels what an earlier launch scheduled and, with reminders on, schedules every step again.</summary>
    public void Relaunch()
    {
        var n = GameContext.Of(Runtime).Platform.Notifications;
        try
        {
            n.CancelAll();
            if (!_on) return;
            int steps = Math.Min(Allnotificaiontexts.Length, AllTimervalueinhrs.Length);
            for (int k = 0; k < steps; k++)
            {
                Notificationindexvalue = k;
                Timervalueinhrs = AllTimervalueinhrs[k];
                content = Allnotificaiontexts[k];
                SetNotifications();
            }
        }
        catch (Exception e)
        {
            Runtime.Log.Warn("reminders not scheduled: " + e.Message);
        }
    }

    /// <summary>Schedules one reminder from <see cref="content"/> and <see cref="Timervalueinhrs"/>, titled with the product's name.</summary>
    public void SetNotifications()
    {
        var n = GameContext.Of(Runtime).Platform.Notifications;
        n.Schedule(ReminderId(Notificationindexvalue), Runtime.App.productName, " " + content, TimeSpan.FromHours(Timervalueinhrs));
    }

    public void OpenRewardPage() { }
}

/// <summary>
/// Full screen at the very first launch: the window opens as it is, and a second later the game
/// switches to full screen through the settings (so the settings page and F11 agree) and
/// remembers it did. From then on the player's own choice stands. A run whose window the command
/// line fixed (a size given, or no window) is left as it is.
/// </summary>
public class FullScreenController : Component
{
    public const float Delay = 1f;

    public override void Awake()
    {
        var game = GameContext.Of(Runtime);
        if (game.Platform.KeepWindow || Runtime.Prefs.GetInt(SaveKeys.EnableFullScreen) != 0) return;
        SettingsKeeper.Settings(Runtime).SetFullScreen(false);
        Invoke(nameof(ShowFullScreen), Delay, ShowFullScreen);
    }

    public void ShowFullScreen()
    {
        SettingsKeeper.Settings(Runtime).SetFullScreen(true);
        Runtime.Prefs.SetInt(SaveKeys.EnableFullScreen, 1);
    }
}
