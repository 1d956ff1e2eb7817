/*
 * Checks how the train moves under the accelerator, the brake and the speed limit, and what the
 * HUD shows of it. Most tests start a game, call Drive() to get past the opening delay, set the
 * accelerator slider and let simulated time pass before reading the train. The speed shown is a
 * whole number made from the square of the wheel speed, so it is not proportional to the velocity.
 * The speed formula and the wheel pose are plain calculations, tested without a game.
 */
using System.Numerics;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Driving;

public class TrainPhysicsTests
{
    /// <summary>
    /// A wheel speed of 10 gives 100 / 5 = 20, and doubling it to 20 gives 400 / 5 = 80, four times
    /// as much. The square is cut to a whole number before the division.
    /// </summary>
    [Theory]
    [InlineData(10f, 20)]
    [InlineData(20f, 80)]
    [InlineData(2.2f, 0)]      // 4.84 truncates to 4, and 4 / 5 is 0
    [InlineData(5.0f, 5)]
    public void Speed_is_the_squared_wheel_speed_over_five(float wheel, int expected)
        => Assert.Equal(expected, TrainMovementScript.SpeedUnits(new Vector3(0, 0, wheel)));

    [Theory]
    [InlineData(1.0f, 100)]
    [InlineData(0.5f, 50)]
    public void Drive_torque_stops_at_top_speed_times_the_accelerator(float accel, int limit)
    {
        using var game = TestGame.Start().Drive();
        game.PlayerTrain._fMaxSpeedOfTrain = 100;
        // The limiter is put well above the top speed, so that the top speed times the accelerator
        // is what holds the train: 100 × 0.5 gives 50.
        game.PlayerTrain.ResetSpeedLimiterValues(200);
        game.SetSlider(HudNames.Accelerometer, accel);
        Assert.True(game.RunUntil(() => game.PlayerTrain.m_fTrainSpeed >= limit, 60), "never reached the limit");
        Assert.Equal(limit, game.PlayerTrain.currentMaxSpeed);
        float top = 0, low = float.MaxValue;
        // Starts after the limit has been reached, so the climb from standing does not count
        // toward the lowest speed.
        for (int i = 0; i < 600; i++)
        {
            game.Frames(1);
            top = MathF.Max(top, game.PlayerTrain.m_fTrainSpeed);
            low = MathF.Min(low, game.PlayerTrain.m_fTrainSpeed);
        }
        // it hovers at the limit: no more torque above it, torque again below it
        Assert.InRange(top, limit, limit + 3);
        Assert.InRange(low, limit - 4, limit);
    }

    [Fact]
    public void A_held_brake_stops_the_train_and_keeps_it_standing()
    {
        using var game = TestGame.Start().Drive();
        game.SetSlider(HudNames.Accelerometer, 1f);
        game.RunFor(20);
        Assert.True(game.PlayerTrain.m_fTrainSpeed > 60);
        game.PointerDown(HudNames.Halt);
        Assert.True(game.Manager.mb_IsBreak);
        // Pressing the brake also pulls the accelerator to 0, which is why the train stays put
        // after the release further down.
        Assert.Equal(0, game.Find(HudNames.Accelerometer).GetComponent<Ironway.Engine.UI.Slider>().value);
        // The velocity is checked as well as the readout, because the whole-number speed already
        // shows 0 while the train still creeps.
        Assert.True(game.RunUntil(() => game.PlayerTrain._EngineRigidBody.velocity.Length() < 1e-4f, 12), "the brake did not stop the train");
        Assert.Equal(0, game.PlayerTrain.m_fTrainSpeed);
        var z = game.PlayerTrain.transform.position.Z;
        game.RunFor(3);
        Assert.Equal(0, game.PlayerTrain.m_fTrainSpeed);
        Assert.Equal(z, game.PlayerTrain.transform.position.Z, 3);
        game.PointerUp(HudNames.Halt);
        Assert.False(game.Manager.mb_IsBreak);
        game.RunFor(2);
        Assert.Equal(0, game.PlayerTrain.m_fTrainSpeed); // the slider went to 0: no creeping off
    }

    [Fact]
    public void The_train_is_held_during_the_opening_sweep()
    {
        // Drive() is left out on purpose: at full accelerator for 2 s, the opening delay alone
        // must hold the train.
        using var game = TestGame.Start();
        game.SetSlider(HudNames.Accelerometer, 1f);
        game.RunFor(2);
        Assert.Equal(Ironway.Game.Core.eGAME_STATE.InitialDelay, game.State);
        Assert.Equal(0, game.PlayerTrain.m_fTrainSpeed);
        Assert.Equal(0, game.PlayerTrain._fTrainMoveVelocity);
    }

    [Fact]
    public void The_distance_readout_follows_the_engine()
    {
        using var game = TestGame.Start().Drive();
        game.SetSlider(HudNames.Accelerometer, 1f);
        game.RunFor(30);
        float km = game.Manager.InGameDistance;
        Assert.True(km > 0.2f);
        // The readout takes 500 units of the engine's local Z as 1.00, so the 0.2 asked for above
        // means more than 100 units travelled.
        Assert.Equal(game.PlayerTrain._EngineRigidBody.transform.localPosition.Z / 500f, km, 3);
        Assert.Equal(km.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), game.Text(HudNames.KMDist));
    }

    [Fact]
    public void The_speed_readout_turns_to_the_warning_colour_above_the_limit()
    {
        using var game = TestGame.Start().Drive();
        game.PlayerTrain.ResetSpeedLimiterValues(25);
        Assert.Equal("25", game.Text(HudNames.MaxSpeedText));
        game.SetSlider(HudNames.Accelerometer, 1f);
        Assert.True(game.RunUntil(() => game.PlayerTrain.m_fTrainSpeed > 26, 30));
        // One more frame lets the readout take its colour from the speed just reached.
        game.Frames(1);
        Assert.Equal(game.Manager._cColorForWaringText, game.Find(HudNames.SpeedText).GetComponent<Ironway.Engine.UI.Text>().color);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(200f, 180f, 0f)]
    [InlineData(95f, 90f, 0f)]
    [InlineData(300f, 270f, 15f)]
    public void A_wheel_model_turns_like_its_euler_angles_with_the_spin_on_x(float spinDeg, float yaw, float roll)
    {
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinDeg * Engine.MathX.Deg2Rad);
        // The wheel's fixed yaw and roll are kept apart from the changing spin, and joining the
        // two must give the same turn as all three angles at once.
        var pose = TrainWheels.Pose(TrainWheels.OwnTurn(new Vector3(0, yaw, roll)), spin);
        var euler = Engine.MathX.FromEuler(new Vector3(spinDeg, yaw, roll));
        // the same rotation (q and -q are one rotation)
        Assert.InRange(MathF.Abs(Quaternion.Dot(pose, euler)), 0.99999f, 1.00001f);
    }
}
