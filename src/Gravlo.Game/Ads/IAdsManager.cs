namespace Gravlo.Game;

/// <summary>What the game asks of its ad layer: full-screen ads at natural breaks, rewarded ads that pay, a banner.</summary>
public interface IAdsManager
{
    void RegisterInterstitialListener(Action? onOpened, Action? onClosed, Action? onClicked, Action<int>? onGetReward);
    bool ShowInterstitial(string _placement, AdEnums.ShowType adsId);
    bool ShowInterstitial(string _placement, AdEnums.ShowType adsId, Action? onOpened, Action? onClosed, Action? onClicked, Action<int>? onGetReward);
    bool HideInterstitial(AdEnums.ShowType adsId);
    bool IsInterstitialLoaded(AdEnums.ShowType adsId);
    RewardAdStatus ShowAdsReward(Action<int>? OnRewarded, string _placement, bool isAutoLog);
    void RegisterBannerListener(Action? onOpened, Action? onClosed, Action? onLeavingApplication);
    bool ShowBanner(int bannerId);
    bool HideBanner(int bannerId);
}
