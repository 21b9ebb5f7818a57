/*
 * Runs the real game on its panel gallery, starting just after the settings popup's moment, and
 * judges the final screenshot by colour. The test writes the start time into a settings file,
 * GameProcess plays 45 frames and saves a PNG, and Sample sorts a grid of its pixels into colour
 * classes whose counts must pass minimum shares. Settings, data and screenshot share one temporary
 * folder, deleted after the test.
 */
namespace Gravlo.Desktop.Tests.UI;

public sealed class PanelGalleryWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-panels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static (int Light, int Purple, int Dark, int Total) Sample(PngImage image)
    {
        int light = 0, purple = 0, dark = 0, total = 0;
        // The popup's box, ribbon included: it runs from near the top of the window, with a row for every setting.
        for (var y = 90; y < 760; y += 4)
        for (var x = 60; x < 480; x += 4)
        {
            // The grid has 168 rows of 105 points, 17,640 in all, so the light box needs over
            // 3,528 samples and the dark ones over 294.
            total++;
            var i = (y * image.Width + x) * image.Channels;
            int r = image.Pixels[i], g = image.Pixels[i + 1], b = image.Pixels[i + 2];
            if (r > 215 && g > 225 && b > 235) light++;
            if (b > 200 && r > 90 && r < 190 && g < 140) purple++;
            if (r + g + b < 150) dark++;
        }
        return (light, purple, dark, total);
    }

    [Fact]
    public void The_settings_popup_of_the_show_stands_in_its_light_box_with_a_ribbon_over_the_dimmed_world()
    {
        var settings = Path.Combine(_dir, "settings.json");
        var start = Gravlo.Desktop.Galleries.PanelGalleryDirector.SettingsAt + 0.6f;
        // The invariant culture keeps a decimal point in the number; a comma from the machine's
        // locale would break the JSON.
        File.WriteAllText(settings, $$"""{ "panel_gallery_start": {{start.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""");
        var png = Path.Combine(_dir, "panels.png");
        var run = GameProcess.Run(["--gallery", "panels", "--frames", "45", "--screenshot", png, "--data-dir", _dir, "--settings", settings], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.DoesNotContain("[error]", run.Output);
        var image = PngImage.Read(png);
        Assert.True(image.DistinctColours() > 1500, "the screenshot looks blank");
        var (light, purple, dark, total) = Sample(image);
        Assert.True(light > total / 5, $"only {light} of {total} samples are the popup's light box");
        Assert.True(purple > 200, $"only {purple} samples are the purple ribbon");
        Assert.True(dark > total / 60, $"only {dark} of {total} samples are outline or text");
    }
}
