using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>One paid impression, as the ad layer hands it to the revenue reporting.</summary>
/// <param name="FormatIndex">0 interstitial, 1 rewarded video, 2 banner.</param>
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

/// <summary>
/// The services the ad layer talks to in this run. Until the analytics services are connected it writes what it is
/// given to the debug log, which is all a run without them can do.
/// </summary>
public static class AdServices
{
    sealed class Holder { public IAdServices? Value; }

    /// <summary>The services of this run; <see cref="LogOnly"/> until something else is set.</summary>
    public static IAdServices Current
    {
        get => RunState<Holder>.Get().Value ??= new LogOnly();
        set => RunState<Holder>.Get().Value = value;
    }

    /// <summary>Writes events and revenue to the debug log.</summary>
    public sealed class LogOnly : IAdServices
    {
        public string AttributionId => "";

        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
            Log.Debug($"ads event {name} {string.Join(", ", parameters.Select(p => $"{p.Key}={p.Value}"))}");

        public void ReportAdRevenue(AdRevenue revenue) =>
            Log.Debug($"ads revenue {revenue.AdFormat} {revenue.Revenue:0.######} USD from {revenue.NetworkName} ({revenue.Placement})");

        public void SendAttributionEvent(string name, IReadOnlyDictionary<string, string> values) =>
            Log.Debug($"attribution event {name} {string.Join(", ", values.Select(p => $"{p.Key}={p.Value}"))}");
    }
}
