/*
 * Checks the painted theme surfaces and icons by reading their pixels, and the theme table by
 * counting. ColumnStep and RowStep measure how much neighbouring lines differ, which lets the seam
 * test compare the wrap-around edge with the inside of the same picture. Luma serves the
 * comparison of rim and middle. The last two tests tie themes to their stickers and check what
 * PaintAll leaves in the cache.
 */
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Art;

namespace Gravlo.Game.Tests.Art;

public sealed class ThemeArtTests
{
    public static TheoryData<string> Themes() => [.. ThemeArt.Themes];

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0.
    /// </summary>
    static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    // Mean difference between neighbouring columns x and x+1 (wrapping), over every row and channel.
    static float ColumnStep(Texture2D t, int x)
    {
        var sum = 0f;
        for (var y = 0; y < t.Height; y++)
        {
            var a = t.GetPixel(x, y);
            // For the last column the remainder leads back to column 0, which is the seam between
            // two tiles laid side by side.
            var b = t.GetPixel((x + 1) % t.Width, y);
            sum += MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        }
        // Divided by the rows alone, so the three channels add up and the result runs from 0 to 3.
        return sum / t.Height;
    }

    /// <summary>
    /// The same measure for rows y and y + 1, where the last row wraps to the first.
    /// </summary>
    static float RowStep(Texture2D t, int y)
    {
        var sum = 0f;
        for (var x = 0; x < t.Width; x++)
        {
            var a = t.GetPixel(x, y);
            var b = t.GetPixel(x, (y + 1) % t.Height);
            sum += MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        }
        return sum / t.Width;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Bare_surface_tiles_without_a_seam(string theme)
    {
        var tex = ThemeArt.Surface(theme, 128, rim: false);
        // Columns 8 to 119 give the picture's usual step, away from the edges under test.
        var inside = Enumerable.Range(8, 112).Average(x => ColumnStep(tex, x));
        var insideRows = Enumerable.Range(8, 112).Average(y => RowStep(tex, y));
        // The limit scales with how busy the pattern is: a usual step of 0.04 allows 0.12. The
        // added 0.02 keeps it above zero for a flat surface, where the strict comparison would
        // otherwise fail.
        Assert.True(ColumnStep(tex, 127) < inside * 2.5f + 0.02f, $"{theme}: a seam between the right and left edges");
        Assert.True(RowStep(tex, 127) < insideRows * 2.5f + 0.02f, $"{theme}: a seam between the bottom and top edges");
        Assert.All(Enumerable.Range(0, 128 * 128), i => Assert.Equal(255, tex.Pixels[i * 4 + 3]));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Surface_rim_is_lighter_than_the_middle_and_bright_overall(string theme)
    {
        var tex = ThemeArt.Surface(theme, 256);
        float rim = 0, middle = 0;
        // 176 steps with two samples each make the 352 used as divisor below. Starting at 40 keeps
        // the middle lines clear of the rim they cross near the edges.
        for (var i = 40; i < 216; i++)
        {
            rim += Luma(tex.GetPixel(i, 8)) + Luma(tex.GetPixel(8, i));
            middle += Luma(tex.GetPixel(i, 128)) + Luma(tex.GetPixel(128, i));
        }
        Assert.True(rim > middle * 1.05f, $"{theme}: rim {rim / 352:F2} against middle {middle / 352:F2}");
        Assert.True(middle / 352 > 0.45f, $"{theme}: the surface is dull ({middle / 352:F2})");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Icon_is_a_badge_on_a_clear_background(string theme)
    {
        var icon = ThemeArt.Icon(theme);
        Assert.Equal(128, icon.Width);
        Assert.Equal(0, icon.Pixels[3]);
        // Alpha of the centre pixel (64, 64); index 3 above is the alpha of the first corner.
        Assert.Equal(255, icon.Pixels[(64 * 128 + 64) * 4 + 3]);
        Assert.Same(icon, ThemeArt.IconSprite(theme).Texture);
    }

    [Fact]
    public void Themes_have_their_own_colours_and_stickers()
    {
        var looks = ThemeArt.Themes.Select(ThemeArt.Look).ToArray();
        Assert.Equal(looks.Length, looks.Select(l => l.Fog).Distinct().Count());
        Assert.Equal(looks.Length, looks.Select(l => l.Surface).Distinct().Count());
        // A sticker listed under no theme, or one listed twice, would put the sum off the total.
        Assert.Equal(StickerArt.AllIds.Count, ThemeArt.Themes.Sum(t => ThemeArt.StickerIds(t).Count));
        Assert.Equal(ThemeArt.Look("GRASS"), ThemeArt.Look("grass"));
        Assert.Throws<KeyNotFoundException>(() => ThemeArt.Look("LAVA"));
    }

    [Fact]
    public void Painting_everything_at_once_fills_the_same_cache()
    {
        ThemeArt.PaintAll(32);
        // Comparing with Render shows that PaintAll stored the right picture under the id and
        // size.
        foreach (var id in StickerArt.AllIds)
            Assert.Equal(StickerArt.Render(StickerArt.Get(id), 32).Pixels, StickerArt.Paint(id, 32).Pixels);
    }
}
