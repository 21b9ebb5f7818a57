using Gravlo.Platform.Attribution;

namespace Gravlo.Game;

/// <summary>One paid impression, as the ad layer hands it to the revenue reporting.</summary>
/// <param name="FormatIndex">The revenue reporting's format: 0 interstitial, 1 rewarded video, 2 banner.</param>
public sealed record AdRevenue(string CountryCode, string NetworkName, string AdUnitIdentifier, string Placement, double Revenue,
    string AdFormat, int FormatIndex);

/// <summary>
/// What the ad layer needs from the analytics, revenue and attribution services: the monetisation events (through
/// the analytics gate), the revenue of each paid impression, the install id, and attribution events.
/// </summary>
public interface IAdServices
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);

    void ReportAdRevenue(AdRevenue revenue);

    /// <summary>The install-attribution id of this install ("" when there is none).</summary>
    string AttributionId { get; }

    void SendAttributionEvent(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>The services the ad layer talks to in this run: the game's analytics, revenue reporting and attribution.</summary>
public static class AdServices
{
    sealed class Holder { public IAdServices? Value; }

    /// <summary>The services of this run; tests may put a recorder here.</summary>
    public static IAdServices Current
    {
        get => RunState<Holder>.Get().Value ??= new GameAdServices();
        set => RunState<Holder>.Get().Value = value;
    }

    /// <summary>The analytics gate, the ad-revenue reporting and the attribution service.</summary>
    public sealed class GameAdServices : IAdServices
    {
        public string AttributionId => AttributionService.Current.GetAttributionId();

        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
        {
            if (parameters.Count == 0) AnalyticManager.LogEvent(name);
            else AnalyticManager.LogEvent(name, parameters.Select(p => (p.Key, p.Value)).ToList());
        }

        public void ReportAdRevenue(AdRevenue r) => AnalyticsRevenueAds.SendEvent(new ImpressionData
        {
            CountryCode = r.CountryCode,
            NetworkName = r.NetworkName,
            AdUnitIdentifier = r.AdUnitIdentifier,
            Placement = r.Placement,
            Revenue = r.Revenue,
            AdFormat = r.AdFormat,
        }, (AdFormat)r.FormatIndex);

        public void SendAttributionEvent(string name, IReadOnlyDictionary<string, string> values) => AttributionService.Current.SendEvent(name, values);
    }
}
