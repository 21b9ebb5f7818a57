using System.Numerics;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using Raylib_cs;
using EngineColor = Gravlo.Engine.Color;
using EngineSprite = Gravlo.Engine.Rendering.Sprite;
using Image = Gravlo.Engine.UI.Image;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Draws the interface's draw list after the 3D view: images (plain, 9-sliced, filled, radial), labels glyph by glyph
/// with their shadow and outline, clipped by scissor where a mask asks. It also gives the interface the window's size
/// and the real font's measurements. Unrotated elements take Raylib's own fast calls; rotated ones are transformed here.
/// </summary>
public sealed class UiRenderer : IEngineSystem, IDisposable
{
    static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    readonly UiSystem _ui;
    readonly UiTextureCache _textures = new();
    readonly Vector2[] _fan = new Vector2[7];
    UiFontSet? _fonts;
    readonly string? _fontPath;

    UiRenderer(UiSystem ui, string? fontPath)
    {
        _ui = ui;
        _fontPath = fontPath;
        ui.ScreenSizeSource = static () => Raylib.IsWindowReady() ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : new Vector2(DesktopWindow.Width, DesktopWindow.Height);
        if (Raylib.IsWindowReady()) EnsureFonts();
    }

    /// <summary>Adds the interface renderer to <paramref name="engine"/> (once); the font path comes from the <c>ui_font</c> setting.</summary>
    public static UiRenderer AddTo(Engine.Engine engine, string? fontPath = null)
    {
        if (engine.GetSystem<UiRenderer>() is { } existing) return existing;
        if (fontPath is null && engine.TryGetSingleton<PlatformSettings>(out var settings)) fontPath = settings.GetString("ui_font");
        var r = new UiRenderer(UiSystem.For(engine), fontPath);
        engine.AddSystem(r);
        return r;
    }

    public int Order => DrawOrder.Interface;

    /// <summary>The font in use (null until the window opens).</summary>
    public UiFontSet? Fonts => _fonts;

    /// <summary>Interface textures on the graphics card (each uploaded once, the first time it is drawn).</summary>
    public int TexturesOnGpu => _textures.Count;

    void EnsureFonts()
    {
        if (_fonts is not null) return;
        _fonts = UiFontSet.Load(_fontPath);
        _ui.TextMeasurer = new RaylibTextMeasurer(_fonts.Largest, builtIn: _fonts.Path is null);
    }

    /// <summary>
    /// Puts an interface texture on the graphics card ahead of its first draw (while a screen waits behind the
    /// loading overlay); false when it was there already.
    /// </summary>
    public bool Preload(Gravlo.Engine.Rendering.Texture2D texture)
    {
        if (IsOnCard(texture)) return false;
        _textures.Get(texture, greyscale: false);
        return true;
    }

    /// <summary>True when an interface texture is on the graphics card as it stands now.</summary>
    public bool IsOnCard(Gravlo.Engine.Rendering.Texture2D texture) => _textures.IsCurrent(texture, greyscale: false);

    /// <summary>Whether drawing is allowed now; the window host's flag unless a bench replaces it.</summary>
    public Func<bool> CanDraw { get; set; } = static () => DesktopWindow.CanDraw;

