using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Tutorial;

/// <summary>
/// The tutorial's display, on the pointing hand of the HUD: the text box with its OK button, the
/// hand or arrow at the control a step explains, and the transparent blocker that keeps touches
/// off the world while a step shows. Redrawn on every step change.
/// </summary>
public class InstructionHandler : Component
{
    public static InstructionHandler Instance { get => GameContext.Current.Services.Get<InstructionHandler>(); set => GameContext.Current.Services.Set(value); }

    // where the hand's tip goes for each step, from the anchor of that step
    public Vector3 AcclerationPos, BreakPos, CameraPos, HornPos, NoInstructionPos, SpeedIndicatorPos, KMPos, TimePos, SpeedLimitPos, ChangeDirectionPos;

    /// <summary>The anchor of the hand per step (indexed by step), in fractions of the screen from the bottom left.</summary>
    public Vector2[] stepAnchors = DefaultAnchors();
    /// <summary>How far the pointer is turned per step (degrees, counter-clockwise; 0 points up).</summary>
    public float[] stepTurns = new float[StepCount];
    /// <summary>Where the text box's centre stands per step, in canvas units above the screen's middle (away from the step's pointer).</summary>
    public float[] stepBoxHeights = new float[StepCount];

    public Text _insText;
    public Image _insTexture;
    public Image _insOkButton;
    public Image _insHandTexture;
    /// <summary>The key that works the control a step points at, beside the OK button (the texts speak of tapping).</summary>
    public Text keyHint;
    /// <summary>The dark pill the key hint sits on (moved and shown with it).</summary>
    public GameObject keyHintBox;
    /// <summary>
    /// Awake does not look this one up: it has to be assigned by whoever builds the HUD, and while
    /// it is null the blocker is skipped.
    /// </summary>
    public Image _transpTexture;
    public RectTransform _rectTransform;
    /// <summary>Hand pictures: 0 pointing, 1 swiping.</summary>
    public Texture[] _handTexture = new Texture[2];
    /// <summary>
    /// The pictures PointerFor chooses from. Where the chosen one is null, the redraw of a tapping
    /// step keeps the picture from _handTexture.
    /// </summary>
    public Texture hand, handDown, arrow;
    /// <summary>The hand's move target in the change-direction step.</summary>
    public Vector3 movePos;
    /// <summary>The y the hand bobs to in the accelerator step.</summary>
    public float accelBobY = 100f;

    public string AccelrationText, BreakText, CameraText_freeHandView, CameraText_DriverView, HornText, NoIns,
        SpeedLimiterText, SpeedLimiterTriggerText, SpeedText, XPText, TimerText, DirectionLeftText, DirectionRightText, SignalBreakText;

    private HandTapAnimator _animator;

    public const string InstructionTextName = "InstructionText", InsBGName = "InsBG", InsOkButtonName = "InsOkButton";
    /// <summary>
    /// Length of the per-step arrays. The steps given an anchor in DefaultAnchors must have values
    /// below it, or building the array throws.
    /// </summary>
    private const int StepCount = 16;

    public InstructionHandler()
    {
        AccelrationText = "Drag this slider up to accelerate the train.";
        BreakText = "Touch and hold this button to stop the train.";
        CameraText_freeHandView = "Tap this icon to change the Camera View.\n Touch and drag to change the angle.";
        CameraText_DriverView = "Tap again to change the camera view.";
        HornText = "Use this to blow the Horn at\nthe crossing and  earn 250 Coins.";
        NoIns = "";
        SpeedLimiterText = "Watch out for the speed limit and drive \n responsibly.";
        SpeedLimiterTriggerText = "Keep an eye on the speed always!";
        SpeedText = "Monitor the speed of the train and stay\nwithin the speed limit.";
        XPText = "You can check distance Traveled here.";
        TimerText = "Reach the Station in time and get 500 Coins.";
        DirectionLeftText = "Swipe Left to direct train to left direction";
        DirectionRightText = "Swipe Right to direct train to Right direction";
        SignalBreakText = "Watch out signals carefully and apply break to \n avoid crashing with other trains";
    }

