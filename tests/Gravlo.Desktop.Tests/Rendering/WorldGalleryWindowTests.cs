namespace Gravlo.Desktop.Tests.Rendering;

public sealed class WorldGalleryWindowTests : IDisposable
{
    // The gallery's fog colour (0.74, 0.87, 1) in bytes.
    static readonly (int R, int G, int B) Fog = (189, 222, 255);

    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-world-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_world_gallery_draws_a_lit_floor_under_a_fogged_backdrop()
    {
        var png = Path.Combine(_dir, "world.png");
        var run = GameProcess.Run(["--gallery", "world", "--frames", "90", "--screenshot", png, "--data-dir", _dir], TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");
        var image = PngImage.Read(png);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = image.DistinctColours();
        Assert.True(colours > 500, $"the screenshot looks blank: only {colours} distinct colours");

        // Above the floor the view looks out over the void, which melts into the fog colour. Confetti or a figure
        // blown up by the blast may cross that band at the moment of the shot, so most of it, not all, must be fog.
        var sky = 0;
        var foggy = 0;
        var odd = "";
        for (var y = 8; y < image.Height / 5; y += 24)
        for (var x = 8; x < image.Width; x += 48)
        {
            sky++;
            var (r, g, b) = Pixel(image, x, y);
            if (Math.Abs(r - Fog.R) <= 45 && Math.Abs(g - Fog.G) <= 45 && Math.Abs(b - Fog.B) <= 45) foggy++;
            else if (odd.Length < 200) odd += $" ({x},{y})=({r},{g},{b})";
        }
        Assert.True(foggy >= sky * 85 / 100, $"only {foggy} of {sky} samples above the floor are near the fog colour {Fog}:{odd}");

        // Below, the warm coral and yellow cubes fill much of the view, lit and shaded (many shades, not one).
        var warm = 0;
        var shades = new HashSet<int>();
        var total = 0;
        for (var y = image.Height / 2; y < image.Height; y += 4)
        for (var x = 0; x < image.Width; x += 4)
        {
            total++;
            var (r, g, b) = Pixel(image, x, y);
            if (r > 150 && b < 150 && r > b + 60)
            {
                warm++;
                shades.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        }
        Assert.True(warm > total / 5, $"only {warm} of {total} samples in the lower half show the floor");
        Assert.True(shades.Count > 40, $"the floor shows only {shades.Count} shades: it is not lit");
    }

    static (int R, int G, int B) Pixel(PngImage image, int x, int y)
    {
        var i = (y * image.Width + x) * image.Channels;
        return image.Channels >= 3 ? (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]) : (image.Pixels[i], image.Pixels[i], image.Pixels[i]);
    }
}
