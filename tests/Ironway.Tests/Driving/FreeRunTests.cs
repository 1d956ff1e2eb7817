/*
 * Plays whole stretches of the free run through the HUD controls and compares the outcome with the
 * session's report. Progress is measured by Front, which turns the train's segment and offset into
 * one distance along the main line, and each RunUntil waits for a place or a state with a time
 * limit. One drive does everything right and collects coins at each stage; the other ignores the
 * junction and ends on the spur. Each stage relies on the position and coins left by the one
 * before, so the steps cannot be reordered.
 */
using System.Text.Json;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Driving;

/// <summary>Whole drives along the free run, as a player would make them.</summary>
public class FreeRunTests
{
    /// <summary>How far along the main line the front of the train is.</summary>
    private static float Front(TestGame g)
    {
        // Adds up the lengths of the segments before the one the head is on, then the distance
        // into it. With pieces of 300 and 200 behind it and the head 40 into Segment2, the result
        // is 540.
        var head = g.PlayerTrain.GetComponentInParent<RailVehicle>().head;
        float d = 0;
        var line = FreeModeScene.Line;
        for (int i = 0; i < line.Length; i++)
        {
            if (head.segment.name == "Segment" + i) return d + head.distance;
            d += line[i].Length;
        }
        return -1; // on a spur
    }

    private static List<(string kind, string value)> Events(TestGame g)
    {
        // The report is built anew on each call, so it holds the events up to now. ToList copies
        // the strings out before the JSON document is disposed on return.
        using var doc = JsonDocument.Parse(g.Session.BuildReport());
        return doc.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (e.GetProperty("kind").GetString(), e.GetProperty("value").GetString())).ToList();
    }

    [Fact]
    public void Through_the_first_piece_keeping_the_limits_sounding_the_horn_swiping_and_stopping_at_the_station()
    {
        using var game = TestGame.StartFreeRun().Drive();
        game.SetSlider(HudNames.Accelerometer, 0.5f);        // 50 at most: within every limit of the piece
        game.PointerDown(HudNames.Horn);                     // held through the crossing's horn zone
        // Front gives -1 on a spur, so a train that took the wrong track would time out here
        // instead of passing by accident.
        Assert.True(game.RunUntil(() => Front(game) > 620, 80), "the crossing");
        game.PointerUp(HudNames.Horn);
        Assert.Equal(250, game.Manager.InGameCoins);

        Assert.True(game.RunUntil(() => game.Manager.mDirectionToChange == eDIRECTION_TO_CHANGE.Left, 40), "the junction arms");
        // The swipe counts only while the junction is armed, hence the wait before it. Once it is
        // accepted, the wanted direction goes back to None.
        game.SetSlider(HudNames.DirectionChangeSlider, -1f);
        game.Frames(1);
        game.PointerUp(HudNames.DirectionChangeSlider);
        Assert.Equal(eDIRECTION_TO_CHANGE.None, game.Manager.mDirectionToChange);

        Assert.True(game.RunUntil(() => Front(game) > 1150, 60), "on toward the station");
        // Slowing down ahead of the platform lets the brake stop the train inside the station
        // zone.
        game.SetSlider(HudNames.Accelerometer, 0.2f);
        Assert.True(game.RunUntil(() => Front(game) > 1278, 40), "the platform");
        game.PointerDown(HudNames.Halt);
        Assert.True(game.RunUntil(() => game.State == eGAME_STATE.Station, 10), $"should stop in the zone, front at {Front(game)}");
        game.PointerUp(HudNames.Halt);
        Assert.True(game.Manager.mb_IsStationLeftSide);
        Assert.Equal(750, game.Manager.InGameCoins);  // +500 for reaching it in time
        // The stop lasts about five seconds, after which driving resumes by itself; the next 1.2
        // seconds leave time for the last banner.
        game.RunFor(5.2f);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        game.RunFor(1.2f);

        var banners = Events(game).Where(e => e.kind == "banner").Select(e => e.value).ToList();
        // The whole list is compared, so an extra banner, such as one for a penalty, would fail
        // the test just as a missing one would.
        Assert.Equal(new[] { "+250 Coins", "Station Reached", "+500 Coins", "Go Ahead for Next Station" }, banners);
        // the first station stop is also the first achievement: its coins come on top, and its counter starts again
        Assert.Equal(750 + ServicesScene.Achievements[0].reward, GameManager.Instance.totalCoins);
        Assert.Equal(0, GameManager.Instance.stationCount);
        Assert.Contains(Events(game), e => e.kind == "achievement" && e.value == "0");
    }

    [Fact]
    public void Missing_the_junction_runs_into_the_spur_obstacle_and_ends_the_run()
    {
        using var game = TestGame.StartFreeRun().Drive();
        game.SetSlider(HudNames.Accelerometer, 0.6f);
        Assert.True(game.RunUntil(() => game.Manager.levelCrashed, 120), "the train should crash at the spur's end");
        // A crash alone does not end the run: the state stays GamePlay while the crash popup is
        // open and changes to LevelFailed only when its bar has drained.
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.StartsWith("Spur", game.PlayerTrain.GetComponentInParent<RailVehicle>().head.segment.name);
        Assert.Contains(("popup", "LevelCrashed"), Events(game));
        // nobody continues: the bar drains and the run ends
        Assert.True(game.RunUntil(() => game.State == eGAME_STATE.LevelFailed, 10), "the drained bar should end the run");
        game.RunFor(1);
        Assert.Contains(("popup", "LevelFailed"), Events(game));
        Assert.Equal("LevelFailed", JsonDocument.Parse(game.Session.BuildReport()).RootElement.GetProperty("state").GetString());
    }
}
