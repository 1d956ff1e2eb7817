/*
 * Checks when the ad scheduler requests, shows or holds back ads, and how it handles the rewards,
 * popups and links beside them. Each test builds its own AdRig, switches on the actions it needs,
 * and drives the scheduler directly through RunActions or through the run's page and action
 * events. Time moves when the rig steps frames, so waits are tested by stepping to either side of
 * the limit. Results are read from the fakes, the event log and the preference store.
 */
using Ironway.Engine.Prefs;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using static Ironway.Game.Ads.AdManager;

namespace Ironway.Tests.Ads;

public class AdSchedulerTests
{
    /// <summary>
    /// The action list is indexed by the enum's numeric value, so its order must match Actiontype.
    /// </summary>
    private static void On(Ad_Configs c, Actiontype a) => c.M_Ad_ButtonAction[(int)a].IsActive = true;

    /// <summary>The gameplay page asks for an interstitial and network 1 fills it.</summary>
    private static FakeAdmobAd RequestedAndFilled(AdRig rig)
    {
        // The page entry makes the request and the fake answers in the same frame. Last() throws
        // if no interstitial was ever created, so a missing request fails here. An ad still loaded
        // from an earlier request is reused without a second Fill.
        rig.M.RunActions(PageType.InGame, 1, 0);
        var ad = rig.N1.Interstitials.Last();
        if (!ad.IsLoadedNow) ad.Fill();
        return ad;
    }

    /// <summary>
    /// The delay is 90 seconds, so 30 seconds after the first ad the second is held and after 95 it
    /// shows. The first one shows at once because the rig starts with the last ad a full delay in
    /// the past.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(95f, true)]
    public void A_level_won_after_an_interstitial_shows_another_only_once_the_delay_has_passed(float after, bool shown)
    {
        var rig = AdRig.Start(c => { c.AdDelay = 90; On(c, Actiontype.Lvl_Win); });
        var first = RequestedAndFilled(rig);
        rig.M.RunActions(Actiontype.Lvl_Win, 0, 0);
        Assert.Equal(1, first.Shows);
        first.Close();

        rig.RunFor(after);
        var second = RequestedAndFilled(rig);
        rig.M.RunActions(Actiontype.Lvl_Win, 0, 0);
        Assert.Equal(shown ? 1 : 0, second.Shows);
    }

    /// <summary>
    /// The 120 seconds are stepped at time scale 0, so they add nothing to game time and the 90
    /// second delay is still running when the second level is won. A zero show count also proves
    /// that the second ad is a new object, since the first was shown once.
    /// </summary>
    [Fact]
    public void The_delay_counts_game_time_and_stands_still_in_a_pause()
    {
        var rig = AdRig.Start(c => { c.AdDelay = 90; On(c, Actiontype.Lvl_Win); });
        RequestedAndFilled(rig);
        rig.M.RunActions(Actiontype.Lvl_Win, 0, 0);
        rig.Rt.Time.timeScale = 0;
        rig.RunFor(120);
        rig.Rt.Time.timeScale = 1;
        var second = RequestedAndFilled(rig);
        rig.M.RunActions(Actiontype.Lvl_Win, 0, 0);
        Assert.Equal(0, second.Shows);
        Assert.Contains("held interstitial (delay)", rig.AdEvents);
    }

    /// <summary>
    /// The ads go off after the start, because Start itself turns them on. The index staying at -1
    /// shows that the interstitial rotation did not advance, while the three page entries together
    /// create one rewarded video.
    /// </summary>
    [Fact]
    public void With_the_ads_off_nothing_is_requested_or_shown_but_the_rewarded_video_still_is()
    {
        var rig = AdRig.Start(c => On(c, Actiontype.Lvl_Win));
        rig.Configs.IsAdsOn = 0;
        foreach (var page in new[] { PageType.InGame, PageType.Menu, PageType.LvlSelection }) rig.M.RunActions(page, 1, 0);
        rig.M.RunActions(Actiontype.Lvl_Win, 0, 0);
        Assert.Empty(rig.N1.Interstitials);
        Assert.Equal(-1, rig.M.AdIndexAtRAdsList);
        Assert.Equal(0, rig.N3.InterstitialShows);
        Assert.Single(rig.N1.Videos);
        Assert.True(rig.M.RequestRwdFirstTime);
    }

