using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

using Ironway.Game.Ui;

namespace Ironway.Game.Driving;

/// <summary>
/// A driver that keeps to the line, through the same HUD controls a player uses: it keeps under
/// the speed limit (slowing before a lower one), sounds the horn in every horn zone, swipes each
/// junction toward the lit board, stops before a signal at danger until it clears and stops in
/// every station zone, switches the head lights on at night and stops at a red race signal. It
/// drives only while <see cref="Driving"/> is set: O hands the train to it and back, and the
/// player working a driving control (power, brake, reverse, junction, horn), by any means, takes
/// the train back; a touch anywhere else does not. The HUD says when it drives and when it stops.
/// </summary>
public class Autopilot : Component
{
    /// <summary>Braking planned with, units/s² (the full brake does better).</summary>
    public const float PlannedDeceleration = 1.2f;
    /// <summary>Speed units kept below the limit.</summary>
    public const int LimitMargin = 8;
    /// <summary>Only marks this close ahead are looked at (the longest braking from top speed is shorter).</summary>
    public const float LookAhead = 900f;

    public bool Driving;
    /// <summary>The HUD's autopilot label: shown while it drives, and for a moment after it stops.</summary>
    public GameObject label;
    /// <summary>Seconds the label says the autopilot is off after it stops.</summary>
    public const float OffNoticeSeconds = 3f;
    public const string OnText = "AUTOPILOT ON  (O)", OffText = "AUTOPILOT OFF  (O)";

    private bool _wasDriving;
    private float _offNotice;
    private Text _labelText;
    // true while the autopilot works a control itself, so its own presses never take the train back
    private bool _acting;
    // the control the player worked since the last frame, when it takes the train back
    private GameObject _playerUsed;
    private Action<GameObject> _onUsed;

    private GameObject _accel, _halt, _horn, _swipe, _reverse, _light;
    private Slider _accelSlider, _swipeSlider;
    private readonly List<TriggerPropertiesForTrain> _marks = new(256);
    /// <summary>The signal each mark of <see cref="_marks"/> guards, found when the marks are collected (a piece's parts never change parent).</summary>
    private readonly List<TrainSignalHandler> _markSignals = new(256);
    /// <summary>Kept for the search made again as pieces are laid.</summary>
    private readonly List<TriggerPropertiesForTrain> _found = new(1024);
    private bool _braking, _hornDown;
    private float _lastAccel = -1;

    public override void Start()
    {
        _accel = SceneObjects.Find(Runtime, HudNames.Accelerometer);
        _halt = SceneObjects.Find(Runtime, HudNames.Halt);
        _horn = SceneObjects.Find(Runtime, HudNames.Horn);
        _swipe = SceneObjects.Find(Runtime, HudNames.DirectionChangeSlider);
        _reverse = SceneObjects.Find(Runtime, HudNames.Reverse);
        _light = SceneObjects.Find(Runtime, HudNames.Light);
        _accelSlider = _accel?.GetComponent<Slider>();
        _swipeSlider = _swipe?.GetComponent<Slider>();
        _labelText = label?.GetComponent<Text>();
        _onUsed = OnControlUsed;
        Runtime.UI.Used += _onUsed;
        CollectMarks();
    }

    public override void OnDestroy() { if (_onUsed != null) Runtime.UI.Used -= _onUsed; }

    /// <summary>A control was worked; a driving control worked by anyone but the autopilot takes the train back.</summary>
    private void OnControlUsed(GameObject go)
    {
        if (_acting || !Driving) return;
        if (go == _accel || go == _halt || go == _reverse || go == _swipe || go == _horn) _playerUsed ??= go;
    }

    private int _marksAtPiece = -1;

    /// <summary>The signs, stop zones and signals of the line (again whenever a piece is laid: pieces may be laid out late).</summary>
    private void CollectMarks()
    {
        _marksAtPiece = PatternManager.Instance?.PiecesPlaced ?? 0;
        _marks.Clear();
        _markSignals.Clear();
        var found = Runtime.FindObjectsOfType(_found, true);
        for (int i = 0; i < found.Count; i++)
        {
            var t = found[i];
            if (t.mTriggerState is eTRIGGER_STATE.SpeedLimiter or eTRIGGER_STATE.StationStop or eTRIGGER_STATE.TrainSignalAlertExit or eTRIGGER_STATE.TrainSignalAlertExitMP)
            {
                _marks.Add(t);
                _markSignals.Add(t.mTriggerState is eTRIGGER_STATE.TrainSignalAlertExit or eTRIGGER_STATE.TrainSignalAlertExitMP ? SignalOf(t) : null);
            }
        }
        found.Clear();
    }

    /// <summary>The signal a signal's approach volume belongs to: above it, or beside it under the same parent.</summary>
    private static TrainSignalHandler SignalOf(TriggerPropertiesForTrain m)
        => m.GetComponentInParent<TrainSignalHandler>() ?? m.transform.parent?.gameObject.GetComponentInChildren<TrainSignalHandler>(true);

    public override void Update()
    {
        var input = Runtime.Input;
        var taken = _playerUsed;
        _playerUsed = null;
        if (input.GetKeyDown(Key.O)) Driving = !Driving;
        else if (Driving && taken != null) Driving = false;
        if (Driving != _wasDriving) Handover(taken);
        ShowLabel();
        if (!Driving || _accelSlider == null || _halt == null) return;
        _acting = true;
        try { Drive(); }
        finally { _acting = false; }
    }

