using System.Diagnostics;
using System.Globalization;

namespace Gravlo.Bench;

/// <summary>Small helpers the level benches share.</summary>
internal static class BenchSupport
{
    /// <summary>Starts this bench again under xvfb-run when there is no display; returns its exit code.</summary>
    public static int RerunUnderXvfb(string bench, string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", Environment.ProcessPath ?? "dotnet" }) psi.ArgumentList.Add(a);
        if (Environment.ProcessPath is { } exe && Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(BenchSupport).Assembly.Location);
        psi.ArgumentList.Add(bench);
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine($"{bench}: no display and no xvfb-run; install xvfb or run under a display");
            return 1;
        }
    }

    public static int ReadOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
