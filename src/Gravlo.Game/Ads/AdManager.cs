using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The one entry point through which the game shows ads. Screens ask for an interstitial at a natural break
/// (<see cref="ShowInterstitial(string, AdEnums.ShowType)"/>) or a rewarded ad that pays something
/// (<see cref="ShowAdsReward"/>); the facade picks the format that can be shown, falls back to an interstitial when no
/// rewarded video is ready, warns the player when nothing can be shown and logs the monetisation events. It applies
/// no pacing of its own: each caller decides when to ask. The work with the network is the mediation controller's.
/// </summary>
public sealed class AdManager : ScriptBehaviour, IAdsManager
{
    /// <summary>The single instance, once one has woken in a scene.</summary>
    public static AdManager? Instance => Services.Get<AdManager>();

    /// <summary>The mediation controller; the one on the same object when not set.</summary>
    public MaxMediationController? MaxMediation { get; private set; }

    public Action? onLoaded;
    public Action<string>? onFailedToLoad;
    Action? onOpening;
    public Action? onClosed { get; private set; }
    Action? onAdClicked;

    /// <summary>The pending reward listener; called at most once, then cleared (also when its ad ends without paying).</summary>
    public Action<int>? onGetReward { get; private set; }

    /// <summary>True from the moment a full-screen ad is asked to show until it has ended, however it ended.</summary>
    public bool isWatchingFullscreenAds;

    /// <summary>Raised just before a full-screen ad is shown.</summary>
    public event Action? InterstitialShowing;

    /// <summary>Raised when a full-screen ad has ended (hidden, failed to display, or found nothing to show).</summary>
    public event Action? AdsDismissed;

    /// <summary>
    /// Raised with each warning ("No Internet!", "No Video reward! Please try again later!") and how long it shows;
    /// the warning popup itself is shown by the facade whenever the panel manager is running.
    /// </summary>
    public event Action<string, float>? WarningRequested;

    public bool InterAdsPaused { get; private set; }

    /// <summary>Set after a rewarded video paid.</summary>
    public bool rewardAdsShowedRecently { get; private set; }

    public const string NoInternetWarning = "No Internet!";
    public const string NoVideoWarning = "No Video reward! Please try again later!";
    public const float WarningSeconds = 2f;

    // Set while an interstitial stands in for a missing rewarded video: the player watched an ad, so its hiding pays.
    bool _interstitialPaysReward;
    bool _inited;

    protected override void Awake()
    {
        // A second ad manager (a scene that brings its own) goes; the first stays the game's.
        if (Instance is { } first && first != this)
        {
            Destroy(GameObject);
            return;
        }
        Services.Register(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (MaxMediation is { IsDestroyed: false } m) m.AdsDismissed -= OnAdsDismissed;
        Services.Unregister(this);
    }

    /// <summary>Starts the ads once (the game manager calls it before the first frame).</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        MaxMediation ??= GetComponent<MaxMediationController>() ?? GameObject.AddComponent<MaxMediationController>();
        MaxMediation.adsManager = this;
        MaxMediation.Init();
        MaxMediation.AdsDismissed += OnAdsDismissed;
    }

    void OnAdsDismissed() => AdsDismissed?.Invoke();

    /// <summary>The first interstitial and rewarded loads (asked for by the app-open ads once their own first load ended).</summary>
    public void LoadAllOriginAds()
    {
        if (MaxMediation is not { } m) return;
        m.LoadInterstitial();
        m.LoadRewardedAd();
    }

    public void ToggleInterAdsPaused(bool pause) => InterAdsPaused = pause;

    /// <summary>The manager runs no timed sequences of its own; this stops any, as the interface promises.</summary>
    public void ShowInterAdsRegularlyIfNeeded()
    {
        if (GameManager.EnableAds) StopAllCoroutines();
    }

    public static string VerifyInterAdPlacement(string input) => "Inter_" + input;

    public static string VerifyRewardAdPlacement(string input) => "Reward_" + input;

