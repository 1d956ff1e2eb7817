using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;

namespace Ironway.Game.Scenes;

/// <summary>What the line looks like: sky, track bed, scenery. Static geometry is merged per stretch.</summary>
public static class Look
{
    private static readonly Material White = new("baked", Color.White);

    public static void Daylight(RenderSettings s)
    {
        s.skyTop = Color.FromHex(0x4E8FD9);
        s.skyHorizon = Color.FromHex(0xCFE4F2);
        s.fogColor = Color.FromHex(0xC9DDEB);
        s.fogStart = 180; s.fogEnd = 1100;
        s.night = 0;
        s.Version++;
    }

    public static MeshRenderer Static(GameObject parent, string name, Mesh mesh)
    {
        var go = new GameObject(name, parent.transform);
        return go.AddComponent(new MeshRenderer { mesh = mesh, material = White, isStatic = true });
    }

    /// <summary>Ballast, sleepers and rails along one segment, and the grass beside it, in the segment's own space.</summary>
    public static void TrackBed(GameObject segmentObject, TrackSegment seg)
    {
        var path = Content.TrackMeshes.Along(seg);
        Static(segmentObject, "Bed", Content.TrackMeshes.Track(path, seg.length));
        Static(segmentObject, "Verge", Content.TrackMeshes.Ground(path, seg.length, 34f, seed: seg.name.Length * 7 + (int)seg.length));
    }

    public static void BufferStop(GameObject parent, TrackSegment seg, bool atEnd)
    {
        seg.LocalPose(atEnd ? seg.length - 2 : 2, out var p, out var t);
        if (!atEnd) t = -t;
        var rot = MathX.LookRotation(t, Vector3.UnitY);
        var go = new GameObject("BufferStop", parent.transform);
        go.transform.SetLocalPositionAndRotation(p, rot);
        go.AddComponent(new MeshRenderer { mesh = Shape("buffer", Content.SceneryMeshes.BufferStop), material = White, isStatic = true });
        var col = new GameObject("BufferStopShape", parent.transform);
        col.transform.position = p; col.transform.rotation = rot;
        col.AddComponent(new BoxCollider { center = new Vector3(0, 1, 0), size = new Vector3(3, 2, 1.2f) });
    }

    public static Material LampOff() => new("lamp-off", new Color(0.55f, 0.12f, 0.1f), emissive: true);
    public static Material LampGreen() => new("lamp-green", new Color(0.2f, 1f, 0.35f), emissive: true);

