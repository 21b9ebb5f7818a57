using System.Numerics;
using Gravlo.Engine.UI;
using Raylib_cs;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Outlined labels drawn once into a texture of their own (shadow, outline and fill together, at the very pixels
/// they cover in the window) and from then on as one quad a frame, while nothing about them changes: the text and
/// its layout, the font, the pixel size, the colours and alpha, the outline and shadow, and where the label sits
/// inside a pixel. A label that moves by whole pixels keeps its texture. A label that changed since the last frame
/// (scaling, fading, counting) is drawn glyph by glyph that frame as before and baked again once it holds still, so
/// animation costs what it always did and a still screen costs a quad a label instead of seventeen copies of every
/// glyph. The cache is bounded by labels and pixels; a label not drawn for a while lets go of its texture.
/// </summary>
/// <remarks>
/// The texture holds premultiplied colour: the bake blends each layer's colour by its alpha and adds alpha as
/// coverage, and the quad blends as premultiplied, which composes the layers exactly as drawing them straight onto
/// the frame does (up to eight-bit rounding).
/// </remarks>
internal sealed class UiLabelCache : IDisposable
{
    /// <summary>Baked labels kept at most.</summary>
    public const int MaxLabels = 160;

    /// <summary>Pixels of baked textures kept at most (four bytes each).</summary>
    public const long MaxPixels = 4L << 20;

    /// <summary>Frames a label may go undrawn before its texture is let go.</summary>
    public const int IdleFrames = 180;

    /// <summary>Sub-pixel positions told apart, per axis.</summary>
    const float SubPixelSteps = 256f;

    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    readonly Dictionary<Label, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Label> _dropped = [];
    long _pixels;
    long _frame;
    Entry?[] _ofItem = new Entry?[256];

    /// <summary>Off: every label is drawn glyph by glyph, as before (for comparing).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Labels with a texture now.</summary>
    public int Count => BakedCount();

    /// <summary>Pixels of the baked textures now.</summary>
    public long Pixels => _pixels;

    /// <summary>Labels baked during the last <see cref="Prepare"/>.</summary>
    public int BakedLastFrame { get; private set; }

    /// <summary>
    /// Looks at every label of the frame: notes which are unchanged since the last frame, bakes those whose texture
    /// is missing or out of date, and lets go of what went unused. Must run before the frame's interface draws (a
    /// bake switches the render target).
    /// </summary>
    public void Prepare(ReadOnlySpan<UiDrawItem> items, UiFontSet? fonts, UiTextPainter painter)
    {
        BakedLastFrame = 0;
        if (_ofItem.Length < items.Length) Array.Resize(ref _ofItem, Math.Max(items.Length, _ofItem.Length * 2));
        Array.Clear(_ofItem, 0, items.Length);
        if (!Enabled || fonts is null) return;
        _frame++;
        var restore = default(RenderTexture2D?);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Graphic is not Label label || !item.AxisAligned) continue;
            var layout = label.Layout;
            if (layout.GlyphCount == 0) continue;
            var px = layout.FontSize * item.PixelScale;
            if (px < 1) continue;
            var font = fonts.Pick(px);
            if (!_entries.TryGetValue(label, out var entry))
            {
                entry = new Entry();
                _entries.Add(label, entry);
            }
            if (entry.LastFrame == _frame) continue; // the same label twice in one list: drawn straight the second time
            var look = Look.Of(in item, label, font);
            var origin = Vector2.Transform(new Vector2(item.Rect.X, item.Rect.Y), item.Matrix);
            if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) continue;
            var whole = new Vector2(MathF.Floor(origin.X), MathF.Floor(origin.Y));
            look = look with { SubPixel = new Vector2(MathF.Round((origin.X - whole.X) * SubPixelSteps), MathF.Round((origin.Y - whole.Y) * SubPixelSteps)) };
            var stable = entry.LastFrame == _frame - 1;
            entry.LastFrame = _frame;
            if (entry.Look != look || !entry.SameText(layout))
            {
                // Changed since it was last drawn: straight this frame; baked once it holds still.
                entry.Remember(look, layout);
                continue;
            }
            if (!entry.Baked)
            {
                if (!stable) continue;
                var bounds = UiTextPainter.LabelBounds(in item, label, fonts.MetricsOf(font), font.BaseSize);
                var x0 = (int)MathF.Floor(bounds.X) - 1;
                var y0 = (int)MathF.Floor(bounds.Y) - 1;
                var w = (int)MathF.Ceiling(bounds.XMax) + 1 - x0;
                var h = (int)MathF.Ceiling(bounds.YMax) + 1 - y0;
                if (w <= 0 || h <= 0 || (long)w * h > MaxPixels / 4) continue;
                if (!MakeRoom(entry, w, h)) continue;
                restore ??= CurrentTarget();
                Bake(entry, in item, label, painter, x0, y0, w, h);
                entry.BakedAt = whole;
                BakedLastFrame++;
            }
            _ofItem[i] = entry;
        }
        if (restore is { } target)
        {
            if (target.Id != 0) Raylib.BeginTextureMode(target);
        }
        DropIdle();
    }

    /// <summary>Whether draw <paramref name="index"/> of the prepared list is drawn from its texture, and which.</summary>
    public bool IsBaked(int index, out uint texture)
    {
        var entry = index < _ofItem.Length ? _ofItem[index] : null;
        texture = entry?.Target.Texture.Id ?? 0;
        return entry is not null;
    }

    /// <summary>Draws the baked label of draw <paramref name="index"/> where the label stands now.</summary>
    public void Draw(int index, in UiDrawItem item)
    {
        var entry = _ofItem[index]!;
        var origin = Vector2.Transform(new Vector2(item.Rect.X, item.Rect.Y), item.Matrix);
        var moved = new Vector2(MathF.Floor(origin.X), MathF.Floor(origin.Y)) - entry.BakedAt;
        var src = new Rectangle(0, entry.Target.Texture.Height - entry.Height, entry.Width, -entry.Height);
        var dst = new Rectangle(entry.X + moved.X, entry.Y + moved.Y, entry.Width, entry.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(entry.Target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    static RenderTexture2D CurrentTarget()
    {
        Rlgl.DrawRenderBatchActive();
        var id = Rlgl.GetActiveFramebuffer();
        return new RenderTexture2D { Id = id, Texture = new Texture2D { Width = Rlgl.GetFramebufferWidth(), Height = Rlgl.GetFramebufferHeight() } };
    }

    static void Bake(Entry entry, in UiDrawItem item, Label label, UiTextPainter painter, int x0, int y0, int w, int h)
    {
        // Textures come in steps of 32 pixels, so a label whose text changes length mostly keeps its own.
        int tw = (w + 31) & ~31, th = (h + 31) & ~31;
        if (!entry.HasTarget || entry.Target.Texture.Width != tw || entry.Target.Texture.Height != th)
        {
            if (entry.HasTarget) Raylib.UnloadRenderTexture(entry.Target);
            entry.Target = Raylib.LoadRenderTexture(tw, th);
            entry.HasTarget = true;
        }
        (entry.X, entry.Y, entry.Width, entry.Height) = (x0, y0, w, h);
        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var shifted = item;
        shifted.Matrix = item.Matrix * Matrix3x2.CreateTranslation(-x0, -y0);
        painter.DrawLabel(in shifted, label);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        entry.Baked = true;
    }

    /// <summary>Makes room for a <paramref name="w"/>×<paramref name="h"/> bake, dropping the longest unused; false when there is none.</summary>
    bool MakeRoom(Entry entry, int w, int h)
    {
        var need = (long)((w + 31) & ~31) * ((h + 31) & ~31) - entry.TargetPixels;
        while (_pixels + need > MaxPixels || (!entry.HasTarget && BakedCount() >= MaxLabels))
        {
            Label? oldest = null;
            var at = long.MaxValue;
            foreach (var (l, e) in _entries)
                if (e.HasTarget && e != entry && e.LastFrame < _frame && e.LastFrame < at) (oldest, at) = (l, e.LastFrame);
            if (oldest is null) return false;
            Release(_entries[oldest]);
        }
        _pixels += need;
        return true;
    }

    int BakedCount()
    {
        var n = 0;
        foreach (var e in _entries.Values) if (e.HasTarget) n++;
        return n;
    }

    void Release(Entry e)
    {
        if (!e.HasTarget) return;
        _pixels -= e.TargetPixels;
        if (Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(e.Target);
        e.Target = default;
        e.HasTarget = false;
        e.Baked = false;
    }

    void DropIdle()
    {
        if (_frame % 30 != 0) return;
        foreach (var (l, e) in _entries)
            if (_frame - e.LastFrame > IdleFrames) _dropped.Add(l);
        foreach (var l in _dropped)
        {
            Release(_entries[l]);
            _entries.Remove(l);
        }
        _dropped.Clear();
    }

    /// <summary>Lets go of every texture (the fonts changed, or the window goes).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
        _pixels = 0;
    }

    public void Dispose() => Clear();

    /// <summary>Everything besides the glyphs that decides a baked label's pixels.</summary>
    readonly record struct Look(uint Font, float FontSize, Matrix3x2 Scale, float PixelScale, Gravlo.Engine.Color Tint, bool Greyscale,
        Gravlo.Engine.Color Outline, float OutlineWidth, Gravlo.Engine.Color Shadow, Vector2 ShadowOffset, Vector2 SubPixel)
    {
        public static Look Of(in UiDrawItem item, Label label, Font font)
        {
            var m = item.Matrix;
            m.Translation = Vector2.Zero;
            return new Look(font.Texture.Id, label.Layout.FontSize, m, item.PixelScale, item.Color, item.Greyscale,
                label.OutlineColor, label.OutlineWidth, label.ShadowColor, label.ShadowOffset, default);
        }
    }

    sealed class Entry
    {
        public Look Look;

        /// <summary>The texture shows the remembered look and text.</summary>
        public bool Baked;

        public bool HasTarget;
        public long LastFrame = long.MinValue;
        public RenderTexture2D Target;
        public int X, Y, Width, Height;
        public Vector2 BakedAt;
        TextGlyph[] _glyphs = [];
        int _glyphCount;
        Gravlo.Engine.Color[] _colors = [];
        int _colorCount;

        public long TargetPixels => HasTarget ? (long)Target.Texture.Width * Target.Texture.Height : 0;

        public bool SameText(TextLayout layout)
        {
            if (layout.GlyphCount != _glyphCount || layout.Colors.Count != _colorCount) return false;
            var glyphs = layout.Glyphs;
            for (var i = 0; i < glyphs.Length; i++)
            {
                ref readonly var a = ref glyphs[i];
                ref readonly var b = ref _glyphs[i];
                if (a.Char != b.Char || a.X != b.X || a.Y != b.Y || a.ColorIndex != b.ColorIndex) return false;
            }
            var colors = layout.Colors;
            for (var i = 0; i < _colorCount; i++)
                if (colors[i] != _colors[i]) return false;
            return true;
        }

        public void Remember(Look look, TextLayout layout)
        {
            Look = look;
            Baked = false;
            var glyphs = layout.Glyphs;
            if (_glyphs.Length < glyphs.Length) _glyphs = new TextGlyph[Math.Max(glyphs.Length, _glyphs.Length * 2)];
            glyphs.CopyTo(_glyphs);
            _glyphCount = glyphs.Length;
            var colors = layout.Colors;
            if (_colors.Length < colors.Count) _colors = new Gravlo.Engine.Color[Math.Max(colors.Count, _colors.Length * 2)];
            for (var i = 0; i < colors.Count; i++) _colors[i] = colors[i];
            _colorCount = colors.Count;
        }
    }
}
