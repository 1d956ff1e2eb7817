/*
 * Opens the reward popups one after another over the main menu and checks a screenshot of each. A
 * single runtime serves a whole window size: it loads the menu once, then each table entry is
 * opened through the hub, given time to settle, drawn into the shared window and sampled for light
 * title pixels and a dimmed left edge. Because runtime and window are reused, each pass first
 * closes what the last one left open, and the window gets its fixture size back at the end.
 */
using Ironway.Desktop;
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Rewards;
using Ironway.Game.Scenes;

namespace Ironway.WindowTests;

/// <summary>Every reward popup as a player sees it over the main menu, at two window sizes: whole on screen, its card in the middle, its text light on dark.</summary>
[Collection(WindowCollection.Name)]
public class RewardPopupWindowTests(WindowFixture w)
{
    /// <summary>The popups and how each is opened.</summary>
    private static readonly (string name, Action<RewardHub> open)[] Popups =
    {
        (nameof(DailyGiftPage), h => h.DailyGift.Open()),
        (nameof(OfflineEarningsPage), h => h.OfflineEarnings.Open(3.5)),
        (nameof(GiftBoxPopUp), h => h.OpenGiftBox()),
        (nameof(CoinsAddedPopUp), h => h.CoinsAdded.Open(250, AdManager.RewardDescType.Gift)),
        (nameof(WatchToUnlockPopUp), h => h.OpenWatchToUnlock()),
        ("WatchToUnlockPopUp-unlocked", h => { h.WatchToUnlock.IsShowUnlockedPop = true; h.OpenWatchToUnlock(); }),
        (nameof(WelcomeGiftPage), h => h.WelcomeGift.Open()),
        (nameof(RatePage), h => { h.OpenRate(); h.Rate.StarClick(4); }),
        (nameof(SharePage), h => h.OpenShare()),
        (nameof(ExitPopUp), h => h.Exit.BackKey()),
        (nameof(MenuAdPage), h => { h.Ads.MenuAdTexture = HouseAd(); h.MenuAd.showMenuAd(); }),
    };

    /// <summary>A house-ad picture as the configuration would bring one: a diagonal band of colours.</summary>
    private static Ironway.Engine.Render.Texture HouseAd()
    {
        // With n at 64 the largest values are 60 + 3 * 63 = 249 and 40 + 2 * 63 = 166, so neither
        // byte cast wraps.
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int o = (y * n + x) * 4;
                px[o] = (byte)(60 + 3 * x); px[o + 1] = (byte)(40 + 2 * y); px[o + 2] = 180; px[o + 3] = 255;
            }
        return new Ironway.Engine.Render.Texture { name = "HouseAd", width = n, height = n, rgba = px };
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void Every_reward_popup_shows_whole_in_the_middle_of_the_window(int width, int height)
    {
        if (!DesktopWindow.DisplayAvailable) return;
        var rt = new Runtime { RethrowExceptions = true, Prefs = new MemoryPreferenceStore() };
        rt.MakeCurrent();
        // Set before the menu scene loads, so the scene is built with the tutorial already marked
        // as done.
        rt.Prefs.SetInt(SaveKeys.TutorialComplete, 1);
        GameScenes.Register(rt);
        GameScenes.CreatePersistent(rt);
        rt.LoadScene(SceneNames.GameUI);
        // The screenshot names below begin with "rewards/", so this folder must exist before the
        // first one is saved.
        var folder = Path.Combine(w.Folder, "rewards");
        Directory.CreateDirectory(folder);
        try
        {
            Raylib_cs.Raylib.SetWindowSize(width, height);
            // A resize may take some frames to be reported, so frames are pumped until the width
            // matches, ten at most.
            for (int i = 0; i < 10 && Raylib_cs.Raylib.GetScreenWidth() != width; i++) { w.Platform.PollInput(rt); w.Platform.Draw(rt); }
            w.Platform.PollInput(rt);
            for (int i = 0; i < 60; i++) rt.Step(1f / 60f);
            foreach (var (name, open) in Popups)
            {
                var hub = RewardHub.Of(rt);
                // A popup left open by the previous entry would otherwise appear in this one's
                // picture, and a changed time scale would carry over too.
                foreach (var p in hub.Popups) if (p.IsOpen) p.Close();
                rt.Time.timeScale = 1;
                open(hub);
                // Four seconds of game time, 240 steps of 1/60, pass before the picture is taken.
                for (int i = 0; i < 240; i++) rt.Step(1f / 60f);
                var px = Scenes.Shoot(w, rt, $"rewards/{name}-{width}x{height}");
                Assert.Equal((width, height), (px.Width, px.Height));
                // Sample positions scale from a 720-high layout. At 800x450 k is 0.625, so rows
                // 100 to 149 are searched and more than 40 * 0.39, about 15.6, light samples are
                // needed.
                float k = height / 720f;
                // light text on the dark card near the top, the dimmed menu at the far left
                int light = 0;
                for (int y = (int)(height / 2 - 200 * k); y < height / 2 - 120 * k; y += 2)
                    for (int x = (int)(width / 2 - 250 * k); x < width / 2 + 250 * k; x += 2)
                        if (px[x, y] is var c && c.R > 200 && c.G > 200 && c.B > 200) light++;
                // The menu ad is exempt from the title check: it shows a picture whose blue is
                // 180, under the 200 that counts as light.
                Assert.True(name == nameof(MenuAdPage) || light > 40 * k * k, $"{name}: the title should show ({light})");
                var edge = px[4, height / 2];
                Assert.True(edge.R < 90 && edge.G < 110 && edge.B < 120, $"{name}: the page under the popup should be dimmed, found {edge}");
            }
        }
        finally
        {
            Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            for (int i = 0; i < 10 && Raylib_cs.Raylib.GetScreenWidth() != WindowFixture.Width; i++) w.Platform.Draw(rt);
        }
    }
}
