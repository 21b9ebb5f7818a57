namespace Gravlo.Game;

/// <summary>The ad layer's shared enumerations.</summary>
public static class AdEnums
{
    /// <summary>Which format an interstitial-style request is about (the <c>id</c> argument of the facade).</summary>
    public enum ShowType
    {
        NO_AD = 0,
        INTERSTITIAL = 1,
        VIDEO_REWARD = 2,
        BANNER = 3,
        INTERSTITIAL_REWARD = 4,
    }
}

/// <summary>What <see cref="AdManager.ShowAdsReward"/> did with a rewarded request.</summary>
public enum RewardAdStatus
{
    NoInternet = 0,
    ShowVideoReward = 1,
    ShowInterstitialReward = 2,
    NoVideoNoInterstitialReward = 3,
}

/// <summary>
/// The formats the mediation controller uses. The rewarded interstitial and the medium rectangle are declared but
/// not served: the controller ignores them if they are set.
/// </summary>
[Flags]
public enum TypeAdsMax
{
    Inter = 1,
    Banner = 2,
    Reward = 4,
    Inter_Reward = 8,
    MRec = 16,
}
