namespace Gravlo.Engine;

/// <summary>
/// Work a service stand-in does off the main thread, and the waits it simulates. In a replayable run
/// (<see cref="Engine.Lockstep"/>) the work runs right away on the calling thread and a wait counts host time on the
/// main thread, so the result reaches the game on the same frame every run; otherwise the work goes to the thread
/// pool and a wait is a real one, as a player's game has it.
/// </summary>
public static class BackgroundWork
{
    /// <summary>Runs <paramref name="work"/>; a fault ends the task faulted, as it would on a worker.</summary>
    public static Task Run(Engine engine, Action work)
    {
        if (!engine.Lockstep) return Task.Run(work);
        try
        {
            work();
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>Runs <paramref name="work"/> for its result; a fault ends the task faulted.</summary>
    public static Task<T> Run<T>(Engine engine, Func<T> work)
    {
        if (!engine.Lockstep) return Task.Run(work);
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    /// <summary>A simulated wait of <paramref name="delay"/>. Call it on the main thread.</summary>
    public static Task Delay(Engine engine, TimeSpan delay)
    {
        if (engine.Lockstep) return engine.MainThread.After(delay);
        return delay > TimeSpan.Zero ? Task.Delay(delay) : Task.CompletedTask;
    }
}
