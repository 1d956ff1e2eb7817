/*
 * Checks how GameManager loads, repairs, changes and saves the player's coins, train list and
 * counters. Each test fills an in-memory preference store, wakes a manager on it through Wake or
 * TestGame, acts on the manager, then compares its fields with the stored values. The store must
 * be filled before the wake, because the manager reads it then. The train list is one string with
 * five entries joined by '#', where "1" at an index means that train is owned.
 */
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Tests.Support;

namespace Ironway.Tests.Progress;

public class GameManagerTests
{
    /// <summary>A fresh runtime on a store, with the manager woken as the start scene would.</summary>
    private static (Runtime rt, GameManager gm) Wake(IPreferenceStore store)
    {
        // The store goes into the runtime before the scene loads, since loading "s" creates the
        // manager and the manager reads its saved state as it wakes.
        var rt = new Runtime { RethrowExceptions = true, Prefs = store };
        rt.MakeCurrent();
        rt.RegisterScene("s", 0, r => new GameObject("GameManager").AddComponent(new GameManager()));
        rt.LoadScene("s");
        return (rt, GameManager.Instance);
    }

    /// <summary>
    /// The store starts empty, so what is found in it afterwards was written by the wake itself.
    /// </summary>
    [Fact]
    public void A_first_launch_writes_the_defaults_and_the_train_list()
    {
        var store = new MemoryPreferenceStore();
        var (_, gm) = Wake(store);
        Assert.Equal(-1, store.GetInt(SaveKeys.FirstLaunchWritten));
        Assert.Equal("1#0#0#0#0", store.GetString(SaveKeys.Trains));
        Assert.Equal(new[] { "1", "0", "0", "0", "0" }, gm.TRAINS);
        // The fallback 9 differs from the expected 0, so a missing key cannot pass for a stored
        // zero.
        foreach (var k in new[] { SaveKeys.TutorialComplete, SaveKeys.ShareRateCounter, SaveKeys.StationCount, SaveKeys.Distance, SaveKeys.UnlockTrain })
            Assert.True(store.HasKey(k) && store.GetInt(k, 9) == 0, k);
        Assert.Equal(0, gm.totalCoins);
        Assert.Equal(GAME_STATE.MAIN_MENU, GameStates.currentState);
        Assert.Equal(-1, Runtime.Current.App.sleepTimeout);
    }

