/*
 * Drives the game's buttons and keys and checks the state, time scale, popups and scene that
 * follow. Presses reach the game as clicks on HUD elements, as keys, or as button names passed
 * straight to one of two routers, Manager.OnButtonClick and LevelEnabler.mee.OnButtonClick, which
 * do not always answer alike. A started game is in the InitialDelay countdown; tests that need a
 * run in play call Drive first. GlobalVariables is static, so tests that force a state or an
 * instruction step do so after starting their game.
 */
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

public class RouterTests
{
    private static ButtonAnims Popup(TestGame g, string name) => g.Find(name).GetComponent<ButtonAnims>();
    /// <summary>
    /// The HUD is hidden by disabling its canvas, so its enabled flag is read rather than whether
    /// the object is active.
    /// </summary>
    private static bool HudShown(TestGame g) => g.Find(HudNames.GamePlayUICanvas).GetComponent<Canvas>().enabled;
    private static float TimeScale(TestGame g) => g.Runtime.Time.timeScale;

    [Fact]
    public void Pause_waits_in_an_interim_state_then_freezes_until_resumed()
    {
        using var game = TestGame.Start().Drive();
        game.Click(HudNames.Pause);
        Assert.Equal(eGAME_STATE.Station, game.State);
        Assert.True(Popup(game, HudNames.PausePopUp).IsShown);
        Assert.False(HudShown(game));
        // Long enough to pass the interim, during which the state is Station and time still runs.
        game.RunFor(0.85f);
        Assert.Equal(eGAME_STATE.Pause, game.State);
        Assert.Equal(0f, TimeScale(game));
        double before = game.Runtime.Time.time;
        // Two more seconds are run at time scale 0, so the game clock must read exactly the same
        // afterwards.
        game.RunFor(2);
        Assert.Equal(before, game.Runtime.Time.time);
        game.Click(HudNames.Resume);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.Equal(1f, TimeScale(game));
        Assert.True(HudShown(game));
        Assert.False(Popup(game, HudNames.PausePopUp).IsShown);
    }

    public enum EarlyPress { PauseButton, PauseKey, BackKey }

