using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Cameras;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Opponents;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using S = Ironway.Game.Scenes.FreeModeScene.Stretch;

namespace Ironway.Game.Scenes;

/// <summary>
/// The race's numbers: the routes (one per route of the race page, same order), where the
/// trains stand, the signals, the search and the countdown.
/// </summary>
public static class RaceTable
{
    /// <summary>
    /// One route: its free-run line, the side the opponent's line runs on (the side away from
    /// the junctions' turn, so that neither line's switched route crosses the other's spur),
    /// the shared signals along it (where each alert volume is; the finish is the last), its
    /// scenery, its sky, the opponent's level and pace (its running speed as a share of the player's
    /// train's top speed: a little under it, so that a race driven well is won, and close enough that
    /// the two trains run side by side for long), and the seconds allowed.
    /// </summary>
    public sealed record Route(string Name, S[] Line, float OpponentSide, float[] Signals, int SceneryKind, int Seed,
        Func<SkyLook> Sky, float Pace, int Intelligence, int Seconds, float RiverFrom = -1, float RiverWidth = 0);

    public const int Countryside = 0, River = 1, Mountain = 2;

    public static readonly Route[] Routes =
    {
        new("Valley Line", FreePieces.TownLine, -LineSpacing, new[] { 1150f, 2250f }, Countryside, 7, FreePieces.DaySky,
            Pace: 0.9f, Intelligence: 1, Seconds: 240),
        new("Coast Express", FreePieces.RiverLine, -LineSpacing, new[] { 930f, 2050f }, River, 41, FreePieces.EveningSky,
            Pace: 0.95f, Intelligence: 2, Seconds: 220, RiverFrom: FreePieces.RiverFrom, RiverWidth: FreePieces.RiverWidth),
        new("Mountain Pass", FreePieces.MountainLine, LineSpacing, new[] { 1500f, 2650f }, Mountain, 31, FreePieces.MountainSky,
            Pace: 0.98f, Intelligence: 4, Seconds: 260),
    };

    /// <summary>Centre to centre of the two lines.</summary>
    public const float LineSpacing = 6f;
    /// <summary>Where the trains' heads stand, along their lines.</summary>
    public const float TrainAt = 90f;
    /// <summary>The scene's level number (1 would mark the tutorial).</summary>
    public const int LevelNumber = 4;

    /// <summary>Seconds the search shows before the route is chosen and the race begins.</summary>
    public const float SearchSeconds = 4f;
    /// <summary>
    /// How long the start signals stay red from the moment the route is chosen: the second before
    /// the race starts, the camera's countdown, and the second the last number stays up.
    /// </summary>
    public const float StartRedSeconds = TrainMultiPlayerManager.StartRaceDelay
        + CameraSmoothFollowWithRotation.RaceStartSeconds * (2 + CameraSmoothFollowWithRotation.LastViewStretch)
        + CameraSmoothFollowWithRotation.CountDownHideDelay;
    /// <summary>The race's line speed, signed a little ahead of the start.</summary>
    public const int LineSpeed = 180;
    public const float LimitAhead = 45f;
    /// <summary>
    /// Where the camera looks from while the search runs: ahead of the trains' heads, to the side away
    /// from the opponent, up; and the point behind the heads, and its height, it looks at (the trains
    /// show under the search panel).
    /// </summary>
    public static readonly (float along, float side, float up, float lookBack, float lookUp) SearchView = (30f, 8f, 4.5f, 40f, 11f);
    /// <summary>How far ahead of the standing trains the start signals stand.</summary>
    public const float StartSignalAhead = 25f;
    /// <summary>From a shared signal's alert volume to the signal: room for the opponent to brake from its top speed two seconds after it.</summary>
    public const float SignalGap = 200f;
    /// <summary>Red time of a shared signal along the way; the finish stays red for the rest of the race.</summary>
    public const float SignalRedSeconds = 20f, FinishRedSeconds = 900f;
    /// <summary>How far along a junction's spur the train that took it runs its red signal.</summary>
    public const float SpurGuardAt = FreeModeScene.SpurLength - 10f, SpurGuardWidth = 3f;

