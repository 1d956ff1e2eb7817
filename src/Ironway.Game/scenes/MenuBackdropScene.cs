using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Driving;
using Ironway.Game.Menus;

namespace Ironway.Game.Scenes;

/// <summary>
/// The 3D scenery behind the main menu: an oval of track on open ground with the decorative
/// train running round it, seen from a camera that glides in when the menu opens. Two variants
/// of the surroundings (a summer day and a golden evening) share the track and the train.
/// </summary>
public static class MenuBackdropScene
{
    /// <summary>The oval: two straights joined by two half circles, run round anticlockwise (its turns are to the left, towards -x).</summary>
    public const float StraightLength = 180f, TurnRadius = 80f;
    /// <summary>The middle of the oval.</summary>
    public static readonly Vector3 OvalCentre = new(-TurnRadius, 0, StraightLength / 2);
    /// <summary>The decorative train: its push and its top speed in the game's speed units.</summary>
    public const int TrainPush = 40;
    public const float TrainTopSpeed = 38f;
    public const int DecorativeTrain = 1;
    /// <summary>Where the camera comes to rest, and how far from it trees and track keep their full models.</summary>
    public static readonly Vector3 ViewPoint = new(95, 26, 60), ViewTarget = new(-80, -12, 40);
    public const float TreeDetailDistance = 130f, TrackDetailDistance = 110f;

    public sealed class Built
    {
        public Camera Camera;
        public List<EnvironmentInfo> Variants = new();
        public MenuTrainMovement Train;
    }

    private static readonly Material White = new("baked", Color.White);