    /// <summary>
    /// The press must be remembered, not dropped and not obeyed at once. Each row gives the state
    /// and popup that the remembered press leads to when the countdown ends.
    /// </summary>
    [Theory]
    [InlineData(EarlyPress.PauseButton, eGAME_STATE.Station, HudNames.PausePopUp)]
    [InlineData(EarlyPress.PauseKey, eGAME_STATE.Station, HudNames.PausePopUp)]
    [InlineData(EarlyPress.BackKey, eGAME_STATE.ExitPopUp, HudNames.ExitCanvas)]
    public void Pause_or_back_pressed_during_the_opening_countdown_acts_once_the_run_starts(EarlyPress press, eGAME_STATE then, string popup)
    {
        using var game = TestGame.Start();
        game.RunFor(1.5f);
        Assert.Equal(eGAME_STATE.InitialDelay, game.State);
        Assert.True(HudShown(game));                  // the pause button shows over the countdown
        switch (press)
        {
            case EarlyPress.PauseButton: game.Click(HudNames.Pause); break;
            case EarlyPress.PauseKey: game.Key(Key.P, true); game.Frames(1); game.Key(Key.P, false); break;
            case EarlyPress.BackKey: game.Key(Key.Escape, true); game.Frames(1); game.Key(Key.Escape, false); break;
        }
        // Two frames are enough for a press to act if it were going to, so the state still being
        // InitialDelay shows that it is held back.
        game.Frames(2);
        Assert.Equal(eGAME_STATE.InitialDelay, game.State);
        Assert.True(game.RunUntil(() => game.State != eGAME_STATE.InitialDelay, 5));
        // The state has only just left the countdown; one more frame lets the held press take
        // effect.
        game.Frames(1);
        Assert.Equal(then, game.State);
        Assert.True(Popup(game, popup).IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resume_pressed_while_the_pause_popup_opens_resumes_and_no_freeze_follows(bool byKey)
    {
        using var game = TestGame.Start().Drive();
        game.Click(HudNames.Pause);
        // Stops inside the interim, before the freeze is due, which the Station check confirms.
        game.RunFor(0.3f);
        Assert.Equal(eGAME_STATE.Station, game.State);
        if (byKey) { game.Key(Key.P, true); game.Frames(1); game.Key(Key.P, false); game.Frames(1); }
        else game.Click(HudNames.Resume);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        // Runs past the moment the cancelled freeze would have come: 0.3 s and 1 s make 1.3 s,
        // while an undisturbed pause is frozen by 0.85 s.
        game.RunFor(1f);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.Equal(1f, TimeScale(game));
        Assert.True(HudShown(game));
        Assert.False(Popup(game, HudNames.PausePopUp).IsShown);
    }

    [Fact]
    public void P_pauses_and_once_frozen_resumes()
    {
        using var game = TestGame.Start().Drive();
        // The key is released and a frame run after it, so that the next call counts as a new
        // press and not as the same key held down.
        void P() { game.Key(Key.P, true); game.Frames(1); game.Key(Key.P, false); game.Frames(1); }
        P();
        Assert.Equal(eGAME_STATE.Station, game.State);
        game.RunFor(GamePlayManager.PauseInterim);
        Assert.Equal(eGAME_STATE.Pause, game.State);
        P();
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.Equal(1f, TimeScale(game));
    }

    [Fact]
    public void The_back_key_opens_the_exit_popup_which_freezes_half_a_second_later_and_play_on_resumes()
    {
        using var game = TestGame.Start().Drive();
        game.Key(Key.Escape, true); game.Frames(1); game.Key(Key.Escape, false);
        Assert.Equal(eGAME_STATE.ExitPopUp, game.State);
        Assert.True(GamePlayManager.InPlayArea);
        Assert.True(Popup(game, HudNames.ExitCanvas).IsShown);
        Assert.True(HudShown(game));                  // the HUD stays under the popup
        Assert.Equal(1f, TimeScale(game));
        // Just past the half second, so the freeze must already have come; right after the key
        // press time was still running.
        game.RunFor(0.55f);
        Assert.Equal(0f, TimeScale(game));
        game.Click(HudNames.PlayOn);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.False(GamePlayManager.InPlayArea);
        Assert.Equal(1f, TimeScale(game));
        Assert.False(Popup(game, HudNames.ExitCanvas).IsShown);
    }

    [Fact]
    public void Closing_the_exit_popup_before_its_freeze_leaves_the_game_running()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.OnButtonClick(ButtonNames.TarvexBackButton);
        // Closes the popup at 0.2 s, before the freeze at half a second. The further second then
        // passes that moment, so a delayed freeze left pending would show in the time scale.
        game.RunFor(0.2f);
        game.Click(HudNames.PlayOn);
        game.RunFor(1);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.Equal(1f, TimeScale(game));
    }

    [Fact]
    public void Leaving_from_the_exit_popup_fails_the_run_as_a_failure_in_play_would()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.OnButtonClick(ButtonNames.TarvexBackButton);
        // Waits until the popup has frozen time, so the time scale of 1 checked after the click
        // shows that leaving thaws the game.
        game.RunFor(0.6f);
        game.Click(HudNames.ExitButton);
        Assert.Equal(1f, TimeScale(game));
        Assert.False(Popup(game, HudNames.ExitCanvas).IsShown);
        // a single-player run offers the crash popup first
        Assert.True(game.Manager.levelCrashed);
        Assert.True(Popup(game, HudNames.LevelCrashed).IsShown);
        // and leaving from there again ends it
        game.Manager.OnButtonClick(ButtonNames.TarvexBackButton);
        // The crash popup has been offered once by now, so this second exit ends the run in
        // LevelFailed. The back press goes through the main router and the exit through the
        // second, so the pair also covers a hand-over between them.
        LevelEnabler.mee.OnButtonClick(ButtonNames.Exit);
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
    }

