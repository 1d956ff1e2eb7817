using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Scenes;
using Ironway.Game.Services;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

/// <summary>A toast never covers what the page under it shows.</summary>
public class ToastPlaceTests
{
    private static readonly (int w, int h)[] Windows =
    {
        (800, 450), (1024, 768), (1280, 720), (1280, 1024), (1920, 1080), (2560, 1080), (2560, 1440),
    };

    [Theory]
    [InlineData("New Engine +500 coins")]
    [InlineData("Legend of the Line +3000 coins")]
    public void On_the_train_page_a_toast_covers_none_of_its_elements_at_any_window_or_UI_size(string message)
    {
        using var game = TestGame.Start(SceneNames.TrainSelectionPage);
        var rt = game.Runtime;
        game.Frames(2);
        var page = game.Find(MenuNames.TrainSelectionUI).transform;
        var handler = game.Find(ServiceNames.ToastHandler).GetComponent<ToastHandler>();
        var toast = game.Find(ServiceNames.Toast);
        var text = game.Find(ServiceNames.ToastTxt).GetComponent<Text>();
        var faults = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (int size in GameSettings.UiScaleSteps)
            {
                rt.App.screenWidth = w; rt.App.screenHeight = h;
                rt.UI.uiScale = size / 100f;
                rt.MakeCurrent();
                handler.ShowToast(message);
                game.Frames(30);   // risen and held
                string at = $"{w}x{h} at {size}%";
                var t = rt.UI.ScreenRect(toast);
                foreach (var child in page.children)
                {
                    var go = child.gameObject;
                    if (!go.activeInHierarchy || go.name == ServiceNames.ToastSpot) continue;
                    var r = rt.UI.ScreenRect(go);
                    float ox = MathF.Min(t.xMax, r.xMax) - MathF.Max(t.x, r.x), oy = MathF.Min(t.yMax, r.yMax) - MathF.Max(t.y, r.y);
                    if (ox > 0.5f && oy > 0.5f) faults.Add($"{at}: the toast {t} covers {go.name} {r}");
                }
                if (t.x < 0 || t.y < 0 || t.xMax > w || t.yMax > h) faults.Add($"{at}: the toast {t} leaves the screen");
                // the message fits its label
                var label = rt.UI.ScreenRect(text.gameObject);
                float k = label.width / text.GetComponent<RectTransform>().sizeDelta.X;
                float need = message.Length * text.fontSize * ToastHandler.CharWidth * k;
                if (need > label.width + 0.5f) faults.Add($"{at}: the message needs {need:0}, its label has {label.width:0}");
                // in the page's units (the toast takes the page's scale on its spot): as big as the page's smallest words
                if (text.fontSize < 18) faults.Add($"{at}: type of {text.fontSize:0.#} is too small to read");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
    }

    [Fact]
    public void Away_from_a_page_with_a_spot_the_toast_goes_back_to_its_usual_place()
    {
        using var game = TestGame.Start(SceneNames.TrainSelectionPage);
        game.Frames(2);
        var handler = game.Find(ServiceNames.ToastHandler).GetComponent<ToastHandler>();
        var box = game.Find(ServiceNames.Toast).GetComponent<RectTransform>();
        var usual = ServicesScene.ToastTable.Rows[0];
        game.Runtime.MakeCurrent();
        handler.ShowToast("New Engine +500 coins");
        Assert.NotEqual(usual.Anchor, box.anchorMin);
        game.Find(MenuNames.TrainSelectionUI).SetActive(false);
        handler.ShowToast("Link copied to the clipboard");
        game.Frames(30);
        Assert.Equal((usual.Anchor, usual.Position, usual.Size), (box.anchorMin, box.anchoredPosition, box.sizeDelta));
        Assert.Equal(1f, box.transform.localScale.X);
    }
}
