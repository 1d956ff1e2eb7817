using Ironway.Engine;

namespace Ironway.Game;

/// <summary>A crossing's gate volume: closes the gates when the train comes.</summary>
public class OnTriggerFunctionalities : Component
{
    public eTRIGGER_STATE mTriggerState = eTRIGGER_STATE.HornGateClose;
    public List<GameObject> gates = new();
    public void OnHornTriggerEnter() { mTriggerState = eTRIGGER_STATE.None; }
    public void OnHornReset() { mTriggerState = eTRIGGER_STATE.HornGateClose; }
}
