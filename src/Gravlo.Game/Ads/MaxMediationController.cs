using Gravlo.Engine;
using Gravlo.Platform.Ads;

namespace Gravlo.Game;

/// <summary>
/// The only code that talks to the ad network. It starts the network, registers for its events, loads interstitials
/// and rewarded videos with an exponential retry (2, 4, 8, 16, 32, then 64 s), shows them under their placement
/// names, creates the banner, reports every paid impression, and tells the ad manager when a full-screen ad begins,
/// ends and pays. Per format there is at most one load in flight and one retry waiting, so loads never multiply.
/// </summary>
public sealed class MaxMediationController : ScriptBehaviour
{
    /// <summary>The ad manager; the one on the same object when not set.</summary>
    public AdManager? adsManager;

    public string InterstitialAdUnitId { get; private set; } = "";
    public string RewardedAdUnitId { get; private set; } = "";
    string BannerAdUnitId = "";

    bool isBannerShowing;

    /// <summary>Consecutive load failures per format.</summary>
    public int interstitialRetryAttempt { get; private set; }
    int rewardedRetryAttempt;

    /// <summary>The formats in use. The rewarded interstitial and the medium rectangle are not served.</summary>
    public TypeAdsMax TypeAdsUse = TypeAdsMax.Inter | TypeAdsMax.Banner | TypeAdsMax.Reward;

    /// <summary>Raised when a full-screen ad has ended, however it ended.</summary>
    public event Action? AdsDismissed;

    const string RetryInterstitialCall = "RetryInterstitial";
    const string RetryRewardedCall = "RetryRewarded";

    StandInAdNetwork? _network;
    string _countryCode = "";
    bool _initRequested;
    bool _sdkReady;
    bool _interstitialLoading, _rewardedLoading;
    bool _interstitialDisplayed, _rewardedDisplayed;
    bool _bannerCreated, _bannerWanted;

    /// <summary>True while any full-screen ad (app-open ones too) is on screen.</summary>
    public bool FullscreenAdOnScreen => _network?.Overlay is not null;

    /// <summary>True while an interstitial or rewarded video shown through this controller is on screen.</summary>
    bool OwnAdOnScreen => _interstitialDisplayed || _rewardedDisplayed;

    // A show that failed because one of our own ads is up leaves that ad, its watching flag and its reward alone.
    bool KeepsAdOnScreen(string format, AdError error)
    {
        if (error.Code != AdErrorCode.FullscreenAdAlreadyShowing || !OwnAdOnScreen) return false;
        Log.Info($"ads: {format} not shown: a full-screen ad is already showing; that one goes on");
        return true;
    }

    /// <summary>True once the network has reported that it started.</summary>
    public bool IsSdkInitialized => _sdkReady;

    /// <summary>The wait before the next attempt after <paramref name="attempts"/> failures in a row: 2^min(6, attempts) s.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Clamp(attempts, 1, 6));

    protected override void Awake()
    {
        RegisterCall(RetryInterstitialCall, LoadInterstitial);
        RegisterCall(RetryRewardedCall, LoadRewardedAd);
    }

    protected override void OnDestroy() => Unhook();

    /// <summary>Starts the network once; the ad unit ids and the key come from the deployment settings.</summary>
    public void Init()
    {
        if (_initRequested) return;
        _initRequested = true;
        adsManager ??= GetComponent<AdManager>();
        var setting = GameManager.HasInstance ? GameManager.Instance?.GameSetting ?? NBGameSetting.Current : NBGameSetting.Current;
        InterstitialAdUnitId = setting.InterAd;
        RewardedAdUnitId = setting.RewardedAd;
        BannerAdUnitId = setting.BannerAd;
        const TypeAdsMax unsupported = TypeAdsMax.Inter_Reward | TypeAdsMax.MRec;
        if ((TypeAdsUse & unsupported) != 0)
        {
            Log.Warning($"ads: {TypeAdsUse & unsupported} is not served; ignored");
            TypeAdsUse &= ~unsupported;
        }
        _network = StandInAdNetwork.For(Engine.Engine.Require());
        _network.Initialized += OnSdkInitialized;
        _network.SetUserId(AdServices.Current.AttributionId);
        _network.SetSdkKey(setting.AdSdkKey);
        _network.InitializeSdk();
    }

