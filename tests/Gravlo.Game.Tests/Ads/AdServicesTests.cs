/*
 * Follows ad events from AdManager through GameAdServices to the game's analytics, and reads them
 * back with Game.Events. One interstitial is shown online, then a reward is asked for offline.
 */
using Gravlo.Engine;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class AdServicesTests
{
    [Fact]
    public void The_ad_layers_events_and_revenue_reach_the_analytics_file_through_the_games_services()
    {
        using var run = new AdsRun();
        // AdsRun has already installed its recorder, so this must replace it before the first ad
        // is shown, or the events would end up in the recorder.
        AdServices.Current = new AdServices.GameAdServices();
        run.Game.StartServices();
        run.UntilLoaded();
        Assert.True(run.Ads.ShowInterstitial("Gravlo_CloseRoulette", AdEnums.ShowType.INTERSTITIAL));
        run.UntilShown().Dismiss();
        run.Step(3);
        run.Engine.Application.Reachability = NetworkReachability.NotReachable;
        run.Ads.ShowAdsReward(null, "Gravlo_AddMoney", true);

        var events = run.Game.Events();
        Assert.Contains(events, e => e.Name == "event_interstitial_ad_impression");
        Assert.Contains(events, e => e.Name == "ad_impression_orvanta");
        var noNet = events.Where(e => e.Name.EndsWith("_no_internet", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "monetize_reward_no_internet", "monetize_interstitial_no_internet" }, noNet.Select(e => e.Name));
        Assert.All(noNet, e => Assert.Equal(new[] { ("Reason", "Gravlo_AddMoney"), ("detail", "") }, e.Params));
    }
}