    public void OnDraw()
    {
        if (!CanDraw()) return;
        EnsureFonts();
        // A haptic nudge shakes the interface a few pixels along with the camera.
        var nudge = Engine.Engine.Current?.GetSystem<Gravlo.Engine.Haptics.HapticsSystem>()?.ScreenOffset ?? Vector2.Zero;
        var shaken = nudge != Vector2.Zero;
        if (shaken)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(nudge.X, nudge.Y, 0f);
        }
        Draw(_ui.DrawList);
        if (shaken)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Draws a list (the bench calls this straight).</summary>
    public void Draw(UiDrawList list)
    {
        var items = list.Items;
        var clips = list.Clips;
        var clip = -1;
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Clip != clip)
            {
                if (clip >= 0) Raylib.EndScissorMode();
                clip = item.Clip;
                if (clip >= 0)
                {
                    var c = clips[clip];
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }
            switch (item.Graphic)
            {
                case Image img: DrawImage(in item, img); break;
                case Label label: DrawLabel(in item, label); break;
            }
        }
        if (clip >= 0) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    static Raylib_cs.Color ToRaylib(EngineColor c, bool grey)
    {
        if (grey)
        {
            var l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
            c = new EngineColor(l, l, l, c.A);
        }
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    // ---- images ----------------------------------------------------------------------------------------------

    void DrawImage(in UiDrawItem item, Image img)
    {
        // A picture drawn on the card (a live preview) holds premultiplied colour, so it blends as such and its tint
        // is premultiplied to match.
        if (img.Sprite?.Texture.IsRenderTarget != true)
        {
            DrawImage(in item, img, ToRaylib(item.Color, item.Greyscale));
            return;
        }
        var tint = item.Color;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawImage(in item, img, ToRaylib(new EngineColor(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A), item.Greyscale));
        Raylib.EndBlendMode();
    }

    void DrawImage(in UiDrawItem item, Image img, Raylib_cs.Color color)
    {
        var sprite = img.Sprite;
        var rect = img.PictureRect(item.Rect);
        Texture2D tex = default;
        var src = new Rectangle(0, 0, 1, 1);
        if (sprite is not null)
        {
            tex = _textures.Get(sprite.Texture, item.Greyscale);
            src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        }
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
                    DrawSliced(in item, tex, sprite!, part, color, img.FillCenter);
                    return;
                }
                rect = part;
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
        var a = Vector2.Transform(local.Min, item.Matrix);
        var b = Vector2.Transform(new Vector2(local.X, local.YMax), item.Matrix);
        var c = Vector2.Transform(local.Max, item.Matrix);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), item.Matrix);
        Quad(tex, src, a, b, c, d, color);
    }

    static void Quad(Texture2D? tex, Rectangle src, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Raylib_cs.Color color)
    {
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        // Begin first: a change of draw mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Quads);
        if (tex is { } t)
        {
            Rlgl.SetTexture(t.Id);
            u0 = src.X / t.Width;
            v0 = src.Y / t.Height;
            u1 = (src.X + src.Width) / t.Width;
            v1 = (src.Y + src.Height) / t.Height;
        }
        else Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>9-slice: the borders keep their size in canvas units (shrunk together when the rectangle is too small).</summary>
    void DrawSliced(in UiDrawItem item, Texture2D tex, EngineSprite sprite, UiRect r, Raylib_cs.Color color, bool fillCenter)
    {
        var unit = 100f / sprite.PixelsPerUnit;
        var bl = sprite.Border.X * unit;
        var bb = sprite.Border.Y * unit;
        var br = sprite.Border.Z * unit;
        var bt = sprite.Border.W * unit;
        var kx = bl + br > r.Width && bl + br > 0 ? r.Width / (bl + br) : 1f;
        var ky = bt + bb > r.Height && bt + bb > 0 ? r.Height / (bt + bb) : 1f;
        bl *= kx; br *= kx; bt *= ky; bb *= ky;
        Span<float> xs = [r.X, r.X + bl, r.XMax - br, r.XMax];
        Span<float> ys = [r.Y, r.Y + bt, r.YMax - bb, r.YMax];
        var s = sprite.Rect;
        Span<float> us = [s.X, s.X + sprite.Border.X, s.X + s.Width - sprite.Border.Z, s.X + s.Width];
        Span<float> vs = [s.Y, s.Y + sprite.Border.W, s.Y + s.Height - sprite.Border.Y, s.Y + s.Height];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !fillCenter) continue;
            var part = new UiRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            var src = new Rectangle(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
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
            Rlgl.TexCoord2f((src.X + fx * src.Width) / tw, (src.Y + fy * src.Height) / th);
        }
        else Rlgl.TexCoord2f(0, 0);
        var p = Vector2.Transform(local, item.Matrix);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text ------------------------------------------------------------------------------------------------

    void DrawLabel(in UiDrawItem item, Label label)
    {
        var fonts = _fonts;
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
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var c = color;
            if (coloured is not null && g.ColorIndex >= 0)
            {
                var tag = colors[g.ColorIndex];
                c = ToRaylib(tag with { A = tag.A * item.Color.A }, item.Greyscale);
            }
            var local = origin + new Vector2(g.X, g.Y);
            if (item.AxisAligned) Raylib.DrawTextCodepoint(font, g.Char, Vector2.Transform(local, item.Matrix), px, c);
            else RotatedGlyph(in item, font, g.Char, local, px / item.PixelScale, c);
        }
    }

    static void RotatedGlyph(in UiDrawItem item, Font font, char ch, Vector2 local, float size, Raylib_cs.Color color)
    {
        var rec = Raylib.GetGlyphAtlasRec(font, ch);
        var info = Raylib.GetGlyphInfo(font, ch);
        var k = size / font.BaseSize;
        var pad = font.GlyphPadding;
        var x = local.X + (info.OffsetX - pad) * k;
        var y = local.Y + (info.OffsetY - pad) * k;
        var w = (rec.Width + 2 * pad) * k;
        var h = (rec.Height + 2 * pad) * k;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var m = item.Matrix;
        Quad(font.Texture, src, Vector2.Transform(new Vector2(x, y), m), Vector2.Transform(new Vector2(x, y + h), m),
            Vector2.Transform(new Vector2(x + w, y + h), m), Vector2.Transform(new Vector2(x + w, y), m), color);
    }

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        _textures.Dispose();
        _fonts?.Dispose();
        _fonts = null;
    }
}