    /// <summary>
    /// Steps to 2.9 and then 3.1 seconds, either side of the three second wait. The first rewarded
    /// request goes out with the launch check, which also switches the action off in the
    /// configuration; that is why neither the later scene nor a filled ad shows anything.
    /// </summary>
    [Fact]
    public void The_launch_ad_is_tried_once_three_seconds_after_the_first_scene_even_with_nothing_loaded()
    {
        var rig = AdRig.Start(c => On(c, Actiontype.Launch_Ad));
        rig.Rt.LoadScene("Menu");
        rig.RunFor(2.9f);
        Assert.False(rig.M.RequestRwdFirstTime);
        rig.RunFor(0.2f);
        Assert.True(rig.M.IsLaunchAdChecked);
        Assert.True(rig.M.RequestRwdFirstTime);
        Assert.False(rig.Configs.M_Ad_ButtonAction[(int)Actiontype.Launch_Ad].IsActive);
        // a later scene and a later request do not bring it back
        rig.Rt.LoadScene("Other");
        var ad = RequestedAndFilled(rig);
        rig.RunFor(5);
        Assert.Equal(0, ad.Shows);
    }

    /// <summary>
    /// The page report creates the request synchronously, so the ad can be filled before any frame
    /// is stepped. It is therefore ready when the launch check comes at three seconds.
    /// </summary>
    [Fact]
    public void The_launch_ad_shows_the_interstitial_the_menu_asked_for()
    {
        var rig = AdRig.Start(c => { On(c, Actiontype.Launch_Ad); On(c, Actiontype.Menu_Play); });
        rig.Rt.LoadScene("Menu");
        GameContext.Of(rig.Rt).Events.RaisePageShown(new PageReport("Menu", 1, 0));
        var ad = rig.N1.Interstitials.Single();
        ad.Fill();
        rig.RunFor(3.1f);
        Assert.Equal(1, ad.Shows);
        Assert.Contains("shown Admob interstitial", rig.AdEvents);
    }

    /// <summary>
    /// Level 4 is in all four lists: an unrated game opens Rate, a rated one Share, and GiftBox
    /// follows, while WatchToUnlock stays shut although its list names the level too. Offline, the
    /// same level opens nothing. Level 6 is just in the unlock list, and level 7 is in none that
    /// the test fills.
    /// </summary>
    [Theory]
    // level, rated, online: the popups opened
    [InlineData(4, "false", true, new[] { "Rate", "GiftBox" })]
    [InlineData(4, "true", true, new[] { "Share", "GiftBox" })]
    [InlineData(4, "false", false, new string[0])]
    [InlineData(6, "false", true, new[] { "WatchToUnlock" })]
    [InlineData(7, "false", true, new string[0])]
    public void A_completed_level_opens_the_popups_its_lists_name(int level, string rated, bool online, string[] expected)
    {
        var rig = AdRig.Start(c =>
        {
            c.RatingPopInLevels.AddRange(new[] { 4 });
            c.SharingPopInLevels.AddRange(new[] { 4 });
            c.GiftPopInLevels.AddRange(new[] { 4 });
            c.WatchToUnlockPopList_LC.AddRange(new[] { 4, 6 });
        });
        // The rated mark is stored as the text "true" or "false", not as a number.
        rig.Rt.Prefs.SetString(SaveKeys.IsRated, rated);
        rig.Network.IsReachable = online;
        // the level reported as the callers pass it: the level played, from 0
        GameContext.Of(rig.Rt).Events.RaisePageShown(new PageReport("LCPage", level, 100));
        Assert.Equal(expected, rig.Popups.Opened);
    }

    /// <summary>
    /// With the stored value at 1, the popup opens after a failed level but not after a completed
    /// one; at 0 it opens after both. Remove returns whether the name was there and takes it out,
    /// so the second check does not see the first popup.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, true, true)]
    public void The_watch_to_unlock_popup_after_a_failed_level_does_not_care_whether_something_was_unlocked(int watched, bool failed, bool completed)
    {
        var rig = AdRig.Start(c => { c.WatchToUnlockPopList_LF.Add(2); c.WatchToUnlockPopList_LC.Add(2); });
        rig.Rt.Prefs.SetInt(SaveKeys.UpgradeSingleItemWatch, watched);
        rig.M.RunActions(PageType.LFPage, 2, 0);
        Assert.Equal(failed, rig.Popups.Opened.Remove("WatchToUnlock"));
        rig.M.RunActions(PageType.LCPage, 2, 0);
        Assert.Equal(completed, rig.Popups.Opened.Remove("WatchToUnlock"));
    }

