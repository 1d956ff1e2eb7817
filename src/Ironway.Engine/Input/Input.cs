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
    Up, Down, Left, Right, Digit1, Digit2, Digit3, Digit4, Digit5, F1, F2, F12, LeftShift, F3,
}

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

    private float _scroll, _scrollThisFrame;

    private readonly bool[] _held = new bool[64];
    private readonly bool[] _scriptHeld = new bool[64];
    private readonly bool[] _keyboardHeld = new bool[64];
    private readonly bool[] _pressed = new bool[64];
    private readonly bool[] _released = new bool[64];

    /// <summary>Set a finger's state for the coming frame.</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        if ((uint)id >= _pointers.Length) return;
        _pointers[id].id = id;
        _pointers[id].position = position;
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
    }
}
