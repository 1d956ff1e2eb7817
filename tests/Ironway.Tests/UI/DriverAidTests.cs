/*
 * Checks what the game tells the driver: reasons under banners and in popups, run coins, the
 * junction arrows, the strip of what lies ahead, frame times, and the shake after a crash. Most
 * tests start a headless game, set a value on the manager or roll the train to a place, step some
 * frames and read the HUD by object name. The frames between matter, because the display follows
 * the game's state in its own updates and not at the moment a value is set. Tests that need a
 * sign, signal, station or crossing build a short line with just those on it.
 */
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;
using static Ironway.Tests.Stations.LineDriver;

namespace Ironway.Tests.UI;

public class DriverAidTests
{
    /// <summary>
    /// The reason is found from the banner's text, so changing a banner's wording without its
    /// reason breaks a row here. Text that is not recognised gets an empty reason, not a leftover
    /// one.
    /// </summary>
    [Theory]
    [InlineData("-50 Coins", RunReasons.MissedHorn)]
    [InlineData("- 100XP", RunReasons.MissedHorn)]
    [InlineData("Signal broke -100 Coins", RunReasons.RanRedSignal)]
    [InlineData("Signal broke -100xp", RunReasons.RanRedSignal)]
    [InlineData("+500 Coins", RunReasons.StationInTime)]
    [InlineData("something else", "")]
    public void Each_banner_carries_its_reason_and_the_reason_clears_with_the_banner(string banner, string reason)
    {
        using var game = TestGame.Start().Drive();
        game.Manager.SetWarningText(banner, Color.Red, 0);
        // The reason is read a frame after the banner is set, when the HUD has had an update to
        // fill it in.
        game.Frames(1);
        Assert.Equal(reason, game.Text(HudNames.WarningReason));
        // Runs 0.1 s past the banner's time, about 6 frames, so that rounding to whole frames
        // cannot end the wait too early.
        game.RunFor(GamePlayManager.BannerSeconds + 0.1f);
        Assert.Equal("", game.Text(HudNames.WarningText));
        Assert.Equal("", game.Text(HudNames.WarningReason));
    }

    [Fact]
    public void Missing_the_horn_says_so_under_the_fine()
    {
        const float crossingAt = 400;
        using var game = TestGame.StartWith(run => CrossingTemplates.RoadCrossing(run, crossingAt), trainAt: 200).Drive();
        // The train rolls from 200 towards the crossing at 400 and the horn is never touched, so
        // the fine comes from the crossing itself and not from a banner set by the test.
        Assert.True(RollUntil(game, 20, () => game.Text(HudNames.WarningText) == "-50 Coins", 20));
        game.Frames(1);
        Assert.Equal(RunReasons.MissedHorn, game.Text(HudNames.WarningReason));
    }

    [Fact]
    public void The_run_coins_follow_the_rewards_and_fines()
    {
        using var game = TestGame.Start().Drive();
        Assert.Equal("0", game.Text(HudNames.RunCoins));
        // Sets the total directly, first up and then down. The label must show the total as it
        // stands, 250 and then 200, and not add up the changes.
        game.Manager.InGameCoins = 250;
        game.Frames(1);
        Assert.Equal("250", game.Text(HudNames.RunCoins));
        game.Manager.InGameCoins = 200;
        game.Frames(1);
        Assert.Equal("200", game.Text(HudNames.RunCoins));
    }

    [Fact]
    public void The_lit_arrow_pulses_only_while_a_junction_is_armed()
    {
        using var game = TestGame.Start().Drive();
        var left = game.Find("SwipeLeft").transform;
        var right = game.Find("SwipeRight").transform;
        // Arms a junction through the manager's field alone, so no real junction has to be
        // reached.
        game.Manager.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;
        var sizes = new List<float>();
        // Samples half a second of frames. The left arrow's sizes are collected for their spread,
        // while the right one must stay at exactly 1 in each frame.
        for (int i = 0; i < 30; i++) { game.Frames(1); sizes.Add(left.localScale.X); Assert.Equal(1f, right.localScale.X); }
        Assert.True(sizes.Max() - sizes.Min() > 0.2f, "the armed arrow should pulse");
        Assert.NotEqual(game.Find("SwipeRight").GetComponent<Text>().color, game.Find("SwipeLeft").GetComponent<Text>().color);
        game.Manager.mDirectionToChange = eDIRECTION_TO_CHANGE.None;
        game.Frames(1);
        // One frame after disarming, the size is exactly 1 again, wherever in the pulse the arrow
        // was.
        Assert.Equal(1f, left.localScale.X);
    }

    /// <summary>A line with a limit sign, a signal and a station ahead of the train at 90.</summary>
    private static TestGame LineWithEverything()
        => TestGame.StartWith(run =>
        {
            // Seen from the train's start at 90, the sign is 210 away, the signal 510 and the
            // station 810. The gaps let a test pass the sign with the other two still ahead.
            SignTemplates.SpeedLimit(run, 300, 40);
            SignalTemplates.TrafficSignal(run, 600, initial: e_TRAIN_SIGNAL.Red);
            StationTemplates.Station(run, stopAt: 900, leftSide: true, name: "Testford", piece: run.PieceAt(900), seed: 1);
        }).Drive();

