using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.World;

namespace Ironway.Game.Driving.Stations;

/// <summary>
/// A station beside the line: a platform with a canopy, benches, a name board and waiting
/// passengers; the volume that tells the train which side the platform is on; the stop zone; and
/// a pulsing stop board with a stop line between the rails where the engine's front should stand.
/// </summary>
public static class StationTemplates
{
    /// <summary>Height of the rail heads above the line's centre, where the models stand.</summary>
    public const float RailTop = 0f;
    /// <summary>Long enough for the longest train, with a margin at each end.</summary>
    public const float PlatformLength = 100f, PlatformWidth = 6f;
    /// <summary>The platform runs on this far past the stop point.</summary>
    public const float PlatformBeyondStop = 8f;
    /// <summary>The stop zone: a short volume this far behind the stop point. The engine (about 18 long)
    /// overlaps it while its front is between 14 short of the stop point and about 8 past it.</summary>
    public const float StopZoneBehind = 12f, StopZoneLength = 4f;
    /// <summary>The platform-side volume lies this far before the platform starts.</summary>
    public const float SideVolumeBefore = 30f;
    public const int DefaultPassengers = 8;

    public static readonly Color MarkerColour = new(1f, 0.55f, 0.1f);
    public static readonly Color MarkerPulse = new(1f, 0.97f, 0.55f);

    private static readonly Material Baked = new("baked", Color.White);

    public sealed class Built
    {
        public GameObject Root;
        public PatternScript Piece;
        public StationInfo Info;
        public TriggerPropertiesForTrain SideVolume, StopZone;
        public List<CharacterInfo> Passengers = new();
        public GameObject Platform, NameBoard;
        public bool LeftSide;
    }

    /// <summary>
    /// A station whose stop point (where the engine's front should stand) is at <paramref name="stopAt"/>
    /// along the line; the platform reaches back from there. Its records go into <paramref name="piece"/>
    /// (by default the track piece being laid, see <see cref="TrackPieces.Current"/>).
    /// </summary>
    public static Built Station(IPiecePlacer run, float stopAt, bool leftSide = true, string name = "Ashford Halt",
                                int passengers = DefaultPassengers, PatternScript piece = null, int seed = 1)
    {
        piece ??= TrackPieces.Current(run);
        float side = leftSide ? -1f : 1f;
        float centre = stopAt + PlatformBeyondStop - PlatformLength / 2;
        var built = new Built { Piece = piece, LeftSide = leftSide };
        var root = built.Root = run.Place("Station " + name, centre, 0, 0);

        // the platform, its track-side edge clear of the carriages
        var model = StationMeshes.Platform(PlatformLength, PlatformWidth, seed: seed);
        var platform = built.Platform = run.Place("Platform", centre, side * StationMeshes.EdgeOffset, RailTop, root);
        if (leftSide) platform.transform.rotation = platform.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        platform.AddComponent(new MeshRenderer { mesh = model.mesh, material = Baked, isStatic = true });

        var board = built.NameBoard = new GameObject("NameBoard", platform.transform);
        board.transform.localPosition = model.nameBoardCentre;
        board.transform.localRotation = MathX.LookRotation(model.nameBoardNormal, Vector3.UnitY);
        board.AddComponent(new WorldText { text = name, color = Palette.Glass, height = model.nameBoardSize.Y * 0.6f });

        // waiting passengers, spread along the platform and facing the track
        var spots = model.waitingSpots;
        int count = Math.Min(passengers, spots.Length);
        for (int i = 0; i < count; i++)
        {
            var spot = spots[(int)((i + 0.5f) * spots.Length / count)];
            var who = Passenger(platform.transform, "Passenger" + (i + 1), spot, MathX.LookRotation(-Vector3.UnitX, Vector3.UnitY), seed * 31 + i, i);
            var info = new CharacterInfo { _Character = who, _InitialPosition = who.transform.localPosition };
            built.Passengers.Add(info);
            piece._characterInfo.Add(info);
        }

        // volumes: which side the platform is on, then the stop zone
        var sideKind = leftSide ? eTRIGGER_STATE.LeftTrainStationTrigger : eTRIGGER_STATE.RightTrainStationTrigger;
        built.SideVolume = run.Trigger(leftSide ? "LeftTrainStationTrigger" : "RightTrainStationTrigger",
                                       centre - PlatformLength / 2 - SideVolumeBefore, sideKind, 2f, root);
        built.StopZone = run.Trigger("StationStop", stopAt - StopZoneBehind, eTRIGGER_STATE.StationStop, StopZoneLength, root);

        // the stop board on the platform and the stop line between the rails
        var marker = StopBoard(run, stopAt, side, root);
        var line = run.Place("StopLine", stopAt, 0, RailTop - 0.1f, root);
        var lineMesh = new MeshBuilder(24) { Shading = false };
        lineMesh.Box(Vector3.Zero, new Vector3(Content.Meshes.TrackMeshes.Gauge - 0.2f, 0.04f, 0.35f), Color.White);
        line.AddComponent(new MeshRenderer { mesh = lineMesh.Build("StopLine"), material = new Material("stop-line", MarkerColour, emissive: true) });
        line.AddComponent(new StationPointAnimation { _ToColor = MarkerPulse, _Time = 0.6f });

        built.Info = piece._stationInfo = new StationInfo
        {
            _StationTrigger = built.StopZone.GetComponent<BoxCollider>(),
            _StationStopPoint = marker,
            _StationRoadBlocker = line,
        };
        return built;
    }

