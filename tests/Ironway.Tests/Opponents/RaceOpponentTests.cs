using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game;
using Ironway.Game.Scenes;
using Ironway.Tests.Support;

namespace Ironway.Tests.Opponents;

public class RaceOpponentTests
{
    [Fact]
    public void Fixture_starts_driving()
    {
        using var race = Race.Start().Drive();
        Assert.Equal(eGAME_STATE.GamePlay, race.Game.State);
        Assert.True(race.Opponent.IsAITrain);
        Assert.False(race.Player.IsAITrain);
    }
}
