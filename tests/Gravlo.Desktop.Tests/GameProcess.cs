using System.Diagnostics;
using System.Text;

namespace Gravlo.Desktop.Tests;

/// <summary>Starts the built game as its own process, on the test run's virtual display when there is no real one.</summary>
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
        var displayChosen = display is not null || environment?.ContainsKey("DISPLAY") == true;
        // With no display of its own the test run starts a virtual one, shared by every window test.
        if (!displayChosen) psi.Environment["DISPLAY"] = VirtualDisplay.Ensure();
        if (display is not null) psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        psi.FileName = dotnet;
        psi.ArgumentList.Add(GameAssembly);
        foreach (var a in args) psi.ArgumentList.Add(a);

        // A hung game must not hang the test run.
        var (code, output) = RunToEnd(psi, limit, sofar => $"the game did not quit within {limit.TotalSeconds:0} s; output:\n{sofar}");
        return new Result(code, output);
    }

    /// <summary>
    /// Runs a process to its end and returns its exit code and what it printed: both streams as the lines came, or,
    /// with <paramref name="stdoutFirst"/>, all of standard output before standard error. One that outlives
    /// <paramref name="limit"/> is killed with its children and fails the test with <paramref name="hung"/>'s message
    /// about the output so far.
    /// </summary>
    public static (int ExitCode, string Output) RunToEnd(ProcessStartInfo psi, TimeSpan limit, Func<string, string> hung, bool stdoutFirst = false)
    {
        var stdout = new StringBuilder();
        var stderr = stdoutFirst ? new StringBuilder() : stdout;
        string Printed() { lock (stdout) lock (stderr) return stdoutFirst ? stdout.ToString() + stderr : stdout.ToString(); }
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail(hung(Printed()));
        }
        p.WaitForExit();
        return (p.ExitCode, Printed());
    }
}
