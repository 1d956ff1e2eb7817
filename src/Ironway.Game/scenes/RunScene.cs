using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Cameras;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

namespace Ironway.Game.Scenes;

/// <summary>
/// A gameplay scene under construction: its track, the player's train, the HUD, and helpers
/// that put things beside the line at a distance from its start.
/// </summary>
public sealed class RunScene : IPiecePlacer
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
        if (_pieceMode) return Pattern;
        int i = 0;
        while (i + 1 < PieceStarts.Length && distance >= PieceStarts[i + 1]) i++;
        return Patterns.Patterns[Math.Min(i, Patterns.Patterns.Count - 1)];
    }

    private RunScene(Runtime rt) { Runtime = rt; }

    /// <summary>Builds a run on <paramref name="line"/>; <paramref name="content"/> adds what lies along it.</summary>
    public static RunScene Build(Runtime rt, FreeModeScene.Stretch[] line, Action<RunScene> content = null, float trainAt = 90, int levelNumber = 0, float[] pieceStarts = null)
    {
        var run = Begin(rt, levelNumber);
        run.Segments.AddRange(FreeModeScene.LayTrack(rt, line, out var root, out var junctions));
        run.TrackRoot = root;
        run.Junctions = junctions;
        run.Content = new GameObject("LineContent");
        run.Patterns.LaidAsOneLine = true;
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
        run.Finish(trainAt);
        return run;
    }

    /// <summary>
    /// Builds a run whose lines <paramref name="layOut"/> lays itself (pointing the helpers at a line with
    /// <see cref="UseLine"/>); with <paramref name="placeTrain"/> false the scene places its trains itself.
    /// </summary>
    public static RunScene BuildLines(Runtime rt, Action<RunScene> layOut, float trainAt = 90, int levelNumber = 0, bool placeTrain = true)
    {
        var run = Begin(rt, levelNumber);
        run.Content = new GameObject("LineContent");
        run.Patterns.LaidAsOneLine = true;
        var piece = new GameObject("Pattern0", run.Content.transform).AddComponent(new PatternScript());
        run.Patterns.Patterns.Add(piece);
        run.Pattern = piece;
        layOut(run);
        run.Finish(trainAt, placeTrain);
        return run;
    }

    /// <summary>Points the helpers (<see cref="Place"/>, <see cref="Trigger"/>, <see cref="PointAt"/>, …) at another line.</summary>
    public void UseLine(List<TrackSegment> segments, GameObject trackRoot, GameObject content, List<JunctionBuilder.Built> junctions = null)
    {
        if (!ReferenceEquals(segments, Segments)) { Segments.Clear(); Segments.AddRange(segments); }
        TrackRoot = trackRoot;
        Content = content;
        Junctions = junctions ?? new List<JunctionBuilder.Built>();
        float total = 0; foreach (var seg in Segments) total += seg.length;
        Length = total;
    }

    /// <summary>The HUD the run was given, and its camera rig.</summary>
    public HudBuilder.Hud Hud { get; private set; }
    public CameraSmoothFollowWithRotation Chase { get; private set; }

    /// <summary>How far into a piece its start volume resets the junction count and applies the piece's sky.</summary>
    public const float PieceEntryAt = 4f;
    /// <summary>How far into a piece its generate volume asks for the piece after it.</summary>
    public const float PieceGenerateAt = 160f;

    /// <summary>A track piece: its line, what lies along it, and how it looks (scenery seed, sky).</summary>
    public sealed record PieceDef(string Name, FreeModeScene.Stretch[] Line, Action<RunScene> Content, Action<RunScene> Scenery, SkyLook Sky, int TimeAllowance = 150);

    /// <summary>
    /// Builds a run whose line is made of track pieces laid one after another as the train goes
    /// (see <see cref="PatternManager"/>): each piece is built in its own space from the origin,
    /// with its track, content and scenery under one object.
    /// </summary>
    public static RunScene BuildPieces(Runtime rt, IReadOnlyList<PieceDef> pieces, float trainAt = 90, int levelNumber = 0, Action<RunScene> configure = null,
        bool deferOthers = false)
    {
        var run = Begin(rt, levelNumber);
        run._pieceMode = true;
        var allowances = new List<int>();
        var holder = new GameObject("Patterns");
        for (int i = 0; i < pieces.Count; i++)
        {
            run.NewPiece(holder, i);
            allowances.Add(pieces[i].TimeAllowance);
            run.Patterns.skyboxes.Add(pieces[i].Sky);
        }
        run.Patterns.particles.Add(WeatherLooks.Snow());
        run.Patterns.particles.Add(WeatherLooks.Rain());
        run.Level.mf_TimeInSec = allowances;
        configure?.Invoke(run);
        var pm = run.Patterns;
        if (deferOthers && pieces.Count > 1)
        {
            // the first frame waits only for the piece the run starts on; the rest are laid out in the frames after it
            int first = levelNumber == 1 ? 0 : pm.startOverride >= 0 && pm.startOverride < pieces.Count ? pm.startOverride : rt.Random.Range(0, pieces.Count);
            pm.startOverride = first;
            run.FillPiece(pm.Patterns[first], pieces[first]);
            var loader = pm.gameObject.AddComponent(new PieceLoader());
            pm.gameObject.AddComponent(new FloatingOrigin());
            for (int i = 0; i < pieces.Count; i++)
                if (i != first) { var piece = pm.Patterns[i]; var def = pieces[i]; loader.Add(piece, () => run.FillPiece(piece, def)); }
        }
        else
            for (int i = 0; i < pieces.Count; i++) run.FillPiece(pm.Patterns[i], pieces[i]);
        // every piece starts straight along +z from the origin: the train's place is the same on each
        run.Pattern = pm.Patterns[0];
        run.Finish(trainAt);
        return run;
    }

    /// <summary>A piece's object and record, to be laid out later by <see cref="FillPiece"/>.</summary>
    private PatternScript NewPiece(GameObject holder, int index)
    {
        var root = new GameObject("Pattern" + index, holder.transform);
        var piece = root.AddComponent(new PatternScript());
        Patterns.Patterns.Add(piece);
        return piece;
    }

    /// <summary>Lays one piece at the origin: its track, volumes, content and scenery.</summary>
    private void FillPiece(PatternScript piece, PieceDef def)
    {
        var root = piece.gameObject;
        Pattern = piece;
        Segments.Clear();
        Segments.AddRange(FreeModeScene.LayTrack(Runtime, def.Line, out var track, out var junctions, root, bufferStops: false));
        TrackRoot = track;
        Junctions = junctions;
        Content = new GameObject("Content", root.transform);
        piece.firstSegment = Segments[0];
        piece.lastSegment = Segments[^1];
        float total = 0; foreach (var s in Segments) total += s.length;
        piece.tail = new GameObject("Tail", root.transform);
        piece.head = new GameObject("Head", root.transform);
        piece.head.transform.localPosition = Segments[^1].LocalEnd;
        piece.tailBuffer = new GameObject("TailBuffer", root.transform);
        Look.BufferStop(piece.tailBuffer, Segments[0], atEnd: false);
        var entry = Place("PieceStart", PieceEntryAt, 0, 0, root);
        entry.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(4, 4, 2) });
        entry.AddComponent(new ValueHandler());
        var generate = Place("nextPatternGenerate", PieceGenerateAt, 0, 0, root);
        generate.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(4, 4, 2), enabled = false });
        generate.AddComponent(new PatternController());
        piece.nextPatternGenerate = generate;
        foreach (var j in junctions) ArmJunction(j);
        def.Content?.Invoke(this);
        def.Scenery?.Invoke(this);
        Length = total;
    }

    /// <summary>Length of the main line being laid (in piece mode, of the piece).</summary>
    public float Length { get; private set; }
    private bool _pieceMode;
    public LevelData Level { get; private set; }

    private static RunScene Begin(Runtime rt, int levelNumber)
    {
        var run = new RunScene(rt);
        Look.Daylight(rt.RenderSettings);
        var level = new GameObject(RunNames.LevelData);
        run.Level = level.AddComponent(new LevelData { mi_Level = levelNumber, _iMaximumRewards = 1000, mf_TimeInSec = new List<int> { 150, 150, 150, 150 } });
        new GameObject(RunNames.LevelEnabler).AddComponent(new LevelEnabler());
        run.Patterns = new GameObject(RunNames.PatternManager).AddComponent(new PatternManager());
        return run;
    }

    private void Finish(float trainAt, bool placeTrain = true)
    {
        var rt = Runtime;
        var hud = HudBuilder.Build(rt, levelManager.LevelMode);
        Hud = hud;
        var camGo = new GameObject(RunNames.MainCamera);
        camGo.AddComponent(new Camera { fieldOfView = 55, farClipPlane = 1400 });
        var chase = camGo.AddComponent(new CameraSmoothFollowWithRotation { count = hud.CountDown });
        Chase = chase;
        PlaceIntroViewpoints(trainAt);
        if (_pieceMode) Patterns.ground = PieceLooks.HorizonGround(camGo);

        HornButton.Add(hud.Canvas);
        HudBuilder.AddPressFeedback(hud.Canvas);
        var gm = new GameObject(RunNames.GamePlayManager).AddComponent(new GamePlayManager { _SoundImgs = new[] { SoundPictures.On(), SoundPictures.Off() }, dollerbutton = hud.FreeCoins });
        Manager = gm;

        if (placeTrain)
        {
            var trainPos = new GameObject(RunNames.TrainPosition);
            trainPos.transform.position = PointAt(trainAt);
            var tm = new GameObject(RunNames.TrainManager).AddComponent(new TrainManager { _trainPos = trainPos.transform, _GamePlayManager = gm, _smoothFollow = chase });
            for (int i = 0; i < TrainTemplates.Count; i++) { int index = i; tm._DiffTrains.Add(() => TrainTemplates.Build(index)); }
        }
        new GameObject("DriverKeys").AddComponent(new KeyboardDriving());
        var pilotLabel = UiKit.Label(hud.Canvas, HudNames.AutopilotText, "AUTOPILOT  (O)", new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(300, 36), 24, UiKit.Good);
        pilotLabel.outlineColor = new Color(0, 0, 0, 0.7f); pilotLabel.outlineWidth = 2;
        pilotLabel.gameObject.SetActive(false);
        new GameObject(RunNames.Autopilot).AddComponent(new Autopilot { label = pilotLabel.gameObject });
        // the distance readout's texts are made with the scene, not in its first frame
        TrainMovementScript.KmText(0, 0);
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
        var holder = new GameObject("IntroViewpoints");
        for (int i = 0; i < IntroViews.Length; i++)
        {
            var (along, side, up, lookAlong, lookUp) = IntroViews[i];
            // not under a piece: pieces move as the line is laid ahead
            var view = Place(RunNames.IntroViewpoint(i + 1), trainAt + along, side, up, holder);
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
    public TrackInfo ArmJunction(JunctionBuilder.Built j)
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
        var info = new TrackInfo { trackChanger = j.Handler, startCollider = enable.gameObject };
        PieceAt(at)._scrTrackChange.Add(info);
        return info;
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

    public void LayTrack(GameObject parent, string name, Func<float, (Vector3 position, Vector3 tangent)> path, float length, float farFrom) =>
        Look.Track(parent, name, path, length, farFrom);

    /// <summary>A trigger volume across the line at a distance, with its kind.</summary>
    public TriggerPropertiesForTrain Trigger(string name, float distance, eTRIGGER_STATE kind, float length = 2f, GameObject parent = null)
    {
        var go = Place(name, distance, 0, 0, parent);
        go.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(4, 4, length) });
        return go.AddComponent(new TriggerPropertiesForTrain { mTriggerState = kind });
    }
}
