/*
 * Defines the beach stickers as a list of entries, each pairing an id, theme, label and colour
 * with the method that draws it. A drawing method gets a StickerPen, builds Shape values with the
 * helpers in Shapes and hands them to the pen from back to front, so statement order decides what
 * covers what. Coordinates are centred on the origin and stay roughly within -1 to 1, with y
 * growing downward and angles running clockwise from the right. The methods share no state.
 */
using System.Numerics;
using Gravlo.Engine;
using static Gravlo.Game.Content.Art.Shapes;

namespace Gravlo.Game.Content.Art;

/// <summary>The beach set: each sticker its own colour and outline so they can be told apart on a cube top.</summary>
static class SandStickers
{
    public const string Theme = "SAND";

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The colour given here is repeated as a literal in the drawing method for the sticker's main
    /// part, so change both to keep them matching.
    /// </summary>
    public static IReadOnlyList<StickerDefinition> All { get; } =
    [
        new("sand_starfish", Theme, "Starfish", Color.FromHex("#FF8A3D"), Starfish),
        new("sand_shell", Theme, "Shell", Color.FromHex("#FF8FBF"), Shell),
        new("sand_palm", Theme, "Palm", Color.FromHex("#3FCB5A"), Palm),
        new("sand_crab", Theme, "Crab", Color.FromHex("#F0423A"), Crab),
        new("sand_fish", Theme, "Fish", Color.FromHex("#9A6BFF"), Fish),
        new("sand_wave", Theme, "Wave", Color.FromHex("#2E9BFF"), Wave),
        new("sand_pineapple", Theme, "Pineapple", Color.FromHex("#FFCF2E"), Pineapple),
        new("sand_icecream", Theme, "Ice cream", Color.FromHex("#5FE3C0"), IceCream),
    ];

    static void Starfish(StickerPen pen)
    {
        // Star pulls its spikes in by the 0.13 rounding and grows them back, so they still reach
        // 0.98. Its lower spikes reach less far down than the top one reaches up, and the 0.06
        // shift evens that out: about -0.92 to 0.88.
        var star = Star(V(0, 0.06f), 0.98f, 0.46f, 5, -90f, 0.13f);
        pen.Part(star, Color.FromHex("#FF8A3D"));
        for (var i = 0; i < 5; i++)
        {
            // Same start angle and 72 degree spacing as the star's spikes, so the dots run along
            // their centres.
            var d = Dir(-90f + i * 72f);
            pen.Flat(Circle(V(0, 0.06f) + d * 0.52f, 0.065f), Color.FromHex("#FFD1A8"));
            pen.Flat(Circle(V(0, 0.06f) + d * 0.7f, 0.045f), Color.FromHex("#FFD1A8"));
        }
        pen.Face(V(0, 0.1f), 0.5f);
    }

    static void Shell(StickerPen pen)
    {
        var hinge = V(0, 0.6f);
        const int ribs = 7;
        const float from = -155f, to = -25f;
        // Dividing by ribs - 1 puts a rib on both end angles: 130 / 6 is about 21.7 degrees, with
        // the middle rib at -90, straight up.
        var step = (to - from) / (ribs - 1);
        pen.Part(Polygon(V(-0.34f, 0.56f), V(0.34f, 0.56f), V(0.12f, 0.8f), V(-0.12f, 0.8f)).Grow(0.04f), Color.FromHex("#F56AA6"), gloss: false);
        // The wedge gives the fan its sides, 6 degrees beyond the end ribs, and the disc its
        // curved top. The point straight up is needed: without it the wedge would close with a
        // straight edge about 0.65 above the hinge and cut the fan off.
        var fan = Circle(hinge, 0.92f).Intersect(Polygon(hinge, hinge + Dir(from - 6f) * 2f, hinge + V(0, -2f), hinge + Dir(to + 6f) * 2f));
        // The discs reach 1.02 from the hinge, 0.1 past the fan, which makes the scalloped rim.
        for (var i = 0; i < ribs; i++) fan = fan.Union(Circle(hinge + Dir(from + i * step) * 0.86f, 0.16f));
        var shell = fan.Grow(0.02f);
        pen.Part(shell, Color.FromHex("#FF8FBF"));
        for (var i = 0; i < ribs - 1; i++)
        {
            // Half a step puts the six grooves between the seven ribs; clipping to the shrunken
            // shell keeps them clear of its edge.
            var a = from + (i + 0.5f) * step;
            pen.Flat(Line(hinge + Dir(a) * 0.22f, hinge + Dir(a) * 0.94f, 0.045f).Intersect(shell.Grow(-0.07f)), Color.FromHex("#D9548F"));
        }
        pen.Face(hinge + V(0, -0.44f), 0.42f);
    }

