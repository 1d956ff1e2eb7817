using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Scenes;
using Ironway.Game.Services;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

/// <summary>A toast never covers what the page under it shows.</summary>
public class ToastPlaceTests
{

    /// <summary>The longest message an achievement shows (it set its type at 13 units on one line on the train page's narrow spot).</summary>
    private static string LongestAchievement()
        => ServicesScene.Achievements.Select(a => AchivementHandler.AchievementToast(a.name, a.reward)).MaxBy(m => m.Length);

    [Theory]
    [InlineData("New Engine +500 coins", 18f)]
    [InlineData("Legend of the Line +3000 coins", 18f)]
    [InlineData(null, 24f)]   // the longest real message: on two lines, at about the toast's own size (26)
    public void On_the_train_page_a_toast_covers_none_of_its_elements_at_any_window_or_UI_size(string message, float leastType)
    {
        message ??= LongestAchievement();
        using var game = TestGame.Start(SceneNames.TrainSelectionPage);
        game.Frames(2);
        var page = game.Find(MenuNames.TrainSelectionUI).transform;
        var shown = page.children.Select(c => c.gameObject).Where(go => go.name != ServiceNames.ToastSpot);
        AssertClear(game, message, () => shown.Where(go => go.activeInHierarchy).ToList(), leastType);
    }

    [Theory]
    [InlineData("First Stop  +100 coins", "First Stop  +100 coins")]                  // short: one line
    [InlineData("Achievement: Legend of the Line  +3,000 coins", "Achievement: Legend of\nthe Line  +3,000 coins")]
    [InlineData("Averyveryveryveryverylongwordwithoutanyspaceinit", "Averyveryveryveryverylongwordwithoutanyspaceinit")]   // nowhere to break
    public void A_message_too_long_for_its_spot_takes_two_even_lines(string message, string shown)
    {
        using var game = TestGame.Start(SceneNames.TrainSelectionPage);
        game.Frames(2);
        game.Runtime.MakeCurrent();
        game.Find(ServiceNames.ToastHandler).GetComponent<ToastHandler>().ShowToast(message);
        Assert.Equal(shown, game.Text(ServiceNames.ToastTxt));
    }

    /// <summary>During a run the toast stands on the HUD's spot, clear of every control and readout (the horn and the autopilot's line too), the race's map and lead line with them.</summary>
    [Theory]
    [InlineData("free", 0)]     // the first one a player earns
    [InlineData("free", 9)]     // the longest message
    [InlineData("levels", 0)]
    [InlineData("levels", 9)]
    [InlineData("race", 0)]
    [InlineData("race", 9)]
    public void During_a_run_a_toast_covers_no_control_or_readout_at_any_window_or_UI_size(string run, int achievement)
    {
        var (name, _, reward) = ServicesScene.Achievements[achievement];
        string message = AchivementHandler.AchievementToast(name, reward);
        using var game = run switch
        {
            "levels" => TestGame.Start(SceneNames.Game_levels, beforeScene: rt => GameContext.Of(rt).LevelSelection.OpenLevelNUm = 1),
            "race" => TestGame.Start(SceneNames.MultiPlayerMode),
            _ => TestGame.StartFreeRun(),
        };
        game.Frames(2);
        // the race's HUD shows once the search has found an opponent
        var spot = game.Find(ServiceNames.ToastSpot);
        if (run == "race") Assert.True(game.RunUntil(() => game.Runtime.UI.IsShown(spot), 15), "the race's HUD never shows");
        var blocks = run == "race" ? RaceHud.Blocks() : HudBuilder.Blocks(run == "levels");
        Assert.True(game.Runtime.UI.IsShown(spot), "the HUD's toast spot is not shown");
        // the autopilot's line is only shown while it drives; the toast keeps clear of it anyway
        var kept = blocks.Where(b => b.Name != ServiceNames.ToastSpot).Select(b => game.Find(b.Name)).ToList();
        Assert.Contains(kept, go => go.name == HudNames.Horn);
        Assert.Contains(kept, go => go.name == HudNames.AutopilotText);
        // the HUD's captions are 14 units: its type may be smaller than a page's
        AssertClear(game, message, () => kept, leastType: 16, resized: () =>
        {
            if (run == "race") game.Find(HudNames.MapPanel).GetComponent<MapBarFit>().Fit();
        });
    }

    /// <summary>
    /// Shows <paramref name="message"/> at every window and UI size and checks the risen toast
    /// covers none of <paramref name="others"/>, stays on screen, fits its message and keeps a type
    /// of at least <paramref name="leastType"/> units of the page under it.
    /// </summary>
    private static void AssertClear(TestGame game, string message, Func<IReadOnlyList<Ironway.Engine.GameObject>> others, float leastType, Action resized = null)
    {
        var rt = game.Runtime;
        var handler = game.Find(ServiceNames.ToastHandler).GetComponent<ToastHandler>();
        var toast = game.Find(ServiceNames.Toast);
        var text = game.Find(ServiceNames.ToastTxt).GetComponent<Text>();
        var faults = new List<string>();
        foreach (var (w, h, at) in LayoutWindows.EverySize(rt))
        {
            rt.MakeCurrent();
            resized?.Invoke();
            handler.ShowToast(message);
            game.Frames(30);   // risen and held
            var t = rt.UI.ScreenRect(toast);
            foreach (var go in others())
            {
                var r = rt.UI.ScreenRect(go);
                float ox = MathF.Min(t.xMax, r.xMax) - MathF.Max(t.x, r.x), oy = MathF.Min(t.yMax, r.yMax) - MathF.Max(t.y, r.y);
                if (ox > 0.5f && oy > 0.5f) faults.Add($"{at}: the toast {t} covers {go.name} {r}");
            }
            if (t.x < 0 || t.y < 0 || t.xMax > w || t.yMax > h) faults.Add($"{at}: the toast {t} leaves the screen");
            // the message fits its label, on one line or two, every word kept
            var label = rt.UI.ScreenRect(text.gameObject);
            float k = label.width / text.GetComponent<RectTransform>().sizeDelta.X;
            var lines = text.text.Split('\n');
            if (lines.Length > 2) faults.Add($"{at}: the message takes {lines.Length} lines");
            if (string.Join(" ", lines).Replace("  ", " ") != message.Replace("  ", " ")) faults.Add($"{at}: the label shows \"{text.text}\"");
            float need = lines.Max(l => l.Length) * text.fontSize * ToastHandler.CharWidth * k;
            if (need > label.width + 0.5f) faults.Add($"{at}: the message needs {need:0}, its label has {label.width:0}");
            float high = (lines.Length == 1 ? 1 : 1 + ToastHandler.LineSpacing) * text.fontSize * k;
            if (high > label.height + 0.5f) faults.Add($"{at}: its lines need {high:0} high, its label has {label.height:0}");
            // in the page's units (the toast takes the page's scale on its spot): as big as the page's smallest words
            if (text.fontSize < leastType) faults.Add($"{at}: type of {text.fontSize:0.#} is too small to read");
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
