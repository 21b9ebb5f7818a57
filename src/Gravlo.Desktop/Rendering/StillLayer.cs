using System.Numerics;
using System.Runtime.InteropServices;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using EngineColor = Gravlo.Engine.Color;

namespace Gravlo.Desktop.Rendering;

/// <summary>
/// The picture (colour and depth) of the 3D view's solid things that belong to no figure, kept while none of them
/// and the view itself change: the lobby's floor, trees, board and sky stand still while the player's figure idles
/// in front of them. A frame that finds them as they were in the kept picture copies it and draws only the figures,
/// shadows, see-through things and particles over it, testing depth against the copy, so the picture comes out as
/// drawing everything would give. The picture is made once the still things have been the same two frames running,
/// so a view that moves every frame (a level's following camera) costs one comparison and nothing else. When
/// everything in the view holds still (a paused game, a frozen world behind a popup), the figures, shadows and
/// see-through things go into the kept picture too, and a frame only copies it onto the window.
/// </summary>
internal sealed partial class StillLayer : IDisposable
{
    /// <summary>How a frame draws its 3D view.</summary>
    public enum Use
    {
        /// <summary>Everything, the usual way: the still things changed since the last frame.</summary>
        Off,

        /// <summary>The still things into the kept picture first (they have settled), then as <see cref="Reuse"/>.</summary>
        Redraw,

        /// <summary>The kept picture copied, then only what moves drawn over it.</summary>
        Reuse,

        /// <summary>Everything into the kept picture (nothing moves), then as <see cref="WholeReuse"/>.</summary>
        WholeRedraw,

        /// <summary>The kept picture of everything copied onto the window; nothing drawn.</summary>
        WholeReuse,
    }

    // GL's framebuffer targets and buffer bits (rlgl hands them straight to GL).
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    const int ColorBit = 0x4000, DepthBit = 0x100;

    List<StillPart> _last = [], _current = [];
    List<StillPart> _allLast = [], _allCurrent = [];
    List<ShadowItem> _shadowsLast = [], _shadowsCurrent = [];
    readonly List<StillPart> _kept = [], _keptAll = [];
    readonly List<ShadowItem> _keptShadows = [];
    ViewKey _lastKey, _keptKey;
    bool _hasKept, _keptWhole, _hadParticles = true;
    RenderTexture2D _picture;
    bool _hasPicture;

    /// <summary>Frames that copied the kept picture, and pictures made, since the start.</summary>
    public long Reused { get; private set; }

    public long Made { get; private set; }

    /// <summary>Whether a part is one of the still things: a solid part of no figure.</summary>
    public static bool IsStill(in DrawItem item) => item.Group is null;