    static void Palm(StickerPen pen)
    {
        var trunkColour = Color.FromHex("#B97A45");
        var trunk = Curve(V(0.22f, 0.92f), V(0.22f, 0.2f), V(-0.04f, -0.3f), 0.24f);
        pen.Part(trunk, trunkColour, gloss: false);
        for (var i = 0; i < 5; i++)
        {
            var t = 0.15f + i * 0.16f;
            // These two lines approximate the trunk's curve by hand instead of evaluating it:
            // straight up at x = 0.22 until t = 0.3, then leaning left. Refit them if the curve
            // changes; the intersection below trims what overhangs the trunk.
            var y = 0.92f - t * 1.2f;
            var x = 0.22f - MathF.Max(0, t - 0.3f) * 0.5f;
            pen.Flat(Arc(V(x, y - 0.16f), 0.16f, 60f, 120f, 0.04f).Intersect(trunk), Color.FromHex("#8A5228"));
        }
        var green = Color.FromHex("#3FCB5A");
        // Repeats the end point of the trunk's curve, so the fronds grow from its top.
        var crown = V(-0.04f, -0.3f);
        foreach (var (a, len) in new[] { (-200f, 0.9f), (20f, 0.9f), (-150f, 0.86f), (-30f, 0.86f), (-90f, 0.62f) })
        {
            // Centring the leaf at 0.46 of its length puts its inner tip slightly behind the
            // crown, so the fronds overlap there. The disc comes within 0.12 of the axis while the
            // leaf is 0.17 wide on that side, which bites a shallow notch.
            var frond = Leaf(crown + Dir(a) * len * 0.46f, len, 0.34f, a).Subtract(Circle(crown + Dir(a) * len * 0.5f + Dir(a + 90f) * 0.26f, 0.14f));
            pen.Part(frond, green, gloss: false);
        }
        pen.Part(Circle(crown + V(-0.12f, 0.12f), 0.13f), Color.FromHex("#7A4A2A"), shade: false);
        pen.Part(Circle(crown + V(0.12f, 0.14f), 0.13f), Color.FromHex("#7A4A2A"), shade: false);
    }

