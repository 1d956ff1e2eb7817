namespace Ironway.Game.Core;

/// <summary>
/// What the start-up, the ad scheduler and the key readers below the rewards need to know of the
/// reward popups (provided by the rewards, found in the run's services).
/// </summary>
public interface IRewardGates
{
    /// <summary>The welcome gift is open: the start-up does not open the menu scene until it closes.</summary>
    bool HoldsMenuOpening { get; }
    /// <summary>A reward popup or menu prompt shows: the launch ad waits, and Escape and Enter are its own.</summary>
    bool PromptOpen { get; }
    /// <summary>A reward popup is on top: Escape and Enter press its buttons, nothing under it hears them.</summary>
    bool TakesKeys { get; }
    /// <summary>The back key on the main menu with nothing open: the exit panel opens (or closes).</summary>
    void MainMenuBack();
}
