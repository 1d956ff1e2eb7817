using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;

namespace Ironway.Game.Scenes;

/// <summary>The five trains: an engine and carriages on one consist, with wheels, doors, lights and camera mounts.</summary>
public static class TrainTemplates
{
    public sealed record Spec(string Name, float TopSpeed, Color Livery, Color Stripe, int Carriages);

    /// <summary>Top speeds are in the game's speed units; drive torque scales so each reaches it in about 15–20 s.</summary>
    public static readonly Spec[] Trains =
    {
        new("Meadow Runner", 100, Color.FromHex(0xC8372D), Color.FromHex(0xF2E6C8), 2),
        new("Blue Comet", 120, Color.FromHex(0x2C5FA8), Color.FromHex(0xE8EEF5), 2),
        new("Forest Express", 140, Color.FromHex(0x2F7A4A), Color.FromHex(0xF0D97A), 3),
        new("Sun Liner", 160, Color.FromHex(0xE0A526), Color.FromHex(0x3A3A3A), 3),
        new("Silver Arrow", 180, Color.FromHex(0xB8BEC6), Color.FromHex(0xC8372D), 3),
    };

    public static int Count => Trains.Length;

    // consist layout
    public const float WheelRadius = 0.62f;
    public const float EngineLength = 18f, CarriageLength = 20f, Gap = 1.4f;
    public const float EngineMass = 10f, CarriageMass = 8f, WheelMass = 2f, BodyDrag = 0.02f;
    public const float DoorOpenX = 0.12f, DoorOpenZ = 0.75f;
    public const float TorquePerSpeedUnit = 2.6f;

    private static readonly Material White = new("baked", Color.White);

