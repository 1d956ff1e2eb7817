using System.Numerics;
using Ironway.Engine.Input;

namespace Ironway.Engine.UI;

public sealed partial class UISystem
{
    private enum Ev { Down, Up, Click, InitDrag, BeginDrag, Drag, EndDrag }

    private const int ScriptedIdBase = 100;
    private readonly PointerEventData[] _pointers = new PointerEventData[4];
    private readonly bool[] _down = new bool[4];
    /// <summary>Scripted presses held at once without a new one made (a driver holds two or three).</summary>
    private const int ScriptedRoom = 8;
    private readonly List<PointerEventData> _scripted = new(ScriptedRoom);
    private readonly List<PointerEventData> _scriptedPool = MakePresses(ScriptedRoom);

    private static List<PointerEventData> MakePresses(int n)
    {
        var l = new List<PointerEventData>(n);
        for (int i = 0; i < n; i++) l.Add(new PointerEventData());
        return l;
    }
    private readonly PointerEventData _loose = new();

    internal void ProcessInput(InputState input)
    {
        // the frame's presses and releases in order: a press and release that came between two
        // frames is a click too
        int n = input.pointerEventCount;
        if (n == 0) return;
        RefreshTargets();
        for (int i = 0; i < n; i++)
        {
            var t = input.GetPointerEvent(i);
            if ((uint)t.id >= _pointers.Length) continue;
            var e = _pointers[t.id];
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (_down[t.id]) Release(e, e.position, true, null);
                    _down[t.id] = true;
                    Press(e, t.id, t.position, HitTest(t.position));
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_down[t.id]) Move(e, t.position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (!_down[t.id]) break;
                    _down[t.id] = false;
                    if (t.position != e.position) Move(e, t.position);
                    Release(e, t.position, t.phase == TouchPhase.Canceled, null);
                    break;
            }
        }
    }

    /// <summary>True while the finger holds a press that landed on a UI element.</summary>
    public bool IsPointerOnUI(int pointerId)
        => (uint)pointerId < _pointers.Length && _down[pointerId] && _pointers[pointerId].pointerPressRaycast != null;

    // ------------------------------------------------------------------ routing

    /// <summary>
    /// An element was pressed (the object that takes the press) or a slider set, by any source:
    /// a finger, the mouse, a key working the control, a script. Told after the element's own handlers.
    /// </summary>
    public event Action<GameObject> Used;

    private void Press(PointerEventData e, int id, Vector2 pos, GameObject hit)
    {
        e.Reset(id, pos);
        e.pointerPressRaycast = e.pointerCurrentRaycast = hit;
        if (hit == null) return;
        var down = FindHandler(hit, Ev.Down);
        var click = FindHandler(hit, Ev.Click);
        e.pointerPress = down ?? click;
        e._clickTarget = click;
        e.pointerDrag = FindHandler(hit, Ev.Drag);
        if (down != null) Send(down, Ev.Down, e);
        if (e.pointerDrag != null) Send(e.pointerDrag, Ev.InitDrag, e);
        var used = e.pointerPress ?? e.pointerDrag;
        if (used != null) Used?.Invoke(used);
    }

    private void Move(PointerEventData e, Vector2 pos)
    {
        e.delta = pos - e.position;
        e.position = pos;
        if (e.pointerDrag == null || e.delta == Vector2.Zero) return;
        if (!e.dragging)
        {
            if (e.useDragThreshold && Vector2.Distance(pos, e.pressPosition) < dragThreshold) return;
            e.dragging = true;
            Send(e.pointerDrag, Ev.BeginDrag, e);
            // a drag handler above the pressed element takes the press over (a button in a scroll view)
            if (e.pointerPress != null && e.pointerPress != e.pointerDrag)
            {
                Send(e.pointerPress, Ev.Up, e);
                e.pointerPress = null;
            }
            if (e._clickTarget != null && e._clickTarget != e.pointerDrag) e.eligibleForClick = false;
        }
        Send(e.pointerDrag, Ev.Drag, e);
    }

    /// <summary>Ends a press. <paramref name="over"/> forces what the finger is released over (scripted presses).</summary>
    private void Release(PointerEventData e, Vector2 pos, bool canceled, GameObject over)
    {
        e.position = pos;
        var hit = over ?? HitTest(pos);
        e.pointerCurrentRaycast = hit;
        if (e.pointerPress != null) Send(e.pointerPress, Ev.Up, e);
        if (!canceled && e.eligibleForClick && hit != null && e._clickTarget != null && FindHandler(hit, Ev.Click) == e._clickTarget)
            Send(e._clickTarget, Ev.Click, e);
        if (e.dragging && e.pointerDrag != null) Send(e.pointerDrag, Ev.EndDrag, e);
        e.dragging = false;
        e.pointerPress = e.pointerDrag = null;
        e._clickTarget = null;
    }

    private static bool Handles(Component c, Ev ev) => ev switch
    {
        Ev.Down => c is IPointerDownHandler,
        Ev.Up => c is IPointerUpHandler,
        Ev.Click => c is IPointerClickHandler,
        Ev.InitDrag => c is IInitializePotentialDragHandler,
        Ev.BeginDrag => c is IBeginDragHandler,
        Ev.Drag => c is IDragHandler,
        Ev.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    /// <summary>The first object from <paramref name="go"/> up through its parents with an enabled handler of this event.</summary>
    private static GameObject FindHandler(GameObject go, Ev ev)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], ev) && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of this event on the object.</summary>
    private void Send(GameObject go, Ev ev, PointerEventData e)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, ev) || !c.isActiveAndEnabled) continue;
            try
            {
                switch (ev)
                {
                    case Ev.Down: ((IPointerDownHandler)c).OnPointerDown(e); break;
                    case Ev.Up: ((IPointerUpHandler)c).OnPointerUp(e); break;
                    case Ev.Click: ((IPointerClickHandler)c).OnPointerClick(e); break;
                    case Ev.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(e); break;
                    case Ev.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(e); break;
                    case Ev.Drag: ((IDragHandler)c).OnDrag(e); break;
                    case Ev.EndDrag: ((IEndDragHandler)c).OnEndDrag(e); break;
                }
            }
            catch (Exception ex) when (!_rt.RethrowExceptions)
            {
                _rt.Report(ex, c);
            }
        }
    }

    // ------------------------------------------------------------------ scripted presses

    /// <summary>
    /// Presses an element by object, as a finger on its centre would, even when something covers
    /// it. The press lasts until <see cref="PointerUp"/> on the same object. False when the element
    /// is not shown (inactive, or a canvas above it disabled).
    /// </summary>
    public bool PointerDown(GameObject go) => PointerDown(go, null);

    /// <summary>
    /// A press held by <paramref name="owner"/>: presses on one element by different owners (a
    /// script's and a driver's) are separate presses, each released by its own owner.
    /// </summary>
    public bool PointerDown(GameObject go, object owner)
    {
        _rt.MakeCurrent();
        if (!IsShown(go)) return false;
        if (FindScripted(go, owner) != null) return true;
        RefreshTargets();
        PointerEventData e;
        if (_scriptedPool.Count > 0) { e = _scriptedPool[^1]; _scriptedPool.RemoveAt(_scriptedPool.Count - 1); }
        else e = new PointerEventData();
        int id = ScriptedIdBase;
        while (IdInUse(id)) id++;
        _scripted.Add(e);
        _owners.Add(owner);
        Press(e, id, ScreenRect(go).center, go);
        return true;
    }

    private readonly List<object> _owners = new(ScriptedRoom);

    /// <summary>
    /// Ends <paramref name="owner"/>'s press on the element without telling it (no up, no click):
    /// the press is handed to another that holds the element too. False when there was none.
    /// </summary>
    public bool ForgetPress(GameObject go, object owner)
    {
        var e = FindScripted(go, owner);
        if (e == null) return false;
        int i = ScriptedIndex(e);
        _scripted.RemoveAt(i);
        _owners.RemoveAt(i);
        e.pointerPress = e.pointerDrag = null;
        e._clickTarget = null;
        e.dragging = false;
        _scriptedPool.Add(e);
        return true;
    }

    /// <summary>
    /// Releases a press made by <see cref="PointerDown"/> over the same object (so it clicks).
    /// Without such a press the object's up handler is still told, with no click. False when
    /// nothing was told.
    /// </summary>
    public bool PointerUp(GameObject go) => PointerUp(go, null);

    /// <summary>Releases <paramref name="owner"/>'s press (see <see cref="PointerDown(GameObject, object)"/>).</summary>
    public bool PointerUp(GameObject go, object owner)
    {
        _rt.MakeCurrent();
        if (go == null) return false;
        var e = FindScripted(go, owner);
        if (e != null)
        {
            int at = ScriptedIndex(e);
            _scripted.RemoveAt(at);
            _owners.RemoveAt(at);
            RefreshTargets();
            Release(e, e.position, !IsShown(go), go);
            _scriptedPool.Add(e);
            return true;
        }
        if (!IsShown(go)) return false;
        var up = FindHandler(go, Ev.Up);
        if (up == null) return false;
        _loose.Reset(ScriptedIdBase - 1, ScreenRect(go).center);
        _loose.pointerPressRaycast = _loose.pointerCurrentRaycast = go;
        _loose.eligibleForClick = false;
        Send(up, Ev.Up, _loose);
        return true;
    }

    /// <summary>Down, up and click on an element, as a quick tap on it.</summary>
    public bool Click(GameObject go) => PointerDown(go) && PointerUp(go);

    /// <summary>Sets a slider on this object (or above it) as the player would; false when it is hidden or not interactable.</summary>
    public bool SetSliderValue(GameObject go, float value)
    {
        _rt.MakeCurrent();
        var s = go?.GetComponentInParent<Slider>();
        if (s == null || !s.isActiveAndEnabled || !s.interactable || !IsShown(s.gameObject)) return false;
        s.value = value;
        Used?.Invoke(s.gameObject);
        return true;
    }

    private PointerEventData FindScripted(GameObject go, object owner)
    {
        for (int i = 0; i < _scripted.Count; i++)
            if (_scripted[i].pointerPressRaycast == go && _owners[i] == owner) return _scripted[i];
        return null;
    }

    // by reference, without the list's equality comparer (made on its first use, in play)
    private int ScriptedIndex(PointerEventData e)
    {
        for (int i = 0; i < _scripted.Count; i++) if (ReferenceEquals(_scripted[i], e)) return i;
        return -1;
    }

    private bool IdInUse(int id)
    {
        for (int i = 0; i < _scripted.Count; i++) if (_scripted[i].pointerId == id) return true;
        return false;
    }
}
