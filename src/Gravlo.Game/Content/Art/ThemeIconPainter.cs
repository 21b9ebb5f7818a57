/*
 * Draws a theme's icon as layers on one canvas: an ink-rimmed rounded tile with the theme's
 * gradient, a small scene picked by the theme's name, then two translucent white highlights over
 * both. The pen wraps the same canvas, so its parts and the direct fills share pixels and call
 * order alone decides what covers what. Coordinates are art units with y pointing down.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using static Gravlo.Game.Content.Art.Shapes;

namespace Gravlo.Game.Content.Art;

/// <summary>Paints a theme's badge: a rounded tile in the theme's colours with a little scene on it.</summary>
static class ThemeIconPainter
{
    static Vector2 V(float x, float y) => new(x, y);

    public static Texture2D Paint(ThemeLook look, int size)
    {
        var e = StickerPen.ViewExtent;
        var canvas = new VectorCanvas(size, size, new ArtRect(-e, -e, e, e));
        var pen = new StickerPen(canvas);
        var badge = RoundRect(Vector2.Zero, new Vector2(0.84f), 0.3f);
        // Goes first, because the next fill covers all of it but a rim as wide as the grow.
        canvas.Fill(badge.Grow(StickerPen.InkWidth), StickerPen.Ink);
        // The class's own method hides the type name here, hence the qualified form.
        canvas.Fill(badge, Art.Paint.Linear(V(0, -0.84f), V(0, 0.84f), look.BackgroundTop, look.BackgroundBottom), silhouette: false);
        // everything of the scene stays inside the badge
        var inside = badge.Grow(-0.02f);
        // Matching is case-sensitive, and any unlisted name gets the stone scene.
        switch (look.Theme)
        {
            case "GRASS": Grass(pen, inside, look); break;
            case "SAND": Sand(pen, inside, look); break;
            default: Stone(pen, inside, look); break;
        }
        canvas.Fill(badge.Ring(0.07f).Intersect(badge).Translate(V(0, 0.0f)), Color.White.WithAlpha(0.45f), silhouette: false);
        // Subtracting a copy moved down leaves a sliver under the top edge: the inset tile starts
        // at -0.78 and the moved one at -0.74, so about 0.04 stays lit.
        canvas.Fill(badge.Grow(-0.06f).Subtract(badge.Translate(V(0, 0.1f))), Color.White.WithAlpha(0.35f), silhouette: false);
        pen.Finish();
        // Copies the pixels as they are now, so all painting must be done before this.
        var tex = canvas.ToTexture($"{look.Theme.ToLowerInvariant()}_icon", StickerPen.Ink);
        tex.Filter = FilterMode.Bilinear;
        return tex;
    }

    static void Grass(StickerPen pen, Shape inside, ThemeLook look)
    {
        var c = pen.Canvas;
        c.Fill(Circle(V(0.42f, -0.4f), 0.22f).Intersect(inside), Color.FromHex("#FFE15A"), silhouette: false);
        var hill = Circle(V(-0.3f, 1.3f), 1.05f).Union(Circle(V(0.7f, 1.45f), 0.95f)).Intersect(inside);
        // Growing pushes the shape past the tile's inset again, so it is clipped a second time.
        c.Fill(hill.Grow(StickerPen.InkWidth).Intersect(inside), StickerPen.Ink, silhouette: false);
        c.Fill(hill, Art.Paint.Linear(V(0, 0.2f), V(0, 0.9f), look.Surface.Shade(0.15f), look.Surface.Shade(-0.1f)), silhouette: false);
        foreach (var (x, a, len) in new[] { (-0.28f, -110f, 0.62f), (-0.1f, -92f, 0.8f), (0.1f, -72f, 0.6f) })
            pen.Part(Leaf(V(x, 0.28f) + Dir(a) * len * 0.46f, len, 0.2f, a), Color.FromHex("#49C84A"), shade: false, gloss: false);
        for (var k = 0; k < 5; k++) pen.Part(Circle(V(0.4f, 0.1f) + Dir(k * 72f - 90f) * 0.11f, 0.085f), Color.White, shade: false, gloss: false);
        // Painted after the five petals, which sit 72 degrees apart, to cover where they meet.
        pen.Part(Circle(V(0.4f, 0.1f), 0.08f), Color.FromHex("#FFD23F"), shade: false, gloss: false);
    }

    static void Sand(StickerPen pen, Shape inside, ThemeLook look)
    {
        var c = pen.Canvas;
        pen.Part(Circle(V(0.0f, -0.12f), 0.4f), Color.FromHex("#FFB02E"), shade: false);
        var sea = RoundRect(V(0, 0.42f), V(1.2f, 0.3f), 0f).Intersect(inside);
        c.Fill(sea.Grow(StickerPen.InkWidth).Intersect(inside), StickerPen.Ink, silhouette: false);
        c.Fill(sea, Color.FromHex("#2E9BFF"), silhouette: false);
        for (var i = 0; i < 4; i++) c.Fill(Arc(V(-0.66f + i * 0.44f, 0.3f), 0.16f, 200f, 340f, 0.06f).Intersect(inside), Color.FromHex("#D8F3FF"), silhouette: false);
        // The top lies at 0.98 - 0.42 = 0.56, where the gradient below starts.
        var dune = Ellipse(V(-0.2f, 0.98f), 1.1f, 0.42f).Intersect(inside);
        c.Fill(dune.Grow(StickerPen.InkWidth).Intersect(inside), StickerPen.Ink, silhouette: false);
        c.Fill(dune, Art.Paint.Linear(V(0, 0.56f), V(0, 0.9f), look.Surface.Shade(0.15f), look.Surface.Shade(-0.05f)), silhouette: false);
    }

    static void Stone(StickerPen pen, Shape inside, ThemeLook look)
    {
        var block = look.Surface;
        // Nothing is clipped in this scene, so the coordinates themselves must keep the pieces on
        // the tile.
        foreach (var (x, y, w) in new[] { (-0.3f, 0.46f, 0.28f), (0.3f, 0.46f, 0.28f), (0f, -0.08f, 0.28f) })
            pen.Part(RoundRect(V(x, y), new Vector2(w, 0.24f), 0.08f), block);
        pen.Part(RegularPolygon(V(0, -0.56f), 0.26f, 6, -90f, 0.04f), Color.FromHex("#38D9F5"), shade: false);
        pen.Sparkle(V(0.46f, -0.52f), 0.14f);
    }
}
