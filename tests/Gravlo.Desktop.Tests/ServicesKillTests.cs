/*
 * Runs the real game as a child process, kills it without warning and checks what its analytics
 * and notification files hold afterwards. RunAndKill picks the moment by watching the analytics
 * file from outside, and both runs share one data directory, so the second starts on what the
 * first left behind. The switch tests start no process: they build an engine here from a flag and
 * a settings file and ask whether analytics is available.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Gravlo.Desktop.Tests;

/// <summary>The services' files after the game process is killed outright, twice, as a crash or a power button would.</summary>
public sealed class ServicesKillTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Analytics => Path.Combine(_dir, "analytics.jsonl");

    /// <summary>
    /// A missing file counts as no lines, since the polling begins before the game has created it.
    /// </summary>
    int AnalyticsLines() => File.Exists(Analytics) ? File.ReadAllLines(Analytics).Length : 0;

    /// <summary>Starts the game headless on real time and kills it once the analytics file holds <paramref name="lines"/> lines.</summary>
    void RunAndKill(int lines)
    {
        // Prefers the host named in the environment; if that is unset, empty or not on disk,
        // dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameAssembly, "--headless", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Redirected pipes must be drained, or a full one would block the game on its next write.
        // The text itself is not needed.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // An early exit ends the wait too, so it fails on the next assertion with its own
            // message and not after thirty seconds.
            Assert.True(SpinWait.SpinUntil(() => AnalyticsLines() >= lines || p.HasExited, TimeSpan.FromSeconds(30)), "the game never reported its start");
            Assert.False(p.HasExited, "the game quit by itself");
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            // The process must be gone before the next run or the clean-up touches its files.
            p.WaitForExit();
        }
    }

    [Fact]
    public void Killed_twice_the_game_keeps_every_analytics_line_whole_and_one_reminder_pending()
    {
        RunAndKill(3);
        // The threshold includes the first run's lines: if that left 4, this run is killed once it
        // has added 2.
        RunAndKill(6);
        var lines = File.ReadAllLines(Analytics);
        Assert.True(lines.Length >= 6);
        foreach (var line in lines)
        {
            // A line cut short by a kill would fail to parse here.
            using var doc = JsonDocument.Parse(line);
            Assert.True(doc.RootElement.TryGetProperty("t", out _));
        }
        // One last_login line for each of the two starts.
        Assert.Equal(2, lines.Count(l => l.Contains("\"property\":\"last_login\"", StringComparison.Ordinal)));
        using var notifications = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "notifications.json")));
        var pending = notifications.RootElement.GetProperty("scheduled").EnumerateArray().ToList();
        Assert.Equal(2, Assert.Single(pending).GetProperty("id").GetInt32());
    }
}

/// <summary>How the command line and the settings file switch the analytics stand-in.</summary>
public sealed class AnalyticsSwitchTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-switch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, false)]
    [InlineData(false, "{\"analytics\": false}", false)]
    [InlineData(false, "{\"analytics\": true}", true)]
    [InlineData(true, "{\"analytics\": true}", false)]
    public void No_analytics_or_the_setting_makes_the_check_fail(bool flag, string? settings, bool available)
    {
        var path = Path.Combine(_dir, "settings.json");
        // With null no file is written, and mustExist: false lets the load go on without one. When
        // both are given, the flag wins over a setting of true.
        if (settings is not null) File.WriteAllText(path, settings);
        var options = new Gravlo.Desktop.Hosting.LaunchOptions { DataDirectory = _dir, NoAnalytics = flag };
        using var engine = Gravlo.Desktop.Hosting.EngineSetup.Create(options, Gravlo.Desktop.Hosting.PlatformSettings.Load(path, mustExist: false));
        Assert.Equal(available, Gravlo.Platform.Analytics.AnalyticsStandInOptions.Of(engine).Available);
    }
}
