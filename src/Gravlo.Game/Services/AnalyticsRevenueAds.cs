using System.Globalization;
using Gravlo.Engine;
using Gravlo.Engine.Storage;
using Gravlo.Platform.Analytics;

namespace Gravlo.Game;

/// <summary>
/// Reports every paid ad impression to the analytics service: one "ad_impression_orvanta" per impression, and one
/// "ad_impression_threshold" each time the revenue gathered for a format reaches the remote threshold or the remote
/// day limit has run out. The mediation controller calls <see cref="SendEvent"/> from its revenue callbacks.
/// Both events go straight to the service, past the readiness gate: the stand-in takes them at any time, unless it is
/// switched off in this run (then it takes nothing). The revenue "value" goes as a 64-bit floating-point number.
/// The optional report to a revenue server (and the look-up of ids it would send) is not built: nothing in the game
/// needs it, and its endpoint is an account setting this game does not have.
/// </summary>
public static class AnalyticsRevenueAds
{
    public const string RealtimeEvent = "ad_impression_orvanta";
    public const string ThresholdEvent = "ad_impression_threshold";

    /// <summary>Preference key prefix of the revenue gathered since the last threshold event.</summary>
    public const string RevenueKey = "revenueAd";

    /// <summary>Preference key prefix of the moment of the last threshold event.</summary>
    public const string MomentKey = "time_login_check_rev";

    /// <summary>Called once per paid impression: the realtime report, then the threshold report.</summary>
    public static void SendEvent(ImpressionData data, AdFormat type)
    {
        // A callback from somewhere the game cannot be reached (no engine on this thread) is let go, never thrown at.
        if (data is null || Gravlo.Engine.Engine.Current is null)
        {
            Log.Warning("ad revenue: an impression arrived with no data or off the game's thread; not reported");
            return;
        }
        try
        {
            SendEventRealtime(data);
            SendEventThreshold(data, type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"ad revenue: reporting an impression failed: {e.Message}");
        }
    }

    static void SendEventRealtime(ImpressionData data) => Send(RealtimeEvent, data, data.Revenue);

    static void SendEventThreshold(ImpressionData data, AdFormat type)
    {
        var name = type.ToString();
        var cache = Prefs.GetFloat(RevenueKey + name, 0f);
        var revenue = data.Revenue;
        var remote = RemoteConfigManager.Instance;
        var minValue = remote?.min_value_revenue ?? RemoteConfigManager.DefaultMinValueRevenue;
        var maxDays = remote?.config_max_day_send_revenue ?? RemoteConfigManager.DefaultMaxDaySendRevenue;
        var dayLimitPassed = DayLimitPassed(Prefs.GetString(MomentKey + name, NowText()), maxDays, Clock.Now.DateTime);
        // Float and double mix here as the stored values do: the sum is a double, the threshold a float.
        if (cache + revenue < minValue && !dayLimitPassed)
        {
            Prefs.SetFloat(RevenueKey + name, (float)(cache + revenue));
            Prefs.Save();
            return;
        }
        Send(ThresholdEvent, data, cache + revenue);
        Prefs.SetFloat(RevenueKey + name, 0f);
        Prefs.SetString(MomentKey + name, NowText());
        Prefs.Save();
    }

    /// <summary>
    /// True when at least <paramref name="days"/> days (fractions count) have passed since the start of the day of
    /// the stored moment. An empty text fails; a text that does not read as a date passes, so a stamp spoiled by a
    /// change of language brings the next threshold event and a fresh stamp. A negative limit counts as 0.
    /// </summary>
    public static bool DayLimitPassed(string stored, int days, DateTime now)
    {
        if (string.IsNullOrEmpty(stored)) return false;
        if (!DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out var moment)) return true;
        return (now - moment.Date).TotalDays >= Math.Max(0, days);
    }

    // The moment as the device's culture writes a general date and time.
    static string NowText() => Clock.Now.DateTime.ToString("G", CultureInfo.CurrentCulture);

    // The value goes as a 64-bit floating-point number, the other parameters as text.
    static void Send(string eventName, ImpressionData data, double value)
        => AnalyticsService.Current.LogEvent(eventName,
        [
            KeyValuePair.Create<string, object>("ad_platform", "applovin"),
            KeyValuePair.Create<string, object>("ad_source", data.NetworkName ?? ""),
            KeyValuePair.Create<string, object>("ad_unit_name", data.AdUnitIdentifier ?? ""),
            KeyValuePair.Create<string, object>("currency", "USD"),
            KeyValuePair.Create<string, object>("value", value),
            KeyValuePair.Create<string, object>("placement", data.Placement ?? ""),
            KeyValuePair.Create<string, object>("country_code", data.CountryCode ?? ""),
            KeyValuePair.Create<string, object>("ad_format", data.AdFormat ?? ""),
        ]);
}
