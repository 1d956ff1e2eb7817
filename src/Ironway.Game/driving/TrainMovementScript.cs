using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;
using Ironway.Game.Core;

namespace Ironway.Game.Driving;

/// <summary>The door panels of one carriage.</summary>
public sealed class Doors
{
    public GameObject _DoorLF, _DoorLB, _DoorRF, _DoorRB;
}

/// <summary>
/// A train: measures its speed, turns its wheels with torque or brakes them, counts the
/// distance, opens and closes the doors and switches the head lights.
/// </summary>
public partial class TrainMovementScript : Component
{
    public static TrainMovementScript Instance => SceneCache.Find<TrainMovementScript>();

    public RigidBody _EngineRigidBody;
    public int m_iSpeedLimiterValue = 25;
    public float m_fTrainSpeed;
    public float _fTrainMoveVelocity;
    public int _iConstantForMoveVelocity;
    public List<RigidBody> _WheelRigidBodys = new();
    public float _fMaxSpeedOfTrain;
    public List<Light> _TrainLights = new();
    public List<GameObject> _LeftSideDoorPoints = new();
    public List<GameObject> _RightSideDoorPoints = new();
    public List<Transform> cameraPositions = new();
    public bool ISKinematic;
    public bool ISBreak;
    public float dragSpeed = 0.001f;
    public float currentMaxSpeed;
    public TrainCollisionHandler _scrEngineColliderScript;
    public List<Doors> _CompartmentDoors = new();
    public float _fDoorOpenXVal;
    public float _fDoorOpenZVal;
    public int selectedTrainID;
    public float doorOpenTimer = 0.5f;

    /// <summary>
    /// Hundredth of a km last written to the readout. It starts at -1, which no distance gives, so
    /// the first reading is written even when it is 0.
    /// </summary>
    private int _shownCentiKm = -1;

    /// <summary>The accelerator value that drives this train.</summary>
    public float getSpeed
    {
        get
        {
            var gm = GamePlayManager.Instance;
            if (gm == null) return 0;
            return IsAITrain ? gm.f_DiffInSpeed_AI : gm.f_DiffInSpeed;
        }
    }

    /// <summary>The brake flag that applies to this train.</summary>
    public bool getBreak
    {
        get
        {
            var gm = GamePlayManager.Instance;
            if (gm == null) return false;
            return IsAITrain ? gm.mb_IsAIBreak : gm.mb_IsBreak;
        }
    }

    /// <summary>True for the computer-driven opponent of a race: its race handler is marked as such.</summary>
    public virtual bool IsAITrain
    {
        get
        {
            if (!_raceHandlerKnown) { _raceHandler ??= GetComponent<IRaceRole>(); _raceHandlerKnown = true; }
            return _raceHandler != null && _raceHandler.IsComputerDriven;
        }
    }

    private IRaceRole _raceHandler;
    private bool _raceHandlerKnown;

    /// <summary>The race handler whose flag decides this train's throttle and brake.</summary>
    public void UseRaceHandler(IRaceRole handler)
    {
        _raceHandler = handler;
        _raceHandlerKnown = true;
    }

    /// <summary>
    /// The readout texts (distance, speed) are made when the scene is built, not when the run's HUD
    /// first shows them: a race wakes its HUD seconds into the scene.
    /// </summary>
    public override void Awake()
    {
        _ = KmText(0, 0);
        _ = GamePlayManager.SpeedText(0, false);
        // one slide handle per door panel, so that no station stop makes one (doors open on either side)
        foreach (var d in _CompartmentDoors)
        {
            if (d == null) continue;
            KeepSlide(d._DoorLF); KeepSlide(d._DoorLB); KeepSlide(d._DoorRF); KeepSlide(d._DoorRB);
        }
    }

    private void KeepSlide(GameObject panel)
    {
        if (panel != null && !_doorSlides.ContainsKey(panel.transform)) _doorSlides[panel.transform] = TweenHandle.Idle();
    }

    public override void Start()
    {
        selectedTrainID = GlobalVariables.i_CurrentTrainSelected;
        // The returned text is dropped. The call touches KmTexts, so its 10,000 strings are built
        // here at the latest and not during the run.
        KmText(0, 0);
        SetLights(false);
        OpenDoor();
        ResetSpeedLimiterValues(60);
    }

    public override void LateUpdate()
    {
        var gm = GamePlayManager.Instance;
        var state = GlobalVariables.mGameState;
        // distance driven, from the engine's way along the line
        if (!GlobalVariables.isMultiPlayerMode && _EngineRigidBody != null && gm != null)
        {
            // where the engine would stand had the world never been moved back towards the origin
            var engine = _EngineRigidBody.transform;
            var moved = Runtime.OriginOffset;
            if (engine.parent != null) moved = Vector3.Transform(moved, Quaternion.Inverse(engine.parent.rotation));
            float z = (float)((double)engine.localPosition.Z + moved.Z);
            if (z > 0)
            {
                gm.InGameDistance = z / 500f;
                int centi = (int)MathF.Floor(gm.InGameDistance * 100f + 0.5f);
                if (centi != _shownCentiKm && gm._KMText != null)
                {
                    _shownCentiKm = centi;
                    gm._KMText.text = KmText(centi, gm.InGameDistance);
                }
            }
        }
        // body mode follows the run state
        if (_EngineRigidBody != null)
        {
            if (ISKinematic && (state == eGAME_STATE.GamePlay || state == eGAME_STATE.Pause || state == eGAME_STATE.Instruction))
            {
                ISKinematic = false;
                _EngineRigidBody.constraints = RigidbodyConstraints.FreezePositionY;
            }
            else if (!ISKinematic && (state == eGAME_STATE.InitialDelay || state == eGAME_STATE.LevelComplete || state == eGAME_STATE.LevelFailed
                                      || state == eGAME_STATE.Station || state == eGAME_STATE.ExitPopUp || state == eGAME_STATE.Rate))
            {
                ISKinematic = true;
                _EngineRigidBody.constraints = RigidbodyConstraints.None;
            }
        }
        if (state != eGAME_STATE.InitialDelay)
        {
            m_fTrainSpeed = SpeedUnits(_WheelRigidBodys.Count > 0 ? _WheelRigidBodys[0].velocity : Vector3.Zero);
            UpdateWheelRigidBodies();
            CheckForStationStop();
        }
        else
        {
            _fTrainMoveVelocity = 0;
            foreach (var w in _WheelRigidBodys) w.AddRelativeTorque(Vector3.Zero);
        }
    }

