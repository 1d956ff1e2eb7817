/*
 * Pins down the level countdown: how time is formatted and rounded, when it runs, and what happens
 * at zero. Most tests drive a game, write the remaining seconds straight into the timer and step
 * frames, so no test waits for a real allowance to pass. At zero the outcome depends on the mode:
 * the free mode starts the clock again, the levels mode fails the run. The reward split at the end
 * needs only a bare runtime and no started game.
 */
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Driving;

public class CountdownTests
{
    [Theory]
    [InlineData(95, "01:35")]
    [InlineData(0, "00:00")]
    [InlineData(3600, "60:00")]
    public void An_allowance_shows_as_minutes_and_seconds(int seconds, string shown)
    {
        using var game = TestGame.Start();
        // 95 seconds is 1 minute and 35 seconds. Minutes do not roll over into hours, so 3600
        // shows as 60:00.
        GameTimerHandler.Instance.UpdateTime(seconds);
        Assert.Equal(shown, game.Text(HudNames.TimerText));
    }

    [Theory]
    [InlineData(4.2f, "00:05")]
    [InlineData(0.3f, "00:01")]
    [InlineData(60.5f, "01:01")]
    public void The_display_rounds_the_time_left_up(float left, string shown)
    {
        using var game = TestGame.Start().Drive();
        var t = GameTimerHandler.Instance;
        // The frame takes one step off before the text is drawn, so that step is added first. With
        // 4.2 left the display rounds up to 5, and 60.5 becomes 61, shown as 01:01.
        t.mf_LevelCompleteTimer = left + TestGame.Dt;
        game.Frames(1);
        Assert.Equal(shown, game.Text(HudNames.TimerText));
    }

    [Fact]
    public void In_the_free_mode_running_out_restarts_at_26_40_in_the_base_colour()
    {
        using var game = TestGame.Start().Drive();
        var t = GameTimerHandler.Instance;
        t.mf_LevelCompleteTimer = 0.01f;
        game.Frames(2);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        // 26:40 is 1600 seconds, the allowance the clock starts again with.
        Assert.Equal("26:40", game.Text(HudNames.TimerText));
        Assert.Equal(t.BaseColor, game.Find(HudNames.TimerText).GetComponent<Text>().color);
        Assert.True(t.isTimmerUpdate);
    }

    [Fact]
    public void In_the_levels_mode_a_zero_allowance_fails_on_the_first_driving_frame_without_the_crash_popup()
    {
        using var game = TestGame.Start().Drive();
        // The flag is reset in the finally block even when an assert fails, so levels mode does
        // not outlast this test.
        levelManager.LevelMode = true;
        try
        {
            var t = GameTimerHandler.Instance;
            t.UpdateTime(0);
            game.Frames(1);
            Assert.Equal(eGAME_STATE.LevelFailed, game.State);
            Assert.True(game.Manager.mb_isTimeUp);
            Assert.False(t.isTimmerUpdate);
        }
        finally { levelManager.LevelMode = false; }
    }

    [Fact]
    public void The_last_five_seconds_blink_between_the_alert_and_base_colours_every_second()
    {
        using var game = TestGame.Start().Drive();
        var t = GameTimerHandler.Instance;
        var text = game.Find(HudNames.TimerText).GetComponent<Text>();
        // After one frame 5.5 seconds are left, still outside the blinking range. The colour then
        // flips at each whole second: alert from 5.0, still alert near 4.1, base near 3.9, alert
        // again near 2.9.
        t.mf_LevelCompleteTimer = 5.5f + TestGame.Dt;
        game.Frames(1);
        Assert.Equal(t.BaseColor, text.color);
        Assert.True(game.RunUntil(() => t.mf_LevelCompleteTimer <= 5f, 1));
        Assert.Equal(t.AlertColor, text.color);   // at once
        game.RunFor(0.9f);
        Assert.Equal(t.AlertColor, text.color);
        game.RunFor(0.2f);
        Assert.Equal(t.BaseColor, text.color);
        game.RunFor(1.0f);
        Assert.Equal(t.AlertColor, text.color);
    }

    [Fact]
    public void The_countdown_only_counts_while_driving()
    {
        using var game = TestGame.Start().Drive();
        var t = GameTimerHandler.Instance;
        float before = t.mf_LevelCompleteTimer;
        GlobalVariables.SetGameState(eGAME_STATE.Station);
        game.RunFor(2);
        // Exact float equality is fine here, since nothing may be subtracted outside GamePlay.
        Assert.Equal(before, t.mf_LevelCompleteTimer);
    }

    [Theory]
    [InlineData(1000, 500, 850, 1000)]
    [InlineData(75, 38, 64, 75)]
    [InlineData(0, 0, 0, 0)]
    public void Level_rewards_are_half_and_85_percent_rounded_up(int max, int r1, int r2, int r3)
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        // The maximum is set in the initializer, before the component is attached, so it is
        // already there when the rewards are worked out. For 75, half is 37.5 and gives 38, 85
        // percent is 63.75 and gives 64, and the third reward is the full 75.
        var d = new GameObject("LevelData").AddComponent(new LevelData { _iMaximumRewards = max });
        Assert.Equal((r1, r2, r3), (d.mi_CoinReward1, d.mi_CoinReward2, d.mi_CoinReward3));
    }
}
