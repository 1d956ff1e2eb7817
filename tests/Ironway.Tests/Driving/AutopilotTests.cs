using Ironway.Engine.Input;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Driving;

/// <summary>Handing the train to the autopilot and taking it back.</summary>
public class AutopilotTests
{
    [Theory]
    [InlineData("key W")]
    [InlineData("key Space")]
    [InlineData("key O")]
    [InlineData("lever")]
    public void O_hands_the_train_over_and_any_control_the_player_works_takes_it_back(string takeBack)
    {
        using var game = TestGame.StartFreeRun().Drive();
        var pilot = game.Find(RunNames.Autopilot).GetComponent<Autopilot>();
        var label = game.Find(HudNames.AutopilotText);
        Assert.False(pilot.Driving || label.activeSelf);
        game.Key(Key.O, true); game.Frames(1); game.Key(Key.O, false);
        game.RunFor(15);
        Assert.True(pilot.Driving && label.activeSelf);
        Assert.True(game.PlayerTrain.m_fTrainSpeed > 5, $"the autopilot drives off: {game.PlayerTrain.m_fTrainSpeed}");

        if (takeBack == "lever") game.SetSlider(HudNames.Accelerometer, 0.1f);
        else
        {
            var k = Enum.Parse<Key>(takeBack[4..]);
            game.Key(k, true); game.Frames(1); game.Key(k, false);
        }
        game.Frames(2);
        Assert.False(pilot.Driving || label.activeSelf);
        Assert.False(game.Manager.mb_IsBreak && takeBack != "key Space", "the brake is not left on");
    }
}
