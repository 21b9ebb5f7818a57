/*
 * Drives the skin-progress popup and the rank popup on a headless game, and checks the plain
 * functions behind them. A screen test builds a ScreensFixture first, because the popups and the
 * configuration are reached through singletons, then opens the popup with its static Show. Time
 * passes only through Step, Run and Click, after which labels, buttons and the live and saved
 * records are compared. The tests of the rank curves, the ladder and the gift marker call static
 * functions with no game running.
 */
namespace Gravlo.Game.Tests.UI;

[Collection("game")]
public sealed class ProgressScreensTests
{
    /// <summary>
    /// The argument is a position in the configured list, not a skin ID; records are indexed by the
    /// ID of the skin returned. It needs a running fixture.
    /// </summary>
    static SkinConfig Skin(int i) => ConfigManager.Instance!.Skins[i];

    /// <summary>
    /// Shares that fall on half a percent go to the even neighbour: 1/8 is 12.5 and reads 12%,
    /// while 3/8 is 37.5 and reads 38%.
    /// </summary>
    [Theory]
    [InlineData(1, "12%")]
    [InlineData(2, "25%")]
    [InlineData(3, "38%")]
    [InlineData(4, "50%")]
    [InlineData(5, "62%")]
    [InlineData(6, "75%")]
    [InlineData(7, "88%")]
    [InlineData(8, "100%")]
    public void With_a_skin_every_8_levels_the_popup_counts_from_the_last_level_to_this_one(int levelOfBlock, string expected)
    {
        using var f = new ScreensFixture();
        ConfigManager.Instance!.Game.UnlockSkinInterval = 8;
        var p = PopupUnlockProgress.Show(Skin(1), levelOfBlock / 8f)!;
        Assert.Equal(PopupUnlockProgress.Percent((levelOfBlock - 1) / 8f), p.progressText!.Text);
        // The overlay covers the part still to be earned, so its fill is one minus the share:
        // level 1 starts at 1, level 8 at 0.125.
        Assert.Equal(1f - (levelOfBlock - 1) / 8f, p.overlay!.FillAmount, 3);
        var seen = new List<string>();
        // 180 steps of 1/60 s give the count three seconds. Only changes of text are kept, so the
        // end of the list holds the last distinct values.
        for (var i = 0; i < 180; i++)
        {
            f.Step();
            if (seen.Count == 0 || seen[^1] != p.progressText.Text) seen.Add(p.progressText.Text);
        }
        // The count ends on this level's share, then (at 100 %) gives way to the message.
        Assert.Equal(expected, seen[levelOfBlock == 8 ? ^2 : ^1]);
        Assert.Equal(1f - levelOfBlock / 8f, p.overlay.FillAmount, 3);
        var complete = levelOfBlock == 8;
        Assert.Equal(complete ? PopupUnlockProgress.UnlockedMessage : expected, p.progressText.Text);
        Assert.Equal(!complete, p.okButton!.ActiveSelf);
        Assert.Equal(complete, p.getButton!.ActiveSelf);
        Assert.Equal(complete, p.refuseButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void At_full_progress_the_choice_shows_even_without_an_in_animation_and_an_owned_skin_just_says_so(bool noAnimIn, bool owned)
    {
        using var f = new ScreensFixture();
        if (owned) f.User.SkinStatus[(int)Skin(2).ID] = 1;
        var closes = 0;
        // The panel is fetched before Show so that its entry animation can be switched off in
        // time. The asserts below read this same instance, so they also rely on Show reusing it.
        var panel = (PopupUnlockProgress)f.Gui.NewPanel(UI_PANEL.PopupUnlockProgress)!;
        if (noAnimIn) panel.animIn = UIPanel.ANIM_IN.NONE;
        PopupUnlockProgress.Show(Skin(2), 1f, () => closes++);
        f.Run(3f);
        Assert.Equal(owned ? PopupUnlockProgress.OwnedMessage : PopupUnlockProgress.UnlockedMessage, panel.progressText!.Text);
        Assert.Equal(owned, panel.okButton!.ActiveSelf);
        Assert.Equal(!owned, panel.getButton!.ActiveSelf);
        if (owned) f.Click(panel.okButton.GetComponent<Gravlo.Engine.UI.Button>()!);
        else f.Click(panel.getButton.GetComponent<Gravlo.Engine.UI.Button>()!);
        f.Run(0.5f);
        Assert.Equal(1, closes);
        Assert.Null(PopupUnlockProgress.Instance);
        // The owned case was set by the test in the live record alone, so it is read there; a skin
        // just won has to be in the saved one.
        Assert.Equal(1, (owned ? f.User : f.Saved).SkinStatus[(int)Skin(2).ID]);
        Assert.Equal(!owned, f.Saved.CurrentSkin == Skin(2).ID);
    }

    /// <summary>
    /// With 4 skins at 5 levels each the marker ends after level 15, which is 5 * (4 - 1), and not
    /// at level 20.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 4, true)]
    [InlineData(15, 5, 4, true)]
    [InlineData(16, 5, 4, false)]
    [InlineData(20, 5, 4, false)]
    public void The_lobby_gift_marker_shows_while_skins_remain_to_be_earned_by_level(int level, int interval, int skins, bool shown)
        => Assert.Equal(shown, PopupUnlockProgress.SkinsRemain(level, interval, skins));

    [Fact]
    public void The_rank_curves_fall_as_kills_rise_and_each_side_round_trips_where_it_is_the_finer()
    {
        var prev = int.MaxValue;
        for (var k = 0; k <= 60000; k += 7)
        {
            var r = RankListItem.RankOf(k);
            Assert.True(r <= prev, $"rank rose at {k} kills");
            Assert.True(r >= 1);
            prev = r;
        }
        // Low on the ladder every kill passes many players: kills to rank and back is exact.
        for (var k = 0; k <= 5000; k++) Assert.Equal(k, RankListItem.KillsOf(RankListItem.RankOf(k)));
        // Near the top every rank takes many kills: rank to kills and back is exact.
        for (var r = 1; r <= 400; r++) Assert.Equal(r, RankListItem.RankOf(RankListItem.KillsOf(r)));
        // Both ends are bounded: a rank far down the ladder gives 0 kills, not a negative count,
        // and a million kills gives rank 1.
        Assert.Equal(0, RankListItem.KillsOf(5_000_000));
        Assert.Equal(1, RankListItem.RankOf(1_000_000));
    }

    [Fact]
    public void The_ladder_lists_every_rank_passed_on_a_short_climb_and_a_sample_on_a_long_one()
    {
        Assert.Equal([98, 99, 100, 101, 102], PopupRank.LadderRanks(100, 100));
        // Two neighbours are listed on each side without clamping, so a climb from 2 to 1 runs
        // from -1 to 4. Code that draws the list has to cope with ranks below 1.
        Assert.Equal([-1, 0, 1, 2, 3, 4], PopupRank.LadderRanks(2, 1));
        var longClimb = PopupRank.LadderRanks(1000, 900);
        // The 20 entries are 5 around the new rank, 10 samples that start at 900 in steps of 9,
        // and 5 around the old rank. Rank 900 therefore appears twice.
        Assert.Equal(20, longClimb.Count);
        Assert.Equal([898, 899, 900, 901, 902, 900, 909, 918, 927], longClimb.Take(9));
        Assert.Equal([998, 999, 1000, 1001, 1002], longClimb.TakeLast(5));
    }

    [Fact]
    public void Taking_the_kills_adds_them_once_and_a_double_click_on_ok_moves_one_level()
    {
        using var f = new ScreensFixture();
        f.User.KillCount = 1230;
        f.User.Level = 3;
        var p = PopupRank.Show(17)!;
        f.Run(0.6f);
        Assert.Equal(1230, f.User.KillCount);
        Assert.False(p.okButton!.ActiveSelf);
        f.Click(p.getKillButton!.GetComponent<Gravlo.Engine.UI.Button>()!);
        // The click has already taken the kills, so this call and the ad reward must add nothing:
        // 1230 + 17 stays 1247.
        p.GetKill();
        p.OnCompleteAds(1); // a late ad reward after the plain take
        Assert.Equal(1247, f.User.KillCount);
        Assert.Equal(1247, f.Saved.KillCount);
        f.Run(2f);
        Assert.True(p.okButton.ActiveSelf);
        Assert.Equal(Utils.ToFormatString(1247), p.playerRank!.killText!.Text);
        Assert.Equal("#" + Utils.ToFormatString(RankListItem.RankOf(1247)), p.playerRank.rankText!.Text);
        var screens = f.MainScreens.Count;
        var ok = p.okButton.GetComponent<Gravlo.Engine.UI.Button>()!;
        f.Click(ok);
        f.Click(ok);
        // Two clicks and a direct Close all ask for the same exit, yet the level rises once and
        // one main screen is requested.
        p.Close();
        Assert.Equal(4, f.User.Level);
        Assert.Equal(screens + 1, f.MainScreens.Count);
        Assert.Null(PopupRank.Instance);
    }

    [Fact]
    public void The_tripled_take_adds_three_times_the_level_kills()
    {
        using var f = new ScreensFixture();
        f.User.KillCount = 0;
        var p = PopupRank.Show(5)!;
        f.Run(0.6f);
        // The ad reward comes first here, so the plain take after it is the one refused: 5 * 3 is
        // 15, not 20.
        p.OnCompleteAds(1);
        p.GetKill();
        Assert.Equal(15, f.User.KillCount);
        f.Run(2f);
        Assert.True(p.okButton!.ActiveSelf);
    }
}
