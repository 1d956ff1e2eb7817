/*
 * Runs the whole program from its start scene with timed input scripts and judges it by its exit
 * code, its JSON report and the preference store left on disk. Most tests go through Run, which
 * marks the welcome gift as claimed, writes the script, launches the program and parses the
 * report; Events then picks one kind of event from it in order. Launches within a test share one
 * temporary directory, so settings carry over between them. The last test instead drives a
 * GameSession directly on a store in memory, so that it can look at live objects after the run.
 */
using Ironway.Cli;
using System.Text.Json;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Menus;
using Ironway.Game.Ui.Gameplay;

namespace Ironway.Tests.Cli;

/// <summary>The real program from a launch without --scene: scripts that click through the menus to a run, and settings kept across launches.</summary>
[Collection(Support.ProcessWide.Name)] // swaps the console's error stream to read what the program says
public class MenuProgramTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own directory and starts with
    /// no stored preferences.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-menus-").FullName;
    /// <summary>
    /// A directory that cannot be deleted is left behind, so cleanup does not turn a passing test
    /// into a failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// Opened by the tests and also passed to the program as --prefs, which is how a test prepares
    /// a launch and reads back its result.
    /// </summary>
    private string Prefs => Path.Combine(_dir, "prefs");

    /// <summary>
    /// A launch of the program. The welcome gift of a first launch counts as claimed already, so the
    /// start scene goes on to the menus as in every later launch (the gift has tests of its own).
    /// </summary>
    private (int code, string err, JsonElement report) Run(string script, double seconds, params string[] extra)
    {
        // The block closes the store before the program opens the same path.
        using (var store = PreferenceStores.Open(Prefs)) store.SetInt(SaveKeys.WelcomeGiftClaimed, 1);
        var input = Path.Combine(_dir, "input.txt");
        File.WriteAllText(input, script);
        var report = Path.Combine(_dir, "report.json");
        // A fixed frame time makes script times fall on the same frames in each run, and the
        // invariant culture keeps a decimal point in values such as 4.5 on any machine.
        var args = new List<string> { "--headless", "--fixed-dt", "0.0166666", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", input, "--report", report, "--prefs", Prefs, "--stable-report" };
        args.AddRange(extra);
        var (code, err) = Support.ProgramMain.Run(args.ToArray());
        // A launch refused before the run writes no report; the caller then gets an empty element
        // and must look only at the code and the error text.
        if (!File.Exists(report)) return (code, err, default);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return; elements of a disposed
        // document throw when read.
        return (code, err.ToString(), doc.RootElement.Clone());
    }

    /// <summary>
    /// Keeps the report's order, so a list of scenes can be compared with the expected path from
    /// first to last.
    /// </summary>
    private static List<string> Events(JsonElement r, string kind)
        => r.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("kind").GetString() == kind).Select(e => e.GetProperty("value").GetString()).ToList();

    /// <summary>
    /// Prepares the store of a returning player, so that BTN_PLAY leads to the mode selection
    /// instead of the tutorial. Call it before Run, since the program reads the store during the
    /// launch.
    /// </summary>
    private void TutorialDone()
    {
        using var store = PreferenceStores.Open(Prefs);
        store.SetInt(SaveKeys.FirstLaunchWritten, -1);
        store.SetInt(SaveKeys.TutorialComplete, 1);
    }

    [Fact]
    public void From_a_fresh_store_play_leads_through_the_loading_page_to_the_tutorial()
    {
        var (code, err, r) = Run("5 click BTN_PLAY\n", 9);
        Assert.True(code == 0, err);
        Assert.Equal(new[] { SceneNames.Start, SceneNames.Title, SceneNames.GameUI, SceneNames.LoadingPage, SceneNames.TutorialMode }, Events(r, "scene"));
        // A press that misses its element is logged as a "script" event, so an empty list means
        // that the click found its button.
        Assert.Empty(Events(r, "script"));
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void A_first_launch_plays_the_tutorial_through_and_the_next_play_opens_the_mode_selection()
    {
        // the shipped ad record shows an interstitial when the tutorial is won: the player closes it once it lets them
        const string script = """
            5    click BTN_PLAY
            12   click Camera
            13   click Camera
            14   click InsOkButton
            15   click InsOkButton
            16   click InsOkButton
            17   click InsOkButton
            18   slider Accelerometer 0.8
            20   down Halt
            20.5 up Halt
            21   click InsOkButton
            22   click tutorialContinue
            24.5 click CloseAd
            25   click BTN_PLAY
            26.5 click BTN_ENDLESS
            """;
        // The times are tied to the tutorial's pace: each press must come when its element is on
        // screen, or it ends up among the script events checked below. A change in that pace means
        // retiming the script.
        var (code, err, r) = Run(script, 29);
        Assert.True(code == 0, err);
        Assert.Equal(new[] { SceneNames.Start, SceneNames.Title, SceneNames.GameUI, SceneNames.LoadingPage, SceneNames.TutorialMode, SceneNames.GameUI, SceneNames.TrainSelectionPage },
            Events(r, "scene"));
        // The count covers the whole tutorial, so a skipped or repeated instruction fails here
        // even if the end is reached.
        Assert.Equal(9, Events(r, "instruction").Count);
        Assert.Contains(HudNames.TutorialComplete, Events(r, "popup"));
        Assert.Empty(Events(r, "script"));
        // Reopened after the program has ended, which shows that completion was written to disk
        // and not just kept in memory.
        using var store = PreferenceStores.Open(Prefs);
        Assert.Equal(1, store.GetInt(SaveKeys.TutorialComplete));
    }

    [Fact]
    public void A_script_clicks_from_the_menu_through_train_selection_to_a_free_run_that_drives_and_home_again()
    {
        // Without this, the first BTN_PLAY would open the tutorial and BTN_ENDLESS would not be on
        // screen.
        TutorialDone();
        const string script = """
            5.0  click BTN_PLAY
            5.5  click BTN_ENDLESS
            6.5  click BTN_RIGHT_ARROW
            7.0  click BTN_LEFT_ARROW
            7.5  click BTN_PLAY
            14   slider Accelerometer 0.6
            30   click Pause
            31   click PauseHome
            """;
        // BTN_PLAY appears twice in the script: at 5 s it is the menu's button, at 7.5 s the one
        // on the train selection page that starts loading. The run ends 2 s after PauseHome, time
        // enough for the menu scene to be recorded.
        var (code, err, r) = Run(script, 33);
        Assert.True(code == 0, err);
        Assert.Equal(new[] { SceneNames.Start, SceneNames.Title, SceneNames.GameUI, SceneNames.TrainSelectionPage, SceneNames.LoadingPage, SceneNames.FreeMode, SceneNames.GameUI },
            Events(r, "scene"));
        Assert.Contains("GamePlay", Events(r, "state"));
        Assert.Empty(Events(r, "script"));
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void A_script_chooses_level_one_on_the_level_page_and_reaches_the_levels_scene_through_train_selection()
    {
        TutorialDone();
        // The level is picked before the train, so the second BTN_PLAY leads to the levels scene
        // where the endless choice leads to the free run.
        var (code, err, r) = Run("5 click BTN_PLAY\n5.5 click BTN_Levels\n6 click Level1\n7 click BTN_PLAY\n", 11);
        Assert.True(code == 0, err);
        Assert.Equal(new[] { SceneNames.Start, SceneNames.Title, SceneNames.GameUI, SceneNames.TrainSelectionPage, SceneNames.LoadingPage, SceneNames.Game_levels },
            Events(r, "scene"));
    }

    [Fact]
    public void A_press_on_an_element_that_is_not_on_screen_is_reported_as_a_script_event()
    {
        // Both names exist somewhere in the menus, so the script is accepted, but neither is
        // showing: BTN_ENDLESS needs BTN_PLAY pressed first. The misses are recorded and the
        // program still exits with 0.
        var (code, err, r) = Run("5 click BTN_BUY\n5.1 click BTN_ENDLESS\n", 6);
        Assert.True(code == 0, err);
        var missed = Events(r, "script");
        Assert.Equal(2, missed.Count);
        Assert.Contains("click BTN_BUY", missed[0]);
        Assert.Contains("not on screen in GameUI", missed[0]);
    }

    /// <summary>
    /// Names and values are checked against the start scene and those reachable from it, so
    /// MusicVolume is known although it is not in the start scene. The cases cover an unknown name,
    /// a value out of range and an element of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("1 click Nowhere\n", "input.txt:1: no UI element named 'Nowhere' in scene 'Start' nor in any scene it leads to")]
    [InlineData("1 slider MusicVolume 150\n", "input.txt:1: slider 'MusicVolume' takes a value from 0 to 100, not 150")]
    [InlineData("1 slider BTN_BUY 1\n", "input.txt:1: 'BTN_BUY' is not a slider")]
    public void A_script_naming_what_no_scene_holds_is_refused_before_the_run(string script, string message)
    {
        var (code, err, _) = Run(script, 2);
        // Exit code 2 together with a missing report shows that the run never began.
        Assert.Equal(2, code);
        // The temporary directory is cut from the message because its name differs from test to
        // test.
        Assert.Contains(message, err.Replace(_dir + Path.DirectorySeparatorChar, ""));
        Assert.False(File.Exists(Path.Combine(_dir, "report.json")));
    }

    [Fact]
    public void A_relaunch_keeps_every_setting_and_binding()
    {
        const string script = """
            5.0  click BTN_SETTING
            5.5  click BTN_SOUND
            5.6  slider MusicVolume 30
            5.6  slider EffectsVolume 70
            5.7  click BTN_UISCALE_DOWN
            5.8  click BTN_COLOURBLIND
            5.9  click BTN_FULLSCREEN
            6.0  click BindCamera1
            6.5  key V down
            6.6  key V up
            6.7  click BindHorn2
            7.0  key J down
            7.1  key J up
            """;
        // Each binding takes a click on its slot and then a key press; the digit in BindCamera1
        // and BindHorn2 is the slot that KeyFor is asked for below.
        var (code, err, _) = Run(script, 8);
        Assert.True(code == 0, err);
        // Reads the store through a new GameSettings, so the values come from disk. The 90 is the
        // interface scale after one press of BTN_UISCALE_DOWN.
        void Check()
        {
            using var store = PreferenceStores.Open(Prefs);
            var s = new GameSettings(store);
            Assert.Equal((30, 70, 90, true, true), (s.musicVolume, s.effectsVolume, s.uiScale, s.colourBlindSafe, s.fullScreen));
            Assert.Equal((Ironway.Engine.Input.Key.V, Ironway.Engine.Input.Key.J), (s.KeyFor(DriveAction.Camera, 1), s.KeyFor(DriveAction.Horn, 2)));
            Assert.Equal(1, store.GetInt(SaveKeys.SoundsMuted));
        }
        // Checked before the second launch as well, so a failure tells whether saving or
        // relaunching lost a value.
        Check();
        // a second launch reads them and changes none
        var (code2, err2, r2) = Run("", 6);
        Assert.True(code2 == 0, err2);
        Assert.Equal(0, r2.GetProperty("errors").GetInt32());
        Check();
    }

    [Fact]
    public void From_the_menu_through_level_one_to_its_result_and_next_back_to_the_level_page()
    {
        // the whole way a player takes: menu, modes, level page, level 1, train selection, loading, the run, its result, Next
        var prefs = new MemoryPreferenceStore();
        // The same three keys that TutorialDone and Run write to disk, set here by hand because
        // this test uses neither.
        prefs.SetInt(SaveKeys.FirstLaunchWritten, -1);
        prefs.SetInt(SaveKeys.TutorialComplete, 1);
        prefs.SetInt(SaveKeys.WelcomeGiftClaimed, 1);
        const string script = """
            5.0  click BTN_PLAY
            5.5  click BTN_Levels
            6.0  click Level1
            7.5  click BTN_PLAY
            215  click Next
            """;
        // The autopilot drives the level, and the script waits until 215 s to press Next, when the
        // result has to be showing. A slower run would make that press miss.
        var o = new Options { Headless = true, FixedDt = 1f / 60f, Seconds = 217, StableReport = true, Autopilot = true };
        using var session = new GameSession(o, new HeadlessFrontEnd(), InputScript.Parse(script));
        // The store is put in place before Start, so that the first scene already finds the
        // returning player's keys.
        session.Runtime.Prefs = prefs;
        session.Runtime.Log.Sink = null;
        session.Start();
        session.Run();
        using var doc = JsonDocument.Parse(session.BuildReport());
        var r = doc.RootElement;
        Assert.Equal(new[] { SceneNames.Start, SceneNames.Title, SceneNames.GameUI, SceneNames.TrainSelectionPage, SceneNames.LoadingPage, SceneNames.Game_levels, SceneNames.GameUI },
            Events(r, "scene"));
        Assert.Contains("LevelComplete", Events(r, "state"));
        Assert.Empty(Events(r, "script"));
        // The static UIHandler.Instance is read next, so this session's runtime is made the
        // current one first.
        session.Runtime.MakeCurrent();
        Assert.Equal(MenuNames.LevelSelection, UIHandler.Instance.currentPage);
        // Winning level 1 opens one more level, so the stored number is 2.
        Assert.Equal(2, prefs.GetInt(SaveKeys.TotalLevelsToUnlock));
        // the level page shows level 2 open now
        session.Runtime.Step(1f / 60f);
        // The lookup includes inactive objects, so a button still hidden is found and fails on
        // activeSelf rather than on a missing object.
        Assert.True(session.Runtime.FindIncludingInactive(MenuNames.LevelButton(2)).activeSelf);
        // A won level stores at least one star and at most three.
        Assert.InRange(prefs.GetInt("StarsGainedInEachLevel1"), 1, 3);
    }
}
