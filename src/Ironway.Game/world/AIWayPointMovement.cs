using System.Numerics;
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.World;

/// <summary>
/// A computer-driven traffic train moving along a chain of waypoints. It moves only while the
/// run is being driven, and parks on its last waypoint.
/// </summary>
public class AIWayPointMovement : Component
{
    public bool mb_IsStart;
    /// <summary>Face the waypoint being approached.</summary>
    public bool mb_IsOrientToPath = true;
    public GameObject[] _WayPoints = Array.Empty<GameObject>();
    /// <summary>Units per second.</summary>
    public float mf_Speed = 2f;
    /// <summary>A waypoint this close counts as reached.</summary>
    public float _fWayPointRadius = 1f;
    public int waypointID;
    public Transform _transform;

    public override void Awake() { _transform ??= transform; }

    public override void Start() { waypointID = 0; }

    public override void Update()
    {
        if (!mb_IsStart || GlobalVariables.mGameState != eGAME_STATE.GamePlay) return;
        if (_WayPoints == null || _WayPoints.Length == 0) return;
        var tr = _transform ?? transform;
        waypointID = Math.Clamp(waypointID, 0, _WayPoints.Length - 1);
        var target = _WayPoints[waypointID].transform.position;
        if (Vector3.Distance(tr.position, target) <= _fWayPointRadius && waypointID < _WayPoints.Length - 1)
        {
            waypointID++;
            target = _WayPoints[waypointID].transform.position;
        }
        var pos = tr.position;
        var to = target - pos;
        float dist = to.Length();
        float step = mf_Speed * Runtime.Time.deltaTime;
        if (dist > 1e-5f) tr.position = step >= dist ? target : pos + to * (step / dist);
        if (mb_IsOrientToPath && dist > 1e-3f) tr.rotation = MathX.LookRotation(to, Vector3.UnitY);
    }

    /// <summary>Back on the first waypoint, stopped (after a crash continue, or when a track piece is reused).</summary>
    public void OnRequestToSetInitialPosition()
    {
        waypointID = 0;
        mb_IsStart = false;
        if (_WayPoints == null || _WayPoints.Length == 0) return;
        var tr = _transform ?? transform;
        tr.position = _WayPoints[0].transform.position;
        if (mb_IsOrientToPath && _WayPoints.Length > 1)
        {
            var to = _WayPoints[1].transform.position - tr.position;
            if (to.LengthSquared() > 1e-6f) tr.rotation = MathX.LookRotation(to, Vector3.UnitY);
        }
    }
}
