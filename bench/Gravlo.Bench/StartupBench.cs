using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gravlo.Desktop.Hosting;
using Raylib_cs;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// Start-up: starts the game's window process N times (each with a fresh data folder, the start-up ad closing itself
/// after its 2 s) and reads back the times it logs from process start to the first drawn frame and to the lobby.
/// The first run after a build is the cold one (nothing of the game in the disk cache or the JIT's own caches);
/// the medians of the later runs are the warm figures. Beside them, the same from a plain Raylib program that opens
/// a window and draws one frame: the floor no game can start under. Needs a display (run it under xvfb-run).
/// </summary>
public static partial class StartupBench
{
    const double FirstFrameGoal = 1.0, LobbyGoal = 3.0;

    public static int Run(string[] args)
    {
        var runs = Arg(args, "--runs", 6);
        // The start-up ad served at once by default (the stand-in network's latency set to 0): what is timed is the
        // game, not the pretend network.
        var latency = ArgText(args, "--ad-latency") is { } l && double.TryParse(l, CultureInfo.InvariantCulture, out var lv) && lv >= 0 ? lv : 0;
        var exe = ArgText(args, "--exe") ?? DefaultGame();
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"startup: no game at {exe} (build it, or give --exe)");
            return 1;
        }
        Console.WriteLine($"start-up: {runs} runs of {exe}, the start-up ad served after {latency:0.0} s and closing itself 2 s later");

        var first = new List<double>();
        var lobby = new List<double>();
        var wall = new List<double>();
        var stall = new List<double>();
        var handOver = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var r = RunGame(exe, latency);
            if (r is null) return 1;
            first.Add(r.Value.First);
            lobby.Add(r.Value.Lobby);
            wall.Add(r.Value.Wall);
            stall.Add(r.Value.Stall);
            handOver.Add(r.Value.AdClosed is { } closed ? (r.Value.Lobby - closed) * 1000 : double.NaN);
            var after = r.Value.AdClosed is { } c ? $", lobby {(r.Value.Lobby - c) * 1000:0} ms after the start-up ad closed" : ", no start-up ad";
            Console.WriteLine($"  run {i + 1}{(i == 0 ? " (cold)" : "")}: first frame {r.Value.First:0.000} s, lobby {r.Value.Lobby:0.000} s (seen by the bench {r.Value.Wall:0.000} s), longest frame on the way {r.Value.Stall:0} ms{after}");
        }

        var plain = new List<double>();
        for (var i = 0; i < Math.Max(3, runs / 2); i++)
        {
            var p = RunPlain();
            if (p is null) return 1;
            plain.Add(p.Value);
        }

        var warmFirst = Median(first.Skip(1));
        var warmLobby = Median(lobby.Skip(1));
        Console.WriteLine($"  cold  first frame {first[0],7:0.000} s   lobby {lobby[0],7:0.000} s");
        Console.WriteLine($"  warm  first frame {warmFirst,7:0.000} s   lobby {warmLobby,7:0.000} s   (median of {runs - 1}; goals {FirstFrameGoal:0.0} s and {LobbyGoal:0.0} s)");
        Console.WriteLine($"  warm  longest frame between the first frame and the lobby {Median(stall.Skip(1)),5:0} ms (a stall of the loading screen)");
        var gaps = handOver.Skip(1).Where(g => !double.IsNaN(g)).ToList();
        if (gaps.Count > 0) Console.WriteLine($"  warm  lobby after the start-up ad closed {Median(gaps),5:0} ms (the hand-over the player waits through)");
        Console.WriteLine($"  plain Raylib window, first frame {Median(plain),7:0.000} s (cold {plain[0]:0.000} s)");
        return 0;
    }

    /// <summary>
    /// The game as `dotnet build -c Release` leaves it (precompiled) when the bench runs from the repository, else
    /// the copy beside the bench.
    /// </summary>
    internal static string DefaultGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var built = Path.Combine(dir.FullName, "src", "Gravlo.Desktop", "bin", "Release", "net10.0", "Gravlo.Desktop.dll");
            if (File.Exists(built)) return built;
        }
        return Path.Combine(AppContext.BaseDirectory, "Gravlo.Desktop.dll");
    }

    /// <summary>The plain program's own entry: open a window, draw one frame, say when.</summary>
    public static int PlainChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "plain");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("Loading...", 180, 460, 40, Color.White);
        Raylib.EndDrawing();
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"plain first frame {(DateTime.Now - self.StartTime).TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture)}");
        Raylib.CloseWindow();
        return 0;
    }

    static (double First, double Lobby, double Wall, double Stall, double? AdClosed)? RunGame(string exe, double latency)
    {
        var dir = Directory.CreateTempSubdirectory("gravlo-startup-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                $$"""{ "ads": { "auto_close": true, "latency_seconds": {{latency.ToString(CultureInfo.InvariantCulture)}} } }""");
            var psi = Launch(exe);
            foreach (var a in new[] { "--data-dir", dir, "--frames", "100000", "--width", "540", "--height", "960" }) psi.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            double? firstAt = null, lobbyAt = null, wallAt = null, adClosedAt = null;
            var longest = double.NaN;
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            string? line;
            while ((line = p.StandardError.ReadLine()) is not null)
            {
                if (Seconds(line, StartupTimes.FirstFrameLine) is { } f) firstAt = f;
                if (Seconds(line, StartupTimes.AdClosedLine) is { } a) adClosedAt = a;
                if (Seconds(line, StartupTimes.LobbyLine) is { } l)
                {
                    lobbyAt = l;
                    var m = LongestPattern().Match(line);
                    if (m.Success) longest = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    wallAt = clock.Elapsed.TotalSeconds;
                    break;
                }
                if (clock.Elapsed.TotalSeconds > 60) break;
            }
            // The figures are in; the rest of the run is not timed.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            if (firstAt is null || lobbyAt is null)
            {
                Console.Error.WriteLine("startup: the game never reported its first frame and lobby (no display? run under xvfb-run)");
                return null;
            }
            return (firstAt.Value, lobbyAt.Value, wallAt!.Value, longest, adClosedAt);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static double? RunPlain()
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (self.EndsWith("dotnet", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add("startup-child");
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Regex.Match(output, @"plain first frame ([0-9.]+)");
        if (m.Success) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Console.Error.WriteLine("startup: the plain Raylib program drew nothing (no display?)");
        return null;
    }

    internal static ProcessStartInfo Launch(string exe)
    {
        // A dll runs through the dotnet host, as `dotnet run` does; an app host runs as itself.
        var viaHost = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(viaHost ? "dotnet" : exe)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (viaHost) psi.ArgumentList.Add(exe);
        return psi;
    }

    static double? Seconds(string line, string marker)
    {
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return null;
        var m = SecondsPattern().Match(line, at + marker.Length);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    [GeneratedRegex(@"\G\s*([0-9]+\.[0-9]+) s")]
    private static partial Regex SecondsPattern();

    [GeneratedRegex(@"the longest frame ([0-9]+) ms")]
    private static partial Regex LongestPattern();

    static int Arg(string[] args, string name, int fallback)
        => ArgText(args, name) is { } text && int.TryParse(text, out var v) && v > 0 ? v : fallback;

    static string? ArgText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
