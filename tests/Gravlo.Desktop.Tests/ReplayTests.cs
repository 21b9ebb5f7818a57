using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine.Replay;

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

    // ---- replay files ----------------------------------------------------------------------------------------

    /// <summary>The kept recording of five levels: a fixed, seeded autoplay run recorded headless.</summary>
    static string KeptReplay([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Data", "five-levels.gravlo-replay");

    /// <summary>How the kept recording is made again (see the README): GRAVLO_REGENERATE_REPLAYS=1 and this test.</summary>
    static readonly string[] KeptReplayRun = ["--headless", "--autoplay", "--fps", "0", "--frames", "15000", "--seed", "21"];

    [GeneratedRegex(@"replay matched: (\d+) levels?, ([\d,]+) events?")]
    private static partial Regex MatchedLine();

    static GameProcess.Result PlayBack(string file, params string[] more)
    {
        var run = GameProcess.Run(["--replay", file, "--fps", "0", .. more], TimeSpan.FromSeconds(120));
        return run;
    }

    [Fact]
    public void The_kept_recording_of_five_levels_replays_and_matches()
    {
        var path = KeptReplay();
        if (Environment.GetEnvironmentVariable("GRAVLO_REGENERATE_REPLAYS") == "1")
        {
            var dir = Directory.CreateTempSubdirectory("gravlo-kept-").FullName;
            try
            {
                var made = GameProcess.Run([.. KeptReplayRun, "--data-dir", dir, "--record", path], TimeSpan.FromSeconds(120));
                Assert.True(made.ExitCode == 0, made.Output);
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
        var bytes = File.ReadAllBytes(path);
        Assert.True(BitConverter.ToUInt16(bytes, 8) == ReplayFile.FormatVersion,
            $"{path} is in an older replay format; make it again with GRAVLO_REGENERATE_REPLAYS=1 dotnet test --filter The_kept_recording_of_five_levels_replays_and_matches");
        var run = PlayBack(path, "--headless");
        var matched = MatchedLine().Match(run.Output);
        Assert.True(run.ExitCode == 0 && matched.Success,
            $"exit code {run.ExitCode}; if the game now plays differently on purpose, make the recording again with GRAVLO_REGENERATE_REPLAYS=1 (see the README):\n{run.Output}");
        Assert.True(int.Parse(matched.Groups[1].Value, CultureInfo.InvariantCulture) >= 5, matched.Value);
        Assert.True(bytes.Length < 16 * 1024, $"{bytes.Length} bytes for five levels");
    }

    [Fact]
    public void A_run_recorded_in_a_window_replays_headless_and_matches()
    {
        var dir = Directory.CreateTempSubdirectory("gravlo-window-replay-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "ads": { "auto_close": true } }""");
            var file = Path.Combine(dir, "window.gravlo-replay");
            // Flat out in a window: every frame's time step is the one measured, so no two are alike.
            var made = GameProcess.Run(["--autoplay", "--fps", "0", "--frames", "2500", "--seed", "5", "--data-dir", Path.Combine(dir, "data"), "--record", file],
                TimeSpan.FromSeconds(120));
            Assert.True(made.ExitCode == 0, made.Output);
            Assert.Equal("window", ReplayFile.Load(file).Host);
            var run = PlayBack(file, "--headless");
            var matched = MatchedLine().Match(run.Output);
            Assert.True(run.ExitCode == 0 && matched.Success, run.Output);
            Assert.True(int.Parse(matched.Groups[2].Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture) >= 1, matched.Value);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_replay_that_parts_from_its_recording_says_where_and_exits_with_its_code()
    {
        // The kept recording played with another saved record: the same input on another game.
        var file = ReplayFile.Load(KeptReplay());
        var other = new ReplayFile
        {
            Build = file.Build, Host = file.Host, Start = file.Start, Seed = file.Seed + 1, Options = file.Options,
            Files = file.Files, Frames = file.Frames, Tape = file.Tape, Journal = file.Journal,
        };
        var path = Path.Combine(Path.GetTempPath(), $"gravlo-other-{Environment.ProcessId}.gravlo-replay");
        try
        {
            other.Save(path);
            var run = PlayBack(path, "--headless");
            Assert.Equal(ReplaySession.ExitReplayDiffers, run.ExitCode);
            Assert.Matches(@"replay differs: frame \d+, level \d+: ", run.Output);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string> BadReplays => new() { "not a replay", "cut in half", "made by a newer format", "over 32 MB" };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_damaged_or_huge_replay_is_refused_in_one_line(string damage)
    {
        var path = Path.Combine(Path.GetTempPath(), $"gravlo-bad-{Environment.ProcessId}-{damage.Replace(' ', '-')}.gravlo-replay");
        try
        {
            var good = File.ReadAllBytes(KeptReplay());
            switch (damage)
            {
                case "not a replay": File.WriteAllText(path, "{ \"level\": 5 }"); break;
                case "cut in half": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
                case "made by a newer format":
                    var newer = (byte[])good.Clone();
                    newer[8] = (byte)(ReplayFile.FormatVersion + 1);
                    File.WriteAllBytes(path, newer);
                    break;
                default:
                    using (var f = File.Create(path)) f.SetLength(33L << 20);
                    break;
            }
            var run = PlayBack(path, "--headless");
            Assert.Equal(ReplaySession.ExitBadReplay, run.ExitCode);
            var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1 && lines[0].StartsWith("gravlo: the replay ", StringComparison.Ordinal), run.Output);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
