/*
 * Runs the services that outlive a scene, the menu pages built on them and the saved records in a
 * headless game, and checks them through objects, label texts, preferences and the log. Each test
 * starts a game of its own, in the empty scene of ServiceFixture or in the menu scene, and
 * disposes it at the end. Whatever start-up reads has to be in place earlier: stored values go
 * into the MemoryPreferenceStore, replaced platform parts into the callback that runs before the
 * scene. MakeCurrent precedes the use of GameContext.Current, so that the static answers for this
 * test's runtime.
 */
using Ironway.Engine.Prefs;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Platform;
using Ironway.Game.Scenes;
using Ironway.Game.Services;

namespace Ironway.Tests.Services;

public class ToastTests
{
    [Fact]
    public void A_second_message_replaces_the_first_and_restarts_the_entry_animation()
    {
        using var g = ServiceFixture.Start();
        var reported = new List<string>();
        // Subscribed before any message is shown, so both texts are caught; other reported keys
        // are filtered out. The spaces around " first message " must come through untrimmed.
        g.Game().Run.Reported += (k, v) => { if (k == "toast") reported.Add(v); };
        g.Frames(1);
        var toast = g.Find(ServiceNames.Toast);
        Assert.False(toast.activeSelf);                       // hidden until a message comes

        g.Runtime.MakeCurrent();
        GameContext.Current.Services.Get<IToast>().ShowToast(" first message ");
        // Far enough into the animation that Elapsed passes 1 s. Only a clock set back to zero can
        // then read under 0.1 s one frame after the second message.
        g.RunFor(1.5f);
        var anim = toast.GetComponent<ToastAnimation>();
        Assert.True(anim.Elapsed > 1f);
        GameContext.Current.Services.Get<IToast>().ShowToast("second");
        g.Frames(1);
        Assert.True(toast.activeSelf);
        Assert.Equal("second", g.Text(ServiceNames.ToastTxt));
        Assert.True(anim.Elapsed < 0.1f, $"the animation went on at {anim.Elapsed} s");
        Assert.Equal(new[] { " first message ", "second" }, reported);

        // Entry, hold and exit are counted in full from the second message, plus 0.2 s of margin
        // for the frame that hides the object.
        g.RunFor(ToastAnimation.InSeconds + ToastAnimation.HoldSeconds + ToastAnimation.OutSeconds + 0.2f);
        Assert.False(toast.activeSelf);                       // gone by itself
    }
}

public class ExternalRequestTests
{
    /// <summary>
    /// The last column is a fragment of the expected diagnostic line, and null means that none may
    /// be written. The two ShowFullScreenAds rows differ in origin alone: None gives "no origin",
    /// GamePlay stays silent. A score of "12x" is still recorded, though it also brings a
    /// complaint.
    /// </summary>
    [Theory]
    [InlineData(eBUTTON_CALL_STATE.SubmitScore, "1250", eADS_STATE.None, "score 1250")]
    [InlineData(eBUTTON_CALL_STATE.SubmitScore, "12x", eADS_STATE.None, "not a whole number")]
    [InlineData(eBUTTON_CALL_STATE.ShowFullScreenAds, "", eADS_STATE.None, "no origin")]
    [InlineData(eBUTTON_CALL_STATE.ShowFullScreenAds, "", eADS_STATE.GamePlay, null)]
    [InlineData(eBUTTON_CALL_STATE.MoreGames, "", eADS_STATE.GamePlay, null)]
    [InlineData(eBUTTON_CALL_STATE.SignIn, "", eADS_STATE.None, "sign-in")]
    public void Every_request_is_recorded_and_only_some_kinds_write_a_line(eBUTTON_CALL_STATE kind, string data, eADS_STATE origin, string line)
    {
        using var g = ServiceFixture.Start();
        g.Runtime.MakeCurrent();
        GameContext.Current.Events.RaiseExternalRequested(new ExternalRequest(kind, data, eACHIEVEMENTS_STATE.None, origin));
        // Instance is first read here after the event was raised and no frame has run since, so
        // the request has to be recorded during the raise itself.
        var h = ExternalInterfaceHandler.Instance;
        Assert.Same(h, ExternalInterfaceHandler.Instance);
        Assert.Equal(kind, h.mButtonState);
        Assert.Equal(data, h._status);
        Assert.Single(h.Requests);
        if (line == null) Assert.Empty(h.Diagnostics);
        else Assert.Contains(line, Assert.Single(h.Diagnostics));
        Assert.NotNull(g.Runtime.FindIncludingInactive(ExternalInterfaceHandler.ObjectName));
    }

