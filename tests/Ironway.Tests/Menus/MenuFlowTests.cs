/*
 * Walks the game through its scenes with clicks, keys and simulated time, and checks where it ends
 * up. A test starts a TestGame on a scene, with saved preferences or a beforeScene hook that sets
 * static state where it needs them, then acts and steps frames. Scene and Page tell the place
 * reached; Press and TutorialDone cover the usual wait and the usual save, and the level page
 * tests borrow helpers from here. Delays are often checked from both sides: not yet after a short
 * run, done after a longer one. GlobalVariables carries the choices from one scene to the next, so
 * several tests read it after the menu has gone.
 */
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Scenes;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Menus;

/// <summary>The way through the scenes: start, title, the menu's pages, train selection, loading, a run and back.</summary>
public class MenuFlowTests
{
    /// <summary>A press on a menu page acts after the page's delay; this waits it out.</summary>
    internal static void Press(TestGame game, string name)
    {
        game.Click(name);
        // The extra 0.05 s puts the following check past the delay instead of on its last frame.
        game.RunFor(MenuScene.NavigationTime + 0.05f);
    }

    internal static string Scene(TestGame game) => game.Runtime.ActiveScene.name;

    /// <summary>
    /// The runtime is made current first because UIHandler.Instance is a static lookup that takes
    /// no game. Other tests here do the same before they read an Instance.
    /// </summary>
    internal static int Page(TestGame game) { game.Runtime.MakeCurrent(); return UIHandler.Instance.currentPage; }

    /// <summary>A store as a player who finished the tutorial leaves it.</summary>
    internal static MemoryPreferenceStore TutorialDone()
    {
        // With this store, play on the main menu leads to the mode page; with no store given it
        // leads to the tutorial.
        var p = new MemoryPreferenceStore();
        p.SetInt(SaveKeys.FirstLaunchWritten, -1);
        p.SetInt(SaveKeys.TutorialComplete, 1);
        return p;
    }

