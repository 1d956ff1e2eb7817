using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Driving;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>The driving HUD and the run's popups, with the object names the game looks up.</summary>
public static class HudBuilder
{
    public sealed class Hud
    {
        public GameObject Canvas;
        public Text CountDown;
        /// <summary>The free-coins button, hidden for a rest after each use.</summary>
        public GameObject FreeCoins;
    }

    /// <summary>
    /// One block of the driving HUD: a panel or a control, and the elements drawn on it. No two
    /// blocks overlap at any window size and UI size, and every member lies inside its block.
    /// </summary>
    public sealed record Block(string Name, params string[] Members);

    /// <summary>The HUD's blocks (those of the levels only where the run is one).</summary>
    public static Block[] Blocks(bool levels)
    {
        var all = new List<Block>
        {
            new("DistancePanel", HudNames.KMDist, "KMLabel", "DistanceCaption"),
            new("TimerPanel", HudNames.TimerText),
            new("SpeedPanel", HudNames.SpeedText, "SpeedUnit"),
            new("LimitRing", "LimitFace", HudNames.MaxSpeedText),
            new("CoinsPanel", "CoinIcon", "CoinIconMark", HudNames.RunCoins, "CoinsCaption"),
            new(HudNames.FreeCoins),
            new(HudNames.InfoStrip),
            new(HudNames.Pause), new(HudNames.Camera), new(HudNames.Light),
            new("AccelPanel", "AccelCaption", HudNames.Accelerometer),
            new(HudNames.Halt), new(HudNames.Reverse), new(HudNames.Horn),
            new("SwipePanel", "SwipeLeft", "SwipeRight", HudNames.DirectionChangeSlider),
            new(HudNames.AutopilotText),
            new(HudNames.ReverseIndication),
        };
        if (levels) all.Add(new("LevelPanel", HudNames.AllStopsText, "StopsCaption", HudNames.XPGained, "XPCaption", HudNames.Star1, HudNames.Star2, HudNames.Star3));
        return all.ToArray();
    }

    /// <summary>
    /// The smallest layout, in canvas units, the HUD needs to keep its blocks apart: a large UI
    /// size grows the HUD only as far as the window still gives it this room.
    /// </summary>
    public static readonly Vector2 LeastRoom = new(1000, 560);

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Bottom = new(0.5f, 0), Centre = new(0.5f, 0.5f);

