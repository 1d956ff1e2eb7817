using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;

namespace Ironway.Game;

/// <summary>
/// Moves its object once along a path of waypoints at a steady speed, facing the way it goes
/// (road cars). It waits on the first waypoint until <see cref="StartMove"/>.
/// </summary>
public class WaypointPathMover : Component
{
    public Vector3[] _Path = Array.Empty<Vector3>();
    /// <summary>Units per second along the path.</summary>
    public float speed = 10f;
    public bool orientToPath = true;
    public bool IsMoving => _tween != null && _tween.IsRunning;
    public bool HasArrived { get; private set; }

    private TweenHandle _tween;

    public override void Start() { if (!IsMoving && !HasArrived) PlaceAtStart(); }

    public void StartMove()
    {
        if (IsMoving || _Path == null || _Path.Length < 2) return;
        PlaceAtStart();
        HasArrived = false;
        float length = 0;
        for (int i = 1; i < _Path.Length; i++) length += Vector3.Distance(_Path[i - 1], _Path[i]);
        _tween = Tween.MovePath(transform, _Path, length / MathF.Max(0.01f, speed), orientToPath)
            .OnComplete(() => HasArrived = true);
    }

    /// <summary>Back to the first waypoint, stopped.</summary>
    public void ResetMove()
    {
        _tween?.Kill();
        _tween = null;
        HasArrived = false;
        PlaceAtStart();
    }

    private void PlaceAtStart()
    {
        if (_Path == null || _Path.Length == 0) return;
        transform.position = _Path[0];
        if (orientToPath && _Path.Length > 1)
        {
            var d = _Path[1] - _Path[0]; d.Y = 0;
            if (d.LengthSquared() > 1e-6f) transform.rotation = MathX.LookRotation(d, Vector3.UnitY);
        }
    }
}
