/*
 * Supplies the stone theme's stickers as definitions, each pairing an id and main colour with a
 * static method that paints it. StickerArt.Render calls that method with a new pen and then calls
 * Finish for the outline and shadow, so the methods here leave Finish alone. Within a method the
 * order of calls is the layering: later shapes cover earlier ones. The origin is the centre and y
 * points down.
 */
using System.Numerics;
using Gravlo.Engine;
using static Gravlo.Game.Content.Art.Shapes;

namespace Gravlo.Game.Content.Art;

/// <summary>The castle-and-cave set: each sticker its own colour and outline so they can be told apart on a cube top.</summary>
static class StoneStickers
{
    /// <summary>
    /// StickerArt.IdsForTheme matches this text, ignoring case, with the name ThemeArt passes in;
    /// changing it here alone would leave the STONE theme without stickers.
    /// </summary>
    public const string Theme = "STONE";

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Ids must be unique across the grass, sand and stone lists, because StickerArt's ToDictionary
    /// throws on a duplicate. The paint methods carry their own colours, so recolouring a sticker
    /// means changing both places.
    /// </summary>
    public static IReadOnlyList<StickerDefinition> All { get; } =
    [
        new("stone_gem", Theme, "Gem", Color.FromHex("#38D9F5"), Gem),
        new("stone_crown", Theme, "Crown", Color.FromHex("#FFC42E"), Crown),
        new("stone_lightning", Theme, "Lightning", Color.FromHex("#FF9A1F"), Lightning),
        new("stone_moon", Theme, "Moon", Color.FromHex("#8EA2FF"), Moon),
        new("stone_key", Theme, "Key", Color.FromHex("#4CD964"), Key),
        new("stone_rocket", Theme, "Rocket", Color.FromHex("#F4F2FF"), Rocket),
        new("stone_potion", Theme, "Potion", Color.FromHex("#A35CFF"), Potion),
        new("stone_heart", Theme, "Heart", Color.FromHex("#FF3D6E"), Heart),
    ];

    static void Gem(StickerPen pen)
    {
        // a tall six-sided crystal leaning on its point: narrow and slanted, nothing like the heart's wide top or the flask's round foot
        var cyan = Color.FromHex("#38D9F5");
        Vector2 top = V(0, -0.92f), tr = V(0.46f, -0.5f), br = V(0.46f, 0.42f), tip = V(0, 0.92f), bl = V(-0.46f, 0.42f), tl = V(-0.46f, -0.5f);
        Vector2 ct = V(0, -0.5f), cb = V(0, 0.42f);
        // Body, facets and edges turn about the origin by the same angle, so points written
        // upright still meet after the lean.
        Shape Lean(Shape s) => s.Rotate(-22f, Vector2.Zero);
        var gem = Lean(Polygon(top, tr, br, tip, bl, tl).Grow(0.03f));
        pen.Part(gem, cyan, shade: false, gloss: false);
        pen.Flat(Lean(Polygon(tl, ct, cb, bl)), Color.FromHex("#7FE9FF"));
        pen.Flat(Lean(Polygon(ct, tr, br, cb)), Color.FromHex("#22B5DB"));
        pen.Flat(Lean(Polygon(top, tr, ct, tl)), Color.FromHex("#A8F3FF"));
        pen.Flat(Lean(Polygon(bl, cb, br, tip)), Color.FromHex("#1A98C4"));
        var edge = Color.FromHex("#137FA8");
        // The lines follow the seams between facets; clipping them to the body stops their ends
        // poking past its corners.
        foreach (var (a, b) in new[] { (tl, tr), (bl, br), (ct, cb), (top, ct), (cb, tip) })
            pen.Flat(Lean(Line(a, b, 0.035f)).Intersect(gem), edge);
        pen.Sparkle(V(-0.36f, -0.34f), 0.16f);
        pen.Sparkle(V(0.5f, -0.72f), 0.14f);
    }

