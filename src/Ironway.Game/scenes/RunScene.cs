using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;

namespace Ironway.Game.Scenes;

/// <summary>
/// A gameplay scene under construction: its track, the player's train, the HUD, and helpers
/// that put things beside the line at a distance from its start.
/// </summary>
public sealed class RunScene
{
    public Runtime Runtime { get; }
    public List<TrackSegment> Segments { get; } = new();
    public GameObject TrackRoot { get; private set; }
    public GameObject Content { get; private set; }
    public GamePlayManager Manager { get; private set; }
    public PatternManager Patterns { get; private set; }
    /// <summary>The track piece this scene's line makes (the free run is one piece).</summary>
    public PatternScript Pattern { get; private set; }
    public List<JunctionBuilder.Built> Junctions { get; private set; } = new();
    /// <summary>Distances along the line where each track piece begins (the first at 0).</summary>
    public float[] PieceStarts { get; private set; } = { 0f };

    /// <summary>The track piece that holds the point at <paramref name="distance"/>.</summary>
    public PatternScript PieceAt(float distance)
    {
        int i = 0;
        while (i + 1 < PieceStarts.Length && distance >= PieceStarts[i + 1]) i++;
        return Patterns.Patterns[Math.Min(i, Patterns.Patterns.Count - 1)];
    }

    private RunScene(Runtime rt) { Runtime = rt; }

    /// <summary>Builds a run on <paramref name="line"/>; <paramref name="content"/> adds what lies along it.</summary>
    public static RunScene Build(Runtime rt, FreeModeScene.Stretch[] line, Action<RunScene> content = null, float trainAt = 90, int levelNumber = 0, float[] pieceStarts = null)
    {
        var run = new RunScene(rt);
        Look.Daylight(rt.RenderSettings);

        var level = new GameObject(RunNames.LevelData);
        level.AddComponent(new LevelData { mi_Level = levelNumber, _iMaximumRewards = 1000, mf_TimeInSec = new List<int> { 150, 150, 150, 150 } });
        new GameObject(RunNames.LevelEnabler).AddComponent(new LevelEnabler());

        run.Segments.AddRange(FreeModeScene.LayTrack(rt, line, out var root, out var junctions));
        run.TrackRoot = root;
        run.Junctions = junctions;
        run.Content = new GameObject("LineContent");
        run.Patterns = new GameObject(RunNames.PatternManager).AddComponent(new PatternManager());
        run.PieceStarts = pieceStarts ?? new[] { 0f };
        for (int i = 0; i < run.PieceStarts.Length; i++)
        {
            var piece = new GameObject("Pattern" + i, run.Content.transform).AddComponent(new PatternScript());
            run.Patterns.Patterns.Add(piece);
            if (i > 0)
            {
                var entry = run.Place("PatternEntry" + i, run.PieceStarts[i], 0, 0, piece.gameObject);
                entry.AddComponent(new Engine.Physics.BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(4, 4, 2) });
                entry.AddComponent(new PatternEntryTrigger { patternId = i });
                piece.nextPatternGenerate = entry;
            }
        }
        run.Pattern = run.Patterns.Patterns[0];
        foreach (var j in junctions) run.ArmJunction(j);
        content?.Invoke(run);

        var hud = HudBuilder.Build(rt);
        var camGo = new GameObject(RunNames.MainCamera);
        camGo.AddComponent(new Camera { fieldOfView = 55, farClipPlane = 1400 });
        var chase = camGo.AddComponent(new CameraSmoothFollowWithRotation { count = hud.CountDown });
        run.PlaceIntroViewpoints(trainAt);

        HornButton.Add(hud.Canvas);
        var gm = new GameObject(RunNames.GamePlayManager).AddComponent(new GamePlayManager());
        run.Manager = gm;

