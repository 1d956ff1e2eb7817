using System.Numerics;

namespace Ironway.Engine.Physics;

/// <summary>
/// Rail vehicles on track graphs, box shapes, trigger volumes and contacts. Each step moves
/// the vehicles, then finds the overlapping pairs and diffs them against the last step's to
/// raise trigger enter/exit and contact events.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _rt;
    private readonly List<TrackSegment> _segments = new(1024);   // room for every piece's track: a piece laid in play grows no list
    private readonly List<RailVehicle> _vehicles = new();
    private readonly List<Collider> _colliders = new(2048);   // room made up front: a piece laid in play grows no list
    private readonly List<Collider> _moving = new(PairRoom);
    // room for more touching pairs than a train meets at once, so a step never grows them
    private const int PairRoom = 64;
    private HashSet<long> _pairs = new(PairRoom), _lastPairs = new(PairRoom);
    private readonly Dictionary<long, (Collider a, Collider b)> _pairColliders = new(PairRoom);
    private readonly List<long> _scratchKeys = new(PairRoom);
    private readonly List<(Collider a, Collider b, bool enter, bool trigger)> _events = new(PairRoom);
    private readonly HashSet<RailVehicle> _vehiclesInContact = new();
    private readonly Stack<Collision> _collisionPool = new();
    private bool _movingDirty = true;
    private int _nextOrder, _stamp;

    // Broad phase: shapes that do not ride on a body sit in a uniform grid on x,z and are
    // re-binned only when their transform moves; each step a moving shape is tested against
    // the shapes in the cells its bounds cover and against the other moving shapes only.
    internal const float CellSize = 32f;
    /// <summary>A shape covering more cells than this is tested against every moving shape instead.</summary>
    private const int MaxCellsPerShape = 256;
    /// <summary>Cells made up front (with their lists in <see cref="_freeCells"/>): enough for the pieces in the world, so that laying one ahead grows nothing.</summary>
    private const int CellRoom = 1024;
    private readonly Dictionary<long, List<Collider>> _cells = new(CellRoom);
    private readonly List<Collider> _oversize = new(PairRoom);
    private readonly List<Collider> _moved = new(1024);
    private readonly List<Collider> _hits = new(PairRoom);
    /// <summary>Lists of cells that were left empty, for the cells shapes move into (pieces are laid ahead as the train goes).</summary>
    private readonly Stack<List<Collider>> _freeCells = new(CellRoom);

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        for (int i = 0; i < CellRoom; i++) _freeCells.Push(new List<Collider>(4));
        // what the lists and the pair table make on their first use, made now rather than at the first shape switched off in play
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<TrackSegment>.Default;
        _ = EqualityComparer<RailVehicle>.Default;
        _ = _pairColliders.Keys;
    }

    public IReadOnlyList<TrackSegment> Segments => _segments;
    public IReadOnlyList<RailVehicle> Vehicles => _vehicles;
    public int ColliderCount => _colliders.Count;

    internal void AddSegment(TrackSegment s) { if (!_segments.Contains(s)) _segments.Add(s); }
    internal void RemoveSegment(TrackSegment s) => _segments.Remove(s);
    internal void AddVehicle(RailVehicle v) { if (!_vehicles.Contains(v)) _vehicles.Add(v); _movingDirty = true; }
    internal void RemoveVehicle(RailVehicle v) { _vehicles.Remove(v); _movingDirty = true; }

    internal void OnComponentEnabled(Component c)
    {
        // A RailShape is left out here, and this is the one place that fills _colliders, so it
        // takes part in neither pairs nor ray hits.
        if (c is Collider col and not RailShape)
        {
            // Owners are looked up only where none is set, so one assigned earlier is kept. They
            // decide in IsMoving whether the shape goes into the grid.
            if (col.attachedRigidbody == null) col.attachedRigidbody = col.GetComponentInParent<RigidBody>();
            if (col.vehicle == null) col.vehicle = col.GetComponentInParent<RailVehicle>();
            col.Invalidate();
            // Guards against a second entry when the shape is enabled twice. Disabling clears the
            // flag, so a shape that comes back gets a new, higher _order.
            if (!col._registered)
            {
                col._registered = true;
                col._order = ++_nextOrder;
                col._moving = false;
                _colliders.Add(col);
            }
            _movingDirty = true;
        }
        else if (c is RigidBody) _movingDirty = true;
    }

    internal void OnComponentDisabled(Component c)
    {
        if (c is Collider col && col._registered)
        {
            col._registered = false;
            _colliders.Remove(col);
            // Taken out of the grid at once. A moving shape stays in _moving until the next
            // refresh, which is why FindPairs and Test also check isActiveAndEnabled.
            Unbin(col);
            _movingDirty = true;
        }
    }

    internal void OnSceneUnloaded()
    {
        _colliders.RemoveAll(static c => c._destroyed || c.gameObject.IsDestroyed);
        _vehicles.RemoveAll(static v => v._destroyed || v.gameObject.IsDestroyed);
        _segments.RemoveAll(static s => s._destroyed || s.gameObject.IsDestroyed);
        // Pairs open at this moment get no exit event, and those still overlapping in the next
        // step are reported as entered again.
        _pairs.Clear(); _lastPairs.Clear(); _pairColliders.Clear();
        _movingDirty = true;
    }

    /// <summary>Forces set during a frame act in the physics steps of the next frame.</summary>
    internal void LatchForces()
    {
        foreach (var v in _vehicles)
            foreach (var b in v.bodies) b.LatchForces();
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (!v.isActiveAndEnabled) continue;
            // Tried again in every step until a track is found; Integrate does nothing for a
            // vehicle that is not placed.
            if (!v.placed)
            {
                v.EnsurePlaced(_segments);
                _movingDirty = true; // placing collects the vehicle's shapes
            }
            v.Integrate(dt);
        }
        FindPairs();
        Dispatch();
    }

    /// <summary>
    /// Goes by ownership, not by motion: a shape on a parked vehicle still counts as moving and
    /// stays out of the grid.
    /// </summary>
    private static bool IsMoving(Collider c) => c.attachedRigidbody != null || c.vehicle != null;

    /// <summary>Sorts the shapes into moving ones and grid ones after shapes, bodies or vehicles came or went.</summary>
    private void RefreshMoving()
    {
        if (!_movingDirty) return;
        _movingDirty = false;
        _moving.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c._moving = IsMoving(c);
            // A shape that has gained a body or vehicle must leave the grid, or it would be found
            // both there and in _moving. One that has neither is binned, after UpdateWorld because
            // Bin reads its bounds.
            if (c._moving) { Unbin(c); _moving.Add(c); }
            else if (!c._inGrid) { c.UpdateWorld(); Bin(c); }
        }
    }

    /// <summary>The transform of an object with grid shapes moved: re-bin them in the next step.</summary>
    internal void ShapesMoved(List<Collider> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var c = shapes[i];
            // Several moves between two steps cost one re-bin. Shapes outside the grid are
            // skipped, since FindPairs updates the moving ones itself.
            if (c._moveQueued || !c._inGrid) continue;
            c._moveQueued = true;
            _moved.Add(c);
        }
    }

    /// <summary>
    /// Puts x in the high 32 bits and z in the low 32. The uint cast stops a negative z from
    /// spreading its sign bits over x: (1, -1) gives 0x00000001FFFFFFFF.
    /// </summary>
    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;
    /// <summary>
    /// Rounds down rather than toward zero, so cells have equal width across the origin: 40 falls
    /// in cell 1, 10 in cell 0 and -10 in cell -1.
    /// </summary>
    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private void Bin(Collider c)
    {
        // Needs up-to-date bounds and a shape that is not in the grid yet. The range is stored on
        // the shape because Unbin must later visit exactly these cells.
        int x0 = Cell(c.aabbMin.X), x1 = Cell(c.aabbMax.X), z0 = Cell(c.aabbMin.Z), z1 = Cell(c.aabbMax.Z);
        c._cellX0 = x0; c._cellX1 = x1; c._cellZ0 = z0; c._cellZ1 = z1;
        c._inGrid = true;
        (c.gameObject._gridShapes ??= new List<Collider>(1)).Add(c);
        // The long cast keeps the product from overflowing for huge shapes. A shape over 16 by 16
        // cells (256) still goes into the grid; 17 by 16 (272) goes to _oversize.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerShape) { c._oversize = true; _oversize.Add(c); return; }
        c._oversize = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = CellKey(x, z);
                if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = _freeCells.Count > 0 ? _freeCells.Pop() : new List<Collider>(4);
                list.Add(c);
            }
    }

    private void Unbin(Collider c)
    {
        // Makes a repeated call harmless. The loops below use the stored cell range, not the
        // current bounds, which RebinMoved has already updated by the time it calls this.
        if (!c._inGrid) return;
        c._inGrid = false;
        c.gameObject._gridShapes?.Remove(c);
        if (c._oversize) { _oversize.Remove(c); return; }
        for (int x = c._cellX0; x <= c._cellX1; x++)
            for (int z = c._cellZ0; z <= c._cellZ1; z++)
                if (_cells.TryGetValue(CellKey(x, z), out var list) && list.Remove(c) && list.Count == 0)
                {
                    // an empty cell is forgotten: the grid holds only where shapes are, however far the train goes
                    _cells.Remove(CellKey(x, z));
                    _freeCells.Push(list);
                }
    }

    /// <summary>Brings moved grid shapes up to date; a shape only changes cells when its bounds crossed a cell edge.</summary>
    private void RebinMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            // Cleared before the grid check, so a shape that left the grid while queued can be
            // queued again once it is back.
            c._moveQueued = false;
            if (!c._inGrid) continue;
            c.UpdateWorld();
            // With cells 32 wide, a lower x bound going from 33 to 60 stays in cell 1 and costs
            // nothing more; going on to 65 puts it in cell 2 and forces a re-bin.
            if (Cell(c.aabbMin.X) == c._cellX0 && Cell(c.aabbMax.X) == c._cellX1 && Cell(c.aabbMin.Z) == c._cellZ0 && Cell(c.aabbMax.Z) == c._cellZ1) continue;
            Unbin(c);
            Bin(c);
        }
        _moved.Clear();
    }

    /// <summary>
    /// The lower Id goes in the high half, so the key is the same whichever shape comes first: Ids
    /// 7 and 3 give 3 high and 7 low either way.
    /// </summary>
    private static long Key(Collider a, Collider b)
        => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void FindPairs()
    {
        // Runs before the swap below, which turns the last step's pairs into _lastPairs and leaves
        // the older set to be cleared and refilled.
        RefreshMoving();
        RebinMoved();
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        _pairs.Clear();
        _vehiclesInContact.Clear();
        // All moving shapes are updated before any is tested, because a test reads the world box
        // of both sides.
        for (int i = 0; i < _moving.Count; i++) _moving[i].UpdateWorld();
        for (int i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            if (!a.isActiveAndEnabled) continue;
            _hits.Clear();
            int stamp = ++_stamp;
            // the other moving shapes: each pair once, from the side with the lower id
            for (int j = 0; j < _moving.Count; j++)
            {
                var b = _moving[j];
                if (b.Id > a.Id) Test(a, b);
            }
            // Oversize shapes are in no cell, so the grid walk below cannot meet them a second
            // time.
            for (int j = 0; j < _oversize.Count; j++) Test(a, _oversize[j]);
            int x0 = Cell(a.aabbMin.X), x1 = Cell(a.aabbMax.X), z0 = Cell(a.aabbMin.Z), z1 = Cell(a.aabbMax.Z);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(CellKey(x, z), out var cell)) continue;
                    for (int j = 0; j < cell.Count; j++)
                    {
                        var b = cell[j];
                        if (b._stamp == stamp) continue; // met in another cell already
                        b._stamp = stamp;
                        Test(a, b);
                    }
                }
            // pairs come out in the order the shapes were registered
            for (int j = 1; j < _hits.Count; j++)
            {
                // Insertion sort in place by _order. Hits arrive in cell order, which depends on
                // where the shapes stand; orders 5, 2, 9 become 2, 5, 9.
                var h = _hits[j];
                int k = j - 1;
                while (k >= 0 && _hits[k]._order > h._order) { _hits[k + 1] = _hits[k]; k--; }
                _hits[k + 1] = h;
            }
            for (int j = 0; j < _hits.Count; j++)
            {
                var b = _hits[j];
                long k = Key(a, b);
                if (!_pairs.Add(k)) continue;
                _pairColliders[k] = (a, b);
                // A pair with a trigger in it raises events but does not hold a vehicle back.
                if (!a.isTrigger && !b.isTrigger)
                {
                    if (a.vehicle != null) _vehiclesInContact.Add(a.vehicle);
                    if (b.vehicle != null) _vehiclesInContact.Add(b.vehicle);
                }
            }
        }
        // solid contact stops a vehicle: it may back away but not push on
        foreach (var v in _vehicles)
        {
            if (_vehiclesInContact.Contains(v))
            {
                // The blocked direction is fixed when contact begins, and a standing vehicle
                // counts as running forward. At speed 5 the sign becomes 1 and speed 0; Integrate
                // then zeroes any positive speed but lets -0.2 through, until the overlap ends and
                // the sign returns to 0.
                if (v.contactSign == 0) { v.contactSign = v.speed > 0 ? 1 : v.speed < 0 ? -1 : 1; }
                if (MathF.Sign(v.speed) == v.contactSign) v.speed = 0;
            }
            else v.contactSign = 0;
        }
    }

    /// <summary>Narrow phase of one candidate pair; an overlapping one joins the hits of this step.</summary>
    private void Test(Collider a, Collider b)
    {
        if (b == a || !b.isActiveAndEnabled) return;
        // Shapes of one vehicle do not collide with each other. The null check keeps two shapes
        // without a vehicle from counting as such a pair.
        if (a.vehicle != null && a.vehicle == b.vehicle) return;
        // Cheap rejection on axis-aligned bounds before the costlier box test. The comparisons are
        // strict, so bounds that just touch go on to BoxesOverlap.
        if (a.aabbMax.X < b.aabbMin.X || a.aabbMin.X > b.aabbMax.X ||
            a.aabbMax.Y < b.aabbMin.Y || a.aabbMin.Y > b.aabbMax.Y ||
            a.aabbMax.Z < b.aabbMin.Z || a.aabbMin.Z > b.aabbMax.Z) return;
        if (!BoxesOverlap(a, b)) return;
        _hits.Add(b);
    }

    private void Dispatch()
    {
        // Events are gathered first and sent at the end, so no handler runs while a pair set is
        // being enumerated. A pair present in both steps raises nothing.
        _events.Clear();
        foreach (var k in _pairs)
            if (!_lastPairs.Contains(k))
            {
                var (a, b) = _pairColliders[k];
                _events.Add((a, b, true, a.isTrigger || b.isTrigger));
            }
        foreach (var k in _lastPairs)
            if (!_pairs.Contains(k))
            {
                // Only trigger pairs get an exit event; a solid contact ends silently.
                if (_pairColliders.TryGetValue(k, out var p))
                {
                    // a shape that was switched off or destroyed reports no exit
                    if (p.a.isActiveAndEnabled && p.b.isActiveAndEnabled && (p.a.isTrigger || p.b.isTrigger))
                        _events.Add((p.a, p.b, false, true));
                }
            }
        // forget pairs that ended
        if (_pairColliders.Count > _pairs.Count)
        {
            // Must follow the exit loop, which still looks up ended pairs. Every current pair has
            // an entry, so a higher count means there are ended ones to remove.
            _scratchKeys.Clear();
            foreach (var k in _pairColliders.Keys) if (!_pairs.Contains(k)) _scratchKeys.Add(k);
            foreach (var k in _scratchKeys) _pairColliders.Remove(k);
        }
        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b, enter, trigger) = _events[i];
            if (trigger)
            {
                SendTrigger(a, b, enter);
                SendTrigger(b, a, enter);
            }
            else if (enter)
            {
                // Worked out once, so both sides are told the same point. Contact is reported on
                // the step it begins, not while it lasts.
                var point = ContactPointOf(a, b);
                SendContact(a, b, point);
                SendContact(b, a, point);
            }
        }
    }

    private static Vector3 ContactPointOf(Collider a, Collider b)
    {
        // An estimate in two moves: the point of a nearest to b's centre, then the point of b
        // nearest to that, and the middle of the two.
        var pa = a.ClosestPoint(b.wCenter);
        var pb = b.ClosestPoint(pa);
        return (pa + pb) * 0.5f;
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        SendTriggerTo(self.gameObject, other, enter);
        var rb = self.attachedRigidbody;
        // The body's object hears of it too when the shape sits on another object; the comparison
        // avoids calling the same components twice.
        if (rb != null && rb.gameObject != self.gameObject) SendTriggerTo(rb.gameObject, other, enter);
    }

    private void SendTriggerTo(GameObject go, Collider other, bool enter)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Skips components that do not listen for triggers or are switched off. An earlier
            // handler in this loop may have disabled a later one, so this is checked just before
            // each call.
            if ((c._hooks & HookMask.Trigger) == 0 || !c.isActiveAndEnabled) continue;
            _rt.CallTrigger(c, other, enter);
        }
    }

    private void SendContact(Collider self, Collider other, Vector3 point)
    {
        var go = self.gameObject;
        // The Collision is lent to handlers only for the call: it is emptied and pooled below, so
        // one that keeps the reference would later see another contact's data.
        var col = _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();
        col.collider = other;
        // The normal points from the other shape toward this one. The small y term avoids
        // normalizing a zero vector: with equal centres the normal is straight up.
        col._one[0] = new ContactPoint { point = point, normal = Vector3.Normalize(self.wCenter - other.wCenter + new Vector3(0, 1e-4f, 0)) };
        col.contacts = col._one;
        // A shape without a body counts as standing still. The two sides of a contact receive
        // opposite velocities.
        col.relativeVelocity = (self.attachedRigidbody?.velocity ?? Vector3.Zero) - (other.attachedRigidbody?.velocity ?? Vector3.Zero);
        Deliver(go, col);
        var rb = self.attachedRigidbody;
        if (rb != null && rb.gameObject != go) Deliver(rb.gameObject, col);
        col.collider = null;
        _collisionPool.Push(col);
    }

    private void Deliver(GameObject go, Collision col)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c._hooks & HookMask.Collision) == 0 || !c.isActiveAndEnabled) continue;
            _rt.CallContact(c, col);
        }
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    internal static bool BoxesOverlap(Collider a, Collider b)
    {
        // Tries 15 candidate axes: three of a, three of b and the nine cross products of their
        // edges. The boxes are apart as soon as one axis shows a gap. The axes are taken to be of
        // unit length and at right angles.
        Span<Vector3> A = stackalloc Vector3[3] { a.wAxisX, a.wAxisY, a.wAxisZ };
        Span<Vector3> B = stackalloc Vector3[3] { b.wAxisX, b.wAxisY, b.wAxisZ };
        Span<float> ea = stackalloc float[3] { a.wHalf.X, a.wHalf.Y, a.wHalf.Z };
        Span<float> eb = stackalloc float[3] { b.wHalf.X, b.wHalf.Y, b.wHalf.Z };
        var d = b.wCenter - a.wCenter;
        Span<float> R = stackalloc float[9];
        Span<float> AR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(A[i], B[j]);
                // R holds b's axes expressed in a's frame. The small addition covers nearly
                // parallel edges, whose cross product is close to zero, where rounding alone could
                // otherwise show a false gap.
                AR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + 1e-6f;
            }
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, A[0]), Vector3.Dot(d, A[1]), Vector3.Dot(d, A[2]) };
        for (int i = 0; i < 3; i++)
        {
            // The reach of b along a's axis i. For aligned boxes with half sizes 1 and 2, centres
            // 2.5 apart give no gap (2.5 is under 3), while 3.5 apart do.
            float rb = eb[0] * AR[i * 3] + eb[1] * AR[i * 3 + 1] + eb[2] * AR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * AR[j] + ea[1] * AR[3 + j] + ea[2] * AR[6 + j];
            // The centre distance along b's axis j, built from the components already found in a's
            // frame.
            float tj = t[0] * R[j] + t[1] * R[3 + j] + t[2] * R[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The other two axes in cyclic order, for i = 1 these are 2 and 0. A box's own edge
            // direction adds nothing along a cross product with it, so only the other two half
            // sizes count.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * AR[i2 * 3 + j] + ea[i2] * AR[i1 * 3 + j];
                float rb = eb[j1] * AR[i * 3 + j2] + eb[j2] * AR[i * 3 + j1];
                float tt = MathF.Abs(t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j]);
                if (tt > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Nearest shape hit by a ray (triggers included when asked).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 10000f, bool hitTriggers = false)
    {
        hit = default;
        // Makes distances come out in world units whatever length is passed in; the direction must
        // not be zero.
        direction = Vector3.Normalize(direction);
        // The comparison with best is strict, so a hit at exactly maxDistance does not count, and
        // of two equally near shapes the one earlier in the list wins.
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!c.isActiveAndEnabled || (c.isTrigger && !hitTriggers)) continue;
            // Rays may be cast between steps, so each shape is brought up to date here instead of
            // relying on the last step.
            c.UpdateWorld();
            if (RayBox(origin, direction, c, out float dist) && dist < best)
            {
                best = dist;
                hit = new RaycastHit { collider = c, distance = dist, point = origin + direction * dist };
            }
        }
        return hit.collider != null;
    }

    private static bool RayBox(Vector3 o, Vector3 dir, Collider c, out float dist)
    {
        dist = 0;
        // Clips the ray against the box's three pairs of faces and keeps the stretch inside all of
        // them. With half size 1 and a start 5 in front, the stretch is 4 to 6 and dist is 4.
        var d = o - c.wCenter;
        float tmin = float.MinValue, tmax = float.MaxValue;
        Span<Vector3> ax = stackalloc Vector3[3] { c.wAxisX, c.wAxisY, c.wAxisZ };
        Span<float> h = stackalloc float[3] { c.wHalf.X, c.wHalf.Y, c.wHalf.Z };
        for (int i = 0; i < 3; i++)
        {
            float e = Vector3.Dot(ax[i], d), f = Vector3.Dot(ax[i], dir);
            // A ray parallel to these faces crosses neither, so it misses if it starts outside
            // them; otherwise this axis sets no limit.
            if (MathF.Abs(f) < 1e-9f) { if (MathF.Abs(e) > h[i]) return false; continue; }
            float t1 = (-e - h[i]) / f, t2 = (-e + h[i]) / f;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // The whole box lies behind the start. If only the entry does, the ray starts inside and
        // the distance is 0.
        if (tmax < 0) return false;
        dist = tmin >= 0 ? tmin : 0;
        return true;
    }
}
