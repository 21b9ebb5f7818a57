using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using static Gravlo.Desktop.Tests.AutoplayRun;

namespace Gravlo.Desktop.Tests;

/// <summary>
/// The analytics the running game sends, read from analytics.jsonl after a seeded autoplay that takes every offer
/// and tours the lobby (and one from an ad network that fills nothing): every event of the game's vocabulary shows up
/// when its moment comes, in the order the flows give.
/// </summary>
public sealed partial class AnalyticsVocabularyTests
{
    [GeneratedRegex(@"\[info\] level (\d+) (\w+) (started|won|lost|revived)(?: after ([\d.]+) s)?")]
    private static partial Regex LevelLine();

    [Theory]
    [InlineData("Gravlo_LevelPass", Kind.TakingAds)]
    [InlineData("Gravlo_LevelPlayTime", Kind.TakingAds)]
    [InlineData("Gravlo_Retry", Kind.TakingAds)]
    [InlineData("Gravlo_WinLevel", Kind.TakingAds)]
    [InlineData("Gravlo_ClaimX3", Kind.TakingAds)]
    [InlineData("Gravlo_SkipLv", Kind.TakingAds)]
    [InlineData("Gravlo_ClaimOnlineGift", Kind.TakingAds)]
    [InlineData("Gravlo_GetGrabPack", Kind.TakingAds)]
    [InlineData("Gravlo_UserGetX3Kill", Kind.TakingAds)]
    [InlineData("Gravlo_UnlockRandomSkin", Kind.TakingAds)]
    [InlineData("Gravlo_UnlockRandomSkinAds", Kind.TakingAds)]
    [InlineData("Gravlo_WatchAdsToClaimMoney", Kind.TakingAds)]
    [InlineData("Monetize_no_reward", Kind.TakingAdsNoFill)]
    [InlineData("monetize_reward_no_internet", Kind.TakingAdsNoFill)]
    [InlineData("monetize_interstitial_no_internet", Kind.TakingAdsNoFill)]
    public void Every_event_of_the_vocabulary_is_sent_in_the_running_game(string name, Kind kind)
    {
        var events = Get(kind).Events;
        Assert.True(events.Any(e => Name(e) == name), $"no \"{name}\" in a {kind} run; sent: {string.Join(", ", events.Select(Name).Distinct())}");
    }

    // The continue screen with its countdown is shown by no flow of the game (a lost level goes to the defeat
    // screen), so its event never comes, and neither do its two placements.
    [Theory]
    [InlineData("Tarn_lose_level", null)]
    [InlineData("ad_impression_orvanta", "Reward_Gravlo_Revive")]
    [InlineData("ad_impression_orvanta", "Inter_Gravlo_Retry")]
    public void The_continue_screen_is_never_reached(string name, string? placement)
    {
        var events = Get(Kind.TakingAds).Events;
        Assert.DoesNotContain(events, e => Name(e) == name && (placement is null || Param(e, "placement") == placement));
    }

    // A reward's event comes after the rewarded ad that paid it: each one has an impression of its placement since the
    // one before.
    [Theory]
    [InlineData("Gravlo_ClaimX3", "Reward_Gravlo_ClaimX3")]
    [InlineData("Gravlo_SkipLv", "Reward_Gravlo_SkipLevel")]
    [InlineData("Gravlo_UnlockRandomSkinAds", "Reward_Gravlo_UnlockSkinAds")]
    [InlineData("Gravlo_WatchAdsToClaimMoney", "Reward_Gravlo_AddMoney")]
    public void A_reward_event_follows_the_rewarded_ad_that_paid_it(string name, string placement)
    {
        var events = Get(Kind.TakingAds).Events;
        var shown = false;
        var seen = 0;
        foreach (var e in events)
        {
            if (Name(e) == "ad_impression_orvanta" && Param(e, "placement") == placement) shown = true;
            else if (Name(e) == name)
            {
                Assert.True(shown, $"\"{name}\" number {seen + 1} came without a \"{placement}\" ad since the one before");
                shown = false;
                seen++;
            }
        }
        Assert.True(seen > 0, $"no \"{name}\"");
    }

