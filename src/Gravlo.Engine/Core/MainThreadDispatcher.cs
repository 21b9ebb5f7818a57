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
    volatile bool _closed;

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

    /// <summary>Runs what was posted before this call; what those actions post waits for the next frame.</summary>
    public void RunPending()
    {
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"work handed to the main thread failed: {e}"); }
        }
    }

    void IEngineSystem.OnAfterUpdate() => RunPending();

    void IEngineSystem.OnShutdown()
    {
        _closed = true;
        _queue.Clear();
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
        var main = Engine.Require().MainThread;
        task.ContinueWith(t => main.Post(() => then(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The same for a task with a result; read it with <see cref="ResultOrDefault{T}"/>.</summary>
    public static void ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> then)
    {
        var main = Engine.Require().MainThread;
        task.ContinueWith(t => main.Post(() => then(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The result of a task that completed, else <paramref name="fallback"/>. Never waits.</summary>
    public static T ResultOrDefault<T>(this Task<T> task, T fallback = default!)
        // Only a task that has already completed is asked, so this cannot block.
        => task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : fallback;
}
