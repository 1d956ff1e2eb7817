using System.Numerics;

namespace Ironway.Engine.Physics;

/// <summary>
/// One stretch of track between two nodes: straight or a circular arc, with an even gradient,
/// laid out in its object's space. Segments connect end to start; a node where a segment has
/// two next (or previous) segments is a junction, and the branch a train's leading end takes
/// there is the one whose rail shapes are enabled (the rest of the train follows its leading end,
/// see <see cref="RailVehicle"/>).
/// </summary>
public sealed class TrackSegment : Component
{
    public Vector3 localStart;
    /// <summary>Heading at the start in degrees about +y; 0 runs along +z, 90 along +x.</summary>
    public float startHeading;
    public float length = 10f;
    /// <summary>Radius of the arc; 0 is straight, positive bends right (toward +x), negative left.</summary>
    public float turnRadius;
    /// <summary>Height gained from start to end.</summary>
    public float rise;
    /// <summary>The rail collision shapes of this segment (the junction lever).</summary>
    public readonly List<Collider> railShapes = new();
    public readonly List<TrackSegment> next = new(2);
    public readonly List<TrackSegment> previous = new(2);

    public float curvature => turnRadius == 0 ? 0 : 1f / turnRadius;

    /// <summary>Link this segment's end to <paramref name="to"/>'s start.</summary>
    public TrackSegment Connect(TrackSegment to)
    {
        if (!next.Contains(to)) next.Add(to);
        if (!to.previous.Contains(this)) to.previous.Add(this);
        return to;
    }

    /// <summary>Unlink everything that follows this segment's end (both directions of each link).</summary>
    public void DisconnectNext()
    {
        foreach (var n in next) n.previous.Remove(this);
        next.Clear();
    }

    /// <summary>Unlink everything that leads into this segment's start (both directions of each link).</summary>
    public void DisconnectPrevious()
    {
        foreach (var p in previous) p.next.Remove(this);
        previous.Clear();
    }

    /// <summary>True when this segment's rails can carry a train (no shapes counts as carrying).</summary>
    public bool RailsEnabled
    {
        get
        {
            if (railShapes.Count == 0) return true;
            foreach (var r in railShapes) if (r != null && r.enabled && r.gameObject.activeInHierarchy) return true;
            return false;
        }
    }

    public void LocalPose(float s, out Vector3 pos, out Vector3 tangent)
        => TrackShape.LocalPose(localStart, startHeading, length, turnRadius, rise, s, out pos, out tangent);

    /// <summary>World position and unit tangent at distance <paramref name="s"/> from the start.</summary>
    public void Pose(float s, out Vector3 pos, out Vector3 tangent)
    {
        LocalPose(s, out var lp, out var lt);
        var m = transform.WorldMatrix;
        pos = Vector3.Transform(lp, m);
        tangent = Vector3.Normalize(Vector3.TransformNormal(lt, m));
    }

    /// <summary>A copy of this segment's shape and of where it lies now, to follow away from the frame.</summary>
    public TrackShape Shape() => new(localStart, startHeading, length, turnRadius, rise, transform.WorldMatrix);

    /// <summary>Local end point and heading, for laying the next segment.</summary>
    public Vector3 LocalEnd { get { LocalPose(length, out var p, out _); return p; } }
    public float EndHeading => startHeading + curvature * length * MathX.Rad2Deg;

    /// <summary>Distance along this segment of the point nearest to <paramref name="world"/>, and that distance squared.</summary>
    public float Nearest(Vector3 world, out float distSq)
    {
        float best = 0; distSq = float.MaxValue;
        int n = Math.Max(2, (int)(length / 0.5f));
        for (int i = 0; i <= n; i++)
        {
            float s = length * i / n;
            Pose(s, out var p, out _);
            float d = Vector3.DistanceSquared(p, world);
            if (d < distSq) { distSq = d; best = s; }
        }
        return best;
    }

