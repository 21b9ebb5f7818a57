/*
 * Runs the game's ads gallery in its own process, then judges the screenshot it leaves behind by
 * counting cream pixels in a grid of samples. Each test instance owns a temporary folder that
 * holds the settings, data and picture, and Dispose removes it.
 */
namespace Gravlo.Desktop.Tests.UI;

public sealed class AdsGalleryWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-ads-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_start_up_app_open_ad_covers_the_window_with_its_product_card_until_closed()
    {
        var png = Path.Combine(_dir, "ads.png");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{ \"ads\": { \"latency_seconds\": 0 } }");
        var run = GameProcess.Run(["--gallery", "ads", "--frames", "40", "--screenshot", png, "--data-dir", _dir, "--settings", settings, "--seed", "3"],
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        Assert.Contains("showing a local stand-in app-open ad", run.Output, StringComparison.Ordinal);
        // The start-up ad must wait to be closed, so no line may announce that it closes by
        // itself.
        Assert.DoesNotContain("closes itself", run.Output, StringComparison.Ordinal);
        var image = PngImage.Read(png);
        // The card's cream body fills the middle of the window, where the lobby has sky and grass.
        int cream = 0, total = 0;
        // The grid has 100 rows and 95 columns, 9500 samples, so more than 2375 must be cream.
        for (var y = 300; y < 700; y += 4)
        for (var x = 80; x < 460; x += 4)
        {
            total++;
            var i = (y * image.Width + x) * image.Channels;
            if (image.Pixels[i] > 245 && image.Pixels[i + 1] > 240 && image.Pixels[i + 2] > 225) cream++;
        }
        Assert.True(cream > total / 4, $"only {cream} of {total} samples are the ad card's body");
    }
}
