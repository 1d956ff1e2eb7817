using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;

namespace Ironway.Game.Scenes;

/// <summary>The free run: an endless line of track pieces laid ahead of the train, the player's train, the HUD.</summary>
public static class FreeModeScene
{
    /// <summary>
    /// One stretch of the line: length, arc radius (0 straight, + right, - left) and height gained.
    /// With <see cref="Junction"/> set, the stretch starts at a junction: the line goes on along
    /// this stretch only when the player switches it, the unswitched route is a spur that ends at
    /// an obstacle. A <see cref="Bare"/> stretch has rails and ballast but no ground beside it (a bridge's span).
    /// </summary>
    public readonly record struct Stretch(float Length, float Radius = 0, float Rise = 0, eDIRECTION_TO_CHANGE Junction = eDIRECTION_TO_CHANGE.None, bool Bare = false);

    /// <summary>Length of the dead-end spur at a junction.</summary>
    public const float SpurLength = 110f;
    /// <summary>How far before a junction its approach volume arms it, and after it the disarm volume sits.</summary>
    public const float JunctionArmDistance = 70f, JunctionDisarmDistance = 35f;

    /// <summary>The countryside piece's line, running along +z overall and ending level and along +z again.</summary>
    public static readonly Stretch[] Line =
    {
        new(300), new(120, 600), new(140, 0, 6), new(240, -600), new(120),
        new(60, -300, Junction: eDIRECTION_TO_CHANGE.Left), new(60, 300), new(260), new(100, 500),
        new(180, 0, -6), new(160, -800), new(160, 800), new(220),
        new(60, 300, Junction: eDIRECTION_TO_CHANGE.Right), new(60, -300), new(520),
    };

    public static void Build(Runtime rt) => Build(rt, -1);

    /// <summary>The free run, starting on piece <paramref name="startPiece"/> (a random one when negative).</summary>
    public static RunScene Build(Runtime rt, int startPiece)
        => RunScene.BuildPieces(rt, FreePieces.All(), configure: run => run.Patterns.startOverride = startPiece, deferOthers: true);

    /// <summary>Lays the stretches end to end as connected track segments, each with its rails and bed.</summary>
    public static List<TrackSegment> LayTrack(Runtime rt, Stretch[] line, out GameObject root) => LayTrack(rt, line, out root, out _);

    public static List<TrackSegment> LayTrack(Runtime rt, Stretch[] line, out GameObject root, out List<JunctionBuilder.Built> junctions, GameObject parent = null, bool bufferStops = true)
    {
        root = new GameObject("Track", parent?.transform);
        junctions = new List<JunctionBuilder.Built>();
        var list = new List<TrackSegment>();
        var pos = Vector3.Zero; float heading = 0;
        TrackSegment prev = null;
        for (int i = 0; i < line.Length; i++)
        {
            var s = line[i];
            var go = new GameObject("Segment" + i, root.transform);
            var seg = go.AddComponent(new TrackSegment { localStart = pos, startHeading = heading, length = s.Length, turnRadius = s.Radius, rise = s.Rise });
            if (s.Junction != eDIRECTION_TO_CHANGE.None && prev != null)
                junctions.Add(JunctionBuilder.Build(root, prev, seg, s.Junction, junctions.Count));
            else
            {
                var rails = new GameObject("Rails", go.transform).AddComponent(new RailShape());
                seg.railShapes.Add(rails);
            }
            prev?.Connect(seg);
            prev = seg;
            list.Add(seg);
            pos = seg.LocalEnd; heading = seg.EndHeading;
            if (s.Bare) Look.Track(go, "Bed", Content.Meshes.TrackMeshes.Along(seg), seg.length);
            else Look.TrackBed(go, seg);
        }
        if (bufferStops)
        {
            Look.BufferStop(root, list[^1], atEnd: true);
            Look.BufferStop(root, list[0], atEnd: false);
        }
        return list;
    }
}
