using System.Numerics;
using Ironway.Engine.Render;

namespace Ironway.Engine.UI;

public enum UIDrawKind { Rect, Image, Text }
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One thing the renderer draws for the UI, in screen pixels (y down), in order.</summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public float x, y, width, height;
    public Color color;
    public Texture texture;
    public string text;
    public float fontSize;
    public TextAnchor alignment;
    /// <summary>0..1 of the image shown (horizontal from the left, or radial when <see cref="radialFill"/>).</summary>
    public float fill;
    public bool radialFill;
    /// <summary>The fill runs from the bottom up instead of from the left (pictures filled vertically).</summary>
    public bool verticalFill;
    public float cornerRadius;
    public float rotation;
    public Color outlineColor;
    public float outlineWidth;
    /// <summary>Text in the bold face.</summary>
    public bool bold;
    /// <summary>When set, only the part inside the clip rectangle (pixels, y down) is drawn (scroll views).</summary>
    public bool clip;
    public float clipX, clipY, clipWidth, clipHeight;

    public readonly UIRect rect => new(x, y, width, height);
    public readonly UIRect clipRect => new(clipX, clipY, clipWidth, clipHeight);
}

public sealed class UIDrawList
{
    public readonly List<UIDrawCommand> Commands = new(256);
    public void Clear() => Commands.Clear();
}

/// <summary>
/// Lays out the enabled canvases, builds the draw list and routes pointers to the top-most
/// element under them. Canvases draw in sorting order, elements in hierarchy order (later on
/// top); a press goes to the first object from the element hit up through its parents that
/// handles it.
/// </summary>
public sealed partial class UISystem
{
    private readonly Runtime _rt;
    internal UISystem(Runtime rt)
    {
        _rt = rt;
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = new PointerEventData { pointerId = i };
    }

    /// <summary>Pixels a finger must travel before a drag begins (handlers may waive it).</summary>
    public float dragThreshold = 6f;

