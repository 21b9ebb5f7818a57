using System.Diagnostics;
using System.Text;

namespace Gravlo.Desktop.Tests;

/// <summary>Starts the built game as its own process, on a shared virtual display when there is no real one.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output);

    /// <summary>The game is built next to the tests through the project reference.</summary>
    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Gravlo.Desktop.dll");

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="display"/> forces a DISPLAY instead of finding one.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan limit, string? display = null) => Run(args, limit, display, null);

    /// <summary>As above, with variables set (or removed, for a null value) in the game's environment.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan limit, string? display, IReadOnlyDictionary<string, string?>? environment)
    {
        Assert.True(File.Exists(GameAssembly), $"the game was not built next to the tests: {GameAssembly} is missing");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (display is not null) psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        var displayChosen = display is not null || environment?.ContainsKey("DISPLAY") == true;
        if (!displayChosen && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            psi.Environment["DISPLAY"] = SharedDisplay.Value;
        psi.FileName = dotnet;
        psi.ArgumentList.Add(GameAssembly);
        foreach (var a in args) psi.ArgumentList.Add(a);

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            // A hung game must not hang the test run.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game did not quit within {limit.TotalSeconds:0} s; output:\n{output}");
        }
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    // One virtual display for every game this test run starts. A display per game (xvfb-run -a) picks its number by
    // looking for lock files, which races with other test runs on the same machine: now and then a game found its
    // display gone between checking it and opening its window. -displayfd lets the server take a free number itself.
    static readonly Lazy<string> SharedDisplay = new(StartSharedDisplay);

    static string StartSharedDisplay()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process xvfb;
        try
        {
            xvfb = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("the window test needs a display: DISPLAY is not set and Xvfb could not start (install xvfb, or run .ci/run)", e);
        }
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine();
        if (!int.TryParse(line, out var number))
        {
            xvfb.Kill();
            throw new InvalidOperationException($"Xvfb did not report a display number (got '{line}')");
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!xvfb.HasExited) xvfb.Kill();
        };
        return $":{number}";
    }
}
