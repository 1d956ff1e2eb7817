/*
 * Exercises track-laying inside a started TestGame, on a small scene of plain pieces from Pieces
 * or on the free run. Most tests step a couple of frames so that the scene has started, then
 * either call the laying method themselves or drive the train until it triggers one. They read the
 * outcome from PatternManager's static current and next piece numbers, which index its Patterns
 * list, or from the level manager for level lists. Joined decides whether two pieces meet.
 * Weather, the far ground and the spread-out making of pieces and meshes are checked on running
 * scenes too.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Menus;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;
using S = Ironway.Game.Scenes.FreeModeScene.Stretch;

namespace Ironway.Tests.World;

/// <summary>How the free run and the levels choose, place and reset their track pieces.</summary>
public class TrackPieceTests
{
    /// <summary>A short plain piece with a station, for small scenes.</summary>
    private static RunScene.PieceDef Plain(string name, int seed) => new(name, new[] { new S(500), new S(300) },
        run => StationTemplates.Station(run, stopAt: 600, name: name, piece: run.Pattern, seed: seed),
        null, FreePieces.DaySky());

    /// <summary>
    /// Registers the scene before the game opens it, so the name is known by then and a test can
    /// load it again later. Piece i is called "Stop i" and gets seed i + 1, so no two pieces share
    /// a seed.
    /// </summary>
    private static TestGame Pieces(int count, int levelNumber = 0, Action<RunScene> configure = null)
        => TestGame.Start("Test-Pieces", beforeScene: rt => rt.RegisterScene("Test-Pieces", 97,
            r => RunScene.BuildPieces(r, Enumerable.Range(0, count).Select(i => Plain("Stop " + i, i + 1)).ToList(), levelNumber: levelNumber, configure: configure)));

    /// <summary>
    /// The position check alone would pass for pieces that touch without being connected, so the
    /// segment links are checked in both directions as well.
    /// </summary>
    private static bool Joined(PatternScript before, PatternScript after)
        => Vector3.Distance(before.head.transform.position, after.transform.position) < 1e-3f
           && before.lastSegment.next.Contains(after.firstSegment) && after.firstSegment.previous.Contains(before.lastSegment);

    [Fact]
    public void The_free_run_never_places_the_piece_being_driven_nor_the_one_before_and_lays_each_at_the_end_of_the_last()
    {
        // With four pieces, ruling out the current one and the one ahead leaves two to choose from
        // at each step.
        using var game = Pieces(4);
        game.Frames(2);
        var pm = PatternManager.Instance;
        Assert.False(levelManager.LevelMode);
        Assert.True(pm.Patterns[pm.startPatternID].tailBuffer.activeInHierarchy, "the line begins at a buffer stop");
        var counts = new int[4];
        for (int i = 0; i < 300; i++)
        {
            // Both numbers are read before the call because it shifts them: the piece ahead
            // becomes the current one and a newly chosen piece becomes the next.
            int current = PatternManager.currentPatternId, ahead = PatternManager.nextPatternId;
            pm.SetToNextPattern();
            int next = PatternManager.nextPatternId;
            Assert.Equal(ahead, PatternManager.currentPatternId);
            Assert.NotEqual(current, next);
            Assert.NotEqual(ahead, next);
            Assert.True(Joined(pm.Patterns[ahead], pm.Patterns[next]), $"piece {next} after {ahead}");
            Assert.False(pm.Patterns[next].tailBuffer.activeSelf, "no buffer stop where the line goes on");
            // behind, under and ahead of the train; the rest out of the world
            Assert.True(pm.Patterns.Count(p => p.gameObject.activeSelf) <= 3);
            Assert.True(pm.Patterns[next].gameObject.activeInHierarchy && pm.Patterns[ahead].gameObject.activeInHierarchy);
            counts[next]++;
        }
        // 300 placements over four pieces average 75 each, so asking for more than 40 leaves room
        // for chance but fails if the choice starves a piece.
        Assert.All(counts, c => Assert.True(c > 40, string.Join(",", counts)));
    }

    [Fact]
    public void The_free_run_turns_a_levels_mode_left_on_off_when_it_starts()
    {
        // The flag is set before the scene loads, so it is the start of the free run that has to
        // clear it.
        using var game = TestGame.Start(beforeScene: rt => GameContext.Of(rt).LevelMode.LevelMode = true);
        game.Frames(2);
        Assert.False(levelManager.LevelMode);
    }

    [Fact]
    public void The_queue_takes_the_pieces_in_turn_and_counts_its_laps()
    {
        using var game = Pieces(3, configure: run => { run.Patterns.PatternsGeneration = ePATTERN_GENERATION.Queue; run.Patterns.startOverride = 0; });
        game.Frames(2);
        var pm = PatternManager.Instance;
        var order = new List<int>();
        for (int i = 0; i < 7; i++) { pm.SetToNextPattern(); order.Add(PatternManager.nextPatternId); }
        // The line starts on piece 0, so the seven placements come back to 0 twice, at the third
        // and the sixth, which makes the two laps.
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0, 1 }, order);
        Assert.Equal(2, pm.LapCount);
    }

    [Fact]
    public void The_tutorial_starts_on_the_first_piece_and_never_lays_a_second()
    {
        using var game = Pieces(3, levelNumber: 1);
        game.Drive();
        var pm = PatternManager.Instance;
        Assert.Equal(0, pm.startPatternID);
        // With its collider disabled, the volume cannot notice the train, which is what keeps a
        // second piece from being laid.
        Assert.False(pm.Patterns[0].nextPatternGenerate.GetComponent<BoxCollider>().enabled);
        game.SetSlider(HudNames.Accelerometer, 0.5f);
        game.RunFor(20);                                  // well past the generate volume
        // The count includes the opening piece, so 1 means that nothing was laid during the run.
        Assert.Equal(1, pm.PiecesPlaced);
        Assert.False(pm.Patterns[1].gameObject.activeSelf || pm.Patterns[2].gameObject.activeSelf);
    }

    [Fact]
    public void Passing_a_generate_volume_lays_one_piece_once()
    {
        using var game = Pieces(3, configure: run => run.Patterns.startOverride = 1);
        game.Drive();
        var pm = PatternManager.Instance;
        game.SetSlider(HudNames.Accelerometer, 0.5f);
        // The opening piece already counts as one, so 2 is reached at the first piece laid by the
        // moving train.
        Assert.True(game.RunUntil(() => pm.PiecesPlaced == 2, 30));
        int next = PatternManager.nextPatternId;
        Assert.Equal(1, PatternManager.currentPatternId);
        Assert.True(Joined(pm.Patterns[1], pm.Patterns[next]));
        game.RunFor(3);
        Assert.Equal(2, pm.PiecesPlaced);                 // every carriage passed it: still one piece
    }

    [Fact]
    public void A_level_list_places_its_pieces_end_to_end_with_the_hidden_station_hidden_and_nothing_after_the_last()
    {
        using var game = Pieces(3, configure: run =>
        {
            run.Patterns.PatternsGeneration = ePATTERN_GENERATION.levels;
            run.Patterns.gameObject.AddComponent(new levelManager { LevelsData = run.Patterns.Patterns, levelString = { "ts1", "ts0,tn2,ts1" } });
        }, levelNumber: 2);
        // The level is chosen after the first start and the scene is then loaded again, so that
        // the level manager starts with this choice. The number counts from 0: 1 picks
        // "ts0,tn2,ts1".
        levelselectionNew.OpenLevelNUm = 1;
        game.Runtime.LoadScene("Test-Pieces");
        game.Frames(2);
        var lm = levelManager.mee;
        var p = lm.LevelsData;
        Assert.True(levelManager.LevelMode);
        // The list has two "ts" entries and one "tn", so two stations and three tracks; one track
        // is down after the start.
        Assert.Equal((2, 3, 1), (lm.NumofStations, lm.totaltracks, lm.tracknum));
        Assert.True(p[0].gameObject.activeSelf);
        Assert.False(p[1].gameObject.activeSelf || p[2].gameObject.activeSelf);
        lm.NextTrackCreate();
        lm.NextTrackCreate();
        // The order follows the list, 0 then 2 then 1, and not the piece numbers.
        Assert.True(Joined(p[0], p[2]) && Joined(p[2], p[1]));
        Assert.Equal((true, false, false), (p[0].tailBuffer.activeSelf, p[2].tailBuffer.activeSelf, p[1].tailBuffer.activeSelf));
        Assert.False(levelManager.StationOf(p[2]).activeSelf);
        Assert.True(levelManager.StationOf(p[0]).activeSelf && levelManager.StationOf(p[1]).activeSelf);
        Assert.Equal(2, lm.preId);                        // the piece under the train when the last one was laid
        // ToList takes the positions now; a lazy query would be evaluated after the call below and
        // would compare the new positions with themselves.
        var before = p.Select(x => x.transform.position).ToList();
        lm.NextTrackCreate();                             // the last piece's generate volume: nothing more
        Assert.Equal(3, lm.tracknum);
        Assert.Equal(before, p.Select(x => x.transform.position));
        levelManager.LevelMode = false;
    }

    /// <summary>
    /// The first two letters are the code and the rest is the number. Where no usable piece number
    /// follows, as in the last three cases, the result is -1 and the code is still returned.
    /// </summary>
    [Theory]
    [InlineData("ts3", "ts", 3)]
    [InlineData("tn12", "tn", 12)]
    [InlineData("ts", "ts", -1)]
    [InlineData("tsx", "ts", -1)]
    [InlineData("ts-1", "ts", -1)]
    public void A_list_entry_is_a_two_letter_code_and_a_piece_number(string entry, string code, int piece)
        => Assert.Equal((code, piece), levelManager.ParseEntry(entry));

    [Fact]
    public void Each_new_piece_rolls_for_weather_about_half_the_time_and_a_tunnel_never_starts_it()
    {
        using var game = Pieces(5);
        game.Frames(2);
        var pm = PatternManager.Instance;
        var (snow, rain) = (pm.particles[0], pm.particles[1]);
        Assert.Equal(("Snow", "Rain"), (snow.name, rain.name));
        for (int piece = 0; piece < 5; piece++)
        {
            int on = 0;
            for (int i = 0; i < 400; i++)
            {
                // The tunnel request also clears whatever the previous open-air roll switched on,
                // so each roll below starts from clear weather.
                pm.RequestToEnableEffect(piece, inTunnel: true);
                Assert.False(snow.activeSelf || rain.activeSelf);
                pm.RequestToEnableEffect(piece, inTunnel: false);
                Assert.False(snow.activeSelf && rain.activeSelf);
                // Piece 2 may only have snow and the others only rain; piece 4 has neither, as the
                // count after the loop shows.
                if (piece == 2) Assert.False(rain.activeSelf); else Assert.False(snow.activeSelf);
                if (snow.activeSelf || rain.activeSelf) on++;
            }
            if (piece == 4) Assert.Equal(0, on);
            else Assert.InRange(on, 160, 235);            // 49 % of 400
        }
    }

    [Fact]
    public void The_far_ground_under_the_camera_reaches_past_the_fog_of_every_piece_and_takes_its_colour()
    {
        using var game = TestGame.StartFreeRun(FreePieces.Countryside).Drive();
        var pm = PatternManager.Instance;
        var camera = game.Find(RunNames.MainCamera);
        var ground = pm.ground;
        // The largest sideways distance of a vertex is the mesh's half width. It must exceed each
        // sky's fog end, or the edge of the ground would show before the fog hides it.
        float reach = ground.mesh.vertices.Max(v => MathF.Abs(v.X));
        Assert.All(pm.skyboxes, sky => Assert.True(sky.fogEnd < reach && sky.fogEnd < camera.GetComponent<Ironway.Engine.Render.Camera>().farClipPlane));
        game.SetSlider(HudNames.Accelerometer, 0.3f);
        game.RunFor(10);
        var c = camera.transform.position; var g = ground.transform.position;
        Assert.Equal((c.X, c.Z), (g.X, g.Z));
        Assert.True(g.Y < -1.3f, "below the lowest grass beside the line");
        for (int piece = 0; piece < pm.skyboxes.Count; piece++)
        {
            // The event is raised directly for each piece, so the colour and fog changes are
            // checked without driving there.
            GameContext.Of(game.Runtime).Run.PatternEntered?.Invoke(piece);
            Assert.Equal(pm.skyboxes[piece].ground, ground.material.color);
            Assert.Equal(pm.skyboxes[piece].fogEnd, game.Runtime.RenderSettings.fogEnd);
        }
    }

    [Fact]
    public void Pieces_laid_in_play_get_the_meshes_they_would_have_had_if_made_at_once_where_they_were_laid()
    {
        // the pieces after the first are laid in the first frames and put back where they wait before
        // their meshes are made: what the worker threads make must follow the line as it was laid
        static Dictionary<string, (int vertices, Vector3 min, Vector3 max)> Meshes(bool atOnce)
        {
            using var game = TestGame.Start("Test-FreeRun", beforeScene: rt =>
            {
                rt.Meshes.Inline = atOnce;
                rt.RegisterScene("Test-FreeRun", 98, r => FreeModeScene.Build(r, FreePieces.Countryside));
            });
            // Allows the loader its interval for every piece, plus two frames for the start;
            // Finish then completes the meshes still being made.
            game.Frames(2 + PieceLoader.FramesBetween * FreePieces.All().Length);
            game.Runtime.Meshes.Finish();
            var renderers = new List<Ironway.Engine.Render.MeshRenderer>();
            // Inactive objects are included because the waiting pieces are switched off.
            game.Find("Patterns").GetComponentsInChildren(renderers, true);
            var seen = new Dictionary<string, (int, Vector3, Vector3)>();
            foreach (var r in renderers)
                if (r.isStatic && r.mesh != null)
                {
                    // The key is the object's path from the root. Objects with the same path get
                    // added apostrophes in the order they are found, so both runs name them alike.
                    var key = "";
                    for (var t = r.transform; t != null; t = t.parent) key = t.gameObject.name + "/" + key;
                    while (seen.ContainsKey(key)) key += "'";
                    // The bounds reveal a mesh made for the wrong place even when its vertex count
                    // is right.
                    seen[key] = (r.mesh.vertices.Length, r.mesh.boundsMin, r.mesh.boundsMax);
                }
            return seen;
        }
        var later = Meshes(atOnce: false);
        var atOnce = Meshes(atOnce: true);
        // Comparing the key sets first means the lookup by name below cannot miss.
        Assert.Equal(atOnce.Keys.Order(), later.Keys.Order());
        foreach (var (name, made) in atOnce) Assert.True(made == later[name], $"{name}: {made} made at once, {later[name]} made later");
        // Guards against an empty pass: two runs without any scenery would also match each other.
        Assert.Contains(later, m => m.Key.Contains("Scenery-") && m.Value.vertices > 0);
    }

    [Fact]
    public void A_piece_asked_for_before_the_loader_reaches_it_is_laid_out_then_and_only_once()
    {
        using var game = TestGame.StartFreeRun(FreePieces.Countryside);
        game.Frames(2);
        var pm = PatternManager.Instance;
        var loader = pm.GetComponent<PieceLoader>();
        Assert.True(loader.Pending > 1, "the opening lays the pieces over many frames");
        int ahead = PatternManager.nextPatternId;
        pm.SetToNextPattern();
        var next = pm.Patterns[PatternManager.nextPatternId];
        Assert.NotNull(next.firstSegment);                   // laid out on the spot
        Assert.True(Joined(pm.Patterns[ahead], next));
        Assert.True(next.nextPatternGenerate.GetComponent<Ironway.Engine.Physics.BoxCollider>().enabled);
        // Gives the loader time to go through every piece, including the one already laid out on
        // request.
        game.Frames(2 + PieceLoader.FramesBetween * pm.Patterns.Count);
        Assert.Equal(0, loader.Pending);
        // A second layout by the loader would leave a second "Content" child here.
        Assert.Single(next.gameObject.transform.children, c => c.gameObject.name == "Content");
        game.Runtime.Meshes.Finish();
        var scenery = new List<Ironway.Engine.Render.MeshRenderer>();
        next.gameObject.GetComponentsInChildren(scenery, true);
        Assert.Contains(scenery, r => r.name.StartsWith("Scenery-", StringComparison.Ordinal) && r.mesh.vertices.Length > 0);
    }
}
