using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Services;

/// <summary>
/// Short messages for the player at the bottom of the screen, over every scene (a page or HUD
/// whose bottom is full, the train page and the driving HUD, lays a <see cref="ServiceNames.ToastSpot"/>
/// and the toast goes there while it is shown). A second
/// message replaces the first at once and its entry animation starts again. Registered as the
/// run's <see cref="IToast"/>.
/// </summary>
public class ToastHandler : Component, IToast
{
    public static ToastHandler Instance => GameContext.Current.Services.Get<ToastHandler>();

    /// <summary>The message text element.</summary>
    public Text ToastTxt;
    /// <summary>The object shown for a message (its own animation plays when it is enabled).</summary>
    public GameObject toastObject;

    /// <summary>Average width of a character of the toast's type, as a share of its size (to fit a message to a narrow spot).</summary>
    public const float CharWidth = 0.56f;
    // the toast's own place, size and type, as its table lays them
    private Vector2 _anchor, _position, _size, _textSize;
    private float _font;
    private bool _kept;
    // the message as it was given (the label may show it on two lines)
    private string _message;

    public override void Awake()
    {
        var services = GameContext.Of(Runtime).Services;
        services.Set(this);
        // a toast the run was handed before (a test's recorder) keeps the messages
        if (services.Get<IToast>() == null) services.Set<IToast>(this);
        Runtime.DontDestroyOnLoad(gameObject);
        (toastObject ?? gameObject).SetActive(false);
    }

    public override void Start() => (toastObject ?? gameObject).GetComponent<ToastAnimation>()?.Prepare();

    public override void OnDestroy()
    {
        var services = GameContext.Of(Runtime).Services;
        if (services.Get<ToastHandler>() == this) services.Remove<ToastHandler>();
        if (services.Get<IToast>() == this) services.Remove<IToast>();
    }

    public void ShowToast(string msg)
    {
        msg ??= "";
        _message = msg.Trim();
        if (ToastTxt != null) ToastTxt.text = _message;
        Place();
        var go = toastObject ?? gameObject;
        // hidden and shown again at once: the entry animation restarts even over a message still showing
        go.SetActive(false);
        _waiting = TutorialStepShown();
        if (!_waiting) go.SetActive(true);
        RunNotices.Report("toast", msg);
    }

    // a message kept back while a tutorial step shows: it comes whole once the step's box closes
    private bool _waiting;

    /// <summary>True while a message waits for the tutorial's step to close.</summary>
    public bool Waiting => _waiting;

    public override void Update()
    {
        var go = toastObject ?? gameObject;
        if (go == gameObject) return;
        bool step = TutorialStepShown();
        if (_waiting && !step)
        {
            _waiting = false;
            Place();
            go.SetActive(true);
        }
        else if (!_waiting && step && go.activeSelf)
        {
            // a step came up over a message: the message waits and then shows again from its start
            go.SetActive(false);
            _waiting = true;
        }
    }

    // the tutorial's box sits in the middle and its pointer beside a control, where a toast would cover them
    private bool TutorialStepShown()
    {
        var step = GameContext.Of(Runtime).Services.Get<Tutorial.InstructionHandler>();
        return step != null && !step.destroyed && step.StepShown;
    }

    /// <summary>
    /// Puts the toast in its usual place, or on the spot of the page that shows one, at the window's
    /// size now; a message too long for a narrow spot gets a smaller type.
    /// </summary>
    public void Place()
    {
        var box = toastObject?.GetComponent<RectTransform>();
        var text = ToastTxt?.GetComponent<RectTransform>();
        if (box == null || text == null) return;
        if (!_kept)
        {
            _kept = true;
            _anchor = box.anchorMin; _position = box.anchoredPosition; _size = box.sizeDelta;
            _textSize = text.sizeDelta; _font = ToastTxt.fontSize;
        }
        var spot = Runtime.FindIncludingInactive(ServiceNames.ToastSpot);
        var canvas = GetComponent<Canvas>();
        var pageCanvas = spot?.GetComponentInParent<Canvas>();
        Vector2 anchor = _anchor, position = _position, size = _size;
        float scale = 1;
        if (spot != null && canvas != null && pageCanvas != null && Runtime.UI.IsShown(spot))
        {
            // on the spot, in the page's own units (a page may grow less with the UI size than the toast's
            // canvas does): its screen rectangle's centre in this canvas's units (screen y runs down, the canvas's up)
            int w = Runtime.App.screenWidth, h = Runtime.App.screenHeight;
            var r = Runtime.UI.ScreenRect(spot);
            float k = canvas.ScaleFor(w, h), kPage = pageCanvas.ScaleFor(w, h);
            anchor = Vector2.Zero;
            position = new Vector2(r.center.X / k, (h - r.center.Y) / k);
            size = new Vector2(r.width / kPage, r.height / kPage);
            scale = kPage / k;
        }
        box.anchorMin = box.anchorMax = anchor;
        box.sizeDelta = size;
        box.anchoredPosition = position;
        box.transform.localScale = new Vector3(scale, scale, 1);
        toastObject.GetComponent<ToastAnimation>()?.RestAt(position);
        // the label keeps the room beside the coin it has in the usual place
        float room = size.X - (_size.X - _textSize.X);
        float tall = MathF.Min(_textSize.Y, size.Y - 4);
        text.sizeDelta = new Vector2(room, tall);
        var msg = _message ?? ToastTxt.text ?? "";
        int chars = msg.Length;
        float oneLine = chars == 0 ? _font : MathF.Min(_font, room / (chars * CharWidth));
        ToastTxt.text = msg;
        if (oneLine >= LeastOneLineType) { ToastTxt.fontSize = oneLine; return; }
        // too small on one line (a long message on a narrow spot): two lines, broken at the space that
        // leaves the longer line shortest, in a type as big as both lines and the label's height allow
        int cut = BalancedBreak(msg);
        if (cut < 0) { ToastTxt.fontSize = oneLine; return; }
        int longer = Math.Max(cut, msg.Length - cut - 1);
        float twoLines = MathF.Min(MathF.Min(_font, room / (longer * CharWidth)), tall / (1 + LineSpacing));
        if (twoLines <= oneLine) { ToastTxt.fontSize = oneLine; return; }
        ToastTxt.text = string.Concat(msg.AsSpan(0, cut).TrimEnd(' '), "\n", msg.AsSpan(cut + 1).TrimStart(' '));
        ToastTxt.fontSize = twoLines;
    }