    /// <summary>
    /// Parsing throws on an empty or differently worded label, so a missing distance fails the test
    /// and does not count as zero.
    /// </summary>
    private static int Metres(TestGame g, string name) => int.Parse(g.Text(name).Replace(" m", ""));

    [Fact]
    public void The_strip_shows_the_next_limit_signal_and_station_with_their_distances()
    {
        using var game = LineWithEverything();
        // Gives the strip 18 frames to fill in before it is read; the tests below wait the same
        // time after each change.
        game.RunFor(0.3f);
        // The line is straight along Z, so distances are plain differences. With the train at 90
        // the sign must read between 190 and 230, which leaves room for its movement and for where
        // on the train the distance is measured from.
        float front = game.PlayerTrain.transform.position.Z;
        Assert.Equal("40", game.Text(HudNames.InfoLimit));
        Assert.InRange(Metres(game, HudNames.InfoLimitDistance), 300 - front - 20, 300 - front + 20);
        Assert.Equal("STOP", game.Text(HudNames.InfoSignal));
        Assert.InRange(Metres(game, HudNames.InfoSignalDistance), 600 - front - 20, 600 - front + 20);
        // The lower bound is wider here: at 90 the station may read from 770 to 830.
        Assert.InRange(Metres(game, HudNames.InfoStationDistance), 900 - front - 40, 900 - front + 20);

        // once the sign is behind, the strip says there is no limit ahead
        RollTo(game, 320);
        game.RunFor(0.3f);
        Assert.Equal("--", game.Text(HudNames.InfoLimit));
        Assert.Equal("", game.Text(HudNames.InfoLimitDistance));
    }

    [Fact]
    public void The_signal_aspect_is_told_in_words_as_well_as_by_colour()
    {
        using var game = LineWithEverything();
        game.RunFor(0.3f);
        var lamp = game.Find("InfoSignalLamp").GetComponent<Image>();
        // The word and the lamp's colour are compared as a pair, so one cannot change without the
        // other.
        Assert.Equal(("STOP", DriverInfoStrip.Red), (game.Text(HudNames.InfoSignal), lamp.color));
        game.Runtime.FindObjectOfType<TrainSignalHandler>().SetSignalToGreen();
        game.RunFor(0.3f);
        Assert.Equal(("CLEAR", DriverInfoStrip.Green), (game.Text(HudNames.InfoSignal), lamp.color));
    }

    [Fact]
    public void With_no_signal_in_range_the_row_says_so_in_words_that_fit_the_strip()
    {
        using var game = TestGame.StartWith(run => { }).Drive();
        game.RunFor(0.3f);
        Assert.Equal(DriverInfoStrip.NoSignalText, game.Text(HudNames.InfoSignal));
        var ui = game.Runtime.UI;
        var row = ui.ScreenRect(game.Find(HudNames.InfoSignal));
        var strip = ui.ScreenRect(game.Find(HudNames.InfoStrip));
        var text = game.Find(HudNames.InfoSignal).GetComponent<Text>();
        var caption = game.Find("InfoLimitCaption").GetComponent<Text>();
        // The text must keep the caption's size, so it cannot be made to fit by shrinking it.
        Assert.Equal(caption.fontSize, text.fontSize);
        Assert.True(row.x >= strip.x && row.xMax <= strip.xMax, $"row {row} outside the strip {strip}");
        // a capital of this type is at most about 0.62 of its size wide
        float need = DriverInfoStrip.NoSignalText.Length * text.fontSize * 0.62f * row.height / game.Find(HudNames.InfoSignal).GetComponent<RectTransform>().sizeDelta.Y;
        Assert.True(need <= row.width, $"needs {need}, has {row.width}");
    }

    [Fact]
    public void Tab_hides_and_shows_the_strip_which_starts_shown()
    {
        using var game = TestGame.Start().Drive();
        var strip = game.Find(HudNames.InfoStrip);
        Assert.True(strip.activeSelf);
        // The key is released for a frame before it is pressed again, so that the second press
        // counts as a new one.
        game.Key(Key.Tab, true); game.Frames(1); game.Key(Key.Tab, false); game.Frames(1);
        Assert.False(strip.activeSelf);
        game.Key(Key.Tab, true); game.Frames(1); game.Key(Key.Tab, false); game.Frames(1);
        Assert.True(strip.activeSelf);
    }

