/*
 * Draws the default skin's icon in a hidden window and reads its pixels back to check that it is a
 * cut-out portrait. xUnit makes a new instance for each test, so the field opens the window scope
 * and Dispose closes it.
 */
using Gravlo.Desktop.Rendering;
using Gravlo.Desktop.Tests.Rendering;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Game;
using Gravlo.Game.Content.Models;
using Raylib_cs;

namespace Gravlo.Desktop.Tests.Content;

[Collection(InProcessWindow.Name)]
public sealed class SkinIconWindowTests : IDisposable
{
    readonly HiddenWindowScope _window = new("skin icon test");
    HeadlessHost Host => _window.Host;
    RaylibIconRenderer Icons => _window.Icons;

    public void Dispose() => _window.Dispose();

    [Fact]
    public void A_skin_icon_is_the_figure_cut_out_on_a_clear_ground()
    {
        var tex = ContentIcons.Skin(SKIN.DEFAULT, Icons).Texture;

        Assert.Equal(1, Icons.Rendered);
        var n = ContentIcons.Size;
        Assert.Equal((n, n), (tex.Width, tex.Height));
        // Corners must be exactly clear, while solid pixels below only need alpha above 0.99.
        foreach (var (x, y) in new[] { (0, 0), (n - 1, 0), (0, n - 1), (n - 1, n - 1) })
            Assert.True(tex.GetPixel(x, y).A == 0f, $"corner ({x}, {y}) is {tex.GetPixel(x, y)}, not see-through");
        var middle = tex.GetPixel(n / 2, n / 2);
        Assert.True(middle.A > 0.99f, $"the middle of the icon is {middle}, not the figure");
        // A portrait, not a badge: the figure runs off the bottom edge, and its blue shirt shows.
        var bottom = Enumerable.Range(n / 4, n / 2).Count(x => tex.GetPixel(x, n - 1).A > 0.99f);
        Assert.True(bottom > 10, $"only {bottom} solid pixels along the bottom edge; the figure should run off it");
        // Samples every second pixel both ways, so 200 hits stand for roughly 800 pixels. A colour
        // of (0.2, 0.4, 0.6) counts, with blue 0.4 over red and 0.2 over green; grey does not.
        var shirt = 0;
        for (var y = 0; y < n; y += 2)
        for (var x = 0; x < n; x += 2)
        {
            var c = tex.GetPixel(x, y);
            if (c.A > 0.99f && c.B > c.R + 0.25f && c.B > c.G + 0.1f) shirt++;
        }
        Assert.True(shirt > 200, $"only {shirt} samples show the blue shirt");
    }
}
