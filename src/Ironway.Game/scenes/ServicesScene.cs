using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Services;
using Ironway.Game.Ui;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>
/// The services' scene data: the ten achievements, the reminders, the social rewards, the toast
/// over every scene, and the main menu's achievements, best-results and social parts.
/// </summary>
public static class ServicesScene
{
    // ------------------------------------------------------------------ achievements
    // The counters run from the last reset: an achievement that is paid starts its counter again
    // from 0, so each later one on the same counter counts the stops or kilometres since the one
    // before it (threshold t is reached at t+1).

    public static readonly (string name, int task, int reward)[] Achievements =
    {
        ("First Stop", 0, 100),            // stations: the first station stop
        ("On the Move", 4, 250),           // km: 5 km (runs add their distance when they end)
        ("Regular Service", 10, 300),      // stations: 11 more stops
        ("Timetable Keeper", 24, 500),     // stations: 25 more
        ("New Engine", 9, 500),            // trains: the first of the two counted trains unlocked (+10)
        ("Long Haul", 24, 750),            // km: 25 more km
        ("Fleet Builder", 9, 1000),        // trains: the second one
        ("Iron Marathon", 99, 2000),       // km: 100 more km
        ("Station Master", 49, 1500),      // stations: 50 more
        ("Legend of the Line", 99, 3000),  // stations: 100 more
    };

    // ------------------------------------------------------------------ reminders (every three days for six weeks)

    public static readonly string[] ReminderTexts =
    {
        "Your train is waiting at the platform. Time for a run?",
        "The passengers miss their driver. Come back and take the line!",
        "A new week on the railway: beat your longest free run.",
        "Your daily gift is ready in the menu.",
        "The signals are green. Ready to drive?",
        "Three stars on every level? See how far you got.",
        "A rival train wants a race. Are you in?",
        "New achievements wait down the line.",
        "The coast line is quiet without you.",
        "Your coins are waiting: drive and collect more.",
        "The timetable needs you. Take the next service!",
        "The mountain pass misses your horn.",
        "Still the best driver on the line? Prove it.",
        "It has been six weeks. The line is ready when you are.",
    };

    public static readonly int[] ReminderHours = { 72, 144, 216, 288, 360, 432, 504, 576, 648, 720, 792, 864, 936, 1008 };

