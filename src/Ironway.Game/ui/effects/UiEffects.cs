using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Ui.Gameplay;

namespace Ironway.Game.Ui.Effects;

// Small reusable effects the scenes put on their elements: press feedback, pulses, pop-ins,
// fades, flip-books and turns. None holds game logic.

/// <summary>
/// Press feedback: a press makes the element a little larger and darker, the release springs it
/// back. The big driving controls ("Halt", "Reverse", "Horn") rest at 1.2.
/// </summary>
public class UIButtonClickAnimation : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float ReleaseSeconds = 0.25f;
    /// <summary>How much darker the element looks while held.</summary>
    public float pressedShade = 0.75f;

    private Image _image;
    private Color _colour;
    private bool _held;
    private TweenHandle _release;
    private Action<float> _settle;
    private Vector3 _releaseFrom, _releaseTo;

    public float PressSize => gameObject.name is HudNames.Halt or HudNames.Reverse or HudNames.Horn ? 1.2f : 1f;
    public bool IsHeld => _held;

    public override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image != null) _colour = _image.color;
        _release = new TweenHandle();
        _settle = Settle;
    }

    public void OnPointerDown(PointerEventData e)
    {
        Runtime.Tweens.KillAll(this);
        float s = PressSize + 0.2f;
        transform.localScale = new Vector3(s, s, 1);
        if (_image != null && !_held) { _colour = _image.color; _image.color = Shade(_colour, pressedShade); }
        _held = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_image != null && _held) _image.color = _colour;
        _held = false;
        _releaseFrom = transform.localScale;
        _releaseTo = new Vector3(PressSize, PressSize, 1);
        // the one handle is started again on every release (a press kills it first)
        _release = Tween.Value(this, 0, 1, ReleaseSeconds, _settle, _release).SetEase(Ease.EaseOutBack).SetIgnoreTimeScale();
    }

    private void Settle(float p) => transform.localScale = Vector3.Lerp(_releaseFrom, _releaseTo, p);

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}

/// <summary>While pressed the element shrinks to 0.9 at once; released, it is back to its size.</summary>
public class ButtonAnimation : Component, IPointerDownHandler, IPointerUpHandler
{
    public Vector3 Scalval = Vector3.One;
    public void OnPointerDown(PointerEventData e) => transform.localScale = new Vector3(0.9f, 0.9f, transform.localScale.Z);
    public void OnPointerUp(PointerEventData e) => transform.localScale = Scalval;
}

/// <summary>An endless gentle beat that draws the eye to a video button.</summary>
public class ButtonAnimationForAds : Component
{
    public float newChangeValue = 0.1f, timeForAnim = 0.2f;

    public override void Start()
    {
        var from = transform.localScale;
        var to = Vector3.One * (1 + newChangeValue);
        Tween.Value(this, 0, 1, timeForAnim, p => transform.localScale = Vector3.Lerp(from, to, p)).SetLoop(LoopType.PingPong).SetEase(Ease.Linear);
    }
}

/// <summary>A glow (colour) or breathing (scale) that runs while switched on.</summary>
public class BtnEffect : Component
{
    public bool mb_IsStartOnAwake;
    public bool useColour = true;
    public Color _color = new(0, 1, 1, 1);
    public float mf_size = 0.0025f;
    public float mf_SpeedOfAnimation = 1f;

    public override void Start() { if (mb_IsStartOnAwake) BtnEffectOn(); }

    public void BtnEffectOn()
    {
        BtnEffectOff();
        if (useColour)
        {
            var g = GetComponent<Graphic>();
            if (g == null) return;
            Tween.Colour(this, () => g.color, c => g.color = c, _color, mf_SpeedOfAnimation).SetLoop(LoopType.PingPong).SetEase(Ease.EaseInOutSine);
        }
        else
        {
            var from = transform.localScale;
            var to = new Vector3(mf_size, mf_size, from.Z);
            Tween.Value(this, 0, 1, mf_SpeedOfAnimation, p => transform.localScale = Vector3.Lerp(from, to, p)).SetLoop(LoopType.PingPong).SetEase(Ease.EaseInOutSine);
        }
    }

    public void BtnEffectOff() => Runtime.Tweens.KillAll(this);
}

/// <summary>When enabled, back to size 1, then a slow endless grow and shrink.</summary>
public class LoopScaleTweenAnim : Component
{
    public float _delay, _time = 0.5f, _xx = 1.1f, _yy = 1.1f;

