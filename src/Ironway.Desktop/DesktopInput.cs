using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Input;
using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// Copies the mouse and keyboard into the runtime's input model each frame:
/// the mouse is finger 0 (left button), the right button is a second finger at the
/// same place (to try two-finger handling on a desktop), the wheel in notches, keys by name. The keyboard is one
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
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.F3, KeyboardKey.F3),
    };

    /// <summary>Read the devices into <paramref name="rt"/>'s input state (call before <c>rt.Step</c>).</summary>
    public static void Poll(Runtime rt)
    {
        var input = rt.Input;
        Vector2 mouse = Raylib.GetMousePosition();
        input.SetPointer(0, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointer(1, mouse, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetScroll(Raylib.GetMouseWheelMove());
        var map = KeyMap;
        for (int i = 0; i < map.Length; i++) input.SetKey(map[i].key, Raylib.IsKeyDown(map[i].raylib), KeySource.Keyboard);
    }
}
