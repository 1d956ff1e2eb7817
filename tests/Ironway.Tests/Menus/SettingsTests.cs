/*
 * Drives the settings page in a simulated game and checks that each choice takes effect, is saved
 * and comes back. A relaunch is played by starting a second game on the same in-memory preference
 * store, after the first one has been disposed. Rules that need no page, such as swapping keys or
 * refusing damaged values, are checked on a GameSettings built straight from a store. Input is set
 * by hand and is seen only when frames run, so a press needs at least one frame before its result
 * is read.
 */
using Ironway.Engine.Input;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Menus;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;
using static Ironway.Tests.Menus.MenuFlowTests;

namespace Ironway.Tests.Menus;

/// <summary>The settings: what the page changes, how each is saved, and that a damaged value falls back to its default.</summary>
public class SettingsTests
{
    /// <summary>
    /// The menu index is set in the beforeScene callback, so the scene finds it when it comes up
    /// and opens on the settings page. The caller disposes the game but keeps the store, and
    /// passing that store in again is what makes a relaunch.
    /// </summary>
    private static TestGame OpenSettings(IPreferenceStore prefs)
    {
        var game = TestGame.Start(SceneNames.GameUI, prefs: prefs, beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.Settings);
        game.Frames(1);
        return game;
    }

    [Fact]
    public void Muted_before_the_game_was_closed_the_settings_page_shows_the_muted_picture_after_the_next_launch()
    {
        // Declared outside both using blocks because the store has to outlive the first game and
        // carry the mute into the second.
        var prefs = new MemoryPreferenceStore();
        using (var game = OpenSettings(prefs))
        {
            Assert.True(game.Find(MenuNames.BTN_SOUND_ON).activeSelf);
            Press(game, MenuNames.BTN_SOUND);
            Assert.True(game.Find(MenuNames.BTN_SOUND_OFF).activeSelf);
            Assert.Equal(0f, game.Runtime.Audio.masterVolume);
        }
        using (var game = OpenSettings(prefs))
        {
            // The saved flag and the muted picture are checked before the second press, since that
            // press turns the sound back on and brings the master volume from 0 to 1.
            Assert.Equal(1, prefs.GetInt(SaveKeys.SoundsMuted));
            Assert.True(game.Find(MenuNames.BTN_SOUND_OFF).activeSelf);
            Assert.False(game.Find(MenuNames.BTN_SOUND_ON).activeSelf);
            Assert.Equal(0f, game.Runtime.Audio.masterVolume);
            Press(game, MenuNames.BTN_SOUND);
            Assert.True(game.Find(MenuNames.BTN_SOUND_ON).activeSelf);
            Assert.Equal(1f, game.Runtime.Audio.masterVolume);
        }
    }