    static void Crab(StickerPen pen)
    {
        var red = Color.FromHex("#F0423A");
        // Legs, arms and eye stalks are drawn before the body so that it overlaps their inner
        // ends.
        for (var i = 0; i < 3; i++)
        {
            var y = 0.28f + i * 0.15f;
            var leg = Polyline(0.08f, V(0.4f, y), V(0.72f, y - 0.04f), V(0.84f, y + 0.18f));
            pen.Plain(leg, red.Shade(-0.1f));
            pen.Plain(leg.MirrorX(), red.Shade(-0.1f));
        }
        pen.Plain(Polyline(0.1f, V(0.34f, 0.02f), V(0.56f, -0.2f), V(0.6f, -0.34f)), red.Shade(-0.1f));
        pen.Plain(Polyline(0.1f, V(-0.34f, 0.02f), V(-0.56f, -0.2f), V(-0.6f, -0.34f)), red.Shade(-0.1f));
        // The leaf starts near the claw's centre and runs 0.45 out to the upper right, past the
        // radius of 0.27, so the cut opens as a pincer.
        var claw = Circle(V(0.64f, -0.56f), 0.27f).Subtract(Leaf(V(0.8f, -0.72f), 0.44f, 0.16f, -45f));
        pen.Part(claw, red);
        pen.Part(claw.MirrorX(), red);
        pen.Plain(Line(V(-0.18f, 0.0f), V(-0.2f, -0.36f), 0.08f), red);
        pen.Plain(Line(V(0.18f, 0.0f), V(0.2f, -0.36f), 0.08f), red);
        pen.Part(Ellipse(V(0, 0.28f), 0.56f, 0.38f), red);
        pen.Eye(V(-0.2f, -0.4f), 0.13f, V(0.2f, 0.3f));
        pen.Eye(V(0.2f, -0.4f), 0.13f, V(-0.2f, 0.3f));
        pen.Cheeks(V(-0.3f, 0.36f), V(0.3f, 0.36f), 0.08f);
        pen.Smile(V(0, 0.34f), 0.22f, 0.045f);
    }

    static void Fish(StickerPen pen)
    {
        var purple = Color.FromHex("#9A6BFF");
        // The front point lies inside the body, whose left edge is at -0.54, so the tail joins
        // without a gap.
        var tail = Polygon(V(-0.46f, 0), V(-0.86f, -0.38f), V(-0.76f, 0), V(-0.86f, 0.38f)).Grow(0.07f);
        pen.Part(tail, Color.FromHex("#FF7FC8"), gloss: false);
        pen.Part(Leaf(V(0.04f, -0.46f), 0.6f, 0.3f, -10f), Color.FromHex("#FF7FC8"), gloss: false);
        var body = Ellipse(V(0.12f, 0.02f), 0.66f, 0.47f);
        pen.Part(body, purple);
        // An arc's rightmost point is at x + 0.1, so the stripes bulge towards the head at -0.02
        // and 0.22.
        foreach (var x in new[] { -0.12f, 0.12f })
            pen.Flat(Arc(V(x - 0.5f, 0.02f), 0.6f, -40f, 40f, 0.09f).Intersect(body), Color.FromHex("#C9B0FF"));
        pen.Eye(V(0.46f, -0.08f), 0.15f, V(0.4f, 0));
        pen.Flat(Arc(V(0.7f, 0.1f), 0.09f, 60f, 150f, 0.045f), StickerPen.Ink);
        pen.Flat(Ellipse(V(0.5f, 0.2f), 0.07f, 0.045f), Color.FromHex("#FF6F91").WithAlpha(0.55f));
        pen.Part(Circle(V(0.76f, -0.5f), 0.09f), Color.FromHex("#C8F0FF"), shade: false);
        pen.Part(Circle(V(0.6f, -0.7f), 0.06f), Color.FromHex("#C8F0FF"), shade: false);
    }

    static void Wave(StickerPen pen)
    {
        var blue = Color.FromHex("#2E9BFF");
        // The first disc hollows out the wave and the box opens that hollow to the right, leaving
        // an overhanging crest. Both cuts come before the sea is joined; the box reaches down to y
        // = 0.54 and would otherwise bite into the water, which starts at 0.22.
        var curl = Circle(V(0.06f, -0.1f), 0.66f).Subtract(Circle(V(0.3f, 0.02f), 0.34f)).Subtract(RoundRect(V(0.72f, 0.2f), V(0.36f, 0.34f), 0.0f));
        var sea = RoundRect(V(0, 0.52f), V(0.92f, 0.3f), 0.24f);
        var wave = curl.SmoothUnion(sea, 0.08f);
        pen.Part(wave, blue);
        pen.Flat(Arc(V(0.1f, -0.1f), 0.48f, 170f, 330f, 0.1f).Intersect(wave.Grow(-0.04f)), Color.FromHex("#D8F3FF"));
        pen.Flat(Circle(V(-0.42f, -0.5f), 0.08f), Color.FromHex("#D8F3FF"));
        for (var i = 0; i < 3; i++)
            pen.Flat(Arc(V(-0.58f + i * 0.48f, 0.66f), 0.16f, 200f, 340f, 0.06f), Color.FromHex("#1A6FD0"));
    }

