using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Menus;
using Ironway.Game.Opponents;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>The race's own screens: the search for an opponent, the race map, the lead line.</summary>
public static class RaceHud
{
    private static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1), Centre = new(0.5f, 0.5f), Left = new(0, 0.5f), Right = new(1, 0.5f);
    public static readonly Color PlayerColour = Color.FromHex(0x3DDC84), OpponentColour = Color.FromHex(0xFF6B4A);

    /// <summary>Marker travel on the map, canvas units from start to finish.</summary>
    public const float MapTravel = 560f;

    private static readonly Color SearchBack = new(0.1f, 0.13f, 0.19f, 0.94f), BarBack = new(0.08f, 0.11f, 0.16f, 0.78f), LineColour = new(0.72f, 0.78f, 0.86f, 0.8f);

    /// <summary>
    /// The search panel, over the HUD: the route (its name filled in when it is laid), the
    /// searching line, the prize, and a button that leaves before the race.
    /// </summary>
    public static readonly UiElement[] Search =
    {
        new(UiKind.Box, "SearchPanel", Centre, new(0, 110), new(620, 340), Colour: SearchBack, Radius: 28),
        new(UiKind.Label, "SearchTitle", Top, new(0, -44), new(560, 56), 44, Accent, "RACE", Parent: "SearchPanel"),
        new(UiKind.Label, RaceNames.SearchRoute, Top, new(0, -96), new(560, 40), 30, TextLight, Parent: "SearchPanel"),
        new(UiKind.Label, RaceNames.SearchingText, Centre, new(60, 4), new(420, 60), 40, TextLight, TrainMultiPlayerManager.SearchingText, TextAnchor.MiddleLeft, Parent: "SearchPanel"),
        new(UiKind.Label, "SearchFor", Centre, new(0, -44), new(560, 34), 24, TextDim, "for an opponent", Parent: "SearchPanel"),
        new(UiKind.Label, "SearchPrize", Centre, new(0, -100), new(560, 40), 30, Good, Parent: "SearchPanel"),
        new(UiKind.Button, RaceNames.SearchCancel, new(1, 0), new(-170, 60), new(260, 64), 22, PanelLight, "CANCEL  (ESC)"),
    };

    /// <summary>The room the search panel keeps: it stands 110 units over the middle, so twice that and its height, with a margin.</summary>
    private static readonly Vector2 SearchRoom = new(660, 2 * (110 + 170) + 40);

    /// <summary>A UI size above 100 % grows <paramref name="canvas"/> only while <paramref name="room"/> canvas units still fit the window.</summary>
    private static void Fit(GameObject canvas, Vector2 room)
    {
        var c = canvas.GetComponent<Canvas>();
        c.fitReference = true;
        c.fitSize = room;
    }

    /// <summary>The search panel ("ServerSearching") for <paramref name="route"/> and its <paramref name="prize"/>; returns the searching text.</summary>
    public static Text SearchPanel(RaceTable.Route route, int prize, Action cancel)
    {
        var canvas = Canvas(HudNames.ServerSearching, 30);
        Fit(canvas, SearchRoom);
        canvas.AddComponent(new Image { color = new Color(0, 0, 0, 0.35f), raycastTarget = true });
        var ui = UiLayout.Lay(canvas, Search);
        ui["SearchTitle"].GetComponent<Text>().bold = true;
        ui[RaceNames.SearchRoute].GetComponent<Text>().text = route.Name.ToUpperInvariant();
        ui["SearchPrize"].GetComponent<Text>().text = "Prize " + MenuText.Coins(prize) + " coins";
        ui[RaceNames.SearchCancel].GetComponent<Button>().onClick += cancel;
        return ui[RaceNames.SearchingText].GetComponent<Text>();
    }

    /// <summary>The race map's bar, top centre under the speed readout: the track, start and finish, a marker each with its tag.</summary>
    public static readonly UiElement[] MapRows =
    {
        new(UiKind.Box, "MapBar", Top, new(0, -156), new(MapTravel + 120, 46), Colour: BarBack, Radius: 20),
        new(UiKind.Box, "MapLine", Centre, Vector2.Zero, new(MapTravel, 6), Colour: LineColour, Radius: 3, Parent: "MapBar"),
        new(UiKind.Label, "MapStart", Left, new(30, 0), new(60, 20), 13, TextDim, "START", Parent: "MapBar"),
        new(UiKind.Box, RaceNames.MapFinish, Centre, new(MapTravel / 2, 0), new(14, 30), Colour: Color.White, Radius: 2, Parent: "MapBar"),
        new(UiKind.Label, "MapFinishText", Right, new(-28, 0), new(56, 20), 13, TextDim, "FINISH", Parent: "MapBar"),
        new(UiKind.Rect, RaceNames.MapOpponent, Centre, new(-MapTravel / 2, -8), new(22, 22), Parent: "MapBar"),
        new(UiKind.Label, RaceNames.MapOpponent + "Tag", Centre, new(0, -20), new(48, 18), 13, OpponentColour, "CPU", Parent: RaceNames.MapOpponent),
        new(UiKind.Rect, RaceNames.MapPlayer, Centre, new(-MapTravel / 2, 8), new(22, 22), Parent: "MapBar"),
        new(UiKind.Label, RaceNames.MapPlayer + "Tag", Centre, new(0, 20), new(48, 18), 13, PlayerColour, "YOU", Parent: RaceNames.MapPlayer),
    };

    /// <summary>The race map ("MapPanel"), top centre under the speed readout: a track, the finish, both markers.</summary>
    public static PointerHandler Map(Runtime rt)
    {
        var canvas = Canvas(HudNames.MapPanel, 5);
        // it grows with the UI size as the HUD under it does, so the two stay apart
        Fit(canvas, HudBuilder.LeastRoom);
        var ui = UiLayout.Lay(canvas, MapRows);
        canvas.AddComponent(new MapBarFit { bar = ui["MapBar"].GetComponent<RectTransform>(), canvas = canvas.GetComponent<Canvas>() });
        var opp = Marker(ui, RaceNames.MapOpponent, OpponentColour);
        var me = Marker(ui, RaceNames.MapPlayer, PlayerColour);
        var handler = canvas.AddComponent(new PointerHandler
        {
            pointerPlayer = me, pointerOpponent = opp,
            pointerTextures = new[] { MarkerPicture() },
            pointerToTravel = MapTravel,
        });
        return handler;
    }

    private static RectTransform Marker(Dictionary<string, GameObject> ui, string name, Color colour)
    {
        var go = ui[name];
        go.AddComponent(new Image { color = colour, texture = MarkerPicture(), raycastTarget = false });
        var tag = ui[name + "Tag"].GetComponent<Text>();
        tag.outlineColor = new Color(0, 0, 0, 0.8f); tag.outlineWidth = 1.5f;
        return go.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Filled on the first request and then shared by both map markers and the pointer handler, so
    /// editing its pixels would change them all.
    /// </summary>
    private static Texture _marker;

    /// <summary>A round marker, white with a dark rim (tinted by the image colour).</summary>
    public static Texture MarkerPicture()
    {
        if (_marker != null) return _marker;
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Signed distance from the pixel's centre to a circle of radius 15, negative
                // inside. The radius is one pixel short of the half width, so the soft edge is not
                // cut off by the picture's border.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) - (n / 2f - 1);
                // Opacity fades over one pixel: d = -0.5 gives 1, d = 0 gives 0.5, d = 0.5 gives
                // 0.
                float cover = Math.Clamp(0.5f - d, 0, 1);
                // The same ramp moved 3 pixels inwards leaves a rim of that width dark. At d = -3
                // the value is 0.5 and the grey below becomes 147; deeper in it reaches 255, which
                // takes the full tint.
                float inside = Math.Clamp(0.5f - (d + 3), 0, 1);
                byte c = (byte)(40 + 215 * inside);
                int o = (y * n + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = c;
                px[o + 3] = (byte)(255 * cover);
            }
        return _marker = new Texture { name = "RaceMarker", width = n, height = n, rgba = px };
    }

    /// <summary>The lead line, on the HUD where the distance readout is in the other runs.</summary>
    public static readonly UiElement[] Lead =
    {
        new(UiKind.Box, "LeadPanel", TopLeft, new(150, -52), new(260, 76), Colour: Panel, Radius: 16),
        new(UiKind.Label, "LeadCaption", Top, new(0, -14), new(240, 20), 14, TextDim, "RACE", Parent: "LeadPanel"),
        new(UiKind.Label, RaceNames.LeadText, Centre, new(0, -6), new(250, 44), 21, TextLight, RaceStandings.Level, Parent: "LeadPanel"),
    };

    public static RaceStandings LeadLine(GameObject hud)
    {
        var ui = UiLayout.Lay(hud, Lead);
        return hud.AddComponent(new RaceStandings { text = ui[RaceNames.LeadText].GetComponent<Text>(), leading = Good, trailing = Accent, level = TextLight });
    }

    /// <summary>
    /// Where the reverse line goes in a race: under the map, which takes its place under the speed
    /// readout, as wide as its word, clear of the free-coins button in the least room the HUD keeps.
    /// </summary>
    public static readonly Vector2 ReverseIndicationAt = new(40, -204), ReverseIndicationSize = new(160, 34);

    /// <summary>The reverse line moved under the race map.</summary>
    public static void MoveReverseIndication(GameObject hud)
    {
        foreach (var c in hud.transform.children)
            if (c.gameObject.name == HudNames.ReverseIndication)
            {
                var r = c.gameObject.GetComponent<RectTransform>();
                r.anchoredPosition = ReverseIndicationAt;
                r.sizeDelta = ReverseIndicationSize;
            }
    }

    /// <summary>The driver's strip without its station row: a race has no stations.</summary>
    public static void TrimInfoStrip(GameObject hud)
    {
        GameObject strip = null;
        // Only direct children are searched, and if several share the name the last one is used.
        foreach (var c in hud.transform.children) if (c.gameObject.name == HudNames.InfoStrip) strip = c.gameObject;
        if (strip == null) return;
        foreach (var c in strip.transform.children)
            if (c.gameObject.name.StartsWith("InfoStation", StringComparison.Ordinal)) c.gameObject.SetActive(false);
        var rect = strip.GetComponent<RectTransform>();
        const float cut = 47f;   // one row
        rect.sizeDelta -= new Vector2(0, cut);
        // Moving up by half the cut keeps the top edge still when the pivot is centred: the height
        // loses 47 and the centre rises 23.5. A second call would cut the strip again.
        rect.anchoredPosition += new Vector2(0, cut / 2);
    }

    /// <summary>
    /// The race HUD's blocks: the driving HUD's without the distance readout and the driver's
    /// strip without its station row, with the lead line and the race map.
    /// </summary>
    public static HudBuilder.Block[] Blocks()
    {
        static bool Kept(string name) => !name.StartsWith("InfoStation", StringComparison.Ordinal);
        var hud = HudBuilder.Blocks(levels: false).Where(b => b.Name != "DistancePanel").Select(b => b with { Members = b.Members.Where(Kept).ToArray() });
        var own = Lead.Concat(MapRows).Where(e => e.Parent == null)
            .Select(b => new HudBuilder.Block(b.Name, Lead.Concat(MapRows).Where(m => m.Parent == b.Name).Select(m => m.Name).ToArray()));
        return hud.Concat(own).ToArray();
    }

    /// <summary>What the HUD shows only outside the race: the distance readout.</summary>
    public static GameObject[] SinglePlayerPanels(GameObject hud)
    {
        // Only collects the panels and leaves them showing; RaceScene passes them to the opening
        // as hideOnRace. Names that are not found add nothing, so the result can be empty but not
        // null.
        var list = new List<GameObject>();
        foreach (var name in new[] { "DistancePanel", HudNames.KMDist, "KMLabel", "DistanceCaption" })
            foreach (var c in hud.transform.children)
                if (c.gameObject.name == name) list.Add(c.gameObject);
        return list.ToArray();
    }
}

