using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;

namespace Ironway.Game;

/// <summary>A crossing's gate volume: closes the gates when the train comes.</summary>
public class OnTriggerFunctionalities : Component
{
    /// <summary>Arm angle about its hinge, degrees: across the road.</summary>
    public const float ClosedAngle = 0f;
    /// <summary>Arm angle about its hinge, degrees: raised clear of the road.</summary>
    public const float RaisedAngle = 310f;
    public const float CloseSeconds = 1f;

    /// <summary><see cref="eTRIGGER_STATE.HornGateClose"/> while the gates are up and ready; <see cref="eTRIGGER_STATE.None"/> once closed.</summary>
    public eTRIGGER_STATE mTriggerState = eTRIGGER_STATE.HornGateClose;
    /// <summary>The gate arms; each turns about its own local x axis.</summary>
    public List<GameObject> gates = new();

    /// <summary>The train enters the gate volume: the arms swing down over a second.</summary>
    public void OnHornTriggerEnter()
    {
        foreach (var arm in gates)
        {
            if (arm == null) continue;
            var t = arm.transform;
            Runtime.Tweens.KillAll(t);
            var e = t.localEulerAngles;
            Tween.RotateLocal(t, new Vector3(ClosedAngle, e.Y, e.Z), CloseSeconds).SetEase(Ease.Linear);
        }
        mTriggerState = eTRIGGER_STATE.None;
    }

    /// <summary>The piece is used again: the arms are up at once and the gates ready to close.</summary>
    public void OnHornReset()
    {
        mTriggerState = eTRIGGER_STATE.HornGateClose;
        foreach (var arm in gates)
        {
            if (arm == null) continue;
            var t = arm.transform;
            Runtime.Tweens.KillAll(t);
            var e = t.localEulerAngles;
            t.localEulerAngles = new Vector3(RaisedAngle, e.Y, e.Z);
        }
    }
}