    [Fact]
    public void A_launch_goes_from_the_start_scene_through_the_title_to_the_main_menu()
    {
        // a launch after the first (whose welcome gift holds the menu until it is claimed)
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.WelcomeGiftClaimed, 1);
        using var game = TestGame.Start(GameScenes.FirstScene, prefs: prefs);
        Assert.Equal(SceneNames.Start, Scene(game));
        // the shipped configuration document is applied within a few frames: the menu opens at once, not after the fallback
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.Title, 1f));
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.GameUI, 2.5f));
        // One frame after the scene change lets the menu open its page before the page number is
        // read.
        game.Frames(1);
        Assert.Equal(MenuNames.MainMenu, Page(game));
        Assert.True(game.Runtime.UI.IsShown(game.Find(MenuNames.BTN_PLAY)));
        // The whole way through three scenes counts as one session.
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.SessionCount));
    }

    [Fact]
    public void A_key_on_the_title_moves_on_at_once()
    {
        using var game = TestGame.Start(SceneNames.Title);
        game.Frames(2);
        // The key stays down while two frames pass, far less than the title would stay up by
        // itself.
        game.Key(Ironway.Engine.Input.Key.Space, true);
        game.Frames(2);
        Assert.Equal(SceneNames.GameUI, Scene(game));
    }

    [Fact]
    public void On_the_first_launch_play_loads_the_tutorial_through_the_loading_page_and_never_shows_the_modes()
    {
        using var game = TestGame.Start(SceneNames.GameUI);
        game.Frames(1);
        var shown = new List<int>();
        game.Click(MenuNames.BTN_PLAY);
        // Notes the page on every frame until the scene changes, so that even one frame of the
        // mode page would be caught. The limit of 20 frames ends the loop if the scene never
        // changes; the assert after it then fails.
        for (int i = 0; i < 20 && Scene(game) == SceneNames.GameUI; i++) { shown.Add(Page(game)); game.Frames(1); }
        Assert.Equal(SceneNames.LoadingPage, Scene(game));
        Assert.DoesNotContain(MenuNames.ModeSelection, shown);
        Assert.Equal(SceneNames.TutorialMode, GlobalVariables.sSceneToBeLoaded);
        // Stops 0.1 s short of the loading page's start delay to show that the delay is kept; the
        // tutorial must then follow within a second.
        game.RunFor(LoadingPage.StartDelay - 0.1f);
        Assert.Equal(SceneNames.LoadingPage, Scene(game));
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.TutorialMode, 1));
    }

    [Theory]
    [InlineData(MenuNames.BTN_MULTIPLAYER)]
    [InlineData(MenuNames.BTN_Levels)]
    public void The_tutorial_is_neither_a_race_nor_a_level_whatever_mode_page_was_seen_before_it(string mode)
    {
        // before the tutorial is done the modes are reached from its pause popup's RETRY, by the train page's back
        using var game = TestGame.Start(SceneNames.GameUI, beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.ModeSelection);
        game.Frames(1);
        Press(game, mode);
        Assert.NotEqual(MenuNames.ModeSelection, Page(game));
        // Two steps back: the first Escape leaves the page that the mode button opened, the second
        // leaves the mode page for the main menu. The key is released in between so that the
        // second pass is a new press.
        for (int i = 0; i < 2; i++)
        {
            game.Key(Ironway.Engine.Input.Key.Escape, true); game.Frames(1);
            game.Key(Ironway.Engine.Input.Key.Escape, false);
            game.RunFor(MenuScene.NavigationTime + 0.05f);
        }
        Assert.Equal(MenuNames.MainMenu, Page(game));
        game.Click(MenuNames.BTN_PLAY);
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.TutorialMode, 5));
        game.Frames(2);
        // Both flags are static and outlive the menu, so a value left by the visit to the mode
        // page would still be there in the tutorial.
        Assert.False(GlobalVariables.isMultiPlayerMode);
        Assert.False(levelManager.LevelMode);
    }

    [Fact]
    public void After_the_tutorial_play_shows_the_mode_page()
    {
        using var game = TestGame.Start(SceneNames.GameUI, prefs: TutorialDone());
        game.Frames(1);
        Press(game, MenuNames.BTN_PLAY);
        Assert.Equal(SceneNames.GameUI, Scene(game));
        Assert.Equal(MenuNames.ModeSelection, Page(game));
        // The page number alone does not show what is drawn, so a button of the new page must be
        // visible and one of the old page hidden.
        Assert.True(game.Runtime.UI.IsShown(game.Find(MenuNames.BTN_ENDLESS)));
        Assert.False(game.Runtime.UI.IsShown(game.Find(MenuNames.BTN_PLAY)));
    }

    [Fact]
    public void A_press_acts_only_after_the_delay_and_two_quick_presses_both_act()
    {
        using var game = TestGame.Start(SceneNames.GameUI);
        game.Frames(1);
        game.Click(MenuNames.BTN_SETTING);
        game.Frames(2);
        Assert.Equal(MenuNames.MainMenu, Page(game));
        // Comes before the first press has acted, as the check above shows, so two presses are
        // waiting at once.
        game.Click(MenuNames.BTN_SETTING);
        game.RunFor(MenuScene.NavigationTime + 0.05f);
        game.Runtime.MakeCurrent();
        Assert.Equal(MenuNames.Settings, UIHandler.Instance.currentPage);
        // The first press makes settings the current page. The second asks for settings again,
        // which moves settings into the previous page too; this is how the test sees that both
        // acted.
        Assert.Equal(MenuNames.Settings, UIHandler.Instance.previousPage);
    }

    [Theory]
    [InlineData(MenuNames.BTN_ENDLESS, SceneNames.FreeMode, false, false)]
    [InlineData(MenuNames.BTN_LevelsStart, SceneNames.Game_levels, true, false)]
    public void A_mode_sets_the_run_and_opens_train_selection_after_its_delay(string button, string scene, bool levels, bool multiplayer)
    {
        using var game = TestGame.Start(SceneNames.GameUI, prefs: TutorialDone(), beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.ModeSelection);
        game.Frames(1);
        Press(game, button);
        // The choice is stored as soon as the press acts, while the menu is still on screen. The
        // train page follows between 0.2 s and 0.4 s later.
        Assert.Equal((scene, levels, multiplayer), (GlobalVariables.loadScene, levelManager.LevelMode, GlobalVariables.isMultiPlayerMode));
        game.RunFor(0.2f);
        Assert.Equal(SceneNames.GameUI, Scene(game));
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.TrainSelectionPage, 0.2f));
    }

    [Fact]
    public void Continue_before_any_level_was_chosen_plays_the_highest_open_level()
    {
        var prefs = TutorialDone();
        // Only this count is saved, so the caption and the level started both come from it. Level
        // 3 is stored as index 2 and number 3.
        prefs.SetInt(SaveKeys.TotalLevelsToUnlock, 3);
        using var game = TestGame.Start(SceneNames.GameUI, prefs: prefs, beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.ModeSelection);
        game.Frames(1);
        Assert.Equal("CONTINUE LEVEL 3", game.Text(MenuNames.LevelsStartCaption));
        Press(game, MenuNames.BTN_LevelsStart);
        Assert.Equal((2, 3), (levelselectionNew.OpenLevelNUm, GlobalVariables.iCurrentLevel));
    }

    [Theory]
    [InlineData(MenuNames.BTN_ENDLESS)]
    [InlineData(MenuNames.BTN_Levels)]
    [InlineData(MenuNames.BTN_MULTIPLAYER)]
    public void Back_from_train_selection_opens_the_level_page_whatever_mode_was_chosen(string mode)
    {
        var prefs = TutorialDone();
        // Pays for the race row: its route costs 100 coins, and without enough of them the train
        // page would not open.
        prefs.SetInt(SaveKeys.TotalCoins, 1000);
        using var game = TestGame.Start(SceneNames.GameUI, prefs: prefs, beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.ModeSelection);
        game.Frames(1);
        Press(game, mode);
        // Endless goes straight to the train page. Levels and races have a page of their own
        // first, so they need one more press.
        if (mode == MenuNames.BTN_Levels) Press(game, MenuNames.LevelButton(1));
        if (mode == MenuNames.BTN_MULTIPLAYER) Press(game, MenuNames.Route(0));
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.TrainSelectionPage, 1.5f), Scene(game));
        game.Frames(1);
        game.Click(MenuNames.TrainBack);
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.GameUI, 1));
        game.Frames(1);
        // The same page for the three modes, so an endless run or a race also comes back to the
        // levels.
        Assert.Equal(MenuNames.LevelSelection, Page(game));
        Assert.True(game.Runtime.UI.IsShown(game.Find(MenuNames.LevelPlay)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_and_back_pressed_in_one_frame_on_the_train_page_do_what_the_first_press_asked(bool playFirst)
    {
        // both presses used to act: the loading page came up for the run, then loaded the menu the back press had named
        var prefs = TutorialDone();
        using var game = TestGame.Start(SceneNames.GameUI, prefs: prefs, beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.ModeSelection);
        game.Frames(1);
        Press(game, MenuNames.BTN_ENDLESS);
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.TrainSelectionPage, 1.5f), Scene(game));
        game.Frames(1);
        // Both clicks are made with no frame between them, so neither has had a frame to change
        // the scene before the other arrives.
        foreach (var b in playFirst ? new[] { MenuNames.BTN_PLAY, MenuNames.TrainBack } : new[] { MenuNames.TrainBack, MenuNames.BTN_PLAY })
            game.Click(b);
        string expected = playFirst ? SceneNames.FreeMode : SceneNames.GameUI;
        Assert.True(game.RunUntil(() => Scene(game) == expected, 5), Scene(game));
        // Another second gives a late second press time to act; the scene must still be the one
        // that the first press asked for.
        game.RunFor(1);
        Assert.Equal(expected, Scene(game));
    }

    [Theory]
    [InlineData("home", MenuNames.MainMenu)]
    [InlineData("next", MenuNames.LevelSelection)]
    public void Home_and_next_from_a_run_land_on_their_pages(string button, int page)
    {
        using var game = TestGame.Start().Drive();
        // Calls the manager's handlers directly, so the test depends on no popup being open during
        // the run.
        if (button == "home") game.Manager.OnHomeClick(); else game.Manager.OnNextClick();
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.GameUI, 1));
        game.Frames(1);
        Assert.Equal(page, Page(game));
    }

    [Fact]
    public void The_menu_opens_on_the_page_it_was_asked_for_until_another_is_asked_for()
    {
        using var game = TestGame.Start(SceneNames.GameUI, beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.Gift);
        game.Frames(1);
        Assert.Equal(MenuNames.Gift, Page(game));
        Assert.True(game.Runtime.UI.IsShown(game.Find(MenuNames.GiftBack)));
        Press(game, MenuNames.GiftBack);
        Assert.Equal(MenuNames.MainMenu, Page(game));
        // The back button changed the page but not iMenuEnableIndex. Loading the menu again
        // therefore opens the gift page, not the main menu that was last on screen.
        game.Runtime.LoadScene(SceneNames.GameUI);
        game.Frames(1);
        Assert.Equal(MenuNames.Gift, Page(game));
    }

    [Fact]
    public void A_page_number_no_page_has_hides_every_page_and_the_flat_backdrop_shows_off_the_main_menu()
    {
        using var game = TestGame.Start(SceneNames.GameUI);
        game.Frames(1);
        game.Runtime.MakeCurrent();
        var ui = UIHandler.Instance;
        Assert.False(game.Find(MenuNames.BgUI).activeSelf);
        Assert.True(ui.rendererCamera.enabled);
        // No page has the number 2, so the request switches every page off and no other on. The
        // backdrop and the camera are opposites: off the main menu the flat backdrop is shown and
        // the camera is disabled.
        ui.RequestToEnableObject(2);
        Assert.All(ui._UIObject, p => Assert.False(p._object.activeSelf));
        Assert.True(game.Find(MenuNames.BgUI).activeSelf);
        Assert.False(ui.rendererCamera.enabled);
    }

    [Fact]
    public void The_menu_backdrop_is_one_of_its_two_variants_and_the_decorative_train_runs_round_its_loop()
    {
        using var game = TestGame.Start(SceneNames.GameUI);
        game.Frames(1);
        game.Runtime.MakeCurrent();
        int v = UIHandler.Instance.CurrentEnvironment;
        // Either variant is accepted, so the test does not depend on which one is picked; exactly
        // one environment object may be active.
        Assert.InRange(v, 0, 1);
        Assert.Single(UIHandler.Instance._environmentInfo, e => e.environmentObject.activeSelf);
        var train = game.Find(MenuNames.MenuTrain).GetComponent<MenuTrainMovement>();
        // Long enough to show up a break in the track: the vehicle would reach an end of line,
        // while on a closed loop it keeps its speed.
        game.RunFor(90);
        Assert.InRange(train.m_fTrainSpeed, 10, MenuBackdropScene.TrainTopSpeed + 6);
        var vehicle = train.GetComponent<Ironway.Engine.Physics.RailVehicle>();
        Assert.False(vehicle.atEndOfLine);
    }

    [Fact]
    public void The_menu_camera_glides_to_the_menu_view_and_then_sits_on_it()
    {
        using var game = TestGame.Start(SceneNames.GameUI);
        var cam = game.Find(MenuNames.MenuCamera).GetComponent<MenuPageCamera>();
        var start = cam.transform.position;
        game.RunFor(1.5f);
        var halfway = cam.transform.position;
        Assert.NotEqual(start, halfway);
        // Despite its name, isStartMovement is false during the glide and turns true once the
        // camera has arrived.
        Assert.False(cam.isStartMovement);
        // Brings the total to 3.7 s, by which time the glide is over and the camera is within 0.01
        // of the menu position.
        game.RunFor(2.2f);
        Assert.True(cam.isStartMovement);
        Assert.True(System.Numerics.Vector3.Distance(cam._MenuposTransform.position, cam.transform.position) < 0.01f);
        cam.ChangeCamera(1);
        // A single frame is enough: ChangeCamera puts the camera at the settings position without
        // another glide.
        game.Frames(1);
        Assert.True(System.Numerics.Vector3.Distance(cam._SettingsTransform.position, cam.transform.position) < 0.01f);
    }

    [Fact]
    public void The_loading_page_fills_its_bar_and_an_empty_scene_name_leaves_it_on_screen()
    {
        // The block disposes of this game before the next one starts, and the next one sets
        // sSceneToBeLoaded afresh.
        using (var game = TestGame.Start(SceneNames.LoadingPage, beforeScene: _ => GlobalVariables.sSceneToBeLoaded = ""))
        {
            game.RunFor(5);
            Assert.Equal(SceneNames.LoadingPage, Scene(game));
        }
        using (var game = TestGame.Start(SceneNames.LoadingPage, beforeScene: _ => GlobalVariables.sSceneToBeLoaded = SceneNames.GameUI))
        {
            var bar = game.Find(MenuNames.ProgressBar).GetComponent<Ironway.Engine.UI.Image>();
            game.RunFor(1.9f);
            // The bar is still empty at 1.9 s, so the loop below sees the filling from its
            // beginning.
            Assert.Equal(0, bar.fillAmount);
            float last = 0;
            bool sawMiddle = false;
            // the bar as each drawn frame shows it
            while (Scene(game) == SceneNames.LoadingPage && game.Runtime.Time.time < 4)
            {
                game.Frames(1);
                // The frame just run may have changed the scene. The bar then belongs to a page
                // that is gone, so the loop stops before reading it, and last keeps the value from
                // the final drawn frame.
                if (Scene(game) != SceneNames.LoadingPage) break;
                Assert.True(bar.fillAmount >= last);
                // Proves that the bar passes through values in between; a jump from 0 to 1 would
                // satisfy the other checks.
                if (bar.fillAmount > 0.1f && bar.fillAmount < 1) sawMiddle = true;
                last = bar.fillAmount;
            }
            Assert.True(sawMiddle);
            Assert.Equal(1f, last, 3);
            Assert.Equal(SceneNames.GameUI, Scene(game));
        }
    }

    [Fact]
    public void A_race_route_takes_its_entry_fee_and_too_few_coins_show_a_notice()
    {
        var prefs = TutorialDone();
        // 150 coins lie between the two fees, so one store covers both the refusal and the entry.
        prefs.SetInt(SaveKeys.TotalCoins, 150);
        using var game = TestGame.Start(SceneNames.GameUI, prefs: prefs, beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.ModeSelection);
        game.Frames(1);
        Press(game, MenuNames.BTN_MULTIPLAYER);
        Assert.Equal(MenuNames.Multiplayer, Page(game));
        Press(game, MenuNames.Route(1));            // 250 coins: too few
        Assert.True(game.Find(MenuNames.EntryFeeNotice).activeSelf);
        // Longer than the wait before the train page, so a refused press that still opened it
        // would show up here.
        game.RunFor(1.5f);
        Assert.Equal(SceneNames.GameUI, Scene(game));
        Press(game, MenuNames.Route(0));            // 100 coins
        // A press that can be paid for also takes down the notice left by the refused one.
        Assert.False(game.Find(MenuNames.EntryFeeNotice).activeSelf);
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.TrainSelectionPage, 1.2f));
        game.Runtime.MakeCurrent();
        // Fee, route index, scene and race flag are stored for the run before the train is chosen;
        // the fee is the one of route 0, not of the refused route.
        Assert.Equal((100, 0, SceneNames.MultiPlayerMode, true), (GameManager.Instance.multiplayerEntryFee, GameManager.Instance.pathIndex, GlobalVariables.loadScene, GlobalVariables.isMultiPlayerMode));
    }

    [Theory]
    [InlineData(0, 12)]     // a double click on one ENTER
    [InlineData(1, 12)]     // ENTER of one route, then another's before the train page opens
    [InlineData(2, 40)]
    public void A_second_route_pressed_before_the_train_page_opens_neither_opens_it_again_nor_changes_the_race(int secondRoute, int framesBetween)
    {
        var prefs = TutorialDone();
        // Covers the 100 and 250 coins of routes 0 and 1, so the second press is not turned away
        // merely for lack of coins.
        prefs.SetInt(SaveKeys.TotalCoins, 10_000);
        using var game = TestGame.Start(SceneNames.GameUI, prefs: prefs, beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.ModeSelection);
        game.Frames(1);
        Press(game, MenuNames.BTN_MULTIPLAYER);
        int trainPages = 0;
        // Attached once the menu has loaded, and counts loads of the train page. The scene name
        // alone could not tell one opening from two.
        game.Runtime.SceneLoaded += s => { if (s.name == SceneNames.TrainSelectionPage) trainPages++; };
        game.Click(MenuNames.Route(0));
        game.Frames(framesBetween);
        game.Click(MenuNames.Route(secondRoute));
        // Leaves time for a second opening, if there were one, before the count is read.
        game.RunFor(3);
        Assert.Equal(SceneNames.TrainSelectionPage, Scene(game));
        Assert.Equal(1, trainPages);
        game.Runtime.MakeCurrent();
        // The race remains that of route 0, with its fee of 100, whichever route was pressed
        // second.
        Assert.Equal((100, 0), (GameManager.Instance.multiplayerEntryFee, GameManager.Instance.pathIndex));
    }

    [Fact]
    public void Escape_goes_back_and_enter_presses_the_pages_main_button()
    {
        using var game = TestGame.Start(SceneNames.GameUI, prefs: TutorialDone());
        game.Frames(1);
        // The key is down for one frame only, then the page's delay is waited out, so that the
        // page number can be read straight after a tap.
        void Tap(Ironway.Engine.Input.Key k) { game.Key(k, true); game.Frames(1); game.Key(k, false); game.RunFor(MenuScene.NavigationTime + 0.05f); }
        // Enter stands for the play button here. As the tutorial is done, it opens the mode page.
        Tap(Ironway.Engine.Input.Key.Enter);
        Assert.Equal(MenuNames.ModeSelection, Page(game));
        Tap(Ironway.Engine.Input.Key.Escape);
        Assert.Equal(MenuNames.MainMenu, Page(game));
        Press(game, MenuNames.BTN_SETTING);
        Tap(Ironway.Engine.Input.Key.Escape);
        Assert.Equal(MenuNames.MainMenu, Page(game));
    }

    [Fact]
    public void The_gamepad_moves_a_highlight_through_the_buttons_and_a_presses_it()
    {
        using var game = TestGame.Start(SceneNames.GameUI, prefs: TutorialDone());
        game.Frames(1);
        var input = game.Runtime.Input;
        input.padConnected = true;
        // One frame down and one frame up, so that a following tap of the same button is a new
        // press and not a held one.
        void Tap(Ironway.Engine.Input.PadButton b) { input.SetPadButton(b, true); game.Frames(1); input.SetPadButton(b, false); game.Frames(1); }
        Tap(Ironway.Engine.Input.PadButton.DPadDown);          // the first press lights a button
        var lit = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // An outline width of 4 or more is taken as the highlight. Exactly one image may have
            // it at a time, and its name is noted before the next step down.
            var shown = game.Runtime.FindObjectsOfType<Ironway.Engine.UI.Image>().Where(im => im.outlineWidth >= 4).Select(im => im.gameObject.name).ToList();
            lit.Add(Assert.Single(shown));
            Tap(Ironway.Engine.Input.PadButton.DPadDown);
        }
        // Three different names show that each step moved the highlight on.
        Assert.Equal(3, lit.Distinct().Count());
        // walk back up to settings and press it
        while (game.Runtime.FindIncludingInactive(MenuNames.BTN_SETTING).GetComponent<Ironway.Engine.UI.Image>().outlineWidth < 4)
        {
            Tap(Ironway.Engine.Input.PadButton.DPadUp);
            // Ends the walk with a message if the highlight never reaches settings; otherwise the
            // loop would run for ever.
            Assert.True(game.Runtime.Time.time < 5, "settings never lit");
        }
        Tap(Ironway.Engine.Input.PadButton.A);
        game.RunFor(MenuScene.NavigationTime + 0.05f);
        Assert.Equal(MenuNames.Settings, Page(game));
        // The pad's B goes back a page, as Escape does on the keyboard.
        Tap(Ironway.Engine.Input.PadButton.B);
        game.RunFor(MenuScene.NavigationTime + 0.05f);
        Assert.Equal(MenuNames.MainMenu, Page(game));
    }
}
