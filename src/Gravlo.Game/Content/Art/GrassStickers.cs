/*
 * Paints the eight meadow stickers. The table gives each StickerDefinition an id, the shared
 * theme, a title, a colour and one paint method. That method lays shapes down through its pen from
 * back to front, so later parts hide the roots and joins of earlier ones, and reordering the calls
 * changes the picture. Coordinates centre on the origin with y growing downward, and shapes stay
 * within about one unit of it. The paint methods share no mutable state.
 */
using System.Numerics;
using Gravlo.Engine;
using static Gravlo.Game.Content.Art.Shapes;

namespace Gravlo.Game.Content.Art;

/// <summary>The meadow set: each sticker its own colour and outline so they can be told apart on a cube top.</summary>
static class GrassStickers
{
    public const string Theme = "GRASS";

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Each colour repeats the hex value of the sticker's main part in its paint method, so change
    /// the two together.
    /// </summary>
    public static IReadOnlyList<StickerDefinition> All { get; } =
    [
        new("grass_flower", Theme, "Flower", Color.FromHex("#FF5FA2"), Flower),
        new("grass_ladybug", Theme, "Ladybug", Color.FromHex("#F23B3B"), Ladybug),
        new("grass_leaf", Theme, "Leaf", Color.FromHex("#6CD83A"), LeafSticker),
        new("grass_mushroom", Theme, "Mushroom", Color.FromHex("#9D5CF5"), Mushroom),
        new("grass_carrot", Theme, "Carrot", Color.FromHex("#FF8A1F"), Carrot),
        new("grass_butterfly", Theme, "Butterfly", Color.FromHex("#3BA4FF"), Butterfly),
        new("grass_sun", Theme, "Sun", Color.FromHex("#FFD43A"), Sun),
        new("grass_snail", Theme, "Snail", Color.FromHex("#2FD0C0"), Snail),
    ];

    static void Flower(StickerPen pen)
    {
        // a daisy standing on its stem: the stem and leaves give it an outline no round sticker has
        var stemGreen = Color.FromHex("#3FAE35");
        pen.Part(Leaf(V(-0.3f, 0.5f), 0.56f, 0.26f, -155f), Color.FromHex("#5CCB3C"), gloss: false);
        pen.Part(Leaf(V(0.3f, 0.64f), 0.5f, 0.24f, -25f), Color.FromHex("#5CCB3C"), gloss: false);
        // The stem's upper end, y -0.2, lies inside the flower's centre disc, which reaches down
        // to -0.15, so the head painted later hides it.
        pen.Plain(Curve(V(0.02f, 0.92f), V(0.1f, 0.4f), V(0, -0.2f), 0.13f), stemGreen);
        var pink = Color.FromHex("#FF5FA2");
        var head = V(0, -0.4f);
        for (var i = 0; i < 6; i++)
        {
            var dir = Dir(-90f + i * 60f);
            // The petal is turned about the origin before it is moved out, so its long axis points
            // away from the head; moving it first would swing it off its place. The petals' inner
            // ends, 0.08 from the head's centre, vanish under the 0.25 disc.
            pen.Part(Ellipse(Vector2.Zero, 0.2f, 0.25f).Rotate(i * 60f, Vector2.Zero).Translate(head + dir * 0.33f), pink, gloss: false);
        }
        pen.Part(Circle(head, 0.25f), Color.FromHex("#FFD23F"));
        pen.Face(head + V(0, 0.02f), 0.32f);
    }

    static void Ladybug(StickerPen pen)
    {
        // legs and antennae first so the body's ink covers their roots
        for (var i = -1; i <= 1; i++)
        {
            // The legs start at y -0.18, 0.12 and 0.42, and their outer ends drop by 0.01, 0.06
            // and 0.11, so they splay more toward the rear.
            var y = 0.12f + i * 0.3f;
            pen.Inked(Polyline(0.09f, V(-0.4f, y), V(-0.78f, y + 0.06f + i * 0.05f)));
            pen.Inked(Polyline(0.09f, V(0.4f, y), V(0.78f, y + 0.06f + i * 0.05f)));
        }
        pen.Inked(Curve(V(-0.12f, -0.6f), V(-0.2f, -0.9f), V(-0.42f, -0.86f), 0.07f));
        pen.Inked(Curve(V(0.12f, -0.6f), V(0.2f, -0.9f), V(0.42f, -0.86f), 0.07f));
        pen.Inked(Circle(V(-0.44f, -0.85f), 0.08f));
        pen.Inked(Circle(V(0.44f, -0.85f), 0.08f));
        var head = Circle(V(0, -0.5f), 0.3f);
        pen.Part(head, Color.FromHex("#3A2A4F"), shade: false);
        var body = Ellipse(V(0, 0.14f), 0.6f, 0.62f);
        // The body starts at y -0.48 and covers the lower part of the head, so the eyes sit above
        // that, at -0.58.
        pen.Part(body, Color.FromHex("#F23B3B"));
        pen.Inked(Line(V(0, -0.44f), V(0, 0.76f), 0.05f), silhouette: false);
        // All six spots fit inside the body as placed; the intersection matters once one is moved
        // or enlarged.
        foreach (var (c, r) in new[] { (V(-0.3f, -0.08f), 0.13f), (V(0.3f, -0.08f), 0.13f), (V(-0.32f, 0.38f), 0.11f), (V(0.32f, 0.38f), 0.11f), (V(-0.1f, 0.6f), 0.07f), (V(0.1f, 0.6f), 0.07f) })
            pen.Flat(Circle(c, r).Intersect(body), StickerPen.Ink);
        pen.DotEye(V(-0.12f, -0.58f), 0.055f);
        pen.DotEye(V(0.12f, -0.58f), 0.055f);
        pen.Glint(V(-0.3f, -0.22f), 0.12f, 0.06f);
    }

