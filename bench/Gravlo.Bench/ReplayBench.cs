/*
 * Starts the game executable as a child process three times a round, plain, recording and
 * replaying, and compares the median times. The replay depends on the file the recording run has
 * just written, so the order within a round is fixed. Time does the launching and hands back the
 * child's error output, from which the replay's verdict line is picked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gravlo.Bench;

/// <summary>
/// Replays beside the runs they replay: a seeded headless autoplay run of the game process, the same run recorded,
/// and its recording played back, each flat out (<c>--fps 0</c>), timed from process start to exit. The replay must
/// not be slower than the plain run; the recording's size is given per minute of play (the goal is under 50 KB). With
/// <c>--file PATH</c> it also sizes a recording made elsewhere (a window played by hand).
/// </summary>
internal static partial class ReplayBench
{
    const double GoalKilobytesPerMinute = 50;

    /// <summary>
    /// Matches from "replay matched" or "replay differs" to the end of that line. Without such a
    /// line the match's value is an empty string, and the report shows no verdict.
    /// </summary>
    [GeneratedRegex(@"replay (matched|differs)[^\r\n]*")]
    private static partial Regex ResultLine();

    /// <summary>
    /// Returns 1 at once when the executable is missing. The goals are only printed: the return
    /// value is made from the three medians and the size per minute, without the limits.
    /// </summary>
    public static int Run(string[] args)
    {
        var exe = ArgText(args, "--exe") ?? StartupBench.DefaultGame();
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"replay: no game at {exe} (build it, or give --exe)");
            return 1;
        }
        // Play time is counted at 60 frames a second however fast the run goes, so 36,000 frames
        // are 10 minutes.
        var frames = BenchSupport.ReadOption(args, "--frames", 36_000);
        var runs = BenchSupport.ReadOption(args, "--runs", 3);
        Console.WriteLine($"replay: {runs} runs of {frames:N0} frames ({frames / 3600.0:0.#} min of play at 60 a second), seed 12, {exe}");
        var plain = new List<double>();
        var recorded = new List<double>();
        var replayed = new List<double>();
        // Overwritten each round, as is the verdict, so the report shows the last round's.
        long bytes = 0;
        string result = "";
        for (var i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("gravlo-replay-bench-").FullName;
            try
            {
                var file = Path.Combine(dir, "run.gravlo-replay");
                string[] run = ["--headless", "--autoplay", "--fps", "0", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "12"];
                // Plain and recorded runs get separate data directories, so neither starts from
                // what the other saved.
                plain.Add(Time(exe, [.. run, "--data-dir", Path.Combine(dir, "plain")], out _));
                recorded.Add(Time(exe, [.. run, "--data-dir", Path.Combine(dir, "recorded"), "--record", file], out _));
                bytes = new FileInfo(file).Length;
                replayed.Add(Time(exe, ["--headless", "--fps", "0", "--replay", file], out var output));
                result = ResultLine().Match(output).Value;
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        var (p, r, b) = (BenchSupport.Median(plain), BenchSupport.Median(recorded), BenchSupport.Median(replayed));
        var minutes = frames / 3600.0;
        // For example, 307,200 bytes over 10 minutes are 300 KB, or 30 KB a minute.
        var perMinute = bytes / 1024.0 / minutes;
        Console.WriteLine($"  plain run      {p,7:0.00} s  ({frames / p,8:N0} frames a second)");
        Console.WriteLine($"  recorded run   {r,7:0.00} s  ({frames / r,8:N0} frames a second, {r / p:0.00}x the plain run)");
        Console.WriteLine($"  its replay     {b,7:0.00} s  ({frames / b,8:N0} frames a second, {b / p:0.00}x the plain run; goal at most 1.00x)");
        Console.WriteLine($"  replay says    {result}");
        Console.WriteLine($"  file           {bytes / 1024.0:0.0} KB, {perMinute:0.00} KB a minute of play (goal under {GoalKilobytesPerMinute} KB)");
        // A path that doesn't exist is skipped without a message.
        if (ArgText(args, "--file") is { } other && File.Exists(other))
        {
            var f = Gravlo.Engine.Replay.ReplayFile.Load(other);
            var m = f.Frames / 3600.0;
            Console.WriteLine($"  {Path.GetFileName(other)}: {f.Frames:N0} frames made {(f.Host == "window" ? "in a window" : "headless")}, {new FileInfo(other).Length / 1024.0:0.0} KB, {new FileInfo(other).Length / 1024.0 / m:0.00} KB a minute at 60 frames a second");
        }
        return BenchSupport.Measured(p, r, b, perMinute);
    }

    /// <summary>
    /// Gives the argument after the first occurrence of name, or null when name is absent or comes
    /// last.
    /// </summary>
    static string? ArgText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Seconds from just before the start until the child has exited and its output is read, or NaN
    /// when its exit code isn't 0. The output handed back is standard error only.
    /// </summary>
    static double Time(string exe, string[] args, out string output)
    {
        var psi = StartupBench.Launch(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Standard error is drained while standard output is read; reading them one after the
        // other could hang once the child filled the unread pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        output = err.Result;
        return p.ExitCode == 0 ? clock.Elapsed.TotalSeconds : double.NaN;
    }
}
