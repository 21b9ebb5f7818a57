using System.Numerics;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Tests.Characters;

/// <summary>Name labels of a crowd: the nearer one reads, the ones it would pile onto stand back, the player's always reads.</summary>
[Collection("game")]
public sealed class NameLabelTests
{
    static float Depth(Gravlo.Engine.Component c) => Camera.Main!.WorldToScreenPoint(c.Transform.Position).Z;

    static void Hold(Bot bot, Vector3 at)
    {
        CharacterStage.Place(bot, at);
        bot.SetDestination(at);
    }

    [Theory]
    // One bot with a bot on each side, a little farther: both side labels would sit on the middle one, which reads.
    [InlineData(0.7f, 1)]
    // The same bots well apart: every label reads.
    [InlineData(2.2f, 3)]
    public void Only_the_nearest_of_overlapping_bot_labels_reads_at_full_strength(float spacing, int clear)
    {
        using var s = new CharacterStage();
        var bots = s.KeepBots(3);
        var far = s.Controller.CurrentMap!.platforms.OrderByDescending(p => Vector3.Distance(p.Transform.Position, s.Player.Transform.Position)).First();
        var centre = new Vector3(0f, far.Transform.Position.Y + 1.05f, far.Transform.Position.Z);
        for (var i = 0; i < bots.Count; i++) Hold(bots[i], centre + new Vector3(i == 0 ? 0f : i == 1 ? spacing : -spacing, 0f, i * 0.15f));
        s.Seconds(0.6f);

        var labels = bots.Select(b => b.nickName!).ToList();
        Assert.All(labels, l => Assert.True(l.IsShown));
        Assert.Equal(clear, labels.Count(l => l.IsClear));
        Assert.True(bots.OrderBy(Depth).First().nickName!.IsClear, "the nearest label reads");
        foreach (var l in labels) Assert.Equal(l.IsClear ? 1f : Name.CrowdedAlpha, l.Prominence, 2);
        Assert.True(s.Player.nickName!.IsClear);

        // Spread out, the ones that stood back come forward again.
        for (var i = 0; i < bots.Count; i++) Hold(bots[i], centre + new Vector3((i - 1) * 2.4f, 0f, 0f));
        s.Seconds(0.6f);
        Assert.All(labels, l => Assert.Equal(1f, l.Prominence, 2));
    }

    [Fact]
    public void The_players_label_reads_even_behind_a_nearer_bot()
    {
        using var s = new CharacterStage();
        var bot = s.KeepBots(1)[0];
        // Just in front of the player, toward the camera: the bot's label sits on the player's.
        Hold(bot, s.Player.Transform.Position + new Vector3(0.65f, 0f, -0.3f));
        s.Seconds(0.6f);
        var mine = s.Player.nickName!;
        var gap = mine.ScreenPosition - bot.nickName!.ScreenPosition;
        Assert.True(MathF.Abs(gap.X) < 60f && MathF.Abs(gap.Y) < 20f, $"the labels overlap: {gap}");
        Assert.True(Depth(bot) < Depth(s.Player), "the bot is the nearer");
        Assert.True(mine.IsClear);
        Assert.Equal(1f, mine.Prominence, 2);
        Assert.False(bot.nickName.IsClear);
    }

    [Fact]
    public void The_players_label_starts_over_its_head_when_the_level_starts()
    {
        // It is made hidden with the level and shown at the start: it must not sweep in from where it was made.
        using var s = new CharacterStage(start: false);
        s.Controller.StartGame();
        s.Frames(2);
        var head = Camera.Main!.WorldToScreenPoint(s.Player.GetHeadTrans()!.Position);
        var label = s.Player.nickName!.ScreenPosition;
        Assert.InRange(label.X, head.X - 40f, head.X + 40f);
        Assert.InRange(head.Y - label.Y, 0f, 150f);
    }

    [Fact]
    public void A_label_over_a_bot_at_the_windows_side_keeps_its_whole_name_inside()
    {
        using var s = new CharacterStage();
        var bot = s.KeepBots(1)[0];
        var cam = Camera.Main!;
        var edge = s.Controller.CurrentMap!.platforms.OrderBy(p => cam.WorldToScreenPoint(p.Transform.Position).X).First();
        // Out over the left edge of that leftmost cube.
        Hold(bot, edge.Transform.Position - cam.ScreenRight * 0.4f + new Vector3(0f, 1.05f, 0f));
        // A long name, so half of it reaches past the head's distance from the side.
        bot.nickName!.text!.Text = "SirKnocksALotTheThird";
        s.Seconds(0.8f);
        var head = cam.WorldToScreenPoint(bot.GetHeadTrans()!.Position);
        var label = bot.nickName!.text!.Layout.Size.X * bot.nickName.text.RectTransform.ScreenRect.Width / bot.nickName.text.RectTransform.Rect.Width;
        Assert.True(head.X > 0f && head.X < label / 2f, $"the head is on screen, nearer the side than half its name: {head.X} of {label}");
        Assert.InRange(bot.nickName.ScreenPosition.X - label / 2f, 0f, 60f);
    }
}