    /// <summary>
    /// Each step starts at the screen centre and those that explain a control then move to its
    /// corner or edge. Signals and NoInstruction are not listed, so they stay centred.
    /// </summary>
    private static Vector2[] DefaultAnchors()
    {
        var a = new Vector2[StepCount];
        for (int i = 0; i < a.Length; i++) a[i] = new Vector2(0.5f, 0.5f);
        Vector2 topLeft = new(0, 1), topRight = new(1, 1), bottomLeft = new(0, 0), bottomRight = new(1, 0);
        a[(int)e_INSTRUCTION_STATE.CameraButton] = topRight;
        a[(int)e_INSTRUCTION_STATE.TimeForLevels] = topLeft;
        a[(int)e_INSTRUCTION_STATE.SpeedLimit] = bottomRight;
        a[(int)e_INSTRUCTION_STATE.Speed] = topLeft;
        a[(int)e_INSTRUCTION_STATE.XpPoints] = topLeft;
        a[(int)e_INSTRUCTION_STATE.Accelration] = bottomRight;
        a[(int)e_INSTRUCTION_STATE.Break] = bottomRight;
        a[(int)e_INSTRUCTION_STATE.Horn] = bottomLeft;
        a[(int)e_INSTRUCTION_STATE.ChangeDirection] = new Vector2(0.5f, 0);
        return a;
    }

    public override void Awake()
    {
        Instance = this;
        // The ??= keeps references assigned before Awake and only fills the empty ones.
        _rectTransform ??= GetComponent<RectTransform>();
        _insHandTexture ??= GetComponent<Image>();
        _animator = GetComponent<HandTapAnimator>();
        _insText ??= SceneObjects.FindOptional<Text>(Runtime, InstructionTextName);
        _insTexture ??= SceneObjects.FindOptional<Image>(Runtime, InsBGName);
        _insOkButton ??= SceneObjects.FindOptional<Image>(Runtime, InsOkButtonName);
    }

    public override void OnDestroy()
    {
        var ctx = GameContext.Of(Runtime);
        if (ctx.Services.Get<InstructionHandler>() == this) ctx.Services.Remove<InstructionHandler>();
    }

    /// <summary>The text the current step shows.</summary>
    public string TextFor(e_INSTRUCTION_STATE step) => step switch
    {
        e_INSTRUCTION_STATE.CameraButton => GlobalVariables.mInsSubState == e_INSTRUCTION_STATE.CameraDriverMode ? CameraText_DriverView : CameraText_freeHandView,
        e_INSTRUCTION_STATE.TimeForLevels => TimerText,
        e_INSTRUCTION_STATE.SpeedLimit => GlobalVariables.mInsTrigger == e_INSTRUCTION_TRIGGER.SpeedTrigger ? SpeedLimiterTriggerText : SpeedLimiterText,
        e_INSTRUCTION_STATE.Speed => SpeedText,
        e_INSTRUCTION_STATE.XpPoints => XPText,
        e_INSTRUCTION_STATE.Accelration => AccelrationText,
        e_INSTRUCTION_STATE.Break => BreakText,
        e_INSTRUCTION_STATE.Horn => HornText,
        e_INSTRUCTION_STATE.ChangeDirection => GlobalVariables.mInsSubState == e_INSTRUCTION_STATE.ChangeDirection_Right ? DirectionRightText : DirectionLeftText,
        e_INSTRUCTION_STATE.Signals => SignalBreakText,
        _ => NoIns,
    };

    /// <summary>
    /// Offset from the step's anchor; the redraw uses only X and Y. Steps without a case, such as
    /// Signals, fall back to NoInstructionPos.
    /// </summary>
    private Vector3 PositionFor(e_INSTRUCTION_STATE step) => step switch
    {
        e_INSTRUCTION_STATE.CameraButton => CameraPos,
        e_INSTRUCTION_STATE.TimeForLevels => TimePos,
        e_INSTRUCTION_STATE.SpeedLimit => SpeedLimitPos,
        e_INSTRUCTION_STATE.Speed => SpeedIndicatorPos,
        e_INSTRUCTION_STATE.XpPoints => KMPos,
        e_INSTRUCTION_STATE.Accelration => AcclerationPos,
        e_INSTRUCTION_STATE.Break => BreakPos,
        e_INSTRUCTION_STATE.Horn => HornPos,
        e_INSTRUCTION_STATE.ChangeDirection => ChangeDirectionPos,
        _ => NoInstructionPos,
    };

