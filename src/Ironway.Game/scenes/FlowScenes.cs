using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Ui;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>The start, title and loading scenes: a logo, a bar, and on to the next scene.</summary>
public static class FlowScenes
{
    /// <summary>
    /// Anchors are fractions of the parent, from its bottom left corner, so offsets from Bottom
    /// count upwards from the lower edge.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0);
    private static readonly Color Night = Color.FromHex(0x0E1520);

    /// <summary>
    /// Version is raised after both colours are written, so a reader that goes by the number finds
    /// the finished pair.
    /// </summary>
    private static void Dark(Runtime rt)
    {
        rt.RenderSettings.skyTop = Night;
        rt.RenderSettings.skyHorizon = Color.FromHex(0x1B2738);
        rt.RenderSettings.Version++;
    }

    /// <summary>The logo at <paramref name="y"/>: the name, a rule under it and the line's tag.</summary>
    private static IEnumerable<UiElement> LogoRows(float y)
    {
        yield return new(UiKind.Label, "Logo", Centre, new(0, y), new(900, 130), 112, TextLight, "IRONWAY");
        yield return new(UiKind.Box, "LogoRule", Centre, new(0, y - 74), new(420, 6), 0, Accent, Radius: 3);
        yield return new(UiKind.Label, "LogoTag", Centre, new(0, y - 108), new(700, 40), 26, TextDim, "A RAILWAY DRIVING GAME");
    }

    private static readonly Color BarBack = new(0.2f, 0.25f, 0.33f, 1f);

    /// <summary>A bar's dark track at <paramref name="y"/>; <see cref="BarFill"/> makes its fill.</summary>
    private static UiElement BarRow(string name, float y) => new(UiKind.Box, name + "Back", Bottom, new(0, y), new(620, 22), 0, BarBack, Radius: 11);

    /// <summary>The fill of a laid bar, which the caller sets from 0 to 1.</summary>
    private static Image BarFill(LaidPage laid, string name)
    {
        var fill = Fill(laid[name + "Back"], name, 3);
        return fill.AddComponent(new Image { color = Accent, cornerRadius = 8, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false });
    }

    /// <summary>A flow scene's canvas on the night backdrop, with its table laid and the logo finished.</summary>
    private static (GameObject canvas, LaidPage laid) Screen(string name, PageTable table)
    {
        var canvas = Canvas(name, 0);
        canvas.GetComponent<Canvas>().fitReference = true;
        canvas.AddComponent(new Image { color = Night, raycastTarget = false });
        var laid = PageLayout.Lay(canvas, table).Bold("Logo").Hit("LogoRule");
        return (canvas, laid);
    }

    /// <summary>The start scene's logo; its loading screen fills the canvas under it.</summary>
    public static readonly PageTable StartTable = new("StartCanvas", LogoRows(60).ToArray());

    /// <summary>The start scene's loading screen: the bar and its line.</summary>
    public static readonly PageTable StartLoadingTable = new(MenuNames.StartLoading, new[]
    {
        BarRow(MenuNames.StartBar, 120),
        new UiElement(UiKind.Label, MenuNames.StartLoadingText, Bottom, new(0, 160), new(600, 36), 22, TextDim, "Loading 0%"),
    });

    /// <summary>The start scene: the logo and the loading screen that the ad scheduler fills while the configuration arrives.</summary>
    public static void Start(Runtime rt)
    {
        Dark(rt);
        var (canvas, _) = Screen("StartCanvas", StartTable);
        var loading = Fill(canvas, MenuNames.StartLoading);
        var laid = PageLayout.Lay(loading, StartLoadingTable);
        var bar = BarFill(laid, MenuNames.StartBar);
        AdManager.instance?.UseLoadingScreen(loading, laid.Text(MenuNames.StartLoadingText), bar);
    }

    public static readonly PageTable TitleTable = new("TitleCanvas", LogoRows(40)
        .Append(new(UiKind.Label, "TitleHint", Bottom, new(0, 110), new(600, 36), 24, TextDim, "starting… click or press a key to skip the wait")).ToArray());

    public static void Title(Runtime rt)
    {
        Dark(rt);
        Screen("TitleCanvas", TitleTable);
        new GameObject(MenuNames.TitleHandler).AddComponent(new TitlePageHandler { loadTime = 1.5f, sceneName = SceneNames.GameUI });
    }

    /// <summary>Tips the loading page shows, one picked per load.</summary>
    public static readonly string[] Tips =
    {
        "Sound the horn before every level crossing.",
        "Stop with the whole train along the platform to let passengers on.",
        "A red signal means stop: wait for green.",
        "Swipe towards the lit branch before a junction.",
        "Keep to the limit on the signs, or pay a fine.",
    };

    /// <summary>The loading page showing <paramref name="tip"/>.</summary>
    public static PageTable LoadingTable(string tip) => new("LoadingCanvas", LogoRows(80).Concat(new[]
    {
        new UiElement(UiKind.Label, MenuNames.LoadingText, Bottom, new(0, 170), new(600, 40), 28, TextLight, "LOADING"),
        BarRow(MenuNames.ProgressBar, 128),
        new UiElement(UiKind.Label, "LoadingTip", Bottom, new(0, 70), new(1000, 36), 22, TextDim, tip),
    }).ToArray());

    public static void Loading(Runtime rt)
    {
        Dark(rt);
        var (_, laid) = Screen("LoadingCanvas", LoadingTable(Tips[rt.Random.Range(0, Tips.Length)]));
        laid.Bold(MenuNames.LoadingText);
        var bar = BarFill(laid, MenuNames.ProgressBar);
        var page = new GameObject(MenuNames.LoadingPage);
        page.AddComponent(new LoadingPage { _ProgressBarSlider = bar });
        page.AddComponent(new LoadingDots { text = laid.Text(MenuNames.LoadingText) });
    }

    /// <summary>Dots after "LOADING" that come and go while the load waits.</summary>
    private sealed class LoadingDots : Component
    {
        public Text text;
        private static readonly string[] Frames = { "LOADING", "LOADING .", "LOADING . .", "LOADING . . ." };
        /// <summary>
        /// -1 matches no frame, so the first Update with a label writes its text.
        /// </summary>
        private int _shown = -1;
        public override void Update()
        {
            if (text == null) return;
            // Each frame lasts 0.4 s and the cycle 1.6 s: at 1.0 s, 2.5 is cut to 2, "LOADING .
            // .", and at 1.7 s, 4.25 becomes 4 and wraps to 0. Unscaled time keeps the dots moving
            // when the game's time scale is 0.
            int f = (int)(Time.unscaledTime * 2.5f) % Frames.Length;
            // The text is written when the frame changes, not on each Update.
            if (f == _shown) return;
            _shown = f;
            text.text = Frames[f];
        }
    }
}