    /// <summary>The HUD of a run; <paramref name="levels"/>: a levels run (stops, XP and stars).</summary>
    public static Hud Build(Runtime rt, bool levels)
    {
        var canvas = Canvas(HudNames.GamePlayUICanvas, 0);
        var c = canvas.GetComponent<Canvas>();
        c.fitReference = true;
        c.fitSize = LeastRoom;

        // distance and countdown, top left
        Box(canvas, "DistancePanel", TopLeft, new Vector2(150, -52), new Vector2(260, 76), Panel, 16);
        Label(canvas, HudNames.KMDist, "0.00", TopLeft, new Vector2(120, -44), new Vector2(160, 50), 40, TextLight, TextAnchor.MiddleRight);
        Label(canvas, "KMLabel", "KM", TopLeft, new Vector2(240, -48), new Vector2(60, 40), 22, TextDim, TextAnchor.MiddleLeft);
        Label(canvas, "DistanceCaption", "DISTANCE", TopLeft, new Vector2(150, -78), new Vector2(240, 20), 14, TextDim);
        Box(canvas, "TimerPanel", TopLeft, new Vector2(150, -134), new Vector2(260, 64), Panel, 16);
        var timer = Label(canvas, HudNames.TimerText, "00:00", TopLeft, new Vector2(150, -134), new Vector2(240, 56), 38, TextLight);
        timer.gameObject.AddComponent(new GameTimerHandler { BaseColor = TextLight, AlertColor = Danger });

        if (levels)
        {
            // stations served, XP and the live stars, under the countdown
            Box(canvas, "LevelPanel", TopLeft, new Vector2(150, -210), new Vector2(260, 76), Panel, 16);
            Label(canvas, HudNames.AllStopsText, "0/0", TopLeft, new Vector2(62, -196), new Vector2(80, 30), 24, TextLight);
            Label(canvas, "StopsCaption", "STOPS", TopLeft, new Vector2(62, -226), new Vector2(80, 20), 14, TextDim);
            Label(canvas, HudNames.XPGained, "0", TopLeft, new Vector2(136, -196), new Vector2(76, 30), 24, TextLight);
            Label(canvas, "XPCaption", "XP", TopLeft, new Vector2(136, -226), new Vector2(76, 20), 14, TextDim);
            // the three stars inside the panel's right end
            UiKit.Star(canvas, HudNames.Star1, TopLeft, new Vector2(196, -210), 30);
            UiKit.Star(canvas, HudNames.Star2, TopLeft, new Vector2(228, -210), 30);
            UiKit.Star(canvas, HudNames.Star3, TopLeft, new Vector2(260, -210), 30);
        }

        // speedometer and limit sign, top centre
        Box(canvas, "SpeedPanel", Top, new Vector2(-40, -70), new Vector2(240, 116), Panel, 20);
        Label(canvas, HudNames.SpeedText, "0", Top, new Vector2(-78, -62), new Vector2(156, 80), 72, TextLight, TextAnchor.MiddleRight);
        Label(canvas, "SpeedUnit", "km/h", Top, new Vector2(42, -80), new Vector2(64, 30), 20, TextDim, TextAnchor.MiddleLeft);
        Box(canvas, "LimitRing", Top, new Vector2(130, -70), new Vector2(96, 96), Danger, 48);
        Box(canvas, "LimitFace", Top, new Vector2(130, -70), new Vector2(76, 76), Color.White, 38);
        Label(canvas, HudNames.MaxSpeedText, "60", Top, new Vector2(130, -70), new Vector2(76, 50), 34, new Color(0.1f, 0.1f, 0.12f));

        // banner, with the reason under it
        var warning = Label(canvas, HudNames.WarningText, "", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 70), 44, Color.White);
        warning.outlineColor = new Color(0, 0, 0, 0.7f); warning.outlineWidth = 2;
        var reason = Label(warning.gameObject, HudNames.WarningReason, "", new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(900, 34), 24, TextLight);
        reason.outlineColor = new Color(0, 0, 0, 0.7f); reason.outlineWidth = 2;
        canvas.AddComponent(new BannerReasonLine { banner = warning, reason = reason });

        // the run's coins, under the countdown (and the level panel)
        float coinsY = levels ? -286 : -210;
        Box(canvas, "CoinsPanel", TopLeft, new Vector2(150, coinsY), new Vector2(260, 64), Panel, 16);
        Box(canvas, "CoinIcon", TopLeft, new Vector2(56, coinsY), new Vector2(34, 34), Accent, 17);
        Label(canvas, "CoinIconMark", "C", TopLeft, new Vector2(56, coinsY), new Vector2(34, 34), 22, new Color(0.35f, 0.22f, 0.02f));
        var coins = Label(canvas, HudNames.RunCoins, "0", TopLeft, new Vector2(150, coinsY + 4), new Vector2(130, 44), 34, Accent);
        Label(canvas, "CoinsCaption", "COINS", TopLeft, new Vector2(235, coinsY - 2), new Vector2(70, 24), 16, TextDim);
        canvas.AddComponent(new RunCoinsCounter { text = coins });
        // beside the coins: a video for free coins, away for a rest after each use
        var free = Routed(canvas, HudNames.FreeCoins, ButtonNames.FreeCoins, "FREE COINS", TopLeft, new Vector2(372, coinsY), new Vector2(168, 56), Accent, 19, toLevelEnabler: true);
        free.GetComponentInChildren<Text>().color = new Color(0.25f, 0.15f, 0.02f);
        free.gameObject.AddComponent(new FreeCoinsReward());

        BuildInfoStrip(canvas);

