/*
 * Pits main-thread physics against worker-thread physics by playing one level with the same seeds
 * in both modes. Run alternates the two, and each call to Measure boots a fresh host, lets the
 * level settle, times it to its end and returns one Figures. Run then takes the median of each
 * figure across the plays. The log level, the physics threading switch and the probe are static
 * state, so plays must run one after another.
 */
using System.Diagnostics;
using System.Globalization;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Game;

namespace Gravlo.Bench;

/// <summary>
/// One ordinary level of 12 bots on the largest ordinary map, played headless by the autopilot from its start to its
/// result: simulated seconds per wall second, and bytes allocated per frame once the level runs. The game steps its
/// physics on the main thread (scenes this small lose more to waking the workers than they gain); the same level
/// stepped on the worker threads is the baseline, measured in the same run.
/// </summary>
public static class LevelBench
{
    const int Level = 12;
    const double GoalSpeed = 50;
    const float FrameTime = 1f / 60f;
    /// <summary>
    /// A limit in game time, counted after the settling seconds; a level still undecided there is
    /// reported as "unfinished".
    /// </summary>
    const float MaxLevelSeconds = 150f;

    readonly record struct Figures(double SimPerWall, double BytesPerFrame, double LevelSeconds, string Result);

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 5);
        if (args.Contains("--probe")) Probe = new AllocProbe();
        var config = GameContent.Build().Levels;
        var entry = GameController.ConfigFor(config, Level)!;

        var single = new List<Figures>();
        var multi = new List<Figures>();
        // Both modes play each seed back to back, so a slow spell on the machine tends to hit both
        // lists rather than one.
        for (var r = 0; r < runs; r++)
        {
            single.Add(Measure(seed: r + 1, multithreaded: false));
            multi.Add(Measure(seed: r + 1, multithreaded: true));
        }

        Console.WriteLine($"level (level {Level}: {entry.MapType}, {entry.BotAmount} bots, autopilot, start to result)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  speed     median {Median(single, f => f.SimPerWall):0.0}x real time   goal >= {GoalSpeed:0}x   baseline (worker threads) {Median(multi, f => f.SimPerWall):0.0}x"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated median {Median(single, f => f.BytesPerFrame):0.#} B/frame while running   goal 0 B   baseline (worker threads) {Median(multi, f => f.BytesPerFrame):0.#} B/frame"));
        Console.WriteLine("  levels: " + string.Join(", ", single.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Result} after {f.LevelSeconds:0.0} s"))));
        Console.WriteLine($"  {runs} runs of each, seeds 1 to {runs}, frames of 1/60 s");
        // One probe serves the plays of both modes, so these counts are not split between them.
        if (Probe is not null)
            foreach (var (t, n) in Probe.Types.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"    {n,5} {t}");
        // Only speed decides the verdict; the allocation goal is printed but not judged.
        var ok = Median(single, f => f.SimPerWall) >= GoalSpeed;
        Console.WriteLine(ok ? "  speed within goal" : "  goal missed: speed");
        return BenchSupport.Measured(Median(single, f => f.SimPerWall), Median(multi, f => f.SimPerWall));
    }

    internal static AllocProbe? Probe;

    static Figures Measure(int seed, bool multithreaded)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-bench-level-" + Guid.NewGuid().ToString("N"));
        var keep = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = seed });
            host.FrameTime = FrameTime;
            Autopilot.Install(host.Engine);
            LevelLaunch.Set(host.Engine, Level, LEVEL_TYPE.DEFAULT);
            GameBoot.Start(host.Engine);
            if (!host.RunUntil(() => GameController.Instance is { isGameStart: true }, 60 * 20))
                throw new InvalidOperationException("the level never started");
            var gc = GameController.Instance!;
            // Set before the settling seconds, so the warm-up already runs in the mode being
            // measured.
            Physics.Multithreaded = multithreaded;

            // A couple of seconds first: the pools, lists and the JIT settle, as they would in a player's first level.
            host.RunSeconds(2f);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var startTime = Time.GameTime;
            // Counts the allocations of all threads; a per-thread counter would miss what the
            // physics workers allocate.
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var frames = 0;
            if (Probe is not null) Probe.On = true;
            var watch = Stopwatch.StartNew();
            while (!gc.isLevelPass && Time.GameTime - startTime < MaxLevelSeconds)
            {
                host.Step();
                frames++;
            }
            watch.Stop();
            if (Probe is not null) Probe.On = false;
            var bytes = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            var simulated = Time.GameTime - startTime;
            var result = gc.Outcome ?? "unfinished";
            // Speed covers only the timed part: 60 game seconds in 1 wall second gives 60x. The
            // settling 2 seconds are added back to the level's length alone, and the Max avoids
            // dividing by zero if the level was passed before the first timed frame.
            return new Figures(simulated / watch.Elapsed.TotalSeconds, (double)bytes / Math.Max(1, frames), simulated + 2f, result);
        }
        finally
        {
            Log.MinimumLevel = keep;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// An even count averages the middle two, so 40, 50, 60 and 80 give 55; an empty list gives 0.
    /// </summary>
    static double Median(List<Figures> list, Func<Figures, double> pick)
    {
        var values = list.Select(pick).OrderBy(v => v).ToArray();
        return values.Length == 0 ? 0 : values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }

    /// <summary>
    /// Falls back when the name is absent, comes last, or is followed by something that is not an
    /// integer.
    /// </summary>
    static int ReadOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
