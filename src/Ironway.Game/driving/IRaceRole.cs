namespace Ironway.Game.Driving;

/// <summary>A race train's role, as its race handler knows it (the race implements it).</summary>
public interface IRaceRole
{
    /// <summary>True for the computer-driven opponent.</summary>
    bool IsComputerDriven { get; }
}
