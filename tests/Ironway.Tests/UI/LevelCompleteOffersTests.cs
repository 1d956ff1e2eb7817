/*
 * Checks two offers on the level-complete popup: the link to more games and the reward video. Both
 * tests begin in Completed, which opens the popup in a driven run and records outgoing requests in
 * the caller's list. The tests then click an offer and check that the game stays in the
 * LevelComplete state.
 */
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

public class LevelCompleteOffersTests
{
    private static TestGame Completed(List<eBUTTON_CALL_STATE> calls)
    {
        var game = TestGame.Start().Drive();
        // Subscribed before the popup opens, so a request raised by the opening itself would also
        // land in the list and fail the tests.
        GameContext.Of(game.Runtime).Events.ExternalRequested += r => calls.Add(r.Call);
        game.Manager.EnabledLevelCompletePopUp();
        game.RunFor(1);
        return game;
    }

    [Fact]
    public void More_games_asks_for_the_publishers_page_and_leaves_the_popup_open()
    {
        var calls = new List<eBUTTON_CALL_STATE>();
        using var game = Completed(calls);
        Assert.True(game.Runtime.UI.Click(game.Find(HudNames.LcMoreGames)));
        Assert.Equal(new[] { eBUTTON_CALL_STATE.MoreGames }, calls);
        Assert.Equal(eGAME_STATE.LevelComplete, game.State);
        Assert.True(game.Find(HudNames.LevelComplete).GetComponent<ButtonAnims>().IsShown);
    }

    [Theory]
    [InlineData(true, RewardVideoButton.RewardedText)]
    [InlineData(false, "")]
    public void The_video_offer_thanks_only_a_video_watched_to_the_end(bool watchToTheEnd, string thanks)
    {
        var calls = new List<eBUTTON_CALL_STATE>();
        using var game = Completed(calls);
        Assert.True(game.Runtime.UI.Click(game.Find(HudNames.LcRewardVideo)));
        Assert.NotNull(game.Runtime.FindIncludingInactive(AdNames.RewardedVideoCanvas));
        if (!watchToTheEnd) { game.RunFor(1); game.Click(AdNames.CloseVideo); }
        // Both rows wait out the full video, so the empty text in the closed-early row means the
        // thanks never came, not that it was still due.
        game.RunFor(AdsFixture.VideoSeconds + 0.1f);
        Assert.Equal(thanks, game.Text(HudNames.LcVideoMessage));
        Assert.Equal(eGAME_STATE.LevelComplete, game.State);
        Assert.Empty(calls);
        Assert.Equal(1f, game.Runtime.Time.timeScale);
    }
}
