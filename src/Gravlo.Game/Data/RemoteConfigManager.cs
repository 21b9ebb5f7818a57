using System.Collections;
using System.Globalization;
using Gravlo.Engine;
using Gravlo.Platform.RemoteConfig;

namespace Gravlo.Game;

/// <summary>
/// The values the remote-configuration console can change. Once the analytics service is ready it registers the
/// defaults, fetches once per launch, reads the values in force into its fields and into the app-open ad switches,
/// then lets the service activate what was fetched. What is read at that moment is the set activated before (or
/// the defaults), so a value changed on the server takes effect from the next launch.
/// </summary>
public sealed class RemoteConfigManager : Singleton<RemoteConfigManager>
{
    public const float DefaultMinValueRevenue = 0.1f;
    public const int DefaultMaxDaySendRevenue = 1;

    /// <summary>Set once values have been read after a successful fetch.</summary>
    public bool RemoteConfigReady;

    /// <summary>Set when the defaults have been registered; releases the fetch.</summary>
    public bool fetcheCompleted;

    /// <summary>Revenue threshold of the ad-revenue report, in US dollars.</summary>
    public float min_value_revenue = DefaultMinValueRevenue;

    /// <summary>Day limit of the ad-revenue report; never negative.</summary>
    public int config_max_day_send_revenue = DefaultMaxDaySendRevenue;

    /// <summary>Kept from the console; nothing else reads it.</summary>
    public bool AdsEnabled = true;

    /// <summary>Allows the interstitial every 25 s inside a level.</summary>
    public bool ShowInterInSession = true;

    /// <summary>The defaults registered with the service, in the order they are registered.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Defaults =>
    [
        KeyValuePair.Create<string, object>("min_value_revenue", min_value_revenue),
        KeyValuePair.Create<string, object>("config_max_day_send_revenue", config_max_day_send_revenue),
        KeyValuePair.Create<string, object>("AppOpenAds", true),
        KeyValuePair.Create<string, object>("AppResumeAds", true),
        KeyValuePair.Create<string, object>("WaterfallTierCount", 3),
        KeyValuePair.Create<string, object>("TestFillAOA", false),
        KeyValuePair.Create<string, object>("AdsEnabled", AdsEnabled),
        KeyValuePair.Create<string, object>("TryGetAOATime", -1),
        KeyValuePair.Create<string, object>("ShowInterInSession", ShowInterInSession),
    ];

    bool _started;

    /// <summary>Called once by the service start-up when the analytics service is ready.</summary>
    public void StartAsync()
    {
        if (_started) return;
        _started = true;
        RemoteConfigService.Current.SetDefaultsAsync(Defaults).ContinueOnMainThread(_ =>
        {
            if (IsDestroyed) return;
            StartCoroutine(WaitFetch());
            fetcheCompleted = true;
        });
    }

    IEnumerator WaitFetch()
    {
        while (!fetcheCompleted) yield return null;
        RemoteConfigService.Current.FetchAsync(TimeSpan.Zero).ContinueOnMainThread(FetchComplete);
    }

    void FetchComplete(Task fetchTask)
    {
        if (IsDestroyed) return;
        var service = RemoteConfigService.Current;
        if (fetchTask.IsCanceled)
        {
            Log.Info("Fetch canceled.");
        }
        else if (fetchTask.IsFaulted)
        {
            Log.Info("Fetch encountered an error.");
        }
        else if (fetchTask.IsCompleted)
        {
            Log.Info("Fetch completed successfully!");
            ReadValues(service);
        }

        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.ActivateAsync().ContinueOnMainThread(_ =>
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime)));
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    void ReadValues(RemoteConfigService service)
    {
        // Remote integers are 64-bit; they are held within the 32-bit range before narrowing, so 4294967296 does not
        // wrap to 0. A day limit below 0 means the same as 0 (every impression reports) and is stored as 0.
        config_max_day_send_revenue = Math.Max(0, ToInt(Whole(service, "config_max_day_send_revenue", config_max_day_send_revenue)));
        Log.Info("config_max_day_send_revenue " + config_max_day_send_revenue.ToString(CultureInfo.InvariantCulture));
        min_value_revenue = (float)Number(service, "min_value_revenue", min_value_revenue, 0, MaxRevenueThreshold);
        Log.Info("min_value_revenue " + min_value_revenue.ToString(CultureInfo.InvariantCulture));
        AdsEnabled = Switch(service, "AdsEnabled", AdsEnabled);
        Log.Info("AdsEnabled " + AdsEnabled);
        ShowInterInSession = Switch(service, "ShowInterInSession", ShowInterInSession);
        AppOpenAdManager.tryGetAoaTime = ToInt(Whole(service, "TryGetAOATime", AppOpenAdManager.tryGetAoaTime));
        Log.Info("TryGetAOATime " + AppOpenAdManager.tryGetAoaTime.ToString(CultureInfo.InvariantCulture));
        AppOpenAdManager.shouldShowOpenAds = Switch(service, "AppOpenAds", AppOpenAdManager.shouldShowOpenAds);
        Log.Info("AppOpenAds " + AppOpenAdManager.shouldShowOpenAds);
        AppOpenAdManager.shouldShowResumeAds = Switch(service, "AppResumeAds", AppOpenAdManager.shouldShowResumeAds);
        Log.Info("AppResumeAds " + AppOpenAdManager.shouldShowResumeAds);
        RemoteConfigReady = true;
    }

    /// <summary>The largest revenue threshold taken from the console, in US dollars (no single ad pays near it).</summary>
    public const double MaxRevenueThreshold = 1000;

    static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];
    static readonly string[] FalseTexts = ["0", "false", "f", "no", "n", "off"];

    // A console value of the wrong type or out of range is as good as missing: the value in force stays, and the
    // log says once why the console had no effect, as the settings file does.
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    bool Report(string key, ConfigValue v, string expected)
    {
        if (_reported.Add(key))
            Log.Warning($"remote configuration: '{key}' should be {expected}, not '{Clip(v.StringValue)}'; the default is kept");
        return false;
    }

    static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";

    bool Switch(RemoteConfigService service, string key, bool fallback)
    {
        var v = service.GetValue(key);
        if (v.Source == ValueSource.StaticValue) return fallback;
        var text = v.StringValue.Trim();
        if (TrueTexts.Contains(text, StringComparer.OrdinalIgnoreCase)) return true;
        if (FalseTexts.Contains(text, StringComparer.OrdinalIgnoreCase)) return false;
        Report(key, v, "true or false");
        return fallback;
    }

    long Whole(RemoteConfigService service, string key, long fallback)
    {
        var v = service.GetValue(key);
        if (v.Source == ValueSource.StaticValue) return fallback;
        var text = v.StringValue.Trim();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
        // A whole number written as 5.0 or 1e3 is still one; a decimal is cut towards zero as before.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return v.LongValue;
        Report(key, v, "a whole number");
        return fallback;
    }

    double Number(RemoteConfigService service, string key, double fallback, double min, double max)
    {
        var v = service.GetValue(key);
        if (v.Source == ValueSource.StaticValue) return fallback;
        if (double.TryParse(v.StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d >= min && d <= max) return d;
        Report(key, v, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"));
        return fallback;
    }

    /// <summary>A 64-bit remote integer held within the 32-bit range.</summary>
    public static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
