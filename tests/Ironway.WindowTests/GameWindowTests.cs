using Ironway.Desktop;
using EColor = Ironway.Engine.Color;

namespace Ironway.WindowTests;

/// <summary>The real game in a real window: what a player sees after the opening sweep.</summary>
[Collection(WindowCollection.Name)]
public class GameWindowTests
{
    [Fact]
    public void A_frame_of_the_free_run_shows_sky_track_train_and_a_readable_hud()
    {
        if (!DesktopWindow.DisplayAvailable) return; // needs a display (CI runs these under xvfb-run)
        var dir = GameProcess.NewFolder("game-frame");
        var shot = Path.Combine(dir, "frame.png");
        var script = Path.Combine(dir, "drive.txt");
        File.WriteAllText(script, "4 slider Accelerometer 0.6\n");
        var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), "--scene", "FreeMode-Unlimited", "--seconds", "6", "--fixed-dt", "0.0166667", "--screenshot", shot,
            "--prefs", Path.Combine(dir, "prefs"), "--mute", "--input", script);
        Assert.True(code == 0, output);
        var px = Pixels.Load(shot);
        Assert.Equal((1280, 720), (px.Width, px.Height));

        // sky: bluish at the top, between the distance and speed panels, above the hills
        var sky = px[390, 40];
        Assert.True(sky.B > sky.R && sky.B > 150, $"sky {sky}");
        // the HUD panels are dark and the speed readout's digits are light on them
        var panel = px[500, 30];
        Assert.True(panel.R < 80 && panel.G < 80 && panel.B < 90, $"panel {panel}");
        Assert.True(CountLight(px, 560, 20, 700, 110) > 150, "the speed readout should show light digits");
        // the brake pedal is the red disc at the bottom left
        var brake = px[60, 620];
        Assert.True(brake.R > 180 && brake.G < 110, $"brake {brake}");
        // the red train is in the picture, and grass green covers much of the ground
        Assert.True(px.Count(0, 200, 1280, 720, c => c.R > 150 && c.G < 80 && c.B < 80) > 2000, "the red livery should show");
        Assert.True(px.Count(0, 250, 1280, 720, c => c.G > c.R + 20 && c.G > c.B + 20) > 40000, "grass should cover the ground");
    }

    private static int CountLight(Pixels px, int x0, int y0, int x1, int y1) => px.Count(x0, y0, x1, y1, c => c.R > 200 && c.G > 200 && c.B > 200);
}
