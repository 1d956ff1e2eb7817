using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Ui;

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
        var path = Content.Meshes.TrackMeshes.Along(seg);
        Track(segmentObject, "Bed", path, seg.length);
        Verge(segmentObject, "Verge", path, seg.length, seg.name.Length * 7 + (int)seg.length);
    }

    /// <summary>
    /// Rails, sleepers and ballast along a centre line in blocks of about <see cref="SceneryBlockLength"/>
    /// (named <paramref name="name"/>, then with their number when there are several), each drawn simpler from afar.
    /// The meshes are made on a worker thread (<see cref="MeshBaker"/>); <paramref name="path"/> must be safe to read there.
    /// </summary>
    public static void Track(GameObject parent, string name, Func<float, (Vector3 position, Vector3 tangent)> path, float length, float farFrom = SceneryFarDistance)
    {
        var baker = parent.Runtime.Meshes;
        foreach (var (k, from, to, count) in Blocks(path, length))
        {
            var made = baker.Later(2, () =>
            {
                var b = Scratch();
                return new[]
                {
                    Content.Meshes.TrackMeshes.Track(path, length, builder: b, from: from, to: to, indexed: true),
                    Content.Meshes.TrackMeshes.TrackFar(path, length, from: from, to: to, builder: b, indexed: true),
                };
            });
            var bed = Static(parent, count == 1 ? name : name + k, made[0]);
            bed.lods = new[] { new MeshLevel(made[1], farFrom) };
        }
    }

    /// <summary>The grass beside a line, in the same blocks as its <see cref="Track"/>, drawn simpler from afar (made as the track is).</summary>
    public static void Verge(GameObject parent, string name, Func<float, (Vector3 position, Vector3 tangent)> path, float length, int seed)
    {
        var baker = parent.Runtime.Meshes;
        foreach (var (k, from, to, count) in Blocks(path, length))
        {
            var made = baker.Later(2, () =>
            {
                var b = Scratch();
                return new[]
                {
                    Content.Meshes.TrackMeshes.Ground(path, length, 34f, seed: seed, builder: b, from: from, to: to, indexed: true),
                    Content.Meshes.TrackMeshes.Ground(path, length, 34f, seed: seed, builder: b, from: from, to: to, coarse: true, indexed: true),
                };
            });
            var verge = Static(parent, count == 1 ? name : name + k, made[0]);
            verge.lods = new[] { new MeshLevel(made[1], SceneryFarDistance) };
        }
    }

    // a builder kept by each thread that makes meshes: its buffers serve every block it makes
    [ThreadStatic] private static MeshBuilder t_scratch;
    private static MeshBuilder Scratch() => (t_scratch ??= new MeshBuilder(8192)).Clear();

    /// <summary>Blocks of about <see cref="SceneryBlockLength"/> along a line, cut where it is sampled, so together they hold the whole line's triangles.</summary>
    private static IEnumerable<(int index, float from, float to, int count)> Blocks(Func<float, (Vector3 position, Vector3 tangent)> path, float length)
    {
        var stations = Content.Meshes.TrackMeshes.Stations(path, length);
        int blocks = Math.Max(1, (int)MathF.Round(length / SceneryBlockLength));
        float from = 0;
        for (int k = 0; k < blocks; k++)
        {
            float to = k == blocks - 1 ? length : NearestStation(stations, length * (k + 1) / blocks);
            yield return (k, from, to, blocks);
            from = to;
        }
    }

    private static float NearestStation(List<float> stations, float s)
    {
        float best = stations[0];
        foreach (var x in stations) if (MathF.Abs(x - s) < MathF.Abs(best - s)) best = x;
        return best;
    }

    public static void BufferStop(GameObject parent, TrackSegment seg, bool atEnd)
    {
        seg.LocalPose(atEnd ? seg.length - 2 : 2, out var p, out var t);
        if (!atEnd) t = -t;
        var rot = MathX.LookRotation(t, Vector3.UnitY);
        var go = new GameObject("BufferStop", parent.transform);
        go.transform.SetLocalPositionAndRotation(p, rot);
        go.AddComponent(new MeshRenderer { mesh = Shape("buffer", Content.Meshes.SceneryMeshes.BufferStop), material = White, isStatic = true });
        var col = new GameObject("BufferStopShape", parent.transform);
        col.transform.position = p; col.transform.rotation = rot;
        col.AddComponent(new BoxCollider { center = new Vector3(0, 1, 0), size = new Vector3(3, 2, 1.2f) });
    }

    public static Material LampOff() => new("lamp-off", new Color(0.55f, 0.12f, 0.1f), emissive: true);
    public static Material LampGreen() => new("lamp-green", CueColours.Go(new Color(0.2f, 1f, 0.35f)), emissive: true);

    /// <summary>Rocks and a buffer across the end of a junction's spur: what a missed swipe runs into.</summary>
    public static void Obstacle(GameObject parent, TrackSegment spur, string name, int seed)
    {
        spur.LocalPose(spur.length - 4, out var p, out var t);
        var rot = MathX.LookRotation(new Vector3(t.X, 0, t.Z), Vector3.UnitY);
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p);
        var mb = new MeshBuilder(2000);
        mb.Append(Shape("buffer", Content.Meshes.SceneryMeshes.BufferStop), m);
        var rnd = new GameRandom(seed);
        for (int i = 0; i < 7; i++)
        {
            var at = Vector3.Transform(new Vector3(rnd.Range(-3f, 3f), Content.Meshes.TrackMeshes.FormationLevel, rnd.Range(1.5f, 5f)), m);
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
        var model = Content.Meshes.SignalMeshes.JunctionIndicator(3.4f, 0.9f);
        var post = run.Place("JunctionBoards", at, 3.6f, Content.Meshes.TrackMeshes.FormationLevel, j.Junction.transform.GetChild(0).gameObject);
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

    /// <summary>From this far away a group of hills is drawn with fewer faces.</summary>
    public const float HillsFarDistance = 650f;

    /// <summary>
    /// Rolling hills well away from the line on both sides, merged into groups of a few along each side.
    /// The groups' objects are made here, their meshes on a worker thread.
    /// </summary>
    public static void Hills(Runtime rt, RunScene run, GameObject parent = null, int seed = 11, SceneryStyle style = null)
    {
        style ??= SceneryStyle.Countryside;
        const int perGroup = 3;
        const float spacing = 170f;
        var line = new TrackShape[run.Segments.Count];
        var total = 0f;
        for (int i = 0; i < line.Length; i++) { line[i] = run.Segments[i].Shape(); total += line[i].length; }
        var root = new GameObject("Hills", parent?.transform);
        // a piece's hills stay along the piece: the next piece brings its own
        float from = parent != null ? 0 : -200, to = parent != null ? total : total + 400;
        int steps = 0;
        for (float d = from; d < to; d += spacing) steps++;
        int groups = (steps + perGroup - 1) / perGroup;
        var made = rt.Meshes.Later(groups * 4, () => HillMeshes(line, total, from, to, spacing, perGroup, groups, seed, style));
        for (int g = 0; g < groups; g++)
            for (int k = 0; k < 2; k++)
            {
                var r = Static(root, "Hills-" + g + (k == 0 ? "L" : "R"), made[g * 4 + k * 2]);
                r.lods = new[] { new MeshLevel(made[g * 4 + k * 2 + 1], HillsFarDistance) };
            }
    }

    /// <summary>Near and far meshes of each group of hills, left then right: four a group.</summary>
    private static Mesh[] HillMeshes(TrackShape[] line, float total, float from, float to, float spacing, int perGroup, int groups, int seed, SceneryStyle style)
    {
        var rnd = new GameRandom(seed);
        var made = new Mesh[groups * 4];
        MeshBuilder[] near = { new(800), new(800) }, far = { new(200), new(200) };
        int step = 0, group = 0;
        void Flush()
        {
            for (int k = 0; k < 2; k++)
            {
                if (near[k].VertexCount > 0 && group < groups)
                {
                    string name = "Hills-" + group + (k == 0 ? "L" : "R");
                    made[group * 4 + k * 2] = near[k].BuildIndexed(name);
                    made[group * 4 + k * 2 + 1] = far[k].BuildIndexed(name + "-far");
                }
                near[k].Clear(); far[k].Clear();
            }
            group++;
        }
        for (float d = from; d < to; d += spacing, step++)
        {
            if (step > 0 && step % perGroup == 0) Flush();
            foreach (float side in new[] { -1f, 1f })
            {
                PoseAlong(line, Math.Clamp(d, 0, total), out var p, out var t);
                var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(t.X, 0, t.Z)));
                float off = rnd.Range(380f, 620f) * style.HillDistance, r = rnd.Range(110f, 190f), h = rnd.Range(35f, 85f) * style.HillHeight;
                var c = Color.Lerp(style.HillA, style.HillB, rnd.value);
                var at = p + n * side * off + t * (d - Math.Clamp(d, 0, total)) + new Vector3(0, Content.Meshes.TrackMeshes.FormationLevel - h * 0.35f, 0);
                var place = Matrix4x4.CreateScale(r, h, r * rnd.Range(0.6f, 0.9f)) * Matrix4x4.CreateRotationY(rnd.Range(0f, 3f)) * Matrix4x4.CreateTranslation(at);
                int shape = rnd.Range(0, 999);
                int k = side < 0 ? 0 : 1;
                near[k].Sphere(place, c, 0.12f, shape);
                far[k].Icosahedron(place, c, 0.12f, shape);
            }
        }
        Flush();
        return made;
    }

    /// <summary>The point and direction at <paramref name="distance"/> along segments laid end to end (clamped to the line).</summary>
    private static void PoseAlong(TrackShape[] line, float distance, out Vector3 position, out Vector3 tangent)
    {
        float d = MathF.Max(0, distance);
        foreach (var seg in line)
        {
            if (d <= seg.length) { seg.Pose(d, out position, out tangent); return; }
            d -= seg.length;
        }
        var last = line[^1];
        last.Pose(last.length, out position, out tangent);
    }

    /// <summary>Length along the line of one block of scenery: the unit the renderer culls and simplifies.</summary>
    public const float SceneryBlockLength = 80f;
    /// <summary>From this far away (nearest point of a block) scenery is drawn with its simpler models.</summary>
    public const float SceneryFarDistance = 170f;
    /// <summary>From this far away bushes and rocks, a few pixels in the fog, are left out.</summary>
    public const float SceneryFarthestDistance = 450f;

    /// <summary>
    /// Ground, trees, houses and rocks beside the line, placed from a seed, merged into blocks of
    /// <see cref="SceneryBlockLength"/> along each segment and side, each with a far version of simpler models.
    /// The blocks' objects are made here (one for each block and side, left empty where nothing grows), their
    /// meshes on a worker thread.
    /// </summary>
    public static void Scenery(Runtime rt, List<TrackSegment> segments, int seed, GameObject parent = null, SceneryStyle style = null, Func<float, float, bool> keepClear = null)
    {
        style ??= SceneryStyle.Countryside;
        var root = new GameObject("Scenery", parent?.transform);
        var line = new TrackShape[segments.Count];
        var names = new List<string>();
        for (int j = 0; j < line.Length; j++)
        {
            var seg = segments[j];
            line[j] = seg.Shape();
            for (int i = 0; i < BlocksOf(seg.length) * 2; i++) names.Add("Scenery-" + seg.name + "-" + (i / 2) + (i % 2 == 0 ? "L" : "R"));
        }
        var slots = names.ToArray();
        var made = rt.Meshes.Later(slots.Length * 3, () => SceneryBlockMeshes(line, slots, seed, style, keepClear));
        for (int i = 0; i < slots.Length; i++)
        {
            var r = Static(root, slots[i], made[i * 3]);
            r.lods = new[]
            {
                new MeshLevel(made[i * 3 + 1], SceneryFarDistance),
                new MeshLevel(made[i * 3 + 2], SceneryFarthestDistance),
            };
        }
    }

    private static int BlocksOf(float length) => Math.Max(1, (int)MathF.Ceiling(length / SceneryBlockLength));

    /// <summary>Near, far and farthest meshes of each block and side of the line (none where nothing grows).</summary>
    private static Mesh[] SceneryBlockMeshes(TrackShape[] line, string[] names, int seed, SceneryStyle style, Func<float, float, bool> keepClear)
    {
        var made = new Mesh[names.Length * 3];
        float start = 0;
        int slot = 0;
        var rnd = new GameRandom(seed);
        var near = new List<MeshBuilder>(); var far = new List<MeshBuilder>(); var farthest = new List<MeshBuilder>();
        foreach (var seg in line)
        {
            int blocks = BlocksOf(seg.length);
            while (near.Count < blocks * 2) { near.Add(new MeshBuilder(4000)); far.Add(new MeshBuilder(1000)); farthest.Add(new MeshBuilder(1000)); }
            for (int i = 0; i < blocks * 2; i++) { near[i].Clear(); far[i].Clear(); farthest[i].Clear(); }
            SceneryAlong(near, far, farthest, seg, rnd, style, keepClear, start);
            start += seg.length;
            for (int i = 0; i < blocks * 2; i++, slot++)
            {
                if (near[i].VertexCount == 0) continue;
                string name = names[slot];
                made[slot * 3] = near[i].BuildIndexed(name);
                made[slot * 3 + 1] = far[i].BuildIndexed(name + "-far");
                made[slot * 3 + 2] = farthest[i].BuildIndexed(name + "-farthest");
            }
        }
        return made;
    }

    private static int Block(float s, float side) => (int)(MathF.Max(0, s) / SceneryBlockLength) * 2 + (side > 0 ? 1 : 0);

    private static void SceneryAlong(List<MeshBuilder> near, List<MeshBuilder> far, List<MeshBuilder> farthest, TrackShape seg, GameRandom rnd,
        SceneryStyle style, Func<float, float, bool> keepClear, float start)
    {
        int last = BlocksOf(seg.length) * 2 - 1;
        int BlockAt(float s, float side) => Math.Min(Block(s, side), side > 0 ? last : last - 1);
        // grass strips either side of the bed
        const float step = 10f;
        for (float s = 0; s < seg.length; s += step)
        {
            float s2 = MathF.Min(seg.length, s + step);
            seg.Pose(s, out var a, out var ta); seg.Pose(s2, out var b, out var tb);
            var na = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ta)); var nb = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tb));
            var grass = Color.Lerp(style.GrassA, style.GrassB, rnd.value);
            foreach (float side in new[] { -1f, 1f })
            {
                if (keepClear != null && keepClear(start + s, -1) && keepClear(start + s2, -1)) continue;
                var a0 = a + na * side * 16.5f - Vector3.UnitY * 0.76f; var b0 = b + nb * side * 16.5f - Vector3.UnitY * 0.76f;
                var a1 = a + na * side * 170f - Vector3.UnitY * 1.3f; var b1 = b + nb * side * 170f - Vector3.UnitY * 1.3f;
                int k = BlockAt(s, side);
                foreach (var mb in new[] { near[k], far[k], farthest[k] })
                    if (side > 0) mb.Quad(a0, b0, b1, a1, grass); else mb.Quad(a1, b1, b0, a0, grass);
            }
        }
        // trees and houses
        for (float s = 0; s < seg.length; s += style.Step)
        {
            seg.Pose(s, out var p, out var t);
            var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t));
            for (int k = 0; k < 2; k++)
            {
                float side = rnd.value < 0.5f ? -1 : 1;
                float off = rnd.Range(12f, style.MaxOffset);
                var at = p + n * side * off + t * rnd.Range(-3f, 3f);
                float r = style.Pick(rnd.value);
                if (keepClear != null && keepClear(start + s, off)) continue;
                at.Y = p.Y + Content.Meshes.TrackMeshes.FormationLevel - (off > 16 ? (off - 16) / 154f * 0.55f + 0.05f : 0);
                float yaw = MathF.Atan2(t.X, t.Z) + (side > 0 ? MathF.PI / 2 : -MathF.PI / 2);
                var place = Matrix4x4.CreateRotationY(rnd.Range(0f, 6.28f)) * Matrix4x4.CreateTranslation(at);
                int variant = rnd.Range(0, 6);
                int block = BlockAt(s, side);
                var mb = near[block]; var fb = far[block]; var xb = farthest[block];
                if (r < 0.5f) { float scale = rnd.Range(0.7f, 1.3f); mb.Append(PineMesh(variant, scale), place); fb.Append(PineFarMesh(variant), place); xb.Append(PineFarMesh(variant), place); }
                else if (r < 0.82f) { mb.Append(RoundMesh(variant), place); fb.Append(RoundFarMesh(variant), place); xb.Append(RoundFarMesh(variant), place); }
                else if (r < 0.9f) { mb.Append(BushMesh(variant), place); fb.Append(BushFarMesh(variant), place); }
                else if (r < 0.95f && off > 28 && style.Buildings && off < 90)
                {
                    var town = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
                    mb.Append(BuildingMesh(variant), town); fb.Append(BuildingFarMesh(variant), town); xb.Append(BuildingFarMesh(variant), town);
                }
                else if (r < 0.95f && off > 28)
                {
                    var house = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
                    mb.Append(HouseMesh(variant), house); fb.Append(HouseFarMesh(variant), house); xb.Append(HouseFarMesh(variant), house);
                }
                else if (off > 20) { mb.Append(RockMesh(variant), place); fb.Append(RockFarMesh(variant), place); }
            }
        }
    }

    private static readonly Dictionary<string, Mesh> Shapes = new();
    private static Mesh Shape(string key, Func<Mesh> make) { lock (Shapes) { if (!Shapes.TryGetValue(key, out var m)) Shapes[key] = m = make(); return m; } }
    private static Mesh PineMesh(int v, float scale) => Shape("pine" + v, () => Content.Meshes.SceneryMeshes.PineTree(7f + v, v));
    private static Mesh RoundMesh(int v) => Shape("round" + v, () => Content.Meshes.SceneryMeshes.RoundTree(5.5f + v * 0.6f, v));
    private static Mesh BushMesh(int v) => Shape("bush" + v, () => Content.Meshes.SceneryMeshes.Bush(1.1f + v * 0.15f, v));
    private static Mesh RockMesh(int v) => Shape("rock" + v, () => Content.Meshes.SceneryMeshes.Rock(1.2f + v * 0.3f, v));
    private static Mesh HouseMesh(int v) => Shape("house" + v, () => Content.Meshes.SceneryMeshes.House(6.5f + v * 0.4f, 7.5f + v * 0.3f, 3f, null, null, v));
    private static Mesh BuildingMesh(int v) => Shape("building" + v, () => Content.Meshes.SceneryMeshes.Building(12f + v * 1.5f, 9f + v % 3, 2 + v % 3, null, v));
    private static Mesh BuildingFarMesh(int v) => Shape("building-far" + v, () =>
    {
        var src = BuildingMesh(v);
        var b = new MeshBuilder(64);
        b.Box((src.boundsMin + src.boundsMax) * 0.5f, src.boundsMax - src.boundsMin, new Color(0.78f, 0.75f, 0.7f), 0f, BoxFaces.NoBottom);
        return b.Build("building-far");
    });
    private static Mesh PineFarMesh(int v) => Shape("pine-far" + v, () => Content.Meshes.SceneryMeshes.PineTreeFar(7f + v, v));
    private static Mesh RoundFarMesh(int v) => Shape("round-far" + v, () => Content.Meshes.SceneryMeshes.RoundTreeFar(5.5f + v * 0.6f, v));
    private static Mesh BushFarMesh(int v) => Shape("bush-far" + v, () => Content.Meshes.SceneryMeshes.BushFar(1.1f + v * 0.15f, v));
    private static Mesh RockFarMesh(int v) => Shape("rock-far" + v, () => Content.Meshes.SceneryMeshes.RockFar(1.2f + v * 0.3f, v));
    private static Mesh HouseFarMesh(int v) => Shape("house-far" + v, () => Content.Meshes.SceneryMeshes.HouseFar(6.5f + v * 0.4f, 7.5f + v * 0.3f, 3f, null, null, v));
}
