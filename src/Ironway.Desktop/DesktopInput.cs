using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Input;
using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// Copies the mouse and keyboard into the runtime's input model each frame:
/// the mouse is finger 0 (left button), the right button is a second finger at the
/// same place (to try two-finger handling on a desktop), the wheel in notches, keys by name, the first gamepad. The keyboard is one
/// source of key state; a script's keys combine with it (see <see cref="InputState.SetKey"/>).
/// </summary>
public static class DesktopInput
{
    /// <summary>Every key the game knows, with the physical key that drives it.</summary>
    internal static readonly (Key key, KeyboardKey raylib)[] KeyMap =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E), (Key.R, KeyboardKey.R), (Key.H, KeyboardKey.H),
        (Key.L, KeyboardKey.L), (Key.C, KeyboardKey.C), (Key.V, KeyboardKey.V), (Key.P, KeyboardKey.P),
        (Key.M, KeyboardKey.M), (Key.B, KeyboardKey.B), (Key.F, KeyboardKey.F),
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F12, KeyboardKey.F12),
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.G, KeyboardKey.G), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K),
        (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U),
        (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine),
        (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4), (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6),
        (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8), (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10),
        (Key.F11, KeyboardKey.F11), (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.RightControl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End), (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete),
        (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Minus, KeyboardKey.Minus),
        (Key.Equal, KeyboardKey.Equal), (Key.Slash, KeyboardKey.Slash),
    };

    /// <summary>The pad buttons by their place on an Xbox-style pad.</summary>
    private static readonly (PadButton button, GamepadButton raylib)[] PadMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    };

    /// <summary>The first pad: its buttons, sticks and triggers (triggers read 0 released .. 1 pulled).</summary>
    private static void PollPad(InputState input)
    {
        bool on = Raylib.IsGamepadAvailable(0);
        input.padConnected = on;
        var map = PadMap;
        for (int i = 0; i < map.Length; i++) input.SetPadButton(map[i].button, on && Raylib.IsGamepadButtonDown(0, map[i].raylib));
        input.SetPadAxis(PadAxis.LeftX, on ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0);
        input.SetPadAxis(PadAxis.LeftY, on ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0);
        input.SetPadAxis(PadAxis.RightX, on ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX) : 0);
        input.SetPadAxis(PadAxis.RightY, on ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY) : 0);
        // raylib reports a trigger from -1 (released) to 1 (pulled)
        input.SetPadAxis(PadAxis.LeftTrigger, on ? (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2 : 0);
        input.SetPadAxis(PadAxis.RightTrigger, on ? (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2 : 0);
    }

    /// <summary>
    /// Read the devices into <paramref name="rt"/>'s input state (call before <c>rt.Step</c>).
    /// With <paramref name="raw"/>, the left button's presses and releases come from its events,
    /// so a press and release between two frames still reach the game as a click.
    /// </summary>
    public static void Poll(Runtime rt, RawButtonState raw = null)
    {
        var input = rt.Input;
        Vector2 mouse = Raylib.GetMousePosition();
        if (raw == null || !raw.Apply(input, mouse)) input.SetPointer(0, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointer(1, mouse, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetScroll(Raylib.GetMouseWheelMove());
        var map = KeyMap;
        // a key pressed and released between two frames leaves no state to read: the window
        // library queues every press, so each one queued for a key that is up again is a tap
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var rk = (KeyboardKey)code;
            if (Raylib.IsKeyDown(rk)) continue;
            for (int i = 0; i < map.Length; i++)
                if (map[i].raylib == rk) { input.SetKey(map[i].key, true, KeySource.Keyboard); input.SetKey(map[i].key, false, KeySource.Keyboard); break; }
        }
        for (int i = 0; i < map.Length; i++) input.SetKey(map[i].key, Raylib.IsKeyDown(map[i].raylib), KeySource.Keyboard);
        PollPad(input);
    }
}

/// <summary>The left button followed through its raw events (see <see cref="RawButtons"/>).</summary>
public sealed class RawButtonState : IDisposable
{
    private readonly RawButtons _source;
    private readonly List<bool> _changes = new();
    private bool _down;

    private RawButtonState(RawButtons source) { _source = source; }

    /// <summary>Null where the raw events cannot be had: the window library's state is then used alone.</summary>
    public static RawButtonState Open() => RawButtons.Open() is { } s ? new RawButtonState(s) : null;

    /// <summary>Sets finger 0 from the button's events since the last frame; false when it has none to give.</summary>
    internal bool Apply(Engine.Input.InputState input, Vector2 mouse)
    {
        _changes.Clear();
        _source.Drain(_changes);
        // the raw events come from anywhere on the display: a press counts only over this window
        bool over = Raylib.IsCursorOnScreen();
        for (int i = 0; i < _changes.Count; i++)
        {
            bool press = _changes[i];
            if (press && (_down || !over)) continue;
            if (!press && !_down) continue;
            _down = press;
            input.SetPointer(0, mouse, press);
        }
        // the window library is never behind for long: follow it when the two disagree without news
        if (_changes.Count == 0 && _down != Raylib.IsMouseButtonDown(MouseButton.Left) && !Raylib.IsMouseButtonDown(MouseButton.Left)) _down = false;
        input.SetPointer(0, mouse, _down);
        return true;
    }

    public void Dispose() => _source.Dispose();
}
