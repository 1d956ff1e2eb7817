using System.Numerics;

namespace Ironway.Engine.UI;

/// <summary>
/// A screen overlay that draws its child elements and routes pointers to them while it is
/// enabled and its object active: showing a popup is enabling its canvas. Layout happens in a
/// reference resolution scaled to the real screen, matching width and height by
/// <see cref="matchWidthOrHeight"/> (0 = width, 1 = height, 0.5 = both half-and-half).
/// Canvases draw in <see cref="sortingOrder"/> (higher on top). A canvas inside another one
/// is laid out like any element but draws as its own layer: with <see cref="overrideSorting"/>
/// at its own order, otherwise just above its parent canvas. It shows only while every canvas
/// above it is enabled too.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;
    /// <summary>For a nested canvas: sort by its own <see cref="sortingOrder"/> instead of its parent's.</summary>
    public bool overrideSorting;
    /// <summary>
    /// A layout made to fill the reference resolution (a menu page): the player's UI size may make
    /// it smaller, never larger than fits the screen, so nothing of it is ever pushed off screen.
    /// </summary>
    public bool fitReference;
    /// <summary>The room <see cref="fitReference"/> keeps (zero: the reference resolution).</summary>
    public Vector2 fitSize;
    /// <summary>
    /// Never lay out in less than the reference resolution: on a screen wider or taller than the
    /// reference's shape the canvas gains room instead of crowding (anchored corners keep apart).
    /// </summary>
    public bool keepReferenceWhole;

    internal int _sequence = -1;
    internal int _effectiveOrder;
    internal int _walkIndex;
    internal int _rootSequence;

    /// <summary>Pixels per canvas unit at the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>True when no object above this one has a canvas.</summary>
    public bool isRootCanvas => ParentCanvas() == null;

    /// <summary>The nearest canvas above this object (enabled or not), or null.</summary>
    public Canvas ParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Pixels per canvas unit on a screen of this size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var root = this;
        for (var p = ParentCanvas(); p != null; p = p.ParentCanvas()) root = p;
        return root.PlayerScale(screenWidth, screenHeight, Runtime?.UI.uiScale ?? 1f);
    }

    /// <summary>Pixels per canvas unit of this root canvas with the player's UI size applied.</summary>
    internal float PlayerScale(int screenWidth, int screenHeight, float uiScale)
    {
        float k = ScaleFor(screenWidth, screenHeight, referenceResolution, matchWidthOrHeight);
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return k * uiScale;
        float fit = MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        if (keepReferenceWhole) k = MathF.Min(k, fit);
        float scaled = k * uiScale;
        if (!fitReference || uiScale <= 1f) return scaled;
        var room = fitSize.X > 0 && fitSize.Y > 0 ? fitSize : referenceResolution;
        float roomFit = MathF.Min(screenWidth / room.X, screenHeight / room.Y);
        return MathF.Max(k, MathF.Min(scaled, roomFit));
    }

    /// <summary>The canvas scaler's rule: a weighted geometric mean of the width and height ratios.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / reference.X), lh = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }
}