    /// <summary>The player's UI size over the canvases' own scaling (1 = as designed; small screens want more, large ones less).</summary>
    public float uiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }
    private float _uiScale = 1f;
    public const float MinUiScale = 0.5f, MaxUiScale = 2f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _layers = new(64);   // room made up front: a layout in play grows no list
    private readonly List<HitTarget> _targets = new(128);
    private int _stamp;
    private int _walk;
    private int _canvasSequence;

    private struct HitTarget
    {
        public Graphic graphic;
        public RectTransform rect;
        public bool clipped;
        public UIRect clip;
    }

    internal void OnComponentEnabled(Component c)
    {
        if (c is Canvas canvas)
        {
            if (canvas._sequence < 0) canvas._sequence = _canvasSequence++;
            if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        }
    }

    internal void OnComponentDisabled(Component c)
    {
        if (c is Canvas canvas) _canvases.Remove(canvas);
    }

    internal void OnSceneUnloaded()
    {
        for (int i = 0; i < _pointers.Length; i++) { _down[i] = false; _pointers[i].Reset(i, Vector2.Zero); }
        _scripted.Clear();
        _owners.Clear();
        _targets.Clear();
        _layers.Clear();
        _canvases.RemoveAll(static c => c.destroyed);
    }

    // ------------------------------------------------------------------ layout

    /// <summary>Lays out every shown canvas for a screen of this size and orders the canvas layers.</summary>
    private void Layout(int screenWidth, int screenHeight)
    {
        if (++_stamp == 0) _stamp = 1;
        _layers.Clear();
        _walk = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            float k = c.PlayerScale(screenWidth, screenHeight, _uiScale);
            c.scaleFactor = k;
            c._effectiveOrder = c.sortingOrder;
            c._rootSequence = c._sequence;
            c._walkIndex = _walk++;
            _layers.Add(c);
            var min = Vector2.Zero;
            var size = new Vector2(screenWidth / k, screenHeight / k);
            var m = Matrix3x2.Identity;
            var r = c.gameObject.GetComponent<RectTransform>();
            if (r != null) Store(r, min, size, m, k, screenHeight);
            LayoutChildren(c.transform, min, size, m, k, screenHeight, c);
        }
        SortLayers();
    }

    private void Store(RectTransform r, Vector2 min, Vector2 size, in Matrix3x2 m, float k, float screenHeight)
    {
        r._min = min; r._size = size; r._toCanvas = m; r._scale = k; r._screenHeight = screenHeight; r._layoutStamp = _stamp;
    }

    private void LayoutChildren(Transform t, Vector2 min, Vector2 size, in Matrix3x2 m, float k, float screenHeight, Canvas owner)
    {
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.gameObject;
            if (!go.activeSelf || go._destroyed) continue;
            var cmin = min; var csize = size; var cm = m;
            var nested = go.GetComponent<Canvas>();
            if (nested != null && !nested.enabled) continue; // hidden with everything under it
            var slider = go.GetComponent<Slider>();
            if (slider != null && slider.enabled) slider.UpdateVisuals();
            var r = go.GetComponent<RectTransform>();
            if (r != null)
            {
                r.Place(min, size, m, out cmin, out csize, out cm);
                Store(r, cmin, csize, cm, k, screenHeight);
            }
            var layerOwner = owner;
            if (nested != null)
            {
                nested.scaleFactor = k;
                nested._effectiveOrder = nested.overrideSorting ? nested.sortingOrder : owner._effectiveOrder;
                nested._sequence = nested._sequence < 0 ? _canvasSequence++ : nested._sequence;
                nested._rootSequence = owner._rootSequence;
                nested._walkIndex = _walk++;
                _layers.Add(nested);
                layerOwner = nested;
            }
            LayoutChildren(child, cmin, csize, cm, k, screenHeight, layerOwner);
        }
    }

    private void SortLayers()
    {
        // insertion sort: stable, allocation-free, and the list is short
        for (int i = 1; i < _layers.Count; i++)
        {
            var x = _layers[i];
            int j = i - 1;
            while (j >= 0 && Above(_layers[j], x)) { _layers[j + 1] = _layers[j]; j--; }
            _layers[j + 1] = x;
        }
    }

    /// <summary>Sorting order first; ties go by the root canvas created first, then hierarchy order.</summary>
    private static bool Above(Canvas a, Canvas b)
    {
        if (a._effectiveOrder != b._effectiveOrder) return a._effectiveOrder > b._effectiveOrder;
        if (a._rootSequence != b._rootSequence) return a._rootSequence > b._rootSequence;
        return a._walkIndex > b._walkIndex;
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>Lays the UI out for this screen size and writes what to draw, back to front.</summary>
    public void BuildDrawList(int screenWidth, int screenHeight, UIDrawList into)
    {
        into.Clear();
        Collect(screenWidth, screenHeight, into);
    }

    private void Collect(int screenWidth, int screenHeight, UIDrawList into)
    {
        Layout(screenWidth, screenHeight);
        _targets.Clear();
        for (int i = 0; i < _layers.Count; i++) EmitNode(_layers[i].gameObject, false, default, into);
    }

    private void EmitNode(GameObject go, bool clipped, UIRect clip, UIDrawList into)
    {
        var r = go.GetComponent<RectTransform>();
        if (r != null && r._layoutStamp == _stamp)
        {
            var comps = go._components;
            ScrollRect scroll = null;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is ScrollRect sr) { if (sr.isActiveAndEnabled) scroll = sr; continue; }
                if (c is not Graphic g || !g.isActiveAndEnabled) continue;
                var rect = r.CachedScreenRect(out float rotation);
                if (clipped && !rect.Overlaps(clip)) continue;
                if (g.raycastTarget) _targets.Add(new HitTarget { graphic = g, rect = r, clipped = clipped, clip = clip });
                if (into == null) continue;
                var cmd = new UIDrawCommand
                {
                    x = rect.x, y = rect.y, width = rect.width, height = rect.height,
                    rotation = rotation, color = g.drawColor, fill = 1f,
                };
                var m = r._toCanvas;
                float ppu = r._scale * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
                if (!g.Describe(ref cmd, ppu)) continue;
                if (clipped)
                {
                    cmd.clip = true;
                    cmd.clipX = clip.x; cmd.clipY = clip.y; cmd.clipWidth = clip.width; cmd.clipHeight = clip.height;
                }
                into.Commands.Add(cmd);
            }
            if (scroll != null)
            {
                var view = scroll.viewRect;
                if (view != null)
                {
                    var vr = view._layoutStamp == _stamp ? view.CachedScreenRect(out _) : view.GetScreenRect();
                    clip = clipped ? clip.Intersect(vr) : vr;
                    clipped = true;
                }
            }
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child._destroyed) continue;
            if (child.GetComponent<Canvas>() != null) continue; // its own layer, or hidden
            EmitNode(child, clipped, clip, into);
        }
    }

    // ------------------------------------------------------------------ queries

    private int ScreenW => _rt.App.screenWidth;
    private int ScreenH => _rt.App.screenHeight;

    private void RefreshTargets() => Collect(ScreenW, ScreenH, null);

    /// <summary>The top-most raycast target under a screen point (pixels, y down), or null.</summary>
    public GameObject Raycast(Vector2 screenPoint)
    {
        RefreshTargets();
        return HitTest(screenPoint);
    }

    /// <summary>True when a shown UI element catches pointers at this screen point.</summary>
    public bool IsOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    private GameObject HitTest(Vector2 p)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.clipped && !t.clip.Contains(p)) continue;
            if (t.rect.CachedContains(p)) return t.graphic.gameObject;
        }
        return null;
    }

    /// <summary>Where an element is on the screen now (pixels, y down); empty for objects without a RectTransform.</summary>
    public UIRect ScreenRect(GameObject go)
    {
        var r = go?.GetComponent<RectTransform>();
        return r == null ? default : r.GetScreenRect(ScreenW, ScreenH);
    }

    /// <summary>True when the element is active and every canvas above it (there is at least one) is enabled.</summary>
    public bool IsShown(GameObject go)
    {
        if (go == null || !go.activeInHierarchy) return false;
        bool any = false;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c == null) continue;
            if (!c.enabled) return false;
            any = true;
        }
        return any;
    }
}
