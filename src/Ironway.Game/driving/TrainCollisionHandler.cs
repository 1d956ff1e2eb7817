/*
 * Handles what the player's train runs into. Trigger volumes arrive through the base class, which
 * deals with the common kinds and passes the rest to EnterOwnVolume; HearsVolumes limits this to
 * the body marked IsEngine. Obstacle hits come through OnCollisionEnter on any body, and end in
 * lFailCall. The colliders involved are kept in the current GameContext, so the bodies share one
 * record of them.
 */
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

/// <summary>
/// On each body of the player's train. The engine's handler reacts to the trigger volumes
/// along the track; every body reacts to obstacles.
/// </summary>
public partial class TrainCollisionHandler : TrainVolumeHandler, ITrainBody
{
    private static GameContext.CollisionState S => GameContext.Current.Collisions;
    public static TrainCollisionHandler mee { get => GameContext.Current.Services.Get<TrainCollisionHandler>(); set => GameContext.Current.Services.Set(value); }
    public bool IsEngine;
    bool ITrainBody.IsEngine => IsEngine;
    public static Collider finalStopCol { get => S.finalStopCol; set => S.finalStopCol = value; }
    public string _sObstacleTag = Tags.Obstacle;
    public static Collider disabledCollider { get => S.disabledCollider; set => S.disabledCollider = value; }
    public static Collider AiMovingTrainCollider { get => S.AiMovingTrainCollider; set => S.AiMovingTrainCollider = value; }
    /// <summary>Builds the spark effect of a crash.</summary>
    public Func<GameObject> _Particle;

    /// <summary>
    /// With several bodies in a train, the one whose Start runs last is the one kept.
    /// </summary>
    public override void Start() { mee = this; }

    /// <summary>The run fails (the first failure of a single-player run offers the crash popup).</summary>
    public void lFailCall() => GamePlayManager.Instance?.OnLevelFailed();

    /// <summary>Switches off the station zone just used.</summary>
    public void DisableCollider() { if (_cCollider != null) _cCollider.enabled = false; }

    /// <summary>
    /// Switches on the zone being occupied and the one last left. Both are needed because the base
    /// class clears _cCollider on exit, after which only finalStopCol still refers to that zone.
    /// </summary>
    public void EnableCollider()
    {
        if (_cCollider != null) _cCollider.enabled = true;
        if (finalStopCol != null) finalStopCol.enabled = true;
    }

    protected override bool HearsVolumes => IsEngine;
    protected override TrainMovementScript Movement => TrainMovementScript.Instance;

    /// <summary>
    /// Reached from the default branch of the base OnTriggerEnter, so gm can be null here and a
    /// state without a case does nothing.
    /// </summary>
    protected override void EnterOwnVolume(TriggerPropertiesForTrain props, Collider other, GamePlayManager gm)
    {
        switch (props.mTriggerState)
        {
            case eTRIGGER_STATE.DirectionChangeEnable:
                if (Runtime.Log.Enabled) Runtime.Log.Debug("--Triggers.. DirectionChangeEnable:: " + gameObject.name);
                if (gm != null)
                {
                    // The path changer is the parent of the volume, or null for a volume without
                    // one.
                    gm.PathChanger_obj = other.transform.parent?.gameObject;
                    gm.mDirectionToChange = props.mb_IsFakeDirectionAvalaiable ? props.mFakeDirection : props.mDirection;
                }
                break;
            case eTRIGGER_STATE.DirectionChangeDisable:
                if (gm != null)
                {
                    gm.PathChanger_obj = null;
                    // Going forward, leaving the volume clears the pending direction. In reverse
                    // (-1) the volume's own mDirection stays pending, and the fake direction is
                    // not consulted.
                    gm.mDirectionToChange = LevelEnabler.TrainDirection == 1 ? eDIRECTION_TO_CHANGE.None : props.mDirection;
                }
                break;
            case eTRIGGER_STATE.AITrainStart:
            case eTRIGGER_STATE.AICarStart:
                other.GetComponent<ITrafficStart>()?.OnTriggerToEnableAIMovement();
                break;
            case eTRIGGER_STATE.TrainSignalAlert:
                other.GetComponent<TrainSignalHandler>()?.SetSignalToRed();
                // Switching the volume off makes the alert fire once.
                other.enabled = false;
                break;
            case eTRIGGER_STATE.TrainSignalAlertExit:
                // backing away from a crash passes the signal the wrong way: that is no signal run
                if (gm != null && !gm.isReverse) gm.OnSignalBroke();
                break;
        }
    }

    /// <summary>The stop zone just left is kept, to be switched on again for the next stop.</summary>
    protected override void StopZoneLeft(Collider zone)
    {
        // The base class calls this with the zone already disabled and just before it clears
        // _cCollider.
        finalStopCol = zone;
        if (Runtime.Log.Enabled) Runtime.Log.Debug("++_cColliderToEnable:OnTriggerExit: " + zone.name);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // Contacts outside GamePlay are ignored, so a crash cannot fail a run that is paused or
        // already over.
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay) return;
        if (collision.gameObject == null || collision.gameObject.tag != _sObstacleTag) return;
        SoundController.Instance?.TrainCrash();
        if (_Particle != null && collision.contacts.Length > 0)
        {
            var fx = Runtime.Instantiate(_Particle);
            fx.transform.SetParent(transform, false);
            // Set after parenting, so the sparks start at the first contact point in world space
            // and then travel with this body.
            fx.transform.position = collision.contacts[0].point;
        }
        // The obstacle stops colliding, and the reference kept next is the way to find it again.
        collision.collider.enabled = false;
        disabledCollider = collision.collider;
        if (Runtime.Log.Enabled) Runtime.Log.Debug("--ObstacleName: " + collision.gameObject.name);
        // 8 is the value for a plain obstacle; a hit on a moving train replaces it with 10 below.
        GamePlayManager.normalDirectionDuration = 8;
        // The mover is looked for on the parent of the object hit; with no parent or no such
        // component, the hit counts as a plain obstacle.
        var mover = collision.transform.parent?.gameObject.GetComponent<AIWayPointMovement>();
        if (mover != null)
        {
            Runtime.Log.Debug("--Hits with Ai Train--");
            AiMovingTrainCollider = collision.collider;
            mover.mb_IsStart = false;
            GamePlayManager.normalDirectionDuration = 10;
        }
        // Comes last, so the stored colliders and normalDirectionDuration are already in place
        // when the failure is handled.
        lFailCall();
    }
}