    [Fact]
    public void The_back_button_over_a_result_popup_only_clicks()
    {
        using var game = TestGame.Start().Drive();
        // Set before the failure is reported; the run then goes to the LevelFailed result that the
        // loop below relies on, not to the crash popup.
        game.Manager.mb_isTimeUp = true;
        game.Manager.OnLevelFailed();
        game.RunFor(0.6f);
        foreach (Action<string> router in new Action<string>[] { game.Manager.OnButtonClick, LevelEnabler.mee.OnButtonClick })
        {
            router(ButtonNames.TarvexBackButton);
            Assert.Equal(eGAME_STATE.LevelFailed, game.State);
            Assert.False(Popup(game, HudNames.ExitCanvas).IsShown);
            Assert.True(Popup(game, HudNames.LevelFailed).IsShown);
        }
        // Asking for the exit popup directly, with the result state as its argument, must be
        // refused as well, not only the button that leads to it.
        game.Manager.OnShowExitPopUp((int)eGAME_STATE.LevelFailed);
        Assert.False(Popup(game, HudNames.ExitCanvas).IsShown);
    }

    /// <summary>
    /// Each row pairs a state with a name that neither router may act on there, the last being a
    /// name that belongs to no button.
    /// </summary>
    [Theory]
    // names a state does not list do nothing
    [InlineData(eGAME_STATE.LevelComplete, ButtonNames.PauseButton)]
    [InlineData(eGAME_STATE.LevelFailed, ButtonNames.Resume)]
    [InlineData(eGAME_STATE.Pause, ButtonNames.Exit)]
    [InlineData(eGAME_STATE.Pause, ButtonNames.PauseButton)]
    [InlineData(eGAME_STATE.Station, ButtonNames.Resume)]
    [InlineData(eGAME_STATE.Station, ButtonNames.PauseButton)]
    [InlineData(eGAME_STATE.ExitPopUp, ButtonNames.Resume)]
    [InlineData(eGAME_STATE.Share, ButtonNames.Retry)]
    [InlineData(eGAME_STATE.InitialDelay, ButtonNames.PauseButton)]
    [InlineData(eGAME_STATE.GamePlay, ButtonNames.Resume)]
    [InlineData(eGAME_STATE.GamePlay, "NoSuchButton")]
    public void A_name_the_state_does_not_list_is_ignored_by_both_routers(eGAME_STATE state, string name)
    {
        using var game = TestGame.Start().Drive();
        // Only the state is set and no popup is opened, so the popups checked below start out
        // hidden. That is why Resume under Station does nothing here, while Resume clicked during
        // a pause that is really opening resumes the run.
        GlobalVariables.SetGameState(state);
        game.Manager.OnButtonClick(name);
        LevelEnabler.mee.OnButtonClick(name);
        // A second of running gives delayed effects, such as a freeze or a scene change, time to
        // show before the checks.
        game.RunFor(1);
        Assert.Equal(state, game.State);
        Assert.Equal(1f, TimeScale(game));
        Assert.Equal(SceneNames.FreeMode, game.Runtime.ActiveScene.name);
        // The popup's name is passed as the assert's message, so a failure says which one opened.
        foreach (var p in new[] { HudNames.PausePopUp, HudNames.ExitCanvas, HudNames.ShareCanvas, HudNames.LevelCrashed })
            Assert.False(Popup(game, p).IsShown, p);
    }

    [Theory]
    [InlineData(ButtonNames.PauseButton)]
    [InlineData(ButtonNames.Light)]
    [InlineData(ButtonNames.ReverseBtn)]
    [InlineData(ButtonNames.CloseCrash)]
    [InlineData(ButtonNames.TarvexBackButton)]
    public void While_the_tutorial_runs_the_main_router_leaves_these_alone(string name)
    {
        using var game = TestGame.Start().Drive();
        // The flag is set on a run already in play, so the state stays GamePlay and the tutorial
        // alone must block the button.
        game.Manager.IsInstructionAvlaiable = true;
        game.Manager.OnButtonClick(name);
        game.RunFor(1);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.False(game.Manager.isLightsOn);
        Assert.False(game.Manager.levelCrashed);
        // The search includes inactive objects, so null means the video canvas does not exist, not
        // merely that it is hidden.
        Assert.Null(game.Runtime.FindIncludingInactive(AdNames.RewardedVideoCanvas));
        Assert.False(Popup(game, HudNames.ExitCanvas).IsShown);
    }

