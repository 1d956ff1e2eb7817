/*
 * Builds the whole menu scene in code: Build makes the 3D backdrop, a canvas, the UIHandler and
 * the menu pages, then the fade layer, the key handler and the services' pages. A page is
 * described by a table of rows; its page method attaches the page's handler, lays the table under
 * the canvas, gives the handler the texts, images and buttons it works on, and wires the clicks.
 * Table and page method meet through object names, so a row renamed in one has to be renamed in
 * the other. The pages share the coin header, the colours and, apart from the main menu, the back
 * button row.
 */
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

    /// <summary>
    /// Anchor points as fractions of the parent, with y growing upwards, so a row anchored to the
    /// top goes down by a negative y. A row's position runs from its anchor to the row's centre: a
    /// title at (300, -62) from TopLeft, 520 by 64 in size, spans 40 to 560 across and 30 to 94
    /// down.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), TopLeft = new(0, 1), TopRight = new(1, 1),
        Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);
    /// <summary>
    /// C# runs static field initialisers in the order they are written, and the page tables below
    /// are built by such initialisers, which read these colours and the anchors above. A value
    /// moved beneath a table that uses it would still be unset when the table is built: Centre, for
    /// one, would be read as (0, 0).
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex(0x16202E);
    public static readonly Color Card = new(0.1f, 0.14f, 0.2f, 0.92f);
    public static readonly Color Blue = Color.FromHex(0x3A86D6);
    public static readonly Color Violet = Color.FromHex(0x8A63D2);

    /// <summary>
    /// The order of the steps carries data. The backdrop comes first because the UIHandler takes
    /// its camera and variants, and the main menu page comes before the services' pages because
    /// they need its social controller. The globals must already hold the level count, which is
    /// read once here and fixes how many entries the strip gets.
    /// </summary>
    public static void Build(Runtime rt)
    {
        var globals = GameContext.Of(rt).Globals;
        // Set before the scene's objects are made, so that a component which reads the current
        // scene while it is being added already sees Menu.
        globals.mCurrentScene = eCURRENT_SCENE.Menu;
        var backdrop = MenuBackdropScene.Build(rt);

        var canvas = Canvas(MenuNames.MenuCanvas, 0);
        canvas.GetComponent<Canvas>().fitReference = true;
        var bg = Fill(canvas, MenuNames.BgUI);
        // The image spans the canvas, so it is kept out of pointer hits; otherwise it could take
        // presses itself.
        bg.AddComponent(new Image { color = Backdrop, raycastTarget = false });

        var handlerGo = new GameObject(MenuNames.UIHandler);
        // The handler is attached with an empty page list, which the Add calls below fill. Code
        // that needs the pages therefore can't run from inside this AddComponent call; it has to
        // wait until Build is through.
        var ui = handlerGo.AddComponent(new UIHandler { bgUI = bg, navigationTime = NavigationTime, rendererCamera = backdrop.Camera });
        ui._environmentInfo.AddRange(backdrop.Variants);

        // The page is built while the arguments are evaluated, so it exists, and social is
        // assigned, before the entry is added to the list.
        Add(ui, "MainMenu", MenuNames.MainMenu, MainMenuPage(rt, canvas, out var social));
        Add(ui, "Settings", MenuNames.Settings, SettingsPage(rt, canvas));
        Add(ui, "ModeSelection", MenuNames.ModeSelection, ModePage(canvas));
        Add(ui, "Multiplayer", MenuNames.Multiplayer, MultiplayerPage(canvas));
        Add(ui, "LevelSelection", MenuNames.LevelSelection, LevelPage(canvas, globals.iTotalLevels));
        Add(ui, "Gift", MenuNames.Gift, GiftPage(canvas));
        // every page starts hidden: the switcher shows the one asked for when the scene starts
        foreach (var p in ui._UIObject) p._object.SetActive(false);

        // Created after the pages, so it is the later child of the canvas. It starts as opaque
        // black and ignores the pointer, which keeps this full-size layer from swallowing clicks
        // meant for the buttons.
        var fade = Fill(canvas, MenuNames.FadeOverlay);
        fade.AddComponent(new Image { color = new Color(0, 0, 0, 1), raycastTarget = false });
        var overlay = fade.AddComponent(new FadeOverlay());
        // Relies on the backdrop's camera carrying a MenuPageCamera. Without that component,
        // GetComponent has nothing to hand the overlay to and this assignment fails.
        backdrop.Camera.GetComponent<MenuPageCamera>()._FadeAnimation = overlay;

        new GameObject("MenuKeys").AddComponent(new MenuKeys());
        // Runs last, as it takes the social controller that came out of the main menu page at the
        // first Add.
        ServicesScene.Pages(rt, social);
    }

    /// <summary>
    /// Puts a page in the list under the id it is known by. Build hides its pages by walking this
    /// same list, so a page laid on the canvas without passing through here would stay visible from
    /// the start.
    /// </summary>
    private static void Add(UIHandler ui, string label, int id, GameObject page) => ui._UIObject.Add(new UIObject { objectName = label, ID = id, _object = page });

    private static GameObject Page(GameObject canvas, string name) => Fill(canvas, name);

    /// <summary>A page's title at the top left (none when null) and its coin balance at the top right.</summary>
    public static IEnumerable<UiElement> HeaderRows(string page, string title, string coinsName)
    {
        // Without a title no title row exists at all, so the matching Header call must pass titled
        // as false; the main menu does both. The page's name prefixes the header's object names to
        // keep one page's title, panel and icon apart from another's.
        if (title != null)
            yield return new(UiKind.Label, page + "Title", TopLeft, new(300, -62), new(520, 64), 44, TextLight, title, TextAnchor.MiddleLeft);
        // The panel is yielded before the icon and the balance, which name it as their parent.
        // Inside its 240 units the icon covers 14 to 54 and the text 60 to 220, so a balance has
        // 160 units before it outgrows its box.
        yield return new(UiKind.Box, page + "CoinPanel", TopRight, new(-150, -58), new(240, 60), 0, Card, Radius: 30);
        yield return new(UiKind.Box, page + "CoinIcon", Left, new(34, 0), new(40, 40), 0, Accent, Radius: 0, Parent: page + "CoinPanel");
        yield return new(UiKind.Label, coinsName, Left, new(140, 0), new(160, 50), 30, TextLight, "0", TextAnchor.MiddleLeft, Parent: page + "CoinPanel");
    }

    /// <summary>Finishes a laid header: the title bold, the coin's picture; returns the balance text.</summary>
    private static Text Header(LaidPage laid, string page, bool titled, string coinsName)
    {
        // The title row is there only when HeaderRows was given a title, so it is asked for by
        // name only in that case.
        if (titled) laid.Bold(page + "Title");
        laid.Picture(page + "CoinIcon", MenuArt.Coin);
        return laid.Text(coinsName);
    }

    /// <summary>The back button at a page's bottom left.</summary>
    public static UiElement BackRow(string name) => new(UiKind.Button, name, BottomLeft, new(130, 60), new(200, 72), 28, PanelLight, "← BACK");

    // ------------------------------------------------------------------ page 0

    private static readonly Color ColumnColour = new(0.06f, 0.09f, 0.14f, 0.72f), QuitColour = new(0.2f, 0.24f, 0.31f, 0.9f);

    /// <summary>The main menu: the title, the menu column, the balance and the buttons down the right, the more-games tile and the hint.</summary>
    public static readonly PageTable MainMenuTable = new(MenuNames.MainMenuPage,
        HeaderRows(MenuNames.MainMenuPage, null, MenuNames.MenuCoins).Concat(new UiElement[]
        {
            new(UiKind.Label, MenuNames.MenuTitle, TopLeft, new(330, -110), new(600, 112), 104, TextLight, "IRONWAY", TextAnchor.MiddleLeft),
            new(UiKind.Label, "MenuSubtitle", TopLeft, new(332, -186), new(600, 40), 30, Accent, "DRIVE THE LINE", TextAnchor.MiddleLeft),
            new(UiKind.Box, "MenuColumn", Left, new(250, -90), new(400, 380), 0, ColumnColour, Radius: 26),
            new(UiKind.Button, MenuNames.BTN_PLAY, Top, new(0, -70), new(340, 100), 48, Good, "PLAY", Parent: "MenuColumn"),
            new(UiKind.Button, MenuNames.BTN_SETTING, Top, new(0, -180), new(340, 72), 30, PanelLight, "SETTINGS", Parent: "MenuColumn"),
            new(UiKind.Button, MenuNames.BTN_GIFT, Top, new(0, -264), new(340, 72), 30, PanelLight, "GIFT", Parent: "MenuColumn"),
            new(UiKind.Button, "BTN_QUIT", Top, new(0, -340), new(160, 52), 22, QuitColour, "QUIT", Parent: "MenuColumn"),
            // top right, under the balance: rate the game (off once rated)
            new(UiKind.Button, MenuNames.BTN_RATEUS, TopRight, new(-150, -132), new(240, 56), 0, Card),
            new(UiKind.Box, "RateUsStar", Left, new(36, 0), new(34, 34), 0, Accent, Radius: 0, Parent: MenuNames.BTN_RATEUS),
            new(UiKind.Label, "RateUsLabel", Left, new(140, 0), new(150, 50), 24, TextLight, "RATE US", TextAnchor.MiddleLeft, Parent: MenuNames.BTN_RATEUS),
            // bottom right: the more-games tile, showing the configured pictures in turn
            new(UiKind.Rect, MenuNames.MoreGamesTile, BottomRight, new(-170, 170), new(280, 190)),
            new(UiKind.Box, MenuNames.BTN_MORE_GAMES, Centre, Vector2.Zero, new(280, 190), 0, Color.White, Radius: 18, Parent: MenuNames.MoreGamesTile),
            new(UiKind.Box, "MoreGamesTag", Bottom, new(0, 22), new(200, 36), 0, new Color(0, 0, 0, 0.65f), Radius: 18, Parent: MenuNames.BTN_MORE_GAMES),
        })
        // under the rate button: achievements and best results; over the more-games tile: the social follow panel
        .Concat(ServicesScene.MainMenuButtonRows())
        .Concat(ServicesScene.SocialRows())
        .Append(new(UiKind.Label, "MenuHint", Bottom, new(0, 28), new(900, 32), 20, TextDim, "Enter plays · Esc goes back · F11 full screen"))
        .ToArray(),
        // the social buttons show one at a time, over the more-games tile's corner
        ServicesScene.SocialButtonNames);

    /// <summary>
    /// Returns the page and, through the out parameter, the social controller, which Build passes
    /// on to the services' pages. The table already includes the services' rows, so the two
    /// ServicesScene calls below only have to find their objects in what was laid.
    /// </summary>
    private static GameObject MainMenuPage(Runtime rt, GameObject canvas, out Services.SocialBtnsController social)
    {
        var page = Page(canvas, MenuNames.MainMenuPage);
        var h = page.AddComponent(new MenuPageHandler());
        var laid = PageLayout.Lay(page, MainMenuTable);
        // False because MainMenuTable passes a null title to HeaderRows; the big IRONWAY label is
        // a row of its own and is styled separately.
        h._totalCoins = Header(laid, MenuNames.MainMenuPage, false, MenuNames.MenuCoins);

        laid.Bold(MenuNames.MenuTitle).Outline(MenuNames.MenuTitle, new Color(0, 0, 0, 0.55f), 3).Outline("MenuSubtitle", new Color(0, 0, 0, 0.5f), 2);
        // A foreach variable is new in each round, so every lambda keeps its own name and the
        // handler is told which button was pressed. The names are both the objects' names and the
        // words the handler receives.
        foreach (var name in new[] { MenuNames.BTN_PLAY, MenuNames.BTN_SETTING, MenuNames.BTN_GIFT })
            laid.OnClick(name, () => h.OnClick(name));
        // Quitting goes straight to the application and not through the page's handler, which is
        // why this button is left out of the loop above.
        laid.OnClick("BTN_QUIT", () => rt.App.Quit());

        laid.Picture("RateUsStar", UiKit.StarPicture()).Bold("RateUsLabel");
        laid[MenuNames.BTN_RATEUS].AddComponent(new RateBtnHandler());

        // Two nested objects are used on purpose: the outer rect stays active and holds the
        // controller, while the inner tile with the picture and the button can be hidden. Were the
        // controller on the tile, switching the tile off would switch off the controller too.
        var more = laid[MenuNames.MoreGamesTile];
        var tile = laid[MenuNames.BTN_MORE_GAMES];
        var picture = laid.Hit(MenuNames.BTN_MORE_GAMES).Image(MenuNames.BTN_MORE_GAMES);
        picture.outlineColor = new Color(1, 1, 1, 0.6f); picture.outlineWidth = 3;
        tile.AddComponent(new Button());
        Caption(laid["MoreGamesTag"], "MoreGamesCaption", "MORE GAMES", 20, TextLight).bold = true;
        // Hidden to begin with, so the plain white box isn't seen before there is a picture to
        // show. The controller holds the image and can reach the tile through it.
        tile.SetActive(false);
        more.AddComponent(new OtherGameController { OtherGameImage = picture });

        ServicesScene.MainMenuButtons(laid);
        social = ServicesScene.SocialButtons(laid);

        laid.Outline("MenuHint", new Color(0, 0, 0, 0.6f), 2);
        return page;
    }

    // ------------------------------------------------------------------ page 1

    private static readonly Color SliderTrack = new(0.05f, 0.07f, 0.1f, 0.95f);

    /// <summary>The settings: sound and screen on the left card, the driving keys on the right, switches along the bottom.</summary>
    public static readonly PageTable SettingsTable = new(MenuNames.SettingsPage,
        HeaderRows(MenuNames.SettingsPage, "SETTINGS", MenuNames.SettingsCoins).Concat(SettingsRows()).ToArray());

    /// <summary>
    /// Runs while SettingsTable is initialised, because ToArray there walks the rows at once. A
    /// card is yielded before the rows that name it as parent. Buttons with font size 0 and no text
    /// are left blank on purpose: SettingsPage gives them captions that can change with the
    /// setting.
    /// </summary>
    private static IEnumerable<UiElement> SettingsRows()
    {
        // left card: sound and screen
        const string left = "SettingsGeneral", right = "SettingsKeys";
        // the cards end above the back button and the switches under them
        yield return new(UiKind.Box, left, Centre, new(-300, -7), new(560, 514), 0, Card, Radius: 22);
        yield return new(UiKind.Label, "GeneralTitle", Top, new(0, -34), new(500, 40), 26, Accent, "SOUND & SCREEN", Parent: left);
        yield return new(UiKind.Button, MenuNames.BTN_SOUND, Top, new(0, -92), new(480, 56), 0, PanelLight, Parent: left);
        // Each volume takes three rows whose names are built from one base name: the caption, the
        // track and the value. VolumeSlider finds the track by the bare name and the value text by
        // the name with "Value" added, so those two must keep that form. Across the card they
        // cover -240 to -120, -100 to 160 and 170 to 250, and don't touch.
        foreach (var (name, caption, at) in new[] { (MenuNames.MusicVolume, "Music", -160f), (MenuNames.EffectsVolume, "Effects", -222f) })
        {
            yield return new(UiKind.Label, name + "Caption", Top, new(-180, at), new(120, 44), 24, TextLight, caption, TextAnchor.MiddleLeft, Parent: left);
            yield return new(UiKind.Box, name, Top, new(30, at), new(260, 30), 0, SliderTrack, Radius: 15, Parent: left);
            yield return new(UiKind.Label, name + "Value", Top, new(210, at), new(80, 44), 22, TextDim, "", TextAnchor.MiddleRight, Parent: left);
        }
        yield return new(UiKind.Button, MenuNames.FullScreen, Top, new(0, -290), new(480, 52), 0, PanelLight, Parent: left);
        yield return new(UiKind.Label, "UiScaleCaption", Top, new(-150, -354), new(160, 50), 24, TextLight, "UI size", TextAnchor.MiddleLeft, Parent: left);
        yield return new(UiKind.Button, MenuNames.UiScaleDown, Top, new(40, -354), new(56, 50), 30, PanelLight, "-", Parent: left);
        yield return new(UiKind.Label, MenuNames.UiScaleText, Top, new(120, -354), new(100, 50), 24, TextLight, "100 %", Parent: left);
        yield return new(UiKind.Button, MenuNames.UiScaleUp, Top, new(200, -354), new(56, 50), 30, PanelLight, "+", Parent: left);
        yield return new(UiKind.Button, MenuNames.ColourBlind, Top, new(0, -418), new(480, 52), 0, PanelLight, Parent: left);
        yield return new(UiKind.Button, MenuNames.Gamepad, Top, new(0, -482), new(480, 52), 0, PanelLight, Parent: left);

        // right card: keys
        yield return new(UiKind.Box, right, Centre, new(300, -7), new(560, 514), 0, Card, Radius: 22);
        yield return new(UiKind.Label, "KeysTitle", Top, new(0, -34), new(500, 40), 26, Accent, "DRIVING KEYS", Parent: right);
        // The offset of the next key row from the card's top. It falls by 36 for each action, 2
        // more than a row's height, so the first rows sit at -74, -110 and -146.
        float y = -74;
        foreach (var a in GameSettings.Actions)
        {
            yield return new(UiKind.Label, "KeyLabel" + a, Top, new(-140, y), new(220, 34), 21, TextLight, GameSettings.Label(a), TextAnchor.MiddleLeft, Parent: right);
            // Two keys per action, numbered from 1. The buttons are centred at 60 and 190 and are
            // 120 wide, so they cover 0 to 120 and 130 to 250, clear of the label that ends at
            // -30. SettingsPage loops over the same slots; a third one would need both loops and a
            // position here.
            for (int slot = 1; slot <= 2; slot++)
                yield return new(UiKind.Button, MenuNames.BindButton(a, slot), Top, new(slot == 1 ? 60 : 190, y), new(120, 34), 0, PanelLight, Parent: right);
            y -= 36;
        }
        // Placed from the y left by the loop, so the prompt follows the last key row however many
        // actions there are: after one row y is -110 and the prompt is at -114. The reset button
        // hangs from the card's bottom instead, so more actions bring the prompt closer to it.
        yield return new(UiKind.Label, MenuNames.KeyPrompt, Top, new(0, y - 4), new(520, 28), 18, TextDim, "", Parent: right);
        yield return new(UiKind.Button, MenuNames.ResetKeys, Bottom, new(0, 30), new(300, 44), 20, PanelLight, "RESET TO DEFAULTS", Parent: right);

        yield return BackRow(MenuNames.SettingsBack);
        // switches in the row under the two cards, between the back and privacy buttons
        yield return new(UiKind.Button, MenuNames.Analytics, Bottom, new(-170, 60), new(330, 56), 0, PanelLight);
        yield return new(UiKind.Button, MenuNames.Reminders, Bottom, new(150, 60), new(270, 56), 0, PanelLight);
        yield return new(UiKind.Button, MenuNames.Privacy, BottomRight, new(-120, 60), new(180, 56), 20, QuitColour, "PRIVACY");
    }

    /// <summary>
    /// Wires the laid rows to the SettingPageHandler. Most buttons send their own name to the one
    /// OnClick, while the texts and sliders are stored in the handler's fields so that it can show
    /// the settings' state.
    /// </summary>
    private static GameObject SettingsPage(Runtime rt, GameObject canvas)
    {
        var page = Page(canvas, MenuNames.SettingsPage);
        var h = page.AddComponent(new SettingPageHandler());
        var laid = PageLayout.Lay(page, SettingsTable);
        h._totalCoins = Header(laid, MenuNames.SettingsPage, true, MenuNames.SettingsCoins);

        var sound = laid[MenuNames.BTN_SOUND];
        laid.OnClick(MenuNames.BTN_SOUND, () => h.OnClick(MenuNames.BTN_SOUND));
        h.BTN_SOUND = sound.GetComponent<Image>();
        // Both captions are children of the same button and lie over each other, so only one may
        // be active at a time. The page starts with ON shown and OFF hidden.
        h.BTN_SOUND_ON = Caption(sound, MenuNames.BTN_SOUND_ON, "SOUND: ON", 26, TextLight).gameObject;
        h.BTN_SOUND_OFF = Caption(sound, MenuNames.BTN_SOUND_OFF, "SOUND: OFF (muted)", 26, Danger).gameObject;
        h.BTN_SOUND_OFF.SetActive(false);

        h.musicSlider = VolumeSlider(laid, MenuNames.MusicVolume, out h.musicValue);
        h.effectsSlider = VolumeSlider(laid, MenuNames.EffectsVolume, out h.effectsValue);

        h.fullScreenText = Toggle(laid, MenuNames.FullScreen, 24, h);
        laid.OnClick(MenuNames.UiScaleDown, () => h.OnClick(MenuNames.UiScaleDown)).OnClick(MenuNames.UiScaleUp, () => h.OnClick(MenuNames.UiScaleUp));
        h.uiScaleText = laid.Text(MenuNames.UiScaleText);
        h.colourBlindText = Toggle(laid, MenuNames.ColourBlind, 24, h);
        h.gamepadText = Toggle(laid, MenuNames.Gamepad, 24, h);

        // Must go over the same actions and slots as SettingsRows, since BindButton has to give
        // names that were laid. The handler's texts are keyed by the pair, so a rebound key can be
        // written to its own button: (a, 2) is the right-hand one.
        foreach (var a in GameSettings.Actions)
            for (int slot = 1; slot <= 2; slot++)
            {
                // Declared inside the loop so that each lambda holds its own name; one variable
                // shared by the rounds would make every button report the last one.
                string name = MenuNames.BindButton(a, slot);
                laid.OnClick(name, () => h.OnClick(name));
                h.keyTexts[(a, slot)] = Caption(laid[name], name + "Key", "", 20, TextLight);
            }
        h.keyPrompt = laid.Text(MenuNames.KeyPrompt);
        laid.OnClick(MenuNames.ResetKeys, () => h.OnClick(MenuNames.ResetKeys));

        // The object has a name particular to this page, but the handler gets the common BTN_BACK.
        // This lets several pages have a back button without sharing an object name.
        laid.OnClick(MenuNames.SettingsBack, () => h.OnClick(MenuNames.BTN_BACK));
        h.analyticsText = Toggle(laid, MenuNames.Analytics, 20, h);
        h.remindersText = Toggle(laid, MenuNames.Reminders, 20, h);
        laid.OnClick(MenuNames.Privacy, () => h.OnPrivacyClick());
        return page;
    }

    /// <summary>Makes the laid track row a volume slider: its fill, its handle and its value text.</summary>
    private static Slider VolumeSlider(LaidPage laid, string name, out Text value)
    {
        // Hit gives back the laid page, so the track's object can be picked by name in the same
        // expression. The slider's parts are then made as children of that track.
        var go = laid.Hit(name)[name];
        var fillArea = Fill(go, name + "FillArea", 4);
        var fill = Fill(fillArea, name + "Fill");
        fill.AddComponent(new Image { color = Accent, cornerRadius = 11 });
        var handleArea = Fill(go, name + "HandleArea");
        // The 22 taken off is the handle's own width, half of it at each end. On a track 260 wide
        // the handle's centre therefore travels 238 units, and its edges stop at the track's
        // edges. Change this together with the handle's width below.
        handleArea.GetComponent<RectTransform>().sizeDelta = new Vector2(-22, 0);   // the handle stays over the track at both ends
        var handle = Rect(handleArea, name + "Handle", Centre, Vector2.Zero, new Vector2(22, 36));
        handle.AddComponent(new Image { color = TextLight, cornerRadius = 10 });
        // Volumes are whole numbers from 0 to 100 here, not fractions from 0 to 1, and start at
        // full until the handler sets them.
        var slider = go.AddComponent(new Slider { minValue = 0, maxValue = 100, wholeNumbers = true, value = 100, fillRect = fill.GetComponent<RectTransform>(), handleRect = handle.GetComponent<RectTransform>() });
        value = laid.Text(name + "Value");
        return slider;
    }

    /// <summary>A laid switch button: its action and the caption its state is written in.</summary>
    private static Text Toggle(LaidPage laid, string name, float font, SettingPageHandler h)
    {
        // The row's name serves three times: to find the button, as the word passed to the
        // handler, and as the stem of the caption's name. The caption starts empty, so the button
        // shows no text until the handler writes its state.
        laid.OnClick(name, () => h.OnClick(name));
        return Caption(laid[name], name + "Label", "", font, TextLight);
    }

    // ------------------------------------------------------------------ page 3

    /// <summary>The mode cards: name, where across, colour, title and text.</summary>
    private static readonly (string name, float x, Color colour, string title, string text)[] ModeCards =
    {
        ("LevelsCard", -400, Accent, "LEVELS", "Ten lines to master.\nServe every station in time\nand earn up to three stars."),
        ("FreeRunCard", 0, Good, "FREE RUN", "An endless line through\nthe country. Drive as far\nas you like and collect coins."),
        ("MultiplayerCard", 400, Blue, "RACE", "Race a rival train to the\nsignal. Pay the entry fee,\nwin the prize."),
    };

    /// <summary>The mode selection: three cards, each with its buttons, the back and gift buttons.</summary>
    public static readonly PageTable ModeTable = new(MenuNames.ModeSelectionPage,
        HeaderRows(MenuNames.ModeSelectionPage, "CHOOSE A MODE", MenuNames.ModeCoins).Concat(ModeRows()).ToArray());

    /// <summary>
    /// Runs while ModeTable is initialised, so ModeCards has to stay declared above that table;
    /// moved below, it would still be null here and the class would fail to initialise.
    /// </summary>
    private static IEnumerable<UiElement> ModeRows()
    {
        foreach (var (name, x, colour, title, text) in ModeCards)
        {
            // The cards' centres are 400 apart and the cards 360 wide, which leaves 40 between
            // neighbours: the left one covers -580 to -220 and the middle one -180 to 180.
            yield return new(UiKind.Box, name, Centre, new(x, -10), new(360, 460), 0, Card, Radius: 24);
            yield return new(UiKind.Box, name + "Stripe", Top, new(0, -6), new(340, 8), 0, colour, Radius: 4, Parent: name);
            yield return new(UiKind.Label, name + "Title", Top, new(0, -62), new(320, 60), 40, colour, title, Parent: name);
            yield return new(UiKind.Label, name + "Text", Top, new(0, -170), new(320, 130), 22, TextDim, text, Parent: name);
            // The buttons are chosen by the card's name, and the last branch takes whatever isn't
            // one of the first two. A fourth card needs a branch of its own, or it would lay a
            // second button with the race button's name.
            if (name == "LevelsCard")
            {
                yield return new(UiKind.Button, MenuNames.BTN_Levels, Bottom, new(0, 104), new(300, 66), 26, Accent, "CHOOSE LEVEL", Parent: name);
                // Laid without text, as ModePage adds a caption which the handler keeps and can
                // change. It covers 15 to 65 above the card's bottom, and the button over it 71 to
                // 137.
                yield return new(UiKind.Button, MenuNames.BTN_LevelsStart, Bottom, new(0, 40), new(300, 50), 0, PanelLight, Parent: name);
            }
            else if (name == "FreeRunCard")
                yield return new(UiKind.Button, MenuNames.BTN_ENDLESS, Bottom, new(0, 72), new(300, 80), 32, Good, "DRIVE", Parent: name);
            else
                yield return new(UiKind.Button, MenuNames.BTN_MULTIPLAYER, Bottom, new(0, 72), new(300, 80), 32, Blue, "RACE", Parent: name);
        }
        yield return BackRow(MenuNames.ModeBack);
        yield return new(UiKind.Button, MenuNames.ModeGift, BottomRight, new(-120, 60), new(180, 72), 26, Violet, "GIFT");
    }

    private static GameObject ModePage(GameObject canvas)
    {
        var page = Page(canvas, MenuNames.ModeSelectionPage);
        var h = page.AddComponent(new ModeSelectionHandler());
        var laid = PageLayout.Lay(page, ModeTable);
        h._totalCoins = Header(laid, MenuNames.ModeSelectionPage, true, MenuNames.ModeCoins);
        foreach (var card in ModeCards) laid.Hit(card.name + "Stripe").Bold(card.name + "Title");
        foreach (var name in new[] { MenuNames.BTN_Levels, MenuNames.BTN_LevelsStart, MenuNames.BTN_ENDLESS, MenuNames.BTN_MULTIPLAYER })
            laid.OnClick(name, () => h.OnClick(name));
        h._levelsStartCaption = Caption(laid[MenuNames.BTN_LevelsStart], MenuNames.LevelsStartCaption, "CONTINUE", 20, TextLight);
        // As on the settings page, the objects have names of this page while the handler gets the
        // common words for back and gift.
        laid.OnClick(MenuNames.ModeBack, () => h.OnClick(MenuNames.BTN_BACK)).OnClick(MenuNames.ModeGift, () => h.OnClick(MenuNames.BTN_GIFT));
        return page;
    }

    // ------------------------------------------------------------------ page 4

    /// <summary>The race routes: entry fee and prize (the prize is the manager's for that route).</summary>
    public static readonly (string name, int fee)[] Routes = { ("Valley Line", 100), ("Coast Express", 250), ("Mountain Pass", 500) };

    /// <summary>The race page: a card per route with its fee, prize and ENTER, the notice when coins are short.</summary>
    public static readonly PageTable MultiplayerTable = new(MenuNames.MultiplayerPage,
        HeaderRows(MenuNames.MultiplayerPage, "RACE", MenuNames.MultiplayerCoins).Concat(MultiplayerRows()).ToArray());

    private static IEnumerable<UiElement> MultiplayerRows()
    {
        // Each route's card is centred at -400 + 400 * i, so the three stand at -400, 0 and 400. A
        // fourth route would land at 800, outside the row that the present layout is centred on.
        // The labels count from 1, but MenuNames.Route takes the index from 0.
        for (int i = 0; i < Routes.Length; i++)
        {
            string card = "RouteCard" + (i + 1), n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return new(UiKind.Box, card, Centre, new(-400 + 400 * i, 0), new(360, 400), 0, Card, Radius: 24);
            yield return new(UiKind.Label, "RouteName" + n, Top, new(0, -56), new(330, 50), 32, TextLight, Routes[i].name.ToUpperInvariant(), Parent: card);
            yield return new(UiKind.Label, "RouteFee" + n, Top, new(0, -130), new(300, 30), 22, TextDim, "Entry fee", Parent: card);
            yield return new(UiKind.Label, "RouteFeeValue" + n, Top, new(0, -166), new(300, 42), 36, Accent, MenuText.Coins(Routes[i].fee), Parent: card);
            yield return new(UiKind.Label, "RoutePrize" + n, Top, new(0, -220), new(300, 30), 22, TextDim, "Prize", Parent: card);
            // Left empty because the prize isn't part of Routes; MultiplayerPage hands this text
            // to the handler to be filled in.
            yield return new(UiKind.Label, "RoutePrizeValue" + n, Top, new(0, -256), new(300, 42), 36, Good, "", Parent: card);
            yield return new(UiKind.Button, MenuNames.Route(i), Bottom, new(0, 56), new(260, 70), 28, Blue, "ENTER", Parent: card);
        }
        yield return new(UiKind.Label, MenuNames.EntryFeeNotice, Bottom, new(0, 130), new(700, 40), 26, Danger, "Not enough coins for this race");
        yield return BackRow(MenuNames.MultiplayerBack);
    }

    private static GameObject MultiplayerPage(GameObject canvas)
    {
        var page = Page(canvas, MenuNames.MultiplayerPage);
        // The fees are taken from Routes in order, so an index means the same route in the fees,
        // in prizeTexts and in the number given to OnRoute. Reordering one of them alone would
        // charge one route's fee for another.
        var h = page.AddComponent(new MultiplayerPageHandler { fees = Routes.Select(r => r.fee).ToArray() });
        var laid = PageLayout.Lay(page, MultiplayerTable);
        h._totalCoins = Header(laid, MenuNames.MultiplayerPage, true, MenuNames.MultiplayerCoins);
        for (int i = 0; i < Routes.Length; i++)
        {
            // The copy is needed because a for loop has a single variable for all its rounds.
            // Lambdas holding i itself would see its final value, 3 with three routes, whichever
            // button was pressed.
            int route = i;
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            laid.Bold("RouteName" + n).OnClick(MenuNames.Route(i), () => h.OnRoute(route));
            h.prizeTexts.Add(laid.Text("RoutePrizeValue" + n));
        }
        // Hide returns the laid page, so the notice is hidden and fetched in one go. The handler
        // keeps the object itself, to switch it on when coins are short.
        h.notice = laid.Hide(MenuNames.EntryFeeNotice)[MenuNames.EntryFeeNotice];
        laid.OnClick(MenuNames.MultiplayerBack, () => h.OnClick(MenuNames.BTN_BACK));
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

    /// <summary>
    /// These stand above LevelPageTable and LineCardTable because both are built during static
    /// initialisation and read them.
    /// </summary>
    private static readonly Color StripView = new(0.06f, 0.09f, 0.14f, 0.6f), LineCard = new(0.12f, 0.17f, 0.25f, 0.9f),
        EntryColour = new(0.16f, 0.22f, 0.32f, 0.55f), StarSocket = new(0.3f, 0.35f, 0.44f, 0.9f), LockColour = new(0.62f, 0.68f, 0.76f, 1f);

    /// <summary>The level page around its strip: the strip's view, the information lines and the buttons.</summary>
    public static readonly PageTable LevelPageTable = new(MenuNames.LevelSelectionPage,
        HeaderRows(MenuNames.LevelSelectionPage, "LEVELS", MenuNames.LevelCoins).Concat(new UiElement[]
        {
            new(UiKind.Box, MenuNames.LevelScroll, Centre, Vector2.Zero, new(LevelViewWidth, 330), 0, StripView, Radius: 20),
            // level information panels: 0 and 3 open on demand; 1 (the line's card at the head of the strip) and 2 (the hint) are the page's own
            new(UiKind.Label, "LevelInfo0", Top, new(0, -130), new(1000, 36), 24, TextDim, ""),
            new(UiKind.Label, "LevelInfo2", Bottom, new(0, 150), new(800, 30), 20, TextDim, "Drag, scroll or use the arrow keys to see every level"),
            // the locked level's word, between the hint and the strip's view
            new(UiKind.Label, "LevelInfo3", Bottom, new(0, 180), new(800, 30), 20, TextDim, ""),
            new(UiKind.Button, MenuNames.LevelPlay, BottomRight, new(-150, 60), new(240, 80), 36, Good, "PLAY"),
            BackRow(MenuNames.BTN_BACK),
            new(UiKind.Button, MenuNames.BTN_Gift, Bottom, new(0, 60), new(180, 72), 26, Violet, "GIFT"),
        }).ToArray());

    /// <summary>The line's card at the head of the strip.</summary>
    public static readonly PageTable LineCardTable = new("LevelInfo1", new UiElement[]
    {
        new(UiKind.Box, "LevelInfo1", Left, new(LevelLeadIn / 2 + 10, 0), new(LevelLeadIn - 120, 260), 0, LineCard, Radius: 22),
        new(UiKind.Label, "LevelInfoTitle", Top, new(0, -44), new(400, 46), 34, Accent, "TEN LEVELS", Parent: "LevelInfo1"),
        new(UiKind.Label, "LevelInfoText", Top, new(0, -150), new(520, 120), 22, TextDim,
            "Serve every station before the clock runs out.\nFinish a level to open the next one;\nthe stars show your best run.", Parent: "LevelInfo1"),
    });

    /// <summary>
    /// One level's entry on the strip. Children by position: 0 the open level's control with its number,
    /// 1 the level's caption, 2 to 4 the first, second and third star, 5 the lock.
    /// </summary>
    public static PageTable LevelEntryTable(int number)
    {
        // The number is formatted the same way here and in LevelEntry, which finds the rows by
        // these names. Levels count from 1, so the first entry's left edge lies exactly at the end
        // of the lead-in and each later one a spacing further on.
        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture), entry = MenuNames.LevelEntry(number), details = "LevelDetails" + n;
        // The order of the rows that have the entry as parent sets the child positions given in
        // the summary. The caption and the sockets hang under the details object and so don't
        // count; a new row put directly under the entry before the lock would shift the positions
        // after it.
        var rows = new List<UiElement>
        {
            new(UiKind.Box, entry, Left, new(LevelLeadIn + LevelEntrySpacing * (number - 1) + LevelEntryWidth / 2, 0), new(LevelEntryWidth, 260), 0, EntryColour, Radius: 22),
            new(UiKind.Button, MenuNames.LevelButton(number), Top, new(0, -90), new(150, 150), 0, Accent, Parent: entry),
            // child 1: the caption and three dim star sockets the stars light up
            new(UiKind.Rect, details, Centre, Vector2.Zero, new(LevelEntryWidth, 260), Parent: entry),
            new(UiKind.Label, "LevelCaption" + n, Bottom, new(0, 74), new(180, 30), 22, TextLight, "LEVEL " + n, Parent: details),
        };
        for (int s = 0; s < 3; s++)
            rows.Add(new(UiKind.Box, "LevelStarSocket" + n + "-" + (s + 1), Bottom, new(-50 + 50 * s, 34), new(44, 44), 0, StarSocket, Radius: 0, Parent: details));
        // The same offsets as the sockets, -50, 0 and 50, though the parent differs. They coincide
        // because the details object is centred on the entry and has the entry's size; resizing
        // only one of them would pull the stars off their sockets.
        for (int s = 0; s < 3; s++)
            rows.Add(new(UiKind.Box, "LevelStar" + n + "-" + (s + 1), Bottom, new(-50 + 50 * s, 34), new(44, 44), 0, Accent, Radius: 0, Parent: entry));
        // Centred on the same point as the level's button, 90 below the top, and smaller, at 110
        // against 150. It comes last to be child 5.
        rows.Add(new(UiKind.Box, "LevelLock" + n, Top, new(0, -90), new(110, 110), 0, LockColour, Radius: 0, Parent: entry));
        // the details are a layer over the whole card; a lit star sits on its socket; the lock stands in place of the level's control
        return new PageTable(entry, rows,
            new[] { MenuNames.LevelButton(number), "LevelLock" + n },
            new[] { details, MenuNames.LevelButton(number) }, new[] { details, "LevelLock" + n },
            new[] { details, "LevelStar" + n + "-1", "LevelStar" + n + "-2", "LevelStar" + n + "-3" });
    }

    /// <param name="levels">The number of levels the strip shows.</param>
    private static GameObject LevelPage(GameObject canvas, int levels)
    {
        var page = Page(canvas, MenuNames.LevelSelectionPage);
        // The time allowances are copied into a new list, so a change the page makes to its list
        // doesn't reach LevelTable.
        var lp = page.AddComponent(new levelselectionNew
        {
            // the levels' time allowances and star thresholds, carried to the run through the page
            Timeval = new List<int>(LevelTable.Timeval),
            mi_XP1 = LevelTable.XP1, mi_XP2 = LevelTable.XP2, mi_XP3 = LevelTable.XP3,
        });
        var laid = PageLayout.Lay(page, LevelPageTable);
        lp._totalCoins = Header(laid, MenuNames.LevelSelectionPage, true, MenuNames.LevelCoins);

        var view = laid.Hit(MenuNames.LevelScroll)[MenuNames.LevelScroll];
        // The pivot is the left edge, so at x 0 the strip starts at the view's left edge and a
        // negative x moves it on to later levels. LevelTail works out to minus LevelMargin,
        // because the view's width is CardsInView spacings, so the strip ends one margin past the
        // last card. A spacing of 200, say, would give a margin of 10 and a tail of -10.
        var strip = UiKit.Rect(view, MenuNames.LevelStrip, Left, Vector2.Zero, new Vector2(LevelLeadIn + LevelEntrySpacing * levels + LevelTail, 300), pivot: new Vector2(0, 0.5f));
        var stripRect = strip.GetComponent<RectTransform>();
        var scroll = view.AddComponent(new ScrollRect { content = stripRect, horizontal = true, vertical = false });
        lp.scrollRect = scroll;
        // The same rect as the scroll's content, so the page and the ScrollRect move one object
        // and either sees where the other has left it.
        lp._sliderObj = stripRect;

        // The line's card is laid into the strip and not the page, so it scrolls away with the
        // levels.
        var card = PageLayout.Lay(strip, LineCardTable).Bold("LevelInfoTitle")["LevelInfo1"];
        // The panels are found by their index in this list, so they are added strictly from 0 to
        // 3, although number 1 comes from a different table than the rest.
        lp.levelInfo.Add(laid["LevelInfo0"]);
        lp.levelInfo.Add(card);
        lp.levelInfo.Add(laid["LevelInfo2"]);
        lp.levelInfo.Add(laid["LevelInfo3"]);
        // Gets the very measures the strip was laid with, so that its stops agree with where the
        // cards are. It has to exist before the entries, whose locks call it. Its notice is the
        // text of panel 3, the object also held as levelInfo[3].
        var control = page.AddComponent(new LevelStripControl
        {
            scroll = scroll, page = lp, spacing = LevelEntrySpacing, leadIn = LevelLeadIn, margin = LevelMargin, levels = levels,
            cardsInView = levelselectionNew.CardsInView, lockedNotice = laid.Text("LevelInfo3"),
        });
        // Added in order, so AllLevels[i] belongs to level i + 1. With a level count of 0 the list
        // stays empty and the strip holds only the line's card.
        for (int i = 0; i < levels; i++) lp.AllLevels.Add(LevelEntry(strip, i + 1, lp, control));

        // This page's handler takes the pressed object and not a name, so the object is looked up
        // when the click comes. The lookup goes by name through the runtime, not just this page,
        // which is why these names shouldn't be given to objects elsewhere in the menu.
        foreach (var name in new[] { MenuNames.LevelPlay, MenuNames.BTN_BACK, MenuNames.BTN_Gift })
            laid.OnClick(name, () => lp.OnClickComplete(page.Runtime.FindIncludingInactive(name)));
        return page;
    }

    /// <summary>
    /// Lays one entry in its starting look: button shown, stars and lock hidden. It returns the
    /// image of the entry's card, and from that object the page can reach the button, the stars and
    /// the lock by child position.
    /// </summary>
    private static Image LevelEntry(GameObject strip, int number, levelselectionNew lp, LevelStripControl stripControl)
    {
        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var laid = PageLayout.Lay(strip, LevelEntryTable(number));
        var control = laid.Button(MenuNames.LevelButton(number));
        control.onClick += () => lp.OnClickComplete(control.gameObject);
        Caption(control.gameObject, "LevelNumber" + n, n, 72, TextLight).bold = true;
        // Stars are numbered from 1 here, matching the s + 1 in the table. Socket and star get the
        // same picture, so a lit star covers its dim socket exactly; only the star is hidden, and
        // the socket stays.
        for (int s = 1; s <= 3; s++)
            laid.Picture("LevelStarSocket" + n + "-" + s, MenuArt.Star).Picture("LevelStar" + n + "-" + s, MenuArt.Star).Hide("LevelStar" + n + "-" + s);
        // a locked level answers a click with what opens it
        laid.Picture("LevelLock" + n, MenuArt.Lock).Hit("LevelLock" + n);
        // The lock is laid as a plain box, so it is given a Button here. The lambda holds this
        // call's own number, so each lock explains its own level.
        laid["LevelLock" + n].AddComponent(new Button()).onClick += () => stripControl.ExplainLocked(number);
        laid.Hide("LevelLock" + n);
        return laid.Image(MenuNames.LevelEntry(number));
    }

    // ------------------------------------------------------------------ page 6

    /// <summary>The gift page: its card with the gift, the line about it and the claim button.</summary>
    public static readonly PageTable GiftTable = new(MenuNames.GiftPage,
        HeaderRows(MenuNames.GiftPage, "GIFT", "GiftCoins").Concat(new UiElement[]
        {
            new(UiKind.Box, "GiftCard", Centre, new(0, -10), new(620, 420), 0, Card, Radius: 24),
            new(UiKind.Box, "GiftIcon", Top, new(0, -120), new(160, 160), 0, Violet, Radius: 0, Parent: "GiftCard"),
            new(UiKind.Label, "GiftTitle", Top, new(0, -236), new(560, 50), 34, TextLight, "YOUR DAILY GIFT", Parent: "GiftCard"),
            new(UiKind.Label, MenuNames.GiftText, Top, new(0, -290), new(560, 50), 24, TextDim, "Come back every day for a gift of coins.", Parent: "GiftCard"),
            new(UiKind.Button, MenuNames.GiftClaim, Bottom, new(0, 56), new(320, 72), 28, Violet, "OPEN YOUR GIFT", Parent: "GiftCard"),
            BackRow(MenuNames.GiftBack),
        }).ToArray());

    /// <summary>
    /// Two components share this page: GiftPageHandler takes the balance and the back button, and
    /// DailyGiftOnPage the claim. Both hold the same text and button, so a change made by one shows
    /// for the other.
    /// </summary>
    private static GameObject GiftPage(GameObject canvas)
    {
        var page = Page(canvas, MenuNames.GiftPage);
        var h = page.AddComponent(new GiftPageHandler());
        var laid = PageLayout.Lay(page, GiftTable);
        h._totalCoins = Header(laid, MenuNames.GiftPage, true, "GiftCoins");
        laid.Picture("GiftIcon", MenuArt.Gift).Bold("GiftTitle");
        h.giftText = laid.Text(MenuNames.GiftText);
        h.claim = laid.Button(MenuNames.GiftClaim);
        var gift = page.AddComponent(new DailyGiftOnPage { giftText = h.giftText, claim = h.claim });
        // Subscribed directly to the gift component, so a claim doesn't pass through the page
        // handler's OnClick as the back button does.
        h.claim.onClick += gift.OnClaim;
        laid.OnClick(MenuNames.GiftBack, () => h.OnClick(MenuNames.BTN_BACK));
        return page;
    }
}
