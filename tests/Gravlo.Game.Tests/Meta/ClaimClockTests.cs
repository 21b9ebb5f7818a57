/*
 * Checks that a daily reward or free spin claimed while the clock ran ahead does not lock the
 * player out once the clock is right again. The same steps run for both kinds: claim with the
 * clock ahead, set it right, watch the wait run down, then claim again after one interval.
 */
namespace Gravlo.Game.Tests.Meta;

[Collection("game")]
public sealed class ClaimClockTests
{
    public enum Claim { Daily, FreeSpin }

    static long Left(Claim claim) => claim == Claim.Daily ? MetaRewards.DailyRemaining() : MetaRewards.FreeSpinRemaining();

    static long Interval(Claim claim) => claim == Claim.Daily ? MetaRewards.DailyInterval : MetaRewards.FreeSpinInterval;

    [Theory]
    [InlineData(Claim.Daily, 5)]
    [InlineData(Claim.FreeSpin, 5)]
    [InlineData(Claim.Daily, 1)]
    [InlineData(Claim.FreeSpin, 1)]
    public void A_claim_made_with_the_clock_set_forward_counts_down_from_now_once_the_clock_is_set_right(Claim claim, int daysAhead)
    {
        using var g = new GameHost();
        var gm = MetaFixture.Boot(g);
        gm.Data.User.LastDailyRewardClaim = 0;
        gm.Data.User.LastFreeSpinTime = 0;
        var right = g.Clock.Now;
        g.Clock.Now = right.AddDays(daysAhead);
        PopupDailyReward? daily = null;
        PopupRoulette? wheel = null;
        // Tells whether a claim went through. SpinFree returns nothing, so a refusal shows as an
        // unchanged spin count; an accepted spin is run to its end and collected, which leaves the
        // wheel ready for the next try.
        bool ClaimNow()
        {
            if (claim == Claim.Daily) return daily!.GetReward(PopupDailyReward.DayIndex + 1);
            var spins = gm.Data.User.NumSpin;
            wheel!.SpinFree();
            if (gm.Data.User.NumSpin == spins) return false;
            g.Host.RunFrames(RouletteTests.SpinFrames);
            wheel.reveal!.Collect();
            return true;
        }
        if (claim == Claim.Daily) daily = PopupDailyReward.Show()!;
        else wheel = RouletteTests.Open(g, 0);
        Assert.True(ClaimNow());

        g.Clock.Now = right;
        g.Host.RunFrames(1);
        var interval = Interval(claim);
        // Stamps are whole seconds while the clock carries a fraction, so the wait may already
        // read one less.
        Assert.InRange(Left(claim), interval - 1, interval);
        // The wait runs down from the moment the clock was set right, and the record keeps that.
        g.Clock.Now = right.AddMinutes(10);
        g.Host.RunFrames(1);
        // Ten minutes are 600 seconds. A stamp still lying ahead would keep showing the full
        // interval, so this proves it was moved back.
        Assert.InRange(Left(claim), interval - 601, interval - 599);
        var saved = MetaFixture.Saved(g);
        Assert.InRange(claim == Claim.Daily ? saved.LastDailyRewardClaim : saved.LastFreeSpinTime, right.ToUnixTimeSeconds(), right.ToUnixTimeSeconds() + 1);
        Assert.False(ClaimNow());
        // One interval after that, the next claim opens.
        g.Clock.Now = right.AddSeconds(interval + 1);
        g.Host.RunFrames(1);
        Assert.Equal(0, Left(claim));
        Assert.True(ClaimNow());
    }
}