    static void LeafSticker(StickerPen pen)
    {
        var vein = Color.FromHex("#3E9A22");
        pen.Plain(Curve(V(0.4f, 0.46f), V(0.6f, 0.6f), V(0.62f, 0.88f), 0.11f), Color.FromHex("#4A9E2A"));
        var leaf = Leaf(V(-0.06f, -0.08f), 1.62f, 0.92f, 50f);
        pen.Part(leaf, Color.FromHex("#6CD83A"));
        var inside = leaf.Grow(-0.09f);
        // The midrib's ends lie just inside the leaf's two tips, so moving or turning the leaf
        // means moving these as well.
        var a = V(0.44f, 0.5f);
        var b = V(-0.56f, -0.66f);
        pen.Flat(Line(a, b, 0.06f).Intersect(leaf.Grow(-0.05f)), vein);
        for (var i = 0; i < 3; i++)
        {
            // Side veins branch at 0.28, 0.48 and 0.68 of the way from a to b, both leaning toward
            // b. They are clipped to a smaller leaf than the midrib, so they stop further from the
            // edge.
            var m = Vector2.Lerp(a, b, 0.28f + i * 0.2f);
            pen.Flat(Line(m, m + V(-0.34f, 0.08f), 0.045f).Intersect(inside), vein);
            pen.Flat(Line(m, m + V(0.1f, -0.34f), 0.045f).Intersect(inside), vein);
        }
    }

    static void Mushroom(StickerPen pen)
    {
        var stem = RoundRect(V(0, 0.42f), V(0.3f, 0.34f), 0.18f);
        pen.Part(stem, Color.FromHex("#FFF1D6"), gloss: false);
        pen.Face(V(0, 0.44f), 0.4f);
        // The box cuts the ellipse off at y 0.1, leaving a dome with a flat underside, and growing
        // it moves that rim to 0.16. The stem's top at 0.08 is therefore hidden under the cap.
        var cap = Ellipse(V(0, 0.02f), 0.8f, 0.72f).Intersect(RoundRect(V(0, -0.5f), V(0.9f, 0.6f), 0.01f)).Grow(0.06f);
        pen.Part(cap, Color.FromHex("#9D5CF5"));
        foreach (var (c, r) in new[] { (V(0, -0.45f), 0.16f), (V(-0.46f, -0.2f), 0.12f), (V(0.46f, -0.2f), 0.12f), (V(-0.2f, -0.05f), 0.07f), (V(0.24f, -0.04f), 0.08f) })
            pen.Flat(Circle(c, r).Intersect(cap.Grow(-0.02f)), Color.FromHex("#FFF6FF"));
    }

    static void Carrot(StickerPen pen)
    {
        var leafGreen = Color.FromHex("#4CCB3C");
        pen.Part(Leaf(V(-0.22f, -0.62f), 0.5f, 0.2f, -120f), leafGreen, shade: false, gloss: false);
        pen.Part(Leaf(V(0.22f, -0.62f), 0.5f, 0.2f, -60f), leafGreen, shade: false, gloss: false);
        pen.Part(Leaf(V(0, -0.68f), 0.56f, 0.22f, -90f), leafGreen, shade: false, gloss: false);
        var body = Polygon(V(-0.3f, -0.34f), V(0.3f, -0.34f), V(0.02f, 0.7f), V(-0.02f, 0.7f)).Grow(0.14f);
        // The creases below are laid out on the upright carrot and turned by the same -18 degrees
        // about the same origin; change both angles together or they drift off the body.
        var carrot = body.Rotate(-18f, V(0, 0));
        pen.Part(carrot, Color.FromHex("#FF8A1F"));
        foreach (var (y, side) in new[] { (-0.15f, -1f), (0.1f, 1f), (0.34f, -1f) })
        {
            // The outer end may overshoot and is clipped: at y 0.34 the carrot is only about 0.26
            // wide on each side, while the crease starts at 0.32.
            var a = V(side * 0.32f, y);
            var b = V(side * 0.08f, y + 0.04f);
            pen.Flat(Line(a, b, 0.05f).Rotate(-18f, Vector2.Zero).Intersect(carrot.Grow(0.01f)), Color.FromHex("#C95A12"));
        }
    }

