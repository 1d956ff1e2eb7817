using Ironway.Desktop;

namespace Ironway.WindowTests;

/// <summary>The menus in a real window: what a player sees after launching the game with no options.</summary>
[Collection(WindowCollection.Name)]
public class MenuWindowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void A_plain_launch_reaches_the_main_menu_over_its_3D_backdrop_with_the_train_crossing_it(int w, int h)
    {
        if (!DesktopWindow.DisplayAvailable) return; // needs a display (CI runs these under xvfb-run)
        // the first launch's welcome gift is claimed, and the start-up goes on to the menus
        var px = GameProcess.Shot("menu-frame", w, h, "1 click ClaimBtn\n", 10);
        float sx = w / 1280f, sy = h / 720f;
        int X(int x) => (int)(x * sx);
        int Y(int y) => (int)(y * sy);

        // the green PLAY button in the menu column on the left
        var play = px[X(250), Y(345)];
        Assert.True(play.G > 180 && play.R < 120 && play.B < 170, $"play {play}");
        // the title's light letters at the top left
        Assert.True(px.Count(X(40), Y(70), X(520), Y(150), c => c.R > 220 && c.G > 220 && c.B > 220) > 3000 * sx * sy, "the title should show");
        // the backdrop is the 3D country, not the flat page colour: grass under the horizon on the right
        Assert.True(px.Count(X(600), Y(450), X(1280), Y(700), c => c.G > c.R + 20 && c.G > c.B + 20) > 60000 * sx * sy, "grass should show behind the menu");
        // the blue decorative train crosses the open side of the screen
        Assert.True(px.Count(X(460), Y(340), X(1280), Y(440), c => c.B > 120 && c.B > c.R + 50 && c.B > c.G + 30) > 600 * sx * sy, "the train should show");
    }
}
