using Gravlo.Engine;

namespace Gravlo.Platform.Ads;

/// <summary>Where a banner is created. The stand-in draws every banner along the bottom of the window.</summary>
public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>The banner the network has created: its unit, placement, what it shows, and whether it is on screen.</summary>
public sealed class AdBanner
{
    readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    internal AdBanner(string unitId, BannerPosition position)
    {
        UnitId = unitId;
        Position = position;
    }

    public string UnitId { get; }
    public BannerPosition Position { get; }
    public string Placement { get; internal set; } = "";
    public Color Background { get; internal set; } = Color.Clear;
    public IReadOnlyDictionary<string, string> ExtraParameters => _extras;

    /// <summary>The product of the last filled load; null until one filled.</summary>
    public AdProduct? Product { get; internal set; }

    /// <summary>The game asked for the banner to be shown.</summary>
    public bool Shown { get; internal set; }

    /// <summary>On screen: shown and holding an ad.</summary>
    public bool Visible => Shown && Product is not null;

    /// <summary>Host seconds the current creative has been up (for its little animation).</summary>
    public float Age { get; internal set; }

    internal bool Loading;
    internal bool ImpressionCounted;
    internal double NextRefreshAt = double.MaxValue;

    internal void SetExtra(string key, string value) => _extras[key] = value;
}
