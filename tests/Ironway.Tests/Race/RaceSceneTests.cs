/*
 * Plays the two-train race scene from the search for an opponent to the result and the way back to
 * the menus. Race builds the scene on a chosen route with a balance, an entry fee and a train, and
 * lets a test alter the built scene through tweak before play begins. Most tests then call
 * UntilRaceStarts, drive with the HUD's slider and buttons, advance game time, and read the game
 * state, the coins and the texts on screen. The opponent is driven by the game itself, so tests
 * steer the outcome by changing its settings, the signals, the junctions or the countdown.
 */
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Prefs;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Menus;
using Ironway.Game.Opponents;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Race;

/// <summary>The race scene as the race page opens it: route, search, start, fee, result and the way back.</summary>
public class RaceSceneTests
{
    private const string Scene = "Test-Race";

    /// <summary>The race on a route, with a balance and an entry fee as the race page would have left them.</summary>
    internal static TestGame Race(int route = 0, int coins = 0, int fee = 0, Action<Runtime> tweak = null, int train = 0)
    {
        // The coins go into the store before the game starts, so the manager loads them as a saved
        // balance.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.TotalCoins, coins);
        // no interstitial after the result (the shipped ad record shows one before the result popup): these tests are about the race
        var game = TestGame.Start(Scene, prefs: prefs, beforeScene: rt => { AdsFixture.WithoutDocument(rt); rt.RegisterScene(Scene, 97, r =>
        {
            // Fee and train are set before the scene is built, as they would be on arrival from
            // the menus. The tweak runs after the build, when the objects it looks up exist.
            var gm = GameManager.Instance;
            if (gm != null) gm.multiplayerEntryFee = fee;
            GlobalVariables.i_CurrentTrainSelected = train;
            RaceScene.Build(r, route);
            tweak?.Invoke(r);
        }); });
        // Made current before the ad manager's static instance is read, as Manager does before it
        // reads the race manager's.
        game.Runtime.MakeCurrent();
        var actions = Ironway.Game.Ads.AdManager.instance.M_Ad_Configs.M_Ad_ButtonAction;
        actions[(int)Ironway.Game.Ads.AdManager.Actiontype.Lvl_Win].IsActive = actions[(int)Ironway.Game.Ads.AdManager.Actiontype.Lvl_Fail].IsActive = false;
        return game;
    }

    private static TrainMultiPlayerManager Manager(TestGame game)
    {
        game.Runtime.MakeCurrent();
        return TrainMultiPlayerManager.Instance;
    }

    /// <summary>
    /// The search and the countdown come before GamePlay, and 15 seconds must cover both. A test
    /// that skips this call acts while the race has not begun.
    /// </summary>
    private static void UntilRaceStarts(TestGame game)
        => Assert.True(game.RunUntil(() => game.State == eGAME_STATE.GamePlay, 15), "the race never started");

    /// <summary>
    /// The fee is taken whole or not at all, never in part: with 249 coins and a fee of 250 the
    /// race still starts and the balance stays 249.
    /// </summary>
    [Theory]
    [InlineData(1000, 250, 750)]   // enough: the fee is taken
    [InlineData(250, 250, 0)]      // exactly the fee: taken, nothing left
    [InlineData(249, 250, 249)]    // one coin short: the race is free
    [InlineData(0, 100, 0)]
    public void The_entry_fee_is_taken_once_a_second_after_the_start_and_only_when_the_coins_cover_it(int coins, int fee, int after)
    {
        using var game = Race(coins: coins, fee: fee);
        UntilRaceStarts(game);
        var gm = GameManager.Instance;
        Assert.Equal(coins, gm.totalCoins);          // not while the countdown still shows
        // The fee falls due one second after the start, so 1.2 seconds is just past it. The store
        // is checked as well as the manager, because the payment must be saved.
        game.RunFor(1.2f);
        Assert.Equal(after, gm.totalCoins);
        Assert.Equal(after, game.Prefs.GetInt(SaveKeys.TotalCoins));
        game.RunFor(30);
        Assert.Equal(after, gm.totalCoins);          // never a second time
    }

