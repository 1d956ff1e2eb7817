using System.Diagnostics;
using System.Text.Json;
using Ironway.Desktop;

namespace Ironway.WindowTests;

/// <summary>Input sent to the display as a player's mouse and keyboard send it, not through a script.</summary>
[Collection(WindowCollection.Name)]
public class RealInputTests
{
    /// <summary>Starts the game filling the screen, runs <paramref name="player"/> beside it, and gives the report's events.</summary>
    private static List<(double t, string kind, string value)> Play(string name, double seconds, Action<int, int> player, params string[] extra)
    {
        var dir = GameProcess.NewFolder(name);
        var report = Path.Combine(dir, "report.json");
        var (w, h) = RealInput.ScreenSize();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Dll, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", $"{w}x{h}",
                     "--prefs", Path.Combine(dir, "prefs"), "--mute", "--report", report }.Concat(extra))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        try { player(w, h); }
        finally { if (!p.WaitForExit(180_000)) p.Kill(true); }
        Assert.True(p.ExitCode == 0, output.Result + err.Result);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("kind").GetString(), e.GetProperty("value").GetString())).ToList();
    }

    [Fact]
    public void A_short_click_whose_press_and_release_arrive_together_presses_PLAY()
    {
        if (!DesktopWindow.DisplayAvailable || !RealInput.Available) return;
        var events = Play("short-click", 16, (w, h) =>
        {
            Thread.Sleep(9000); // the title, then the main menu
            RealInput.ShortClick(250 * w / 1280, 345 * h / 720);
        });
        var scenes = events.Where(e => e.kind == "scene").Select(e => e.value).ToList();
        // a first launch: PLAY starts the tutorial through the loading page
        Assert.True(scenes.Contains("LoadingPage"), "the click should press PLAY: " + string.Join(", ", scenes));
    }
}
