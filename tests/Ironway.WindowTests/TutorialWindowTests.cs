using Ironway.Desktop;

namespace Ironway.WindowTests;

/// <summary>The tutorial as a player sees it: the step's box, its OK button and the arrow at the control it explains.</summary>
[Collection(WindowCollection.Name)]
public class TutorialWindowTests
{
    [Fact]
    public void The_countdown_step_shows_its_box_with_OK_and_a_yellow_arrow_beside_the_countdown()
    {
        if (!DesktopWindow.DisplayAvailable) return; // needs a display (CI runs these under xvfb-run)
        var dir = GameProcess.NewFolder("tutorial-frame");
        var shot = Path.Combine(dir, "frame.png");
        var script = Path.Combine(dir, "steps.txt");
        File.WriteAllText(script, "5 click Camera\n6 click Camera\n");
        var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), "--scene", "TutorialMode", "--seconds", "6.6", "--fixed-dt", "0.0166667", "--screenshot", shot,
            "--prefs", Path.Combine(dir, "prefs"), "--mute", "--input", script);
        Assert.True(code == 0, output);
        var px = Pixels.Load(shot);
        Assert.Equal((1280, 720), (px.Width, px.Height));

        bool Yellow(Raylib_cs.Color c) => c.R > 200 && c.G > 130 && c.G < 210 && c.B < 90;
        // the arrow, right of the countdown panel and pointing at it, not at the distance panel above
        Assert.True(px.Count(282, 100, 420, 170, Yellow) > 600, "the arrow should show beside the countdown");
        Assert.True(px.Count(282, 14, 420, 92, Yellow) < 100, "no arrow beside the distance above it");
        // the box (below the middle while the pointer is at the top): dark, its text light, its OK button green under the text
        var inside = px[340, 380];
        Assert.True(inside.R < 60 && inside.G < 60 && inside.B < 70, $"box {inside}");
        Assert.True(px.Count(300, 370, 980, 430, c => c.R > 190 && c.G > 190 && c.B > 190) > 300, "the step's text should read light on the box");
        Assert.True(px.Count(570, 455, 710, 510, c => c.G > 180 && c.R < 120 && c.B < 170) > 2500, "the OK button should show");
    }
}
