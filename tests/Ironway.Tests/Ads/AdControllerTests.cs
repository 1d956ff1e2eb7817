/*
 * Checks how the ad controller passes interstitial and rewarded video requests round three
 * networks, and how each network's events turn into an answer for whoever asked. A test builds a
 * rig with Rig or AllReady, asks for an ad, raises the network's events by hand and then compares
 * the recorded requests, shows, answers and toasts. Networks 1, 2 and 3 are Admob, Tarvex and
 * IronSource in the rotation lists. The order of the raised events matters, since a request stays
 * outstanding until its network reports back.
 */
using Ironway.Game.Ads;
using Ironway.Game.Platform;
using static Ironway.Game.Ads.AdController;

namespace Ironway.Tests.Ads;

public class AdControllerTests
{
    /// <summary>
    /// Replaces the rotation lists with the given network numbers; null leaves the controller's own
    /// list as it is.
    /// </summary>
    private static AdRig Rig(int[] interstitials = null, int[] videos = null) => AdRig.Start(c =>
    {
        if (interstitials != null) { c.RotationAdsList.Clear(); c.RotationAdsList.AddRange(interstitials); }
        if (videos != null) { c.RotationVideoAdsList.Clear(); c.RotationVideoAdsList.AddRange(videos); }
    });

    [Fact]
    public void Start_configures_network_1_for_the_test_device_with_the_child_tag_unspecified_and_clears_the_test_switches()
    {
        var rig = Rig();
        Assert.Equal(new[] { TestDevice }, rig.N1.TestDevices);
        Assert.Equal(ChildDirectedTag.Unspecified, rig.N1.Child);
        Assert.Equal(1, rig.N1.Initialised);
        // The three switches are joined with "or", so one left on is enough to fail the check.
        Assert.False(rig.C.InterstitalLoopRequestTest || rig.C.RewardedLoopRequestTest || rig.C.BannerLoopRequestTest);
        Assert.Equal(rig.C.TarvexGameID, rig.N2.GameId);
        Assert.False(rig.N2.TestMode);
        Assert.Same(rig.C, rig.N2.Listener);
        // The order counts here: rewarded video is initialised before interstitial.
        Assert.Equal(new[] { IronSourceUnit.RewardedVideo, IronSourceUnit.Interstitial }, rig.N3.Inits.Select(i => i.unit));
        Assert.True(rig.N3.Tracking);
        rig.C.OnApplicationPause(true);
        Assert.True(rig.N3.Paused);
    }

    /// <summary>
    /// With the order 1, 2 the first failure moves the request on to network 2 and the second ends
    /// the pass. The loop count is then 2, the length of the list, and the cleared flag lets a
    /// later request start afresh.
    /// </summary>
    [Fact]
    public void Two_networks_that_both_fail_are_each_asked_once_and_the_pass_stops()
    {
        var rig = Rig(interstitials: new[] { 1, 2 });
        rig.M.RequestAd();
        rig.N1.Interstitials.Single().Fail();
        Assert.Equal(new[] { rig.TarvexInterstitial }, rig.N2.Loads);
        rig.C.OnTarvexAdsFailedToLoad(rig.TarvexInterstitial, "no fill");
        Assert.Single(rig.N1.Interstitials);
        Assert.Single(rig.N2.Loads);
        Assert.Equal(2, rig.C.RequestInterstitialLoopCheckCount);
        Assert.False(rig.C.IsInterstitialAdRequested);
    }

    /// <summary>
    /// Network 1 is left without a fill or a failure, so its request stays open. Both the direct
    /// calls for networks 2 and 3 and a repeated general request must then do nothing.
    /// </summary>
    [Fact]
    public void An_outstanding_request_refuses_a_second_one_on_every_network()
    {
        var rig = Rig(interstitials: new[] { 1, 2, 3 });
        rig.M.RequestAd();
        rig.C.LoadTarvex_InterstitialAd();
        rig.C.RequestIronSourceInterstitialAd();
        rig.M.RequestAd();
        Assert.Single(rig.N1.Interstitials);
        Assert.Empty(rig.N2.Loads);
        Assert.Equal(0, rig.N3.InterstitialLoads);
    }

