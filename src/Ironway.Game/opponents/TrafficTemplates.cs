using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.World;

namespace Ironway.Game.Opponents;

/// <summary>What a traffic train template made.</summary>
public sealed class TrafficTrainParts
{
    public AIWayPointMovement Mover;
    public TrainAIEnableOnTrigger Starter;
    /// <summary>The volume past the crossing that clears the guarded signal (none when no signal was given).</summary>
    public AITrainSignalHandler Release;
    /// <summary>Where the traffic train's path crosses the line, and the direction it runs there.</summary>
    public Vector3 CrossingPoint, Direction;
    /// <summary>From the front of the engine to the back of the last carriage.</summary>
    public float Length;
}

/// <summary>What a road car template made.</summary>
public sealed class RoadCarParts
{
    public WaypointPathMover Mover;
    public TrainAIEnableOnTrigger Starter;
    public GameObject Road;
}

/// <summary>A signalled crossing: the signal, the traffic train it guards and the car-free stretch between.</summary>
public sealed class GuardedCrossingParts
{
    public SignalParts Signal;
    public TrafficTrainParts Train;
}

/// <summary>Traffic that crosses the player's line: trains on a crossing track, cars on a road.</summary>
public static class TrafficTemplates
{
    /// <summary>Traffic train speed, units per second (about 85 km/h).</summary>
    public const float TrainSpeed = 12f;
    /// <summary>How far from the line the traffic train waits, and how far past it it parks.</summary>
    public const float TrainApproach = 110f, TrainRunOut = 260f;
    /// <summary>How far past the line the train's tail must be before the signal clears.</summary>
    public const float ClearanceBehindTail = 6f;
    public const float EngineLength = 17f, CarriageLength = 20f, Coupling = 1.2f;
    public const float CarSpeed = 9f;
    /// <summary>From this far away the crossing track is drawn with its simpler model.</summary>
    public const float CrossingTrackFarDistance = 60f;

    private static readonly Material Baked = new("baked", Color.White);
    /// <summary>From here on a traffic vehicle is drawn with plain wheels and bogie frames.</summary>
    public const float FarDistance = 45f;

    private static readonly Dictionary<string, Mesh> EngineMeshes = new(), CarriageMeshes = new();
    private static readonly Dictionary<int, Mesh> CarMeshes = new();

    /// <summary>
    /// A signal at <paramref name="signalDistance"/> guarding a crossing track <paramref name="crossingAhead"/>
    /// units further on, over which a traffic train runs once the player's train has passed the start volume
    /// <paramref name="startLead"/> units before the crossing. The signal clears when the train's tail is over.
    /// With a <paramref name="piece"/>, the signal and the train join its records, so that reusing the piece
    /// resets them.
    /// </summary>
    public static GuardedCrossingParts GuardedCrossing(IPiecePlacer run, float signalDistance, float crossingAhead = 30f, float startLead = 230f,
        int livery = 1, int carriages = 2, PatternScript piece = null, string name = "GuardedCrossing")
    {
        var signal = SignalTemplates.TrafficSignal(run, signalDistance, name: name + "Signal");
        var train = CrossingTrain(run, signalDistance + crossingAhead, startLead, signal.Handler, livery: livery, carriages: carriages, name: name + "Train");
        signal.Handler.AISignalCollider = train.Release?.GetComponent<BoxCollider>();
        if (piece != null)
        {
            piece._AISignalHandler.Add(signal.Handler);
            piece._AIWayPointMovement.Add(train.Mover);
        }
        return new GuardedCrossingParts { Signal = signal, Train = train };
    }

