/*
 * Plays the train selection page in a simulated game: stepping, buying, unlocking by video,
 * dragging the view and starting a run. Each test opens the page on an in-memory store, presses
 * buttons or keys, lets time run, and then compares what is shown with the balance and ownership
 * that were saved. Buttons act only after a short delay, so most tests press through a helper that
 * waits it out, while the tests about late or double presses click directly to land inside that
 * delay. Statics such as GameManager.Instance are read after the game has been made current.
 */
using Ironway.Engine.Prefs;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Menus;
using Ironway.Game.Scenes;
using Ironway.Game.World;
using Ironway.Tests.Support;
using static Ironway.Tests.Menus.MenuFlowTests;

namespace Ironway.Tests.Menus;

/// <summary>The train selection scene: stepping through the trains, buying, the video train, Play and Back.</summary>
public class TrainSelectionTests
{
    /// <summary>
    /// Coins are written only when above 0, so a caller that passes a used store and no coins keeps
    /// the balance already in it. The relaunch test depends on this.
    /// </summary>
    private static TestGame OpenPage(int coins = 0, MemoryPreferenceStore prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        if (coins > 0) prefs.SetInt(SaveKeys.TotalCoins, coins);
        var game = TestGame.Start(SceneNames.TrainSelectionPage, prefs: prefs);
        game.Frames(10);
        return game;
    }

    /// <summary>
    /// Waits 0.15 s beyond the click delay, so the press has taken effect on return. Use game.Click
    /// instead when a test needs the moment before that.
    /// </summary>
    private static void Act(TestGame game, string button)
    {
        game.Click(button);
        game.RunFor(TrainSelectionHandler.ClickDelay + 0.15f);
    }

    /// <summary>
    /// Looked up anew on each call, after making this game current, because Instance is static.
    /// </summary>
    private static TrainSelectionHandler Handler(TestGame game) { game.Runtime.MakeCurrent(); return TrainSelectionHandler.Instance; }
    /// <summary>
    /// Counts the parents as well: a control that is itself active under a hidden panel is not
    /// shown.
    /// </summary>
    private static bool Shown(TestGame game, string name) => game.Find(name).activeInHierarchy;

    [Fact]
    public void The_page_opens_on_the_first_train_with_play_and_no_buy_lock_or_left_arrow()
    {
        using var game = OpenPage();
        Assert.Equal(0, GlobalVariables.i_CurrentTrainSelected);
        Assert.Equal(eCURRENT_SCENE.TrainSelection, GlobalVariables.mCurrentScene);
        Assert.True(Shown(game, MenuNames.BTN_PLAY));
        Assert.False(Shown(game, MenuNames.BTN_BUY));
        Assert.False(Shown(game, MenuNames.TEX_LOCK));
        Assert.False(Shown(game, MenuNames.BTN_LEFT_ARROW));
        Assert.True(Shown(game, MenuNames.BTN_RIGHT_ARROW));
        Assert.False(Shown(game, MenuNames.EnoughMoney));
        Assert.True(Shown(game, MenuNames.TrainInfo(0)));
        Assert.False(Shown(game, MenuNames.TrainInfo(1)));
    }

