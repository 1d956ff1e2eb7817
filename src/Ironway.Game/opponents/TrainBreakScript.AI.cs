namespace Ironway.Game;

// The opponent's brake, applied and released by delayed calls.
public partial class TrainBreakScript
{
    public void UseAIBreak() { }
    public void PostAIBreak() { }
}
