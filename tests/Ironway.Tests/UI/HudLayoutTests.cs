using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Menus;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Game.Scenes;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

/// <summary>The driving HUD keeps its blocks apart at every window size and UI size the settings offer.</summary>
public class HudLayoutTests
{

    /// <summary>The least room, in pixels, between two blocks: closer than this they look joined.</summary>
    private const float Gap = 1.5f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_two_blocks_overlap_and_every_element_stays_inside_its_block(bool levels)
    {
        using var game = levels
            ? TestGame.Start(SceneNames.Game_levels, beforeScene: rt => GameContext.Of(rt).LevelSelection.OpenLevelNUm = 1)
            : TestGame.StartFreeRun();
        game.Frames(2);
        var rt = game.Runtime;
        var blocks = HudBuilder.Blocks(levels);
        var faults = new List<string>();
        foreach (var (w, h, at) in LayoutWindows.EverySize(rt))
        {
            var rects = blocks.Select(b => (b, r: rt.UI.ScreenRect(game.Find(b.Name)))).ToList();
            foreach (var (b, r) in rects)
            {
                if (r.x < -0.5f || r.y < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f) faults.Add($"{at}: {b.Name} leaves the screen {r}");
                foreach (var m in b.Members)
                {
                    var mr = rt.UI.ScreenRect(game.Find(m));
                    if (mr.x < r.x - 0.5f || mr.y < r.y - 0.5f || mr.xMax > r.xMax + 0.5f || mr.yMax > r.yMax + 0.5f)
                        faults.Add($"{at}: {m} pokes out of {b.Name}");
                }
                // what is drawn on a block (a slider's handle and fill, a button's caption) stays
                // inside it wherever the sliders stand, clear of the window's edge
                foreach (var (name, dr) in DrawnParts(game, b))
                {
                    if (dr.x < r.x - 0.5f || dr.y < r.y - 0.5f || dr.xMax > r.xMax + 0.5f || dr.yMax > r.yMax + 0.5f)
                        faults.Add($"{at}: {name} pokes out of {b.Name}");
                    if (dr.x < 1 || dr.y < 1 || dr.xMax > w - 1 || dr.yMax > h - 1) faults.Add($"{at}: {name} touches the window's edge");
                }
            }
            // a banner at the top of its rise is still whole on screen
            var banner = game.Find(HudNames.WarningText).GetComponent<RectTransform>();
            var rest = banner.anchoredPosition;
            banner.anchoredPosition = rest + new System.Numerics.Vector2(0, GamePlayManager.BannerRise);
            var br = rt.UI.ScreenRect(banner.gameObject);
            banner.anchoredPosition = rest;
            if (br.y < 0 || br.yMax > h) faults.Add($"{at}: a risen banner leaves the screen {br}");
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var (a, ra) = rects[i]; var (b, rb) = rects[j];
                    float ox = MathF.Min(ra.xMax, rb.xMax) - MathF.Max(ra.x, rb.x);
                    float oy = MathF.Min(ra.yMax, rb.yMax) - MathF.Max(ra.y, rb.y);
                    if (ox > 0.5f && oy > 0.5f) faults.Add($"{at}: {a.Name} overlaps {b.Name}");
                    else if (ox > -Gap && oy > -Gap) faults.Add($"{at}: {a.Name} touches {b.Name}");
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(60)));
    }

    /// <summary>A finger that lands a little beside a slider's slot (canvas units from its centre, y up) still takes the slider.</summary>
    [Theory]
    [InlineData(HudNames.Accelerometer, 0f, 0f)]
    [InlineData(HudNames.Accelerometer, 80f, -100f)]
    [InlineData(HudNames.Accelerometer, -80f, 100f)]
    [InlineData(HudNames.Accelerometer, 0f, -115f)]
    [InlineData(HudNames.Accelerometer, 0f, 115f)]
    [InlineData(HudNames.DirectionChangeSlider, 0f, 54f)]
    [InlineData(HudNames.DirectionChangeSlider, 0f, -54f)]
    [InlineData(HudNames.DirectionChangeSlider, -150f, 0f)]
    [InlineData(HudNames.DirectionChangeSlider, 150f, 0f)]
    public void A_finger_beside_a_sliders_slot_still_takes_it(string slider, float dx, float dy)
    {
        using var game = TestGame.StartFreeRun();
        game.Frames(2);
        var rt = game.Runtime;
        rt.App.screenWidth = 1280; rt.App.screenHeight = 720;
        var go = game.Find(slider);
        var r = rt.UI.ScreenRect(go);
        float scale = r.width / go.GetComponent<RectTransform>().sizeDelta.X;
        var at = new System.Numerics.Vector2(r.x + r.width / 2 + dx * scale, r.y + r.height / 2 - dy * scale);
        var hit = rt.UI.Raycast(at);
        Assert.NotNull(hit);
        Assert.Same(go.GetComponent<Slider>(), hit.GetComponentInParent<Slider>());
    }

    /// <summary>
    /// Every visible picture and text on a block and its members, at each end and the middle of
    /// every slider on them: the handle is no row of the table, it is made under its slider.
    /// </summary>
    private static IEnumerable<(string name, UIRect rect)> DrawnParts(TestGame game, HudBuilder.Block b)
    {
        var rt = game.Runtime;
        var graphics = new List<(string on, Graphic g)>();
        var sliders = new List<Slider>();
        foreach (var name in b.Members.Prepend(b.Name))
        {
            var go = game.Find(name);
            var found = new List<Graphic>();
            go.GetComponentsInChildren(found, true);
            graphics.AddRange(found.Where(g => g.gameObject != go).Select(g => (name, g)));
            go.GetComponentsInChildren(sliders, true);
        }
        var rests = sliders.Select(s => s.value).ToList();
        var parts = new List<(string, UIRect)>();
        foreach (float n in sliders.Count > 0 ? new[] { 0f, 0.5f, 1f } : new[] { 0f })
        {
            foreach (var s in sliders) s.SetValueWithoutNotify(s.minValue + (s.maxValue - s.minValue) * n);
            foreach (var (on, g) in graphics)
                if (g.enabled && g.color.a > 0)
                    parts.Add(($"{on}'s {g.gameObject.name}" + (sliders.Count > 0 ? $" (sliders at {n:0.0})" : ""), rt.UI.ScreenRect(g.gameObject)));
        }
        for (int i = 0; i < sliders.Count; i++) sliders[i].SetValueWithoutNotify(rests[i]);
        return parts;
    }
}

