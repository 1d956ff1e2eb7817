/*
 * Measures the race's HUD blocks and its search panel on screen at each size
 * LayoutWindows.EverySize yields. Blocks must stay on screen, hold their members and keep clear of
 * one another; the search rows get the same checks separately, since that panel is not shown
 * together with the HUD. Faults are gathered over all sizes and asserted once, grouped by what
 * went wrong.
 */
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Scenes;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

/// <summary>The race's HUD, its map and its search panel keep apart at every window size and UI size the settings offer.</summary>
public class RaceHudLayoutTests
{

    [Fact]
    public void No_two_blocks_of_the_race_hud_overlap_and_the_search_panel_keeps_its_lines_apart()
    {
        using var game = TestGame.Start(SceneNames.MultiPlayerMode);
        game.Frames(2);
        var rt = game.Runtime;
        var blocks = RaceHud.Blocks();
        var search = RaceHud.Search;
        var faults = new List<(string at, string what)>();
        foreach (var (w, h, at) in LayoutWindows.EverySize(rt))
        {
            // The map is fitted by hand before anything is measured, because the loop body runs no
            // frame that could do it after the size changes. Without this its rect could still
            // belong to the previous size.
            game.Find(HudNames.MapPanel).GetComponent<MapBarFit>().Fit();
            var rects = blocks.Select(b => (name: b.Name, r: rt.UI.ScreenRect(game.Find(b.Name)))).ToList();
            foreach (var b in blocks)
            {
                var r = rt.UI.ScreenRect(game.Find(b.Name));
                if (!Inside(r, new UIRect(0, 0, w, h))) faults.Add((at, $"{b.Name} leaves the screen"));
                foreach (var m in b.Members)
                    if (!Inside(rt.UI.ScreenRect(game.Find(m)), r)) faults.Add((at, $"{m} pokes out of {b.Name}"));
            }
            // Starting j after i compares each pair once and never a block with itself.
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    if (Overlap(rects[i].r, rects[j].r)) faults.Add((at, $"{rects[i].name} overlaps {rects[j].name}"));

            // the search panel stands alone over the hidden HUD: its lines apart, inside it, and it and its button on screen
            foreach (var row in search)
            {
                var r = rt.UI.ScreenRect(game.Find(row.Name));
                // A row without a parent has the whole window as its box, which is how the panel
                // itself is held on screen.
                var box = row.Parent == null ? new UIRect(0, 0, w, h) : rt.UI.ScreenRect(game.Find(row.Parent));
                if (!Inside(r, box)) faults.Add((at, $"{row.Name} pokes out of {row.Parent ?? "the screen"}"));
                // The ordinal order picks one of the two ways round, so "A" is tested against "B"
                // but not "B" against "A", and a row is never tested against itself.
                foreach (var other in search)
                    if (string.CompareOrdinal(row.Name, other.Name) < 0 && row.Parent == other.Parent && Overlap(r, rt.UI.ScreenRect(game.Find(other.Name))))
                        faults.Add((at, $"{row.Name} overlaps {other.Name}"));
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.GroupBy(f => f.what).Select(g => $"{g.Key} (at {g.Count()} sizes, first {g.First().at})")));
    }

    /// <summary>
    /// Allows half a pixel past each edge, so rounding at odd UI sizes is not reported.
    /// </summary>
    private static bool Inside(UIRect r, UIRect box)
        => r.x >= box.x - 0.5f && r.y >= box.y - 0.5f && r.xMax <= box.xMax + 0.5f && r.yMax <= box.yMax + 0.5f;

    /// <summary>
    /// Blocks that merely touch, or share half a pixel or less on either axis, do not count as
    /// overlapping.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b)
        => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;
}