        // buttons, top right
        Routed(canvas, HudNames.Pause, ButtonNames.PauseButton, "II", TopRight, new Vector2(-60, -60), new Vector2(84, 84), Panel, 34);
        Routed(canvas, HudNames.Camera, ButtonNames.CameraButton, "CAM", TopRight, new Vector2(-160, -60), new Vector2(84, 84), Panel, 22);
        Routed(canvas, HudNames.Light, ButtonNames.Light, "LIGHT", TopRight, new Vector2(-260, -60), new Vector2(84, 84), Panel, 20);

        // backing away after a continued crash
        var alert = Label(canvas, HudNames.CrashResetAlert, "BACKING AWAY FROM THE CRASH", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(760, 50), 32, Accent);
        alert.outlineColor = new Color(0, 0, 0, 0.7f); alert.outlineWidth = 2;
        alert.enabled = false;

        // accelerator, bottom right
        // short enough to stay under the driver's strip in the least room the HUD keeps
        Box(canvas, "AccelPanel", BottomRight, new Vector2(-90, 160), new Vector2(130, 260), Panel, 24);
        Label(canvas, "AccelCaption", "POWER", BottomRight, new Vector2(-90, 270), new Vector2(120, 26), 18, TextDim);
        var accel = Rect(canvas, HudNames.Accelerometer, BottomRight, new Vector2(-90, 148), new Vector2(70, 200));
        accel.AddComponent(new Image { color = new Color(0.05f, 0.07f, 0.1f, 0.9f), cornerRadius = 18, raycastTarget = true });
        var fillArea = Fill(accel, "Fill Area", 6);
        var fill = Fill(fillArea, "Fill");
        fill.AddComponent(new Image { color = Accent, cornerRadius = 14 });
        var handleArea = Fill(accel, "Handle Slide Area");
        var handle = Rect(handleArea, "Handle", Centre, Vector2.Zero, new Vector2(96, 34));
        handle.AddComponent(new Image { color = new Color(0.93f, 0.95f, 0.98f), cornerRadius = 10 });
        accel.AddComponent(new Slider { minValue = 0, maxValue = 1, value = 0, direction = SliderDirection.BottomToTop, fillRect = fill.GetComponent<RectTransform>(), handleRect = handle.GetComponent<RectTransform>() });

        // brake pedal and reverse toggle, bottom left
        var halt = Rect(canvas, HudNames.Halt, BottomLeft, new Vector2(95, 100), new Vector2(150, 150));
        halt.AddComponent(new Image { color = Danger, cornerRadius = 75, raycastTarget = true });
        Caption(halt, "HaltLabel", "BRAKE", 30, TextLight);
        halt.AddComponent(new TrainBreakScript());
        // the pedal also reports "Halt": it dismisses an instruction a track volume raised
        halt.AddComponent(new Button());
        halt.AddComponent(new RoutedButton { buttonName = ButtonNames.Halt });
        // beside the pedal, under the horn: the corner's controls stay low, clear of the panels above
        var rev = Rect(canvas, HudNames.Reverse, BottomLeft, new Vector2(235, 50), new Vector2(110, 70));
        rev.AddComponent(new Image { color = PanelLight, cornerRadius = 22, raycastTarget = true });
        Caption(rev, "ReverseLabel", "REV", 28, TextLight);
        var revIndicator = Label(canvas, HudNames.ReverseIndication, "REVERSE", Top, new Vector2(-40, -150), new Vector2(240, 34), 24, Accent).gameObject;
        revIndicator.SetActive(false);
        rev.AddComponent(new TrainBreakScript { isReverse = true, reverseIndication = revIndicator });