    /// <summary>
    /// The hands go with controls that are touched: pressed down for the brake, open for camera,
    /// horn and accelerator. The remaining steps get the arrow, which the per-step turn aims.
    /// </summary>
    private Texture PointerFor(e_INSTRUCTION_STATE step) => step switch
    {
        e_INSTRUCTION_STATE.Break => handDown,
        e_INSTRUCTION_STATE.CameraButton or e_INSTRUCTION_STATE.Horn or e_INSTRUCTION_STATE.Accelration => hand,
        _ => arrow,
    };

    /// <summary>True while a step's box (and its pointer) is on the screen: a toast waits until it closes (it would cover them).</summary>
    public bool StepShown => _insTexture != null && _insTexture.gameObject.activeInHierarchy;

    /// <summary>Hides the text box, OK button and blocker, or shows them (the OK button not where the step has no OK).</summary>
    public void SetBGVisibility(bool show)
    {
        if (_insOkButton != null) _insOkButton.gameObject.SetActive(show);
        if (_insTexture != null) _insTexture.gameObject.SetActive(show);
        if (_transpTexture != null) _transpTexture.gameObject.SetActive(show);
        if (!show) return;
        var s = GlobalVariables.mInsState;
        // Steps without OK are left by other means than the button: NextOnOk has no follower for
        // them, and the camera step moves on through AdvanceCameraSubStep. The brake step loses
        // its OK only while the state is GamePlay; in another state the button stays.
        bool noOk = s is e_INSTRUCTION_STATE.Accelration or e_INSTRUCTION_STATE.CameraButton
            || (s == e_INSTRUCTION_STATE.Break && GlobalVariables.mGameState == eGAME_STATE.GamePlay);
        if (noOk && _insOkButton != null) _insOkButton.gameObject.SetActive(false);
    }

    /// <summary>The key of a step's control as the player bound it ("Enter" for a step its OK ends), or null.</summary>
    public static string KeyFor(e_INSTRUCTION_STATE step, e_INSTRUCTION_STATE sub, GameSettings keys)
    {
        DriveAction? a = step switch
        {
            e_INSTRUCTION_STATE.CameraButton => DriveAction.Camera,
            e_INSTRUCTION_STATE.Accelration => DriveAction.ThrottleUp,
            e_INSTRUCTION_STATE.Break => DriveAction.Brake,
            e_INSTRUCTION_STATE.Horn => DriveAction.Horn,
            e_INSTRUCTION_STATE.ChangeDirection => sub == e_INSTRUCTION_STATE.ChangeDirection_Right ? DriveAction.JunctionRight : DriveAction.JunctionLeft,
            _ => null,
        };
        if (step == e_INSTRUCTION_STATE.NoInstruction) return null;
        if (a == null) return "Enter";
        return keys == null ? null : GameSettings.KeyLabel(keys.KeyFor(a.Value, 1));
    }

    private void ShowKeyHint(e_INSTRUCTION_STATE step)
    {
        if (keyHint == null) return;
        string key = KeyFor(step, GlobalVariables.mInsSubState, SettingsKeeper.Settings(Runtime));
        var box = keyHintBox ?? keyHint.gameObject;
        box.SetActive(key != null);
        if (key != null) keyHint.text = "key  " + key;
    }

