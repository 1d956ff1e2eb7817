/*
 * Checks how achievements are reached, paid and stored, both inside the test process and in the
 * real program started through GameProgram. A test raises the station counter with CountStation
 * and runs a frame, in which the handler compares it with the thresholds; coins, flags and counter
 * are then read back. Thresholds can be changed on the handler only once the game has run its
 * first frame. Restart tests open the same preference folder again. GameProgram also serves the
 * reminder tests.
 */
using System.Diagnostics;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Scenes;
using Ironway.Game.Services;
using Ironway.Tests.Prefs;

namespace Ironway.Tests.Services;

public class AchievementTests
{
    /// <summary>
    /// Instance is static, so the game under test is made current before it is read.
    /// </summary>
    private static AchivementHandler Handler(Support.TestGame g) { g.Runtime.MakeCurrent(); return AchivementHandler.Instance; }

    /// <summary>Every threshold out of reach, so a test sets only the ones it looks at.</summary>
    private static void OutOfReach(AchivementHandler h) { for (int i = 0; i < AchivementHandler.Count; i++) h.achivementTask[i] = int.MaxValue; }

    /// <summary>
    /// Collects by subscription, so only reports raised after this call are in the list; call it
    /// before counting stops.
    /// </summary>
    private static List<(string kind, string value)> Reports(Support.TestGame g)
    {
        var list = new List<(string, string)>();
        g.Game().Run.Reported += (k, v) => list.Add((k, v));
        return list;
    }

    [Fact]
    public void The_first_start_writes_ten_unreached_entries()
    {
        using var g = ServiceFixture.Start();
        g.Frames(2);
        Assert.Equal("0#0#0#0#0#0#0#0#0#0", g.Prefs.GetString(SaveKeys.AchievementFlags));
    }

    [Theory]
    [InlineData(10, 10, false)]   // equal to the threshold: not yet
    [InlineData(10, 11, true)]    // the eleventh stop
    [InlineData(0, 1, true)]      // the shipped first achievement: the first stop
    public void An_achievement_is_reached_only_when_its_counter_passes_the_threshold(int threshold, int stops, bool reached)
    {
        using var g = ServiceFixture.Start();
        g.Frames(1);
        var h = Handler(g);
        OutOfReach(h);
        h.achivementTask[0] = threshold;
        h.achivementReward[0] = 300;
        var reports = Reports(g);
        // A frame after each stop lets the handler see each count. With threshold 10 the tenth
        // stop compares 10 > 10 and pays nothing; the eleventh pays 300 and sets the counter back
        // to 0.
        for (int i = 0; i < stops; i++) { g.Game().Progress.CountStation(); g.Frames(1); }

        var p = g.Game().Progress;
        Assert.Equal(reached ? 300 : 0, p.Coins);
        Assert.Equal(reached ? 300 : 0, g.Prefs.GetInt(SaveKeys.TotalCoinsLeaderboard));
        Assert.Equal(reached ? 0 : stops, p.StationCount);
        Assert.Equal(reached, h.IsReached(0));
        Assert.StartsWith(reached ? "1#" : "0#", g.Prefs.GetString(SaveKeys.AchievementFlags));
        if (reached)
        {
            Assert.Contains(("achievement", "0"), reports);
            Assert.Contains(reports, r => r.kind == "toast" && r.value.Contains(ServicesScene.Achievements[0].name) && r.value.Contains("+300 coins"));
        }
        else Assert.Empty(reports);
    }

    [Fact]
    public void Two_achievements_on_one_counter_the_lower_index_wins_and_the_other_counts_again_from_zero()
    {
        using var g = ServiceFixture.Start();
        g.Frames(1);
        var h = Handler(g);
        OutOfReach(h);
        h.achivementTask[0] = 5; h.achivementReward[0] = 100;
        h.achivementTask[2] = 3; h.achivementReward[2] = 40;
        var p = g.Game().Progress;
        // Eight stops with no frame between them, so the handler first looks when both thresholds,
        // 5 and 3, are passed. Index 0 pays 100 and empties the counter, which leaves nothing for
        // index 2.
        for (int i = 0; i < 8; i++) p.CountStation();
        g.Frames(1);
        Assert.True(h.IsReached(0));
        Assert.False(h.IsReached(2));
        Assert.Equal(100, p.Coins);
        Assert.Equal(0, p.StationCount);

        for (int i = 0; i < 3; i++) { p.CountStation(); g.Frames(1); }
        Assert.False(h.IsReached(2));                      // 3 is not more than 3
        // The fourth stop makes 4 > 3, so 40 joins the 100 already paid.
        p.CountStation(); g.Frames(1);
        Assert.True(h.IsReached(2));
        Assert.Equal(140, p.Coins);
    }

