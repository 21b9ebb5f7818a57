using System.Numerics;
using Gravlo.Engine.UI;
using Raylib_cs;
using static Gravlo.Desktop.UI.UiQuads;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Draws the interface's labels glyph by glyph with their shadow and outline: in one pass through
/// <see cref="OutlineTextShader"/> where the label's settings fit the atlas padding, else as offset copies; and says
/// which window rectangle a label can touch and which shader settings it needs.
/// </summary>
internal sealed class UiTextPainter
{
    /// <summary>The font the labels are drawn with (null until the window opens).</summary>
    public UiFontSet? Fonts { get; set; }

    static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>
    /// The window rectangle a label's glyphs (with four atlas pixels for filtering), outline and shadow can cover.
    /// A glyph the font lacks is drawn by Raylib as its fallback glyph, so it counts as a whole em box.
    /// </summary>
    public static UiRect LabelBounds(in UiDrawItem item, Label label, GlyphMetrics metrics, int baseSize)
    {
        var layout = label.Layout;
        var glyphs = layout.Glyphs;
        if (glyphs.Length == 0 || baseSize <= 0) return default;
        var k = layout.FontSize / baseSize;
        var margin = FilterMargin * k;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var g in glyphs)
        {
            if (!metrics.TryGet(g.Char, out var rec, out var off))
            {
                rec = new Rectangle(0, 0, baseSize, baseSize * TextLayout.LineHeightEm);
                off = Vector2.Zero;
            }
            x0 = MathF.Min(x0, g.X + off.X * k - margin);
            y0 = MathF.Min(y0, g.Y + off.Y * k - margin);
            x1 = MathF.Max(x1, g.X + (off.X + rec.Width) * k + margin);
            y1 = MathF.Max(y1, g.Y + (off.Y + rec.Height) * k + margin);
        }
        var grow = label.OutlineWidth > 0 ? label.OutlineWidth : 0f;
        var shadow = label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0 ? label.ShadowOffset : Vector2.Zero;
        var local = new UiRect(
            item.Rect.X + x0 - grow + MathF.Min(0, shadow.X),
            item.Rect.Y + y0 - grow + MathF.Min(0, shadow.Y),
            x1 - x0 + 2 * grow + MathF.Abs(shadow.X),
            y1 - y0 + 2 * grow + MathF.Abs(shadow.Y));
        return local.TransformBounds(item.Matrix);
    }

    /// <summary>The one-pass settings for a label, false when its outline or shadow reach past the atlas padding.</summary>
    public static bool TryParams(in UiDrawItem item, Label label, Font font, out OutlineTextShader.Params p)
    {
        p = default;
        var layout = label.Layout;
        if (layout.GlyphCount == 0 || layout.FontSize <= 0 || font.Texture.Width <= 0) return false;
        // Canvas units to atlas pixels: the glyphs are drawn at the layout's size from the band's base size.
        var toTexels = font.BaseSize / layout.FontSize;
        var hasShadow = label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0;
        var outline = label.OutlineWidth > 0 ? label.OutlineWidth * toTexels : 0f;
        var shadow = hasShadow ? label.ShadowOffset * toTexels : Vector2.Zero;
        if (!OutlineTextShader.Fits(outline, shadow, font.GlyphPadding)) return false;
        var atlas = new Vector2(font.Texture.Width, font.Texture.Height);
        p = new OutlineTextShader.Params(new Vector2(outline) / atlas, shadow / atlas,
            new Vector2(outline > 0 ? 1 : 0, label.OutlineWidth * item.PixelScale < 1.5f ? 0 : 1));
        return true;
    }

    /// <summary>A label through the outline shader: its shadow, its outline, then its fill, each a run of glyph quads.</summary>
    public void DrawLayers(in UiDrawItem item, Label label, Font font, in OutlineTextShader.Params p)
    {
        var alpha = item.Color.A;
        // Each layer's quads cover only where it can show: the glyph grown by the outline (moved by the shadow's
        // offset for the shadow), and the four texels Raylib's own glyph quads keep for filtering and the half-size
        // mipmap; the rest of the atlas padding is left out.
        var toTexels = font.BaseSize / label.Layout.FontSize;
        var grow = (label.OutlineWidth > 0 ? label.OutlineWidth * toTexels : 0) + FilterMargin;
        if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0)
            GlyphRun(in item, label, font, ToRaylib(label.ShadowColor with { A = label.ShadowColor.A * alpha }, item.Greyscale), OutlineTextShader.ShadowShift, false, grow, label.ShadowOffset * toTexels);
        if (label.OutlineWidth > 0)
            GlyphRun(in item, label, font, ToRaylib(label.OutlineColor with { A = label.OutlineColor.A * alpha }, item.Greyscale), OutlineTextShader.OutlineShift, false, grow, Vector2.Zero);
        GlyphRun(in item, label, font, ToRaylib(item.Color, item.Greyscale), OutlineTextShader.FillShift, true, FilterMargin, Vector2.Zero);
    }

    public const float FilterMargin = 4;

    /// <summary>One layer of a label: a quad per glyph (the glyph with its atlas padding), all in one batch.</summary>
    void GlyphRun(in UiDrawItem item, Label label, Font font, Raylib_cs.Color color, int layer, bool tags, float grow, Vector2 shift)
    {
        // Texels, never past the padding: the atlas is empty only that far around a glyph.
        grow = MathF.Min(grow, font.GlyphPadding);
        var layout = label.Layout;
        var glyphs = layout.Glyphs;
        var colors = layout.Colors;
        var metrics = Fonts!.MetricsOf(font);
        var m = item.Matrix;
        var k = layout.FontSize / font.BaseSize;
        float tw = font.Texture.Width;
        var origin = new Vector2(item.Rect.X, item.Rect.Y);
        var layerX = layer * tw;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var c = color;
            if (tags && g.ColorIndex >= 0)
            {
                var tag = colors[g.ColorIndex];
                c = ToRaylib(tag with { A = tag.A * item.Color.A }, item.Greyscale);
            }
            if (!metrics.TryGet(g.Char, out var rec, out var off)) continue;
            var (offX, offY) = (off.X, off.Y);
            // The atlas region around the glyph that this layer shows, and where it lands: the glyph's own place
            // plus the shift, with the texture read as at the glyph's place (the shader moves what it reads).
            var src = new Rectangle(rec.X - grow + shift.X + layerX, rec.Y - grow + shift.Y, rec.Width + 2 * grow, rec.Height + 2 * grow);
            var x = origin.X + g.X + (offX - grow + shift.X) * k;
            var y = origin.Y + g.Y + (offY - grow + shift.Y) * k;
            var w = src.Width * k;
            var h = src.Height * k;
            if (item.AxisAligned)
            {
                var min = Vector2.Transform(new Vector2(x, y), m);
                var max = Vector2.Transform(new Vector2(x + w, y + h), m);
                Raylib.DrawTexturePro(font.Texture, src, new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), Vector2.Zero, 0, c);
                continue;
            }
            Quad(font.Texture, src, Vector2.Transform(new Vector2(x, y), m), Vector2.Transform(new Vector2(x, y + h), m),
                Vector2.Transform(new Vector2(x + w, y + h), m), Vector2.Transform(new Vector2(x + w, y), m), c);
        }
    }

    // ---- text ------------------------------------------------------------------------------------------------

    public void DrawLabel(in UiDrawItem item, Label label)
    {
        var fonts = Fonts;
        if (fonts is null) return;
        var layout = label.Layout;
        if (layout.GlyphCount == 0) return;
        var px = layout.FontSize * item.PixelScale;
        if (px < 1) return;
        var font = fonts.Pick(px);
        var alpha = item.Color.A;
        if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0)
        {
            var shadow = label.ShadowColor with { A = label.ShadowColor.A * alpha };
            var grow = label.OutlineWidth;
            if (grow > 0)
            {
                // The shadow takes the outline's shape, so the text sits on a solid drop.
                foreach (var d in OutlineDirections) DrawGlyphs(in item, layout, font, px, label.ShadowOffset + d * grow, ToRaylib(shadow, item.Greyscale), null);
            }
            else DrawGlyphs(in item, layout, font, px, label.ShadowOffset, ToRaylib(shadow, item.Greyscale), null);
        }
        if (label.OutlineWidth > 0)
        {
            var outline = ToRaylib(label.OutlineColor with { A = label.OutlineColor.A * alpha }, item.Greyscale);
            var w = label.OutlineWidth;
            var dirs = w * item.PixelScale < 1.5f ? 4 : 8;
            for (var i = 0; i < dirs; i++) DrawGlyphs(in item, layout, font, px, OutlineDirections[i] * w, outline, null);
        }
        DrawGlyphs(in item, layout, font, px, Vector2.Zero, ToRaylib(item.Color, item.Greyscale), label);
    }

    void DrawGlyphs(in UiDrawItem item, TextLayout layout, Font font, float px, Vector2 offset, Raylib_cs.Color color, Label? coloured)
    {
        var glyphs = layout.Glyphs;
        var origin = new Vector2(item.Rect.X, item.Rect.Y) + offset;
        var colors = layout.Colors;
        var metrics = Fonts!.MetricsOf(font);
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var c = color;
            if (coloured is not null && g.ColorIndex >= 0)
            {
                var tag = colors[g.ColorIndex];
                c = ToRaylib(tag with { A = tag.A * item.Color.A }, item.Greyscale);
            }
            if (!metrics.TryGet(g.Char, out var rec, out var off)) continue;
            var local = origin + new Vector2(g.X, g.Y);
            if (item.AxisAligned)
            {
                // Raylib's own glyph quad, but with the filtering margin instead of the whole atlas padding (the
                // padding beyond it is empty, and the copies need not shade it seventeen times).
                // Placed through the matrix corner to corner, so a squashed label squashes its glyphs too (as the
                // one-pass way does).
                var k = layout.FontSize / font.BaseSize;
                var pad = MathF.Min(FilterMargin, font.GlyphPadding);
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var min = Vector2.Transform(local + (off - new Vector2(pad)) * k, item.Matrix);
                var max = Vector2.Transform(local + (off - new Vector2(pad)) * k + new Vector2(src.Width, src.Height) * k, item.Matrix);
                Raylib.DrawTexturePro(font.Texture, src, new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), Vector2.Zero, 0, c);
            }
            else RotatedGlyph(in item, font, rec, off, local, px / item.PixelScale, c);
        }
    }

    static void RotatedGlyph(in UiDrawItem item, Font font, Rectangle rec, Vector2 offset, Vector2 local, float size, Raylib_cs.Color color)
    {
        var k = size / font.BaseSize;
        var pad = MathF.Min(FilterMargin, font.GlyphPadding);
        var x = local.X + (offset.X - pad) * k;
        var y = local.Y + (offset.Y - pad) * k;
        var w = (rec.Width + 2 * pad) * k;
        var h = (rec.Height + 2 * pad) * k;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var m = item.Matrix;
        Quad(font.Texture, src, Vector2.Transform(new Vector2(x, y), m), Vector2.Transform(new Vector2(x, y + h), m),
            Vector2.Transform(new Vector2(x + w, y + h), m), Vector2.Transform(new Vector2(x + w, y), m), color);
    }

}
