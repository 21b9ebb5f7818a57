/*
 * Turns a ThemeLook into a square cube-top texture. Paint picks one pattern method by theme, lets
 * Rim cover the border if asked, and converts the canvas; it keeps nothing, as ThemeArt does the
 * caching. Each pattern fills the whole canvas first and lays details over it, so the order of
 * fills matters. Noise and waves repeat a whole number of times over 0..1, and Wrapped carries
 * loose shapes across the edges.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using static Gravlo.Game.Content.Art.Shapes;

namespace Gravlo.Game.Content.Art;

/// <summary>
/// Paints the top of a theme's cube: a bright pattern that wraps seamlessly when tiled, and optionally a lighter
/// bevelled rim around the edge so each cube reads as its own block. The canvas shows 0..1 both ways.
/// </summary>
static class SurfacePainter
{
    /// <summary>
    /// In canvas units, about 19 pixels at size 256. Rim both places its inner edge and scales
    /// distances with it, so the two stay in step.
    /// </summary>
    const float RimWidth = 0.075f;

    public static Texture2D Paint(ThemeLook look, int size, bool rim)
    {
        var canvas = new VectorCanvas(size, size, new ArtRect(0, 0, 1, 1));
        // The match is case-sensitive, so look.Theme must be upper case, as ThemeArt's looks are;
        // any other name is painted as stone.
        switch (look.Theme)
        {
            case "GRASS": Grass(canvas, look); break;
            case "SAND": Sand(canvas, look); break;
            default: Stone(canvas, look); break;
        }
        if (rim) Rim(canvas, look);
        var tex = canvas.ToTexture($"{look.Theme.ToLowerInvariant()}_surface", look.Surface);
        tex.Filter = FilterMode.Bilinear;
        return tex;
    }

    static void Grass(VectorCanvas canvas, ThemeLook look)
    {
        var low = look.Surface.Shade(-0.08f);
        var high = look.Surface.Shade(0.1f);
        // Each noise coordinate is scaled by its own period (4 or 9), so opposite edges of the
        // tile sample the same value. Art.Paint names the type, since a bare Paint would mean this
        // class's method.
        canvas.FillAll(Art.Paint.Field(p =>
            Color.Lerp(low, high, 0.65f * ArtNoise.Periodic(p.X * 4, p.Y * 4, 4, 11) + 0.35f * ArtNoise.Periodic(p.X * 9, p.Y * 9, 9, 12))));
        var dark = look.Surface.Shade(-0.22f);
        var light = look.Surface.Shade(0.32f);
        for (var i = 0; i < 150; i++)
        {
            var at = new Vector2(ArtNoise.Unit(i, 0, 21), ArtNoise.Unit(i, 1, 21));
            var length = 0.045f + 0.035f * ArtNoise.Unit(i, 2, 21);
            var angle = -90f + (ArtNoise.Unit(i, 3, 21) - 0.5f) * 50f;
            var blade = Leaf(at, length, length * 0.28f, angle);
            Wrapped(canvas, blade, i % 3 == 0 ? light : dark);
        }
        // a few tiny daisies
        for (var i = 0; i < 5; i++)
        {
            var at = new Vector2(ArtNoise.Unit(i, 0, 31), ArtNoise.Unit(i, 1, 31));
            for (var k = 0; k < 5; k++) Wrapped(canvas, Circle(at + Dir(k * 72f) * 0.014f, 0.011f), Color.White);
            Wrapped(canvas, Circle(at, 0.009f), Color.FromHex("#FFD23F"));
        }
    }

    static void Sand(VectorCanvas canvas, ThemeLook look)
    {
        var baseLow = look.Surface.Shade(-0.05f);
        var baseHigh = look.Surface.Shade(0.06f);
        var crest = look.Surface.Shade(0.35f);
        var trough = look.Surface.Shade(-0.14f);
        canvas.FillAll(Art.Paint.Field(p =>
        {
            var c = Color.Lerp(baseLow, baseHigh, ArtNoise.Periodic(p.X * 5, p.Y * 5, 5, 41));
            // ripples: whole numbers of waves across and along keep the tile seamless
            var phase = 4f * p.Y + 0.22f * MathF.Sin(MathF.Tau * p.X) + 0.08f * MathF.Sin(MathF.Tau * 2 * p.X + 1.3f);
            var s = MathF.Sin(MathF.Tau * phase);
            c = Color.Lerp(c, crest, SmoothStep(0.55f, 0.95f, s) * 0.75f);
            // The edges run downward, so the blend grows as s falls: at s = -0.625 SmoothStep
            // gives 0.5, which mixes in 0.225 of the trough. Between -0.35 and 0.55 the base
            // colour stays as it is.
            c = Color.Lerp(c, trough, SmoothStep(-0.35f, -0.9f, s) * 0.45f);
            return c;
        }));
        for (var i = 0; i < 90; i++)
        {
            var at = new Vector2(ArtNoise.Unit(i, 0, 51), ArtNoise.Unit(i, 1, 51));
            var r = 0.004f + 0.006f * ArtNoise.Unit(i, 2, 51);
            Wrapped(canvas, Circle(at, r), i % 2 == 0 ? look.Surface.Shade(-0.25f) : Color.White.WithAlpha(0.8f));
        }
    }

    static void Stone(VectorCanvas canvas, ThemeLook look)
    {
        var grout = look.Surface.Shade(-0.35f);
        canvas.FillAll(grout);
        const float half = 0.25f, gap = 0.016f;
        for (var ty = 0; ty < 2; ty++)
            for (var tx = 0; tx < 2; tx++)
            {
                var centre = new Vector2(0.25f + tx * 0.5f, 0.25f + ty * 0.5f);
                var tint = (ArtNoise.Unit(tx, ty, 61) - 0.5f) * 0.14f;
                var colour = look.Surface.Shade(tint);
                // Each slab stops 0.016 short of its quarter on all sides, so grout lines are
                // 0.032 wide, also where two cube-top tiles meet.
                var tile = RoundRect(centre, new Vector2(half - gap), 0.04f);
                var lightEdge = colour.Shade(0.45f);
                var darkEdge = colour.Shade(-0.2f);
                // Worked out here and not in the lambda: closures share a for loop's variables, so
                // a field evaluated after the loop would see their final values.
                var seed = 70 + tx + ty * 2;
                canvas.Fill(tile, Art.Paint.Field(p =>
                {
                    var q = p - centre;
                    var c = Color.Lerp(colour.Shade(-0.05f), colour.Shade(0.06f), ArtNoise.Periodic(p.X * 12, p.Y * 12, 12, seed));
                    // a bevel: light where the tile faces up-left, shade where it faces down-right
                    var edge = -tile.Distance(p);
                    var bevel = 1f - SmoothStep(0.02f, 0.05f, edge);
                    // The diagonals split the slab into four wedges, and the top and left ones are
                    // lit. For q = (0.05, -0.2), -0.2 < -0.05, so the point is lit.
                    var upLeft = q.Y < -MathF.Abs(q.X) || q.X < -MathF.Abs(q.Y);
                    c = Color.Lerp(c, upLeft ? lightEdge : darkEdge, bevel * 0.85f);
                    // a soft sheen across the top-left of each slab
                    return Color.Lerp(c, lightEdge, 0.25f * SmoothStep(0.1f, -0.25f, q.X + q.Y));
                }), silhouette: false);
            }
        var crack = look.Surface.Shade(-0.3f);
        canvas.Fill(Polyline(0.008f, new(0.58f, 0.1f), new(0.66f, 0.18f), new(0.64f, 0.26f), new(0.72f, 0.32f)), crack, silhouette: false);
        canvas.Fill(Polyline(0.008f, new(0.12f, 0.66f), new(0.2f, 0.7f), new(0.24f, 0.8f)), crack, silhouette: false);
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector2(ArtNoise.Unit(i, 0, 81), ArtNoise.Unit(i, 1, 81));
            canvas.Fill(Circle(at, 0.005f + 0.005f * ArtNoise.Unit(i, 2, 81)), (i % 2 == 0 ? look.Surface.Shade(-0.2f) : look.Surface.Shade(0.3f)).WithAlpha(0.7f), silhouette: false);
        }
    }

    // A lighter bevel around the edge: brightest on the outer slope, then a thin dark lip so neighbours separate.
    static void Rim(VectorCanvas canvas, ThemeLook look)
    {
        var inner = RoundRect(new Vector2(0.5f), new Vector2(0.5f - RimWidth), 0.06f);
        // The outer rectangle overshoots the canvas so the frame reaches its border. Shrinking the
        // hole by 0.004 makes the frame overlap the pattern; t clamps to 0 there, so the frame
        // starts in the plain surface colour.
        var frame = RoundRect(new Vector2(0.5f), new Vector2(0.6f), 0f).Subtract(inner.Grow(-0.004f));
        var light = look.SurfaceRim;
        var lip = look.Surface.Shade(-0.32f);
        var half = Color.Lerp(look.Surface, light, 0.55f);
        canvas.Fill(frame, Art.Paint.Field(p =>
        {
            var t = Math.Clamp(inner.Distance(p) / RimWidth, 0f, 1f);
            var q = p - new Vector2(0.5f);
            // The upper-left half gets the full rim colour, the rest the 55% mix. At p = (0.5,
            // 0.03) the distance is 0.045 and t is 0.6, past this blend and short of the lip.
            var c = Color.Lerp(look.Surface, -q.X - q.Y > 0 ? light : half, SmoothStep(0f, 0.3f, t));
            return Color.Lerp(c, lip, SmoothStep(0.78f, 1f, t) * 0.85f);
        }), silhouette: false);
    }

    // Paints a shape and its copies one tile over, so things near an edge continue on the other side.
    static void Wrapped(VectorCanvas canvas, Shape shape, Color colour)
    {
        var b = shape.Bounds;
        for (var oy = -1; oy <= 1; oy++)
            for (var ox = -1; ox <= 1; ox++)
            {
                var moved = b.Offset(new Vector2(ox, oy));
                // A shape spanning x 0.97 to 1.03 is painted there and again at -0.03 to 0.03,
                // while the copy at 1.97 is skipped. Shapes must reach less than one tile past the
                // edge.
                if (moved.MaxX < 0 || moved.MinX > 1 || moved.MaxY < 0 || moved.MinY > 1) continue;
                canvas.Fill(ox == 0 && oy == 0 ? shape : shape.Translate(new Vector2(ox, oy)), colour, silhouette: false);
            }
    }

    static float SmoothStep(float e0, float e1, float x)
    {
        // e0 may be larger than e1, which reverses the ramp, but the two must differ because their
        // difference is the divisor.
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