    static void Butterfly(StickerPen pen)
    {
        // wings swept wide and up, a deep notch between them: a bow-tie outline unlike the round stickers
        var blue = Color.FromHex("#3BA4FF");
        pen.Inked(Curve(V(-0.04f, -0.4f), V(-0.06f, -0.7f), V(-0.22f, -0.8f), 0.06f));
        pen.Inked(Curve(V(0.04f, -0.4f), V(0.06f, -0.7f), V(0.22f, -0.8f), 0.06f));
        pen.Inked(Circle(V(-0.24f, -0.8f), 0.07f));
        pen.Inked(Circle(V(0.24f, -0.8f), 0.07f));
        var upper = Polygon(V(0.1f, -0.12f), V(0.72f, -0.72f), V(0.86f, -0.62f), V(0.8f, 0.02f), V(0.12f, 0.08f)).Grow(0.1f);
        var lower = Ellipse(V(0.36f, 0.36f), 0.3f, 0.24f).Rotate(30f, V(0.36f, 0.36f));
        // Only the right wings are designed; mirroring about x = 0 makes the left ones. The upper
        // pair comes last so that it overlaps the lower pair.
        foreach (var w in new[] { lower, lower.MirrorX(), upper, upper.MirrorX() }) pen.Part(w, blue);
        foreach (var side in new[] { -1f, 1f })
        {
            // These wing spots are not clipped to the wings, so a new position or radius has to
            // fit inside them by itself.
            pen.Flat(Circle(V(side * 0.56f, -0.3f), 0.15f), Color.FromHex("#A8E0FF"));
            pen.Flat(Circle(V(side * 0.56f, -0.3f), 0.07f), Color.FromHex("#FFE14D"));
            pen.Flat(Circle(V(side * 0.38f, 0.38f), 0.09f), Color.FromHex("#A8E0FF"));
        }
        // Painted after the wings to cover the seam where they meet at x = 0, and the lower ends
        // of the antennae.
        pen.Part(RoundRect(V(0, 0.04f), V(0.12f, 0.5f), 0.12f), Color.FromHex("#5B3A8C"), shade: false);
        pen.DotEye(V(-0.05f, -0.3f), 0.035f);
        pen.DotEye(V(0.05f, -0.3f), 0.035f);
    }

    static void Sun(StickerPen pen)
    {
        pen.Part(Star(Vector2.Zero, 0.9f, 0.6f, 10, -90f, 0.04f), Color.FromHex("#FFA726"), shade: false, gloss: false);
        // The disc's radius, 0.56, stays below the star's inner radius of 0.6, so the rays keep
        // their full length around it.
        pen.Part(Circle(Vector2.Zero, 0.56f), Color.FromHex("#FFD43A"));
        pen.Face(V(0, 0.04f), 0.62f);
    }

    static void Snail(StickerPen pen)
    {
        // a long, low crawler with its shell riding on its back and the head raised at the front
        var bodyColour = Color.FromHex("#FFD6A8");
        pen.Plain(Line(V(-0.62f, 0.06f), V(-0.66f, -0.4f), 0.08f), bodyColour);
        pen.Plain(Line(V(-0.76f, 0.08f), V(-0.92f, -0.3f), 0.08f), bodyColour);
        // The smooth union blends head and body into one shape, so no ink line separates them at
        // the neck.
        var body = RoundRect(V(0, 0.58f), V(0.94f, 0.14f), 0.14f).SmoothUnion(Circle(V(-0.7f, 0.3f), 0.24f), 0.12f);
        pen.Part(body, bodyColour, gloss: false);
        // The eyes come after the stalks and sit on their upper ends, so move each pair together.
        pen.Eye(V(-0.66f, -0.42f), 0.11f, new Vector2(-0.6f, 0.2f));
        pen.Eye(V(-0.92f, -0.32f), 0.11f, new Vector2(-0.6f, 0.2f));
        pen.Cheeks(V(-0.86f, 0.38f), V(-0.52f, 0.4f), 0.06f);
        pen.Smile(V(-0.7f, 0.34f), 0.16f, 0.04f);
        var shell = Circle(V(0.24f, 0.06f), 0.46f);
        pen.Part(shell, Color.FromHex("#2FD0C0"));
        // The spiral needs no clipping: 0.34 plus half the line width and the 0.02 shift of its
        // centre is 0.39, inside the shell's 0.46.
        pen.Flat(Polyline(0.06f, SpiralPoints(V(0.24f, 0.08f), 0.34f, 0.04f, 2.1f)), Color.FromHex("#14907F"));
        pen.Glint(V(0.04f, -0.2f), 0.1f, 0.05f);
    }

    static Vector2[] SpiralPoints(Vector2 centre, float outer, float inner, float turns)
    {
        var n = 60;
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // Dividing by n - 1 makes t run from exactly 0 to 1, so the last point lands on the
            // inner radius. With 2.1 turns the angle covers 756 degrees, about 12.8 per step, fine
            // enough to look curved.
            var t = i / (n - 1f);
            var a = -90f - t * turns * 360f;
            pts[i] = centre + Dir(a) * (outer + (inner - outer) * t);
        }
        return pts;
    }
}
