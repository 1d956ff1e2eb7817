using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;

namespace Ironway.Game;

/// <summary>
/// Keyboard equivalents of the driving HUD. Each key works the on-screen control with the same
/// name, so a key press and a touch take exactly the same path through the game.
/// </summary>
public class KeyboardDriving : Component
{
    /// <summary>Accelerator travel per second while W or Up is held.</summary>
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
    }

    public override void Update()
    {
        var input = Runtime.Input;
        var ui = Runtime.UI;
        float dt = Time.unscaledDeltaTime;
        {
            var slider = _accelSlider;
            if (slider != null)
            {
                float d = 0;
                if (input.GetKey(Key.W) || input.GetKey(Key.Up)) d += throttleRate * dt;
                if (input.GetKey(Key.S) || input.GetKey(Key.Down)) d -= throttleRate * dt;
                if (d != 0) ui.SetSliderValue(_accel, slider.value + d * (slider.maxValue - slider.minValue));
            }
        }
        Press(Key.Space, _halt);
        Press(Key.R, _reverse);
        Press(Key.H, _horn);
        if (input.GetKeyDown(Key.C) && _camera != null) ui.Click(_camera);
        if (input.GetKeyDown(Key.L) && _light != null) ui.Click(_light);
        // P pauses, and once the game is frozen it presses the pause popup's resume
        if (input.GetKeyDown(Key.P))
        {
            var target = GlobalVariables.mGameState == eGAME_STATE.Pause ? _resume : _pause;
            if (target != null) ui.Click(target);
        }
        // Escape is the back key: the exit popup during play, the popups' own back elsewhere
        if (input.GetKeyDown(Key.Escape)) GamePlayManager.Instance?.OnButtonClick(ButtonNames.TarvexBackButton);

        if (_direction != null)
        {
            bool left = input.GetKey(Key.A) || input.GetKey(Key.Left);
            bool right = input.GetKey(Key.D) || input.GetKey(Key.Right);
            if (left != right) { ui.SetSliderValue(_direction, left ? -1 : 1); _steering = true; }
            else if (_steering) { ui.SetSliderValue(_direction, 0); _steering = false; }
        }
    }

    private void Press(Key k, GameObject target)
    {
        if (target == null) return;
        var input = Runtime.Input;
        if (input.GetKeyDown(k)) Runtime.UI.PointerDown(target);
        if (input.GetKeyUp(k)) Runtime.UI.PointerUp(target);
    }
}
