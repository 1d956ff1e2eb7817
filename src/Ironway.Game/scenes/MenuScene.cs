using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Rewards;
using Ironway.Game.Ui;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>
/// The menu scene "GameUI": the page switcher with its six pages over a 3D backdrop (a loop
/// of track in the country with the decorative train running round it).
/// </summary>
public static class MenuScene
{
    /// <summary>Seconds between a press on a menu page and its action.</summary>
    public const float NavigationTime = 0.2f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), TopLeft = new(0, 1), TopRight = new(1, 1),
        Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);
    public static readonly Color Backdrop = Color.FromHex(0x16202E);
    public static readonly Color Card = new(0.1f, 0.14f, 0.2f, 0.92f);
    public static readonly Color Blue = Color.FromHex(0x3A86D6);
    public static readonly Color Violet = Color.FromHex(0x8A63D2);

    public static void Build(Runtime rt)
    {
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.Menu;
        var backdrop = MenuBackdropScene.Build(rt);

        var canvas = Canvas(MenuNames.MenuCanvas, 0);
        canvas.GetComponent<Canvas>().fitReference = true;
        var bg = Fill(canvas, MenuNames.BgUI);
        bg.AddComponent(new Image { color = Backdrop, raycastTarget = false });

        var handlerGo = new GameObject(MenuNames.UIHandler);
        var ui = handlerGo.AddComponent(new UIHandler { bgUI = bg, navigationTime = NavigationTime, rendererCamera = backdrop.Camera });
        ui._environmentInfo.AddRange(backdrop.Variants);

        Add(ui, "MainMenu", MenuNames.MainMenu, MainMenuPage(rt, canvas));
        Add(ui, "Settings", MenuNames.Settings, SettingsPage(rt, canvas));
        Add(ui, "ModeSelection", MenuNames.ModeSelection, ModePage(canvas));
        Add(ui, "Multiplayer", MenuNames.Multiplayer, MultiplayerPage(canvas));
        Add(ui, "LevelSelection", MenuNames.LevelSelection, LevelPage(canvas));
        Add(ui, "Gift", MenuNames.Gift, GiftPage(canvas));
        // every page starts hidden: the switcher shows the one asked for when the scene starts
        foreach (var p in ui._UIObject) p._object.SetActive(false);

        var fade = Fill(canvas, MenuNames.FadeOverlay);
        fade.AddComponent(new Image { color = new Color(0, 0, 0, 1), raycastTarget = false });
        var overlay = fade.AddComponent(new FadeOverlay());
        backdrop.Camera.GetComponent<MenuPageCamera>()._FadeAnimation = overlay;

        new GameObject("MenuKeys").AddComponent(new MenuKeys());
    }

    private static void Add(UIHandler ui, string label, int id, GameObject page) => ui._UIObject.Add(new UIObject { objectName = label, ID = id, _object = page });

    private static GameObject Page(GameObject canvas, string name) => Fill(canvas, name);

    /// <summary>A page's title at the top left and its coin balance at the top right.</summary>
    private static Text Header(GameObject page, string title, string coinsName)
    {
        if (title != null)
        {
            var t = Label(page, page.name + "Title", title, TopLeft, new Vector2(300, -62), new Vector2(520, 64), 44, TextLight, TextAnchor.MiddleLeft);
            t.bold = true;
        }
        var pill = Box(page, page.name + "CoinPanel", TopRight, new Vector2(-150, -58), new Vector2(240, 60), Card, 30);
        var coin = Rect(pill.gameObject, page.name + "CoinIcon", Left, new Vector2(34, 0), new Vector2(40, 40));
        coin.AddComponent(new Image { texture = MenuArt.Coin, color = Accent, raycastTarget = false });
        return Label(pill.gameObject, coinsName, "0", Left, new Vector2(140, 0), new Vector2(160, 50), 30, TextLight, TextAnchor.MiddleLeft);
    }

    private static Button BackButton(GameObject page, string name, Action onClick)
        => Button(page, name, "← BACK", BottomLeft, new Vector2(130, 60), new Vector2(200, 72), PanelLight, onClick, 28);

    // ------------------------------------------------------------------ page 0

    private static GameObject MainMenuPage(Runtime rt, GameObject canvas)
    {
        var page = Page(canvas, MenuNames.MainMenuPage);
        var h = page.AddComponent(new MenuPageHandler());
        h._totalCoins = Header(page, null, MenuNames.MenuCoins);

        var title = Label(page, MenuNames.MenuTitle, "IRONWAY", TopLeft, new Vector2(330, -110), new Vector2(600, 120), 104, TextLight, TextAnchor.MiddleLeft);
        title.bold = true; title.outlineColor = new Color(0, 0, 0, 0.55f); title.outlineWidth = 3;
        var sub = Label(page, "MenuSubtitle", "DRIVE THE LINE", TopLeft, new Vector2(332, -186), new Vector2(600, 40), 30, Accent, TextAnchor.MiddleLeft);
        sub.outlineColor = new Color(0, 0, 0, 0.5f); sub.outlineWidth = 2;

        var column = Box(page, "MenuColumn", Left, new Vector2(250, -90), new Vector2(400, 380), new Color(0.06f, 0.09f, 0.14f, 0.72f), 26);
        Button(column.gameObject, MenuNames.BTN_PLAY, "PLAY", Top, new Vector2(0, -70), new Vector2(340, 100), Good, () => h.OnClick(MenuNames.BTN_PLAY), 48);
        Button(column.gameObject, MenuNames.BTN_SETTING, "SETTINGS", Top, new Vector2(0, -180), new Vector2(340, 72), PanelLight, () => h.OnClick(MenuNames.BTN_SETTING), 30);
        Button(column.gameObject, MenuNames.BTN_GIFT, "GIFT", Top, new Vector2(0, -264), new Vector2(340, 72), PanelLight, () => h.OnClick(MenuNames.BTN_GIFT), 30);
        Button(column.gameObject, "BTN_QUIT", "QUIT", Top, new Vector2(0, -340), new Vector2(160, 52), new Color(0.2f, 0.24f, 0.31f, 0.9f), () => rt.App.Quit(), 22);

        // top right, under the balance: rate the game (off once rated)
        var rate = Button(page, MenuNames.BTN_RATEUS, null, TopRight, new Vector2(-150, -132), new Vector2(240, 56), Card, null);
        Rect(rate.gameObject, "RateUsStar", Left, new Vector2(36, 0), new Vector2(34, 34)).AddComponent(new Image { texture = UiKit.StarPicture(), color = Accent, raycastTarget = false });
        Label(rate.gameObject, "RateUsLabel", "RATE US", Left, new Vector2(140, 0), new Vector2(150, 50), 24, TextLight, TextAnchor.MiddleLeft).bold = true;
        rate.gameObject.AddComponent(new RateBtnHandler());

        // bottom right: the more-games tile, showing the configured pictures in turn
        var more = Rect(page, MenuNames.MoreGamesTile, BottomRight, new Vector2(-170, 170), new Vector2(280, 190));
        var tile = Rect(more, MenuNames.BTN_MORE_GAMES, Centre, Vector2.Zero, new Vector2(280, 190));
        var picture = tile.AddComponent(new Image { color = Color.White, cornerRadius = 18, raycastTarget = true, outlineColor = new Color(1, 1, 1, 0.6f), outlineWidth = 3 });
        tile.AddComponent(new Button());
        var tag = Box(tile, "MoreGamesTag", Bottom, new Vector2(0, 22), new Vector2(200, 36), new Color(0, 0, 0, 0.65f), 18);
        Caption(tag.gameObject, "MoreGamesCaption", "MORE GAMES", 20, TextLight).bold = true;
        tile.SetActive(false);
        more.AddComponent(new OtherGameController { OtherGameImage = picture });

        var hint = Label(page, "MenuHint", "Enter plays · Esc goes back · F11 full screen", Bottom, new Vector2(0, 28), new Vector2(900, 32), 20, TextDim);
        hint.outlineColor = new Color(0, 0, 0, 0.6f); hint.outlineWidth = 2;
        return page;
    }

    // ------------------------------------------------------------------ page 1

    private static GameObject SettingsPage(Runtime rt, GameObject canvas)
    {
        var page = Page(canvas, MenuNames.SettingsPage);
        var h = page.AddComponent(new SettingPageHandler());
        h._totalCoins = Header(page, "SETTINGS", MenuNames.SettingsCoins);

        // left card: sound and screen
        var left = Box(page, "SettingsGeneral", Centre, new Vector2(-300, -10), new Vector2(560, 520), Card, 22).gameObject;
        Label(left, "GeneralTitle", "SOUND & SCREEN", Top, new Vector2(0, -34), new Vector2(500, 40), 26, Accent);

        var sound = Button(left, MenuNames.BTN_SOUND, null, Top, new Vector2(0, -92), new Vector2(480, 56), PanelLight, () => h.OnClick(MenuNames.BTN_SOUND));
        h.BTN_SOUND = sound.GetComponent<Image>();
        h.BTN_SOUND_ON = Caption(sound.gameObject, MenuNames.BTN_SOUND_ON, "SOUND: ON", 26, TextLight).gameObject;
        h.BTN_SOUND_OFF = Caption(sound.gameObject, MenuNames.BTN_SOUND_OFF, "SOUND: OFF (muted)", 26, Danger).gameObject;
        h.BTN_SOUND_OFF.SetActive(false);

        h.musicSlider = VolumeSlider(left, MenuNames.MusicVolume, "Music", -160, out h.musicValue);
        h.effectsSlider = VolumeSlider(left, MenuNames.EffectsVolume, "Effects", -222, out h.effectsValue);

        h.fullScreenText = ToggleButton(left, MenuNames.FullScreen, -290, h);
        Label(left, "UiScaleCaption", "UI size", Top, new Vector2(-150, -354), new Vector2(160, 50), 24, TextLight, TextAnchor.MiddleLeft);
        Button(left, MenuNames.UiScaleDown, "-", Top, new Vector2(40, -354), new Vector2(56, 50), PanelLight, () => h.OnClick(MenuNames.UiScaleDown), 30);
        h.uiScaleText = Label(left, MenuNames.UiScaleText, "100 %", Top, new Vector2(120, -354), new Vector2(100, 50), 24, TextLight);
        Button(left, MenuNames.UiScaleUp, "+", Top, new Vector2(200, -354), new Vector2(56, 50), PanelLight, () => h.OnClick(MenuNames.UiScaleUp), 30);
        h.colourBlindText = ToggleButton(left, MenuNames.ColourBlind, -418, h);
        h.gamepadText = ToggleButton(left, MenuNames.Gamepad, -482, h);

        // right card: keys
        var right = Box(page, "SettingsKeys", Centre, new Vector2(300, -10), new Vector2(560, 520), Card, 22).gameObject;
        Label(right, "KeysTitle", "DRIVING KEYS", Top, new Vector2(0, -34), new Vector2(500, 40), 26, Accent);
        float y = -74;
        foreach (var a in GameSettings.Actions)
        {
            Label(right, "KeyLabel" + a, GameSettings.Label(a), Top, new Vector2(-140, y), new Vector2(220, 34), 21, TextLight, TextAnchor.MiddleLeft);
            for (int slot = 1; slot <= 2; slot++)
            {
                string name = MenuNames.BindButton(a, slot);
                var b = Button(right, name, null, Top, new Vector2(slot == 1 ? 60 : 190, y), new Vector2(120, 34), PanelLight, () => h.OnClick(name));
                h.keyTexts[(a, slot)] = Caption(b.gameObject, name + "Key", "", 20, TextLight);
            }
            y -= 36;
        }
        h.keyPrompt = Label(right, MenuNames.KeyPrompt, "", Top, new Vector2(0, y - 4), new Vector2(520, 28), 18, TextDim);
        Button(right, MenuNames.ResetKeys, "RESET TO DEFAULTS", Bottom, new Vector2(0, 30), new Vector2(300, 44), PanelLight, () => h.OnClick(MenuNames.ResetKeys), 20);

        BackButton(page, MenuNames.SettingsBack, () => h.OnClick(MenuNames.BTN_BACK));
        Button(page, MenuNames.Privacy, "PRIVACY", BottomRight, new Vector2(-120, 60), new Vector2(180, 56), new Color(0.2f, 0.24f, 0.31f, 0.9f), () => h.OnPrivacyClick(), 20);
        return page;
    }

    private static Slider VolumeSlider(GameObject parent, string name, string caption, float y, out Text value)
    {
        Label(parent, name + "Caption", caption, Top, new Vector2(-180, y), new Vector2(120, 44), 24, TextLight, TextAnchor.MiddleLeft);
        var go = Rect(parent, name, Top, new Vector2(30, y), new Vector2(260, 30));
        go.AddComponent(new Image { color = new Color(0.05f, 0.07f, 0.1f, 0.95f), cornerRadius = 15, raycastTarget = true });
        var fillArea = Fill(go, name + "FillArea", 4);
        var fill = Fill(fillArea, name + "Fill");
        fill.AddComponent(new Image { color = Accent, cornerRadius = 11 });
        var handleArea = Fill(go, name + "HandleArea");
        handleArea.GetComponent<RectTransform>().sizeDelta = new Vector2(-22, 0);   // the handle stays over the track at both ends
        var handle = Rect(handleArea, name + "Handle", Centre, Vector2.Zero, new Vector2(22, 36));
        handle.AddComponent(new Image { color = TextLight, cornerRadius = 10 });
        var slider = go.AddComponent(new Slider { minValue = 0, maxValue = 100, wholeNumbers = true, value = 100, fillRect = fill.GetComponent<RectTransform>(), handleRect = handle.GetComponent<RectTransform>() });
        value = Label(parent, name + "Value", "", Top, new Vector2(210, y), new Vector2(80, 44), 22, TextDim, TextAnchor.MiddleRight);
        return slider;
    }

    private static Text ToggleButton(GameObject parent, string name, float y, SettingPageHandler h)
    {
        var b = Button(parent, name, null, Top, new Vector2(0, y), new Vector2(480, 52), PanelLight, () => h.OnClick(name));
        return Caption(b.gameObject, name + "Label", "", 24, TextLight);
    }

    // ------------------------------------------------------------------ page 3

    private static GameObject ModePage(GameObject canvas)
    {
        var page = Page(canvas, MenuNames.ModeSelectionPage);
        var h = page.AddComponent(new ModeSelectionHandler());
        h._totalCoins = Header(page, "CHOOSE A MODE", MenuNames.ModeCoins);

        var levels = ModeCard(page, "LevelsCard", -400, Accent, "LEVELS", "Ten lines to master.\nServe every station in time\nand earn up to three stars.");
        Button(levels, MenuNames.BTN_Levels, "CHOOSE LEVEL", Bottom, new Vector2(0, 104), new Vector2(300, 66), Accent, () => h.OnClick(MenuNames.BTN_Levels), 26);
        var cont = Button(levels, MenuNames.BTN_LevelsStart, null, Bottom, new Vector2(0, 40), new Vector2(300, 50), PanelLight, () => h.OnClick(MenuNames.BTN_LevelsStart));
        h._levelsStartCaption = Caption(cont.gameObject, MenuNames.LevelsStartCaption, "CONTINUE", 20, TextLight);

        var free = ModeCard(page, "FreeRunCard", 0, Good, "FREE RUN", "An endless line through\nthe country. Drive as far\nas you like and collect coins.");
        Button(free, MenuNames.BTN_ENDLESS, "DRIVE", Bottom, new Vector2(0, 72), new Vector2(300, 80), Good, () => h.OnClick(MenuNames.BTN_ENDLESS), 32);

        var multi = ModeCard(page, "MultiplayerCard", 400, Blue, "RACE", "Race a rival train to the\nsignal. Pay the entry fee,\nwin the prize.");
        Button(multi, MenuNames.BTN_MULTIPLAYER, "RACE", Bottom, new Vector2(0, 72), new Vector2(300, 80), Blue, () => h.OnClick(MenuNames.BTN_MULTIPLAYER), 32);

        BackButton(page, MenuNames.ModeBack, () => h.OnClick(MenuNames.BTN_BACK));
        var gift = Button(page, MenuNames.ModeGift, "GIFT", BottomRight, new Vector2(-120, 60), new Vector2(180, 72), Violet, () => h.OnClick(MenuNames.BTN_GIFT), 26);
        return page;
    }

    private static GameObject ModeCard(GameObject page, string name, float x, Color colour, string title, string text)
    {
        var card = Box(page, name, Centre, new Vector2(x, -10), new Vector2(360, 460), Card, 24).gameObject;
        var stripe = Rect(card, name + "Stripe", Top, new Vector2(0, -6), new Vector2(340, 8));
        stripe.AddComponent(new Image { color = colour, cornerRadius = 4 });
        var t = Label(card, name + "Title", title, Top, new Vector2(0, -62), new Vector2(320, 60), 40, colour);
        t.bold = true;
        Label(card, name + "Text", text, Top, new Vector2(0, -170), new Vector2(320, 130), 22, TextDim);
        return card;
    }

    // ------------------------------------------------------------------ page 4

    /// <summary>The race routes: entry fee and prize (the prize is the manager's for that route).</summary>
    public static readonly (string name, int fee)[] Routes = { ("Valley Line", 100), ("Coast Express", 250), ("Mountain Pass", 500) };

    private static GameObject MultiplayerPage(GameObject canvas)
    {
        var page = Page(canvas, MenuNames.MultiplayerPage);
        var h = page.AddComponent(new MultiplayerPageHandler { fees = Routes.Select(r => r.fee).ToArray() });
        h._totalCoins = Header(page, "RACE", MenuNames.MultiplayerCoins);
        for (int i = 0; i < Routes.Length; i++)
        {
            int route = i;
            var card = Box(page, "RouteCard" + (i + 1), Centre, new Vector2(-400 + 400 * i, 0), new Vector2(360, 400), Card, 24).gameObject;
            var t = Label(card, "RouteName" + (i + 1), Routes[i].name.ToUpperInvariant(), Top, new Vector2(0, -56), new Vector2(330, 50), 32, TextLight);
            t.bold = true;
            Label(card, "RouteFee" + (i + 1), "Entry fee", Top, new Vector2(0, -130), new Vector2(300, 30), 22, TextDim);
            Label(card, "RouteFeeValue" + (i + 1), MenuText.Coins(Routes[i].fee), Top, new Vector2(0, -166), new Vector2(300, 44), 36, Accent);
            Label(card, "RoutePrize" + (i + 1), "Prize", Top, new Vector2(0, -220), new Vector2(300, 30), 22, TextDim);
            h.prizeTexts.Add(Label(card, "RoutePrizeValue" + (i + 1), "", Top, new Vector2(0, -256), new Vector2(300, 44), 36, Good));
            Button(card, MenuNames.Route(i), "ENTER", Bottom, new Vector2(0, 56), new Vector2(260, 70), Blue, () => h.OnRoute(route), 28);
        }
        var notice = Label(page, MenuNames.EntryFeeNotice, "Not enough coins for this race", Bottom, new Vector2(0, 130), new Vector2(700, 40), 26, Danger);
        notice.gameObject.SetActive(false);
        h.notice = notice.gameObject;
        BackButton(page, MenuNames.MultiplayerBack, () => h.OnClick(MenuNames.BTN_BACK));
        return page;
    }

    // ------------------------------------------------------------------ page 5

    /// <summary>
    /// The strip: entries one step apart (the step the page moves it by per open level), after a
    /// lead-in sized so that the move brings the last open level to the middle of the view.
    /// </summary>
    /// <summary>
    /// The level strip: its view holds five whole cards (a card's width and half the gap on each
    /// side), its room before the first card holds the levels' card and two whole level cards, and
    /// it ends with the last card whole; it rests only where whole cards show.
    /// </summary>
    public const float LevelEntryWidth = 180f, LevelEntrySpacing = -levelselectionNew.StripStepPerLevel,
        LevelViewWidth = levelselectionNew.CardsInView * LevelEntrySpacing, LevelMargin = (LevelEntrySpacing - LevelEntryWidth) / 2,
        LevelLeadIn = LevelViewWidth - LevelMargin - LevelEntrySpacing - LevelEntryWidth,
        LevelTail = LevelViewWidth - LevelMargin - levelselectionNew.CardsInView * LevelEntrySpacing;

    private static GameObject LevelPage(GameObject canvas)
    {
        var page = Page(canvas, MenuNames.LevelSelectionPage);
        var lp = page.AddComponent(new levelselectionNew
        {
            // the levels' time allowances and star thresholds, carried to the run through the page
            Timeval = new List<int>(LevelTable.Timeval),
            mi_XP1 = LevelTable.XP1, mi_XP2 = LevelTable.XP2, mi_XP3 = LevelTable.XP3,
        });
        lp._totalCoins = Header(page, "LEVELS", MenuNames.LevelCoins);

        var view = Rect(page, MenuNames.LevelScroll, Centre, new Vector2(0, 0), new Vector2(LevelViewWidth, 330));
        view.AddComponent(new Image { color = new Color(0.06f, 0.09f, 0.14f, 0.6f), cornerRadius = 20, raycastTarget = true });
        int n = GlobalVariables.iTotalLevels;
        var strip = UiKit.Rect(view, MenuNames.LevelStrip, Left, Vector2.Zero, new Vector2(LevelLeadIn + LevelEntrySpacing * n + LevelTail, 300), pivot: new Vector2(0, 0.5f));
        var stripRect = strip.GetComponent<RectTransform>();
        var scroll = view.AddComponent(new ScrollRect { content = stripRect, horizontal = true, vertical = false });
        lp.scrollRect = scroll;
        lp._sliderObj = stripRect;

        // level information panels: 0 and 3 open on demand; 1 (the line's card at the head of the strip) and 2 (the hint) are the page's own
        lp.levelInfo.Add(Label(page, "LevelInfo0", "", Top, new Vector2(0, -130), new Vector2(1000, 36), 24, TextDim).gameObject);
        var card = Box(strip, "LevelInfo1", Left, new Vector2(LevelLeadIn / 2 + 10, 0), new Vector2(LevelLeadIn - 120, 260), new Color(0.12f, 0.17f, 0.25f, 0.9f), 22).gameObject;
        Label(card, "LevelInfoTitle", "TEN LEVELS", Top, new Vector2(0, -44), new Vector2(400, 46), 34, Accent).bold = true;
        Label(card, "LevelInfoText", "Serve every station before the clock runs out.\nFinish a level to open the next one;\nthe stars show your best run.", Top, new Vector2(0, -150), new Vector2(520, 120), 22, TextDim);
        lp.levelInfo.Add(card);
        lp.levelInfo.Add(Label(page, "LevelInfo2", "Drag the strip to see every level", Bottom, new Vector2(0, 150), new Vector2(800, 30), 20, TextDim).gameObject);
        lp.levelInfo.Add(Label(page, "LevelInfo3", "", Bottom, new Vector2(0, 190), new Vector2(800, 30), 20, TextDim).gameObject);
        var control = page.AddComponent(new LevelStripControl
        {
            scroll = scroll, page = lp, spacing = LevelEntrySpacing, leadIn = LevelLeadIn, margin = LevelMargin, levels = n,
            cardsInView = levelselectionNew.CardsInView, lockedNotice = lp.levelInfo[3].GetComponent<Text>(),
        });
        for (int i = 0; i < n; i++) lp.AllLevels.Add(LevelEntry(strip, i, lp, control));

        Button(page, MenuNames.LevelPlay, "PLAY", BottomRight, new Vector2(-150, 60), new Vector2(240, 80), Good, () => lp.OnClickComplete(page.Runtime.FindIncludingInactive(MenuNames.LevelPlay)), 36);
        BackButton(page, MenuNames.BTN_BACK, () => lp.OnClickComplete(page.Runtime.FindIncludingInactive(MenuNames.BTN_BACK)));
        Button(page, MenuNames.BTN_Gift, "GIFT", Bottom, new Vector2(0, 60), new Vector2(180, 72), Violet, () => lp.OnClickComplete(page.Runtime.FindIncludingInactive(MenuNames.BTN_Gift)), 26);
        return page;
    }

    /// <summary>
    /// One level's entry. Children by position: 0 the open level's control with its number,
    /// 1 the level's caption, 2 to 4 the first, second and third star, 5 the lock.
    /// </summary>
    private static Image LevelEntry(GameObject strip, int i, levelselectionNew lp, LevelStripControl stripControl)
    {
        int number = i + 1;
        var entry = UiKit.Rect(strip, MenuNames.LevelEntry(number), Left, new Vector2(LevelLeadIn + LevelEntrySpacing * i + LevelEntryWidth / 2, 0), new Vector2(LevelEntryWidth, 260));
        var image = entry.AddComponent(new Image { color = new Color(0.16f, 0.22f, 0.32f, 0.55f), cornerRadius = 22, raycastTarget = false });

        var control = Button(entry, MenuNames.LevelButton(number), null, Top, new Vector2(0, -90), new Vector2(150, 150), Accent, null);
        control.onClick += () => lp.OnClickComplete(control.gameObject);
        var num = Caption(control.gameObject, "LevelNumber" + number, number.ToString(System.Globalization.CultureInfo.InvariantCulture), 72, TextLight);
        num.bold = true;
        // child 1: the caption and three dim star sockets the stars light up
        var details = UiKit.Fill(entry, "LevelDetails" + number);
        Label(details, "LevelCaption" + number, "LEVEL " + number, Bottom, new Vector2(0, 74), new Vector2(180, 30), 22, TextLight);
        for (int s = 0; s < 3; s++)
            UiKit.Rect(details, "LevelStarSocket" + number + "-" + (s + 1), Bottom, new Vector2(-50 + 50 * s, 34), new Vector2(44, 44))
                .AddComponent(new Image { texture = MenuArt.Star, color = new Color(0.3f, 0.35f, 0.44f, 0.9f), raycastTarget = false });
        for (int s = 0; s < 3; s++)
        {
            var star = UiKit.Rect(entry, "LevelStar" + number + "-" + (s + 1), Bottom, new Vector2(-50 + 50 * s, 34), new Vector2(44, 44));
            star.AddComponent(new Image { texture = MenuArt.Star, color = Accent, raycastTarget = false });
            star.SetActive(false);
        }
        var lockGo = UiKit.Rect(entry, "LevelLock" + number, Top, new Vector2(0, -90), new Vector2(110, 110));
        lockGo.AddComponent(new Image { texture = MenuArt.Lock, color = new Color(0.62f, 0.68f, 0.76f, 1f), raycastTarget = true });
        // a locked level answers a click with what opens it
        lockGo.AddComponent(new Button()).onClick += () => stripControl.ExplainLocked(number);
        lockGo.SetActive(false);
        return image;
    }

    // ------------------------------------------------------------------ page 6

    private static GameObject GiftPage(GameObject canvas)
    {
        var page = Page(canvas, MenuNames.GiftPage);
        var h = page.AddComponent(new GiftPageHandler());
        h._totalCoins = Header(page, "GIFT", "GiftCoins");
        var card = Box(page, "GiftCard", Centre, new Vector2(0, -10), new Vector2(620, 420), Card, 24).gameObject;
        var icon = UiKit.Rect(card, "GiftIcon", Top, new Vector2(0, -120), new Vector2(160, 160));
        icon.AddComponent(new Image { texture = MenuArt.Gift, color = Violet, raycastTarget = false });
        Label(card, "GiftTitle", "YOUR DAILY GIFT", Top, new Vector2(0, -236), new Vector2(560, 50), 34, TextLight).bold = true;
        h.giftText = Label(card, MenuNames.GiftText, "Come back every day for a gift of coins.", Top, new Vector2(0, -290), new Vector2(560, 50), 24, TextDim);
        h.claim = Button(card, MenuNames.GiftClaim, "OPEN YOUR GIFT", Bottom, new Vector2(0, 56), new Vector2(320, 72), Violet, null, 28);
        var gift = page.AddComponent(new DailyGiftOnPage { giftText = h.giftText, claim = h.claim });
        h.claim.onClick += gift.OnClaim;
        BackButton(page, MenuNames.GiftBack, () => h.OnClick(MenuNames.BTN_BACK));
        return page;
    }
}
