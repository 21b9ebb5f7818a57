using System.Numerics;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Tests.Characters;

namespace Gravlo.Game.Tests.Arena;

/// <summary>Where the close view puts the player: the middle band in the lobby, low under the buttons once won.</summary>
[Collection("game")]
public sealed class CloseViewTests
{
    // The player's chest, from the top of the window (0) to the bottom (1).
    static float ChestHeight(Player player)
    {
        var cam = Camera.Main!;
        var p = cam.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 1.1f * player.Transform.LocalScale.Y, 0f));
        return p.Y / cam.ViewportSize.Y;
    }

    [Fact]
    public void The_waiting_player_stands_mid_window_and_the_winner_dances_below_the_victory_buttons()
    {
        using var s = new CharacterStage(start: false);
        s.Frames(5);
        Assert.InRange(ChestHeight(s.Player), 0.4f, 0.65f);

        s.Start();
        s.KeepBots(1);
        s.Controller.LevelPass(0);
        s.Seconds(1.5f);
        Assert.Equal("won", s.Controller.Outcome);
        Assert.InRange(ChestHeight(s.Player), 0.78f, 0.92f);
    }
}