    [Theory]
    [InlineData(0, 0, RaceTable.Countryside)]
    [InlineData(1, 1, RaceTable.River)]
    [InlineData(2, 2, RaceTable.Mountain)]
    [InlineData(7, 0, RaceTable.Countryside)]   // a route the scene does not have: the first one
    [InlineData(-1, 0, RaceTable.Countryside)]
    public void The_chosen_route_alone_is_in_the_world_with_its_finish_and_junctions(int pathIndex, int raced, int scenery)
    {
        using var game = Race(route: pathIndex);
        UntilRaceStarts(game);
        var rt = game.Runtime;
        // Each route has two objects, the line and its scenery. Both must be active for the raced
        // route and inactive for the others, or two routes would stand in the world at once.
        for (int r = 0; r < RaceTable.Routes.Length; r++)
        {
            Assert.Equal(r == raced, game.Find(RaceNames.Route(r)).activeSelf);
            Assert.Equal(r == raced, game.Find(RaceNames.RouteScenery(r)).activeSelf);
        }
        Assert.Equal(scenery, RaceTable.Routes[raced].SceneryKind);
        Assert.Equal(raced, GameManager.Instance.themesIndex);
        var map = PointerHandler.Instance;
        Assert.Equal(RaceNames.Finish, map.finalPosition.gameObject.name);
        Assert.True(map.finalPosition.gameObject.activeInHierarchy, "the finish is on the raced route");
        Assert.True(map.totalDistance > 2000, "the map's finish is the route's");
        // each line's junctions, in the order they come, all on the raced route
        var themes = rt.FindIncludingInactive(RaceNames.Themes).GetComponent<ThemesManager>();
        // Checked first because the loop below would pass on empty arrays. The equal lengths carry
        // the check over to the player's junctions.
        Assert.NotEmpty(themes.trackChangePlayer2);
        Assert.Equal(themes.trackChangePlayer1.Length, themes.trackChangePlayer2.Length);
        foreach (var info in themes.trackChangePlayer1.Concat(themes.trackChangePlayer2))
            Assert.True(info.startCollider.activeInHierarchy && info.trackChanger.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opponent_moves_only_with_its_physics_switched_on(bool aiEnabled)
    {
        using var game = Race(tweak: rt => rt.FindIncludingInactive(RaceNames.Manager).GetComponent<TrainMultiPlayerManager>().isAIEnabled = aiEnabled);
        // The transform is held from before the start, and its position is copied only when the
        // race begins, so the distance covers the race alone.
        var opponent = Manager(game).OpponentTrain.transform;
        UntilRaceStarts(game);
        var start = opponent.position;
        game.SetSlider(HudNames.Accelerometer, 1);
        game.RunFor(40);
        float moved = (opponent.position - start).Length();
        // With the opponent switched on, 40 seconds must take it more than 100 m. Switched off, it
        // must stay put to three decimals, although the player's train is driving.
        if (aiEnabled) Assert.True(moved > 100, $"the opponent moved {moved:0} m");
        else Assert.Equal(0, moved, 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 2)]   // the fastest train on the hardest route
    [InlineData(2, 1)]
    public void The_opponent_runs_at_the_routes_pace_of_the_players_top_speed_in_another_livery(int train, int route)
    {
        using var game = Race(route: route, train: train);
        UntilRaceStarts(game);
        game.SetSlider(HudNames.Accelerometer, 1);
        // Forty seconds give both trains time to reach a steady speed, so the ranges can be
        // narrow.
        game.RunFor(40);
        var m = Manager(game);
        float top = TrainTemplates.Trains[train].TopSpeed;
        Assert.InRange(m.PlayerTrain.m_fTrainSpeed, top - 2, top + 2);
        // The opponent's speed is tied to the player's train and not to its own: the player's top
        // speed times the route's Pace. The lower margin is 3 and the upper 2.
        Assert.InRange(m.OpponentTrain.m_fTrainSpeed, top * RaceTable.Routes[route].Pace - 3, top * RaceTable.Routes[route].Pace + 2);
        // The opponent's train must have another index than the player's but the same number of
        // carriages, so the two differ in looks and not in length.
        Assert.NotEqual(train, RaceTable.OpponentTrain(train));
        Assert.Equal(TrainTemplates.Trains[train].Carriages, TrainTemplates.Trains[RaceTable.OpponentTrain(train)].Carriages);
    }

    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 750)]
    [InlineData(2, 1000)]
    public void The_opponent_running_a_red_signal_wins_the_player_the_routes_prize(int route, int prize)
    {
        // an opponent that never misses its points, so that the signal and not a spur decides
        using var game = Race(route: route, tweak: rt => rt.FindObjectOfType<TrainMultiPlayerManager>(true).inteligenceLevel = 3);
        UntilRaceStarts(game);
        var rt = game.Runtime;
        var m = Manager(game);
        var opponent = m.OpponentTrain.transform;
        // the player's train was there first: the signal ahead of the opponent is red for its time
        var signals = new List<TrainSignalHandler>();
        // The search stays within the raced route, since a signal of the same name may stand on
        // another one, and it includes inactive objects.
        game.Find(RaceNames.Route(route)).GetComponentsInChildren(signals, true);
        var alert = signals.First(h => h.gameObject.name == RaceNames.RaceSignal + 1);
        var alertBox = alert.GetComponent<BoxCollider>();
        bool turnedRed = false;
        using var banners = new BannerLog(game);
        // The condition is used to act as well as to test. Once the opponent is within 60 m of the
        // signal along Z, the player's collision handler requests the signal, a single time thanks
        // to turnedRed. With a signal at Z 1000 that happens after 940. The state check below also
        // catches a run that hits the 200 second limit.
        game.RunUntil(() =>
        {
            if (!turnedRed && opponent.position.Z > alert.transform.position.Z - 60)
            {
                var handler = m.PlayerTrain.GetComponent<TrainCollisionMultiPlayerHandler>();
                handler.RequestToSignal(alertBox);
                turnedRed = true;
            }
            return game.State != eGAME_STATE.GamePlay;
        }, 200);
        Assert.Equal(eGAME_STATE.LevelComplete, game.State);
        Assert.True(game.Manager.mb_isLevelWin);
        // The race starts with 0 coins and no fee, so the balance is the prize and nothing else.
        Assert.Equal(prize, GameManager.Instance.totalCoins);
        Assert.Contains("Signal broke.", banners.Shown);
        // The result popup is not expected at once; one second is allowed for it to show.
        game.RunFor(1);
        Assert.True(game.Find(HudNames.LevelComplete).GetComponent<Canvas>().enabled);
        Assert.Equal(RaceResults.Won, game.Text(HudNames.LevelComplete + "Title"));
        Assert.Equal(RaceResults.WonBy, game.Text(RaceNames.WonBy));
    }

