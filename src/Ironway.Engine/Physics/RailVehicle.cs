using System.Numerics;

namespace Ironway.Engine.Physics;

/// <summary>One car of a vehicle: a transform carried on two bogies at a distance behind the front.</summary>
public sealed class RailCar
{
    public Transform transform;
    /// <summary>Distance of the car's centre behind the vehicle's reference point.</summary>
    public float offset;
    /// <summary>Distance between the two bogies (sets how the car turns on curves).</summary>
    public float bogieSpacing = 12f;
    /// <summary>Height of the car's origin above the rail line.</summary>
    public float height;
    internal TrackFollower front, back, nextFront, nextBack;
    internal Vector3 tangent = Vector3.UnitZ;
}

/// <summary>
/// A train (or any rail vehicle) as a consist: a signed speed along its track and cars that
/// follow at fixed spacing. Poses come from the track; the bodies below it are views of it.
/// </summary>
public sealed class RailVehicle : Component
{
    /// <summary>Signed speed along the track's forward direction, units per second.</summary>
    public float speed;
    /// <summary>Optional start segment; otherwise the segment nearest the object is used.</summary>
    public TrackSegment startSegment;
    public float startDistance = -1;
    public readonly List<RailCar> cars = new();
    public float gravity = 9.81f;

    internal readonly List<RigidBody> bodies = new();
    internal readonly List<Collider> colliders = new();
    internal bool placed;
    internal int contactSign;
    private Matrix4x4 _parentInv;
    private int _parentVersion = -1;

    /// <summary>The front of the vehicle on the track.</summary>
    public TrackFollower head;
    /// <summary>Set when the vehicle ran into the end of the line in its last step.</summary>
    public bool atEndOfLine { get; private set; }
    public float totalMass { get; private set; }

    public RailCar AddCar(Transform t, float offset, float bogieSpacing, float height = 0)
    {
        var c = new RailCar { transform = t, offset = offset, bogieSpacing = bogieSpacing, height = height };
        cars.Add(c);
        return c;
    }

    public Vector3 TangentOf(int carIndex) => carIndex >= 0 && carIndex < cars.Count ? cars[carIndex].tangent : (cars.Count > 0 ? cars[0].tangent : Vector3.UnitZ);

    public override void OnEnable() => Runtime.Physics.AddVehicle(this);
    public override void OnDisable() => Runtime.Physics.RemoveVehicle(this);

