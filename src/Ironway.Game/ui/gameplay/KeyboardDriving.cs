using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Tutorial;

using Ironway.Game.Ui;

namespace Ironway.Game.Ui.Gameplay;

/// <summary>
/// Keyboard and gamepad equivalents of the driving HUD, with the keys the player bound. Each key
/// works the on-screen control with the same name, so a key press and a touch take exactly the
/// same path through the game.
/// </summary>
public class KeyboardDriving : Component, IPageKeys
{
    /// <summary>Accelerator travel per second while a power key is held.</summary>
    public float throttleRate = 0.7f;

    private GameObject _accel, _direction, _halt, _reverse, _horn, _camera, _light, _pause, _resume;
    private Slider _accelSlider;
    private bool _steering;

    public override void Start()
    {
        _accel = SceneObjects.Find(Runtime, HudNames.Accelerometer);
        _direction = SceneObjects.Find(Runtime, HudNames.DirectionChangeSlider);
        _halt = SceneObjects.Find(Runtime, HudNames.Halt);
        _reverse = SceneObjects.Find(Runtime, HudNames.Reverse);
        _horn = SceneObjects.Find(Runtime, HudNames.Horn);
        _camera = SceneObjects.Find(Runtime, HudNames.Camera);
        _light = SceneObjects.Find(Runtime, HudNames.Light);
        _pause = SceneObjects.Find(Runtime, HudNames.Pause);
        _resume = Runtime.FindIncludingInactive(HudNames.Resume);
        _accelSlider = _accel?.GetComponent<Slider>();
        // hidden until a step or the tutorial's end shows them
        _insOk = Runtime.FindIncludingInactive(InstructionHandler.InsOkButtonName);
        _tutorialContinue = Runtime.FindIncludingInactive(ButtonNames.TutorialContinue);
        _continueCrash = Runtime.FindIncludingInactive(HudNames.ContinueCrash);
    }

    private GameObject _insOk, _tutorialContinue, _continueCrash;

    public override void Update()
    {
        var input = Runtime.Input;
        var ui = Runtime.UI;
        var keys = SettingsKeeper.Settings(Runtime);
        bool pad = keys.gamepad && input.padConnected;
        float dt = Time.unscaledDeltaTime;
        {
            var slider = _accelSlider;
            if (slider != null)
            {
                float d = 0;
                if (Held(keys, DriveAction.ThrottleUp)) d += throttleRate * dt;
                if (Held(keys, DriveAction.ThrottleDown)) d -= throttleRate * dt;
                if (pad)
                {
                    // the right trigger or the stick pushed up opens the throttle, the stick pulled back closes it
                    float up = MathF.Max(input.GetPadAxis(PadAxis.RightTrigger), -input.GetPadAxis(PadAxis.LeftY));
                    float down = MathF.Max(0, input.GetPadAxis(PadAxis.LeftY));
                    if (up > PadDeadZone) d += throttleRate * dt * up;
                    if (down > PadDeadZone) d -= throttleRate * dt * down;
                }
                if (d != 0) ui.SetSliderValue(_accel, slider.value + d * (slider.maxValue - slider.minValue));
            }
        }
        bool brakePad = pad && (input.GetPadAxis(PadAxis.LeftTrigger) > 0.5f);
        Hold(Held(keys, DriveAction.Brake) || brakePad, ref _brakeHeld, _halt);
        Hold(Held(keys, DriveAction.Reverse) || pad && input.GetPadButton(PadButton.B), ref _reverseHeld, _reverse);
        Hold(Held(keys, DriveAction.Horn) || pad && input.GetPadButton(PadButton.A), ref _hornHeld, _horn);
        if ((Pressed(keys, DriveAction.Camera) || pad && input.GetPadButtonDown(PadButton.Y)) && _camera != null) ui.Click(_camera);
        if ((Pressed(keys, DriveAction.Lights) || pad && input.GetPadButtonDown(PadButton.X)) && _light != null) ui.Click(_light);
        // the pause key pauses, and once the pause popup shows it presses its resume
        if (Pressed(keys, DriveAction.Pause) || pad && input.GetPadButtonDown(PadButton.Start))
        {
            bool paused = GlobalVariables.mGameState == eGAME_STATE.Pause || GamePlayManager.Instance is { PauseOpening: true };
            var target = paused ? _resume : _pause;
            if (target != null) ui.Click(target);
        }

        if (_direction != null)
        {
            bool left = Held(keys, DriveAction.JunctionLeft) || pad && input.GetPadButton(PadButton.LeftBumper);
            bool right = Held(keys, DriveAction.JunctionRight) || pad && input.GetPadButton(PadButton.RightBumper);
            if (left != right) { ui.SetSliderValue(_direction, left ? -1 : 1); _steering = true; }
            else if (_steering) { ui.SetSliderValue(_direction, 0); _steering = false; }
        }
    }

    // the pad's A and B are the horn and reverse while the run's controls are on
    public override void OnEnable() => PopupKeyStack.Of(Runtime).padDrivers++;
    public override void OnDisable() => PopupKeyStack.Of(Runtime).padDrivers--;

    /// <summary>The back key with no popup on top: the run's router opens its exit popup.</summary>
    public bool Back()
    {
        var gm = GamePlayManager.Instance;
        if (gm == null) return false;
        if (GlobalVariables.mGameState == eGAME_STATE.InitialDelay)
        {
            gm.OnButtonClick(ButtonNames.TarvexBackButton);   // kept for the start of the run
            return true;
        }
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay) return false;
        // the main router keeps its back for after the tutorial; the second one opens the exit popup
        // at every step, so a player can always leave the tutorial
        if (gm.IsInstructionAvlaiable && LevelEnabler.mee != null) LevelEnabler.mee.OnButtonClick(ButtonNames.TarvexBackButton);
        else gm.OnButtonClick(ButtonNames.TarvexBackButton);
        return true;
    }

    /// <summary>
    /// Enter with no popup on top presses the tutorial's OK when it shows, else the crash popup's
    /// CONTINUE (that popup keeps Escape for the run's exit popup, so it has no keys of its own).
    /// </summary>
    public bool Confirm() => Press(_insOk) || Press(_continueCrash);

    private bool Press(GameObject b) => b != null && Runtime.UI.IsShown(b) && Runtime.UI.Click(b);

    /// <summary>How far a trigger or stick must move before it counts.</summary>
    public const float PadDeadZone = 0.15f;

    private bool _brakeHeld, _reverseHeld, _hornHeld;

    private bool Held(GameSettings keys, DriveAction a)
    {
        var input = Runtime.Input;
        var k1 = keys.KeyFor(a, 1); var k2 = keys.KeyFor(a, 2);
        return k1 != Key.None && input.GetKey(k1) || k2 != Key.None && input.GetKey(k2);
    }

    private bool Pressed(GameSettings keys, DriveAction a)
    {
        var input = Runtime.Input;
        var k1 = keys.KeyFor(a, 1); var k2 = keys.KeyFor(a, 2);
        return k1 != Key.None && input.GetKeyDown(k1) || k2 != Key.None && input.GetKeyDown(k2);
    }

    /// <summary>Presses the control while any of its keys or buttons is held, and lets go when the last is released.</summary>
    private void Hold(bool now, ref bool was, GameObject target)
    {
        if (target == null || now == was) { was = now; return; }
        was = now;
        if (now) Runtime.UI.PointerDown(target);
        else Runtime.UI.PointerUp(target);
    }
}
