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
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), TopRight = new(1, 1), Bottom = new(0.5f, 0);
    private static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.72f);
    private static readonly Color CardColour = new(0.1f, 0.14f, 0.2f, 1f);
    private static readonly Color Violet = Color.FromHex(0x8A63D2);
    private static readonly Color Blue = Color.FromHex(0x3A86D6);
    private static readonly Color Quiet = new(0.2f, 0.24f, 0.31f, 0.95f);
    private static readonly Vector2 CardSize = new(700, 480);

    public const string HubName = "Rewards";

    /// <summary>Builds the hub and every popup, kept across scene loads.</summary>
    public static RewardHub Build(Runtime rt)
    {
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
        go.AddComponent(hub);
        return hub;
    }

    private static T Keep<T>(Runtime rt, T popup) where T : RewardPopup
    {
        rt.DontDestroyOnLoad(popup.gameObject);
        return popup;
    }

    /// <summary>A popup's root canvas with its backdrop, and its card.</summary>
    private static (GameObject root, GameObject card) Root(string name, Vector2? size = null, Color? stripe = null)
    {
        var root = Canvas(name, RewardPopup.BaseOrder + 1);
        root.AddComponent(new Image { color = Dim, raycastTarget = true });
        var s = size ?? CardSize;
        var card = Box(root, name + "Panel", Centre, Vector2.Zero, s, CardColour, 28, raycast: true);
        card.outlineColor = new Color(1, 1, 1, 0.08f);
        card.outlineWidth = 2;
        var band = Rect(card.gameObject, name + "Stripe", Top, new Vector2(0, -8), new Vector2(s.X - 40, 8));
        band.AddComponent(new Image { color = stripe ?? Accent, cornerRadius = 4, raycastTarget = false });
        return (root, card.gameObject);
    }

    private static Text Title(GameObject card, string name, string text, float y = -58, Color? colour = null)
    {
        var t = Label(card, name + "Title", text, Top, new Vector2(0, y), new Vector2(640, 56), 40, colour ?? TextLight);
        t.bold = true;
        return t;
    }

    private static Text Line(GameObject card, string name, string text, float y, float size = 24, Color? colour = null)
        => Label(card, name, text, Top, new Vector2(0, y), new Vector2(640, 40), size, colour ?? TextDim);

    /// <summary>A coin and an amount beside it, centred.</summary>
    private static Text Amount(GameObject card, string name, float y, string text = "0")
    {
        var row = Rect(card, name + "Row", Top, new Vector2(0, y), new Vector2(420, 84));
        Rect(row, name + "Coin", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(68, 68))
            .AddComponent(new Image { texture = MenuArt.Coin, color = Accent, raycastTarget = false });
        var t = Label(row, name, text, new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(300, 84), 64, Accent, TextAnchor.MiddleLeft);
        t.bold = true;
        t.outlineColor = new Color(0, 0, 0, 0.5f);
        t.outlineWidth = 2;
        return t;
    }

    /// <summary>A round "X" at the card's top right.</summary>
    private static Button CloseX(GameObject card, Action onClick)
        => Button(card, "CloseBtn", "✕", TopRight, new Vector2(-38, -40), new Vector2(60, 60), Quiet, onClick, 28);

    /// <summary>A button with a "watch a video" mark before its caption.</summary>
    private static Button VideoButton(GameObject card, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Color colour, Action onClick)
    {
        var b = Button(card, name, null, anchor, pos, size, colour, onClick);
        var mark = Rect(b.gameObject, name + "Mark", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(38, 38));
        mark.AddComponent(new Image { color = new Color(1, 1, 1, 0.92f), cornerRadius = 8, raycastTarget = false });
        Caption(mark, name + "MarkIcon", "▶", 20, colour);
        var t = Label(b.gameObject, name + "Label", caption, Centre, new Vector2(22, 0), new Vector2(size.X - 70, size.Y), 26, TextLight);
        t.bold = true;
        return b;
    }

    /// <summary>Coins that burst out over the card when a claim is made (shown by the claim).</summary>
    private static GameObject CoinBurst(GameObject card, string name)
    {
        var burst = Fill(card, name);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var c = Rect(burst, name + i, Centre, new Vector2(MathF.Cos(a) * 250, MathF.Sin(a) * 150 + 10), new Vector2(48, 48));
            c.AddComponent(new Image { texture = MenuArt.Coin, color = Accent, raycastTarget = false });
            c.AddComponent(new Ui.Effects.LoopScaleTweenAnim { _time = 0.45f, _xx = 1.3f, _yy = 1.3f, _delay = i * 0.05f });
        }
        burst.SetActive(false);
        return burst;
    }

    // ------------------------------------------------------------------ the daily gift and the offline earnings

    private static DailyGiftPage DailyGift()
    {
        var (root, card) = Root(nameof(DailyGiftPage), stripe: Violet);
        var p = new DailyGiftPage { PopUp = card };
        Title(card, nameof(DailyGiftPage), "DAILY GIFT");
        Line(card, "DailyGiftText", "Here is today's gift. Watch a video to double it!", -112);
        var icon = Rect(card, "DailyGiftIcon", Top, new Vector2(-170, -56), new Vector2(54, 54));
        icon.AddComponent(new Image { texture = MenuArt.Gift, color = Violet, raycastTarget = false });
        p.RewardValueTxt = Amount(card, "DailyGiftAmount", -196);
        p.ClaimDouble = VideoButton(card, "ClaimDouble", "CLAIM 2X", Bottom, new Vector2(0, 150), new Vector2(380, 84), Good, p.ClaimVideoBtnClick);
        p.Claim = Button(card, "Claim", "CLAIM", Bottom, new Vector2(0, 60), new Vector2(240, 64), Quiet, p.ClaimBtnClick, 26);
        p.CloseBtn = CloseX(card, p.Close);
        p.CoinEffect = CoinBurst(card, "DailyGiftCoins");
        p.BackButton = p.CloseBtn;
        p.MainButton = p.Claim;
        return root.AddComponent(p);
    }

    private static OfflineEarningsPage OfflineEarnings()
    {
        var (root, card) = Root(nameof(OfflineEarningsPage), stripe: Blue);
        var p = new OfflineEarningsPage { PopUp = card };
        Title(card, nameof(OfflineEarningsPage), "WELCOME BACK!");
        Line(card, "OfflineEarningsText", "Your trains kept running while you were away.", -112);
        Line(card, "OfflineEarningsRate", "Coins for every whole hour away, up to five hours", -148, 20);
        p.CoinsTxt = Amount(card, "OfflineEarningsAmount", -220);
        p.ClaimDouble = VideoButton(card, "ClaimDouble", "CLAIM 2X", Bottom, new Vector2(0, 150), new Vector2(380, 84), Good, p.Claim_DoubleClick);
        p.Claim = Button(card, "Claim", "CLAIM", Bottom, new Vector2(0, 60), new Vector2(240, 64), Quiet, p.ClaimBtnClick, 26);
        p.CoinsBlastEffect = CoinBurst(card, "OfflineEarningsCoins");
        // no way out without the coins: the back key claims them
        p.BackButton = p.Claim;
        p.MainButton = p.Claim;
        return root.AddComponent(p);
    }

    // ------------------------------------------------------------------ the reward popups

    private static GiftBoxPopUp GiftBox()
    {
        var (root, card) = Root(nameof(GiftBoxPopUp), stripe: Violet);
        var p = new GiftBoxPopUp { PopUp = card };
        Title(card, nameof(GiftBoxPopUp), "A GIFT FOR YOU!");
        var icon = Rect(card, "GiftBoxIcon", Top, new Vector2(0, -190), new Vector2(140, 140));
        icon.AddComponent(new Image { texture = MenuArt.Gift, color = Violet, raycastTarget = false });
        icon.AddComponent(new Ui.Effects.LoopScaleTweenAnim { _time = 0.8f, _xx = 1.08f, _yy = 1.08f });
        Line(card, "GiftBoxText", "Watch a video to open the box and win coins.", -290);
        p.ContinueBtn = VideoButton(card, "ContinueBtn", "OPEN THE BOX", Bottom, new Vector2(0, 130), new Vector2(400, 84), Good, p.ContinueBtnClick);
        p.NoThanksBtn = Button(card, "NoThanksBtn", "No thanks", Bottom, new Vector2(0, 48), new Vector2(220, 54), Quiet, p.NoThanksBtnClick, 22);
        p.BackButton = p.NoThanksBtn;
        p.MainButton = p.ContinueBtn;
        return root.AddComponent(p);
    }

    private static CoinsAddedPopUp CoinsAdded()
    {
        var (root, card) = Root(nameof(CoinsAddedPopUp));
        var p = new CoinsAddedPopUp { PopUp = card };
        Title(card, nameof(CoinsAddedPopUp), "COINS!");
        p.Desc = Line(card, "CoinsAddedDesc", "Thank you for Watching!", -112, 28, TextLight);
        p.RewardDesc = Amount(card, "CoinsAddedAmount", -200);
        p.Claim2XBtn = VideoButton(card, "Claim2XBtn", "CLAIM 2X", Bottom, new Vector2(0, 150), new Vector2(380, 84), Good, p.Claim2XBtnClick);
        p.ClaimBtn = Button(card, "ClaimBtn", "CLAIM", Bottom, new Vector2(0, 60), new Vector2(240, 64), Quiet, p.ClaimBtnClick, 26);
        p.BackButton = p.ClaimBtn;
        p.MainButton = p.ClaimBtn;
        return root.AddComponent(p);
    }

    private static WatchToUnlockPopUp WatchToUnlock()
    {
        var (root, card) = Root(nameof(WatchToUnlockPopUp), new Vector2(760, 500), Good);
        var p = new WatchToUnlockPopUp { PopUp = card };
        Title(card, nameof(WatchToUnlockPopUp), "FREE TRAIN");

        var offer = Fill(card, "WatchTounlockPop");
        Line(offer, "WatchToUnlockText", "Watch a video and this train is yours to drive.", -108);
        p.WatchBtn = VideoButton(offer, "WatchBtn", "UNLOCK", Bottom, new Vector2(0, 130), new Vector2(360, 84), Good, p.WatchToUnlockBtnClick);
        p.WatchTounlockPop = offer;

        var success = Fill(card, "CongratulationsPop");
        Line(success, "CongratulationsTitle", "CONGRATULATIONS!", -108, 30, Good).bold = true;
        Line(success, "CongratulationsText", "The train is yours: choose it before your next run.", -146);
        p.ContinueBtn = Button(success, "ContinueBtn", "CONTINUE", Bottom, new Vector2(0, 130), new Vector2(300, 76), Good, p.ContinueBtnClick, 28);
        p.CongratulationsPop = success;

        foreach (int id in WatchToUnlockPopUp.ShippedItems)
        {
            var kind = TrainTemplates.Trains[id];
            var item = Box(card, "Upgrade" + id, Top, new Vector2(0, -228), new Vector2(460, 96), new Color(0.16f, 0.21f, 0.3f, 1f), 20).gameObject;
            Rect(item, "UpgradeSwatch" + id, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(56, 56))
                .AddComponent(new Image { color = kind.Livery.body, cornerRadius = 28, raycastTarget = false });
            Label(item, "UpgradeName" + id, kind.Name.ToUpperInvariant(), new Vector2(0, 0.5f), new Vector2(270, 14), new Vector2(340, 44), 30, TextLight, TextAnchor.MiddleLeft).bold = true;
            Label(item, "UpgradeInfo" + id, kind.Carriages + " carriages · " + (kind.Electric ? "electric" : "diesel"), new Vector2(0, 0.5f), new Vector2(270, -22), new Vector2(340, 30), 20, TextDim, TextAnchor.MiddleLeft);
            item.SetActive(false);
            p.AllUpgrades.Add(item);
        }
        p.NoThanksBtn = Button(card, "NoThanksBtn", "No thanks", Bottom, new Vector2(0, 48), new Vector2(220, 54), Quiet, p.Close, 22);
        p.BackButton = p.NoThanksBtn;
        p.MainButton = p.WatchBtn;
        return root.AddComponent(p);
    }

    private static WelcomeGiftPage WelcomeGift()
    {
        var (root, card) = Root(nameof(WelcomeGiftPage), stripe: Good);
        var p = new WelcomeGiftPage { PopUp = card };
        Title(card, nameof(WelcomeGiftPage), "WELCOME ABOARD!");
        var icon = Rect(card, "WelcomeGiftIcon", Top, new Vector2(0, -180), new Vector2(130, 130));
        icon.AddComponent(new Image { texture = MenuArt.Gift, color = Good, raycastTarget = false });
        p.Desc = Line(card, "WelcomeGiftDesc", "", -282, 30, TextLight);
        Line(card, "WelcomeGiftText", "A gift of coins for your first trains.", -322);
        p.ClaimBtn = Button(card, "ClaimBtn", "CLAIM", Bottom, new Vector2(0, 70), new Vector2(300, 84), Good, p.claimBtnClick, 34);
        p.BackButton = p.ClaimBtn;
        p.MainButton = p.ClaimBtn;
        return root.AddComponent(p);
    }

    // ------------------------------------------------------------------ rate, share, exit, house ad

    private static RatePage Rate()
    {
        var (root, card) = Root(nameof(RatePage));
        var p = new RatePage { PopUp = card };
        Title(card, nameof(RatePage), "ENJOYING IRONWAY?");
        p.Desc = Line(card, "RateDesc", "Tap the stars to rate the game.", -112);
        for (int i = 1; i <= 5; i++)
        {
            int n = i;
            var star = Rect(card, "Star" + i, Top, new Vector2(-240 + 120 * (i - 1), -210), new Vector2(100, 100));
            star.AddComponent(new Image { texture = UiKit.StarPicture(), color = new Color(0.3f, 0.34f, 0.42f, 0.95f), raycastTarget = true });
            star.AddComponent(new Button()).onClick += () => p.StarClick(n);
            var fill = Fill(star, "FillStar" + i);
            fill.AddComponent(new Image { texture = UiKit.StarPicture(), color = Accent, raycastTarget = false });
            fill.SetActive(false);
            p.FillStars.Add(fill);
        }
        p.RateBtn = Button(card, "RateBtn", "RATE THE GAME", Bottom, new Vector2(0, 80), new Vector2(340, 80), Good, p.RateClick, 28);
        p.ThankYouBtn = Button(card, "ThankYouBtn", "THANK YOU", Bottom, new Vector2(0, 80), new Vector2(340, 80), Blue, p.ThankYouClick, 28);
        p.CloseBtn = CloseX(card, p.Close);
        p.BackButton = p.CloseBtn;
        return root.AddComponent(p);
    }

    private static SharePage Share()
    {
        var (root, card) = Root(nameof(SharePage), stripe: Blue);
        var p = new SharePage { PopUp = card };
        Title(card, nameof(SharePage), "SHARE IRONWAY");
        p.Desc = Line(card, "ShareDesc", "Invite your friends to drive the line with you.", -120);
        Line(card, "ShareHint", "The game's link goes to your clipboard, ready to paste.", -160, 20);
        var box = Box(card, "ShareLinkBox", Top, new Vector2(0, -232), new Vector2(560, 60), new Color(0.05f, 0.07f, 0.1f, 1f), 14);
        p.LinkText = Caption(box.gameObject, "ShareLink", "", 22, Blue);
        p.ShareBtn = Button(card, "ShareBtn", "COPY THE LINK", Bottom, new Vector2(0, 110), new Vector2(360, 84), Blue, p.ShareClick, 30);
        p.CloseBtn = CloseX(card, p.Close);
        p.BackButton = p.CloseBtn;
        p.MainButton = p.ShareBtn;
        return root.AddComponent(p);
    }

    private static ExitPopUp Exit()
    {
        var (root, card) = Root(nameof(ExitPopUp), new Vector2(620, 380), Danger);
        var p = new ExitPopUp { PopUp = card, PopUp_NoAd = card };
        Title(card, nameof(ExitPopUp), "LEAVE IRONWAY?");
        Line(card, "ExitText", "Your coins and progress are saved.", -116);
        p.YesBtn = Button(card, "YesBtn", "QUIT", Bottom, new Vector2(-140, 120), new Vector2(240, 76), Danger, p.YesClick, 30);
        p.NoBtn = Button(card, "NoBtn", "STAY", Bottom, new Vector2(140, 120), new Vector2(240, 76), Good, p.NoClick, 30);
        p.ExitAdBtn = Button(card, "ExitAdBtn", "MORE GAMES", Bottom, new Vector2(0, 40), new Vector2(220, 48), Quiet, p.ExitAdClick, 20);
        p.BackButton = p.NoBtn;
        p.MainButton = p.NoBtn;
        return root.AddComponent(p);
    }

    private static MenuAdPage MenuAd()
    {
        var root = Canvas(nameof(MenuAdPage), RewardPopup.BaseOrder + 1);
        root.AddComponent(new Image { color = Dim, raycastTarget = true });
        var p = new MenuAdPage();
        var picture = Rect(root, "MenuAdImg", Centre, Vector2.Zero, new Vector2(1000, 560));
        p.MenuAdImg = picture.AddComponent(new Image { color = Color.White, cornerRadius = 18, raycastTarget = true });
        picture.AddComponent(new Button()).onClick += p.MenuAdClick;
        p.PopUp = picture;
        p.CloseBtn = Button(picture, "CloseBtn", "✕", TopRight, new Vector2(-10, -10), new Vector2(64, 64), Quiet, p.Close, 30);
        // the player can tell a house ad from the game's own screens
        var tag = Box(picture, "MenuAdTag", new Vector2(0, 1), new Vector2(44, -26), new Vector2(64, 32), new Color(0, 0, 0, 0.7f), 8);
        Caption(tag.gameObject, "MenuAdTagText", "AD", 18, TextLight).bold = true;
        p.BackButton = p.CloseBtn;
        p.MainButton = p.CloseBtn;
        return root.AddComponent(p);
    }
}
