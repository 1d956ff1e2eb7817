using Ironway.Desktop;

namespace Ironway.WindowTests;

/// <summary>The run's popups as a player sees them, over a hidden or dimmed HUD, at two window sizes.</summary>
[Collection(WindowCollection.Name)]
public class PopupWindowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void The_pause_popup_stands_in_the_middle_with_its_resume_button_and_the_hud_hidden(int w, int h)
    {
        if (!DesktopWindow.DisplayAvailable) return;
        var dir = GameProcess.NewFolder("pause-popup");
        var shot = Path.Combine(dir, "pause.png");
        var script = Path.Combine(dir, "pause.txt");
        File.WriteAllText(script, "4 slider Accelerometer 0.5\n8 click Pause\n");
        var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), "--scene", "FreeMode-Unlimited", "--seconds", "10", "--fixed-dt", "0.0166667", "--screenshot", shot,
            "--size", $"{w}x{h}", "--prefs", Path.Combine(dir, "prefs"), "--mute", "--input", script);
        Assert.True(code == 0, output);
        var px = Pixels.Load(shot);
        Assert.Equal((w, h), (px.Width, px.Height));
        float k = h / 720f;
        // the panel is dark in the middle, the resume button green above its centre
        var panel = px[(int)(w / 2 - 200 * k), h / 2];
        Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 80, $"panel {panel}");
        var resume = px[(int)(w / 2 - 120 * k), (int)(h / 2 - 70 * k)];
        Assert.True(resume.G > 180 && resume.R < 120, $"resume {resume}");
        // the driving HUD is hidden: no red brake disc at the bottom left
        var brake = px[(int)(60 * k), (int)(620 * k)];
        Assert.False(brake.R > 180 && brake.G < 110 && brake.B < 110, $"the brake should be hidden, found {brake}");
    }
}
