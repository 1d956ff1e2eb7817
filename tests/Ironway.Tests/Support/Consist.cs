using Ironway.Engine.Physics;

namespace Ironway.Tests.Support;

/// <summary>
/// Checks that a train is in one piece: its head and every wheel set, front to back, each lie
/// their fixed spacing behind the one before along the track graph, on one connected path.
/// </summary>
public static class Consist
{
    /// <summary>Along-track tolerance, and how far a straight-line spacing may differ from the fixed one.</summary>
    public const float Slack = 0.01f, RatioSlack = 0.005f;

    /// <summary>The head, then each car's front and back wheel set, with their distances behind the head.</summary>
    public static List<(string name, TrackFollower at, float behind)> Points(RailVehicle v)
    {
        var list = new List<(string, TrackFollower, float)> { ("head", v.head, 0) };
        for (int i = 0; i < v.cars.Count; i++)
        {
            var c = v.cars[i];
            list.Add(($"car {i} front", c.front, c.offset - c.bogieSpacing / 2));
            list.Add(($"car {i} back", c.back, c.offset + c.bogieSpacing / 2));
        }
        return list;
    }

    /// <summary>Null when the train is in one piece, else what is wrong with it.</summary>
    public static string Split(RailVehicle v)
    {
        var p = Points(v);
        for (int i = 1; i < p.Count; i++)
        {
            var (na, a, ba) = p[i - 1];
            var (nb, b, bb) = p[i];
            float gap = bb - ba;
            if (!Behind(a.segment, a.distance, gap, b))
                return $"{nb} ({b.segment?.name} at {b.distance:0.00}) is not {gap:0.00} behind {na} ({a.segment?.name} at {a.distance:0.00})";
            if (gap > 1e-3f)
            {
                float ratio = StraightRatio(a, b, gap);
                if (MathF.Abs(ratio - 1) > RatioSlack) return $"{na} and {nb} are {ratio:0.000}x their spacing apart";
            }
        }
        return null;
    }

    public static void AssertTogether(RailVehicle v, string when = null)
    {
        var s = Split(v);
        Assert.True(s == null, when == null ? s : when + ": " + s);
    }

    /// <summary>The largest straight-line distance between consecutive wheel sets over their fixed spacing.</summary>
    public static float MaxSpacingRatio(RailVehicle v)
    {
        var p = Points(v);
        float max = 0;
        for (int i = 2; i < p.Count; i++)  // wheel sets only
        {
            float gap = p[i].behind - p[i - 1].behind;
            if (gap > 1e-3f) max = MathF.Max(max, StraightRatio(p[i - 1].at, p[i].at, gap));
        }
        return max;
    }

    private static float StraightRatio(TrackFollower a, TrackFollower b, float gap)
    {
        a.Pose(out var pa, out _); b.Pose(out var pb, out _);
        return System.Numerics.Vector3.Distance(pa, pb) / gap;
    }

    /// <summary>Whether some way back along the graph from (seg, at) by <paramref name="by"/> ends at the target.</summary>
    private static bool Behind(TrackSegment seg, float at, float by, TrackFollower target, int depth = 0)
    {
        if (seg == null) return false;
        float s = at - by;
        if (s >= -Slack && target.segment == seg && MathF.Abs(s - target.distance) <= Slack) return true;
        if (s > Slack || depth > 32) return false;
        foreach (var p in seg.previous)
            if (Behind(p, p.length, by - at, target, depth + 1)) return true;
        return false;
    }
}
