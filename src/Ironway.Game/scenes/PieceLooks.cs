using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Driving.Stations;
using Ironway.Game.World;

namespace Ironway.Game.Scenes;

/// <summary>The landmarks that give the pieces their character: a tunnel, a river with its bridge, lamps at night, the far ground.</summary>
public static class PieceLooks
{
    private static readonly Material Baked = new("baked", Color.White);
    public static readonly Color Water = Color.FromHex(0x3F7FB3), WaterDark = Color.FromHex(0x336C9C), Sand = Color.FromHex(0xC9B98A);

    /// <summary>Half the width across the line that a river runs to, on each side.</summary>
    public const float RiverReach = 700f;
    /// <summary>Height of the water below the rail top.</summary>
    public const float WaterLevel = -1.05f;

    /// <summary>
    /// A tunnel on a straight from <paramref name="from"/> for <paramref name="length"/>: the bore through
    /// its hill, the volumes that tell the camera, and weather stopped inside.
    /// </summary>
    public static GameObject Tunnel(RunScene run, float from, float length, int seed = 3)
    {
        var root = run.Place("Tunnel", from, 0, StationTemplates.RailTop);
        root.AddComponent(new MeshRenderer { mesh = run.Runtime.Meshes.Later(() => SceneryMeshes.Tunnel(length, seed: seed)), material = Baked, isStatic = true });
        var enter = run.Trigger("TunnelEntry", from + 2, eTRIGGER_STATE.TunnelStaticCameraEntry, 2f, root);
        enter.gameObject.AddComponent(new TunnelWeather());
        run.Trigger("TunnelExit", from + length - 2, eTRIGGER_STATE.TunnelStaticCameraExit, 2f, root);
        return root;
    }

    /// <summary>Nothing grows where the tunnel's hill stands (an offset below 0 asks about the ground itself: it stays).</summary>
    public static Func<float, float, bool> ClearOfTunnel(float from, float length)
        => (d, off) => d > from - 45 && d < from + length + 45 && off >= 0 && off < 70;

    /// <summary>
    /// A river crossing the line at <paramref name="from"/> for <paramref name="length"/> (a bare stretch of the
    /// line: no verge there), with its banks, and the bridge that carries the track over it.
    /// </summary>
    public static GameObject River(RunScene run, float from, float length)
    {
        var root = run.Place("River", from, 0, 0);
        var b = new MeshBuilder(256) { Shading = false };
        float y = WaterLevel - 0.2f;
        // the water in bands, lighter and darker, out to the far ground each side
        for (int k = 0; k < 6; k++)
        {
            float z0 = length * k / 6, z1 = length * (k + 1) / 6;
            b.QuadFacing(new Vector3(-RiverReach, y, z0), new Vector3(RiverReach, y, z0), new Vector3(RiverReach, y, z1), new Vector3(-RiverReach, y, z1), Vector3.UnitY, k % 2 == 0 ? Water : WaterDark);
        }
        // sandy banks sloping into it
        foreach (var (z, dir) in new[] { (0f, 1f), (length, -1f) })
        {
            var top = new Vector3(0, -0.8f, z - dir * 2f);
            b.QuadFacing(new Vector3(-RiverReach, top.Y, top.Z), new Vector3(RiverReach, top.Y, top.Z), new Vector3(RiverReach, y + 0.05f, z + dir * 4f), new Vector3(-RiverReach, y + 0.05f, z + dir * 4f), Vector3.UnitY, Sand);
        }
        root.AddComponent(new MeshRenderer { mesh = b.Build("River"), material = Baked, isStatic = true });
        var bridge = new GameObject("Bridge", root.transform);
        bridge.AddComponent(new MeshRenderer { mesh = run.Runtime.Meshes.Later(() => SceneryMeshes.Bridge(length, height: 7f, pierSpacing: 20f)), material = Baked, isStatic = true });
        return root;
    }

