/*
 * Checks the geometry Image produces for partly filled and proportion-keeping pictures, and the
 * contents of IconAtlas. The fill tests pass a 100 by 100 square straight to LinearFill or
 * RadialFan, so expected coordinates read as percentages. Radial results are compared by area,
 * which FanArea sums from the returned points.
 */
using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

public class ImageFillTests
{
    static readonly UiRect Square = new(0, 0, 100, 100);

    /// <summary>
    /// Y grows downwards, so a vertical fill of 0.4 keeps the bottom part, starting at y 60, and
    /// from the end it keeps the top. Amounts outside 0 to 1 are clamped: 1.5 gives the full square
    /// and -1 a width of zero.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 0, 0, 25, 100)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 75, 0, 25, 100)]
    [InlineData(FillMethod.Vertical, false, 0.4f, 0, 60, 100, 40)]
    [InlineData(FillMethod.Vertical, true, 0.4f, 0, 0, 100, 40)]
    [InlineData(FillMethod.Horizontal, false, 1.5f, 0, 0, 100, 100)]
    [InlineData(FillMethod.Horizontal, false, -1f, 0, 0, 0, 100)]
    public void Linear_fill_cuts_the_rectangle_and_the_picture_alike(FillMethod method, bool fromEnd, float amount, float x, float y, float w, float h)
    {
        using var s = new UiTestScene();
        var img = s.Box("bar", new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillFromEnd = fromEnd;
        img.FillAmount = amount;
        var (rect, uv) = img.LinearFill(Square);
        RectTransformTests.AssertRect(new UiRect(x, y, w, h), rect);
        // The texture coordinates are the same cut as fractions, so the picture is cropped, not
        // squeezed: x 75 becomes 0.75.
        RectTransformTests.AssertRect(new UiRect(x / 100, y / 100, w / 100, h / 100), uv);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 1250f)]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.5f, 5000f)]
    [InlineData(0.75f, 7500f)]
    [InlineData(1f, 10000f)]
    public void Radial_fill_sweeps_from_twelve_oclock(float amount, float area)
    {
        // Seven points are enough for a full turn: the centre, the start, four corners and the
        // end. An eighth of a turn is one triangle of 50 * 50 / 2 = 1250.
        Span<Vector2> pts = stackalloc Vector2[7];
        var n = Image.RadialFan(Square, amount, clockwise: true, pts);
        Assert.Equal(area, FanArea(pts[..n]), 1);
        // Both directions cover equal areas, so only the side of the last point tells them apart.
        // At 0, a half and a full turn that point lies on the centre line, and past a half it has
        // crossed over.
        if (amount is > 0 and < 0.5f) Assert.True(pts[n - 1].X > 50, "a clockwise sweep starts on the right");
        n = Image.RadialFan(Square, amount, clockwise: false, pts);
        Assert.Equal(area, FanArea(pts[..n]), 1);
        if (amount is > 0 and < 0.5f) Assert.True(pts[n - 1].X < 50, "an anticlockwise sweep starts on the left");
    }

    /// <summary>
    /// Adds up the triangles that share the first point, each half the absolute cross product of
    /// two edges, so winding does not matter. Fewer than three points give 0.
    /// </summary>
    static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    [Fact]
    public void Kept_proportions_and_native_size_follow_the_sprite()
    {
        using var s = new UiTestScene();
        var img = UiFactory.CreateIcon("i", s.Root, IconGlyphs.Star, 64);
        img.RectTransform.SizeDelta = new Vector2(200, 100);
        // The square picture is limited by the height of 100 and centred in the width: (200 - 100)
        // / 2 = 50.
        var r = img.PictureRect(new UiRect(0, 0, 200, 100));
        RectTransformTests.AssertRect(new UiRect(50, 0, 100, 100), r);
        img.SetNativeSize();
        Assert.Equal(new Vector2(IconAtlas.CellSize), img.RectTransform.SizeDelta);
    }

    [Fact]
    public void The_icon_atlas_holds_every_glyph_and_takes_new_pictures()
    {
        var atlas = new IconAtlas(withGlyphs: true);
        foreach (var name in IconGlyphs.All)
        {
            var sprite = atlas.Get(name);
            // Every icon has an opaque dark outline and a bright fill somewhere in its cell.
            var (dark, bright) = (0, 0);
            for (var y = sprite.Rect.Y; y < sprite.Rect.Y + sprite.Rect.Height; y += 2)
            for (var x = sprite.Rect.X; x < sprite.Rect.X + sprite.Rect.Width; x += 2)
            {
                var c = sprite.Texture.GetPixel(x, y);
                if (c.A < 0.99f) continue;
                // Brightness is the strongest channel, so a saturated colour counts as bright.
                // Values from 0.3 to 0.8 count as neither, and the loops sample every second pixel
                // each way, about a quarter of the cell.
                var v = MathF.Max(c.R, MathF.Max(c.G, c.B));
                if (v < 0.3f) dark++;
                else if (v > 0.8f) bright++;
            }
            Assert.True(dark > 100 && bright > 300, $"{name}: {dark} dark, {bright} bright pixels");
        }
        var sticker = atlas.Add("sticker_cat", p => p.Fill(q => Sdf.Circle(q, new Vector2(64), 40), Color.Red));
        Assert.Same(sticker, atlas.Get("sticker_cat"));
        Assert.Throws<KeyNotFoundException>(() => atlas.Get("nope"));
    }
}
