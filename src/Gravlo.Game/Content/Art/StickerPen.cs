using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Content.Art;

/// <summary>
/// The house style for stickers on top of a <see cref="VectorCanvas"/>: parts filled bright with a soft top light,
/// a cel-shaded lower rim and a glossy highlight, thin ink lines between parts, cute faces; the thick outer outline
/// and the shadow come last from the silhouette. Art units run from -<see cref="ViewExtent"/> to +<see cref="ViewExtent"/>
/// with y down; keep a picture's parts within about 0.95 of the centre so the outline and shadow fit.
/// </summary>
public sealed class StickerPen
{
    /// <summary>The outline colour: a deep plum reads as black but sits warmer against bright fills.</summary>
    public static readonly Color Ink = Color.FromHex("#2A1838");

    /// <summary>How far from the centre the canvas reaches, each way.</summary>
    public const float ViewExtent = 1.12f;

    /// <summary>Line between parts.</summary>
    public const float InkWidth = 0.04f;

    /// <summary>The outer outline, beyond the parts' own ink.</summary>
    public const float OutlineWidth = 0.07f;

    static readonly Color Shine = new(1, 1, 1, 0.55f);
    static readonly Color Blush = Color.FromHex("#FF6F91").WithAlpha(0.55f);

    public StickerPen(VectorCanvas canvas) => Canvas = canvas;

    public VectorCanvas Canvas { get; }

    /// <summary>A main part: inked edge, top-lit fill, shaded lower rim and a highlight.</summary>
    /// <param name="thickness">How thick the part reads (art units), which sets the width of its shading; by
    /// default the smaller side of its bounds, which suits compact parts but not long thin ones.</param>
    public void Part(Shape shape, Color colour, bool shade = true, bool gloss = true, float? thickness = null)
    {
        Canvas.Fill(shape.Grow(InkWidth), Ink);
        Canvas.Fill(shape, Paint.TopLit(shape.Bounds, colour), silhouette: false);
        var k = thickness ?? MathF.Min(shape.Bounds.Width, shape.Bounds.Height);
        if (shade)
        {
            var lift = new Vector2(-0.04f, -0.1f) * k;
            Canvas.Fill(shape.Subtract(shape.Translate(lift)), colour.Shade(-0.22f), silhouette: false);
        }
        if (gloss) Canvas.Fill(shape.Grow(-0.06f * k).Subtract(shape.Translate(new Vector2(0.07f, 0.1f) * k)), Shine, silhouette: false);
    }

    /// <summary>A flat detail with no ink of its own (spots, stripes, facets).</summary>
    public void Flat(Shape shape, Paint paint, bool silhouette = false) => Canvas.Fill(shape, paint, silhouette);

    /// <summary>A shape in ink (pupils, antennae, spots).</summary>
    public void Inked(Shape shape, bool silhouette = true) => Canvas.Fill(shape, Ink, silhouette);

    /// <summary>A part filled with a single colour and inked edge, without shading (small bits like stems).</summary>
    public void Plain(Shape shape, Color colour)
    {
        Canvas.Fill(shape.Grow(InkWidth), Ink);
        Canvas.Fill(shape, Paint.TopLit(shape.Bounds, colour, 0.15f, 0.08f), silhouette: false);
    }

    /// <summary>A big round cartoon eye looking a little toward <paramref name="look"/>.</summary>
    public void Eye(Vector2 centre, float radius, Vector2 look = default)
    {
        Canvas.Fill(Shapes.Circle(centre, radius + InkWidth * 0.6f), Ink, silhouette: false);
        Canvas.Fill(Shapes.Circle(centre, radius), Color.White, silhouette: false);
        var pupil = centre + look * radius * 0.3f;
        Canvas.Fill(Shapes.Circle(pupil, radius * 0.62f), Ink, silhouette: false);
        Canvas.Fill(Shapes.Circle(pupil + new Vector2(-0.28f, -0.3f) * radius, radius * 0.24f), Color.White, silhouette: false);
    }

    /// <summary>A simple dot eye with a glint, for small faces.</summary>
    public void DotEye(Vector2 centre, float radius)
    {
        Canvas.Fill(Shapes.Ellipse(centre, radius, radius * 1.2f), Ink, silhouette: false);
        Canvas.Fill(Shapes.Circle(centre + new Vector2(-0.3f, -0.4f) * radius, radius * 0.38f), Color.White, silhouette: false);
    }

    /// <summary>A curved smile <paramref name="width"/> wide.</summary>
    public void Smile(Vector2 centre, float width, float thickness = 0.045f)
        => Canvas.Fill(Shapes.Arc(centre + new Vector2(0, -width * 0.35f), width * 0.5f, 30f, 150f, thickness), Ink, silhouette: false);

    /// <summary>Rosy cheeks.</summary>
    public void Cheeks(Vector2 left, Vector2 right, float radius)
    {
        Canvas.Fill(Shapes.Ellipse(left, radius, radius * 0.65f), Blush, silhouette: false);
        Canvas.Fill(Shapes.Ellipse(right, radius, radius * 0.65f), Blush, silhouette: false);
    }

    /// <summary>A cute face: two dot eyes, cheeks and a smile, <paramref name="scale"/> about its width.</summary>
    public void Face(Vector2 centre, float scale)
    {
        var dx = scale * 0.32f;
        DotEye(centre + new Vector2(-dx, -scale * 0.08f), scale * 0.11f);
        DotEye(centre + new Vector2(dx, -scale * 0.08f), scale * 0.11f);
        Cheeks(centre + new Vector2(-dx * 1.45f, scale * 0.14f), centre + new Vector2(dx * 1.45f, scale * 0.14f), scale * 0.12f);
        Smile(centre + new Vector2(0, scale * 0.12f), scale * 0.3f, scale * 0.07f);
    }

    /// <summary>A four-pointed white twinkle.</summary>
    public void Sparkle(Vector2 centre, float radius, Color? colour = null)
        => Canvas.Fill(Shapes.Star(centre, radius, radius * 0.3f, 4, -90f, radius * 0.05f), colour ?? Color.White, silhouette: false);

    /// <summary>A soft white highlight blob.</summary>
    public void Glint(Vector2 centre, float radiusX, float radiusY, float angle = -35f)
        => Canvas.Fill(Shapes.Ellipse(Vector2.Zero, radiusX, radiusY).Rotate(angle, Vector2.Zero).Translate(centre), Shine, silhouette: false);

    /// <summary>Finishes the sticker: the thick outer outline and the drop shadow under it all.</summary>
    public void Finish()
        => Canvas.OutlineAndShadow(Ink, OutlineWidth, new Vector2(0.025f, 0.055f), 0.035f, 0.35f);
}
