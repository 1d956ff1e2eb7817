using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using static Ironway.Game.Scenes.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>The driving HUD and the run's popups, with the object names the game looks up.</summary>
public static class HudBuilder
{
    public sealed class Hud
    {
        public GameObject Canvas;
        public Text CountDown;
    }

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Bottom = new(0.5f, 0), Centre = new(0.5f, 0.5f);

    public static Hud Build(Runtime rt)
    {
        var canvas = Canvas(HudNames.GamePlayUICanvas, 0);

        // distance and countdown, top left
        Box(canvas, "DistancePanel", TopLeft, new Vector2(150, -52), new Vector2(260, 76), Panel, 16);
        Label(canvas, HudNames.KMDist, "0.00", TopLeft, new Vector2(120, -44), new Vector2(160, 50), 40, TextLight, TextAnchor.MiddleRight);
        Label(canvas, "KMLabel", "KM", TopLeft, new Vector2(232, -48), new Vector2(60, 40), 22, TextDim, TextAnchor.MiddleLeft);
        Label(canvas, "DistanceCaption", "DISTANCE", TopLeft, new Vector2(150, -78), new Vector2(240, 20), 14, TextDim);
        Box(canvas, "TimerPanel", TopLeft, new Vector2(150, -134), new Vector2(260, 64), Panel, 16);
        var timer = Label(canvas, HudNames.TimerText, "00:00", TopLeft, new Vector2(150, -134), new Vector2(240, 56), 38, TextLight);
        timer.gameObject.AddComponent(new GameTimerHandler { BaseColor = TextLight, AlertColor = Danger });

        // speedometer and limit sign, top centre
        Box(canvas, "SpeedPanel", Top, new Vector2(-40, -70), new Vector2(240, 116), Panel, 20);
        Label(canvas, HudNames.SpeedText, "0", Top, new Vector2(-60, -62), new Vector2(170, 80), 72, TextLight, TextAnchor.MiddleRight);
        Label(canvas, "SpeedUnit", "km/h", Top, new Vector2(55, -80), new Vector2(70, 30), 20, TextDim, TextAnchor.MiddleLeft);
        Box(canvas, "LimitRing", Top, new Vector2(130, -70), new Vector2(96, 96), Danger, 48);
        Box(canvas, "LimitFace", Top, new Vector2(130, -70), new Vector2(76, 76), Color.White, 38);
        Label(canvas, HudNames.MaxSpeedText, "60", Top, new Vector2(130, -70), new Vector2(76, 50), 34, new Color(0.1f, 0.1f, 0.12f));

        // banner
        var warning = Label(canvas, HudNames.WarningText, "", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 70), 44, Color.White);
        warning.outlineColor = new Color(0, 0, 0, 0.7f); warning.outlineWidth = 2;

        // buttons, top right
        Button(canvas, HudNames.Pause, "II", TopRight, new Vector2(-60, -60), new Vector2(84, 84), Panel, () => PauseMenu.Toggle(), 34);
        Button(canvas, HudNames.Camera, "CAM", TopRight, new Vector2(-160, -60), new Vector2(84, 84), Panel, () => GamePlayManager.Instance?.OnCameraButton(), 22);
        Button(canvas, HudNames.Light, "LIGHT", TopRight, new Vector2(-260, -60), new Vector2(84, 84), Panel, ToggleLights, 20);