    /// <summary>Below this type a message on one line is hard to read: it takes two lines if they give a bigger type.</summary>
    public const float LeastOneLineType = 20f;
    /// <summary>The distance between two lines' tops, as a share of the type's size.</summary>
    public const float LineSpacing = Text.LineSpacing;

    /// <summary>The space at which to break <paramref name="msg"/> into two lines whose longer one is shortest; -1 when there is none.</summary>
    public static int BalancedBreak(string msg)
    {
        int best = -1, bestLonger = int.MaxValue;
        for (int i = 0; i < msg.Length; i++)
        {
            if (msg[i] != ' ') continue;
            int first = msg.AsSpan(0, i).TrimEnd(' ').Length, second = msg.AsSpan(i + 1).TrimStart(' ').Length;
            if (first == 0 || second == 0) continue;
            int longer = Math.Max(first, second);
            if (longer < bestLonger) { bestLonger = longer; best = i; }
        }
        return best;
    }
}

/// <summary>
/// The toast's own animation: rises and fades in, holds, fades out, then hides its object.
/// Runs on the real clock, so a toast over a paused game still comes and goes.
/// </summary>
public class ToastAnimation : Component
{
    public const float InSeconds = 0.25f, HoldSeconds = 2.6f, OutSeconds = 0.45f;
    public float rise = 28;
    public RectTransform rect;
    public Graphic[] graphics = Array.Empty<Graphic>();

    private float[] _alpha;
    private System.Numerics.Vector2 _rest;
    private float _t;
    private bool _ready;

    public override void Awake() => Prepare();

    /// <summary>Takes the resting place and the graphics' own alphas, once (the toast's handler asks it at the scene's load, so the first message allocates nothing).</summary>
    public void Prepare()
    {
        if (_ready) return;
        rect ??= GetComponent<RectTransform>();
        _alpha = new float[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) _alpha[i] = graphics[i].color.a;
        if (rect != null) _rest = rect.anchoredPosition;
        _ready = true;
    }

    public override void OnEnable()
    {
        Prepare();
        _t = 0;
        Apply();
    }

    /// <summary>The place the toast rises to (its place changed: another page, another window size).</summary>
    public void RestAt(System.Numerics.Vector2 position)
    {
        if (!_ready) Awake();
        _rest = position;
    }

    /// <summary>Seconds since the entry animation (re)started.</summary>
    public float Elapsed => _t;

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (_t >= InSeconds + HoldSeconds + OutSeconds) { gameObject.SetActive(false); return; }
        Apply();
    }

    private void Apply()
    {
        float a = _t < InSeconds ? _t / InSeconds : _t < InSeconds + HoldSeconds ? 1 : 1 - (_t - InSeconds - HoldSeconds) / OutSeconds;
        a = Math.Clamp(a, 0, 1);
        float ease = 1 - (1 - a) * (1 - a);
        if (rect != null) rect.anchoredPosition = _rest + new System.Numerics.Vector2(0, (ease - 1) * rise * (_t < InSeconds ? 1 : 0));
        for (int i = 0; i < graphics.Length; i++)
        {
            var c = graphics[i].color;
            graphics[i].color = new Color(c.r, c.g, c.b, _alpha[i] * a);
        }
    }
}
