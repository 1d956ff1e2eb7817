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
    /// <summary>
    /// What Build hands back, so that its caller need not search for these objects by name.
    /// </summary>
    public sealed class Hud
    {
        public GameObject Canvas;
        /// <summary>
        /// Its object is inactive when Build returns, so it has to be activated before the count
        /// can be seen.
        /// </summary>
        public Text CountDown;
        /// <summary>The free-coins button, hidden for a rest after each use.</summary>
        public GameObject FreeCoins;
    }

    /// <summary>
    /// One block of the driving HUD: a panel or a control, and the elements drawn on it. No two
    /// blocks overlap at any window size and UI size, and every member lies inside its block.
    /// </summary>
    public sealed record Block(string Name, params string[] Members);

    /// <summary>Blocks of the HUD that other builders add to its canvas (the horn, the autopilot's line).</summary>
    private static readonly Block[] AddedBlocks = { new(HudNames.Horn), new(HudNames.AutopilotText) };

    /// <summary>
    /// The HUD's blocks (those of the levels only where the run is one), read from its table: every
    /// top-level row that is not a passing message is a block, with the rows drawn on it or laid
    /// inside it as its members.
    /// </summary>
    public static Block[] Blocks(bool levels)
    {
        var rows = Elements(levels);
        var blocks = rows
            .Where(e => e.Parent == null && e.On == null && !e.Over)
            .Select(b => new Block(b.Name, rows.Where(m => m.On == b.Name || m.Parent == b.Name).Select(m => m.Name).ToArray()))
            .ToList();
        blocks.AddRange(AddedBlocks);
        return blocks.ToArray();
    }

    /// <summary>
    /// The smallest layout, in canvas units, the HUD needs to keep its blocks apart: a large UI
    /// size grows the HUD only as far as the window still gives it this room.
    /// </summary>
    public static readonly Vector2 LeastRoom = new(1000, 560);

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Bottom = new(0.5f, 0), Centre = new(0.5f, 0.5f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f), Well = new(0.05f, 0.07f, 0.1f, 0.9f);

    // ------------------------------------------------------------------ the HUD's table

    /// <summary>Distance and countdown, top left.</summary>
    private static readonly UiElement[] Readouts =
    {
        new(UiKind.Box, "DistancePanel", TopLeft, new(150, -52), new(260, 76), Colour: Panel, Radius: 16),
        new(UiKind.Label, HudNames.KMDist, TopLeft, new(150, -44), new(148, 50), 40, TextLight, "0.00", On: "DistancePanel"),
        new(UiKind.Label, "KMLabel", TopLeft, new(246, -48), new(40, 40), 22, TextDim, "KM", TextAnchor.MiddleRight, On: "DistancePanel"),
        new(UiKind.Label, "DistanceCaption", TopLeft, new(150, -78), new(240, 20), 14, TextDim, "DISTANCE", On: "DistancePanel"),
        new(UiKind.Box, "TimerPanel", TopLeft, new(150, -134), new(260, 64), Colour: Panel, Radius: 16),
        new(UiKind.Label, HudNames.TimerText, TopLeft, new(150, -134), new(240, 56), 38, TextLight, "00:00", On: "TimerPanel"),
    };

    /// <summary>A levels run's stations served, XP and live stars, under the countdown (the stars in the panel's right end).</summary>
    private static readonly UiElement[] LevelReadouts =
    {
        new(UiKind.Box, "LevelPanel", TopLeft, new(150, -210), new(260, 76), Colour: Panel, Radius: 16),
        new(UiKind.Label, HudNames.AllStopsText, TopLeft, new(62, -196), new(80, 30), 24, TextLight, "0/0", On: "LevelPanel"),
        new(UiKind.Label, "StopsCaption", TopLeft, new(62, -226), new(80, 20), 14, TextDim, "STOPS", On: "LevelPanel"),
        new(UiKind.Label, HudNames.XPGained, TopLeft, new(136, -196), new(76, 30), 24, TextLight, "0", On: "LevelPanel"),
        new(UiKind.Label, "XPCaption", TopLeft, new(136, -226), new(76, 20), 14, TextDim, "XP", On: "LevelPanel"),
        new(UiKind.Star, HudNames.Star1, TopLeft, new(196, -210), new(30, 30), On: "LevelPanel"),
        new(UiKind.Star, HudNames.Star2, TopLeft, new(228, -210), new(30, 30), On: "LevelPanel"),
        new(UiKind.Star, HudNames.Star3, TopLeft, new(260, -210), new(30, 30), On: "LevelPanel"),
    };

    /// <summary>Speedometer (the number centred over its unit) and, clear of it, the limit sign, top centre; the banner with its reason under it.</summary>
    private static readonly UiElement[] Speed =
    {
        new(UiKind.Box, "SpeedPanel", Top, new(-40, -70), new(224, 116), Colour: Panel, Radius: 20),
        new(UiKind.Label, HudNames.SpeedText, Top, new(-40, -56), new(200, 76), 72, TextLight, "0", On: "SpeedPanel"),
        new(UiKind.Label, "SpeedUnit", Top, new(-40, -108), new(120, 24), 20, TextDim, "km/h", On: "SpeedPanel"),
        new(UiKind.Box, "LimitRing", Top, new(136, -70), new(96, 96), Colour: Danger, Radius: 48),
        new(UiKind.Box, "LimitFace", Top, new(136, -70), new(76, 76), Colour: Color.White, Radius: 38, On: "LimitRing"),
        new(UiKind.Label, HudNames.MaxSpeedText, Top, new(136, -70), new(76, 50), 34, Ink, "60", On: "LimitRing"),
        new(UiKind.Label, HudNames.WarningText, new(0.5f, 0.62f), Vector2.Zero, new(900, 70), 44, Color.White, Over: true),
        new(UiKind.Label, HudNames.WarningReason, new(0.5f, 0), new(0, -16), new(900, 34), 24, TextLight, Parent: HudNames.WarningText),
    };

    /// <summary>The run's coins at <paramref name="y"/> under the countdown (and the level panel), the free-coins video beside them.</summary>
    private static UiElement[] Coins(float y) => new UiElement[]
    {
        new(UiKind.Box, "CoinsPanel", TopLeft, new(150, y), new(260, 64), Colour: Panel, Radius: 16),
        new(UiKind.Box, "CoinIcon", TopLeft, new(56, y), new(34, 34), Colour: Accent, Radius: 17, On: "CoinsPanel"),
        new(UiKind.Label, "CoinIconMark", TopLeft, new(56, y), new(34, 34), 22, new Color(0.35f, 0.22f, 0.02f), "C", On: "CoinsPanel"),
        new(UiKind.Label, HudNames.RunCoins, TopLeft, new(150, y + 4), new(130, 44), 34, Accent, "0", On: "CoinsPanel"),
        new(UiKind.Label, "CoinsCaption", TopLeft, new(235, y - 2), new(70, 24), 16, TextDim, "COINS", On: "CoinsPanel"),
        new(UiKind.Button, HudNames.FreeCoins, TopLeft, new(372, y), new(168, 56), 19, Accent, "FREE COINS"),
    };

    private static readonly UiElement[] FreeRunCoins = Coins(-210), LevelsCoins = Coins(-286);

    /// <summary>The driver's strip, right, under the buttons: next limit, next signal, next station, a row each.</summary>
    private static readonly UiElement[] InfoStrip = InfoStripRows(new(0, 1));

    private static UiElement[] InfoStripRows(Vector2 row) => new UiElement[]
    {
        new(UiKind.Box, HudNames.InfoStrip, TopRight, new(-150, -193), new(270, 144), Colour: Panel, Radius: 16, Touch: true),
        // speed limit: a small round sign with the number
        new(UiKind.Box, "InfoLimitRing", row, new(32, -28), new(40, 40), Colour: Danger, Radius: 20, Parent: HudNames.InfoStrip),
        new(UiKind.Box, "InfoLimitFace", row, new(32, -28), new(30, 30), Colour: Color.White, Radius: 15, Parent: HudNames.InfoStrip, On: "InfoLimitRing"),
        new(UiKind.Label, HudNames.InfoLimit, row, new(32, -28), new(30, 24), 16, Ink, "--", Parent: HudNames.InfoStrip, On: "InfoLimitRing"),
        new(UiKind.Label, "InfoLimitCaption", row, new(157, -28), new(200, 30), 17, TextDim, DriverInfoStrip.NoLimitText, TextAnchor.MiddleLeft, Parent: HudNames.InfoStrip),
        new(UiKind.Label, HudNames.InfoLimitDistance, row, new(215, -28), new(90, 30), 20, TextLight, "", TextAnchor.MiddleRight, Parent: HudNames.InfoStrip),
        // signal: a lamp and its aspect in words
        new(UiKind.Box, "InfoSignalHousing", row, new(32, -75), new(30, 40), Colour: new Color(0.05f, 0.05f, 0.06f), Radius: 8, Parent: HudNames.InfoStrip),
        new(UiKind.Box, "InfoSignalLamp", row, new(32, -75), new(20, 20), Colour: DriverInfoStrip.Off, Radius: 10, Parent: HudNames.InfoStrip, On: "InfoSignalHousing"),
        new(UiKind.Label, HudNames.InfoSignal, row, new(112, -75), new(110, 30), 19, TextLight, "NONE", TextAnchor.MiddleLeft, Parent: HudNames.InfoStrip),
        new(UiKind.Label, HudNames.InfoSignalDistance, row, new(215, -75), new(90, 30), 20, TextLight, "", TextAnchor.MiddleRight, Parent: HudNames.InfoStrip),
        // station: a platform mark
        new(UiKind.Box, "InfoStationMark", row, new(32, -122), new(36, 26), Colour: Good, Radius: 6, Parent: HudNames.InfoStrip),
        new(UiKind.Label, "InfoStationMarkText", row, new(32, -122), new(36, 26), 18, new Color(0.05f, 0.2f, 0.1f), "P", Parent: HudNames.InfoStrip, On: "InfoStationMark"),
        new(UiKind.Label, "InfoStationCaption", row, new(112, -122), new(110, 30), 17, TextDim, "STATION", TextAnchor.MiddleLeft, Parent: HudNames.InfoStrip),
        new(UiKind.Label, HudNames.InfoStationDistance, row, new(215, -122), new(90, 30), 20, TextLight, "", TextAnchor.MiddleRight, Parent: HudNames.InfoStrip),
    };

    /// <summary>Buttons top right, the crash alert, and the driving controls along the bottom.</summary>
    private static readonly UiElement[] Controls =
    {
        new(UiKind.Button, HudNames.Pause, TopRight, new(-60, -60), new(84, 84), 34, Panel, "II"),
        new(UiKind.Button, HudNames.Camera, TopRight, new(-160, -60), new(84, 84), 22, Panel, "CAM"),
        new(UiKind.Button, HudNames.Light, TopRight, new(-260, -60), new(84, 84), 20, Panel, "LIGHT"),
        // backing away after a continued crash
        new(UiKind.Label, HudNames.CrashResetAlert, new(0.5f, 0.72f), Vector2.Zero, new(760, 50), 32, Accent, "BACKING AWAY FROM THE CRASH", Over: true),
        // accelerator, bottom right: short enough to stay under the driver's strip in the least room the HUD keeps
        new(UiKind.Box, "AccelPanel", BottomRight, new(-90, 160), new(130, 260), Colour: Panel, Radius: 24),
        new(UiKind.Label, "AccelCaption", BottomRight, new(-90, 270), new(120, 26), 18, TextDim, "POWER", On: "AccelPanel"),
        new(UiKind.Box, HudNames.Accelerometer, BottomRight, new(-90, 148), new(70, 200), Colour: Well, Radius: 18, On: "AccelPanel", Touch: true),
        // brake pedal, bottom left; beside it, under the horn, the reverse toggle: the corner's
        // controls stay low, clear of the panels above
        new(UiKind.Box, HudNames.Halt, BottomLeft, new(95, 100), new(150, 150), Colour: Danger, Radius: 75, Touch: true),
        new(UiKind.Caption, "HaltLabel", default, default, default, 30, TextLight, "BRAKE", Parent: HudNames.Halt),
        new(UiKind.Box, HudNames.Reverse, BottomLeft, new(235, 50), new(110, 70), Colour: PanelLight, Radius: 22, Touch: true),
        new(UiKind.Caption, "ReverseLabel", default, default, default, 28, TextLight, "REV", Parent: HudNames.Reverse),
        new(UiKind.Label, HudNames.ReverseIndication, Top, new(-40, -150), new(240, 34), 24, Accent, "REVERSE"),
        // junction swipe, bottom centre
        new(UiKind.Box, "SwipePanel", Bottom, new(0, 70), new(340, 96), Colour: Panel, Radius: 24),
        new(UiKind.Label, "SwipeLeft", Bottom, new(-145, 70), new(44, 60), 30, TextDim, "<<", On: "SwipePanel"),
        new(UiKind.Label, "SwipeRight", Bottom, new(145, 70), new(44, 60), 30, TextDim, ">>", On: "SwipePanel"),
        new(UiKind.Box, HudNames.DirectionChangeSlider, Bottom, new(0, 70), new(240, 60), Colour: Well, Radius: 26, On: "SwipePanel", Touch: true),
        // where a toast shows during the run: over the autopilot's line, right of the horn and
        // left of the accelerator even in the least room (a bare spot the toast is placed on, kept
        // apart from the other blocks as they are from each other)
        new(UiKind.Rect, Services.ServiceNames.ToastSpot, Bottom, new(74, 192), new(536, 54)),
        // the opening countdown, in the middle
        new(UiKind.Label, HudNames.CountDown, new(0.5f, 0.55f), Vector2.Zero, new(240, 200), 150, Accent, "3", Over: true),
    };

    /// <summary>
    /// The drawn handles of the lever (across its slot, as wide as the panel allows with a margin)
    /// and of the junction slider (inside its slot), and the unseen areas around each slot that
    /// take a finger which misses the slot by a little, in canvas units.
    /// </summary>
    private static readonly Vector2 AccelHandle = new(96, 34), SwipeHandle = new(64, 52),
        AccelTouch = new(166, 234), SwipeTouch = new(304, 112);

    private static readonly Color HandleColour = new(0.93f, 0.95f, 0.98f);

    /// <summary>
    /// The handle of a slider laid as a box: it slides along <paramref name="axis"/> (0 across,
    /// 1 up) and stays whole inside the box at both ends, its centre under the finger.
    /// </summary>
    private static RectTransform SliderHandle(GameObject slider, int axis, Vector2 size, float radius)
    {
        var box = slider.GetComponent<RectTransform>().sizeDelta;
        var area = Fill(slider, "Handle Slide Area").GetComponent<RectTransform>();
        // the centre travels half a handle in from either end
        area.sizeDelta = axis == 0 ? new Vector2(-size.X, 0) : new Vector2(0, -size.Y);
        // the slider stretches its handle across the box, so the size across is given as the difference
        var delta = axis == 0 ? new Vector2(size.X, size.Y - box.Y) : new Vector2(size.X - box.X, size.Y);
        var handle = Rect(area.gameObject, "Handle", Centre, Vector2.Zero, delta);
        handle.AddComponent(new Image { color = HandleColour, cornerRadius = radius });
        return handle.GetComponent<RectTransform>();
    }

    /// <summary>An unseen area of <paramref name="size"/> centred on a control that takes its touches.</summary>
    private static void TouchArea(GameObject control, Vector2 size)
        => Rect(control, "Touch Area", Centre, Vector2.Zero, size).AddComponent(new Image { color = Color.Clear });

    /// <summary>The driving HUD's table, in drawing order; <paramref name="levels"/>: a levels run (stops, XP and stars).</summary>
    public static UiElement[] Elements(bool levels) => levels
        ? [.. Readouts, .. LevelReadouts, .. Speed, .. LevelsCoins, .. InfoStrip, .. Controls]
        : [.. Readouts, .. Speed, .. FreeRunCoins, .. InfoStrip, .. Controls];

    /// <summary>The HUD of a run; <paramref name="levels"/>: a levels run (stops, XP and stars).</summary>
    public static Hud Build(Runtime rt, bool levels)
    {
        var canvas = Canvas(HudNames.GamePlayUICanvas, 0);
        var c = canvas.GetComponent<Canvas>();
        c.fitReference = true;
        c.fitSize = LeastRoom;
        var ui = UiLayout.Lay(canvas, Elements(levels));
        Text TextOf(string name) => ui[name].GetComponent<Text>();

        TextOf(HudNames.TimerText).gameObject.AddComponent(new GameTimerHandler { BaseColor = TextLight, AlertColor = Danger });

        var warning = TextOf(HudNames.WarningText);
        warning.outlineColor = new Color(0, 0, 0, 0.7f); warning.outlineWidth = 2;
        var reason = TextOf(HudNames.WarningReason);
        reason.outlineColor = new Color(0, 0, 0, 0.7f); reason.outlineWidth = 2;
        canvas.AddComponent(new BannerReasonLine { banner = warning, reason = reason });

        canvas.AddComponent(new RunCoinsCounter { text = TextOf(HudNames.RunCoins) });
        // a video for free coins, away for a rest after each use
        var free = Route(ui[HudNames.FreeCoins], ButtonNames.FreeCoins, toLevelEnabler: true);
        free.GetComponentInChildren<Text>().color = new Color(0.25f, 0.15f, 0.02f);
        free.AddComponent(new FreeCoinsReward());

        canvas.AddComponent(new DriverInfoStrip
        {
            strip = ui[HudNames.InfoStrip], limitValue = TextOf(HudNames.InfoLimit), limitDistance = TextOf(HudNames.InfoLimitDistance), limitCaption = TextOf("InfoLimitCaption"),
            signalAspect = TextOf(HudNames.InfoSignal), signalLamp = ui["InfoSignalLamp"].GetComponent<Image>(),
            signalDistance = TextOf(HudNames.InfoSignalDistance), stationDistance = TextOf(HudNames.InfoStationDistance),
        });

        Route(ui[HudNames.Pause], ButtonNames.PauseButton);
        Route(ui[HudNames.Camera], ButtonNames.CameraButton);
        Route(ui[HudNames.Light], ButtonNames.Light);

        var alert = TextOf(HudNames.CrashResetAlert);
        alert.outlineColor = new Color(0, 0, 0, 0.7f); alert.outlineWidth = 2;
        alert.enabled = false;

        // the accelerator's lever
        var accel = ui[HudNames.Accelerometer];
        TouchArea(accel, AccelTouch);
        var fillArea = Fill(accel, "Fill Area", 6);
        var fill = Fill(fillArea, "Fill");
        fill.AddComponent(new Image { color = Accent, cornerRadius = 14 });
        var handle = SliderHandle(accel, axis: 1, AccelHandle, 10);
        accel.AddComponent(new Slider { minValue = 0, maxValue = 1, value = 0, direction = SliderDirection.BottomToTop, fillRect = fill.GetComponent<RectTransform>(), handleRect = handle });

        var halt = ui[HudNames.Halt];
        halt.AddComponent(new TrainBreakScript());
        // the pedal also reports "Halt": it dismisses an instruction a track volume raised
        halt.AddComponent(new Button());
        halt.AddComponent(new RoutedButton { buttonName = ButtonNames.Halt });
        var revIndicator = ui[HudNames.ReverseIndication];
        revIndicator.SetActive(false);
        ui[HudNames.Reverse].AddComponent(new TrainBreakScript { isReverse = true, reverseIndication = revIndicator });

        canvas.AddComponent(new SwipeHint { left = TextOf("SwipeLeft"), right = TextOf("SwipeRight"), idle = TextDim });
        var dir = ui[HudNames.DirectionChangeSlider];
        TouchArea(dir, SwipeTouch);
        var dirHandle = SliderHandle(dir, axis: 0, SwipeHandle, 24);
        dir.AddComponent(new Slider { minValue = -1, maxValue = 1, value = 0, direction = SliderDirection.LeftToRight, handleRect = dirHandle });
        dir.AddComponent(new TrainDirectionChangeController());

        var countDown = TextOf(HudNames.CountDown);
        countDown.outlineColor = new Color(0, 0, 0, 0.75f); countDown.outlineWidth = 4;
        countDown.gameObject.SetActive(false);

        InstructionBuilder.Build(canvas);
        BuildPopups(rt, levels);
        BuildFrameTimes();
        return new Hud { Canvas = canvas, CountDown = countDown, FreeCoins = free };
    }

    /// <summary>Makes a laid-out button report <paramref name="report"/> to the main router (or the second one).</summary>
    public static GameObject Route(GameObject button, string report, bool toLevelEnabler = false)
    {
        button.AddComponent(new RoutedButton { buttonName = report, toLevelEnabler = toLevelEnabler });
        return button;
    }

    /// <summary>
    /// Every driving control answers a press: it grows and darkens while held and springs back.
    /// The big three rest at the press animation's 1.2, so their rectangles are made that much
    /// smaller to keep their size on screen.
    /// </summary>
    public static void AddPressFeedback(GameObject canvas)
    {
        // Run this after Build, and once per canvas: a second call would add another animation and
        // divide the sizes again. A name without a direct child on the canvas is passed over, as
        // Horn is when nothing has added that button.
        foreach (var name in new[] { HudNames.Halt, HudNames.Reverse, HudNames.Horn, HudNames.Camera, HudNames.Light, HudNames.Pause, HudNames.FreeCoins })
        {
            var go = FindChild(canvas.transform, name);
            if (go == null) continue;
            var anim = go.AddComponent(new UIButtonClickAnimation());
            // The resting size is asked of the component after it is attached; at exactly 1 there
            // is nothing to make up for.
            float rest = anim.PressSize;
            if (rest != 1f)
            {
                var rect = go.GetComponent<RectTransform>();
                // With a rest of 1.2 the pedal's 170 becomes about 141.7, and the scale set next
                // brings it back to 170 on screen.
                rect.sizeDelta /= rest;
                go.transform.localScale = new Vector3(rest, rest, 1);
                var texts = new List<Text>();
                go.GetComponentsInChildren(texts, true);
                // Captions are scaled along with their parent, so a font size of 30 is stored as
                // 25 and still looks like 30. The search includes inactive children, so hidden
                // captions are corrected too.
                foreach (var t in texts) t.fontSize /= rest;
                var img = go.GetComponent<Image>();
                // Radius and outline are lengths as well: 85 / 1.2 is about 70.8, which keeps the
                // smaller rectangle round.
                if (img != null) { img.cornerRadius /= rest; img.outlineWidth /= rest; }
            }
        }
        // A button that is not found leaves its field null instead of stopping the build.
        canvas.AddComponent(new ToggleLook
        {
            lights = FindChild(canvas.transform, HudNames.Light)?.GetComponent<Image>(),
            reverse = FindChild(canvas.transform, HudNames.Reverse)?.GetComponent<Image>(),
            off = PanelLight, lightsOn = Accent, reverseOn = Accent,
        });
    }

    /// <summary>
    /// Looks at direct children and not deeper, returning the first match or null. Controls nested
    /// inside a panel would not be found.
    /// </summary>
    private static GameObject FindChild(Transform t, string name)
    {
        foreach (var c in t.children) if (c.gameObject.name == name) return c.gameObject;
        return null;
    }

    /// <summary>The frame-time overlay, top left over everything, hidden until F3.</summary>
    private static void BuildFrameTimes()
    {
        // The canvas number of 60 is above the popups' 20, so the panel stays readable over an
        // open popup.
        var c = Canvas(HudNames.FrameTimes + "Canvas", 60);
        // The anchor is the middle of the lower edge and the panel sits 200 above it.
        var panel = Rect(c, HudNames.FrameTimes, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(330, 120));
        panel.AddComponent(new Image { color = new Color(0, 0, 0, 0.72f), cornerRadius = 10 });
        var text = Caption(panel, HudNames.FrameTimes + "Text", "", 18, Good, TextAnchor.MiddleLeft);
        // The caption is stretched over the panel, so a negative sizeDelta is an inset: 330 by 120
        // leaves 306 by 108 for the text.
        text.GetComponent<RectTransform>().sizeDelta = new Vector2(-24, -12);
        panel.SetActive(false);
        // The overlay sits on the canvas, which stays active, and not on the panel it shows and
        // hides. On the hidden panel it could not be the one to bring it back.
        c.AddComponent(new FrameTimeOverlay { panel = panel, text = text });
    }

    // ------------------------------------------------------------------ the popups' tables

    /// <summary>
    /// One of the run's popups: its canvas, its title, the size of its panel and the rows laid on
    /// the panel (anchored to the panel; a row's <see cref="UiElement.Parent"/> names another row).
    /// </summary>
    public sealed record PopupLayout(string Name, string Title, Color TitleColour, Vector2 Size, UiElement[] Rows)
    {
        public static readonly Vector2 DefaultSize = new(620, 440);
        public string Panel => Name + "Panel";
        /// <summary>The title across the panel's top, laid before the rows (as tall as its letters, clear of what comes under it).</summary>
        public UiElement TitleRow => new(UiKind.Label, Name + "Title", new(0.5f, 1), new(0, -54), new(560, 48), 46, TitleColour, Title);
        /// <summary>
        /// The room the popup's canvas keeps for it: a UI size above 100 % grows the popup only
        /// while the panel, with a margin, stays whole on the screen.
        /// </summary>
        public Vector2 Room => Size + new Vector2(40, 40);
    }

    /// <summary>Failed: what ended the run, its coins and distance (with the best), the balance.</summary>
    public static readonly PopupLayout Failed = new(HudNames.LevelFailed, "LEVEL FAILED", Danger, new(640, 470), new UiElement[]
    {
        new(UiKind.Label, HudNames.LF_Title, Top, new(0, -102), new(560, 36), 30, Accent),
        new(UiKind.Label, HudNames.LF_Reason, Top, new(0, -138), new(580, 30), 22, TextDim),
        new(UiKind.Label, "LF_CoinsCaption", Centre, new(-150, 58), new(240, 30), 20, TextDim, "COINS"),
        new(UiKind.Label, HudNames.LF_Coins, Centre, new(-150, 20), new(240, 46), 38, Accent, "0"),
        new(UiKind.Label, "LF_DistanceCaption", Centre, new(150, 58), new(240, 30), 20, TextDim, "DISTANCE"),
        new(UiKind.Label, HudNames.LF_Distance, Centre, new(150, 20), new(240, 46), 38, TextLight, "0.00 Km"),
        new(UiKind.Label, HudNames.LF_Best, Centre, new(150, -16), new(240, 24), 18, Accent),
        new(UiKind.Label, HudNames.LF_RaceMoney, Top, new(0, -176), new(580, 28), 20, TextLight),
        new(UiKind.Label, "LF_TotalCoinsCaption", Centre, new(0, -44), new(300, 26), 18, TextDim, "TOTAL COINS"),
        new(UiKind.Label, HudNames.LF_TotalCoins, Centre, new(0, -76), new(300, 38), 30, TextLight, "0"),
        new(UiKind.Button, HudNames.Retry, Bottom, new(-130, 60), new(220, 76), 28, Good, "RETRY"),
        new(UiKind.Button, HudNames.Home, Bottom, new(130, 60), new(220, 76), 28, PanelLight, "HOME"),
    });

    /// <summary>Complete: the stars and what each needs (a levels run), what the run earned, the balance, the next step.</summary>
    public static PopupLayout Complete(bool levels) => levels ? LevelsComplete : FreeComplete;

    private static readonly UiElement[] LevelStarRows =
    {
        new(UiKind.Star, HudNames.LC_Star1, Top, new(-110, -140), new(84, 84)),
        new(UiKind.Star, HudNames.LC_Star2, Top, new(0, -128), new(100, 100)),
        new(UiKind.Star, HudNames.LC_Star3, Top, new(110, -140), new(84, 84)),
        new(UiKind.Label, HudNames.LC_StarReasons, Top, new(0, -212), new(620, 52), 18, TextLight),
        new(UiKind.Label, "LC_XPCaption", Centre, new(-200, 36), new(180, 26), 18, TextDim, "XP"),
        new(UiKind.Label, HudNames.LC_XPEarned, Centre, new(-200, 2), new(180, 42), 34, TextLight),
        new(UiKind.Label, "LC_DistanceCaption", Centre, new(200, 36), new(180, 26), 18, TextDim, "DISTANCE KM"),
        new(UiKind.Label, HudNames.LC_Distance, Centre, new(200, 2), new(180, 42), 34, TextLight),
    };

    private static readonly UiElement[] RaceMoneyRow = { new(UiKind.Label, HudNames.LC_RaceMoney, Top, new(0, -150), new(620, 30), 20, TextLight) };

    private static readonly UiElement[] CompleteRows =
    {
        new(UiKind.Label, "LC_RewardCaption", Centre, new(0, 36), new(180, 26), 18, TextDim, "REWARD"),
        new(UiKind.Label, HudNames.LC_RewardEarned, Centre, new(0, 2), new(220, 42), 34, Accent),
        new(UiKind.Label, "LC_TotalCoinsCaption", Centre, new(0, -44), new(300, 24), 18, TextDim, "TOTAL COINS"),
        new(UiKind.Label, HudNames.LC_TotalCoins, Centre, new(0, -74), new(300, 36), 30, TextLight),
        new(UiKind.Button, HudNames.RetryLc, Bottom, new(-200, 60), new(180, 76), 26, PanelLight, "RETRY"),
        new(UiKind.Button, HudNames.LcHome, Bottom, new(0, 60), new(180, 76), 26, PanelLight, "HOME"),
        new(UiKind.Button, HudNames.Next, Bottom, new(200, 60), new(180, 76), 26, Good, "NEXT"),
        // the smaller offers above the main three
        new(UiKind.Button, HudNames.LcMoreGames, Bottom, new(-125, 134), new(230, 48), 20, PanelLight, "MORE GAMES"),
        new(UiKind.Button, HudNames.LcRewardVideo, Bottom, new(125, 134), new(230, 48), 20, PanelLight, "WATCH A VIDEO"),
        new(UiKind.Label, HudNames.LcVideoMessage, Bottom, new(125, 178), new(230, 28), 20, Accent),
    };

    private static readonly PopupLayout LevelsComplete = new(HudNames.LevelComplete, "LEVEL COMPLETE", Good, new(680, 590), [.. LevelStarRows, .. CompleteRows]);
    private static readonly PopupLayout FreeComplete = LevelsComplete with { Rows = [.. RaceMoneyRow, .. CompleteRows] };

    /// <summary>Crashed: a draining bar to decide in, a video to continue.</summary>
    public static readonly PopupLayout Crashed = new(HudNames.LevelCrashed, "CRASH!", Danger, new(640, 440), new UiElement[]
    {
        new(UiKind.Label, HudNames.CrashReason, Top, new(0, -104), new(580, 32), 24, TextDim),
        new(UiKind.Label, "CrashHint", Centre, new(0, 56), new(580, 30), 22, TextLight, "Watch a short video to back away and drive on"),
        new(UiKind.Box, "CrashTimerBack", Centre, new(0, 4), new(480, 30), Colour: new Color(0.05f, 0.07f, 0.1f, 0.95f), Radius: 12),
        new(UiKind.Button, HudNames.ContinueCrash, Bottom, new(-125, 70), new(270, 80), 24, Good, "CONTINUE  (VIDEO)"),
        new(UiKind.Button, HudNames.CloseCrash, Bottom, new(150, 70), new(200, 80), 26, PanelLight, "GIVE UP"),
    });

    /// <summary>Pause: resume, retry, home, and the sound switch.</summary>
    public static readonly PopupLayout Pause = new(HudNames.PausePopUp, "PAUSED", TextLight, new(560, 470), new UiElement[]
    {
        new(UiKind.Button, HudNames.Resume, Centre, new(0, 70), new(300, 70), 28, Good, "RESUME"),
        new(UiKind.Button, HudNames.PauseRetry, Centre, new(0, -14), new(300, 70), 28, PanelLight, "RETRY"),
        new(UiKind.Button, HudNames.PauseHome, Centre, new(0, -98), new(300, 70), 28, PanelLight, "HOME"),
        new(UiKind.Rect, HudNames.Sound, Bottom, new(0, 56), new(76, 76)),
    });

    /// <summary>Exit, on the back key.</summary>
    public static readonly PopupLayout Exit = new(HudNames.ExitCanvas, "LEAVE THE RUN?", TextLight, new(600, 360), new UiElement[]
    {
        new(UiKind.Label, "ExitText", Centre, new(0, 20), new(540, 40), 24, TextDim, "Leaving now ends this run as failed."),
        new(UiKind.Button, HudNames.PlayOn, Bottom, new(-130, 60), new(230, 76), 24, Good, "KEEP DRIVING"),
        new(UiKind.Button, HudNames.ExitButton, Bottom, new(130, 60), new(230, 76), 26, Danger, "LEAVE"),
    });

    /// <summary>Rate (kept hidden in a run).</summary>
    public static readonly PopupLayout Rate = new(HudNames.RateCanvas, "ENJOYING IRONWAY?", TextLight, PopupLayout.DefaultSize, new UiElement[]
    {
        new(UiKind.Label, HudNames.RateText, Centre, Vector2.Zero, new(520, 60), 26, TextLight),
    });

    /// <summary>Share.</summary>
    public static readonly PopupLayout Share = new(HudNames.ShareCanvas, "SHARE IRONWAY", TextLight, new(600, 360), new UiElement[]
    {
        new(UiKind.Label, HudNames.ShareText, Centre, new(0, 20), new(520, 60), 26, TextLight, "Tell your friends about your run!"),
        new(UiKind.Button, HudNames.ShareButton, Bottom, new(-130, 60), new(230, 76), 26, Good, "SHARE"),
        new(UiKind.Button, HudNames.ShareCancel, Bottom, new(130, 60), new(230, 76), 26, PanelLight, "NOT NOW"),
    });

    /// <summary>The tutorial done: back to the menus.</summary>
    public static readonly PopupLayout TutorialDone = new(HudNames.TutorialComplete, "TUTORIAL COMPLETE", Good, new(640, 400), new UiElement[]
    {
        new(UiKind.Label, "TutorialDoneText", Centre, new(0, 30), new(580, 90), 28, TextLight, "You know the controls now.\nChoose a mode and drive!"),
        new(UiKind.Button, ButtonNames.TutorialContinue, Bottom, new(0, 60), new(260, 80), 28, Good, "CONTINUE"),
    });

    /// <summary>How far, in canvas units, a popup's buttons rise into place after the panel shows.</summary>
    public const float ButtonRise = 260;

    /// <summary>The run's popups, in the order they are made; <paramref name="levels"/>: a levels run.</summary>
    public static PopupLayout[] Popups(bool levels) => new[] { Failed, Complete(levels), Crashed, Pause, Exit, Rate, Share, TutorialDone };

    /// <summary>A hidden canvas named <paramref name="name"/> of the kind a popup stands on, keeping the popup's room.</summary>
    public static GameObject PopupCanvas(string name, PopupLayout layout)
    {
        var c = Canvas(name, 20, shown: false);
        var canvas = c.GetComponent<Canvas>();
        canvas.fitReference = true;
        canvas.fitSize = layout.Room;
        return c;
    }

    /// <summary>A popup's canvas (hidden), dimming what is under it, with its panel and title, and its rows laid on the panel.</summary>
    private static GameObject Popup(PopupLayout layout, out GameObject panel, out Dictionary<string, GameObject> rows)
    {
        var c = PopupCanvas(layout.Name, layout);
        c.AddComponent(new Image { color = new Color(0, 0, 0, 0.45f), raycastTarget = true });
        panel = Rect(c, layout.Panel, Centre, Vector2.Zero, layout.Size);
        panel.AddComponent(new Image { color = new Color(0.1f, 0.13f, 0.19f, 0.96f), cornerRadius = 28 });
        UiLayout.Lay(panel, new[] { layout.TitleRow });
        // the panel pops in; its title fades in a moment later
        panel.AddComponent(new MoveUIBase { popup = true, _val = 0.6f, time = 0.35f, effectType = Ease.EaseOutBack });
        panel.transform.GetChild(0).gameObject.AddComponent(new MoveUIBase { alphaFade = true, IsText = true, _textColor = layout.TitleColour, time = 0.4f, delay = 0.1f });
        c.AddComponent(new ButtonAnims());
        rows = UiLayout.Lay(panel, layout.Rows);
        return c;
    }

    private static void BuildPopups(Runtime rt, bool levels)
    {
        var lfRoot = Popup(Failed, out var lf, out var f);
        var lfRetry = Route(f[HudNames.Retry], ButtonNames.Retry);
        var lfHome = Route(f[HudNames.Home], ButtonNames.Home);
        lfRoot.AddComponent(new PopupKeys { back = lfHome.GetComponent<Button>(), main = lfRetry.GetComponent<Button>() });

        var lcRoot = Popup(Complete(levels), out var lc, out var l);
        Route(l[HudNames.RetryLc], ButtonNames.RetryLc, toLevelEnabler: true);
        var lcHome = Route(l[HudNames.LcHome], ButtonNames.Home);
        var lcNext = Route(l[HudNames.Next], ButtonNames.NextLevel, toLevelEnabler: true);
        lcRoot.AddComponent(new PopupKeys { back = lcHome.GetComponent<Button>(), main = lcNext.GetComponent<Button>() });
        Route(l[HudNames.LcMoreGames], ButtonNames.MoreGames);
        var video = Route(l[HudNames.LcRewardVideo], ButtonNames.RewardVideo);
        video.AddComponent(new RewardVideoButton { message = l[HudNames.LcVideoMessage].GetComponent<Text>() });

        Popup(Crashed, out var crash, out var k);
        var bar = Fill(k["CrashTimerBack"], HudNames.CrashTimerBar, 4).AddComponent(new Image { color = Accent, cornerRadius = 9, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 1 });
        crash.AddComponent(new LevelCrashTimer { _timeProgress = bar });
        Route(k[HudNames.ContinueCrash], ButtonNames.ReverseBtn);
        Route(k[HudNames.CloseCrash], ButtonNames.CloseCrash);
        // no keys of its own: the crash popup stands over the running game, so Escape stays the
        // run's back key there (the exit popup), as the router has it

        var ppRoot = Popup(Pause, out var pp, out var p);
        var resume = Route(p[HudNames.Resume], ButtonNames.Resume).GetComponent<Button>();
        Route(p[HudNames.PauseRetry], ButtonNames.Retry);
        Route(p[HudNames.PauseHome], ButtonNames.Home);
        var sound = p[HudNames.Sound];
        sound.AddComponent(new Image { color = Color.White, texture = SoundPictures.On(), raycastTarget = true });
        sound.AddComponent(new Button());
        sound.AddComponent(new RoutedButton { buttonName = ButtonNames.Sound });
        ppRoot.AddComponent(new PopupKeys { back = resume, main = resume });

        var exitRoot = Popup(Exit, out var exit, out var x);
        var playOn = Route(x[HudNames.PlayOn], ButtonNames.PlayOn).GetComponent<Button>();
        Route(x[HudNames.ExitButton], ButtonNames.Exit);
        // a second back key closes it again
        exitRoot.AddComponent(new PopupKeys { back = playOn, main = playOn });

        Popup(Rate, out _, out _);
        var shareRoot = Popup(Share, out var share, out var sh);
        var shareOk = Route(sh[HudNames.ShareButton], ButtonNames.Share, toLevelEnabler: true).GetComponent<Button>();
        var shareCancel = Route(sh[HudNames.ShareCancel], ButtonNames.Cancel, toLevelEnabler: true).GetComponent<Button>();
        shareRoot.AddComponent(new PopupKeys { back = shareCancel, main = shareOk });

        var tcRoot = Popup(TutorialDone, out var tc, out var t);
        var tcContinue = Route(t[ButtonNames.TutorialContinue], ButtonNames.TutorialContinue, toLevelEnabler: true).GetComponent<Button>();
        tcRoot.AddComponent(new PopupKeys { back = tcContinue, main = tcContinue });

        // the popups' buttons rise into place after the panel
        var buttons = new List<RoutedButton>();
        foreach (var popup in new[] { lf, lc, crash, pp, exit, share, tc }) popup.GetComponentsInChildren(buttons, true);
        foreach (var b in buttons)
            b.gameObject.AddComponent(new MoveUIBase { yDir = true, up = false, slideUnits = ButtonRise, time = 0.4f, delay = 0.12f, effectType = Ease.EaseOutBack });
    }
}
