using System.Text.Json;

namespace Ironway.Game.Ads;

/// <summary>One publisher's pages: its store page, privacy policy and four social pages.</summary>
public sealed class PublisherPages
{
    public string Store { get; set; } = "";
    public string Privacy { get; set; } = "";
    public string Youtube { get; set; } = "";
    public string Twitter { get; set; } = "";
    public string Facebook { get; set; } = "";
    public string Instagram { get; set; } = "";
}

/// <summary>One ad network's ids and placements, and how its simulation behaves (share of requests filled, seconds to load, share of loads that fail).</summary>
public sealed class NetworkSettings
{
    public string AppId { get; set; } = "";
    public string GameId { get; set; } = "";
    public string AppKey { get; set; } = "";
    public string InterstitialId { get; set; } = "";
    public string RewardedId { get; set; } = "";
    public string InterstitialPlacement { get; set; } = "";
    public string RewardedPlacement { get; set; } = "";
    public double FillRate { get; set; } = 1;
    public double LatencySeconds { get; set; } = 1;
    public double FailureRate { get; set; }
}

public sealed class NetworkSet
{
    public NetworkSettings Admob { get; set; } = new();
    public NetworkSettings Tarvex { get; set; } = new();
    public NetworkSettings IronSource { get; set; } = new();
}

/// <summary>
/// The publisher's settings, shipped inside the game (data/publisher.json): the package identifier
/// and product name, where the configuration document and the location lookup are, the two
/// publishers' pages and the ad networks. <c>--config-url</c> and <c>--geo-url</c> override the two
/// locations for one run.
/// </summary>
public sealed class PublisherSettings
{
    public string PackageIdentifier { get; set; } = "";
    public string ProductName { get; set; } = "";
    public AdManager.e_publisher Publisher { get; set; }
    public string DocumentBase { get; set; } = "";
    public string GeoLocationService { get; set; } = "";
    public string StoreAppLink { get; set; } = "";
    public Dictionary<string, PublisherPages> Publishers { get; set; } = new();
    public NetworkSet Networks { get; set; } = new();

    private static readonly JsonSerializerOptions Json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    /// <summary>The settings the game ships with.</summary>
    public static PublisherSettings Shipped()
    {
        using var s = typeof(PublisherSettings).Assembly.GetManifestResourceStream("Ironway.Game.publisher.json")
            ?? throw new InvalidOperationException("the game was built without its publisher settings");
        return Parse(s);
    }

    public static PublisherSettings Parse(Stream json) => JsonSerializer.Deserialize<PublisherSettings>(json, Json) ?? new PublisherSettings();

    /// <summary>The pages of the publisher <paramref name="who"/>; empty pages for one the settings do not name.</summary>
    public PublisherPages PagesOf(AdManager.e_publisher who)
        => Publishers.TryGetValue(who.ToString(), out var p) && p != null ? p : new PublisherPages();

    /// <summary>The game's own page in the store app.</summary>
    public string GameStorePage => StoreAppLink + PackageIdentifier;
}
