using System.Diagnostics;
using System.Globalization;
using Gravlo.Engine;

namespace Gravlo.Bench;

/// <summary>
/// The physics step of the game's own ordinary level (<see cref="RealLevel"/>: 12 bots and the player on the largest
/// ordinary map, ragdolls flying as the autopilot punches), with every contact and trigger callback delivered to the
/// game's scripts plus a counting script on every collider. Measured two ways:
/// in play, one step per fixed step with the game's frames in between, stepping on the calling thread (the default
/// for a scene this size) and on Jitter's workers; and, with the game paused, the engine's step beside plain Jitter2
/// stepping the very same world (the same bodies, shapes, contacts and joints) with no engine around it and without the
/// engine's layer pair filter, the two taking turns going first. <c>--bots N</c> sets the crowd (4 to 48 bots).
/// Timed only once the code is warm: the same level is first played through the same passes untimed for
/// <c>--warm-up S</c> seconds (4 unless given, and on while a pass still compiles many methods), then built again from
/// its seed and measured.
/// </summary>
internal static class LevelPhysicsBench
{
    const double GoalMs = 1.0;
    const double GoalPlayMs = 0.5;
    const double GoalRatio = 1.3;

    /// <summary>Time stamps on either side of the physics system in the fixed step.</summary>
    sealed class StepProbe(int order) : IEngineSystem
    {
        public int Order => order;
        public long Ticks;
        public void OnFixedStep(float dt) => Ticks = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Wall time spent playing the same level untimed before the timed pass: the runtime compiles hot code first
    /// unoptimised and replaces it with optimised code after some 30 calls and a short quiet spell, so steps timed in a
    /// level's first seconds measure the compiler, not the step a player gets minutes into play.
    /// </summary>
    const int WarmUpSeconds = 4;

    /// <summary>Methods compiled during one pass's timed steps below which the code counts as settled.</summary>
    const int SettledCompiles = 100;

    public static int Run(string[] args)
    {
        var frames = BenchSupport.ReadOption(args, "--frames", 600);
        var blocks = BenchSupport.ReadOption(args, "--runs", 15);
        var bots = RealLevel.BotsOption(args);
        var inv = CultureInfo.InvariantCulture;
        // Warm-up: the very same level and passes, untimed, until the code has settled; then the level is built again
        // from its seed and measured. Both sides (the engine and plain Jitter2) run in both passes alike.
        // Passes go on past the set time while one still compiles many methods during its steps (up to a limit).
        var warm = Stopwatch.StartNew();
        var warmUp = BenchSupport.ReadOption(args, "--warm-up", WarmUpSeconds);
        var passes = 0;
        long compiled;
        do
        {
            if (Measure(bots, frames, blocks, report: false) is not { } pass) return 1;
            compiled = pass.Compiled;
            passes++;
        }
        while (warm.Elapsed.TotalSeconds < warmUp || (compiled > SettledCompiles && warm.Elapsed.TotalSeconds < 6 * warmUp));
        var ok = Measure(bots, frames, blocks, report: true);
        if (ok is null) return 1;
        Console.WriteLine(string.Create(inv, $"  measured warm, after {passes} untimed pass(es) over the same level ({warm.Elapsed.TotalSeconds:0.0} s): {ok.Value.Compiled} methods compiled while the steps were timed"));
        Console.WriteLine(ok.Value.Met ? "  goal met" : "  goal missed");
        return BenchSupport.Measured(ok.Value.Figures);
    }

