using System.Globalization;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Game.Services;

/// <summary>The achievements button: asks the ad manager for the achievements view (the local page here).</summary>
public class ShowAchHandler : Component
{
    public override void Start()
    {
        var b = GetComponent<Button>();
        if (b != null) b.onClick += BuyClicked;
    }

    public void BuyClicked()
    {
        Runtime.Log.Debug("achievements asked");
        var ads = AdManager.instance;
        if (ads != null) ads.ShowAchievements();
        else GameContext.Current.Services.Get<IServicePages>()?.ShowAchievements();
    }
}

/// <summary>The leaderboard button: asks the ad manager for the leaderboard view (the player's own best results here).</summary>
public class ShowLBHandler : Component
{
    public override void Start()
    {
        var b = GetComponent<Button>();
        if (b != null) b.onClick += BuyClicked;
    }

    public void BuyClicked()
    {
        Runtime.Log.Debug("leaderboard asked");
        var ads = AdManager.instance;
        if (ads != null) ads.ShowLeaderBoards();
        else GameContext.Current.Services.Get<IServicePages>()?.ShowLeaderBoards();
    }
}

/// <summary>
/// The menu's local service pages, registered as the run's <see cref="IServicePages"/> while the
/// menu is loaded: the achievements page, the best-results page and the social buttons.
/// </summary>
public class ServicePages : Component, IServicePages
{
    public AchievementsPage achievements;
    public LeaderBoardsPage leaderBoards;
    public SocialBtnsController social;

    public override void Awake() => GameContext.Of(Runtime).Services.Set<IServicePages>(this);

    public override void OnDestroy()
    {
        var services = GameContext.Of(Runtime).Services;
        if (services.Get<IServicePages>() == this) services.Remove<IServicePages>();
    }

    public void ShowAchievements() { leaderBoards?.Close(); achievements?.Open(); }
    public void ShowLeaderBoards() { achievements?.Close(); leaderBoards?.Open(); }
    public void ShowSocialBtns() => social?.Open();

    /// <summary>Escape, Backspace or the gamepad's B: the way back out of a page.</summary>
    public static bool BackPressed(Runtime rt)
    {
        var input = rt.Input;
        return input.GetKeyDown(Engine.Input.Key.Escape) || input.GetKeyDown(Engine.Input.Key.Backspace)
            || (SettingsKeeper.Settings(rt)?.gamepad ?? true) && input.GetPadButtonDown(Engine.Input.PadButton.B);
    }
    public void HideSocialBtns() => social?.Close();
}

/// <summary>What one row of the achievements page shows.</summary>
public readonly record struct AchievementRow(string Name, string Goal, string Progress, float Fill, bool Reached, int Reward);

/// <summary>The ten achievements with what each asks, how far the player is, and what each paid.</summary>
public class AchievementsPage : Component
{
    public Text[] names = Array.Empty<Text>(), goals = Array.Empty<Text>(), progress = Array.Empty<Text>(), rewards = Array.Empty<Text>();
    public Image[] bars = Array.Empty<Image>(), badges = Array.Empty<Image>();
    public Text summary;

    public static readonly Color Paid = Color.FromHex(0x3DDC84), Waiting = new(0.3f, 0.35f, 0.44f, 1f), Current = Color.FromHex(0xFFB21E);

    public void Open()
    {
        gameObject.SetActive(true);
        Redraw();
        RunNotices.PopupShown(nameof(AchievementsPage));
    }

    public void Close() => gameObject.SetActive(false);

    public override void OnEnable() => Redraw();

    public override void Update() { if (ServicePages.BackPressed(Runtime)) Close(); }

    /// <summary>The rows as they stand: the counter of each achievement counts from its last reset, so only the first unreached one on a counter is under way.</summary>
    public static AchievementRow[] Rows(AchivementHandler h, Engine.Prefs.IPreferenceStore prefs)
    {
        var rows = new AchievementRow[AchivementHandler.Count];
        var lastOpen = new Dictionary<string, int>();
        var seen = new HashSet<string>();
        for (int i = 0; i < AchivementHandler.Count; i++)
        {
            string key = AchivementHandler.CounterKeys[i];
            int goal = h.achivementTask[i] + 1;
            string what = Goal(key, goal, later: !seen.Add(key));
            string name = h.achivementNames[i] ?? "Achievement " + (i + 1);
            if (h.IsReached(i)) { rows[i] = new(name, what, "Done", 1, true, h.achivementReward[i]); continue; }
            if (lastOpen.TryGetValue(key, out int before))
            {
                // the counter goes to the unreached one before this first, then starts again from 0
                rows[i] = new(name, what, "after " + (h.achivementNames[before] ?? "the one before"), 0, false, h.achivementReward[i]);
                lastOpen[key] = i;
                continue;
            }
            lastOpen[key] = i;
            int now = Math.Max(0, prefs.GetInt(key));
            // trains count 10 a train: shown in trains
            int scale = key == SaveKeys.UnlockTrain ? 10 : 1;
            int shownNow = Math.Min(now, goal) / scale, shownGoal = (goal + scale - 1) / scale;
            rows[i] = new(name, what, $"{shownNow.ToString(CultureInfo.InvariantCulture)} / {shownGoal.ToString(CultureInfo.InvariantCulture)}", Math.Clamp(now / (float)goal, 0, 1), false, h.achivementReward[i]);
        }
        return rows;
    }

