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

    /// <summary>The search panel ("ServerSearching"), with a button that leaves before the race; returns the searching text.</summary>
    public static Text SearchPanel(RaceTable.Route route, int index, Action cancel)
    {
        var canvas = Canvas(HudNames.ServerSearching, 30);
        canvas.AddComponent(new Image { color = new Color(0, 0, 0, 0.35f), raycastTarget = true });
        var panel = Box(canvas, "SearchPanel", Centre, new Vector2(0, 110), new Vector2(620, 340), new Color(0.1f, 0.13f, 0.19f, 0.94f), 28).gameObject;
        Label(panel, "SearchTitle", "RACE", Top, new Vector2(0, -44), new Vector2(560, 56), 44, Accent).bold = true;
        Label(panel, RaceNames.SearchRoute, route.Name.ToUpperInvariant(), Top, new Vector2(0, -96), new Vector2(560, 40), 30, TextLight);
        var text = Label(panel, RaceNames.SearchingText, TrainMultiPlayerManager.SearchingText, Centre, new Vector2(-70, 4), new Vector2(420, 60), 40, TextLight, TextAnchor.MiddleLeft);
        text.GetComponent<RectTransform>().anchoredPosition = new Vector2(60, 4);
        Label(panel, "SearchFor", "for an opponent", Centre, new Vector2(0, -44), new Vector2(560, 34), 24, TextDim);
        var gm = GameManager.Instance;
        int prize = gm?.Prize != null && index < gm.Prize.Length ? gm.Prize[index] : 0;
        Label(panel, "SearchPrize", "Prize " + MenuText.Coins(prize) + " coins", Centre, new Vector2(0, -100), new Vector2(560, 40), 30, Good);
        Button(canvas, RaceNames.SearchCancel, "CANCEL  (ESC)", new Vector2(1, 0), new Vector2(-170, 60), new Vector2(260, 64), PanelLight, cancel, 22);
        return text;
    }

    /// <summary>The race map ("MapPanel"), top centre under the speed readout: a track, the finish, both markers.</summary>
    public static PointerHandler Map(Runtime rt)
    {
        var canvas = Canvas(HudNames.MapPanel, 5);
        var bar = Box(canvas, "MapBar", Top, new Vector2(0, -156), new Vector2(MapTravel + 120, 46), new Color(0.08f, 0.11f, 0.16f, 0.78f), 20).gameObject;
        Box(bar, "MapLine", Centre, Vector2.Zero, new Vector2(MapTravel, 6), new Color(0.72f, 0.78f, 0.86f, 0.8f), 3);
        Label(bar, "MapStart", "START", Left, new Vector2(30, 0), new Vector2(60, 20), 13, TextDim);
        var finish = Box(bar, RaceNames.MapFinish, Centre, new Vector2(MapTravel / 2, 0), new Vector2(14, 30), Color.White, 2);
        Label(bar, "MapFinishText", "FINISH", Right, new Vector2(-28, 0), new Vector2(56, 20), 13, TextDim);
        var opp = Marker(bar, RaceNames.MapOpponent, "CPU", OpponentColour, -8);
        var me = Marker(bar, RaceNames.MapPlayer, "YOU", PlayerColour, 8);
        var handler = canvas.AddComponent(new PointerHandler
        {
            pointerPlayer = me, pointerOpponent = opp,
            pointerTextures = new[] { MarkerPicture() },
            pointerToTravel = MapTravel,
        });
        return handler;
    }

    private static RectTransform Marker(GameObject bar, string name, string caption, Color colour, float y)
    {
        var go = Rect(bar, name, Centre, new Vector2(-MapTravel / 2, y), new Vector2(22, 22));
        go.AddComponent(new Image { color = colour, texture = MarkerPicture(), raycastTarget = false });
        var tag = Label(go, name + "Tag", caption, Centre, new Vector2(0, y > 0 ? 20 : -20), new Vector2(48, 18), 13, colour);
        tag.outlineColor = new Color(0, 0, 0, 0.8f); tag.outlineWidth = 1.5f;
        return go.GetComponent<RectTransform>();
    }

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
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) - (n / 2f - 1);
                float cover = Math.Clamp(0.5f - d, 0, 1);
                float inside = Math.Clamp(0.5f - (d + 3), 0, 1);
                byte c = (byte)(40 + 215 * inside);
                int o = (y * n + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = c;
                px[o + 3] = (byte)(255 * cover);
            }
        return _marker = new Texture { name = "RaceMarker", width = n, height = n, rgba = px };
    }

    /// <summary>The lead line, where the distance readout is in the other runs.</summary>
    public static RaceStandings LeadLine(GameObject hud)
    {
        var panel = Box(hud, "LeadPanel", TopLeft, new Vector2(150, -52), new Vector2(260, 76), Panel, 16).gameObject;
        Label(panel, "LeadCaption", "RACE", Top, new Vector2(0, -14), new Vector2(240, 20), 14, TextDim);
        var text = Label(panel, RaceNames.LeadText, RaceStandings.Level, Centre, new Vector2(0, -6), new Vector2(250, 44), 21, TextLight);
        return hud.AddComponent(new RaceStandings { text = text, leading = Good, trailing = Accent, level = TextLight });
    }

    /// <summary>The driver's strip without its station row: a race has no stations.</summary>
    public static void TrimInfoStrip(GameObject hud)
    {
        GameObject strip = null;
        foreach (var c in hud.transform.children) if (c.gameObject.name == HudNames.InfoStrip) strip = c.gameObject;
        if (strip == null) return;
        foreach (var c in strip.transform.children)
            if (c.gameObject.name.StartsWith("InfoStation", StringComparison.Ordinal)) c.gameObject.SetActive(false);
        var rect = strip.GetComponent<RectTransform>();
        const float cut = 47f;   // one row
        rect.sizeDelta -= new Vector2(0, cut);
        rect.anchoredPosition += new Vector2(0, cut / 2);
    }

    /// <summary>What the HUD shows only outside the race: the distance readout.</summary>
    public static GameObject[] SinglePlayerPanels(GameObject hud)
    {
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

    public static void Adapt(Runtime rt)
    {
        SetText(rt, HudNames.LevelComplete + "Title", Won);
        SetText(rt, HudNames.LevelFailed + "Title", Lost);
        var panel = rt.FindIncludingInactive(HudNames.LevelComplete + "Panel");
        if (panel != null) UiKit.Label(panel, RaceNames.WonBy, WonBy, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(580, 36), 26, UiKit.TextDim);
        foreach (var name in new[] { HudNames.Next, HudNames.LF_Coins, "LF_CoinsCaption", HudNames.LF_Distance, "LF_DistanceCaption" })
            rt.FindIncludingInactive(name)?.SetActive(false);
        // retry and home share the row that next leaves
        Shift(rt, HudNames.RetryLc, -100);
        Shift(rt, HudNames.LcHome, 100);
    }

    private static void SetText(Runtime rt, string name, string text)
    {
        var t = rt.FindIncludingInactive(name)?.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    private static void Shift(Runtime rt, string name, float x)
    {
        var r = rt.FindIncludingInactive(name)?.GetComponent<RectTransform>();
        if (r != null) r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y);
    }
}