    private void ShowLabel()
    {
        if (label == null) return;
        if (!Driving && _offNotice > 0) _offNotice -= Time.unscaledDeltaTime;
        bool show = Driving || _offNotice > 0;
        label.SetActive(show);
        if (show && _labelText != null)
        {
            _labelText.text = Driving ? OnText : OffText;
            _labelText.color = Driving ? UiKit.Good : UiKit.Accent;
        }
    }

    private void Drive()
    {
        if ((PatternManager.Instance?.PiecesPlaced ?? 0) != _marksAtPiece) CollectMarks();
        var gm = GamePlayManager.Instance;
        var train = gm?._trainMovementScript;
        if (train == null || GlobalVariables.mGameState != eGAME_STATE.GamePlay) { ReleaseBrake(); return; }

        // head lights at night, as a driver would
        if (_light != null && !gm.isLightsOn && IsNight() && Runtime.UI.IsShown(_light)) Runtime.UI.Click(_light);

        // the horn: a press inside an armed zone pays
        if (_hornDown) { Runtime.UI.PointerUp(_horn, this); _hornDown = false; }
        else if (gm.mb_HornEnabled && _horn != null) { Runtime.UI.PointerDown(_horn, this); _hornDown = true; }

        // junctions: the way the boards show
        var d = gm.mDirectionToChange;
        float want = d == eDIRECTION_TO_CHANGE.Left ? -1 : d == eDIRECTION_TO_CHANGE.Right ? 1 : 0;
        if (_swipeSlider != null && _swipeSlider.value != want) Runtime.UI.SetSliderValue(_swipe, want);

        // the fastest this train may go here, given what lies ahead
        var vehicle = train.GetComponentInParent<RailVehicle>();
        if (vehicle == null) return;
        var fwd = vehicle.TangentOf(0);
        var front = train.transform.position + fwd * (Scenes.TrainTemplates.EngineLength / 2);
        float allowed = Speed(train.m_iSpeedLimiterValue - LimitMargin);
        for (int i = 0; i < _marks.Count; i++)
        {
            var m = _marks[i];
            if (!m.gameObject.activeInHierarchy) continue;
            var box = m.GetComponent<BoxCollider>();
            if (box == null || !box.enabled) continue;
            var to = m.transform.position - front;
            if (to.LengthSquared() > LookAhead * LookAhead) continue;
            float ahead = Vector3.Dot(to, fwd);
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
                case eTRIGGER_STATE.TrainSignalAlertExitMP:
                    // a race's spur guard has no signal: it is off the line the boards lead along
                    var signal = _markSignals[i];
                    if (signal != null && signal.mCurrentSignal != e_TRAIN_SIGNAL.Green && ahead > 0)
                        allowed = MathF.Min(allowed, Brakeable(0, ahead - 10));
                    break;
            }
        }

        float v = MathF.Abs(vehicle.speed);
        if (v > allowed + 0.25f || allowed < 0.5f && v > 0.05f) { Brake(); return; }
        ReleaseBrake();
        // the accelerator sets the speed the engine drives up to (in the game's speed units)
        float target = train._fMaxSpeedOfTrain > 0 ? Math.Clamp(allowed * allowed / 5f / train._fMaxSpeedOfTrain, 0, 1) : 0;
        target = MathF.Round(target * 50) / 50;
        if (allowed < 0.5f) target = 0;
        if (target != _lastAccel && _accelSlider.value != target) Runtime.UI.SetSliderValue(_accel, target);
        _lastAccel = target;
    }

    /// <summary>
    /// Between driver and autopilot the controls are let go: the brake released, the horn up, the
    /// lever where it stands. A control the player took while the autopilot held it stays held, by
    /// the player now.
    /// </summary>
    private void Handover(GameObject taken)
    {
        _wasDriving = Driving;
        _acting = true;
        try
        {
            if (_braking)
            {
                _braking = false;
                if (taken == _halt) Runtime.UI.ForgetPress(_halt, this); else Runtime.UI.PointerUp(_halt, this);
            }
            if (_hornDown && _horn != null)
            {
                _hornDown = false;
                if (taken == _horn) Runtime.UI.ForgetPress(_horn, this); else Runtime.UI.PointerUp(_horn, this);
            }
        }
        finally { _acting = false; }
        _lastAccel = -1;
        _offNotice = Driving ? 0 : OffNoticeSeconds;
    }

    /// <summary>Night on the line: the scene's light is dim.</summary>
    private bool IsNight() => Runtime.RenderSettings.night > 0.5f;

    /// <summary>Line units a second at a speed in the game's units (the squared speed / 5).</summary>
    private static float Speed(int units) => MathF.Sqrt(5f * MathF.Max(0, units));

    /// <summary>The speed from which the planned braking reaches <paramref name="v"/> within <paramref name="distance"/>.</summary>
    private static float Brakeable(float v, float distance) => MathF.Sqrt(v * v + 2 * PlannedDeceleration * MathF.Max(0, distance));

    private void Brake()
    {
        if (_braking) return;
        _braking = true;
        _lastAccel = -1;
        Runtime.UI.PointerDown(_halt, this);
    }

    private void ReleaseBrake()
    {
        if (!_braking) return;
        _braking = false;
        Runtime.UI.PointerUp(_halt, this);
    }
}
