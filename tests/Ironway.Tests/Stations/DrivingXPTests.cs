/*
 * Checks the XP paid for each second of driving above speed 10 and within the limit, which applies
 * in the levels mode only. WheelFor turns a displayed speed into a wheel speed: 60 gives the root
 * of 302.5, and 302.5 / 5 = 60.5 shows as 60. Roll then holds that speed for a given time.
 */
using Ironway.Game.World;
using Ironway.Tests.Support;
using static Ironway.Tests.Stations.LineDriver;

namespace Ironway.Tests.Stations;

public class DrivingXPTests
{
    /// <summary>A wheel speed whose squared value lies in the middle of the band of <paramref name="units"/> speed units.</summary>
    private static float WheelFor(int units) => MathF.Sqrt(units * 5 + 2.5f);

    /// <summary>
    /// Switches the static LevelMode on, so each caller must clear it in a finally block. XP and
    /// clock start from zero.
    /// </summary>
    private static TestGame LevelsRun()
    {
        var game = TestGame.StartWith(null).Drive();
        levelManager.LevelMode = true;
        game.PlayerTrain.m_iSpeedLimiterValue = 60;
        game.Manager.mi_XPPoint = 0;
        game.Manager.mf_TimerToCalculateXP = 0;
        return game;
    }

    [Theory]
    [InlineData(60, 5)]    // at the limit
    [InlineData(61, 0)]    // one above it
    [InlineData(11, 5)]
    [InlineData(10, 0)]    // 10 is not above 10
    public void Driving_above_ten_and_within_the_limit_earns_five_XP_a_second(int speed, int xp)
    {
        using var game = LevelsRun();
        try
        {
            // One and a half seconds hold exactly one payment.
            Roll(game, WheelFor(speed), 1.5f);
            Assert.Equal(speed, game.PlayerTrain.m_fTrainSpeed);
            Assert.Equal(xp, game.Manager.mi_XPPoint);
        }
        finally { levelManager.LevelMode = false; }
    }

    [Fact]
    public void Out_of_the_band_the_clock_runs_on_and_the_first_frame_back_pays()
    {
        using var game = LevelsRun();
        try
        {
            Roll(game, WheelFor(70), 2.5f);
            Assert.Equal(0, game.Manager.mi_XPPoint);
            // The 2.5 s spent too fast bring a single payment, not two: paying restarts the clock,
            // so the next 5 XP need another full second.
            Roll(game, WheelFor(50), 3 * TestGame.Dt);
            Assert.Equal(5, game.Manager.mi_XPPoint);
            Roll(game, WheelFor(50), 0.9f);
            Assert.Equal(5, game.Manager.mi_XPPoint);
            Roll(game, WheelFor(50), 0.2f);
            Assert.Equal(10, game.Manager.mi_XPPoint);
        }
        finally { levelManager.LevelMode = false; }
    }

    [Fact]
    public void The_free_run_earns_no_driving_XP()
    {
        using var game = TestGame.StartWith(null).Drive();
        Roll(game, WheelFor(40), 2.5f);
        Assert.Equal(0, game.Manager.mi_XPPoint);
    }
}
