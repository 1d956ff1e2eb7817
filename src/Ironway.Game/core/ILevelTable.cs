namespace Ironway.Game.Core;

/// <summary>
/// The levels' numbers a run reads from the level page once the menu is gone: the XP for one, two
/// and three stars and each level's time allowance. The level page registers itself in the
/// context's services.
/// </summary>
public interface ILevelTable
{
    int XP1 { get; }
    int XP2 { get; }
    int XP3 { get; }
    /// <summary>The seconds a level (0-based) allows, when the table has that level.</summary>
    bool TryTimeFor(int levelIndex, out int seconds);
}