    /// <summary>A boat going up and down the river for ever, across the line's way.</summary>
    public static PathHandler Boat(RunScene run, float riverFrom, float riverWidth, float seconds = 70f)
    {
        var root = run.Place("BoatPath", riverFrom + riverWidth * 0.5f, 0, WaterLevel - 0.2f);
        var points = new List<GameObject>();
        foreach (float x in new[] { -380f, -120f, 140f, 380f })
        {
            var pt = new GameObject("Point" + points.Count, root.transform);
            pt.transform.localPosition = new Vector3(x, 0, (points.Count % 2 == 0 ? -1 : 1) * riverWidth * 0.15f);
            pt.AddComponent(new PointHandler());
            points.Add(pt);
        }
        var boat = new GameObject("Boat", root.transform);
        var b = new MeshBuilder(128);
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(2.6f, 1f, 8f), Palette.White);
        b.Box(new Vector3(0, 0.12f, 0), new Vector3(2.7f, 0.25f, 8.1f), Palette.SignRed);
        b.Box(new Vector3(0, 1.6f, -0.8f), new Vector3(2f, 1.2f, 3f), Palette.Wood);
        b.Box(new Vector3(0, 2.3f, -0.8f), new Vector3(2.2f, 0.15f, 3.2f), Palette.RoofGrey);
        boat.AddComponent(new MeshRenderer { mesh = b.Build("Boat"), material = Baked });
        return root.AddComponent(new PathHandler { transformObject = boat.transform, path = points, mSpeed = seconds, mode = 1 });
    }

    /// <summary>People waiting at a crossing, gone (on their way) once the train has passed it.</summary>
    public static GameObject WaitingAtCrossing(RunScene run, float crossingAt, float side, int count, int seed)
    {
        var group = run.Place("CrossingWaiters", crossingAt, side * 9f, Content.Meshes.TrackMeshes.FormationLevel);
        for (int i = 0; i < count; i++)
        {
            var who = StationTemplates.Passenger(group.transform, "Waiter" + i, new Vector3(i * 0.9f - count * 0.45f, 0, -side * 0.5f),
                MathX.LookRotation(new Vector3(-side, 0, 0), Vector3.UnitY), seed + i, i + 1);
            _ = who;
        }
        var pass = run.Trigger("CrossingPassed", crossingAt + 30f, eTRIGGER_STATE.None, 2f, group);
        pass.gameObject.AddComponent(new ObjectDisableHandler { disableObject = group });
        return group;
    }

    /// <summary>
    /// The piece's light: every static block of its scenery and hills takes <paramref name="light"/> as its
    /// tint (what baked light is to our vertex-lit blocks), gathered when the piece is built.
    /// </summary>
    public static LightMapScript PieceLight(RunScene run, Color light)
    {
        var root = run.Content;
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found, true);
        foreach (var r in found)
            if (r.isStatic && (r.name.StartsWith("Scenery", StringComparison.Ordinal) || r.name.StartsWith("Hills", StringComparison.Ordinal)))
                r.gameObject.AddComponent(new Tiling { LightMapIndexNumber = 0 });
        return root.AddComponent(new LightMapScript { FillData = true, J_Lightmap = { light } });
    }

    /// <summary>Nothing grows in the river, and no ground covers it.</summary>
    public static Func<float, float, bool> ClearOfRiver(float from, float length) => (d, _) => d > from - 3 && d < from + length + 3;

    /// <summary>How far in from the platform's back edge its lamps stand, and how far behind the stop the last one stands.</summary>
    public const float LampBackSet = 0.6f, LampClearOfStop = 14f;

    /// <summary>Lamp posts along a platform that light it at night: glowing heads, and a light for every other post.</summary>

    public static void StationLamps(RunScene run, float stopAt, bool leftSide, int posts = 4)
    {
        // along the platform's back edge and ending well behind the stop: the station view stands on the
        // platform at the engine's front looking back, and a post a few metres ahead of it filled its picture
        float side = (leftSide ? -1f : 1f) * (StationMeshes.EdgeOffset + StationTemplates.PlatformWidth - LampBackSet);
        var postMesh = LampPost();
        var head = new Material("lamp-head", new Color(1f, 0.9f, 0.6f), emissive: true);
        float first = stopAt + StationTemplates.PlatformBeyondStop - StationTemplates.PlatformLength + 10;
        float last = stopAt - LampClearOfStop;
        for (int i = 0; i < posts; i++)
        {
            float at = first + i * (last - first) / Math.Max(1, posts - 1);
            var post = run.Place("PlatformLamp" + i, at, side, StationMeshes.PlatformHeight);
            post.AddComponent(new MeshRenderer { mesh = postMesh.post, material = Baked, isStatic = true });
            var lamp = new GameObject("LampHead", post.transform);
            lamp.transform.localPosition = new Vector3(0, 4.2f, 0);
            lamp.AddComponent(new MeshRenderer { mesh = postMesh.head, material = head });
            if (i % 2 == 0)
                lamp.AddComponent(new Light { type = LightType.Point, color = new Color(1f, 0.85f, 0.55f), intensity = 1.6f, range = 26f });
        }
    }

    private static (Mesh post, Mesh head) _lampPost;
    private static (Mesh post, Mesh head) LampPost()
    {
        if (_lampPost.post != null) return _lampPost;
        var p = new MeshBuilder(64);
        p.Box(new Vector3(0, 2.1f, 0), new Vector3(0.16f, 4.2f, 0.16f), Palette.SteelDark);
        var h = new MeshBuilder(32) { Shading = false };
        h.Box(new Vector3(0, 0, 0), new Vector3(0.55f, 0.3f, 0.55f), Color.White);
        return _lampPost = (p.Build("lamp-post"), h.Build("lamp-head"));
    }

    /// <summary>
    /// The far ground: one wide square under the camera, out to the fog, so that past the scenery and
    /// between the hills the land goes on to the horizon. Its colour follows the piece's sky.
    /// </summary>
    public static MeshRenderer HorizonGround(GameObject camera)
    {
        const float reach = 1400f;
        var b = new MeshBuilder(8) { Shading = false };
        b.QuadFacing(new Vector3(-reach, 0, -reach), new Vector3(reach, 0, -reach), new Vector3(reach, 0, reach), new Vector3(-reach, 0, reach), Vector3.UnitY, Color.White);
        var go = new GameObject("HorizonGround");
        var r = go.AddComponent(new MeshRenderer { mesh = b.Build("HorizonGround"), material = new Material("far-ground", Color.FromHex(0x7FAE55)) });
        go.AddComponent(new HorizonGround { follow = camera.transform });
        return r;
    }
}