    [Fact]
    public void Every_setting_and_binding_made_on_the_page_is_there_after_a_relaunch()
    {
        var prefs = new MemoryPreferenceStore();
        using (var game = OpenSettings(prefs))
        {
            // Sliders take whole percents while the audio takes fractions: 35 here must come back
            // as 35 in the settings, 0.35 in the audio and "35 %" in the text.
            game.SetSlider(MenuNames.MusicVolume, 35);
            game.SetSlider(MenuNames.EffectsVolume, 60);
            Press(game, MenuNames.FullScreen);
            // A single press must take the size to 115 percent, which the interface reports as a
            // scale of 1.15 after the relaunch.
            Press(game, MenuNames.UiScaleUp);
            Press(game, MenuNames.ColourBlind);
            // The gamepad starts switched on, so this press turns it off and the relaunch expects
            // false, unlike the other switches.
            Press(game, MenuNames.Gamepad);
            Press(game, MenuNames.BindButton(DriveAction.Horn, 1));
            Assert.Equal("press a key", game.Text(MenuNames.BindButton(DriveAction.Horn, 1) + "Key"));
            // The key is held over one frame so that the waiting binding sees it, and only then
            // let go.
            game.Key(Key.G, true); game.Frames(1); game.Key(Key.G, false);
            // Backspace clears a slot instead of binding itself: the second brake key goes from B
            // to Key.None, and that emptiness has to survive the relaunch too.
            Press(game, MenuNames.BindButton(DriveAction.Brake, 2));
            game.Key(Key.Backspace, true); game.Frames(1); game.Key(Key.Backspace, false);
            game.Frames(1);
            Assert.Equal("G", game.Text(MenuNames.BindButton(DriveAction.Horn, 1) + "Key"));
            Assert.Equal(MenuNames.Settings, Page(game));   // the keys pressed for binding moved no page
        }
        using (var game = OpenSettings(prefs))
        {
            // From here the checks go from the stored values to what the running game made of
            // them, then to the texts on the page.
            game.Runtime.MakeCurrent();
            var s = SettingsKeeper.Settings(game.Runtime);
            Assert.Equal((35, 60, true, 115, true, false), (s.musicVolume, s.effectsVolume, s.fullScreen, s.uiScale, s.colourBlindSafe, s.gamepad));
            Assert.Equal((Key.G, Key.None), (s.KeyFor(DriveAction.Horn, 1), s.KeyFor(DriveAction.Brake, 2)));
            Assert.Equal((0.35f, 0.6f, 1.15f, true), (game.Runtime.Audio.musicVolume, game.Runtime.Audio.effectsVolume, game.Runtime.UI.uiScale, game.Runtime.App.fullScreen));
            Assert.Equal("35 %", game.Text(MenuNames.MusicVolume + "Value"));
            Assert.Equal("FULL SCREEN: ON", game.Text(MenuNames.FullScreen + "Label"));
            // The settings object was fetched before this press, so the reset has to change that
            // live object. Horn goes from G back to H and the second brake key from none back to
            // B.
            Press(game, MenuNames.ResetKeys);
            Assert.Equal((Key.H, Key.B), (s.KeyFor(DriveAction.Horn, 1), s.KeyFor(DriveAction.Brake, 2)));
        }
    }

    /// <summary>
    /// The first half checks the rules on the settings alone, the second half checks that the page
    /// obeys them when a real key arrives.
    /// </summary>
    [Fact]
    public void Escape_cancels_a_binding_and_a_key_another_control_holds_changes_places()
    {
        var s = new GameSettings(new MemoryPreferenceStore());
        // The two controls trade keys, so neither is left without one: horn goes from H to W, and
        // power up, which held W, receives H.
        Assert.True(s.Bind(DriveAction.Horn, 1, Key.W));
        Assert.Equal(Key.W, s.KeyFor(DriveAction.Horn, 1));
        Assert.Equal(Key.H, s.KeyFor(DriveAction.ThrottleUp, 1));
        // F11 is kept for full screen, so Bind returns false and leaves the horn on the W it was
        // given before.
        Assert.False(s.Bind(DriveAction.Horn, 1, Key.F11));
        Assert.Equal(Key.W, s.KeyFor(DriveAction.Horn, 1));

        using var game = OpenSettings(new MemoryPreferenceStore());
        Press(game, MenuNames.BindButton(DriveAction.Camera, 1));
        // Escape is also a key that could leave the page, so the test asks for both results: the
        // camera keeps C and the settings page stays open.
        game.Key(Key.Escape, true); game.Frames(1); game.Key(Key.Escape, false);
        game.Frames(1);
        game.Runtime.MakeCurrent();
        Assert.Equal(Key.C, SettingsKeeper.Settings(game.Runtime).KeyFor(DriveAction.Camera, 1));
        Assert.Equal(MenuNames.Settings, Page(game));
    }

