using Ironway.Game.Core;
namespace Ironway.Game.Ads;

public partial class AdController
{
    // Placeholder bodies, replaced by the mediation over the simulated networks.

    /// <summary>Initialises network 2 with <see cref="TarvexGameID"/> (called when the configuration document names it).</summary>
    public void InitTarvexAds() => Runtime.Log.Debug("network 2: init " + TarvexGameID);

    /// <summary>Initialises network 3 with <see cref="IronSourceID"/> (called when the configuration document names it).</summary>
    public void InitIronsource() => Runtime.Log.Debug("network 3: init " + IronSourceID);
}