    public static Built Build(Runtime rt)
    {
        var built = new Built();
        Look.Daylight(rt.RenderSettings);
        rt.RenderSettings.fogStart = 260; rt.RenderSettings.fogEnd = 900;

        var track = new GameObject("MenuTrack");
        var segments = LayOval(track);
        SceneDetail.NearerLods(track, TrackDetailDistance);

        built.Variants.Add(Variant(rt, "SummerDay", 0, new SkyBox(Color.FromHex(0x4E8FD9), Color.FromHex(0xCFE4F2), Color.FromHex(0xC9DDEB)),
            Color.FromHex(0x74AA4E), new Color(1f, 1f, 0.85f, 0.8f)));
        built.Variants.Add(Variant(rt, "GoldenEvening", 1, new SkyBox(Color.FromHex(0x35508C), Color.FromHex(0xF2B880), Color.FromHex(0xE8B58C)),
            Color.FromHex(0x8DA24F), new Color(1f, 0.75f, 0.4f, 0.8f)));

        // the decorative train, already under way on the near straight
        var train = rt.Instantiate(() => TrainTemplates.Build(DecorativeTrain));
        train.name = MenuNames.MenuTrain;
        ShowTrains.Quiet(train);
        var vehicle = train.GetComponent<RailVehicle>();
        vehicle.startSegment = segments[0];
        vehicle.startDistance = 20f;
        vehicle.speed = 12f;
        var tms = train.GetComponentInChildren<TrainMovementScript>(true);
        var menuTrain = train.AddComponent(new MenuTrainMovement { _iConstantForMoveVelocity = TrainPush, _fTrainMoveVelocity = TrainPush, currentMaxSpeed = TrainTopSpeed });
        if (tms != null) menuTrain._WheelRigidBodys.AddRange(tms._WheelRigidBodys);
        built.Train = menuTrain;

        // the camera: starts high above the far side and glides to the menu's view
        var menuPos = new GameObject("MenuCameraPos");
        menuPos.transform.position = ViewPoint;
        menuPos.transform.rotation = MathX.LookRotation(Vector3.Normalize(ViewTarget - ViewPoint), Vector3.UnitY);
        var settingsPos = new GameObject("SettingsCameraPos");
        settingsPos.transform.position = new Vector3(60, 40, -120);
        settingsPos.transform.rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(-40, -30, 180)), Vector3.UnitY);
        var camGo = new GameObject(MenuNames.MenuCamera);
        camGo.transform.position = new Vector3(160, 70, -90);
        camGo.transform.rotation = MathX.LookRotation(Vector3.Normalize(OvalCentre - new Vector3(160, 70, -90)), Vector3.UnitY);
        var cam = camGo.AddComponent(new Camera { fieldOfView = 50, farClipPlane = 1000 });
        camGo.AddComponent(new MenuPageCamera { _MenuposTransform = menuPos.transform, _SettingsTransform = settingsPos.transform });
        built.Camera = cam;
        return built;
    }

    /// <summary>The oval's four segments, joined end to end and back to the start, each with its bed.</summary>
    private static List<TrackSegment> LayOval(GameObject root)
    {
        var list = new List<TrackSegment>();
        var pos = Vector3.Zero; float heading = 0;
        var parts = new (float length, float radius)[] { (StraightLength, 0), (MathF.PI * TurnRadius, -TurnRadius), (StraightLength, 0), (MathF.PI * TurnRadius, -TurnRadius) };
        for (int i = 0; i < parts.Length; i++)
        {
            var go = new GameObject("MenuSegment" + i, root.transform);
            var seg = go.AddComponent(new TrackSegment { localStart = pos, startHeading = heading, length = parts[i].length, turnRadius = parts[i].radius });
            seg.railShapes.Add(new GameObject("Rails", go.transform).AddComponent(new RailShape()));
            if (list.Count > 0) list[^1].Connect(seg);
            list.Add(seg);
            pos = seg.LocalEnd; heading = seg.EndHeading;
            Look.TrackBed(go, seg);
        }
        list[^1].Connect(list[0]);
        return list;
    }

    /// <summary>One set of surroundings: ground, trees, houses and drifting motes, hidden until chosen.</summary>
    private static EnvironmentInfo Variant(Runtime rt, string name, int seed, SkyBox sky, Color ground, Color motes)
    {
        var root = new GameObject(name);
        var rnd = new GameRandom(101 + seed);
        // scenery in four blocks, one to a quarter of the field, so the renderer can leave out those behind the camera
        var blocks = new[] { new MeshBuilder(8000), new MeshBuilder(8000), new MeshBuilder(8000), new MeshBuilder(8000) };
        var near = new MeshBuilder(200);
        // the ground: a wide field under the oval
        const float half = 700f;
        var centre = OvalCentre;
        float y = TrackMeshes.FormationLevel - 0.35f;
        near.QuadFacing(centre + new Vector3(-half, y, -half), centre + new Vector3(half, y, -half), centre + new Vector3(half, y, half), centre + new Vector3(-half, y, half), Vector3.UnitY, ground);
        // a pond inside the oval
        for (int k = 0; k < 12; k++)
        {
            float a0 = k * MathF.Tau / 12, a1 = (k + 1) * MathF.Tau / 12;
            var c = centre + new Vector3(0, y + 0.05f, 0);
            near.TriangleFacing(c, c + new Vector3(MathF.Cos(a0) * 30, 0, MathF.Sin(a0) * 46), c + new Vector3(MathF.Cos(a1) * 30, 0, MathF.Sin(a1) * 46), Vector3.UnitY, Color.FromHex(0x4A86B8));
        }
        // trees and houses around the oval, clear of the track
        for (int i = 0; i < 220; i++)
        {
            var at = centre + new Vector3(rnd.Range(-420f, 420f), 0, rnd.Range(-380f, 480f));
            if (DistanceToOval(at) < 14f || Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(centre.X, centre.Z)) < 52f) continue;
            // keep the view's foreground open
            if (Vector3.Distance(at, ViewPoint) < 50f) continue;
            at.Y = y + 0.3f;
            var place = Matrix4x4.CreateRotationY(rnd.Range(0f, 6.28f)) * Matrix4x4.CreateTranslation(at);
            var block = blocks[(at.X > centre.X ? 1 : 0) + (at.Z > centre.Z ? 2 : 0)];
            float r = rnd.value;
            int v = rnd.Range(0, 6);
            // the camera rests in one place: trees far from it take their simpler models
            bool close = Vector3.Distance(at, ViewPoint) < TreeDetailDistance;
            if (seed == 0 ? r < 0.55f : r < 0.25f)
                block.Append(close ? Mesh("pine" + v, () => SceneryMeshes.PineTree(8f + v, v)) : Mesh("pine-far" + v, () => SceneryMeshes.PineTreeFar(8f + v, v)), place);
            else if (r < 0.88f)
                block.Append(close ? Mesh("round" + v, () => SceneryMeshes.RoundTree(6f + v * 0.7f, v)) : Mesh("round-far" + v, () => SceneryMeshes.RoundTreeFar(6f + v * 0.7f, v)), place);
            else if (DistanceToOval(at) > 30f) block.Append(Mesh("house" + v, () => SceneryMeshes.House(7f + v * 0.4f, 8f, 3f, null, null, v)), place);
        }
        root.AddComponent(new MeshRenderer { mesh = near.BuildIndexed(name + "-ground"), material = White, isStatic = true });
        for (int b = 0; b < blocks.Length; b++)
            if (blocks[b].VertexCount > 0) Look.Static(root, name + "-scenery" + b, blocks[b].BuildIndexed(name + "-scenery" + b));
        var particles = new GameObject(name + "Motes");
        particles.transform.position = centre + new Vector3(-40, 6, -20);
        particles.AddComponent(new ParticleEffect { color = motes, count = 30, lifetime = 6f, speed = 1.2f, size = 0.22f, gravity = 0.15f, loop = true });
        root.SetActive(false);
        particles.SetActive(false);
        return new EnvironmentInfo { environmentObject = root, particleEffect = particles, skyBox = sky };
    }

    /// <summary>Distance on the ground from a point to the oval's centre line.</summary>
    public static float DistanceToOval(Vector3 p)
    {
        // straights along z at x = 0 and x = -2R; half circles around (-R, 0) and (-R, L); mirrored onto +x here
        float x = -p.X, z = p.Z, r = TurnRadius, l = StraightLength;
        if (z >= 0 && z <= l) return MathF.Min(MathF.Abs(x), MathF.Abs(x - 2 * r));
        var c = new Vector2(r, z < 0 ? 0 : l);
        return MathF.Abs(Vector2.Distance(new Vector2(x, z), c) - r);
    }

    private static readonly Dictionary<string, Mesh> Shapes = new();
    private static Mesh Mesh(string key, Func<Mesh> make) { lock (Shapes) { if (!Shapes.TryGetValue(key, out var m)) Shapes[key] = m = make(); return m; } }
}

/// <summary>Level-of-detail distances for scenes seen from one place.</summary>
public static class SceneDetail
{
    /// <summary>Every simpler model under <paramref name="root"/> takes over from <paramref name="distance"/> at the latest.</summary>
    public static void NearerLods(GameObject root, float distance)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list, true);
        foreach (var r in list)
        {
            if (r.lods == null) continue;
            for (int i = 0; i < r.lods.Length; i++)
                if (r.lods[i].distance > distance) r.lods[i] = new MeshLevel(r.lods[i].mesh, distance * (1 + 0.5f * i));
        }
    }
}

/// <summary>Trains built for show in the menus: no run to consult, so their wheels keep the drag a run-less wheel has and skip the per-frame look-up.</summary>
public static class ShowTrains
{
    public const float WheelDrag = 0.1f;

    public static void Quiet(GameObject train)
    {
        var wheels = new List<TrainWheelsScript>();
        train.GetComponentsInChildren(wheels, true);
        foreach (var w in wheels)
        {
            w.enabled = false;
            var body = w.GetComponent<RigidBody>();
            if (body != null) body.drag = WheelDrag;
        }
    }
}
