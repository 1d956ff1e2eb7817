using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Tweens;
using Ironway.Game.Core;

namespace Ironway.Game.Driving.Signals;

/// <summary>
/// A signal on the track: a red and a green lamp group (the red group's first child is the red
/// arm), a light effect per aspect, and the volumes that belong to it. The player's train turns
/// it red at the alert volume; the traffic train it guards turns it green once it has passed.
/// </summary>
public class TrainSignalHandler : Component, IPreparedWithPiece
{
    /// <summary>How long the arm takes to swing clear.</summary>
    public const float ArmSwingSeconds = 0.5f;
    /// <summary>How long the light effects shine after the signal clears.</summary>
    public const float EffectSeconds = 5f;

    public e_TRAIN_SIGNAL mCurrentSignal;
    /// <summary>0: the red light effect; 1: the green one.</summary>
    public GameObject[] SignalEffect = new GameObject[2];
    public GameObject mg_signalRed, mg_signalGreen;
    public Collider _trainAlertEntryCollider;
    public Collider _trainAlertExitCollider;
    public Collider AISignalCollider;
    public float multiplayerSignalTime;

    /// <summary>The arm's swing, kept for the piece's next use.</summary>
    private TweenHandle _armSwing;
    private Action _effectsOff;
    private const string EffectsOffName = "EffectsOff";

    /// <summary>The arm's handle and the effects' callback, made with the piece, so that the first train through it allocates nothing either.</summary>
    public void PrepareWithPiece()
    {
        _armSwing ??= new TweenHandle();
        _effectsOff ??= EffectsOff;
        _ = RedTimeWait;
    }

    private WaitForSeconds _redTimeWait;
    /// <summary>The race signal's red time as a routine waits it: made with the piece (and again only if the time is changed).</summary>
    public WaitForSeconds RedTimeWait
    {
        get
        {
            if (_redTimeWait == null || _redTimeWait.Seconds != multiplayerSignalTime) _redTimeWait = new WaitForSeconds(multiplayerSignalTime);
            return _redTimeWait;
        }
    }

    public override void Start()
    {
        PrepareWithPiece();
        SetEffect(0, false);
        SetEffect(1, false);
        if (mCurrentSignal == e_TRAIN_SIGNAL.Red)
        {
            mg_signalRed?.SetActive(true);
            mg_signalGreen?.SetActive(false);
        }
    }

    public void SetSignalToRed()
    {
        StopEffectRoutine();
        mCurrentSignal = e_TRAIN_SIGNAL.Red;
        SetEffect(0, true);
        SetEffect(1, false);
        mg_signalRed?.SetActive(true);
        mg_signalGreen?.SetActive(false);
    }

    public void SetSignalToGreen()
    {
        if (_trainAlertExitCollider != null) _trainAlertExitCollider.enabled = false;
        mCurrentSignal = e_TRAIN_SIGNAL.Green;
        SetEffect(0, false);
        SetEffect(1, true);
        if (mg_signalRed != null && mg_signalRed.transform.childCount > 0)
        {
            // the arm swings away and stays where it swung, outside the red group
            var arm = mg_signalRed.transform.GetChild(0);
            var e = arm.localEulerAngles;
            arm.SetParent(mg_signalRed.transform.parent, true);
            _armSwing = Tween.RotateLocal(arm, new Vector3(e.X, e.Y, 180f), ArmSwingSeconds, _armSwing);
        }
        // the red lamp goes dark as the green one lights: a signal never shows both
        mg_signalRed?.SetActive(false);
        mg_signalGreen?.SetActive(true);
        StopEffectRoutine();
        Invoke(EffectsOffName, EffectSeconds, _effectsOff ??= EffectsOff);
    }

    /// <summary>Back to red with every lamp dark and every volume armed, for a track piece used again.</summary>
    public void AITrainSignalReset()
    {
        StopEffectRoutine();
        mCurrentSignal = e_TRAIN_SIGNAL.Red;
        SetEffect(0, false);
        SetEffect(1, false);
        mg_signalRed?.SetActive(false);
        mg_signalGreen?.SetActive(false);
        if (_trainAlertExitCollider != null) _trainAlertExitCollider.enabled = true;
        if (_trainAlertEntryCollider != null) _trainAlertEntryCollider.enabled = true;
        if (AISignalCollider != null) AISignalCollider.enabled = true;
        var own = GetComponent<BoxCollider>();
        if (own != null) own.enabled = true;
    }

    private void EffectsOff()
    {
        SetEffect(0, false);
        SetEffect(1, false);
    }

    private void StopEffectRoutine() => CancelInvoke(EffectsOffName);

    private void SetEffect(int index, bool on)
    {
        if (SignalEffect != null && index < SignalEffect.Length) SignalEffect[index]?.SetActive(on);
    }
}
