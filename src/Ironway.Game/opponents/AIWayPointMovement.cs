using Ironway.Engine;

namespace Ironway.Game;

/// <summary>A computer-driven traffic train moving along a chain of waypoints.</summary>
public class AIWayPointMovement : Component
{
    public bool mb_IsStart;
    public void OnRequestToSetInitialPosition() { mb_IsStart = false; }
}
