namespace Ironway.Engine.UI;

/// <summary>
/// Calls <see cref="onClick"/> when a press that started on it is released over it. While held
/// its graphic is tinted with <see cref="pressedTint"/>; while not interactable with
/// <see cref="disabledTint"/>, and it takes presses without reacting to them.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action onClick;
    public Color pressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public Graphic targetGraphic;

    private bool _interactable = true;
    private int _presses;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>True while at least one finger holds it down.</summary>
    public bool isPressed => _presses > 0;

    public override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    public override void OnDisable() { _presses = 0; ApplyTint(); }

    public void OnPointerDown(PointerEventData e) { _presses++; ApplyTint(); }
    public void OnPointerUp(PointerEventData e) { if (_presses > 0) _presses--; ApplyTint(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (_interactable) onClick?.Invoke();
    }

    private void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic._tint = !_interactable ? disabledTint : _presses > 0 ? pressedTint : Color.White;
    }
}