    /// <summary>The segment a train takes leaving this one forward (end) or backward (start).</summary>
    public TrackSegment Choose(bool forward)
    {
        var list = forward ? next : previous;
        if (list.Count == 0) return null;
        if (list.Count == 1) return list[0];
        for (int i = 0; i < list.Count; i++) if (list[i] != null && list[i].isActiveAndEnabled && list[i].RailsEnabled) return list[i];
        return list[0];
    }

    public override void OnEnable() => Runtime.Physics.AddSegment(this);
    public override void OnDisable() => Runtime.Physics.RemoveSegment(this);
}

/// <summary>
/// A point on the track graph: a segment and a distance along it. Moved on its own it takes at
/// each node the branch the switch sets; the wheel sets of a vehicle are placed along the
/// vehicle's route instead.
/// </summary>
public struct TrackFollower
{
    public TrackSegment segment;
    public float distance;

    /// <summary>Move along the graph; false when the end of the line stopped it.</summary>
    public bool Move(float ds)
    {
        if (segment == null) return false;
        distance += ds;
        int guard = 0;
        while (distance > segment.length && guard++ < 64)
        {
            var n = segment.Choose(true);
            if (n == null) { distance = segment.length; return false; }
            distance -= segment.length;
            segment = n;
        }
        while (distance < 0 && guard++ < 64)
        {
            var p = segment.Choose(false);
            if (p == null) { distance = 0; return false; }
            segment = p;
            distance += segment.length;
        }
        return true;
    }

    public void Pose(out Vector3 pos, out Vector3 tangent)
    {
        if (segment == null) { pos = Vector3.Zero; tangent = Vector3.UnitZ; return; }
        segment.Pose(distance, out pos, out tangent);
    }
}

/// <summary>
/// The shape of a track segment and where it lay when copied: plain values, so that a worker thread
/// can follow the line (to make the meshes along it) while the frame moves the segment on.
/// </summary>
public readonly struct TrackShape
{
    public readonly Vector3 localStart;
    public readonly float startHeading, length, turnRadius, rise;
    public readonly Matrix4x4 world;

    public TrackShape(Vector3 localStart, float startHeading, float length, float turnRadius, float rise, Matrix4x4 world)
    {
        this.localStart = localStart; this.startHeading = startHeading; this.length = length;
        this.turnRadius = turnRadius; this.rise = rise; this.world = world;
    }

    public void LocalPose(float s, out Vector3 pos, out Vector3 tangent) => LocalPose(localStart, startHeading, length, turnRadius, rise, s, out pos, out tangent);

    /// <summary>Position and unit tangent at <paramref name="s"/>, where the segment lay.</summary>
    public void Pose(float s, out Vector3 pos, out Vector3 tangent)
    {
        LocalPose(s, out var lp, out var lt);
        pos = Vector3.Transform(lp, world);
        tangent = Vector3.Normalize(Vector3.TransformNormal(lt, world));
    }

    /// <summary>A straight or an arc with an even gradient, from <paramref name="localStart"/> at <paramref name="startHeading"/> degrees.</summary>
    public static void LocalPose(Vector3 localStart, float startHeading, float length, float turnRadius, float rise, float s, out Vector3 pos, out Vector3 tangent)
    {
        float h0 = startHeading * MathX.Deg2Rad;
        float k = turnRadius == 0 ? 0 : 1f / turnRadius;
        float grade = length > 0 ? rise / length : 0;
        float x, z, h;
        if (MathF.Abs(k) < 1e-7f)
        {
            h = h0;
            x = MathF.Sin(h0) * s; z = MathF.Cos(h0) * s;
        }
        else
        {
            h = h0 + k * s;
            x = (MathF.Cos(h0) - MathF.Cos(h)) / k;
            z = (MathF.Sin(h) - MathF.Sin(h0)) / k;
        }
        pos = localStart + new Vector3(x, grade * s, z);
        tangent = Vector3.Normalize(new Vector3(MathF.Sin(h), grade, MathF.Cos(h)));
    }
}