        // accelerator, bottom right
        Box(canvas, "AccelPanel", BottomRight, new Vector2(-90, 230), new Vector2(130, 400), Panel, 24);
        Label(canvas, "AccelCaption", "POWER", BottomRight, new Vector2(-90, 410), new Vector2(120, 26), 18, TextDim);
        var accel = Rect(canvas, HudNames.Accelerometer, BottomRight, new Vector2(-90, 220), new Vector2(70, 320));
        accel.AddComponent(new Image { color = new Color(0.05f, 0.07f, 0.1f, 0.9f), cornerRadius = 18, raycastTarget = true });
        var fillArea = Fill(accel, "Fill Area", 6);
        var fill = Fill(fillArea, "Fill");
        fill.AddComponent(new Image { color = Accent, cornerRadius = 14 });
        var handleArea = Fill(accel, "Handle Slide Area");
        var handle = Rect(handleArea, "Handle", Centre, Vector2.Zero, new Vector2(96, 34));
        handle.AddComponent(new Image { color = new Color(0.93f, 0.95f, 0.98f), cornerRadius = 10 });
        accel.AddComponent(new Slider { minValue = 0, maxValue = 1, value = 0, direction = SliderDirection.BottomToTop, fillRect = fill.GetComponent<RectTransform>(), handleRect = handle.GetComponent<RectTransform>() });

        // brake pedal and reverse toggle, bottom left
        var halt = Rect(canvas, HudNames.Halt, BottomLeft, new Vector2(110, 120), new Vector2(170, 170));
        halt.AddComponent(new Image { color = Danger, cornerRadius = 85, raycastTarget = true });
        Caption(halt, "HaltLabel", "BRAKE", 30, TextLight);
        halt.AddComponent(new TrainBreakScript());
        var rev = Rect(canvas, HudNames.Reverse, BottomLeft, new Vector2(110, 290), new Vector2(130, 90));
        rev.AddComponent(new Image { color = PanelLight, cornerRadius = 22, raycastTarget = true });
        Caption(rev, "ReverseLabel", "REV", 28, TextLight);
        var revIndicator = Label(canvas, HudNames.ReverseIndication, "REVERSE", Top, new Vector2(-40, -150), new Vector2(240, 34), 24, Accent).gameObject;
        revIndicator.SetActive(false);
        rev.AddComponent(new TrainBreakScript { isReverse = true, reverseIndication = revIndicator });

        // junction swipe, bottom centre
        Box(canvas, "SwipePanel", Bottom, new Vector2(0, 70), new Vector2(460, 96), Panel, 24);
        var swipeLeft = Label(canvas, "SwipeLeft", "<<", Bottom, new Vector2(-190, 70), new Vector2(60, 60), 34, TextDim);
        var swipeRight = Label(canvas, "SwipeRight", ">>", Bottom, new Vector2(190, 70), new Vector2(60, 60), 34, TextDim);
        canvas.AddComponent(new SwipeHint { left = swipeLeft, right = swipeRight, idle = TextDim });
        var dir = Rect(canvas, HudNames.DirectionChangeSlider, Bottom, new Vector2(0, 70), new Vector2(300, 60));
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