        // junction swipe, bottom centre
        Box(canvas, "SwipePanel", Bottom, new Vector2(0, 70), new Vector2(340, 96), Panel, 24);
        var swipeLeft = Label(canvas, "SwipeLeft", "<<", Bottom, new Vector2(-145, 70), new Vector2(44, 60), 30, TextDim);
        var swipeRight = Label(canvas, "SwipeRight", ">>", Bottom, new Vector2(145, 70), new Vector2(44, 60), 30, TextDim);
        canvas.AddComponent(new SwipeHint { left = swipeLeft, right = swipeRight, idle = TextDim });
        var dir = Rect(canvas, HudNames.DirectionChangeSlider, Bottom, new Vector2(0, 70), new Vector2(240, 60));
        dir.AddComponent(new Image { color = new Color(0.05f, 0.07f, 0.1f, 0.9f), cornerRadius = 26, raycastTarget = true });
        var dirHandleArea = Fill(dir, "Handle Slide Area");
        var dirHandle = Rect(dirHandleArea, "Handle", Centre, Vector2.Zero, new Vector2(64, 52));
        dirHandle.AddComponent(new Image { color = new Color(0.93f, 0.95f, 0.98f), cornerRadius = 24 });
        dir.AddComponent(new Slider { minValue = -1, maxValue = 1, value = 0, direction = SliderDirection.LeftToRight, handleRect = dirHandle.GetComponent<RectTransform>() });
        dir.AddComponent(new TrainDirectionChangeController());

        // the opening countdown, in the middle
        var countDown = Label(canvas, HudNames.CountDown, "3", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(240, 200), 150, Accent);
        countDown.outlineColor = new Color(0, 0, 0, 0.75f); countDown.outlineWidth = 4;
        countDown.gameObject.SetActive(false);