    public static GameObject Build(int index)
    {
        var spec = Trains[Math.Clamp(index, 0, Trains.Length - 1)];
        var root = new GameObject("Train");
        var vehicle = root.AddComponent(new RailVehicle());

        // the engine
        var engine = new GameObject("Engine", root.transform);
        var engineBody = engine.AddComponent(new RigidBody { mass = EngineMass, drag = BodyDrag });
        engine.AddComponent(new BoxCollider { center = new Vector3(0, 2.2f, 0), size = new Vector3(3.0f, 3.8f, EngineLength - 0.4f) });
        var handler = engine.AddComponent(new TrainCollisionHandler { IsEngine = true });
        engine.AddComponent(new MeshRenderer { mesh = TrainLook.EngineBody(spec), material = White });
        vehicle.AddCar(engine.transform, EngineLength / 2, EngineLength * 0.62f);
        var train = engine.AddComponent(new TrainMovementScript
        {
            _EngineRigidBody = engineBody,
            _iConstantForMoveVelocity = (int)(spec.TopSpeed * TorquePerSpeedUnit),
            _fMaxSpeedOfTrain = spec.TopSpeed,
            _scrEngineColliderScript = handler,
            _fDoorOpenXVal = DoorOpenX,
            _fDoorOpenZVal = DoorOpenZ,
            enabled = false,
        });
        var engineWheels = AddWheels(engine, EngineLength, out var engineColliders, out var engineModels);
        train._WheelRigidBodys.AddRange(engineWheels);
        engine.AddComponent(new TrainWheels { _WheelColliders = engineColliders, _Wheels = engineModels });

        // head lights and their glow
        foreach (float x in new[] { -0.9f, 0.9f })
        {
            var lamp = new GameObject("HeadLight", engine.transform);
            lamp.transform.localPosition = new Vector3(x, 1.5f, EngineLength / 2 + 0.1f);
            train._TrainLights.Add(lamp.AddComponent(new Light { type = LightType.Spot, color = new Color(1f, 0.95f, 0.8f), intensity = 2.2f, range = 70, spotAngle = 35, enabled = false }));
        }

        // camera mounts: behind, cab, side, front, high, wide
        var mounts = new[]
        {
            new Vector3(0, 8, -30), new Vector3(0.6f, 3.4f, EngineLength / 2 - 2.2f), new Vector3(12, 4, 2),
            new Vector3(0, 3, EngineLength / 2 + 14), new Vector3(0, 30, -10), new Vector3(-16, 6, -18),
        };
        for (int i = 0; i < mounts.Length; i++)
        {
            var m = new GameObject("CameraMount" + i, engine.transform);
            m.transform.localPosition = mounts[i];
            train.cameraPositions.Add(m.transform);
        }

        // the carriages
        float offset = EngineLength + Gap + CarriageLength / 2;
        for (int c = 0; c < spec.Carriages; c++)
        {
            var car = new GameObject("Carriage" + (c + 1), root.transform);
            car.AddComponent(new RigidBody { mass = CarriageMass, drag = BodyDrag });
            car.AddComponent(new BoxCollider { center = new Vector3(0, 2.2f, 0), size = new Vector3(3.0f, 3.8f, CarriageLength - 0.4f) });
            car.AddComponent(new TrainCollisionHandler { IsEngine = false });
            car.AddComponent(new MeshRenderer { mesh = TrainLook.CarriageBody(spec), material = White });
            vehicle.AddCar(car.transform, offset, CarriageLength * 0.7f);
            AddWheels(car, CarriageLength, out var cols, out var models);
            car.AddComponent(new TrainWheels { _WheelColliders = cols, _Wheels = models });
            var doors = new Doors();
            foreach (var (name, x, z) in new[] { ("DoorLF", -1.52f, 0.75f), ("DoorLB", -1.52f, -0.75f), ("DoorRF", 1.52f, 0.75f), ("DoorRB", 1.52f, -0.75f) })
            {
                var d = new GameObject(name, car.transform);
                d.transform.localPosition = new Vector3(x, 0, z);
                d.AddComponent(new MeshRenderer { mesh = TrainLook.DoorPanel(spec), material = White });
                switch (name)
                {
                    case "DoorLF": doors._DoorLF = d; break;
                    case "DoorLB": doors._DoorLB = d; break;
                    case "DoorRF": doors._DoorRF = d; break;
                    default: doors._DoorRB = d; break;
                }
            }
            train._CompartmentDoors.Add(doors);
            foreach (float side in new[] { -1f, 1f })
            {
                var p = new GameObject(side < 0 ? "LeftDoorPoint" : "RightDoorPoint", car.transform);
                p.transform.localPosition = new Vector3(side * 2.6f, 0.9f, 0);
                (side < 0 ? train._LeftSideDoorPoints : train._RightSideDoorPoints).Add(p);
            }
            offset += CarriageLength + Gap;
        }
        return root;
    }

    /// <summary>Four wheel bodies on two bogies, each with a visible wheel pair that turns with it.</summary>
    private static List<RigidBody> AddWheels(GameObject car, float length, out List<Transform> colliders, out List<Transform> models)
    {
        var bodies = new List<RigidBody>();
        colliders = new List<Transform>(); models = new List<Transform>();
        float bogie = length * 0.31f;
        var wheelMesh = TrainLook.WheelSet();
        foreach (float bz in new[] { bogie, -bogie })
        {
            var frame = new GameObject("Bogie", car.transform);
            frame.transform.localPosition = new Vector3(0, 0, bz);
            frame.AddComponent(new MeshRenderer { mesh = TrainLook.BogieFrame(), material = White });
            foreach (float dz in new[] { 1.1f, -1.1f })
            {
                var w = new GameObject("Wheel", car.transform);
                w.transform.localPosition = new Vector3(0, WheelRadius, bz + dz);
                bodies.Add(w.AddComponent(new RigidBody { mass = WheelMass, wheelRadius = WheelRadius, maxAngularVelocity = 50 }));
                w.AddComponent(new TrainWheelsScript());
                var model = new GameObject("WheelModel", car.transform);
                model.transform.localPosition = new Vector3(0, WheelRadius, bz + dz);
                model.AddComponent(new MeshRenderer { mesh = wheelMesh, material = White });
                colliders.Add(w.transform); models.Add(model.transform);
            }
        }
        return bodies;
    }
}

