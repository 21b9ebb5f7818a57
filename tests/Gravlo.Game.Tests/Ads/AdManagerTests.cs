using Gravlo.Engine;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class AdManagerTests
{
    /// <summary>
    /// Builds the parameters expected on the no-internet events. The arrays are compared in order,
    /// so "Reason" must come before "detail", which is present even though it is empty.
    /// </summary>
    static KeyValuePair<string, string>[] ReasonAndDetail(string placement) =>
        [new("Reason", placement), new("detail", "")];

    [Fact]
    public void With_ads_off_a_rewarded_request_pays_at_once_and_an_interstitial_shows_nothing()
    {
        using var run = new AdsRun(adsEnabled: false);
        run.Step(5);
        var paid = new List<int>();

        Assert.Equal(RewardAdStatus.ShowVideoReward, run.Ads.ShowAdsReward(paid.Add, "Gravlo_Revive", true));
        // No frame runs between the request and this check, so the callback must have been called
        // inside ShowAdsReward, once and with the value 1.
        Assert.Equal(new[] { 1 }, paid);
        Assert.False(run.Ads.ShowInterstitial("Gravlo_Retry", AdEnums.ShowType.INTERSTITIAL));
        // Gives an overlay queued by mistake time to appear before its absence is checked.
        run.Step(5);
        Assert.Null(run.Network.Overlay);
        Assert.Empty(run.Services.Events);
    }

    [Fact]
    public void Without_a_network_the_player_is_warned_and_exactly_two_events_are_logged()
    {
        using var run = new AdsRun();
        _ = GUIManager.Instance;
        // Loading first makes reachability the deciding factor: ads are ready, yet the request
        // must still be refused.
        run.UntilLoaded();
        run.Engine.Application.Reachability = NetworkReachability.NotReachable;
        var paid = 0;

        Assert.Equal(RewardAdStatus.NoInternet, run.Ads.ShowAdsReward(_ => paid++, "Gravlo_SkipLevel", true));
        run.Step(10);
        Assert.Equal(0, paid);
        Assert.Null(run.Network.Overlay);
        Assert.Equal(new[] { ("No Internet!", 2f) }, run.Warnings);
        Assert.Equal("No Internet!", EngineObject.FindObjectOfType<PopupWarning>()?.MessageText?.Text);
        Assert.Equal(2, run.Services.Events.Count);
        Assert.Equal("monetize_reward_no_internet", run.Services.Events[0].Name);
        Assert.Equal("monetize_interstitial_no_internet", run.Services.Events[1].Name);
        Assert.All(run.Services.Events, e => Assert.Equal(ReasonAndDetail("Gravlo_SkipLevel"), e.Parameters));
        Assert.False(run.Ads.isWatchingFullscreenAds);
    }

    [Fact]
    public void Without_a_video_an_interstitial_is_shown_in_its_place_and_pays_once_when_it_closes()
    {
        // Leaving out the Reward flag means no video is available, and UntilLoaded then waits for
        // the interstitial alone.
        using var run = new AdsRun(formats: TypeAdsMax.Inter | TypeAdsMax.Banner);
        run.UntilLoaded();
        var paid = 0;

        Assert.Equal(RewardAdStatus.ShowInterstitialReward, run.Ads.ShowAdsReward(_ => paid++, "Gravlo_Revive", true));
        Assert.Equal(new[] { "Monetize_no_reward" }, run.Services.Events.Select(e => e.Name));
        Assert.Empty(run.Services.Events[0].Parameters);
        var ad = run.UntilShown();
        Assert.Equal(AdKind.Interstitial, ad.Kind);
        // The placement takes the prefix of the format really shown, not of the reward that was
        // asked for.
        Assert.Equal("Inter_Gravlo_Revive", ad.Placement);
        Assert.True(run.Ads.isWatchingFullscreenAds);
        Assert.Equal(0, paid);

        Assert.True(run.RunUntil(() => ad.CanClose, 400));
        ad.Dismiss();
        run.Step(3);
        Assert.Equal(1, paid);
        Assert.False(run.Ads.isWatchingFullscreenAds);
        Assert.Null(run.Ads.onGetReward);
        Assert.Equal(1, run.Dismissals);
        // A reward event arriving late for that ad finds no listener.
        run.Ads.onGetReward?.Invoke(1);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void With_nothing_loaded_the_player_is_warned_and_a_fallback_is_asked_for()
    {
        // With a fill of 0 nothing ever loads, so UntilLoaded would fail; a fixed number of frames
        // is run instead.
        using var run = new AdsRun(AdNetworkSettings.Instant with { Fill = 0 });
        run.Step(10);
        var paid = 0;

        Assert.Equal(RewardAdStatus.NoVideoNoInterstitialReward, run.Ads.ShowAdsReward(_ => paid++, "Gravlo_SpinAds", true));
        Assert.Equal(new[] { (AdManager.NoVideoWarning, 2f) }, run.Warnings);
        // The two no-internet events are logged here too, although this test never cuts the
        // network off. They follow the no-reward event in this order.
        Assert.Equal(new[] { "Monetize_no_reward", "monetize_reward_no_internet", "monetize_interstitial_no_internet" },
            run.Services.Events.Select(e => e.Name));
        Assert.True(run.Mediation.InterstitialLoadPending);
        Assert.Equal(0, paid);
    }

    /// <summary>
    /// The first two endings come while the countdown runs and pay 0; the last two wait for
    /// CanClose and pay 1.
    /// </summary>
    public enum Ending { SkippedEarly, DismissedEarly, WatchedThenClosedWithEscape, WatchedThenClickedClose }

    [Theory]
    [InlineData(Ending.SkippedEarly, 0)]
    [InlineData(Ending.DismissedEarly, 0)]
    [InlineData(Ending.WatchedThenClosedWithEscape, 1)]
    [InlineData(Ending.WatchedThenClickedClose, 1)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end_and_the_watching_flag_always_clears(Ending ending, int expectedPaid)
    {
        using var run = new AdsRun();
        run.UntilLoaded();
        var paid = 0;
        Assert.Equal(RewardAdStatus.ShowVideoReward, run.Ads.ShowAdsReward(_ => paid++, "Gravlo_ClaimX3", true));
        var ad = run.UntilShown();
        Assert.Equal("Reward_Gravlo_ClaimX3", ad.Placement);
        // Computed from the network's own screen size, so the clicks below land on the overlay's
        // buttons at whatever size the test host uses.
        var layout = AdOverlayLayout.For(run.Network.ScreenSize);
        var input = run.Engine.Input;
        switch (ending)
        {
            case Ending.SkippedEarly:
                run.Step(60);
                Click(run, layout.Skip.Center);
                break;
            case Ending.DismissedEarly:
                run.Step(60);
                ad.Dismiss();
                break;
            case Ending.WatchedThenClosedWithEscape:
                // Escape does nothing while the countdown runs, then closes.
                input.SetKey(Key.Escape, true);
                // Pressing and releasing in separate frames completes one key stroke, so the later
                // press counts as a new one.
                run.Step();
                input.SetKey(Key.Escape, false);
                run.Step();
                Assert.Same(ad, run.Network.Overlay);
                Assert.True(run.RunUntil(() => ad.CanClose, 400));
                input.SetKey(Key.Escape, true);
                run.Step();
                input.SetKey(Key.Escape, false);
                break;
            case Ending.WatchedThenClickedClose:
                Assert.True(run.RunUntil(() => ad.CanClose, 400));
                Click(run, layout.Close.Center);
                break;
        }
        run.Step(3);
        Assert.Null(run.Network.Overlay);
        Assert.Equal(expectedPaid, paid);
        Assert.False(run.Ads.isWatchingFullscreenAds);
        Assert.False(run.Engine.IsFrozen);
        // The recently-shown flag follows payment, not display: a skipped video leaves it false.
        Assert.Equal(expectedPaid == 1, run.Ads.rewardAdsShowedRecently);
        Assert.Equal(1, run.Dismissals);
        // A repeated or late reward event for that video pays nothing more.
        run.Ads.PayReward();
        Assert.Equal(expectedPaid, paid);
        // The video is asked for again at once.
        Assert.True(run.Mediation.RewardedLoadPending || run.Mediation.IsLoadRewardedAd());
    }

    /// <summary>
    /// Holds the pointer down for one frame and releases it in the next, so that press and release
    /// are each seen by a frame.
    /// </summary>
    static void Click(AdsRun run, System.Numerics.Vector2 at)
    {
        run.Engine.Input.SetPointer(at, true);
        run.Step();
        run.Engine.Input.SetPointer(at, false);
        run.Step();
    }

    [Fact]
    public void The_click_that_closes_an_ad_reaches_nothing_under_it()
    {
        using var run = new AdsRun();
        run.UntilLoaded();
        var seen = new GameObject("Under").AddComponent<PointerProbe>();
        Assert.True(run.Ads.ShowInterstitial("Gravlo_Retry", AdEnums.ShowType.INTERSTITIAL));
        var ad = run.UntilShown();
        Assert.True(run.RunUntil(() => ad.CanClose, 400));
        Click(run, AdOverlayLayout.For(run.Network.ScreenSize).Close.Center);
        // The extra frames run after the overlay is gone, to catch a press or release passed on
        // late to the game.
        run.Step(5);
        Assert.Null(run.Network.Overlay);
        Assert.Equal(0, seen.Downs + seen.Ups);
    }

    /// <summary>
    /// Counts the button edges an ordinary game script sees through Input; the sum must stay 0 for
    /// a click meant for the ad.
    /// </summary>
    sealed class PointerProbe : ScriptBehaviour
    {
        public int Downs, Ups;
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Downs++;
            if (Input.GetMouseButtonUp(0)) Ups++;
        }
    }

    public enum Failure { DisplayFails, NothingReady }

    [Theory]
    [InlineData(Failure.DisplayFails, AdEnums.ShowType.INTERSTITIAL)]
    [InlineData(Failure.DisplayFails, AdEnums.ShowType.VIDEO_REWARD)]
    [InlineData(Failure.NothingReady, AdEnums.ShowType.INTERSTITIAL)]
    [InlineData(Failure.NothingReady, AdEnums.ShowType.VIDEO_REWARD)]
    public void A_show_that_never_displays_clears_the_watching_flag_and_reports_the_ad_over(Failure failure, AdEnums.ShowType format)
    {
        // A failure rate of 1 breaks the display, not the load, so UntilLoaded still succeeds and
        // the request is accepted before it fails.
        using var run = new AdsRun(AdNetworkSettings.Instant with { FailureRate = failure == Failure.DisplayFails ? 1 : 0 });
        run.UntilLoaded();
        var paid = 0;
        if (failure == Failure.DisplayFails)
        {
            if (format == AdEnums.ShowType.VIDEO_REWARD) Assert.Equal(RewardAdStatus.ShowVideoReward, run.Ads.ShowAdsReward(_ => paid++, "Gravlo_Revive", true));
            else Assert.True(run.Ads.ShowInterstitial("Gravlo_Retry", format));
            // The flag goes up with the request, before anything is displayed, which is why a
            // failed display has to take it down again.
            Assert.True(run.Ads.isWatchingFullscreenAds);
        }
        else
        {
            // The controller is asked to show with nothing loaded (the ad was taken since the facade looked).
            run.Mediation.SetWatchingAds();
            // Showing directly on the network uses up the loaded ad behind the controller's back.
            // The flag was set by hand just before, as no facade request does it on this path.
            run.Network.Show(format == AdEnums.ShowType.VIDEO_REWARD ? AdKind.Rewarded : AdKind.Interstitial,
                format == AdEnums.ShowType.VIDEO_REWARD ? run.Mediation.RewardedAdUnitId : run.Mediation.InterstitialAdUnitId, "elsewhere");
            if (format == AdEnums.ShowType.VIDEO_REWARD) run.Mediation.ShowRewardedAd("Gravlo_Revive");
            else run.Mediation.ShowInterstitial("Gravlo_Retry");
        }
        run.Step(5);
        Assert.False(run.Ads.isWatchingFullscreenAds);
        // At least one rather than exactly one, because the NothingReady rows involve two shows:
        // the direct one and the controller's.
        Assert.True(run.Dismissals >= 1);
        Assert.Equal(0, paid);
        Assert.Null(run.Ads.onGetReward);
        // In the NothingReady rows the ad shown directly may still be up and freezing the game, so
        // these two checks apply only to a failed display.
        if (failure == Failure.DisplayFails)
        {
            Assert.Null(run.Network.Overlay);
            Assert.False(run.Engine.IsFrozen);
        }
    }

    [Theory]
    [InlineData("Gravlo_Revive", "Reward_Gravlo_Revive", "Inter_Gravlo_Revive")]
    [InlineData("Gravlo_InterInSession", "Reward_Gravlo_InterInSession", "Inter_Gravlo_InterInSession")]
    public void Placements_carry_their_format_prefix(string placement, string reward, string inter)
    {
        // The prefix is added whatever the name already contains: "Gravlo_InterInSession" still
        // becomes "Inter_Gravlo_InterInSession".
        Assert.Equal(reward, AdManager.VerifyRewardAdPlacement(placement));
        Assert.Equal(inter, AdManager.VerifyInterAdPlacement(placement));
    }

    [Fact]
    public void The_rewarded_interstitial_format_is_not_served()
    {
        using var run = new AdsRun();
        run.UntilLoaded();
        // Both ordinary formats are loaded, so the refusal comes from the requested format and not
        // from a lack of ads.
        Assert.False(run.Ads.ShowInterstitial("Gravlo_Revive", AdEnums.ShowType.INTERSTITIAL_REWARD));
        run.Step(3);
        Assert.Null(run.Network.Overlay);
        Assert.False(run.Ads.isWatchingFullscreenAds);
    }

    /// <summary>
    /// SameFrame requests arrive after the video is accepted but before it is on screen; WhileUp
    /// requests arrive with it showing. The Controller cases bypass AdManager, so the mediation
    /// controller must refuse them itself.
    /// </summary>
    public enum SecondRequest { InterstitialSameFrame, RewardSameFrame, InterstitialWhileUp, RewardWhileUp, ControllerInterstitialWhileUp, ControllerRewardWhileUp }

    [Theory]
    [InlineData(SecondRequest.InterstitialSameFrame)]
    [InlineData(SecondRequest.RewardSameFrame)]
    [InlineData(SecondRequest.InterstitialWhileUp)]
    [InlineData(SecondRequest.RewardWhileUp)]
    [InlineData(SecondRequest.ControllerInterstitialWhileUp)]
    [InlineData(SecondRequest.ControllerRewardWhileUp)]
    public void A_second_full_screen_request_never_ends_or_unpays_the_video_on_screen(SecondRequest second)
    {
        using var run = new AdsRun();
        run.UntilLoaded();
        var (paid, paidSecond) = (0, 0);
        Assert.Equal(RewardAdStatus.ShowVideoReward, run.Ads.ShowAdsReward(_ => paid++, "Gravlo_GetGrabPack", true));
        // The second reward request has its own counter, so a payment sent to the wrong callback
        // shows up as (0, 1) instead of (1, 0).
        void Ask()
        {
            switch (second)
            {
                case SecondRequest.InterstitialSameFrame or SecondRequest.InterstitialWhileUp:
                    run.Ads.ShowInterstitial("Gravlo_InterInSession", AdEnums.ShowType.INTERSTITIAL);
                    break;
                case SecondRequest.RewardSameFrame or SecondRequest.RewardWhileUp:
                    run.Ads.ShowAdsReward(_ => paidSecond++, "Gravlo_ClaimX3", true);
                    break;
                case SecondRequest.ControllerInterstitialWhileUp:
                    run.Mediation.ShowInterstitial("Gravlo_InterInSession");
                    break;
                case SecondRequest.ControllerRewardWhileUp:
                    run.Mediation.ShowRewardedAd("Gravlo_ClaimX3");
                    break;
            }
        }
        if (second is SecondRequest.InterstitialSameFrame or SecondRequest.RewardSameFrame) Ask();
        var video = run.UntilShown();
        Assert.Equal(AdKind.Rewarded, video.Kind);
        if (second is not (SecondRequest.InterstitialSameFrame or SecondRequest.RewardSameFrame))
        {
            // Let the network reload what the first show took, so the second show is a real one.
            run.Mediation.LoadRewardedAd();
            Assert.True(run.RunUntil(() => run.Mediation.IsLoadRewardedAd() && run.Mediation.IsLoadInterstitial(), 60));
            Ask();
        }
        run.Step(10);
        Assert.Same(video, run.Network.Overlay);
        Assert.True(run.Ads.isWatchingFullscreenAds);
        Assert.Equal(0, run.Dismissals);
        // The first request's listener must survive the refusal; if the second request cleared it,
        // the video would end without paying.
        Assert.NotNull(run.Ads.onGetReward);
        Assert.Contains(Log.Recent, l => l.Contains("already showing", StringComparison.Ordinal));

        Assert.True(run.RunUntil(() => video.CanClose, 400));
        video.Dismiss();
        run.Step(3);
        Assert.Equal((1, 0), (paid, paidSecond));
        Assert.Equal(1, run.Dismissals);
        Assert.False(run.Ads.isWatchingFullscreenAds);
        Assert.Null(run.Network.Overlay);
    }
}
