using Ironway.Desktop;

namespace Ironway.WindowTests;

/// <summary>The race in a real window, just after the start: both trains side by side and the race map over the HUD.</summary>
[Collection(WindowCollection.Name)]
public class RaceWindowTests
{
    [Fact]
    public void Just_after_the_start_both_trains_and_both_map_markers_show()
    {
        if (!DesktopWindow.DisplayAvailable) return; // needs a display (CI runs these under xvfb-run)
        var dir = GameProcess.NewFolder("race-frame");
        var shot = Path.Combine(dir, "frame.png");
        var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), "--scene", "MultiPlayerMode", "--seconds", "12", "--fixed-dt", "0.0166667", "--screenshot", shot,
            "--prefs", Path.Combine(dir, "prefs"), "--mute");
        Assert.True(code == 0, output);
        var px = Pixels.Load(shot);
        Assert.Equal((1280, 720), (px.Width, px.Height));
        // the opponent's blue train beside the player's
        int blue = Count(px, 0, 300, 1280, 720, c => c.B > 120 && c.B > c.R + 60 && c.B > c.G + 30);
        Assert.True(blue > 20000, $"the opponent's blue livery should show ({blue})");
        // the map's two markers at its start: green for the player, orange for the opponent
        int green = Count(px, 330, 130, 400, 180, c => c.G > 170 && c.R < 120 && c.B < 160);
        int orange = Count(px, 330, 130, 400, 180, c => c.R > 200 && c.G > 70 && c.G < 150 && c.B < 110);
        Assert.True(green > 60 && orange > 60, $"both map markers should show (green {green}, orange {orange})");
    }

    private static int Count(Pixels px, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> f)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2) for (int x = x0; x < x1; x += 2) if (f(px[x, y])) n++;
        return n * 4;
    }
}
