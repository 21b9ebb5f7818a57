using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;

namespace Gravlo.Bench;

/// <summary>
/// A headless scene as busy as a full arena: 2,000 objects each with an updating script, 500 running tweens and
/// 500 waiting sequences. Reports the median time and the bytes allocated per frame over repeated runs, beside an
/// empty engine's frame measured in the same run.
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

        Console.WriteLine($"engine frame ({scene})");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  time      median {busy.MsPerFrame:0.000} ms/frame   goal < {GoalMs:0.0} ms   baseline (empty engine) {empty.MsPerFrame:0.000} ms/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated median {busy.BytesPerFrame:0.#} B/frame     goal 0 B         baseline (empty engine) {empty.BytesPerFrame:0.#} B/frame"));
        Console.WriteLine($"  {runs} runs of {frames} frames of 1/60 s after a warm-up");
        var ok = busy.MsPerFrame < GoalMs && busy.BytesPerFrame == 0;
        Console.WriteLine(ok ? "  within goals" : "  MISSED a goal");
        return ok ? 0 : 1;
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

    static int ReadOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
