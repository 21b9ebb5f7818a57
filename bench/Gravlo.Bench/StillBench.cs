using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gravlo.Bench;

/// <summary>
/// The game's window process at --fps 60 on screens whose picture stands still: a still start-up ad (nobody closes
/// it), the lobby, and for comparison a level in play. Each is run as the game runs and, beside it in turn, with
/// GRAVLO_DRAW_EVERY_FRAME=1 (every frame drawn, as before). Reports, from the window's own debug lines every 5 s,
/// frames drawn a second beside the CPU time of the whole process a second of wall time, and the process's peak
/// resident memory. Without a display it starts itself under xvfb-run.
/// </summary>
internal static partial class StillBench
{
    const double GoalAdCores = 0.3, GoalLobbyCores = 1.0, GoalPeakMb = 200;

    readonly record struct Sample(double Fps, double Undrawn, double Cores, double PeakMb);

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return BenchSupport.RerunUnderXvfb("still", args);
        var exe = StartupBench.DefaultGame();
        if (!File.Exists(exe))
        {
            Console.WriteLine($"still: BROKEN, no game at {exe} (dotnet build -c Release src/Gravlo.Desktop)");
            return 1;
        }
        var runs = BenchSupport.ReadOption(args, "--runs", 2);
        var inv = CultureInfo.InvariantCulture;
        var cases = new (string Name, string Settings, string[] Args, double? GoalCores)[]
        {
            ("a still start-up ad", "{}", [], GoalAdCores),
            ("the lobby", """{ "ads": { "auto_close": true } }""", [], GoalLobbyCores),
            ("level 12 in play", """{ "ads": { "auto_close": true } }""", ["--autoplay", "--level", "12", "--type", "default"], null),
        };
        Console.WriteLine($"still: {exe} at --fps 60, 540x960, {runs} runs of each way in turn; 5-second windows from 5 s to 15 s after the start");
        var broken = false;
        foreach (var (name, settings, extra, goal) in cases)
        {
            var ours = new List<Sample>();
            var every = new List<Sample>();
            for (var r = 0; r < runs; r++)
                foreach (var drawAll in r % 2 == 0 ? new[] { false, true } : [true, false])
                    if (RunGame(exe, settings, extra, drawAll) is { } s) (drawAll ? every : ours).Add(s);
            if (ours.Count == 0 || every.Count == 0)
            {
                Console.WriteLine($"  {name}: BROKEN, the game gave no window lines");
                broken = true;
                continue;
            }
            string Line(List<Sample> x) => string.Create(inv,
                $"{BenchSupport.Median(x.Select(s => s.Cores)),5:0.00} cores, {BenchSupport.Median(x.Select(s => s.Fps)),5:0.0} frames drawn a second ({BenchSupport.Median(x.Select(s => s.Undrawn)):0.0} left undrawn), peak {BenchSupport.Median(x.Select(s => s.PeakMb)):0} MB");
            Console.WriteLine($"  {name}:");
            Console.WriteLine($"    the game             {Line(ours)}");
            Console.WriteLine($"    every frame drawn    {Line(every)}");
            var cores = BenchSupport.Median(ours.Select(s => s.Cores));
            if (goal is { } g) Console.WriteLine(string.Create(inv, $"    goal at most {g:0.0} cores: {(cores <= g ? "met" : "missed")}"));
            else
            {
                var peak = BenchSupport.Median(ours.Select(s => s.PeakMb));
                Console.WriteLine(string.Create(inv, $"    windowed peak memory goal under {GoalPeakMb:0} MB: {(peak < GoalPeakMb ? "met" : "missed")}"));
            }
        }
        return broken ? 1 : 0;
    }

    static Sample? RunGame(string exe, string settings, string[] extra, bool drawEveryFrame)
    {
        var dir = Directory.CreateTempSubdirectory("gravlo-still-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
            var psi = StartupBench.Launch(exe);
            // 1,000 frames at 60 a second: a little over 16 s, undrawn frames counting as frames.
            foreach (var a in new[] { "--data-dir", dir, "--fps", "60", "--frames", "1000", "--width", "540", "--height", "960", "--log-level", "debug" }) psi.ArgumentList.Add(a);
            foreach (var a in extra) psi.ArgumentList.Add(a);
            if (drawEveryFrame) psi.Environment["GRAVLO_DRAW_EVERY_FRAME"] = "1";
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var peakKb = 0L;
            var status = $"/proc/{p.Id}/status";
            var clock = Stopwatch.StartNew();
            while (!p.WaitForExit(250) && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                try
                {
                    foreach (var line in File.ReadLines(status))
                        if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peakKb = long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
                catch (IOException) { }
            }
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            var log = Directory.EnumerateFiles(dir, "*.log").FirstOrDefault();
            if (log is null) return null;
            // The first window line covers the start; the next two are the screen itself.
            var windows = File.ReadLines(log).Select(l => WindowPattern().Match(l)).Where(m => m.Success).Skip(1).Take(2)
                .Select(m => (Fps: D(m, 1), Undrawn: D(m, 2), Cores: D(m, 3))).ToList();
            if (windows.Count == 0) return null;
            return new Sample(windows.Average(w => w.Fps), windows.Average(w => w.Undrawn), windows.Average(w => w.Cores), peakKb / 1024.0);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static double D(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"window: ([0-9.]+) frames drawn a second, ([0-9.]+) left undrawn, ([0-9.]+) cores")]
    private static partial Regex WindowPattern();
}