    public override void OnEnable()
    {
        Runtime.Tweens.KillAll(this);
        transform.localScale = Vector3.One;
        var to = new Vector3(_xx, _yy, 1);
        Tween.Value(this, 0, 1, _time, p => transform.localScale = Vector3.Lerp(Vector3.One, to, p)).SetDelay(_delay).SetLoop(LoopType.PingPong).SetEase(Ease.Linear);
    }

    public override void OnDisable() => Runtime.Tweens.KillAll(this);
}

/// <summary>When enabled, the element grows from nothing to its size; optionally only the first time in a scene.</summary>
public class ScaleTweenAnim : Component
{
    public Vector3 DefaultScaleValue = Vector3.One;
    public float AnimTime = 0.5f, AnimDelay;
    public Ease tweenType = Ease.Spring;
    public bool IsAnimOncePerSceneActive;
    public int Animcount;

    public override void OnEnable()
    {
        transform.localScale = DefaultScaleValue;
        if (IsAnimOncePerSceneActive && Animcount > 0) return;
        Animcount++;
        var to = DefaultScaleValue;
        transform.localScale = Vector3.Zero;
        Tween.Value(this, 0, 1, AnimTime, p => transform.localScale = to * p).SetDelay(AnimDelay).SetEase(tweenType);
    }
}

public enum MoveMode { Up, Down, Left, Right }

/// <summary>When enabled, the element flies in from far off to where it first stood.</summary>
public class MoveTweenAnim : Component
{
    public Vector3 _InitialPosition;
    public MoveMode _moveMode = MoveMode.Up;
    public float defaultValue = 1000f, moveTime = 0.5f, moveDelay;
    public Ease tweenType = Ease.Spring;
    /// <summary>World coordinates instead of the element's own (see <see cref="MoveEffectHandler"/>).</summary>
    protected bool world;

    private RectTransform _rect;

    public override void Awake() => _rect = GetComponent<RectTransform>();

    private Vector3 Pos
    {
        get => world ? transform.position : _rect != null ? new Vector3(_rect.anchoredPosition, 0) : transform.localPosition;
        set
        {
            if (world) transform.position = value;
            else if (_rect != null) _rect.anchoredPosition = new Vector2(value.X, value.Y);
            else transform.localPosition = value;
        }
    }

    public static Vector3 Offset(MoveMode mode, float d) => mode switch
    {
        MoveMode.Up => new Vector3(0, d, 0),
        MoveMode.Down => new Vector3(0, -d, 0),
        MoveMode.Left => new Vector3(-d, 0, 0),
        _ => new Vector3(d, 0, 0),
    };

    public override void OnEnable()
    {
        if (_InitialPosition == Vector3.Zero) _InitialPosition = Pos;
        Runtime.Tweens.KillAll(this);
        var home = _InitialPosition;
        var from = home + Offset(_moveMode, defaultValue);
        Pos = from;
        Tween.Value(this, 0, 1, moveTime, p => Pos = Vector3.Lerp(from, home, p)).SetDelay(moveDelay).SetEase(tweenType);
    }
}

/// <summary>As <see cref="MoveTweenAnim"/>, in world coordinates with the plain ease.</summary>
public class MoveEffectHandler : MoveTweenAnim
{
    public MoveEffectHandler() { world = true; tweenType = Ease.Linear; }
}

/// <summary>When enabled, grows from nothing; can then rock gently to and fro.</summary>
public class ScaleEffectHandler : Component
{
    public float scaleTime = 0.5f, scaleDelay;
    public bool NeedLoopAnim;

    public override void OnEnable()
    {
        Runtime.Tweens.KillAll(this);
        transform.localScale = Vector3.Zero;
        Tween.Value(this, 0, 1, scaleTime, p => transform.localScale = Vector3.One * p).SetDelay(scaleDelay).SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                if (!NeedLoopAnim) return;
                Tween.Value(this, -10, 10, 1f, a => transform.localEulerAngles = transform.localEulerAngles with { Z = a }).SetLoop(LoopType.PingPong).SetEase(Ease.Linear);
            });
    }
}

public enum FadeMode { FadeIn, fadeOut }

/// <summary>When enabled, the picture fades from clear (or solid) to the set opacity.</summary>
public class FadeEffectHandler : Component
{
    public FadeMode _fademode = FadeMode.FadeIn;
    public float fadeAmount = 1f, fadeTime = 0.5f, fadeDelay;