    [Fact]
    public void Driving_through_the_start_signal_while_it_is_red_loses_the_race()
    {
        // start signals that stay red long after the countdown: the player goes at once
        using var game = Race(tweak: rt =>
        {
            foreach (var h in rt.FindObjectsOfType<TrainSignalHandler>(true))
                if (h.gameObject.name == RaceNames.StartSignal) h.multiplayerSignalTime = 60;
        });
        using var banners = new BannerLog(game);
        UntilRaceStarts(game);
        game.SetSlider(HudNames.Accelerometer, 1);
        Assert.True(game.RunUntil(() => game.State != eGAME_STATE.GamePlay, 30));
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        Assert.False(game.Manager.mb_isLevelWin);
        // The whole list is compared, so a second banner for the same signal would fail the test.
        Assert.Equal(new[] { "Signal broke." }, banners.Shown);
        game.RunFor(1);
        Assert.Equal("Ran the red race signal", game.Text(HudNames.LF_Reason));
    }

    [Theory]
    [InlineData(false)]   // the player drives past the junction without a swipe, the opponent stands
    [InlineData(true)]    // the opponent's points are never switched and the player stands
    public void A_race_decided_on_a_junctions_spur_says_the_points_were_not_switched(bool opponentTakesIt)
    {
        using var game = Race(tweak: rt =>
        {
            // Without entries in its junction list the opponent has no points to switch and runs
            // onto the spur. In the other case it is switched off, so it cannot decide the race
            // before the player gets there.
            if (opponentTakesIt) rt.FindObjectOfType<ThemesManager>(true).trackChangePlayer2 = Array.Empty<TrackInfo>();
            else rt.FindObjectOfType<TrainMultiPlayerManager>(true).isAIEnabled = false;
        });
        UntilRaceStarts(game);
        if (!opponentTakesIt) game.SetSlider(HudNames.Accelerometer, 1);
        Assert.True(game.RunUntil(() => game.State != eGAME_STATE.GamePlay, 200), "the race was never decided");
        game.RunFor(1);
        // The train that takes the spur loses. The player therefore reads a reason for winning
        // when it was the opponent, and a reason for failing when it was the player.
        if (opponentTakesIt)
        {
            Assert.Equal(eGAME_STATE.LevelComplete, game.State);
            Assert.Equal(RaceResults.WonBySpur, game.Text(RaceNames.WonBy));
        }
        else
        {
            Assert.Equal(eGAME_STATE.LevelFailed, game.State);
            Assert.Equal("Points not switched: you took the spur", game.Text(HudNames.LF_Reason));
        }
    }

