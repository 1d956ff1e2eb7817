/*
 * Checks that a launch from the first scene holds the menu until the welcome gift is claimed, pays
 * 500 coins once and does not offer it again to a later launch on the same store, and that a run
 * started directly in a scene skips it.
 */
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Rewards;
using Ironway.Game.Scenes;

namespace Ironway.Tests.Rewards;

public class WelcomeGiftTests
{
    [Fact]
    public void The_first_launch_holds_the_menu_for_the_welcome_gift_which_pays_once()
    {
        var prefs = new MemoryPreferenceStore();
        using (var g = RewardsGame.Start(GameScenes.FirstScene, prefs: prefs))
        {
            Assert.True(g.IsOpen<WelcomeGiftPage>());
            Assert.True(g.Hub.HoldsMenuOpening);
            // Six seconds without an answer must not leave the Start scene, whereas after the
            // claim the menu has to come within four.
            g.Game.RunFor(6f);
            Assert.Equal(SceneNames.Start, g.Runtime.ActiveScene.name);
            g.Click(nameof(WelcomeGiftPage), "ClaimBtn");
            g.Click(nameof(WelcomeGiftPage), "ClaimBtn");
            Assert.Equal(500, g.Coins);
            Assert.Equal(1, prefs.GetInt(SaveKeys.WelcomeGiftClaimed));
            Assert.True(g.Game.RunUntil(() => g.Runtime.ActiveScene.name == SceneNames.GameUI, 4f));
        }
        using (var again = RewardsGame.Start(GameScenes.FirstScene, prefs: prefs))
        {
            Assert.False(again.IsOpen<WelcomeGiftPage>());
            Assert.Equal(500, again.Coins);
        }
    }

    [Fact]
    public void A_run_started_in_a_scene_skips_the_welcome_gift()
    {
        using var g = RewardsGame.Start(SceneNames.GameUI);
        Assert.False(g.IsOpen<WelcomeGiftPage>());
    }
}
