using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.UI;

namespace Ironway.Game;

/// <summary>
/// How the race scene opens: the search runs for a few seconds, then the chosen route is set
/// (which starts the race a second later) and the trains' start signals are switched on, so that
/// they stay red through the camera's countdown. When the race starts the HUD comes up without
/// the single-player readouts, and the route's countdown from the level data begins.
/// </summary>
public class RaceOpening : Component
{
    public TrainMultiPlayerManager manager;
    public ThemesPathHandler themes;
    public Collider[] startAlerts = Array.Empty<Collider>();
    public float searchSeconds = 4f;
    /// <summary>The banner of a red race signal run.</summary>
    public const string SignalBrokeBanner = "Signal broke.";
    public Canvas hud, map;
    public GameObject[] hideOnRace = Array.Empty<GameObject>();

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
    public override void Update()
    {
        if (_raceStarted || manager == null) return;
        if (Runtime.Input.GetKeyDown(Engine.Input.Key.Escape)) manager.RequestToDisconnect();
    }

    private bool _raceStarted;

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
