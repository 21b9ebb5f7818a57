/*
 * Checks the queue that brings work from other threads to the engine's thread. Post only stores an
 * action; Host.Step runs what was waiting, on the thread that steps. Tasks reach the same queue
 * through ContinueOnMainThread, and Pending tells how many actions are waiting.
 */
using Gravlo.Engine;

namespace Gravlo.Engine.Tests;

public sealed class MainThreadDispatcherTests : EngineTestBase
{
    [Fact]
    public void Work_posted_from_workers_runs_on_the_main_thread_in_order_at_the_next_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();
        var dispatcher = Engine.MainThread;
        // A thread of our own, joined, keeps the test on the thread its engine runs on.
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // The loop variable is shared by the closures, which run after the loop has ended;
                // without this copy they would all add 5.
                var v = i;
                dispatcher.Post(() => ran.Add((v, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        worker.Join();
        Assert.Empty(ran);
        Host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_still_run_and_work_posted_while_running_waits_a_frame()
    {
        Host.ExpectErrors("boom on the main thread");
        var ran = new List<string>();
        Engine.MainThread.Post(() => throw new InvalidOperationException("boom on the main thread"));
        Engine.MainThread.Post(() =>
        {
            ran.Add("first");
            Engine.MainThread.Post(() => ran.Add("posted from inside"));
        });
        // The action posted from inside must not run in this step, so work that keeps posting
        // itself cannot hold up a frame for ever.
        Host.Step();
        Assert.Equal(new[] { "first" }, ran);
        Assert.Single(Engine.LogLines.Errors, l => l.Contains("boom on the main thread", StringComparison.Ordinal));
        Host.Step();
        Assert.Equal(new[] { "first", "posted from inside" }, ran);
    }

    [Fact]
    public void A_task_continues_on_the_main_thread_however_it_ended()
    {
        var seen = new List<string>();
        // These tasks are already finished, yet their continuations must still wait for a frame.
        // ResultOrDefault gives -1 for the faulted one instead of throwing.
        Task.FromResult(7).ContinueOnMainThread(t => seen.Add("result " + t.ResultOrDefault(-1)));
        Task.FromException<int>(new IOException("disk")).ContinueOnMainThread(t => seen.Add("faulted " + t.ResultOrDefault(-1)));
        Task.FromCanceled(new CancellationToken(true)).ContinueOnMainThread(t => seen.Add("cancelled " + t.IsCanceled));
        // The continuations post from the task system; give them the moment they need, then one frame runs them.
        Assert.True(WaitFor(() => Engine.MainThread.Pending == 3));
        Assert.Empty(seen);
        Host.Step();
        // Sorted, because the three continuations may be posted in any order.
        Assert.Equal(new[] { "cancelled True", "faulted -1", "result 7" }, seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Work_posted_after_shutdown_is_dropped()
    {
        var dispatcher = Engine.MainThread;
        Host.Dispose();
        dispatcher.Post(() => throw new InvalidOperationException("must not run"));
        Assert.Equal(0, dispatcher.Pending);
    }

    /// <summary>
    /// Returns false after five seconds, so a continuation that never posts fails the test instead
    /// of hanging it.
    /// </summary>
    static bool WaitFor(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(5));
}