    /// <summary>
    /// There is no assertion: the test passes when neither level end throws with the popup service
    /// gone.
    /// </summary>
    [Fact]
    public void Without_the_reward_popups_a_level_end_skips_them()
    {
        var rig = AdRig.Start(c => c.GiftPopInLevels.Add(1));
        GameContext.Of(rig.Rt).Services.Remove<IRewardPopups>();
        rig.M.RunActions(PageType.LCPage, 1, 0);
        rig.M.RunActions(PageType.LFPage, 1, 0);
    }

    /// <summary>
    /// With code 3 alone the limit for rewarded requests is 0, so neither a failed level nor a
    /// direct request reaches networks 1 and 2. The ask then goes straight to network 3, and its
    /// reward followed by its close gives a single true answer.
    /// </summary>
    [Fact]
    public void With_network_3_alone_for_videos_none_is_ever_requested_and_network_3_shows_them()
    {
        var rig = AdRig.Start(c => { c.RotationVideoAdsList.Clear(); c.RotationVideoAdsList.Add(3); });
        rig.M.RunActions(Actiontype.Lvl_Fail, 0, 0);
        rig.M.RequestRewardVideo();
        Assert.Empty(rig.N1.Videos);
        Assert.Empty(rig.N2.Loads);
        rig.N3.VideoAvailable = true;
        rig.AskVideo();
        Assert.Equal(1, rig.N3.VideoShows);
        rig.N3.Events.RaiseRewardedVideoAdRewarded();
        rig.N3.Events.RaiseRewardedVideoAdClosed();
        Assert.Equal(new[] { true }, rig.Answers);
        Assert.Empty(rig.N1.Videos);
    }

    /// <summary>
    /// The player gets the toast, but the callback is not answered with false: it stays waiting,
    /// and Answers stays empty.
    /// </summary>
    [Fact]
    public void A_video_asked_for_before_the_first_rewarded_request_is_not_available()
    {
        var rig = AdRig.Start();
        rig.AskVideo();
        Assert.Equal(new[] { AdController.NotAvailableMessage }, rig.Toasts.Shown);
        Assert.Contains("not available rewarded", rig.AdEvents);
        Assert.Empty(rig.Answers);
    }

    /// <summary>
    /// The first ask finds an unfilled video, shows the one toast and leaves its callback waiting;
    /// the second ask takes its place, so the older list stays empty. Earn and Close answer the
    /// newer callback once, and the extra success report finds nobody left to answer.
    /// </summary>
    [Fact]
    public void A_newer_ask_replaces_an_unanswered_one_and_each_is_answered_at_most_once()
    {
        var rig = AdRig.Start();
        rig.M.RequestRewardVideo();
        var older = new List<bool>();
        rig.M.ShowRewardVideoWithCallback(older.Add);      // nothing loaded: not available, left waiting
        rig.N1.Videos.Single().Fill();
        rig.AskVideo();
        var shown = rig.N1.Videos.Single();
        Assert.Equal(1, shown.Shows);
        shown.Earn();
        shown.Close();
        rig.M.VideoWatchedSuccessfully(true);
        Assert.Empty(older);
        Assert.Equal(new[] { true }, rig.Answers);
        Assert.Single(rig.Toasts.Shown);
    }

    /// <summary>
    /// The store holds the number for the next entry, one ahead of PageNavigateCount: two visits to
    /// the level page show 1 and 2 and leave 3 in the store, and one visit to the upgrade page
    /// shows 1 and leaves 2. The two pages count separately.
    /// </summary>
    [Fact]
    public void The_page_entry_counters_start_at_one_and_grow_with_every_entry()
    {
        var rig = AdRig.Start();
        rig.M.RunActions(PageType.LvlSelection, 1, 0);
        Assert.Equal(1, rig.M.PageNavigateCount);
        rig.M.RunActions(PageType.LvlSelection, 1, 0);
        Assert.Equal(2, rig.M.PageNavigateCount);
        rig.M.RunActions(PageType.Upgrade, 1, 0);
        Assert.Equal(1, rig.M.PageNavigateCount);
        Assert.Equal(3, rig.Rt.Prefs.GetInt(SaveKeys.LevelsPageNavigationCount));
        Assert.Equal(2, rig.Rt.Prefs.GetInt(SaveKeys.UpgradePageNavigationCount));
    }