    /// <summary>
    /// From how far each line's track is drawn in its far model: two lines and their spurs side by side
    /// are twice the track in view, so the player's own line keeps its detail less far than in the other
    /// runs, and the opponent's line and the spurs beside it less far still.
    /// </summary>
    public const float PlayerTrackFarFrom = 120f, OpponentTrackFarFrom = 70f;
    /// <summary>How much further apart the scenery's rows stand than along the free run's lines.</summary>
    public const float SceneryThinning = 1.5f;
    /// <summary>The race's skies close in a little nearer than the free run's: the fog hides what is not drawn.</summary>
    public const float FogNearer = 0.82f;

    /// <summary>A route's sky as the race draws it.</summary>
    public static SkyLook RaceSky(Route route)
    {
        var s = route.Sky();
        s.fogStart *= FogNearer;
        s.fogEnd *= FogNearer;
        return s;
    }

    /// <summary>
    /// The opponent's train for the player's: another livery with as many carriages, so that the two
    /// weigh the same and only the pace tells them apart.
    /// </summary>
    public static int OpponentTrain(int playerTrain) => playerTrain switch { 0 => 1, 1 => 0, 2 => 3, 3 => 2, _ => 3 };

    public static int RouteIndex(int pathIndex) => pathIndex >= 0 && pathIndex < Routes.Length ? pathIndex : 0;

    /// <summary>
    /// The line beside <paramref name="line"/>, <paramref name="side"/> units to its right (negative: left):
    /// arcs take the radius and length that keep it parallel, so both end side by side, heading the same way.
    /// </summary>
    public static S[] Beside(S[] line, float side)
    {
        var r = new S[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            var s = line[i];
            if (s.Radius == 0) { r[i] = s; continue; }
            float radius = s.Radius - side;
            r[i] = s with { Radius = radius, Length = s.Length * radius / s.Radius };
        }
        return r;
    }
}

/// <summary>
/// The race scene "MultiPlayerMode": the player's train and the opponent's on two lines side by
/// side, on the route the race page chose. Each line has its start signal; the signals along the
/// way stand across both lines, so the train that reaches one first turns it red for both; the
/// finish is such a signal that stays red. A junction's spur is guarded by a red signal.
/// </summary>
public static class RaceScene
{
    /// <summary>One laid line of a route: its track, what lies along it, its junctions' records and its start volume.</summary>
    public sealed class Line
    {
        public List<TrackSegment> Segments;
        public GameObject Track, Content;
        public List<JunctionBuilder.Built> Junctions;
        public List<TrackInfo> Switches = new();
        public List<Collider> StartAlerts = new();

        /// <summary>The segment and the distance along it at a distance from the line's start.</summary>
        public (TrackSegment segment, float s) Locate(float distance)
        {
            foreach (var seg in Segments)
            {
                if (distance <= seg.length) return (seg, distance);
                distance -= seg.length;
            }
            return (Segments[^1], Segments[^1].length);
        }
    }

