using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;

namespace Ironway.Game;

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
        _train = GetComponentInParent<TrainMovementScript>() ?? gameObject.transform.parent?.gameObject.GetComponentInChildren<TrainMovementScript>();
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

    private readonly List<Vector2> _ownYZ = new();

    public override void Start()
    {
        _ownYZ.Clear();
        foreach (var w in _Wheels) { var e = w != null ? w.localEulerAngles : Vector3.Zero; _ownYZ.Add(new Vector2(e.Y, e.Z)); }
    }

    public override void FixedUpdate()
    {
        int n = Math.Min(Math.Min(_WheelColliders.Count, _Wheels.Count), _ownYZ.Count);
        for (int i = 0; i < n; i++)
        {
            var src = _WheelColliders[i]; var dst = _Wheels[i];
            if (src == null || dst == null) continue;
            float angle = XAngle(src.localRotation);
            dst.localRotation = MathX.FromEuler(new Vector3(angle * MathX.Rad2Deg, _ownYZ[i].X, _ownYZ[i].Y));
        }
    }

    /// <summary>The angle about x of a rotation that turns about x only.</summary>
    public static float XAngle(Quaternion q) => 2f * MathF.Atan2(q.X, q.W);
}
