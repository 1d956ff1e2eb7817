/*
 * Checks how a run's result is worked out, saved and shown: stars from XP, coins from stars or
 * from a race's route, unlocked levels, saved distance, the complete and failed popups, and the
 * offer to share. Level opens the levels scene and Complete ends a level without driving it; the
 * failed and share tests use Level too, or a free run. Results are saved at once or shortly after
 * the end, but the popups fill later and count their numbers up, so the waits between checks
 * matter.
 */
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;
using static Ironway.Tests.Stations.LineDriver;

namespace Ironway.Tests.Results;

public class LevelResultTests
{
    /// <summary>The levels scene on level <paramref name="level"/> (1-based), driving.</summary>
    internal static TestGame Level(int level, IPreferenceStore prefs = null)
        => TestGame.Start(SceneNames.Game_levels, prefs: prefs, beforeScene: rt => GameContext.Of(rt).LevelSelection.OpenLevelNUm = level - 1).Drive();

    /// <summary>
    /// A star counts as shown when its Image is enabled; the object itself exists either way.
    /// </summary>
    private static bool Lit(TestGame game, string star) => game.Find(star).GetComponent<Image>().enabled;
    private static int LitCount(TestGame game, params string[] stars) => stars.Count(s => Lit(game, s));

    /// <summary>
    /// With limits of 100, 200 and 300, 250 XP lights two stars and a fall to 150 leaves one. After
    /// 300 the count is fixed, so a fall to 200 still shows three.
    /// </summary>
    [Theory]
    // XP steps, the stars shown after the last one
    [InlineData(new[] { 99 }, 0)]
    [InlineData(new[] { 100 }, 1)]
    [InlineData(new[] { 299 }, 2)]
    [InlineData(new[] { 300 }, 3)]
    [InlineData(new[] { 300, 200 }, 3)]      // three stars, once earned, stay
    [InlineData(new[] { 250, 150 }, 1)]      // below three a fine takes a star away
    [InlineData(new[] { 150, 0 }, 0)]
    public void The_live_stars_follow_the_xp_until_three_are_earned(int[] xpSteps, int stars)
    {
        using var game = Level(1);
        var gm = game.Manager;
        // Round limits take the place of the level table's, so the cases above don't depend on it.
        gm.requiredXP1 = 100; gm.requiredXP2 = 200; gm.requiredXP3 = 300;
        foreach (int xp in xpSteps) { gm.mi_XPPoint = xp; gm.calculateStarsCountInUpdate(); }
        Assert.Equal(stars, LitCount(game, HudNames.Star1, HudNames.Star2, HudNames.Star3));
        Assert.Equal(stars, gm.unlockedStars);
        // The readout follows the XP itself, so it goes down with a fine even when the three stars
        // stay.
        Assert.Equal(xpSteps[^1].ToString(), game.Text(HudNames.XPGained));
    }

    [Fact]
    public void The_levels_scene_hands_the_shipped_table_to_the_run()
    {
        using var game = Level(4);
        var gm = game.Manager;
        Assert.Equal((LevelTable.XP1, LevelTable.XP2, LevelTable.XP3), (gm.requiredXP1, gm.requiredXP2, gm.requiredXP3));
        // Level 4 is row 3 of the table.
        Assert.Equal(LevelTable.Stations(3), levelManager.mee.NumofStations);
        Assert.True(levelManager.LevelMode);
        // Rounded up because the countdown may have lost a fraction of a second by the time it is
        // read.
        Assert.Equal(LevelTable.Timeval[3], (int)MathF.Ceiling(GameTimerHandler.Instance.mf_LevelCompleteTimer));
        Assert.Equal((500, 850, 1000), (gm._scrLevelData.mi_CoinReward1, gm._scrLevelData.mi_CoinReward2, gm._scrLevelData.mi_CoinReward3));
    }

    /// <summary>
    /// Ends a level with the given XP. The stars have to be recounted before the completion call,
    /// since rating and reward follow them, and the state is set by hand because no station is
    /// served here.
    /// </summary>
    private static void Complete(TestGame game, int xp)
    {
        var gm = game.Manager;
        gm.mi_XPPoint = xp;
        gm.calculateStarsCountInUpdate();
        GlobalVariables.SetGameState(eGAME_STATE.LevelComplete);
        gm.Levels_LevelCompleted();
    }

