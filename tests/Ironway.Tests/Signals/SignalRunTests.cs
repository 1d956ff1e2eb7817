/*
 * Plays two complete approaches to a signal with the HUD controls: one runs through it on red, the
 * other stops and waits for the traffic train. SignalTemplates or TrafficTemplates places the
 * parts while the run is built, then RunUntil advances the game until a condition holds. Progress
 * is measured by the front of the train, through the helper in TrainSignalHandlerTests.
 */
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Opponents;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Signals;

/// <summary>Whole runs driven through signals, as a player would.</summary>
public class SignalRunTests
{
    [Fact]
    public void Driving_through_a_red_signal_is_fined_once_and_the_run_goes_on()
    {
        SignalParts s = null;
        using var game = TestGame.StartWith(run => s = SignalTemplates.TrafficSignal(run, 500));
        using var banners = new BannerLog(game);
        game.Drive();
        GameManager.Instance.SetCoins(300);
        game.SetSlider(HudNames.Accelerometer, 1f);
        // Going on to 600, well past the signal at 500, gives a second fine time to appear; the
        // banner list below must still hold exactly one entry.
        Assert.True(game.RunUntil(() => TrainSignalHandlerTests.Front(game) > 600, 60));
        Assert.Equal(e_TRAIN_SIGNAL.Red, s.Handler.mCurrentSignal);
        Assert.Equal(new[] { "Signal broke -100 Coins" }, banners.Shown);
        Assert.Equal(200, GameManager.Instance.totalCoins);
        // There were no run coins to take, and the fine does not push them below zero.
        Assert.Equal(0, game.Manager.InGameCoins);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.True(game.PlayerTrain.m_fTrainSpeed > 20);
    }

    [Fact]
    public void Stopping_at_the_red_signal_until_the_traffic_train_has_crossed_lets_the_train_go_on_unfined()
    {
        GuardedCrossingParts parts = null;
        using var game = TestGame.StartWith(run => parts = TrafficTemplates.GuardedCrossing(run, 700));
        using var banners = new BannerLog(game);
        var signal = parts.Signal.Handler;
        game.Drive();
        game.SetSlider(HudNames.Accelerometer, 1f);
        Assert.True(game.RunUntil(() => signal.mCurrentSignal == e_TRAIN_SIGNAL.Red, 60));
        Assert.True(parts.Train.Mover.mb_IsStart);   // the start volume came first

        // Both are needed to stop in time: the slider takes the power off and the held button
        // brakes until it is released further down.
        game.SetSlider(HudNames.Accelerometer, 0f);
        game.PointerDown(HudNames.Halt);
        Assert.True(game.RunUntil(() => game.PlayerTrain.m_fTrainSpeed == 0, 15));
        Assert.True(TrainSignalHandlerTests.Front(game) < 700, "stopped before the signal");
        Assert.Equal(e_TRAIN_SIGNAL.Red, signal.mCurrentSignal);

        // The player stands still here, so the change to green has to come from the traffic train
        // crossing.
        Assert.True(game.RunUntil(() => signal.mCurrentSignal == e_TRAIN_SIGNAL.Green, 30));
        game.PointerUp(HudNames.Halt);
        game.SetSlider(HudNames.Accelerometer, 1f);
        Assert.True(game.RunUntil(() => TrainSignalHandlerTests.Front(game) > 800, 40));
        Assert.Empty(banners.Shown);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
    }
}