    void OnSdkInitialized(AdSdkConfiguration config)
    {
        if (IsDestroyed || _sdkReady) return;
        _sdkReady = true;
        _countryCode = config.CountryCode;
        var n = _network!;
        if (Uses(TypeAdsMax.Inter)) n.Interstitial.RevenuePaid += OnInterstitialRevenuePaid;
        if (Uses(TypeAdsMax.Reward)) n.Rewarded.RevenuePaid += OnRewardedRevenuePaid;
        if (Uses(TypeAdsMax.Banner)) n.Banner.RevenuePaid += OnBannerRevenuePaid;
        Log.Debug("ads: network initialised");
        // The app-open ads load first; the other formats' first loads follow once theirs has finished.
        AppOpenAdManager.Instance?.Init();
        if (Uses(TypeAdsMax.Inter))
        {
            n.Interstitial.Loaded += OnInterstitialLoaded;
            n.Interstitial.LoadFailed += OnInterstitialLoadFailed;
            n.Interstitial.DisplayFailed += OnInterstitialDisplayFailed;
            n.Interstitial.Hidden += OnInterstitialHidden;
            n.Interstitial.Clicked += OnInterstitialClicked;
            n.Interstitial.Displayed += OnInterstitialDisplayed;
        }
        if (Uses(TypeAdsMax.Reward))
        {
            n.Rewarded.Loaded += OnRewardedLoaded;
            n.Rewarded.LoadFailed += OnRewardedLoadFailed;
            n.Rewarded.DisplayFailed += OnRewardedDisplayFailed;
            n.Rewarded.Displayed += OnRewardedDisplayed;
            n.Rewarded.Clicked += OnRewardedClicked;
            n.Rewarded.Hidden += OnRewardedHidden;
            n.Rewarded.ReceivedReward += OnRewardedReceivedReward;
        }
        if (Uses(TypeAdsMax.Banner)) CreateBanner();
    }

    void Unhook()
    {
        if (_network is not { } n) return;
        n.Initialized -= OnSdkInitialized;
        n.Interstitial.RevenuePaid -= OnInterstitialRevenuePaid;
        n.Rewarded.RevenuePaid -= OnRewardedRevenuePaid;
        n.Banner.RevenuePaid -= OnBannerRevenuePaid;
        n.Interstitial.Loaded -= OnInterstitialLoaded;
        n.Interstitial.LoadFailed -= OnInterstitialLoadFailed;
        n.Interstitial.DisplayFailed -= OnInterstitialDisplayFailed;
        n.Interstitial.Hidden -= OnInterstitialHidden;
        n.Interstitial.Clicked -= OnInterstitialClicked;
        n.Interstitial.Displayed -= OnInterstitialDisplayed;
        n.Rewarded.Loaded -= OnRewardedLoaded;
        n.Rewarded.LoadFailed -= OnRewardedLoadFailed;
        n.Rewarded.DisplayFailed -= OnRewardedDisplayFailed;
        n.Rewarded.Displayed -= OnRewardedDisplayed;
        n.Rewarded.Clicked -= OnRewardedClicked;
        n.Rewarded.Hidden -= OnRewardedHidden;
        n.Rewarded.ReceivedReward -= OnRewardedReceivedReward;
        _network = null;
    }

    bool Uses(TypeAdsMax format) => (TypeAdsUse & format) != 0;

    // ---- interstitial ----------------------------------------------------------------------------------------

    /// <summary>Asks for an interstitial, unless one is loading or ready. A waiting retry gives way to it.</summary>
    public void LoadInterstitial()
    {
        if (!_sdkReady || !Uses(TypeAdsMax.Inter) || _interstitialLoading || IsLoadInterstitial()) return;
        CancelInvoke(RetryInterstitialCall);
        _interstitialLoading = true;
        _network!.Load(AdKind.Interstitial, InterstitialAdUnitId);
    }

