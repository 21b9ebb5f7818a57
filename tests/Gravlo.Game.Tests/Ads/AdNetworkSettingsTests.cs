/*
 * Checks that AdNetworkSettings.FromJson judges each field by itself and keeps the default where a
 * value cannot be used, even when the root is an array.
 */
using System.Text.Json;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests;

public sealed class AdNetworkSettingsTests
{
    [Theory]
    [InlineData("{}", 1.0, 0.0, 0.5f, 0.002)]
    [InlineData("{\"fill\": 0.25, \"failure_rate\": 0.1, \"latency_seconds\": 0, \"revenue_usd\": 0.01}", 0.25, 0.1, 0f, 0.01)]
    // Out of range or of the wrong kind: the default stays.
    [InlineData("{\"fill\": 3, \"failure_rate\": \"often\", \"latency_seconds\": -1, \"revenue_usd\": null}", 1.0, 0.0, 0.5f, 0.002)]
    [InlineData("[]", 1.0, 0.0, 0.5f, 0.002)]
    public void The_ads_settings_are_read_with_a_default_for_anything_missing_or_wrong(string json, double fill, double failure, float latency, double revenue)
    {
        using var doc = JsonDocument.Parse(json);
        var s = AdNetworkSettings.FromJson(doc.RootElement);
        // Zero is a valid latency: the second row expects 0, while -1 in the third falls back to
        // 0.5.
        Assert.Equal((fill, failure, latency, revenue), (s.Fill, s.FailureRate, s.LatencySeconds, s.RevenueUsd));
    }
}
