/*
 * Runs the interface gallery in a separate game process and checks its screenshot for the things a
 * working interface must show: the right size, many distinct colours, and enough light, dark and
 * gold samples. A second run names a font that does not exist and expects a normal exit, one
 * warning and a picture that is still rich in colour. Both read their results from the temporary
 * folder that Dispose removes.
 */
namespace Gravlo.Desktop.Tests.UI;

public sealed class UiGalleryWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-ui-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_interface_gallery_draws_a_popup_with_text_and_icons()
    {
        var png = Path.Combine(_dir, "ui.png");
        var run = GameProcess.Run(["--gallery", "ui", "--frames", "60", "--screenshot", png, "--data-dir", _dir], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.DoesNotContain("[error]", run.Output);
        var image = PngImage.Read(png);
        // The sampling below reaches x 496 and y 896, so the size is settled before any pixel is
        // indexed.
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = image.DistinctColours();
        Assert.True(colours > 1500, $"the screenshot looks blank: only {colours} distinct colours");

        // The popup's light body fills the middle; its dark outline text and the icons' bright fills show on it.
        int light = 0, dark = 0, gold = 0, total = 0;
        // 200 rows by 115 columns make 23000 samples, so the floors below are 5750 light and 460
        // dark.
        for (var y = 100; y < 900; y += 4)
        for (var x = 40; x < 500; x += 4)
        {
            total++;
            var i = (y * image.Width + x) * image.Channels;
            int r = image.Pixels[i], g = image.Pixels[i + 1], b = image.Pixels[i + 2];
            if (r > 215 && g > 225 && b > 235) light++;
            if (r + g + b < 150) dark++;
            // Low blue is what separates gold from the light body, which needs blue above 235.
            if (r > 220 && g > 160 && b < 110) gold++;
        }
        Assert.True(light > total / 4, $"only {light} of {total} samples are the popup's light body");
        Assert.True(dark > total / 50, $"only {dark} of {total} samples are outline or text");
        Assert.True(gold > 100, $"only {gold} samples are gold (coins, stars, medals)");
    }

    [Fact]
    public void A_missing_font_file_falls_back_and_says_so_once()
    {
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{ "ui_font": "/no/such/font.ttf" }""");
        var png = Path.Combine(_dir, "ui.png");
        var run = GameProcess.Run(["--gallery", "ui", "--frames", "10", "--screenshot", png, "--data-dir", _dir, "--settings", settings], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        // Counts each output line that names the path, so a warning repeated per label or per
        // frame would fail the test, and so would silence.
        var warnings = run.Output.Split('\n').Count(l => l.Contains("/no/such/font.ttf", StringComparison.Ordinal));
        Assert.Equal(1, warnings);
        Assert.True(PngImage.Read(png).DistinctColours() > 1500);
    }
}
