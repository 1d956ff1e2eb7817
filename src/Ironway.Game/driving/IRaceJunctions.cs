using Ironway.Game.World;

namespace Ironway.Game.Driving;

/// <summary>
/// A race's junction lists, for the hub that throws them as the trains reach junction after
/// junction (the race implements it). The second train is the one the player drives while this
/// game is not the race's master.
/// </summary>
public interface IRaceJunctions
{
    string Name { get; }
    bool TryJunctionOfSecondTrain(int index, out TrackInfo junction);
    bool TryJunctionOfFirstTrain(int index, out TrackInfo junction);
    /// <summary>True when the second train is the computer-driven one.</summary>
    bool SecondTrainIsComputerDriven { get; }
}