    [Fact]
    public void A_worse_replay_keeps_the_saved_rating_but_is_paid_by_its_own_stars()
    {
        var prefs = new MemoryPreferenceStore();
        // The first game is disposed before the second opens, so what the replay knows of it comes
        // through the store.
        using (var first = Level(3, prefs)) { Complete(first, LevelTable.XP3); first.RunFor(0.6f); }
        Assert.Equal(3, prefs.GetInt("StarsGainedInEachLevel3"));
        Assert.Equal(1000, prefs.GetInt(SaveKeys.TotalCoins));
        using var again = Level(3, prefs);
        Complete(again, LevelTable.XP1);
        again.RunFor(0.6f);
        Assert.Equal(3, prefs.GetInt("StarsGainedInEachLevel3"));
        Assert.Equal(3, prefs.GetInt(SaveKeys.TotalStars));
        // The first run's three stars paid 1000 and the replay's single star adds 500, while the
        // star total stays at 3 and does not become 4.
        Assert.Equal(1500, prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(1500, GameManager.Instance.totalCoins);
        Assert.Equal("500", again.Text(HudNames.LC_RewardEarned));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(LevelTable.XP1, 500)]
    [InlineData(LevelTable.XP2, 850)]
    [InlineData(LevelTable.XP3, 1000)]
    public void The_reward_of_a_completed_level_follows_its_stars_and_is_credited_once(int xp, int reward)
    {
        using var game = Level(2);
        Complete(game, xp);
        // Runs well past the delayed filling of the popup, so a second credit made there would
        // show up as a doubled total.
        game.RunFor(2f);
        Assert.Equal(reward, game.Manager.coinsColledted);
        Assert.Equal(reward, game.Prefs.GetInt(SaveKeys.TotalCoins));
    }

    /// <summary>
    /// The saved count is the larger of the stored one and the next level, with 10 as the limit:
    /// level 3 with 7 stored stays at 7, level 9 gives 10. No stars are needed, as each case
    /// completes with 0 XP.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(3, 0, 4)]
    [InlineData(3, 7, 7)]      // the stored count never goes down
    [InlineData(9, 9, 10)]
    [InlineData(10, 10, 10)]   // the last level unlocks nothing past 10
    public void Completing_a_level_unlocks_the_next_up_to_the_last(int level, int stored, int after)
    {
        var prefs = new MemoryPreferenceStore();
        // a store the level page has seen: both counts kept
        if (stored > 0) { prefs.SetInt(SaveKeys.TotalLevelsToUnlock, stored); prefs.SetInt(GlobalVariables.sTotalUnlockedLevels, stored); }
        using var game = Level(level, prefs);
        Complete(game, 0);
        Assert.Equal(after, prefs.GetInt(SaveKeys.TotalLevelsToUnlock));
        // This one follows the level just played and not the stored count: level 3 with 7 stored
        // gives 4.
        Assert.Equal(Math.Min(level + 1, 10), GlobalVariables.iNextLevelToUnlock);
    }

    [Fact]
    public void The_complete_popup_opens_at_once_over_a_hidden_hud_and_fills_half_a_second_later()
    {
        using var game = Level(1);
        var popup = game.Find(HudNames.LevelComplete).GetComponent<ButtonAnims>();
        game.Manager.InGameDistance = 1.25f;
        Complete(game, LevelTable.XP2);
        Assert.True(popup.IsShown);
        Assert.False(game.Find(HudNames.GamePlayUICanvas).GetComponent<Canvas>().enabled);
        Assert.Equal(eGAME_STATE.LevelComplete, game.State);
        Assert.Equal("", game.Text(HudNames.LC_XPEarned));
        game.RunFor(0.45f);
        Assert.Equal("", game.Text(HudNames.LC_XPEarned));
        // Stops on the very frame that fills the popup, between 0.45 and 0.55 s, because the
        // star's enlarged size can be seen only shortly after that.
        Assert.True(game.RunUntil(() => game.Text(HudNames.LC_XPEarned) != "", 0.1f));
        Assert.Equal(LevelTable.XP2.ToString(), game.Text(HudNames.LC_XPEarned));
        Assert.Equal("1.25", game.Text(HudNames.LC_Distance));
        Assert.Equal("850", game.Text(HudNames.LC_RewardEarned));
        Assert.Equal(2, LitCount(game, HudNames.LC_Star1, HudNames.LC_Star2, HudNames.LC_Star3));
        // each star pops in from a larger size back to its own
        var star = game.Find(HudNames.LC_Star1).transform;
        Assert.True(star.localScale.X > 1.01f);
        game.RunFor(0.2f);
        Assert.Equal(1f, star.localScale.X, 2);
    }

    [Fact]
    public void Serving_the_last_station_of_a_level_completes_it_with_the_stars_saved()
    {
        using var game = Level(1);
        // Five XP short of two stars on the way to the station, so the second star has to come
        // from the XP set during the stop.
        game.Manager.mi_XPPoint = LevelTable.XP2 - 5;
        game.Manager.calculateStarsCountInUpdate();
        // the autopilot drives to the level's one station and stops there
        game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        Assert.True(game.RunUntil(() => game.State == eGAME_STATE.Station, LevelTable.Timeval[0]));
        // Switched off once the stop has begun, so the rest of the stop runs without it.
        game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = false;
        // Replaces whatever the drive and the stop have added, which makes the expected two stars
        // exact.
        game.Manager.mi_XPPoint = LevelTable.XP2;
        game.Manager.calculateStarsCountInUpdate();
        Assert.True(game.RunUntil(() => game.State == eGAME_STATE.LevelComplete, 6));
        game.RunFor(0.6f);
        Assert.Equal(2, game.Prefs.GetInt("StarsGainedInEachLevel1"));
        Assert.Equal(2, game.Prefs.GetInt(SaveKeys.TotalLevelsToUnlock));
        Assert.True(game.Find(HudNames.LevelComplete).GetComponent<ButtonAnims>().IsShown);
    }

    [Fact]
    public void A_won_race_pays_the_routes_prize_and_counts_the_balance_up()
    {
        using var game = Level(1);
        var saved = GameManager.Instance;
        saved.SetCoins(100);
        saved.pathIndex = 1;
        // Goes through the race's completion and not the levels' one, so the prize comes from
        // pathIndex and the stars play no part: 100 + 750 = 850.
        game.Manager.OnLevelCompleted();
        Assert.True(game.Manager.mb_isLevelWin);
        Assert.Equal(850, saved.totalCoins);
        Assert.Equal(850, game.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal("750", game.Text(HudNames.LC_RewardEarned));
        // The balance is already saved in full; only the label counts. It is part of the way from
        // 100 to 850 at 1.25 s and has arrived by 1.65 s.
        game.RunFor(1.25f);
        int shown = int.Parse(game.Text(HudNames.LC_TotalCoins));
        Assert.InRange(shown, 200, 700);
        game.RunFor(0.4f);
        Assert.Equal("850", game.Text(HudNames.LC_TotalCoins));
    }
}

public class LevelFailedPopupTests
{
    /// <summary>
    /// A half goes to the even neighbour: 2.5 adds 2, where rounding halves up would add 3, and 3.5
    /// adds 4. Under a half nothing is added, so 0.2 leaves the saved 10 as it is.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(3.49f, 3)]
    [InlineData(0.2f, 0)]
    public void The_saved_distance_grows_by_the_run_rounded_halves_to_even(float km, int added)
    {
        var prefs = new Ironway.Engine.Prefs.MemoryPreferenceStore();
        prefs.SetString(SaveKeys.AchievementFlags, "1#1#1#1#1#1#1#1#1#1");   // every achievement paid: the counter only grows
        using var game = TestGame.Start(prefs: prefs).Drive();
        var saved = GameManager.Instance;
        // Written to the store after the start, so the run's distance must be added to what is
        // stored at the end of the run.
        game.Prefs.SetInt(SaveKeys.Distance, 10);
        game.Manager.InGameDistance = km;
        game.Manager.mb_isTimeUp = true;   // fails at once, without the crash popup
        game.Manager.OnLevelFailed();
        game.RunFor(0.6f);
        Assert.Equal(10 + added, saved.distance);
        Assert.Equal(10 + added, game.Prefs.GetInt(SaveKeys.Distance));
    }

    [Theory]
    [InlineData(true, "Time Out!")]
    [InlineData(false, "")]
    public void A_levels_mode_time_out_says_so_and_the_numbers_count_up(bool levels, string title)
    {
        using var game = levels ? LevelResultTests.Level(1) : TestGame.Start().Drive();
        GameManager.Instance.SetCoins(400);
        var gm = game.Manager;
        gm.InGameCoins = 120;
        gm.InGameDistance = 1.5f;
        if (levels)
        {
            // In the levels mode a countdown at 0 fails the run within the next frame, and this is
            // the case that gets a title.
            GameTimerHandler.Instance.UpdateTime(0);
            game.Frames(1);
        }
        else
        {
            // the free mode never fails on time: its countdown restarts
            GameTimerHandler.Instance.UpdateTime(0);
            game.Frames(2);
            Assert.Equal(eGAME_STATE.GamePlay, game.State);
            // Marks the crash as already shown, so the next call fails the run at once and the bar
            // need not run out first.
            gm.levelCrashed = true;
            gm.OnLevelFailed();
        }
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        game.RunFor(0.55f);
        Assert.True(game.Find(HudNames.LevelFailed).GetComponent<ButtonAnims>().IsShown);
        Assert.Equal(title, game.Text(HudNames.LF_Title));
        // The popup has just filled, so the count still stands at its start.
        Assert.Equal("0.00 Km", game.Text(HudNames.LF_Distance));
        game.RunFor(0.5f);
        // Half a second on, the run's 120 coins are between a third and two thirds counted.
        Assert.InRange(int.Parse(game.Text(HudNames.LF_Coins)), 40, 80);
        game.RunFor(1.1f);
        Assert.Equal("120", game.Text(HudNames.LF_Coins));
        Assert.InRange(int.Parse(game.Text(HudNames.LF_TotalCoins)), 1, 399);   // still counting
        game.RunFor(0.5f);
        Assert.Equal("1.50 Km", game.Text(HudNames.LF_Distance));
        // The balance ends at the 400 it had before: the run's 120 coins are shown beside it and
        // not added here.
        Assert.Equal("400", game.Text(HudNames.LF_TotalCoins));
    }

    [Fact]
    public void A_failed_popup_call_after_the_state_moved_on_does_nothing()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.mb_isTimeUp = true;
        game.Manager.OnLevelFailed();
        // Leaves the failed state before the delayed popup call is due; that call looks at the
        // state again and must not open a popup over a run in play.
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        game.RunFor(0.6f);
        Assert.False(game.Find(HudNames.LevelFailed).GetComponent<ButtonAnims>().IsShown);
    }
}

public class SharePopupTests
{
    /// <summary>
    /// Produces one failed result without a run. The state comes first, since the popup call does
    /// nothing outside it, and the wait outlasts the delay before the share check.
    /// </summary>
    private static void FailOnce(TestGame game)
    {
        GlobalVariables.SetGameState(eGAME_STATE.LevelFailed);
        game.Manager.EnableLevelFailedPopUp();
        game.RunFor(GamePlayManager.ShareCheckDelay + 0.1f);
    }