    /// <summary>Redraws for the step in <see cref="GlobalVariables.mInsState"/>.</summary>
    public void ChangeInstructionState()
    {
        Runtime.Tweens.KillAll(this);
        transform.localScale = Vector3.One;
        SetBGVisibility(true);
        var step = GlobalVariables.mInsState;
        var img = _insHandTexture;
        if (img != null && _handTexture != null && _handTexture.Length > 1)
            img.texture = _handTexture[step is e_INSTRUCTION_STATE.Break or e_INSTRUCTION_STATE.ChangeDirection ? 1 : 0];
        int i = (int)step;
        var anchor = i >= 0 && i < stepAnchors.Length ? stepAnchors[i] : new Vector2(0.5f, 0.5f);
        float turn = i >= 0 && i < stepTurns.Length ? stepTurns[i] : 0f;
        // the direction step's pointer faces the way to swipe
        if (step == e_INSTRUCTION_STATE.ChangeDirection && GlobalVariables.mInsSubState == e_INSTRUCTION_STATE.ChangeDirection_Right) turn = -turn;
        var pos = PositionFor(step);
        if (_rectTransform != null)
        {
            _rectTransform.anchorMin = _rectTransform.anchorMax = anchor;
            _rectTransform.anchoredPosition = new Vector2(pos.X, pos.Y);
        }
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        string text = TextFor(step);
        if (_insText != null) _insText.text = text;
        ShowKeyHint(step);
        var boxRect = _insTexture?.GetComponent<RectTransform>();
        if (boxRect != null && i >= 0 && i < stepBoxHeights.Length)
            boxRect.anchoredPosition = new Vector2(boxRect.anchoredPosition.X, stepBoxHeights[i]);

        if (step == e_INSTRUCTION_STATE.NoInstruction)
        {
            SetBGVisibility(false);
            if (img != null) img.enabled = false;
            if (_animator != null) _animator.enabled = false;
            return;
        }
        if (img != null) img.enabled = true;
        if (!string.IsNullOrEmpty(text)) RunNotices.InstructionShown(text);

        if (step == e_INSTRUCTION_STATE.Accelration)
        {
            var rect = _rectTransform;
            if (rect != null)
                Tween.Value(this, pos.Y, accelBobY, 1f, y => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y))
                    .SetDelay(0.4f).SetLoop(LoopType.PingPong).SetEase(Ease.Linear);
            if (_animator != null) _animator.enabled = false;
            if (img != null) { img.texture = hand; img.color = Color.White; }
            return;
        }
        if (step == e_INSTRUCTION_STATE.ChangeDirection && _rectTransform != null)
        {
            var rect = _rectTransform;
            float width = rect.sizeDelta.X;
            float to = GlobalVariables.mInsSubState == e_INSTRUCTION_STATE.ChangeDirection_Right ? 2 * width : 0;
            movePos = new Vector3(to, pos.Y, 0);
            // glides on while the game is frozen under the instruction
            Tween.Value(this, pos.X, to, 1f, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y))
                .SetLoop(LoopType.Restart).SetEase(Ease.Linear).SetIgnoreTimeScale();
        }
        if (_animator != null) _animator.enabled = true;
        if (img != null) img.texture = PointerFor(step) ?? img.texture;
    }
}

/// <summary>The pointer's own animation: a tap towards its tip, on the real clock so it runs while the game is frozen.</summary>
public class HandTapAnimator : Component
{
    /// <summary>
    /// Seconds for one full tap, used as a divisor, so it must not be zero.
    /// </summary>
    public float period = 0.9f;
    /// <summary>
    /// Share of the size lost at the deepest point of the tap.
    /// </summary>
    public float depth = 0.12f;

    /// <summary>
    /// Each tap cycle begins at full size when the animator is switched on.
    /// </summary>
    public override void OnEnable() { _t = 0; }

    private float _t;

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        // The weight w runs smoothly from 0 to 1 and back once per period. With the defaults the
        // scale is 1 at 0 seconds, 0.88 at 0.45 and 1 again at 0.9.
        float w = 0.5f - 0.5f * MathF.Cos(_t * 2 * MathF.PI / period);
        float s = 1f - depth * w;
        transform.localScale = new Vector3(s, s, 1);
    }

    /// <summary>
    /// Without this a pointer switched off in mid-tap would stay shrunk.
    /// </summary>
    public override void OnDisable() { transform.localScale = Vector3.One; }
}
