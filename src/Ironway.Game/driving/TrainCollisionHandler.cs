using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Tutorial;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

/// <summary>
/// On each body of the player's train. The engine's handler reacts to the trigger volumes
/// along the track; every body reacts to obstacles.
/// </summary>
public partial class TrainCollisionHandler : Component, ITrainBody
{
    private static GameContext.CollisionState S => GameContext.Current.Collisions;
    public static TrainCollisionHandler mee { get => GameContext.Current.Services.Get<TrainCollisionHandler>(); set => GameContext.Current.Services.Set(value); }
    public bool IsEngine;
    bool ITrainBody.IsEngine => IsEngine;
    public bool mb_IsStationTriggered;
    public TriggerPropertiesForTrain _TriggerScript;
    public Collider _cCollider;
    public static Collider finalStopCol { get => S.finalStopCol; set => S.finalStopCol = value; }
    public string _sObstacleTag = Tags.Obstacle;
    public static Collider disabledCollider { get => S.disabledCollider; set => S.disabledCollider = value; }
    public static Collider AiMovingTrainCollider { get => S.AiMovingTrainCollider; set => S.AiMovingTrainCollider = value; }
    /// <summary>Builds the spark effect of a crash.</summary>
    public Func<GameObject> _Particle;

    public override void Start() { mee = this; }

    /// <summary>The run fails (the first failure of a single-player run offers the crash popup).</summary>
    public void lFailCall() => GamePlayManager.Instance?.OnLevelFailed();

    /// <summary>Switches off the station zone just used.</summary>
    public void DisableCollider() { if (_cCollider != null) _cCollider.enabled = false; }

    public void EnableCollider()
    {
        if (_cCollider != null) _cCollider.enabled = true;
        if (finalStopCol != null) finalStopCol.enabled = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsEngine) return;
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
                TrainMovementScript.Instance?.ResetSpeedLimiterValues(props.SpeedLimit);
                break;
            case eTRIGGER_STATE.Horn:
                gm?.OnResetHornBool(true);
                break;
            case eTRIGGER_STATE.HornGateClose:
                CloseGates(other);
                break;
            case eTRIGGER_STATE.DirectionChangeEnable:
                if (Runtime.Log.Enabled) Runtime.Log.Debug("--Triggers.. DirectionChangeEnable:: " + gameObject.name);
                if (gm != null)
                {
                    gm.PathChanger_obj = other.transform.parent?.gameObject;
                    gm.mDirectionToChange = props.mb_IsFakeDirectionAvalaiable ? props.mFakeDirection : props.mDirection;
                }
                break;
            case eTRIGGER_STATE.StationStop:
                _cCollider = other;
                mb_IsStationTriggered = true;
                break;
            case eTRIGGER_STATE.DirectionChangeDisable:
                if (gm != null)
                {
                    gm.PathChanger_obj = null;
                    gm.mDirectionToChange = LevelEnabler.TrainDirection == 1 ? eDIRECTION_TO_CHANGE.None : props.mDirection;
                }
                break;
            case eTRIGGER_STATE.AITrainStart:
            case eTRIGGER_STATE.AICarStart:
                other.GetComponent<ITrafficStart>()?.OnTriggerToEnableAIMovement();
                break;
            case eTRIGGER_STATE.TrainSignalAlert:
                other.GetComponent<TrainSignalHandler>()?.SetSignalToRed();
                other.enabled = false;
                break;
            case eTRIGGER_STATE.TrainSignalAlertExit:
                // backing away from a crash passes the signal the wrong way: that is no signal run
                if (gm != null && !gm.isReverse) gm.OnSignalBroke();
                break;
            case eTRIGGER_STATE.LeftTrainStationTrigger:
                if (gm != null) gm.mb_IsStationLeftSide = true;
                break;
            case eTRIGGER_STATE.RightTrainStationTrigger:
                if (gm != null) gm.mb_IsStationLeftSide = false;
                break;
            case eTRIGGER_STATE.StaticCameraEntry or eTRIGGER_STATE.StaticCameraExit
                or eTRIGGER_STATE.TunnelStaticCameraEntry or eTRIGGER_STATE.TunnelStaticCameraExit:
                CameraVolume(props.mTriggerState, other, gm);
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

    public override void OnTriggerExit(Collider other)
    {
        if (!IsEngine) return;
        var props = other.GetComponent<TriggerPropertiesForTrain>();
        if (props == null) return;
        switch (props.mTriggerState)
        {
            case eTRIGGER_STATE.StationStop:
                if (other == _cCollider)
                {
                    other.enabled = false;
                    finalStopCol = other;
                    if (Runtime.Log.Enabled) Runtime.Log.Debug("++_cColliderToEnable:OnTriggerExit: " + other.name);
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

    public override void OnCollisionEnter(Collision collision)
    {
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay) return;
        if (collision.gameObject == null || collision.gameObject.tag != _sObstacleTag) return;
        SoundController.Instance?.TrainCrash();
        if (_Particle != null && collision.contacts.Length > 0)
        {
            var fx = Runtime.Instantiate(_Particle);
            fx.transform.SetParent(transform, false);
            fx.transform.position = collision.contacts[0].point;
        }
        collision.collider.enabled = false;
        disabledCollider = collision.collider;
        if (Runtime.Log.Enabled) Runtime.Log.Debug("--ObstacleName: " + collision.gameObject.name);
        GamePlayManager.normalDirectionDuration = 8;
        var mover = collision.transform.parent?.gameObject.GetComponent<AIWayPointMovement>();
        if (mover != null)
        {
            Runtime.Log.Debug("--Hits with Ai Train--");
            AiMovingTrainCollider = collision.collider;
            mover.mb_IsStart = false;
            GamePlayManager.normalDirectionDuration = 10;
        }
        lFailCall();
    }
}
