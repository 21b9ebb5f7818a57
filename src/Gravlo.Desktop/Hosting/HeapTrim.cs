using System.Runtime.InteropServices;
using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Hands the C heap's free pages back to the system after the window has let go of native memory. On a software
/// renderer every texture, buffer and compiled shader lives in the process's own C heap, and glibc keeps what is freed
/// inside its arenas, resident until something reuses it: the vertex arrays let go after each upload, the first copy
/// of a texture whose mipmaps were made, a joined figure mesh dropped, a shader compiler's scratch. A level's start
/// leaves 15 to 30 MB of such holes. At most once every <see cref="TrimSchedule.Every"/>, after something was freed, a
/// worker asks glibc to give the free pages back (<c>malloc_trim</c>, a few milliseconds of the worker's time, none of
/// the frame's). Elsewhere (another C library, Windows, macOS) it does nothing.
/// </summary>
internal static partial class HeapTrim
{
    static readonly TrimSchedule Schedule = new();
    static long _freed;
    static int _running;
    static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Says that native memory was let go of (an upload's arrays, a mesh or texture unloaded).</summary>
    public static void Freed() => Interlocked.Increment(ref _freed);

    /// <summary>Once a frame: starts a trim on a worker when one is due.</summary>
    public static void Frame(TimeSpan now)
    {
        if (_unavailable || Volatile.Read(ref _running) != 0) return;
        if (!Schedule.Due(Interlocked.Read(ref _freed), now)) return;
        Interlocked.Exchange(ref _running, 1);
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                Trim();
            }
            finally
            {
                Volatile.Write(ref _running, 0);
            }
        }, null);
    }

    /// <summary>Trims now, on the calling thread; false where the C library has no such call.</summary>
    public static bool Trim()
    {
        if (_unavailable) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to hand back this way.
            _unavailable = true;
            Log.Debug($"the C heap is not trimmed here: {e.Message}");
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}

/// <summary>
/// When a heap trim is due: something was freed since the last trim (or since the start, for the first), and the last
/// one was at least <see cref="Every"/> ago, so a level's start, which frees in many small steps, is trimmed a few
/// times and a steady screen, which frees nothing, never.
/// </summary>
internal sealed class TrimSchedule
{
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(2);

    long _freedAtLast;
    TimeSpan? _last;

    /// <summary>True (and the trim counted as made) when one is due at <paramref name="now"/>, given how many frees there have been.</summary>
    public bool Due(long freedSoFar, TimeSpan now)
    {
        if (freedSoFar == _freedAtLast) return false;
        if (_last is { } last && now - last < Every) return false;
        _freedAtLast = freedSoFar;
        _last = now;
        return true;
    }
}