    [Fact]
    public void The_race_is_lost_when_its_countdown_runs_out()
    {
        // Each entry of the list is 5, so the countdown is 5 seconds whichever entry the scene
        // uses.
        using var game = Race(tweak: rt => rt.FindIncludingInactive(RunNames.LevelData).GetComponent<LevelData>().mf_TimeInSec = new List<int> { 5, 5, 5 });
        UntilRaceStarts(game);
        Assert.Equal("00:05", game.Text(HudNames.TimerText));
        // After 4.5 seconds the race must still run, and after 5.5 it must be lost, which pins the
        // end to the countdown and not to something earlier.
        game.RunFor(4.5f);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        game.RunFor(1);
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        Assert.True(game.Manager.mb_isTimeUp);
        game.RunFor(1);
        Assert.True(game.Find(HudNames.LevelFailed).GetComponent<Canvas>().enabled);
        Assert.Equal(RaceResults.Lost, game.Text(HudNames.LevelFailed + "Title"));
        Assert.Equal("Time is up", game.Text(HudNames.LF_Reason));
    }

    [Theory]
    [InlineData(false, HudNames.Retry, MenuNames.ModeSelection, MenuNames.ModeSelectionPage)]
    [InlineData(false, HudNames.Home, MenuNames.MainMenu, MenuNames.MainMenuPage)]
    [InlineData(true, HudNames.RetryLc, MenuNames.ModeSelection, MenuNames.ModeSelectionPage)]
    [InlineData(true, HudNames.LcHome, MenuNames.MainMenu, MenuNames.MainMenuPage)]
    public void After_the_race_retry_opens_the_mode_selection_and_home_the_main_menu(bool won, string button, int page, string pageObject)
    {
        // A short countdown brings the loss about by itself within the 5 seconds below. For a win
        // the level is completed by hand straight after the start, before the 3 seconds are over.
        using var game = Race(tweak: rt => rt.FindIncludingInactive(RunNames.LevelData).GetComponent<LevelData>().mf_TimeInSec = new List<int> { 3, 3, 3 });
        UntilRaceStarts(game);
        if (won) game.Manager.OnLevelCompleted();
        game.RunFor(won ? 2 : 5);
        Assert.Equal(won ? eGAME_STATE.LevelComplete : eGAME_STATE.LevelFailed, game.State);
        Assert.False(game.Find(HudNames.Next).activeSelf);   // no next level after a race
        game.Click(button);
        // The menu scene and the page index are checked first; the page object itself gets another
        // second to become active.
        game.RunFor(0.5f);
        Assert.Equal(SceneNames.GameUI, game.Runtime.ActiveScene.name);
        Assert.Equal(page, GlobalVariables.iMenuEnableIndex);
        game.RunFor(1);
        Assert.True(game.Find(pageObject).activeInHierarchy);
    }

