/*
 * Sends Escape and Enter to the run's popups and checks which button, if any, each key presses.
 * Tap turns a key into a press and a release on separate frames, and the waits after it let popups
 * and scene changes settle before state is read. Most tests open a real popup through the run's
 * manager or a click. One builds two bare popups to compare canvas order, and the last lays an ad
 * over the failed popup to see that input stays with the ad.
 */
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Menus;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

/// <summary>Escape and Enter press a popup's own buttons; with none open Escape is the page's back key.</summary>
public class PopupKeysTests
{
    /// <summary>
    /// Each half of the tap gets a frame of its own, so the game sees the key go down and then up,
    /// and a second Tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(TestGame game, Key k) { game.Key(k, true); game.Frames(1); game.Key(k, false); game.Frames(1); }

    private static bool Shown(TestGame game, string name) => game.Runtime.UI.IsShown(game.Find(name));

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void In_play_Escape_opens_the_exit_popup_and_either_key_then_keeps_driving(Key close)
    {
        using var game = TestGame.Start().Drive();
        Tap(game, Key.Escape);
        game.RunFor(1f);
        Assert.Equal(eGAME_STATE.ExitPopUp, game.State);
        Assert.True(Shown(game, HudNames.ExitCanvas));
        // the highlighted button is the one Enter presses
        var keep = game.Find(HudNames.PlayOn).GetComponent<Image>();
        Assert.Equal(PopupKeys.HighlightColour, keep.outlineColor);
        Tap(game, close);
        game.RunFor(1f);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        // The same Image is read again after closing: the highlight has to be taken off, not left
        // on the button for the next opening.
        Assert.NotEqual(PopupKeys.HighlightColour, keep.outlineColor);
    }

    [Fact]
    public void Escape_on_the_pause_popup_resumes()
    {
        using var game = TestGame.Start().Drive();
        game.Click(HudNames.Pause);
        game.RunFor(1.2f);
        Assert.Equal(eGAME_STATE.Pause, game.State);
        Tap(game, Key.Escape);
        game.RunFor(0.5f);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
    }