    [Fact]
    public void The_handler_survives_a_scene_load_and_answers_the_last_request_through_its_callback()
    {
        using var g = ServiceFixture.Start();
        g.Runtime.MakeCurrent();
        var h = ExternalInterfaceHandler.Instance;
        // Slot 2 belongs to Achievement3, as the ids count from zero. It is filled before the call
        // because the diagnostic line that quotes the id is checked right after it.
        h._AchievementIDs[2] = "ach-three";
        (int, string)? answer = null;
        h.OnExternalCallFromGame(eBUTTON_CALL_STATE.SubmitAchievement, "x", (k, s) => answer = (k, s), eACHIEVEMENTS_STATE.Achievement3, eADS_STATE.None);
        Assert.Contains("ach-three", Assert.Single(h.Diagnostics));
        // Loading the same empty scene again still replaces the scene's objects; two frames let
        // the load finish before the handler is compared.
        g.Runtime.LoadScene(ServiceFixture.Empty);
        g.Frames(2);
        g.Runtime.MakeCurrent();
        Assert.Same(h, ExternalInterfaceHandler.Instance);
        // OnReturn takes no arguments, so the kind and the data "x" must come from the request
        // remembered before the load, along with the callback to hand them to.
        h.OnReturn();
        Assert.Equal(((int)eBUTTON_CALL_STATE.SubmitAchievement, "x"), answer);
    }
}

public class SocialButtonTests
{
    private static readonly string[] Buttons = { ServiceNames.FacebookBtn, ServiceNames.YoutubeBtn, ServiceNames.TwitterBtn, ServiceNames.InstagramBtn };

    /// <summary>
    /// The store has to be filled before this call: the search for a button runs while the menu
    /// starts, and half a second gives it time to finish.
    /// </summary>
    private static Support.TestGame Menu(IPreferenceStore prefs)
    {
        var g = Support.TestGame.Start(SceneNames.GameUI, prefs: prefs);
        g.RunFor(0.5f);
        return g;
    }

    /// <summary>
    /// Returns null when no button is visible. The count is asserted first because SingleOrDefault
    /// would throw on two buttons without naming them.
    /// </summary>
    private static string Shown(Support.TestGame g)
    {
        var shown = Buttons.Where(b => g.Find(b).activeInHierarchy).ToList();
        Assert.True(shown.Count <= 1, "more than one social button: " + string.Join(", ", shown));
        return shown.SingleOrDefault();
    }

    /// <summary>
    /// The stored number is the turn to start from, and a shown button leaves the turn after its
    /// own. With 0 stored and Facebook visited, turn 0 is skipped, YouTube at turn 1 is shown and 2
    /// is stored. With 3 stored and Instagram visited, the search wraps to Facebook and stores 1.
    /// </summary>
    [Theory]
    [InlineData(null, "", ServiceNames.FacebookBtn, 1)]                                // fresh install
    [InlineData(0, "F", ServiceNames.YoutubeBtn, 2)]                                   // Facebook visited
    [InlineData(4, "", ServiceNames.FacebookBtn, 1)]                                   // after Instagram: round to Facebook
    [InlineData(3, "I", ServiceNames.FacebookBtn, 1)]                                  // Instagram visited: wraps round
    [InlineData(-7, "FY", ServiceNames.TwitterBtn, 3)]                                 // out of range: walked back in
    [InlineData(2, "FYTI", null, 2)]                                                   // all visited: none, type left as it was
    public void The_search_shows_the_next_page_not_yet_visited(int? stored, string visited, string expected, int storedAfter)
    {
        var prefs = new MemoryPreferenceStore();
        // The null row leaves the key unwritten, which is how a fresh install differs from a
        // stored 0.
        if (stored is int s) prefs.SetInt(SaveKeys.SocialBtnType, s);
        foreach (var (letter, key) in new[] { ('F', SaveKeys.FacebookUsed), ('Y', SaveKeys.YoutubeUsed), ('T', SaveKeys.TwitterUsed), ('I', SaveKeys.InstagramUsed) })
            if (visited.Contains(letter)) prefs.SetString(key, "true");
        using var g = Menu(prefs);
        Assert.Equal(expected, Shown(g));
        Assert.Equal(storedAfter, prefs.GetInt(SaveKeys.SocialBtnType));
        if (expected != null) Assert.Equal("+" + ServicesScene.FacebookReward, g.Text(ServiceNames.FBCoinsTxt));
    }

