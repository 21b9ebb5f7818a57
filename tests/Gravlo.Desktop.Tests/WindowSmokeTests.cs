/*
 * Starts the game as a separate process and judges it from outside, by exit code, terminal output,
 * log, saved files and screenshot pixels. Most runs pass a frame budget so that they end by
 * themselves, and a time limit guards against a hang. The tests cover normal starts, displays that
 * cannot be used, saves that fail and a second start on a locked data folder. They share no state:
 * each has its own temporary folder, which usually also serves as the game's data folder.
 */
using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-smoke-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_game_opens_a_window_draws_frames_and_quits_cleanly()
    {
        var png = Path.Combine(_dir, "last-frame.png");
        var run = GameProcess.Run(["--frames", "60", "--screenshot", png, "--data-dir", _dir], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.True(File.Exists(png), $"no screenshot at {png}; output:\n{run.Output}");
        var image = PngImage.Read(png);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // A blank or single-colour frame means nothing was drawn; the start-up screen has gradients, text and shapes.
        var colours = image.DistinctColours();
        Assert.True(colours > 200, $"the screenshot looks blank: only {colours} distinct colours");
        Assert.True(File.Exists(Path.Combine(_dir, "gravlo.log")), "the log was not written to the data folder");
        // A leftover temporary file would mean that a save was started and not finished.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Start_up_logs_its_first_frame_and_then_the_lobby_once_the_start_up_ad_has_closed()
    {
        // With auto_close on and no latency, the start-up ad comes and goes without any input, so
        // the run can reach the lobby within its 300 frames.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "ads": { "auto_close": true, "latency_seconds": 0 } }""");
        var run = GameProcess.Run(["--frames", "300", "--data-dir", _dir], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        var lines = run.Output.Split('\n');
        var first = Array.FindIndex(lines, l => l.Contains(StartupTimes.FirstFrameLine, StringComparison.Ordinal));
        var lobby = Array.FindIndex(lines, l => l.Contains(StartupTimes.LobbyLine, StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, so this one condition fails when either line is
        // absent or when they come in the wrong order.
        Assert.True(first >= 0 && lobby > first, $"no first-frame line followed by a lobby line; output:\n{run.Output}");
        Assert.Single(lines, l => l.Contains(StartupTimes.LobbyLine, StringComparison.Ordinal));
        // The ad overlay draws with the interface's font: it is loaded (and logged) once.
        Assert.Single(lines, l => l.Contains("interface font:", StringComparison.Ordinal));
        // The ad stays up its 2 s before the level scene may come in.
        var at = double.Parse(lines[lobby].Split(StartupTimes.LobbyLine)[1].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // The value is the first word after the lobby marker: text such as " 3.2 s" behind it
        // would give 3.2. Below 2 the lobby would have come in while the ad was still up.
        Assert.InRange(at, 2.0, 60.0);
        Assert.DoesNotContain("[error]", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_reachable_display_the_game_says_so_and_exits_non_zero()
    {
        // The test counts on no X server listening at this high display number, so the connection
        // has to fail.
        var run = GameProcess.Run(["--frames", "1", "--data-dir", _dir], TimeSpan.FromMinutes(2), display: ":9137");

        Assert.True(run.ExitCode == Hosting.DesktopHost.ExitNoWindow, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.Contains("could not open a window", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_wayland_only_session_is_reported_cleanly_instead_of_crashing()
    {
        // DISPLAY is given as null and only a Wayland socket is named, which makes this a session
        // without X. The message must differ from the one for an unreachable display.
        var run = GameProcess.Run(["--frames", "1", "--data-dir", _dir], TimeSpan.FromMinutes(2), null,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0" });

        Assert.True(run.ExitCode == Hosting.DesktopHost.ExitNoWindow, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.Contains("needs an X display", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_x_display_without_glx_is_reported_cleanly_instead_of_crashing()
    {
        // This test needs an X server of its own, because the shared one is not started with GLX
        // turned off.
        using var xvfb = new System.Diagnostics.Process
        {
            StartInfo = new System.Diagnostics.ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true },
        };
        // "-displayfd 1" makes Xvfb choose a free display and write its number to standard output,
        // which is redirected here.
        foreach (var a in new[] { "-displayfd", "1", "-extension", "GLX", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) xvfb.StartInfo.ArgumentList.Add(a);
        xvfb.Start();
        // Drains the error stream in the background; a full pipe could otherwise block Xvfb.
        xvfb.BeginErrorReadLine();
        try
        {
            // Waits until Xvfb accepts connections, since it writes the number only then. If it
            // exits early the line is null and the parse below fails the test.
            var number = xvfb.StandardOutput.ReadLine();
            Assert.True(int.TryParse(number, out _), $"Xvfb gave no display number ('{number}')");
            var run = GameProcess.Run(["--frames", "1", "--data-dir", _dir], TimeSpan.FromMinutes(2), display: $":{number}");

            Assert.True(run.ExitCode == Hosting.DesktopHost.ExitNoWindow, $"exit code {run.ExitCode}; output:\n{run.Output}");
            Assert.Contains("has no GLX extension", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            // Nothing else ends this server, so it is killed here even when an assertion has
            // failed.
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_at_quit_is_logged_after_the_progress_is_saved()
    {
        // A file where the screenshot's folder should be: the command line cannot tell, the write at quit fails.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "");
        var run = GameProcess.Run(["--frames", "60", "--screenshot", Path.Combine(_dir, "blocker", "shot.png"), "--data-dir", _dir], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == Hosting.DesktopHost.ExitScreenshotFailed, $"exit code {run.ExitCode}; output:\n{run.Output}");
        // "   at " begins each frame of a .NET stack trace, so the player must get a plain message
        // and no trace.
        Assert.DoesNotContain("   at ", run.Output, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(_dir, "gravlo.log"));
        Assert.Contains("could not save a screenshot", log, StringComparison.Ordinal);
        // The play time in prefs.json shows that the progress was saved although the screenshot
        // failed.
        Assert.Contains("PlayTime", File.ReadAllText(Path.Combine(_dir, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void When_nothing_can_be_saved_the_player_sees_a_notice_and_the_run_ends_with_its_own_code()
    {
        // Nothing can be created in /proc/sys, not even by root.
        var png = Path.Combine(_dir, "notice.png");
        // The screenshot goes to the temporary folder, because the data folder of this run accepts
        // no files.
        var run = GameProcess.Run(["--frames", "90", "--screenshot", png, "--data-dir", "/proc/sys"], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == Launcher.ExitNotSaved, $"exit code {run.ExitCode}; output:\n{run.Output}");
        // Ninety frames are drawn, but the notice may be logged just once and not on every frame
        // or failed save.
        Assert.Single(run.Output.Split('\n'), l => l.Contains("told the player that progress cannot be saved", StringComparison.Ordinal));
        // The notice's cream panel sits at the top, where the start-up screen alone shows sky.
        var image = PngImage.Read(png);
        // Index of the red byte at column 480, row 40. In an image 540 wide that is pixel 40 * 540
        // + 480 = 22,080, multiplied by the bytes per pixel.
        var i = (40 * image.Width + 480) * image.Channels;
        var (r, g, b) = (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
        Assert.True(r > 240 && g > 225 && b > 190 && b < 235, $"no notice panel at the top: the pixel is ({r}, {g}, {b})");
    }

    [Fact]
    public void The_window_and_sound_libraries_talk_to_the_log_file_at_debug_level_not_to_the_terminal()
    {
        var run = GameProcess.Run(["--frames", "30", "--data-dir", _dir, "--log-level", "debug"], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        // Raylib's own logger starts its lines with "INFO: ", so this text in the output would
        // mean that it still writes straight to the terminal.
        Assert.DoesNotContain("INFO: ", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("raylib:", run.Output, StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(_dir, "gravlo.log"));
        // The lines must turn up in the log, or the checks above would also pass if the messages
        // were simply dropped.
        Assert.Contains(log, l => l.Contains("[debug] raylib: ", StringComparison.Ordinal));
        // The sound library's lines come with their arguments filled in (a machine without a sound card has many).
        Assert.DoesNotContain(log, l => l.Contains("[debug] alsa: ", StringComparison.Ordinal) && l.Contains("%s", StringComparison.Ordinal));
        // The summary has to be the very last line, so nothing may be logged after it.
        Assert.EndsWith("run ended: frame limit (30 frames), exit code 0", log[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_start_on_the_same_folder_shows_a_small_notice_window_and_changes_nothing()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var png = Path.Combine(_dir, "already.png");
        // The test process takes the lock itself and so plays the part of the first running game.
        Assert.Equal(Gravlo.Engine.Storage.DataFolderLock.Outcome.Taken, Gravlo.Engine.Storage.DataFolderLock.TryTake(data, out var held, out _));
        // The lock must be held for the whole run; released earlier, the game would start normally
        // on this folder.
        using (held)
        {
            var run = GameProcess.Run(["--frames", "10", "--screenshot", png, "--data-dir", data], TimeSpan.FromMinutes(2));

            Assert.True(run.ExitCode == Launcher.ExitAlreadyRunning, $"exit code {run.ExitCode}; output:\n{run.Output}");
        }
        // The lock file is the only one allowed here: a log, settings or saved progress would mean
        // that the second start had written to a folder it does not own.
        Assert.Equal(new[] { Path.Combine(data, Gravlo.Engine.Storage.DataFolderLock.FileName) }, Directory.GetFiles(data));
        // The notice's cream panel fills the small window.
        var image = PngImage.Read(png);
        Assert.Equal((480, 270), (image.Width, image.Height));
        // Column 40, row 200 of the 480-pixel-wide notice, which is pixel 96,040.
        var i = (200 * image.Width + 40) * image.Channels;
        Assert.True(image.Pixels[i] > 240 && image.Pixels[i + 1] > 240 && image.Pixels[i + 2] > 225, "no notice panel in the window");
    }

    // The processes whose environment names this notice's folder.
    static List<System.Diagnostics.Process> NoticesFor(string folder)
    {
        var found = new List<System.Diagnostics.Process>();
        foreach (var p in System.Diagnostics.Process.GetProcesses())
        {
            // A process can end between the listing and the read, and another user's environment
            // may not be readable. Both are expected and just skip that process.
            try
            {
                var environ = File.ReadAllText($"/proc/{p.Id}/environ");
                // Entries in environ are separated by NUL characters. Comparing whole entries
                // keeps a folder whose path merely begins with this one from matching.
                if (environ.Split('\0').Contains($"{AlreadyRunningWindow.NoticeVariable}={folder}")) { found.Add(p); continue; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            // Reached only by processes that do not match or could not be read. Matches skip it
            // through continue and stay open for the caller, who must dispose them.
            p.Dispose();
        }
        return found;
    }

    [Fact]
    public void A_second_start_by_hand_returns_at_once_after_its_line_while_its_notice_stays_up()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        Assert.Equal(Gravlo.Engine.Storage.DataFolderLock.Outcome.Taken, Gravlo.Engine.Storage.DataFolderLock.TryTake(data, out var held, out _));
        // Declared outside the try so that the finally block can reach it; it stays empty if the
        // test fails before the search.
        var notices = new List<System.Diagnostics.Process>();
        try
        {
            using (held)
            {
                // No frame budget: a player's start, whose notice would wait for OK (or its own timeout).
                var run = GameProcess.Run(["--data-dir", data], TimeSpan.FromMinutes(2));
                Assert.True(run.ExitCode == Launcher.ExitAlreadyRunning, $"exit code {run.ExitCode}; output:\n{run.Output}");
                // One line in all: whatever the notice process prints must not reach the terminal
                // of the command that started it.
                Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("is already running", run.Output, StringComparison.Ordinal);
                // The notice is a process apart from the command that has just returned, so it is
                // found through its environment.
                notices = NoticesFor(data);
                Assert.True(notices.Count == 1 && !notices[0].HasExited, "the command returned, but no notice stayed up after it");
            }
            Assert.Equal(new[] { Path.Combine(data, Gravlo.Engine.Storage.DataFolderLock.FileName) }, Directory.GetFiles(data));
        }
        finally
        {
            // The notice outlives the command that opened it. Without this it would stay on the
            // display after the test.
            foreach (var n in notices)
            {
                if (!n.HasExited) n.Kill();
                n.Dispose();
            }
        }
    }
}
