using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gravlo.Bench;

/// <summary>
/// Windows for the drawing benches, measured both ways: plain, and with the 4x multisampling the game's own window
/// asks for. Each way runs in a child process of its own (a fresh window and GL context, so nothing one leaves behind
/// colours the other), under xvfb-run when there is no display.
/// </summary>
internal static class BenchWindow
{
    const string MsaaFlag = "--msaa";

    /// <summary>Marks the child processes this class starts; never given by hand.</summary>
    const string ChildFlag = "--window-child";

    /// <summary>True in a child started to measure one kind of window (the headless parts ran in the parent).</summary>
    public static bool IsChild(string[] args) => args.Contains(ChildFlag);

    /// <summary>
    /// In a child: opens the window the way <c>--msaa on|off</c> says, runs <paramref name="measure"/> and closes it.
    /// Otherwise starts one child for each way (or only the way <c>--msaa</c> names) and returns their failures.
    /// </summary>
    public static int Run(string bench, string[] args, int width, int height, Func<int> measure)
    {
        var i = Array.IndexOf(args, MsaaFlag);
        var named = i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        if (named is not null && named is not ("on" or "off"))
        {
            Console.Error.WriteLine($"{bench}: --msaa takes on or off, not '{named}'");
            return 1;
        }
        if (IsChild(args)) return InThisProcess(bench, named == "on", width, height, measure);
        var code = 0;
        foreach (var way in named is null ? ["off", "on"] : new[] { named })
        {
            var childArgs = new List<string> { bench };
            for (var k = 0; k < args.Length; k++)
            {
                if (args[k] == MsaaFlag) { k++; continue; }
                childArgs.Add(args[k]);
            }
            childArgs.AddRange([MsaaFlag, way, ChildFlag]);
            code |= Child(bench, childArgs);
        }
        return code;
    }

    static int InThisProcess(string bench, bool msaa, int width, int height, Func<int> measure)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window is resizable too; the flags here differ only in the multisampling.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        // Held until the window has its own connection: a bare X server resets when its last client leaves, and
        // Raylib crashes when its window layer connects into that reset.
        using (var display = Gravlo.Desktop.Hosting.DisplayProbe.Open())
        {
            if (display.Problem is { } problem)
            {
                Console.Error.WriteLine($"{bench}: no window could be opened: {problem}");
                return 1;
            }
            Raylib.InitWindow(width, height, $"Gravlo {bench} bench");
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{bench}: no window could be opened");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            var samples = Samples();
            Console.WriteLine(msaa
                ? $"  -- window with 4x multisampling asked, as the game's ({(samples is { } s ? $"the display gave {s} samples a pixel" : "samples unknown")})"
                : $"  -- window without multisampling ({(samples is { } s2 ? $"{s2} samples a pixel" : "samples unknown")})");
            return measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    static extern unsafe void GlGetIntegerv(int name, int* value);

    /// <summary>What the window's framebuffer really got (GL_SAMPLES), or null when GL cannot be asked here.</summary>
    static unsafe int? Samples()
    {
        const int GlSamples = 0x80A9;
        try
        {
            var value = -1;
            GlGetIntegerv(GlSamples, &value);
            return value >= 0 ? value : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static int Child(string bench, List<string> args)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var command = new List<string>();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) command.AddRange(["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"]);
        command.Add(exe);
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") command.Add(typeof(BenchWindow).Assembly.Location);
        command.AddRange(args);
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0 ? 0 : 1;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine($"{bench}: no display and no xvfb-run; install Xvfb or run under a display");
            return 1;
        }
    }
}
