using Gravlo.Platform.Analytics;

namespace Gravlo.Game;

/// <summary>
/// The single gate to the analytics service. Everything the game reports goes through here, and until the service
/// start-up reports analytics ready (<see cref="GameServices.IsAnalyticsReady"/>) every call returns at once: what
/// is raised earlier is lost, not queued. The events are listed in <see cref="AnalyticEvent"/>.
/// </summary>
public sealed class AnalyticManager : Singleton<AnalyticManager>
{
    /// <summary>An event without parameters.</summary>
    public static void LogEvent(string eventName) => Send(eventName, Array.Empty<KeyValuePair<string, string>>());

    /// <summary>An event with parameters (name, text value), sent in the order given.</summary>
    public static void LogEvent(string eventName, IReadOnlyList<(string Name, string Value)> parameters)
        => Send(eventName, parameters.Select(p => KeyValuePair.Create(p.Name, p.Value)).ToList());

    /// <summary>An event with one text parameter.</summary>
    public static void LogEvent(string eventName, string paramName, string paramValue)
        => Send(eventName, [KeyValuePair.Create(paramName, paramValue)]);

    /// <summary>Sets a user property to a text value.</summary>
    public static void SetUserProperty(string name, string property)
    {
        if (!GameServices.IsAnalyticsReady) return;
        AnalyticsService.Current.SetUserProperty(name, property);
    }

    /// <summary>A rewarded ad could not be had: "Reason" = the placement, then "detail".</summary>
    public static void M_LogRewardNoInternet(string reason, string detail)
        => LogEvent(AnalyticEvent.MonetizeRewardNoInternet, [(AnalyticParam.reason, reason), (AnalyticParam.detail, detail)]);

    /// <summary>The interstitial counterpart of <see cref="M_LogRewardNoInternet"/>.</summary>
    public static void M_LogInterstitialNoInternet(string reason, string detail)
        => LogEvent(AnalyticEvent.MonetizeInterstitialNoInternet, [(AnalyticParam.reason, reason), (AnalyticParam.detail, detail)]);

    static void Send(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (!GameServices.IsAnalyticsReady) return;
        NBDebug.Log("LogEvent " + eventName);
        AnalyticsService.Current.LogEvent(eventName, parameters);
    }
}