    [Fact]
    public void The_search_panel_shows_until_the_race_starts_then_the_hud_and_map_take_over()
    {
        using var game = Race();
        // Two seconds in, the search is still on. The text is compared by its beginning, so the
        // game may put more after it.
        game.RunFor(2);
        Assert.True(game.Find(HudNames.ServerSearching).GetComponent<Canvas>().enabled);
        Assert.False(game.Find(HudNames.GamePlayUICanvas).GetComponent<Canvas>().enabled);
        Assert.False(game.Find(HudNames.MapPanel).GetComponent<Canvas>().enabled);
        Assert.StartsWith(TrainMultiPlayerManager.SearchingText, game.Text(RaceNames.SearchingText));
        UntilRaceStarts(game);
        Assert.False(game.Find(HudNames.ServerSearching).GetComponent<Canvas>().enabled);
        Assert.True(game.Find(HudNames.GamePlayUICanvas).GetComponent<Canvas>().enabled);
        Assert.True(game.Find(HudNames.MapPanel).GetComponent<Canvas>().enabled);
        Assert.False(game.Find(HudNames.KMDist).activeSelf);
    }

    [Fact]
    public void The_players_reverse_does_not_turn_the_opponent_round()
    {
        using var game = Race();
        UntilRaceStarts(game);
        var m = Manager(game);
        game.SetSlider(HudNames.Accelerometer, 1);
        // The player's train has to gather speed and then be braked, with Halt held for 6 seconds,
        // before it is asked to reverse.
        game.RunFor(20);
        game.PointerDown(HudNames.Halt);
        game.RunFor(6);
        game.PointerUp(HudNames.Halt);
        // Both positions and the opponent's speed are taken just before the reversal, so what
        // follows is measured against that moment.
        float opponentAt = m.OpponentTrain.transform.position.Z, playerAt = m.PlayerTrain.transform.position.Z, cruise = m.OpponentTrain.m_fTrainSpeed;
        game.PointerDown(HudNames.Reverse);
        game.PointerUp(HudNames.Reverse);
        game.Frames(1);
        // TrainDirection is static and turns to -1 for the player's reverse. The opponent must not
        // follow it: its Z has to grow by more than 100 while the player's falls by more than 5.
        Assert.Equal(-1, LevelEnabler.TrainDirection);
        game.SetSlider(HudNames.Accelerometer, 1);
        game.RunFor(15);
        Assert.True(m.PlayerTrain.transform.position.Z < playerAt - 5, "the player's train backs");
        Assert.True(m.OpponentTrain.transform.position.Z > opponentAt + 100, "the opponent races on");
        Assert.True(m.OpponentTrain.m_fTrainSpeed >= cruise - 2, $"at its speed ({m.OpponentTrain.m_fTrainSpeed} of {cruise})");
    }

