using System.Numerics;

namespace Ironway.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (the mouse is finger 0). Positions are in screen pixels, y down.</summary>
public struct Pointer
{
    public int id;
    public Vector2 position;
    public Vector2 delta;
    public TouchPhase phase;
}

/// <summary>Keyboard keys the game knows by name (input scripts use these names).</summary>
public enum Key
{
    None, W, A, S, D, Q, E, R, H, L, C, V, P, M, B, F, Space, Escape, Enter, Tab, Backspace,
    Up, Down, Left, Right, Digit1, Digit2, Digit3, Digit4, Digit5, F1, F2, F12, LeftShift,
    G, I, J, K, N, O, T, U, X, Y, Z, Digit0, Digit6, Digit7, Digit8, Digit9,
    F3, F4, F5, F6, F7, F8, F9, F10, F11, RightShift, LeftControl, RightControl, LeftAlt,
    PageUp, PageDown, Home, End, Insert, Delete, Comma, Period, Minus, Equal, Slash,
}

/// <summary>Buttons of a gamepad, by their place on an Xbox-style pad.</summary>
public enum PadButton { A, B, X, Y, LeftBumper, RightBumper, Back, Start, DPadUp, DPadDown, DPadLeft, DPadRight, LeftStick, RightStick }

/// <summary>Axes of a gamepad: sticks -1..1 (y down is +), triggers 0 (released) .. 1 (fully pulled).</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Who holds a key: an input script (or test), or the real keyboard.</summary>
public enum KeySource { Script, Keyboard }

/// <summary>
/// What the player is doing this frame: fingers with touch phases and keys. Platforms
/// and input scripts write into it before the frame; the game reads it.
/// </summary>
public sealed class InputState
{
    private readonly Pointer[] _pointers = new Pointer[4];
    private readonly bool[] _pointerDown = new bool[4];
    private readonly bool[] _pointerWasDown = new bool[4];
    private readonly Vector2[] _lastPos = new Vector2[4];
    private int _count;
    private readonly Pointer[] _active = new Pointer[4];

    // every press and release set since the last frame, in order, so a press and a release that
    // both arrive between two frames (a touch-pad tap) are still seen
    private readonly List<Pointer> _changes = new();
    private readonly List<Pointer> _events = new();

    private float _scroll, _scrollThisFrame;

    private const int KeySlots = 128;
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _scriptHeld = new bool[KeySlots];
    private readonly bool[] _keyboardHeld = new bool[KeySlots];
    private readonly bool[] _pressed = new bool[KeySlots];
    private readonly bool[] _released = new bool[KeySlots];

    private const int PadSlots = 16;
    private readonly bool[] _padHeld = new bool[PadSlots];
    private readonly bool[] _padPressed = new bool[PadSlots];
    private readonly bool[] _padReleased = new bool[PadSlots];
    private readonly float[] _padAxes = new float[8];

    /// <summary>True while a gamepad is plugged in (or a script drives one).</summary>
    public bool padConnected { get; set; }

    /// <summary>Hold or release a gamepad button for the coming frame.</summary>
    public void SetPadButton(PadButton b, bool down)
    {
        int i = (int)b;
        if (down && !_padHeld[i]) _padPressed[i] = true;
        if (!down && _padHeld[i]) _padReleased[i] = true;
        _padHeld[i] = down;
    }

