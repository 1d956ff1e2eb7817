using System.Globalization;
using System.Text.Json;
using Ironway.Tests.Support;

namespace Ironway.Tests.Cli;

/// <summary>Whole runs through the program with the simulated ad networks, read back from the report's ad events.</summary>
[Collection(Support.ProcessWide.Name)] // the program writes to the console's error stream
public class AdRunTests : IDisposable
{
    private readonly ProgramRuns _runs = new("ironway-ads-");
    public void Dispose() => _runs.Dispose();

    private static string S(double v) => v.ToString(CultureInfo.InvariantCulture);

    private (JsonElement report, List<(double t, string kind, string value)> events) Run(string script, double seconds, params string[] more)
        => _runs.Run(script, seconds, more);

    private static List<string> Ads(List<(double t, string kind, string value)> events) => events.Where(e => e.kind == "ad").Select(e => e.value).ToList();

    /// <summary>When this line's crash comes at this power (the seed and frame time fix it).</summary>
    private double CrashAt()
    {
        var (_, first) = Run("4 slider Accelerometer 0.8\n", 240, "--scene", "FreeMode-Unlimited");
        return Math.Ceiling(first.First(e => e.kind == "popup" && e.value == "LevelCrashed").t);
    }

    [Fact]
    public void A_crash_continued_by_a_simulated_video_watched_to_its_end_drives_on()
    {
        double crash = CrashAt();
        var (report, events) = Run($"4 slider Accelerometer 0.8\n{S(crash + 2)} click ReverseBtn\n", crash + 16, "--scene", "FreeMode-Unlimited");
        var ads = Ads(events);
        Assert.Contains(ads, a => a.StartsWith("request ", StringComparison.Ordinal) && a.EndsWith(" rewarded", StringComparison.Ordinal));
        var shown = events.First(e => e.kind == "ad" && e.value.StartsWith("shown ", StringComparison.Ordinal));
        Assert.InRange(shown.t, crash + 1.9, crash + 2.1);
        Assert.Contains(ads, a => a.StartsWith("rewarded ", StringComparison.Ordinal) && a.EndsWith(" true", StringComparison.Ordinal));
        Assert.DoesNotContain(("state", "LevelFailed"), events.Select(e => (e.kind, e.value)));
        Assert.Equal("GamePlay", report.GetProperty("state").GetString());
    }

    [Fact]
    public void A_crash_video_closed_early_does_not_continue_and_the_popup_still_offers_another()
    {
        double crash = CrashAt();
        string script = $"4 slider Accelerometer 0.8\n{S(crash + 2)} click ReverseBtn\n{S(crash + 3)} click CloseVideo\n{S(crash + 4)} click ReverseBtn\n";
        var (_, events) = Run(script, crash + 4.5, "--scene", "FreeMode-Unlimited");
        var ads = Ads(events);
        Assert.DoesNotContain(ads, a => a.StartsWith("rewarded ", StringComparison.Ordinal) && a.EndsWith(" true", StringComparison.Ordinal));
        // the second press on the crash popup plays a second video
        Assert.Equal(2, ads.Count(a => a.StartsWith("shown ", StringComparison.Ordinal)));
        Assert.DoesNotContain(events, e => e.kind == "script");
    }

    [Fact]
    public void A_plain_launch_asks_for_the_first_video_three_seconds_after_the_first_scene_beyond_the_start()
    {
        // a player who took the welcome gift already: the start scene goes straight on
        using (var prefs = Ironway.Engine.Prefs.PreferenceStores.Open(_runs.Prefs)) prefs.SetInt(Ironway.Game.Core.SaveKeys.WelcomeGiftClaimed, 1);
        var (_, events) = Run("", 12);
        var firstScene = events.First(e => e.kind == "scene" && e.value != "Start");
        var request = events.First(e => e.kind == "ad" && e.value.StartsWith("request ", StringComparison.Ordinal));
        Assert.InRange(request.t, firstScene.t + 2.95, firstScene.t + 3.05);
        Assert.EndsWith(" rewarded", request.value);
        // the shipped configuration leaves the launch ad and the interstitials off
        Assert.DoesNotContain(events, e => e.kind == "ad" && e.value.EndsWith(" interstitial", StringComparison.Ordinal));
    }
}