    /// <summary>
    /// A traffic train on a track crossing the line at <paramref name="crossingDistance"/> (at
    /// <paramref name="angle"/> degrees to it, from the left when positive), started by an AITrainStart volume
    /// <paramref name="startLead"/> before the crossing. With a signal, an AITrainSignalHandler volume on the
    /// crossing track clears it once the whole train is over the line.
    /// </summary>
    public static TrafficTrainParts CrossingTrain(IPiecePlacer run, float crossingDistance, float startLead, TrainSignalHandler signal = null,
        float angle = 90f, float speed = TrainSpeed, int livery = 1, int carriages = 2, string name = "TrafficTrain")
    {
        run.PoseAt(crossingDistance, out var c, out var t);
        var flat = Vector3.Normalize(new Vector3(t.X, 0, t.Z));
        var dir = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathX.Deg2Rad));
        var start = c - dir * TrainApproach;
        var end = c + dir * TrainRunOut;

        // the crossing track, a little below the line's so that the two beds do not fight
        float heading = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        var bed = new GameObject(name + "Track", run.Content.transform);
        float before = TrainApproach + 60f;
        // seen across, its sleepers blur sooner than the line's own: the simpler bed from nearer on
        run.LayTrack(bed, "Bed", TrackMeshes.Straight(c - dir * before - new Vector3(0, 0.012f, 0), heading), before + TrainRunOut + 60f, farFrom: CrossingTrackFarDistance);

        var points = new GameObject[2];
        points[0] = Waypoint(run, name + "Waypoint0", start);
        points[1] = Waypoint(run, name + "Waypoint1", end);

        var look = Livery.All[Math.Clamp(livery, 0, Livery.All.Length - 1)];
        var root = new GameObject(name, run.Content.transform);
        root.transform.position = start;
        root.transform.rotation = MathX.LookRotation(dir, Vector3.UnitY);
        // a kinematic body, so that the train's boxes meet the volumes it passes; it never moves by physics
        root.AddComponent(new RigidBody { isKinematic = true, useGravity = false });
        float z = 0;
        var cars = new MeshRenderer[carriages + 1];
        cars[0] = Car(root, name + TrainNames.Engine, ref z, EngineLength);
        for (int i = 0; i < carriages; i++)
        {
            z -= Coupling;
            cars[i + 1] = Car(root, name + TrainNames.Carriage(i + 1), ref z, CarriageLength);
        }
        // the models of a livery are made once, on a worker thread, and shared by the cars that wear it;
        // each car's levels are put together there too, so that handing them over allocates nothing
        run.Runtime.Meshes.Bake(() =>
        {
            var models = new (Mesh mesh, MeshLevel[] lods)[cars.Length];
            models[0] = (EngineMesh(look), new[] { new MeshLevel(FarEngineMesh(look), FarDistance) });
            for (int i = 1; i < models.Length; i++)
                models[i] = (CarriageMesh(look), new[] { new MeshLevel(FarCarriageMesh(look), FarDistance), new MeshLevel(CarriageBodyMesh(look), CarriageFarDistance) });
            return models;
        }, models =>
        {
            for (int i = 0; i < cars.Length; i++) { cars[i].mesh = models[i].mesh; cars[i].lods = models[i].lods; }
        }, root);
        float length = -z;
        var mover = root.AddComponent(new AIWayPointMovement
        {
            _WayPoints = points,
            mf_Speed = speed,
            _fWayPointRadius = 1f,
            mb_IsOrientToPath = true,
        });

        var startVolume = run.Trigger(name + "Start", crossingDistance - startLead, eTRIGGER_STATE.AITrainStart);
        var starter = startVolume.gameObject.AddComponent(new TrainAIEnableOnTrigger { _TrainAIScript = mover });

        AITrainSignalHandler release = null;
        if (signal != null)
        {
            var at = c + dir * (length + ClearanceBehindTail);
            var vol = new GameObject(name + "SignalRelease", run.Content.transform);
            vol.transform.position = at;
            vol.transform.rotation = MathX.LookRotation(dir, Vector3.UnitY);
            vol.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(5, 4, 3) });
            release = vol.AddComponent(new AITrainSignalHandler { _trainSignalHandler = signal });
            signal.AISignalCollider ??= vol.GetComponent<BoxCollider>();
        }
        return new TrafficTrainParts { Mover = mover, Starter = starter, Release = release, CrossingPoint = c, Direction = dir, Length = length };
    }

    /// <summary>
    /// A car on a road over the line at <paramref name="distance"/>: it waits <paramref name="roadHalfLength"/>
    /// units to the side and drives over to the other end once the player's train enters the AICarStart volume
    /// <paramref name="startLead"/> before the crossing. It is an obstacle while it is on the line.
    /// </summary>
    public static RoadCarParts RoadCar(IPiecePlacer run, float distance, float startLead = 260f, float speed = CarSpeed, int paint = 0,
        bool fromLeft = true, float roadHalfLength = 45f, string name = "TrafficCar", PatternScript piece = null)
    {
        const float roadWidth = 6f;
        var road = run.Place(name + "Road", distance);
        road.AddComponent(new MeshRenderer { mesh = SignalMeshes.Crossing(roadWidth, roadHalfLength * 2).mesh, material = Baked });

        // the crossing's road: level with the rails over the deck, ramping down to the ground beyond
        float deck = 2.8f, ramp = 6.5f, y0 = -0.03f, yg = TrackMeshes.FormationLevel + 0.02f, s = fromLeft ? 1f : -1f;
        float lane = s * roadWidth * 0.25f;
        var local = new[]
        {
            new Vector3(-s * roadHalfLength, yg, lane), new Vector3(-s * ramp, yg, lane), new Vector3(-s * deck, y0, lane),
            new Vector3(s * deck, y0, lane), new Vector3(s * ramp, yg, lane), new Vector3(s * roadHalfLength, yg, lane),
        };
        var m = road.transform.WorldMatrix;
        var path = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) path[i] = Vector3.Transform(local[i], m);

        var car = new GameObject(name, run.Content.transform);
        // the path in the space of the content it belongs to, so that it moves with its track piece
        var inverse = Matrix4x4.Invert(run.Content.transform.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        for (int i = 0; i < path.Length; i++) path[i] = Vector3.Transform(path[i], inverse);
        var mover = car.AddComponent(new WaypointPathMover { _Path = path, space = run.Content.transform, speed = speed, orientToPath = true });
        piece?._roadCars.Add(mover);
        var body = new GameObject(name + "Body", car.transform);
        body.tag = Tags.Obstacle;
        int key = Math.Abs(paint) % Palette.CarPaints.Length;
        Mesh mesh;
        lock (CarMeshes) { if (!CarMeshes.TryGetValue(key, out mesh)) CarMeshes[key] = mesh = SceneryMeshes.Car(Palette.CarPaints[key]); }
        body.AddComponent(new MeshRenderer { mesh = mesh, material = Baked });
        body.AddComponent(new BoxCollider { center = new Vector3(0, 0.8f, 0), size = new Vector3(1.8f, 1.5f, 4.2f) });
        car.transform.localPosition = path[0];
        car.transform.localRotation = MathX.LookRotation(new Vector3(path[1].X - path[0].X, 0, path[1].Z - path[0].Z), Vector3.UnitY);

        var startVolume = run.Trigger(name + "Start", distance - startLead, eTRIGGER_STATE.AICarStart);
        var starter = startVolume.gameObject.AddComponent(new TrainAIEnableOnTrigger { _CarsAIScript = new[] { mover } });
        return new RoadCarParts { Mover = mover, Starter = starter, Road = road };
    }

    private static GameObject Waypoint(IPiecePlacer run, string name, Vector3 at)
    {
        var go = new GameObject(name, run.Content.transform);
        go.transform.position = at;
        return go;
    }

    /// <summary>
    /// One vehicle of a traffic train behind <paramref name="z"/> (the front), with its obstacle box; moves z to its back.
    /// Its renderer takes its models when they are made.
    /// </summary>
    private static MeshRenderer Car(GameObject root, string name, ref float z, float length)
    {
        var go = new GameObject(name, root.transform);
        go.tag = Tags.Obstacle;
        go.transform.localPosition = new Vector3(0, 0, z - length * 0.5f);
        var renderer = go.AddComponent(new MeshRenderer { material = Baked });
        go.AddComponent(new BoxCollider { center = new Vector3(0, TrainMeshes.Height * 0.55f, 0), size = new Vector3(TrainMeshes.Width, TrainMeshes.Height, length - 0.4f) });
        z -= length;
        return renderer;
    }

    /// <summary>From this far away a traffic carriage is drawn as its body alone (no bogies, wheels or doors).</summary>
    public const float CarriageFarDistance = 110f;

    private static Mesh CarriageBodyMesh(Livery look)
    {
        lock (CarriageMeshes)
        {
            string key = look.name + "-body";
            if (!CarriageMeshes.TryGetValue(key, out var m)) CarriageMeshes[key] = m = TrainMeshes.Carriage(look, CarriageLength).body;
            return m;
        }
    }

    private static Mesh EngineMesh(Livery look)
    {
        lock (EngineMeshes)
        {
            if (!EngineMeshes.TryGetValue(look.name, out var m)) EngineMeshes[look.name] = m = TrainMeshes.TrafficEngine(look, EngineLength);
            return m;
        }
    }

    /// <summary>A whole carriage in one mesh: body, shut doors, bogies and wheels (made once per livery, shared by every game in the process).</summary>
    private static Mesh CarriageMesh(Livery look)
    {
        lock (CarriageMeshes) return CarriageMeshOf(look);
    }

    private static Mesh CarriageMeshOf(Livery look)
    {
        if (CarriageMeshes.TryGetValue(look.name, out var cached)) return cached;
        var mesh = CarriageMeshBuilt(look, far: false);
        CarriageMeshes[look.name] = mesh;
        return mesh;
    }

    private static Mesh CarriageMeshBuilt(Livery look, bool far)
    {
        var model = TrainMeshes.Carriage(look, CarriageLength);
        var b = new MeshBuilder(8192);
        b.Append(model.body, Matrix4x4.Identity);
        foreach (var d in model.doors) b.Append(d.mesh, d.position, d.rotation);
        TrainMeshes.AppendRunningGear(b, model.bogiePositions, far);
        return b.BuildIndexed(far ? "TrafficCarriage-far" : "TrafficCarriage");
    }

    private static Mesh FarEngineMesh(Livery look)
    {
        lock (EngineMeshes)
        {
            string key = look.name + "-far";
            if (!EngineMeshes.TryGetValue(key, out var m)) EngineMeshes[key] = m = TrainMeshes.TrafficEngine(look, EngineLength, far: true);
            return m;
        }
    }

    private static Mesh FarCarriageMesh(Livery look)
    {
        lock (CarriageMeshes)
        {
            string key = look.name + "-far";
            if (!CarriageMeshes.TryGetValue(key, out var m)) CarriageMeshes[key] = m = CarriageMeshBuilt(look, far: true);
            return m;
        }
    }
}
