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
        => Play(name, seconds, player, null, extra);

    private static List<(double t, string kind, string value)> Play(string name, double seconds, Action<int, int> player, (int w, int h)? size, params string[] extra)
    {
        var dir = GameProcess.NewFolder(name);
        var report = Path.Combine(dir, "report.json");
        var (w, h) = size ?? RealInput.ScreenSize();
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
            Thread.Sleep(3500); // a first launch opens on the welcome gift: Enter claims it
            RealInput.TapKey("Return", 60);
            Thread.Sleep(5500); // the title, then the main menu
            RealInput.ShortClick(250 * w / 1280, 345 * h / 720);
        });
        var scenes = events.Where(e => e.kind == "scene").Select(e => e.value).ToList();
        // a first launch: PLAY starts the tutorial through the loading page
        Assert.True(scenes.Contains("LoadingPage"), "the click should press PLAY: " + string.Join(", ", scenes));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void F11_fills_the_screen_with_the_whole_picture_and_again_gives_the_window_back(int presses)
    {
        if (!DesktopWindow.DisplayAvailable || !RealInput.Available) return;
        var (sw, sh) = RealInput.ScreenSize();
        var shot = Path.Combine(GameProcess.NewFolder("full-screen"), "shot.png");
        Play("full-screen", 14, (_, _) =>
        {
            Thread.Sleep(3500); // a first launch opens on the welcome gift: Enter claims it
            RealInput.TapKey("Return", 60);
            Thread.Sleep(3500);
            for (int i = 0; i < presses; i++) { RealInput.TapKey("F11", 60); Thread.Sleep(1500); }
        }, (800, 450), "--screenshot", shot);
        var px = Pixels.Load(shot);
        if (presses == 2) { Assert.Equal((800, 450), (px.Width, px.Height)); return; }
        Assert.Equal((sw, sh), (px.Width, px.Height));
        // the menu is laid out for the whole screen: the green PLAY button where it stands at this size,
        // and the picture reaches the bottom right corner (not a small picture in the top left)
        var play = px[250 * sw / 1280, 345 * sh / 720];
        Assert.True(play.G > 180 && play.R < 120, $"play {play}");
        var corner = px[sw - 20, sh - 20];
        Assert.False(corner.R == 0 && corner.G == 0 && corner.B == 0, $"the corner is drawn: {corner}");
    }

    [Fact]
    public void Real_Escape_and_Enter_open_and_close_the_exit_popup_and_answer_the_pause_popup()
    {
        if (!DesktopWindow.DisplayAvailable || !RealInput.Available) return;
        var events = Play("popup-keys", 22, (_, _) =>
        {
            Thread.Sleep(9000); // the run's opening
            RealInput.TapKey("Escape");     // the exit popup opens
            Thread.Sleep(2000);
            RealInput.TapKey("Escape");     // a second back key keeps driving
            Thread.Sleep(2000);
            RealInput.TapKey("p");          // pause
            Thread.Sleep(2500);
            RealInput.TapKey("Return");     // Enter presses the ringed RESUME
        }, (1280, 720), "--scene", "FreeMode-Unlimited");
        var states = events.Where(e => e.kind == "state").Select(e => e.value).ToList();
        string all = string.Join(", ", states);
        int exit = states.IndexOf("ExitPopUp");
        Assert.True(exit >= 0, "Escape opens the exit popup: " + all);
        Assert.Contains("GamePlay", states.Skip(exit + 1));
        int pause = states.IndexOf("Pause");
        Assert.True(pause > exit, "P pauses: " + all);
        Assert.Equal("GamePlay", states.Skip(pause + 1).FirstOrDefault());
    }
}
