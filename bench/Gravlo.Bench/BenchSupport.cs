using System.Diagnostics;
using System.Globalization;

namespace Gravlo.Bench;

/// <summary>Small helpers the level benches share.</summary>
internal static class BenchSupport
{
    /// <summary>
    /// Starts this bench again on a private virtual display when there is no display; returns its exit code. Xvfb picks
    /// a free display number itself (-displayfd), so benches started side by side do not race for one.
    /// </summary>
    public static int RerunUnderXvfb(string bench, string[] args)
    {
        Process? xvfb;
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Descriptor 1 is standard output, so the chosen display number arrives on the redirected
        // stream read below.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        try
        {
            xvfb = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine($"{bench}: no display and no Xvfb; install xvfb or run under a display");
            return 1;
        }
        try
        {
            // Drains standard error in the background; otherwise a full pipe could stall Xvfb.
            xvfb.BeginErrorReadLine();
            // Blocks until Xvfb reports its number, and gives null if it exits without writing
            // one.
            var number = xvfb.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                Console.Error.WriteLine($"{bench}: Xvfb did not start");
                return 1;
            }
            var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
            psi.Environment["DISPLAY"] = ":" + number.Trim();
            // When the process is the dotnet host, the assembly path must come before the bench
            // name.
            if (Environment.ProcessPath is { } exe && Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(BenchSupport).Assembly.Location);
            psi.ArgumentList.Add(bench);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        finally
        {
            // Reached on the early return and on exceptions too, so the server does not outlive
            // this call.
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
            xvfb.Dispose();
        }
    }

    /// <summary>
    /// A bench's exit code: a missed goal is only a line in its report, so this fails only a broken measurement (a
    /// figure that came out NaN or infinite: no frames, no runs).
    /// </summary>
    public static int Measured(params double[] figures)
    {
        if (figures.All(double.IsFinite)) return 0;
        Console.WriteLine("  BROKEN: a figure measured nothing (NaN)");
        return 1;
    }

    /// <summary>
    /// Falls back when the option is absent, has no value after it, or the value is not a positive
    /// integer: "--runs 0" gives the fallback.
    /// </summary>
    public static int ReadOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's order alone. An even count averages the middle two: 4, 1,
    /// 3, 2 gives 2.5.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
