using System.Collections.Concurrent;

namespace Gravlo.Engine;

/// <summary>
/// Hands work from other threads to the engine's main thread. Anything may <see cref="Post"/> at any time; the
/// posted actions run in order once a frame, after the updates and sequences. Scene objects, singletons and saved
/// data are only ever touched there, so a service callback that finishes on a worker posts its follow-up here.
/// </summary>
public sealed class MainThreadDispatcher : IEngineSystem
{
    readonly ConcurrentQueue<Action> _queue = new();
    readonly Func<double> _hostTime;
    // Timers for a replayable run, touched on the main thread only.
    readonly List<(double Due, long Order, TaskCompletionSource Done)> _timers = new();
    long _timerOrder;
    volatile bool _closed;

    public MainThreadDispatcher() : this(static () => 0) { }

    /// <param name="hostTime">The engine's host time, which <see cref="After"/> counts in.</param>
    public MainThreadDispatcher(Func<double> hostTime) => _hostTime = hostTime;

    /// <summary>Before the tweens, so work handed over this frame is seen by this frame's animation.</summary>
    public int Order => -1000;

    /// <summary>Actions waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues <paramref name="action"/> for the main thread. After the engine shut down it is dropped.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_closed) return;
        _queue.Enqueue(action);
    }

    /// <summary>
    /// A task that finishes on the main thread, in a frame's hand-over, once <paramref name="delay"/> of host time
    /// has passed: a wait that lands on the same frame every run, for a replayable run. Timers due on the same
    /// frame finish in the order they were set. Call it on the main thread.
    /// </summary>
    public Task After(TimeSpan delay)
    {
        var done = new TaskCompletionSource();
        if (_closed) return done.Task;
        _timers.Add((_hostTime() + Math.Max(0, delay.TotalSeconds), _timerOrder++, done));
        return done.Task;
    }

    /// <summary>Timers set with <see cref="After"/> that have not finished yet.</summary>
    public int WaitingTimers => _timers.Count;

    // No lambda here: a capture would cost an allocation every frame, timers or not.
    void FinishDueTimers()
    {
        if (_timers.Count == 0) return;
        var now = _hostTime() + 1e-9;
        _due.Clear();
        var kept = 0;
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Due <= now) _due.Add(t.Done);
            else _timers[kept++] = t;
        }
        _timers.RemoveRange(kept, _timers.Count - kept);
        // In the order the timers were set; what a finished timer's follow-up posts runs in this hand-over.
        foreach (var d in _due) d.TrySetResult();
        _due.Clear();
    }

    readonly List<TaskCompletionSource> _due = new();

    /// <summary>Runs what was posted before this call; what those actions post waits for the next frame.</summary>
    public void RunPending()
    {
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"work handed to the main thread failed: {e}"); }
        }
    }

    void IEngineSystem.OnAfterUpdate()
    {
        FinishDueTimers();
        RunPending();
    }

    void IEngineSystem.OnShutdown()
    {
        _closed = true;
        _queue.Clear();
        // A wait cut off by the shutdown never finishes, as a worker's result arriving after it would be dropped.
        _timers.Clear();
    }
}

/// <summary>Continuing a task's work on the engine's main thread.</summary>
public static class MainThreadTasks
{
    /// <summary>
    /// Runs <paramref name="then"/> on the main thread of the engine running here once <paramref name="task"/> has
    /// finished, however it finished (completed, faulted or cancelled). Call it on the main thread.
    /// </summary>
    public static void ContinueOnMainThread(this Task task, Action<Task> then)
    {
        var engine = Engine.Require();
        var main = engine.MainThread;
        task.ContinueWith(t => main.Post(() => then(t)), CancellationToken.None, HandOver(engine), TaskScheduler.Default);
    }

    /// <summary>The same for a task with a result; read it with <see cref="ResultOrDefault{T}"/>.</summary>
    public static void ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> then)
    {
        var engine = Engine.Require();
        var main = engine.MainThread;
        task.ContinueWith(t => main.Post(() => then(t)), CancellationToken.None, HandOver(engine), TaskScheduler.Default);
    }

    // In a replayable run the tasks finish on the main thread (see BackgroundWork), and the follow-up is queued
    // there and then; a hop through the thread pool would land it on whichever frame the pool got round to.
    static TaskContinuationOptions HandOver(Engine engine)
        => engine.Lockstep ? TaskContinuationOptions.ExecuteSynchronously : TaskContinuationOptions.None;

    /// <summary>The result of a task that completed, else <paramref name="fallback"/>. Never waits.</summary>
    public static T ResultOrDefault<T>(this Task<T> task, T fallback = default!)
        // Only a task that has already completed is asked, so this cannot block.
        => task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : fallback;
}
