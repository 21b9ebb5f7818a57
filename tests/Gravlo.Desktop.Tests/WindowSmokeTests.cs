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
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Without_a_reachable_display_the_game_says_so_and_exits_non_zero()
    {
        var run = GameProcess.Run(["--frames", "1", "--data-dir", _dir], TimeSpan.FromMinutes(2), display: ":9137");

        Assert.True(run.ExitCode == Hosting.DesktopHost.ExitNoWindow, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.Contains("could not open a window", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_at_quit_is_logged_after_the_progress_is_saved()
    {
        // A file where the screenshot's folder should be: the command line cannot tell, the write at quit fails.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "");
        var run = GameProcess.Run(["--frames", "60", "--screenshot", Path.Combine(_dir, "blocker", "shot.png"), "--data-dir", _dir], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == Hosting.DesktopHost.ExitScreenshotFailed, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.DoesNotContain("   at ", run.Output, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(_dir, "gravlo.log"));
        Assert.Contains("could not save a screenshot", log, StringComparison.Ordinal);
        Assert.Contains("PlayTime", File.ReadAllText(Path.Combine(_dir, "prefs.json")), StringComparison.Ordinal);
    }
}