        BuildPopups(rt);
        return new Hud { Canvas = canvas, CountDown = countDown };
    }

    private static void ToggleLights()
    {
        var gm = GamePlayManager.Instance;
        if (gm == null || gm._trainMovementScript == null) return;
        gm.isLightsOn = !gm.isLightsOn;
        gm._trainMovementScript.SetLights(gm.isLightsOn);
    }

    private static GameObject Popup(string name, string title, Color titleColour, out GameObject panel)
    {
        var c = Canvas(name, 20, shown: false);
        c.AddComponent(new Image { color = new Color(0, 0, 0, 0.45f), raycastTarget = true });
        panel = Rect(c, name + "Panel", Centre, Vector2.Zero, new Vector2(620, 440));
        panel.AddComponent(new Image { color = new Color(0.1f, 0.13f, 0.19f, 0.96f), cornerRadius = 28 });
        Label(panel, name + "Title", title, Top, new Vector2(0, -54), new Vector2(560, 60), 46, titleColour);
        c.AddComponent(new ButtonAnims { panel = panel.transform });
        return c;
    }

    private static void BuildPopups(Runtime rt)
    {
        // failed
        Popup(HudNames.LevelFailed, "", Danger, out var lf);
        Label(lf, HudNames.LF_Title, "", Top, new Vector2(0, -54), new Vector2(560, 60), 46, Danger);
        Label(lf, "LF_CoinsCaption", "COINS", Centre, new Vector2(-150, 60), new Vector2(240, 30), 20, TextDim);
        Label(lf, HudNames.LF_Coins, "0", Centre, new Vector2(-150, 20), new Vector2(240, 50), 38, Accent);
        Label(lf, "LF_DistanceCaption", "DISTANCE", Centre, new Vector2(150, 60), new Vector2(240, 30), 20, TextDim);
        Label(lf, HudNames.LF_Distance, "0.00 KM", Centre, new Vector2(150, 20), new Vector2(240, 50), 38, TextLight);
        Label(lf, "LF_TotalCoinsCaption", "TOTAL COINS", Centre, new Vector2(0, -40), new Vector2(300, 26), 18, TextDim);
        Label(lf, HudNames.LF_TotalCoins, "0", Centre, new Vector2(0, -72), new Vector2(300, 40), 30, TextLight);
        Button(lf, HudNames.Retry, "RETRY", Bottom, new Vector2(-130, 60), new Vector2(220, 76), Good, () => GamePlayManager.Instance?.OnRetryClick(), 28);
        Button(lf, HudNames.Home, "HOME", Bottom, new Vector2(130, 60), new Vector2(220, 76), PanelLight, () => GamePlayManager.Instance?.OnHomeClick(), 28);

        // complete
        Popup(HudNames.LevelComplete, "LEVEL COMPLETE", Good, out var lc);
        Label(lc, HudNames.LC_RewardEarned, "", Centre, new Vector2(0, 30), new Vector2(500, 50), 36, Accent);
        Label(lc, HudNames.LC_TotalCoins, "", Centre, new Vector2(0, -30), new Vector2(500, 40), 28, TextLight);
        Button(lc, HudNames.Next, "NEXT", Bottom, new Vector2(0, 60), new Vector2(240, 76), Good, () => GamePlayManager.Instance?.OnNextClick(), 28);

        // pause
        Popup(HudNames.PausePopUp, "PAUSED", TextLight, out var pp);
        Button(pp, HudNames.Resume, "RESUME", Centre, new Vector2(0, 40), new Vector2(300, 76), Good, () => PauseMenu.Toggle(), 28);
        Button(pp, HudNames.PauseHome, "HOME", Centre, new Vector2(0, -60), new Vector2(300, 76), PanelLight, () => GamePlayManager.Instance?.OnHomeClick(), 28);
        var sound = Rect(pp, HudNames.Sound, Bottom, new Vector2(0, 60), new Vector2(84, 84));
        sound.AddComponent(new Image { color = PanelLight, cornerRadius = 42, raycastTarget = true });
        sound.AddComponent(new Button()).onClick += () => { SoundController.Instance?.ChangeSoundState(); GamePlayManager.Instance?.SetSoundButtonPicture(); };
        Caption(sound, "SoundLabel", "SND", 20, TextLight);

        // exit, rate, share
        Popup(HudNames.ExitCanvas, "LEAVE THE RUN?", TextLight, out _);
        Popup(HudNames.RateCanvas, "ENJOYING IRONWAY?", TextLight, out var rate);
        Label(rate, HudNames.RateText, "", Centre, Vector2.Zero, new Vector2(520, 60), 26, TextLight);
        Popup(HudNames.ShareCanvas, "SHARE", TextLight, out var share);
        Label(share, HudNames.ShareText, "", Centre, Vector2.Zero, new Vector2(520, 60), 26, TextLight);
    }
}

/// <summary>The pause popup: freezes the game and resumes it.</summary>
public static class PauseMenu
{
    public static void Toggle()
    {
        var rt = Runtime.Current;
        var gm = GamePlayManager.Instance;
        if (gm == null || rt == null) return;
        if (GlobalVariables.mGameState == eGAME_STATE.GamePlay)
        {
            GlobalVariables.SetGameState(eGAME_STATE.Pause);
            rt.Time.timeScale = 0;
            gm._Pause?.Show();
        }
        else if (GlobalVariables.mGameState == eGAME_STATE.Pause)
        {
            gm._Pause?.Hide();
            rt.Time.timeScale = 1;
            GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        }
    }
}
