/*
 * Drives the run's manager through TestGame, which plays simulated seconds and frames, and checks
 * banners, failure, leaving a run, level numbering and the start of a run. Start() leaves the run
 * in its opening delay, and Drive() takes it on to the driving state that a failure needs in order
 * to count. Tests then call the manager directly or click the buttons, let time pass, and read the
 * result from the HUD texts, the active scene and GlobalVariables. GlobalVariables is static and
 * outlives a scene change, so tests that subscribe to it or switch its multiplayer flag undo that
 * themselves.
 */
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Menus;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Driving;

/// <summary>
/// A using declaration ends the test's game at the end of the method, so the checks have to come
/// before that.
/// </summary>
public class GamePlayManagerTests
{
    [Fact]
    public void A_new_banner_replaces_the_old_one_and_the_old_pending_clear_empties_it_early()
    {
        using var game = TestGame.Start().Drive();
        var gm = game.Manager;
        gm.SetWarningText("Station Reached", new Ironway.Engine.Color(0, 1, 0), 0);
        game.RunFor(1.0f);
        // Setting a second text does not cancel the clear still pending from the first banner,
        // which is what cuts this one short.
        gm.SetWarningText("+500 Coins", Ironway.Engine.Color.White, 0);
        Assert.Equal("+500 Coins", game.Text(HudNames.WarningText));
        // Time since the first banner is now 1.0 + (BannerSeconds - 0.9), or BannerSeconds + 0.1,
        // while the second has been up for just BannerSeconds - 0.9.
        game.RunFor(GamePlayManager.BannerSeconds - 1.0f + 0.1f);   // just after the first's clear has run
        Assert.Equal("", game.Text(HudNames.WarningText));
    }

    [Fact]
    public void A_banner_rises_after_its_delay_and_clears_once_it_has_risen()
    {
        using var game = TestGame.Start().Drive();
        var rect = game.Find(HudNames.WarningText).GetComponent<RectTransform>();
        // The last argument is the delay in seconds before the banner moves, and the checks below
        // are timed around that one second.
        game.Manager.SetWarningText("Go Ahead for Next Station", Ironway.Engine.Color.White, 1);
        game.RunFor(0.9f);
        Assert.Equal(0, rect.anchoredPosition.Y, 1);
        // This is 1.35 s in, so the rise has been under way for 0.35 s.
        game.RunFor(0.45f);
        Assert.True(rect.anchoredPosition.Y > 5);
        Assert.Equal("Go Ahead for Next Station", game.Text(HudNames.WarningText));
        // shown for at least two seconds once it moves
        game.RunFor(2f - 0.35f);
        Assert.Equal("Go Ahead for Next Station", game.Text(HudNames.WarningText));
        // The clock stood at 3.0 s and goes to BannerSeconds + 1.1, so the time to the clear is
        // counted from the end of the delay and not from the call.
        game.RunFor(GamePlayManager.BannerSeconds - 2f + 0.1f);
        Assert.Equal("", game.Text(HudNames.WarningText));
    }

    [Fact]
    public void A_failure_ends_the_run_once_and_shows_the_failed_popup_half_a_second_later()
    {
        using var game = TestGame.Start().Drive();
        var states = new List<eGAME_STATE>();
        // The event is static, so the handler is taken off in the finally block even when a check
        // fails; otherwise it would go on collecting states from other games.
        GlobalVariables.GameStateChanged += states.Add;
        try
        {
            game.Manager.OnLevelFailed();
            // A repeated failure must not raise a second state change, or the list below would
            // hold two entries.
            game.Manager.OnLevelFailed();
            Assert.Equal(new[] { eGAME_STATE.LevelFailed }, states);
            Assert.True(game.Manager.mb_IsBreak);
            var popup = game.Find(HudNames.LevelFailed).GetComponent<ButtonAnims>();
            // The checks at 0.4 s and 0.6 s bracket the half second before the popup opens.
            game.RunFor(0.4f);
            Assert.False(popup.IsShown);
            game.RunFor(0.2f);
            Assert.True(popup.IsShown);
        }
        finally { GlobalVariables.GameStateChanged -= states.Add; }
    }

    [Fact]
    public void A_failure_outside_driving_is_ignored()
    {
        using var game = TestGame.Start();
        // Without Drive() the run is still in InitialDelay, so the call must leave the state
        // alone.
        game.Manager.OnLevelFailed();
        Assert.Equal(eGAME_STATE.InitialDelay, game.State);
    }

    /// <summary>
    /// Retry is the button that depends on the mode: a single player returns to the train selection
    /// scene, a multiplayer run to page 3 of the menu scene.
    /// </summary>
    [Theory]
    [InlineData("retry", false, SceneNames.TrainSelectionPage, 1)]
    [InlineData("retry", true, SceneNames.GameUI, 3)]
    [InlineData("home", false, SceneNames.GameUI, 0)]
    [InlineData("next", false, SceneNames.GameUI, 5)]
    [InlineData("homeworld", false, SceneNames.GameUI, 4)]
    public void Leaving_the_run_opens_the_named_scene_on_its_page(string button, bool multiplayer, string scene, int page)
    {
        using var game = TestGame.Start().Drive();
        GlobalVariables.isMultiPlayerMode = multiplayer;
        // Stands for a paused game. The button must set the scale back to 1 at once, before a
        // frame runs, or the next scene would open with time stopped.
        game.Runtime.Time.timeScale = 0;
        var gm = game.Manager;
        switch (button)
        {
            case "retry": gm.OnRetryClick(); break;
            case "home": gm.OnHomeClick(); break;
            case "next": gm.OnNextClick(); break;
            default: gm.OnHomeworldClick(); break;
        }
        Assert.Equal(1, game.Runtime.Time.timeScale);
        game.Frames(3);
        Assert.Equal(scene, game.Runtime.ActiveScene.name);
        Assert.Equal(page, GlobalVariables.iMenuEnableIndex);
        // The flag is static, so it is put back for whatever runs next.
        GlobalVariables.isMultiPlayerMode = false;
    }

