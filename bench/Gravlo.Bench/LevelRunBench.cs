using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Gravlo.Engine;

namespace Gravlo.Bench;

/// <summary>
/// One ordinary level of 12 bots on the largest ordinary map (<see cref="RealLevel"/>), run headless with the
/// autopilot from its start to its result, as fast as it goes: simulated seconds per wall second, and the bytes the
/// main thread allocates a frame once the level runs, with the types behind them (sampled by the runtime about every
/// 100 KB). Beside it, in the same run, the same level with every physics step on Jitter's worker threads, as small
/// scenes stepped before they went single-threaded. (The "level" bench measures the same run; this one also names
/// what allocates.)
/// </summary>
internal static class LevelRunBench
{
    const double GoalSpeed = 50.0;

    /// <summary>The runtime's allocation samples, by type.</summary>
    sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();
        public bool Recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword at verbose level carries the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            var name = e.PayloadNames?.IndexOf("TypeName") is >= 0 and var i ? e.Payload[i] as string ?? "?" : "?";
            var amount = e.PayloadNames?.IndexOf("AllocationAmount64") is >= 0 and var j ? Convert.ToInt64(e.Payload[j], CultureInfo.InvariantCulture) : 100_000;
            lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + amount;
        }
    }

    readonly record struct Result(string Outcome, double Simulated, double Wall, long Frames, double BytesPerFrame, double BootWall, long BootFrames, double SecondHalfBytesPerFrame);

    static Result Play(bool threadedSteps, AllocationSampler? sampler, int seed)
    {
        PhysicsWorld.DefaultThreadedStepMinBodies = threadedSteps ? 0 : Default;
        try
        {
            // Bytes by frame, to tell the tables still growing early in the level from what every frame costs later
            // (made before the level, so the sampler does not count it).
            var perFrame = new List<long>(60 * 300);
            using var level = new RealLevel(window: false, seed);
            var boot = Stopwatch.StartNew();
            if (!level.RunUntilStarted(draw: false)) return new Result("never started", 0, 0, 0, 0, 0, 0, 0);
            var bootWall = boot.Elapsed.TotalSeconds;
            // The level turns worker threads off itself; the comparison turns them back on.
            if (threadedSteps) PhysicsWorld.For(level.Engine).Multithreaded = true;
            var bootFrames = level.Engine.Time.FrameCount;
            // The first second settles the JIT and the pools; then the level is timed to its result.
            for (var i = 0; i < 60; i++) level.Frame(false);
            var startedAt = level.Engine.Time.GameTime;
            var frames = 0L;
            long bytes = 0;

            if (sampler is not null) sampler.Recording = true;
            var wall = Stopwatch.StartNew();
            while (level.Result is null && frames < 60 * 300)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                level.Frame(false);
                var b = GC.GetAllocatedBytesForCurrentThread() - b0;
                bytes += b;
                perFrame.Add(b);
                frames++;
            }
            wall.Stop();
            if (sampler is not null) sampler.Recording = false;
            var simulated = level.Engine.Time.GameTime - startedAt;
            var half = perFrame.Skip(perFrame.Count / 2).ToList();
            return new Result(level.Result ?? "no result in 300 s", simulated, wall.Elapsed.TotalSeconds, frames, (double)bytes / Math.Max(1, frames), bootWall, bootFrames,
                half.Count == 0 ? 0 : (double)half.Sum() / half.Count);
        }
        finally
        {
            PhysicsWorld.DefaultThreadedStepMinBodies = Default;
        }
    }

    static readonly int Default = PhysicsWorld.DefaultThreadedStepMinBodies;

    /// <summary>
    /// Several levels in a row in one game, as a player plays them (the autopilot clicks on through the screens
    /// between): the bytes each level's play allocates a frame, so what only fills tables and pools the first time
    /// shows apart from what every level costs again.
    /// </summary>
    static List<(int Level, string Type, string Outcome, long Frames, double BytesPerFrame)> PlayInARow(int levels, int seed)
    {
        var played = new List<(int, string, string, long, double)>();
        using var level = new RealLevel(window: false, seed);
        // The screens between levels are pressed on as a player in a hurry would.
        Gravlo.Game.ScreenPilot.Install(level.Engine);
        var frames = 0L;
        long bytes = 0;
        var playing = false;
        var number = 0;
        var type = "";
        for (var i = 0; i < 60 * 60 * 20 && played.Count < levels; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            level.Frame(false);
            var b = GC.GetAllocatedBytesForCurrentThread() - b0;
            var c = level.Controller;
            var now = c is { isGameStart: true, Outcome: null };
            if (now && !playing)
            {
                // The first second of each level (its start, the first bursts) is left out, as in the single-level figure.
                frames = -60;
                bytes = 0;
                number = Gravlo.Game.GameManager.Instance?.Data?.User.Level ?? 0;
                type = c!.currentLevelType.ToString().ToLowerInvariant();
            }
            if (now && frames++ >= 0) bytes += b;
            if (!now && playing) played.Add((number, type, c?.Outcome ?? "?", frames, (double)bytes / Math.Max(1, frames)));
            playing = now;
        }
        return played;
    }

    public static int Run(string[] args)
    {
        var runs = BenchSupport.ReadOption(args, "--runs", 3);
        // More sampled levels name the rarer allocations too (the runtime samples about once per 100 KB).
        var sampled = BenchSupport.ReadOption(args, "--sampled", 1);
        var inv = CultureInfo.InvariantCulture;
        // Warm-up: the JIT has seen the whole game once.
        Play(false, null, 1);
        using var sampler = new AllocationSampler();
        var ours = new List<Result>();
        var threaded = new List<Result>();
        for (var r = 0; r < runs; r++)
        {
            ours.Add(Play(false, r < sampled ? sampler : null, 3 + r % Math.Max(1, sampled)));
            threaded.Add(Play(true, null, 3));
        }
        var speed = BenchSupport.Median(ours.Select(x => x.Simulated / x.Wall));
        var speedThreaded = BenchSupport.Median(threaded.Select(x => x.Simulated / x.Wall));
        var first = ours[0];
        Console.WriteLine(string.Create(inv, $"level-run: level {RealLevel.Level} (12 bots, the offset-row 4x4 map), headless, autopilot, start to result; {runs} runs"));
        Console.WriteLine(string.Create(inv, $"  {first.Outcome} after {first.Simulated:0.0} s of play in {first.Frames} frames; {first.BootFrames} frames from boot to the start in {first.BootWall:0.00} s"));
        // A replayable run: the same seed plays the same level in every run and every process.
        Console.WriteLine("  each run: " + string.Join(", ", ours.Concat(threaded).Select(x => string.Create(inv, $"{x.Outcome} after {x.Simulated:0.0} s"))));
        Console.WriteLine(string.Create(inv, $"  small scenes on the calling thread (the default)  median {speed,6:0.0}x real time  ({string.Join(", ", ours.Select(x => (x.Simulated / x.Wall).ToString("0.0", inv)))})"));
        Console.WriteLine(string.Create(inv, $"  every step on Jitter's workers (as before)        median {speedThreaded,6:0.0}x real time  ({string.Join(", ", threaded.Select(x => (x.Simulated / x.Wall).ToString("0.0", inv)))})"));
        Console.WriteLine(string.Create(inv, $"  once running: {BenchSupport.Median(ours.Select(x => x.BytesPerFrame)):0} bytes allocated a frame on the main thread (goal none in steady play); in the level's second half {BenchSupport.Median(ours.Select(x => x.SecondHalfBytesPerFrame)):0}"));
        List<KeyValuePair<string, long>> top;
        lock (sampler.Bytes) top = sampler.Bytes.OrderByDescending(kv => kv.Value).Take(16).ToList();
        if (top.Count > 0)
        {
            var total = top.Sum(kv => kv.Value);
            Console.WriteLine(string.Create(inv, $"  what allocates (runtime samples of the first {sampled} run(s), about one per 100 KB):"));
            foreach (var (type, amount) in top) Console.WriteLine(string.Create(inv, $"    {amount * 100.0 / Math.Max(1, total),5:0}%  {type}"));
        }
        var inARow = PlayInARow(BenchSupport.ReadOption(args, "--levels", 4), 3);
        if (inARow.Count > 0)
        {
            Console.WriteLine("  levels in a row in one game, bytes allocated a frame while each is played (tables and pools fill the first time):");
            foreach (var (number, type, outcome, frames, perFrame) in inARow)
                Console.WriteLine(string.Create(inv, $"    level {number,3} {type,-11} ({outcome}, {frames} frames)  {perFrame,6:0}"));
        }
        var ok = speed >= GoalSpeed && ours.All(x => x.Outcome is "won" or "lost");
        Console.WriteLine((ok ? "  speed goal met" : "  goal missed: speed, or a level without a result") + (first.BytesPerFrame < 1 ? ", no allocation" : "; goal missed: allocation (see above)"));
        return BenchSupport.Measured(speed, speedThreaded, first.BytesPerFrame);
    }
}