/// <summary>The result popups as a race shows them: won or lost, no next level, no run counters.</summary>
public static class RaceResults
{
    public const string Won = "RACE WON", Lost = "RACE LOST";
    /// <summary>How every race is won.</summary>
    public const string WonBy = "Your opponent ran a red signal";
    /// <summary>A race won because the opponent left its points unswitched.</summary>
    public const string WonBySpur = "Your opponent missed its points";

    /// <summary>The lines only a race fills in: outside a race they stay empty.</summary>
    public static readonly string[] RaceLines = { HudNames.LF_RaceMoney, HudNames.LC_RaceMoney };

    /// <summary>What a race leaves out of the result popups: no next level, no run counters.</summary>
    public static readonly string[] Hidden = { HudNames.Next, HudNames.LF_Coins, "LF_CoinsCaption", HudNames.LF_Distance, "LF_DistanceCaption" };

    /// <summary>Where retry and home go on the won popup: they share the row that next leaves.</summary>
    private static readonly (string name, float x)[] Moved = { (HudNames.RetryLc, -100), (HudNames.LcHome, 100) };

    /// <summary>How the race was won, under the title of the won popup, over its money line.</summary>
    public static readonly UiElement WonByRow = new(UiKind.Label, RaceNames.WonBy, new(0.5f, 1), new(0, -110), new(580, 36), 26, UiKit.TextDim, WonBy);