    private static string Goal(string key, int goal, bool later) => key switch
    {
        SaveKeys.StationCount => goal == 1 ? "Stop at a station" : later ? $"Stop at {goal} more stations" : $"Stop at {goal} stations",
        SaveKeys.Distance => later ? $"Drive {goal} more km" : $"Drive {goal} km",
        SaveKeys.UnlockTrain => later ? "Unlock one more train" : "Unlock a new train",
        _ => $"Reach {goal}",
    };

    public void Redraw()
    {
        var h = AchivementHandler.Instance;
        if (h == null || h.ACHIVE_ID.Count < AchivementHandler.Count) return;
        var rows = Rows(h, Runtime.Prefs);
        int done = 0, paid = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            if (r.Reached) { done++; paid += r.Reward; }
            if (i < names.Length && names[i] != null) names[i].text = r.Name;
            if (i < goals.Length && goals[i] != null) goals[i].text = r.Goal;
            if (i < progress.Length && progress[i] != null) progress[i].text = r.Progress;
            if (i < rewards.Length && rewards[i] != null)
            {
                rewards[i].text = (r.Reached ? "PAID " : "+") + r.Reward.ToString("N0", CultureInfo.InvariantCulture);
                rewards[i].color = r.Reached ? Paid : Current;
            }
            if (i < bars.Length && bars[i] != null) { bars[i].fillAmount = r.Fill; bars[i].color = r.Reached ? Paid : Current; }
            if (i < badges.Length && badges[i] != null) badges[i].color = r.Reached ? Paid : r.Progress.StartsWith("after", StringComparison.Ordinal) ? Waiting : Current;
        }
        if (summary != null)
            summary.text = $"{done} of {rows.Length} done · {paid.ToString("N0", CultureInfo.InvariantCulture)} coins earned";
    }
}

/// <summary>The player's own best results per mode, kept on this machine.</summary>
public class LeaderBoardsPage : Component
{
    /// <summary>One value text per line of <see cref="Lines"/>.</summary>
    public Text[] values = Array.Empty<Text>();

    /// <summary>The lines of the page: (mode, what, value).</summary>
    public static (string mode, string what, string value)[] Lines(Engine.Prefs.IPreferenceStore p)
    {
        string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
        // a level completed opens the next one: the levels opened beyond the first are the levels completed
        int levels = Math.Max(0, p.GetInt(SaveKeys.TotalLevelsToUnlock, 1) - 1);
        int stars = p.GetInt(SaveKeys.TotalStars);
        double km = p.GetInt(SaveKeys.BestFreeRunMetres) / 1000.0;
        int races = p.GetInt(SaveKeys.RacesRun), won = p.GetInt(SaveKeys.RacesWon);
        return new[]
        {
            ("LEVELS", "Levels completed", N(levels)),
            ("LEVELS", "Stars earned", N(stars)),
            ("FREE RUN", "Longest run", km.ToString("0.00", CultureInfo.InvariantCulture) + " km"),
            ("FREE RUN", "Most coins in one run", N(p.GetInt(SaveKeys.BestRunCoins))),
            ("RACE", "Races won", races == 0 ? "0" : $"{N(won)} of {N(races)}"),
            ("ALL TIME", "Coins from achievements", N(p.GetInt(SaveKeys.TotalCoinsLeaderboard))),
        };
    }

    public void Open()
    {
        gameObject.SetActive(true);
        Redraw();
        RunNotices.PopupShown(nameof(LeaderBoardsPage));
    }

    public void Close() => gameObject.SetActive(false);

    public override void OnEnable() => Redraw();

    public override void Update() { if (ServicePages.BackPressed(Runtime)) Close(); }

    public void Redraw()
    {
        var lines = Lines(Runtime.Prefs);
        for (int i = 0; i < lines.Length && i < values.Length; i++)
            if (values[i] != null) values[i].text = lines[i].value;
    }
}