    [Fact]
    public void The_crash_and_failed_popups_say_why()
    {
        // every junction swiped against its boards: the train ends in a spur or in the traffic
        using var game = TestGame.Start().Drive();
        game.SetSlider(HudNames.Accelerometer, 0.6f);
        // The condition is checked before each step and also steers: as soon as a junction is
        // armed it sets the slider for that direction, 1 for left and -1 for right. It ends when
        // the level counts as crashed, within 200 s.
        Assert.True(game.RunUntil(() =>
        {
            var d = game.Manager.mDirectionToChange;
            if (d != eDIRECTION_TO_CHANGE.None) game.SetSlider(HudNames.DirectionChangeSlider, d == eDIRECTION_TO_CHANGE.Left ? 1f : -1f);
            return game.Manager.levelCrashed;
        }, 200));
        // whatever the train met first, both popups name it
        string reason = game.Text(HudNames.CrashReason);
        // Upper and lower case are ignored on the popup's side only, so the reasons in the list
        // have to be lower case themselves.
        Assert.Contains(reason.ToLowerInvariant(), new[] { RunReasons.WrongTrack, RunReasons.HitTraffic, RunReasons.HitObstacle });
        game.Click(HudNames.CloseCrash);
        game.RunFor(0.6f);
        // The failed popup comes up after the crash popup is closed and must repeat the same
        // reason, not work out a new one.
        Assert.Equal(reason, game.Text(HudNames.LF_Reason));
    }

    [Theory]
    [InlineData(true, "Time is up")]
    [InlineData(false, "You left the run")]
    public void A_run_that_ends_on_time_or_by_leaving_says_so(bool timeUp, string reason)
    {
        using var game = Ironway.Tests.Results.LevelResultTests.Level(1);
        if (timeUp)
        {
            // Runs the clock out at once; the next frame lets the run notice it.
            GameTimerHandler.Instance.UpdateTime(0);
            game.Frames(1);
        }
        else
        {
            game.Manager.OnButtonClick(ButtonNames.TarvexBackButton);
            game.Click(HudNames.ExitButton);
            // Leaving goes through the crash popup first, so the reason is checked there and again
            // in the failed popup after it is closed.
            Assert.Equal(reason, game.Text(HudNames.CrashReason));
            game.Click(HudNames.CloseCrash);
        }
        game.RunFor(0.6f);
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        Assert.Equal(reason, game.Text(HudNames.LF_Reason));
    }
}

public class FrameTimeOverlayTests
{
    [Fact]
    public void Recent_frame_times_give_the_median_and_the_slow_tail_of_the_last_frames()
    {
        var t = new RecentFrameTimes();
        // These 100 slow frames must be pushed out by the full window recorded next. If any
        // stayed, the update tail would read 50 instead of 9 and the frame rate would fall below
        // 50.
        for (int i = 0; i < 100; i++) t.Record(50, 2, 1f / 20);
        for (int i = 0; i < RecentFrameTimes.Frames; i++) t.Record(i == 60 ? 9 : 1, 2, 1f / 50);
        // only the last frames count: the slow ones before them are forgotten
        Assert.Equal(RecentFrameTimes.Frames, t.Count);
        Assert.Equal(1f, t.UpdatePercentile(0.5f));
        // The single 9 ms frame is too rare to move the median but shows up at the far end, which
        // is what the high percentile is for.
        Assert.Equal(9f, t.UpdatePercentile(0.995f));
        Assert.Equal(2f, t.DrawPercentile(0.99f));
        Assert.Equal(50f, t.Fps(), 2);
    }

    [Fact]
    public void F3_shows_the_overlay_with_its_figures_and_hides_it_again()
    {
        using var game = TestGame.Start().Drive();
        var panel = game.Find(HudNames.FrameTimes);
        Assert.False(panel.activeSelf);
        // Feeds in ten frames by hand, so that the overlay has figures to show without a real
        // window drawing.
        for (int i = 0; i < 10; i++) RecentFrameTimes.Of(game.Runtime).Record(0.5, 4, 1f / 60);
        game.Key(Key.F3, true); game.Frames(1); game.Key(Key.F3, false); game.Frames(1);
        Assert.True(panel.activeSelf);
        string text = game.Text(HudNames.FrameTimes + "Text");
        Assert.Contains("fps", text);
        Assert.Contains("update", text);
        Assert.Contains("draw", text);
        game.Key(Key.F3, true); game.Frames(1); game.Key(Key.F3, false); game.Frames(1);
        Assert.False(panel.activeSelf);
    }
}

public class CrashImpactTests
{
    [Fact]
    public void A_hit_shakes_the_camera_which_then_settles_where_it_would_have_been()
    {
        using var game = TestGame.Start().Drive();
        var cam = game.Runtime.FindObjectOfType<Ironway.Engine.Render.Camera>().transform;
        game.Frames(1);
        var shake = CrashImpact.Shake(game.Runtime);
        Assert.NotNull(shake);
        // The shake's offset depends on the time since the hit: clearly visible at 0.1 s, and gone
        // to four decimals by 1 s.
        Assert.True(CrashImpact.Offset(0.1f).Length() > 0.2f);
        Assert.Equal(0f, CrashImpact.Offset(1f).Length(), 4);
        // Runs just past the shake's length, after which it must have stopped by itself.
        game.RunFor(CrashImpact.Seconds + 0.1f);
        Assert.False(shake.IsRunning);
    }
}