    static void Crown(StickerPen pen)
    {
        var gold = Color.FromHex("#FFC42E");
        var crown = Polygon(V(-0.76f, -0.34f), V(-0.38f, 0.0f), V(0, -0.56f), V(0.38f, 0.0f), V(0.76f, -0.34f), V(0.66f, 0.5f), V(-0.66f, 0.5f)).Grow(0.05f);
        foreach (var tip in new[] { V(-0.78f, -0.42f), V(0, -0.66f), V(0.78f, -0.42f) })
            pen.Part(Circle(tip, 0.12f), gold, shade: false);
        pen.Part(crown, gold);
        // RoundRect takes half sizes, so the band runs from y 0.24 to 0.52; the intersection holds
        // it inside the crown's edge.
        var band = RoundRect(V(0, 0.38f), V(0.7f, 0.14f), 0.06f).Intersect(crown);
        pen.Flat(band, Color.FromHex("#E89A12"));
        pen.Part(Circle(V(0, 0.04f), 0.13f), Color.FromHex("#FF3D6E"), shade: false);
        pen.Part(RegularPolygon(V(-0.44f, 0.38f), 0.1f, 4, -90f, 0.02f), Color.FromHex("#38D9F5"), shade: false, gloss: false);
        pen.Part(RegularPolygon(V(0.44f, 0.38f), 0.1f, 4, -90f, 0.02f), Color.FromHex("#38D9F5"), shade: false, gloss: false);
        pen.Sparkle(V(-0.4f, -0.16f), 0.1f);
    }

    static void Lightning(StickerPen pen)
    {
        var bolt = Polygon(V(0.2f, -0.86f), V(-0.52f, 0.1f), V(-0.04f, 0.1f), V(-0.24f, 0.86f), V(0.54f, -0.16f), V(0.06f, -0.16f)).Grow(0.05f);
        pen.Part(bolt, Color.FromHex("#FF9A1F"), gloss: false);
        pen.Flat(Polygon(V(0.12f, -0.68f), V(-0.32f, -0.02f), V(-0.13f, -0.02f)), Color.FromHex("#FFD86B"));
        pen.Sparkle(V(0.6f, -0.66f), 0.15f, Color.FromHex("#FFF3B0"));
        pen.Sparkle(V(-0.6f, 0.6f), 0.11f, Color.FromHex("#FFF3B0"));
    }

    static void Moon(StickerPen pen)
    {
        var moon = Crescent(V(-0.08f, 0.04f), 0.8f, V(0.42f, -0.24f), 0.66f);
        pen.Part(moon, Color.FromHex("#8EA2FF"));
        foreach (var (c, r) in new[] { (V(-0.48f, 0.3f), 0.09f), (V(-0.22f, 0.6f), 0.06f) })
            pen.Flat(Circle(c, r), Color.FromHex("#6E80E6"));
        pen.Flat(Arc(V(-0.44f, -0.06f), 0.1f, 20f, 160f, 0.045f), StickerPen.Ink);
        // Only one cheek shows, so both positions are the same. Blush has alpha 0.55, and under
        // ordinary blending two coats cover 1 - 0.45 * 0.45, about 0.8.
        pen.Cheeks(V(-0.38f, 0.12f), V(-0.38f, 0.12f), 0.07f);
        pen.Part(Star(V(0.56f, 0.34f), 0.3f, 0.14f, 5, -90f, 0.04f), Color.FromHex("#FFD43A"), shade: false);
        pen.Sparkle(V(0.7f, -0.5f), 0.12f);
    }

    static void Key(StickerPen pen)
    {
        var green = Color.FromHex("#4CD964");
        var shaft = RoundRect(V(0.16f, 0.16f), V(0.13f, 0.72f), 0.1f).Rotate(-45f, V(0.16f, 0.16f));
        // the bit: a block off one side of the shaft near its end, with a notch cut in it
        var bit = RoundRect(V(0.4f, 0.6f), V(0.17f, 0.24f), 0.04f).Subtract(RoundRect(V(0.54f, 0.6f), V(0.1f, 0.07f), 0.02f));
        // Turning about the shaft's pivot keeps the bit attached: before the turn the bit starts
        // at x 0.23 and the shaft ends at 0.29, an overlap of 0.06.
        var teeth = bit.Rotate(-45f, V(0.16f, 0.16f));
        var head = Circle(V(-0.4f, -0.4f), 0.44f).Subtract(Circle(V(-0.44f, -0.44f), 0.21f));
        var key = head.Union(shaft).Union(teeth);
        // One united shape gets a single inked edge, with no lines at the joins. Its diagonal
        // bounds are far larger than its parts are thick, so thickness is given: 0.6 makes the
        // shading offset (-0.024, -0.06).
        pen.Part(key, green, thickness: 0.6f);
        pen.Sparkle(V(-0.72f, 0.42f), 0.13f);
    }

