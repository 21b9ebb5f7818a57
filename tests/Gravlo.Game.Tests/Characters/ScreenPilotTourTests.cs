using Gravlo.Engine.UI;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests.Characters;

[Collection("game")]
public sealed class ScreenPilotTourTests
{
    // Taking ads, the first lobby visit tours the shop before the level is tapped into play; without, the first level
    // starts straight from the lobby as it always did. The level autopilot never taps while a menu is open.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_lobby_visit_tours_the_shop_only_when_taking_ads_and_no_level_starts_under_it(bool takeAds)
    {
        using var g = new GameHost(seed: 4);
        g.Engine.SetSingleton(AdNetworkSettings.Instant with { AutoClose = true });
        var pilot = Autopilot.Install(g.Engine);
        pilot.LosesSometimes = takeAds;
        var hand = ScreenPilot.Install(g.Engine, takeAds);
        GameBoot.Start(g.Engine);
        var shopSeen = false;
        var startedUnderAMenu = false;
        Assert.True(g.Host.RunUntil(() =>
        {
            var menuOpen = PopupShop.Instance is not null || PopupRoulette.Instance is not null || PopupDailyReward.Instance is not null;
            shopSeen |= PopupShop.Instance is not null;
            if (menuOpen && GameController.Instance is { isGameStart: true }) startedUnderAMenu = true;
            return pilot.LevelsStarted >= 1 && GameController.Instance is { isGameStart: true };
        }, 60 * 180), $"levels started {pilot.LevelsStarted}, lobby visits {hand.LobbyVisits}");
        Assert.Equal(takeAds, shopSeen);
        Assert.False(startedUnderAMenu, "a level started while a lobby menu was open");
        // The autopilot tapped once, to start the level: never at the menu over the lobby.
        Assert.Equal(1, pilot.LevelsStarted);
        var user = GameHost.Make<GameManager>().Data.User;
        // The shop's first tab unlocks a skin by an ad and the backpack tab one backpack for the coins its ad paid.
        Assert.Equal(takeAds ? 2 : 1, user.SkinStatus.Count(s => s == 1));
        Assert.Equal(takeAds ? 1 : 0, user.BackPackStatus.Count(s => s == 1));
    }
}
