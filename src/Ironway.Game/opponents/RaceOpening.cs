using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

using Ironway.Game.Ui;

namespace Ironway.Game.Opponents;

/// <summary>
/// How the race scene opens: the search runs for a few seconds, then the chosen route is set
/// (which starts the race a second later) and the trains' start signals are switched on, so that
/// they stay red through the camera's countdown. When the race starts the HUD comes up without
/// the single-player readouts, and the route's countdown from the level data begins.
/// </summary>
public class RaceOpening : Component, IPageKeys
{
    public TrainMultiPlayerManager manager;
    public ThemesPathHandler themes;
    public Collider[] startAlerts = Array.Empty<Collider>();
    public float searchSeconds = 4f;
    /// <summary>The banner of a red race signal run.</summary>
    public const string SignalBrokeBanner = "Signal broke.";
    public Canvas hud, map;
    public GameObject[] hideOnRace = Array.Empty<GameObject>();

    /// <summary>Which race train, if any, ran onto a junction's spur.</summary>
    public enum Taker { None, Player, Opponent }
    public Taker spurTakenBy;
    /// <summary>What the won popup says when the opponent took a spur (scene text).</summary>
    public string wonBySpur = "";
    private bool _spurExplained;

    /// <summary>The race scene's opening, if this scene has one.</summary>
    public static RaceOpening Current(Runtime rt) => rt.FindObjectOfType<RaceOpening>();

    private Action _choose, _started;
    private Action<string> _banner;

    public override void Awake() { _choose = ChooseRoute; _started = OnRaceStarted; _banner = OnBanner; }

    public override void OnEnable() => GamePlayManager.BannerShown += _banner;
    public override void OnDisable() => GamePlayManager.BannerShown -= _banner;

    /// <summary>A red run decides the race: a lost race says why on its popup.</summary>
    private void OnBanner(string text)
    {
        var gm = GamePlayManager.Instance;
        if (gm != null && text == SignalBrokeBanner) gm.failReason = RunReasons.RaceSignal;
    }

    public override void Start()
    {
        if (manager == null) return;
        manager.RaceStarted += _started;
        manager.InitialState();
        manager.RequestToSearching();
        Invoke(nameof(ChooseRoute), searchSeconds, _choose);
    }

    public override void OnDestroy() { if (manager != null) manager.RaceStarted -= _started; }

    /// <summary>Before the race the back key leaves it, as the search panel's cancel does.</summary>
    public bool Back()
    {
        if (_raceStarted || manager == null) return false;
        manager.RequestToDisconnect();
        return true;
    }

    public bool Confirm() => false;

    private bool _raceStarted;

    /// <summary>A race decided on a spur says so on its popup, in the frame it is decided.</summary>
    public override void LateUpdate()
    {
        if (_spurExplained) return;
        var state = GlobalVariables.mGameState;
        if (state != eGAME_STATE.LevelComplete && state != eGAME_STATE.LevelFailed) return;
        // only a spur taken in the step that decided the race explains it
        _spurExplained = true;
        if (spurTakenBy == Taker.None) return;
        if (spurTakenBy == Taker.Player)
        {
            var gm = GamePlayManager.Instance;
            if (gm != null) gm.failReason = RunReasons.RaceSpur;
        }
        else
        {
            var won = Runtime.FindIncludingInactive(RaceNames.WonBy)?.GetComponent<Text>();
            if (won != null) won.text = wonBySpur;
        }
    }

    public void ChooseRoute()
    {
        themes?.RequestToSetTheme(GameManager.Instance?.pathIndex ?? 0);
        foreach (var c in startAlerts) if (c != null) c.enabled = true;
    }

    private void OnRaceStarted()
    {
        _raceStarted = true;
        if (hud != null) hud.enabled = true;
        if (map != null) map.enabled = true;
        foreach (var go in hideOnRace) go?.SetActive(false);
        var timer = GameTimerHandler.Instance;
        var level = LevelData.Instance;
        int route = GameManager.Instance?.themesIndex ?? 0;
        if (timer == null || level == null || level.mf_TimeInSec.Count == 0) return;
        timer.UpdateTime(level.mf_TimeInSec[Math.Clamp(route, 0, level.mf_TimeInSec.Count - 1)]);
        timer.isTimmerUpdate = true;
    }
}
