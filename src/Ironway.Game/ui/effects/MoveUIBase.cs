/*
 * Moves, scales and fades one popup element with tweens owned by the component. Awake stores the
 * home values and shifts a sliding element away from home, so it has to run before CallStart, Call
 * or Reverse, which work from those values and the element's current state. CallStart cancels the
 * component's running tweens, then starts the effects switched on, leaving the slide to Call.
 * Timed gives the tweens their delay, ease and clock, while X, Y and LocalPos choose between the
 * anchored position and the transform.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;

namespace Ironway.Game.Ui.Effects;

/// <summary>
/// Slide, pop-in, shrink-in and fade of a popup's element. The element waits off its home
/// position until its popup opens (<see cref="CallStart"/>) and leaves past it when the popup
/// closes (<see cref="Reverse"/>). On a UI element the coordinates are its anchored position in
/// canvas units, one slide unit being <see cref="slideUnits"/> of them; elsewhere world units.
/// </summary>
public class MoveUIBase : Component
{
    public bool xDir, yDir, left, up;
    public bool scale, popup, directPlay;
    /// <summary>
    /// After Awake, _val holds the home coordinate of a sliding element; otherwise it is the scale
    /// the pop-in starts from. Zero in time, alphaVal or _val counts as unset and is replaced in
    /// Awake.
    /// </summary>
    public float time, delay, revdelay, alphaVal, _val;
    public Ease effectType = Ease.Linear;
    public LoopType loopType = LoopType.None;
    public int addValue;
    public Vector3 _pos;
    public bool alphaFade, moveToPos, IsText;
    public Color _textColor = Color.White;
    public bool withReverse;
    public float distance;
    /// <summary>Canvas units of one slide unit on a UI element.</summary>
    public float slideUnits = 1000f;
    /// <summary>Runs on real time, so a popup opened just before the game freezes still arrives.</summary>
    public bool ignoreTimeScale = true;

    private RectTransform _rect;
    private Vector3 _homeScale = Vector3.One;
    private Graphic _graphic;

    public override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _graphic = IsText ? GetComponent<Text>() : GetComponent<Image>();
        _homeScale = transform.localScale;
        if (_val == 0) _val = transform.localScale.X - 0.5f;
        if (addValue == 0) addValue = 1;
        if (alphaVal == 0) alphaVal = 1;
        if (time == 0) time = 1;
        float unit = addValue * Unit;
        // Home is stored before the element is moved: with left set, home 200 and a unit of 1000,
        // it waits at -800.
        if (xDir)
        {
            _val = X;
            X = _val + (left ? -unit : unit);
        }
        if (yDir)
        {
            _val = Y;
            Y = _val + (up ? unit : -unit);
        }
        // Comes after the shift above, because Call takes the current coordinate as the start of
        // its slide.
        if (directPlay) CallStart();
        if (alphaFade && IsText && _graphic != null) _graphic.color = _textColor with { a = 0 };
        else if (!IsText && _graphic != null) _textColor = _graphic.color;
    }

    private float Unit => _rect != null ? slideUnits : 1f;

    private float X
    {
        get => _rect != null ? _rect.anchoredPosition.X : transform.position.X;
        set { if (_rect != null) _rect.anchoredPosition = _rect.anchoredPosition with { X = value }; else transform.position = transform.position with { X = value }; }
    }

    private float Y
    {
        get => _rect != null ? _rect.anchoredPosition.Y : transform.position.Y;
        set { if (_rect != null) _rect.anchoredPosition = _rect.anchoredPosition with { Y = value }; else transform.position = transform.position with { Y = value }; }
    }

    /// <summary>
    /// Fades pass looped as false, so loopType applies only to slides, scaling and moves.
    /// </summary>
    private TweenHandle Timed(TweenHandle h, float after, bool looped = true)
    {
        h.SetDelay(after).SetEase(effectType).SetIgnoreTimeScale(ignoreTimeScale);
        if (looped) h.SetLoop(loopType);
        return h;
    }

    /// <summary>The entry animation.</summary>
    public void CallStart()
    {
        Runtime.Tweens.KillAll(this);
        if (popup)
        {
            var home = _homeScale;
            // Set at once rather than by the tween, so the element already has its small size
            // while the delay runs.
            transform.localScale = new Vector3(_val, _val, home.Z);
            var from = transform.localScale;
            Timed(Tween.Value(this, 0, 1, time, p => transform.localScale = Vector3.Lerp(from, home, p)), delay);
        }
        if (scale)
        {
            var from = transform.localScale;
            // The target is relative to the scale at the call: 1 shrinks to 0.5 across and up, and
            // Z stays.
            var to = from + new Vector3(-0.5f, -0.5f, 0);
            Timed(Tween.Value(this, 0, 1, time, p => transform.localScale = Vector3.Lerp(from, to, p)), delay);
        }
        if (alphaFade)
        {
            // The fade is 0.1 s shorter than the other effects but lasts at least 0.01 s: a time
            // of 1 gives 0.9, and 0.05 gives 0.01.
            float a = Alpha;
            Timed(Tween.Value(this, a, alphaVal, MathF.Max(0.01f, time - 0.1f), Fade), delay, looped: false)
                .OnComplete(IsText ? OnTextFadeComplete : OnSpriteFadeComplete);
        }
        if (moveToPos)
        {
            var from = LocalPos;
            var to = _pos;
            Timed(Tween.Value(this, 0, 1, time, p => LocalPos = Vector3.Lerp(from, to, p)), delay);
        }
        // A fading element gets no slide from here; that takes a separate Call or CallWithReverse.
        if (!alphaFade) Call();
    }

    /// <summary>Slides back home.</summary>
    public void Call()
    {
        if (xDir) { float from = X, to = _val; Timed(Tween.Value(this, from, to, time, v => X = v), delay); }
        if (yDir) { float from = Y, to = _val; Timed(Tween.Value(this, from, to, time, v => Y = v), delay); }
    }

    /// <summary>Slides home, then leaves again a second after it arrived.</summary>
    public void CallWithReverse()
    {
        Call();
        // The wait counts from this call and leaves delay out: with time 1 and delay 0.5 the slide
        // ends at 1.5 s and Reverse starts at 2 s.
        Invoke(nameof(Reverse), time + 1f, Reverse);
    }

    /// <summary>The exit animation: one unit past home the other way, or a fade out.</summary>
    public void Reverse()
    {
        float unit = Unit;
        // The exit is on the side the element came in from: with left set, home 200 leads to -800.
        // addValue plays no part here, so the distance is one unit even if the entry was longer.
        if (xDir) { float from = X, to = left ? _val - unit : _val + unit; Timed(Tween.Value(this, from, to, time, v => X = v), revdelay); }
        if (yDir) { float from = Y, to = up ? _val + unit : _val - unit; Timed(Tween.Value(this, from, to, time, v => Y = v), revdelay); }
        if (alphaFade)
        {
            float a = Alpha, to = IsText ? 0 : _textColor.a;
            Timed(Tween.Value(this, a, to, time, Fade), revdelay, looped: false)
                .OnComplete(IsText ? OnTextFadeReverseComplete : OnSpriteFadeReverseComplete);
        }
    }

    /// <summary>
    /// Without a RectTransform this is relative to the parent, whereas X and Y use world
    /// coordinates, so _pos has to be given in local terms.
    /// </summary>
    private Vector3 LocalPos
    {
        get => _rect != null ? new Vector3(_rect.anchoredPosition, 0) : transform.localPosition;
        set { if (_rect != null) _rect.anchoredPosition = new Vector2(value.X, value.Y); else transform.localPosition = value; }
    }

    /// <summary>
    /// Without a graphic the alpha reads as 1 and SetAlpha does nothing, so a fade runs without
    /// effect.
    /// </summary>
    private float Alpha => _graphic?.color.a ?? 1f;
    private void Fade(float a) { if (IsText) TextFade(a); else SpriteFade(a); }
    private void SetAlpha(float a) { if (_graphic != null) _graphic.color = _graphic.color with { a = a }; }

    public void TextFade(float a) => SetAlpha(a);
    public void SpriteFade(float a) => SetAlpha(a);
    public void OnTextFadeComplete() => SetAlpha(alphaVal);
    public void OnSpriteFadeComplete() => SetAlpha(alphaVal);
    public void OnTextFadeReverseComplete() => SetAlpha(0);
    public void OnSpriteFadeReverseComplete() => SetAlpha(0);
}