    public bool IsLoadInterstitial() => _sdkReady && _network!.IsReady(AdKind.Interstitial, InterstitialAdUnitId);

    /// <summary>True while an interstitial load is in flight or its retry is waiting.</summary>
    public bool InterstitialLoadPending => _interstitialLoading || IsInvoking(RetryInterstitialCall);

    /// <summary>Shows the ready interstitial as "Inter_" + <paramref name="placement"/>; with none ready the ad is over before it began.</summary>
    public void ShowInterstitial(string placement)
    {
        if (IsLoadInterstitial())
        {
            _network!.Show(AdKind.Interstitial, InterstitialAdUnitId, AdManager.VerifyInterAdPlacement(placement));
            return;
        }
        adsManager?.FullscreenEnded(interstitial: true, displayed: false);
        ResetAds();
    }

    void OnInterstitialLoaded(string unit, AdInfo info)
    {
        _interstitialLoading = false;
        interstitialRetryAttempt = 0;
    }

    void OnInterstitialLoadFailed(string unit, AdError error)
    {
        _interstitialLoading = false;
        interstitialRetryAttempt++;
        var delay = RetryDelay(interstitialRetryAttempt);
        Log.Debug($"ads: interstitial failed to load ({error.Code}); retrying in {delay:0} s");
        if (!IsInvoking(RetryInterstitialCall)) Invoke(RetryInterstitialCall, delay);
    }

    void OnInterstitialDisplayFailed(string unit, AdError error, AdInfo info)
    {
        if (KeepsAdOnScreen("interstitial", error)) return;
        Log.Debug($"ads: interstitial failed to display ({error.Code})");
        _interstitialDisplayed = false;
        adsManager?.FullscreenEnded(interstitial: true, displayed: false);
        LoadInterstitial();
        ResetAds();
    }

    void OnInterstitialDisplayed(string unit, AdInfo info)
    {
        _interstitialDisplayed = true;
        Log.Debug("InterstitialDisplayedEvent");
        Attribution("event_interstitial_ad_impression", "event_interstitial_ad_impression", info.Placement);
    }

    void OnInterstitialClicked(string unit, AdInfo info)
    {
        interstitialRetryAttempt = 0;
        Attribution("event_interstitial_ad_clicked", "interstitial_ad_clicked", info.Placement);
    }

    void OnInterstitialHidden(string unit, AdInfo info)
    {
        var displayed = _interstitialDisplayed;
        _interstitialDisplayed = false;
        adsManager?.FullscreenEnded(interstitial: true, displayed);
        LoadInterstitial();
        ResetAds();
    }

    // ---- rewarded --------------------------------------------------------------------------------------------

    /// <summary>Asks for a rewarded video, unless one is loading or ready. A waiting retry gives way to it.</summary>
    public void LoadRewardedAd()
    {
        if (!_sdkReady || !Uses(TypeAdsMax.Reward) || _rewardedLoading || IsLoadRewardedAd()) return;
        CancelInvoke(RetryRewardedCall);
        _rewardedLoading = true;
        _network!.Load(AdKind.Rewarded, RewardedAdUnitId);
    }

    public bool IsLoadRewardedAd() => _sdkReady && _network!.IsReady(AdKind.Rewarded, RewardedAdUnitId);

    /// <summary>True while a rewarded load is in flight or its retry is waiting.</summary>
    public bool RewardedLoadPending => _rewardedLoading || IsInvoking(RetryRewardedCall);

    /// <summary>Shows the ready rewarded video as "Reward_" + <paramref name="placeId"/>; with none ready the ad is over before it began.</summary>
    public void ShowRewardedAd(string placeId)
    {
        if (IsLoadRewardedAd())
        {
            _network!.Show(AdKind.Rewarded, RewardedAdUnitId, AdManager.VerifyRewardAdPlacement(placeId));
            return;
        }
        adsManager?.FullscreenEnded(interstitial: false, displayed: false);
        ResetAds();
    }