    /// <summary>
    /// The two routers differ here: the main one ignores the same name under the same flag in the
    /// test above.
    /// </summary>
    [Fact]
    public void During_the_tutorial_the_second_router_still_opens_the_exit_popup()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.IsInstructionAvlaiable = true;
        LevelEnabler.mee.OnButtonClick(ButtonNames.TarvexBackButton);
        Assert.Equal(eGAME_STATE.ExitPopUp, game.State);
    }

    [Theory]
    [InlineData(e_INSTRUCTION_STATE.CameraButton, 1)]
    [InlineData(e_INSTRUCTION_STATE.Horn, 0)]
    [InlineData(e_INSTRUCTION_STATE.Accelration, 0)]
    public void The_camera_button_works_in_the_tutorial_only_at_its_own_step(e_INSTRUCTION_STATE step, int views)
    {
        using var game = TestGame.Start().Drive();
        int before = game.Manager.iCameraCurrentView;
        game.Manager.IsInstructionAvlaiable = true;
        GlobalVariables.mInsState = step;
        game.Manager.OnButtonClick(ButtonNames.CameraButton);
        // Only whether views is zero matters: a non-zero value expects the view to change, zero
        // expects it to stay. The new view's number is not checked, so the order of the cameras
        // may change freely.
        Assert.Equal(views != 0, game.Manager.iCameraCurrentView != before);
    }

    [Fact]
    public void While_the_tutorial_complete_popup_shows_only_its_continue_button_works_and_goes_home()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.isTutorialCompletePopUpShow = true;
        game.Manager.OnButtonClick(ButtonNames.PauseButton);
        LevelEnabler.mee.OnButtonClick(ButtonNames.PauseButton);
        LevelEnabler.mee.OnButtonClick(ButtonNames.TarvexBackButton);
        // Gives the three ignored presses time to act, so the GamePlay check covers all of them
        // before the one button that works is pressed.
        game.RunFor(1);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        LevelEnabler.mee.OnButtonClick(ButtonNames.TutorialContinue);
        game.Frames(2);
        Assert.Equal(SceneNames.GameUI, game.Runtime.ActiveScene.name);
        Assert.Equal(0, GlobalVariables.iMenuEnableIndex);
    }

    /// <summary>
    /// The flag picks the router, true for the second. The page is what the menu index must hold
    /// after leaving: 0 for Home, 1 for a retry at the train selection, 5 for the next level.
    /// </summary>
    [Theory]
    [InlineData(eGAME_STATE.LevelFailed, false, ButtonNames.Retry, SceneNames.TrainSelectionPage, 1)]
    [InlineData(eGAME_STATE.LevelFailed, true, ButtonNames.Retry, SceneNames.TrainSelectionPage, 1)]
    [InlineData(eGAME_STATE.LevelFailed, false, ButtonNames.Home, SceneNames.GameUI, 0)]
    [InlineData(eGAME_STATE.LevelComplete, false, ButtonNames.Home, SceneNames.GameUI, 0)]
    [InlineData(eGAME_STATE.LevelComplete, true, ButtonNames.RetryLc, SceneNames.TrainSelectionPage, 1)]
    [InlineData(eGAME_STATE.LevelComplete, true, ButtonNames.NextLevel, SceneNames.GameUI, 5)]
    [InlineData(eGAME_STATE.Pause, false, ButtonNames.Home, SceneNames.GameUI, 0)]
    [InlineData(eGAME_STATE.Pause, true, ButtonNames.Retry, SceneNames.TrainSelectionPage, 1)]
    public void Result_and_pause_buttons_leave_for_their_scene_and_page_unfrozen(eGAME_STATE state, bool second, string name, string scene, int page)
    {
        using var game = TestGame.Start().Drive();
        GlobalVariables.SetGameState(state);
        // Setting the state does not stop time, so the pause rows freeze it by hand; otherwise the
        // last check would pass without anything being thawed.
        if (state == eGAME_STATE.Pause) game.Runtime.Time.timeScale = 0;
        if (second) LevelEnabler.mee.OnButtonClick(name); else game.Manager.OnButtonClick(name);
        // The scene change is looked for after two frames, not straight after the call.
        game.Frames(2);
        Assert.Equal(scene, game.Runtime.ActiveScene.name);
        Assert.Equal(page, GlobalVariables.iMenuEnableIndex);
        Assert.Equal(1f, TimeScale(game));
    }

    [Fact]
    public void The_back_button_during_the_opening_can_go_home_to_page_four()
    {
        using var game = TestGame.Start();
        // Drive is left out on purpose of the setup, so the run is still in its opening countdown
        // when the button name arrives.
        game.Frames(1);
        Assert.Equal(eGAME_STATE.InitialDelay, game.State);
        LevelEnabler.mee.OnButtonClick(ButtonNames.Homegg);
        game.Frames(1);
        Assert.Equal(SceneNames.GameUI, game.Runtime.ActiveScene.name);
        Assert.Equal(4, GlobalVariables.iMenuEnableIndex);
    }

    [Fact]
    public void Sound_twice_returns_the_picture_and_the_saved_flag_to_where_they_were()
    {
        using var game = TestGame.Start().Drive();
        var image = game.Find(HudNames.Sound).GetComponent<Image>();
        var on = image.texture;
        // Compared by reference, here and below, so SoundPictures has to hand out the same texture
        // object on each call.
        Assert.Same(SoundPictures.On(), on);
        game.Click(HudNames.Pause);
        // Waits out the pause interim with a little to spare, so the sound button is clicked while
        // time is frozen and must work there.
        game.RunFor(GamePlayManager.PauseInterim + 0.05f);
        game.Click(HudNames.Sound);
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.SoundsMuted));
        Assert.Same(SoundPictures.Off(), image.texture);
        game.Click(HudNames.Sound);
        Assert.Equal(0, game.Prefs.GetInt(SaveKeys.SoundsMuted));
        Assert.Same(on, image.texture);
    }

    [Fact]
    public void A_muted_game_starts_with_the_muted_picture()
    {
        // The store is filled before the game starts, because the picture has to be right from the
        // saved flag alone, with no click on the button.
        var prefs = new Ironway.Engine.Prefs.MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.SoundsMuted, 1);
        using var game = TestGame.Start(prefs: prefs).Drive();
        Assert.Same(SoundPictures.Off(), game.Find(HudNames.Sound).GetComponent<Image>().texture);
    }

    [Fact]
    public void Lights_toggle_with_their_button()
    {
        using var game = TestGame.Start().Drive();
        game.Click(HudNames.Light);
        Assert.True(game.Manager.isLightsOn);
        game.Click(HudNames.Light);
        Assert.False(game.Manager.isLightsOn);
    }

    [Fact]
    public void The_free_coins_button_rests_thirty_seconds_after_a_use()
    {
        using var game = TestGame.Start().Drive();
        // A bare object serves as the button, since the test reads nothing of it but its active
        // flag.
        var button = new GameObject("TestFreeCoins");
        game.Manager.dollerbutton = button;
        var enabler = LevelEnabler.mee;
        enabler.OnButtonClick(ButtonNames.FreeCoins);
        Assert.False(button.activeSelf);
        Assert.False(enabler.dollerbutonactive);
        // Shown by hand so that the next press has something to hide: the button staying active
        // proves that the press was ignored during the rest.
        button.SetActive(true);
        enabler.OnButtonClick(ButtonNames.FreeCoins);      // resting: ignored
        Assert.True(button.activeSelf);
        // Hidden again so that its return can only come from the timer. The two runs add up to
        // 30.1 s, with the button still hidden at 29.9 s.
        button.SetActive(false);
        game.RunFor(29.9f);
        Assert.False(button.activeSelf);
        game.RunFor(0.2f);
        Assert.True(button.activeSelf);
        Assert.True(enabler.dollerbutonactive);
    }

    [Fact]
    public void A_triggered_instruction_is_dismissed_by_ok_or_the_brake()
    {
        using var game = TestGame.Start().Drive();
        foreach (var name in new[] { ButtonNames.InsOkButton, ButtonNames.Halt })
        {
            // State, time scale and instruction step are all set anew for each button, because the
            // previous round has cleared them; without this the second name would be checked on an
            // instruction already dismissed.
            GlobalVariables.SetGameState(eGAME_STATE.Instruction);
            game.Runtime.Time.timeScale = 0;
            GlobalVariables.mInsState = e_INSTRUCTION_STATE.Speed;
            LevelEnabler.mee.OnButtonClick(name);
            Assert.Equal(eGAME_STATE.GamePlay, game.State);
            Assert.Equal(1f, TimeScale(game));
            Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
        }
    }
}
