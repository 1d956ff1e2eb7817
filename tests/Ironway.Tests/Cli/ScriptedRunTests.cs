using Ironway.Game.Core;
using System.Text.Json;
using Ironway.Tests.Support;
using Ironway.Engine.Prefs;

namespace Ironway.Tests.Cli;

/// <summary>Whole runs through the program with a script, as a player would drive them.</summary>
[Collection(Support.ProcessWide.Name)] // the program writes to the console's error stream
public class ScriptedRunTests : IDisposable
{
    private readonly ProgramRuns _runs = new("ironway-runs-");
    public void Dispose() => _runs.Dispose();

    private string Prefs => _runs.Prefs;

    /// <summary>A run of the program; the free run unless a test names its scene (a launch without --scene opens the menus).</summary>
    private (JsonElement report, List<(double t, string kind, string value)> events) Run(string script, float seconds, params string[] more)
        => _runs.Run(script, seconds, more.Contains("--scene") ? more : more.Concat(new[] { "--scene", "FreeMode-Unlimited" }).ToArray());

    [Fact]
    public void The_first_level_driven_with_the_horn_and_a_stop_is_completed_and_its_stars_saved()
    {
        // the autopilot sounds the horn at the crossings and stops at the level's station
        var (report, events) = Run("# the autopilot drives\n", Ironway.Game.Scenes.LevelTable.Timeval[0] + 10, "--scene", "Game_levels", "--level", "1", "--autopilot");
        Assert.Equal("LevelComplete", report.GetProperty("state").GetString());
        Assert.Contains(("popup", "LevelComplete"), events.Select(e => (e.kind, e.value)));
        using var prefs = PreferenceStores.Open(Prefs);
        int stars = prefs.GetInt("StarsGainedInEachLevel1");
        Assert.InRange(stars, 1, 3);
        // the level's station is the player's first stop: the first achievement pays once, with its toast
        var first = Ironway.Game.Scenes.ServicesScene.Achievements[0];
        Assert.Equal(new[] { 0, 500, 850, 1000 }[stars] + first.reward, prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(2, prefs.GetInt(SaveKeys.TotalLevelsToUnlock));
        Assert.Single(events, e => e.kind == "achievement" && e.value == "0");
        Assert.Contains(events, e => e.kind == "toast" && e.value.Contains(first.name));
    }

    [Fact]
    public void A_level_left_standing_runs_out_of_time_and_fails_without_the_crash_popup()
    {
        // The clock starts about 3.5 s into the run, so failure is due at 3.5 + allowed, and the 6
        // extra seconds leave about 2.5 s to see it.
        int allowed = Ironway.Game.Scenes.LevelTable.Timeval[0];
        var (report, events) = Run("1 slider Accelerometer 0\n", allowed + 6, "--scene", "Game_levels", "--level", "1");
        Assert.Equal("LevelFailed", report.GetProperty("state").GetString());
        Assert.DoesNotContain(("popup", "LevelCrashed"), events.Select(e => (e.kind, e.value)));
        // Single also fails the test if the level is reported as failed twice.
        var failed = events.Single(e => e.kind == "state" && e.value == "LevelFailed");
        Assert.InRange(failed.t, 3.5 + allowed - 0.1, 3.5 + allowed + 0.2);
    }

    [Fact]
    public void A_script_may_close_the_continue_video_it_opens_by_the_overlay_buttons_name()
    {
        var (_, first) = Run("4 slider Accelerometer 0.8\n", 240);
        double crash = Math.Ceiling(first.First(e => e.kind == "popup" && e.value == "LevelCrashed").t);
        var (report, events) = Run($"4 slider Accelerometer 0.8\n{crash + 1} click ReverseBtn\n{crash + 2} click CloseVideo\n", (float)crash + 4);
        Assert.DoesNotContain(events, e => e.kind == "script");
        // closed early: no reward, the crash popup waits on
        Assert.Equal("GamePlay", report.GetProperty("state").GetString());
        Assert.Equal("forward", report.GetProperty("direction").GetString());
        Assert.Equal(0, report.GetProperty("speed").GetInt32());
    }

    [Fact]
    public void Every_element_made_at_run_time_may_be_named_and_is_checked_when_the_script_reaches_it()
    {
        string script = string.Concat(Ironway.Game.Ads.AdNames.MadeAtRunTime.Select((name, i) => $"{1 + i} click {name}\n"));
        var (_, events) = Run(script, Ironway.Game.Ads.AdNames.MadeAtRunTime.Count + 2);
        // none is on screen in a plain run: each press is reported when it comes due, none silently dropped
        Assert.Equal(Ironway.Game.Ads.AdNames.MadeAtRunTime.Count, events.Count(e => e.kind == "script" && e.value.Contains("not on screen")));
    }

    [Fact]
    public void A_crash_continued_by_the_video_backs_away_and_drives_on()
    {
        // a first drive finds where this line's crash comes at this power; the second continues it
        var (_, first) = Run("4 slider Accelerometer 0.8\n", 240);
        double crash = first.First(e => e.kind == "popup" && e.value == "LevelCrashed").t;
        string at = (Math.Ceiling(crash) + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // the video's length on top of the reverse run (the game stands still while it plays)
        var (report, events) = Run($"4 slider Accelerometer 0.8\n{at} click ReverseBtn\n", (float)Math.Ceiling(crash) + 16 + Ironway.Game.Ads.AdScreenTimes.Default.VideoSeconds);
        var kinds = events.Select(e => (e.kind, e.value)).ToList();
        Assert.Contains(("popup", "LevelCrashed"), kinds);
        Assert.DoesNotContain(("state", "LevelFailed"), kinds);
        Assert.DoesNotContain(kinds, k => k.kind == "script");
        Assert.Equal("GamePlay", report.GetProperty("state").GetString());
        // backed away, stopped and handed back facing forward, power at 0
        Assert.Equal("forward", report.GetProperty("direction").GetString());
        Assert.InRange(report.GetProperty("speed").GetInt32(), 0, 3);
    }

    [Fact]
    public void Pause_resume_and_leaving_by_the_back_key()
    {
        // Times are seconds into the run. The first Resume comes only 0.3 s after the pause, and
        // the Escape key is held for 0.1 s, about six steps.
        const string script = """
            4    slider Accelerometer 0.5
            10   click Pause
            10.3 click Resume
            12   click Resume
            14   key Escape down
            14.1 key Escape up
            15   click Exit
            16   click CloseCrash
            """;
        var (report, events) = Run(script, 18);
        // The whole sequence is compared, so an extra, missing or repeated state fails the test as
        // well as a wrong one.
        var states = events.Where(e => e.kind == "state").Select(e => e.value).ToList();
        // the early resume is ignored in the interim; the later one resumes
        Assert.Equal(new[] { "GamePlay", "Station", "Pause", "GamePlay", "ExitPopUp", "GamePlay", "LevelFailed" }, states);
        Assert.Equal("LevelFailed", report.GetProperty("state").GetString());
    }

    [Fact]
    public void The_tutorial_is_driven_through_every_step_saved_as_done_and_left_for_the_main_menu()
    {
        const string script = """
            # the camera step twice, four steps read, power, brake, the horn step's OK, the popup's button
            5    click Camera
            6    click Camera
            7    click InsOkButton
            8    click InsOkButton
            8.5  click Halt
            9    click InsOkButton
            10   click InsOkButton
            11   slider Accelerometer 0.8
            13   down Halt
            13.5 up Halt
            14   click InsOkButton
            15   click tutorialContinue
            """;
        var (_, events) = Run(script, 17, "--scene", "TutorialMode");
        var steps = events.Where(e => e.kind == "instruction").Select(e => e.value).ToList();
        Assert.Equal(new[]
        {
            "Tap this icon to change the Camera View.\n Touch and drag to change the angle.",
            "Tap again to change the camera view.",
            "Reach the Station in time and get 500 Coins.",
            "Watch out for the speed limit and drive \n responsibly.",
            "Monitor the speed of the train and stay\nwithin the speed limit.",
            "You can check distance Traveled here.",
            "Drag this slider up to accelerate the train.",
            "Touch and hold this button to stop the train.",
            "Use this to blow the Horn at\nthe crossing and  earn 250 Coins.",
        }, steps);
        var popup = events.Single(e => e.kind == "popup");
        Assert.Equal("TutorialComplete", popup.value);
        Assert.True(popup.t > events.Last(e => e.kind == "instruction").t);
        Assert.Equal("GameUI", events.Last(e => e.kind == "scene").value);
        using var prefs = PreferenceStores.Open(Prefs);
        Assert.Equal(1, prefs.GetInt(SaveKeys.TutorialComplete));
    }
}
