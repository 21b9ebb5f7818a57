using System.Diagnostics;
using System.Globalization;
using Gravlo.Game;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// The name tags' once-a-frame sorting out (nearer tag wins, tags that would pile onto a kept one stand back) over the
/// tags of a running level of 12 bots and the player, beside the plain way of writing it: a sorted copy of the
/// list and a pairwise check. The goals: a few microseconds a frame, and nothing allocated.
/// </summary>
public static class LabelBench
{
    const double GoalUs = 20;

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 2000);
        using var level = new RealLevel(window: false);
        if (!level.RunUntilStarted(draw: false))
        {
            Console.WriteLine("labels: the level never started");
            return 1;
        }
        // Into the play, with the bots spread over the floor and the tags placed.
        for (var i = 0; i < 180; i++) level.Frame(draw: false);
        var tags = Name.All.Count(n => n.Takes);

        var (ours, oursBytes) = Measure(runs, Name.DeclutterNow);
        var (plain, plainBytes) = Measure(runs, Plain);

        Console.WriteLine($"labels: the tags of level {RealLevel.Level} in play ({tags} shown), sorted out once");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"the game's pass",-28} median {ours,7:0.00} µs, {oursBytes,6:0} bytes a pass"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"sorted copy + pairwise",-28} median {plain,7:0.00} µs, {plainBytes,6:0} bytes a pass"));
        var ok = ours < GoalUs && oursBytes == 0;
        Console.WriteLine($"  medians of {runs} passes; goal under {GoalUs:0} µs and nothing allocated: {(ok ? "met" : "missed")}");
        return BenchSupport.Measured(ours, plain);
    }

    // The plain way: a sorted copy of the shown tags, then each against every kept one before it.
    static void Plain()
    {
        var order = Name.All.Where(n => n.Takes).OrderByDescending(n => n.isPlayer).ThenBy(n => n.Depth).ToList();
        var kept = new List<Name>();
        foreach (var a in order)
        {
            var clear = a.isPlayer || !kept.Any(b =>
            {
                var ha = a.HalfFootprint();
                var hb = b.HalfFootprint();
                var d = a.ScreenPosition - b.ScreenPosition;
                return MathF.Abs(d.X) < ha.X + hb.X && MathF.Abs(d.Y) < ha.Y + hb.Y;
            });
            if (clear) kept.Add(a);
        }
    }

    static (double Us, double Bytes) Measure(int runs, Action pass)
    {
        for (var i = 0; i < 200; i++) pass();
        var times = new double[runs];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            pass();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / runs;
        Array.Sort(times);
        return (times[runs / 2], bytes);
    }
}
