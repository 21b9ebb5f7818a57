namespace Gravlo.Engine.Tests;

/// <summary>Measures what a piece of per-frame work allocates once it has settled.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes allocated on this thread by <paramref name="frames"/> calls of <paramref name="frame"/>, as the least of a
    /// few windows. Work that allocates every frame allocates in every window; a one-off allocation by the runtime
    /// (a method being recompiled while the machine is busy) shows up in one window only.
    /// </summary>
    public static long SteadyState(Action frame, int frames = 50, int windows = 5)
    {
        var least = long.MaxValue;
        for (var w = 0; w < windows; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
