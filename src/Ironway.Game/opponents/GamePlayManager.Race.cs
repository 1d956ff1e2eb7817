using Ironway.Engine;

namespace Ironway.Game;

// The race: the opponent's junction requests and red race signals.
public partial class GamePlayManager
{
    /// <summary>The opponent asks for the junction change as a swipe would.</summary>
    public void ChangeAIDirection(eDIRECTION_TO_CHANGE dir) { }

    /// <summary>A race train ran a red race signal: the red warning.</summary>
    public void OnSignalBrokeMP() { }
}