    /// <summary>
    /// Each row puts one bad value under one key: out of range (150), not an offered step (113), of
    /// the wrong type ("loud" for a number, 5 for a key name), or a reserved key (F11). "3" is
    /// there because .NET enum parsing accepts numbers as text, so a plain parse would let it
    /// through.
    /// </summary>
    public static TheoryData<string, object> Damaged() => new()
    {
        { GameSettings.MusicKey, 150 }, { GameSettings.MusicKey, -1 }, { GameSettings.MusicKey, "loud" },
        { GameSettings.EffectsKey, int.MinValue }, { GameSettings.FullScreenKey, 7 }, { GameSettings.FullScreenKey, "yes" },
        { GameSettings.UiScaleKey, 113 }, { GameSettings.UiScaleKey, 0 }, { GameSettings.ColourBlindKey, 2 }, { GameSettings.GamepadKey, "off" },
        { GameSettings.BindingKey(DriveAction.Horn, 1), "Banana" }, { GameSettings.BindingKey(DriveAction.Horn, 1), "3" },
        { GameSettings.BindingKey(DriveAction.Horn, 1), "F11" }, { GameSettings.BindingKey(DriveAction.Horn, 1), 5 },
        { GameSettings.WindowWidthKey, 100 }, { GameSettings.WindowXKey, "left" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_setting_reads_as_its_default(string key, object value)
    {
        var prefs = new MemoryPreferenceStore();
        // A good window is stored first. A row that spoils one part of it must void the whole
        // placement, while a row for any other setting must leave it as it is.
        prefs.SetInt(GameSettings.WindowXKey, 10); prefs.SetInt(GameSettings.WindowYKey, 20);
        prefs.SetInt(GameSettings.WindowWidthKey, 1000); prefs.SetInt(GameSettings.WindowHeightKey, 600);
        // The type of the value picks the setter, which is how text ends up under a key that is
        // read as a number, and the other way round.
        if (value is int i) prefs.SetInt(key, i); else prefs.SetString(key, (string)value);
        var s = new GameSettings(prefs);
        // Settings read from an empty store supply the expected defaults, so a changed default
        // needs no edit here, except for the horn's H below.
        var fresh = new GameSettings(new MemoryPreferenceStore());
        Assert.Equal((fresh.musicVolume, fresh.effectsVolume, fresh.fullScreen, fresh.uiScale, fresh.colourBlindSafe, fresh.gamepad),
                     (s.musicVolume, s.effectsVolume, s.fullScreen, s.uiScale, s.colourBlindSafe, s.gamepad));
        Assert.Equal(Key.H, s.KeyFor(DriveAction.Horn, 1));
        // The branch goes by the text of the key itself, so the window keys have to keep beginning
        // with "Window" or their rows would take the other check.
        if (key.StartsWith("Window")) Assert.Null(s.window);
        else Assert.Equal(new Ironway.Engine.WindowPlacement(10, 20, 1000, 600), s.window);
    }

    /// <summary>
    /// Only the horn's key is stored. W clashes with the default of power up, which comes first and
    /// keeps it, so the horn falls back to its own default H and is not left empty.
    /// </summary>
    [Fact]
    public void A_store_that_gives_one_key_to_two_controls_keeps_it_for_the_first()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(GameSettings.BindingKey(DriveAction.Horn, 1), "W");
        var s = new GameSettings(prefs);
        Assert.Equal(Key.W, s.KeyFor(DriveAction.ThrottleUp, 1));
        Assert.NotEqual(Key.W, s.KeyFor(DriveAction.Horn, 1));
        Assert.Equal(Key.H, s.KeyFor(DriveAction.Horn, 1));
    }

    [Fact]
    public void The_window_is_remembered_once_it_rests_and_asked_for_at_the_next_launch()
    {
        var prefs = new MemoryPreferenceStore();
        using (var game = TestGame.Start(SceneNames.GameUI, prefs: prefs))
        {
            var app = game.Runtime.App;
            // The headless game has no real window, so the test plays its part and sets the
            // placement fields by hand.
            app.hasWindow = true;
            app.windowX = 100; app.windowY = 50; app.screenWidth = 1000; app.screenHeight = 640;
            game.RunFor(0.2f);
            app.windowX = 140;                                 // still being dragged
            game.RunFor(0.3f);
            // Half a second has passed in all but only 0.3 s since the last move, so nothing may
            // be saved yet. The next 0.4 s bring the rest to 0.7 s, and by then the placement must
            // be stored with x at 140, not 100.
            Assert.False(prefs.HasKey(GameSettings.WindowXKey));
            game.RunFor(0.4f);
            Assert.Equal((140, 50, 1000, 640), (prefs.GetInt(GameSettings.WindowXKey), prefs.GetInt(GameSettings.WindowYKey), prefs.GetInt(GameSettings.WindowWidthKey), prefs.GetInt(GameSettings.WindowHeightKey)));
        }
        using (var game = TestGame.Start(SceneNames.GameUI, prefs: prefs))
            Assert.Equal(new Ironway.Engine.WindowPlacement(140, 50, 1000, 640), game.Runtime.App.windowRequest);
        // a size asked for on the command line wins
        var o = new Ironway.Cli.Options { Headless = true, FixedDt = TestGame.Dt, Scene = SceneNames.GameUI, Width = 800, Height = 450, SizeGiven = true };
        using var session = new GameSession(o, new HeadlessFrontEnd());
        // The store still holds the window saved above and goes in before Start, so a null request
        // below comes from the given size and not from an empty store.
        session.Runtime.Prefs = prefs;
        session.Runtime.Log.Sink = null;
        session.Start();
        Assert.Null(session.Runtime.App.windowRequest);
    }

    [Fact]
    public void F11_switches_full_screen_anywhere_and_saves_it()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = TestGame.Start(prefs: prefs).Drive();
        game.Key(Key.F11, true); game.Frames(1); game.Key(Key.F11, false); game.Frames(1);
        Assert.True(game.Runtime.App.fullScreen);
        Assert.Equal(1, prefs.GetInt(GameSettings.FullScreenKey));
        // The run must still be in play, so the key neither pauses it nor leaves it.
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
    }

