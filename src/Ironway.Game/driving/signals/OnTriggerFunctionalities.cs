using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Game.Core;

namespace Ironway.Game.Driving.Signals;

/// <summary>A crossing's gate volume: closes the gates when the train comes.</summary>
public class OnTriggerFunctionalities : Component, IPreparedWithPiece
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
        // one kept swing per arm, started again each time the gates close
        if (_swings == null || _swings.Length < gates.Count) Array.Resize(ref _swings, gates.Count);
        for (int i = 0; i < gates.Count; i++)
        {
            var arm = gates[i];
            if (arm == null) continue;
            var t = arm.transform;
            Runtime.Tweens.KillAll(t);
            var e = t.localEulerAngles;
            _swings[i] = Tween.RotateLocal(t, new Vector3(ClosedAngle, e.Y, e.Z), CloseSeconds, _swings[i]).SetEase(Ease.Linear);
        }
        mTriggerState = eTRIGGER_STATE.None;
    }

    private TweenHandle[] _swings;

    public override void Start() => PrepareWithPiece();

    /// <summary>One kept swing per arm, made with the piece: the first train through allocates nothing.</summary>
    public void PrepareWithPiece()
    {
        if (_swings != null && _swings.Length == gates.Count) return;
        _swings = new TweenHandle[gates.Count];
        for (int i = 0; i < _swings.Length; i++) _swings[i] = new TweenHandle();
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
