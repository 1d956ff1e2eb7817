namespace Ironway.Game.Core;

public sealed partial class GameContext
{
    public readonly RaceState Race = new();

    /// <summary>The multiplayer race's shared flags (<c>TrainMultiPlayerManager</c>).</summary>
    public sealed class RaceState
    {
        public bool IsMasterClient;
    }
}
