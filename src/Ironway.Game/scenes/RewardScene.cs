/*
 * Builds ten popups in two stages: row helpers put together static tables of UI elements, then one
 * factory per popup turns its table into a live canvas. Build runs the factories and stores each
 * result on the hub. A factory calls Lay, looks up the laid elements by name, binds their clicks
 * to a new page object and adds that object to the canvas root last. Names are the only link
 * between a table and its factory, so a renamed row must be renamed in both. The tables need no
 * runtime, so a layout can be checked without building a popup.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Rewards;
using Ironway.Game.Ui;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>
/// The reward popups and their hub: objects that live across every scene (the popups after a level
/// show over a run, the welcome gift over the start scene, the prompts over the main menu). Each
/// popup is a canvas of its own named after its class, with a dimmed backdrop that keeps clicks
/// from the page under it and a card in the middle; buttons are named after the popup's fields.
/// </summary>
public static class RewardScene
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so a row hung from Top takes a
    /// negative y to move down and a row hung from Bottom a positive one to move up. Positions
    /// place a row's centre: the stripe, 8 high at -8, covers -4 to -12.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), TopRight = new(1, 1), Bottom = new(0.5f, 0);
    private static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.72f);
    private static readonly Color CardColour = new(0.1f, 0.14f, 0.2f, 1f);
    private static readonly Color Violet = Color.FromHex(0x8A63D2);
    private static readonly Color Blue = Color.FromHex(0x3A86D6);
    private static readonly Color Quiet = new(0.2f, 0.24f, 0.31f, 0.95f);
    /// <summary>
    /// The tables below read this and the colours while the class initialises, and static fields
    /// are set in the order they are written. A table moved above a value it uses would be built
    /// from zeros, with no error to show it.
    /// </summary>
    private static readonly Vector2 CardSize = new(700, 480);

    public const string HubName = "Rewards";

    /// <summary>Builds the hub and every popup, kept across scene loads.</summary>
    public static RewardHub Build(Runtime rt)
    {
        // Each call makes a new hub and a new set of popups that outlive scene loads, and nothing
        // here looks for an earlier set, so call it once per runtime.
        var go = new GameObject(HubName);
        rt.DontDestroyOnLoad(go);
        var hub = new RewardHub
        {
            Dates = go.AddComponent(new DateController()),
            Callbacks = go.AddComponent(new CallbacksController()),
        };
        hub.OfflineEarnings = Keep(rt, OfflineEarnings());
        hub.DailyGift = Keep(rt, DailyGift());
        hub.GiftBox = Keep(rt, GiftBox());
        hub.CoinsAdded = Keep(rt, CoinsAdded());
        hub.WatchToUnlock = Keep(rt, WatchToUnlock());
        hub.WelcomeGift = Keep(rt, WelcomeGift());
        hub.Rate = Keep(rt, Rate());
        hub.Share = Keep(rt, Share());
        hub.Exit = Keep(rt, Exit());
        hub.MenuAd = Keep(rt, MenuAd());
        // The hub joins its object last, when its popup fields are already filled, so anything
        // that adding it sets off can reach them.
        go.AddComponent(hub);
        return hub;
    }

    /// <summary>
    /// Each popup is a canvas of its own and not a child of the hub's object, so keeping the hub
    /// does not keep the popups. The type parameter hands back the popup's own class, which lets
    /// the hub's fields be set without a cast.
    /// </summary>
    private static T Keep<T>(Runtime rt, T popup) where T : RewardPopup
    {
        rt.DontDestroyOnLoad(popup.gameObject);
        return popup;
    }

    // ------------------------------------------------------------------ the rows every popup shares

    /// <summary>A popup's card in the middle of its backdrop and the coloured band at its top.</summary>
    private static IEnumerable<UiElement> CardRows(string name, Vector2 size, Color stripe)
    {
        // The card must stay the first row: Lay takes the size of row 0 as the room to keep whole,
        // and the rows after it name it as their parent. The "Panel" ending is also what Lay looks
        // for when it outlines the card.
        yield return new(UiKind.Box, name + "Panel", Centre, Vector2.Zero, size, 0, CardColour, Radius: 28);
        yield return new(UiKind.Box, name + "Stripe", Top, new(0, -8), new(size.X - 40, 8), 0, stripe, Radius: 4, Parent: name + "Panel");
    }

    /// <summary>
    /// On a 700 wide card the 560 wide title runs from 70 to 630, and the close button starts at
    /// 700 - 38 - 30 = 632. A wider title would run under the button.
    /// </summary>
    private static UiElement TitleRow(string popup, string text, float y = -58, Color? colour = null)
        => new(UiKind.Label, popup + "Title", Top, new(0, y), new(560, 56), 40, colour ?? TextLight, text, Parent: popup + "Panel");

    /// <summary>
    /// The row's name is used as given, without the popup's prefix, and the factories look it up in
    /// that same form. A parent is passed only for rows that belong to a layer inside the card and
    /// must show and hide with it.
    /// </summary>
    private static UiElement LineRow(string popup, string name, string text, float y, float size = 24, Color? colour = null, string parent = null, float height = 40)
        => new(UiKind.Label, name, Top, new(0, y), new(640, height), size, colour ?? TextDim, text, Parent: parent ?? popup + "Panel");

    /// <summary>A coin and an amount beside it, centred.</summary>
    private static IEnumerable<UiElement> AmountRows(string popup, string name, float y, string text = "0")
    {
        // Inside the 420 wide row the coin covers 26 to 94 and the figure's box 100 to 400, so the
        // two stay together wherever the row is put. Amount later finds them by the same name,
        // with "Coin" added for the picture, so these endings must match the ones there.
        yield return new(UiKind.Rect, name + "Row", Top, new(0, y), new(420, 84), Parent: popup + "Panel");
        yield return new(UiKind.Box, name + "Coin", new(0, 0.5f), new(60, 0), new(68, 68), 0, Accent, Radius: 0, Parent: name + "Row");
        yield return new(UiKind.Label, name, new(0, 0.5f), new(250, 0), new(300, 84), 64, Accent, text, TextAnchor.MiddleLeft, Parent: name + "Row");
    }

    /// <summary>A round "X" at the card's top right.</summary>
    private static UiElement CloseRow(string popup)
        => new(UiKind.Button, "CloseBtn", TopRight, new(-38, -42), new(60, 60), 28, Quiet, "✕", Parent: popup + "Panel");

    /// <summary>
    /// Button names carry no popup prefix, so "CloseBtn" or "ClaimBtn" occurs in several tables.
    /// That works because each table is laid on its own canvas and searched through its own
    /// LaidPage; a name has to be unique only within its table.
    /// </summary>
    private static UiElement ButtonRow(string popup, string name, string caption, Vector2 pos, Vector2 size, Color colour, float font, string parent = null)
        => new(UiKind.Button, name, Bottom, pos, size, font, colour, caption, Parent: parent ?? popup + "Panel");

    /// <summary>A button with a "watch a video" mark before its caption.</summary>
    private static IEnumerable<UiElement> VideoRows(string popup, string name, string caption, Vector2 pos, Vector2 size, Color colour, string parent = null)
    {
        // The button has no caption of its own, as the label must leave space for the mark. The
        // mark covers 21 to 59 from the left edge; the label, 74 narrower than the button and
        // shifted right by 22, starts at 59 and stops 15 short of the right edge, whatever the
        // button's width.
        yield return new(UiKind.Button, name, Bottom, pos, size, 0, colour, Parent: parent ?? popup + "Panel");
        yield return new(UiKind.Box, name + "Mark", new(0, 0.5f), new(40, 0), new(38, 38), 0, new Color(1, 1, 1, 0.92f), Radius: 8, Parent: name);
        yield return new(UiKind.Label, name + "Label", Centre, new(22, 0), new(size.X - 74, size.Y), 26, TextLight, caption, Parent: name);
    }

    /// <summary>The claim pair at the card's foot: double the coins with a video, or take them as they are.</summary>
    private static IEnumerable<UiElement> ClaimRows(string popup, string doubleName, string claimName)
        => VideoRows(popup, doubleName, "CLAIM 2X", new(0, 150), new(380, 84), Good)
            .Append(ButtonRow(popup, claimName, "CLAIM", new(0, 60), new(240, 64), Quiet, 26));

    /// <summary>The quiet way out of an offer, at the card's foot.</summary>
    private static UiElement NoThanksRow(string popup)
        => ButtonRow(popup, "NoThanksBtn", "No thanks", new(0, 48), new(220, 54), Quiet, 22);

    /// <summary>
    /// Makes the popup's canvas with its dimmed backdrop and lays its table on it. A large UI size
    /// grows the popup only as far as the window keeps <paramref name="room"/> whole (its first row,
    /// the card, unless told).
    /// </summary>
    private static (GameObject root, LaidPage laid) Lay(PageTable table, Vector2? room = null)
    {
        var root = Canvas(table.Name, RewardPopup.BaseOrder + 1);
        // The backdrop is an image on the canvas root itself, and as a raycast target it takes the
        // clicks that miss the card.
        root.AddComponent(new Image { color = Dim, raycastTarget = true });
        var c = root.GetComponent<Canvas>();
        c.fitReference = true;
        // Without a given room this relies on the card being the table's first row: the daily gift
        // keeps 700 by 480 whole. A popup with parts that stick out past its first row has to pass
        // a larger room, as MenuAd does.
        c.fitSize = room ?? table.Rows[0].Size;
        var laid = PageLayout.Lay(root, table);
        // The house ad's table has no "Panel" row, so it skips this dressing; looking the card up
        // without the test would ask for an element that was not laid.
        if (laid.Made.ContainsKey(table.Name + "Panel"))
        {
            var card = laid.Hit(table.Name + "Panel").Image(table.Name + "Panel");
            card.outlineColor = new Color(1, 1, 1, 0.08f);
            card.outlineWidth = 2;
            if (laid.Made.ContainsKey(table.Name + "Title")) laid.Bold(table.Name + "Title");
        }
        return (root, laid);
    }

    /// <summary>Finishes a laid amount: its coin and its bold, outlined figure.</summary>
    private static Text Amount(LaidPage laid, string name)
        => laid.Picture(name + "Coin", MenuArt.Coin).Bold(name).Outline(name, new Color(0, 0, 0, 0.5f), 2).Text(name);

    /// <summary>Finishes a laid video button: the mark's play sign, the bold caption, its action.</summary>
    private static Button Video(LaidPage laid, string name, Color colour, Action onClick)
    {
        // The play sign takes the button's own colour, so it looks cut out of the white mark.
        // Callers must pass the colour their table gave the button; the two are not tied together.
        Caption(laid[name + "Mark"], name + "MarkIcon", "▶", 20, colour);
        laid.Bold(name + "Label").OnClick(name, onClick);
        return laid.Button(name);
    }

    /// <summary>Coins that burst out over the card when a claim is made (shown by the claim).</summary>
    private static GameObject CoinBurst(GameObject card, string name)
    {
        var burst = Fill(card, name);
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees put the coins on an ellipse 250 wide and 150 high to each
            // side of its centre, raised by 10. Coin 0 lands at (250, 10) and coin 2 at (0, 160).
            float a = i * MathF.PI / 4;
            var c = Rect(burst, name + i, Centre, new Vector2(MathF.Cos(a) * 250, MathF.Sin(a) * 150 + 10), new Vector2(48, 48));
            // The coins lie over the card's buttons, so they must not be raycast targets, or they
            // would take the clicks meant for the buttons.
            c.AddComponent(new Image { texture = MenuArt.Coin, color = Accent, raycastTarget = false });
            // Each coin starts 0.05 after the one before, from 0 for the first to 0.35 for the
            // last, so the pulse runs round the ring instead of all coins beating together.
            c.AddComponent(new Ui.Effects.LoopScaleTweenAnim { _time = 0.45f, _xx = 1.3f, _yy = 1.3f, _delay = i * 0.05f });
        }
        burst.SetActive(false);
        return burst;
    }

    // ------------------------------------------------------------------ the daily gift and the offline earnings

    private const string DailyGiftName = nameof(DailyGiftPage), OfflineName = nameof(OfflineEarningsPage), GiftBoxName = nameof(GiftBoxPopUp),
        CoinsAddedName = nameof(CoinsAddedPopUp), UnlockName = nameof(WatchToUnlockPopUp), WelcomeName = nameof(WelcomeGiftPage),
        RateName = nameof(RatePage), ShareName = nameof(SharePage), ExitName = nameof(ExitPopUp), MenuAdName = nameof(MenuAdPage);

    public static readonly PageTable DailyGiftTable = new(DailyGiftName, CardRows(DailyGiftName, CardSize, Violet)
        .Append(TitleRow(DailyGiftName, "DAILY GIFT"))
        .Append(LineRow(DailyGiftName, "DailyGiftText", "Here is today's gift. Watch a video to double it!", -112))
        .Append(new(UiKind.Box, "DailyGiftIcon", Top, new(-170, -56), new(54, 54), 0, Violet, Radius: 0, Parent: DailyGiftName + "Panel"))
        .Concat(AmountRows(DailyGiftName, "DailyGiftAmount", -196))
        .Concat(ClaimRows(DailyGiftName, "ClaimDouble", "Claim"))
        .Append(CloseRow(DailyGiftName)).ToArray(),
        // the gift's icon sits beside the title, in the title's wide line
        new[] { DailyGiftName + "Title", "DailyGiftIcon" });

    private static DailyGiftPage DailyGift()
    {
        var (root, laid) = Lay(DailyGiftTable);
        var card = laid[DailyGiftName + "Panel"];
        // The page object is made before any button is wired because the click handlers are bound
        // to this instance. It is added to the canvas only at the end, with its fields set. The
        // other factories keep the same order.
        var p = new DailyGiftPage { PopUp = card };
        laid.Picture("DailyGiftIcon", MenuArt.Gift);
        p.RewardValueTxt = Amount(laid, "DailyGiftAmount");
        p.ClaimDouble = Video(laid, "ClaimDouble", Good, p.ClaimVideoBtnClick);
        p.Claim = laid.OnClick("Claim", p.ClaimBtnClick).Button("Claim");
        p.CloseBtn = laid.OnClick("CloseBtn", p.Close).Button("CloseBtn");
        p.CoinEffect = CoinBurst(card, "DailyGiftCoins");
        // Back closes the gift without claiming it, while the main button is the plain claim, so
        // neither starts a video.
        p.BackButton = p.CloseBtn;
        p.MainButton = p.Claim;
        return root.AddComponent(p);
    }

    /// <summary>
    /// The extra rate line covers -132 to -164, so the amount sits at -220, where its 84 high row
    /// starts at -178. At the daily gift's -196 it would start at -154 and run into that line. The
    /// table has no close row, as the popup is left only by a claim.
    /// </summary>
    public static readonly PageTable OfflineTable = new(OfflineName, CardRows(OfflineName, CardSize, Blue)
        .Append(TitleRow(OfflineName, "WELCOME BACK!"))
        .Append(LineRow(OfflineName, "OfflineEarningsText", "Your trains kept running while you were away.", -112))
        .Append(LineRow(OfflineName, "OfflineEarningsRate", "Coins for every whole hour away, up to five hours", -148, 20, height: 32))
        .Concat(AmountRows(OfflineName, "OfflineEarningsAmount", -220))
        .Concat(ClaimRows(OfflineName, "ClaimDouble", "Claim")).ToArray());

    private static OfflineEarningsPage OfflineEarnings()
    {
        var (root, laid) = Lay(OfflineTable);
        var card = laid[OfflineName + "Panel"];
        var p = new OfflineEarningsPage { PopUp = card };
        p.CoinsTxt = Amount(laid, "OfflineEarningsAmount");
        p.ClaimDouble = Video(laid, "ClaimDouble", Good, p.Claim_DoubleClick);
        p.Claim = laid.OnClick("Claim", p.ClaimBtnClick).Button("Claim");
        p.CoinsBlastEffect = CoinBurst(card, "OfflineEarningsCoins");
        // no way out without the coins: the back key claims them
        p.BackButton = p.Claim;
        // Both shortcuts lead to the single claim; doubling the coins takes a press on the video
        // button itself.
        p.MainButton = p.Claim;
        return root.AddComponent(p);
    }

    // ------------------------------------------------------------------ the reward popups

    public static readonly PageTable GiftBoxTable = new(GiftBoxName, CardRows(GiftBoxName, CardSize, Violet)
        .Append(TitleRow(GiftBoxName, "A GIFT FOR YOU!"))
        .Append(new(UiKind.Box, "GiftBoxIcon", Top, new(0, -190), new(140, 140), 0, Violet, Radius: 0, Parent: GiftBoxName + "Panel"))
        .Append(LineRow(GiftBoxName, "GiftBoxText", "Watch a video to open the box and win coins.", -290, height: 36))
        .Concat(VideoRows(GiftBoxName, "ContinueBtn", "OPEN THE BOX", new(0, 130), new(400, 84), Good))
        .Append(NoThanksRow(GiftBoxName)).ToArray());

    private static GiftBoxPopUp GiftBox()
    {
        var (root, laid) = Lay(GiftBoxTable);
        var p = new GiftBoxPopUp { PopUp = laid[GiftBoxName + "Panel"] };
        laid.Picture("GiftBoxIcon", MenuArt.Gift);
        laid["GiftBoxIcon"].AddComponent(new Ui.Effects.LoopScaleTweenAnim { _time = 0.8f, _xx = 1.08f, _yy = 1.08f });
        p.ContinueBtn = Video(laid, "ContinueBtn", Good, p.ContinueBtnClick);
        p.NoThanksBtn = laid.OnClick("NoThanksBtn", p.NoThanksBtnClick).Button("NoThanksBtn");
        // Back declines the offer, while the main button is the video one, unlike the claim
        // popups, where it is the plain claim.
        p.BackButton = p.NoThanksBtn;
        p.MainButton = p.ContinueBtn;
        return root.AddComponent(p);
    }

    public static readonly PageTable CoinsAddedTable = new(CoinsAddedName, CardRows(CoinsAddedName, CardSize, Accent)
        .Append(TitleRow(CoinsAddedName, "COINS!"))
        .Append(LineRow(CoinsAddedName, "CoinsAddedDesc", "Thank you for Watching!", -112, 28, TextLight))
        .Concat(AmountRows(CoinsAddedName, "CoinsAddedAmount", -200))
        .Concat(ClaimRows(CoinsAddedName, "Claim2XBtn", "ClaimBtn")).ToArray());

    private static CoinsAddedPopUp CoinsAdded()
    {
        var (root, laid) = Lay(CoinsAddedTable);
        var p = new CoinsAddedPopUp { PopUp = laid[CoinsAddedName + "Panel"] };
        p.Desc = laid.Text("CoinsAddedDesc");
        p.RewardDesc = Amount(laid, "CoinsAddedAmount");
        p.Claim2XBtn = Video(laid, "Claim2XBtn", Good, p.Claim2XBtnClick);
        p.ClaimBtn = laid.OnClick("ClaimBtn", p.ClaimBtnClick).Button("ClaimBtn");
        // There is no close button here, so back and the main button both take the coins as they
        // are, and the popup is not left without a claim.
        p.BackButton = p.ClaimBtn;
        p.MainButton = p.ClaimBtn;
        return root.AddComponent(p);
    }

    /// <summary>
    /// Declared above the table because the table's rows read both values as the class initialises.
    /// </summary>
    private static readonly Vector2 UnlockSize = new(760, 500);
    private static readonly Color UpgradeColour = new(0.16f, 0.21f, 0.3f, 1f);

    /// <summary>
    /// The two layers are as large as the card and the trains share one spot, so these rows overlap
    /// by design. The first group pairs the layers with the trains; the other two pair one layer
    /// each with the rows that sit directly on the card. A new row placed on the card itself would
    /// need a place in these groups too.
    /// </summary>
    public static readonly PageTable WatchToUnlockTable = new(UnlockName, WatchToUnlockRows().ToArray(),
        // the offer and the success panel fill the card in turn, layers over it, and the train on offer shows on either
        new[] { "WatchTounlockPop", "CongratulationsPop" }
            .Concat(WatchToUnlockPopUp.ShippedItems.Select(id => "Upgrade" + id)).ToArray(),
        new[] { "WatchTounlockPop", UnlockName + "Title", UnlockName + "Stripe", "NoThanksBtn" },
        new[] { "CongratulationsPop", UnlockName + "Title", UnlockName + "Stripe", "NoThanksBtn" });

    private static IEnumerable<UiElement> WatchToUnlockRows()
    {
        foreach (var r in CardRows(UnlockName, UnlockSize, Good)) yield return r;
        yield return TitleRow(UnlockName, "FREE TRAIN");

        // the offer and the success panel each cover the card
        yield return new(UiKind.Rect, "WatchTounlockPop", Centre, Vector2.Zero, UnlockSize, Parent: UnlockName + "Panel");
        yield return LineRow(UnlockName, "WatchToUnlockText", "Watch a video and this train is yours to drive.", -108, parent: "WatchTounlockPop");
        foreach (var r in VideoRows(UnlockName, "WatchBtn", "UNLOCK", new(0, 130), new(360, 84), Good, "WatchTounlockPop")) yield return r;

        yield return new(UiKind.Rect, "CongratulationsPop", Centre, Vector2.Zero, UnlockSize, Parent: UnlockName + "Panel");
        yield return LineRow(UnlockName, "CongratulationsTitle", "CONGRATULATIONS!", -108, 30, Good, "CongratulationsPop", 36);
        yield return LineRow(UnlockName, "CongratulationsText", "The train is yours: choose it before your next run.", -146, parent: "CongratulationsPop");
        yield return ButtonRow(UnlockName, "ContinueBtn", "CONTINUE", new(0, 130), new(300, 76), Good, 28, "CongratulationsPop");

        foreach (int id in WatchToUnlockPopUp.ShippedItems)
        {
            // The id is both the name's ending and the index into the train list. The rows are
            // made while the class initialises, so a shipped id with no train behind it would make
            // the whole class fail to load, not just this popup.
            var kind = TrainTemplates.Trains[id];
            string item = "Upgrade" + id;
            // Every train takes the same place, so only one may show at a time. It hangs on the
            // card and not on a layer, so it stays in view when the offer gives way to the success
            // panel. Within its 460 the swatch covers 28 to 84 and the texts 100 to 440.
            yield return new(UiKind.Box, item, Top, new(0, -228), new(460, 96), 0, UpgradeColour, Radius: 20, Parent: UnlockName + "Panel");
            yield return new(UiKind.Box, "UpgradeSwatch" + id, new(0, 0.5f), new(56, 0), new(56, 56), 0, kind.Livery.body, Radius: 28, Parent: item);
            yield return new(UiKind.Label, "UpgradeName" + id, new(0, 0.5f), new(270, 14), new(340, 42), 30, TextLight, kind.Name.ToUpperInvariant(), TextAnchor.MiddleLeft, Parent: item);
            yield return new(UiKind.Label, "UpgradeInfo" + id, new(0, 0.5f), new(270, -22), new(340, 30), 20, TextDim,
                kind.Carriages + " carriages · " + (kind.Electric ? "electric" : "diesel"), TextAnchor.MiddleLeft, Parent: item);
        }
        // This button also hangs on the card, so switching the layers does not hide it.
        yield return NoThanksRow(UnlockName);
    }

    private static WatchToUnlockPopUp WatchToUnlock()
    {
        var (root, laid) = Lay(WatchToUnlockTable);
        var p = new WatchToUnlockPopUp { PopUp = laid[UnlockName + "Panel"] };
        p.WatchBtn = Video(laid, "WatchBtn", Good, p.WatchToUnlockBtnClick);
        p.WatchTounlockPop = laid["WatchTounlockPop"];
        laid.Bold("CongratulationsTitle");
        p.ContinueBtn = laid.OnClick("ContinueBtn", p.ContinueBtnClick).Button("ContinueBtn");
        p.CongratulationsPop = laid["CongratulationsPop"];
        foreach (int id in WatchToUnlockPopUp.ShippedItems)
        {
            // Each train starts hidden, leaving the popup to show the one on offer. They are added
            // in the order of ShippedItems, so a place in AllUpgrades matches a place in that list
            // and not a train id: with ids 2 and 5, train 5 would be the second entry.
            laid.Bold("UpgradeName" + id).Hide("Upgrade" + id);
            p.AllUpgrades.Add(laid["Upgrade" + id]);
        }
        p.NoThanksBtn = laid.OnClick("NoThanksBtn", p.Close).Button("NoThanksBtn");
        p.BackButton = p.NoThanksBtn;
        p.MainButton = p.WatchBtn;
        return root.AddComponent(p);
    }

    public static readonly PageTable WelcomeGiftTable = new(WelcomeName, CardRows(WelcomeName, CardSize, Good)
        .Append(TitleRow(WelcomeName, "WELCOME ABOARD!"))
        .Append(new(UiKind.Box, "WelcomeGiftIcon", Top, new(0, -180), new(130, 130), 0, Good, Radius: 0, Parent: WelcomeName + "Panel"))
        .Append(LineRow(WelcomeName, "WelcomeGiftDesc", "", -282, 30, TextLight))
        .Append(LineRow(WelcomeName, "WelcomeGiftText", "A gift of coins for your first trains.", -322))
        .Append(ButtonRow(WelcomeName, "ClaimBtn", "CLAIM", new(0, 70), new(300, 84), Good, 34)).ToArray());

    private static WelcomeGiftPage WelcomeGift()
    {
        var (root, laid) = Lay(WelcomeGiftTable);
        var p = new WelcomeGiftPage { PopUp = laid[WelcomeName + "Panel"] };
        laid.Picture("WelcomeGiftIcon", MenuArt.Gift);
        p.Desc = laid.Text("WelcomeGiftDesc");
        p.ClaimBtn = laid.OnClick("ClaimBtn", p.claimBtnClick).Button("ClaimBtn");
        // The welcome gift can't be refused: with no close button, back and the main button both
        // claim it.
        p.BackButton = p.ClaimBtn;
        p.MainButton = p.ClaimBtn;
        return root.AddComponent(p);
    }

    // ------------------------------------------------------------------ rate, share, exit, house ad

    private static readonly Color StarDim = new(0.3f, 0.34f, 0.42f, 0.95f), LinkBox = new(0.05f, 0.07f, 0.1f, 1f), AdTag = new(0, 0, 0, 0.7f);

    /// <summary>
    /// The star centres run from -240 to 240 in steps of 120, which leaves 20 between stars 100
    /// wide. The two buttons have the same place and size, so one must be hidden whenever the other
    /// shows.
    /// </summary>
    public static readonly PageTable RateTable = new(RateName, CardRows(RateName, CardSize, Accent)
        .Append(TitleRow(RateName, "ENJOYING IRONWAY?"))
        .Append(LineRow(RateName, "RateDesc", "Tap the stars to rate the game.", -112))
        .Concat(Enumerable.Range(1, 5).Select(i =>
            new UiElement(UiKind.Box, "Star" + i, Top, new(-240 + 120 * (i - 1), -210), new(100, 100), 0, StarDim, Radius: 0, Parent: RateName + "Panel")))
        .Append(ButtonRow(RateName, "RateBtn", "RATE THE GAME", new(0, 80), new(340, 80), Good, 28))
        .Append(ButtonRow(RateName, "ThankYouBtn", "THANK YOU", new(0, 80), new(340, 80), Blue, 28))
        .Append(CloseRow(RateName)).ToArray(),
        // the thanks stand in place of the rate button once rated
        new[] { "RateBtn", "ThankYouBtn" });

    private static RatePage Rate()
    {
        var (root, laid) = Lay(RateTable);
        var p = new RatePage { PopUp = laid[RateName + "Panel"] };
        p.Desc = laid.Text("RateDesc");
        for (int i = 1; i <= 5; i++)
        {
            // The handler needs a copy of its own: a for loop has a single i for all its turns, so
            // every star would otherwise report 6, the value left when the loop ends.
            int n = i;
            var star = laid.Picture("Star" + i, UiKit.StarPicture()).Hit("Star" + i)["Star" + i];
            // The stars are laid as plain boxes, so each gets its button here. The filled star is
            // a child drawn over the dim one and is no raycast target, so clicks still reach the
            // button once it is filled.
            star.AddComponent(new Button()).onClick += () => p.StarClick(n);
            var fill = Fill(star, "FillStar" + i);
            fill.AddComponent(new Image { texture = UiKit.StarPicture(), color = Accent, raycastTarget = false });
            fill.SetActive(false);
            // StarClick counts from 1 but this list from 0, so star n is FillStars[n - 1].
            p.FillStars.Add(fill);
        }
        p.RateBtn = laid.OnClick("RateBtn", p.RateClick).Button("RateBtn");
        p.ThankYouBtn = laid.OnClick("ThankYouBtn", p.ThankYouClick).Button("ThankYouBtn");
        p.CloseBtn = laid.OnClick("CloseBtn", p.Close).Button("CloseBtn");
        p.BackButton = p.CloseBtn;
        return root.AddComponent(p);
    }

    public static readonly PageTable ShareTable = new(ShareName, CardRows(ShareName, CardSize, Blue)
        .Append(TitleRow(ShareName, "SHARE IRONWAY"))
        .Append(LineRow(ShareName, "ShareDesc", "Invite your friends to drive the line with you.", -120))
        .Append(LineRow(ShareName, "ShareHint", "The game's link goes to your clipboard, ready to paste.", -160, 20))
        .Append(new(UiKind.Box, "ShareLinkBox", Top, new(0, -232), new(560, 60), 0, LinkBox, Radius: 14, Parent: ShareName + "Panel"))
        .Append(ButtonRow(ShareName, "ShareBtn", "COPY THE LINK", new(0, 110), new(360, 84), Blue, 30))
        .Append(CloseRow(ShareName)).ToArray());

    private static SharePage Share()
    {
        var (root, laid) = Lay(ShareTable);
        var p = new SharePage { PopUp = laid[ShareName + "Panel"] };
        p.Desc = laid.Text("ShareDesc");
        // The link's caption is not a table row: it is made inside the laid box and handed to the
        // page, which holds the text through LinkText.
        p.LinkText = Caption(laid["ShareLinkBox"], "ShareLink", "", 22, Blue);
        p.ShareBtn = laid.OnClick("ShareBtn", p.ShareClick).Button("ShareBtn");
        p.CloseBtn = laid.OnClick("CloseBtn", p.Close).Button("CloseBtn");
        p.BackButton = p.CloseBtn;
        p.MainButton = p.ShareBtn;
        return root.AddComponent(p);
    }

    /// <summary>
    /// The two large buttons cover -260 to -20 and 20 to 260, leaving 40 between them. The small
    /// one below ends at 64 above the card's foot, and they start at 82.
    /// </summary>
    public static readonly PageTable ExitTable = new(ExitName, CardRows(ExitName, new(620, 380), Danger)
        .Append(TitleRow(ExitName, "LEAVE IRONWAY?"))
        .Append(LineRow(ExitName, "ExitText", "Your coins and progress are saved.", -116))
        .Append(ButtonRow(ExitName, "YesBtn", "QUIT", new(-140, 120), new(240, 76), Danger, 30))
        .Append(ButtonRow(ExitName, "NoBtn", "STAY", new(140, 120), new(240, 76), Good, 30))
        .Append(ButtonRow(ExitName, "ExitAdBtn", "MORE GAMES", new(0, 40), new(220, 48), Quiet, 20)).ToArray());

    private static ExitPopUp Exit()
    {
        var (root, laid) = Lay(ExitTable);
        var card = laid[ExitName + "Panel"];
        // Both card fields point at the same object, so moving or hiding one of them does the same
        // to the other.
        var p = new ExitPopUp { PopUp = card, PopUp_NoAd = card };
        p.YesBtn = laid.OnClick("YesBtn", p.YesClick).Button("YesBtn");
        p.NoBtn = laid.OnClick("NoBtn", p.NoClick).Button("NoBtn");
        p.ExitAdBtn = laid.OnClick("ExitAdBtn", p.ExitAdClick).Button("ExitAdBtn");
        // Back and the main button both mean stay, so quitting takes a press on QUIT itself.
        p.BackButton = p.NoBtn;
        p.MainButton = p.NoBtn;
        return root.AddComponent(p);
    }

    /// <summary>The house ad's close button: its size and how far its centre sits inside the picture's corner.</summary>
    private const float AdClose = 64, AdCloseInset = 10;

    /// <summary>
    /// The picture has no parent row and stands in for the card. It must stay first, because MenuAd
    /// reads its size from row 0 to work out the room.
    /// </summary>
    public static readonly PageTable MenuAdTable = new(MenuAdName, new UiElement[]
    {
        new(UiKind.Box, "MenuAdImg", Centre, Vector2.Zero, new(1000, 560), 0, Color.White, Radius: 18),
        new(UiKind.Button, "CloseBtn", TopRight, new(-AdCloseInset, -AdCloseInset), new(AdClose, AdClose), 30, Quiet, "✕", Parent: "MenuAdImg"),
        // the player can tell a house ad from the game's own screens
        new(UiKind.Box, "MenuAdTag", new(0, 1), new(44, -26), new(64, 32), 0, AdTag, Radius: 8, Parent: "MenuAdImg"),
    });

    private static MenuAdPage MenuAd()
    {
        // the close button pokes out of the picture's corner
        float overhang = AdClose / 2 - AdCloseInset;
        // The close button reaches 64 / 2 - 10 = 22 past the corner. The room is centred on the
        // picture, so the 22 is added on both sides of each axis, giving 1044 by 604; with the
        // picture's own size a large UI could push the button's edge out of the window.
        var (root, laid) = Lay(MenuAdTable, MenuAdTable.Rows[0].Size + new Vector2(2 * overhang, 2 * overhang));
        var p = new MenuAdPage();
        var picture = laid["MenuAdImg"];
        p.MenuAdImg = laid.Hit("MenuAdImg").Image("MenuAdImg");
        // The whole picture is the ad's link. It was laid as a box, so it gets its button here,
        // while the close button is a child with a click of its own.
        picture.AddComponent(new Button()).onClick += p.MenuAdClick;
        p.PopUp = picture;
        p.CloseBtn = laid.OnClick("CloseBtn", p.Close).Button("CloseBtn");
        Caption(laid["MenuAdTag"], "MenuAdTagText", "AD", 18, TextLight).bold = true;
        // Back and the main button both close the ad, so opening it takes a press on the picture.
        p.BackButton = p.CloseBtn;
        p.MainButton = p.CloseBtn;
        return root.AddComponent(p);
    }

    /// <summary>Every popup's table, for whoever checks their layout.</summary>
    public static readonly IReadOnlyList<PageTable> PopupTables =
        new[] { DailyGiftTable, OfflineTable, GiftBoxTable, CoinsAddedTable, WatchToUnlockTable, WelcomeGiftTable, RateTable, ShareTable, ExitTable, MenuAdTable };
}