    /// <summary>
    /// Decides how this frame draws its 3D view at <paramref name="width"/>×<paramref name="height"/> pixels, and
    /// remembers what it saw for the next frame's decision.
    /// </summary>
    public Use Decide(RenderFrame frame, int width, int height)
    {
        _current.Clear();
        _allCurrent.Clear();
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(frame.Opaque))
        {
            var part = StillPart.Of(in item);
            if (IsStill(in item)) _current.Add(part);
            _allCurrent.Add(part);
        }
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(frame.Transparent)) _allCurrent.Add(StillPart.Of(in item));
        _shadowsCurrent.Clear();
        _shadowsCurrent.AddRange(frame.Shadows);
        // Live particles are never kept: they are few, and what they show need not lie in what the frame lists.
        var particles = false;
        foreach (ref readonly var batch in CollectionsMarshal.AsSpan(frame.Particles))
            if (batch.Emitter.Particles.Length > 0) particles = true;
        var key = ViewKey.Of(frame, width, height);
        var sameView = key == _lastKey;
        var settled = sameView && Same(_current, _last);
        var allSettled = settled && !particles && !_hadParticles && Same(_allCurrent, _allLast) && Same(_shadowsCurrent, _shadowsLast);
        (_last, _current) = (_current, _last);
        (_allLast, _allCurrent) = (_allCurrent, _allLast);
        (_shadowsLast, _shadowsCurrent) = (_shadowsCurrent, _shadowsLast);
        _lastKey = key;
        _hadParticles = particles;
        if (_hasKept && _hasPicture && key == _keptKey)
        {
            if (_keptWhole && !particles && Same(_allLast, _keptAll) && Same(_shadowsLast, _keptShadows))
            {
                Reused++;
                return Use.WholeReuse;
            }
            if (!_keptWhole && !allSettled && Same(_last, _kept))
            {
                Reused++;
                return Use.Reuse;
            }
        }
        _hasKept = false;
        if (!settled) return Use.Off;
        _kept.Clear();
        _kept.AddRange(_last);
        _keptAll.Clear();
        _keptShadows.Clear();
        _keptWhole = allSettled;
        if (allSettled)
        {
            _keptAll.AddRange(_allLast);
            _keptShadows.AddRange(_shadowsLast);
        }
        _keptKey = key;
        _hasKept = true;
        Made++;
        return allSettled ? Use.WholeRedraw : Use.Redraw;
    }

    /// <summary>Forgets the kept picture: the next frames decide afresh (a lost window, new shaders).</summary>
    public void Forget() => _hasKept = false;

    /// <summary>Begins drawing into the kept picture, made or remade at <paramref name="width"/>×<paramref name="height"/>.</summary>
    public void BeginPicture(int width, int height, EngineColor clear)
    {
        if (_hasPicture && (_picture.Texture.Width != width || _picture.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_picture);
            _hasPicture = false;
        }
        if (!_hasPicture)
        {
            _picture = Raylib.LoadRenderTexture(width, height);
            _hasPicture = true;
        }
        Raylib.BeginTextureMode(_picture);
        var (r, g, b, a) = clear.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
    }

    /// <summary>
    /// Copies the kept picture's colour and depth into <paramref name="target"/>, which must be the render texture
    /// being drawn into and of the picture's size (both made alike, so their depth buffers match for the copy).
    /// </summary>
    public void CopyInto(RenderTexture2D target)
    {
        int w = _picture.Texture.Width, h = _picture.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _picture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBit | DepthBit);
        Rlgl.BindFramebuffer(Framebuffer, target.Id);
    }

    /// <summary>
    /// Copies <paramref name="source"/>'s colour onto the window's own picture, pixel for pixel: cheaper than drawing
    /// it as a texture, which shades every pixel. The window must be single-sampled and of the source's size.
    /// </summary>
    public static void CopyToWindow(RenderTexture2D source)
    {
        int w = source.Texture.Width, h = source.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // The window library's own copy between framebuffers (its C# binding lacks the rectangle and buffer arguments).
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (_hasPicture && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(_picture);
        _hasPicture = false;
        _hasKept = false;
    }

    /// <summary>The kept picture, to put on the window after <see cref="Use.WholeRedraw"/> or <see cref="Use.WholeReuse"/>.</summary>
    public RenderTexture2D Picture => _picture;

    static bool Same<T>(List<T> a, List<T> b) where T : IEquatable<T>
    {
        if (a.Count != b.Count) return false;
        var x = CollectionsMarshal.AsSpan(a);
        var y = CollectionsMarshal.AsSpan(b);
        for (var i = 0; i < x.Length; i++)
            if (!x[i].Equals(y[i])) return false;
        return true;
    }

    /// <summary>What a still part's pixels depend on: its mesh and texture as uploaded, its place and its finish.</summary>
    readonly record struct StillPart(
        int MeshId, int MeshVersion, int TextureId, int TextureVersion, Matrix4x4 World, EngineColor Color, EngineColor Emission,
        EngineColor Overlay, Vector4 UvRect, float Rim, bool Lit, bool DoubleSided)
    {
        public static StillPart Of(in DrawItem d) => new(
            d.Mesh.Id, d.Mesh.Version, d.Texture?.Id ?? 0, d.Texture?.Version ?? 0, d.World, d.Color, d.Emission,
            d.Overlay, d.UvRect, d.Rim, d.Lit, d.DoubleSided);
    }

    /// <summary>What the whole picture depends on besides its parts: the view, the light, the sky and the size.</summary>
    readonly record struct ViewKey(
        Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, EngineColor SkyTop, EngineColor SkyBottom, int Width, int Height,
        Vector3 SunDirection, EngineColor SunColor, float SunIntensity, EngineColor SkyLight, EngineColor GroundLight, float Ambient,
        EngineColor RimColor, float RimStrength, bool Fog, EngineColor FogColor, float FogStart, float FogEnd)
    {
        public static ViewKey Of(RenderFrame f, int width, int height)
        {
            var s = f.Settings;
            return new(f.View, f.Projection, f.CameraPosition, f.SkyTop, f.SkyBottom, width, height,
                s.SunDirection, s.SunColor, s.SunIntensity, s.SkyLight, s.GroundLight, s.AmbientIntensity,
                s.RimColor, s.RimStrength, s.FogEnabled, s.FogColor, s.FogStart, s.FogEnd);
        }
    }
}
