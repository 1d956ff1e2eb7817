/*
 * Plays the free-coins button of a run through a video watched to the end, a video closed early,
 * and a click refused because of the game's state. Each test starts its own game and compares the
 * stored coin balance before and after. Time moves only through RunFor and Frames, so the order of
 * clicks and waits decides what each assertion sees.
 */
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

public class FreeCoinsTests
{
    private static int Balance(TestGame g) => g.Prefs.GetInt(GamePlayManager.TotalCoinsKey);
    /// <summary>
    /// Judges by whether the video's canvas object exists, active or not, so a canvas that is
    /// merely hidden still counts as playing.
    /// </summary>
    private static bool VideoPlaying(TestGame g) => g.Runtime.FindIncludingInactive(AdNames.RewardedVideoCanvas) != null;

    [Fact]
    public void A_watched_video_pays_the_coins_and_the_button_rests_thirty_seconds()
    {
        using var game = TestGame.Start().Drive();
        var button = game.Find(HudNames.FreeCoins);
        Assert.Same(button, game.Manager.dollerbutton);
        int before = Balance(game);

        game.Click(HudNames.FreeCoins);
        Assert.False(button.activeSelf);
        Assert.True(VideoPlaying(game));
        game.RunFor(AdsFixture.VideoSeconds + 0.1f);
        Assert.False(VideoPlaying(game));
        Assert.Equal(before + FreeCoinsReward.DefaultCoins, Balance(game));
        Assert.Equal(FreeCoinsReward.BannerFor(FreeCoinsReward.DefaultCoins), game.Text(HudNames.WarningText));
        Assert.Equal(RunReasons.FreeCoins, game.Text(HudNames.WarningReason));

        // while it rests it cannot be pressed
        Assert.False(game.Runtime.UI.Click(button));
        // The two waits add up to the cooldown plus 0.1 seconds: the button must still be hidden
        // after the first and back after the second.
        game.RunFor(LevelEnabler.FreeCoinsCooldown - 1);
        Assert.False(button.activeSelf);
        game.RunFor(1.1f);
        Assert.True(button.activeSelf);
        Assert.Equal(before + FreeCoinsReward.DefaultCoins, Balance(game));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_button_still_rests()
    {
        using var game = TestGame.Start().Drive();
        int before = Balance(game);
        game.Click(HudNames.FreeCoins);
        game.RunFor(1);
        game.Click(AdNames.CloseVideo);
        // Runs a whole video's length after the close, so a payment still pending from the closed
        // video would show in the balance.
        game.RunFor(AdsFixture.VideoSeconds);
        Assert.Equal(before, Balance(game));
        Assert.False(game.Find(HudNames.FreeCoins).activeSelf);
        Assert.False(LevelEnabler.mee.dollerbutonactive);
    }

    [Theory]
    [InlineData(true, eGAME_STATE.GamePlay)]     // the tutorial-complete popup is up
    [InlineData(false, eGAME_STATE.Station)]     // the pause popup's interim
    [InlineData(false, eGAME_STATE.LevelFailed)]
    public void A_click_the_router_refuses_plays_no_video(bool tutorialDone, eGAME_STATE state)
    {
        using var game = TestGame.Start().Drive();
        int before = Balance(game);
        // Each row gives one reason to refuse: the first sets only the popup flag and keeps the
        // GamePlay state, the others change only the state.
        game.Manager.isTutorialCompletePopUpShow = tutorialDone;
        GlobalVariables.SetGameState(state);
        var button = game.Find(HudNames.FreeCoins);
        game.Runtime.UI.Click(button);
        game.Frames(2);
        Assert.True(button.activeSelf);
        Assert.True(LevelEnabler.mee.dollerbutonactive);
        Assert.False(VideoPlaying(game));
        Assert.Equal(before, Balance(game));
    }
}
