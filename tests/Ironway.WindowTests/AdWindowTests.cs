using Ironway.Desktop;

namespace Ironway.WindowTests;

/// <summary>The simulated networks' full-screen ads in a real window, opened from the ad test page.</summary>
[Collection(WindowCollection.Name)]
public class AdWindowTests
{
    [Theory]
    [InlineData(1280, 720, "1 click AdTestTryInterstitial\n", 5)]
    [InlineData(800, 450, "1 click AdTestTryInterstitial\n", 5)]
    [InlineData(1280, 720, "5 click AdTestWatchVideo\n", 8)]
    [InlineData(800, 450, "5 click AdTestWatchVideo\n", 8)]
    public void A_full_screen_ad_covers_the_page_with_its_tag_its_card_and_its_close_button(int w, int h, string script, int seconds)
    {
        if (!DesktopWindow.DisplayAvailable) return; // needs a display (CI runs these under xvfb-run)
        var px = GameProcess.Shot("ad-frame", w, h, script, seconds, "--scene", "AdTest");
        float sx = w / 1280f, sy = h / 720f;
        int X(int x) => (int)(x * sx);
        int Y(int y) => (int)(y * sy);

        // the amber tag in the top-left corner
        var tag = px[X(60), Y(46)];
        Assert.True(tag.R > 200 && tag.G > 140 && tag.B < 90, $"tag {tag}");
        // the ad's blue card in the middle, its green button on the right
        Assert.True(px.Count(X(200), Y(150), X(1080), Y(550), c => c.B > 120 && c.B > c.R + 50) > 150000 * sx * sy, "the card should show");
        var get = px[X(915), Y(402)];
        Assert.True(get.G > 180 && get.R < 120, $"button {get}");
        // the close button in the top-right corner: its slate box with a light mark on it
        Assert.True(px.Count(X(1180), Y(12), X(1260), Y(96), c => c.R is > 12 and < 70 && c.B > c.R + 5) > 3000 * sx * sy, "the close button should show");
        Assert.True(px.Count(X(1180), Y(12), X(1260), Y(96), c => c.R > 150 && c.G > 150 && c.B > 150) > 4, "its mark should show");
        // nothing of the page underneath shows through: its heading row is dark
        Assert.Equal(0, px.Count(X(700), Y(110), X(800), Y(130), c => c.R > 120));
    }
}