    // ---- interstitials ---------------------------------------------------------------------------------------

    public void RegisterInterstitialListener(Action? onOpened, Action? onClosed, Action? onClicked, Action<int>? onGetReward)
    {
        onOpening = onOpened;
        this.onClosed = onClosed;
        onAdClicked = onClicked;
        this.onGetReward = onGetReward;
    }

    public bool ShowInterstitial(string _placement, AdEnums.ShowType adsId, Action? onOpened, Action? onClosed, Action? onClicked, Action<int>? onGetReward)
    {
        RegisterInterstitialListener(onOpened, onClosed, onClicked, onGetReward);
        return ShowInterstitial(_placement, adsId);
    }

    public bool HideInterstitial(AdEnums.ShowType adsId) => false;

    public bool IsInterstitialLoaded(AdEnums.ShowType adsId)
    {
        var m = MaxMediation;
        switch (adsId)
        {
            case AdEnums.ShowType.VIDEO_REWARD:
                if (m is null) return false;
                if (m.IsLoadRewardedAd()) return true;
                m.LoadRewardedAd();
                return false;
            case AdEnums.ShowType.INTERSTITIAL:
                if (m is null) return false;
                if (m.IsLoadInterstitial()) return true;
                m.LoadInterstitial();
                return false;
            case AdEnums.ShowType.NO_AD:
                onClosed?.Invoke();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Shows a full-screen ad of the asked format under <paramref name="_placement"/>. False when ads are off (for an
    /// interstitial), when none is loaded (a load is then asked for) or for a format that is not served.
    /// </summary>
    public bool ShowInterstitial(string _placement, AdEnums.ShowType adsId)
    {
        if (adsId == AdEnums.ShowType.INTERSTITIAL && !GameManager.EnableAds) return false;
        // The rewarded interstitial and the banner are not full-screen formats this facade serves.
        if (adsId is AdEnums.ShowType.INTERSTITIAL_REWARD or AdEnums.ShowType.BANNER) return false;
        if (adsId != AdEnums.ShowType.NO_AD && Refused(_placement, adsId == AdEnums.ShowType.VIDEO_REWARD ? "rewarded video" : "interstitial")) return false;
        if (!IsInterstitialLoaded(adsId)) return false;
        InterstitialShowing?.Invoke();
        switch (adsId)
        {
            case AdEnums.ShowType.VIDEO_REWARD:
                MaxMediation!.SetWatchingAds();
                MaxMediation.ShowRewardedAd(_placement);
                return true;
            case AdEnums.ShowType.INTERSTITIAL:
                MaxMediation!.SetWatchingAds();
                MaxMediation.ShowInterstitial(_placement);
                return true;
            default:
                return true;
        }
    }

    // ---- rewarded --------------------------------------------------------------------------------------------

    /// <summary>
    /// Asks for a rewarded ad. <paramref name="OnRewarded"/> is called at most once, with 1: at once when ads are off,
    /// else when the video was watched to the end, or when an interstitial shown in its place was displayed and
    /// closed. Nothing is called when nothing could be shown or the video was closed early.
    /// </summary>
    public RewardAdStatus ShowAdsReward(Action<int>? OnRewarded, string _placement, bool isAutoLog)
    {
        if (!GameManager.EnableAds)
        {
            OnRewarded?.Invoke(1);
            return RewardAdStatus.ShowVideoReward;
        }
        // The ad on screen keeps its own reward listener: this request neither replaces it nor pays.
        if (Refused(_placement, "rewarded video")) return RewardAdStatus.NoVideoNoInterstitialReward;
        if (!GameManager.NetworkAvailable)
        {
            ShowWarning(NoInternetWarning, WarningSeconds);
            if (isAutoLog) LogNothingShown(_placement);
            return RewardAdStatus.NoInternet;
        }
        if (RewardedVideoReady())
        {
            ClearListeners();
            _interstitialPaysReward = false;
            onGetReward = v =>
            {
                OnRewarded?.Invoke(v);
                rewardAdsShowedRecently = true;
            };
            ShowInterstitial(_placement, AdEnums.ShowType.VIDEO_REWARD);
            return RewardAdStatus.ShowVideoReward;
        }
        if (isAutoLog) LogEvent("Monetize_no_reward");
        if (MaxMediation is not { } m || !m.IsLoadInterstitial())
        {
            ShowWarning(NoVideoWarning, WarningSeconds);
            if (isAutoLog) LogNothingShown(_placement);
            return RewardAdStatus.NoVideoNoInterstitialReward;
        }
        ClearListeners();
        onGetReward = v => OnRewarded?.Invoke(v);
        _interstitialPaysReward = true;
        ShowInterstitial(_placement, AdEnums.ShowType.INTERSTITIAL);
        return RewardAdStatus.ShowInterstitialReward;
    }

    /// <summary>
    /// True while a full-screen ad is on screen or has been asked to show and has not ended yet: the network shows
    /// one at a time, so a second request then is refused rather than failing in a way that ends the first.
    /// </summary>
    public bool FullscreenAdBusy => isWatchingFullscreenAds || MaxMediation is { FullscreenAdOnScreen: true };

    bool Refused(string placement, string format)
    {
        if (!FullscreenAdBusy) return false;
        Log.Info($"ads: {format} for '{placement}' refused: a full-screen ad is already showing");
        return true;
    }

    // Ready now? If not, the fallback interstitial is asked for, so a later attempt can show something.
    bool RewardedVideoReady()
    {
        if (MaxMediation is not { } m) return false;
        if (m.IsLoadRewardedAd()) return true;
        m.LoadInterstitial();
        return false;
    }

    void ClearListeners()
    {
        onOpening = null;
        onClosed = null;
        onAdClicked = null;
    }

    /// <summary>The rewarded video earned its reward: pay the pending listener once.</summary>
    internal void PayReward()
    {
        var pay = onGetReward;
        onGetReward = null;
        _interstitialPaysReward = false;
        pay?.Invoke(1);
    }

    /// <summary>
    /// A full-screen ad of <paramref name="interstitial"/> format (else rewarded) ended. An interstitial standing in for a
    /// rewarded video pays once if it was displayed; after that no listener is left, so a late reward never pays twice.
    /// </summary>
    internal void FullscreenEnded(bool interstitial, bool displayed)
    {
        if (interstitial && displayed && _interstitialPaysReward) PayReward();
        onGetReward = null;
        _interstitialPaysReward = false;
    }

    // ---- banner ----------------------------------------------------------------------------------------------

    public void RegisterBannerListener(Action? onOpened, Action? onClosed, Action? onLeavingApplication) { }

    public bool ShowBanner(int bannerId)
    {
        try
        {
            return MaxMediation?.ShowBanner() ?? false;
        }
        catch (Exception e)
        {
            Log.Warning($"ads: the banner could not be shown: {e.Message}");
            return false;
        }
    }

    public bool HideBanner(int bannerId)
    {
        try
        {
            MaxMediation?.HideBanner();
        }
        catch (Exception e)
        {
            Log.Warning($"ads: the banner could not be hidden: {e.Message}");
        }
        return true;
    }

    // ---- warnings and events ---------------------------------------------------------------------------------

    void ShowWarning(string message, float duration)
    {
        Log.Info($"ads: warning \"{message}\"");
        if (GUIManager.HasInstance) PopupWarning.Show(message, duration);
        WarningRequested?.Invoke(message, duration);
    }

    void LogNothingShown(string placement)
    {
        var p = new[] { new KeyValuePair<string, string>("Reason", placement), new KeyValuePair<string, string>("detail", "") };
        AdServices.Current.LogEvent("monetize_reward_no_internet", p);
        AdServices.Current.LogEvent("monetize_interstitial_no_internet", p);
    }

    static void LogEvent(string name) => AdServices.Current.LogEvent(name, Array.Empty<KeyValuePair<string, string>>());
}