    [Fact]
    public void The_arrows_step_through_the_five_trains_and_hide_at_the_ends()
    {
        using var game = OpenPage();
        // Starts at 1 because the page opens on train 0. The trains reached here are all unowned
        // in a new store, so each must show the lock and BUY.
        for (int i = 1; i < 5; i++)
        {
            Act(game, MenuNames.BTN_RIGHT_ARROW);
            Assert.Equal(i, GlobalVariables.i_CurrentTrainSelected);
            Assert.True(Shown(game, MenuNames.TrainInfo(i)));
            Assert.True(Shown(game, MenuNames.TEX_LOCK), $"train {i} is not owned");
            Assert.True(Shown(game, MenuNames.BTN_BUY));
            // The price is shown with thousands separators in the invariant culture, 1500 as
            // "1,500", so the check does not hang on the machine's language.
            Assert.Equal(Ironway.Game.Scenes.TrainSelectionScene.TrainCost[i].ToString("N0", System.Globalization.CultureInfo.InvariantCulture), game.Text(MenuNames.TrainCost));
        }
        Assert.False(Shown(game, MenuNames.BTN_RIGHT_ARROW));
        Assert.True(Shown(game, MenuNames.BTN_LEFT_ARROW));
        // the camera looks at the train chosen
        var cam = game.Find(MenuNames.TrainSelectionCamera).GetComponent<TrainSelectionCamera>();
        Assert.Equal(Handler(game)._selectionTrainScrs[4].TrainEngineTarget, cam.target);
        Act(game, MenuNames.BTN_LEFT_ARROW);
        Assert.Equal(3, GlobalVariables.i_CurrentTrainSelected);
        // The chosen train sits on the focus layer, and the one just left has to go back to the
        // display layer, or two trains would be in focus.
        Assert.Equal(TrainSelectionHandler.FocusLayer, Handler(game)._selectionTrainScrs[3].gameObject.layer);
        Assert.Equal(TrainSelectionHandler.DisplayLayer, Handler(game)._selectionTrainScrs[4].gameObject.layer);
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void Buying_a_train_takes_its_price_only_when_the_balance_covers_it(int coins, bool bought)
    {
        using var game = OpenPage(coins);
        // The price is set on the live handler before train 2 is reached, which places the two
        // balances, 499 and 500, on either side of it.
        Handler(game).TrainCost[2] = 500;
        Act(game, MenuNames.BTN_RIGHT_ARROW);
        Act(game, MenuNames.BTN_RIGHT_ARROW);
        Act(game, MenuNames.BTN_BUY);
        game.Runtime.MakeCurrent();
        var gm = GameManager.Instance;
        // 500 less 500 leaves 0 and the train is owned. 499 stays untouched, both in memory and in
        // the store.
        Assert.Equal(bought ? 0 : 499, gm.totalCoins);
        Assert.Equal(bought ? 0 : 499, game.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(bought, gm.IsTrainOwned(2));
        Assert.Equal(bought, Shown(game, MenuNames.BTN_PLAY));
        Assert.Equal(!bought, Shown(game, MenuNames.BTN_BUY));
        Assert.Equal(!bought, Shown(game, MenuNames.TEX_LOCK));
        Assert.Equal(!bought, Shown(game, MenuNames.EnoughMoney));
        // Ownership is saved as one flag per train, in order and joined by "#", so "1#0#1#0#0"
        // means trains 0 and 2.
        Assert.Equal(bought ? "1#0#1#0#0" : "1#0#0#0#0", game.Prefs.GetString(SaveKeys.Trains));
        game.Frames(2);
        game.RunFor(2f);   // a spend counts down to the new balance
        Assert.Equal(bought ? "0" : "499", game.Text(MenuNames.TrainCoins));
    }

    [Fact]
    public void Five_watched_videos_unlock_the_video_train_and_its_button_is_gone_for_good()
    {
        using var game = OpenPage();
        // Three steps lead to train 3, and each train passed on the way must not offer the video
        // button.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(Shown(game, MenuNames.BTN_VideoUnlock), $"no video button on train {i}");
            Act(game, MenuNames.BTN_RIGHT_ARROW);
        }
        Assert.True(Shown(game, MenuNames.BTN_VideoUnlock));
        Assert.Equal("Watch 5 video's to unlock it", game.Text(MenuNames.VideoCaption));
        // one closed early does not count
        Act(game, MenuNames.BTN_VideoUnlock);
        // Closed two frames after it opened, well before its full length, so the count must still
        // stand at five.
        game.Click(AdNames.CloseVideo);
        game.Frames(2);
        Assert.Equal("Watch 5 video's to unlock it", game.Text(MenuNames.VideoCaption));
        // The stored number is the videos still to watch: 4 after the first full one and 0 after
        // the fifth, which unlocks the train.
        for (int v = 4; v >= 0; v--)
        {
            Act(game, MenuNames.BTN_VideoUnlock);
            game.RunFor(AdsFixture.VideoSeconds + 0.2f);
            Assert.Equal(v, game.Prefs.GetInt(TrainSelectionHandler.videosKey));
        }
        game.Runtime.MakeCurrent();
        Assert.True(GameManager.Instance.IsTrainOwned(3));
        Assert.False(Shown(game, MenuNames.BTN_VideoUnlock));
        Assert.True(Shown(game, MenuNames.BTN_PLAY));
        // Going to train 4 and back makes the page set its buttons again for train 3, where the
        // video button must not return.
        Act(game, MenuNames.BTN_RIGHT_ARROW);
        Act(game, MenuNames.BTN_LEFT_ARROW);
        Assert.False(Shown(game, MenuNames.BTN_VideoUnlock));
    }

    [Fact]
    public void Play_opens_the_loading_page_for_the_run_chosen_in_the_menu_with_the_train_chosen()
    {
        var prefs = new MemoryPreferenceStore();
        // Trains 0 and 1 are owned, so Play is offered after one step to the right.
        prefs.SetString(SaveKeys.Trains, "1#1#0#0#0");
        using var game = OpenPage(prefs: prefs);
        Act(game, MenuNames.BTN_RIGHT_ARROW);
        game.Click(MenuNames.BTN_PLAY);
        // Waits only just past the delay, because the loading page moves on to the run by itself
        // and has to be caught while it is up.
        game.RunFor(TrainSelectionHandler.ClickDelay + 0.05f);
        Assert.Equal(SceneNames.LoadingPage, Scene(game));
        Assert.Equal(GlobalVariables.loadScene, GlobalVariables.sSceneToBeLoaded);
        game.Runtime.MakeCurrent();
        Assert.True(GameManager.Instance.isCharaterAnimationEnable);
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.FreeMode, 3));
        game.Drive();
        // The name on the train's parent object shows that the choice made on this page reached
        // the run.
        Assert.Equal(TrainNames.Player(1), game.PlayerTrain.transform.parent.gameObject.name);
    }

    [Fact]
    public void A_train_not_owned_cannot_be_played_even_by_a_late_press()
    {
        using var game = OpenPage();
        // Both clicks fall within one delay. Play is pressed for train 0, which is owned, but
        // takes effect once train 1 is chosen, so ownership has to be checked when the press acts
        // and not when it is made.
        game.Click(MenuNames.BTN_RIGHT_ARROW);
        game.Click(MenuNames.BTN_PLAY);        // pressed while train 0 still shows
        game.RunFor(1);
        Assert.Equal(SceneNames.TrainSelectionPage, Scene(game));
    }

    [Fact]
    public void Dragging_moves_the_view_within_its_limits_once_the_camera_has_settled()
    {
        using var game = OpenPage();
        game.RunFor(1.2f);
        var cam = game.Find(MenuNames.TrainSelectionCamera).GetComponent<TrainSelectionCamera>();
        var marker = cam._Target;
        var start = marker.localPosition;
        var input = game.Runtime.Input;
        // The pointer goes down and rests for one frame, which gives the drag its starting point.
        input.SetPointer(0, new System.Numerics.Vector2(640, 360), true);
        game.Frames(1);
        for (int i = 1; i <= 10; i++) { input.SetPointer(0, new System.Numerics.Vector2(640 + 60 * i, 360 - 30 * i), true); game.Frames(1); }
        // Let go exactly where the last step ended, 640 + 600 and 360 - 300, so the release adds
        // no movement.
        input.SetPointer(0, new System.Numerics.Vector2(1240, 60), false);
        game.Frames(1);
        var end = marker.localPosition;
        Assert.Equal(start.X + 2, end.X, 3);                  // dragged right 600 px: held at the limit of +2
        // 300 px at 50 px to the unit lowers the view by 6. A start height of 4 would give -2 and
        // is held at 0.
        Assert.Equal(MathF.Max(0, start.Y - 300 / 50f), end.Y, 3);  // dragged up: the view lowers, not below 0
        Assert.Equal(start.Z, end.Z);
    }

    [Fact]
    public void Keys_step_through_the_trains_and_escape_goes_back_to_the_level_page()
    {
        using var game = OpenPage();
        // Keys go through the same delay as clicks, so each tap waits it out before the next one.
        void Tap(Ironway.Engine.Input.Key k) { game.Key(k, true); game.Frames(1); game.Key(k, false); game.RunFor(TrainSelectionHandler.ClickDelay + 0.1f); }
        Tap(Ironway.Engine.Input.Key.Right);
        Tap(Ironway.Engine.Input.Key.Right);
        Assert.Equal(2, GlobalVariables.i_CurrentTrainSelected);
        Tap(Ironway.Engine.Input.Key.Left);
        Assert.Equal(1, GlobalVariables.i_CurrentTrainSelected);
        Tap(Ironway.Engine.Input.Key.Escape);
        // Escape changes the scene, which may take a little longer than the tap's own wait, so up
        // to half a second more is allowed.
        Assert.True(game.RunUntil(() => Scene(game) == SceneNames.GameUI, 0.5f));
        game.Frames(1);
        Assert.Equal(MenuNames.LevelSelection, Page(game));
    }

    [Fact]
    public void A_purchase_says_what_was_bought_and_for_how_much_while_the_balance_counts_down()
    {
        // every achievement paid already: the train bought pays none on top, so the balance is the price's alone
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveKeys.AchievementFlags, string.Join('#', Enumerable.Repeat("1", Ironway.Game.Services.AchivementHandler.Count)));
        using var game = OpenPage(coins: 100_000, prefs: prefs);
        Act(game, MenuNames.BTN_RIGHT_ARROW);
        int price = Handler(game).TrainCost[1];
        Act(game, MenuNames.BTN_BUY);
        Assert.True(Shown(game, "PurchaseBanner"));
        Assert.Equal(TrainSelectionHandler.PurchaseText(TrainTemplates.Trains[1].Name, price), game.Text("PurchaseBanner"));
        Assert.StartsWith("Bought ", game.Text("PurchaseBanner"));
        // Turns the shown balance back into a number by dropping the thousands separators.
        int Shown_() => int.Parse(game.Text(MenuNames.TrainCoins).Replace(",", ""));
        // Read soon after the purchase, while the text is still on its way down. Two seconds later
        // it must have reached the exact balance.
        Assert.True(Shown_() > 100_000 - price, "the balance counts down rather than jumping");
        game.RunFor(2f);
        Assert.Equal(100_000 - price, Shown_());
        // The two seconds already spent on the count come on top of the banner's full time, so it
        // must be gone by now.
        game.RunFor(TrainSelectionHandler.PurchaseBannerSeconds);
        Assert.False(Shown(game, "PurchaseBanner"));
    }

    [Theory]
    [InlineData(0, false, 100_000)]     // two presses in one frame
    [InlineData(1, false, 100_000)]
    [InlineData(12, false, 100_000)]    // a double click: BUY still shows while the first press waits out its delay
    [InlineData(1, true, 100_000)]      // Enter presses the page's main button, BUY, a frame later
    [InlineData(12, false, 0)]          // the exact price: the second press must not say "Not enough coins"
    public void A_second_press_of_buy_before_the_page_shows_the_train_bought_pays_nothing_more(int framesBetween, bool byEnter, int coinsOverPrice)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveKeys.AchievementFlags, string.Join('#', Enumerable.Repeat("1", Ironway.Game.Services.AchivementHandler.Count)));
        int price = Ironway.Game.Scenes.TrainSelectionScene.TrainCost[1];
        // The balance is the price plus a known rest, so one payment leaves exactly that rest and
        // a second payment would show as a lower number.
        int coins = price + coinsOverPrice;
        using var game = OpenPage(coins, prefs: prefs);
        Act(game, MenuNames.BTN_RIGHT_ARROW);
        int unlocked = 0;
        game.Runtime.MakeCurrent();
        // Counts the unlock events, since a repeated purchase could raise a second one even where
        // the coins and the saved flags look right.
        GameContext.Current.Unlocks.TrainUnlocked += _ => unlocked++;
        game.Click(MenuNames.BTN_BUY);
        // Zero frames puts both presses in the same frame, while 12 frames still fall within the
        // click delay of the first.
        game.Frames(framesBetween);
        if (byEnter) { game.Key(Ironway.Engine.Input.Key.Enter, true); game.Frames(1); game.Key(Ironway.Engine.Input.Key.Enter, false); }
        else Assert.True(game.Runtime.UI.Click(game.Find(MenuNames.BTN_BUY)), "BUY still shows");
        // Long enough for the delays of both presses to run out, so a second purchase would have
        // happened by now.
        game.RunFor(3f);
        game.Runtime.MakeCurrent();
        Assert.Equal(coinsOverPrice, GameManager.Instance.totalCoins);
        Assert.Equal(coinsOverPrice, game.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal("1#1#0#0#0", game.Prefs.GetString(SaveKeys.Trains));
        Assert.Equal(1, unlocked);
        // With the exact price the balance is 0 after the first press, so a second one that was
        // still handled would bring up this notice.
        Assert.False(Shown(game, MenuNames.EnoughMoney));
    }

    [Fact]
    public void Too_few_coins_shows_the_notice_on_its_panel_with_the_coins_missing()
    {
        using var game = OpenPage(coins: 100);
        Act(game, MenuNames.BTN_RIGHT_ARROW);
        int price = Handler(game).TrainCost[1];
        Act(game, MenuNames.BTN_BUY);
        Assert.True(Shown(game, MenuNames.EnoughMoney) && Shown(game, "EnoughMoneyPanel"));
        Assert.Equal("Not enough coins", game.Text(MenuNames.EnoughMoney));
        // The text names what is missing and not the price: at a price of 1500, a balance of 100
        // would lack 1400.
        Assert.Equal(TrainSelectionHandler.MissingText(price - 100), game.Text("MissingCoins"));
        Assert.False(Shown(game, "PurchaseBanner"));
    }

    [Fact]
    public void The_train_last_taken_into_a_run_is_chosen_again_when_the_page_opens_after_a_relaunch()
    {
        var prefs = new MemoryPreferenceStore();
        using (var game = OpenPage(coins: 100_000, prefs: prefs))
        {
            Act(game, MenuNames.BTN_RIGHT_ARROW);
            Act(game, MenuNames.BTN_BUY);
            // Pressing Play is what takes the train into a run, so its choice has to be in the
            // store by the time this game is disposed.
            Act(game, MenuNames.BTN_PLAY);
        }
        // Opened without coins, so the store is used just as the first game left it. Play being
        // shown means that the purchase was kept along with the choice.
        using var again = OpenPage(prefs: prefs);
        Assert.Equal(1, GlobalVariables.i_CurrentTrainSelected);
        Assert.True(Shown(again, MenuNames.TrainInfo(1)));
        Assert.True(Shown(again, MenuNames.BTN_PLAY));
    }
}
