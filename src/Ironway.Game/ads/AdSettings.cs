namespace Ironway.Game.Ads;

/// <summary>How a simulated ad network behaves: the share of loads that find an ad, the wait for an answer, and the share of loads that fail outright.</summary>
public sealed record SimulatedNetworkSettings(float FillRate, float LoadSeconds, float FailureRate);

/// <summary>
/// The publisher's values the ads use: the networks' ad units and placements, the publishers'
/// store and privacy pages, the social pages, and how each simulated network behaves. Chosen by
/// whoever publishes the game; a run holds one copy on its <see cref="AdController"/>.
/// </summary>
public sealed class AdSettings
{
    public string AdmobInterstitialId;
    public string AdmobRewardedId;
    public string IronSourceAppKey;
    public string TarvexGameId;
    public string TarvexInterstitialPlacement;
    public string TarvexRewardedPlacement;

    public string KestrioStoreUrl;
    public string KestrioPrivacyUrl;
    public string PavluneStoreUrl;
    public string PavlunePrivacyUrl;
    public string YoutubeUrl;
    public string TwitterUrl;
    public string FacebookUrl;
    public string InstagramUrl;

    public SimulatedNetworkSettings Admob;
    public SimulatedNetworkSettings Tarvex;
    public SimulatedNetworkSettings IronSource;
    public AdScreenTimes Times = AdScreenTimes.Default;

    /// <summary>The values of the publisher settings the game ships with.</summary>
    public AdSettings() : this(PublisherSettings.Shipped()) { }

    /// <summary>The values of one publisher settings file (the social pages are those of its chosen publisher).</summary>
    public AdSettings(PublisherSettings p)
    {
        var n = p.Networks;
        AdmobInterstitialId = n.Admob.InterstitialId;
        AdmobRewardedId = n.Admob.RewardedId;
        IronSourceAppKey = n.IronSource.AppKey;
        TarvexGameId = n.Tarvex.GameId;
        TarvexInterstitialPlacement = n.Tarvex.InterstitialPlacement;
        TarvexRewardedPlacement = n.Tarvex.RewardedPlacement;
        var k = p.PagesOf(AdManager.e_publisher.Kestrio);
        var v = p.PagesOf(AdManager.e_publisher.Pavlune);
        KestrioStoreUrl = k.Store; KestrioPrivacyUrl = k.Privacy;
        PavluneStoreUrl = v.Store; PavlunePrivacyUrl = v.Privacy;
        var own = p.PagesOf(p.Publisher);
        YoutubeUrl = own.Youtube; TwitterUrl = own.Twitter; FacebookUrl = own.Facebook; InstagramUrl = own.Instagram;
        Admob = Simulated(n.Admob);
        Tarvex = Simulated(n.Tarvex);
        IronSource = Simulated(n.IronSource);
    }

    private static SimulatedNetworkSettings Simulated(NetworkSettings n)
        => new((float)n.FillRate, (float)n.LatencySeconds, (float)n.FailureRate);

    /// <summary>The store's developer page of a publisher, or null for a value that names none.</summary>
    public string StoreUrl(AdManager.e_publisher p) => p switch
    {
        AdManager.e_publisher.Kestrio => KestrioStoreUrl,
        AdManager.e_publisher.Pavlune => PavluneStoreUrl,
        _ => null,
    };

    /// <summary>The privacy policy page of a publisher, or null.</summary>
    public string PrivacyUrl(AdManager.e_publisher p) => p switch
    {
        AdManager.e_publisher.Kestrio => KestrioPrivacyUrl,
        AdManager.e_publisher.Pavlune => PavlunePrivacyUrl,
        _ => null,
    };
}