    /// <summary>A result popup's table as a race shows it (the others unchanged).</summary>
    public static HudBuilder.PopupLayout ForRace(HudBuilder.PopupLayout p)
    {
        bool won = p.Name == HudNames.LevelComplete, lost = p.Name == HudNames.LevelFailed;
        if (!won && !lost) return p;
        var rows = p.Rows.Where(r => Array.IndexOf(Hidden, r.Name) < 0)
            .Select(r => Moved.FirstOrDefault(m => m.name == r.Name) is { name: not null } m ? r with { Position = new(m.x, r.Position.Y) } : r);
        return p with { Title = won ? Won : Lost, Rows = won ? [.. rows, WonByRow] : [.. rows] };
    }

    public static void Adapt(Runtime rt)
    {
        SetText(rt, HudNames.LevelComplete + "Title", Won);
        SetText(rt, HudNames.LevelFailed + "Title", Lost);
        var panel = rt.FindIncludingInactive(HudNames.LevelComplete + "Panel");
        if (panel != null) UiLayout.Lay(panel, new[] { WonByRow });
        foreach (var name in Hidden)
            rt.FindIncludingInactive(name)?.SetActive(false);
        foreach (var (name, x) in Moved) Shift(rt, name, x);
    }

    private static void SetText(Runtime rt, string name, string text)
    {
        var t = rt.FindIncludingInactive(name)?.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    /// <summary>
    /// Sets x outright instead of adding to it, so repeating the call changes nothing; y is kept.
    /// </summary>
    private static void Shift(Runtime rt, string name, float x)
    {
        var r = rt.FindIncludingInactive(name)?.GetComponent<RectTransform>();
        if (r != null) r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y);
    }
}

/// <summary>
/// Narrows the race map's bar when the window leaves less room than it needs between the HUD's
/// panels at the top left and right (a large UI size on a small window); at full room it stays whole.
/// </summary>
public sealed class MapBarFit : Component
{
    /// <summary>Canvas units kept free on each side of the bar for the panels there.</summary>
    public const float SideRoom = 300;

    public RectTransform bar;
    public Canvas canvas;

    public override void Update() => Fit();

    public void Fit()
    {
        var app = Runtime?.App;
        if (bar == null || canvas == null || app == null || app.screenWidth <= 0) return;
        float width = app.screenWidth / canvas.ScaleFor(app.screenWidth, app.screenHeight);
        float s = Math.Clamp((width - 2 * SideRoom) / bar.sizeDelta.X, 0.1f, 1f);
        if (bar.transform.localScale.X != s) bar.transform.localScale = new Vector3(s, s, 1);
    }
}