/// <summary>Shapes of the trains (the livery colours come from the train's spec).</summary>
public static class TrainLook
{
    private static Mesh _wheel, _bogie;

    public static Mesh EngineBody(TrainTemplates.Spec s)
    {
        var mb = new MeshBuilder(2000);
        float L = TrainTemplates.EngineLength;
        mb.Box(new Vector3(0, 2.5f, -0.6f), new Vector3(3.0f, 2.9f, L - 1.2f), s.Livery, 0.15f);
        mb.Box(new Vector3(0, 2.0f, L / 2 - 0.9f), new Vector3(3.0f, 1.9f, 1.8f), s.Livery, 0.25f);
        mb.Box(new Vector3(0, 3.45f, L / 2 - 1.6f), new Vector3(2.7f, 1.0f, 0.1f), Color.FromHex(0x24344A));
        mb.Box(new Vector3(0, 2.2f, 0), new Vector3(3.05f, 0.35f, L - 0.6f), s.Stripe);
        mb.Box(new Vector3(0, 4.0f, 0), new Vector3(2.4f, 0.3f, L * 0.6f), Color.FromHex(0x4A4E55));
        mb.Box(new Vector3(0, 1.0f, 0), new Vector3(2.6f, 0.5f, L), Color.FromHex(0x2E3136));
        return mb.Build("engine");
    }

    public static Mesh CarriageBody(TrainTemplates.Spec s)
    {
        var mb = new MeshBuilder(2000);
        float L = TrainTemplates.CarriageLength;
        mb.Box(new Vector3(0, 2.5f, 0), new Vector3(3.0f, 2.9f, L - 0.4f), s.Livery, 0.15f);
        mb.Box(new Vector3(0, 4.05f, 0), new Vector3(2.8f, 0.3f, L - 0.6f), Color.FromHex(0x5F6670));
        for (float z = -L / 2 + 3.5f; z < L / 2 - 3; z += 2.2f)
            foreach (float x in new[] { -1.52f, 1.52f })
                if (MathF.Abs(z) > 1.6f) mb.Box(new Vector3(x, 2.9f, z), new Vector3(0.06f, 1.0f, 1.5f), Color.FromHex(0x24344A));
        mb.Box(new Vector3(0, 1.0f, 0), new Vector3(2.6f, 0.5f, L - 1), Color.FromHex(0x2E3136));
        return mb.Build("carriage");
    }

    public static Mesh DoorPanel(TrainTemplates.Spec s)
    {
        var mb = new MeshBuilder(64);
        mb.Box(new Vector3(0, 2.3f, 0), new Vector3(0.08f, 2.5f, 1.45f), s.Stripe);
        mb.Box(new Vector3(0, 2.9f, 0), new Vector3(0.1f, 0.9f, 0.9f), Color.FromHex(0x24344A));
        return mb.Build("door");
    }

    public static Mesh WheelSet()
    {
        if (_wheel != null) return _wheel;
        var mb = new MeshBuilder(400);
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            var m = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x - 0.06f, 0, 0);
            mb.Frustum(m, TrainTemplates.WheelRadius, TrainTemplates.WheelRadius, 0.12f, 12, Color.FromHex(0x3A3D42));
            mb.Box(Matrix4x4.CreateTranslation(x * 1.09f, 0, 0), new Vector3(0.03f, TrainTemplates.WheelRadius * 1.7f, 0.16f), Color.FromHex(0xC9C2B4));
        }
        mb.CylinderBetween(new Vector3(-0.8f, 0, 0), new Vector3(0.8f, 0, 0), 0.09f, 6, Color.FromHex(0x2E3136));
        return _wheel = mb.Build("wheelset");
    }

    public static Mesh BogieFrame()
    {
        if (_bogie != null) return _bogie;
        var mb = new MeshBuilder(100);
        mb.Box(new Vector3(0, 0.75f, 0), new Vector3(2.2f, 0.35f, 3.4f), Color.FromHex(0x2E3136));
        return _bogie = mb.Build("bogie");
    }
}
