/*
 * Drives a hosted arena game through simulated seconds and checks what the level display shows:
 * the knock-out banner and its combo, the icons of the enemy counter and the count-down digit.
 * Each test builds its own ArenaGame first, since KillNotif.Instance and the controller's parts
 * are read from the running game, and disposes it at the end. Fades, moves and pops are checked
 * after RunSeconds, once the host has run long enough for them to settle.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests;

/// <summary>The level display: count-down, knock-out banner, enemy counter.</summary>
[Collection("game")]
public sealed class LevelHudTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(40, 6)]
    public void The_banner_shows_the_picture_of_the_count_and_the_last_one_beyond(int kills, int picture)
    {
        using var a = new ArenaGame(1);
        var notif = KillNotif.Instance!;
        notif.SetKillNotif(kills);
        Assert.Equal(picture, notif.ShownPicture);
        // No kills light no picture; any other count lights exactly one, so 40 kills show picture
        // 6 alone.
        Assert.Equal(picture == 0 ? 0 : 1, notif.killImages.Count(i => i.ActiveSelf));
        // Fades in and swoops from its start to its end, also for no picture at all.
        a.Host.RunSeconds(0.3f);
        Assert.True(notif.GetComponent<CanvasGroup>()!.Alpha > 0.9f);
        a.Host.RunSeconds(0.8f);
        Assert.Equal(notif.endTrans, notif.graphicTrans!.AnchoredPosition);
    }

    [Fact]
    public void Knock_outs_in_quick_succession_build_a_combo_and_a_pause_ends_it()
    {
        using var a = new ArenaGame(1);
        a.Start();
        var player = a.C.CurrentPlayer!;
        player.IncreaseSize();
        a.Host.RunSeconds(0.5f);
        player.IncreaseSize();
        a.Host.RunSeconds(0.5f);
        player.IncreaseSize();
        var notif = KillNotif.Instance!;
        Assert.Equal(3, notif.Combo);
        Assert.Equal(3, notif.ShownPicture);
        a.Host.RunSeconds(KillNotif.ComboWindow + 0.2f);
        player.IncreaseSize();
        Assert.Equal(1, notif.Combo);
        // The pause outlasts ComboWindow by 0.2 s, so the combo restarts at 1, while the picture
        // moves on to 4 because it follows all four knock-outs.
        Assert.Equal(4, notif.ShownPicture);
    }

    [Fact]
    public void The_enemy_counter_lights_one_icon_per_living_bot()
    {
        using var a = new ArenaGame(5, LEVEL_TYPE.BONUS_FALL);
        var remain = a.C.enemyRemain!;
        Assert.False(remain.GameObject.ActiveSelf);
        // Started as the lobby starts it: the play screen comes up and shows the counter.
        PlayScreen.Show(LEVEL_TYPE.BONUS_FALL);
        a.Start();
        Assert.True(remain.GameObject.ActiveSelf);
        var icons = remain.enemyIcons;
        Assert.Equal(a.C.GetBots().Count, icons.Count);
        // ToList picks the three bots before the first removal, so RemoveBot cannot disturb the
        // enumeration.
        foreach (var bot in a.C.GetBots().Take(3).ToList()) a.C.RemoveBot(bot);
        var living = a.C.GetBots().Count;
        // The icons are lit by number, not by bot: the first bots were removed, yet the last icons
        // turn to death.
        Assert.All(icons.Take(living), i => Assert.Same(remain.alive, i.Sprite));
        Assert.All(icons.Skip(living), i => Assert.Same(remain.death, i.Sprite));
        // Ordinary levels have no counter.
        a.C.Init(1, LEVEL_TYPE.DEFAULT);
        Assert.False(remain.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_count_down_digit_pops_in_from_nothing()
    {
        using var a = new ArenaGame(1);
        var timer = a.C.countDownTimer!;
        timer.SetTimer(2);
        var rect = timer.GetComponent<RectTransform>()!;
        Assert.Equal("2", timer.text!.Text);
        Assert.Equal(Vector2.Zero, rect.Scale);
        a.Host.RunSeconds(0.35f);
        Assert.Equal(Vector2.One, rect.Scale);
    }
}
