using System.Numerics;

namespace Ironway.Engine.UI;

/// <summary>
/// A viewport onto a larger <see cref="content"/> rectangle that the player drags. The content
/// stays over the viewport: it cannot be dragged past its edges, and content smaller than the
/// viewport sits at its top-left. Everything under the scroll view is clipped to the viewport.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform content;
    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform viewport;
    public bool horizontal = true;
    public bool vertical = true;
    /// <summary>Raised with the normalized position after the content moved.</summary>
    public event Action<Vector2> onValueChanged;

    private Vector2 _dragStartScreen, _dragStartContent;
    private bool _dragging;

    public RectTransform viewRect => viewport ?? GetComponent<RectTransform>();

    public bool isDragging => _dragging;

    /// <summary>0 shows the left edge of the content, 1 its right edge.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(0, value);
    }

    /// <summary>0 shows the bottom of the content, 1 its top.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(1, value);
    }

    public Vector2 normalizedPosition => new(NormalizedPosition(0), NormalizedPosition(1));

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        _dragging = true;
        _dragStartScreen = e.pressPosition; // the content follows the finger from where it went down
        _dragStartContent = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null) return;
        var d = ScreenDeltaToContentUnits(e.position - _dragStartScreen);
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        SetContentPosition(_dragStartContent + d);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public override void OnDisable() => _dragging = false;

    /// <summary>Moves the content to an anchored position, kept over the viewport.</summary>
    public void SetContentPosition(Vector2 anchoredPosition)
    {
        if (content == null) return;
        var before = content.anchoredPosition;
        content.anchoredPosition = anchoredPosition;
        var fix = Correction();
        if (fix != Vector2.Zero) content.anchoredPosition += CanvasToContentUnits(fix);
        if (content.anchoredPosition != before) onValueChanged?.Invoke(normalizedPosition);
    }

    /// <summary>How far (canvas units) the content must move to cover the viewport as well as it can.</summary>
    private Vector2 Correction()
    {
        Bounds(content, out var cMin, out var cMax);
        Bounds(viewRect, out var vMin, out var vMax);
        var fix = Vector2.Zero;
        // horizontal: smaller content sits at the left
        if (cMax.X - cMin.X <= vMax.X - vMin.X) fix.X = vMin.X - cMin.X;
        else if (cMin.X > vMin.X) fix.X = vMin.X - cMin.X;
        else if (cMax.X < vMax.X) fix.X = vMax.X - cMax.X;
        // vertical: smaller content sits at the top
        if (cMax.Y - cMin.Y <= vMax.Y - vMin.Y) fix.Y = vMax.Y - cMax.Y;
        else if (cMin.Y > vMin.Y) fix.Y = vMin.Y - cMin.Y;
        else if (cMax.Y < vMax.Y) fix.Y = vMax.Y - cMax.Y;
        if (MathF.Abs(fix.X) < 1e-4f) fix.X = 0;
        if (MathF.Abs(fix.Y) < 1e-4f) fix.Y = 0;
        return fix;
    }

    private float NormalizedPosition(int axis)
    {
        if (content == null) return 0f;
        Bounds(content, out var cMin, out var cMax);
        Bounds(viewRect, out var vMin, out var vMax);
        float cs = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        float vs = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        if (cs <= vs) return axis == 0 ? 0f : 1f;
        return axis == 0 ? (vMin.X - cMin.X) / (cs - vs) : (cMin.Y - vMin.Y) / (vs - cs);
    }

    private void SetNormalizedPosition(int axis, float n)
    {
        if (content == null) return;
        n = Math.Clamp(n, 0f, 1f);
        Bounds(content, out var cMin, out var cMax);
        Bounds(viewRect, out var vMin, out var vMax);
        var move = Vector2.Zero;
        if (axis == 0) move.X = (vMin.X - n * ((cMax.X - cMin.X) - (vMax.X - vMin.X))) - cMin.X;
        else move.Y = (vMin.Y + n * ((vMax.Y - vMin.Y) - (cMax.Y - cMin.Y))) - cMin.Y;
        SetContentPosition(content.anchoredPosition + CanvasToContentUnits(move));
    }

    /// <summary>The element's corners in canvas units (axis-aligned box).</summary>
    private static void Bounds(RectTransform r, out Vector2 min, out Vector2 max)
    {
        r.Resolve(ScreenW(r), ScreenH(r), out var m0, out var size, out var m, out _);
        var a = Vector2.Transform(m0, m);
        var b = Vector2.Transform(m0 + size, m);
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
    }

    private static int ScreenW(RectTransform r) => r.Runtime?.App.screenWidth ?? 1280;
    private static int ScreenH(RectTransform r) => r.Runtime?.App.screenHeight ?? 720;

    /// <summary>A canvas-space offset in the units of the content's anchored position.</summary>
    private Vector2 CanvasToContentUnits(Vector2 d)
    {
        var parent = RectTransform.ParentRect(content);
        if (parent == null) return d;
        parent.Resolve(ScreenW(parent), ScreenH(parent), out _, out _, out var m, out _);
        if (m.IsIdentity || !Matrix3x2.Invert(m, out var inv)) return d;
        return Vector2.TransformNormal(d, inv);
    }

    private Vector2 ScreenDeltaToContentUnits(Vector2 screenDelta)
    {
        content.Resolve(ScreenW(content), ScreenH(content), out _, out _, out _, out float k);
        return CanvasToContentUnits(new Vector2(screenDelta.X / k, -screenDelta.Y / k));
    }
}