    [Fact]
    public void The_ad_manager_hiding_and_showing_the_panel_goes_through_the_registered_pages()
    {
        using var g = Menu(new MemoryPreferenceStore());
        g.Runtime.MakeCurrent();
        // Fetched by interface from the service registry, the way a caller without a reference to
        // the scene reaches the panel.
        var pages = GameContext.Current.Services.Get<IServicePages>();
        pages.HideSocialBtns();
        Assert.False(g.Find(ServiceNames.SocialBtnsController).activeSelf);
        pages.ShowSocialBtns();
        Assert.True(g.Find(ServiceNames.SocialBtnsController).activeSelf);
        Assert.Equal(ServiceNames.YoutubeBtn, Shown(g));    // the first search remembered Facebook's turn: YouTube's now
    }
}

public class ServicePageTests
{
    /// <summary>The menu on <paramref name="prefs"/>, with the page that <paramref name="button"/> opens shown.</summary>
    private static Support.TestGame Opened(IPreferenceStore prefs, string button, string page)
    {
        // The page is opened inside this method, so a test must put its records in the store
        // beforehand. The closing assertion makes a click that opened nothing fail here and not
        // later at some label.
        var g = Support.TestGame.Start(SceneNames.GameUI, prefs: prefs);
        g.RunFor(0.5f);
        g.Click(button);
        g.Frames(2);
        Assert.True(g.Find(page).activeInHierarchy);
        return g;
    }