    [Fact]
    public void The_play_time_comes_right_after_each_pass_and_covers_the_level()
    {
        var run = Get(Kind.TakingAds);
        var events = run.Events.Where(e => Name(e) is { } n && !n.StartsWith("ad_impression", StringComparison.Ordinal) && !n.StartsWith("event_", StringComparison.Ordinal)).ToList();
        // Game seconds each won level was played for, by level number (an ordinary level and its bonus share one).
        var wonSeconds = run.Log.Select(l => LevelLine().Match(l)).Where(m => m.Success && m.Groups[3].Value == "won")
            .ToLookup(m => m.Groups[1].Value, m => double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
        var afterVictory = false;
        var passes = 0;
        for (var i = 0; i < events.Count; i++)
        {
            switch (Name(events[i]))
            {
                case "Gravlo_WinLevel": afterVictory = true; continue;
                case "Gravlo_SkipLv" or "Gravlo_Retry": afterVictory = false; continue;
                case "Gravlo_LevelPass": break;
                default: continue;
            }
            passes++;
            var level = Param(events[i], "level");
            Assert.True(i + 1 < events.Count && Name(events[i + 1]) == "Gravlo_LevelPlayTime",
                $"pass {passes} (level {level}) is followed by {(i + 1 < events.Count ? Name(events[i + 1]) : "nothing")}");
            var time = int.Parse(Param(events[i + 1], "time"), CultureInfo.InvariantCulture);
            // After a victory the time spent on the level covers at least the game time it was played for.
            if (afterVictory && wonSeconds[level].Any())
                Assert.True(time >= (int)wonSeconds[level].Min(), $"level {level}: {time} s of play time for a level won after {wonSeconds[level].Min()} s");
            afterVictory = false;
        }
        Assert.True(passes > 0, "no level passed");
        Assert.Equal(passes, events.Count(e => Name(e) == "Gravlo_LevelPlayTime"));
    }

    [Fact]
    public void A_level_is_won_on_screen_before_it_is_passed_unless_it_was_skipped()
    {
        var events = Get(Kind.TakingAds).Events;
        string? won = null;
        var skipped = false;
        foreach (var e in events)
        {
            switch (Name(e))
            {
                case "Gravlo_WinLevel":
                    won = Param(e, "level");
                    break;
                case "Gravlo_SkipLv":
                    skipped = true;
                    break;
                case "Gravlo_Retry":
                    won = null;
                    skipped = false;
                    break;
                case "Gravlo_LevelPass":
                    var level = Param(e, "level");
                    Assert.True(won == level || skipped, $"level {level} passed after {(won is null ? "no victory" : $"the victory of level {won}")}");
                    won = null;
                    skipped = false;
                    break;
            }
        }
    }

    [Fact]
    public void Each_retry_names_the_level_lost_and_played_again()
    {
        var run = Get(Kind.TakingAds);
        // From the log: a lost level started again (not revived, not skipped) is a retry.
        var retried = new List<int>();
        (int Level, string Type)? lost = null;
        foreach (var m in run.Log.Select(l => LevelLine().Match(l)).Where(m => m.Success))
        {
            var level = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value);
            switch (m.Groups[3].Value)
            {
                case "lost": lost = level; break;
                case "revived": lost = null; break;
                case "started":
                    if (lost == level) retried.Add(level.Item1);
                    lost = null;
                    break;
            }
        }
        var reported = run.Events.Where(e => Name(e) == "Gravlo_Retry").Select(e => int.Parse(Param(e, "level"), CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(retried);
        // The last retry may have been reported as the run stopped, before its level started again.
        Assert.True(reported.SequenceEqual(retried) || reported.SkipLast(1).SequenceEqual(retried),
            $"retries reported for levels {string.Join(",", reported)}; levels lost and played again {string.Join(",", retried)}");
    }

    [Fact]
    public void A_rewarded_ad_with_none_loaded_reports_the_miss_then_both_fallbacks_with_its_placement()
    {
        var events = Get(Kind.TakingAdsNoFill).Events;
        var misses = 0;
        for (var i = 0; i < events.Count; i++)
        {
            if (Name(events[i]) != "Monetize_no_reward") continue;
            misses++;
            Assert.True(i + 2 < events.Count, "the run ended right after a miss");
            Assert.Equal("monetize_reward_no_internet", Name(events[i + 1]));
            Assert.Equal("monetize_interstitial_no_internet", Name(events[i + 2]));
            var placement = Param(events[i + 1], "Reason");
            Assert.StartsWith("Gravlo_", placement);
            Assert.Equal(placement, Param(events[i + 2], "Reason"));
            Assert.Equal("", Param(events[i + 1], "detail"));
        }
        Assert.True(misses > 0, "no rewarded ad was asked for");
        // Nothing was shown, so nothing was paid for by an ad.
        Assert.DoesNotContain(events, e => Name(e) is "Gravlo_ClaimX3" or "Gravlo_SkipLv" or "Gravlo_UnlockRandomSkinAds" or "Gravlo_WatchAdsToClaimMoney");
    }
}
