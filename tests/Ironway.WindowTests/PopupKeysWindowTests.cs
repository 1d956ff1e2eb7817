using System.Numerics;
using Ironway.Cli;
using Ironway.Desktop;
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Menus;
using Ironway.Game.Rewards;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Raylib_cs;

namespace Ironway.WindowTests;

/// <summary>
/// Every popup answers a player's real Escape, Enter and short click (press and release sent
/// together) with its own buttons: Escape its way back, Enter its main button, the click the
/// button under the pointer. The popups are opened in the game as the run would open them; the
/// keys and the click go to the window through the X server.
/// </summary>
[Collection(WindowCollection.Name)]
public class PopupKeysWindowTests(WindowFixture w)
{
    public enum Send { Escape, Enter, Click }

    /// <summary>A popup: the scene it opens over, how it is opened, and its way back and main button.</summary>
    private sealed record Case(string Scene, Action<IPreferenceStore> Before, Func<Runtime, (Button back, Button main)> Open);

    private const float Dt = 1f / 60f;

    private static Button ButtonOf(Runtime rt, string name) => rt.FindIncludingInactive(name).GetComponent<Button>();

    /// <summary>The keys of the HUD popup named <paramref name="root"/>.</summary>
    private static (Button, Button) KeysOf(Runtime rt, string root)
    {
        var keys = rt.FindIncludingInactive(root).GetComponentInChildren<PopupKeys>(true);
        return (keys.back, keys.Main);
    }

    private static (Button, Button) KeysOf(RewardPopup p) => (p.BackButton, p.MainButton);

    /// <summary>Where the button shows on the screen: its own rectangle, or its largest part's when it has no size of its own.</summary>
    private static UIRect Area(Button b, Runtime rt)
    {
        var parts = new List<RectTransform>();
        b.gameObject.GetComponentsInChildren(parts, false);
        return parts.Select(p => p.GetScreenRect(rt.App.screenWidth, rt.App.screenHeight)).OrderByDescending(r => r.width * r.height).First();
    }

    private static GamePlayManager Manager(Runtime rt) { rt.MakeCurrent(); return GamePlayManager.Instance; }

    private static void Run(Runtime rt, float seconds) { for (int i = 0; i < (int)(seconds / Dt); i++) rt.Step(Dt); }

    private static void RunUntil(Runtime rt, Func<bool> done, float seconds, string what)
    {
        for (int i = 0; i < (int)(seconds / Dt) && !done(); i++) rt.Step(Dt);
        Assert.True(done(), what);
    }

    /// <summary>Driving, with no interstitial to come over the result: this is about the popups' own buttons.</summary>
    private static void Driving(Runtime rt)
    {
        RunUntil(rt, () => GameContext.Of(rt).Globals.mGameState == eGAME_STATE.GamePlay, 20, "the run never started");
        var config = AdManager.instance.M_Ad_Configs;
        foreach (var a in config.M_Ad_ButtonAction) a.IsActive = false;
        foreach (var p in config.M_Ad_BannerAtPage) p.IsActive = false;
    }

