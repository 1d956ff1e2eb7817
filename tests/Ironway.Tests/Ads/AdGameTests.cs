/*
 * Plays the real game frame by frame and checks when ads appear and what they do to time, coins
 * and callbacks. Each test starts a scene through TestGame, switches ads on in the record that
 * Configs returns, and then drives, clicks or waits. Up tells whether an ad's canvas exists, and
 * AdEvents collects what the scheduler reports. The switches have to be set before the moment that
 * should trigger the ad.
 */
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;
using static Ironway.Game.Ads.AdManager;

namespace Ironway.Tests.Ads;

/// <summary>The scheduler in whole runs of the game, with no configuration document (the record each test sets up is the one used).</summary>
public class AdGameTests
{
    private static bool Up(TestGame g, string canvas) => g.Runtime.FindIncludingInactive(canvas) != null;
    /// <summary>
    /// The runtime is made current first, so that the static AdManager.instance is read for this
    /// game.
    /// </summary>
    private static Ad_Configs Configs(TestGame g) { g.Runtime.MakeCurrent(); return AdManager.instance.M_Ad_Configs; }
    /// <summary>
    /// The returned list keeps growing as the game runs, but holds nothing from before the call;
    /// subscribe ahead of the events a test looks for.
    /// </summary>
    private static List<string> AdEvents(TestGame g) { var l = new List<string>(); GameContext.Of(g.Runtime).Run.AdHappened += l.Add; return l; }

