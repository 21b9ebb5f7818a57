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
/// Outlined labels are drawn in one pass by <see cref="OutlineTextShader"/>, and draws that do not overlap are grouped
/// by texture (<see cref="UiBatchOrder"/>), so a busy panel costs a few batches instead of one per element.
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
        if (engine.TryGetSingleton<PlatformSettings>(out var chosen) && chosen.GetBool("ui_outline_one_pass") is { } onePass) r.SinglePassText = onePass;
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
        if (_compare is { } compare && ++_frames == compare.Frame) DrawBothWays(compare.Path);
        else Draw(_ui.DrawList);
        if (shaken)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>
    /// Outlined labels in one pass with the outline shader (off: as offset copies; the same picture). Unless set, on
    /// for a graphics card and off for a software renderer, where the shader's eighteen texture reads a pixel cost
    /// more than blending seventeen small copies (the ui bench measures both).
    /// </summary>
    public bool SinglePassText
    {
        get => _singlePass ?? DefaultSinglePass();
        set => _singlePass = value;
    }

    bool? _singlePass;
    bool? _singlePassDefault;

    bool DefaultSinglePass()
    {
        if (_singlePassDefault is { } known) return known;
        if (!Raylib.IsWindowReady()) return true;
        var renderer = DesktopWindow.ReadRenderer();
        var onePass = !DesktopWindow.IsSoftwareRenderer(renderer);
        Log.Info(onePass ? "interface text: outlines in one pass" : $"interface text: outlines as copies on the software renderer {renderer}");
        _singlePassDefault = onePass;
        return onePass;
    }

    /// <summary>Draw what does not overlap grouped by texture (off: strictly in the list's order, for comparing).</summary>
    public bool GroupBatches { get; set; } = true;

    /// <summary>What the last <see cref="Draw"/> asked of the card.</summary>
    public UiDrawStats LastStats { get; private set; }

    // GRAVLO_UI_COMPARE=PATH@N: at the N-th drawn frame, PATH-old.png and PATH-new.png show the same frame with the
    // copies in list order and with one-pass text grouped by texture, over the same 3D picture, for pixel comparison.
    readonly (string Path, int Frame)? _compare = ReadCompare(Environment.GetEnvironmentVariable("GRAVLO_UI_COMPARE"));
    int _frames;

    static (string, int)? ReadCompare(string? value)
    {
        var at = value?.LastIndexOf('@') ?? -1;
        if (value is null || at <= 0 || !int.TryParse(value.AsSpan(at + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var frame)) return null;
        return (value[..at], frame);
    }

    void DrawBothWays(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var under = Raylib.LoadImageFromScreen();
        var back = Raylib.LoadTextureFromImage(under);
        (bool SinglePass, bool Group) was = (SinglePassText, GroupBatches);
        (SinglePassText, GroupBatches) = (false, false);
        Draw(_ui.DrawList);
        Rlgl.DrawRenderBatchActive();
        var old = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(old, path + "-old.png");
        Raylib.UnloadImage(old);
        var before = LastStats;
        (SinglePassText, GroupBatches) = (true, true);
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexture(back, 0, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Draw(_ui.DrawList);
        Rlgl.DrawRenderBatchActive();
        var now = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(now, path + "-new.png");
        Raylib.UnloadImage(now);
        Raylib.UnloadTexture(back);
        Raylib.UnloadImage(under);
        Log.Info($"interface drawn both ways to {path}-old.png / -new.png: {before.Items} draws, {before.Batches} batches before, {LastStats.Batches} after ({LastStats.Changes} texture/shader/clip changes, {LastStats.UniformChanges} text looks)");
        (SinglePassText, GroupBatches) = was;
    }

    /// <summary>Draws a list (the bench calls this straight).</summary>
    public void Draw(UiDrawList list)
    {
        var items = list.Items;
        var clips = list.Clips;
        var clip = -1;
        Prepare(items);
        var order = GroupBatches ? _batch.Order : default;
        var stats = new UiDrawStats();
        var lastKey = long.MinValue;
        Rlgl.DisableBackfaceCulling();
        for (var n = 0; n < items.Length; n++)
        {
            var i = GroupBatches ? order[n] : n;
            ref readonly var item = ref items[i];
            if (_keys[i] != lastKey)
            {
                if (lastKey != long.MinValue) stats.Changes++;
                lastKey = _keys[i];
            }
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
                case Image img:
                    SetTextMode(false, ref stats);
                    DrawImage(in item, img);
                    break;
                case Label label:
                    if (_onePass[i])
                    {
                        // Entering the shader draws what was queued anyway, so new settings then cost nothing more.
                        var entered = SetTextMode(true, ref stats);
                        if (_outline!.Apply(in _params[i]) && !entered) stats.UniformChanges++;
                        DrawLayers(in item, label, _fontOf[i], in _params[i]);
                    }
                    else
                    {
                        SetTextMode(false, ref stats);
                        DrawLabel(in item, label);
                    }
                    break;
            }
        }
        SetTextMode(false, ref stats);
        if (clip >= 0) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        stats.Items = items.Length;
        LastStats = stats;
    }

    bool SetTextMode(bool on, ref UiDrawStats stats)
    {
        if (_inTextShader == on) return false;
        _inTextShader = on;
        if (on) Raylib.BeginShaderMode(_outline!.Shader);
        else Raylib.EndShaderMode();
        stats.ShaderChanges++;
        return true;
    }

    bool _inTextShader;
    long[] _keys = new long[256];
    UiRect[] _bounds = new UiRect[256];
    bool[] _onePass = new bool[256];
    OutlineTextShader.Params[] _params = new OutlineTextShader.Params[256];
    Font[] _fontOf = new Font[256];
    float[] _px = new float[256];
    readonly UiBatchOrder _batch = new();
    OutlineTextShader? _outline;
    bool _outlineTried;

    /// <summary>
    /// For each draw: the batch it belongs to (texture, text shader and its settings, clip), the window rectangle it
    /// can touch, and for labels the font and whether the one-pass outline can draw it; then the grouped order.
    /// </summary>
    void Prepare(ReadOnlySpan<UiDrawItem> items)
    {
        var n = items.Length;
        if (_keys.Length < n)
        {
            var size = Math.Max(n, _keys.Length * 2);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _onePass, size);
            Array.Resize(ref _params, size);
            Array.Resize(ref _fontOf, size);
            Array.Resize(ref _px, size);
        }
        if (SinglePassText && !_outlineTried)
        {
            _outlineTried = true;
            _outline = OutlineTextShader.TryLoad();
            if (_outline is not null) Log.Info("interface text: the one-pass outline shader is ready");
        }
        for (var i = 0; i < n; i++)
        {
            ref readonly var item = ref items[i];
            long texture;
            var bounds = item.ScreenRect;
            var shader = 0L;
            var look = 0L;
            _onePass[i] = false;
            switch (item.Graphic)
            {
                case Image img:
                    texture = img.Sprite is { } sprite ? _textures.Get(sprite.Texture, item.Greyscale).Id : Rlgl.GetTextureIdDefault();
                    break;
                case Label label when _fonts is not null:
                {
                    var px = label.Layout.FontSize * item.PixelScale;
                    var font = _fonts.Pick(px);
                    _fontOf[i] = font;
                    _px[i] = px;
                    texture = font.Texture.Id;
                    bounds = LabelBounds(in item, label, _fonts.MetricsOf(font), font.BaseSize);
                    if (_outline is not null && SinglePassText && TryParams(in item, label, font, out _params[i]))
                    {
                        _onePass[i] = true;
                        shader = 1;
                        look = _params[i].GetHashCode() & 0x3FFF;
                    }
                    break;
                }
                default:
                    texture = 0;
                    break;
            }
            if (!float.IsFinite(bounds.X) || !float.IsFinite(bounds.Y) || !float.IsFinite(bounds.Width) || !float.IsFinite(bounds.Height))
                bounds = new UiRect(-1e9f, -1e9f, 2e9f, 2e9f);
            // A quad shades only the samples inside it, so neighbours that share an edge never touch the same pixel;
            // a hundredth of a pixel is taken off so rounding in the layout does not make them overlap.
            _bounds[i] = new UiRect(bounds.X + 0.005f, bounds.Y + 0.005f, bounds.Width - 0.01f, bounds.Height - 0.01f);
            _keys[i] = (texture & 0xFFFFFFFF) | (look << 32) | ((long)((item.Clip + 1) & 0x7FFF) << 46) | (shader << 61);
        }
        if (GroupBatches) _batch.Compute(_keys.AsSpan(0, n), _bounds.AsSpan(0, n));
    }

    /// <summary>
    /// The window rectangle a label's glyphs (with four atlas pixels for filtering), outline and shadow can cover.
    /// A glyph the font lacks is drawn by Raylib as its fallback glyph, so it counts as a whole em box.
    /// </summary>
    static UiRect LabelBounds(in UiDrawItem item, Label label, GlyphMetrics metrics, int baseSize)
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
    bool TryParams(in UiDrawItem item, Label label, Font font, out OutlineTextShader.Params p)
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
    void DrawLayers(in UiDrawItem item, Label label, Font font, in OutlineTextShader.Params p)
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

    const float FilterMargin = 4;

    /// <summary>One layer of a label: a quad per glyph (the glyph with its atlas padding), all in one batch.</summary>
    void GlyphRun(in UiDrawItem item, Label label, Font font, Raylib_cs.Color color, int layer, bool tags, float grow, Vector2 shift)
    {
        // Texels, never past the padding: the atlas is empty only that far around a glyph.
        grow = MathF.Min(grow, font.GlyphPadding);
        var layout = label.Layout;
        var glyphs = layout.Glyphs;
        var colors = layout.Colors;
        var metrics = _fonts!.MetricsOf(font);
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
        var metrics = _fonts!.MetricsOf(font);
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

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        _textures.Dispose();
        _outline?.Dispose();
        _outline = null;
        _outlineTried = false;
        _fonts?.Dispose();
        _fonts = null;
    }
}

/// <summary>How many times one interface draw changed what the card draws with.</summary>
public struct UiDrawStats
{
    /// <summary>Draws in the list.</summary>
    public int Items;

    /// <summary>Consecutive draws with different textures, shaders or clips: each one starts a new batch.</summary>
    public int Changes;

    /// <summary>Switches into and out of the text shader.</summary>
    public int ShaderChanges;

    /// <summary>Labels whose look needed new shader settings inside a run of text (a look is part of the batch key, so these are among the changes).</summary>
    public int UniformChanges;

    /// <summary>Batches the card was asked to draw, at most: one, and one more at each change.</summary>
    public readonly int Batches => Items == 0 ? 0 : 1 + Changes;
}
