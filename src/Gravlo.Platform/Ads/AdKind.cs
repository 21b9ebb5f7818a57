namespace Gravlo.Platform.Ads;

/// <summary>The ad formats the stand-in network serves.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
}

/// <summary>Why a load or a show did not work out.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad to give this time.</summary>
    NoFill,

    /// <summary>An ad was ready, but the simulated display failed.</summary>
    DisplayFailed,

    /// <summary>A show was asked for with nothing loaded for that unit.</summary>
    AdNotReady,

    /// <summary>A full-screen ad was already on screen.</summary>
    FullscreenAdAlreadyShowing,

    /// <summary>The network was asked for something before it finished starting.</summary>
    NotInitialized,

    /// <summary>The device has no network, so no ad could be fetched.</summary>
    NoNetwork,
}

/// <summary>What the network says about one ad: who served it, for which unit and placement, and what it earned.</summary>
public sealed record AdInfo(AdKind Kind, string AdUnitIdentifier, string NetworkName, string Placement, double Revenue, AdProduct? Product);

/// <summary>A failed load or show.</summary>
public sealed record AdError(AdErrorCode Code, string Message);

/// <summary>What a rewarded ad grants; the game pays its own reward and ignores the amount.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>What the network reports once it has started.</summary>
public sealed record AdSdkConfiguration(string CountryCode);