    /// <summary>
    /// Levels count from 1 and there are ten by default, so 9 goes to 10 and 10 goes back to 1, not
    /// to 0 or 11.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(9, 10)]
    [InlineData(10, 1)]
    public void Next_level_advances_and_wraps_after_the_last(int from, int to)
    {
        using var game = TestGame.Start();
        GlobalVariables.iCurrentLevel = from;
        game.Manager.OnNextLevelClick();
        Assert.Equal(to, GlobalVariables.iCurrentLevel);
        Assert.Equal(SceneNames.FreeMode, game.Runtime.ActiveScene.name);
    }

    [Fact]
    public void The_start_of_a_run_resets_the_counters_and_starts_the_countdown()
    {
        using var game = TestGame.Start();
        game.Frames(1);
        var gm = game.Manager;
        Assert.Equal(0, gm.InGameCoins);
        Assert.Equal(0, gm.InGameDistance);
        Assert.Equal(eCURRENT_SCENE.GamePlay, GlobalVariables.mCurrentScene);
        Assert.Equal(0, GlobalVariables.iCurrentLevel);    // the scene's level number
        Assert.False(gm.IsInstructionAvlaiable);
        Assert.True(GameTimerHandler.Instance.isTimmerUpdate);
        Assert.False(game.Find(HudNames.LevelFailed).GetComponent<ButtonAnims>().IsShown);
        Assert.Equal(60, gm._trainMovementScript.m_iSpeedLimiterValue);
        // The movement script sits one level below the train's root object, so the name and the
        // tag are read from its parent.
        Assert.Equal(TrainNames.Player(0), gm._trainMovementScript.transform.parent.gameObject.name);
        Assert.Equal(Tags.TrainDriver, gm._trainMovementScript.transform.parent.gameObject.tag);
    }

    [Fact]
    public void After_a_failed_run_retry_leads_back_to_a_fresh_run_that_drives()
    {
        using var game = TestGame.Start().Drive();
        game.SetSlider(HudNames.Accelerometer, 1);
        game.RunFor(5);
        game.Manager.OnLevelFailed();
        game.Click(HudNames.CloseCrash);
        game.RunFor(1);
        game.Click(HudNames.Retry);
        game.Frames(2);
        Assert.Equal(SceneNames.TrainSelectionPage, game.Runtime.ActiveScene.name);
        game.RunFor(0.5f);
        game.Click(MenuNames.BTN_PLAY);
        // The scene name is read after the wait, so a timeout reports the scene where the way back
        // got stuck.
        Assert.True(game.RunUntil(() => game.Runtime.ActiveScene.name == SceneNames.FreeMode, 4), game.Runtime.ActiveScene.name);
        game.Drive();
        Assert.Equal(0, game.Manager.InGameCoins);
        // The failure had set this flag, and a flag carried over would mark the new run as
        // braking.
        Assert.False(game.Manager.mb_IsBreak);
        game.SetSlider(HudNames.Accelerometer, 1);
        game.RunFor(12);
        Assert.True(game.PlayerTrain.m_fTrainSpeed > 5);
        // Single fails on none as well as on two, so passing through the menu and back may neither
        // lose these objects nor leave duplicates.
        Assert.Single(game.Runtime.FindObjectsOfType<GameManager>());
        Assert.Single(game.Runtime.FindObjectsOfType<SoundController>());
    }

    [Fact]
    public void A_tutorial_scene_runs_without_a_countdown_and_with_the_tutorial_on()
    {
        // The scene's level number decides: 0 gives the countdown without instructions, as in the
        // start test above, and 1 gives instructions without the countdown.
        using var game = TestGame.StartWith(null, levelNumber: 1);
        game.Frames(1);
        Assert.Equal(1, GlobalVariables.iCurrentLevel);
        Assert.True(game.Manager.IsInstructionAvlaiable);
        Assert.False(GameTimerHandler.Instance.isTimmerUpdate);
    }

    [Fact]
    public void A_scene_that_is_not_built_yet_loads_a_stand_in_that_offers_the_free_run()
    {
        // every scene of the game has its builder now: one registered as still to come stands in
        const string unbuilt = "Test-NotBuiltYet";
        // The scene is registered in the hook that runs before the first scene loads, since Start
        // opens it by name.
        using var game = TestGame.Start(unbuilt, beforeScene: rt => rt.RegisterScene(unbuilt, 96, r => Ironway.Game.Scenes.PlaceholderScene.Build(r, unbuilt)));
        Assert.Equal(unbuilt, game.Runtime.ActiveScene.name);
        Assert.Contains(unbuilt, game.Text(Ironway.Game.Scenes.PlaceholderScene.SceneNameText));
        game.Click(Ironway.Game.Scenes.PlaceholderScene.PlayFreeRun);
        game.Frames(1);
        Assert.Equal(SceneNames.FreeMode, game.Runtime.ActiveScene.name);
    }
}
