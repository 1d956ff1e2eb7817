using Ironway.Engine;

namespace Ironway.Game.Core;

/// <summary>
/// The run's choice of branch at the junction ahead, as the track reaches it: a switched junction
/// reports itself, and entering a new piece forgets the choice. The run's hub implements it.
/// </summary>
public interface IJunctionChoice
{
    /// <summary>A junction switched its diverging route in.</summary>
    void JunctionSwitched(GameObject junction);
    /// <summary>Forgets the branch chosen for the junction ahead.</summary>
    void RequestToResetDirectionChangeValue();
}