    /// <summary>The text the reminder with this id shows (without the leading space), or null for an id the game never scheduled.</summary>
    public static string ReminderText(string id)
        => int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k) && k < ReminderTexts.Length && k < ReminderHours.Length
            ? ReminderTexts[k] : null;

    // ------------------------------------------------------------------ social follows

    public const int FacebookReward = 250, YoutubeReward = 250, TwitterReward = 250, InstagramReward = 250;

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), TopLeft = new(0, 1), TopRight = new(1, 1),
        Bottom = new(0.5f, 0), BottomRight = new(1, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);
    private static readonly Color Card = new(0.1f, 0.14f, 0.2f, 0.96f), Row = new(0.15f, 0.2f, 0.28f, 0.9f);

    /// <summary>The services that live across every scene: achievements, analytics, reminders, full screen and the toast.</summary>
    public static void CreatePersistent(Runtime rt)
    {
        var game = GameContext.Of(rt);
        var go = new GameObject(ServiceNames.PlatformServices);
        rt.DontDestroyOnLoad(go);
        var ach = new AchivementHandler();
        for (int i = 0; i < Achievements.Length; i++)
        {
            ach.achivementNames[i] = Achievements[i].name;
            ach.achivementTask[i] = Achievements[i].task;
            ach.achivementReward[i] = Achievements[i].reward;
        }
        go.AddComponent(ach);
        go.AddComponent(new FirebaseController());
        go.AddComponent(new NotificationHandler { Allnotificaiontexts = (string[])ReminderTexts.Clone(), AllTimervalueinhrs = (int[])ReminderHours.Clone() });
        go.AddComponent(new FullScreenController());
        ExternalInterfaceHandler.Listen(game);
        GameplayAnalytics.Listen(game);
        BestResults.Listen(game);
        Toast(rt);
    }

    private static readonly Color ToastColour = new(0.07f, 0.1f, 0.15f, 0.94f);

    /// <summary>The toast: a rounded strip low in the middle with a coin and the message.</summary>
    public static readonly PageTable ToastTable = new(ServiceNames.ToastHandler, new UiElement[]
    {
        new(UiKind.Box, ServiceNames.Toast, Bottom, new(0, 176), new(760, 64), 0, ToastColour, Radius: 32),
        new(UiKind.Box, ServiceNames.Toast + "Icon", Left, new(42, 0), new(40, 40), 0, Accent, Radius: 0, Parent: ServiceNames.Toast),
        new(UiKind.Label, ServiceNames.ToastTxt, Centre, new(22, 0), new(660, 56), 26, TextLight, "", Parent: ServiceNames.Toast),
    });

    private static void Toast(Runtime rt)
    {
        var canvas = Canvas(ServiceNames.ToastHandler, 100);
        rt.DontDestroyOnLoad(canvas);
        var laid = PageLayout.Lay(canvas, ToastTable);
        var box = laid[ServiceNames.Toast];
        var bg = laid.Image(ServiceNames.Toast);
        bg.outlineColor = Accent; bg.outlineWidth = 2;
        var coin = laid.Picture(ServiceNames.Toast + "Icon", MenuArt.Coin).Image(ServiceNames.Toast + "Icon");
        var text = laid.Outline(ServiceNames.ToastTxt, new Color(0, 0, 0, 0.5f), 1).Text(ServiceNames.ToastTxt);
        box.AddComponent(new ToastAnimation { graphics = new Graphic[] { bg, coin, text } });
        canvas.AddComponent(new ToastHandler { ToastTxt = text, toastObject = box });
    }

    // ------------------------------------------------------------------ the main menu's parts

    /// <summary>The achievements and best-results buttons at the top right of the main menu, under the balance and the rate button.</summary>
    public static IEnumerable<UiElement> MainMenuButtonRows()
    {
        foreach (var (name, y) in new[] { (ServiceNames.ShowAchHandler, -198f), (ServiceNames.ShowLBHandler, -264f) })
        {
            yield return new(UiKind.Button, name, TopRight, new(-150, y), new(240, 56), 0, PanelLight);
            yield return new(UiKind.Box, name + "Icon", Left, new(28, 0), new(30, 30), 0, Accent, Radius: 0, Parent: name);
        }
    }

    /// <summary>Wires the laid achievements and best-results buttons: their icons, captions and handlers.</summary>
    public static void MainMenuButtons(LaidPage laid)
    {
        foreach (var (name, picture, caption) in new[] { (ServiceNames.ShowAchHandler, MenuArt.Star, "ACHIEVEMENTS"), (ServiceNames.ShowLBHandler, MenuArt.Coin, "BEST RESULTS") })
        {
            laid.Picture(name + "Icon", picture);
            Caption(laid[name], name + "Label", caption, 21, TextLight).Indent(22);
            if (name == ServiceNames.ShowAchHandler) laid[name].AddComponent(new ShowAchHandler());
            else laid[name].AddComponent(new ShowLBHandler());
        }
    }

    private static Text Indent(this Text t, float x)
    {
        var r = t.GetComponent<RectTransform>();
        r.anchoredPosition = new Vector2(x, 0);
        r.sizeDelta = new Vector2(-x, 0);
        return t;
    }

    /// <summary>The four social buttons: name, the two lines of the caption, colour and the text of its reward.</summary>
    private static readonly (string name, string line1, string line2, Color colour, string coins)[] Socials =
    {
        (ServiceNames.FacebookBtn, "LIKE US ON", "FACEBOOK", Color.FromHex(0x1877F2), ServiceNames.FBCoinsTxt),
        (ServiceNames.YoutubeBtn, "SUBSCRIBE ON", "YOUTUBE", Color.FromHex(0xE52D27), ServiceNames.YoutubeCoinsTxt),
        (ServiceNames.TwitterBtn, "FOLLOW US ON", "TWITTER", Color.FromHex(0x1D9BF0), ServiceNames.TwitterCoinsTxt),
        (ServiceNames.InstagramBtn, "FOLLOW US ON", "INSTAGRAM", Color.FromHex(0xC13584), ServiceNames.InstagramCoinsTxt),
    };

    /// <summary>The social buttons, which show one at a time in the same place.</summary>
    public static readonly string[] SocialButtonNames = Socials.Select(x => x.name).ToArray();

    private static readonly Color SocialLine1 = new(1, 1, 1, 0.85f), SocialPill = new(0, 0, 0, 0.28f);

    /// <summary>The social follow panel on the right of the main menu, over the more-games tile: one of four buttons at a time.</summary>
    public static IEnumerable<UiElement> SocialRows()
    {
        yield return new(UiKind.Rect, ServiceNames.SocialBtnsController, BottomRight, new(-200, 322), new(340, 84));
        foreach (var (name, line1, line2, colour, coins) in Socials)
        {
            yield return new(UiKind.Button, name, Centre, Vector2.Zero, new(340, 84), 0, colour, Parent: ServiceNames.SocialBtnsController);
            yield return new(UiKind.Label, name + "Line1", Left, new(112, 14), new(200, 20), 18, SocialLine1, line1, TextAnchor.MiddleLeft, Parent: name);
            yield return new(UiKind.Label, name + "Line2", Left, new(112, -12), new(200, 32), 28, TextLight, line2, TextAnchor.MiddleLeft, Parent: name);
            yield return new(UiKind.Box, name + "Reward", Right, new(-70, 0), new(116, 50), 0, SocialPill, Radius: 25, Parent: name);
            yield return new(UiKind.Box, name + "Coin", Left, new(24, 0), new(26, 26), 0, Accent, Radius: 0, Parent: name + "Reward");
            yield return new(UiKind.Label, coins, Left, new(78, 0), new(70, 40), 22, TextLight, "", TextAnchor.MiddleLeft, Parent: name + "Reward");
        }
    }

    /// <summary>Wires the laid social panel: its controller, the buttons' actions and reward texts.</summary>
    public static SocialBtnsController SocialButtons(LaidPage laid)
    {
        var c = new SocialBtnsController
        {
            FBRewardCoins = FacebookReward, YoutubeRewardCoins = YoutubeReward, TwitterRewardCoins = TwitterReward, InstagramRewardCoins = InstagramReward,
        };
        Action[] clicks = { c.FacebookBtnClick, c.YoutubeBtnClick, c.TwitterBtnClick, c.InstagramBtnClick };
        var buttons = new GameObject[Socials.Length];
        var texts = new Text[Socials.Length];
        for (int i = 0; i < Socials.Length; i++)
        {
            var (name, _, _, _, coins) = Socials[i];
            laid.OnClick(name, clicks[i]).Bold(name + "Line2", coins).Picture(name + "Coin", MenuArt.Coin).Hide(name);
            buttons[i] = laid[name];
            texts[i] = laid.Text(coins);
        }
        c.FacebookBtn = buttons[0]; c.FBCoinsTxt = texts[0];
        c.YoutubeBtn = buttons[1]; c.YoutubeCoinsTxt = texts[1];
        c.TwitterBtn = buttons[2]; c.TwitterCoinsTxt = texts[2];
        c.InstagramBtn = buttons[3]; c.InstagramCoinsTxt = texts[3];
        laid[ServiceNames.SocialBtnsController].AddComponent(c);
        return c;
    }

    /// <summary>The achievements and best-results pages over the menu, and the object that opens them.</summary>
    public static void Pages(Runtime rt, SocialBtnsController social)
    {
        var canvas = Canvas(ServiceNames.ServicePagesCanvas, 5);
        canvas.GetComponent<Canvas>().fitReference = true;
        var pages = canvas.AddComponent(new ServicePages { social = social });
        pages.achievements = AchievementsPage(canvas);
        pages.leaderBoards = LeaderBoardsPage(canvas);
    }

    /// <summary>A page's card over the menu, its title and the band at its top.</summary>
    private static IEnumerable<UiElement> CardRows(string name, Vector2 cardSize, string title)
    {
        yield return new(UiKind.Box, name + "Card", Centre, Vector2.Zero, cardSize, 0, Card, Radius: 26);
        yield return new(UiKind.Label, name + "Title", TopLeft, new(230, -44), new(420, 50), 36, TextLight, title, TextAnchor.MiddleLeft, Parent: name + "Card");
        yield return new(UiKind.Box, name + "Stripe", Top, new(0, -6), new(cardSize.X - 40, 6), 0, Accent, Radius: 3, Parent: name + "Card");
    }

    /// <summary>The dimmed page over the menu, hidden until opened, with its table laid on it.</summary>
    private static (GameObject page, LaidPage laid) Overlay(GameObject canvas, PageTable table)
    {
        var page = Fill(canvas, table.Name);
        page.AddComponent(new Image { color = new Color(0, 0, 0, 0.62f), raycastTarget = true });
        var laid = PageLayout.Lay(page, table).Bold(table.Name + "Title");
        page.SetActive(false);
        return (page, laid);
    }

    private static readonly Color TrackColour = new(0.05f, 0.07f, 0.1f, 1f);

    /// <summary>The achievements: two columns of five rows, each with its badge, name, goal, progress bar and reward.</summary>
    public static readonly PageTable AchievementsTable = new(ServiceNames.AchievementsPage, AchievementRows().ToArray());

    private static IEnumerable<UiElement> AchievementRows()
    {
        string card = ServiceNames.AchievementsPage + "Card";
        foreach (var r in CardRows(ServiceNames.AchievementsPage, new(1140, 640), "ACHIEVEMENTS")) yield return r;
        yield return new(UiKind.Label, ServiceNames.AchievementsSummary, TopRight, new(-260, -44), new(480, 40), 22, TextDim, "", TextAnchor.MiddleRight, Parent: card);
        for (int i = 0; i < Achievements.Length; i++)
        {
            int col = i / 5, line = i % 5;
            string rn = ServiceNames.AchievementRow(i);
            yield return new(UiKind.Box, rn, TopLeft, new(30 + 270 + col * 550, -120 - line * 96), new(530, 86), 0, Row, Radius: 16, Parent: card);
            yield return new(UiKind.Box, rn + "Badge", Left, new(42, 0), new(52, 52), 0, AchievementsPageColours.Waiting, Radius: 0, Parent: rn);
            yield return new(UiKind.Label, rn + "Name", TopLeft, new(84 + 130, -22), new(260, 30), 23, TextLight, "", TextAnchor.MiddleLeft, Parent: rn);
            yield return new(UiKind.Label, rn + "Goal", TopLeft, new(84 + 130, -50), new(260, 26), 19, TextDim, "", TextAnchor.MiddleLeft, Parent: rn);
            yield return new(UiKind.Box, rn + "Track", TopLeft, new(84 + 90, -73), new(180, 8), 0, TrackColour, Radius: 4, Parent: rn);
            yield return new(UiKind.Label, rn + "Progress", TopLeft, new(84 + 180 + 100, -73), new(190, 20), 17, TextDim, "", TextAnchor.MiddleLeft, Parent: rn);
            yield return new(UiKind.Label, rn + "Reward", Right, new(-70, 0), new(130, 40), 22, Accent, "", TextAnchor.MiddleRight, Parent: rn);
        }
        yield return new(UiKind.Button, ServiceNames.CloseAchievements, Bottom, new(0, 44), new(220, 60), 26, PanelLight, "CLOSE", Parent: card);
    }

    private static AchievementsPage AchievementsPage(GameObject canvas)
    {
        var (page, laid) = Overlay(canvas, AchievementsTable);
        var p = new AchievementsPage();
        p.summary = laid.Text(ServiceNames.AchievementsSummary);
        int n = Achievements.Length;
        p.names = new Text[n]; p.goals = new Text[n]; p.progress = new Text[n]; p.rewards = new Text[n]; p.bars = new Image[n]; p.badges = new Image[n];
        for (int i = 0; i < n; i++)
        {
            string rn = ServiceNames.AchievementRow(i);
            p.badges[i] = laid.Picture(rn + "Badge", MenuArt.Star).Image(rn + "Badge");
            p.names[i] = laid.Bold(rn + "Name").Text(rn + "Name");
            p.goals[i] = laid.Text(rn + "Goal");
            p.bars[i] = Fill(laid[rn + "Track"], rn + "Bar").AddComponent(new Image { color = Accent, cornerRadius = 4, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false });
            p.progress[i] = laid.Text(rn + "Progress");
            p.rewards[i] = laid.Bold(rn + "Reward").Text(rn + "Reward");
        }
        laid.OnClick(ServiceNames.CloseAchievements, p.Close);
        page.AddComponent(p);
        return p;
    }

    /// <summary>Best results: a row per record with its mode, what it counts and the value.</summary>
    public static readonly PageTable LeaderBoardsTable = new(ServiceNames.LeaderBoardsPage, LeaderBoardRows().ToArray());

    private static IEnumerable<UiElement> LeaderBoardRows()
    {
        string card = ServiceNames.LeaderBoardsPage + "Card";
        foreach (var r in CardRows(ServiceNames.LeaderBoardsPage, new(760, 600), "BEST RESULTS")) yield return r;
        yield return new(UiKind.Label, ServiceNames.LeaderBoardsPage + "Note", TopLeft, new(230, -86), new(420, 28), 19, TextDim, "Your own records, kept on this computer", TextAnchor.MiddleLeft, Parent: card);
        var lines = Services.LeaderBoardsPage.Lines(new Engine.Prefs.MemoryPreferenceStore());
        for (int i = 0; i < lines.Length; i++)
        {
            string rn = ServiceNames.BestRow(i);
            yield return new(UiKind.Box, rn, Top, new(0, -150 - i * 64), new(680, 56), 0, Row, Radius: 14, Parent: card);
            yield return new(UiKind.Label, rn + "Mode", Left, new(80, 0), new(130, 30), 17, Accent, lines[i].mode, TextAnchor.MiddleLeft, Parent: rn);
            yield return new(UiKind.Label, rn + "What", Left, new(300, 0), new(300, 34), 23, TextLight, lines[i].what, TextAnchor.MiddleLeft, Parent: rn);
            yield return new(UiKind.Label, rn + "Value", Right, new(-100, 0), new(180, 40), 26, TextLight, "", TextAnchor.MiddleRight, Parent: rn);
        }
        yield return new(UiKind.Button, ServiceNames.CloseLeaderBoards, Bottom, new(0, 44), new(220, 60), 26, PanelLight, "CLOSE", Parent: card);
    }

    private static LeaderBoardsPage LeaderBoardsPage(GameObject canvas)
    {
        var (page, laid) = Overlay(canvas, LeaderBoardsTable);
        var p = new LeaderBoardsPage();
        int n = Services.LeaderBoardsPage.Lines(new Engine.Prefs.MemoryPreferenceStore()).Length;
        p.values = new Text[n];
        for (int i = 0; i < n; i++)
        {
            string rn = ServiceNames.BestRow(i);
            laid.Bold(rn + "Mode");
            p.values[i] = laid.Bold(rn + "Value").Text(rn + "Value");
        }
        laid.OnClick(ServiceNames.CloseLeaderBoards, p.Close);
        page.AddComponent(p);
        return p;
    }

    private static class AchievementsPageColours
    {
        public static readonly Color Waiting = new(0.3f, 0.35f, 0.44f, 1f);
    }
}
