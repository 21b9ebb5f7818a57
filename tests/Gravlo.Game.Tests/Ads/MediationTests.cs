using Gravlo.Engine;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class MediationTests
{
    [Fact]
    public void Failed_loads_back_off_2_to_64_seconds_and_a_success_starts_the_count_again()
    {
        using var run = new AdsRun(AdNetworkSettings.Instant with { Fill = 0 }, formats: TypeAdsMax.Inter);
        // At 0.05 s a frame, 20 frames make a second, so the budgets below read as seconds times
        // 20. The expected waits add up to 190 s, within the 200 allowed.
        run.Game.Host.FrameTime = 0.05f;
        var failures = new List<float>();
        run.Network.Interstitial.LoadFailed += (_, _) => failures.Add(Time.GameTime);
        Assert.True(run.RunUntil(() => failures.Count == 8, 200 * 20));
        // Pairs each failure with the next, so eight failures give seven gaps. Rounding then
        // absorbs the frames a retry may lag behind its wait.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, gaps.Select(g => MathF.Round(g)));
        Assert.Equal(8, run.Mediation.interstitialRetryAttempt);

        run.Network.Settings = run.Network.Settings with { Fill = 1 };
        // The retry already waiting can be up to 64 s away, so the budget is 70 s.
        Assert.True(run.RunUntil(run.Mediation.IsLoadInterstitial, 70 * 20));
        Assert.Equal(0, run.Mediation.interstitialRetryAttempt);

        // Shown and gone, the next load fails again: the wait starts over at 2 s.
        run.Network.Settings = run.Network.Settings with { Fill = 0 };
        // The fill was set back to 0 first, so this ad still shows because it was loaded before,
        // while the load that follows it fails.
        Assert.True(run.Ads.ShowInterstitial("Gravlo_Retry", AdEnums.ShowType.INTERSTITIAL));
        run.UntilShown().Dismiss();
        failures.Clear();
        Assert.True(run.RunUntil(() => failures.Count == 2, 10 * 20));
        Assert.Equal(2f, MathF.Round(failures[1] - failures[0]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_load_in_flight_or_a_waiting_retry_never_multiplies_the_loads(int fill)
    {
        // The one-second latency keeps a load in flight long enough for the repeated requests to
        // fall on top of it.
        using var run = new AdsRun(AdNetworkSettings.Instant with { Fill = fill, LatencySeconds = 1f }, formats: TypeAdsMax.Inter);
        var answers = 0;
        run.Network.Interstitial.LoadFailed += (_, _) => answers++;
        run.Network.Interstitial.Loaded += (_, _) => answers++;
        // Waits for the controller's own first load, so the requests in the loop are repeats and
        // not the first one.
        Assert.True(run.RunUntil(() => run.Mediation.InterstitialLoadPending, 200));
        for (var i = 0; i < 5; i++)
        {
            run.Mediation.LoadInterstitial();
            run.Ads.IsInterstitialLoaded(AdEnums.ShowType.INTERSTITIAL);
            run.Step(6);
        }
        // Longer than the latency, so the one load must have answered by now, as would a second
        // one started alongside it.
        run.Game.Host.RunSeconds(1.2f);
        Assert.Equal(1, answers);
        if (fill == 0)
        {
            // One retry waits; asking again replaces it with a load now instead of adding a second.
            run.Mediation.LoadInterstitial();
            run.Mediation.LoadInterstitial();
            run.Game.Host.RunSeconds(1.2f);
            Assert.Equal(2, answers);
            // The retry that was replaced does not come as well.
            run.Game.Host.RunSeconds(3.5f);
            // 4.7 s have passed since the load was asked for again. The replaced retry, with a 2 s
            // wait and 1 s of loading, would have answered by then. The next proper one is not due
            // until about 6 s: 1 s to fail, a 4 s wait and 1 s to load.
            Assert.Equal(2, answers);
        }
    }

    [Fact]
    public void Paid_impressions_are_reported_with_their_format_and_clicks_and_impressions_go_to_attribution()
    {
        using var run = new AdsRun(AdNetworkSettings.Instant with { RevenueUsd = 0.004, CountryCode = "DE" });
        run.UntilLoaded();
        Assert.True(run.Ads.ShowInterstitial("Gravlo_OpenShop", AdEnums.ShowType.INTERSTITIAL));
        var ad = run.UntilShown();
        var layout = AdOverlayLayout.For(run.Network.ScreenSize);
        // Presses the ad's call to action and releases it a frame later, which gives the click
        // event checked below.
        run.Engine.Input.SetPointer(layout.Cta.Center, true);
        run.Step();
        run.Engine.Input.SetPointer(layout.Cta.Center, false);
        run.Step();
        ad.Dismiss();
        run.Step(3);
        run.Ads.ShowBanner(1);
        run.Step(3);

        // Single also proves that the interstitial was paid for once, and the same holds for the
        // banner below.
        var inter = Assert.Single(run.Services.Revenue, r => r.FormatIndex == 0);
        Assert.Equal(("DE", "interstitial", "Inter_Gravlo_OpenShop", 0.004), (inter.CountryCode, inter.AdFormat, inter.Placement, inter.Revenue));
        var banner = Assert.Single(run.Services.Revenue, r => r.FormatIndex == 2);
        Assert.Equal(("banner", "Banner"), (banner.AdFormat, banner.Placement));
        // The list is compared whole, so the banner's impression must not add an attribution
        // event.
        Assert.Equal(new[] { "event_interstitial_ad_impression", "event_interstitial_ad_clicked" }, run.Services.Attribution.Select(a => a.Name));
        Assert.Equal("Inter_Gravlo_OpenShop", run.Services.Attribution[1].Values["interstitial_ad_clicked"]);
    }

    [Fact]
    public void The_banner_sits_at_the_bottom_and_the_interface_is_laid_out_above_it()
    {
        using var run = new AdsRun();
        var ui = Gravlo.Engine.UI.UiSystem.For(run.Engine);
        // Asked for before the network has started: it shows once it exists.
        Assert.True(run.Ads.ShowBanner(1));
        Assert.True(run.RunUntil(() => run.Network.BannerView is { Visible: true }, 60));
        run.Step();
        var height = AdOverlayLayout.BannerHeight(run.Network.ScreenSize);
        // The interface gives up exactly the banner's height, and hiding the banner below must
        // give it back.
        Assert.Equal(height, ui.BottomInset);

        // A click on the banner is the banner's: the game under it never sees the press or the release.
        var clicks = 0;
        run.Network.Banner.Clicked += (_, _) => clicks++;
        var probe = new GameObject("Under").AddComponent<PointerProbe>();
        var at = AdOverlayLayout.BannerRect(run.Network.ScreenSize).Center;
        // Held for two frames and then released, so that the press, the hold and the release each
        // have a frame in which the probe could see them.
        run.Engine.Input.SetPointer(at, true);
        run.Step(2);
        run.Engine.Input.SetPointer(at, false);
        run.Step(2);
        Assert.Equal((1, 0), (clicks, probe.Presses));

        Assert.True(run.Ads.HideBanner(1));
        run.Step();
        Assert.Equal(0f, ui.BottomInset);
    }

    sealed class PointerProbe : ScriptBehaviour
    {
        public int Presses;
        protected override void Update()
        {
            // Counts frames with any sign of the button, held ones included, so zero means the
            // game saw nothing of the click.
            if (Input.GetMouseButtonDown(0) || Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) Presses++;
        }
    }

    [Fact]
    public void A_seeded_run_sees_the_same_fills()
    {
        static List<bool> Fills(int seed)
        {
            // Each call builds a fresh run, so only the seed links the two lists.
            using var run = new AdsRun(AdNetworkSettings.Instant with { Fill = 0.5 }, formats: TypeAdsMax.Inter, seed: seed);
            var fills = new List<bool>();
            run.Network.Interstitial.Loaded += (_, _) => fills.Add(true);
            run.Network.Interstitial.LoadFailed += (_, _) => fills.Add(false);
            for (var i = 0; i < 400 && fills.Count < 12; i++)
            {
                // A loaded ad is shown and dismissed at once to make room for the next load. A
                // failed load needs no help, since the controller retries it.
                if (run.Mediation.IsLoadInterstitial()) run.Network.Show(AdKind.Interstitial, run.Mediation.InterstitialAdUnitId, "x");
                run.Network.Overlay?.Dismiss();
                run.Step(30);
            }
            return fills;
        }

        var a = Fills(7);
        Assert.Equal(12, a.Count);
        Assert.Equal(a, Fills(7));
        // Both outcomes must occur, otherwise two lists of nothing but fills or nothing but
        // failures would match whatever the seed did.
        Assert.Contains(true, a);
        Assert.Contains(false, a);
    }

    [Fact]
    public void Offline_nothing_fills_or_earns_and_the_ads_come_back_with_the_network()
    {
        using var run = new AdsRun();
        // Set before the first frame runs, so the network starts up offline too.
        run.Engine.Application.Reachability = NetworkReachability.NotReachable;
        var errors = new List<AdErrorCode>();
        run.Network.Interstitial.LoadFailed += (_, e) => errors.Add(e.Code);
        run.Network.Rewarded.LoadFailed += (_, e) => errors.Add(e.Code);
        run.Ads.ShowBanner(1);
        run.Step(120);

        Assert.False(run.Mediation.IsLoadInterstitial());
        Assert.False(run.Mediation.IsLoadRewardedAd());
        Assert.NotEmpty(errors);
        Assert.All(errors, c => Assert.Equal(AdErrorCode.NoNetwork, c));
        Assert.False(run.Network.BannerView is { Visible: true });
        Assert.Empty(run.Services.Revenue);

        run.Engine.Application.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        run.UntilLoaded();
        // The banner is not asked for again: the request made offline has to be honoured by
        // itself. The budget is long because a retry may still be waiting.
        Assert.True(run.RunUntil(() => run.Services.Revenue.Any(r => r.FormatIndex == 2), 60 * 70));
    }
}
