/*
 * Boots the game through GameBoot and checks the lobby that results: its bot count, how bots react
 * to a blast, and which taps count. Boot is the shared way in and returns only once the stage has
 * bots, so the tests can act on it at once.
 */
using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class LobbyStageTests
{
    /// <summary>
    /// Waiting for BotCount above zero matters, since the stage object alone does not prove that
    /// its bots have been spawned.
    /// </summary>
    static LobbyStage Boot(GameHost g)
    {
        GameBoot.Start(g.Engine);
        // The loader holds the gameplay scene back for the first app-open ad for up to 6 s.
        Assert.True(g.Host.RunUntil(() => EngineObject.FindObjectOfType<LobbyStage>() is { BotCount: > 0 }, 60 * 10));
        return EngineObject.FindObjectOfType<LobbyStage>()!;
    }

    [Fact]
    public void Booting_brings_up_the_managers_then_the_lobby_with_the_first_level_bot_count()
    {
        using var g = new GameHost();
        var lobby = Boot(g);
        Assert.NotNull(GameManager.Instance!.Data);
        Assert.Equal(1, g.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(ConfigManager.Instance!.Levels[0].BotAmount, lobby.BotCount);
    }

    [Fact]
    public void A_bomb_knocks_nearby_bots_down_and_they_stand_up_again()
    {
        using var g = new GameHost();
        var lobby = Boot(g);
        g.Host.RunFrames(10);
        lobby.BlastAt(Vector3.Zero);
        g.Host.RunFrames(2);
        Assert.True(lobby.BotsDown > 0);
        // Four seconds is time enough for the last fallen bot to be back up.
        g.Host.RunSeconds(4f);
        Assert.Equal(0, lobby.BotsDown);
    }

    [Fact]
    public void A_tap_off_the_floor_drops_nothing()
    {
        using var g = new GameHost();
        var lobby = Boot(g);
        // Both taps share x 270 and differ only in y: 5 misses the floor, 560 hits it.
        Assert.False(lobby.TryBlast(new Vector2(270, 5)));
        Assert.True(lobby.TryBlast(new Vector2(270, 560)));
    }
}
