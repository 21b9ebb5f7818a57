/*
 * Turns one image of the interface's draw list into Raylib calls. The outer DrawImage settles
 * blend mode and tint, then its overload finds the texture and source rectangle and picks a path
 * by image type. Radial fills go to DrawRadial as triangles; the rest ends in DrawPart, once for a
 * plain picture or once per cell from DrawSliced. Geometry stays in the item's own units until
 * DrawPart or Vertex applies the item's matrix.
 */
using System.Numerics;
using Gravlo.Engine.UI;
using Raylib_cs;
using EngineColor = Gravlo.Engine.Color;
using EngineSprite = Gravlo.Engine.Rendering.Sprite;
using Image = Gravlo.Engine.UI.Image;
using static Gravlo.Desktop.UI.UiQuads;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Draws the interface's images: plain, 9-sliced, filled along an axis or around (radial), tinted and greyed, with
/// unrotated parts through Raylib's own fast calls and rotated ones as transformed quads.
/// </summary>
internal sealed class UiImagePainter(UiTextureCache textures)
{
    readonly UiTextureCache _textures = textures;
    /// <summary>
    /// Scratch points that RadialFill overwrites for each radial image, sparing an allocation; they
    /// hold only until the next one, so a painter cannot draw two at once.
    /// </summary>
    readonly Vector2[] _fan = new Vector2[7];

    public void DrawImage(in UiDrawItem item, Image img)
    {
        // A picture drawn on the card (a live preview) holds premultiplied colour, so it blends as such and its tint
        // is premultiplied to match.
        if (img.Sprite?.Texture.IsRenderTarget != true)
        {
            // An image without a sprite comes here too, since null is not true.
            DrawImage(in item, img, ToRaylib(item.Color, item.Greyscale));
            return;
        }
        var tint = item.Color;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Alpha itself stays as it was: a tint of (1, 0.5, 0, 0.5) becomes (0.5, 0.25, 0, 0.5).
        DrawImage(in item, img, ToRaylib(new EngineColor(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A), item.Greyscale));
        Raylib.EndBlendMode();
    }

    void DrawImage(in UiDrawItem item, Image img, Raylib_cs.Color color)
    {
        var sprite = img.Sprite;
        var rect = img.PictureRect(item.Rect);
        Texture2D tex = default;
        // Stands in when there is no sprite; the flat paths never read it.
        var src = new Rectangle(0, 0, 1, 1);
        if (sprite is not null)
        {
            tex = _textures.Get(sprite.Texture, item.Greyscale);
            src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        }
        // Without a border, a Sliced image matches no case below and is drawn as one stretched
        // rectangle.
        var sliced = sprite is not null && sprite.Border != Vector4.Zero;
        switch (img.Type)
        {
            case ImageType.Sliced when sliced:
                DrawSliced(in item, tex, sprite!, rect, color, img.FillCenter);
                return;
            case ImageType.Filled when img.FillMethod == FillMethod.Radial360:
                DrawRadial(in item, img, sprite is null ? null : tex, src, rect, color);
                return;
            case ImageType.Filled:
            {
                if (img.FillAmount <= 0) return;
                var (part, uv) = img.LinearFill(rect);
                if (sliced)
                {
                    // The slices are fitted to the filled part, so a half-full bar keeps both end
                    // borders instead of having one cut off.
                    DrawSliced(in item, tex, sprite!, part, color, img.FillCenter);
                    return;
                }
                rect = part;
                // Crops the source by the same fractions so the picture is revealed, not squashed:
                // a source at X 64, 32 wide, with uv.X 0 and uv.Width 0.25 becomes 8 wide.
                src = new Rectangle(src.X + uv.X * src.Width, src.Y + uv.Y * src.Height, uv.Width * src.Width, uv.Height * src.Height);
                break;
            }
        }
        DrawPart(in item, sprite is null ? null : tex, src, rect, color);
    }

