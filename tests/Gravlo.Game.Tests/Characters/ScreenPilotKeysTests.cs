using Gravlo.Engine;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests.Characters;

[Collection("game")]
public sealed class ScreenPilotKeysTests
{
    // Without a mouse the autopilot starts each level from the play prompt, pauses it once and resumes it from the
    // menu, steers by the arrows or the stick and presses through the screens by the focus ring, touring the lobby's
    // menus too when it takes the offers.
    [Theory]
    [InlineData(InputDevice.Keyboard, false)]
    [InlineData(InputDevice.Gamepad, false)]
    [InlineData(InputDevice.Keyboard, true)]
    public void The_autopilot_plays_on_by_keys_or_a_gamepad_alone(InputDevice device, bool takeAds)
    {
        using var g = new GameHost(seed: 3);
        g.Engine.SetSingleton(AdNetworkSettings.Instant with { AutoClose = true });
        var pilot = Autopilot.Install(g.Engine);
        pilot.Device = device;
        var hand = ScreenPilot.Install(g.Engine, takeAds);
        hand.Device = device;
        GameBoot.Start(g.Engine);
        var pointerMoves = 0;
        Assert.True(g.Host.RunUntil(() =>
        {
            if (g.Engine.Input.PointerDown) pointerMoves++;
            return GameManager.Instance?.Data?.User.Level >= 3;
        }, 60 * 240), $"level {GameManager.Instance?.Data?.User.Level}, pauses {hand.Pauses}");
        Assert.True(hand.Pauses >= 2, $"{hand.Pauses} pauses");
        Assert.Equal(0, pointerMoves);
        Assert.Equal(device, g.Engine.Input.LastDevice);
        if (takeAds) Assert.True(GameManager.Instance!.Data.User.SkinStatus.Count(s => s == 1) >= 2, "the shop tour bought nothing");
    }
}