    static void Rocket(StickerPen pen)
    {
        var pivot = V(0, 0);
        Shape Tilt(Shape s) => s.Rotate(35f, pivot);
        pen.Part(Tilt(Leaf(V(0, 0.78f), 0.5f, 0.3f, 90f)), Color.FromHex("#FFB02E"), shade: false, gloss: false);
        pen.Flat(Tilt(Leaf(V(0, 0.72f), 0.3f, 0.15f, 90f)), Color.FromHex("#FFF07A"));
        // Drawn for the right side and mirrored while still upright, so the mirroring has to come
        // before the tilt. The inner edges at x 0.2 disappear under the body.
        var fins = Polygon(V(0.2f, 0.06f), V(0.52f, 0.42f), V(0.5f, 0.66f), V(0.2f, 0.44f)).Grow(0.04f).WithMirror();
        pen.Part(Tilt(fins), Color.FromHex("#F23B3B"), gloss: false);
        // The ellipse reaches y 0.7 but the rectangle stops at 0.52, which cuts the tail flat. The
        // rectangle is wider than the ellipse, so the sides keep their curve.
        var body = Ellipse(V(0, -0.04f), 0.32f, 0.74f).Intersect(RoundRect(V(0, -0.1f), V(0.4f, 0.62f), 0.0f)).Grow(0.03f);
        pen.Part(Tilt(body), Color.FromHex("#F4F2FF"));
        pen.Flat(Tilt(Ellipse(V(0, -0.04f), 0.35f, 0.8f).Intersect(RoundRect(V(0, -0.62f), V(0.4f, 0.14f), 0f)).Intersect(body)), Color.FromHex("#F23B3B"));
        pen.Part(Tilt(Circle(V(0, -0.1f), 0.16f)), Color.FromHex("#3FB6FF"), shade: false);
        pen.Sparkle(V(-0.66f, -0.44f), 0.13f);
        pen.Sparkle(V(0.64f, -0.3f), 0.1f);
    }

    static void Potion(StickerPen pen)
    {
        var glass = Color.FromHex("#E4DEFF");
        var flask = Circle(V(0, 0.3f), 0.54f).SmoothUnion(RoundRect(V(0, -0.34f), V(0.17f, 0.3f), 0.06f), 0.1f);
        pen.Part(flask, glass, shade: false, gloss: false);
        // The 0.06 inset leaves a wall of glass showing. The subtracted block covers y -0.7 to
        // 0.1, so its lower edge sets the liquid's flat level.
        var liquid = flask.Grow(-0.06f).Intersect(Circle(V(0, 0.3f), 0.6f).Subtract(RoundRect(V(0, -0.3f), V(1f, 0.4f), 0f)));
        pen.Flat(liquid, Paint.TopLit(liquid.Bounds, Color.FromHex("#A35CFF"), 0.25f, 0.15f));
        pen.Flat(Ellipse(V(0, 0.12f), 0.44f, 0.06f).Intersect(liquid), Color.FromHex("#C99BFF"));
        foreach (var (c, r) in new[] { (V(-0.18f, 0.4f), 0.07f), (V(0.14f, 0.28f), 0.05f), (V(0.06f, 0.56f), 0.04f) })
            pen.Flat(Circle(c, r), Color.FromHex("#E8D6FF"));
        pen.Glint(V(-0.3f, 0.08f), 0.06f, 0.16f, 20f);
        pen.Part(RoundRect(V(0, -0.72f), V(0.2f, 0.12f), 0.05f), Color.FromHex("#C98A4E"), shade: false, gloss: false);
        pen.Sparkle(V(0.52f, -0.46f), 0.14f, Color.FromHex("#E8D6FF"));
    }

    static void Heart(StickerPen pen)
    {
        // The qualifier is needed: inside this class a plain Heart means this method, not the
        // imported shape.
        var heart = Shapes.Heart(V(0, 0.04f), 1.5f);
        pen.Part(heart, Color.FromHex("#FF3D6E"));
        pen.Glint(V(-0.38f, -0.28f), 0.16f, 0.09f, -40f);
        pen.Flat(Circle(V(-0.16f, -0.44f), 0.05f), Color.White.WithAlpha(0.7f));
    }
}
