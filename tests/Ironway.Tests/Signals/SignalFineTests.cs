/*
 * Checks what running a red signal costs in each game mode, and when leaving the signal's volume
 * counts as running it. The first test hands a trigger collider straight to the engine's collider
 * script; the others call OnSignalBroke on the manager and compare XP, run coins, saved coins and
 * the banners a BannerLog collected. The mode flags are static, so each test that sets one clears
 * it in a finally block.
 */
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Signals;

public class SignalFineTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]      // backing away from a crash over the signal is no run past it
    public void Leaving_a_red_signal_s_volume_fines_only_when_driving_forward(bool reversing, int fines)
    {
        using var game = TestGame.Start().Drive();
        using var banners = new BannerLog(game);
        var signal = new GameObject("TestSignalExit");
        var box = signal.AddComponent(new Ironway.Engine.Physics.BoxCollider { isTrigger = true });
        signal.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.TrainSignalAlertExit });
        game.Frames(1);
        game.Manager.isReverse = reversing;
        // Calling the handler directly replaces a drive through the volume, so the reverse flag is
        // the only thing that differs between the rows.
        game.PlayerTrain._scrEngineColliderScript.OnTriggerEnter(box);
        // Only the start of the text is matched, since the amount after it depends on the mode.
        Assert.Equal(fines, banners.Shown.Count(b => b.StartsWith("Signal broke", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The fine is 100 XP and stops at zero: 60 would go to -40 but ends at 0, 100 ends at exactly
    /// 0, and 250 leaves 150.
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(100, 0)]
    [InlineData(250, 150)]
    public void In_the_levels_mode_running_a_red_signal_costs_XP_never_below_zero(int xp, int left)
    {
        using var game = TestGame.Start().Drive();
        using var banners = new BannerLog(game);
        // Remembered so that the check below can show the levels mode leaves the saved balance
        // alone, just as it leaves the run coins at 300.
        int coins = GameManager.Instance.totalCoins;
        levelManager.LevelMode = true;
        try
        {
            game.Manager.mi_XPPoint = xp;
            game.Manager.InGameCoins = 300;
            game.Manager.OnSignalBroke();
        }
        finally { levelManager.LevelMode = false; }
        Assert.Equal(left, game.Manager.mi_XPPoint);
        Assert.Equal(300, game.Manager.InGameCoins);
        Assert.Equal(coins, GameManager.Instance.totalCoins);
        Assert.Equal(new[] { "Signal broke -100xp" }, banners.Shown);
    }

    /// <summary>
    /// The two purses are judged separately: run coins lose up to 100 and stop at zero even when
    /// the saved balance is too small to be touched, as with 50 saved and 30 run coins.
    /// </summary>
    [Theory]
    [InlineData(50, 30, 50, 0)]     // the saved balance does not cover the fine: untouched
    [InlineData(99, 250, 99, 150)]
    [InlineData(100, 0, 0, 0)]      // exactly covered: taken
    [InlineData(340, 120, 240, 20)]
    public void In_the_free_mode_the_fine_takes_run_coins_and_saved_coins_only_when_they_cover_it(int saved, int run, int savedAfter, int runAfter)
    {
        using var game = TestGame.Start().Drive();
        using var banners = new BannerLog(game);
        GameManager.Instance.SetCoins(saved);
        game.Manager.InGameCoins = run;
        game.Manager.mi_XPPoint = 40;
        game.Manager.OnSignalBroke();
        Assert.Equal(runAfter, game.Manager.InGameCoins);
        Assert.Equal(savedAfter, GameManager.Instance.totalCoins);
        // The balance in memory and the one in the stored preferences must agree after the fine.
        Assert.Equal(savedAfter, game.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(40, game.Manager.mi_XPPoint);
        Assert.Equal(new[] { "Signal broke -100 Coins" }, banners.Shown);
        Assert.Equal("Signal broke -100 Coins", game.Text(HudNames.WarningText));
        var colour = game.Find(HudNames.WarningText).GetComponent<Ironway.Engine.UI.Text>().color;
        Assert.Equal((1f, 0f, 0f, 1f), (colour.r, colour.g, colour.b, colour.a));
    }

    [Fact]
    public void In_multiplayer_the_banner_names_no_amount_but_the_coins_are_fined()
    {
        using var game = TestGame.Start().Drive();
        using var banners = new BannerLog(game);
        GameManager.Instance.SetCoins(500);
        game.Manager.InGameCoins = 150;
        // The flag changes the banner text only: both purses still lose 100, 150 to 50 and 500 to
        // 400.
        GlobalVariables.isMultiPlayerMode = true;
        try { game.Manager.OnSignalBroke(); }
        finally { GlobalVariables.isMultiPlayerMode = false; }
        Assert.Equal(new[] { "Signal broke" }, banners.Shown);
        Assert.Equal(50, game.Manager.InGameCoins);
        Assert.Equal(400, GameManager.Instance.totalCoins);
    }
}
