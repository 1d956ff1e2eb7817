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
        ExternalInterfaceHandler.Listen(game.Events);
        GameplayAnalytics.Listen(game);
        BestResults.Listen(game);
        Toast(rt);
    }

    private static void Toast(Runtime rt)
    {
        var canvas = Canvas(ServiceNames.ToastHandler, 100);
        rt.DontDestroyOnLoad(canvas);
        var box = Rect(canvas, ServiceNames.Toast, Bottom, new Vector2(0, 176), new Vector2(760, 64));
        var bg = box.AddComponent(new Image { color = new Color(0.07f, 0.1f, 0.15f, 0.94f), cornerRadius = 32, outlineColor = Accent, outlineWidth = 2, raycastTarget = false });
        var icon = Rect(box, ServiceNames.Toast + "Icon", Left, new Vector2(42, 0), new Vector2(40, 40));
        var coin = icon.AddComponent(new Image { texture = MenuArt.Coin, color = Accent, raycastTarget = false });
        var text = Label(box, ServiceNames.ToastTxt, "", Centre, new Vector2(22, 0), new Vector2(660, 56), 26, TextLight);
        text.outlineColor = new Color(0, 0, 0, 0.5f); text.outlineWidth = 1;
        box.AddComponent(new ToastAnimation { graphics = new Graphic[] { bg, coin, text } });
        canvas.AddComponent(new ToastHandler { ToastTxt = text, toastObject = box });
    }

    // ------------------------------------------------------------------ the main menu's parts

    /// <summary>The achievements and best-results buttons at the top right of the main menu, under the balance and the rate button.</summary>
    public static void MainMenuButtons(GameObject page)
    {
        var ach = Button(page, ServiceNames.ShowAchHandler, null, TopRight, new Vector2(-150, -198), new Vector2(240, 56), PanelLight, null);
        Icon(ach.gameObject, MenuArt.Star);
        Caption(ach.gameObject, ServiceNames.ShowAchHandler + "Label", "ACHIEVEMENTS", 21, TextLight).Indent(22);
        ach.gameObject.AddComponent(new ShowAchHandler());
        var lb = Button(page, ServiceNames.ShowLBHandler, null, TopRight, new Vector2(-150, -264), new Vector2(240, 56), PanelLight, null);
        Icon(lb.gameObject, MenuArt.Coin);
        Caption(lb.gameObject, ServiceNames.ShowLBHandler + "Label", "BEST RESULTS", 21, TextLight).Indent(22);
        lb.gameObject.AddComponent(new ShowLBHandler());
    }

    private static void Icon(GameObject button, Engine.Render.Texture picture)
    {
        var i = Rect(button, button.name + "Icon", Left, new Vector2(28, 0), new Vector2(30, 30));
        i.AddComponent(new Image { texture = picture, color = Accent, raycastTarget = false });
    }

    private static Text Indent(this Text t, float x)
    {
        var r = t.GetComponent<RectTransform>();
        r.anchoredPosition = new Vector2(x, 0);
        r.sizeDelta = new Vector2(-x, 0);
        return t;
    }

    /// <summary>The social follow panel on the right of the main menu, over the more-games tile: one of four buttons at a time.</summary>
    public static SocialBtnsController SocialButtons(GameObject page)
    {
        var panel = Rect(page, ServiceNames.SocialBtnsController, BottomRight, new Vector2(-200, 322), new Vector2(340, 84));
        var c = new SocialBtnsController
        {
            FBRewardCoins = FacebookReward, YoutubeRewardCoins = YoutubeReward, TwitterRewardCoins = TwitterReward, InstagramRewardCoins = InstagramReward,
        };
        Text coins;
        c.FacebookBtn = Social(panel, ServiceNames.FacebookBtn, "LIKE US ON", "FACEBOOK", Color.FromHex(0x1877F2), c.FacebookBtnClick, ServiceNames.FBCoinsTxt, out coins); c.FBCoinsTxt = coins;
        c.YoutubeBtn = Social(panel, ServiceNames.YoutubeBtn, "SUBSCRIBE ON", "YOUTUBE", Color.FromHex(0xE52D27), c.YoutubeBtnClick, ServiceNames.YoutubeCoinsTxt, out coins); c.YoutubeCoinsTxt = coins;
        c.TwitterBtn = Social(panel, ServiceNames.TwitterBtn, "FOLLOW US ON", "TWITTER", Color.FromHex(0x1D9BF0), c.TwitterBtnClick, ServiceNames.TwitterCoinsTxt, out coins); c.TwitterCoinsTxt = coins;
        c.InstagramBtn = Social(panel, ServiceNames.InstagramBtn, "FOLLOW US ON", "INSTAGRAM", Color.FromHex(0xC13584), c.InstagramBtnClick, ServiceNames.InstagramCoinsTxt, out coins); c.InstagramCoinsTxt = coins;
        panel.AddComponent(c);
        return c;
    }

    private static GameObject Social(GameObject panel, string name, string line1, string line2, Color colour, Action click, string coinsName, out Text coins)
    {
        var b = Button(panel, name, null, Centre, Vector2.Zero, new Vector2(340, 84), colour, click);
        Label(b.gameObject, name + "Line1", line1, Left, new Vector2(112, 14), new Vector2(200, 26), 18, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleLeft);
        var t = Label(b.gameObject, name + "Line2", line2, Left, new Vector2(112, -12), new Vector2(200, 32), 28, TextLight, TextAnchor.MiddleLeft);
        t.bold = true;
        var pill = Box(b.gameObject, name + "Reward", Right, new Vector2(-70, 0), new Vector2(116, 50), new Color(0, 0, 0, 0.28f), 25);
        var coin = Rect(pill.gameObject, name + "Coin", Left, new Vector2(24, 0), new Vector2(26, 26));
        coin.AddComponent(new Image { texture = MenuArt.Coin, color = Accent, raycastTarget = false });
        coins = Label(pill.gameObject, coinsName, "", Left, new Vector2(78, 0), new Vector2(70, 40), 22, TextLight, TextAnchor.MiddleLeft);
        coins.bold = true;
        b.gameObject.SetActive(false);
        return b.gameObject;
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

    private static GameObject Overlay(GameObject canvas, string name, Vector2 cardSize, string title, out GameObject card)
    {
        var page = Fill(canvas, name);
        page.AddComponent(new Image { color = new Color(0, 0, 0, 0.62f), raycastTarget = true });
        card = Box(page, name + "Card", Centre, new Vector2(0, 0), cardSize, Card, 26).gameObject;
        var t = Label(card, name + "Title", title, TopLeft, new Vector2(230, -44), new Vector2(420, 50), 36, TextLight, TextAnchor.MiddleLeft);
        t.bold = true;
        var stripe = Rect(card, name + "Stripe", Top, new Vector2(0, -6), new Vector2(cardSize.X - 40, 6));
        stripe.AddComponent(new Image { color = Accent, cornerRadius = 3, raycastTarget = false });
        page.SetActive(false);
        return page;
    }

    private static AchievementsPage AchievementsPage(GameObject canvas)
    {
        var page = Overlay(canvas, ServiceNames.AchievementsPage, new Vector2(1140, 640), "ACHIEVEMENTS", out var card);
        var p = new AchievementsPage();
        p.summary = Label(card, ServiceNames.AchievementsSummary, "", TopRight, new Vector2(-260, -44), new Vector2(480, 40), 22, TextDim, TextAnchor.MiddleRight);
        int n = Achievements.Length;
        p.names = new Text[n]; p.goals = new Text[n]; p.progress = new Text[n]; p.rewards = new Text[n]; p.bars = new Image[n]; p.badges = new Image[n];
        for (int i = 0; i < n; i++)
        {
            int col = i / 5, line = i % 5;
            string rn = ServiceNames.AchievementRow(i);
            var row = Box(card, rn, TopLeft, new Vector2(30 + 270 + col * 550, -120 - line * 96), new Vector2(530, 86), Row, 16).gameObject;
            var badge = Rect(row, rn + "Badge", Left, new Vector2(42, 0), new Vector2(52, 52));
            p.badges[i] = badge.AddComponent(new Image { texture = MenuArt.Star, color = AchievementsPageColours.Waiting, raycastTarget = false });
            p.names[i] = Label(row, rn + "Name", "", TopLeft, new Vector2(84 + 130, -22), new Vector2(260, 30), 23, TextLight, TextAnchor.MiddleLeft);
            p.names[i].bold = true;
            p.goals[i] = Label(row, rn + "Goal", "", TopLeft, new Vector2(84 + 130, -50), new Vector2(260, 26), 19, TextDim, TextAnchor.MiddleLeft);
            var track = Box(row, rn + "Track", TopLeft, new Vector2(84 + 90, -73), new Vector2(180, 8), new Color(0.05f, 0.07f, 0.1f, 1f), 4);
            p.bars[i] = Fill(track.gameObject, rn + "Bar").AddComponent(new Image { color = Accent, cornerRadius = 4, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false });
            p.progress[i] = Label(row, rn + "Progress", "", TopLeft, new Vector2(84 + 180 + 100, -73), new Vector2(190, 24), 17, TextDim, TextAnchor.MiddleLeft);
            p.rewards[i] = Label(row, rn + "Reward", "", Right, new Vector2(-70, 0), new Vector2(130, 40), 22, Accent, TextAnchor.MiddleRight);
            p.rewards[i].bold = true;
        }
        Button(card, ServiceNames.CloseAchievements, "CLOSE", Bottom, new Vector2(0, 44), new Vector2(220, 60), PanelLight, p.Close, 26);
        page.AddComponent(p);
        return p;
    }

    private static LeaderBoardsPage LeaderBoardsPage(GameObject canvas)
    {
        var page = Overlay(canvas, ServiceNames.LeaderBoardsPage, new Vector2(760, 600), "BEST RESULTS", out var card);
        var p = new LeaderBoardsPage();
        Label(card, ServiceNames.LeaderBoardsPage + "Note", "Your own records, kept on this computer", TopLeft, new Vector2(230, -86), new Vector2(420, 28), 19, TextDim, TextAnchor.MiddleLeft);
        var lines = Services.LeaderBoardsPage.Lines(new Engine.Prefs.MemoryPreferenceStore());
        p.values = new Text[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            string rn = ServiceNames.BestRow(i);
            var row = Box(card, rn, Top, new Vector2(0, -150 - i * 64), new Vector2(680, 56), Row, 14).gameObject;
            Label(row, rn + "Mode", lines[i].mode, Left, new Vector2(80, 0), new Vector2(130, 30), 17, Accent, TextAnchor.MiddleLeft).bold = true;
            Label(row, rn + "What", lines[i].what, Left, new Vector2(300, 0), new Vector2(300, 34), 23, TextLight, TextAnchor.MiddleLeft);
            var v = Label(row, rn + "Value", "", Right, new Vector2(-100, 0), new Vector2(180, 40), 26, TextLight, TextAnchor.MiddleRight);
            v.bold = true;
            p.values[i] = v;
        }
        Button(card, ServiceNames.CloseLeaderBoards, "CLOSE", Bottom, new Vector2(0, 44), new Vector2(220, 60), PanelLight, p.Close, 26);
        page.AddComponent(p);
        return p;
    }

    private static class AchievementsPageColours
    {
        public static readonly Color Waiting = new(0.3f, 0.35f, 0.44f, 1f);
    }
}
