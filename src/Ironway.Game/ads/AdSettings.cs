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
    public string AdmobInterstitialId = "ironway-interstitial-1";
    public string AdmobRewardedId = "ironway-rewarded-1";
    public string IronSourceAppKey = "ironway-app-key";
    public string TarvexGameId = "40917263";
    public string TarvexInterstitialPlacement = "Interstitial_Desktop";
    public string TarvexRewardedPlacement = "Rewarded_Desktop";

    public string KestrioStoreUrl = "https://store.kestrio.example/developer/kestrio";
    public string KestrioPrivacyUrl = "https://kestrio.example/privacy";
    public string PavluneStoreUrl = "https://store.pavlune.example/developer/pavlune";
    public string PavlunePrivacyUrl = "https://pavlune.example/privacy";
    public string YoutubeUrl = "https://www.youtube.com/@ironwaygame";
    public string TwitterUrl = "https://x.com/ironwaygame";
    public string FacebookUrl = "https://www.facebook.com/ironwaygame";
    public string InstagramUrl = "https://www.instagram.com/ironwaygame";

    public SimulatedNetworkSettings Admob = new(FillRate: 0.9f, LoadSeconds: 1.5f, FailureRate: 0.03f);
    public SimulatedNetworkSettings Tarvex = new(FillRate: 0.8f, LoadSeconds: 2.0f, FailureRate: 0.05f);
    public SimulatedNetworkSettings IronSource = new(FillRate: 0.85f, LoadSeconds: 1.0f, FailureRate: 0.05f);
    public AdScreenTimes Times = AdScreenTimes.Default;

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