    [Fact]
    public void Keys_and_presses_during_the_search_and_the_countdown_change_nothing()
    {
        using var game = Race(coins: 500, fee: 100);
        // (the back key leaves the race before it starts: see below)
        var keys = new[] { Ironway.Engine.Input.Key.P, Ironway.Engine.Input.Key.C, Ironway.Engine.Input.Key.R,
                           Ironway.Engine.Input.Key.D, Ironway.Engine.Input.Key.Space, Ironway.Engine.Input.Key.W, Ironway.Engine.Input.Key.O };
        // every key pressed and released, and the HUD's buttons pressed, while the race has not started
        for (int round = 0; round < 2; round++)
        {
            // A key is held for two frames and released for two, so the game sees both the press
            // and the release.
            foreach (var k in keys) { game.Key(k, true); game.Frames(2); game.Key(k, false); game.Frames(2); }
            foreach (var name in new[] { HudNames.Pause, HudNames.Camera, HudNames.Halt, RaceNames.Route(0) })
                if (game.Runtime.FindIncludingInactive(name) != null) { game.Click(name); game.Frames(2); }
            game.RunFor(round == 0 ? 2 : 4);   // the second round falls in the countdown
        }
        Assert.True(game.RunUntil(() => game.State == eGAME_STATE.GamePlay, 10), "the race started");
        game.RunFor(1.2f);
        // 500 less one fee of 100: none of the presses made the race charge twice or skip the
        // charge.
        Assert.Equal(400, GameManager.Instance.totalCoins);
        Assert.Equal(Scene, game.Runtime.ActiveScene.name);
        Assert.False(game.Find(HudNames.PausePopUp).GetComponent<Canvas>().enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_during_the_search_opens_the_mode_selection_and_costs_nothing(bool button)
    {
        using var game = Race(coins: 500, fee: 100);
        game.RunFor(2);
        if (button) game.Click(RaceNames.SearchCancel);
        else { game.Key(Ironway.Engine.Input.Key.Escape, true); game.Frames(1); game.Key(Ironway.Engine.Input.Key.Escape, false); }
        game.Frames(2);
        Assert.Equal(SceneNames.GameUI, game.Runtime.ActiveScene.name);
        Assert.Equal(MenuNames.ModeSelection, GlobalVariables.iMenuEnableIndex);
        // Runs on for longer than the fee needs to fall due after a start, so a charge still
        // pending from the abandoned race would show in the balance.
        game.RunFor(3);
        Assert.Equal(500, GameManager.Instance.totalCoins);
    }

    [Fact]
    public void The_map_and_the_lead_line_follow_both_trains()
    {
        using var game = Race();
        UntilRaceStarts(game);
        var me = game.Find(RaceNames.MapPlayer).GetComponent<RectTransform>();
        var them = game.Find(RaceNames.MapOpponent).GetComponent<RectTransform>();
        float start = me.anchoredPosition.X;
        // Both markers begin at the same place, to one decimal, so their later order on the map
        // comes from the distance driven.
        Assert.Equal(start, them.anchoredPosition.X, 1);
        Assert.Equal(RaceStandings.Level, game.Text(RaceNames.LeadText));
        game.SetSlider(HudNames.Accelerometer, 1);
        game.RunFor(30);
        // the player's train is the faster: ahead on the map and on the lead line
        Assert.True(me.anchoredPosition.X > them.anchoredPosition.X && them.anchoredPosition.X > start);
        // The pattern wants a number ending in 0, since the lead is shown in tens of metres.
        Assert.Matches(@"^You lead by \d+0 m$", game.Text(RaceNames.LeadText));
        // After 30 seconds the race is far from over, so the marker must have covered less than
        // the map's full travel.
        Assert.True(me.anchoredPosition.X - start < RaceHud.MapTravel);
    }

    /// <summary>
    /// A lead of less than 10 m either way reads as level, so -9.9 is not rounded up to 10. Beyond
    /// that it goes to the nearest ten: 124.9 gives 120 and 45.1 gives 50. The sign chooses who
    /// leads, positive for the player, and the figure stops at 5000.
    /// </summary>
    [Theory]
    [InlineData(0f, RaceStandings.Level)]
    [InlineData(-9.9f, RaceStandings.Level)]
    [InlineData(120f, "You lead by 120 m")]
    [InlineData(124.9f, "You lead by 120 m")]
    [InlineData(-40f, "Opponent leads by 40 m")]
    [InlineData(-45.1f, "Opponent leads by 50 m")]
    [InlineData(1e6f, "You lead by 5000 m")]   // far past the longest route: the made texts end there
    public void The_lead_reads_in_tens_of_metres(float lead, string text) => Assert.Equal(text, RaceStandings.Describe(lead));
}