    [Fact]
    public void The_achievements_button_opens_the_local_page_with_progress_and_what_each_paid()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.FirstLaunchWritten, -1);
        // One flag for each of the ten achievements, separated by #. Only the first is set, hence
        // PAID on row 0 and "1 of 10 done" in the summary.
        prefs.SetString(SaveKeys.AchievementFlags, "1#0#0#0#0#0#0#0#0#0");
        prefs.SetInt(SaveKeys.StationCount, 4);
        using var g = Opened(prefs, ServiceNames.ShowAchHandler, ServiceNames.AchievementsPage);
        // A label's object name is the row's name followed by the part, such as "Reward" or
        // "Progress".
        string Row(int i, string part) => g.Text(ServiceNames.AchievementRow(i) + part);
        Assert.Equal(ServicesScene.Achievements[0].name, Row(0, "Name"));
        Assert.Equal("PAID " + ServicesScene.Achievements[0].reward, Row(0, "Reward"));
        // The target on display is one more than the task value. Rows 2, 3 and 8 form a chain on
        // the station counter: only the first open one shows a count, the others name the one they
        // wait for.
        Assert.Equal($"4 / {ServicesScene.Achievements[2].task + 1}", Row(2, "Progress"));     // the station counter's next one
        Assert.Equal("after " + ServicesScene.Achievements[2].name, Row(3, "Progress"));      // counts only after that one
        Assert.Equal("after " + ServicesScene.Achievements[3].name, Row(8, "Progress"));      // and the next after the one before it
        Assert.StartsWith("1 of 10 done", g.Text(ServiceNames.AchievementsSummary));
        g.Click(ServiceNames.CloseAchievements);
        g.Frames(1);
        Assert.False(g.Find(ServiceNames.AchievementsPage).activeInHierarchy);
    }

    [Fact]
    public void The_best_results_page_shows_the_records_a_run_leaves_in_the_store()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.BestFreeRunMetres, 12_345);
        prefs.SetInt(SaveKeys.RacesRun, 5);
        prefs.SetInt(SaveKeys.RacesWon, 3);
        // The page shows one less than this value, so 4 unlocked levels read as 3 completed.
        prefs.SetInt(SaveKeys.TotalLevelsToUnlock, 4);
        using var g = Opened(prefs, ServiceNames.ShowLBHandler, ServiceNames.LeaderBoardsPage);
        // The key stays down for one whole frame, so that the frame's input sees the press, and is
        // then released.
        g.Key(Engine.Input.Key.Escape, true); g.Frames(1); g.Key(Engine.Input.Key.Escape, false); g.Frames(1);
        Assert.False(g.Find(ServiceNames.LeaderBoardsPage).activeInHierarchy);             // Escape closes it
        // The labels are read after the page has closed, so they keep what was written at opening.
        // Rows are found by their caption, which lets the order of the lines change without
        // breaking the test.
        var lines = LeaderBoardsPage.Lines(prefs);
        int longest = Array.FindIndex(lines, l => l.what == "Longest run"), races = Array.FindIndex(lines, l => l.what == "Races won");
        Assert.Equal("12.35 km", g.Text(ServiceNames.BestRow(longest) + "Value"));
        Assert.Equal("3 of 5", g.Text(ServiceNames.BestRow(races) + "Value"));
        Assert.Equal("3", g.Text(ServiceNames.BestRow(Array.FindIndex(lines, l => l.what == "Levels completed")) + "Value"));
    }
}

public class BestResultTests
{
    [Fact]
    public void A_run_keeps_its_coins_as_a_record_only_when_it_beats_the_old_one_and_races_are_counted()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.BestRunCoins, 400);
        using var g = ServiceFixture.Start(prefs);
        var game = g.Game();
        // Plays one run: coins count towards the record only between start and end, and only from
        // CoinSource.Run. The gift of 1000 would lift the first run from 300 to 1300 and past the
        // old 400 if it were counted.
        void Run(string mode, int coins, bool won)
        {
            game.Events.RaiseRunStarted(new RunStart(mode, -1));
            game.Progress.AddCoins(coins, CoinSource.Run);
            game.Progress.AddCoins(1000, CoinSource.DailyGift);         // not the run's
            game.Events.RaiseRunEnded(new RunEnd(mode, -1, won, won ? "race won" : "race lost"));
        }
        Run(SceneNames.FreeMode, 300, false);
        Assert.Equal(400, prefs.GetInt(SaveKeys.BestRunCoins));
        Run(SceneNames.FreeMode, 650, false);
        Assert.Equal(650, prefs.GetInt(SaveKeys.BestRunCoins));
        // Both races bring 900 coins, more than the record of 650, yet must leave it alone. They
        // raise RacesRun by two and RacesWon by one.
        Run(SceneNames.MultiPlayerMode, 900, true);
        Run(SceneNames.MultiPlayerMode, 900, false);
        Assert.Equal(650, prefs.GetInt(SaveKeys.BestRunCoins));                      // the free run's record
        Assert.Equal((2, 1), (prefs.GetInt(SaveKeys.RacesRun), prefs.GetInt(SaveKeys.RacesWon)));
        Run(SceneNames.Game_levels, 5000, true);
        Assert.Equal(650, prefs.GetInt(SaveKeys.BestRunCoins));                      // a level saves no record of its own
    }
}

public class ServiceSwitchTests
{
    /// <summary>
    /// Starts at once with a finished task and notes each event as "name param=value", whatever
    /// Enabled says, so the list shows just what the game sent.
    /// </summary>
    private sealed class Switchable : IAnalytics
    {
        public bool Enabled { get; set; }
        public readonly List<string> Events = new();
        public Task<string> StartAsync() => Task.FromResult("available");
        public void LogEvent(string name, string paramName, string value) => Events.Add($"{name} {paramName}={value}");
    }

