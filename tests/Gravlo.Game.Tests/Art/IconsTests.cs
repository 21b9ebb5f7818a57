/*
 * Reads the shared icon atlas to check that each name in Icons.All has a sprite with enough dark
 * and bright pixels, and that the sprites fill separate cells in list order.
 */
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.Art;

public sealed class IconsTests
{
    [Fact]
    public void The_game_atlas_holds_every_icon_with_a_dark_outline_and_a_bright_fill()
    {
        foreach (var name in Icons.All)
        {
            var sprite = Icons.Atlas.Get(name);
            var (dark, bright) = (0, 0);
            // Steps of two sample about a quarter of the pixels, so the limits of 100 and 300
            // below count samples.
            for (var y = sprite.Rect.Y; y < sprite.Rect.Y + sprite.Rect.Height; y += 2)
            for (var x = sprite.Rect.X; x < sprite.Rect.X + sprite.Rect.Width; x += 2)
            {
                var c = sprite.Texture.GetPixel(x, y);
                if (c.A < 0.99f) continue;
                var v = MathF.Max(c.R, MathF.Max(c.G, c.B));
                if (v < 0.3f) dark++;
                else if (v > 0.8f) bright++;
            }
            Assert.True(dark > 100 && bright > 300, $"{name}: {dark} dark, {bright} bright pixels");
        }
    }

    [Fact]
    public void Every_icon_has_a_cell_of_its_own_in_the_order_the_names_list_them()
    {
        // The texture is part of the key because cells on different pages can share the same X and
        // Y.
        var cells = Icons.All.Select(n => Icons.Atlas.Get(n)).Select(s => (s.Texture, s.Rect.X, s.Rect.Y)).ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());
        // Painted in list order: the first icon takes the first cell of the first page.
        Assert.Equal((0, 0), (cells[0].X, cells[0].Y));
        Assert.Equal(IconAtlas.CellSize, cells[1].X);
    }
}
