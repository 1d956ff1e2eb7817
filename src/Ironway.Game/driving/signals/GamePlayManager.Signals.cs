namespace Ironway.Game;

public partial class GamePlayManager
{
    /// <summary>The train ran a red signal.</summary>
    public void OnSignalBroke() { }
}
