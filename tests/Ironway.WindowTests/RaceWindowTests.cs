using Ironway.Desktop;

namespace Ironway.WindowTests;

/// <summary>
/// The race in a real window, in the view it settles on after the countdown: both trains side by
/// side and the race map over the HUD, just after the start and again once both run at speed.
/// </summary>
[Collection(WindowCollection.Name)]
public class RaceWindowTests
{
    [Theory]
    [InlineData(12)]        // just after the start, both trains standing at the start signals
    [InlineData(24)]        // some seconds on, both trains running at speed, with no press of CAM
    public void After_the_start_both_trains_and_both_map_markers_show(int seconds)
    {
        if (!DesktopWindow.DisplayAvailable) return; // needs a display (CI runs these under xvfb-run)
        var dir = GameProcess.NewFolder("race-frame");
        var shot = Path.Combine(dir, "frame.png");
        var script = Path.Combine(dir, "drive.txt");
        File.WriteAllText(script, "11.5 slider Accelerometer 1\n");
        var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), "--scene", "MultiPlayerMode", "--seconds", $"{seconds}", "--fixed-dt", "0.0166667",
            "--input", script, "--screenshot", shot, "--prefs", Path.Combine(dir, "prefs"), "--mute");
        Assert.True(code == 0, output);
        var px = Pixels.Load(shot);
        Assert.Equal((1280, 720), (px.Width, px.Height));
        // the opponent's blue livery beside the player's red train, below the sky and between the
        // controls at the sides (the brake is red too)
        int blue = px.Count(360, 190, 1120, 720, c => c.B > 120 && c.B > c.R + 60 && c.B > c.G + 30);
        int red = px.Count(360, 190, 1120, 720, c => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 80);
        Assert.True(blue > 5000, $"the opponent's blue livery should show ({blue})");
        Assert.True(red > 5000, $"the player's red livery should show ({red})");
        // the map's two markers near its start: green for the player, orange for the opponent
        int green = px.Count(330, 130, 480, 180, c => c.G > 170 && c.R < 120 && c.B < 160);
        int orange = px.Count(330, 130, 480, 180, c => c.R > 200 && c.G > 70 && c.G < 150 && c.B < 110);
        Assert.True(green > 60 && orange > 60, $"both map markers should show (green {green}, orange {orange})");
    }
}
