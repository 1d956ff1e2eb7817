/*
 * Plays simulated ads through the ad manager and checks what the player would notice: the ad's
 * canvas, the game clock, the music, the reward answers and the messages. Sim starts a rig whose
 * rotations hold one network, and a test then requests an ad, steps some frames so it can load,
 * and triggers its showing. Frames advances by count and RunFor by seconds, and results are read
 * only after such a step. While an ad is up it holds the time scale at 0 and gives it back at the
 * end.
 */
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Tests.Support;
using static Ironway.Game.Ads.AdController;

namespace Ironway.Tests.Ads;

/// <summary>The game's own simulated networks and the full-screen ads they put up.</summary>
public class SimulatedAdTests
{
    /// <summary>A run on the simulated networks (all filling at once unless told otherwise) with one network for each kind.</summary>
    private static AdRig Sim(int network, SimulatedNetworkSettings behaviour = null) => AdRig.Start(c =>
    {
        // Clearing first leaves this network as the only choice for both kinds of ad. The
        // level-win action is switched on because tests use it to bring up an interstitial.
        c.RotationAdsList.Clear(); c.RotationAdsList.Add(network);
        c.RotationVideoAdsList.Clear(); c.RotationVideoAdsList.Add(network);
        c.M_Ad_ButtonAction[(int)AdManager.Actiontype.Lvl_Win].IsActive = true;
    }, simulated: true, beforeAds: rt => AdsFixture.Networks(rt, behaviour, behaviour, behaviour));

    /// <summary>
    /// The lookup also finds inactive objects, so false means the canvas is gone and not merely
    /// hidden.
    /// </summary>
    private static bool Up(AdRig rig, string canvas) => rig.Rt.FindIncludingInactive(canvas) != null;

