using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Driving;

namespace Ironway.Game.Scenes;

/// <summary>The five trains: an engine and carriages on one consist, with wheels, doors, lights and camera mounts.</summary>
public static class TrainTemplates
{
    public sealed record TrainKind(string Name, float TopSpeed, Livery Livery, int Carriages, bool Electric);

    /// <summary>Top speeds are in the game's speed units; drive torque scales so each reaches it about 20 s after full power.</summary>
    public static readonly TrainKind[] Trains =
    {
        new("Meadow Runner", 100, Livery.Red, 2, false),
        new("Blue Comet", 120, Livery.Blue, 2, true),
        new("Forest Express", 140, Livery.Green, 3, false),
        new("Sun Liner", 160, Livery.Yellow, 3, true),
        new("Silver Arrow", 180, Livery.White, 3, true),
    };

    public static int Count => Trains.Length;

    // consist layout
    public const float WheelRadius = 0.62f;
    public const float EngineLength = 18f, CarriageLength = 20f, Gap = 0.6f;
    public const float EngineMass = 10f, CarriageMass = 8f, WheelMass = 2f, BodyDrag = 0.02f;
    public const float DoorOpenX = 0.1f, DoorOpenZ = TrainMeshes.DoorWidth + 0.05f;
    public const float TorquePerSpeedUnit = 0.6f;

    /// <summary>
    /// Where the camera's anchors sit on the engine (its frame: +z ahead, +x right, y up from the
    /// rail top) and the point each looks at: the driver's seat, the free-hand pivot on the nose's
    /// roof, the bridge view ahead on the right, the whole train from high up, and the station
    /// views standing on the platform ahead of the engine, on the left and on the right, looking
    /// back along the doors. The carriages trail behind (-z). The driver's view sits a metre behind
    /// its anchor, in the cab under the raked windscreen. The low views keep within 8 of the line,
    /// clear of the trees, and above the heads on a platform; the whole-train view is above the trees.
    /// </summary>
    public static readonly (Vector3 at, Vector3 lookAt)[] CameraAnchors =
    {
        (new(-0.6f, 2.95f, EngineLength / 2 - 1f), new(-0.6f, 2.95f, EngineLength / 2 + 40f)),
        (new(0f, 3.6f, EngineLength / 2 - 3f), new(0f, 3.6f, EngineLength / 2 + 40f)),
        (new(8f, 1.8f, 20f), new(0f, 2.5f, -10f)),
        (new(30f, 30f, 12f), new(0f, 0f, -24f)),
        (new(-4.6f, 3.4f, EngineLength / 2 + 6f), new(-1.2f, 1.6f, -30f)),
        (new(4.6f, 3.4f, EngineLength / 2 + 6f), new(1.2f, 1.6f, -30f)),
    };

    private static readonly Material White = new("baked", Color.White);
    private static readonly object ModelGate = new();

