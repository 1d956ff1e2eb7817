/*
 * Checks the level table first as plain data, then by playing it. The first test parses each list
 * without starting a game. The other two open the levels scene with the level index already set on
 * the game context, then read back the level manager's progress or the sky and lights on show.
 * Levels count from 0 in code and from 1 in failure messages.
 */
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.World;

/// <summary>The ten levels of the levels scene, as the shipped table lays them.</summary>
public class LevelsTests
{
    [Fact]
    public void The_table_holds_ten_levels_of_rising_length_whose_lists_never_lay_a_piece_still_under_the_train()
    {
        Assert.Equal(10, LevelTable.Pieces.Length);
        Assert.Equal(10, LevelTable.Timeval.Length);
        Assert.True(LevelTable.XP1 < LevelTable.XP2 && LevelTable.XP2 < LevelTable.XP3);
        int pieces = FreePieces.All().Length;
        for (int level = 0; level < 10; level++)
        {
            var entries = LevelTable.Pieces[level].Split(',').Select(levelManager.ParseEntry).ToList();
            // A parsed piece is an index into FreePieces.All(), so the highest valid value is the
            // piece count less one.
            Assert.All(entries, e => Assert.InRange(e.piece, 0, pieces - 1));
            // Equal lengths pass: after a level of 5 entries, 5 or more will do. Level 0 has no
            // predecessor and needs just one entry.
            Assert.True(entries.Count >= (level == 0 ? 1 : LevelTable.Pieces[level - 1].Split(',').Length), $"level {level + 1} is shorter than the one before");
            Assert.True(LevelTable.Stations(level) >= 1);
            // a piece is laid again only when the train has left it and the one after it
            for (int i = 0; i < entries.Count; i++)
                for (int back = 1; back <= 2 && i - back >= 0; back++)
                    Assert.NotEqual(entries[i - back].piece, entries[i].piece);
        }
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void The_autopilot_completes_each_level_started_straight_from_its_scene(int level)
    {
        // The level index goes in through the beforeScene hook so that it is there when the scene
        // is built.
        using var game = TestGame.Start(SceneNames.Game_levels, beforeScene: rt => GameContext.Of(rt).LevelSelection.OpenLevelNUm = level);
        game.Drive();
        using var banners = new BannerLog(game);
        var lm = levelManager.mee;
        Assert.True(levelManager.LevelMode);
        Assert.Equal(LevelTable.Stations(level), lm.NumofStations);
        game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        // Stopping on failure as well as success lets a lost level be reported at once with its
        // details, instead of waiting out the level's Timeval plus 60.
        Assert.True(game.RunUntil(() => game.State is eGAME_STATE.LevelComplete or eGAME_STATE.LevelFailed, LevelTable.Timeval[level] + 60),
            $"level {level + 1}: {levelManager.stationsreached} of {lm.NumofStations} stations, state {game.State}");
        Assert.True(game.State == eGAME_STATE.LevelComplete, $"level {level + 1}: {game.State} at {game.Runtime.Time.time:0} s, piece {PatternManager.currentPatternId}, placed {lm.tracknum}, {levelManager.stationsreached} stations, on {game.PlayerTrain.GetComponentInParent<Ironway.Engine.Physics.RailVehicle>().head.segment?.name}; {string.Join(", ", banners.Shown)}");
        Assert.Equal(lm.NumofStations, levelManager.stationsreached);
        // Finishing must also use up the level's list: the count of pieces laid has to reach the
        // total.
        Assert.Equal(lm.totaltracks, lm.tracknum);
        Assert.DoesNotContain(banners.Shown, b => b.StartsWith('-') || b.StartsWith("Signal"));
    }

    [Theory]
    [InlineData(0)] [InlineData(5)] [InlineData(8)]
    public void A_level_starts_under_the_sky_and_lights_of_the_piece_it_starts_on(int level)
    {
        using var game = TestGame.Start(SceneNames.Game_levels, beforeScene: rt => GameContext.Of(rt).LevelSelection.OpenLevelNUm = level);
        game.Frames(2);
        int first = levelManager.ParseEntry(LevelTable.Pieces[level].Split(',')[0]).piece;
        var sky = FreePieces.All()[first].Sky;
        var shown = game.Runtime.RenderSettings;
        Assert.Equal((sky.night, sky.skyTop, sky.fogColor), (shown.night, shown.skyTop, shown.fogColor));
        var lights = game.Runtime.FindObjectOfType<PatternManager>().lights;
        // Lights run parallel to the pieces: if the level starts on piece 3, slot 3 must be on and
        // the others off. Empty slots are skipped.
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] != null) Assert.Equal(i == first, lights[i].activeSelf);
    }
}
