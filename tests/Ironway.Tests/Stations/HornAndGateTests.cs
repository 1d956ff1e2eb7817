/*
 * Rolls the train through a road crossing to check the horn reward, the fine for silence, and the
 * gates. BeforeCrossing starts each run 10 units ahead of the horn zone and adds the horn button;
 * the helpers then move the train into the zone, press the horn or carry on to just before the
 * road. Entering the zone arms the horn, the first sounding while armed pays, and leaving the zone
 * unsounded fines. The gate test follows the arms on the same stretch.
 */
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;
using static Ironway.Tests.Stations.LineDriver;

namespace Ironway.Tests.Stations;

public class HornAndGateTests
{
    // a road crossing at 400: its horn zone spans 245..355, its gate volume lies at 365
    private const float CrossingAt = 400;
    private const float ZoneStart = CrossingAt - CrossingTemplates.HornZoneEndsBefore - CrossingTemplates.HornZoneLength;

    private static TestGame BeforeCrossing(out CrossingTemplates.Road crossing)
    {
        // A lambda cannot capture an out parameter, so the crossing goes through this local first.
        CrossingTemplates.Road built = null;
        var game = TestGame.StartWith(run => built = CrossingTemplates.RoadCrossing(run, CrossingAt), trainAt: ZoneStart - 10).Drive();
        crossing = built;
        HornButton.Add(game.Find(HudNames.GamePlayUICanvas));
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Stops at the first frame in which the horn is armed, so what follows happens inside the
    /// zone.
    /// </summary>
    private static void IntoZone(TestGame game) => Assert.True(RollUntil(game, 20, () => game.Manager.mb_HornEnabled, 5), "the zone never armed");

    /// <summary>On past the zone and the gates, to just before the road.</summary>
    private static void ThroughZone(TestGame game) => RollTo(game, CrossingAt - 5);

    private static void Sound(TestGame game, float seconds = 0.2f)
    {
        game.PointerDown(HudNames.Horn);
        game.RunFor(seconds);
        game.PointerUp(HudNames.Horn);
        // One more frame lets the release take effect before the next press or movement.
        game.Frames(1);
    }

    [Fact]
    public void Sounding_the_horn_twice_in_a_zone_pays_once()
    {
        using var game = BeforeCrossing(out var crossing);
        using var banners = new BannerLog(game);
        IntoZone(game);
        Sound(game);
        Sound(game);
        ThroughZone(game);
        // Two soundings inside one zone still give 250, not 500, and the same sum is written to
        // the saved coins.
        Assert.Equal(250, game.Manager.InGameCoins);
        Assert.Equal(250, game.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(new[] { "+250 Coins" }, banners.Shown);
        Assert.False(crossing.HornZone.gameObject.activeSelf);   // left behind, the zone is gone
    }

    [Fact]
    public void Holding_the_horn_through_the_zone_entry_pays_as_soon_as_it_arms()
    {
        using var game = BeforeCrossing(out _);
        game.PointerDown(HudNames.Horn);
        game.Frames(1);
        Assert.True(SoundController.Instance.IsHornHeld);
        // The button is never pressed again after the zone is entered: being held is enough, and
        // the payment disarms the horn at once.
        Assert.True(RollUntil(game, 20, () => game.Manager.InGameCoins == 250, 5));
        Assert.False(game.Manager.mb_HornEnabled);
        game.PointerUp(HudNames.Horn);
        game.Frames(1);
        Assert.False(SoundController.Instance.IsHornHeld);
    }

    /// <summary>
    /// The fine is 50. The saved balance is charged only if it covers the whole sum, so 50 drops to
    /// 0 but 30 stays, while the 20 run coins go to zero in each row.
    /// </summary>
    [Theory]
    [InlineData(120, 70)]
    [InlineData(50, 0)]
    [InlineData(30, 30)]   // the saved balance does not cover the fine: untouched
    public void Passing_a_zone_silently_is_fined(int savedBefore, int savedAfter)
    {
        using var game = BeforeCrossing(out _);
        using var banners = new BannerLog(game);
        GameManager.Instance.SetCoins(savedBefore);
        game.Manager.InGameCoins = 20;
        ThroughZone(game);
        Assert.Equal(0, game.Manager.InGameCoins);   // never below 0
        Assert.Equal(savedAfter, game.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(savedAfter, GameManager.Instance.totalCoins);
        Assert.Equal(new[] { "-50 Coins" }, banners.Shown);
    }

    [Fact]
    public void Sounding_before_the_zone_pays_nothing_and_the_pass_is_then_fined()
    {
        using var game = BeforeCrossing(out _);
        using var banners = new BannerLog(game);
        Sound(game);
        // The earlier sounding does not count towards the zone, so the pass is treated as silent.
        ThroughZone(game);
        Assert.Equal(0, game.Manager.InGameCoins);
        Assert.Equal(new[] { "-50 Coins" }, banners.Shown);
    }

    /// <summary>
    /// In the silent row XP starts at 0 and the fine of 100 leaves it there; coins stay untouched
    /// in both rows.
    /// </summary>
    [Theory]
    [InlineData(true, 250, "+250XP")]
    [InlineData(false, 0, "- 100XP")]
    public void In_the_levels_mode_the_horn_pays_and_fines_XP(bool sound, int xp, string banner)
    {
        using var game = BeforeCrossing(out _);
        using var banners = new BannerLog(game);
        levelManager.LevelMode = true;
        try
        {
            game.Manager.mi_XPPoint = 0;
            // The driving XP clock would first have to climb back through a thousand seconds.
            game.Manager.mf_TimerToCalculateXP = -1000;   // no driving XP in the way
            IntoZone(game);
            if (sound) Sound(game);
            ThroughZone(game);
            Assert.Equal(xp, game.Manager.mi_XPPoint);
            Assert.Equal(0, game.Manager.InGameCoins);
            Assert.Equal(new[] { banner }, banners.Shown);
        }
        finally { levelManager.LevelMode = false; }
    }

    private static float ArmAngle(GameObject arm)
    {
        float x = arm.transform.localEulerAngles.X;
        // Brings the angle into 0 to 360 whichever way it is reported: -50 becomes 310 and 370
        // becomes 10.
        return (x % 360 + 360) % 360;
    }

    [Fact]
    public void The_gates_close_once_as_the_train_comes_and_a_reset_raises_them()
    {
        using var game = BeforeCrossing(out var crossing);
        Assert.All(crossing.Arms, a => Assert.Equal(310, ArmAngle(a), 1));
        // The trigger state turns to None when the gates are set off, which marks the start of the
        // closing movement.
        Assert.True(RollUntil(game, 20, () => crossing.Gates.mTriggerState == eTRIGGER_STATE.None, 10));
        // The train is halted so that time can pass for the arms without it rolling on to the
        // road.
        Vehicle(game).speed = 0;
        game.RunFor(0.5f);
        // The arms travel 50 degrees, from 310 up to 360, so the middle of the movement is near
        // 335.
        Assert.All(crossing.Arms, a => Assert.InRange(ArmAngle(a), 325, 345));   // half way down
        game.RunFor(0.6f);
        // A lowered arm may read just above 0 or just below 360, so both sides are accepted.
        Assert.All(crossing.Arms, a => Assert.True(ArmAngle(a) < 0.5f || ArmAngle(a) > 359.5f));

        // back out of the gate volume and in again: closed gates do not close a second time
        RollUntil(game, -20, () => Front(game) < CrossingAt - CrossingTemplates.GateVolumeBefore - 25, 5);
        // Raised by hand, the arms would visibly drop if the second entry closed the gates again.
        foreach (var a in crossing.Arms) a.transform.localEulerAngles = new System.Numerics.Vector3(310, 0, 0);
        RollTo(game, CrossingAt - 5);
        game.RunFor(1.2f);
        Assert.All(crossing.Arms, a => Assert.Equal(310, ArmAngle(a), 1));

        crossing.Gates.OnHornReset();
        // The reset puts the trigger state back, so the gates can respond to a train again.
        Assert.Equal(eTRIGGER_STATE.HornGateClose, crossing.Gates.mTriggerState);
        Assert.All(crossing.Arms, a => Assert.Equal(310, ArmAngle(a), 1));
    }
}