    /// <summary>
    /// The value 7 goes through a cast, to check that a number with no case of its own here is
    /// handled like the settings handle it. A page that the settings return as null is filtered out
    /// of the expectation, so no link may be opened for it.
    /// </summary>
    [Theory]
    [InlineData(e_publisher.Kestrio)]
    [InlineData(e_publisher.Pavlune)]
    [InlineData((e_publisher)7)]
    public void The_publisher_links_open_that_publishers_pages(e_publisher publisher)
    {
        var rig = AdRig.Start();
        rig.M.m_publisher = publisher;
        rig.M.ShowMoreGames();
        rig.M.PrivayPolicyClick();
        var s = rig.C.Settings;
        var expected = new[] { s.StoreUrl(publisher), s.PrivacyUrl(publisher) }.Where(u => u != null);
        Assert.Equal(expected, rig.Links.Opened);
    }

    /// <summary>
    /// The follows start at 0 and 1 second. At 1.9 seconds nothing is paid, at 2.1 the first 100
    /// coins are in, and at 3.1 the second 100, so the waits overlap without one replacing or
    /// restarting the other. The pending amount is back at 0 once both are paid.
    /// </summary>
    [Fact]
    public void Two_follow_rewards_pay_their_coins_each_two_seconds_after_the_link()
    {
        var rig = AdRig.Start();
        var p = GameContext.Of(rig.Rt).Progress;
        rig.M.YoutubeSubscribe(100);
        rig.RunFor(1);
        rig.M.InstagramFollow(100);
        rig.RunFor(0.9f);
        Assert.Equal(0, p.Coins);
        rig.RunFor(0.2f);
        Assert.Equal(100, p.Coins);
        rig.RunFor(1);
        Assert.Equal(200, p.Coins);
        Assert.Equal(0, rig.Rt.Prefs.GetInt(SaveKeys.PendingFollowCoins));
        Assert.Equal("true", rig.Rt.Prefs.GetString(SaveKeys.YoutubeUsed));
        Assert.Equal("true", rig.Rt.Prefs.GetString(SaveKeys.InstagramUsed));
        Assert.Equal(new[] { rig.C.Settings.YoutubeUrl, rig.C.Settings.InstagramUrl }, rig.Links.Opened);
        // a follow without coins marks the link used and pays nothing
        rig.M.TwitterFollow(0);
        rig.RunFor(3);
        Assert.Equal(200, p.Coins);
        Assert.Equal("true", rig.Rt.Prefs.GetString(SaveKeys.TwitterUsed));
    }

    /// <summary>
    /// Two runs share one store, which plays the part of a restart. The first stops after 1 of the
    /// 2 seconds, with the link marked used but no coins paid. The second pays the pending 100
    /// during its start, without a new wait, and the three extra seconds prove that it is not paid
    /// twice.
    /// </summary>
    [Fact]
    public void A_follow_reward_cut_off_by_the_end_of_the_game_is_paid_at_the_next_launch()
    {
        var store = new MemoryPreferenceStore();
        var first = AdRig.Start(prefs: store);
        first.M.FBLike(100);
        first.RunFor(1);      // the game ends inside the wait
        Assert.Equal(0, store.GetInt(SaveKeys.TotalCoins));
        Assert.Equal("true", store.GetString(SaveKeys.FacebookUsed));

        var next = AdRig.Start(prefs: store);
        Assert.Equal(100, store.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(0, store.GetInt(SaveKeys.PendingFollowCoins));
        next.RunFor(3);
        Assert.Equal(100, store.GetInt(SaveKeys.TotalCoins));
    }

    /// <summary>
    /// The screen fake logs each call, so the exact lists also rule out repeated requests. A frame
    /// is stepped after Destroy before the release is checked.
    /// </summary>
    [Fact]
    public void The_screen_is_kept_awake_while_the_scheduler_lives_and_let_go_after()
    {
        var rig = AdRig.Start();
        Assert.Equal(new[] { true }, rig.Screen.Asked);
        rig.Rt.Destroy(rig.M.gameObject);
        rig.Frames(1);
        Assert.Equal(new[] { true, false }, rig.Screen.Asked);
    }

    /// <summary>
    /// Pages and actions travel as text in these events, so the names must match the enum members.
    /// The last report carries a name that matches no page and must pass without an exception.
    /// </summary>
    [Fact]
    public void The_scenes_reports_reach_the_scheduler_through_the_run_events()
    {
        var rig = AdRig.Start(c => On(c, Actiontype.Lvl_Fail));
        var events = GameContext.Of(rig.Rt).Events;
        events.RaisePageShown(new PageReport("InGame", 1, 0));
        rig.N1.Interstitials.Single().Fill();
        events.RaiseActionHappened(new ActionReport("Lvl_Fail", 0, 0));
        Assert.Equal(1, rig.N1.Interstitials.Single().Shows);
        events.RaisePageShown(new PageReport("NotAPage", 1, 0));
    }
}