/// <summary>The level-complete popup's word on the stars.</summary>
public class StarReasonTests
{
    [Theory]
    [InlineData(0, "This run: 0 XP, 300 XP short of 1 star")]
    [InlineData(450, "This run: 450 XP, 150 XP short of 2 stars")]
    [InlineData(600, "This run: 600 XP, 300 XP short of 3 stars")]
    [InlineData(900, "This run: 900 XP, all three stars")]
    [InlineData(1200, "This run: 1200 XP, all three stars")]
    public void The_popup_names_what_each_star_needs_and_what_the_run_missed(int xp, string run)
    {
        var lines = GamePlayManager.StarReasons(xp, 300, 600, 900).Split('\n');
        Assert.Equal("XP for the stars: 1 star 300  ·  2 stars 600  ·  3 stars 900", lines[0]);
        Assert.Equal(run, lines[1]);
    }
}

/// <summary>A race's result names its money.</summary>
public class RaceMoneyTests
{
    [Theory]
    [InlineData(100, 500, "Entry fee 100  ·  prize 500  ·  you gain 400 coins")]
    [InlineData(250, 0, "Entry fee 250 coins paid, no prize")]
    [InlineData(500, 2000, "Entry fee 500  ·  prize 2,000  ·  you gain 1,500 coins")]
    public void The_result_says_what_the_race_cost_and_paid(int fee, int prize, string line)
        => Assert.Equal(line, GamePlayManager.RaceMoneyLine(fee, prize));
}
