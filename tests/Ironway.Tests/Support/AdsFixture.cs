using Ironway.Engine;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Tests.Support;

/// <summary>Simulated ad networks that always fill at once, and the length of their ads.</summary>
public static class AdsFixture
{
    public static readonly SimulatedNetworkSettings Certain = new(FillRate: 1, LoadSeconds: 0, FailureRate: 0);
    public static readonly SimulatedNetworkSettings Never = new(FillRate: 0, LoadSeconds: 0, FailureRate: 0);
    public static float VideoSeconds => AdScreenTimes.Default.VideoSeconds;
    public static float CardSeconds => AdScreenTimes.Default.InterstitialSeconds;

    /// <summary>A web that never answers: the start-up's configuration document never comes, so the record a test set up stays as it is.</summary>
    public sealed class NoDocument : Ironway.Game.Platform.IWebClient
    {
        public void Get(Ironway.Game.Platform.WebRequest request, Action<Ironway.Game.Platform.WebResponse> done) { }
    }

    public static void WithoutDocument(Runtime rt) => GameContext.Of(rt).Platform.Web = new NoDocument();

    /// <summary>
    /// The run's ad objects as the start-up makes them, on a blank record that the test fills, with no
    /// configuration document ever coming; networks 2 and 3 are started as a document naming their ids
    /// would start them.
    /// </summary>
    public static AdManager Persistent(Runtime rt, bool opensMenu = true, int seed = 1)
    {
        WithoutDocument(rt);
        var ads = AdManager.CreatePersistent(rt, new AdStartup(PublisherSettings.Shipped(), "", "", seed, opensMenu, new Ad_Configs()));
        var mediation = GameContext.Of(rt).Services.Get<AdController>();
        mediation.InitTarvexAds();
        mediation.InitIronsource();
        return ads;
    }

    /// <summary>Puts simulated networks with the given behaviour (all certain by default) into the run's platform, before the ads start.</summary>
    public static void Networks(Runtime rt, SimulatedNetworkSettings admob = null, SimulatedNetworkSettings tarvex = null, SimulatedNetworkSettings ironSource = null, int seed = 1)
    {
        var s = new AdSettings();
        var ads = GameContext.Of(rt).Platform.Ads;
        ads.Admob = new SimulatedAdmob(rt, seed, admob ?? Certain, s.Times);
        ads.Tarvex = new SimulatedTarvex(rt, seed, tarvex ?? Certain, s.Times, s.TarvexRewardedPlacement);
        ads.IronSource = new SimulatedIronSource(rt, seed, ironSource ?? Certain, s.Times);
    }
}
