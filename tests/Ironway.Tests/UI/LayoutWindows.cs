using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Tests.UI;

/// <summary>The window sizes every layout test checks, from the smallest window the game allows to a large screen.</summary>
internal static class LayoutWindows
{
    public static readonly (int w, int h)[] All =
    {
        (800, 450), (800, 600), (1024, 768), (1280, 720), (1280, 1024), (1366, 768), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440),
    };

    /// <summary>
    /// Every window size with every UI size the settings offer: the runtime is set to each in turn
    /// before it is handed out, with the words a fault names it by ("800x450 at 75%").
    /// </summary>
    public static IEnumerable<(int w, int h, string at)> EverySize(Runtime rt)
    {
        foreach (var (w, h) in All)
            foreach (int size in GameSettings.UiScaleSteps)
            {
                rt.App.screenWidth = w; rt.App.screenHeight = h;
                rt.UI.uiScale = size / 100f;
                yield return (w, h, $"{w}x{h} at {size}%");
            }
    }
}