    private static readonly string[] KmTexts = Enumerable.Range(0, 10000).Select(i => (i / 100).ToString() + "." + (i % 100).ToString("00")).ToArray();

    /// <summary>The distance readout ("0.00" km), made once for every hundredth up to 100 km.</summary>
    public static string KmText(int centiKm, float km)
    {
        // The table ends at 9999 ("99.99"); beyond that the text is formatted on each call, with
        // the invariant culture keeping the same decimal point.
        if (centiKm < 0 || centiKm >= KmTexts.Length) return km.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        return KmTexts[centiKm];
    }

    /// <summary>The game's speed measure: squared velocity, truncated, divided by 5 (integer division).</summary>
    public static float SpeedUnits(Vector3 velocity) => (int)velocity.LengthSquared() / 5;

    /// <summary>Applies drive torque or the brake to the wheels while driving.</summary>
    public void UpdateWheelRigidBodies()
    {
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay || _WheelRigidBodys.Count == 0) return;
        float accel = getSpeed;
        currentMaxSpeed = Math.Clamp(_fMaxSpeedOfTrain * accel, 0, _fMaxSpeedOfTrain);
        ISBreak = getBreak;
        // the direction of travel is the player's: the race's opponent always drives ahead
        int dir = IsAITrain ? 1 : LevelEnabler.TrainDirection;
        float dt = Time.deltaTime;
        foreach (var wheel in _WheelRigidBodys)
        {
            if (ISBreak)
            {
                _fTrainMoveVelocity = -5;
                // the brake torque opposes the motion; it never drives a standing train backwards
                wheel.AddBrakeTorque(5);
            }
            else if (dir == 1 || dir == -1)
            {
                float target = accel * _iConstantForMoveVelocity;
                dragSpeed = m_fTrainSpeed > 40 ? 0.0001f : m_fTrainSpeed < 5 ? 0.009f : 0.001f;
                _fTrainMoveVelocity += (target - _fTrainMoveVelocity) * Math.Clamp(dragSpeed * dt, 0, 1);
                if (_fTrainMoveVelocity <= 0) _fTrainMoveVelocity = 0.1f;
                if (m_fTrainSpeed < currentMaxSpeed)
                    wheel.AddRelativeTorque(new Vector3(_fTrainMoveVelocity * dir, 0, 0));
            }
        }
    }

    /// <summary>Sets the speed limit and shows it.</summary>
    public void ResetSpeedLimiterValues(int limit)
    {
        // This limit is stored and shown only; the torque cut-off uses currentMaxSpeed.
        m_iSpeedLimiterValue = limit;
        GamePlayManager.Instance?.SetSpeedLimit(limit);
    }

    public void OpenDoor() => MoveDoors(open: true);
    public void CloseDoor() => MoveDoors(open: false);

    private void MoveDoors(bool open)
    {
        if (GlobalVariables.isMultiPlayerMode) return;
        var gm = GamePlayManager.Instance;
        // The side is read afresh on each call, so it must not change between opening and closing,
        // or the other side's panels move. With no manager the left side is used.
        bool left = gm == null || gm.mb_IsStationLeftSide;
        float s = open ? 1 : -1;
        float X = _fDoorOpenXVal, Z = _fDoorOpenZVal;
        foreach (var d in _CompartmentDoors)
        {
            if (d == null) continue;
            if (left)
            {
                // The pair shares the x shift and parts along z. With X = 0.1 and Z = 0.8 this
                // panel opens by (-0.1, 0, 0.8), and closing negates that.
                Slide(d._DoorLF, new Vector3(-X, 0, Z) * s);
                Slide(d._DoorLB, new Vector3(-X, 0, -Z) * s);
            }
            else
            {
                Slide(d._DoorRF, new Vector3(X, 0, Z) * s);
                Slide(d._DoorRB, new Vector3(X, 0, -Z) * s);
            }
        }
    }

    /// <summary>One kept slide per door panel: opening and closing at every station allocates nothing.</summary>
    private readonly Dictionary<Transform, TweenHandle> _doorSlides = new();

    private void Slide(GameObject panel, Vector3 by)
    {
        if (panel == null) return;
        var t = panel.transform;
        _doorSlides.TryGetValue(t, out var kept);
        _doorSlides[t] = Tween.MoveLocal(t, t.localPosition + by, doorOpenTimer, kept);
    }

    public void SetLights(bool on)
    {
        foreach (var l in _TrainLights) if (l != null) l.enabled = on;
    }

}
