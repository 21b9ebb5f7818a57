using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Gravlo.Desktop.Tests;

/// <summary>
/// A short form of the long autoplay soak: the real game loop, headless, plays a couple of dozen levels by itself.
/// Every level that starts must end within a few minutes of game time, the log must stay free of errors, and the
/// saved record (level, coins, kills, skins, ad revenue kept) must agree with what the log and the analytics file say
/// happened over the run.
/// </summary>
public sealed partial class SoakTests
{
    /// <summary>A level still open after this much game time is stuck, not hard.</summary>
    const double LongestLevelSeconds = 180;

    /// <summary>Every fifth ordinary level is followed by a bonus level (the content's skin interval).</summary>
    const int BonusInterval = 5;

    [GeneratedRegex(@"\[info\] level (\d+) (\w+) (started|won|lost|revived)(?: after ([\d.]+) s, (\d+) (kills?))?")]
    private static partial Regex LevelLine();

    // What a lobby tour of the screen pilot changed in the record (the menus pay coins, skins and backpacks).
    [GeneratedRegex(@"\[info\] pilot: lobby visit \d+ \(.*\) coins ([+-]\d+), skins ([+-]\d+), backpacks ([+-]\d+)")]
    private static partial Regex TourLine();

    sealed record Won(int Level, string Type, int Kills);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Autoplay_levels_end_cleanly_and_the_record_matches_the_run(bool takeRewardedOffers)
    {
        var kind = takeRewardedOffers ? AutoplayRun.Kind.TakingAds : AutoplayRun.Kind.Plain;
        var frames = AutoplayRun.FramesOf(kind);
        var run = AutoplayRun.Get(kind);
        var log = run.Log;
        Assert.DoesNotContain(log, l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));

