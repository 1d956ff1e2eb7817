using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Ui;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>The start, title and loading scenes: a logo, a bar, and on to the next scene.</summary>
public static class FlowScenes
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0);
    private static readonly Color Night = Color.FromHex(0x0E1520);

    private static void Dark(Runtime rt)
    {
        rt.RenderSettings.skyTop = Night;
        rt.RenderSettings.skyHorizon = Color.FromHex(0x1B2738);
        rt.RenderSettings.Version++;
    }

    /// <summary>The logo: the name, a rule under it and the line's tag.</summary>
    private static void Logo(GameObject canvas, float y)
    {
        var t = Label(canvas, "Logo", "IRONWAY", Centre, new Vector2(0, y), new Vector2(900, 130), 112, TextLight);
        t.bold = true;
        var rule = Rect(canvas, "LogoRule", Centre, new Vector2(0, y - 74), new Vector2(420, 6));
        rule.AddComponent(new Image { color = Accent, cornerRadius = 3 });
        Label(canvas, "LogoTag", "A RAILWAY DRIVING GAME", Centre, new Vector2(0, y - 108), new Vector2(700, 40), 26, TextDim);
    }

    /// <summary>A bar: a dark track and its fill, which the caller sets from 0 to 1.</summary>
    private static Image Bar(GameObject canvas, string name, float y)
    {
        var back = Box(canvas, name + "Back", Bottom, new Vector2(0, y), new Vector2(620, 22), new Color(0.2f, 0.25f, 0.33f, 1f), 11);
        var fill = Fill(back.gameObject, name, 3);
        return fill.AddComponent(new Image { color = Accent, cornerRadius = 8, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false });
    }

    public static void Start(Runtime rt)
    {
        Dark(rt);
        var canvas = Canvas("StartCanvas", 0);
        canvas.GetComponent<Canvas>().fitReference = true;
        canvas.AddComponent(new Image { color = Night, raycastTarget = false });
        Logo(canvas, 60);
        var bar = Bar(canvas, MenuNames.StartBar, 120);
        Label(canvas, "StartText", "Getting the line ready…", Bottom, new Vector2(0, 160), new Vector2(600, 36), 22, TextDim);
        new GameObject(MenuNames.StartLoader).AddComponent(new StartSceneLoader { _loadingBar = bar });
    }

    public static void Title(Runtime rt)
    {
        Dark(rt);
        var canvas = Canvas("TitleCanvas", 0);
        canvas.GetComponent<Canvas>().fitReference = true;
        canvas.AddComponent(new Image { color = Night, raycastTarget = false });
        Logo(canvas, 40);
        Label(canvas, "TitleHint", "starting… click or press a key to skip the wait", Bottom, new Vector2(0, 110), new Vector2(600, 36), 24, TextDim);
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

    public static void Loading(Runtime rt)
    {
        Dark(rt);
        var canvas = Canvas("LoadingCanvas", 0);
        canvas.GetComponent<Canvas>().fitReference = true;
        canvas.AddComponent(new Image { color = Night, raycastTarget = false });
        Logo(canvas, 80);
        Label(canvas, MenuNames.LoadingText, "LOADING", Bottom, new Vector2(0, 170), new Vector2(600, 40), 28, TextLight).bold = true;
        var bar = Bar(canvas, MenuNames.ProgressBar, 128);
        Label(canvas, "LoadingTip", Tips[rt.Random.Range(0, Tips.Length)], Bottom, new Vector2(0, 70), new Vector2(1000, 36), 22, TextDim);
        var page = new GameObject(MenuNames.LoadingPage);
        page.AddComponent(new LoadingPage { _ProgressBarSlider = bar });
        page.AddComponent(new LoadingDots { text = canvas.transform.Find(MenuNames.LoadingText)?.GetComponent<Text>() });
    }

    /// <summary>Dots after "LOADING" that come and go while the load waits.</summary>
    private sealed class LoadingDots : Component
    {
        public Text text;
        private static readonly string[] Frames = { "LOADING", "LOADING .", "LOADING . .", "LOADING . . ." };
        private int _shown = -1;
        public override void Update()
        {
            if (text == null) return;
            int f = (int)(Time.unscaledTime * 2.5f) % Frames.Length;
            if (f == _shown) return;
            _shown = f;
            text.text = Frames[f];
        }
    }
}
