using System.Globalization;
using System.Text.RegularExpressions;
using Gravlo.Engine;

namespace Gravlo.Game.Tests;

/// <summary>What the log says about a played level: its play time and the frame rate the player had.</summary>
public sealed class LevelFrameTimesTests
{
    // Frames as "count x milliseconds" runs, for readable cases.
    static LevelFrameTimes Frames(params (int Count, float Ms)[] runs)
    {
        var t = new LevelFrameTimes();
        foreach (var (count, ms) in runs)
            for (var i = 0; i < count; i++) t.Add(ms / 1000f);
        return t;
    }

    public static TheoryData<(int, float)[], float, float, float> Cases => new()
    {
        // Steady 60 a second.
        { [(100, 16.7f)], 16.7f, 16.7f, 59.9f },
        // Five hitches in a hundred are the slowest twentieth; the median does not see them.
        { [(95, 16f), (5, 50f)], 16f, 50f, 56.5f },
        // Four in a hundred are fewer than a twentieth: the slowest twentieth still holds one steady frame.
        { [(96, 16f), (4, 50f)], 16f, 16f, 57.6f },
        // An even count takes the middle two; a machine under 30 a second shows as one.
        { [(10, 30f), (10, 40f)], 35f, 40f, 28.6f },
        // One frame is its own median and slowest.
        { [(1, 20f)], 20f, 20f, 50f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_median_the_slowest_twentieth_and_the_average_rate_come_from_the_frames_played((int, float)[] runs, float medianMs, float slowestMs, float fps)
    {
        var s = Frames(runs).Summary()!.Value;
        Assert.Equal(medianMs, s.Median * 1000f, 1);
        Assert.Equal(slowestMs, s.Slowest * 1000f, 1);
        Assert.Equal(fps, s.Rate, 0.1f);
    }

    [Fact]
    public void Unmeasured_frames_are_left_out_and_no_frames_give_no_line()
    {
        var t = Frames((3, 20f));
        t.Add(0f);
        t.Add(float.NaN);
        t.Add(float.PositiveInfinity);
        Assert.Equal(3, t.Count);
        Assert.Equal("level 4 frames: median 20.0 ms, slowest 5 % 20.0 ms (50 fps, 3 frames)", t.Line(4));
        t.Clear();
        Assert.Null(t.Line(4));
    }
}

[Collection("game")]
public sealed partial class LevelRecordTests
{
    [GeneratedRegex(@"level 3 DEFAULT lost after ([0-9.]+) s")]
    private static partial Regex LostLine();

    [Fact]
    public void The_result_line_gives_play_time_without_the_defeat_screen_and_the_frames_line_follows_it()
    {
        using var a = new ArenaGame(3);
        a.Start();
        a.Host.RunSeconds(1f);
        a.C.LevelFail();
        // The defeat screen stays up a while before the revive; that is no play.
        a.Host.RunSeconds(4f);
        a.C.Revive();
        a.Host.RunSeconds(0.5f);
        var played = a.C.LevelPlaySeconds;
        a.C.LevelFail();

        var lines = Log.Recent.ToList();
        var last = lines.FindLastIndex(l => LostLine().IsMatch(l));
        Assert.True(last >= 0, "no result line");
        var logged = float.Parse(LostLine().Match(lines[last]).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(played, 1.5f, 1.6f);
        Assert.Equal(played, logged, 0.05f);
        // Every played frame of the level so far, at the test host's 60 a second.
        Assert.True(last + 1 < lines.Count, "no frames line after the result");
        Assert.Matches(@"^\[info\] level 3 frames: median 16\.7 ms, slowest 5 % 16\.7 ms \(60 fps, \d+ frames\)$", lines[last + 1]);
    }
}
