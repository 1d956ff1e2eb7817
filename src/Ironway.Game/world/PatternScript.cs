using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Tweens;
using Ironway.Game.Driving.Signals;

namespace Ironway.Game.World;

/// <summary>A junction of a track piece with the trigger that arms it.</summary>
public sealed class TrackInfo
{
    public TrackChangeHandler trackChanger;
    public GameObject startCollider;
}

/// <summary>The station of a track piece.</summary>
public sealed class StationInfo
{
    public Collider _StationTrigger;
    public GameObject _StationStopPoint;
    public GameObject _StationRoadBlocker;
}

/// <summary>A level crossing for road traffic: the horn zone and the gates.</summary>
public sealed class RoadCrossingInfo
{
    public GameObject hornCollider;
    public OnTriggerFunctionalities onTrigger;
}

/// <summary>A crossing used by pedestrians (no gates).</summary>
public sealed class CrowdCrossingInfo
{
    public GameObject hornCollider;
}

/// <summary>A passenger waiting on a platform.</summary>
public sealed class CharacterInfo
{
    public GameObject _Character;
    public Vector3 _InitialPosition;
    /// <summary>The passenger's walk to the train's door at a stop, kept with the record so that no stop makes one.</summary>
    public readonly TweenHandle _BoardingWalk = TweenHandle.Idle(2);
    public readonly Vector3[] _BoardingPath = new Vector3[2];
}

/// <summary>
/// One track piece and what is on it. A piece is laid in its own space from its origin (its
/// <see cref="tail"/>) to its <see cref="head"/>, where the next piece's origin is put; its
/// records list everything a pass changes, so that the piece can be used again as if new.
/// </summary>
public class PatternScript : Component
{
    public GameObject head, tail;
    public GameObject nextPatternGenerate;
    public List<TrackInfo> _scrTrackChange = new();
    public List<AIWayPointMovement> _AIWayPointMovement = new();
    public List<TrainSignalHandler> _AISignalHandler = new();
    public List<CrowdCrossingInfo> _CrowdCrossingInfo = new();
    public List<RoadCrossingInfo> _RoadCrossingInfo = new();
    public StationInfo _stationInfo = new();
    public List<CharacterInfo> _characterInfo = new();

    /// <summary>The first and last segment of the piece's main line: where it joins the pieces before and after it.</summary>
    public TrackSegment firstSegment, lastSegment;
    /// <summary>The buffer stop at the piece's start, shown only while no piece is joined behind it.</summary>
    public GameObject tailBuffer;
    /// <summary>Road cars that cross the piece (back to their start on reuse).</summary>
    public List<WaypointPathMover> _roadCars = new();

    // what the piece looked like before the train first passed: every volume's switch and every object's active flag
    private readonly List<(Collider shape, bool enabled)> _shapes = new();
    private readonly List<(GameObject go, bool active)> _objects = new();
    private bool _recorded;

    public override void Start()
    {
        foreach (var c in _characterInfo)
            if (c?._Character != null) c._InitialPosition = c._Character.transform.localPosition;
    }

    /// <summary>Once every part of the piece has started: remember its fresh state.</summary>
    public override void Update()
    {
        if (_recorded) return;
        Record();
    }

    /// <summary>
    /// Makes room for the record of the piece's fresh state while the scene is built, so that the
    /// record taken when the piece is first laid ahead of the train allocates nothing.
    /// </summary>
    public void ReserveRecord()
    {
        int objects = 0, shapes = 0;
        Count(transform, ref objects, ref shapes);
        _objects.EnsureCapacity(objects);
        _shapes.EnsureCapacity(shapes);
    }

    private void Count(Transform t, ref int objects, ref int shapes)
    {
        var go = t.gameObject;
        if (go != gameObject) objects++;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider col && col is not RailShape) shapes++;
        for (int i = 0; i < t.childCount; i++) Count(t.GetChild(i), ref objects, ref shapes);
    }

    /// <summary>Remembers the switches of the piece's volumes and the active flags of its objects.</summary>
    public void Record()
    {
        _recorded = true;
        _shapes.Clear(); _objects.Clear();
        Walk(transform);
        enabled = false; // nothing more to do each frame
    }

    private void Walk(Transform t)
    {
        var go = t.gameObject;
        if (go != gameObject) _objects.Add((go, go.activeSelf));
        var comps = go.Components; // by index: foreach over the read-only list would box its enumerator
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider col && col is not RailShape) _shapes.Add((col, col.enabled));
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
    }

    /// <summary>
    /// Back to the state the piece was in before the train first passed: the remembered volumes and
    /// objects, then every record's own reset (junctions straight with their boards lit again,
    /// horn zones and gates, traffic at its start, signals red, the station, the passengers).
    /// </summary>
    public void ResetPiece()
    {
        if (_recorded)
        {
            foreach (var (shape, on) in _shapes) if (shape != null && !shape.destroyed) shape.enabled = on;
            foreach (var (go, active) in _objects) if (go != null && !go.IsDestroyed) go.SetActive(active);
        }
        foreach (var j in _scrTrackChange)
        {
            if (j == null) continue;
            j.trackChanger?.OnResetChangeTrack();
            if (j.trackChanger != null && j.trackChanger.transform.childCount > 0) j.trackChanger.transform.GetChild(0).gameObject.SetActive(true);
            j.startCollider?.SetActive(true);
            var arm = j.startCollider?.GetComponent<Collider>();
            if (arm != null) arm.enabled = true;
        }
        foreach (var c in _CrowdCrossingInfo) c?.hornCollider?.SetActive(true);
        foreach (var c in _RoadCrossingInfo)
        {
            c?.hornCollider?.SetActive(true);
            c?.onTrigger?.OnHornReset();
        }
        foreach (var t in _AIWayPointMovement) t?.OnRequestToSetInitialPosition();
        foreach (var car in _roadCars) car?.ResetMove();
        foreach (var s in _AISignalHandler) s?.AITrainSignalReset();
        var st = _stationInfo;
        if (st != null)
        {
            if (st._StationTrigger != null) st._StationTrigger.enabled = true;
            st._StationStopPoint?.SetActive(true);
            st._StationRoadBlocker?.SetActive(true);
        }
        foreach (var c in _characterInfo)
        {
            var who = c?._Character;
            if (who == null) continue;
            Runtime.Tweens.KillAll(who.transform);
            who.transform.localPosition = c._InitialPosition;
            who.SetActive(true);
        }
        if (nextPatternGenerate != null)
        {
            var box = nextPatternGenerate.GetComponent<Collider>();
            if (box != null) box.enabled = true;
        }
    }
}