    /// <summary>
    /// Unlike a failure of network 1, this one does not move on: network 1 is next in the list and
    /// still gets no request. The flag is cleared all the same, so the controller is not stuck
    /// waiting.
    /// </summary>
    [Fact]
    public void Network_3s_load_failure_ends_the_pass()
    {
        var rig = Rig(interstitials: new[] { 3, 1 });
        rig.M.RequestAd();
        Assert.Equal(1, rig.N3.InterstitialLoads);
        rig.N3.Events.RaiseInterstitialAdLoadFailed("no fill");
        Assert.False(rig.C.IsInterstitialAdRequested);
        Assert.Empty(rig.N1.Interstitials);
    }

    [Fact]
    public void Asked_to_show_network_1_while_only_network_3_is_ready_network_3_shows()
    {
        var rig = Rig(interstitials: new[] { 1, 3 });
        // The order for showing is a list of its own, apart from the rotation used for requests,
        // so it is set separately.
        rig.C.Interstital_Pref_Order.Clear();
        rig.C.Interstital_Pref_Order.AddRange(new[] { AdType.Admob, AdType.IronSource });
        rig.N3.InterstitialReady = true;
        rig.C.ShowAdmobInterstitial();
        Assert.Equal(1, rig.N3.InterstitialShows);
        Assert.Contains("shown IronSource interstitial", rig.AdEvents);
        // nothing ready anywhere: nothing is shown
        rig.C.ShowAdmobInterstitial();
        Assert.Equal(1, rig.N3.InterstitialShows);
    }

    /// <summary>
    /// Reward and close may arrive in either order, and both runs must give exactly one true. The
    /// close also brings the request for the next video, which is why two videos exist at the end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Network_1s_video_answers_true_once_whichever_of_its_two_end_events_comes_first(bool rewardFirst)
    {
        var rig = Rig(videos: new[] { 1 });
        rig.M.RequestRewardVideo();
        var video = rig.N1.Videos.Single();
        video.Fill();
        rig.AskVideo();
        int unanswered = 0;
        rig.M.RewardVideoUnanswered += (_, _) => unanswered++;
        if (rewardFirst) { video.Earn(); video.Close(); } else { video.Close(); video.Earn(); }
        Assert.Equal(new[] { true }, rig.Answers);
        // a reward that follows the close is no unanswered video
        rig.RunFor(AdManager.UnansweredGrace + 0.1f);
        Assert.Equal(0, unanswered);
        // the next video is asked for after the closed event
        Assert.Equal(2, rig.N1.Videos.Count());
        Assert.True(video.Destroyed);
    }

    /// <summary>
    /// A close without a reward is not answered with false at once, because the reward may still
    /// follow. Only when the grace period has passed is RewardVideoUnanswered raised, with shown
    /// true since the video did appear.
    /// </summary>
    [Fact]
    public void Network_1s_video_closed_before_its_reward_answers_nothing_and_the_next_ask_still_works()
    {
        var rig = Rig(videos: new[] { 1 });
        rig.M.RequestRewardVideo();
        rig.N1.Videos.Single().Fill();
        rig.AskVideo();
        var unanswered = new List<bool>();
        rig.M.RewardVideoUnanswered += (_, shown) => unanswered.Add(shown);
        rig.N1.Videos.Single().Close();
        Assert.Empty(rig.Answers);
        // once no reward followed the close, whoever asked hears that the video was not finished
        Assert.Empty(unanswered);
        rig.RunFor(AdManager.UnansweredGrace + 0.1f);
        Assert.Equal(new[] { true }, unanswered);
        // This is the video requested after the close. Its single true shows that the abandoned
        // ask left no answer behind.
        var next = rig.N1.Videos.Last();
        next.Fill();
        rig.AskVideo();
        next.Earn();
        next.Close();
        Assert.Equal(new[] { true }, rig.Answers);
    }

    /// <summary>
    /// Networks 2 and 3 need no grace period: a close without a reward on network 3, or a Skipped
    /// state on network 2, gives false immediately. Only Completed gives true on network 2, so the
    /// answers grow to false, false, true.
    /// </summary>
    [Fact]
    public void Network_3_closed_early_and_network_2_skipped_each_answer_false()
    {
        var rig = Rig(videos: new[] { 3, 2 });
        rig.C.Rewarded_Pref_Order.Clear();
        rig.C.Rewarded_Pref_Order.AddRange(new[] { AdType.IronSource, AdType.Tarvex });
        rig.M.RequestRewardVideo();
        rig.N3.VideoAvailable = true;
        rig.AskVideo();
        rig.N3.Events.RaiseRewardedVideoAdClosed();
        Assert.Equal(new[] { false }, rig.Answers);

        // Network 2's load is reported by hand before each of its asks, so that it has a video to
        // show.
        rig.C.OnTarvexAdsAdLoaded(rig.TarvexRewarded);
        rig.AskVideo();
        Assert.Equal(new[] { rig.TarvexRewarded }, rig.N2.Shows);
        rig.C.OnTarvexAdsShowComplete(rig.TarvexRewarded, TarvexCompletionState.Skipped);
        Assert.Equal(new[] { false, false }, rig.Answers);
        rig.C.OnTarvexAdsAdLoaded(rig.TarvexRewarded);
        rig.AskVideo();
        rig.C.OnTarvexAdsShowComplete(rig.TarvexRewarded, TarvexCompletionState.Completed);
        Assert.Equal(new[] { false, false, true }, rig.Answers);
    }