    [Fact]
    public void A_second_launch_reads_what_was_saved_and_keeps_it()
    {
        // The saved values differ from the first-launch defaults, so a launch that wrote the
        // defaults again would fail here. In "1#1#0#0#1" the entries at 1 and 4 are owned and the
        // one at 2 is not.
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.FirstLaunchWritten, -1);
        store.SetInt(SaveKeys.TutorialComplete, 1);
        store.SetString(SaveKeys.Trains, "1#1#0#0#1");
        store.SetInt(SaveKeys.TotalCoins, 1234);
        store.SetInt(SaveKeys.StationCount, 7);
        store.SetInt(SaveKeys.Distance, 3);
        var (_, gm) = Wake(store);
        Assert.Equal(1, store.GetInt(SaveKeys.TutorialComplete));
        Assert.Equal(1234, gm.totalCoins);
        Assert.Equal(7, gm.stationCount);
        Assert.Equal(3, gm.distance);
        Assert.True(gm.IsTrainOwned(1) && gm.IsTrainOwned(4) && !gm.IsTrainOwned(2));
    }

    [Fact]
    public void A_store_that_lost_only_the_first_launch_marker_keeps_coins_and_trains()
    {
        // Without the marker the wake takes the first-launch path, which resets the tutorial from
        // 1 to 0 but must leave an existing balance and train list alone.
        var store = new MemoryPreferenceStore();
        store.SetString(SaveKeys.Trains, "1#1#0#0#0");
        store.SetInt(SaveKeys.TotalCoins, 500);
        store.SetInt(SaveKeys.TutorialComplete, 1);
        var (_, gm) = Wake(store);
        Assert.Equal(500, gm.totalCoins);
        Assert.True(gm.IsTrainOwned(1));
        Assert.Equal(0, store.GetInt(SaveKeys.TutorialComplete));  // the tutorial starts again
    }

    /// <summary>
    /// The repair pads the list with "0" to five entries and forces the first to "1", keeping the
    /// other entries: "0#1#0#0#0" becomes "1#1#0#0#0", so train 1 stays owned.
    /// </summary>
    [Theory]
    [InlineData("1#0", "1#0#0#0#0")]
    [InlineData("", "1#0#0#0#0")]
    [InlineData("0#1#0#0#0", "1#1#0#0#0")]
    [InlineData("1#1#1", "1#1#1#0#0")]
    public void A_short_or_damaged_train_list_is_repaired_and_stored(string stored, string repaired)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.FirstLaunchWritten, -1);
        store.SetString(SaveKeys.Trains, stored);
        var (_, gm) = Wake(store);
        Assert.Equal(repaired, store.GetString(SaveKeys.Trains));
        Assert.Equal(5, gm.TRAINS.Count);
    }

    [Theory]
    [InlineData(1000, 1000, true, 0)]     // exactly the price
    [InlineData(999, 1000, false, 999)]   // one short: nothing changes
    [InlineData(50, 0, true, 50)]         // free
    public void Buying_a_train_needs_the_whole_price(int balance, int price, bool owned, int left)
    {
        var store = new MemoryPreferenceStore();
        var (_, gm) = Wake(store);
        // The balance is set after the wake, which started it at 0. The purchase then has to agree
        // in four places: the owned flag, the balance in memory, the stored balance and the stored
        // list.
        gm.SetCoins(balance);
        gm.RequestToBuyTrain(price, 2, GAME_STATE.TRAIN_SELECTION);
        Assert.Equal(owned, gm.IsTrainOwned(2));
        Assert.Equal(left, gm.totalCoins);
        Assert.Equal(left, store.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(owned ? "1#0#1#0#0" : "1#0#0#0#0", store.GetString(SaveKeys.Trains));
    }

    [Fact]
    public void Earning_near_the_integer_limit_keeps_the_balance_at_the_limit_and_a_fine_still_takes_from_it()
    {
        var store = new MemoryPreferenceStore();
        var (_, gm) = Wake(store);
        // The limit is 2,147,483,647, so there is room for 647 more. Two additions of 250 use 500
        // of it, and the third would pass the limit by 103 and is cut off there.
        gm.SetCoins(2_147_483_000);
        for (int i = 0; i < 3; i++) gm.AddCoins(250, CoinSource.Run);   // the third used to wrap and the floor wiped the balance
        Assert.Equal(int.MaxValue, gm.totalCoins);
        Assert.Equal(int.MaxValue, store.GetInt(SaveKeys.TotalCoins));
        // A balance at the limit is still an ordinary one: taking 100 leaves the limit minus 100.
        gm.AddCoins(-100, CoinSource.Fine);
        Assert.Equal(int.MaxValue - 100, gm.totalCoins);
    }

    [Fact]
    public void Unlocking_trains_one_and_four_counts_for_the_achievement_each_time()
    {
        var store = new MemoryPreferenceStore();
        var (_, gm) = Wake(store);
        // Three of these calls count, two for train 1 and one for train 4, at 10 each, which gives
        // 30. Train 2 is unlocked without counting, and train 3 stays locked because the request
        // comes from the main menu.
        gm.RequestToUnlockTrain(1, GAME_STATE.TRAIN_SELECTION);
        gm.RequestToUnlockTrain(1, GAME_STATE.TRAIN_SELECTION);
        gm.RequestToUnlockTrain(4, GAME_STATE.TRAIN_SELECTION);
        gm.RequestToUnlockTrain(2, GAME_STATE.TRAIN_SELECTION);
        gm.RequestToUnlockTrain(3, GAME_STATE.MAIN_MENU);      // only from the train selection
        Assert.Equal(30, gm.unlockTrain);
        Assert.Equal(30, store.GetInt(SaveKeys.UnlockTrain));
        Assert.Equal("1#1#1#0#1", store.GetString(SaveKeys.Trains));
    }

    [Fact]
    public void The_entry_fee_is_accepted_only_when_covered_and_taken_later()
    {
        var store = new MemoryPreferenceStore();
        var (rt, gm) = Wake(store);
        gm.SetCoins(100);
        // With 100 coins a fee of 150 is refused and the pending fee stays 0. A fee of 100 is
        // noted with path index 2, while the balance stays at 100.
        gm.RequestTopayEntryFee(150, 1, 2);
        Assert.Equal(0, gm.multiplayerEntryFee);
        gm.RequestTopayEntryFee(100, 1, 2);
        Assert.Equal((100, 2, 100), (gm.multiplayerEntryFee, gm.pathIndex, gm.totalCoins));
        // 70 steps of 1/60 s are about 1.17 s, by which time the train selection must have opened.
        for (int i = 0; i < 70; i++) rt.Step(1 / 60f);
        Assert.Equal(SceneNames.TrainSelectionPage, rt.ActiveScene.name);
    }

    [Fact]
    public void Reloading_the_scene_keeps_the_balance_and_clears_the_race_flag()
    {
        var store = new MemoryPreferenceStore();
        var (rt, gm) = Wake(store);
        gm.SetCoins(777);
        gm.isMultiPlayerRaceStart = true;
        // The scene builder runs again and adds a second GameManager. The first instance must
        // survive with its 777 coins, and the race flag must be cleared on it.
        rt.LoadScene("s");                        // the duplicate wakes, loads its own copy, and goes
        rt.Step(1 / 60f);
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(777, gm.totalCoins);
        Assert.False(gm.isMultiPlayerRaceStart);
        Assert.Single(rt.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void Coins_never_go_below_zero()
    {
        var (_, gm) = Wake(new MemoryPreferenceStore());
        gm.SetCoins(30);
        // A deduction larger than the balance is refused whole and returns false, so 30 stays 30.
        // Progress.AddCoins in ProgressTests instead cuts the same sum to 0.
        Assert.False(gm.AddCoins(-50));
        Assert.Equal(30, gm.totalCoins);
        Assert.True(gm.AddCoins(-30));
        Assert.Equal(0, gm.totalCoins);
    }

    /// <summary>
    /// The second row joins to "1#1###" before trimming, so empty entries at the end leave no trace
    /// in the saved text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "0", "0", "0", "0" }, "1#0#0#0#0")]
    [InlineData(new[] { "1", "1", "", "", "" }, "1#1")]       // trailing separators are trimmed
    public void The_train_list_joins_with_hashes(string[] entries, string joined)
        => Assert.Equal(joined, GameManager.JoinTrains(entries));

    [Fact]
    public void A_run_started_directly_in_a_scene_has_the_saved_balance_and_saves_into_it()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.FirstLaunchWritten, -1);
        store.SetString(SaveKeys.Trains, "1#0#0#0#0");
        store.SetInt(SaveKeys.TotalCoins, 400);
        // No scene is named here, so the manager must be there with the saved 400 without a test
        // scene creating it. Adding 250 must reach the store at once, as 650.
        using var game = TestGame.Start(prefs: store);
        Assert.Equal(400, GameManager.Instance.totalCoins);
        GameManager.Instance.AddCoins(250);
        Assert.Equal(650, store.GetInt(SaveKeys.TotalCoins));
    }
}
