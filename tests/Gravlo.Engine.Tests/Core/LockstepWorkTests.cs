/*
 * Checks BackgroundWork on an engine set to lockstep, where results depend on the frames that are
 * stepped and not on real threads or clocks. Delay and Run return tasks, and ContinueOnMainThread
 * queues a follow-up that runs during a later Step. The tests therefore step the host by hand and
 * look at which frame, in which order and with what outcome the follow-ups came.
 */
using Gravlo.Engine;
using Gravlo.Engine.Hosting;

namespace Gravlo.Engine.Tests;

/// <summary>
/// In a replayable run a simulated wait and a service's off-thread work end on a frame fixed by host time alone, and
/// their follow-up runs in that frame's hand-over, whatever the thread pool is doing.
/// </summary>
public sealed class LockstepWorkTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gravlo-lockstep-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public LockstepWorkTests() => _host = new HeadlessHost(new EngineOptions { DataDirectory = _dir, Seed = 5, Lockstep = true });

    Engine Engine => _host.Engine;

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.4)]
    public void A_wait_ends_on_the_first_frame_its_host_time_has_passed_and_its_follow_up_runs_then(double seconds)
    {
        var start = Engine.Time.HostTime;
        // Minus one stands for "not yet" in both variables.
        var ranOn = -1;
        var dueFrame = -1;
        BackgroundWork.Delay(Engine, TimeSpan.FromSeconds(seconds)).ContinueOnMainThread(_ => ranOn = Engine.Time.FrameCount);
        for (var i = 0; i < 60 && ranOn < 0; i++)
        {
            _host.Step();
            // The due frame is worked out here independently of the engine. The small allowance
            // absorbs rounding in the summed frame times. A follow-up that came early would end
            // the loop with dueFrame still at -1 and fail the first check.
            if (dueFrame < 0 && Engine.Time.HostTime - start >= seconds - 1e-9) dueFrame = Engine.Time.FrameCount;
        }
        Assert.True(dueFrame >= 0, "the host time never reached the wait");
        Assert.Equal(dueFrame, ranOn);
    }

    [Fact]
    public void Waits_due_on_one_frame_finish_in_the_order_they_were_set()
    {
        var order = new List<string>();
        // The longer wait is set first: order of setting, not of length, decides among those due together.
        BackgroundWork.Delay(Engine, TimeSpan.FromSeconds(0.02)).ContinueOnMainThread(_ => order.Add("second-long"));
        BackgroundWork.Delay(Engine, TimeSpan.FromSeconds(0.01)).ContinueOnMainThread(_ => order.Add("first-short"));
        BackgroundWork.Delay(Engine, TimeSpan.FromSeconds(1)).ContinueOnMainThread(_ => order.Add("later"));
        // One frame of 0.05 s passes both short waits together and leaves the one of 1 s pending,
        // which the timer count confirms.
        _host.Step(0.05f);
        Assert.Equal(new[] { "second-long", "first-short" }, order);
        Assert.Equal(1, Engine.MainThread.WaitingTimers);
    }

    [Fact]
    public void Off_thread_work_runs_at_once_and_a_fault_reaches_the_follow_up_as_a_faulted_task()
    {
        var worker = -1;
        var ok = BackgroundWork.Run(Engine, () => { worker = Environment.CurrentManagedThreadId; return 7; });
        var failed = BackgroundWork.Run(Engine, () => throw new IOException("disk gone"));
        // The same thread id shows that the work ran inside the call to Run, before it returned.
        Assert.Equal(Environment.CurrentManagedThreadId, worker);
        Task? seen = null;
        failed.ContinueOnMainThread(t => seen = t);
        // The task has already failed by now, yet its follow-up still waits for the frame.
        _host.Step();
        Assert.Equal(7, ok.ResultOrDefault());
        Assert.NotNull(seen);
        // A task wraps its fault in an AggregateException, so the base exception is the one to
        // compare.
        Assert.IsType<IOException>(seen!.Exception?.GetBaseException());
    }
}
