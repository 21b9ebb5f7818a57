/*
 * Checks how old log files are moved along when a new one is opened. Run stands for one process
 * run: it opens the log, writes a marker with its number and closes it, so the marker found in a
 * file tells which run wrote it.
 */
namespace Gravlo.Engine.Tests;

// The log file is the process's one; tests that open it must not run beside each other.
[Collection("log file")]
public sealed class LogFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-log-").FullName;

    public void Dispose()
    {
        // Closed before the folder goes, since an open file can block the delete.
        Log.CloseFile();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Works for run numbers below 10 only: the marker of run 1 is also contained in that of run
    /// 10.
    /// </summary>
    static string Marker(int run) => $"the run numbered {run}";

    void Run(string path, int run)
    {
        Log.OpenFile(path);
        Log.Note(Marker(run));
        Log.CloseFile();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void The_current_log_and_the_four_before_it_are_kept_newest_first(int runs)
    {
        var path = Path.Combine(_dir, "gravlo.log");
        for (var run = 1; run <= runs; run++) Run(path, run);

        for (var age = 0; age <= Log.KeptLogs; age++)
        {
            var file = age == 0 ? path : $"{path}.{age}";
            // After 8 runs, the file ending in .2 must hold run 6. After 3 runs, age 3 gives run
            // 0, so that file must not exist.
            var run = runs - age;
            if (run < 1)
            {
                Assert.False(File.Exists(file), $"{file} exists after only {runs} runs");
                continue;
            }
            var text = File.ReadAllText(file);
            Assert.Contains(Marker(run), text);
            Assert.DoesNotContain(Marker(run + 1), text);
        }
        Assert.False(File.Exists($"{path}.{Log.KeptLogs + 1}"));
    }

    [Fact]
    public void A_log_deleted_by_hand_leaves_a_gap_that_moves_along_and_nothing_else_is_lost()
    {
        var path = Path.Combine(_dir, "gravlo.log");
        for (var run = 1; run <= 3; run++) Run(path, run);
        // Before this, .1 held run 2 and .2 held run 1. Run 4 moves run 3 to .1, the gap to .2 and
        // run 1 to .3.
        File.Delete(path + ".1"); // run 2's
        Run(path, 4);

        Assert.Contains(Marker(4), File.ReadAllText(path));
        Assert.Contains(Marker(3), File.ReadAllText(path + ".1"));
        Assert.False(File.Exists(path + ".2"));
        Assert.Contains(Marker(1), File.ReadAllText(path + ".3"));
    }
}
