/*
 * Runs the same scene three times, with no ad network, with a banner, and under an interstitial,
 * and compares the medians. Measure gives each case a fresh headless engine and data directory,
 * brings up the ad state in order, warms up, then times batches of frames. Run uses the no-network
 * result as the yardstick for the other two. A missed goal shows only in the printed report; the
 * exit code depends on the figures being finite.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Platform.Ads;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// What the stand-in ad network costs a frame: 2,000 updating objects with the network ticking and its banner up,
/// and the same game frozen under a full-screen ad, each beside the same objects with no network in the same run.
/// </summary>
public static class AdsBench
{
    const int Objects = 2000;
    const double NetworkGoalMs = 0.02;

    sealed class Bobber : ScriptBehaviour
    {
        public float Phase;
        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(0, MathF.Sin(Phase), 0);
        }
    }

    enum Case { NoNetwork, BannerUp, FrozenUnderAd }

    public static int Run(string[] args)
    {
        // ReadOption falls back on zero, negative or unreadable values, so both counts are at
        // least 1 and the divisions by frames hold.
        var runs = ReadOption(args, "--runs", 15);
        var frames = ReadOption(args, "--frames", 600);
        var baseline = Measure(Case.NoNetwork, runs, frames);
        var banner = Measure(Case.BannerUp, runs, frames);
        var frozen = Measure(Case.FrozenUnderAd, runs, frames);
        Console.WriteLine($"ad network ({Objects} objects with an update)");
        Line("banner up", banner, baseline);
        Line("frozen under an ad", frozen, baseline);
        Console.WriteLine($"  {runs} runs of {frames} frames of 1/60 s after a warm-up");
        // The byte checks want a median of exactly 0: with 15 runs the eighth smallest must be 0,
        // so up to seven runs may allocate unnoticed.
        var ok = banner.Ms - baseline.Ms < NetworkGoalMs && banner.Bytes == 0 && frozen.Bytes == 0 && frozen.Ms < baseline.Ms;
        Console.WriteLine(ok
            ? $"  within goals (the network adds < {NetworkGoalMs} ms and no allocation; a frozen frame costs less than a running one)"
            : "  goal missed");
        return Measured(banner.Ms, frozen.Ms, baseline.Ms);
    }

    static void Line(string what, (double Ms, double Bytes) f, (double Ms, double Bytes) b) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-20} median {f.Ms:0.0000} ms/frame, {f.Bytes:0.#} B/frame   baseline (no network) {b.Ms:0.0000} ms/frame, {b.Bytes:0.#} B/frame"));

    static (double Ms, double Bytes) Measure(Case c, int runs, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-bench-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1 });
        host.Engine.SetSingleton(AdNetworkSettings.Instant);
        // Phases run from 0 to 19.99 radians, about three sine turns, so the objects don't move in
        // step.
        for (var i = 0; i < Objects; i++) new GameObject($"thing {i}").AddComponent<Bobber>().Phase = i * 0.01f;
        if (c != Case.NoNetwork)
        {
            var n = StandInAdNetwork.For(host.Engine);
            n.HasViewer = true;
            n.InitializeSdk();
            host.RunFrames(2);
            n.CreateBanner("bench-banner", BannerPosition.BottomCenter);
            n.ShowBanner("bench-banner");
            // The banner stays up in this case too, so the frozen figure covers both ads.
            if (c == Case.FrozenUnderAd)
            {
                n.Load(AdKind.Interstitial, "bench-inter");
                host.RunFrames(2);
                n.Show(AdKind.Interstitial, "bench-inter", "bench");
            }
        }
        host.RunFrames(120);
        var times = new double[runs];
        var bytes = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            // Clears garbage left by set-up and earlier runs, so its collection is less likely to
            // land in the timed frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // Counts this thread only; allocations made on other threads would not show in the
            // figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrames(frames);
            var elapsed = Stopwatch.GetElapsedTime(start);
            bytes[r] = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            times[r] = elapsed.TotalMilliseconds / frames;
        }
        // Without a frozen engine the figures would describe ordinary frames, so the case throws
        // instead of reporting them.
        if (c == Case.FrozenUnderAd && !host.Engine.IsFrozen) throw new InvalidOperationException("the ad never showed");
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        return (Median(times), Median(bytes));
    }
}
