using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.UI;
using Ironway.Game;
using Ironway.Game.Scenes;

namespace Ironway.Bench;

/// <summary>
/// A driver that obeys the line, through the same HUD elements a player touches: it keeps
/// under the speed limit (slowing before a lower one), sounds the horn in every horn zone,
/// swipes each junction the way it is signed, stops before a signal at danger until it clears,
/// stops at each station and before the buffer stop at the end of the line.
/// </summary>
public sealed class ObedientDriver
{
    /// <summary>Braking the driver plans with, units/s² (the full brake does better).</summary>
    public const float PlannedDeceleration = 1.2f;
    /// <summary>Speed units kept below the limit.</summary>
    public const int LimitMargin = 8;

    public static bool Trace = Environment.GetEnvironmentVariable("IRONWAY_DRIVER_TRACE") == "1";
    private readonly Runtime _rt;
    private readonly GameObject _accel, _halt, _horn, _swipe;
    private readonly Slider _accelSlider, _swipeSlider;
    private List<TriggerPropertiesForTrain> _marks;
    private int _marksAtPiece = -1;
    private bool _braking, _hornDown;
    /// <summary>When set, every action also goes here as a line of an input script (the program replays it).</summary>
    public List<string> Script;
    private float _lastAccel = -1;

    public ObedientDriver(Runtime rt)
    {
        _rt = rt;
        _accel = rt.FindIncludingInactive("Accelerometer");
        _halt = rt.FindIncludingInactive("Halt");
        _horn = rt.FindIncludingInactive("Horn");
        _swipe = rt.FindIncludingInactive("DirectionChangeSlider");
        _accelSlider = _accel.GetComponent<Slider>();
        _swipeSlider = _swipe.GetComponent<Slider>();
        CollectMarks();
    }

    /// <summary>The line's signs, stop zones and signals, again whenever a piece was laid (pieces are laid out as the run goes).</summary>
    private void CollectMarks()
    {
        _marksAtPiece = PatternManager.Instance?.PiecesPlaced ?? 0;
        _marks = _rt.FindObjectsOfType<TriggerPropertiesForTrain>(true)
            .Where(t => t.mTriggerState is eTRIGGER_STATE.SpeedLimiter or eTRIGGER_STATE.StationStop or eTRIGGER_STATE.TrainSignalAlertExit)
            .ToList();
    }

    /// <summary>One frame of driving: call before the runtime steps.</summary>
    public void Frame()
    {
        var gm = GamePlayManager.Instance;
        var train = gm?._trainMovementScript;
        if (train == null || GlobalVariables.mGameState != eGAME_STATE.GamePlay) { ReleaseBrake(); return; }
        if ((PatternManager.Instance?.PiecesPlaced ?? 0) != _marksAtPiece) CollectMarks();

        // the horn: a press inside an armed zone pays
        if (_hornDown) { Up(_horn); _hornDown = false; }
        else if (gm.mb_HornEnabled) { Down(_horn); _hornDown = true; }

        // junctions: the way the boards show
        var d = gm.mDirectionToChange;
        float want = d == eDIRECTION_TO_CHANGE.Left ? -1 : d == eDIRECTION_TO_CHANGE.Right ? 1 : 0;
        if (_swipeSlider.value != want) Slide(_swipe, want);

        // the fastest this train may go here, given what lies ahead
        var vehicle = train.GetComponentInParent<RailVehicle>();
        var fwd = vehicle.TangentOf(0);
        var front = train.transform.position + fwd * (TrainTemplates.EngineLength / 2);
        float allowed = Speed(train.m_iSpeedLimiterValue - LimitMargin);
        foreach (var m in _marks)
        {
            var box = m.GetComponent<BoxCollider>();
            if (box == null || !box.enabled || !m.gameObject.activeInHierarchy) continue;
            float ahead = Vector3.Dot(box.bounds.min + (box.bounds.max - box.bounds.min) * 0.5f - front, fwd);
            switch (m.mTriggerState)
            {
                case eTRIGGER_STATE.SpeedLimiter:
                    if (ahead > 0) allowed = MathF.Min(allowed, Brakeable(Speed(m.SpeedLimit - LimitMargin), ahead));
                    break;
                case eTRIGGER_STATE.StationStop:
                    // the engine's front stands a little past the zone's middle
                    if (ahead > -12) allowed = MathF.Min(allowed, Brakeable(0, ahead + 8));
                    break;
                case eTRIGGER_STATE.TrainSignalAlertExit:
                    var signal = m.GetComponentInParent<TrainSignalHandler>() ?? m.transform.parent?.gameObject.GetComponentInChildren<TrainSignalHandler>(true);
                    if (signal != null && signal.mCurrentSignal != e_TRAIN_SIGNAL.Green && ahead > 0)
                        allowed = MathF.Min(allowed, Brakeable(0, ahead - 10));
                    break;
            }
        }

        float v = MathF.Abs(vehicle.speed);
        if (Trace && _rt.Time.frameCount % 600 == 0)
            Console.WriteLine($"t {_rt.Time.time:0} front {front.Z:0} v {v:0.0} allowed {allowed:0.0} limit {train.m_iSpeedLimiterValue} units {train.m_fTrainSpeed} max {train._fMaxSpeedOfTrain} braking {_braking}");
        if (v > allowed + 0.25f || allowed < 0.5f && v > 0.05f) { Brake(); return; }
        ReleaseBrake();
        // the accelerator sets the speed the engine drives up to (in the game's speed units)
        float target = train._fMaxSpeedOfTrain > 0 ? Math.Clamp(allowed * allowed / 5f / train._fMaxSpeedOfTrain, 0, 1) : 0;
        target = MathF.Round(target * 50) / 50;
        if (allowed < 0.5f) target = 0;
        if (target != _lastAccel && _accelSlider.value != target) Slide(_accel, target);
        _lastAccel = target;
    }

    // the HUD actions, as the input script writes them: at the time the coming frame reaches
    private string At => (_rt.Time.unscaledTime + 1f / 60f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    private void Down(GameObject go) { _rt.UI.PointerDown(go); Script?.Add($"{At} down {go.name}"); }
    private void Up(GameObject go) { _rt.UI.PointerUp(go); Script?.Add($"{At} up {go.name}"); }
    private void Slide(GameObject go, float v)
    {
        _rt.UI.SetSliderValue(go, v);
        Script?.Add($"{At} slider {go.name} {v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}");
    }

    /// <summary>Line units a second at a speed in the game's units (the squared speed / 5).</summary>
    private static float Speed(int units) => MathF.Sqrt(5f * MathF.Max(0, units));

    /// <summary>The speed from which the planned braking reaches <paramref name="v"/> within <paramref name="distance"/>.</summary>
    private static float Brakeable(float v, float distance) => MathF.Sqrt(v * v + 2 * PlannedDeceleration * MathF.Max(0, distance));

    private void Brake()
    {
        if (_braking) return;
        _braking = true;
        _lastAccel = -1;
        Down(_halt);
    }

    private void ReleaseBrake()
    {
        if (!_braking) return;
        _braking = false;
        Up(_halt);
    }
}
