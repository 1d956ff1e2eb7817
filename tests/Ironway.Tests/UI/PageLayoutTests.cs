using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Scenes;
using Ironway.Game.Ui;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

/// <summary>
/// The menu pages, the popups and the flow scenes keep their elements apart at every window size
/// and UI size the settings offer: no two siblings overlap unless their table says they share the
/// room, and every element stays on screen.
/// </summary>
public class PageLayoutTests
{

    private const string Placeholder = "Test-Placeholder";

    /// <summary>The tables each scene lays (the popups and the services' pages live over every scene; the menu shows them).</summary>
    private static PageTable[] TablesOf(string scene) => scene switch
    {
        SceneNames.GameUI => new[]
            {
                MenuScene.MainMenuTable, MenuScene.SettingsTable, MenuScene.ModeTable, MenuScene.MultiplayerTable, MenuScene.LevelPageTable,
                MenuScene.GiftTable, MenuScene.LineCardTable,
                ServicesScene.AchievementsTable, ServicesScene.LeaderBoardsTable, ServicesScene.ToastTable,
            }
            .Concat(Enumerable.Range(1, 10).Select(MenuScene.LevelEntryTable))
            .Concat(RewardScene.PopupTables).ToArray(),
        SceneNames.TrainSelectionPage => new[] { TrainSelectionScene.Table },
        SceneNames.Start => new[] { FlowScenes.StartTable, FlowScenes.StartLoadingTable },
        SceneNames.Title => new[] { FlowScenes.TitleTable },
        SceneNames.LoadingPage => new[] { FlowScenes.LoadingTable(FlowScenes.Tips[0]) },
        Placeholder => new[] { PlaceholderScene.Table(Placeholder) },
        _ => throw new ArgumentException(scene),
    };

    [Theory]
    [InlineData(SceneNames.GameUI)]
    [InlineData(SceneNames.TrainSelectionPage)]
    [InlineData(SceneNames.Start)]
    [InlineData(SceneNames.Title)]
    [InlineData(SceneNames.LoadingPage)]
    [InlineData(Placeholder)]
    public void No_two_sibling_elements_overlap_and_every_element_stays_on_screen(string scene)
    {
        using var game = TestGame.Start(scene, beforeScene: rt => rt.RegisterScene(Placeholder, 97, r => PlaceholderScene.Build(r, Placeholder)));
        var rt = game.Runtime;
        var tables = TablesOf(scene);
        // every row of every table, found under its table's root (names repeat across popups)
        var rows = new List<(PageTable table, UiElement row, RectTransform rect)>();
        foreach (var t in tables)
        {
            var root = rt.FindIncludingInactive(t.Name);
            Assert.True(root != null, $"{t.Name}: no root object");
            foreach (var row in t.Rows)
            {
                var go = row.Name == t.Name ? root : Below(root, row.Name);
                Assert.True(go != null, $"{t.Name}: row {row.Name} was not laid");
                rows.Add((t, row, go.GetComponent<RectTransform>()));
            }
        }
        var siblings = rows.GroupBy(r => r.rect.transform.parent).Select(g => g.ToList()).ToList();
        var strip = rt.FindIncludingInactive(MenuNames.LevelStrip)?.transform;

        var faults = new List<string>();
        foreach (var (w, h, at) in LayoutWindows.EverySize(rt))
        {
            foreach (var (t, row, rect) in rows)
            {
                // the strip's cards scroll through its view: the view is what must be on screen
                if (strip != null && Under(rect.transform, strip)) continue;
                var r = rect.GetScreenRect(w, h);
                if (r.x < -0.5f || r.y < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f) faults.Add($"{at}: {t.Name}/{row.Name} leaves the screen {r}");
            }
            foreach (var group in siblings)
                for (int i = 0; i < group.Count; i++)
                    for (int j = i + 1; j < group.Count; j++)
                    {
                        var (ta, a, ra) = group[i]; var (tb, b, rb) = group[j];
                        if (tables.Any(t => t.MayShare(a.Name, b.Name))) continue;
                        var x = ra.GetScreenRect(w, h); var y = rb.GetScreenRect(w, h);
                        float ox = MathF.Min(x.xMax, y.xMax) - MathF.Max(x.x, y.x);
                        float oy = MathF.Min(x.yMax, y.yMax) - MathF.Max(x.y, y.y);
                        if (ox > 0.5f && oy > 0.5f) faults.Add($"{at}: {ta.Name}/{a.Name} overlaps {tb.Name}/{b.Name} by {ox:0.#}x{oy:0.#}");
                    }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(2000)));
    }

    /// <summary>A group that names a row no table has would leave a real overlap unreported.</summary>
    [Fact]
    public void Every_group_that_may_share_room_names_rows_of_its_table()
    {
        var all = new[] { SceneNames.GameUI, SceneNames.TrainSelectionPage, SceneNames.Start, SceneNames.Title, SceneNames.LoadingPage, Placeholder }.SelectMany(TablesOf);
        foreach (var t in all)
        {
            var names = t.Rows.Select(r => r.Name).ToHashSet();
            foreach (var g in t.Together)
            {
                Assert.True(g.Length >= 2, $"{t.Name}: a group of one");
                foreach (var n in g) Assert.True(names.Contains(n), $"{t.Name}: the group names {n}, which is not one of its rows");
            }
        }
    }

    private static GameObject Below(GameObject root, string name)
    {
        foreach (var child in root.transform.children)
        {
            if (child.gameObject.name == name) return child.gameObject;
            var found = Below(child.gameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t.parent; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }
}
