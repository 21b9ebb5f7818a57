namespace Gravlo.Game;

/// <summary>
/// Every analytics event the game sends through <see cref="AnalyticManager"/>, with who sends it and its
/// parameters. Anything not listed here is not part of what the game reports.
/// </summary>
public static class AnalyticEvent
{
    /// <summary>"level" = the level just passed. Game manager, once the next level is chosen after a won or skipped level.</summary>
    public const string LevelPass = "Gravlo_LevelPass";

    /// <summary>"time" = whole seconds on the level just played. Game manager, right after <see cref="LevelPass"/>.</summary>
    public const string LevelPlayTime = "Gravlo_LevelPlayTime";

    /// <summary>"level". Game manager, when a lost level is retried.</summary>
    public const string Retry = "Gravlo_Retry";

    /// <summary>"level" = the level just won. Victory screen, when it is shown.</summary>
    public const string WinLevel = "Gravlo_WinLevel";

    /// <summary>No parameters. Victory screen, when the rewarded ad for the triple reward completed.</summary>
    public const string ClaimX3 = "Gravlo_ClaimX3";

    /// <summary>"level". Revive screen, when it is shown after a loss.</summary>
    public const string LoseLevel = "Tarn_lose_level";

    /// <summary>No parameters. Defeat screen, when the rewarded ad of its revive or skip button completed.</summary>
    public const string SkipLevel = "Gravlo_SkipLv";

    /// <summary>No parameters. Main screen, when the time gift is claimed.</summary>
    public const string ClaimOnlineGift = "Gravlo_ClaimOnlineGift";

    /// <summary>No parameters. Play screen, when the grab-pack button asked for a rewarded ad (ads enabled).</summary>
    public const string GetGrabPack = "Gravlo_GetGrabPack";

    /// <summary>No parameters. Rank ladder, when the triple-kill button asked for a rewarded ad.</summary>
    public const string UserGetX3Kill = "Gravlo_UserGetX3Kill";

    /// <summary>"id" = index of the shop tab. Shop, when a random item was unlocked for coins.</summary>
    public const string UnlockRandomSkin = "Gravlo_UnlockRandomSkin";

    /// <summary>"id" = index of the shop tab. Shop, when a random item was unlocked after a rewarded ad.</summary>
    public const string UnlockRandomSkinAds = "Gravlo_UnlockRandomSkinAds";

    /// <summary>No parameters. Shop, when the rewarded ad for free coins completed.</summary>
    public const string WatchAdsToClaimMoney = "Gravlo_WatchAdsToClaimMoney";

    /// <summary>No parameters. Ad manager, when a rewarded ad was asked for (automatic logging on) and none was loaded.</summary>
    public const string MonetizeNoReward = "Monetize_no_reward";

    /// <summary>"Reason" = placement, "detail" = "". Ad manager, when a rewarded ad cannot be had (no internet, nothing ready).</summary>
    public const string MonetizeRewardNoInternet = "monetize_reward_no_internet";

    /// <summary>"Reason" = placement, "detail" = "". Ad manager, together with <see cref="MonetizeRewardNoInternet"/>.</summary>
    public const string MonetizeInterstitialNoInternet = "monetize_interstitial_no_internet";

    /// <summary>Every event above, in the order listed.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        LevelPass, LevelPlayTime, Retry, WinLevel, ClaimX3, LoseLevel, SkipLevel, ClaimOnlineGift, GetGrabPack,
        UserGetX3Kill, UnlockRandomSkin, UnlockRandomSkinAds, WatchAdsToClaimMoney, MonetizeNoReward,
        MonetizeRewardNoInternet, MonetizeInterstitialNoInternet,
    ];
}

/// <summary>The user properties the game sets once the analytics service is ready.</summary>
public static class AnalyticUserProperty
{
    /// <summary>Day of the year of the local date, 1 to 366.</summary>
    public const string LastLogin = "last_login";

    /// <summary>The game version of the build settings.</summary>
    public const string AppVersion = "app_version";

    /// <summary>The player's level.</summary>
    public const string CurrentLevel = "current_level";
}