    /// <summary>Rocks and a buffer across the end of a junction's spur: what a missed swipe runs into.</summary>
    public static void Obstacle(GameObject parent, TrackSegment spur, string name, int seed)
    {
        spur.LocalPose(spur.length - 4, out var p, out var t);
        var rot = MathX.LookRotation(new Vector3(t.X, 0, t.Z), Vector3.UnitY);
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p);
        var mb = new MeshBuilder(2000);
        mb.Append(Shape("buffer", Content.SceneryMeshes.BufferStop), m);
        var rnd = new GameRandom(seed);
        for (int i = 0; i < 7; i++)
        {
            var at = Vector3.Transform(new Vector3(rnd.Range(-3f, 3f), Content.TrackMeshes.FormationLevel, rnd.Range(1.5f, 5f)), m);
            mb.Append(RockMesh(rnd.Range(3, 6)), Matrix4x4.CreateRotationY(rnd.Range(0f, 6.28f)) * Matrix4x4.CreateTranslation(at));
        }
        var go = new GameObject(name, parent.transform);
        go.AddComponent(new MeshRenderer { mesh = mb.Build(name), material = White, isStatic = true });
        var shape = new GameObject(name + "Shape", parent.transform);
        shape.tag = Tags.Obstacle;
        shape.transform.position = p; shape.transform.rotation = rot;
        shape.AddComponent(new BoxCollider { center = new Vector3(0, 1.2f, 1.5f), size = new Vector3(3.6f, 2.4f, 4f) });
    }

    /// <summary>Three boards beside the line before a junction: straight on, left, right; the one to take lights up.</summary>
    public static GameObject[] JunctionBoards(RunScene run, JunctionBuilder.Built j, float at)
    {
        var model = Content.SignalMeshes.JunctionIndicator(3.4f, 0.9f);
        var post = run.Place("JunctionBoards", at, 3.6f, Content.TrackMeshes.FormationLevel, j.Junction.transform.GetChild(0).gameObject);
        post.AddComponent(new MeshRenderer { mesh = model.post, material = White });
        // indexed like the branch directions: none (straight on), left, right. The models' own
        // "left" lies on +x, which on our line is the right-hand side.
        var parts = new[] { model.straight, model.right, model.left };
        var boards = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // each board sits in a slot of its own, so the lit board's small shift stays in its place
            var slot = new GameObject("BoardSlot" + i, post.transform);
            slot.transform.SetLocalPositionAndRotation(parts[i].position, parts[i].rotation);
            var b = new GameObject("Board" + i, slot.transform);
            b.AddComponent(new MeshRenderer { mesh = parts[i].mesh, material = LampOff() });
            boards[i] = b;
        }
        return boards;
    }

    /// <summary>Rolling hills well away from the line on both sides, merged into one mesh.</summary>
    public static void Hills(Runtime rt, RunScene run)
    {
        var total = 0f; foreach (var s in run.Segments) total += s.length;
        var rnd = new GameRandom(11);
        var mb = new MeshBuilder(8000);
        for (float d = -200; d < total + 400; d += 170)
            foreach (float side in new[] { -1f, 1f })
            {
                run.PoseAt(Math.Clamp(d, 0, total), out var p, out var t);
                var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(t.X, 0, t.Z)));
                float off = rnd.Range(380f, 620f), r = rnd.Range(110f, 190f), h = rnd.Range(35f, 85f);
                var c = Color.Lerp(Color.FromHex(0x7FA77A), Color.FromHex(0x93B486), rnd.value);
                var at = p + n * side * off + t * (d - Math.Clamp(d, 0, total)) + new Vector3(0, Content.TrackMeshes.FormationLevel - h * 0.35f, 0);
                mb.Sphere(Matrix4x4.CreateScale(r, h, r * rnd.Range(0.6f, 0.9f)) * Matrix4x4.CreateRotationY(rnd.Range(0f, 3f)) * Matrix4x4.CreateTranslation(at), c, 0.12f, rnd.Range(0, 999));
            }
        var go = new GameObject("Hills");
        go.AddComponent(new MeshRenderer { mesh = mb.Build("hills"), material = White, isStatic = true });
    }

    /// <summary>Ground, trees, houses and hills beside the line, placed from a seed.</summary>
    public static void Scenery(Runtime rt, List<TrackSegment> segments, int seed)
    {
        var root = new GameObject("Scenery");
        var rnd = new GameRandom(seed);
        var mb = new MeshBuilder(20000);
        foreach (var seg in segments)
        {
            mb.Clear();
            SceneryAlong(mb, seg, rnd);
            Static(root, "Scenery-" + seg.name, mb.Build("scenery-" + seg.name));
        }
    }

    private static void SceneryAlong(MeshBuilder mb, TrackSegment seg, GameRandom rnd)
    {
        // grass strips either side of the bed
        const float step = 10f;
        for (float s = 0; s < seg.length; s += step)
        {
            float s2 = MathF.Min(seg.length, s + step);
            seg.Pose(s, out var a, out var ta); seg.Pose(s2, out var b, out var tb);
            var na = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ta)); var nb = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tb));
            var grass = Color.Lerp(Color.FromHex(0x6FA84A), Color.FromHex(0x86B957), rnd.value);
            foreach (float side in new[] { -1f, 1f })
            {
                var a0 = a + na * side * 16.5f - Vector3.UnitY * 0.76f; var b0 = b + nb * side * 16.5f - Vector3.UnitY * 0.76f;
                var a1 = a + na * side * 170f - Vector3.UnitY * 1.3f; var b1 = b + nb * side * 170f - Vector3.UnitY * 1.3f;
                if (side > 0) mb.Quad(a0, b0, b1, a1, grass); else mb.Quad(a1, b1, b0, a0, grass);
            }
        }
        // trees and houses
        for (float s = 0; s < seg.length; s += 6f)
        {
            seg.Pose(s, out var p, out var t);
            var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t));
            for (int k = 0; k < 2; k++)
            {
                float side = rnd.value < 0.5f ? -1 : 1;
                float off = rnd.Range(12f, 130f);
                var at = p + n * side * off + t * rnd.Range(-3f, 3f);
                at.Y = p.Y + Content.TrackMeshes.FormationLevel - (off > 16 ? (off - 16) / 154f * 0.55f + 0.05f : 0);
                float r = rnd.value;
                float yaw = MathF.Atan2(t.X, t.Z) + (side > 0 ? MathF.PI / 2 : -MathF.PI / 2);
                var place = Matrix4x4.CreateRotationY(rnd.Range(0f, 6.28f)) * Matrix4x4.CreateTranslation(at);
                int variant = rnd.Range(0, 6);
                if (r < 0.5f) mb.Append(PineMesh(variant, rnd.Range(0.7f, 1.3f)), Matrix4x4.CreateScale(1) * place);
                else if (r < 0.82f) mb.Append(RoundMesh(variant), place);
                else if (r < 0.9f) mb.Append(BushMesh(variant), place);
                else if (r < 0.95f && off > 28) mb.Append(HouseMesh(variant), Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at));
                else if (off > 20) mb.Append(RockMesh(variant), place);
            }
        }
    }

    private static readonly Dictionary<string, Mesh> Shapes = new();
    private static Mesh Shape(string key, Func<Mesh> make) { lock (Shapes) { if (!Shapes.TryGetValue(key, out var m)) Shapes[key] = m = make(); return m; } }
    private static Mesh PineMesh(int v, float scale) => Shape("pine" + v, () => Content.SceneryMeshes.PineTree(7f + v, v));
    private static Mesh RoundMesh(int v) => Shape("round" + v, () => Content.SceneryMeshes.RoundTree(5.5f + v * 0.6f, v));
    private static Mesh BushMesh(int v) => Shape("bush" + v, () => Content.SceneryMeshes.Bush(1.1f + v * 0.15f, v));
    private static Mesh RockMesh(int v) => Shape("rock" + v, () => Content.SceneryMeshes.Rock(1.2f + v * 0.3f, v));
    private static Mesh HouseMesh(int v) => Shape("house" + v, () => Content.SceneryMeshes.House(6.5f + v * 0.4f, 7.5f + v * 0.3f, 3f, null, null, v));
}