    [Fact]
    public void A_rebound_key_drives_the_train_and_the_old_one_no_longer_does()
    {
        var prefs = new MemoryPreferenceStore();
        // A separate settings object makes the binding before the game starts. Only the store
        // links the two, so Bind has to save at once.
        new GameSettings(prefs).Bind(DriveAction.ThrottleUp, 1, Key.I);
        using var game = TestGame.Start(prefs: prefs).Drive();
        var accel = game.Find(HudNames.Accelerometer).GetComponent<Ironway.Engine.UI.Slider>();
        game.Key(Key.W, true);
        game.RunFor(0.5f);
        game.Key(Key.W, false);
        // Half a second on the old key must leave the power at exactly 0, which also gives the
        // next press a known start.
        Assert.Equal(0, accel.value);
        game.Key(Key.I, true);
        game.RunFor(0.5f);
        game.Key(Key.I, false);
        // Half a second on the new key gives about 0.35, checked as a range because the value
        // grows frame by frame.
        Assert.InRange(accel.value, 0.3f, 0.4f);
    }

    [Fact]
    public void A_gamepad_drives_power_brake_junction_and_horn()
    {
        using var game = TestGame.Start().Drive();
        var input = game.Runtime.Input;
        // The pad is marked as connected by hand before its axes and buttons are set.
        input.padConnected = true;
        var accel = game.Find(HudNames.Accelerometer).GetComponent<Ironway.Engine.UI.Slider>();
        input.SetPadAxis(PadAxis.RightTrigger, 1);
        game.RunFor(1);
        input.SetPadAxis(PadAxis.RightTrigger, 0);
        // One second on the trigger gives about twice what half a second on the key gives in the
        // test above.
        Assert.InRange(accel.value, 0.6f, 0.8f);
        input.SetPadAxis(PadAxis.LeftTrigger, 1);
        game.Frames(2);
        Assert.True(game.Manager.mb_IsBreak);
        input.SetPadAxis(PadAxis.LeftTrigger, 0);
        game.Frames(2);
        Assert.False(game.Manager.mb_IsBreak);
        input.SetPadButton(PadButton.LeftBumper, true);
        game.Frames(2);
        // The junction slider follows the bumper only while it is held: -1 when pressed and back
        // to 0 two frames after release.
        Assert.Equal(-1, game.Find(HudNames.DirectionChangeSlider).GetComponent<Ironway.Engine.UI.Slider>().value);
        input.SetPadButton(PadButton.LeftBumper, false);
        game.Frames(2);
        Assert.Equal(0, game.Find(HudNames.DirectionChangeSlider).GetComponent<Ironway.Engine.UI.Slider>().value);
        input.SetPadButton(PadButton.A, true);
        game.Frames(2);
        // SoundController.Instance is static, so this game is made current before it is read.
        game.Runtime.MakeCurrent();
        Assert.True(SoundController.Instance.IsHornHeld);
        input.SetPadButton(PadButton.A, false);
        game.Frames(2);
        Assert.False(SoundController.Instance.IsHornHeld);
    }

