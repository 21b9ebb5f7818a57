using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Game;
using Gravlo.Platform.Analytics;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// Sending to the analytics stand-in: one event line (opened, written whole, closed, so a kill loses nothing)
/// beside a plain writer kept open and flushed per line, in the same run; one paid impression through the revenue
/// report (two lines and a preference save). Then a kill check: a child process sends events in a loop and is
/// killed at random moments, and every line it leaves must read back whole.
/// </summary>
public static class AnalyticsBench
{
    // A frame at 60 frames a second is 16 667 µs; an event should cost a small part of one.
    const double GoalUs = 250;

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 2000);
        var kills = ReadOption(args, "--kills", 20);
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-analyticsbench-" + Environment.ProcessId);
        var ok = true;
        var intact = false;
        try
        {
            Directory.CreateDirectory(dir);
            using (new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1 }))
            {
                var log = new AnalyticsLog(dir, () => Clock.Now, rollOverBytes: long.MaxValue);
                KeyValuePair<string, string>[] parameters = [KeyValuePair.Create("level", "4")];
                var ours = Median(runs, () => log.WriteEvent("Gravlo_LevelPass", parameters));
                var plainPath = Path.Combine(dir, "plain.jsonl");
                double plain;
                using (var w = new StreamWriter(plainPath, append: true, new UTF8Encoding(false)))
                {
                    plain = Median(runs, () =>
                    {
                        w.Write(JsonSerializer.Serialize(new { t = Clock.Now.ToString("O", CultureInfo.InvariantCulture), @event = "Gravlo_LevelPass", @params = new { level = "4" } }));
                        w.Write('\n');
                        w.Flush();
                    });
                }
                var impression = new ImpressionData { CountryCode = "DE", NetworkName = "LocalNetwork", AdUnitIdentifier = "u1", Placement = "Inter_Retry", Revenue = 0.004, AdFormat = "interstitial" };
                var revenue = Median(Math.Min(runs, 500), () => AnalyticsRevenueAds.SendEvent(impression, AdFormat.interstitial));
                Console.WriteLine("analytics stand-in");
                Line("one event line, reopened each time", ours, "a kept-open writer", plain);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  one paid impression (2 lines + prefs) {revenue,8:0.0} µs"));
                ok &= ours < GoalUs;
                Console.WriteLine($"  medians of {runs} runs; goal for an event under {GoalUs:0} µs: {(ok ? "met" : "MISSED")}");
            }
            // Lines lost to a killed process are a fault, not a missed goal: they fail the bench.
            intact = KillCheck(Path.Combine(dir, "kill"), kills);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(ok && intact ? "  within goals" : !intact ? "  KILL CHECK FAILED" : "  goal missed");
        return intact ? 0 : 1;
    }

    /// <summary>The child side of the kill check: send events until killed.</summary>
    public static int Child(string[] args)
    {
        Log.MinimumLevel = LogLevel.Warning;
        Directory.CreateDirectory(args[0]);
        var log = new AnalyticsLog(args[0], () => DateTimeOffset.UnixEpoch, rollOverBytes: 256 * 1024);
        var filler = new string('x', 2000);
        for (var i = 0; ; i++)
        {
            log.WriteEvent("Gravlo_LevelPass", [KeyValuePair.Create("level", i.ToString(CultureInfo.InvariantCulture)), KeyValuePair.Create("bulk", filler[..(i % 2000)])]);
            if (i == 0) Console.WriteLine("sending");
        }
    }

    static bool KillCheck(string dir, int kills)
    {
        var exe = Environment.ProcessPath!;
        var prefix = exe.EndsWith("dotnet", StringComparison.Ordinal) ? typeof(AnalyticsBench).Assembly.Location : null;
        var broken = 0;
        var gen = new Random(11);
        var lines = 0;
        for (var k = 0; k < kills; k++)
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            if (prefix is not null) psi.ArgumentList.Add(prefix);
            psi.ArgumentList.Add("analytics-child");
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadLine();
            Thread.Sleep(gen.Next(5, 120));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lines = 0;
            foreach (var name in new[] { AnalyticsLog.RolledFileName, AnalyticsLog.FileName })
            {
                var path = Path.Combine(dir, name);
                if (!File.Exists(path)) continue;
                var text = File.ReadAllText(path);
                var parts = text.Split('\n');
                // Only the very end may be unfinished (a kill between writes never leaves one; the next start would cut it).
                for (var i = 0; i < parts.Length - 1; i++)
                {
                    try { using var _ = JsonDocument.Parse(parts[i]); lines++; }
                    catch (JsonException) { broken++; }
                }
                if (parts[^1].Length > 0) broken++;
            }
        }
        Console.WriteLine($"  killed a sending process {kills} times: {lines} lines on disk at the end, {broken} broken lines");
        return broken == 0;
    }

    static double Median(int runs, Action work)
    {
        for (var i = 0; i < Math.Min(200, runs); i++) work();
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        return runs % 2 == 1 ? times[runs / 2] : (times[runs / 2 - 1] + times[runs / 2]) / 2;
    }

    static void Line(string what, double us, string baseline, double baseUs)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-36} {us,8:0.0} µs   beside {baseline}: {baseUs:0.0} µs"));
}