    static void Pineapple(StickerPen pen)
    {
        var green = Color.FromHex("#3DBE4E");
        pen.Part(Leaf(V(-0.22f, -0.58f), 0.6f, 0.2f, -125f), green, shade: false, gloss: false);
        pen.Part(Leaf(V(0.22f, -0.58f), 0.6f, 0.2f, -55f), green, shade: false, gloss: false);
        pen.Part(Leaf(V(0, -0.66f), 0.64f, 0.22f, -90f), green, shade: false, gloss: false);
        var body = Ellipse(V(0, 0.28f), 0.48f, 0.6f);
        pen.Part(body, Color.FromHex("#FFCF2E"));
        var lines = Color.FromHex("#D9961A");
        var inside = body.Grow(-0.05f);
        for (var i = -3; i <= 3; i++)
        {
            // The lines run from y = -0.4 to 0.9, beyond the body at both ends, so clipping hides
            // their round caps and leaves a plain margin of 0.05.
            pen.Flat(Line(V(-0.6f + i * 0.28f, -0.4f), V(0.6f + i * 0.28f, 0.9f), 0.04f).Intersect(inside), lines);
            pen.Flat(Line(V(0.6f + i * 0.28f, -0.4f), V(-0.6f + i * 0.28f, 0.9f), 0.04f).Intersect(inside), lines);
        }
        pen.Face(V(0, 0.32f), 0.44f);
    }

    static void IceCream(StickerPen pen)
    {
        var cone = Polygon(V(-0.4f, 0.02f), V(0.4f, 0.02f), V(0.03f, 0.9f), V(-0.03f, 0.9f)).Grow(0.05f);
        pen.Part(cone, Color.FromHex("#F2B464"), gloss: false);
        var inside = cone.Grow(-0.04f);
        for (var i = -2; i <= 2; i++)
        {
            pen.Flat(Line(V(-0.5f + i * 0.22f, 0), V(0.2f + i * 0.22f, 0.95f), 0.035f).Intersect(inside), Color.FromHex("#C98536"));
            pen.Flat(Line(V(0.5f + i * 0.22f, 0), V(-0.2f + i * 0.22f, 0.95f), 0.035f).Intersect(inside), Color.FromHex("#C98536"));
        }
        // The small discs melt into the scoop as drips. The outer two reach past 0.5 sideways and
        // cover the corners of the cone's rim, at about 0.45.
        var scoop = Circle(V(0, -0.26f), 0.5f)
            .SmoothUnion(Circle(V(-0.36f, 0.06f), 0.16f), 0.08f)
            .SmoothUnion(Circle(V(0.02f, 0.1f), 0.17f), 0.08f)
            .SmoothUnion(Circle(V(0.38f, 0.06f), 0.15f), 0.08f)
            .SmoothUnion(Circle(V(-0.16f, 0.18f), 0.09f), 0.06f);
        pen.Part(scoop, Color.FromHex("#5FE3C0"));
        pen.Face(V(0, -0.2f), 0.46f);
        // Starts inside the cherry, which is drawn next and hides the stem's root.
        pen.Plain(Curve(V(0.06f, -0.82f), V(0.12f, -0.98f), V(0.3f, -1.0f), 0.05f), Color.FromHex("#5A8F2E"));
        pen.Part(Circle(V(0.04f, -0.76f), 0.15f), Color.FromHex("#F0304F"), shade: false);
    }
}
