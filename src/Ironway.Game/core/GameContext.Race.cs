namespace Ironway.Game.Core;

public sealed partial class GameContext
{
    public readonly RaceState Race = new();

    /// <summary>The multiplayer race's shared flags (<see cref="TrainMultiPlayerManager"/>).</summary>
    public sealed class RaceState
    {
        public bool IsMasterClient;
    }
}