        var trainPos = new GameObject(RunNames.TrainPosition);
        trainPos.transform.position = run.PointAt(trainAt);
        var tm = new GameObject(RunNames.TrainManager).AddComponent(new TrainManager { _trainPos = trainPos.transform, _GamePlayManager = gm, _smoothFollow = chase });
        for (int i = 0; i < TrainTemplates.Count; i++) { int index = i; tm._DiffTrains.Add(() => TrainTemplates.Build(index)); }
        new GameObject("DriverKeys").AddComponent(new KeyboardDriving());
        // the distance readout's texts are made with the scene, not in its first frame
        TrainMovementScript.KmText(0, 0);
        return run;
    }

    /// <summary>
    /// Where the opening intro looks from, around the train whose head stands at the distance
    /// <paramref name="trainAt"/> (the carriages trail behind it): high ahead on the left, low
    /// behind on the right, then beside the first carriage on the left, where its doors close.
    /// Distances along the line from the head, sideways (right positive) and up, and the point
    /// along the line, and its height, that each looks at.
    /// </summary>
    public static readonly (float along, float side, float up, float lookAlong, float lookUp)[] IntroViews =
    {
        (24f, -13f, 7f, -24f, 2f),
        (-86f, 8f, 4.5f, -40f, 2.5f),
        (-12f, -11f, 3.2f, -31f, 2f),
    };

    private void PlaceIntroViewpoints(float trainAt)
    {
        for (int i = 0; i < IntroViews.Length; i++)
        {
            var (along, side, up, lookAlong, lookUp) = IntroViews[i];
            var view = Place(RunNames.IntroViewpoint(i + 1), trainAt + along, side, up);
            var look = PointAt(trainAt + lookAlong) + Vector3.UnitY * lookUp;
            view.transform.rotation = MathX.LookRotation(Vector3.Normalize(look - view.transform.position), Vector3.UnitY);
        }
    }

    /// <summary>Distance along the main line to the start of a segment.</summary>
    public float DistanceOf(TrackSegment seg)
    {
        float d = 0;
        foreach (var s in Segments) { if (s == seg) return d; d += s.length; }
        return d;
    }

    /// <summary>The approach volume that arms a junction, its indicator boards, and the volume that disarms it.</summary>
    private void ArmJunction(JunctionBuilder.Built j)
    {
        float at = DistanceOf(j.Branch);
        var enable = Trigger(TrackNames.JunctionArm, at - FreeModeScene.JunctionArmDistance, eTRIGGER_STATE.DirectionChangeEnable, 3f, j.Junction);
        enable.mDirection = j.Direction;
        var disable = Trigger(TrackNames.JunctionDisarm, at + FreeModeScene.JunctionDisarmDistance, eTRIGGER_STATE.DirectionChangeDisable, 3f, j.Junction);
        disable.mDirection = j.Direction;
        var boards = Look.JunctionBoards(this, j, at - FreeModeScene.JunctionArmDistance + 12);
        enable.gameObject.AddComponent(new TrackChangerIndicator
        {
            _script = enable,
            _PathIndicator = boards,
            _RedMaterial = new[] { Look.LampOff(), Look.LampOff(), Look.LampOff() },
            _GreenMaterial = new[] { Look.LampGreen(), Look.LampGreen(), Look.LampGreen() },
        });
        PieceAt(at)._scrTrackChange.Add(new TrackInfo { trackChanger = j.Handler, startCollider = enable.gameObject });
    }

    /// <summary>The segment and distance along it at <paramref name="distance"/> from the start of the line.</summary>
    public (TrackSegment segment, float s) Locate(float distance)
    {
        float d = MathF.Max(0, distance);
        foreach (var seg in Segments)
        {
            if (d <= seg.length) return (seg, d);
            d -= seg.length;
        }
        var last = Segments[^1];
        return (last, last.length);
    }

    public void PoseAt(float distance, out Vector3 position, out Vector3 tangent)
    {
        var (seg, s) = Locate(distance);
        seg.Pose(s, out position, out tangent);
    }

    public Vector3 PointAt(float distance) { PoseAt(distance, out var p, out _); return p; }

    /// <summary>The unit vector to the right of the line (its +x side) at a distance.</summary>
    public Vector3 RightAt(float distance)
    {
        PoseAt(distance, out _, out var t);
        return Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t));
    }

    /// <summary>An object at a distance along the line, <paramref name="side"/> units to its right (negative: left), facing along it.</summary>
    public GameObject Place(string name, float distance, float side = 0, float up = 0, GameObject parent = null)
    {
        PoseAt(distance, out var p, out var t);
        var flat = new Vector3(t.X, 0, t.Z);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        var go = new GameObject(name, (parent ?? Content).transform);
        go.transform.position = p + right * side + Vector3.UnitY * up;
        go.transform.rotation = MathX.LookRotation(flat, Vector3.UnitY);
        return go;
    }

    /// <summary>A trigger volume across the line at a distance, with its kind.</summary>
    public TriggerPropertiesForTrain Trigger(string name, float distance, eTRIGGER_STATE kind, float length = 2f, GameObject parent = null)
    {
        var go = Place(name, distance, 0, 0, parent);
        go.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(4, 4, length) });
        return go.AddComponent(new TriggerPropertiesForTrain { mTriggerState = kind });
    }
}
