using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Tweens;
using Ironway.Game.Core;

namespace Ironway.Game.Driving.Signals;

/// <summary>
/// A semaphore: one arm set to an angle per aspect (about its local x), which clears itself
/// once its timer has run for <see cref="mf_TargetTime"/> seconds.
/// </summary>
public class TrainSignalController : Component
{
    public const float ArmSwingSeconds = 0.5f;
    public const float GreenEffectSeconds = 5f;

    public GameObject mg_signalIndicator;
    public e_TRAIN_SIGNAL mCurrentSignal;
    public float mf_Timer;
    public float mf_TargetTime = 100f;
    /// <summary>The clearing timer runs.</summary>
    public bool mb_IsEnableUpdate;
    /// <summary>0: the red light effect; 1: the green one.</summary>
    public GameObject[] SignalEffect = new GameObject[2];
    public float f_AngelRed;
    public float f_AngleGreen = 90f;
    public float f_AngleYellow = 45f;
    public Collider _trainAlertExitCollider;

    private TweenHandle _armTween;
    private float _armAngle;

    public override void Start()
    {
        SetEffect(0, false);
        SetEffect(1, false);
        SetArm(mCurrentSignal switch
        {
            e_TRAIN_SIGNAL.Green => f_AngleGreen,
            e_TRAIN_SIGNAL.Yellow => f_AngleYellow,
            _ => f_AngelRed,
        });
    }

    public override void Update()
    {
        if (!mb_IsEnableUpdate) return;
        mf_Timer += Runtime.Time.deltaTime;
        if (mf_Timer > mf_TargetTime)
        {
            mCurrentSignal = e_TRAIN_SIGNAL.Green;
            mf_Timer = 0;
            mb_IsEnableUpdate = false;
            SetSignaltoGreen();
        }
    }

    public void SetSignaltoGreen()
    {
        if (_trainAlertExitCollider != null) _trainAlertExitCollider.enabled = false;
        SwingArm(90f);
        SetEffect(0, false);
        SetEffect(1, true);
        Invoke(nameof(disableEffect), GreenEffectSeconds, _disableEffect ??= disableEffect);
    }

    public void SetSignaltoRed()
    {
        SwingArm(0f);
        SetEffect(0, true);
        SetEffect(1, false);
        mb_IsEnableUpdate = true;
    }

    private Action _disableEffect;   // made once: a delayed call asked in play allocates nothing
    public void disableEffect() => SetEffect(1, false);

    // The arm is turned by its angle alone, so that it never passes through the Euler
    // singularity at 90 degrees that a tween of the whole rotation would meet.
    private void SwingArm(float to)
    {
        _armTween?.Kill();
        if (mg_signalIndicator == null) return;
        _armTween = Tween.Value(this, _armAngle, to, ArmSwingSeconds, SetArm).SetEase(Ease.Linear);
    }

    private void SetArm(float angle)
    {
        _armAngle = angle;
        if (mg_signalIndicator != null) mg_signalIndicator.transform.localRotation = MathX.FromEuler(new Vector3(angle, 0, 0));
    }

    private void SetEffect(int index, bool on)
    {
        if (SignalEffect != null && index < SignalEffect.Length) SignalEffect[index]?.SetActive(on);
    }
}
