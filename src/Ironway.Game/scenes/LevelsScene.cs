using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Menus;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>
/// The ten levels: each a list of the free run's pieces (see <see cref="levelManager"/> for the list
/// format), with the seconds allowed for it and the XP the star rating asks for. The level page
/// carries the same table; a levels run started without it uses this one.
/// </summary>
public static class LevelTable
{
    /// <summary>One piece list per level, level 1 first; later levels are longer and mix hidden stations in.</summary>
    public static readonly string[] Pieces =
    {
        "ts0",
        "ts0,ts1",
        "ts1,tn3,ts2",
        "ts3,ts0,tn4",
        "ts2,tn0,ts1,ts3",
        "ts4,ts0,tn1,ts2",
        "ts1,ts2,tn3,ts4,ts0",
        "ts3,tn4,ts0,ts2,tn1,ts4",
        "ts0,ts1,ts2,ts3,ts4,tn0",
        "ts4,ts3,tn2,ts1,ts0,ts4,ts3",
    };

    /// <summary>
    /// Seconds allowed for each level, to its last station: a careful driver's time with a margin that
    /// shrinks from about 60 % on the first level to 15 % on the last.
    /// </summary>
    public static readonly int[] Timeval = { 180, 450, 820, 400, 1020, 1000, 1090, 1270, 1090, 1440 };

    /// <summary>XP for one, two and three stars (the same for every level).</summary>
    public const int XP1 = 600, XP2 = 1200, XP3 = 2000;

    /// <summary>Coins of a three-star result (fewer stars earn less).</summary>
    public const int MaximumRewards = 1000;

    /// <summary>Stations of a level: its entries that keep their station.</summary>
    public static int Stations(int level) => Pieces[level].Split(',').Count(e => e.Contains(levelManager.StationCode));
}

/// <summary>The levels scene: the free run's pieces laid by the chosen level's list, the levels HUD.</summary>
public static class LevelsScene
{
    /// <summary>The scene's level number (1 would mark the tutorial).</summary>
    public const int SceneLevelNumber = 2;

    public static void Build(Runtime rt)
    {
        RunScene.BuildPieces(rt, FreePieces.All(), levelNumber: SceneLevelNumber, configure: run =>
        {
            run.Patterns.PatternsGeneration = ePATTERN_GENERATION.levels;
            // started straight from the command line: the level page's table comes with the scene
            if (levelselectionNew.mee == null)
            {
                new GameObject("LevelSelection").AddComponent(new levelselectionNew
                {
                    Timeval = LevelTable.Timeval.ToList(), mi_XP1 = LevelTable.XP1, mi_XP2 = LevelTable.XP2, mi_XP3 = LevelTable.XP3,
                });
            }
            new GameObject("LevelManager").AddComponent(new levelManager
            {
                LevelsData = run.Patterns.Patterns,
                levelString = LevelTable.Pieces.ToList(),
            });
            // the mode is on before the run looks up its HUD
            levelManager.LevelMode = true;
            levelManager.stationsreached = 0;
            run.Level._iMaximumRewards = LevelTable.MaximumRewards;
        });
        LevelData.Instance?.CalculateRewardsForLevel();
        LevelsHud.Add(rt);
    }
}

/// <summary>The levels mode's HUD: stops served, XP and stars, and the result fields of the level-complete popup.</summary>
public static class LevelsHud
{
    private static readonly Vector2 TopLeft = new(0, 1), Centre = new(0.5f, 0.5f);
    /// <summary>Stars are made unlit; the star rating lights those earned.</summary>
    public static readonly Color StarOff = new(0.3f, 0.33f, 0.4f, 0.9f), StarOn = FromHex(0xFFC83D);

    private static Color FromHex(uint rgb) => Color.FromHex(rgb);

    /// <summary>Adds what the scene does not have yet (a HUD that already carries them keeps its own).</summary>
    public static void Add(Runtime rt)
    {
        var canvas = rt.FindIncludingInactive(HudNames.GamePlayUICanvas);
        if (canvas == null) return;
        GameObject Missing(string name) => rt.FindIncludingInactive(name) == null ? canvas : null;

        if (Missing(HudNames.AllStopsText) != null)
        {
            Box(canvas, "StopsPanel", TopLeft, new Vector2(150, -208), new Vector2(260, 64), Panel, 16);
            Label(canvas, "StopsCaption", "STOPS", TopLeft, new Vector2(70, -208), new Vector2(90, 30), 16, TextDim);
            Label(canvas, HudNames.AllStopsText, "0/0", TopLeft, new Vector2(190, -208), new Vector2(160, 50), 34, TextLight);
        }
        if (Missing(HudNames.XPGained) != null)
        {
            Box(canvas, "XPPanel", TopLeft, new Vector2(150, -282), new Vector2(260, 64), Panel, 16);
            Label(canvas, "XPCaption", "XP", TopLeft, new Vector2(60, -282), new Vector2(70, 30), 16, TextDim);
            Label(canvas, HudNames.XPGained, "0", TopLeft, new Vector2(150, -282), new Vector2(120, 50), 34, TextLight);
        }
        string[] stars = { HudNames.Star1, HudNames.Star2, HudNames.Star3 };
        for (int i = 0; i < 3; i++)
            if (Missing(stars[i]) != null)
                Box(canvas, stars[i], TopLeft, new Vector2(228 + i * 26, -282), new Vector2(20, 20), StarOff, 10);

        var lc = rt.FindIncludingInactive(HudNames.LevelComplete + "Panel") ?? rt.FindIncludingInactive(HudNames.LevelComplete);
        if (lc == null) return;
        string[] lcStars = { HudNames.LC_Star1, HudNames.LC_Star2, HudNames.LC_Star3 };
        for (int i = 0; i < 3; i++)
            if (rt.FindIncludingInactive(lcStars[i]) == null)
                Box(lc, lcStars[i], Centre, new Vector2((i - 1) * 80, 120), new Vector2(60, 60), StarOff, 30);
        if (rt.FindIncludingInactive(HudNames.LC_XPEarned) == null)
            Label(lc, HudNames.LC_XPEarned, "", Centre, new Vector2(-150, 70), new Vector2(260, 40), 28, TextLight);
        if (rt.FindIncludingInactive(HudNames.LC_Distance) == null)
            Label(lc, HudNames.LC_Distance, "", Centre, new Vector2(150, 70), new Vector2(260, 40), 28, TextLight);
        if (rt.FindIncludingInactive(HudNames.LC_TotalCoins) == null)
            Label(lc, HudNames.LC_TotalCoins, "", Centre, new Vector2(0, -30), new Vector2(500, 40), 28, TextLight);
    }
}
