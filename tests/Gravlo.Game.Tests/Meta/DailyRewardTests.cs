/*
 * Checks the daily reward from the bare wait calculation up to the popup, its claim button, the
 * lobby dot and the video that skips the wait. Most tests boot a game, set the claim count, the
 * last stamp and the clock by hand, then open the popup and read back both the cards and the saved
 * record. The popup follows a changed clock when a frame runs, so tests step the host before they
 * look at it. Days passed to GetReward count from 1, while the cards in items and DayIndex count
 * from 0.
 */
using Gravlo.Engine;

namespace Gravlo.Game.Tests.Meta;

[Collection("game")]
public sealed class DailyRewardTests
{
    /// <summary>
    /// A whole second in UTC, so the millisecond offsets below are the exact time since the stamp.
    /// </summary>
    static readonly DateTimeOffset T0 = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// With an interval of 100, 98.5 s gone leave 1.5, cut to 1, and 99.5 s leave 0.5, cut to 0,
    /// which means ready. An hour before the stamp would give 3700 and is held at 100.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, true)] // never claimed: ready at once
    [InlineData(0L, 100L, false)] // just claimed: the whole wait
    [InlineData(99_500L, 0L, false)] // half a second left: ready
    [InlineData(98_500L, 1L, false)] // a second and a half left: not yet
    [InlineData(5_000_000L, 0L, false)] // long past
    [InlineData(-3_600_000L, 100L, false)] // clock set an hour before the stamp: the full wait, never negative
    public void The_wait_is_whole_seconds_left_below_one_ready_and_never_outside_one_interval(long waitedMs, long expected, bool neverClaimed)
    {
        // Zero is how the record says that nothing was claimed yet.
        var stamp = neverClaimed ? 0 : T0.ToUnixTimeSeconds();
        Assert.Equal(expected, MetaRewards.Remaining(100, stamp, T0.AddMilliseconds(waitedMs)));
    }

    [Fact]
    public void A_stamp_far_in_the_future_from_a_damaged_save_keeps_the_wait_instead_of_overflowing()
    {
        // Plain sums would wrap around at both ends: the largest stamp plus 100 turns negative and
        // would look ready, while now minus the smallest stamp turns negative and would look like
        // a claim in the future.
        Assert.Equal(100, MetaRewards.Remaining(100, long.MaxValue, T0));
        Assert.Equal(0, MetaRewards.Remaining(100, long.MinValue, T0));
    }