    /// <summary>Over the main menu: the popup opened, whatever opened by itself at the menu closed first.</summary>
    private static Func<Runtime, (Button, Button)> Reward(Func<RewardHub, RewardPopup> open) => rt =>
    {
        Run(rt, 1);
        var hub = RewardHub.Of(rt);
        foreach (var p in hub.Popups) if (p.IsOpen) p.Close();
        rt.Time.timeScale = 1;
        return KeysOf(open(hub));
    };

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["failed"] = new(SceneNames.FreeMode, null, rt =>
        {
            Driving(rt);
            Manager(rt).OnLevelFailed();
            Run(rt, 1);
            rt.UI.Click(rt.FindIncludingInactive(HudNames.CloseCrash));
            return KeysOf(rt, HudNames.LevelFailed);
        }),
        ["level complete"] = new(SceneNames.Game_levels, null, rt =>
        {
            Driving(rt);
            Manager(rt).Levels_LevelCompleted();
            return KeysOf(rt, HudNames.LevelComplete);
        }),
        ["share"] = new(SceneNames.FreeMode, null, rt =>
        {
            Driving(rt);
            Manager(rt).OnLevelFailed();
            Run(rt, 1);
            rt.UI.Click(rt.FindIncludingInactive(HudNames.CloseCrash));
            Run(rt, 1.5f);
            Manager(rt).OnSharePopUp();
            return KeysOf(rt, HudNames.ShareCanvas);
        }),
        ["tutorial complete"] = new(SceneNames.TutorialMode, prefs => prefs.SetInt(SaveKeys.TutorialComplete, 0), rt =>
        {
            Driving(rt);
            typeof(GamePlayManager).GetMethod("OnTutorialComplete", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(Manager(rt), null);
            return KeysOf(rt, HudNames.TutorialComplete);
        }),
        ["race won"] = new(SceneNames.MultiPlayerMode, null, rt =>
        {
            Driving(rt);
            Manager(rt).OnLevelCompleted();
            return KeysOf(rt, HudNames.LevelComplete);
        }),
        ["race lost"] = new(SceneNames.MultiPlayerMode, null, rt =>
        {
            Driving(rt);
            Manager(rt).OnLevelFailed();
            Run(rt, 1);
            var crash = rt.FindIncludingInactive(HudNames.CloseCrash);
            if (rt.UI.IsShown(crash)) rt.UI.Click(crash);
            RunUntil(rt, () => rt.UI.IsShown(rt.FindIncludingInactive(HudNames.LevelFailed)), 10, "the result shows");
            return KeysOf(rt, HudNames.LevelFailed);
        }),
        ["not enough coins"] = new(SceneNames.TrainSelectionPage, prefs => prefs.SetInt(SaveKeys.TotalCoins, 100), rt =>
        {
            Run(rt, 1.5f);
            rt.UI.Click(rt.FindIncludingInactive(MenuNames.BTN_RIGHT_ARROW));
            Run(rt, TrainSelectionHandler.ClickDelay + 0.2f);
            rt.UI.Click(rt.FindIncludingInactive(MenuNames.BTN_BUY));
            Run(rt, TrainSelectionHandler.ClickDelay + 0.2f);
            Assert.True(rt.UI.IsShown(rt.FindIncludingInactive(MenuNames.EnoughMoney)), "the notice shows");
            // the notice has no buttons: the page's own answer the keys, BACK and BUY
            return (ButtonOf(rt, MenuNames.TrainBack), ButtonOf(rt, MenuNames.BTN_BUY));
        }),
        ["daily gift"] = new(SceneNames.GameUI, null, Reward(h => { h.DailyGift.Open(); return h.DailyGift; })),
        ["offline earnings"] = new(SceneNames.GameUI, null, Reward(h => { h.OfflineEarnings.Open(3.5); return h.OfflineEarnings; })),
        ["gift box"] = new(SceneNames.GameUI, null, Reward(h => { h.OpenGiftBox(); return h.GiftBox; })),
        ["coins added"] = new(SceneNames.GameUI, null, Reward(h => { h.CoinsAdded.Open(250, AdManager.RewardDescType.Gift); return h.CoinsAdded; })),
        ["watch to unlock"] = new(SceneNames.GameUI, null, Reward(h => { h.OpenWatchToUnlock(); return h.WatchToUnlock; })),
        ["welcome gift"] = new(SceneNames.GameUI, null, Reward(h => { h.WelcomeGift.Open(); return h.WelcomeGift; })),
        ["rate"] = new(SceneNames.GameUI, null, Reward(h => { h.OpenRate(); h.Rate.StarClick(4); return h.Rate; })),
        ["share page"] = new(SceneNames.GameUI, null, Reward(h => { h.OpenShare(); return h.Share; })),
        ["exit panel"] = new(SceneNames.GameUI, null, Reward(h => { h.Exit.BackKey(); return h.Exit; })),
    };

    public static TheoryData<string, Send> Table()
    {
        var t = new TheoryData<string, Send>();
        foreach (var name in Cases.Keys)
            foreach (var s in Enum.GetValues<Send>()) t.Add(name, s);
        return t;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void A_real_key_or_short_click_presses_the_popups_own_button(string popup, Send send)
    {
        if (!DesktopWindow.DisplayAvailable || !RealInput.Available) return;
        var c = Cases[popup];
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.TutorialComplete, 1);
        prefs.SetInt(SaveKeys.EnableFullScreen, 1);    // not a first launch: the window keeps its size
        prefs.SetInt(SaveKeys.WelcomeGiftClaimed, 1);
        c.Before?.Invoke(prefs);
        using var session = new GameSession(new Options { Headless = true, FixedDt = Dt, Scene = c.Scene, Mute = true, StableReport = true,
            Width = WindowFixture.Width, Height = WindowFixture.Height }, new HeadlessFrontEnd());
        var rt = session.Runtime;
        rt.Prefs = prefs;
        rt.RethrowExceptions = true;
        rt.Log.Sink = null;
        rt.MakeCurrent();
        w.Platform.PollInput(rt);    // the window's size
        session.Start();
        var (back, main) = c.Open(rt);
        void Frame() { w.Platform.PollInput(rt); rt.Step(Dt); w.Platform.Draw(rt); }
        Run(rt, 3.2f);    // the popup and its buttons in place (a reward popup's way back grows in last, after 2.5 s)
        var target = send switch { Send.Enter => main, _ => back ?? main };
        Assert.True(target != null, $"{popup}: no button for {send}");
        Assert.True(rt.UI.IsShown(target.gameObject), $"{popup}: {target.name} is not on screen");
        int backs = 0, mains = 0;
        if (back != null) back.onClick += () => backs++;
        if (main != null && main != back) main.onClick += () => mains++;

        var at = Raylib.GetWindowPosition();
        RealInput.Move((int)at.X + 8, (int)at.Y + 8);   // the pointer over the window: its keys go there
        for (int i = 0; i < 4; i++) Frame();
        switch (send)
        {
            case Send.Escape: RealInput.TapKey("Escape"); break;
            case Send.Enter: RealInput.TapKey("Return"); break;
            case Send.Click:
                var r = Area(target, rt);
                // the window sees the pointer arrive over the button first, then the press and release together
                RealInput.Move((int)(at.X + r.x + r.width / 2), (int)(at.Y + r.y + r.height / 2));
                for (int i = 0; i < 3; i++) Frame();
                RealInput.PressAndRelease();
                break;
        }
        for (int i = 0; i < 30 && backs + mains == 0; i++) Frame();
        for (int i = 0; i < 5; i++) Frame();   // and no second press comes after it
        var expected = target == back ? (1, 0) : (0, 1);
        if (back == main) expected = (1, 0);
        Assert.True(expected == (backs, mains), $"{popup}, {send}: back {back?.name} pressed {backs}, main {main?.name} pressed {mains}");
    }
}
