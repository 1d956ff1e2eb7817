using System.Globalization;
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Driving;

namespace Ironway.Game.Services;

/// <summary>
/// Starts the analytics when the game starts and logs its events. The exporter gets ready away
/// from the main thread; its answer comes back into the frame through <see cref="Runtime.Post"/>,
/// and nothing is logged before it. The player's consent (the settings page's switch) turns the
/// export on and off at once. A failing start-up is one log line: the game goes on without it.
/// </summary>
public class FirebaseController : Component
{
    public static FirebaseController Instance => GameContext.Current.Services.Get<FirebaseController>();

    /// <summary>True once the analytics started: events may be logged.</summary>
    public bool IsFirebaseInitialized;
    /// <summary>The start-up's answer: 0 for success, -1 until it came or when it failed.</summary>
    public int isFirebaseInit = -1;
    public string topic = "TestTopic";

    private GameSettings _settings;

    public override void Awake()
    {
        GameContext.Of(Runtime).Services.Set(this);
        Runtime.DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        var services = GameContext.Of(Runtime).Services;
        if (services.Get<FirebaseController>() == this) services.Remove<FirebaseController>();
        if (_settings != null) _settings.Changed -= ApplyConsent;
    }

    public override void Start()
    {
        var rt = Runtime;
        Task<string> check;
        try { check = GameContext.Of(rt).Platform.Analytics.StartAsync() ?? Task.FromResult("no answer"); }
        catch (Exception e) { check = Task.FromException<string>(e); }
        // an answer that is there at once needs no trip through the queue: the frame is already ours
        if (check.IsCompleted) { Initialised(Status(check)); return; }
        check.ContinueWith(t =>
        {
            string status = Status(t);
            rt.Post(() => { if (!destroyed) Initialised(status); });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static string Status(Task<string> t)
        => t.IsCompletedSuccessfully ? t.Result ?? "no answer" : "failed: " + (t.Exception?.GetBaseException().Message ?? "cancelled");

    /// <summary>The start-up's continuation, in the frame.</summary>
    private void Initialised(string status)
    {
        if (status != "available")
        {
            // no collector is how a local game runs: no warning, only a line in the developer log
            if (status.StartsWith(Ironway.Game.Platform.IAnalytics.NoCollector, StringComparison.Ordinal)) Runtime.Log.Debug("analytics not started: " + status);
            else Runtime.Log.Warn("analytics not started: " + status);
            return;
        }
        try
        {
            isFirebaseInit = 0;
            _settings = SettingsKeeper.Settings(Runtime);
            _settings.Changed += ApplyConsent;
            ApplyConsent();
            IsFirebaseInitialized = true;
        }
        catch (Exception e)
        {
            Runtime.Log.Warn("analytics not started: " + e.Message);
        }
    }

    private void ApplyConsent()
    {
        var a = GameContext.Of(Runtime).Platform.Analytics;
        bool on = _settings?.analytics ?? false;
        if (a.Enabled != on) a.Enabled = on;
    }

    /// <summary>One event with one attribute; nothing before the analytics started, and nothing without the player's consent.</summary>
    public void LogFirebaseEvent(string log, string paramname, string value)
    {
        if (!IsFirebaseInitialized) return;
        try
        {
            var a = GameContext.Of(Runtime).Platform.Analytics;
            if (a.Enabled) a.LogEvent(log, paramname, value);
        }
        catch (Exception e)
        {
            Runtime.Log.Warn($"analytics event {log} not logged: {e.Message}");
        }
    }
}

/// <summary>
/// The few events of a run a publisher wants to see: a run started (mode), a level completed or
/// failed (its number), a race's result, a train bought (which). Nothing that tells who plays.
/// </summary>
public static class GameplayAnalytics
{
    public const string RunStarted = "run_started", LevelCompleted = "level_completed", LevelFailed = "level_failed",
        RaceResult = "race_result", TrainBought = "train_bought";

    public static void Listen(GameContext game)
    {
        game.Events.RunStarted += s => Log(RunStarted, "mode", s.Mode);
        game.Events.RunEnded += e =>
        {
            if (e.Mode == SceneNames.MultiPlayerMode) Log(RaceResult, "result", e.Won ? "won" : "lost");
            else if (e.Mode == SceneNames.Game_levels && e.Level >= 0) Log(e.Won ? LevelCompleted : LevelFailed, "level", (e.Level + 1).ToString(CultureInfo.InvariantCulture));
        };
        game.Unlocks.TrainUnlocked += train => Log(TrainBought, "train", (train + 1).ToString(CultureInfo.InvariantCulture));
    }

    private static void Log(string name, string param, string value) => FirebaseController.Instance?.LogFirebaseEvent(name, param, value);
}

/// <summary>
/// Keeps the player's own records of the free run and the race in the store, for the best-results
/// page. The levels' records are the saved progress itself (levels opened, stars), so finishing a
/// level saves nothing more than it did.
/// </summary>
public static class BestResults
{
    public static void Listen(GameContext game)
    {
        // the coins a free run earned: what its driving added to the balance (fines taken off)
        long earned = 0;
        game.Events.RunStarted += _ => earned = 0;
        game.Events.CoinsChanged += c =>
        {
            if (c.Source is CoinSource.Run or CoinSource.Fine) earned += c.After - c.Before;
        };
        game.Events.RunEnded += e =>
        {
            if (e.Mode != SceneNames.FreeMode && e.Mode != SceneNames.MultiPlayerMode) return;
            var gm = GamePlayManager.Instance;
            int metres = gm == null ? 0 : (int)Math.Clamp(Math.Round(gm.InGameDistance * 1000.0), 0, int.MaxValue);
            int coins = (int)Math.Clamp(Math.Max(earned, gm?.InGameCoins ?? 0), 0, int.MaxValue);
            game.Progress.Transaction(b =>
            {
                if (e.Mode == SceneNames.FreeMode)
                {
                    // the best distance has one owner: the failed popup, which says "NEW BEST!" when it grows
                    if (coins > b.GetInt(SaveKeys.BestRunCoins)) b.SetInt(SaveKeys.BestRunCoins, coins);
                    return;
                }
                b.AddCounter(SaveKeys.RacesRun, 1);
                if (e.Won) b.AddCounter(SaveKeys.RacesWon, 1);
            });
        };
    }
}
