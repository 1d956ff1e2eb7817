using System.Diagnostics;
using System.Text.Json;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;

namespace Ironway.Tests.Rewards;

/// <summary>
/// The real program in a process of its own, from a fresh store, crossing hours and days with
/// --clock: the welcome gift of the first launch, the offline earnings five hours later, a daily
/// gift doubled by a watched video; and a kill right after a claim keeps exactly that claim.
/// </summary>
public class RewardProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-rewards-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    private string Prefs => Path.Combine(_dir, "prefs");
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private static string DotnetHost()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>
    /// A launch of the program with <paramref name="script"/>; killed (as by the system, no clean-up)
    /// the moment it writes a line containing <paramref name="killAt"/>, when one is given.
    /// </summary>
    private (int code, string errors, JsonElement? report, bool killed) Launch(string clock, string script, double seconds, string killAt = null)
    {
        var input = Path.Combine(_dir, "input.txt");
        File.WriteAllText(input, script);
        var report = Path.Combine(_dir, "report.json");
        File.Delete(report);
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Ironway.dll"), "--headless", "--fixed-dt", "0.0166666", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--clock", clock, "--input", input, "--report", report, "--prefs", Prefs, "--stable-report", "--mute" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        bool killed = false;
        var done = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) { done.Set(); return; }
            lock (errors) errors.AppendLine(e.Data);
            if (killAt != null && !killed && e.Data.Contains(killAt, StringComparison.Ordinal)) { killed = true; try { p.Kill(true); } catch (InvalidOperationException) { } }
        };
        p.BeginErrorReadLine();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit((int)Timeout.TotalMilliseconds)) { p.Kill(true); Assert.Fail("the game hung: " + errors); }
        p.WaitForExit();
        done.Wait(TimeSpan.FromSeconds(10));
        JsonElement? r = null;
        if (File.Exists(report)) { using var doc = JsonDocument.Parse(File.ReadAllText(report)); r = doc.RootElement.Clone(); }
        lock (errors) return (p.ExitCode, errors.ToString(), r, killed);
    }

    private static List<string> Events(JsonElement r, string kind)
        => r.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("kind").GetString() == kind).Select(e => e.GetProperty("value").GetString()).ToList();

    private int StoredCoins()
    {
        using var store = PreferenceStores.Open(Prefs);
        return store.GetInt(SaveKeys.TotalCoins);
    }

    [Fact]
    public void The_first_launch_offers_the_welcome_gift_and_a_kill_right_after_the_claim_keeps_it_once()
    {
        var first = Launch("2027-01-01T10:00:00", "1 click ClaimBtn\n", 8, killAt: "coins credited (WelcomeGift)");
        Assert.True(first.killed, first.errors);
        Assert.Equal(500, StoredCoins());

        // the next launch goes on to the menu without offering it again
        var next = Launch("2027-01-01T10:05:00", "", 6);
        Assert.True(next.code == 0, next.errors);
        var r = next.report.Value;
        Assert.DoesNotContain("WelcomeGiftPage", Events(r, "popup"));
        Assert.Contains(SceneNames.GameUI, Events(r, "scene"));
        Assert.Equal(500, r.GetProperty("totalCoins").GetInt32());
    }

    [Fact]
    public void Five_hours_later_the_offline_earnings_pay_1000_and_a_day_later_a_watched_video_doubles_the_gift()
    {
        var first = Launch("2027-01-01T10:00:00", "1 click ClaimBtn\n", 5);
        Assert.True(first.code == 0, first.errors);
        Assert.Contains("WelcomeGiftPage", Events(first.report.Value, "popup"));
        Assert.Equal(500, first.report.Value.GetProperty("totalCoins").GetInt32());

        // five hours after that launch ended: the first menu visit offers five hours' worth
        var back = Launch("2027-01-01T15:00:06", "7 click OfflineEarningsPage.Claim\n", 9);
        Assert.True(back.code == 0, back.errors);
        var r = back.report.Value;
        Assert.Equal(new[] { "OfflineEarningsPage" }, Events(r, "popup"));
        Assert.Equal(1500, r.GetProperty("totalCoins").GetInt32());
        Assert.Empty(Events(r, "script"));

        // the next morning: the offline earnings (five hours at most), then the daily gift, doubled; killed right after its claim
        const string script = """
            7    click OfflineEarningsPage.Claim
            9.5  click DailyGiftPage.ClaimDouble
            """;
        var day = Launch("2027-01-02T09:00:00", script, 20, killAt: "coins credited (DailyGift)");
        Assert.True(day.killed, day.errors);
        Assert.Contains("2000 coins credited (DailyGift)", day.errors);
        Assert.Equal(1500 + 1000 + 2000, StoredCoins());
    }
}