    /// <summary>
    /// In test mode each entry of the order counts one step and is logged as skipped. Three
    /// interstitial entries give a count of 3 and end on IronSource; two video entries give 2 and
    /// end on Tarvex.
    /// </summary>
    [Fact]
    public void The_test_switches_walk_the_whole_order_one_step_per_entry_and_send_nothing()
    {
        var rig = Rig(interstitials: new[] { 1, 2, 3 }, videos: new[] { 1, 2 });
        rig.C.InterstitalLoopRequestTest = rig.C.RewardedLoopRequestTest = true;
        rig.M.RequestAd();
        Assert.Equal(3, rig.C.RequestInterstitialLoopCheckCount);
        Assert.Equal(AdType.IronSource, rig.C.CurrentInterstitialAdType_Request);
        rig.M.RequestRewardVideo();
        Assert.Equal(2, rig.C.RequestRewardedLoopCheckCount);
        Assert.Equal(AdType.Tarvex, rig.C.CurrentRewardAdType_Request);
        Assert.Empty(rig.N1.Ads);
        Assert.Empty(rig.N2.Loads);
        Assert.Equal(0, rig.N3.InterstitialLoads);
        // The log is filtered by its ending, so that entries for the video pass do not disturb the
        // comparison.
        Assert.Equal(new[] { "skipped Admob interstitial (test)", "skipped Tarvex interstitial (test)", "skipped IronSource interstitial (test)" },
            rig.AdEvents.Where(e => e.EndsWith("interstitial (test)", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Shows what is left behind when the asker's callback throws: whether the network goes on to
    /// request its next video, and that the callback is forgotten either way.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_callback_that_throws_is_logged_and_only_network_3_then_skips_its_next_request(int network, bool nextRequested)
    {
        var rig = Rig(videos: new[] { network });
        // Lets the runtime log the exception; rethrown, it would end the test before the state
        // could be checked.
        rig.Rt.RethrowExceptions = false;
        rig.M.RequestRewardVideo();
        // Set by hand so that every case starts from a set flag, whatever the network's own
        // request did to it.
        rig.C.IsRewardAdRequested = true;
        switch (network)
        {
            case 1: rig.N1.Videos.Single().Fill(); break;
            case 2: rig.C.OnTarvexAdsAdLoaded(rig.TarvexRewarded); break;
            case 3: rig.N3.VideoAvailable = true; break;
        }
        int requestsBefore = rig.N1.Videos.Count() + rig.N2.Loads.Count;
        rig.M.ShowRewardVideoWithCallback(_ => throw new InvalidOperationException("boom"));
        switch (network)
        {
            case 1: var v = rig.N1.Videos.Single(); v.Earn(); v.Close(); break;
            case 2: rig.C.OnTarvexAdsShowComplete(rig.TarvexRewarded, TarvexCompletionState.Completed); break;
            case 3: rig.N3.Events.RaiseRewardedVideoAdRewarded(); rig.N3.Events.RaiseRewardedVideoAdClosed(); break;
        }
        // networks 1 and 2 clear the flag and ask again (a new request is outstanding); network 3 leaves it set
        Assert.True(rig.C.IsRewardAdRequested);
        // The flag is true in all three cases, so the number of requests has to tell them apart.
        // For network 1 it goes from 1 to 2.
        int requestsAfter = rig.N1.Videos.Count() + rig.N2.Loads.Count;
        Assert.Equal(nextRequested, requestsAfter > requestsBefore);
        Assert.Null(rig.M.RewardSuccessEvent);
    }

    /// <summary>
    /// The videos are requested but never filled. The ask ends in a toast, and its callback stays
    /// stored instead of being answered with false.
    /// </summary>
    [Fact]
    public void With_no_video_anywhere_the_player_is_told_and_the_callback_waits()
    {
        var rig = Rig(videos: new[] { 1, 2 });
        rig.M.RequestRewardVideo();
        rig.AskVideo();
        Assert.Equal(new[] { NotAvailableMessage }, rig.Toasts.Shown);
        Assert.NotNull(rig.M.RewardSuccessEvent);
        Assert.Empty(rig.Answers);
    }

    /// <summary>Every network with a video ready, the rotation starting at <paramref name="first"/>, so that any second show would find one.</summary>
    private static AdRig AllReady(int first)
    {
        // Gives 1, 3, 2 or 2, 3, 1 or 3, 1, 2: the wanted network comes first, and 3 - first picks
        // the other one of networks 1 and 2.
        var rig = Rig(videos: first == 3 ? new[] { 3, 1, 2 } : new[] { first, 3, 3 - first });
        rig.M.RequestRewardVideo();
        // Cleared by hand, because a request still outstanding would have the next one refused.
        rig.C.IsRewardAdRequested = false;
        rig.C.RequestAdmobRewardedAd();
        rig.N1.Videos.Last().Fill();
        rig.C.OnTarvexAdsAdLoaded(rig.TarvexRewarded);
        rig.N3.VideoAvailable = true;
        return rig;
    }

    /// <summary>
    /// Adds up the shows of all networks, since an unwanted second video could come from any of
    /// them.
    /// </summary>
    private static int Shows(AdRig rig) => rig.N1.Videos.Sum(v => v.Shows) + rig.N2.Shows.Count + rig.N3.VideoShows;

    /// <summary>
    /// The second asker must not take over the first one's callback. It is reported as unanswered
    /// with shown false, while the running video's true goes only to the first.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_second_ask_while_a_video_is_in_progress_shows_none_and_the_first_asker_keeps_its_answer(int network)
    {
        var rig = AllReady(network);
        var unanswered = new List<(AdManager.RewardVideoCallback callback, bool shown)>();
        rig.M.RewardVideoUnanswered += (cb, shown) => unanswered.Add((cb, shown));
        var second = new List<bool>();
        AdManager.RewardVideoCallback secondAsker = second.Add;
        rig.AskVideo();
        rig.M.ShowRewardVideoWithCallback(secondAsker);
        Assert.Equal(1, Shows(rig));
        // the second asker hears at once that nothing was shown for it (a popup's button works again); the player was not told "not available"
        Assert.Equal(new[] { (secondAsker, false) }, unanswered);
        Assert.Empty(rig.Toasts.Shown);
        switch (network)
        {
            case 1: var v = rig.N1.Videos.First(); v.Earn(); v.Close(); break;
            case 2: rig.C.OnTarvexAdsShowComplete(rig.TarvexRewarded, TarvexCompletionState.Completed); break;
            case 3: rig.N3.Events.RaiseRewardedVideoAdRewarded(); rig.N3.Events.RaiseRewardedVideoAdClosed(); break;
        }
        Assert.Equal(new[] { true }, rig.Answers);
        Assert.Empty(second);
        // once it has ended, the next ask shows a video again
        rig.M.ShowRewardVideoWithCallback(secondAsker);
        Assert.Equal(2, Shows(rig));
    }

    /// <summary>
    /// A failed show is reported with shown false and a toast, at once and without the grace period
    /// that an unfinished video gets.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_video_that_fails_to_show_is_said_not_available_and_the_next_ask_can_show_one(int network)
    {
        var rig = AllReady(network);
        var unanswered = new List<bool>();
        rig.M.RewardVideoUnanswered += (_, shown) => unanswered.Add(shown);
        rig.AskVideo();
        switch (network)
        {
            case 1: rig.N1.Videos.First().ShowFailed(); break;
            case 2: rig.C.OnTarvexAdsShowFailure(rig.TarvexRewarded, "test"); break;
            case 3: rig.N3.Events.RaiseRewardedVideoAdShowFailed("test"); break;
        }
        Assert.Equal(new[] { NotAvailableMessage }, rig.Toasts.Shown);
        Assert.Equal(new[] { false }, unanswered);
        // and the next ask is not refused as one in progress
        rig.AskVideo();
        // The failed attempt counts as a show too, so the total of 2 means that the second ask
        // reached a network.
        Assert.Equal(2, Shows(rig));
    }
}
