using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.UI;
using Gravlo.Game;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// The rank popup rebuilding its ladder when the kills are taken (a long climb: 42 rows in two views, each row a
/// badge, texts and icons) and laying it out in the next frame, beside making and laying out the same number of
/// plain images. The goal: the rebuild fits well inside one frame at 60 frames a second, so the press never stutters.
/// </summary>
public static class RankBench
{
    const double GoalUs = 8000;

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 200);
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-rankbench-" + Environment.ProcessId);
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1 });
            GameBoot.PlaceManagers();
            var gui = GUIManager.Instance!;
            host.Step();
            Wallet.Start(new GameData(), write: null).User.KillCount = 800;
            var popup = PopupRank.Show(60)!;
            host.Step();
            var rows = popup.TopRows.Count + popup.BottomRows.Count + 2;
            var perRow = popup.TopRows[0].GameObject.GetComponentsInChildren<Graphic>(includeInactive: true).Count;
            var ours = Median(runs, () =>
            {
                popup.Init(60, true);
                host.Step();
            });
            var plainRoot = UiFactory.CreateRect("Plain", gui.LayerPopup.Transform);
            plainRoot.Stretch();
            var made = new List<GameObject>();
            var plain = Median(runs, () =>
            {
                foreach (var g in made) EngineObject.Destroy(g);
                made.Clear();
                for (var i = 0; i < rows * perRow; i++)
                {
                    var img = UiFactory.CreateImage("Plain", plainRoot.Transform, null, Color.White, new Vector2(40));
                    img.RectTransform.AnchoredPosition = new Vector2(i % 20 * 40, i / 20 * 40);
                    made.Add(img.GameObject);
                }
                host.Step();
            });
            Console.WriteLine($"rank ladder rebuild ({rows} rows of {perRow} graphics)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"rebuild + one frame",-36} {ours,8:0.0} µs   beside {rows * perRow} plain images made + one frame: {plain:0.0} µs"));
            var ok = ours < GoalUs;
            Console.WriteLine($"  medians of {runs} runs; goal under {GoalUs:0} µs: {(ok ? "met" : "missed")}");
            return BenchSupport.Measured(ours, plain);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static double Median(int runs, Action work)
    {
        for (var i = 0; i < Math.Min(20, runs); i++) work();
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
}