    /// <summary>The race on route <paramref name="route"/>, as if the race page had chosen it.</summary>
    public static void Build(Runtime rt, int route)
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.pathIndex = route;
        Build(rt);
    }

    public static void Build(Runtime rt)
    {
        GlobalVariables.isMultiPlayerMode = true;
        levelManager.LevelMode = false;
        var gm = GameManager.Instance;
        int chosen = RaceTable.RouteIndex(gm?.pathIndex ?? 0);
        var routes = RaceTable.Routes;
        var tracks = new GameObject[routes.Length];
        var themes = new ThemesInfo[routes.Length];
        Line playerLine = null, opponentLine = null;

        var run = RunScene.BuildLines(rt, run =>
        {
            for (int r = 0; r < routes.Length; r++)
            {
                var (a, b, track, scenery, finish) = LayRoute(run, r, routes[r]);
                tracks[r] = track;
                themes[r] = new ThemesInfo { theme = scenery, finalPosition = finish, skyBox = RaceTable.RaceSky(routes[r]) };
                if (r == chosen) { playerLine = a; opponentLine = b; }
                // only the chosen route is in the world
                track.SetActive(r == chosen);
                scenery.SetActive(r == chosen);
            }
            run.UseLine(playerLine.Segments, playerLine.Track, playerLine.Content, playerLine.Junctions);
            run.Level.mf_TimeInSec = routes.Select(x => x.Seconds).ToList();
        }, RaceTable.TrainAt, RaceTable.LevelNumber, placeTrain: false);

        var route = routes[chosen];
        var sky = RaceTable.RaceSky(route);
        sky.ApplyTo(rt.RenderSettings);
        var ground = PieceLooks.HorizonGround(run.Chase.gameObject);
        ground.material.color = sky.ground;

        // the trains: the player's on its line, the opponent's beside it
        int playerTrain = Math.Clamp(GlobalVariables.i_CurrentTrainSelected, 0, TrainTemplates.Count - 1);
        var player = RaceTrain(playerTrain, playerLine, isAI: false);
        player.name = TrainNames.Player(playerTrain);
        player.tag = Tags.TrainDriver;
        var opponent = RaceTrain(RaceTable.OpponentTrain(playerTrain), opponentLine, isAI: true);
        opponent.name = RaceNames.Opponent;

        new GameObject(RaceNames.Themes).AddComponent(new ThemesManager
        {
            trackChangePlayer1 = opponentLine.Switches.ToArray(),
            trackChangePlayer2 = playerLine.Switches.ToArray(),
        });
        var themeRoot = new GameObject("Themes");
        themeRoot.AddComponent(new ThemesHandler { Themes = tracks });
        var paths = themeRoot.AddComponent(new ThemesPathHandler { _themesInfo = themes, ground = ground });

        // the search panel and the race map over the HUD; the HUD waits for the race
        TrainMultiPlayerManager manager = null;
        int prize = gm?.Prize != null && chosen < gm.Prize.Length ? gm.Prize[chosen] : 0;
        var search = RaceHud.SearchPanel(route, prize, () => manager?.RequestToDisconnect());
        var map = RaceHud.Map(rt);
        map._opponent = opponent.GetComponentInChildren<TrainMovementScript>(true).transform;
        var lead = RaceHud.LeadLine(run.Hud.Canvas);
        var hudCanvas = run.Hud.Canvas.GetComponent<Canvas>();
        hudCanvas.enabled = false;
        RaceResults.Adapt(rt);
        RaceHud.TrimInfoStrip(run.Hud.Canvas);
        RaceHud.MoveReverseIndication(run.Hud.Canvas);
        map.GetComponent<Canvas>().enabled = false;

        manager = new GameObject(RaceNames.Manager).AddComponent(new TrainMultiPlayerManager
        {
            newPlayerObject = opponent,
            newPlayerObject2 = player,
            _smoothFollow = run.Chase,
            _GamePlayManager = run.Manager,
            searchingTxt = search,
            inteligenceLevel = route.Intelligence,
            isAIEnabled = true,
        });
        lead.manager = manager;
        // at its level's throttle the opponent runs at the route's pace of the player's top speed
        var rival = opponent.GetComponentInChildren<TrainMovementScript>(true);
        float throttle = manager.inteligenceSpeeds[Math.Clamp(manager.inteligenceLevel, 0, manager.inteligenceSpeeds.Length - 1)];
        rival._fMaxSpeedOfTrain = TrainTemplates.Trains[playerTrain].TopSpeed * route.Pace / throttle;
        rival._iConstantForMoveVelocity = (int)(rival._fMaxSpeedOfTrain * TrainTemplates.TorquePerSpeedUnit);
        new GameObject(RaceNames.Opening).AddComponent(new RaceOpening
        {
            manager = manager, themes = paths, startAlerts = playerLine.StartAlerts.Concat(opponentLine.StartAlerts).ToArray(),
            searchSeconds = RaceTable.SearchSeconds, wonBySpur = RaceResults.WonBySpur, hud = hudCanvas, map = map.GetComponent<Canvas>(), hideOnRace = RaceHud.SinglePlayerPanels(run.Hud.Canvas),
        });

        // the intro's last view, beside the first carriage, stands on the side away from the opponent
        var (along, viewSide, up, lookAlong, lookUp) = RunScene.IntroViews[^1];
        var last = rt.FindIncludingInactive(RunNames.IntroViewpoint(RunScene.IntroViews.Length));
        if (last != null && Math.Sign(viewSide) == Math.Sign(route.OpponentSide))
        {
            var at = run.PointAt(RaceTable.TrainAt + along) + run.RightAt(RaceTable.TrainAt + along) * -viewSide + Vector3.UnitY * up;
            var aim = run.PointAt(RaceTable.TrainAt + lookAlong) + Vector3.UnitY * lookUp;
            last.transform.SetPositionAndRotation(at, MathX.LookRotation(Vector3.Normalize(aim - at), Vector3.UnitY));
        }

        // the run and the camera wait for the race; meanwhile the camera looks at both trains from ahead
        run.Manager.gameObject.SetActive(false);
        run.Chase.enabled = false;
        var sv = RaceTable.SearchView;
        var view = run.Place("SearchView", RaceTable.TrainAt + sv.along, -Math.Sign(route.OpponentSide) * sv.side, sv.up);
        var look = run.PointAt(RaceTable.TrainAt - sv.lookBack) + run.RightAt(RaceTable.TrainAt) * (route.OpponentSide * 0.5f) + Vector3.UnitY * sv.lookUp;
        run.Chase.transform.SetPositionAndRotation(view.transform.position, MathX.LookRotation(Vector3.Normalize(look - view.transform.position), Vector3.UnitY));
    }

    /// <summary>A race train standing on its line: physics off until the race starts, the race's trigger handler on its engine.</summary>
    private static GameObject RaceTrain(int index, Line line, bool isAI)
    {
        var root = TrainTemplates.Build(index);
        var vehicle = root.GetComponent<RailVehicle>();
        var (seg, at) = line.Locate(RaceTable.TrainAt);
        vehicle.startSegment = seg;
        vehicle.startDistance = at;
        seg.Pose(at, out var p, out _);
        root.transform.position = p;
        var handlers = new List<TrainCollisionHandler>();
        root.GetComponentsInChildren(handlers, true);
        foreach (var h in handlers) h.enabled = false; // the race's handler takes the volumes; collisions are not handled
        var tms = root.GetComponentInChildren<TrainMovementScript>(true);
        tms.gameObject.AddComponent(new TrainCollisionMultiPlayerHandler { _trainMovementScript = tms, isAI = isAI });
        return root;
    }

    /// <summary>Lays one route: its two lines with their junctions and signals, and its scenery.</summary>
    private static (Line player, Line opponent, GameObject track, GameObject scenery, Transform finish) LayRoute(RunScene run, int index, RaceTable.Route route)
    {
        var rt = run.Runtime;
        var track = new GameObject(RaceNames.Route(index));
        var scenery = new GameObject(RaceNames.RouteScenery(index));
        float side = route.OpponentSide;

        var a = LayLine(rt, route.Line, track, "PlayerLine", 0);
        // the opponent's line runs on the player's line's verge: its own would be drawn twice
        var b = LayLine(rt, RaceTable.Beside(route.Line, side).Select(x => x with { Bare = true }).ToArray(), track, "OpponentLine", side);
        NearTrackTo(a.Track, RaceTable.PlayerTrackFarFrom);
        NearTrackTo(b.Track, RaceTable.OpponentTrackFarFrom);
        foreach (var j in a.Junctions.Concat(b.Junctions)) NearTrackTo(j.Spur.gameObject, RaceTable.OpponentTrackFarFrom);
        foreach (var line in new[] { a, b })
        {
            run.UseLine(line.Segments, line.Track, line.Content, line.Junctions);
            foreach (var j in line.Junctions)
            {
                line.Switches.Add(run.ArmJunction(j));
                SpurGuard(j, line.Content);
            }
            // the start: the train stands in its signal's alert volume, switched on when the route is chosen
            var start = RaceSignal(run, RaceNames.StartSignal, RaceTable.TrainAt + RaceTable.StartSignalAhead, RaceTable.StartSignalAhead,
                RaceTable.StartRedSeconds, line == a ? -Math.Sign(side) * SignalTemplates.MastSide : Math.Sign(side) * SignalTemplates.MastSide, 0);
            start.Alert.enabled = false;
            line.StartAlerts.Add(start.Alert);
        }

        // the points of both lines are worked together: junction k of each line is one lever
        for (int k = 0; k < Math.Min(a.Junctions.Count, b.Junctions.Count); k++)
        {
            var lever = a.Junctions[k].Handler;
            var other = b.Junctions[k].Handler;
            while (other._CurrentTrack.childCount > 0) other._CurrentTrack.GetChild(0).SetParent(lever._CurrentTrack, true);
            while (other._NewTrack.childCount > 0) other._NewTrack.GetChild(0).SetParent(lever._NewTrack, true);
            b.Switches[k].trackChanger = lever;
        }

        // along the way, signals across both lines, the last of them the finish
        run.UseLine(a.Segments, a.Track, a.Content, a.Junctions);
        // the line speed: no limit short of the fastest train's top speed (on the side away from the other line)
        var limit = SignTemplates.SpeedLimit(run, RaceTable.TrainAt + RaceTable.LimitAhead, RaceTable.LineSpeed);
        var sign = limit.transform.Find("SpeedSign");
        if (sign != null && side > 0) sign.localPosition = new Vector3(-sign.localPosition.X, sign.localPosition.Y, sign.localPosition.Z);
        Transform finish = null;
        for (int i = 0; i < route.Signals.Length; i++)
        {
            bool last = i == route.Signals.Length - 1;
            float at = route.Signals[i] + RaceTable.SignalGap;
            var s = RaceSignal(run, last ? RaceNames.FinishSignal : RaceNames.RaceSignal + (i + 1), at, RaceTable.SignalGap,
                last ? RaceTable.FinishRedSeconds : RaceTable.SignalRedSeconds, -Math.Sign(side) * SignalTemplates.MastSide, side);
            if (last)
            {
                var f = run.Place(RaceNames.Finish, at, side / 2, 0, a.Content);
                FinishBoard(f, side);
                finish = f.transform;
            }
        }

        // scenery along the player's line (the opponent's runs inside its clear strip)
        run.UseLine(a.Segments, a.Track, scenery, a.Junctions);
        var style = Sparser(route.SceneryKind switch
        {
            RaceTable.River => SceneryStyle.River,
            RaceTable.Mountain => SceneryStyle.Mountain,
            _ => SceneryStyle.Countryside,
        });
        Func<float, float, bool> keepClear = route.RiverFrom >= 0 ? PieceLooks.ClearOfRiver(route.RiverFrom, route.RiverWidth) : null;
        Look.Scenery(rt, a.Segments, seed: route.Seed, parent: scenery, style: style, keepClear: keepClear);
        Look.Hills(rt, run, scenery, seed: route.Seed + 2, style: style);
        if (route.RiverFrom >= 0)
        {
            var river = PieceLooks.River(run, route.RiverFrom, route.RiverWidth);
            // one bridge carries both lines
            var bridge = river.transform.Find("Bridge");
            if (bridge != null)
            {
                bridge.localPosition = new Vector3(side / 2, 0, 0);
                bridge.gameObject.GetComponent<MeshRenderer>().mesh = SceneryMeshes.Bridge(route.RiverWidth, width: 6.5f + MathF.Abs(side), height: 7f, pierSpacing: 20f);
            }
        }
        return (a, b, track, scenery, finish);
    }

    /// <summary>A style's scenery with its rows further apart: the second line and train take their share of the view.</summary>
    private static SceneryStyle Sparser(SceneryStyle s) => new()
    {
        GrassA = s.GrassA, GrassB = s.GrassB, HillA = s.HillA, HillB = s.HillB,
        Pine = s.Pine, Round = s.Round, Bush = s.Bush, House = s.House, Rock = s.Rock, Buildings = s.Buildings,
        Step = s.Step * RaceTable.SceneryThinning, MaxOffset = s.MaxOffset, HillHeight = s.HillHeight, HillDistance = s.HillDistance,
    };

    /// <summary>The track under <paramref name="root"/> takes its far model from <paramref name="distance"/> on.</summary>
    private static void NearTrackTo(GameObject root, float distance)
    {
        var beds = new List<MeshRenderer>();
        root.GetComponentsInChildren(beds, true);
        foreach (var bed in beds)
            if (bed.lods is { Length: > 0 } && bed.gameObject.name.StartsWith("Bed", StringComparison.Ordinal))
                bed.lods[0] = bed.lods[0] with { distance = distance };
    }

    private static Line LayLine(Runtime rt, S[] stretches, GameObject parent, string name, float side)
    {
        var holder = new GameObject(name, parent.transform);
        holder.transform.localPosition = new Vector3(side, 0, 0);
        var segs = FreeModeScene.LayTrack(rt, stretches, out var track, out var junctions, holder);
        var content = new GameObject("Content", holder.transform);
        return new Line { Segments = segs, Track = track, Content = content, Junctions = junctions };
    }

    /// <summary>
    /// A race signal at <paramref name="distance"/> whose alert volume lies <paramref name="lead"/> before it;
    /// with <paramref name="across"/> not 0 both volumes reach over to the line that far to the right.
    /// </summary>
    private static SignalParts RaceSignal(RunScene run, string name, float distance, float lead, float redSeconds, float mastSide, float across)
    {
        var s = SignalTemplates.TrafficSignal(run, distance, mastSide, lead, e_TRAIN_SIGNAL.Green, name);
        s.Root.GetComponent<TriggerPropertiesForTrain>().mTriggerState = eTRIGGER_STATE.TrainSignalAlertMP;
        s.Exit.GetComponent<TriggerPropertiesForTrain>().mTriggerState = eTRIGGER_STATE.TrainSignalAlertExitMP;
        s.Handler.multiplayerSignalTime = redSeconds;
        if (across != 0)
            foreach (var box in new[] { (BoxCollider)s.Alert, (BoxCollider)s.Exit })
            {
                box.center = new Vector3(across / 2, box.center.Y, box.center.Z);
                box.size = new Vector3(MathF.Abs(across) + 4, box.size.Y, box.size.Z);
            }
        return s;
    }

    /// <summary>The volume on a junction's spur that a train taking it runs as a red signal (nothing clears it).</summary>
    private static void SpurGuard(JunctionBuilder.Built j, GameObject parent)
    {
        j.Spur.Pose(RaceTable.SpurGuardAt, out var p, out var t);
        var go = new GameObject(RaceNames.SpurGuard + j.Junction.name, parent.transform);
        go.transform.position = p;
        go.transform.rotation = MathX.LookRotation(new Vector3(t.X, 0, t.Z), Vector3.UnitY);
        go.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(RaceTable.SpurGuardWidth, 4, 2) });
        go.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.TrainSignalAlertExitMP });
        go.AddComponent(new RaceSpurGuard());
    }

    private static readonly Material Baked = new("baked", Color.White);

    /// <summary>A chequered board over both lines where the race ends.</summary>
    private static void FinishBoard(GameObject at, float side)
    {
        var b = new MeshBuilder(256);
        float half = MathF.Abs(side) / 2 + 4.5f;
        // two posts and a chequered beam
        foreach (float x in new[] { -half, half }) b.Box(new Vector3(x, 3.5f, 0), new Vector3(0.35f, 7f, 0.35f), new Color(0.85f, 0.85f, 0.88f));
        int cells = 12;
        for (int i = 0; i < cells; i++)
            for (int row = 0; row < 2; row++)
            {
                float x0 = -half + 2 * half * i / cells;
                var c = (i + row) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White;
                b.Box(new Vector3(x0 + half / cells, 6.4f + row * 0.6f, 0), new Vector3(2 * half / cells, 0.6f, 0.25f), c);
            }
        at.AddComponent(new MeshRenderer { mesh = b.Build("FinishBoard"), material = Baked, isStatic = true });
    }
}
