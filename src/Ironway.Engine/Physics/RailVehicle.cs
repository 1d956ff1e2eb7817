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
    /// <summary>Where the front and back bogies stand, set from the vehicle's route at every move.</summary>
    internal TrackFollower front, back;
    internal Vector3 tangent = Vector3.UnitZ;

    internal float FrontBehind => offset - bogieSpacing * 0.5f;
    internal float BackBehind => offset + bogieSpacing * 0.5f;
}

/// <summary>
/// A train (or any rail vehicle) as a consist: a signed speed along its track and cars that
/// follow at fixed spacing. Poses come from the track; the bodies below it are views of it.
/// The consist keeps the route it stands on, from the segment under its rearmost wheel set to
/// the one under its foremost point. Only the leading end picks a branch at a node (the front
/// running forward, the rear backing up), by the switch as it is at that moment; the choice is
/// recorded in the route and every wheel set behind takes the recorded branch. A switch thrown
/// under a train so changes the way only for the next train to reach it, and backing up retraces
/// the way the train came. Every wheel set is a fixed distance along the one route, so the cars
/// stay at their spacing wherever they are.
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

    /// <summary>The segments under the vehicle, rearmost first, each run from its start to its end.</summary>
    private readonly List<TrackSegment> _route = new();
    private double _routeLength;
    /// <summary>The reference point's distance along the route from the start of its first segment.</summary>
    private double _at;

    /// <summary>The front of the vehicle (its reference point) on the track.</summary>
    public TrackFollower head => Locate(_at);
    /// <summary>The segments the vehicle stands on, rearmost first.</summary>
    public IReadOnlyList<TrackSegment> route => _route;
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

    /// <summary>
    /// Put the vehicle on the track at a segment and distance (its reference point). The cars
    /// are laid out along the branches the switches set; where the line ends the whole
    /// vehicle is slid back onto it.
    /// </summary>
    public void PlaceAt(TrackSegment seg, float distance)
    {
        _route.Clear();
        if (seg == null) { placed = false; return; }
        _route.Add(seg);
        _routeLength = seg.length;
        _at = Math.Clamp(distance, 0, seg.length);
        Extents(out float lead, out float rear);
        int added = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            double shift = 0, back = _at - rear;
            ExtendBehind(ref back, ref shift, ref added);
            _at += shift;
            if (back < 0) _at -= back;                                        // the start of the line: slide forward
            if (!ExtendAhead(_at - lead, ref added)) _at = _routeLength + lead; // the end of the line: slide back
        }
        Trim(lead, rear);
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

    /// <summary>Move the vehicle by <paramref name="ds"/> along its route and update the cars.</summary>
    public void Advance(float ds)
    {
        if (ds == 0 || _route.Count == 0) return;
        atEndOfLine = false;
        Extents(out float lead, out float rear);
        // the leading end picks the branch at any node it reaches; the rest follow the route
        int ahead = 0, behind = 0;
        double shift = 0, at = _at + ds, back = at - rear;
        bool ok = ExtendBehind(ref back, ref shift, ref behind);
        at += shift;
        ok &= ExtendAhead(at - lead, ref ahead);
        if (!ok)
        {
            // buffer stop: nothing moves past the end of the line, and nothing is recorded
            _route.RemoveRange(_route.Count - ahead, ahead);
            _route.RemoveRange(0, behind);
            _routeLength = Length(_route);
            atEndOfLine = true;
            speed = 0;
            return;
        }
        _at = at;
        Trim(lead, rear);
        UpdatePoses();
    }

    /// <summary>How far the foremost point lies behind the reference point (0 or less) and the rearmost (0 or more).</summary>
    private void Extents(out float lead, out float rear)
    {
        lead = 0; rear = 0;
        foreach (var c in cars) { lead = MathF.Min(lead, c.FrontBehind); rear = MathF.Max(rear, c.BackBehind); }
    }

    /// <summary>Lengthen the route ahead until it reaches <paramref name="front"/>; false at the end of the line.</summary>
    private bool ExtendAhead(double front, ref int added)
    {
        for (int guard = 0; front > _routeLength; guard++)
        {
            var n = guard < 64 ? _route[^1].Choose(true) : null;
            if (n == null) return false;
            _route.Add(n);
            _routeLength += n.length;
            added++;
        }
        return true;
    }

    /// <summary>
    /// Lengthen the route behind until it reaches <paramref name="rear"/>; distances along the route
    /// grow by <paramref name="shift"/>, the length put in front. False at the start of the line.
    /// </summary>
    private bool ExtendBehind(ref double rear, ref double shift, ref int added)
    {
        for (int guard = 0; rear < 0; guard++)
        {
            var p = guard < 64 ? _route[0].Choose(false) : null;
            if (p == null) return false;
            _route.Insert(0, p);
            _routeLength += p.length;
            rear += p.length;
            shift += p.length;
            added++;
        }
        return true;
    }

    /// <summary>Forget the segments the vehicle has left, at either end; a node it left is chosen afresh next time.</summary>
    private void Trim(float lead, float rear)
    {
        while (_route.Count > 1 && _at - rear >= _route[0].length)
        {
            _at -= _route[0].length;
            _route.RemoveAt(0);
        }
        _routeLength = Length(_route);
        while (_route.Count > 1 && _at - lead <= _routeLength - _route[^1].length)
        {
            _routeLength -= _route[^1].length;
            _route.RemoveAt(_route.Count - 1);
        }
        _routeLength = Length(_route);
    }

    private static double Length(List<TrackSegment> route)
    {
        double l = 0;
        foreach (var s in route) l += s.length;
        return l;
    }

    /// <summary>The point <paramref name="s"/> along the route; points off its ends are held at them.</summary>
    private TrackFollower Locate(double s)
    {
        double start = 0;
        for (int i = 0; i < _route.Count; i++)
        {
            var seg = _route[i];
            if (s <= start + seg.length || i == _route.Count - 1)
                return new TrackFollower { segment = seg, distance = (float)Math.Clamp(s - start, 0, seg.length) };
            start += seg.length;
        }
        return default;
    }

    internal void UpdatePoses()
    {
        var parent = transform;
        if (parent.Version != _parentVersion) { Matrix4x4.Invert(parent.WorldMatrix, out _parentInv); _parentVersion = parent.Version; }
        var inv = _parentInv;
        var invRot = Quaternion.Inverse(parent.rotation);
        foreach (var c in cars)
        {
            c.front = Locate(_at - c.FrontBehind);
            c.back = Locate(_at - c.BackBehind);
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
