namespace Gravlo.Game;

/// <summary>One paid ad impression, filled by the mediation controller from the network's report.</summary>
public sealed record ImpressionData
{
    /// <summary>The country code reported by the mediation service's configuration.</summary>
    public string CountryCode { get; init; } = "";

    /// <summary>The ad network that served the impression.</summary>
    public string NetworkName { get; init; } = "";

    public string AdUnitIdentifier { get; init; } = "";

    public string Placement { get; init; } = "";

    /// <summary>Revenue of this impression, in US dollars.</summary>
    public double Revenue { get; init; }

    /// <summary>"interstitial", "video_reward" or "banner".</summary>
    public string AdFormat { get; init; } = "";
}
