using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;

namespace Ironway.Game.Driving;

/// <summary>Brake drag of one wheel body, by run state and brake.</summary>
public class TrainWheelsScript : Component
{
    public bool IsLeftWheel;
    public float f_DragSpeed = 0.5f;
    private RigidBody _body;
    private TrainMovementScript _train;

    public override void Start()
    {
        _body = GetComponent<RigidBody>();
        if (_body != null) _body.maxAngularVelocity = 50;
        // a carriage's wheels belong to the train whose consist carries the carriage: its engine holds the train
        _train = GetComponentInParent<TrainMovementScript>()
                 ?? GetComponentInParent<RailVehicle>()?.gameObject.GetComponentInChildren<TrainMovementScript>(true)
                 ?? gameObject.transform.parent?.gameObject.GetComponentInChildren<TrainMovementScript>();
    }

    public override void Update()
    {
        if (_body == null) return;
        var gm = GamePlayManager.Instance;
        if (gm == null) { _body.drag = 0.1f; return; }
        var s = GlobalVariables.mGameState;
        if (s == eGAME_STATE.InitialDelay || s == eGAME_STATE.LevelComplete || s == eGAME_STATE.LevelFailed || s == eGAME_STATE.Station)
        {
            _body.drag = 50;
            return;
        }
        bool braking = _train != null && _train.IsAITrain ? gm.mb_IsAIBreak : gm.mb_IsBreak;
        if (braking) _body.drag += (3 - _body.drag) * Math.Clamp(Time.deltaTime * f_DragSpeed, 0, 1);
        else _body.drag = 0;
    }
}

/// <summary>Turns the visible wheels of a carriage with its physical wheels.</summary>
public class TrainWheels : Component
{
    public List<Transform> _WheelColliders = new();
    public List<Transform> _Wheels = new();

    // each model's own turn about y and z, kept as the rotations either side of the spin
    private readonly List<(Quaternion yaw, Quaternion roll)> _own = new();

    public override void Start()
    {
        _own.Clear();
        foreach (var w in _Wheels)
        {
            var e = w != null ? w.localEulerAngles : Vector3.Zero;
            _own.Add(OwnTurn(e));
        }
    }

    public override void FixedUpdate()
    {
        int n = Math.Min(Math.Min(_WheelColliders.Count, _Wheels.Count), _own.Count);
        for (int i = 0; i < n; i++)
        {
            var src = _WheelColliders[i]; var dst = _Wheels[i];
            if (src == null || dst == null) continue;
            dst.localRotation = Pose(_own[i], src.localRotation);
        }
    }

    /// <summary>The yaw and roll of a model's Euler angles (degrees), split so that a spin about x goes between them.</summary>
    public static (Quaternion yaw, Quaternion roll) OwnTurn(Vector3 eulerDegrees)
        => (Quaternion.CreateFromAxisAngle(Vector3.UnitY, eulerDegrees.Y * MathX.Deg2Rad),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, eulerDegrees.Z * MathX.Deg2Rad));

    /// <summary>
    /// A wheel model's rotation: its own yaw and roll with the physical wheel's spin about x
    /// between them (the spin is a rotation about x only), the same pose as the Euler angles
    /// (spin, yaw, roll) without going through angles.
    /// </summary>
    public static Quaternion Pose((Quaternion yaw, Quaternion roll) own, Quaternion spin) => own.yaw * spin * own.roll;
}
