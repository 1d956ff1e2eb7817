using System.Numerics;

namespace Ironway.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> that the player sets by
/// pressing or dragging along it. Its <see cref="fillRect"/> stretches from the start to the value
/// and its <see cref="handleRect"/> sits at the value. The pointer is measured along the rectangle
/// of the handle's parent (the fill's parent when there is no handle, else the slider itself).
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    public float minValue = 0f;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform fillRect;
    public RectTransform handleRect;
    public bool interactable = true;
    /// <summary>Raised with the new value whenever it changes, by the player or by code.</summary>
    public event Action<float> onValueChanged;

    private float _value;
    private bool _attached;

    public float value
    {
        get => _attached ? Clamp(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int axis => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void Awake()
    {
        // fields may be set in any order in an initializer: clamp once the range is known
        _attached = true;
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        if (!_attached && gameObject == null) { _value = v; return; }
        _attached = true;
        v = Clamp(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged?.Invoke(v);
    }

    /// <summary>Puts the fill and handle anchors where the value is.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (fillRect != null)
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            if (reversed) Set(ref lo, a, 1f - n); else Set(ref hi, a, n);
            fillRect.anchorMin = lo; fillRect.anchorMax = hi;
        }
        if (handleRect != null)
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            float at = reversed ? 1f - n : n;
            Set(ref lo, a, at); Set(ref hi, a, at);
            handleRect.anchorMin = lo; handleRect.anchorMax = hi;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The rectangle the pointer is measured along.</summary>
    public RectTransform trackRect
    {
        get
        {
            var r = handleRect ?? fillRect;
            var p = r != null ? RectTransform.ParentRect(r) : null;
            return p ?? GetComponent<RectTransform>();
        }
    }

    /// <summary>The value a pointer at this screen point (pixels, y down) selects, from the current layout.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var track = trackRect;
        if (track == null) return value;
        float n;
        if (track._layoutStamp != 0)
        {
            var p = track.CachedScreenToLocal(screenPoint);
            n = axis == 0 ? (p.X - track._min.X) / track._size.X : (p.Y - track._min.Y) / track._size.Y;
        }
        else
        {
            var r = track.GetScreenRect();
            n = axis == 0 ? (screenPoint.X - r.x) / r.width : (r.yMax - screenPoint.Y) / r.height;
        }
        if (!float.IsFinite(n)) n = 0f;
        n = Math.Clamp(n, 0f, 1f);
        if (reversed) n = 1f - n;
        return Clamp(minValue + (maxValue - minValue) * n);
    }

    public void OnPointerDown(PointerEventData e) { if (interactable) value = ValueAt(e.position); }
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    public void OnDrag(PointerEventData e) { if (interactable) value = ValueAt(e.position); }
}