    /// <summary>A square board on a post at the platform edge, facing the driver; its face pulses.</summary>
    private static GameObject StopBoard(IPiecePlacer run, float at, float side, GameObject parent)
    {
        var sign = run.Place("StopMarker", at, side * (StationMeshes.EdgeOffset + 0.6f), RailTop + StationMeshes.PlatformHeight + 0.08f, parent);
        var post = new MeshBuilder(96);
        post.CylinderBetween(Vector3.Zero, new Vector3(0, 2.6f, 0), 0.06f, 6, Palette.SteelDark);
        post.Box(new Vector3(0, 2.6f, 0.05f), new Vector3(0.95f, 0.95f, 0.06f), Palette.Black);
        sign.AddComponent(new MeshRenderer { mesh = post.Build("StopPost"), material = Baked, isStatic = true });

        var face = new GameObject("StopMarkerFace", sign.transform);
        face.transform.localPosition = new Vector3(0, 2.6f, 0.01f);
        var fm = new MeshBuilder(24) { Shading = false };
        fm.Box(Vector3.Zero, new Vector3(0.8f, 0.8f, 0.04f), Color.White);
        face.AddComponent(new MeshRenderer { mesh = fm.Build("StopFace"), material = new Material("stop-board", MarkerColour, emissive: true) });
        face.AddComponent(new StationPointAnimation { _ToColor = MarkerPulse, _Time = 0.6f });

        var text = new GameObject("StopMarkerText", face.transform);
        text.transform.localPosition = new Vector3(0, 0, -0.03f);
        text.transform.localRotation = MathX.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        text.AddComponent(new WorldText { text = "STOP", color = Palette.Black, height = 0.3f });
        return sign;
    }

    private static readonly Action<CharacterAnimSelector>[] Poses =
    {
        p => p.idle = p.tidle = true,
        p => p.talkingOnPhone = p.ttalkingOnPhone = true,
        p => p.idle = p.tidle = true,
        p => p.girlTalking = p.tgirlTalking = true,
        p => p.yelling = p.tyelling = true,
        p => p.tellingSecret = p.ttellingSecret = true,
        p => p.sitting = p.tsitting = true,
        p => p.dancing = p.tdancing = true,
    };

    /// <summary>From this far away a waiting person is drawn as three blocks.</summary>
    public const float PassengerFarDistance = 70f;

    /// <summary>A waiting person: the root walks, the model child carries the mesh and the pose's motion.</summary>
    public static GameObject Passenger(Transform parent, string name, Vector3 localPosition, Quaternion localRotation, int seed, int pose = 0)
    {
        var who = new GameObject(name, parent);
        who.transform.localPosition = localPosition;
        who.transform.localRotation = localRotation;
        var body = new GameObject("Model", who.transform);
        body.AddComponent(new MeshRenderer
        {
            mesh = StationMeshes.Passenger(seed), material = Baked,
            lods = new[] { new MeshLevel(StationMeshes.PassengerFar(seed), PassengerFarDistance) },
        });
        // the controller moves the figure by the pose's parameters
        who.AddComponent(new Animator { model = body.transform });
        var selector = new CharacterAnimSelector();
        Poses[((pose % Poses.Length) + Poses.Length) % Poses.Length](selector);
        who.AddComponent(selector);
        return who;
    }
}

/// <summary>The track pieces of a run, whose records the content templates fill.</summary>
public static class TrackPieces
{
    /// <summary>The piece being laid: the last registered one, or a first one made now.</summary>
    public static PatternScript Current(IPiecePlacer run)
    {
        var list = run.Patterns.Patterns;
        if (list.Count > 0 && list[^1] != null) return list[^1];
        return Add(run);
    }

    /// <summary>Registers a new, empty piece and returns it.</summary>
    public static PatternScript Add(IPiecePlacer run)
    {
        var list = run.Patterns.Patterns;
        var piece = new GameObject("Piece" + list.Count, run.Content.transform).AddComponent(new PatternScript());
        list.Add(piece);
        return piece;
    }
}
