namespace Ironway.Tests.UI;

/// <summary>The window sizes every layout test checks, from the smallest window the game allows to a large screen.</summary>
internal static class LayoutWindows
{
    public static readonly (int w, int h)[] All =
    {
        (800, 450), (800, 600), (1024, 768), (1280, 720), (1280, 1024), (1366, 768), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440),
    };
}