    [Fact]
    public void The_settings_page_switches_turn_the_analytics_and_the_reminders_on_and_off()
    {
        var analytics = new Switchable();
        var prefs = new MemoryPreferenceStore();
        using var g = Support.TestGame.Start(SceneNames.GameUI, prefs: prefs, beforeScene: rt =>
        {
            // Both lines must run before the scene: the menu picks its opening page from this
            // index, and start-up has to meet the replaced analytics.
            GlobalVariables.iMenuEnableIndex = Game.Menus.MenuNames.Settings;
            GameContext.Of(rt).Platform.Analytics = analytics;
        });
        g.RunFor(0.5f);
        // Even a finished StartAsync is only taken over in a later frame, so the label and the
        // switch are checked after that.
        ServiceFixture.WaitForAnalytics(g);
        Assert.Equal("ANONYMOUS ANALYTICS: OFF", g.Text(Game.Menus.MenuNames.Analytics + "Label"));
        Assert.False(analytics.Enabled);                                  // no consent yet
        g.Click(Game.Menus.MenuNames.Analytics);
        g.RunFor(0.5f);
        Assert.True(analytics.Enabled);
        Assert.Equal(1, prefs.GetInt(SaveKeys.AnalyticsConsent));
        Assert.Equal("ANONYMOUS ANALYTICS: ON", g.Text(Game.Menus.MenuNames.Analytics + "Label"));
        g.Runtime.MakeCurrent();
        GameContext.Current.Events.RaiseRunStarted(new RunStart(SceneNames.FreeMode, -1));
        // The whole list is compared, so an event sent before consent was given would fail here as
        // well.
        Assert.Equal(new[] { "run_started mode=FreeMode-Unlimited" }, analytics.Events);

        var pending = GameContext.Current.Platform.Notifications;
        Assert.NotEmpty(pending.List());
        g.Click(Game.Menus.MenuNames.Reminders);
        g.RunFor(0.5f);
        Assert.Empty(pending.List());
        Assert.Equal("REMINDERS: OFF", g.Text(Game.Menus.MenuNames.Reminders + "Label"));
    }
}

public class FullScreenTests
{
    /// <summary>
    /// Columns: window fixed by the command line, stored flag before, full screen afterwards.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]     // the first launch: on a second after start, remembered
    [InlineData(false, 1, false)]    // later launches: the player's choice stands
    [InlineData(true, 0, false)]     // a window the command line fixed: left alone, not remembered
    public void Full_screen_at_the_first_launch_only(bool keepWindow, int enabledBefore, bool fullAfter)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.EnableFullScreen, enabledBefore);
        using var g = ServiceFixture.Start(prefs, rt => GameContext.Of(rt).Platform.KeepWindow = keepWindow);
        g.RunFor(0.5f);
        // Half a second in, the switch must not have happened yet; the next second carries the
        // game past the one-second mark.
        Assert.False(g.Runtime.App.fullScreen);
        g.RunFor(1f);
        Assert.Equal(fullAfter, g.Runtime.App.fullScreen);
        Assert.Equal(fullAfter, SettingsKeeper.Settings(g.Runtime).fullScreen);          // the settings page and F11 agree
        // A fixed window keeps the stored 0. Otherwise the flag ends as 1, either newly written at
        // the first launch or there from before.
        Assert.Equal(keepWindow ? enabledBefore : 1, prefs.GetInt(SaveKeys.EnableFullScreen));
    }
}

public class ReminderScheduleTests
{
    /// <summary>Remembers what was scheduled, like the desktop's timers would.</summary>
    private sealed class Timers : INotifications
    {
        public readonly List<ScheduledReminder> Pending = new();
        public int Cancels;
        public bool FailOnStart;
        /// <summary>
        /// Throws before it counts or clears anything, so a failed start leaves the timers
        /// untouched.
        /// </summary>
        public void CancelAll() { if (FailOnStart) throw new IOException("no notification service"); Cancels++; Pending.Clear(); }
        public void Schedule(string id, string title, string text, TimeSpan delay) => Pending.Add(new(id, title, text, delay));
        public IReadOnlyList<ScheduledReminder> List() => Pending.ToArray();
    }

