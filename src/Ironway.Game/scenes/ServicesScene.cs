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
            yield return new(UiKind.Label, name + "Line1", Left, new(112, 14), new(200, 26), 18, SocialLine1, line1, TextAnchor.MiddleLeft, Parent: name);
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