    /// <summary>Collect bodies and shapes below this object (call again after changing them).</summary>
    public void Rebuild()
    {
        bodies.Clear();
        gameObject.GetComponentsInChildren(bodies, true);
        totalMass = 0;
        foreach (var b in bodies)
        {
            b.vehicle = this;
            totalMass += b.mass;
            b.carIndex = -1;
            for (int i = 0; i < cars.Count; i++)
                for (var t = b.transform; t != null; t = t.parent)
                    if (t == cars[i].transform) { b.carIndex = i; goto found; }
            found:;
        }
        colliders.Clear();
        gameObject.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders) { c.vehicle = this; if (c.attachedRigidbody == null) c.attachedRigidbody = c.GetComponentInParent<RigidBody>(); }
    }

    /// <summary>Put the vehicle on the track at a segment and distance (its reference point).</summary>
    public void PlaceAt(TrackSegment seg, float distance)
    {
        head = new TrackFollower { segment = seg, distance = distance };
        foreach (var c in cars)
        {
            c.front = head; c.front.Move(-(c.offset - c.bogieSpacing * 0.5f));
            c.back = head; c.back.Move(-(c.offset + c.bogieSpacing * 0.5f));
        }
        placed = true;
        UpdatePoses();
    }

    /// <summary>Place on the nearest track to this object's position, unless placed already.</summary>
    internal void EnsurePlaced(IReadOnlyList<TrackSegment> segments)
    {
        if (placed) return;
        if (bodies.Count == 0 && colliders.Count == 0) Rebuild();
        if (startSegment != null) { PlaceAt(startSegment, startDistance >= 0 ? startDistance : startSegment.Nearest(transform.position, out _)); return; }
        TrackSegment best = null; float bestS = 0, bestD = float.MaxValue;
        var p = transform.position;
        foreach (var s in segments)
        {
            float d0 = s.Nearest(p, out var d);
            if (d < bestD) { bestD = d; best = s; bestS = d0; }
        }
        if (best != null) PlaceAt(best, bestS);
    }

    public bool IsHeld
    {
        get
        {
            foreach (var b in bodies) if (b.IsHeld && b.carIndex >= 0 && b.wheelRadius <= 0) return true;
            return false;
        }
    }

    /// <summary>One physics step: forces, brake, gravity, drag, speed cap, then move along the track.</summary>
    internal float Integrate(float dt)
    {
        if (!placed) return 0;
        if (IsHeld) { speed = 0; return 0; }
        float m = totalMass > 0 ? totalMass : 1;
        float drive = 0, brake = 0, cap = float.MaxValue, dragKeep = 0;
        foreach (var b in bodies)
        {
            if (b.wheelRadius > 0)
            {
                drive += b._torqueApplied / b.wheelRadius;
                brake += b._brakeApplied / b.wheelRadius;
                cap = MathF.Min(cap, b.maxAngularVelocity * b.wheelRadius);
            }
            dragKeep += b.mass * MathF.Max(0, 1 - b.drag * dt);
        }
        // gravity along the slope, averaged over the cars
        float slope = 0;
        if (cars.Count > 0) { foreach (var c in cars) slope += c.tangent.Y; slope /= cars.Count; }
        float v = speed + (drive / m - gravity * slope) * dt;
        float dvBrake = brake / m * dt;
        if (dvBrake > 0) v = MathF.Abs(v) <= dvBrake ? 0 : v - MathF.Sign(v) * dvBrake;
        v *= totalMass > 0 ? dragKeep / totalMass : 1;
        if (MathF.Abs(v) > cap) v = MathF.Sign(v) * cap;
        if (contactSign != 0 && MathF.Sign(v) == contactSign) v = 0;
        speed = v;
        float ds = v * dt;
        Advance(ds);
        // wheels turn with the motion
        foreach (var b in bodies)
            if (b.wheelRadius > 0)
            {
                b._wheelAngle += ds / b.wheelRadius;
                if (b._wheelAngle > MathF.PI * 2) b._wheelAngle -= MathF.PI * 2;
                if (b._wheelAngle < 0) b._wheelAngle += MathF.PI * 2;
                b.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, b._wheelAngle);
            }
        return ds;
    }

    /// <summary>Move every follower by <paramref name="ds"/> and update the cars.</summary>
    public void Advance(float ds)
    {
        if (ds == 0) return;
        atEndOfLine = false;
        // move copies; only when none ran into the end of the line do they become the vehicle's
        var h = head;
        bool ok = h.Move(ds);
        for (int i = 0; i < cars.Count && ok; i++)
        {
            var c = cars[i];
            c.nextFront = c.front; c.nextBack = c.back;
            ok = c.nextFront.Move(ds) & c.nextBack.Move(ds);
        }
        if (!ok)
        {
            // buffer stop: nothing moves past the end of the line
            atEndOfLine = true;
            speed = 0;
            return;
        }
        head = h;
        foreach (var c in cars) { c.front = c.nextFront; c.back = c.nextBack; }
        UpdatePoses();
    }

    internal void UpdatePoses()
    {
        var parent = transform;
        if (parent.Version != _parentVersion) { Matrix4x4.Invert(parent.WorldMatrix, out _parentInv); _parentVersion = parent.Version; }
        var inv = _parentInv;
        var invRot = Quaternion.Inverse(parent.rotation);
        foreach (var c in cars)
        {
            if (c.transform == null) continue;
            c.front.Pose(out var pf, out var tf);
            c.back.Pose(out var pb, out var tb);
            var dir = pf - pb;
            if (dir.LengthSquared() < 1e-8f) dir = tf;
            dir = Vector3.Normalize(dir);
            c.tangent = dir;
            var up = Vector3.UnitY;
            var world = (pf + pb) * 0.5f + up * c.height;
            var rot = MathX.LookRotation(dir, up);
            if (c.transform.parent == parent)
                c.transform.SetLocalPositionAndRotation(Vector3.Transform(world, inv), Quaternion.Normalize(invRot * rot));
            else { c.transform.position = world; c.transform.rotation = rot; }
        }
    }
}
