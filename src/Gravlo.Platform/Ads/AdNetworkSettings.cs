using System.Text.Json;
using Gravlo.Engine;

namespace Gravlo.Platform.Ads;

/// <summary>
/// How the stand-in ad network behaves, from the <c>"ads"</c> object of the settings file:
/// <code>
/// "ads": { "fill": 1.0, "failure_rate": 0.0, "latency_seconds": 0.5, "revenue_usd": 0.002, "country_code": "US", "auto_close": false }
/// </code>
/// <c>fill</c> is the chance a load gets an ad (else it fails with no fill), <c>failure_rate</c> the chance a loaded
/// full-screen ad fails to display, <c>latency_seconds</c> how long loads and the start take, <c>revenue_usd</c> what
/// one full-screen impression earns (a banner impression earns a tenth), <c>auto_close</c> whether full-screen ads close
/// themselves when their countdown ends. The defaults fill every request.
/// </summary>
public sealed record AdNetworkSettings
{
    public double Fill { get; init; } = 1.0;
    public double FailureRate { get; init; }
    public float LatencySeconds { get; init; } = 0.5f;
    public double RevenueUsd { get; init; } = 0.002;
    public string CountryCode { get; init; } = "US";

    /// <summary>Full-screen ads close themselves once their countdown ends (for runs nobody watches).</summary>
    public bool AutoClose { get; init; }

    /// <summary>The defaults.</summary>
    public static AdNetworkSettings Default { get; } = new();

    /// <summary>Instant, always filling, never failing: what tests drive.</summary>
    public static AdNetworkSettings Instant { get; } = new() { LatencySeconds = 0f };

    /// <summary>
    /// Reads the <c>"ads"</c> object. A value of the wrong kind or out of range is reported in the log and its default
    /// kept, so one typo cannot stop the game.
    /// </summary>
    public static AdNetworkSettings FromJson(JsonElement ads)
    {
        var s = new AdNetworkSettings();
        if (ads.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"settings: \"ads\" should be an object, not {ads.ValueKind.ToString().ToLowerInvariant()}; the ad stand-in uses its defaults");
            return s;
        }
        if (Number(ads, "fill", 0, 1) is { } fill) s = s with { Fill = fill };
        if (Number(ads, "failure_rate", 0, 1) is { } fail) s = s with { FailureRate = fail };
        if (Number(ads, "latency_seconds", 0, 60) is { } latency) s = s with { LatencySeconds = (float)latency };
        if (Number(ads, "revenue_usd", 0, 100) is { } revenue) s = s with { RevenueUsd = revenue };
        if (ads.TryGetProperty("auto_close", out var ac))
        {
            if (ac.ValueKind is JsonValueKind.True or JsonValueKind.False) s = s with { AutoClose = ac.GetBoolean() };
            else Log.Warning("settings: ads.auto_close should be true or false; ignored");
        }
        if (ads.TryGetProperty("country_code", out var cc))
        {
            if (Gravlo.Engine.Storage.JsonMembers.String(cc) is { Length: > 0 and <= 3 } code) s = s with { CountryCode = code };
            else Log.Warning("settings: ads.country_code should be a short text such as \"US\"; ignored");
        }
        return s;
    }

    static double? Number(JsonElement o, string key, double min, double max)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && d >= min && d <= max) return d;
        Log.Warning($"settings: ads.{key} should be a number from {min} to {max}; its default is kept");
        return null;
    }
}