    /// <summary>Asks for a video once the network has one (network 3 loads its own).</summary>
    private static void VideoUp(AdRig rig)
    {
        // The request needs a few frames to produce a loaded video before one is asked for, and
        // showing it takes further frames.
        rig.M.RequestRewardVideo();
        rig.Frames(3);
        rig.AskVideo();
        rig.Frames(2);
        Assert.True(Up(rig, AdNames.RewardedVideoCanvas), "the video should be up");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void A_video_watched_to_its_end_pays_and_one_closed_early_does_not(int network, bool watched)
    {
        var rig = Sim(network);
        VideoUp(rig);
        Assert.Equal(0f, rig.Rt.Time.timeScale);
        // The clock stands at 0 at this point, so the video can only reach its end if it counts
        // time independently of the time scale. The extra 0.1 s carries the run past the last
        // moment.
        if (watched) rig.RunFor(AdsFixture.VideoSeconds + 0.1f);
        else { rig.RunFor(1); Assert.True(rig.Rt.UI.Click(rig.Rt.FindIncludingInactive(AdNames.CloseVideo))); }
        rig.Frames(4);
        Assert.False(Up(rig, AdNames.RewardedVideoCanvas));
        Assert.Equal(1f, rig.Rt.Time.timeScale);
        // network 1 answers nothing for a video closed before its reward; the others answer false
        bool[] expected = watched ? new[] { true } : network == 1 ? Array.Empty<bool>() : new[] { false };
        Assert.Equal(expected, rig.Answers);
        // Networks are numbered from 1 but the AdType values used here start at 0, hence the
        // subtraction.
        if (watched) Assert.Contains("rewarded " + (AdType)(network - 1) + " true", rig.AdEvents);
        // and the next video is on its way
        rig.Frames(4);
        // RequestRewardVideo is not called again: the next video has to be loaded as a result of
        // the first one ending. Clearing keeps the first answer out of the way.
        rig.Answers.Clear();
        rig.AskVideo();
        rig.Frames(2);
        Assert.True(Up(rig, AdNames.RewardedVideoCanvas));
    }

    [Fact]
    public void An_ad_shown_while_the_game_is_paused_leaves_it_paused_and_gives_the_music_back()
    {
        var rig = Sim(1);
        rig.Rt.Audio.musicVolume = 0.8f;
        rig.M.RunActions(AdManager.PageType.InGame, 1, 0);
        rig.Frames(3);
        // Paused before the ad appears, so an ad that simply set the clock to 1 on closing would
        // wrongly resume the game.
        rig.Rt.Time.timeScale = 0;
        rig.M.RunActions(AdManager.Actiontype.Lvl_Win, 0, 0);
        rig.Frames(1);
        Assert.True(Up(rig, AdNames.InterstitialCanvas));
        Assert.Equal(0.8f * AdScreen.MusicDuck, rig.Rt.Audio.musicVolume, 3);
        // Nothing clicks the close button; the card goes away by itself once its time has run out.
        rig.RunFor(AdsFixture.CardSeconds + 0.1f);
        Assert.False(Up(rig, AdNames.InterstitialCanvas));
        Assert.Equal(0f, rig.Rt.Time.timeScale);
        Assert.Equal(0.8f, rig.Rt.Audio.musicVolume, 3);
    }

    [Fact]
    public void The_card_can_be_closed_only_after_its_wait_and_holds_the_game_still_until_then()
    {
        var rig = Sim(2);
        rig.M.RunActions(AdManager.PageType.InGame, 1, 0);
        rig.Frames(3);
        rig.Rt.Time.timeScale = 0.5f;
        rig.M.RunActions(AdManager.Actiontype.Lvl_Win, 0, 0);
        rig.Frames(1);
        var close = rig.Rt.FindIncludingInactive(AdNames.CloseAd);
        Assert.Contains("Tarvex", rig.Rt.FindIncludingInactive(AdNames.AdNetworkName).GetComponent<Text>().text);
        rig.RunFor(1);
        rig.Rt.Time.timeScale = 0.8f;      // something under the ad sets the clock: kept for the ad's end
        rig.Frames(1);
        // The ad puts the clock back to 0 but remembers the 0.8 for its end, replacing the 0.5 it
        // found when it opened.
        Assert.Equal(0f, rig.Rt.Time.timeScale);
        // About one second in, still within the wait, so the click must leave the card up.
        rig.Rt.UI.Click(close);
        rig.Frames(1);
        Assert.True(Up(rig, AdNames.InterstitialCanvas));
        // Running the full wait on top of the time already spent puts the second click past the
        // limit.
        rig.RunFor(AdScreenTimes.Default.CloseAfterSeconds);
        Assert.True(rig.Rt.UI.Click(close));
        rig.Frames(3);
        Assert.False(Up(rig, AdNames.InterstitialCanvas));
        Assert.Equal(0.8f, rig.Rt.Time.timeScale);
        Assert.Contains("closed Tarvex interstitial", rig.AdEvents);
    }

    [Fact]
    public void Every_network_failing_leaves_the_player_told_and_the_game_going()
    {
        var rig = Sim(1, AdsFixture.Never);
        rig.C.Rewarded_Pref_Order.Clear();
        // All three networks are in the order, so the request can fall through each of them before
        // giving up.
        rig.C.Rewarded_Pref_Order.AddRange(new[] { AdType.Admob, AdType.Tarvex, AdType.IronSource });
        rig.M.RequestRewardVideo();
        rig.RunFor(2);
        rig.AskVideo();
        rig.Frames(2);
        Assert.False(Up(rig, AdNames.RewardedVideoCanvas));
        Assert.Equal(1f, rig.Rt.Time.timeScale);
        // Comparing the whole list means the player sees one message in total, not one for each
        // network that failed.
        Assert.Equal(new[] { NotAvailableMessage }, rig.Toasts.Shown);
        Assert.Contains("failed Admob rewarded: no fill", rig.AdEvents);
    }

    [Fact]
    public void A_networks_draws_follow_the_seed_and_leave_the_games_random_source_alone()
    {
        string Outcomes(int seed, out ulong gameDraw)
        {
            var rig = AdRig.Start(simulated: true, beforeAds: rt => AdsFixture.Networks(rt, new SimulatedNetworkSettings(0.5f, 0, 0.1f), seed: seed));
            var log = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                // Each round must look like a first request: the flag is lowered and the previous
                // ad destroyed and forgotten, so all twelve rounds can ask the network anew.
                rig.C.IsInterstitialAdRequested = false;
                rig.C.AdmobInterstitialAd?.Destroy();
                rig.C.AdmobInterstitialAd = null;
                rig.M.RequestAd();
                rig.Frames(3);
            }
            // Takes the next number from the game's own source after the rounds, for comparison
            // with an unused one.
            gameDraw = rig.Rt.Random.NextULong();
            return string.Join(",", rig.AdEvents.Where(e => e.StartsWith("loaded", StringComparison.Ordinal) || e.StartsWith("failed", StringComparison.Ordinal)));
        }
        string a = Outcomes(5, out ulong ga), b = Outcomes(5, out ulong gb), c = Outcomes(6, out _);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Equal to the first number of a fresh source seeded with 1, so the twelve rounds drew
        // nothing from the game's source. Matching only between two runs would not show that,
        // since both could have drawn equally often.
        Assert.Equal(new GameRandom(1).NextULong(), ga);
        Assert.Equal(ga, gb);
    }

    /// <summary>
    /// The video is already up when the level-win action asks for a card. The card must not appear,
    /// and the video must still pay once and return the clock to 1.
    /// </summary>
    [Fact]
    public void A_second_ad_asked_for_while_one_is_up_is_not_put_over_it()
    {
        var rig = Sim(3);
        VideoUp(rig);
        rig.M.RunActions(AdManager.PageType.InGame, 1, 0);
        rig.Frames(3);
        rig.M.RunActions(AdManager.Actiontype.Lvl_Win, 0, 0);
        rig.Frames(2);
        Assert.False(Up(rig, AdNames.InterstitialCanvas));
        rig.RunFor(AdsFixture.VideoSeconds + 0.1f);
        rig.Frames(3);
        Assert.Equal(new[] { true }, rig.Answers);
        Assert.Equal(1f, rig.Rt.Time.timeScale);
    }
}
