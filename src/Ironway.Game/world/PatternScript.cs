using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;

namespace Ironway.Game;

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
}

/// <summary>One track piece and what is on it.</summary>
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

    public override void Start()
    {
        foreach (var c in _characterInfo)
            if (c?._Character != null) c._InitialPosition = c._Character.transform.localPosition;
    }
}