    [Fact]
    public void Escape_goes_home_from_the_failed_popup()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.OnLevelFailed();
        game.RunFor(1f);
        Assert.True(Shown(game, HudNames.LevelCrashed));
        // The failed popup comes second: OnLevelFailed shows the crash popup, and closing that one
        // leads to the failed popup, so both steps and their waits are needed before the key is
        // sent.
        game.Click(HudNames.CloseCrash);
        game.RunFor(1.5f);
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        Assert.True(Shown(game, HudNames.LevelFailed));
        Tap(game, Key.Escape);
        // Waits for the scene to change, for at most 10 seconds, instead of naming the scene HOME
        // leads to.
        Assert.True(game.RunUntil(() => game.Runtime.ActiveScene?.name != SceneNames.FreeMode, 10), "HOME leaves the run");
    }

    [Fact]
    public void Enter_on_the_crash_popup_plays_the_continue_video()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.OnLevelFailed();
        game.RunFor(1f);
        Assert.True(Shown(game, HudNames.LevelCrashed));
        Tap(game, Key.Enter);                         // was lost: nothing on the crash popup took it
        Assert.NotNull(game.Runtime.FindIncludingInactive(Ironway.Game.Ads.AdNames.RewardedVideoCanvas));
    }

    [Fact]
    public void Enter_on_the_failed_popup_retries()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.OnLevelFailed();
        game.RunFor(1f);
        game.Click(HudNames.CloseCrash);
        game.RunFor(1.5f);
        var scenes = new List<string>();
        // Subscribed only once the failed popup is up, so the loads that started the run are not
        // counted. Counting loads also works if the retry loads a scene of the same name, which a
        // check of the active scene's name would miss.
        game.Runtime.SceneLoaded += s => scenes.Add(s.name);
        Tap(game, Key.Enter);
        Assert.True(game.RunUntil(() => scenes.Count > 0, 10), "RETRY loads a run again");
    }

    [Fact]
    public void Of_two_popups_showing_the_one_on_the_higher_canvas_takes_the_keys_and_a_popup_without_a_back_ignores_Escape()
    {
        using var game = TestGame.Start().Drive();
        var rt = game.Runtime;
        int lowBack = 0, highMain = 0;
        // Makes a canvas with one button that serves as main and, if withBack is set, as back too.
        // Both keys then run the same onClick, so the two counters tell which popup took a key.
        Button Make(string name, int order, Action onClick, out PopupKeys keys, bool withBack)
        {
            rt.BeginBuild();
            var root = UiKit.Canvas(name, order);
            var b = UiKit.Button(root, name + "Btn", "OK", new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(200, 80), Color.White, onClick);
            keys = root.AddComponent(new PopupKeys { back = withBack ? b : null, main = b });
            rt.EndBuild();
            return b;
        }
        Make("Low", 40, () => lowBack++, out var low, withBack: true);
        Make("High", 41, () => highMain++, out var high, withBack: false);
        game.Frames(1);
        // High, on order 41, has no back button, so Escape does nothing and does not fall through
        // to Low: (0, 0). Enter presses High's main button: (0, 1). With High hidden, Low takes
        // the next Escape: (1, 1).
        Tap(game, Key.Escape);
        Assert.Equal((0, 0), (lowBack, highMain));
        Tap(game, Key.Enter);
        Assert.Equal((0, 1), (lowBack, highMain));
        high.gameObject.SetActive(false);
        Tap(game, Key.Escape);
        Assert.Equal((1, 1), (lowBack, highMain));
        // Escape was tapped twice, yet the state is still GamePlay: while a popup is showing, the
        // key does not also open the exit popup.
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
    }

    [Fact]
    public void After_a_won_race_with_no_next_level_Enter_presses_the_ringed_HOME()
    {
        using var game = Ironway.Tests.Race.RaceSceneTests.Race(tweak: rt => rt.FindIncludingInactive(RunNames.LevelData).GetComponent<LevelData>().mf_TimeInSec = new List<int> { 3, 3, 3 });
        Assert.True(game.RunUntil(() => game.State == eGAME_STATE.GamePlay, 15), "the race never started");
        game.Manager.OnLevelCompleted();
        game.RunFor(2);
        // With the Next button hidden, Enter has to fall to another button, and the highlight
        // checked below shows that it is HOME.
        Assert.False(game.Find(HudNames.Next).activeSelf);
        var home = game.Find(HudNames.LcHome).GetComponent<Image>();
        Assert.Equal(PopupKeys.HighlightColour, home.outlineColor);
        Tap(game, Key.Enter);
        game.RunFor(0.5f);
        Assert.Equal(SceneNames.GameUI, game.Runtime.ActiveScene.name);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void A_card_ad_over_the_failed_popup_takes_keys_and_clicks_and_its_close_is_the_only_thing_a_key_presses(Key key)
    {
        using var game = TestGame.Start().Drive();
        var rt = game.Runtime;
        game.Manager.OnLevelFailed();
        game.RunFor(1f);
        game.Click(HudNames.CloseCrash);
        game.RunFor(1.5f);
        Assert.True(Shown(game, HudNames.LevelFailed));
        // Taken while the failed popup is uncovered, in screen coordinates, so the later clicks
        // can aim at the spot where HOME lies beneath the ad.
        var home = rt.UI.ScreenRect(game.Find(HudNames.Home)).center;
        Ironway.Game.Ads.AdScreen.Open(rt, Ironway.Game.Ads.AdKind.Interstitial, "Test", Ironway.Game.Ads.AdScreenTimes.Default, _ => { });
        game.Frames(1);
        // before the card may close: the key does nothing, HOME under the card is not pressed
        Tap(game, key);
        // Gives a wrongly pressed HOME time to leave the scene. The wait has to stay short enough
        // that the ad may not close yet, or the check that it ignores the key would mean nothing.
        game.RunFor(0.5f);
        Assert.True(Ironway.Game.Ads.AdScreen.IsShowing(rt));
        Assert.Equal(SceneNames.FreeMode, rt.ActiveScene.name);
        // a click where HOME sits, under the card, lands on the card
        rt.Input.SetPointer(0, home, true); game.Frames(2);
        rt.Input.SetPointer(0, home, false); game.Frames(2);
        // Press and release are both set before a frame runs, so this is a click that begins and
        // ends between two frames, unlike the slower one above.
        rt.Input.SetPointer(0, home, true); rt.Input.SetPointer(0, home, false); game.Frames(2);
        Assert.Equal(SceneNames.FreeMode, rt.ActiveScene.name);
        Assert.True(Ironway.Game.Ads.AdScreen.IsShowing(rt));
        // once it may close, the key closes the card and only the card
        game.RunFor(Ironway.Game.Ads.AdScreenTimes.Default.CloseAfterSeconds);
        // Escape and Enter must both close the ad here. The failed popup below also answers these
        // keys, so the unchanged scene and state show that the tap was not passed on to HOME or
        // RETRY.
        Tap(game, key);
        game.RunFor(0.5f);
        Assert.False(Ironway.Game.Ads.AdScreen.IsShowing(rt));
        Assert.Equal(SceneNames.FreeMode, rt.ActiveScene.name);
        Assert.True(Shown(game, HudNames.LevelFailed));
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
    }
}