    /// <summary>
    /// The ad is loaded while driving and shown when the level is won. Time stands still under it,
    /// and once it has closed time runs again and the level complete popup is there.
    /// </summary>
    [Fact]
    public void A_level_won_shows_the_interstitial_the_gameplay_page_asked_for_over_the_level_complete_popup()
    {
        using var game = TestGame.Start(SceneNames.Game_levels, beforeScene: AdsFixture.WithoutDocument);
        var c = Configs(game);
        c.IsAdsOn = 1;
        c.M_Ad_ButtonAction[(int)Actiontype.Lvl_Win].IsActive = true;
        var ads = AdEvents(game);
        game.Drive();
        Assert.Contains("loaded Admob interstitial", ads);
        game.Manager.Levels_LevelCompleted();
        game.Frames(2);
        Assert.True(Up(game, AdNames.InterstitialCanvas));
        Assert.Equal(0f, game.Runtime.Time.timeScale);
        game.RunFor(AdsFixture.CardSeconds + 0.1f);
        Assert.False(Up(game, AdNames.InterstitialCanvas));
        Assert.Equal(1f, game.Runtime.Time.timeScale);
        Assert.True(game.Find(HudNames.LevelComplete).GetComponent<ButtonAnims>().IsShown);
        // Requests and loads are filtered out, which leaves one shown and one closed entry, in
        // that order.
        Assert.Equal(new[] { "shown Admob interstitial", "closed Admob interstitial" }, ads.Where(a => a.EndsWith("interstitial", StringComparison.Ordinal) && !a.StartsWith("request", StringComparison.Ordinal) && !a.StartsWith("loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_launch_with_the_launch_ad_on_shows_it_three_seconds_after_the_first_scene_beyond_the_start()
    {
        // a player who took the welcome gift already: the start scene goes straight on
        var prefs = new Ironway.Engine.Prefs.MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.WelcomeGiftClaimed, 1);
        using var game = TestGame.Start(SceneNames.Start, prefs: prefs, beforeScene: AdsFixture.WithoutDocument);
        var c = Configs(game);
        c.IsAdsOn = 1;
        c.M_Ad_ButtonAction[(int)Actiontype.Launch_Ad].IsActive = true;
        // This action is on as well, yet the whole run must end with a single shown ad.
        c.M_Ad_ButtonAction[(int)Actiontype.Menu_Play].IsActive = true;
        var ads = AdEvents(game);
        Assert.True(game.RunUntil(() => game.Runtime.ActiveScene.name != SceneNames.Start, 5));
        // The three seconds count from the change of scene, not from the launch; the range around
        // them leaves room for the length of a frame.
        double beyond = game.Runtime.Time.timeAsDouble;
        Assert.True(game.RunUntil(() => Up(game, AdNames.InterstitialCanvas), 5), "the launch ad should show");
        Assert.InRange(game.Runtime.Time.timeAsDouble - beyond, 2.95, 3.1);
        // The launch ad has switched its own action off, so it cannot come a second time in this
        // run.
        Assert.False(c.M_Ad_ButtonAction[(int)Actiontype.Launch_Ad].IsActive);
        game.RunFor(AdsFixture.CardSeconds + 0.1f);
        Assert.Single(ads, a => a.StartsWith("shown", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ad_test_page_has_a_button_for_every_report_pays_a_watched_video_and_no_scene_leads_to_it()
    {
        // The page is reached only by starting its scene directly, so its name must stay out of
        // the game's scene list.
        Assert.DoesNotContain(SceneNames.AdTest, GameScenes.Names);
        using var game = TestGame.Start(SceneNames.AdTest, beforeScene: AdsFixture.WithoutDocument);
        foreach (var p in Enum.GetValues<PageType>()) Assert.NotNull(game.Find(AdTestScene.PageButton(p)).GetComponent<Button>());
        foreach (var a in Enum.GetValues<Actiontype>()) Assert.NotNull(game.Find(AdTestScene.ActionButton(a)).GetComponent<Button>());
        var c = Configs(game);
        c.IsAdsOn = 1;
        game.Frames(2);
        // Two reports of the same page must bring its counter to 2.
        game.Click(AdTestScene.PageButton(PageType.LvlSelection));
        game.Click(AdTestScene.PageButton(PageType.LvlSelection));
        game.RunFor(0.5f);
        Assert.Contains("2", game.Text(AdTestScene.PageCountText));
        game.Click(AdTestScene.PageButton(PageType.InGame));
        game.RunFor(0.5f);
        Assert.Contains("AdIndexAtRAdsList: 0", game.Text(AdTestScene.Readout));

        // Read before the click, so the check is on the amount added and does not depend on the
        // starting coins.
        int before = GameContext.Of(game.Runtime).Progress.Coins;
        game.Click(AdTestScene.WatchVideo);
        game.Frames(2);
        Assert.True(Up(game, AdNames.RewardedVideoCanvas));
        game.RunFor(AdsFixture.VideoSeconds + 0.5f);
        Assert.Equal(before + AdTestScene.VideoCoins, GameContext.Of(game.Runtime).Progress.Coins);
        Assert.Contains((before + AdTestScene.VideoCoins).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Text(AdTestScene.CoinsText));
    }

    /// <summary>
    /// Both asks come before any frame has run, so the second is made before the first video has
    /// had a frame on screen. It must be turned away without a second AdScreen.
    /// </summary>
    [Fact]
    public void Two_video_presses_in_one_frame_show_one_video_and_its_answer_goes_to_the_first()
    {
        using var game = TestGame.Start(SceneNames.AdTest, beforeScene: AdsFixture.WithoutDocument);
        var c = Configs(game);
        c.IsAdsOn = 1;
        game.Frames(2);
        // A video has to be ready beforehand; otherwise neither ask could show one and the test
        // would prove nothing.
        Assert.True(AdController.Instance.IsRewardedAdLoaded || AdController.Instance.AdmobRewardedAd?.IsLoaded() == true);
        var answers = new List<string>();
        var ads = AdEvents(game);
        game.Runtime.MakeCurrent();
        AdManager.ShowRewardVideo(w => answers.Add("first " + w));
        AdManager.ShowRewardVideo(w => answers.Add("second " + w));
        game.Frames(2);
        Assert.Single(game.Runtime.FindObjectsOfType<AdScreen>());
        game.RunFor(AdsFixture.VideoSeconds + 1);
        Assert.Empty(game.Runtime.FindObjectsOfType<AdScreen>());
        Assert.Equal(new[] { "first True" }, answers);
        // The refused ask must not be reported as a lack of videos, since one is playing.
        Assert.DoesNotContain("not available rewarded", ads);
        Assert.Single(ads, a => a.StartsWith("shown", StringComparison.Ordinal));
    }
}
