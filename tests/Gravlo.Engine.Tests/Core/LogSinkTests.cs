/*
 * Checks that log lines go to the engine they belong to, even with several in one process, and
 * that the headless host turns an unannounced error into a failure. The static Log calls name no
 * engine, so the lines must find theirs from the context they run in, worker tasks included.
 */
using Gravlo.Engine.Hosting;

namespace Gravlo.Engine.Tests;

public sealed class LogSinkTests
{
    [Fact]
    public void Engines_running_side_by_side_each_read_only_their_own_lines_and_none_are_dropped()
    {
        const int lines = 500;
        var seen = new IReadOnlyList<string>[4];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i =>
        {
            using var host = new HeadlessHost();
            for (var n = 0; n < lines; n++) Log.Info($"engine {i} line {n}");
            // Work the engine started on a worker belongs to it as well.
            Task.Run(() => Log.Info($"engine {i} from a worker")).Wait();
            // Taken before the using disposes the host at the end of this block.
            seen[i] = host.Engine.LogLines.Lines;
        });

        for (var i = 0; i < seen.Length; i++)
        {
            // Leaves out whatever the host logs for itself; the extra one counted below is the
            // worker's line.
            var own = seen[i].Where(l => l.Contains("engine ", StringComparison.Ordinal)).ToList();
            Assert.Equal(lines + 1, own.Count);
            Assert.All(own, l => Assert.StartsWith($"[info] engine {i} ", l, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_headless_host_fails_a_run_that_logged_an_error_nobody_expected(bool expected, bool fails)
    {
        var host = new HeadlessHost();
        if (expected) host.ExpectErrors("the wheel came off");
        Log.Warning("a warning is no failure");
        Log.Error("the wheel came off");

        // The verdict comes as an exception from Dispose, so it is called here by hand instead of
        // through a using.
        var thrown = Record.Exception(host.Dispose);

        Assert.Equal(fails, thrown is UnexpectedErrorLoggedException e && e.Errors.Single().Contains("the wheel came off", StringComparison.Ordinal));
        Assert.Equal(fails, thrown is not null);
    }
}