        // Every level that starts ends (a revive continues the same level), and none drags on.
        var won = new List<Won>();
        var started = 0;
        string? open = null;
        (int, string)? lost = null;
        var passedInLog = new List<(int Level, string Type)>();
        foreach (var line in log)
        {
            if (LevelLine().Match(line) is not { Success: true } m) continue;
            switch (m.Groups[3].Value)
            {
                case "started":
                    Assert.True(open is null, $"{open} started and never ended");
                    var now = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value);
                    // A lost level not started again was skipped: it counts as passed.
                    if (lost is { } l && l != now) passedInLog.Add(l);
                    lost = null;
                    open = $"level {now.Item1} {now.Item2}";
                    started++;
                    break;
                case "revived":
                    // The lost level goes on: it is not skipped.
                    lost = null;
                    break;
                case "won" or "lost":
                    open = null;
                    var seconds = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
                    Assert.True(seconds < LongestLevelSeconds, $"{line}: longer than {LongestLevelSeconds} s of game time");
                    var level = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                Assert.True(m.Groups[6].Value == (m.Groups[5].Value == "1" ? "kill" : "kills"), $"{line}: the knock-outs miscounted in words");
                    if (m.Groups[3].Value == "lost") lost = (level, m.Groups[2].Value);
                    else
                    {
                        lost = null;
                        won.Add(new Won(level, m.Groups[2].Value, int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture)));
                        passedInLog.Add((level, m.Groups[2].Value));
                    }
                    break;
            }
        }
        Assert.True(started >= 15, $"only {started} levels started in {frames} frames");
        Assert.True(log.Any(l => l.Contains("health:", StringComparison.Ordinal)), "no health line in a long run");

        var events = run.Events;
        using var prefs = JsonDocument.Parse(run.Prefs);
        using var game = JsonDocument.Parse(prefs.RootElement.GetProperty("GameData").GetProperty("v").GetString()!);
        var user = game.RootElement.GetProperty("User");

        // Each won level is reported once, under its own number (an ordinary level and its bonus level share
        // one), and so is each passed one (won, or lost and skipped).
        var passed = events.Where(e => Name(e) == "Gravlo_LevelPass").Select(e => int.Parse(Param(e, "level"), CultureInfo.InvariantCulture)).ToList();
        var winsReported = events.Where(e => Name(e) == "Gravlo_WinLevel").Select(e => int.Parse(Param(e, "level"), CultureInfo.InvariantCulture)).ToList();
        // The last victory may still be coming or on screen when the run stops: not reported or passed yet.
        var wonLevels = won.Select(w => w.Level).ToList();
        Assert.True(winsReported.SequenceEqual(wonLevels) || winsReported.SequenceEqual(wonLevels.SkipLast(1)),
            $"victories reported {string.Join(",", winsReported)} against levels won {string.Join(",", wonLevels)}");
        var passedLevels = passedInLog.Select(p => p.Level).ToList();
        Assert.True(passed.SequenceEqual(passedLevels) || passed.SequenceEqual(passedLevels.SkipLast(1)),
            $"levels passed {string.Join(",", passed)} against levels won or skipped {string.Join(",", passedLevels)}");
        // Each pass moves the number on, except an ordinary level on the bonus interval: its bonus level keeps it.
        Assert.Equal(1 + passedInLog.Take(passed.Count).Count(p => p.Type != "DEFAULT" || p.Level % BonusInterval != 0), user.GetProperty("Level").GetInt32());

        // Coins and kills: each victory pays 100 + 10 a kill (the falling-floor bonus counts 4 kills), tripled
        // when its rewarded offer was taken; the ladder adds the kills, tripled likewise.
        var tripledCoins = PerVictory(events, "Gravlo_ClaimX3");
        var tripledKills = PerVictory(events, "Gravlo_UserGetX3Kill");
        long coins = 0, kills = 0, coinsBeforeLast = 0, killsBeforeLast = 0;
        for (var i = 0; i < won.Count; i++)
        {
            coinsBeforeLast = coins;
            killsBeforeLast = kills;
            var k = won[i].Type == "BONUS_FALL" ? 4 : won[i].Kills;
            coins += (100 + 10 * k) * (tripledCoins.Contains(i) ? 3 : 1);
            kills += k * (tripledKills.Contains(i) ? 3 : 1);
        }
        // The lobby tours' own payments and purchases, as the pilot saw the record change over each visit.
        var tours = log.Select(l => TourLine().Match(l)).Where(m => m.Success).ToList();
        long TourSum(int group) => tours.Sum(m => long.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture));
        coins += TourSum(1);
        coinsBeforeLast += TourSum(1);
        var money = user.GetProperty("Money").GetInt64();
        var killCount = user.GetProperty("KillCount").GetInt64();
        Assert.True(money == coins || money == coinsBeforeLast, $"money {money}, the run paid {coins} ({coinsBeforeLast} before the last victory)");
        Assert.True(killCount == kills || killCount == killsBeforeLast, $"kills {killCount}, the run took {kills} ({killsBeforeLast} before the last victory)");

        // Skins: the first is owned from the start; each further one came from a completed free-skin offer or
        // from a lobby menu; backpacks only from the menus.
        var freeSkins = events.Count(e => Name(e) == "ad_impression_orvanta" && Param(e, "placement") == "Reward_Gravlo_GetFreeSkin");
        var owned = user.GetProperty("SkinStatus").EnumerateArray().Count(s => s.GetInt32() == 1);
        Assert.Equal(1 + freeSkins + TourSum(2), owned);
        Assert.Equal(TourSum(3), user.GetProperty("BackPackStatus").EnumerateArray().Count(s => s.GetInt32() == 1));
        if (!takeRewardedOffers) Assert.Empty(tours);
        if (takeRewardedOffers) Assert.True(freeSkins > 0, "no free skin was taken in a run taking rewarded offers");

        // Ad revenue: what the impressions reported is what the threshold reports sent plus what is kept.
        foreach (var format in events.Where(e => Name(e) == "ad_impression_orvanta").Select(e => Param(e, "ad_format")).Distinct())
        {
            var reported = events.Where(e => Name(e) == "ad_impression_orvanta" && Param(e, "ad_format") == format).Sum(e => Value(e));
            var sent = events.Where(e => Name(e) == "ad_impression_threshold" && Param(e, "ad_format") == format).Sum(e => Value(e));
            var kept = KeptRevenue(prefs.RootElement, format);
            Assert.True(Math.Abs(reported - sent - kept) < 1e-3, $"{format}: impressions {reported}, thresholds {sent}, kept {kept}");
        }
    }

    static string? Name(JsonElement e) => e.GetProperty("event").GetString();

    static string Param(JsonElement e, string name)
        => e.TryGetProperty("params", out var p) && p.TryGetProperty(name, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText()) : "";

    static double Value(JsonElement e) => double.Parse(Param(e, "value"), CultureInfo.InvariantCulture);

    // The indexes of the victories after which the event came (before the next victory).
    static HashSet<int> PerVictory(List<JsonElement> events, string name)
    {
        var found = new HashSet<int>();
        var victory = -1;
        foreach (var e in events)
        {
            if (Name(e) == "Gravlo_WinLevel") victory++;
            else if (Name(e) == name && victory >= 0) found.Add(victory);
        }
        return found;
    }

    // The revenue a format gathered since its last threshold report, kept under the format's own name (the
    // rewarded format reports itself as "video_reward" but keeps its sum as "video_rewarded").
    static double KeptRevenue(JsonElement prefs, string format)
    {
        var key = "revenueAd" + (format == "video_reward" ? "video_rewarded" : format);
        return prefs.TryGetProperty(key, out var v) ? v.GetProperty("v").GetDouble() : 0;
    }
}