        InstructionBuilder.Build(canvas);
        BuildPopups(rt, levels);
        BuildFrameTimes();
        return new Hud { Canvas = canvas, CountDown = countDown, FreeCoins = free.gameObject };
    }

    /// <summary>
    /// Every driving control answers a press: it grows and darkens while held and springs back.
    /// The big three rest at the press animation's 1.2, so their rectangles are made that much
    /// smaller to keep their size on screen.
    /// </summary>
    public static void AddPressFeedback(GameObject canvas)
    {
        foreach (var name in new[] { HudNames.Halt, HudNames.Reverse, HudNames.Horn, HudNames.Camera, HudNames.Light, HudNames.Pause, HudNames.FreeCoins })
        {
            var go = FindChild(canvas.transform, name);
            if (go == null) continue;
            var anim = go.AddComponent(new UIButtonClickAnimation());
            float rest = anim.PressSize;
            if (rest != 1f)
            {
                var rect = go.GetComponent<RectTransform>();
                rect.sizeDelta /= rest;
                go.transform.localScale = new Vector3(rest, rest, 1);
                var texts = new List<Text>();
                go.GetComponentsInChildren(texts, true);
                foreach (var t in texts) t.fontSize /= rest;
                var img = go.GetComponent<Image>();
                if (img != null) { img.cornerRadius /= rest; img.outlineWidth /= rest; }
            }
        }
        canvas.AddComponent(new ToggleLook
        {
            lights = FindChild(canvas.transform, HudNames.Light)?.GetComponent<Image>(),
            reverse = FindChild(canvas.transform, HudNames.Reverse)?.GetComponent<Image>(),
            off = PanelLight, lightsOn = Accent, reverseOn = Accent,
        });
    }

    private static GameObject FindChild(Transform t, string name)
    {
        foreach (var c in t.children) if (c.gameObject.name == name) return c.gameObject;
        return null;
    }

    /// <summary>The frame-time overlay, top left over everything, hidden until F3.</summary>
    private static void BuildFrameTimes()
    {
        var c = Canvas(HudNames.FrameTimes + "Canvas", 60);
        var panel = Rect(c, HudNames.FrameTimes, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(330, 120));
        panel.AddComponent(new Image { color = new Color(0, 0, 0, 0.72f), cornerRadius = 10 });
        var text = Caption(panel, HudNames.FrameTimes + "Text", "", 18, Good, TextAnchor.MiddleLeft);
        text.GetComponent<RectTransform>().sizeDelta = new Vector2(-24, -12);
        panel.SetActive(false);
        c.AddComponent(new FrameTimeOverlay { panel = panel, text = text });
    }

    /// <summary>The driver's strip, right, under the buttons: next limit, next signal, next station.</summary>
    private static void BuildInfoStrip(GameObject canvas)
    {
        var strip = Rect(canvas, HudNames.InfoStrip, TopRight, new Vector2(-150, -193), new Vector2(270, 144));
        strip.AddComponent(new Image { color = Panel, cornerRadius = 16 });
        var rowL = new Vector2(0, 1);
        // speed limit: a small round sign with the number
        Box(strip, "InfoLimitRing", rowL, new Vector2(32, -28), new Vector2(40, 40), Danger, 20);
        Box(strip, "InfoLimitFace", rowL, new Vector2(32, -28), new Vector2(30, 30), Color.White, 15);
        var limit = Label(strip, HudNames.InfoLimit, "--", rowL, new Vector2(32, -28), new Vector2(30, 24), 16, new Color(0.1f, 0.1f, 0.12f));
        var limitCaption = Label(strip, "InfoLimitCaption", DriverInfoStrip.NoLimitText, rowL, new Vector2(157, -28), new Vector2(200, 30), 17, TextDim, TextAnchor.MiddleLeft);
        var limitAt = Label(strip, HudNames.InfoLimitDistance, "", rowL, new Vector2(215, -28), new Vector2(90, 30), 20, TextLight, TextAnchor.MiddleRight);
        // signal: a lamp and its aspect in words
        Box(strip, "InfoSignalHousing", rowL, new Vector2(32, -75), new Vector2(30, 40), new Color(0.05f, 0.05f, 0.06f), 8);
        var lamp = Box(strip, "InfoSignalLamp", rowL, new Vector2(32, -75), new Vector2(20, 20), DriverInfoStrip.Off, 10);
        var aspect = Label(strip, HudNames.InfoSignal, "NONE", rowL, new Vector2(112, -75), new Vector2(110, 30), 19, TextLight, TextAnchor.MiddleLeft);
        var signalAt = Label(strip, HudNames.InfoSignalDistance, "", rowL, new Vector2(215, -75), new Vector2(90, 30), 20, TextLight, TextAnchor.MiddleRight);
        // station: a platform mark
        Box(strip, "InfoStationMark", rowL, new Vector2(32, -122), new Vector2(36, 26), Good, 6);
        Label(strip, "InfoStationMarkText", "P", rowL, new Vector2(32, -122), new Vector2(36, 26), 18, new Color(0.05f, 0.2f, 0.1f));
        Label(strip, "InfoStationCaption", "STATION", rowL, new Vector2(112, -122), new Vector2(110, 30), 17, TextDim, TextAnchor.MiddleLeft);
        var stationAt = Label(strip, HudNames.InfoStationDistance, "", rowL, new Vector2(215, -122), new Vector2(90, 30), 20, TextLight, TextAnchor.MiddleRight);
        canvas.AddComponent(new DriverInfoStrip
        {
            strip = strip, limitValue = limit, limitDistance = limitAt, limitCaption = limitCaption, signalAspect = aspect, signalLamp = lamp,
            signalDistance = signalAt, stationDistance = stationAt,
        });
    }

    /// <summary>A button that reports <paramref name="report"/> to the main router (or the second one).</summary>
    public static Button Routed(GameObject parent, string name, string report, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 26, bool toLevelEnabler = false)
    {
        var b = Button(parent, name, caption, anchor, position, size, color, null, fontSize);
        b.gameObject.AddComponent(new RoutedButton { buttonName = report, toLevelEnabler = toLevelEnabler });
        return b;
    }

    private static GameObject Popup(string name, string title, Color titleColour, out GameObject panel, Vector2? size = null)
    {
        var c = Canvas(name, 20, shown: false);
        c.AddComponent(new Image { color = new Color(0, 0, 0, 0.45f), raycastTarget = true });
        panel = Rect(c, name + "Panel", Centre, Vector2.Zero, size ?? new Vector2(620, 440));
        panel.AddComponent(new Image { color = new Color(0.1f, 0.13f, 0.19f, 0.96f), cornerRadius = 28 });
        Label(panel, name + "Title", title, Top, new Vector2(0, -54), new Vector2(560, 60), 46, titleColour);
        // the panel pops in; its title fades in a moment later
        panel.AddComponent(new MoveUIBase { popup = true, _val = 0.6f, time = 0.35f, effectType = Ease.EaseOutBack });
        panel.transform.GetChild(0).gameObject.AddComponent(new MoveUIBase { alphaFade = true, IsText = true, _textColor = titleColour, time = 0.4f, delay = 0.1f });
        c.AddComponent(new ButtonAnims());
        return c;
    }

    private static void BuildPopups(Runtime rt, bool levels)
    {
        // failed
        var lfRoot = Popup(HudNames.LevelFailed, "LEVEL FAILED", Danger, out var lf, new Vector2(640, 470));
        Label(lf, HudNames.LF_Title, "", Top, new Vector2(0, -102), new Vector2(560, 36), 30, Accent);
        Label(lf, HudNames.LF_Reason, "", Top, new Vector2(0, -138), new Vector2(580, 30), 22, TextDim);
        Label(lf, "LF_CoinsCaption", "COINS", Centre, new Vector2(-150, 58), new Vector2(240, 30), 20, TextDim);
        Label(lf, HudNames.LF_Coins, "0", Centre, new Vector2(-150, 20), new Vector2(240, 50), 38, Accent);
        Label(lf, "LF_DistanceCaption", "DISTANCE", Centre, new Vector2(150, 58), new Vector2(240, 30), 20, TextDim);
        Label(lf, HudNames.LF_Distance, "0.00 Km", Centre, new Vector2(150, 20), new Vector2(240, 50), 38, TextLight);
        Label(lf, HudNames.LF_Best, "", Centre, new Vector2(150, -16), new Vector2(240, 24), 18, Accent);
        Label(lf, HudNames.LF_RaceMoney, "", Top, new Vector2(0, -176), new Vector2(580, 28), 20, TextLight);
        Label(lf, "LF_TotalCoinsCaption", "TOTAL COINS", Centre, new Vector2(0, -44), new Vector2(300, 26), 18, TextDim);
        Label(lf, HudNames.LF_TotalCoins, "0", Centre, new Vector2(0, -76), new Vector2(300, 40), 30, TextLight);
        var lfRetry = Routed(lf, HudNames.Retry, ButtonNames.Retry, "RETRY", Bottom, new Vector2(-130, 60), new Vector2(220, 76), Good, 28);
        var lfHome = Routed(lf, HudNames.Home, ButtonNames.Home, "HOME", Bottom, new Vector2(130, 60), new Vector2(220, 76), PanelLight, 28);
        lfRoot.AddComponent(new PopupKeys { back = lfHome, main = lfRetry });

        // complete: the stars, what the run earned, the balance
        var lcRoot = Popup(HudNames.LevelComplete, "LEVEL COMPLETE", Good, out var lc, new Vector2(680, 590));
        if (levels)
        {
            UiKit.Star(lc, HudNames.LC_Star1, Top, new Vector2(-110, -140), 84);
            UiKit.Star(lc, HudNames.LC_Star2, Top, new Vector2(0, -128), 100);
            UiKit.Star(lc, HudNames.LC_Star3, Top, new Vector2(110, -140), 84);
            Label(lc, HudNames.LC_StarReasons, "", Top, new Vector2(0, -212), new Vector2(620, 52), 18, TextLight);
            Label(lc, "LC_XPCaption", "XP", Centre, new Vector2(-200, 36), new Vector2(180, 26), 18, TextDim);
            Label(lc, HudNames.LC_XPEarned, "", Centre, new Vector2(-200, 2), new Vector2(180, 44), 34, TextLight);
            Label(lc, "LC_DistanceCaption", "DISTANCE KM", Centre, new Vector2(200, 36), new Vector2(180, 26), 18, TextDim);
            Label(lc, HudNames.LC_Distance, "", Centre, new Vector2(200, 2), new Vector2(180, 44), 34, TextLight);
        }
        if (!levels) Label(lc, HudNames.LC_RaceMoney, "", Top, new Vector2(0, -130), new Vector2(620, 30), 20, TextLight);
        Label(lc, "LC_RewardCaption", "REWARD", Centre, new Vector2(0, 36), new Vector2(180, 26), 18, TextDim);
        Label(lc, HudNames.LC_RewardEarned, "", Centre, new Vector2(0, 2), new Vector2(220, 44), 34, Accent);
        Label(lc, "LC_TotalCoinsCaption", "TOTAL COINS", Centre, new Vector2(0, -44), new Vector2(300, 24), 18, TextDim);
        Label(lc, HudNames.LC_TotalCoins, "", Centre, new Vector2(0, -74), new Vector2(300, 40), 30, TextLight);
        Routed(lc, HudNames.RetryLc, ButtonNames.RetryLc, "RETRY", Bottom, new Vector2(-200, 60), new Vector2(180, 76), PanelLight, 26, toLevelEnabler: true);
        var lcHome = Routed(lc, HudNames.LcHome, ButtonNames.Home, "HOME", Bottom, new Vector2(0, 60), new Vector2(180, 76), PanelLight, 26);
        var lcNext = Routed(lc, HudNames.Next, ButtonNames.NextLevel, "NEXT", Bottom, new Vector2(200, 60), new Vector2(180, 76), Good, 26, toLevelEnabler: true);
        lcRoot.AddComponent(new PopupKeys { back = lcHome, main = lcNext });
        // the smaller offers above the main three
        Routed(lc, HudNames.LcMoreGames, ButtonNames.MoreGames, "MORE GAMES", Bottom, new Vector2(-125, 134), new Vector2(230, 48), PanelLight, 20);
        var video = Routed(lc, HudNames.LcRewardVideo, ButtonNames.RewardVideo, "WATCH A VIDEO", Bottom, new Vector2(125, 134), new Vector2(230, 48), PanelLight, 20);
        var thanks = Label(lc, HudNames.LcVideoMessage, "", Bottom, new Vector2(125, 178), new Vector2(230, 28), 20, Accent);
        video.gameObject.AddComponent(new RewardVideoButton { message = thanks });

        // crashed: a draining bar to decide in, a video to continue
        Popup(HudNames.LevelCrashed, "CRASH!", Danger, out var crash, new Vector2(640, 440));
        Label(crash, HudNames.CrashReason, "", Top, new Vector2(0, -104), new Vector2(580, 32), 24, TextDim);
        Label(crash, "CrashHint", "Watch a short video to back away and drive on", Centre, new Vector2(0, 56), new Vector2(580, 30), 22, TextLight);
        var barBack = Box(crash, "CrashTimerBack", Centre, new Vector2(0, 4), new Vector2(480, 30), new Color(0.05f, 0.07f, 0.1f, 0.95f), 12).gameObject;
        var bar = Fill(barBack, HudNames.CrashTimerBar, 4).AddComponent(new Image { color = Accent, cornerRadius = 9, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 1 });
        crash.AddComponent(new LevelCrashTimer { _timeProgress = bar });
        Routed(crash, HudNames.ContinueCrash, ButtonNames.ReverseBtn, "CONTINUE  (VIDEO)", Bottom, new Vector2(-125, 70), new Vector2(270, 80), Good, 24);
        Routed(crash, HudNames.CloseCrash, ButtonNames.CloseCrash, "GIVE UP", Bottom, new Vector2(150, 70), new Vector2(200, 80), PanelLight, 26);
        // no keys of its own: the crash popup stands over the running game, so Escape stays the
        // run's back key there (the exit popup), as the router has it

        // pause
        var ppRoot = Popup(HudNames.PausePopUp, "PAUSED", TextLight, out var pp, new Vector2(560, 470));
        var resume = Routed(pp, HudNames.Resume, ButtonNames.Resume, "RESUME", Centre, new Vector2(0, 70), new Vector2(300, 70), Good, 28);
        Routed(pp, HudNames.PauseRetry, ButtonNames.Retry, "RETRY", Centre, new Vector2(0, -14), new Vector2(300, 70), PanelLight, 28);
        Routed(pp, HudNames.PauseHome, ButtonNames.Home, "HOME", Centre, new Vector2(0, -98), new Vector2(300, 70), PanelLight, 28);
        var sound = Rect(pp, HudNames.Sound, Bottom, new Vector2(0, 56), new Vector2(76, 76));
        sound.AddComponent(new Image { color = Color.White, texture = SoundPictures.On(), raycastTarget = true });
        sound.AddComponent(new Button());
        sound.AddComponent(new RoutedButton { buttonName = ButtonNames.Sound });
        ppRoot.AddComponent(new PopupKeys { back = resume, main = resume });

        // exit (the back key)
        var exitRoot = Popup(HudNames.ExitCanvas, "LEAVE THE RUN?", TextLight, out var exit, new Vector2(600, 360));
        Label(exit, "ExitText", "Leaving now ends this run as failed.", Centre, new Vector2(0, 20), new Vector2(540, 40), 24, TextDim);
        var playOn = Routed(exit, HudNames.PlayOn, ButtonNames.PlayOn, "KEEP DRIVING", Bottom, new Vector2(-130, 60), new Vector2(230, 76), Good, 24);
        Routed(exit, HudNames.ExitButton, ButtonNames.Exit, "LEAVE", Bottom, new Vector2(130, 60), new Vector2(230, 76), Danger, 26);
        // a second back key closes it again
        exitRoot.AddComponent(new PopupKeys { back = playOn, main = playOn });

        // rate (kept hidden in a run), share
        Popup(HudNames.RateCanvas, "ENJOYING IRONWAY?", TextLight, out var rate);
        Label(rate, HudNames.RateText, "", Centre, Vector2.Zero, new Vector2(520, 60), 26, TextLight);
        var shareRoot = Popup(HudNames.ShareCanvas, "SHARE IRONWAY", TextLight, out var share, new Vector2(600, 360));
        Label(share, HudNames.ShareText, "Tell your friends about your run!", Centre, new Vector2(0, 20), new Vector2(520, 60), 26, TextLight);
        var shareOk = Routed(share, HudNames.ShareButton, ButtonNames.Share, "SHARE", Bottom, new Vector2(-130, 60), new Vector2(230, 76), Good, 26, toLevelEnabler: true);
        var shareCancel = Routed(share, HudNames.ShareCancel, ButtonNames.Cancel, "NOT NOW", Bottom, new Vector2(130, 60), new Vector2(230, 76), PanelLight, 26, toLevelEnabler: true);
        shareRoot.AddComponent(new PopupKeys { back = shareCancel, main = shareOk });

        // the tutorial done: back to the menus
        var tcRoot = Popup(HudNames.TutorialComplete, "TUTORIAL COMPLETE", Good, out var tc, new Vector2(640, 400));
        Label(tc, "TutorialDoneText", "You know the controls now.\nChoose a mode and drive!", Centre, new Vector2(0, 30), new Vector2(580, 90), 28, TextLight);
        var tcContinue = Routed(tc, ButtonNames.TutorialContinue, ButtonNames.TutorialContinue, "CONTINUE", Bottom, new Vector2(0, 60), new Vector2(260, 80), Good, 28, toLevelEnabler: true);
        tcRoot.AddComponent(new PopupKeys { back = tcContinue, main = tcContinue });

        // the popups' buttons rise into place after the panel
        var buttons = new List<RoutedButton>();
        foreach (var popup in new[] { lf, lc, crash, pp, exit, share, tc }) popup.GetComponentsInChildren(buttons, true);
        foreach (var b in buttons)
            b.gameObject.AddComponent(new MoveUIBase { yDir = true, up = false, slideUnits = 260, time = 0.4f, delay = 0.12f, effectType = Ease.EaseOutBack });
    }
}
