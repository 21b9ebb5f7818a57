using System.Globalization;
using System.Runtime.InteropServices;
using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// How many threads a software renderer (Mesa's llvmpipe) shades with. By itself it takes one a processor; past
/// about eight the frame is no faster (the game asks for 60 frames a second, which eight reach at every size
/// measured), while every extra thread wakes for every picture and they slow one another down: on a 15-processor
/// machine the lobby took 1.2 cores on 15 threads and 0.9 on 8. A number the player set (LP_NUM_THREADS) is kept.
/// </summary>
public static partial class RendererThreads
{
    /// <summary>The most threads the game asks a software renderer for.</summary>
    public const int Most = 8;

    const string Variable = "LP_NUM_THREADS";

    /// <summary>
    /// The thread count to ask for, or null to leave the renderer as it is: a hardware renderer, one the display did
    /// not name, a count the player set already, or a machine with no more processors than <see cref="Most"/>.
    /// </summary>
    public static int? Choose(string? probedRenderer, string? playerSet, int processors)
    {
        if (!DesktopWindow.IsSoftwareRenderer(probedRenderer)) return null;
        if (!string.IsNullOrWhiteSpace(playerSet)) return null;
        return processors > Most ? Most : null;
    }

    /// <summary>Asks the software renderer for fewer threads, before the window (and with it the renderer) opens.</summary>
    public static void Apply()
    {
        // Mesa reads its settings from the process's C environment, which .NET's own copy does not reach.
        if (!OperatingSystem.IsLinux()) return;
        var count = Choose(DesktopWindow.ProbedRenderer.Name, Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount);
        if (count is not { } n) return;
        try
        {
            if (SetEnv(Variable, n.ToString(CultureInfo.InvariantCulture), 0) == 0)
                Log.Info($"software renderer: shading on {n} threads of {Environment.ProcessorCount} ({Variable} sets another number)");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"software renderer threads left as they are: {e.Message}");
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
