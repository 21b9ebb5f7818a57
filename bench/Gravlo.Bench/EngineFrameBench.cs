using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// A headless scene as busy as a full arena: 2,000 objects each with an updating script, 500 running tweens and
/// 500 waiting sequences. Reports the median time and the bytes allocated per frame over repeated runs, beside a
/// plain program doing the same updates from arrays in loops (the same bobbing, the same eased yoyos and restarts,
/// the same timers), measured in the same run; an empty engine's frame is shown for its fixed cost.
/// </summary>
public static class EngineFrameBench
{
    const int Objects = 2000;
    const int Sequences = 500;
    const int Tweens = 500;
    const double GoalMs = 0.5;

    /// <summary>Bobs its object up and down, like a floating pickup.</summary>
    sealed class Bobber : ScriptBehaviour
    {
        public float Phase;
        Vector3 _home;

        protected override void Start() => _home = Transform.LocalPosition;

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = _home + new Vector3(0, 0.25f * MathF.Sin(Phase * 3f), 0);
        }
    }

    /// <summary>Holds sequences that mostly wait: a pause of its own length, then a short step.</summary>
    sealed class Waiter : ScriptBehaviour
    {
        public int Wakes;

        public IEnumerator Loop(WaitForSeconds wait)
        {
            while (true)
            {
                yield return wait;
                Wakes++;
            }
        }
    }

    readonly record struct Figures(double MsPerFrame, double BytesPerFrame);

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 15);
        var frames = ReadOption(args, "--frames", 600);

        var empty = Measure(runs, frames, populate: false, out _);
        var busy = Measure(runs, frames, populate: true, out var scene);
        var plain = MeasurePlain(runs, frames);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"engine frame ({scene})");
        Console.WriteLine(string.Create(inv,
            $"  time      median {busy.MsPerFrame:0.000} ms/frame   goal < {GoalMs:0.0} ms   baseline (plain arrays and loops) {plain.MsPerFrame:0.000} ms/frame   ratio {busy.MsPerFrame / plain.MsPerFrame:0.0}x"));
        Console.WriteLine(string.Create(inv,
            $"  allocated median {busy.BytesPerFrame:0.#} B/frame     goal 0 B         baseline (plain arrays and loops) {plain.BytesPerFrame:0.#} B/frame"));
        Console.WriteLine(string.Create(inv, $"  an empty engine's frame, for its fixed cost: {empty.MsPerFrame:0.000} ms, {empty.BytesPerFrame:0.#} B"));
        Console.WriteLine($"  {runs} runs of {frames} frames of 1/60 s after a warm-up");
        var ok = busy.MsPerFrame < GoalMs && busy.BytesPerFrame == 0;
        Console.WriteLine(ok ? "  within goals" : "  goal missed");
        return BenchSupport.Measured(busy.MsPerFrame, plain.MsPerFrame);
    }

    static Figures Measure(int runs, int frames, bool populate, out string scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-bench-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1 });
        scene = "empty";
        if (populate) scene = Populate();
        host.RunFrames(120); // warm-up: lists reach their size, the JIT settles

        var times = new double[runs];
        var bytes = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrames(frames);
            var elapsed = Stopwatch.GetElapsedTime(start);
            bytes[r] = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / frames;
            times[r] = elapsed.TotalMilliseconds / frames;
        }
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        return new Figures(Median(times), Median(bytes));
    }

    static string Populate()
    {
        var root = new GameObject("arena");
        for (var i = 0; i < Objects; i++)
        {
            var go = GameObject.Create($"thing {i}", root.Transform, new Vector3(i % 50, 0, i / 50));
            go.AddComponent<Bobber>().Phase = i * 0.01f;
        }
        var waiters = new GameObject("waiters").AddComponent<Waiter>();
        for (var i = 0; i < Sequences; i++)
            waiters.StartCoroutine(waiters.Loop(new WaitForSeconds(EngineRandom.Range(0.2f, 2f))));
        var tweens = AddTweens(root);
        return $"{Objects} objects with an update, {Sequences} waiting sequences, {tweens}";
    }

    /// <summary>500 endless tweens: scales yoyoing on their own objects and floats driven through a target.</summary>
    static string AddTweens(GameObject root)
    {
        var spinners = new GameObject("tweened", root.Transform);
        var holder = new Counter();
        for (var i = 0; i < Tweens; i++)
        {
            if (i % 2 == 0)
            {
                var go = GameObject.Create($"tweened {i}", spinners.Transform, new Vector3(i % 25, 2, i / 25));
                go.Transform.TweenScale(1.5f, 0.4f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
            else
            {
                Tween.To(holder, static c => c.Value, static (c, v) => c.Value = v, 100f, 1f + i % 5 * 0.2f).SetLoops(-1, LoopType.Restart);
            }
        }
        return $"{Tweens} running tweens";
    }

    sealed class Counter
    {
        public float Value;
    }

    /// <summary>
    /// The same frame's work with no engine: the bobbing objects, the tweens (same durations, eases and loops) and the
    /// waits as plain arrays updated in loops.
    /// </summary>
    sealed class PlainFrame
    {
        const float Dt = 1f / 60f;
        readonly Vector3[] _home = new Vector3[Objects];
        readonly Vector3[] _position = new Vector3[Objects];
        readonly float[] _phase = new float[Objects];
        readonly float[] _tweenTime = new float[Tweens];
        readonly float[] _tweenLength = new float[Tweens];
        readonly Vector3[] _scale = new Vector3[Tweens];
        float _counter;
        readonly float[] _waitLeft = new float[Sequences];
        readonly float[] _waitLength = new float[Sequences];
        public int Wakes;

        public PlainFrame()
        {
            for (var i = 0; i < Objects; i++)
            {
                _home[i] = new Vector3(i % 50, 0, i / 50);
                _phase[i] = i * 0.01f;
            }
            for (var i = 0; i < Tweens; i++)
            {
                _tweenLength[i] = i % 2 == 0 ? 0.4f + i % 7 * 0.1f : 1f + i % 5 * 0.2f;
                _scale[i] = Vector3.One;
            }
            var random = new Random(1);
            for (var i = 0; i < Sequences; i++) _waitLeft[i] = _waitLength[i] = 0.2f + 1.8f * random.NextSingle();
        }

        public void Step()
        {
            for (var i = 0; i < _phase.Length; i++)
            {
                _phase[i] += Dt;
                _position[i] = _home[i] + new Vector3(0, 0.25f * MathF.Sin(_phase[i] * 3f), 0);
            }
            for (var i = 0; i < _tweenTime.Length; i++)
            {
                var length = _tweenLength[i];
                var t = _tweenTime[i] += Dt;
                var loops = MathF.Floor(t / length);
                var f = t / length - loops;
                if (i % 2 == 0)
                {
                    // Yoyo: every other loop runs backward, eased in and out on a sine.
                    if ((int)loops % 2 == 1) f = 1f - f;
                    var eased = -(MathF.Cos(MathF.PI * f) - 1f) * 0.5f;
                    _scale[i] = Vector3.Lerp(Vector3.One, new Vector3(1.5f), eased);
                }
                else _counter = 100f * f;
            }
            for (var i = 0; i < _waitLeft.Length; i++)
            {
                if ((_waitLeft[i] -= Dt) > 0f) continue;
                _waitLeft[i] += _waitLength[i];
                Wakes++;
            }
        }

        public float Sink => _counter + _scale[0].X + _position[0].Y;
    }

    static Figures MeasurePlain(int runs, int frames)
    {
        var plain = new PlainFrame();
        for (var i = 0; i < 120; i++) plain.Step();
        var times = new double[runs];
        var bytes = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++) plain.Step();
            var elapsed = Stopwatch.GetElapsedTime(start);
            bytes[r] = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / frames;
            times[r] = elapsed.TotalMilliseconds / frames;
        }
        // Read once, so the loops' results count as used.
        if (float.IsNaN(plain.Sink) || plain.Wakes < 0) Console.WriteLine("  (plain frame went wrong)");
        return new Figures(Median(times), Median(bytes));
    }
}
