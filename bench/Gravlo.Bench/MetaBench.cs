/*
 * Times how long the prize wheel, daily calendar and settings popups take to build, then whole
 * headless frames with the wheel spinning and with the settings popup open. Run starts a
 * HeadlessHost on a scratch data directory, brings up the managers and wallet, and passes builds
 * to Median and frame series to FrameMedian. Both helpers advance that same host between samples,
 * so the order of the measurements matters. Results are printed beside the settings popup's
 * figures as a yardstick.
 */
using System.Diagnostics;
using System.Globalization;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Game;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// The daily calendar and the prize wheel: building each popup (what its first opening costs; the wheel's painted
/// wedge is made once, on the first build) beside the settings popup, and a headless frame with the wheel spinning
/// beside the same frame with the settings popup open.
/// </summary>
public static class MetaBench
{
    const double FrameGoalUs = 2000;

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 60);
        var frames = ReadOption(args, "--frames", 600);
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-metabench-" + Environment.ProcessId);
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1 });
            var engine = host.Engine;
            engine.Scenes.Register((int)SCENE_INDEX.Splash, "Splash", _ => { });
            engine.Scenes.Register((int)SCENE_INDEX.Gameplay, "Gameplay", _ => { });
            engine.Scenes.LoadSceneNow((int)SCENE_INDEX.Splash);
            AppOpenAdManager.showedFirstOpenAd = true;
            // The value is discarded; the property is read for what the access itself sets off.
            _ = GameManager.Instance;
            host.RunFrames(30);
            GameBoot.PlaceManagers();
            Wallet.Start(new GameData(), write: null);
            var layer = GUIManager.Instance!.LayerPopup.Transform;

            // Timed alone and ahead of the wheel's Median, because only the first build includes
            // painting the wedge. Kept in milliseconds, while the medians are in microseconds.
            var t0 = Stopwatch.GetTimestamp();
            EngineObject.Destroy(PopupRoulette.BuildTemplate().Instantiate(layer));
            var firstWheel = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            host.RunFrames(1);
            var wheel = Median(runs, () => EngineObject.Destroy(PopupRoulette.BuildTemplate().Instantiate(layer)), host);
            var daily = Median(runs, () => EngineObject.Destroy(PopupDailyReward.BuildTemplate().Instantiate(layer)), host);
            var settings = Median(runs, () => EngineObject.Destroy(PopupSetting.BuildTemplate().Instantiate(layer)), host);

            var settingsPopup = PopupSetting.Show()!;
            var settingsFrame = FrameMedian(host, frames);
            settingsPopup.Close();
            // Gives the closing popup 40 untimed frames, so its closing stays out of the wheel's
            // samples.
            host.RunFrames(40);
            var popup = PopupRoulette.Show()!;
            var spinFrame = FrameMedian(host, frames, () =>
            {
                // Runs before every frame, so a wheel that has stopped is spun again and the
                // samples keep covering a spinning one.
                if (!popup.IsSpinning) popup.Spin(0);
                popup.reveal?.Collect();
            });

            Console.WriteLine("daily calendar and prize wheel");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first wheel build (paints the wedge)    {firstWheel,8:0.00} ms"));
            Line("wheel popup build", wheel, "settings popup build", settings);
            Line("calendar popup build", daily, "settings popup build", settings);
            Line("headless frame, wheel spinning", spinFrame, "same frame, settings popup open", settingsFrame);
            // Chooses only the printed "met" or "missed"; the return value comes from Measured,
            // which gets the two frame medians.
            var ok = spinFrame < FrameGoalUs;
            Console.WriteLine($"  medians of {runs} builds and {frames} frames; frame goal under {FrameGoalUs:0} µs: {(ok ? "met" : "missed")}");
            return BenchSupport.Measured(spinFrame, settingsFrame);
        }
        finally
        {
            // The host is already disposed here, as its scope ends with the try block. A missing
            // directory also raises a kind of IOException, so it is ignored too.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static double Median(int runs, Action work, HeadlessHost host)
    {
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            // Steps the host after the sample is taken, so this frame's work is not counted as
            // build time.
            host.RunFrames(1);
        }
        Array.Sort(times);
        // With 60 runs this is index 30, the upper of the two middle values; runs must be at least
        // 1.
        return times[runs / 2];
    }

    static double FrameMedian(HeadlessHost host, int frames, Action? each = null)
    {
        host.RunFrames(30);
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            // Called before the clock starts, so restarting the wheel is not charged to the frame.
            each?.Invoke();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[frames / 2];
    }

    static void Line(string what, double us, string baseline, double baseUs)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-36} {us,8:0.0} µs   beside {baseline}: {baseUs:0.0} µs"));
}