    /// <summary>One textured (or flat) rectangle in the item's units.</summary>
    void DrawPart(in UiDrawItem item, Texture2D? tex, Rectangle src, UiRect local, Raylib_cs.Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        if (item.AxisAligned)
        {
            var min = Vector2.Transform(local.Min, item.Matrix);
            var max = Vector2.Transform(local.Max, item.Matrix);
            var dst = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            if (tex is { } t) Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0, color);
            else Raylib.DrawRectangleRec(dst, color);
            return;
        }
        // The corners go round the edge (top-left, bottom-left, bottom-right, top-right); another
        // order would cross the quad.
        var a = Vector2.Transform(local.Min, item.Matrix);
        var b = Vector2.Transform(new Vector2(local.X, local.YMax), item.Matrix);
        var c = Vector2.Transform(local.Max, item.Matrix);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), item.Matrix);
        Quad(tex, src, a, b, c, d, color);
    }


    /// <summary>9-slice: the borders keep their size in canvas units (shrunk together when the rectangle is too small).</summary>
    void DrawSliced(in UiDrawItem item, Texture2D tex, EngineSprite sprite, UiRect r, Raylib_cs.Color color, bool fillCenter)
    {
        // Border pixels to canvas units: at 200 pixels per unit, a 12-pixel border is 6 wide.
        var unit = 100f / sprite.PixelsPerUnit;
        var bl = sprite.Border.X * unit;
        var bb = sprite.Border.Y * unit;
        var br = sprite.Border.Z * unit;
        var bt = sprite.Border.W * unit;
        // Each axis shrinks on its own: borders totalling 40 in a width of 30 scale by 0.75 and
        // meet with no middle left.
        var kx = bl + br > r.Width && bl + br > 0 ? r.Width / (bl + br) : 1f;
        var ky = bt + bb > r.Height && bt + bb > 0 ? r.Height / (bt + bb) : 1f;
        bl *= kx; br *= kx; bt *= ky; bb *= ky;
        Span<float> xs = [r.X, r.X + bl, r.XMax - br, r.XMax];
        // Rows run from the top, so the top border (W) comes first and the bottom one (Y) last.
        Span<float> ys = [r.Y, r.Y + bt, r.YMax - bb, r.YMax];
        var s = sprite.Rect;
        // Source cuts use the unshrunk borders, so a shrunk border still shows its whole artwork.
        Span<float> us = [s.X, s.X + sprite.Border.X, s.X + s.Width - sprite.Border.Z, s.X + s.Width];
        Span<float> vs = [s.Y, s.Y + sprite.Border.W, s.Y + s.Height - sprite.Border.Y, s.Y + s.Height];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !fillCenter) continue;
            var part = new UiRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            var src = new Rectangle(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
            // A side without a border has an empty cell, and Raylib would mirror a negative source
            // size.
            if (src.Width <= 0 || src.Height <= 0) continue;
            DrawPart(in item, tex, src, part, color);
        }
    }

    void DrawRadial(in UiDrawItem item, Image img, Texture2D? tex, Rectangle src, UiRect rect, Raylib_cs.Color color)
    {
        var n = img.RadialFill(rect, _fan);
        if (n < 3) return;
        Rlgl.Begin(DrawMode.Triangles);
        if (tex is { } t) Rlgl.SetTexture(t.Id);
        else Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        float tw = tex?.Width ?? 1, th = tex?.Height ?? 1;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Triangles share point 0: five points give (0,1,2), (0,2,3) and (0,3,4).
        for (var i = 1; i + 1 < n; i++)
        {
            Vertex(in item, _fan[0], rect, src, tw, th, tex is not null);
            Vertex(in item, _fan[i], rect, src, tw, th, tex is not null);
            Vertex(in item, _fan[i + 1], rect, src, tw, th, tex is not null);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(in UiDrawItem item, Vector2 local, UiRect rect, Rectangle src, float tw, float th, bool textured)
    {
        if (textured)
        {
            var fx = (local.X - rect.X) / rect.Width;
            var fy = (local.Y - rect.Y) / rect.Height;
            // Texture coordinates are fractions of the whole texture: halfway across a source at X
            // 64, 32 wide, in a 256-wide texture gives 80 / 256 = 0.3125.
            Rlgl.TexCoord2f((src.X + fx * src.Width) / tw, (src.Y + fy * src.Height) / th);
        }
        else Rlgl.TexCoord2f(0, 0);
        var p = Vector2.Transform(local, item.Matrix);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
