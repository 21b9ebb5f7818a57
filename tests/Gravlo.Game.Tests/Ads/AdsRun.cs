using Gravlo.Engine;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests;

/// <summary>What the ad layer sent to the analytics, revenue and attribution services.</summary>
public sealed class RecordingAdServices : IAdServices
{
    public readonly List<(string Name, KeyValuePair<string, string>[] Parameters)> Events = new();
    public readonly List<AdRevenue> Revenue = new();
    public readonly List<(string Name, Dictionary<string, string> Values)> Attribution = new();
    public string AttributionId => "install-1";
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Events.Add((name, parameters.ToArray()));
    public void ReportAdRevenue(AdRevenue revenue) => Revenue.Add(revenue);
    public void SendAttributionEvent(string name, IReadOnlyDictionary<string, string> values) => Attribution.Add((name, new Dictionary<string, string>(values)));
}

/// <summary>
/// A headless game with its ads: the game manager (so ads are enabled), the ad objects as the splash scene has them,
/// and the stand-in network with the given settings (instant and always filling unless told otherwise). A window is
/// pretended, so full-screen ads stay up until the test closes them.
/// </summary>
public sealed class AdsRun : IDisposable
{
    public AdsRun(AdNetworkSettings? settings = null, bool adsEnabled = true, bool appOpenAds = false, TypeAdsMax? formats = null, int seed = 1)
    {
        Game = new GameHost(seed: seed);
        Engine.SetSingleton(settings ?? AdNetworkSettings.Instant);
        Game.RegisterScenes();
        Services = new RecordingAdServices();
        AdServices.Current = Services;
        AppOpenAdManager.shouldShowOpenAds = appOpenAds;
        if (adsEnabled) _ = GameHost.Make<GameManager>();
        var go = new GameObject("Ads");
        Ads = go.AddComponent<AdManager>();
        Mediation = go.AddComponent<MaxMediationController>();
        if (formats is { } f) Mediation.TypeAdsUse = f;
        go.AddComponent<AppOpenAdManager>();
        Network = StandInAdNetwork.For(Engine);
        Network.HasViewer = true;
        Ads.WarningRequested += (m, d) => Warnings.Add((m, d));
        Ads.AdsDismissed += () => Dismissals++;
        Ads.Init();
    }

    public GameHost Game { get; }
    public Engine.Engine Engine => Game.Engine;
    public RecordingAdServices Services { get; }
    public AdManager Ads { get; }
    public MaxMediationController Mediation { get; }
    public StandInAdNetwork Network { get; }
    public List<(string Message, float Seconds)> Warnings { get; } = new();
    public int Dismissals;

    public void Step(int frames = 1) => Game.Host.RunFrames(frames);

    public bool RunUntil(Func<bool> condition, int frames = 600) => Game.Host.RunUntil(condition, frames);

    /// <summary>Runs until the network has started and both full-screen formats in use are loaded.</summary>
    public void UntilLoaded()
    {
        Assert.True(RunUntil(() =>
            Mediation.IsSdkInitialized
            && (!Mediation.TypeAdsUse.HasFlag(TypeAdsMax.Inter) || Mediation.IsLoadInterstitial())
            && (!Mediation.TypeAdsUse.HasFlag(TypeAdsMax.Reward) || Mediation.IsLoadRewardedAd())), "the ads never loaded");
    }

    /// <summary>Runs until a full-screen ad is on screen and returns it.</summary>
    public AdOverlay UntilShown()
    {
        Assert.True(RunUntil(() => Network.Overlay is not null, 30), "no full-screen ad appeared");
        return Network.Overlay!;
    }

    public void Dispose() => Game.Dispose();
}
