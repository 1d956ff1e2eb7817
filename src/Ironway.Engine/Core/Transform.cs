/*
 * Keeps a node of the object tree placed relative to its parent and works out its world matrix
 * only when asked. Changes to the local values or the parent go through MarkDirty, which flags
 * this node and those below it. The next read of WorldMatrix or Version runs Recompute, which
 * pulls the parent's matrix first, so a chain of moves costs one rebuild. World-space setters
 * convert into the parent's space and store only local values.
 */
using System.Numerics;

namespace Ironway.Engine;

/// <summary>Position, rotation and scale relative to a parent, with a cached world matrix.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform _parent;
    internal readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    /// <summary>
    /// Counts rebuilds, not moves: three position changes between two reads raise it by one.
    /// </summary>
    private int _version;

    public GameObject gameObject { get; }
    public Transform(GameObject go) { gameObject = go; }

    public Transform parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    /// <summary>Grows whenever this transform or one of its parents moved.</summary>
    public int Version { get { if (_dirty) Recompute(); return _version; } }

    public void SetParent(Transform p, bool worldPositionStays = true)
    {
        if (p == _parent) return;
        // Must be read before _parent changes, while the old chain still gives the old world pose.
        Matrix4x4 world = worldPositionStays ? WorldMatrix : default;
        _parent?._children.Remove(this);
        _parent = p;
        p?._children.Add(this);
        if (worldPositionStays)
        {
            var parentInv = Matrix4x4.Identity;
            if (p != null) Matrix4x4.Invert(p.WorldMatrix, out parentInv);
            // Undoes local * parent = world. With the parent at (10,0,0) and this at world
            // (12,0,0), the new local position is (2,0,0).
            var local = world * parentInv;
            Matrix4x4.Decompose(local, out _localScale, out _localRotation, out _localPosition);
        }
        gameObject.RefreshActiveInHierarchy();
        MarkDirty();
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.FromEuler(value);
    }

    /// <summary>
    /// Vectors multiply from the left, so scale applies first, then rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix { get { if (_dirty) Recompute(); return _world; } }

    public Vector3 position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent == null) { localPosition = value; return; }
            // A parent at (10,0,0) with scale 2 turns world (14,0,0) into local (2,0,0).
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        // The right-hand quaternion acts first. Walking the parents' rotations instead of the
        // matrix keeps scale out of the result.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, WorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformPoint(Vector3 p) { Matrix4x4.Invert(WorldMatrix, out var inv); return Vector3.Transform(p, inv); }

    /// <summary>
    /// Stores r as given, without the normalizing of the localRotation setter, so pass a unit
    /// quaternion.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { _localPosition = p; _localRotation = r; MarkDirty(); }

    /// <summary>World position and rotation in one step.</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        if (_parent == null) { SetLocalPositionAndRotation(p, Quaternion.Normalize(r)); return; }
        rotation = r;
        position = p;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - position;
        // Closer than 0.00001 units there is no usable direction, and normalizing a zero vector
        // would give NaN; the rotation stays as it was.
        if (dir.LengthSquared() < 1e-10f) return;
        rotation = MathX.LookRotation(Vector3.Normalize(dir), up);
    }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>
    /// Searches direct children only, in list order; the first match wins, and no match gives null.
    /// </summary>
    public Transform Find(string childName)
    {
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    private void MarkDirty()
    {
        // Stopping here is sound because a dirty node's descendants are already dirty: a child's
        // Recompute cleans its parents first. Physics is therefore told once per clean-to-dirty
        // change, not per move.
        if (_dirty) { return; }
        _dirty = true;
        var shapes = gameObject._gridShapes;
        if (shapes != null) gameObject.Runtime?.Physics.ShapesMoved(shapes);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Recompute()
    {
        var local = LocalMatrix;
        _world = _parent == null ? local : local * _parent.WorldMatrix;
        _dirty = false;
        _version++;
    }
}