/// <summary>The free run's weather: snow (entry 0) and rain (entry 1), switched on by the piece's weather roll.</summary>
public static class WeatherLooks
{
    public static GameObject Snow()
    {
        var go = new GameObject("Snow");
        go.AddComponent(new WeatherEffect
        {
            kind = WeatherKind.Snow, count = 900, radius = 45f, height = 28f, fallSpeed = 2.2f, size = 0.22f,
            color = new Color(1f, 1f, 1f, 0.9f), wind = new Vector3(0.9f, 0, 0.4f), fogScale = 0.6f,
        });
        go.SetActive(false);
        return go;
    }

    public static GameObject Rain()
    {
        var go = new GameObject("Rain");
        go.AddComponent(new WeatherEffect
        {
            kind = WeatherKind.Rain, count = 1000, radius = 40f, height = 30f, fallSpeed = 26f, size = 1.2f,
            color = new Color(0.62f, 0.68f, 0.8f, 0.65f), wind = new Vector3(2f, 0, 0.6f), fogScale = 0.72f,
        });
        go.SetActive(false);
        return go;
    }
}

/// <summary>Keeps the far ground under the camera, level at the land's base height.</summary>
public class HorizonGround : Component
{
    public Transform follow;
    /// <summary>Below the lowest grass beside the line, so it only shows where nothing else is.</summary>
    public float height = -1.7f;

    public override void LateUpdate()
    {
        if (follow == null) return;
        var p = follow.position;
        transform.position = new Vector3(p.X, height, p.Z);
    }
}

/// <summary>On a tunnel's entry volume: no weather under the hill.</summary>
public class TunnelWeather : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrain.Is(other)) return;
        PatternManager.Instance?.RequestToEnableEffect(PatternManager.currentPatternId, true);
    }
}
