namespace Ironway.Game;

public partial class TrainMovementScript
{
    /// <summary>After each speed update: a standstill inside a station's stop zone is a station stop.</summary>
    public void CheckForStationStop() { }
}
