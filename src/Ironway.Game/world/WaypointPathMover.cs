using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Game.Core;

namespace Ironway.Game.World;

/// <summary>
/// Moves its object once along a path of waypoints at a steady speed, facing the way it goes
/// (road cars). It waits on the first waypoint until <see cref="StartMove"/>.
/// </summary>
public class WaypointPathMover : Component, IPreparedWithPiece
{
    public Vector3[] _Path = Array.Empty<Vector3>();
    /// <summary>When set, the path is given in this transform's space (a track piece that is moved as a whole).</summary>
    public Transform space;
    private Vector3[] _world = Array.Empty<Vector3>();
    /// <summary>Units per second along the path.</summary>
    public float speed = 10f;
    public bool orientToPath = true;
    public bool IsMoving => _tween != null && _tween.IsRunning;
    public bool HasArrived { get; private set; }

    private TweenHandle _tween;
    /// <summary>The handle of the last drive, kept for the next: a car sent again allocates nothing.</summary>
    private TweenHandle _kept;
    private Action _arrived;

    public override void Start()
    {
        PrepareWithPiece();
        if (!IsMoving && !HasArrived) PlaceAtStart();
    }

    /// <summary>The drive's handle, its callback and the world path's room, made with the piece: the first drive allocates nothing either.</summary>
    public void PrepareWithPiece()
    {
        _kept ??= TweenHandle.Idle(_Path?.Length ?? 0);
        _arrived ??= Arrive;
        if (space != null && _Path != null && _world.Length != _Path.Length) _world = new Vector3[_Path.Length];
    }

    public void StartMove()
    {
        if (IsMoving || _Path == null || _Path.Length < 2) return;
        PlaceAtStart();
        HasArrived = false;
        var path = WorldPath();
        float length = 0;
        for (int i = 1; i < path.Length; i++) length += Vector3.Distance(path[i - 1], path[i]);
        _tween = _kept = Tween.MovePath(transform, path, length / MathF.Max(0.01f, speed), _kept, orientToPath)
            .OnComplete(_arrived ??= Arrive);
    }

    private void Arrive() => HasArrived = true;

    /// <summary>Back to the first waypoint, stopped.</summary>
    public void ResetMove()
    {
        _tween?.Kill();
        _tween = null;
        HasArrived = false;
        PlaceAtStart();
    }

    /// <summary>The path's points in the world, as the piece stands now.</summary>
    private Vector3[] WorldPath()
    {
        if (space == null) return _Path;
        if (_world.Length != _Path.Length) _world = new Vector3[_Path.Length];
        var m = space.WorldMatrix;
        for (int i = 0; i < _Path.Length; i++) _world[i] = Vector3.Transform(_Path[i], m);
        return _world;
    }

    private void PlaceAtStart()
    {
        if (_Path == null || _Path.Length == 0) return;
        var path = WorldPath();
        transform.position = path[0];
        if (orientToPath && path.Length > 1)
        {
            var d = path[1] - path[0]; d.Y = 0;
            if (d.LengthSquared() > 1e-6f) transform.rotation = MathX.LookRotation(d, Vector3.UnitY);
        }
    }
}