    public static GameObject Build(int index)
    {
        index = Math.Clamp(index, 0, Trains.Length - 1);
        var kind = Trains[index];
        var engineModel = Engine(index);
        var root = new GameObject("Train");
        var vehicle = root.AddComponent(new RailVehicle());

        // the engine
        var engine = new GameObject(TrainNames.Engine, root.transform);
        var engineBody = engine.AddComponent(new RigidBody { mass = EngineMass, drag = BodyDrag });
        engine.AddComponent(new BoxCollider { center = new Vector3(0, 2.2f, 0), size = new Vector3(3.0f, 3.6f, EngineLength - 0.4f) });
        var handler = engine.AddComponent(new TrainCollisionHandler { IsEngine = true, _Particle = Sparks });
        engine.AddComponent(new MeshRenderer { mesh = engineModel.body, material = White });
        vehicle.AddCar(engine.transform, EngineLength / 2, engineModel.bogiePositions[0].Z - engineModel.bogiePositions[1].Z);
        var train = engine.AddComponent(new TrainMovementScript
        {
            _EngineRigidBody = engineBody,
            _iConstantForMoveVelocity = (int)(kind.TopSpeed * TorquePerSpeedUnit),
            _fMaxSpeedOfTrain = kind.TopSpeed,
            _scrEngineColliderScript = handler,
            _fDoorOpenXVal = DoorOpenX,
            _fDoorOpenZVal = DoorOpenZ,
            enabled = false,
        });
        var engineWheels = AddRunningGear(engine, engineModel.bogiePositions, out var engineColliders, out var engineModels);
        train._WheelRigidBodys.AddRange(engineWheels);
        engine.AddComponent(new TrainWheels { _WheelColliders = engineColliders, _Wheels = engineModels });

        // head lights
        foreach (var lampAt in engineModel.headLampPositions)
        {
            var lamp = new GameObject("HeadLight", engine.transform);
            lamp.transform.localPosition = lampAt + new Vector3(0, 0, 0.1f);
            train._TrainLights.Add(lamp.AddComponent(new Light { type = LightType.Spot, color = new Color(1f, 0.95f, 0.8f), intensity = 2.2f, range = 70, spotAngle = 35, enabled = false }));
        }

        // camera anchors, in the order the camera rig reads them
        for (int i = 0; i < CameraAnchors.Length; i++)
        {
            var (at, lookAt) = CameraAnchors[i];
            var m = new GameObject(TrainNames.CameraAnchor(i), engine.transform);
            m.transform.SetLocalPositionAndRotation(at, MathX.LookRotation(Vector3.Normalize(lookAt - at), Vector3.UnitY));
            train.cameraPositions.Add(m.transform);
        }

        // the carriages
        var carriageModel = Carriage(index);
        float offset = EngineLength + Gap + CarriageLength / 2;
        for (int c = 0; c < kind.Carriages; c++)
        {
            var car = new GameObject(TrainNames.Carriage(c + 1), root.transform);
            car.AddComponent(new RigidBody { mass = CarriageMass, drag = BodyDrag });
            car.AddComponent(new BoxCollider { center = new Vector3(0, 2.2f, 0), size = new Vector3(3.0f, 3.6f, CarriageLength - 0.4f) });
            car.AddComponent(new TrainCollisionHandler { IsEngine = false, _Particle = Sparks });
            car.AddComponent(new MeshRenderer { mesh = carriageModel.body, material = White });
            vehicle.AddCar(car.transform, offset, carriageModel.bogiePositions[0].Z - carriageModel.bogiePositions[1].Z);
            AddRunningGear(car, carriageModel.bogiePositions, out var cols, out var models);
            car.AddComponent(new TrainWheels { _WheelColliders = cols, _Wheels = models });
            var doors = new Doors();
            foreach (var part in carriageModel.doors)
            {
                // the models put their "left" on +x; on our track +x is the right-hand side
                string name = part.name switch
                {
                    "DoorLeftFront" => "DoorRF", "DoorLeftBack" => "DoorRB",
                    "DoorRightFront" => "DoorLF", _ => "DoorLB",
                };
                var d = new GameObject(name, car.transform);
                d.transform.SetLocalPositionAndRotation(part.position, part.rotation);
                d.AddComponent(new MeshRenderer { mesh = part.mesh, material = White });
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
                foreach (float z in new[] { TrainMeshes.DoorCentreZ(CarriageLength, true), TrainMeshes.DoorCentreZ(CarriageLength, false) })
                {
                    var p = new GameObject(side < 0 ? "LeftDoorPoint" : "RightDoorPoint", car.transform);
                    p.transform.localPosition = new Vector3(side * 2.4f, 0.9f, z);
                    (side < 0 ? train._LeftSideDoorPoints : train._RightSideDoorPoints).Add(p);
                }
            offset += CarriageLength + Gap;
        }
        return root;
    }

    private static EngineModel Engine(int index)
    {
        lock (ModelGate)
        {
            if (!EngineModels.TryGetValue(index, out var m)) EngineModels[index] = m = TrainMeshes.Engine(Trains[index].Livery, EngineLength, Trains[index].Electric);
            return m;
        }
    }

    private static CarriageModel Carriage(int index)
    {
        lock (ModelGate)
        {
            if (!CarriageModels.TryGetValue(index, out var m)) CarriageModels[index] = m = TrainMeshes.Carriage(Trains[index].Livery, CarriageLength);
            return m;
        }
    }

    private static readonly Dictionary<int, EngineModel> EngineModels = new();
    private static readonly Dictionary<int, CarriageModel> CarriageModels = new();
    private static readonly Lazy<Mesh> WheelMesh = new(() => TrainMeshes.Wheel(WheelRadius)), BogieMesh = new(() => TrainMeshes.Bogie(WheelRadius));

    /// <summary>Sparks where the train hits something.</summary>
    public static GameObject Sparks()
    {
        var go = new GameObject("Sparks") { tag = Tags.Explosions };
        go.AddComponent(new ParticleEffect { color = new Color(1f, 0.75f, 0.25f), count = 60, lifetime = 1.2f, speed = 7f, size = 0.18f });
        // dark debris thrown up and a slow grey puff, so that the hit reads from the chase view
        var debris = new GameObject("Debris", go.transform);
        debris.AddComponent(new ParticleEffect { color = new Color(0.22f, 0.2f, 0.18f), count = 28, lifetime = 1.6f, speed = 5f, size = 0.45f });
        var smoke = new GameObject("Smoke", go.transform);
        smoke.AddComponent(new ParticleEffect { color = new Color(0.55f, 0.55f, 0.55f, 0.7f), count = 18, lifetime = 2.4f, speed = 1.6f, size = 1.3f, gravity = 0.6f });
        return go;
    }

    /// <summary>
    /// Two bogies, each with two axles: one wheel body per axle (it takes the torque and the brake)
    /// and a visible wheel on each rail that turns with it.
    /// </summary>
    private static List<RigidBody> AddRunningGear(GameObject car, Vector3[] bogies, out List<Transform> colliders, out List<Transform> models)
    {
        var bodies = new List<RigidBody>();
        colliders = new List<Transform>(); models = new List<Transform>();
        var wheelMesh = WheelMesh.Value;
        var bogieMesh = BogieMesh.Value;
        var wheelAt = TrainMeshes.BogieWheelPositions(WheelRadius);
        foreach (var bz in bogies)
        {
            var frame = new GameObject("Bogie", car.transform);
            frame.transform.localPosition = bz;
            frame.AddComponent(new MeshRenderer { mesh = bogieMesh, material = White });
            for (int axle = 0; axle < 2; axle++)
            {
                var axlePos = bz + new Vector3(0, WheelRadius, wheelAt[axle * 2].Z);
                var w = new GameObject("Wheel", car.transform);
                w.transform.localPosition = axlePos;
                bodies.Add(w.AddComponent(new RigidBody { mass = WheelMass, wheelRadius = WheelRadius, maxAngularVelocity = 50 }));
                w.AddComponent(new TrainWheelsScript());
                for (int rail = 0; rail < 2; rail++)
                {
                    var model = new GameObject("WheelModel", car.transform);
                    model.transform.localPosition = bz + wheelAt[axle * 2 + rail];
                    model.AddComponent(new MeshRenderer { mesh = wheelMesh, material = White });
                    colliders.Add(w.transform); models.Add(model.transform);
                }
            }
        }
        return bodies;
    }
}