    [Fact]
    public void Each_launch_replaces_the_reminders_of_the_one_before_and_the_switch_cancels_them()
    {
        var timers = new Timers();
        var prefs = new MemoryPreferenceStore();
        // Each block is one launch. The game is disposed, while the timers and the store live on,
        // as they would on a real desktop.
        using (var g = ServiceFixture.Start(prefs, rt => GameContext.Of(rt).Platform.Notifications = timers)) g.Frames(2);
        Assert.Equal(ServicesScene.ReminderTexts.Length, timers.Pending.Count);
        using (var g = ServiceFixture.Start(prefs, rt => GameContext.Of(rt).Platform.Notifications = timers))
        {
            g.Frames(2);
            // One cancel for each launch so far. It is checked before SetReminders, which may
            // cancel once more.
            Assert.Equal(2, timers.Cancels);
            Assert.Equal(ServicesScene.ReminderTexts.Length, timers.Pending.Count);          // none left from the first launch
            for (int k = 0; k < timers.Pending.Count; k++)
            {
                var r = timers.Pending[k];
                Assert.Equal(k.ToString(), r.Id);
                Assert.Equal("Ironway", r.Title);
                Assert.Equal(" " + ServicesScene.ReminderTexts[k], r.Text);
                // Delays grow in steps of three days: 72 hours for k = 0, 144 for k = 1.
                Assert.Equal(TimeSpan.FromHours(72 * (k + 1)), r.Delay);
            }
            SettingsKeeper.Settings(g.Runtime).SetReminders(false);
            Assert.Empty(timers.Pending);
        }
        // The third launch gets the same store, from which it must learn that reminders were
        // switched off.
        using (var g = ServiceFixture.Start(prefs, rt => GameContext.Of(rt).Platform.Notifications = timers)) g.Frames(2);
        Assert.Empty(timers.Pending);                                                       // off stays off
    }

    [Fact]
    public void A_fault_in_the_analytics_or_the_notifications_at_start_up_leaves_the_game_running()
    {
        var log = new List<string>();
        using var g = ServiceFixture.Start(null, rt =>
        {
            var p = GameContext.Of(rt).Platform;
            p.Notifications = new Timers { FailOnStart = true };
            p.Analytics = new BrokenAnalytics();
            // The sink is attached before start-up, or the early lines about the failed services
            // would be missed.
            rt.Log.Sink = log.Add;
        });
        g.Runtime.RethrowExceptions = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The analytics fail on another thread, so frames are stepped with short sleeps until the
        // line arrives. After thirty seconds the loop just ends and the assertions below report
        // the missing line.
        while (!log.Any(l => l.Contains("analytics not started")) && clock.Elapsed < TimeSpan.FromSeconds(30)) { g.Frames(1); Thread.Sleep(2); }
        Assert.Contains(log, l => l.Contains("reminders not scheduled"));
        Assert.Contains(log, l => l.Contains("analytics not started"));
        g.Runtime.MakeCurrent();
        Assert.False(FirebaseController.Instance.IsFirebaseInitialized);
        // BrokenAnalytics.LogEvent throws when reached, so a quiet return shows that the
        // controller stopped the event first.
        FirebaseController.Instance.LogFirebaseEvent("run_started", "mode", "x");     // nothing happens, nothing throws
        g.Frames(10);
    }

    private sealed class BrokenAnalytics : IAnalytics
    {
        public bool Enabled { get; set; }
        /// <summary>
        /// The exception surfaces through the returned task, from a worker thread, and not from the
        /// call itself, so the game has to handle a faulted task.
        /// </summary>
        public Task<string> StartAsync() => Task.Factory.StartNew(Fail, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        private static string Fail() => throw new InvalidOperationException("the collector is broken");
        public void LogEvent(string name, string paramName, string value) => throw new InvalidOperationException("never");
    }
}
