using System.Numerics;
using Gravlo.Engine.UI;
using Raylib_cs;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Outlined labels drawn once into a texture of their own (shadow, outline and fill together, at the very pixels
/// they cover in the window) and from then on as one quad a frame, while nothing about them changes: the text and
/// its layout, the font, the pixel size, the colours and alpha, the outline and shadow, and where the label sits
/// inside a pixel. A label that moves by whole pixels keeps its texture, so a still screen costs a quad a label
/// instead of seventeen copies of every glyph. A label whose text or look changed (counting, fading, recolouring) is
/// drawn glyph by glyph that frame as before, and baked again once it holds still. A label that only moves or
/// scales (a name tag over a running figure, a pulsing caption) is drawn from textures baked at quarter-pixel places
/// and scale steps of about half a percent, each baked once at its own pixel size (so still crisp), never more
/// than an eighth of a pixel from where it would be drawn and stopping exactly where it comes to rest; one that keeps
/// finding no texture of its own to reuse goes back to glyph by glyph. The cache is bounded in textures and pixels;
/// the longest unused go first, and a label not drawn for a while lets go of its own.
/// </summary>
/// <remarks>
/// A texture is first drawn on the frame after its bake. The texture holds premultiplied colour: the bake blends each layer's colour by its alpha and adds alpha as
/// coverage, and the quad blends as premultiplied, which composes the layers exactly as drawing them straight onto
/// the frame does (up to eight-bit rounding).
/// </remarks>
internal sealed class UiLabelCache : IDisposable
{
    /// <summary>Baked textures kept at most.</summary>
    public const int MaxTextures = 192;

    /// <summary>Baked textures one moving or scaling label keeps at most.</summary>
    public const int MaxVariants = 24;

    /// <summary>Pixels of baked textures kept at most (four bytes each).</summary>
    public const long MaxPixels = 2L << 20;

    /// <summary>Frames a label may go undrawn before its textures are let go.</summary>
    public const int IdleFrames = 180;

    /// <summary>Sub-pixel places told apart for a still label, per axis.</summary>
    const float SubPixelSteps = 256f;

    /// <summary>Places a pixel for a moving label, per axis: at most an eighth of a pixel off.</summary>
    const float MovingSteps = 4f;

    /// <summary>Scale steps an octave for a scaling label: about half a percent each.</summary>
    const float ScaleSteps = 128f;

    /// <summary>Bakes a frame at most; the rest of the labels are drawn straight and wait their turn.</summary>
    public const int MaxBakesAFrame = 8;

    /// <summary>
    /// Bakes a moving or scaling label may spend before its textures must earn more: each reuse of one earns back a
    /// thirty-second of a bake. A name tag over a running figure finds a new place or scale step nearly every frame; baking
    /// it each time (several bakes a frame, each a render-target switch on the software renderer) cost far more
    /// memory than drawing it glyph by glyph, while a pulsing caption comes back to the same steps and soon draws
    /// only from its textures.
    /// </summary>
    public const int MissLimit = 6;

    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    readonly Dictionary<Label, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Label> _dropped = [];
    long _pixels;
    int _textures;
    long _frame;
    Variant?[] _ofItem = new Variant?[256];
    Vector2[] _moved = new Vector2[256];

    /// <summary>Off: every label is drawn glyph by glyph, as before (for comparing).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Baked textures now.</summary>
    public int Count => _textures;

    /// <summary>Pixels of the baked textures now.</summary>
    public long Pixels => _pixels;

    /// <summary>Textures baked during the last <see cref="Prepare"/>.</summary>
    public int BakedLastFrame { get; private set; }

    /// <summary>
    /// Looks at every label of the frame: picks each one's texture, bakes those missing or out of date, and lets go
    /// of what went unused. Must run before the frame's interface draws (a bake switches the render target).
    /// </summary>
    public void Prepare(ReadOnlySpan<UiDrawItem> items, UiFontSet? fonts, UiTextPainter painter)
    {
        BakedLastFrame = 0;
        if (_ofItem.Length < items.Length)
        {
            Array.Resize(ref _ofItem, Math.Max(items.Length, _ofItem.Length * 2));
            Array.Resize(ref _moved, _ofItem.Length);
        }
        Array.Clear(_ofItem, 0, items.Length);
        if (!Enabled || fonts is null) return;
        _frame++;
        var restore = default(RenderTexture2D?);
        var baked = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Graphic is not Label label || !item.AxisAligned) continue;
            var layout = label.Layout;
            if (layout.GlyphCount == 0) continue;
            var px = layout.FontSize * item.PixelScale;
            if (px < 1) continue;
            var m = item.Matrix;
            var centre = new Vector2(item.Rect.X + item.Rect.Width / 2, item.Rect.Y + item.Rect.Height / 2);
            var at = Vector2.Transform(centre, m);
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || m.M11 <= 0 || m.M22 <= 0) continue;
            if (!_entries.TryGetValue(label, out var entry))
            {
                entry = new Entry();
                _entries.Add(label, entry);
            }
            if (entry.LastFrame == _frame) continue; // the same label twice in one list: drawn straight the second time
            var whole = new Vector2(MathF.Floor(at.X), MathF.Floor(at.Y));
            var look = Look.Of(in item, label, fonts.Pick(px)) with { SubPixel = Round((at - whole) * SubPixelSteps) };
            var seenLast = entry.LastFrame == _frame - 1;
            entry.LastFrame = _frame;
            if (!entry.SameText(layout))
            {
                // New text (a count, a typed name): straight this frame; baked once it holds still.
                entry.Remember(look, layout);
                continue;
            }
            var was = entry.Look;
            entry.Look = look;
            Variant? use;
            var bakeAt = item;
            if (was == look)
            {
                use = entry.Find(look);
                if (use is null && !seenLast) continue;
            }
            else if (seenLast && was.Style == look.Style)
            {
                // Only moving or scaling: the texture of the nearest quarter-pixel place and scale step.
                var scale = new Vector2(Step(m.M11), Step(m.M22));
                var place = whole + Round((at - whole) * MovingSteps) / MovingSteps;
                bakeAt.Matrix = new Matrix3x2(scale.X, 0, 0, scale.Y, place.X - scale.X * centre.X, place.Y - scale.Y * centre.Y);
                bakeAt.PixelScale = item.PixelScale * scale.Y / m.M22;
                var font = fonts.Pick(layout.FontSize * bakeAt.PixelScale);
                look = Look.Of(in bakeAt, label, font) with { SubPixel = -Vector2.One - Round((at - whole) * MovingSteps) };
                use = entry.Find(look);
                // A bake spends a credit and each reuse earns back a thirty-second: a label that keeps landing on places
                // and sizes it has never been baked at soon runs out and is drawn straight.
                if (use is null)
                {
                    if (entry.Credit < 1) continue;
                    entry.Credit -= 1;
                }
                else entry.Credit = MathF.Min(MissLimit, entry.Credit + 1f / 32);
            }
            else continue; // its look changed: straight this frame
            if (use is null)
            {
                if (baked >= MaxBakesAFrame) continue;
                var bakeFont = fonts.Pick(layout.FontSize * bakeAt.PixelScale);
                var bounds = UiTextPainter.LabelBounds(in bakeAt, label, fonts.MetricsOf(bakeFont), bakeFont.BaseSize);
                var x0 = (int)MathF.Floor(bounds.X) - 1;
                var y0 = (int)MathF.Floor(bounds.Y) - 1;
                var w = (int)MathF.Ceiling(bounds.XMax) + 1 - x0;
                var h = (int)MathF.Ceiling(bounds.YMax) + 1 - y0;
                if (w <= 0 || h <= 0 || (long)w * h > MaxPixels / 4) continue;
                use = entry.Slot(look);
                if (!MakeRoom(use, w, h)) continue;
                restore ??= CurrentTarget();
                Bake(use, in bakeAt, label, painter, x0, y0, w, h);
                use.Look = look;
                use.BakedAt = whole;
                use.ReadyFrame = _frame + 1;
                baked++;
                BakedLastFrame++;
            }
            use.LastFrame = _frame;
            // A texture is drawn from the frame after its bake: a software renderer finishes drawing it meanwhile, where
            // reading it at once would make it finish everything drawn so far (the 3D view) first.
            if (use.ReadyFrame > _frame) continue;
            _ofItem[i] = use;
            _moved[i] = whole - use.BakedAt;
        }
        if (restore is { Id: not 0 } target) Raylib.BeginTextureMode(target);
        // On a software renderer each bake was a batch of its own; see RendererSync.
        if (baked > 0 && Hosting.DesktopWindow.DrawsInSoftware) Rendering.RendererSync.Finish();
        DropIdle();
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    static float Step(float scale) => MathF.Pow(2, MathF.Round(MathF.Log2(scale) * ScaleSteps) / ScaleSteps);

    /// <summary>Whether draw <paramref name="index"/> of the prepared list is drawn from a baked texture, and which.</summary>
    public bool IsBaked(int index, out uint texture)
    {
        var variant = index < _ofItem.Length ? _ofItem[index] : null;
        texture = variant?.Target.Texture.Id ?? 0;
        return variant is not null;
    }

    /// <summary>Draws the baked label of draw <paramref name="index"/> where the label stands now.</summary>
    public void Draw(int index)
    {
        var v = _ofItem[index]!;
        var moved = _moved[index];
        var src = new Rectangle(0, v.Target.Texture.Height - v.Height, v.Width, -v.Height);
        var dst = new Rectangle(v.X + moved.X, v.Y + moved.Y, v.Width, v.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(v.Target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>A colour-only render target: text needs no depth buffer, which would double the memory.</summary>
    static unsafe RenderTexture2D LoadTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return target;
    }

    static void Unload(RenderTexture2D target)
    {
        Rlgl.UnloadTexture(target.Texture.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }

    static RenderTexture2D CurrentTarget()
    {
        Rlgl.DrawRenderBatchActive();
        var id = Rlgl.GetActiveFramebuffer();
        return new RenderTexture2D { Id = id, Texture = new Texture2D { Width = Rlgl.GetFramebufferWidth(), Height = Rlgl.GetFramebufferHeight() } };
    }

    static int Rounded(int size) => (size + 31) & ~31;

    void Bake(Variant v, in UiDrawItem item, Label label, UiTextPainter painter, int x0, int y0, int w, int h)
    {
        // Textures come in steps of 32 pixels, so a label whose text changes length mostly keeps its own.
        int tw = Rounded(w), th = Rounded(h);
        if (!v.HasTarget || v.Target.Texture.Width != tw || v.Target.Texture.Height != th)
        {
            if (v.HasTarget) Unload(v.Target);
            else _textures++;
            v.Target = LoadTarget(tw, th);
            v.HasTarget = true;
        }
        (v.X, v.Y, v.Width, v.Height) = (x0, y0, w, h);
        Raylib.BeginTextureMode(v.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var shifted = item;
        shifted.Matrix = item.Matrix * Matrix3x2.CreateTranslation(-x0, -y0);
        painter.DrawLabel(in shifted, label);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        v.Baked = true;
    }

    /// <summary>Makes room for a <paramref name="w"/>×<paramref name="h"/> bake, dropping the longest unused; false when there is none.</summary>
    bool MakeRoom(Variant v, int w, int h)
    {
        var need = (long)Rounded(w) * Rounded(h) - v.TargetPixels;
        while (_pixels + need > MaxPixels || (!v.HasTarget && _textures >= MaxTextures))
        {
            Variant? oldest = null;
            foreach (var e in _entries.Values)
            foreach (var other in e.Variants)
                if (other.HasTarget && other != v && other.LastFrame < _frame && (oldest is null || other.LastFrame < oldest.LastFrame)) oldest = other;
            if (oldest is null) return false;
            Release(oldest);
        }
        _pixels += need;
        return true;
    }

    void Release(Variant v)
    {
        v.Baked = false;
        if (!v.HasTarget) return;
        _pixels -= v.TargetPixels;
        _textures--;
        if (Raylib.IsWindowReady()) Unload(v.Target);
        v.Target = default;
        v.HasTarget = false;
    }

    void DropIdle()
    {
        if (_frame % 30 != 0) return;
        foreach (var (l, e) in _entries)
            if (_frame - e.LastFrame > IdleFrames) _dropped.Add(l);
        foreach (var l in _dropped)
        {
            foreach (var v in _entries[l].Variants) Release(v);
            _entries.Remove(l);
        }
        _dropped.Clear();
    }

    /// <summary>Lets go of every texture (the fonts changed, or the window goes).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values)
        foreach (var v in e.Variants) Release(v);
        _entries.Clear();
        _pixels = 0;
        _textures = 0;
    }

    public void Dispose() => Clear();

    /// <summary>Everything besides the glyphs that decides a baked label's pixels.</summary>
    readonly record struct Look(uint Font, float FontSize, Vector2 Scale, float PixelScale, Gravlo.Engine.Color Tint, bool Greyscale,
        Gravlo.Engine.Color Outline, float OutlineWidth, Gravlo.Engine.Color Shadow, Vector2 ShadowOffset, Vector2 SubPixel)
    {
        public static Look Of(in UiDrawItem item, Label label, Font font)
            => new(font.Texture.Id, label.Layout.FontSize, new Vector2(item.Matrix.M11, item.Matrix.M22), item.PixelScale, item.Color, item.Greyscale,
                label.OutlineColor, label.OutlineWidth, label.ShadowColor, label.ShadowOffset, default);

        /// <summary>The look without where and how large: what a moving or scaling label keeps.</summary>
        public Look Style => this with { Font = 0, Scale = default, PixelScale = 0, SubPixel = default };
    }

    /// <summary>One baked texture of a label.</summary>
    sealed class Variant
    {
        public Look Look;
        public bool Baked, HasTarget;
        public long LastFrame, ReadyFrame;
        public RenderTexture2D Target;
        public int X, Y, Width, Height;
        public Vector2 BakedAt;

        public long TargetPixels => HasTarget ? (long)Target.Texture.Width * Target.Texture.Height : 0;
    }

    /// <summary>A label seen lately: its text and look as last drawn, and its baked textures.</summary>
    sealed class Entry
    {
        public Look Look;
        public long LastFrame = long.MinValue;
        public float Credit = MissLimit;
        public readonly List<Variant> Variants = [];
        TextGlyph[] _glyphs = [];
        int _glyphCount = -1;
        Gravlo.Engine.Color[] _colors = [];
        int _colorCount;

        public Variant? Find(Look look)
        {
            foreach (var v in Variants)
                if (v.Baked && v.Look == look) return v;
            return null;
        }

        /// <summary>A variant to bake <paramref name="look"/> into: a new one, else the longest unused (its texture reused).</summary>
        public Variant Slot(Look look)
        {
            Variant? oldest = null;
            foreach (var v in Variants)
            {
                if (!v.Baked) return v;
                if (oldest is null || v.LastFrame < oldest.LastFrame) oldest = v;
            }
            if (Variants.Count < MaxVariants || oldest is null)
            {
                var made = new Variant { Look = look };
                Variants.Add(made);
                return made;
            }
            oldest.Baked = false;
            return oldest;
        }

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

        /// <summary>Takes new text: every texture of the old is out of date.</summary>
        public void Remember(Look look, TextLayout layout)
        {
            Look = look;
            foreach (var v in Variants) v.Baked = false;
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
