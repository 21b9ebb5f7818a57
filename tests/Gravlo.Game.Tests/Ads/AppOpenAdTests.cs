using Gravlo.Engine;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class AppOpenAdTests
{
    [Fact]
    public void The_first_app_open_ad_shows_as_soon_as_it_loads_then_the_other_formats_load()
    {
        using var run = new AdsRun(appOpenAds: true);
        var ad = run.UntilShown();
        Assert.Equal(AdKind.AppOpen, ad.Kind);
        Assert.True(AppOpenAdManager.showedFirstOpenAd);
        Assert.True(run.Mediation.InterstitialLoadPending || run.Mediation.IsLoadInterstitial());
        Assert.True(run.Mediation.RewardedLoadPending || run.Mediation.IsLoadRewardedAd());
        Assert.True(run.RunUntil(() => ad.CanClose, 300));
        ad.Dismiss();
        run.Step(3);
        Assert.Null(run.Network.Overlay);
    }

    [Theory]
    // Coming back while a rewarded video plays brings no second ad, then or after it.
    [InlineData(true, 1)]
    // Coming back to the game itself shows the (reloaded) app-open ad again.
    [InlineData(false, 2)]
    public void Returning_from_the_background_shows_an_app_open_ad_unless_another_ad_is_up(bool duringVideo, int expectedAppOpenAds)
    {
        using var run = new AdsRun(appOpenAds: true);
        var shown = 0;
        run.Network.AppOpen.Displayed += (_, _) => shown++;
        run.UntilShown().Dismiss();
        run.UntilLoaded();
        Assert.True(run.RunUntil(() => run.Network.IsReady(AdKind.AppOpen, ""), 60));
        if (duringVideo)
        {
            run.Ads.ShowAdsReward(null, "Gravlo_Revive", true);
            Assert.Equal(AdKind.Rewarded, run.UntilShown().Kind);
        }
        run.Engine.NotifyPause(true);
        run.Step(2);
        run.Engine.NotifyPause(false);
        run.Step(5);
        run.Network.Overlay?.Dismiss();
        run.Step(30);
        Assert.Equal(expectedAppOpenAds, shown);
    }

    [Fact]
    public void With_app_open_ads_switched_off_none_shows_but_the_first_load_still_starts_the_others()
    {
        using var run = new AdsRun(appOpenAds: false);
        run.UntilLoaded();
        run.Step(30);
        Assert.Null(run.Network.Overlay);
        Assert.False(AppOpenAdManager.showedFirstOpenAd);
    }

    [Fact]
    public void A_failed_app_open_load_is_retried_only_with_a_positive_wait()
    {
        using var run = new AdsRun(AdNetworkSettings.Instant with { Fill = 0 }, appOpenAds: true, formats: TypeAdsMax.Inter);
        var failures = new List<float>();
        run.Network.AppOpen.LoadFailed += (_, _) => failures.Add(Time.GameTime);
        run.Game.Host.RunSeconds(12f);
        Assert.Single(failures);
        AppOpenAdManager.tryGetAoaTime = 5;
        GameHost.Make<AppOpenAdManager>().LoadAd();
        run.Game.Host.RunSeconds(16f);
        // The asked-for load at 12 s, then a retry every 5 s after each failure: 17, 22 and 27 s.
        Assert.Equal(5, failures.Count);
        Assert.All(failures.Skip(1).Zip(failures.Skip(2), (a, b) => b - a), gap => Assert.InRange(gap, 4.9f, 5.1f));
    }

    // When the gameplay scene came in, and when the lobby was shown (the loading overlay gone), in host seconds.
    static (float? In, float? Shown) StartUpTimes(AdsRun run)
    {
        float? at = null, shown = null;
        run.Engine.Scenes.SceneLoaded += s => { if (s.BuildIndex == (int)SCENE_INDEX.Gameplay) at = (float)run.Engine.Time.HostTime; };
        run.RunUntil(() =>
        {
            if (at is not null && !UILoading.IsShowingNow) shown ??= (float)run.Engine.Time.HostTime;
            return shown is not null;
        }, 60 * 12);
        return (at, shown);
    }

    [Theory]
    // The stand-in fills at once: the app-open ad shows for 2 s; the scene comes in behind it once it has been shown,
    // and the lobby shows the moment the ad closes.
    [InlineData(1.0, 0.3, 0.5, 2.0, 2.1)]
    // Nothing fills: the loader holds the scene for its 6 s, and the lobby follows 0.05 s after it.
    [InlineData(0.0, 6.0, 6.3, 6.05, 6.4)]
    public void At_start_up_the_gameplay_scene_waits_for_the_app_open_ad_or_six_seconds(double fill, float inEarliest, float inLatest, float shownEarliest, float shownLatest)
    {
        using var run = new AdsRun(AdNetworkSettings.Instant with { Fill = fill }, appOpenAds: true);
        // Nobody closes the ad here: it closes itself once its countdown ends.
        run.Network.HasViewer = false;
        var (at, shown) = StartUpTimes(run);
        Assert.NotNull(at);
        Assert.InRange(at!.Value, inEarliest, inLatest);
        Assert.NotNull(shown);
        Assert.InRange(shown!.Value, shownEarliest, shownLatest);
        Assert.Equal(fill > 0, AppOpenAdManager.showedFirstOpenAd);
    }
}
