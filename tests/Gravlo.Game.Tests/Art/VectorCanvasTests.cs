/*
 * Checks the canvas pixel by pixel after fills, gradients, outlines and export to a texture.
 * Shapes are given in units from -1 to 1 across the canvas with y pointing down, so a canvas of
 * 100 pixels has 50 to the unit. Fills stack in call order, but OutlineAndShadow is called after
 * them and still paints beneath, following just the fills that count towards the silhouette.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Game.Content.Art;
using static Gravlo.Game.Content.Art.Shapes;

namespace Gravlo.Game.Tests.Art;

public sealed class VectorCanvasTests
{
    /// <summary>
    /// Adds up alpha, so a pixel half covered counts as half and the sum is the painted area in
    /// pixels.
    /// </summary>
    static float Coverage(VectorCanvas c)
    {
        var sum = 0f;
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
                sum += c.GetPixel(x, y).A;
        return sum;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.13f)]
    public void A_filled_circle_covers_its_area_with_soft_edges(float radius)
    {
        var canvas = new VectorCanvas(128);
        canvas.Fill(Circle(Vector2.Zero, radius), Color.Red, silhouette: false);

        // With radius 0.5 this is 32 pixels, an area of about 3217, and the sum may be off by 2%.
        // The radius 0.13 gives about 8.3 pixels, where edge pixels weigh far more.
        var pixelRadius = radius * canvas.PixelsPerUnit;
        var area = MathF.PI * pixelRadius * pixelRadius;
        Assert.InRange(Coverage(canvas), area * 0.98f, area * 1.02f);
        // the edge is anti-aliased: about one partly covered pixel per pixel of perimeter
        var partial = 0;
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 128; x++)
            {
                var a = canvas.GetPixel(x, y).A;
                if (a > 0.02f && a < 0.98f) partial++;
            }
        var perimeter = MathF.Tau * pixelRadius;
        // For 32 pixels the perimeter is about 201, so between 101 and 301 soft pixels pass. A
        // hard edge would give none, a blurred one too many.
        Assert.InRange(partial, perimeter * 0.5f, perimeter * 1.5f);
    }

    [Fact]
    public void Half_transparent_layers_composite_over_each_other()
    {
        var canvas = new VectorCanvas(8);
        // The rectangle reaches well past the canvas, so no soft edge touches the pixel read
        // below.
        canvas.Fill(RoundRect(Vector2.Zero, new(2, 2), 0), Color.Blue.WithAlpha(0.5f), silhouette: false);
        canvas.Fill(RoundRect(Vector2.Zero, new(2, 2), 0), Color.Red.WithAlpha(0.5f), silhouette: false);

        var c = canvas.GetPixel(4, 4);
        // Red adds 0.5 and lets half of the blue's 0.5 through: 0.5 + 0.25 = 0.75. Dividing by
        // that alpha gives the red and blue shares below.
        Assert.Equal(0.75f, c.A, 3);
        Assert.Equal(2f / 3f, c.R, 3); // 0.5 red over 0.25 blue, unpremultiplied
        Assert.Equal(1f / 3f, c.B, 3);
    }

    [Fact]
    public void Gradients_run_from_one_colour_to_the_other()
    {
        var canvas = new VectorCanvas(64);
        canvas.FillAll(Paint.Linear(new(-1, 0), new(1, 0), Color.Black, Color.White));
        Assert.True(canvas.GetPixel(0, 32).R < 0.05f);
        Assert.True(canvas.GetPixel(63, 32).R > 0.95f);
        // Pixel 32 begins at x = 0 and so lies slightly right of the middle, hence one decimal of
        // precision.
        Assert.Equal(0.5f, canvas.GetPixel(32, 32).R, 1);

        // Opaque colours replace the first gradient. Pixels 32, 48 and 63 lie at about 0, 0.5 and
        // 1 from the centre, so they must darken in that order.
        canvas.FillAll(Paint.Radial(Vector2.Zero, 1f, Color.White, Color.Black));
        Assert.True(canvas.GetPixel(32, 32).R > canvas.GetPixel(48, 32).R);
        Assert.True(canvas.GetPixel(48, 32).R > canvas.GetPixel(63, 32).R);
    }

    [Fact]
    public void Outline_and_shadow_go_underneath_and_follow_the_silhouette()
    {
        var canvas = new VectorCanvas(100);
        canvas.Fill(Circle(Vector2.Zero, 0.5f), Color.Yellow);
        // In pixels the fill reaches 25 from the centre and the outline 5 more, to 30; so 28 is in
        // the ring and 34 is past it. The shadow moves 10 right and 10 down.
        canvas.OutlineAndShadow(Color.Black, 0.1f, new Vector2(0.2f, 0.2f), 0.05f, 0.5f);

        Assert.Equal(Color.Yellow.ToBytes(), canvas.GetPixel(50, 50).ToBytes());    // the fill stays on top
        var ring = canvas.GetPixel(50, 50 - 28);                                      // 0.56 units up: in the outline
        Assert.True(ring.A > 0.99f && ring.R < 0.01f, $"outline pixel {ring}");
        Assert.Equal(0f, canvas.GetPixel(50, 50 - 34).A);                             // beyond it, clear
        // About 37 pixels from the middle, so past the outline, but some 23 from the shadow's
        // centre at (60, 60).
        var shadow = canvas.GetPixel(50 + 26, 50 + 26);                               // down-right, past the outline
        Assert.InRange(shadow.A, 0.3f, 0.6f);
        Assert.Equal(0f, canvas.GetPixel(50 - 26, 50 - 26).A);                        // no shadow up-left
    }

    [Fact]
    public void Details_outside_the_silhouette_get_no_outline()
    {
        var canvas = new VectorCanvas(100);
        canvas.Fill(Circle(new(-0.5f, 0), 0.2f), Color.Red);
        canvas.Fill(Circle(new(0.5f, 0), 0.2f), Color.Red, silhouette: false);
        // With a shadow strength of 0, any alpha found outside the circles must come from the
        // outline.
        canvas.OutlineAndShadow(Color.Black, 0.1f, Vector2.Zero, 0.01f, 0f);

        // The circle's radius is 10 pixels and the outline ends at 15, so 13 falls inside it.
        Assert.True(canvas.GetPixel(25, 50 - 13).A > 0.99f); // 0.26 above the left one: outlined
        Assert.Equal(0f, canvas.GetPixel(75, 50 - 13).A);    // the same above the right one: not
    }

    [Fact]
    public void Clear_pixels_take_the_matte_colour_so_filtering_does_not_darken_edges()
    {
        var canvas = new VectorCanvas(16);
        canvas.Fill(Circle(Vector2.Zero, 0.3f), Color.White);
        var tex = canvas.ToTexture("t", Color.Red);
        // The corner is untouched by the small circle: it keeps alpha 0 but carries the matte's
        // red, which is what a filter blends in from clear neighbours.
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, tex.Pixels[..4]);
        Assert.Equal(1, tex.Version);
    }
}