    /// <summary>Sets a gamepad axis (sticks -1..1, triggers 0..1; anything else is clamped, NaN reads as 0).</summary>
    public void SetPadAxis(PadAxis a, float value)
    {
        bool trigger = a is PadAxis.LeftTrigger or PadAxis.RightTrigger;
        _padAxes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, trigger ? 0f : -1f, 1f) : 0f;
    }

    public bool GetPadButton(PadButton b) => _padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => _padPressed[(int)b];
    public bool GetPadButtonUp(PadButton b) => _padReleased[(int)b];
    public float GetPadAxis(PadAxis a) => _padAxes[(int)a];

    /// <summary>True in the frame any key or pad button went down (menus take their focus from it).</summary>
    public bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < KeySlots; i++) if (_pressed[i]) return true;
            for (int i = 0; i < PadSlots; i++) if (_padPressed[i]) return true;
            return false;
        }
    }

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < KeySlots; i++) if (_pressed[i] && Enum.IsDefined(typeof(Key), i)) return (Key)i;
        return Key.None;
    }

    /// <summary>
    /// Set a finger's state for the coming frame. Each call that presses or releases the finger is
    /// kept in order until the frame, so a press and a release set between two frames both count.
    /// </summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        if ((uint)id >= _pointers.Length) return;
        _pointers[id].id = id;
        _pointers[id].position = position;
        if (down != _pointerDown[id])
            _changes.Add(new Pointer { id = id, position = position, phase = down ? TouchPhase.Began : TouchPhase.Ended });
        _pointerDown[id] = down;
    }

    /// <summary>Mouse wheel movement for the coming frame, in notches (positive: away from the player).</summary>
    public void SetScroll(float notches) => _scroll += notches;

    /// <summary>
    /// Hold or release a key for one source. The sources combine: a key is down while the
    /// script or the keyboard holds it, so a scripted hold survives the keyboard's idle key
    /// being copied in every frame, and a real key press works while a script runs.
    /// </summary>
    public void SetKey(Key k, bool down, KeySource source = KeySource.Script)
    {
        int i = (int)k;
        (source == KeySource.Keyboard ? _keyboardHeld : _scriptHeld)[i] = down;
        bool now = _scriptHeld[i] || _keyboardHeld[i];
        if (now && !_held[i]) _pressed[i] = true;
        if (!now && _held[i]) _released[i] = true;
        _held[i] = now;
    }

    /// <summary>Build this frame's touches from the finger states.</summary>
    internal void BeginFrame()
    {
        _scrollThisFrame = _scroll;
        _scroll = 0;
        BuildEvents();
        _count = 0;
        for (int i = 0; i < _pointers.Length; i++)
        {
            bool now = _pointerDown[i], was = _pointerWasDown[i];
            if (!now && !was) continue;
            var p = _pointers[i];
            p.delta = was ? p.position - _lastPos[i] : Vector2.Zero;
            p.phase = now && !was ? TouchPhase.Began : !now ? TouchPhase.Ended : p.delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _active[_count++] = p;
            _lastPos[i] = p.position;
            _pointerWasDown[i] = now;
        }
    }

    /// <summary>
    /// This frame's pointer events in the order they happened: every press (Began) and release
    /// (Ended) set since the last frame, then a Moved or Stationary event for each finger still
    /// held. Unlike <see cref="GetTouch"/>, a finger pressed and released between two frames shows
    /// here twice; the UI routes presses from this list.
    /// </summary>
    public int pointerEventCount => _events.Count;
    public Pointer GetPointerEvent(int i) => _events[i];

    /// <summary>True when a finger went down this frame, however short the press.</summary>
    public bool anyPointerDown
    {
        get
        {
            for (int i = 0; i < _events.Count; i++) if (_events[i].phase == TouchPhase.Began) return true;
            return false;
        }
    }

    private void BuildEvents()
    {
        _events.Clear();
        Span<bool> changed = stackalloc bool[4];
        for (int i = 0; i < _changes.Count; i++)
        {
            var c = _changes[i];
            c.delta = c.phase == TouchPhase.Began ? Vector2.Zero : c.position - _eventPos[c.id];
            _eventPos[c.id] = c.position;
            changed[c.id] = true;
            _events.Add(c);
        }
        _changes.Clear();
        for (int id = 0; id < _pointers.Length; id++)
        {
            if (!_pointerDown[id]) continue;
            var p = _pointers[id];
            p.delta = p.position - _eventPos[id];
            // a finger pressed this frame where it is now needs no second event
            if (changed[id] && p.delta == Vector2.Zero) continue;
            p.phase = p.delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _eventPos[id] = p.position;
            _events.Add(p);
        }
    }

    private readonly Vector2[] _eventPos = new Vector2[4];

    public int touchCount => _count;
    public Pointer GetTouch(int i) => _active[i];
    public Vector2 mousePosition => _pointers[0].position;
    public bool GetMouseButton() => _pointerDown[0];
    /// <summary>The mouse wheel's movement this frame, in notches.</summary>
    public float mouseScrollDelta => _scrollThisFrame;

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _pressed[(int)k];
    public bool GetKeyUp(Key k) => _released[(int)k];

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
    }
}
