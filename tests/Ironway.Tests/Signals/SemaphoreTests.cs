/*
 * Puts a timer-operated semaphore into a test run and checks its arm, glow effects, exit volume
 * and countdown. Each test gets the running game and the parts from the Semaphore helper, advances
 * simulated time, and reads the arm through ArmAngle. Times add up within a test, so shortening
 * one run shifts the later checks.
 */
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Tests.Support;

namespace Ironway.Tests.Signals;

public class SemaphoreTests
{
    private static float ArmAngle(SemaphoreParts s)
    {
        // the arm turns about its local x only; read the angle back from the rotation itself
        var q = s.Arm.transform.localRotation;
        // A turn by a about x alone gives X = sin(a/2) and W = cos(a/2), so X = W = 0.707 reads
        // back as 90 degrees.
        return 2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg;
    }

    private static (TestGame, SemaphoreParts) Semaphore(float clearAfter, Action<TrainSignalController> setup = null)
    {
        // Assigned inside the StartWith callback, because the parts can only be built once there
        // is a run to build them into.
        SemaphoreParts parts = null;
        var game = TestGame.StartWith(run =>
        {
            parts = SignalTemplates.Semaphore(run, 900, clearAfter);
            setup?.Invoke(parts.Controller);
        });
        return (game, parts);
    }

    [Theory]
    [InlineData(e_TRAIN_SIGNAL.Red, 0f, 0f)]
    [InlineData(e_TRAIN_SIGNAL.Red, 12f, 12f)]
    [InlineData(e_TRAIN_SIGNAL.Green, 0f, 90f)]
    [InlineData(e_TRAIN_SIGNAL.Yellow, 0f, 45f)]
    public void At_start_the_arm_stands_at_the_angle_of_the_initial_aspect(e_TRAIN_SIGNAL aspect, float redAngle, float expected)
    {
        // A target of 100 seconds keeps the timer from changing the aspect under test.
        var (game, s) = Semaphore(100, c => { c.mCurrentSignal = aspect; c.f_AngelRed = redAngle; });
        using (game)
        {
            game.Frames(2);
            Assert.Equal(expected, ArmAngle(s), 0.5f);
            Assert.False(s.Controller.SignalEffect[0].activeSelf || s.Controller.SignalEffect[1].activeSelf);
        }
    }

    [Fact]
    public void The_timer_clears_the_semaphore_once_it_exceeds_the_target_time()
    {
        var (game, s) = Semaphore(2f);
        using (game)
        {
            game.RunFor(1.9f);
            Assert.Equal(e_TRAIN_SIGNAL.Red, s.Controller.mCurrentSignal);
            Assert.True(s.Exit.enabled);
            game.RunFor(0.2f);
            Assert.Equal(e_TRAIN_SIGNAL.Green, s.Controller.mCurrentSignal);
            Assert.False(s.Controller.mb_IsEnableUpdate);
            Assert.Equal(0f, s.Controller.mf_Timer);
            Assert.False(s.Exit.enabled);
            Assert.True(s.Controller.SignalEffect[1].activeSelf);
            // About 0.35 s after clearing, a linear swing stands near 90 * 0.35 / 0.5 = 63
            // degrees, inside the range below.
            game.RunFor(0.25f);
            Assert.InRange(ArmAngle(s), 20f, 70f);   // swinging, linear over half a second
            game.RunFor(0.3f);
            Assert.Equal(90f, ArmAngle(s), 0.5f);
            // By now more than five seconds have passed since clearing, so the green glow must be
            // off.
            game.RunFor(4.6f);
            Assert.False(s.Controller.SignalEffect[1].activeSelf);
            game.RunFor(10f);
            Assert.Equal(e_TRAIN_SIGNAL.Green, s.Controller.mCurrentSignal);   // it stays clear
        }
    }

    [Fact]
    public void Setting_it_red_lowers_the_arm_and_restarts_the_timer_from_the_time_it_holds()
    {
        var (game, s) = Semaphore(3f);
        using (game)
        {
            game.RunFor(3.2f + 0.6f);                // cleared, arm up
            // Clearing zeroed the timer; holding 2.5 s leaves only half a second of the 3 s target
            // after the signal turns red.
            s.Controller.mf_Timer = 2.5f;
            s.Controller.SetSignaltoRed();
            Assert.True(s.Controller.SignalEffect[0].activeSelf);
            Assert.False(s.Controller.SignalEffect[1].activeSelf);
            Assert.True(s.Controller.mb_IsEnableUpdate);
            // The arm has come down for 0.4 s of its half second, to about 18 degrees, and the
            // timer reads about 2.9 s, still short of the target.
            game.RunFor(0.4f);
            Assert.InRange(ArmAngle(s), 1f, 30f);
            Assert.True(s.Controller.mb_IsEnableUpdate);
            game.RunFor(0.2f);                       // 2.5 + 0.6 s > 3 s: clear again
            Assert.False(s.Controller.mb_IsEnableUpdate);
            game.RunFor(0.6f);
            Assert.Equal(90f, ArmAngle(s), 0.5f);
        }
    }
}
