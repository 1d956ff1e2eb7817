using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

public partial class GamePlayManager
{
    /// <summary>What running a red signal costs, in XP in the levels mode and in coins otherwise.</summary>
    public const int SignalFine = 100;

    /// <summary>The train ran a red signal: a fine, never below zero, and a red banner. The run goes on.</summary>
    public void OnSignalBroke()
    {
        if (levelManager.LevelMode)
        {
            SetWarningText("Signal broke -100xp", Color.Red, 0);
            mi_XPPoint = Math.Max(0, mi_XPPoint - SignalFine);
            calculateStarsCountInUpdate();
            return;
        }
        SetWarningText(GlobalVariables.isMultiPlayerMode ? "Signal broke" : "Signal broke -100 Coins", Color.Red, 0);
        InGameCoins = Math.Max(0, InGameCoins - SignalFine);
        // takes saved coins only when the balance covers the whole fine
        GameManager.Instance?.AddCoins(-SignalFine, CoinSource.Fine);
    }
}