    [Fact]
    public void A_damaged_flag_list_is_mended_not_a_crash()
    {
        var store = new MemoryPreferenceStore();
        // Three entries, one of them unreadable: the valid 1 is kept, x becomes 0 and the list is
        // filled up to ten.
        store.SetString(SaveKeys.AchievementFlags, "1#x#0");
        using var g = ServiceFixture.Start(store);
        g.Frames(2);
        Assert.Equal("1#0#0#0#0#0#0#0#0#0", store.GetString(SaveKeys.AchievementFlags));
    }

    [Fact]
    public void A_paid_achievement_is_never_paid_again_after_a_restart()
    {
        using var folder = new PrefsFolder();
        // The game is disposed before the store, because the inner using ends first. The folder
        // outlives both, so opening it again stands for a restart.
        using (var store = folder.OpenClean())
        using (var g = ServiceFixture.Start(store))
        {
            // The shipped threshold of the first achievement is 0, so a single stop pays it.
            g.Game().Progress.CountStation();
            g.Frames(3);
            Assert.Equal(ServicesScene.Achievements[0].reward, g.Game().Progress.Coins);
        }
        using (var store = folder.OpenClean())
        using (var g = ServiceFixture.Start(store))
        {
            g.Game().Progress.CountStation();             // a stop after the restart: counts toward the next one only
            g.Frames(3);
            Assert.Equal(ServicesScene.Achievements[0].reward, g.Game().Progress.Coins);
            Assert.True(Handler(g).IsReached(0));
            Assert.Equal(1, g.Game().Progress.StationCount);
        }
    }

    /// <summary>
    /// The real program pays on its first frame and is killed the moment that frame is drawn:
    /// the payment is in the store whole, and the next launch does not pay it again.
    /// </summary>
    [Fact]
    public void A_payment_survives_a_kill_right_after_it()
    {
        using var folder = new PrefsFolder();
        using (var store = folder.OpenClean())
        {
            store.SetInt(SaveKeys.FirstLaunchWritten, -1);   // not a first launch: its defaults would zero the counters
            // Three stops are already above the first threshold of 0, so the payment comes without
            // any input.
            store.SetInt(SaveKeys.StationCount, 3);
        }

        // Ten minutes is far longer than the test needs, so the process ends by the kill and not
        // by its own orderly exit.
        using (var p = GameProgram.Start("--headless", "--scene", "Title", "--seconds", "600", "--prefs", folder.Path, "--first-frame-stamp"))
        {
            // The stamp line is the signal to kill. If none comes within 60 seconds, WaitAsync
            // throws and the test fails instead of hanging.
            string line = p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            Assert.StartsWith("first frame at", line);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        int reward = ServicesScene.Achievements[0].reward;
        using (var store = folder.OpenClean())
        {
            // Coins, leaderboard, counter and flag have to agree. Coins stored with the flag still
            // 0 and the counter still 3, for instance, would be paid again at the next launch.
            Assert.Equal(reward, store.GetInt(SaveKeys.TotalCoins));
            Assert.Equal(reward, store.GetInt(SaveKeys.TotalCoinsLeaderboard));
            Assert.Equal(0, store.GetInt(SaveKeys.StationCount));
            Assert.StartsWith("1#0#", store.GetString(SaveKeys.AchievementFlags));
        }
        using (var p = GameProgram.Start("--headless", "--scene", "Title", "--frames", "20", "--prefs", folder.Path))
        {
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(0, p.ExitCode);
        }
        using (var store = folder.OpenClean()) Assert.Equal(reward, store.GetInt(SaveKeys.TotalCoins));
    }
}

/// <summary>The game's own program (built beside the tests), started as a child process.</summary>
internal static class GameProgram
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Ironway.dll");

    public static Process Start(params string[] args) => Start(null, args);

    public static Process Start(IDictionary<string, string> env, params string[] args)
    {
        // Uses the dotnet host that runs the tests when there is one; under another test runner it
        // relies on dotnet being on PATH.
        var psi = new ProcessStartInfo(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the test's environment; these entries are added to it or replace
        // those of the same name.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        // The child sees the end of its input at once, so it cannot sit waiting for it.
        p.StandardInput.Close();
        // The caller owns the process and must dispose it. Both output streams are pipes, so a
        // child that writes a lot blocks unless they are read.
        return p;
    }

    /// <summary>Runs to the end (a minute at most): exit code, standard output, standard error.</summary>
    public static (int code, string output, string errors) Run(IDictionary<string, string> env, params string[] args)
    {
        using var p = Start(env, args);
        // Both reads start before the wait: a child blocked on a full pipe would never exit and
        // would look hung.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the program hung"); }
        p.WaitForExit();
        return (p.ExitCode, output.Result, errors.Result);
    }
}
