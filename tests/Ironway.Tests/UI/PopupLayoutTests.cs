/*
 * Checks the run's popups in three kinds of run: free, levels and race. Run starts the game for a
 * mode and Shown gives the popup tables that mode uses, so both tests walk the same list. The
 * first test compares the popups built in the game with their tables, in the tables' own units.
 * The second lays the same tables again under probe names and measures them on screen at each size
 * LayoutWindows.EverySize yields. Both gather faults as text and assert once at the end, so one
 * run reports them all.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Scenes;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

/// <summary>
/// The run's popups, as each kind of run shows them, keep their elements apart, inside their
/// panel and the panel on screen, at every window size and UI size the settings offer.
/// </summary>
public class PopupLayoutTests
{

    /// <summary>
    /// The level number is set through beforeScene, so it is in place before the level scene loads.
    /// A mode other than "levels" or "race" falls through to a free run.
    /// </summary>
    private static TestGame Run(string mode) => mode switch
    {
        "levels" => TestGame.Start(SceneNames.Game_levels, beforeScene: rt => GameContext.Of(rt).LevelSelection.OpenLevelNUm = 1),
        "race" => TestGame.Start(SceneNames.MultiPlayerMode),
        _ => TestGame.StartFreeRun(),
    };

    /// <summary>The popups a run of <paramref name="mode"/> can show, as it shows them.</summary>
    private static HudBuilder.PopupLayout[] Shown(string mode)
    {
        // LevelComplete is dropped only when both flags are false. A race takes its tables through
        // RaceResults.ForRace, while the other modes lose the rows named in RaceLines, so those
        // lines are neither looked up nor laid for them.
        bool levels = mode == "levels", race = mode == "race";
        return HudBuilder.Popups(levels)
            // an endless run is never complete
            .Where(p => p.Name != HudNames.LevelComplete || levels || race)
            .Select(p => race ? RaceResults.ForRace(p) : p with { Rows = p.Rows.Where(r => !RaceResults.RaceLines.Contains(r.Name)).ToArray() })
            .ToArray();
    }

    [Theory]
    [InlineData("free")]
    [InlineData("levels")]
    [InlineData("race")]
    public void The_built_popups_are_their_tables(string mode)
    {
        using var game = Run(mode);
        game.Frames(2);
        var faults = new List<string>();
        foreach (var p in Shown(mode))
        {
            var panel = game.Find(p.Panel).GetComponent<RectTransform>();
            if (panel.sizeDelta != p.Size) faults.Add($"{p.Panel} is {panel.sizeDelta}, its table says {p.Size}");
            // The title is held apart from Rows, so it is put in front to be checked like the
            // others.
            foreach (var row in p.Rows.Prepend(p.TitleRow))
            {
                var go = game.Find(row.Name);
                var r = go.GetComponent<RectTransform>();
                if (!go.activeSelf) faults.Add($"{p.Name}: {row.Name} is hidden");
                // A star is placed by its parent, so the parent's rect is compared with the row,
                // while the hidden check above still looks at the star itself.
                if (row.Kind == UiKind.Star) r = go.transform.parent.GetComponent<RectTransform>();
                // a hidden popup's buttons wait below their place, to rise into it when it shows
                var rest = go.GetComponent<RoutedButton>() != null ? r.anchoredPosition + new Vector2(0, HudBuilder.ButtonRise) : r.anchoredPosition;
                // These are layout values, not scaled screen pixels, so they are compared exactly.
                // A button whose row says y = 100 passes when it waits at 100 - ButtonRise.
                if (r.anchorMin != row.Anchor || rest != row.Position || r.sizeDelta != row.Size)
                    faults.Add($"{p.Name}: {row.Name} is at {r.anchorMin} {rest} {r.sizeDelta}, its table says {row.Anchor} {row.Position} {row.Size}");
                var text = go.GetComponent<Text>();
                // Both alphas are forced to 1, so a label caught part-way through a fade still
                // matches if its red, green and blue do.
                if (row.Kind == UiKind.Label && text != null && (text.fontSize != row.Font || text.color with { a = 1 } != row.Colour with { a = 1 }))
                    faults.Add($"{p.Name}: {row.Name} has font {text.fontSize} in {text.color}, its table says {row.Font} in {row.Colour}");
            }
            // what a race leaves out is hidden in the race
            if (mode == "race")
                foreach (var name in RaceResults.Hidden)
                    if (game.Find(name).activeSelf) faults.Add($"{name} shows in the race");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("free")]
    [InlineData("levels")]
    [InlineData("race")]
    public void No_two_elements_of_a_popup_overlap_and_each_stays_inside_its_panel_on_screen(string mode)
    {
        using var game = Run(mode);
        game.Frames(2);
        var rt = game.Runtime;
        var faults = new List<(string at, string what)>();
        foreach (var p in Shown(mode))
        {
            // the table laid as the builder lays it, on a canvas of the popup's own kind
            var canvas = HudBuilder.PopupCanvas("Probe" + p.Name, p);
            var panel = UiKit.Rect(canvas, "Probe" + p.Panel, new Vector2(0.5f, 0.5f), Vector2.Zero, p.Size);
            // Kept as an array because the pair loop below indexes it and the parent lookup
            // searches it again at each size.
            var rows = p.Rows.Prepend(p.TitleRow).ToArray();
            // The prefix keeps the probe elements apart from the game's own of the same name. Null
            // stays null, so a row without a Parent or On still has none, and Parent and On get
            // the same prefix as Name so that links between rows hold.
            string Probe(string name) => name == null ? null : "Probe:" + name;
            var made = UiLayout.Lay(panel, rows.Select(r => r with { Name = Probe(r.Name), Parent = Probe(r.Parent), On = Probe(r.On) }));
            foreach (var (w, h, at) in LayoutWindows.EverySize(rt))
            {
                var pr = rt.UI.ScreenRect(panel);
                if (pr.x < -0.5f || pr.y < -0.5f || pr.xMax > w + 0.5f || pr.yMax > h + 0.5f) faults.Add((at, $"{p.Name} leaves the screen"));
                // Measures afresh on each call, since the rects change with the window and UI
                // size. A star again counts by its parent's rect.
                UIRect RectOf(UiElement r) => rt.UI.ScreenRect(r.Kind == UiKind.Star ? made[Probe(r.Name)].transform.parent.gameObject : made[Probe(r.Name)]);
                foreach (var r in rows)
                {
                    // A nested row is held to its parent row's rect, the rest to the panel. First
                    // throws if a row names a parent missing from this table.
                    var box = r.Parent == null ? pr : RectOf(rows.First(x => x.Name == r.Parent));
                    if (!Inside(RectOf(r), box)) faults.Add((at, $"{p.Name}: {r.Name} pokes out of {r.Parent ?? p.Panel}"));
                }
                for (int i = 0; i < rows.Length; i++)
                    for (int j = i + 1; j < rows.Length; j++)
                    {
                        var (a, b) = (rows[i], rows[j]);
                        // Only siblings are compared, as a child is meant to lie over its parent.
                        // A row placed On another is meant to cover it, so that pair is skipped
                        // too.
                        if (a.Parent != b.Parent || a.On == b.Name || b.On == a.Name) continue;
                        if (Overlap(RectOf(a), RectOf(b))) faults.Add((at, $"{p.Name}: {a.Name} overlaps {b.Name}"));
                    }
            }
        }
        // The same fault at many sizes becomes one line: an overlap found at 12 sizes prints once
        // with "at 12 sizes" and the first size that showed it.
        Assert.True(faults.Count == 0, string.Join("\n", faults.GroupBy(f => f.what).Select(g => $"{g.Key} (at {g.Count()} sizes, first {g.First().at})")));
    }

    /// <summary>
    /// Half a pixel of slack absorbs rounding from scaling: in a box from 0 to 100, an edge at -0.4
    /// passes and one at -0.6 fails.
    /// </summary>
    private static bool Inside(UIRect r, UIRect box)
        => r.x >= box.x - 0.5f && r.y >= box.y - 0.5f && r.xMax <= box.xMax + 0.5f && r.yMax <= box.yMax + 0.5f;

    /// <summary>
    /// The shared width and height must both exceed half a pixel. Spans 0 to 100 and 100 to 200
    /// share 0 and only touch; 0 to 100 and 99 to 200 share 1, a fault if they also meet
    /// vertically.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b)
        => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;
}