    [Fact]
    public void Outside_the_levels_mode_every_fifth_result_offers_the_share_popup_until_shared()
    {
        using var game = TestGame.Start().Drive();
        var share = game.Find(HudNames.ShareCanvas).GetComponent<ButtonAnims>();
        for (int i = 1; i <= 4; i++) { FailOnce(game); Assert.False(share.IsShown); }
        FailOnce(game);
        Assert.True(share.IsShown);
        Assert.Equal(eGAME_STATE.Share, game.State);
        Assert.False(game.Find(HudNames.LevelFailed).GetComponent<ButtonAnims>().IsShown);
        Assert.Equal(5, game.Prefs.GetInt(SaveKeys.ShareRateCounter));
        // Sharing leads back to the failed popup that the offer had replaced, and is remembered.
        game.Manager.OnShareButtonInPopUpClick();
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        Assert.True(game.Find(HudNames.LevelFailed).GetComponent<ButtonAnims>().IsShown);
        // Five more results would bring the next offer, so a popup that stays closed shows that
        // sharing has ended them.
        for (int i = 1; i <= 5; i++) FailOnce(game);
        Assert.False(share.IsShown);
    }

    [Fact]
    public void In_the_levels_mode_the_share_popup_never_opens()
    {
        using var game = LevelResultTests.Level(1);
        var share = game.Find(HudNames.ShareCanvas).GetComponent<ButtonAnims>();
        for (int i = 0; i < 5; i++)
        {
            GlobalVariables.SetGameState(eGAME_STATE.LevelComplete);
            game.Manager.EnabledLevelCompletePopUp();
            game.RunFor(GamePlayManager.ShareCheckDelay + 0.1f);
        }
        // The results are still counted up to the fifth, so it is the levels mode that holds the
        // offer back and not a low count.
        Assert.Equal(5, game.Prefs.GetInt(SaveKeys.ShareRateCounter));
        Assert.False(share.IsShown);
    }
}
