using System.Globalization;
using Gravlo.Engine;
using Gravlo.Platform.Analytics;
using Gravlo.Platform.Attribution;

namespace Gravlo.Game;

/// <summary>
/// Starts the outside services before the first frame: the analytics service (with its messaging and remote
/// configuration) and the install-attribution service, and tells the game when analytics is ready. The analytics
/// dependency check finishes on a worker; its follow-up is handed to the main thread, the only place that touches
/// the singletons and the saved record.
/// </summary>
public sealed class GameServices : Singleton<GameServices>
{
    /// <summary>The analytics service's default app, once its dependencies are resolved.</summary>
    AnalyticsApp? analyticsApp;

    /// <summary>Set when the analytics set-up has run.</summary>
    bool analyticsInited;

    /// <summary>The last messaging token received.</summary>
    public string messageToken { get; private set; } = "";

    /// <summary>True when analytics is set up and its app is present; the analytics gate asks it before every event.</summary>
    public bool AnalyticsReady => analyticsInited && analyticsApp is not null;

    /// <summary><see cref="AnalyticsReady"/> of the running instance; false while there is none (never makes one).</summary>
    public static bool IsAnalyticsReady => HasInstance && Instance is { AnalyticsReady: true };

    /// <summary>What the dependency check reported, once its result reached the main thread.</summary>
    public DependencyStatus? DependencyCheckResult { get; private set; }

    bool _started;

    protected override void Start() => StartServices();

    /// <summary>Starts both services once per run.</summary>
    public void StartServices()
    {
        if (_started) return;
        _started = true;
        var analytics = AnalyticsService.Current;
        analytics.Messaging.TokenRegistrationOnInitEnabled = true;
        analytics.CheckAndFixDependenciesAsync().ContinueOnMainThread(OnDependencyCheck);
        NBDebug.Log("services: analytics dependency check started");

        var attribution = AttributionService.Current;
        attribution.SetIsDebug(false);
        attribution.SetHost(NBGameSetting.Current.AttributionHost);
        attribution.InitSdk(GameConst.ATTRIBUTION_APP_KEY, "");
        attribution.StartSdk();
    }

    void OnDependencyCheck(Task<DependencyStatus> task)
    {
        // The game may have been closed while the check ran.
        if (IsDestroyed) return;
        var status = task.ResultOrDefault(DependencyStatus.UnavailableOther);
        DependencyCheckResult = status;
        NBDebug.Log("services: analytics dependency check finished: " + status, NBColor.green);
        if (status == DependencyStatus.Available)
        {
            analyticsApp = AnalyticsService.Current.DefaultApp;
            InitializeAnalytics();
        }
        else
        {
            Log.Error($"Could not resolve all analytics dependencies: {status}. Analytics is off for this run.");
        }
    }

    void InitializeAnalytics()
    {
        analyticsInited = true;
        RemoteConfigManager.Instance?.StartAsync();
        var setting = GameManager.HasInstance ? GameManager.Instance?.GameSetting : null;
        var level = GameManager.HasInstance ? GameManager.Instance?.Data?.User.Level ?? 1 : 1;
        AnalyticManager.SetUserProperty(AnalyticUserProperty.LastLogin, Clock.Now.DayOfYear.ToString(CultureInfo.InvariantCulture));
        AnalyticManager.SetUserProperty(AnalyticUserProperty.AppVersion, (setting ?? NBGameSetting.Current).GameVersion);
        AnalyticManager.SetUserProperty(AnalyticUserProperty.CurrentLevel, level.ToString(CultureInfo.InvariantCulture));
        var analytics = AnalyticsService.Current;
        analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        analytics.Messaging.TokenReceived += OnTokenReceived;
        Log.Info("analytics ready");
    }

    // The token is kept, never logged: with it anybody could send to this device.
    void OnTokenReceived(string token)
    {
        messageToken = token ?? "";
        NBDebug.Log("services: messaging token received");
    }
}
