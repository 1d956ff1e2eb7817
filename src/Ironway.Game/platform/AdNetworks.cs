namespace Ironway.Game.Platform;

/// <summary>The ad networks a run may show ads through, one property each.</summary>
public sealed class AdNetworks
{
}
