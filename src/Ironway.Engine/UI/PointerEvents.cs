using System.Numerics;

namespace Ironway.Engine.UI;

/// <summary>
/// One finger's press as the UI sees it. Positions are in screen pixels, y down.
/// Each finger keeps one instance for the whole game, so handlers must not hold on to it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger (0 is the mouse); presses made by <see cref="UISystem.PointerDown"/> use ids from 100 up.</summary>
    public int pointerId;
    public Vector2 position;
    /// <summary>Where the finger went down.</summary>
    public Vector2 pressPosition;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    /// <summary>The raycast target that was under the finger when it went down.</summary>
    public GameObject pointerPressRaycast;
    /// <summary>The raycast target under the finger now (null when over nothing).</summary>
    public GameObject pointerCurrentRaycast;
    /// <summary>The object that received the down event (null once a drag took the press over).</summary>
    public GameObject pointerPress;
    /// <summary>The object that handles this press's drag, found at press time.</summary>
    public GameObject pointerDrag;
    /// <summary>True between begin drag and end drag.</summary>
    public bool dragging;
    /// <summary>False once a drag took the press over: releasing then sends no click.</summary>
    public bool eligibleForClick;
    /// <summary>Drags begin only after the finger moved a few pixels; a handler may switch that off when the press starts.</summary>
    public bool useDragThreshold = true;

    internal GameObject _clickTarget;

    internal void Reset(int id, Vector2 pos)
    {
        pointerId = id;
        position = pressPosition = pos;
        delta = Vector2.Zero;
        pointerPressRaycast = pointerCurrentRaycast = pointerPress = pointerDrag = _clickTarget = null;
        dragging = false;
        eligibleForClick = true;
        useDragThreshold = true;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Called when a press lands on a drag handler, before any drag (set <see cref="PointerEventData.useDragThreshold"/> here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