    public override void OnEnable()
    {
        var g = GetComponent<Graphic>();
        if (g == null) return;
        Runtime.Tweens.KillAll(this);
        float from = _fademode == FadeMode.fadeOut ? 1 : 0;
        g.color = g.color with { a = from };
        Tween.Value(this, from, fadeAmount, fadeTime, a => g.color = g.color with { a = a }).SetDelay(fadeDelay).SetEase(Ease.Linear);
    }
}

/// <summary>A click on the element plays a quick pop, fade or lift, unless one is still running.</summary>
public class OnMouseDownEffect : Component, IPointerClickHandler
{
    public bool scale = true, fade, posY;

    public void OnPointerClick(PointerEventData e)
    {
        if (Runtime.Tweens.IsTweening(this)) return;
        if (scale)
        {
            var to = transform.localScale;
            var from = new Vector3(to.X * 0.8f, to.Y * 0.8f, 0.5f);
            transform.localScale = from;
            Tween.Value(this, 0, 1, 0.5f, p => transform.localScale = Vector3.Lerp(from, to, p));
        }
        var g = GetComponent<Graphic>();
        if (fade && g != null)
        {
            float to = g.color.a;
            Tween.Value(this, 0.5f, to, 0.5f, a => g.color = g.color with { a = a });
        }
        if (posY)
        {
            var to = transform.localPosition;
            var from = to - new Vector3(0, 0.1f, 0);
            Tween.Value(this, 0, 1, 0.5f, p => transform.localPosition = Vector3.Lerp(from, to, p));
        }
    }
}

/// <summary>Per frame: a soft swell between 1 and 1.2.</summary>
public class pingPongScale : Component
{
    public float factor = 1f, speed = 1f;

    public static float Weight(float factor, float time, float speed) => MathX.Clamp01((factor * MathF.Sin(time * speed) + 1) / 2);

    public override void Update()
    {
        float s = 1 + 0.2f * Weight(factor, (float)Time.time, speed);
        transform.localScale = new Vector3(s, s, s);
    }
}

/// <summary>Per frame: drifts between two offsets of its start (or swells), unless a trigger holds it.</summary>
public class pingPongMove : Component
{
    public bool scaleMode;
    public Vector3 startPos, endPos = new(0, 0.5f, 0);
    public float factor = 1f, speed = 1.5f;
    public bool isTriggerControled;
    private Vector3 _start;

    public override void Awake() => _start = transform.localPosition;

    public void AfterDelya() => isTriggerControled = false;

    public override void Update()
    {
        if (isTriggerControled) return;
        float w = pingPongScale.Weight(factor, (float)Time.time, speed);
        if (scaleMode) { float s = 1 + 0.2f * w; transform.localScale = new Vector3(s, s, s); }
        else transform.localPosition = Vector3.Lerp(_start + startPos, _start + endPos, w);
    }
}

/// <summary>A flip-book: each picture in turn for a moment, from the start or on request, looping if asked.</summary>
public class UIAnimation : Component
{
    public bool fromStart, loop, sprites = true;
    public Texture[] _loading = Array.Empty<Texture>();
    public Image _spriteTarget;
    public float delay = 0.1f;
    private int _index = -1;
    private float _t;
    private bool _running;

    public int Index => _index;

    public override void Start() { if (fromStart) AnimateTexture(); }

    public void AnimateTexture()
    {
        if (!sprites || _loading.Length == 0) return;
        _running = true; _index = 0; _t = 0;
        Apply();
    }

    public override void Update()
    {
        if (!_running) return;
        _t += Time.deltaTime;
        while (_t >= delay && _running)
        {
            _t -= delay;
            _index++;
            if (_index >= _loading.Length)
            {
                if (loop) _index = 0;
                else { _index = _loading.Length - 1; _running = false; }
            }
            Apply();
        }
    }

    private void Apply() { var target = _spriteTarget ?? GetComponent<Image>(); if (target != null) target.texture = _loading[_index]; }
}

/// <summary>Per frame: steps an index through its pictures every so often (the index is all it keeps).</summary>
public class TextureChangeAniamtion : Component
{
    public Texture[] _textures = Array.Empty<Texture>();
    public float mf_TargetTime = 1f;
    public int index;
    private float _t;

    public override void Update()
    {
        if (_textures.Length == 0) return;
        _t += Time.deltaTime;
        if (_t < mf_TargetTime) return;
        _t = 0;
        index = (index + 1) % _textures.Length;
    }
}

