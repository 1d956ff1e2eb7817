using System.Numerics;

namespace Ironway.Engine.UI;

/// <summary>A rectangle in screen pixels, y down (x, y is the top-left corner).</summary>
public readonly record struct UIRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public bool Overlaps(UIRect o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;

    public UIRect Intersect(UIRect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new UIRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})";
}

/// <summary>
/// Where a UI element sits inside its parent's rectangle. Units are canvas units with y up;
/// anchors are fractions of the parent (0,0 = bottom-left). The element's corners are the
/// anchor points plus offsets: its size is the anchors' span plus <see cref="sizeDelta"/>, and
/// its <see cref="pivot"/> sits at <see cref="anchoredPosition"/> from the anchors' reference
/// point. The object's Transform adds scale and a rotation about Z, both about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    // last layout, filled by the UI system each frame (canvas units, y up)
    internal Vector2 _min, _size;
    internal Matrix3x2 _toCanvas = Matrix3x2.Identity;
    internal float _scale = 1f;
    internal float _screenHeight;
    internal int _layoutStamp;

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set { var d = value - offsetMin; sizeDelta -= d; anchoredPosition += d * (Vector2.One - pivot); }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set { var d = value - offsetMax; sizeDelta += d; anchoredPosition += d * pivot; }
    }

    /// <summary>Size in canvas units, from the current layout of the parents.</summary>
    public Vector2 rectSize { get { Resolve(out _, out var size, out _, out _, out _); return size; } }

    /// <summary>The element's rectangle on the screen in pixels (y down), from the current screen size.</summary>
    public UIRect GetScreenRect()
    {
        var app = Runtime?.App;
        return GetScreenRect(app?.screenWidth ?? 1280, app?.screenHeight ?? 720);
    }

    public UIRect GetScreenRect(int screenWidth, int screenHeight)
    {
        Resolve(screenWidth, screenHeight, out var min, out var size, out var m, out var k);
        return ToScreen(min, size, m, k, screenHeight, out _);
    }

    private void Resolve(out Vector2 min, out Vector2 size, out Matrix3x2 m, out float k, out float h)
    {
        var app = Runtime?.App;
        int w = app?.screenWidth ?? 1280, hh = app?.screenHeight ?? 720;
        Resolve(w, hh, out min, out size, out m, out k);
        h = hh;
    }

    /// <summary>Lays this element out by walking up to its canvas (the frame's cached layout is not used).</summary>
    internal void Resolve(int screenWidth, int screenHeight, out Vector2 min, out Vector2 size, out Matrix3x2 m, out float k)
    {
        var parent = ParentRect(this);
        var canvas = GetComponent<Canvas>();
        if (parent == null || (canvas != null && canvas.isRootCanvas))
        {
            k = (canvas ?? (parent == null ? null : parent.GetComponentInParent<Canvas>()))?.ScaleFor(screenWidth, screenHeight)
                ?? Canvas.ScaleFor(screenWidth, screenHeight, new Vector2(1280, 720), 0.5f);
            min = Vector2.Zero;
            size = new Vector2(screenWidth / k, screenHeight / k);
            m = Matrix3x2.Identity;
            return;
        }
        parent.Resolve(screenWidth, screenHeight, out var pmin, out var psize, out var pm, out k);
        Place(pmin, psize, pm, out min, out size, out m);
    }

    /// <summary>The nearest RectTransform above this object, skipping plain objects.</summary>
    internal static RectTransform ParentRect(RectTransform r)
    {
        for (var t = r.transform.parent; t != null; t = t.parent)
        {
            var p = t.gameObject.GetComponent<RectTransform>();
            if (p != null) return p;
        }
        return null;
    }

    /// <summary>Places this element inside a parent rectangle given in the parent's own units.</summary>
    internal void Place(Vector2 parentMin, Vector2 parentSize, in Matrix3x2 parentToCanvas, out Vector2 min, out Vector2 size, out Matrix3x2 toCanvas)
    {
        var aMin = parentMin + anchorMin * parentSize;
        var aMax = parentMin + anchorMax * parentSize;
        size = aMax - aMin + sizeDelta;
        var p = aMin + (aMax - aMin) * pivot + anchoredPosition;
        min = p - size * pivot;

        var t = transform;
        var s = t.localScale;
        var q = t.localRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        if (s.X == 1f && s.Y == 1f && angle == 0f) { toCanvas = parentToCanvas; return; }
        var local = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(s.X, s.Y);
        if (angle != 0f) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(p);
        toCanvas = local * parentToCanvas;
    }

    /// <summary>
    /// The pixel rectangle a renderer draws for a laid-out element: its unrotated size, centred
    /// where the (possibly rotated) element's centre lands; rotation in degrees, counter-clockwise.
    /// </summary>
    internal static UIRect ToScreen(Vector2 min, Vector2 size, in Matrix3x2 m, float k, float screenHeight, out float rotationDegrees)
    {
        var c = Vector2.Transform(min + size * 0.5f, m);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        rotationDegrees = m.M12 == 0f ? 0f : MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        float w = MathF.Abs(size.X) * sx * k, h = MathF.Abs(size.Y) * sy * k;
        float cx = c.X * k, cy = screenHeight - c.Y * k;
        return new UIRect(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }

    /// <summary>The cached layout of this frame as a pixel rectangle.</summary>
    internal UIRect CachedScreenRect(out float rotationDegrees)
        => ToScreen(_min, _size, _toCanvas, _scale, _screenHeight, out rotationDegrees);

    /// <summary>True when a screen point (pixels, y down) falls inside this frame's layout, rotation included.</summary>
    internal bool CachedContains(Vector2 screenPoint)
    {
        var p = new Vector2(screenPoint.X / _scale, (_screenHeight - screenPoint.Y) / _scale);
        if (!_toCanvas.IsIdentity)
        {
            if (!Matrix3x2.Invert(_toCanvas, out var inv)) return false;
            p = Vector2.Transform(p, inv);
        }
        return p.X >= _min.X && p.X <= _min.X + _size.X && p.Y >= _min.Y && p.Y <= _min.Y + _size.Y;
    }

    /// <summary>A screen point (pixels, y down) in this element's own units, from this frame's layout.</summary>
    internal Vector2 CachedScreenToLocal(Vector2 screenPoint)
    {
        var p = new Vector2(screenPoint.X / _scale, (_screenHeight - screenPoint.Y) / _scale);
        if (!_toCanvas.IsIdentity && Matrix3x2.Invert(_toCanvas, out var inv)) p = Vector2.Transform(p, inv);
        return p;
    }
}