    void OnRewardedLoaded(string unit, AdInfo info)
    {
        Log.Debug("Rewarded ad loaded");
        _rewardedLoading = false;
        rewardedRetryAttempt = 0;
    }

    void OnRewardedLoadFailed(string unit, AdError error)
    {
        Log.Debug("Rewarded ad failed to load with error code: " + error.Code);
        _rewardedLoading = false;
        rewardedRetryAttempt++;
        if (!IsInvoking(RetryRewardedCall)) Invoke(RetryRewardedCall, RetryDelay(rewardedRetryAttempt));
    }

    void OnRewardedDisplayFailed(string unit, AdError error, AdInfo info)
    {
        if (KeepsAdOnScreen("rewarded video", error)) return;
        Log.Debug("Rewarded ad failed to display with error code: " + error.Code);
        _rewardedDisplayed = false;
        adsManager?.FullscreenEnded(interstitial: false, displayed: false);
        LoadRewardedAd();
        ResetAds();
    }

    void OnRewardedDisplayed(string unit, AdInfo info)
    {
        _rewardedDisplayed = true;
        Log.Debug("Rewarded ad displayed");
    }

    void OnRewardedClicked(string unit, AdInfo info) => Attribution("event_video_reward_clicked", "clicked_video", info.Placement);

    void OnRewardedHidden(string unit, AdInfo info)
    {
        Log.Debug("Rewarded ad dismissed");
        var displayed = _rewardedDisplayed;
        _rewardedDisplayed = false;
        adsManager?.FullscreenEnded(interstitial: false, displayed);
        LoadRewardedAd();
        ResetAds();
    }

    void OnRewardedReceivedReward(string unit, AdReward reward, AdInfo info) => adsManager?.PayReward();

    // ---- revenue ---------------------------------------------------------------------------------------------

    void OnInterstitialRevenuePaid(string unit, AdInfo info)
    {
        Report(info, "interstitial", 0);
        Log.Debug("Inter Ad Revenue Paid");
    }

    void OnRewardedRevenuePaid(string unit, AdInfo info) => Report(info, "video_reward", 1);

    void OnBannerRevenuePaid(string unit, AdInfo info)
    {
        Report(info, "banner", 2);
        Log.Debug("Banner Revenue Paid");
    }

    void Report(AdInfo info, string format, int index) =>
        AdServices.Current.ReportAdRevenue(new AdRevenue(_countryCode, info.NetworkName, info.AdUnitIdentifier, info.Placement, info.Revenue, format, index));

    static void Attribution(string name, string key, string placement) =>
        AdServices.Current.SendAttributionEvent(name, new Dictionary<string, string> { [key] = placement });

    // ---- watching --------------------------------------------------------------------------------------------

    public void SetWatchingAds()
    {
        if (adsManager is { } m) m.isWatchingFullscreenAds = true;
        Log.Debug("=> BEGIN WATCHING ADS");
    }

    public void ResetAds()
    {
        if (adsManager is { } m) m.isWatchingFullscreenAds = false;
        Log.Debug("=> STOP WATCHING ADS");
        AdsDismissed?.Invoke();
    }

    // ---- banner ----------------------------------------------------------------------------------------------

    void CreateBanner()
    {
        var n = _network!;
        n.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        n.SetBannerExtraParameter(BannerAdUnitId, "adaptive_banner", "true");
        n.SetBannerPlacement(BannerAdUnitId, "Banner");
        n.SetBannerBackgroundColor(BannerAdUnitId, new Color(0f, 0f, 0f, 0.01f));
        _bannerCreated = true;
        // The main screen may have asked for it before the network started.
        if (_bannerWanted) n.ShowBanner(BannerAdUnitId);
    }

    /// <summary>Shows the banner (as soon as it exists, if asked for earlier); true.</summary>
    public bool ShowBanner()
    {
        _bannerWanted = true;
        if (_bannerCreated) _network!.ShowBanner(BannerAdUnitId);
        return true;
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        if (_bannerCreated) _network!.HideBanner(BannerAdUnitId);
    }

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing) HideBanner();
        else ShowBanner();
        isBannerShowing = !isBannerShowing;
    }
}
