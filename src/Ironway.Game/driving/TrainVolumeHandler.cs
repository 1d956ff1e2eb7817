using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Tutorial;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

/// <summary>
/// What every train's engine does with the trigger volumes along the track, the player's and the
/// race trains alike: horn zones, crossing gates, station stop zones and sides, camera volumes and
/// tutorial prompts. A train's own handler adds the volumes it reads its own way.
/// </summary>
public abstract class TrainVolumeHandler : Component
{
    /// <summary>The engine stands in a station's stop zone.</summary>
    public bool mb_IsStationTriggered;
    /// <summary>The last trigger entered.</summary>
    public TriggerPropertiesForTrain _TriggerScript;
    /// <summary>The station-stop volume being occupied.</summary>
    public Collider _cCollider;

    /// <summary>False for a body that hears no volumes (a carriage: a volume hears a train once).</summary>
    protected virtual bool HearsVolumes => true;
    /// <summary>The physics of this handler's train.</summary>
    protected abstract TrainMovementScript Movement { get; }

    /// <summary>A volume this handler's train reads its own way.</summary>
    protected abstract void EnterOwnVolume(TriggerPropertiesForTrain props, Collider other, GamePlayManager gm);
    /// <summary>The engine entered a station's side volume (the side is set already).</summary>
    protected virtual void StationSideEntered(TriggerPropertiesForTrain props) { }
    /// <summary>The engine left the stop zone it stood in, which is now switched off.</summary>
    protected virtual void StopZoneLeft(Collider zone) { }

    public override void OnTriggerEnter(Collider other)
    {
        if (!HearsVolumes) return;
        var gm = GamePlayManager.Instance;
        var props = other.GetComponent<TriggerPropertiesForTrain>();
        if (props == null)
        {
            RaiseInstruction(other, gm);
            return;
        }
        _TriggerScript = props;
        switch (props.mTriggerState)
        {
            case eTRIGGER_STATE.SpeedLimiter:
                Movement?.ResetSpeedLimiterValues(props.SpeedLimit);
                break;
            case eTRIGGER_STATE.Horn:
                gm?.OnResetHornBool(true);
                break;
            case eTRIGGER_STATE.HornGateClose:
                CloseGates(other);
                break;
            case eTRIGGER_STATE.StationStop:
                _cCollider = other;
                mb_IsStationTriggered = true;
                break;
            case eTRIGGER_STATE.LeftTrainStationTrigger:
            case eTRIGGER_STATE.RightTrainStationTrigger:
                if (gm != null) gm.mb_IsStationLeftSide = props.mTriggerState == eTRIGGER_STATE.LeftTrainStationTrigger;
                StationSideEntered(props);
                break;
            case eTRIGGER_STATE.StaticCameraEntry or eTRIGGER_STATE.StaticCameraExit
                or eTRIGGER_STATE.TunnelStaticCameraEntry or eTRIGGER_STATE.TunnelStaticCameraExit:
                CameraVolume(props.mTriggerState, other, gm);
                break;
            default:
                EnterOwnVolume(props, other, gm);
                break;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!HearsVolumes) return;
        var props = other.GetComponent<TriggerPropertiesForTrain>();
        if (props == null) return;
        switch (props.mTriggerState)
        {
            case eTRIGGER_STATE.StationStop:
                if (other == _cCollider)
                {
                    other.enabled = false;
                    StopZoneLeft(other);
                    _cCollider = null;
                }
                mb_IsStationTriggered = false;
                break;
            case eTRIGGER_STATE.Horn:
                GamePlayManager.Instance?.OnResetHornBool(false);
                other.gameObject.SetActive(false);
                break;
        }
    }

    /// <summary>The camera volumes: a station's fixed view in and out, and a tunnel's in and out.</summary>
    public static void CameraVolume(eTRIGGER_STATE kind, Collider other, GamePlayManager gm)
    {
        switch (kind)
        {
            case eTRIGGER_STATE.StaticCameraEntry:
                var cam = other.GetComponent<TrainStaticCamera>();
                if (cam != null) gm?.OnStaticCameraEntry(cam._staticCameraTransform);
                break;
            case eTRIGGER_STATE.StaticCameraExit: gm?.OnStaticCameraExit(); break;
            case eTRIGGER_STATE.TunnelStaticCameraEntry: gm?.OnTunnelEnterTrain(true); break;
            case eTRIGGER_STATE.TunnelStaticCameraExit: gm?.OnTunnelEnterTrain(false); break;
        }
    }

    /// <summary>A volume that carries a tutorial prompt instead of track properties raises its instruction, once.</summary>
    public static void RaiseInstruction(Collider other, GamePlayManager gm)
    {
        var prompt = other.GetComponent<InstructionTriggerScript>();
        if (prompt == null || prompt.mTriggerState == e_INSTRUCTION_TRIGGER.NoTrigger) return;
        other.enabled = false;
        var step = prompt.mTriggerState switch
        {
            e_INSTRUCTION_TRIGGER.SpeedTrigger => e_INSTRUCTION_STATE.SpeedLimit,
            e_INSTRUCTION_TRIGGER.ChangeDirectionLeft_Trigger => e_INSTRUCTION_STATE.ChangeDirection_Left,
            e_INSTRUCTION_TRIGGER.ChangeDirectionRight_Trigger => e_INSTRUCTION_STATE.ChangeDirection_Right,
            e_INSTRUCTION_TRIGGER.HornTrigger => e_INSTRUCTION_STATE.Horn,
            e_INSTRUCTION_TRIGGER.StationStopTrigger => e_INSTRUCTION_STATE.Break,
            _ => e_INSTRUCTION_STATE.Signals,
        };
        if (prompt.mTriggerState == e_INSTRUCTION_TRIGGER.SpeedTrigger) GlobalVariables.mInsTrigger = e_INSTRUCTION_TRIGGER.SpeedTrigger;
        gm?.SetInstructionVisibleOnTrigger(step);
    }

    /// <summary>The gate volume of a crossing: the gates close if they are still waiting to, and the volume is spent.</summary>
    public static void CloseGates(Collider other)
    {
        var gate = other.GetComponent<OnTriggerFunctionalities>();
        if (gate == null) return;
        if (gate.mTriggerState == eTRIGGER_STATE.HornGateClose) gate.OnHornTriggerEnter();
        gate.mTriggerState = eTRIGGER_STATE.None;
    }
}
