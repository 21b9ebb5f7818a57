using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests;

/// <summary>The real start-up with a player at the window: the app-open ad over the loading screen, the lobby behind it.</summary>
[Collection("game")]
public sealed class StartUpBehindAdTests
{
    static void Click(GameHost g, Vector2 at)
    {
        g.Host.Input.SetPointer(at, true);
        g.Host.RunFrames(1);
        g.Host.Input.SetPointer(at, false);
        g.Host.RunFrames(1);
    }

    [Fact]
    public void The_lobby_is_built_unseen_and_unheard_behind_the_start_up_ad_and_is_the_one_shown_when_the_player_closes_it()
    {
        using var g = new GameHost();
        g.Engine.SetSingleton(AdNetworkSettings.Instant);
        GameBoot.Start(g.Engine);
        var network = StandInAdNetwork.For(g.Engine);
        network.HasViewer = true;
        Assert.True(g.Host.RunUntil(() => network.Overlay is { Kind: AdKind.AppOpen }, 60 * 2));
        // The ad comes first, over the loading screen.
        Assert.Null(GameController.Instance);
        Assert.True(UILoading.IsShowingNow);

        var overlayEverDown = false;
        Assert.True(g.Host.RunUntil(() =>
        {
            overlayEverDown |= !UILoading.IsShowingNow;
            return network.Overlay is { CanClose: true };
        }, 60 * 4));
        // Behind the ad the lobby was built: its scene, its level and its main screen, with the music asked for.
        var lobby = GameController.Instance;
        Assert.NotNull(lobby?.CurrentPlayer);
        var main = MainScreen.Instance;
        Assert.NotNull(main);
        Assert.Same(main, GUIManager.Instance!.GetCurrentScreen());
        var sound = AudioAssistant.Instance!;
        Assert.Equal("Background", sound.currentTrack);
        // None of it was seen (the overlay never went), heard (every voice is held) or run.
        Assert.False(overlayEverDown);
        Assert.True(g.Engine.IsFrozen);
        Assert.True(AudioSystem.Get().IsPaused);
        Assert.False(lobby!.isGameStart);

        // The close button's tap ends the ad; the lobby that was built is the one shown, and the tap goes no further.
        Click(g, AdOverlayLayout.For(network.ScreenSize).Close.Center);
        Assert.Null(network.Overlay);
        // The rest of the frame the ad closed in is still a frozen one; the next is the lobby's.
        g.Host.RunFrames(1);
        Assert.False(g.Engine.IsFrozen);
        Assert.False(UILoading.IsShowingNow);
        Assert.False(AudioSystem.Get().IsPaused);
        Assert.Same(lobby, GameController.Instance);
        Assert.Same(main, GUIManager.Instance.GetCurrentScreen());
        Assert.False(lobby.isGameStart);

        // The music is heard from now on.
        Assert.True(sound.music!.IsPlaying);
        // The player's next tap, on the floor outside the interface, is the lobby's: it starts the level.
        Click(g, new Vector2(270, 8));
        Assert.True(lobby.isGameStart);
    }
}
