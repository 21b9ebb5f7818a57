/*
 * Checks the analytics log, a file with one JSON object per line, through what is left on disk and
 * what is said in the log. Each test works in a temporary folder of its own and gives AnalyticsLog
 * a fixed clock, so whole lines can be compared. Several tests first put a damaged or foreign file
 * in the log's place, since the writer has to deal with it before adding lines. AssertWhole is the
 * common check that no line in the file is cut or mixed with another.
 */
using System.Text;
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Platform.Analytics;

namespace Gravlo.Game.Tests;

/// <summary>
/// In the same collection as the other tests that use the static Log, so that their messages do not
/// land in a capture made here.
/// </summary>
[Collection("game")]
public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a fresh folder, which Dispose
    /// removes again.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gravlo-analytics-test-" + Guid.NewGuid().ToString("N"));
    static readonly DateTimeOffset At = new(2026, 12, 23, 10, 0, 0, TimeSpan.FromHours(1));

    public AnalyticsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not fail a test that has
        // already passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    string FilePath => Path.Combine(_dir, AnalyticsLog.FileName);

    static void AssertWhole(string path)
    {
        var text = File.ReadAllText(path, Encoding.UTF8);
        // The closing line break is what tells a finished line from a torn one, so it is checked
        // apart from the JSON.
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            Assert.True(doc.RootElement.TryGetProperty("t", out _), line);
        }
    }

    [Fact]
    public void Lines_have_the_exact_shape_with_parameters_in_the_order_sent_and_attribution_marked()
    {
        var log = new AnalyticsLog(_dir, () => At);
        log.WriteEvent("Gravlo_LevelPass", [KeyValuePair.Create("level", "4")]);
        // Sending z before a shows that parameters are not sorted. The quotes are escaped, while
        // the accented letter is written as it is.
        log.WriteEvent("two", [KeyValuePair.Create("z", "1"), KeyValuePair.Create("a", "\"quoted\" é")]);
        log.WriteUserProperty("current_level", "5");
        // Only a line sent with the flag gets the attribution member; the other lines leave it out
        // instead of saying false.
        log.WriteEvent("event_video_reward_clicked", [KeyValuePair.Create("clicked_video", "Reward_Revive")], attribution: true);
        Assert.Equal(new[]
        {
            "{\"t\":\"2026-12-23T10:00:00.000+01:00\",\"event\":\"Gravlo_LevelPass\",\"params\":{\"level\":\"4\"}}",
            "{\"t\":\"2026-12-23T10:00:00.000+01:00\",\"event\":\"two\",\"params\":{\"z\":\"1\",\"a\":\"\\\"quoted\\\" é\"}}",
            "{\"t\":\"2026-12-23T10:00:00.000+01:00\",\"property\":\"current_level\",\"value\":\"5\"}",
            "{\"t\":\"2026-12-23T10:00:00.000+01:00\",\"event\":\"event_video_reward_clicked\",\"params\":{\"clicked_video\":\"Reward_Revive\"},\"attribution\":true}",
        }, File.ReadAllLines(FilePath, Encoding.UTF8));
    }

    /// <summary>
    /// The last case ends in a brace, so a closing brace cannot be the sign of a whole line; the
    /// missing line break is.
    /// </summary>
    [Theory]
    [InlineData("{\"t\":\"2026-12-23T10:00:00.000+01:00\",\"event\":\"Gravlo_Ret")]
    [InlineData("{")]
    [InlineData("\"t\":\"x\"}")]
    public void A_line_cut_short_by_a_kill_is_cut_off_and_kept_aside_and_the_file_stays_whole(string torn)
    {
        var whole = "{\"t\":\"2026-12-23T09:59:59.000+01:00\",\"event\":\"Gravlo_LevelPass\",\"params\":{\"level\":\"3\"}}\n";
        // What a process killed in the middle of its second line leaves behind.
        File.WriteAllText(FilePath, whole + torn, new UTF8Encoding(false));
        using var captured = Log.Capture();
        var log = new AnalyticsLog(_dir, () => At);
        log.WriteEvent("Gravlo_Retry", [KeyValuePair.Create("level", "4")]);
        AssertWhole(FilePath);
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Equal(whole.TrimEnd('\n'), lines[0]);
        Assert.Contains("Gravlo_Retry", lines[1], StringComparison.Ordinal);
        var aside = Directory.GetFiles(_dir, AnalyticsLog.FileName + ".torn-*").Single();
        // The cut-off part is compared in full: nothing of the torn line may be lost or added.
        Assert.Equal(torn, File.ReadAllText(aside));
        Assert.Contains(captured.Lines, l => l.StartsWith("[warn] analytics", StringComparison.Ordinal) && l.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_only_a_torn_line_is_emptied_before_new_lines()
    {
        // There is no line break to cut back to, so the file has to be emptied, and the new line
        // must be the first.
        File.WriteAllText(FilePath, "{\"t\":\"2026", new UTF8Encoding(false));
        new AnalyticsLog(_dir, () => At).WriteUserProperty("last_login", "357");
        Assert.Equal(new[] { "{\"t\":\"2026-12-23T10:00:00.000+01:00\",\"property\":\"last_login\",\"value\":\"357\"}" }, File.ReadAllLines(FilePath));
    }

    [Fact]
    public void Past_the_limit_the_file_rolls_over_without_losing_or_splitting_a_line()
    {
        // A line here takes 88 or 89 bytes, so the 60 lines come to about 5,300 and cannot fit in
        // one file of 4,096.
        var log = new AnalyticsLog(_dir, () => At, rollOverBytes: 4096);
        const int count = 60;
        for (var i = 0; i < count; i++) log.WriteEvent("Gravlo_LevelPass", [KeyValuePair.Create("level", i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        var rolled = Path.Combine(_dir, AnalyticsLog.RolledFileName);
        Assert.True(File.Exists(rolled));
        Assert.True(new FileInfo(rolled).Length <= 4096);
        Assert.True(new FileInfo(FilePath).Length <= 4096);
        AssertWhole(rolled);
        AssertWhole(FilePath);
        // The newest lines are in the current file, the ones before them in the rolled one, in order and none missing.
        var levels = AnalyticsLog.ReadAll(rolled).Concat(AnalyticsLog.ReadAll(FilePath))
            .Select(l => int.Parse(l.GetProperty("params").GetProperty("level").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The expected run starts from the number of lines found and ends at 59, so a gap, a
        // repeat or a wrong order between the two files shows up.
        Assert.Equal(Enumerable.Range(count - levels.Count, levels.Count), levels);
        Assert.Equal(count - 1, levels[^1]);
    }

    [Fact]
    public void Lines_sent_from_many_threads_at_once_never_interleave()
    {
        var log = new AnalyticsLog(_dir, () => At);
        // Values of 0 to 96 characters make lines of different lengths, so overlapping writes
        // would leave broken JSON or a wrong count.
        Parallel.For(0, 400, i => log.WriteEvent("ad_impression_orvanta", [KeyValuePair.Create("value", new string('x', i % 97))]));
        AssertWhole(FilePath);
        Assert.Equal(400, File.ReadAllLines(FilePath).Length);
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe, so the pipe case needs a system whose
    /// libc offers mkfifo; it returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("long line")]
    [InlineData("2 GB without a line break")]
    public void A_file_that_is_not_ours_is_set_aside_with_one_warning_and_a_new_one_started(string kind)
    {
        switch (kind)
        {
            // 0x1B6 is octal 666, read and write for all before the umask applies. Opening a pipe
            // that nobody holds at the other end can block, so the log must not simply open what
            // it finds.
            case "pipe": Assert.Equal(0, MakeFifo(FilePath, 0x1B6)); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            // The last line is unfinished but longer than LongestLine, so it is not cut off as a
            // torn line would be; the whole file is set aside.
            case "long line": File.WriteAllText(FilePath, "{\"t\":1}\n" + new string('x', AnalyticsLog.LongestLine + 10)); break;
            // The length is just above int.MaxValue, so offsets need a long and the file cannot be
            // read into a single array.
            default:
                // Sparse: only its length is written.
                using (var fs = new FileStream(FilePath, FileMode.CreateNew)) fs.SetLength(2L * 1024 * 1024 * 1024 + 5);
                break;
        }
        using var captured = Log.Capture();
        var log = new AnalyticsLog(_dir, () => At);
        // Three writes show that only the first has to move the old entry away; the later ones
        // must go into the new file without another warning.
        for (var i = 0; i < 3; i++) log.WriteEvent("Gravlo_Retry", [KeyValuePair.Create("level", "4")]);

        Assert.Equal(3, File.ReadAllLines(FilePath).Length);
        AssertWhole(FilePath);
        Assert.Single(Directory.GetFileSystemEntries(_dir, AnalyticsLog.FileName + ".aside-*"));
        var said = captured.Lines.Where(l => l.Contains("analytics", StringComparison.Ordinal)).ToList();
        Assert.Single(said);
        Assert.StartsWith("[warn]", said[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_that_keeps_failing_is_logged_once_a_run()
    {
        // The data folder's place is taken by a file: every write fails the same way.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "");
        using var captured = Log.Capture();
        var log = new AnalyticsLog(blocked, () => At);
        // None of the 40 calls may throw, since a failing log must not disturb its caller; the
        // failure shows in LastWriteFailed and in a single error line.
        for (var i = 0; i < 40; i++) log.WriteEvent("Gravlo_Retry", [KeyValuePair.Create("level", "4")]);

        Assert.True(log.LastWriteFailed);
        Assert.Single(captured.Lines, l => l.StartsWith("[error] analytics", StringComparison.Ordinal));
    }

    /// <summary>
    /// The arguments are the last bytes of the file and its full length. Null means that nothing is
    /// torn, otherwise the result is how many bytes to keep: in the third row the break is at index
    /// 2, so 3 stay. With no break the answer is 0 if the tail is the whole file, and -1 if the
    /// file is longer, as with 3 bytes out of 100,000, because the start of the line is out of
    /// sight.
    /// </summary>
    [Theory]
    [InlineData("", 0, null)]
    [InlineData("{}\n", 3, null)]
    [InlineData("{}\n{\"t", 6, 3L)]
    [InlineData("{\"t", 3, 0L)]
    [InlineData("xyz", 100_000, -1L)]
    public void The_tail_says_where_a_torn_file_is_cut(string tail, long length, long? cut)
        => Assert.Equal(cut, AnalyticsLog.TornTail(Encoding.UTF8.GetBytes(tail), length));
}
