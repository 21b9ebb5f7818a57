using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Gravlo.Desktop.Tests;

/// <summary>
/// A seeded headless run with a frame budget is the run a bug report replays: two of them, played side by side
/// (so the thread pool and the clock are busy differently), must win and lose the same levels at the same moments
/// with the same kills, and send the same analytics events in the same order.
/// </summary>
public sealed partial class ReplayTests
{
    // A few levels: long enough for the service start-up, the remote values, the first ads and a falling floor.
    const int Frames = 7_000;

    [GeneratedRegex(@"\[info\] (level \d+ \S+ (won|lost) after [0-9.]+ s, \d+ kills?)")]
    private static partial Regex LevelLine();

    sealed record Replay(List<string> Levels, List<string> Events);

    static Replay Play(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("gravlo-replay-").FullName;
        try
        {
            var args = new[] { "--headless", "--autoplay", "--fps", "0", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir };
            var run = GameProcess.Run(args, TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
            var levels = File.ReadAllLines(Path.Combine(dir, "gravlo.log"))
                .Select(l => LevelLine().Match(l))
                .Where(m => m.Success)
                .Select(m => m.Groups[1].Value)
                .ToList();
            // Only the order and the names: the time stamps are the machine's and differ by design.
            var events = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"))
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.TryGetProperty("event", out _))
                .Select(e => e.GetProperty("event").GetString() ?? "")
                .ToList();
            return new Replay(levels, events);
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void Two_runs_of_one_seed_play_and_report_the_same()
    {
        var runs = new[] { 16, 16 }.AsParallel().Select(Play).ToArray();
        var (a, b) = (runs[0], runs[1]);
        // The runs must have got somewhere, or two empty lists would agree.
        Assert.True(a.Levels.Count >= 2, $"only {a.Levels.Count} levels finished in {Frames} frames");
        Assert.Contains("Gravlo_WinLevel", a.Events);
        Assert.Equal(a.Levels, b.Levels);
        Assert.Equal(a.Events, b.Events);
    }
}