    [Fact]
    public void Music_and_effects_follow_their_own_volumes()
    {
        using var game = TestGame.Start(SceneNames.GameUI);
        game.Runtime.MakeCurrent();
        var s = SettingsKeeper.Settings(game.Runtime);
        s.SetMusicVolume(50);
        s.SetEffectsVolume(20);
        var sc = SoundController.Instance;
        // The gain is the product of the setting and the source's own volume, so the expected
        // value is built from that volume and holds whatever it happens to be.
        Assert.Equal(0.5f * sc._BGSource.volume, game.Runtime.Audio.GainOf(sc._BGSource), 4);
        Assert.Equal(0.2f * sc._HornSource.volume, game.Runtime.Audio.GainOf(sc._HornSource), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_colour_blind_safe_palette_lights_signals_and_the_swipe_hint_blue_and_orange(bool safe)
    {
        var prefs = new MemoryPreferenceStore();
        // Nothing is stored in the false case, so that run also shows that the ordinary colours
        // are the default.
        if (safe) prefs.SetInt(GameSettings.ColourBlindKey, 1);
        using var game = TestGame.Start(prefs: prefs);
        game.Frames(1);
        var lamps = game.Runtime.FindObjectsOfType<Ironway.Engine.Render.MeshRenderer>(includeInactive: true).Where(r => r.material?.name is "lamp-green" or "lamp-red").ToList();
        // Without this check the loop below would pass on an empty list, for instance after a lamp
        // material is renamed.
        Assert.NotEmpty(lamps);
        foreach (var r in lamps)
        {
            // Red is compared with an exact colour in both palettes. Green is only asked whether
            // it is the safe colour, which must be true with the setting and false without it.
            if (r.material.name == "lamp-red") Assert.Equal(safe ? CueColours.SafeStop : Ironway.Game.Driving.Signals.SignalTemplates.RedLit, r.material.color);
            else Assert.Equal(safe, r.material.color == CueColours.SafeGo);
        }
        var hint = game.Runtime.FindObjectOfType<SwipeHint>(includeInactive: true);
        Assert.Equal(safe, hint.lit.Equals(CueColours.SafeGo));
    }

    [Fact]
    public void A_larger_ui_size_grows_the_driving_hud_as_far_as_it_has_room_and_never_pushes_a_menu_page_off_the_screen()
    {
        // Starts a fresh game for each size, so that no measurement is affected by the one before.
        float PauseWidth(int percent)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(GameSettings.UiScaleKey, percent);
            using var game = TestGame.Start(prefs: prefs);
            game.Frames(1);
            // The draw list itself is thrown away. It is built to lay the interface out for 1280 x
            // 720, the size at which the rectangle is then measured.
            game.Runtime.UI.BuildDrawList(1280, 720, new Ironway.Engine.UI.UIDrawList());
            return game.Runtime.UI.ScreenRect(game.Find(HudNames.Pause)).width;
        }
        // 1.15 lies below the limit of 1.28 that the room on this screen allows, so 115 percent is
        // applied in full, whereas 150 percent is held at 1.28.
        Assert.Equal(PauseWidth(100) * 1.15f, PauseWidth(115), 1);
        // the HUD grows only while it keeps its least room: at 1280 x 720 that is 1280 / 1000
        Assert.Equal(PauseWidth(100) * 1280f / Ironway.Game.Scenes.HudBuilder.LeastRoom.X, PauseWidth(150), 1);

        var big = new MemoryPreferenceStore();
        big.SetInt(GameSettings.UiScaleKey, 150);
        using var menu = OpenSettings(big);
        menu.Runtime.UI.BuildDrawList(1280, 720, new Ironway.Engine.UI.UIDrawList());
        // The page is opened at 150 percent, and each of these controls must lie wholly inside the
        // screen. The message names the one that does not.
        foreach (var name in new[] { MenuNames.SettingsBack, MenuNames.Privacy, MenuNames.UiScaleDown, MenuNames.ResetKeys, MenuNames.SettingsCoins })
        {
            var r = menu.Runtime.UI.ScreenRect(menu.Find(name));
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= 1280 && r.y + r.height <= 720, $"{name} at {r}");
        }
    }
}