    /// <summary>One pass over a freshly built level: in play, then paused beside plain Jitter2. Null when the level never started.</summary>
    static (bool Met, double[] Figures, long Compiled)? Measure(int? bots, int frames, int blocks, bool report)
    {
        using var level = new RealLevel(window: false, bots: bots);
        var engine = level.Engine;
        var before = new StepProbe(-1001);
        var after = new StepProbe(-999);
        engine.AddSystem(before);
        engine.AddSystem(after);
        if (!level.RunUntilStarted(draw: false))
        {
            Console.WriteLine("level-physics: BROKEN, the level never started");
            return null;
        }
        // Into the fight: bots running, the first knock-outs.
        for (var i = 0; i < 240; i++) level.Frame(false);
        var physics = PhysicsWorld.For(engine);
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
            if (c.GameObject.GetComponent<LevelScene.Listener>() is null) c.GameObject.AddComponent<LevelScene.Listener>();
        var inv = CultureInfo.InvariantCulture;
        var console = report ? Console.Out : TextWriter.Null;
        console.WriteLine(string.Create(inv, $"level-physics: level {RealLevel.Level}, {level.Controller?.GetBots().Count} bots left, {physics.BodyCount} bodies, {physics.ActiveBodyCount} awake, {EngineObject.FindObjectsOfType<Collider>().Count} colliders; {Environment.ProcessorCount} logical CPUs"));

        // Methods the runtime compiles (or compiles again, optimised) from here on: few once the code is warm.
        var compiled0 = System.Runtime.JitInfo.GetCompiledMethodCount();

        // ---- in play ----
        var inPlay = new Dictionary<bool, (double Ms, double Calls, double Bytes)>();
        // The level itself turns worker threads off; the comparison turns them back on.
        var levelSetting = physics.Multithreaded;
        foreach (var threaded in new[] { false, true })
        {
            physics.Multithreaded = threaded;
            physics.ThreadedStepMinBodies = threaded ? 0 : int.MaxValue;
            var times = new List<double>();
            var calls0 = LevelScene.Listener.Calls;
            var steps0 = physics.StepCount;
            long bytes = 0;
            for (var i = 0; i < frames; i++)
            {
                var stepsBefore = physics.StepCount;
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                level.Frame(false);
                if (physics.StepCount == stepsBefore) continue;
                // One step in this frame (a fixed step of 0.02 s, frames of 1/60 s): its time from the probes.
                times.Add(Stopwatch.GetElapsedTime(before.Ticks, after.Ticks).TotalMilliseconds);
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            var steps = Math.Max(1, physics.StepCount - steps0);
            inPlay[threaded] = (BenchSupport.Median(times), (double)(LevelScene.Listener.Calls - calls0) / steps, (double)bytes / Math.Max(1, times.Count));
        }
        physics.ThreadedStepMinBodies = PhysicsWorld.DefaultThreadedStepMinBodies;
        physics.Multithreaded = levelSetting;
        foreach (var (threaded, (ms, calls, bytes)) in inPlay)
            console.WriteLine(string.Create(inv, $"  in play, {(threaded ? "on Jitter's workers " : "on the calling thread")}: median {ms:0.000} ms a step, {calls:0} callbacks a step, {bytes:0} bytes a frame allocated (game and physics)"));
        console.WriteLine($"  the level steps {(physics.WouldStepThreaded ? "on the workers" : "on the calling thread")} (the level asks for {(levelSetting ? "worker threads" : "the calling thread")}; small scenes go single-threaded below {PhysicsWorld.DefaultThreadedStepMinBodies} awake bodies anyway)");

        // ---- paused: the engine's step beside plain Jitter2 on the same world ----
        var ok = true;
        foreach (var threaded in new[] { false, true })
        {
            physics.Multithreaded = threaded;
            physics.ThreadedStepMinBodies = threaded ? 0 : int.MaxValue;
            var ours = new List<double>();
            var plain = new List<double>();
            var calls0 = LevelScene.Listener.Calls;
            var steps0 = physics.StepCount;
            const int perBlock = 20;
            var filter = physics.World.BroadPhaseFilter;
            for (var b = 0; b < blocks; b++)
            {
                // The two sides take turns going first, so neither always steps the world the other just woke.
                for (var side = 0; side < 2; side++)
                {
                    var engineSide = (side == 0) == (b % 2 == 0);
                    // Plain Jitter2 as it comes: without the engine's layer pair filter.
                    physics.World.BroadPhaseFilter = engineSide ? filter : null;
                    var t0 = Stopwatch.GetTimestamp();
                    for (var i = 0; i < perBlock; i++)
                        if (engineSide) physics.Step(0.02f);
                        else physics.World.Step(0.02f, threaded);
                    (engineSide ? ours : plain).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / perBlock);
                }
            }
            physics.World.BroadPhaseFilter = filter;
            var a = BenchSupport.Median(ours);
            var p = BenchSupport.Median(plain);
            var calls = (double)(LevelScene.Listener.Calls - calls0) / Math.Max(1, physics.StepCount - steps0);
            console.WriteLine(string.Create(inv, $"  paused, {(threaded ? "on Jitter's workers " : "on the calling thread")}: engine {a:0.000} ms a step ({calls:0} callbacks), plain Jitter2 on the same world {p:0.000} ms, ratio {a / p:0.00} (goal < {GoalMs:0.0} ms, within {GoalRatio:0.0}x)"));
            // The default (the calling thread, for a level this size) is held to the goals; the other line is for comparison.
            if (!threaded) ok &= a < GoalMs && a / p <= GoalRatio;
        }
        physics.ThreadedStepMinBodies = PhysicsWorld.DefaultThreadedStepMinBodies;
        physics.Multithreaded = levelSetting;
        // In play: at most 0.5 ms a step with the level's 12 bots, 1 ms with a crowd of 48.
        var playGoal = (bots ?? 12) > 24 ? GoalMs : GoalPlayMs;
        ok &= inPlay[false].Ms < playGoal;
        console.WriteLine(string.Create(inv, $"  in play goal under {playGoal:0.0} ms a step on the calling thread"));
        return (ok, [inPlay[false].Ms, inPlay[true].Ms], System.Runtime.JitInfo.GetCompiledMethodCount() - compiled0);
    }
}
