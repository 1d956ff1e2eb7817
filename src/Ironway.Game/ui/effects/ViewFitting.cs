using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;

namespace Ironway.Game.Ui.Effects;

/// <summary>
/// Per frame: scrolls the picture on its object's mesh by a speed, in picture widths and heights per
/// second, on the axes switched on (a picture meant to scroll is made to repeat,
/// <see cref="Texture.repeat"/>). The material is made the object's own first, so a material the
/// object shares with others stays still for them.
/// </summary>
public class UVMapping : Component
{
    public bool mb_XAxis = true, mb_YAxis;
    public float mf_XSpeed, mf_YSpeed;
    private Material _material;

    public Material ScrolledMaterial => _material;

    public override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r?.material == null) return;
        r.material = r.material.Clone();
        _material = r.material;
    }

    public override void Update()
    {
        if (_material == null) return;
        var o = _material.mainTextureOffset;
        float dt = Time.deltaTime;
        // the picture repeats, so the offset stays within one turn and keeps its precision
        if (mb_XAxis) o.X = Wrap(o.X + mf_XSpeed * dt);
        if (mb_YAxis) o.Y = Wrap(o.Y + mf_YSpeed * dt);
        _material.mainTextureOffset = o;
    }

    private static float Wrap(float v) => v - MathF.Floor(v);
}

/// <summary>The view a screen-fitting element fills or sits in: its root canvas, in canvas units.</summary>
internal static class CanvasView
{
    public static Vector2 SizeOf(Component c)
    {
        var canvas = c.GetComponentInParent<Canvas>();
        int w = c.Runtime.App.screenWidth, h = c.Runtime.App.screenHeight;
        float k = canvas == null ? 1f : canvas.ScaleFor(w, h);
        return k <= 0 ? new Vector2(w, h) : new Vector2(w / k, h / k);
    }
}

public enum StretchDirection { Horizontal, Vertical, Both }

/// <summary>
/// One frame after it starts (when the screen and its canvas have their size), scales a picture so
/// that it covers the screen's view × <see cref="ratio"/> plus <see cref="offset"/>, across, up or both.
/// </summary>
public class SpriteScaleController : Component
{
    public Vector2 ratio = Vector2.One;
    public Vector2 offset;
    public StretchDirection stretchDirection = StretchDirection.Both;
    private int _frames = -1;

    public override void Start() => _frames = 0;

    public override void Update()
    {
        if (_frames < 0) return;
        if (_frames++ < 1) return;
        _frames = -1;
        Fit();
    }

    public void Fit()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var size = rect.rectSize;
        var target = CanvasView.SizeOf(this) * ratio + offset;
        var s = transform.localScale;
        if (stretchDirection != StretchDirection.Vertical && size.X > 0) s.X = target.X / size.X;
        if (stretchDirection != StretchDirection.Horizontal && size.Y > 0) s.Y = target.Y / size.Y;
        transform.localScale = s;
    }
}

/// <summary>
/// At start, puts its element in a corner of the screen's view: left or right, top or bottom, its
/// edges half of <see cref="gap"/> in from the view's.
/// </summary>
public class PositionController : Component
{
    public enum Side { Left, Right }
    public enum Edge { Top, Bottom }
    public Side side = Side.Left;
    public Edge edge = Edge.Top;
    public float gap;

    public override void Start() => Place();

    public void Place()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var size = rect.rectSize;
        var scale = transform.localScale;
        var half = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) / 2;
        var corner = new Vector2(side == Side.Left ? 0 : 1, edge == Edge.Bottom ? 0 : 1);
        rect.anchorMin = rect.anchorMax = corner;
        rect.pivot = new Vector2(0.5f, 0.5f);
        float inX = gap / 2 + half.X, inY = gap / 2 + half.Y;
        rect.anchoredPosition = new Vector2(side == Side.Left ? inX : -inX, edge == Edge.Bottom ? inY : -inY);
    }
}