    [Fact]
    public void A_day_is_claimed_below_one_second_left_not_at_one_and_a_half_and_is_saved_with_its_stamp()
    {
        using var g = new GameHost();
        var gm = MetaFixture.Boot(g);
        var interval = MetaRewards.DailyInterval;
        // A stamp in the record is a whole second, so the fractions this test needs are put on the
        // clock instead.
        var stamp = MetaFixture.Now(g) - interval + 1; // 1 s to go at the whole second...
        gm.Data.User.LastDailyRewardClaim = stamp;
        gm.Data.User.NumDailyReward = 1;
        gm.Data.User.Money = 40;
        g.Clock.Now = DateTimeOffset.FromUnixTimeSeconds(stamp + interval).AddSeconds(-1.5);
        var popup = PopupDailyReward.Show()!;
        g.Host.RunFrames(1);

        // One day is claimed, so day 2, the card at index 1, is next; with 1.5 s left it must
        // still refuse.
        Assert.False(popup.GetReward(2));
        Assert.False(popup.items[1].IsClaimable);
        Assert.True(popup.timer!.ActiveSelf);
        Assert.Equal("1s", popup.timerText!.Text);

        g.Clock.Now = g.Clock.Now.AddSeconds(1); // half a second to go
        g.Host.RunFrames(1);
        Assert.True(popup.items[1].IsClaimable);
        Assert.True(popup.rewardTitle!.ActiveSelf);
        Assert.False(popup.GetReward(3)); // strictly in order
        Assert.True(popup.GetReward(2));
        Assert.False(popup.GetReward(2)); // and once

        var saved = MetaFixture.Saved(g);
        // The 40 coins from before plus 200 for the second day.
        Assert.Equal(240, saved.Money);
        Assert.Equal(2, saved.NumDailyReward);
        Assert.Equal(MetaFixture.Now(g), saved.LastDailyRewardClaim);
        g.Host.RunFrames(1);
        Assert.True(popup.items[1].claimed!.ActiveSelf);
        Assert.False(popup.items[2].IsClaimable);
        // The claim came half a second into a clock second and its stamp was cut to the whole one.
        // So half a second of the new wait is already gone, and the rest is cut to interval - 1.
        Assert.Equal(RouletteButton.SecondToTime(interval - 1), popup.timerText.Text);
        Assert.True(popup.reveal!.IsShown);
        // The purse keeps the old figure until the collected coins have flown into it.
        Assert.Equal("40", popup.money!.Text);
        popup.reveal.Collect();
        // Gives the coins 90 frames to reach the purse; the record has held the new sum since the
        // claim.
        g.Host.RunFrames(90);
        Assert.Equal("240", popup.money.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_seventh_day_pays_a_locked_skin_while_one_is_left_else_5000_coins_and_the_week_starts_over(bool skinLeft)
    {
        using var g = new GameHost();
        var gm = MetaFixture.Boot(g);
        // Leaves exactly one skin locked, so the prize is known. This must happen before the popup
        // opens, as the seventh card shows its kind from the start.
        if (skinLeft) MetaFixture.OwnAllSkinsBut(gm.Data, (SKIN)3);
        else MetaFixture.OwnAllSkinsBut(gm.Data);
        gm.Data.User.NumDailyReward = 6;
        gm.Data.User.LastDailyRewardClaim = 0;
        gm.Data.User.Money = 0;
        var popup = PopupDailyReward.Show()!;
        var seventh = popup.items[6];
        Assert.Equal(skinLeft ? ITEM_TYPE.SKIN : ITEM_TYPE.COIN, seventh.type);

        Assert.True(popup.GetReward(7));
        var saved = MetaFixture.Saved(g);
        // The stored count goes on to 7 and is not reset; the new week shows in DayIndex, which is
        // 0 again below.
        Assert.Equal(7, saved.NumDailyReward);
        if (skinLeft)
        {
            // The skin is marked as owned and also put on, and no coins are paid besides.
            Assert.Equal(1, saved.SkinStatus[3]);
            Assert.Equal((SKIN)3, saved.CurrentSkin);
            Assert.Equal(0, saved.Money);
        }
        else Assert.Equal(PopupDailyReward.SeventhDayCoins, saved.Money);

        popup.Close();
        // Gives the closed popup time to go before a new one is opened.
        g.Host.RunFrames(40);
        var again = PopupDailyReward.Show()!;
        g.Host.RunFrames(1);
        Assert.All(again.items, c => Assert.False(c.claimed!.ActiveSelf));
        Assert.Equal(0, PopupDailyReward.DayIndex);
    }

    /// <summary>
    /// The largest unit shown decides the form: 86,370 s read as hours and minutes with the 30 s
    /// dropped, 307 s as 5 minutes and 7 seconds, and 9 s without padding.
    /// </summary>
    [Theory]
    [InlineData(23 * 3600 + 59 * 60 + 30, "23h 59m")]
    [InlineData(307, "05m 07s")]
    [InlineData(9, "9s")]
    public void The_countdown_reads_as_the_shared_countdown_text(long left, string text)
    {
        using var g = new GameHost();
        var gm = MetaFixture.Boot(g);
        var interval = MetaRewards.DailyInterval;
        var now = MetaFixture.Now(g);
        gm.Data.User.LastDailyRewardClaim = now - interval + left;
        // Drops the clock's fraction of a second, which would otherwise make the countdown read
        // one second less.
        g.Clock.Now = DateTimeOffset.FromUnixTimeSeconds(now);
        var popup = PopupDailyReward.Show()!;
        g.Host.RunFrames(1);
        Assert.Equal(text, popup.timerText!.Text);
        Assert.Equal(text, RouletteButton.SecondToTime(left));
    }

    [Fact]
    public void A_clock_set_back_after_a_claim_shows_the_full_wait_and_opens_no_second_claim()
    {
        using var g = new GameHost();
        var gm = MetaFixture.Boot(g);
        gm.Data.User.LastDailyRewardClaim = 0;
        var popup = PopupDailyReward.Show()!;
        Assert.True(popup.GetReward(1));
        // Now the stamp lies three days ahead of the clock, so the wait is held at one full
        // interval instead of growing by those days.
        g.Clock.Now = g.Clock.Now.AddDays(-3);
        g.Host.RunFrames(2);
        Assert.Equal(MetaRewards.DailyInterval, popup.RemainingTime);
        Assert.False(popup.GetReward(2));
        Assert.False(popup.GetReward(1));
        Assert.False(gm.claimDailyReward);
        Assert.Equal(1, MetaFixture.Saved(g).NumDailyReward);
        // Set right again, the wait is what was left of it.
        g.Clock.Now = g.Clock.Now.AddDays(3).AddSeconds(MetaRewards.DailyInterval);
        g.Host.RunFrames(1);
        Assert.True(popup.GetReward(2));
    }

    [Fact]
    public void A_fresh_save_lights_the_lobby_dot_at_once_and_a_claim_puts_it_out()
    {
        using var g = new GameHost();
        var gm = MetaFixture.Boot(g);
        var lobby = UiFactoryButton(g);
        var dot = DailyRewardButton.AttachTo(lobby);
        // No frame has run since AttachTo, so the dot must be right from the moment it is
        // attached; after the claim it needs one frame to go out.
        Assert.True(dot.notif!.ActiveSelf);
        Assert.True(gm.claimDailyReward);
        PopupDailyReward.Show()!.GetReward(1);
        g.Host.RunFrames(1);
        Assert.False(dot.notif.ActiveSelf);
        Assert.False(gm.claimDailyReward);
    }

    [Fact]
    public void Skipping_the_wait_by_a_watched_video_makes_the_next_day_claimable_without_changing_the_day()
    {
        using var run = new AdsRun();
        var g = run.Game;
        var gm = GameHost.Make<GameManager>();
        // The video has to be loaded before SkipDay asks for it.
        run.UntilLoaded();
        gm.Data.User.NumDailyReward = 2;
        // A stamp of now puts the whole wait ahead, so the third card can open only through the
        // video.
        gm.Data.User.LastDailyRewardClaim = MetaFixture.Now(g);
        var popup = PopupDailyReward.Show()!;
        g.Host.RunFrames(1);
        Assert.False(popup.items[2].IsClaimable);
        popup.SkipDay();
        var ad = run.UntilShown();
        Assert.Equal("Reward_" + PopupDailyReward.SkipPlacement, ad.Placement);
        Assert.True(run.RunUntil(() => ad.CanClose, 2000));
        ad.Dismiss();
        // The reward follows the closing of the ad, so the card is looked at after two more
        // frames. The count stays at 2: skipping ends the wait but claims nothing.
        g.Host.RunFrames(2);
        Assert.True(popup.items[2].IsClaimable);
        Assert.Equal(2, MetaFixture.Saved(g).NumDailyReward);
        Assert.True(popup.GetReward(3));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_claim_title_is_a_button_that_claims_todays_card_and_goes_once_the_wait_starts(int claimedSoFar)
    {
        using var g = new GameHost();
        var gm = MetaFixture.Boot(g);
        // With no skin left to win, the seventh day pays coins too, so all three cases can be
        // checked by the money.
        MetaFixture.OwnAllSkinsBut(gm.Data);
        gm.Data.User.NumDailyReward = claimedSoFar;
        gm.Data.User.LastDailyRewardClaim = 0;
        gm.Data.User.Money = 0;
        var popup = PopupDailyReward.Show()!;
        // Lets the popup finish opening before the button's position on the screen is read.
        g.Host.RunFrames(60);
        var claim = popup.claimButton!;
        Assert.True(claim.GameObject.ActiveInHierarchy);

        // A real press on the button, as a player would, not on the card.
        var at = claim.RectTransform.ScreenRect.Center;
        // Press and release fall in different frames, so the input sees both changes and can make
        // a click of them.
        g.Host.Input.SetPointer(at, true);
        g.Host.RunFrames(1);
        g.Host.Input.SetPointer(at, false);
        g.Host.RunFrames(2);

        var saved = MetaFixture.Saved(g);
        Assert.Equal(claimedSoFar + 1, saved.NumDailyReward);
        // An index past the end of DayCoins is the seventh day, which has its own amount.
        var paid = claimedSoFar < PopupDailyReward.DayCoins.Length ? PopupDailyReward.DayCoins[claimedSoFar] : PopupDailyReward.SeventhDayCoins;
        Assert.Equal(paid, saved.Money);
        Assert.False(claim.GameObject.ActiveSelf);
        Assert.True(popup.timer!.ActiveSelf);
    }

    [Fact]
    public void The_interstitial_is_asked_for_at_the_first_closing_only()
    {
        using var g = new GameHost();
        var gm = MetaFixture.Boot(g);
        // The flag starts out true and the first closing clears it, so a later closing finds
        // nothing left to ask for.
        Assert.True(gm.closeDailyAds);
        PopupDailyReward.Show()!.Close();
        Assert.False(gm.closeDailyAds);
        Assert.Null(PopupDailyReward.Instance);
    }

    /// <summary>
    /// Builds a canvas of its own, so the dot can be tested without a lobby; the single 200 gives
    /// the button both its width and height.
    /// </summary>
    internal static Engine.UI.Button UiFactoryButton(GameHost g)
    {
        var canvas = Engine.UI.UiFactory.CreateCanvas("Lobby");
        return Engine.UI.UiFactory.CreateButton("Daily", canvas.Transform, "DAILY", Color.White, new System.Numerics.Vector2(200));
    }
}
