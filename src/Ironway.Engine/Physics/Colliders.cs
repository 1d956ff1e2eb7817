using System.Numerics;

namespace Ironway.Engine.Physics;

/// <summary>A collision shape. Trigger shapes report enter/exit; solid shapes report contacts.</summary>
public abstract class Collider : Component
{
    private static int _nextId;
    internal readonly int Id = Interlocked.Increment(ref _nextId);
    public bool isTrigger;

    /// <summary>The body this shape moves with (none for scenery).</summary>
    public RigidBody attachedRigidbody { get; internal set; }
    internal RailVehicle vehicle;

    // world box, cached by transform version
    internal Vector3 wCenter, wAxisX, wAxisY, wAxisZ, wHalf, aabbMin, aabbMax;
    private int _cachedVersion = -1;
    internal bool _registered;
    // broad phase bookkeeping (see PhysicsWorld)
    internal int _order;            // registration order: pairs are found in this order
    internal bool _moving;          // rides on a body or vehicle, tested against its neighbours each step
    internal bool _inGrid, _oversize, _moveQueued;
    internal int _cellX0, _cellZ0, _cellX1, _cellZ1;
    internal int _stamp;

    /// <summary>Local box of the shape, in the object's space.</summary>
    internal abstract void LocalBox(out Vector3 center, out Vector3 size);

    internal void UpdateWorld()
    {
        var tr = transform;
        int v = tr.Version;
        if (v == _cachedVersion) return;
        _cachedVersion = v;
        LocalBox(out var c, out var size);
        var m = tr.WorldMatrix;
        wCenter = Vector3.Transform(c, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        wAxisX = sx > 0 ? ax / sx : Vector3.UnitX;
        wAxisY = sy > 0 ? ay / sy : Vector3.UnitY;
        wAxisZ = sz > 0 ? az / sz : Vector3.UnitZ;
        wHalf = new Vector3(MathF.Abs(size.X * sx), MathF.Abs(size.Y * sy), MathF.Abs(size.Z * sz)) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(wAxisX.X) * wHalf.X + MathF.Abs(wAxisY.X) * wHalf.Y + MathF.Abs(wAxisZ.X) * wHalf.Z,
            MathF.Abs(wAxisX.Y) * wHalf.X + MathF.Abs(wAxisY.Y) * wHalf.Y + MathF.Abs(wAxisZ.Y) * wHalf.Z,
            MathF.Abs(wAxisX.Z) * wHalf.X + MathF.Abs(wAxisY.Z) * wHalf.Y + MathF.Abs(wAxisZ.Z) * wHalf.Z);
        aabbMin = wCenter - ext;
        aabbMax = wCenter + ext;
    }

    internal void Invalidate() => _cachedVersion = -1;

    /// <summary>World-space axis-aligned bounds.</summary>
    public (Vector3 min, Vector3 max) bounds { get { UpdateWorld(); return (aabbMin, aabbMax); } }

    /// <summary>Nearest point of the shape to <paramref name="p"/> (world space).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        UpdateWorld();
        var d = p - wCenter;
        var r = wCenter;
        r += wAxisX * MathX.Clamp(Vector3.Dot(d, wAxisX), -wHalf.X, wHalf.X);
        r += wAxisY * MathX.Clamp(Vector3.Dot(d, wAxisY), -wHalf.Y, wHalf.Y);
        r += wAxisZ * MathX.Clamp(Vector3.Dot(d, wAxisZ), -wHalf.Z, wHalf.Z);
        return r;
    }
}

/// <summary>A box shape with a centre and size in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    internal override void LocalBox(out Vector3 c, out Vector3 s) { c = center; s = size; }
}

/// <summary>
/// The collision shape of a stretch of rail. It never takes part in contacts; a track
/// segment whose rail shapes are enabled is the branch a train takes at a junction.
/// </summary>
public sealed class RailShape : Collider
{
    public Vector3 center;
    public Vector3 size = new(2, 0.3f, 10);
    internal override void LocalBox(out Vector3 c, out Vector3 s) { c = center; s = size; }
}

public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
}

/// <summary>
/// What a contact handler receives: the other shape and where they touched. The physics world
/// reuses these objects: read it during the call, do not keep it.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] _one = new ContactPoint[1];
    public Collider collider { get; internal set; }
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public RigidBody rigidbody => collider?.attachedRigidbody;
    public ContactPoint[] contacts { get; internal set; } = Array.Empty<ContactPoint>();
    public Vector3 relativeVelocity { get; internal set; }
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public float distance;
    public Transform transform => collider?.transform;
}