/// <summary>Per frame: alternates the picture's colour between two.</summary>
public class glowingA : Component
{
    public Color color1 = Color.White, color2 = new(1, 1, 1, 0.4f);
    public float f_Targettimer = 0.5f;
    private float _t;
    private bool _second;

    public override void Update()
    {
        var g = GetComponent<Graphic>();
        if (g == null) return;
        _t += Time.deltaTime;
        if (_t < f_Targettimer) return;
        _t = 0;
        _second = !_second;
        g.color = _second ? color2 : color1;
    }
}

/// <summary>Per frame: a coin that turns about the world's up axis.</summary>
public class dollerrotation : Component
{
    public const float DegreesPerSecond = -20f;
    public override void Update()
        => transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180 * Time.deltaTime) * transform.rotation;
}

/// <summary>Per frame: turns about its own up axis.</summary>
public class CenterBaseRotation : Component
{
    public float f_RotationSpeed = 10f;
    public override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = e with { Y = e.Y + f_RotationSpeed * Time.deltaTime };
    }
}

/// <summary>Per frame: a bar whose shown width follows a percentage.</summary>
public class GUIProgressBar : Component
{
    public float mf_Percentage;
    public RectTransform bar;
    public float fullWidth = 100f;
    private float _shown = float.NaN;

    public override void Update()
    {
        if (bar == null || mf_Percentage == _shown) return;
        _shown = mf_Percentage;
        float w = Math.Clamp(fullWidth * mf_Percentage / 100f, 0, fullWidth);
        bar.sizeDelta = bar.sizeDelta with { X = w };
    }
}

/// <summary>At start, stretches one axis of the object by the screen's width to height.</summary>
public class AutoScale : Component
{
    public enum Axis { x, y, z }
    public Axis axis = Axis.x;

    public override void Start()
    {
        var app = Runtime.App;
        float ratio = app.screenHeight == 0 ? 1 : (float)app.screenWidth / app.screenHeight;
        var s = transform.localScale;
        transform.localScale = axis switch { Axis.x => s with { X = ratio }, Axis.y => s with { Y = ratio }, _ => s with { Z = ratio } };
    }
}

/// <summary>Keeps its object alive across scene loads.</summary>
public class DontDestroy : Component
{
    public override void Awake() => Runtime.DontDestroyOnLoad(gameObject);
}

/// <summary>
/// Slides an element in from one unit off, on real time, and alpha-fades it in; as
/// <see cref="MoveUIBase"/> without the pop-in and move-to.
/// </summary>
public class UIAnimationForBetween : Component
{
    public bool xDir, yDir, left, up, scale, alphaFade;
    public float time, delay, _val;
    public int addValue;
    public float slideUnits = 1000f;
    private RectTransform _rect;
    private float _home;

    public override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (addValue == 0) addValue = 1;
        if (time == 0) time = 1;
        float unit = addValue * (_rect != null ? slideUnits : 1);
        if (xDir || yDir)
        {
            _home = xDir ? GetX() : GetY();
            float from = _home + (xDir ? (left ? -unit : unit) : (up ? unit : -unit));
            Set(from);
            float home = _home;
            Tween.Value(this, from, home, time, Set).SetDelay(delay).SetIgnoreTimeScale();
        }
        if (scale) transform.localScale += new Vector3(_val, _val, 0);
        var g = GetComponent<Graphic>();
        if (alphaFade && g != null)
        {
            float to = g.color.a;
            g.color = g.color with { a = 0 };
            Tween.Value(this, 0, to, 0.5f, a => g.color = g.color with { a = a }).SetIgnoreTimeScale();
        }
    }

    public void ReverseAnimate()
    {
        if (!xDir && !yDir) return;
        float unit = _rect != null ? slideUnits : 1;
        float to = xDir ? (left ? _home - unit : _home + unit) : (up ? _home + unit : _home - unit);
        Tween.Value(this, xDir ? GetX() : GetY(), to, time, Set).SetIgnoreTimeScale();
    }

    private float GetX() => _rect != null ? _rect.anchoredPosition.X : transform.position.X;
    private float GetY() => _rect != null ? _rect.anchoredPosition.Y : transform.position.Y;

    private void Set(float v)
    {
        if (_rect != null) _rect.anchoredPosition = xDir ? _rect.anchoredPosition with { X = v } : _rect.anchoredPosition with { Y = v };
        else transform.position = xDir ? transform.position with { X = v } : transform.position with { Y = v };
    }
}
