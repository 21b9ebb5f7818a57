using System.Numerics;
using System.Runtime.InteropServices;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using Color = Gravlo.Engine.Color;
using EngineTexture = Gravlo.Engine.Rendering.Texture2D;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Gravlo.Desktop.Rendering;

/// <summary>
/// Photographs objects into textures with the same lit shader the world uses: an offscreen picture twice the asked
/// size, cleared to the shot's background, the subject's meshes drawn from the shot's camera under a key light from
/// the camera's upper left, read back, turned the right way up and shrunk by averaging (which smooths the edges).
/// Works whenever the window exists, before the first frame too; call it from updates or loading code, not from
/// inside another system's drawing.
/// </summary>
public sealed unsafe class RaylibIconRenderer : IIconRenderer, IEngineSystem, IDisposable
{
    /// <summary>The largest side an icon may have.</summary>
    public const int MaxSize = 2048;

    // OpenGL blend factors: colour blends as usual, alpha adds coverage, so the picture holds premultiplied colour.
    // rlgl's cull-face modes.
    const int CullFront = 0, CullBack = 1;

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly GpuMeshCache _meshes = new();
    readonly GpuTextureCache _textures = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<DrawItem> _opaque = new();
    readonly List<DrawItem> _transparent = new();
    readonly RenderSettings _light = new() { FogEnabled = false, SunIntensity = 1.05f, AmbientIntensity = 0.6f, RimStrength = 0.3f };
    LitShader? _shader;
    Material _material;
    RlTexture _white;
    bool _ready;

    /// <summary>Icons made so far.</summary>
    public int Rendered { get; private set; }

    /// <summary>Adds an icon renderer to an engine (once), registers it as the engine's icon renderer and returns it.</summary>
    public static RaylibIconRenderer AddTo(Engine.Engine engine)
    {
        if (engine.GetSystem<RaylibIconRenderer>() is { } existing) return existing;
        var r = new RaylibIconRenderer();
        engine.AddSystem(r);
        IconRenderer.Register(engine, r);
        return r;
    }

    public int Order => DrawOrder.World;

    public EngineTexture Render(GameObject subject, IconShot shot)
    {
        ArgumentNullException.ThrowIfNull(subject);
        ArgumentNullException.ThrowIfNull(shot);
        // No window (it closed, or never opened): a flat badge beats a crash.
        if (!Raylib.IsWindowReady()) return new FlatIconRenderer().Render(subject, shot);
        EnsureReady();
        int w = Math.Clamp(shot.Width, 1, MaxSize), h = Math.Clamp(shot.Height, 1, MaxSize);
        var ss = Math.Max(w, h) * 2 <= MaxSize ? 2 : 1;
        var target = Raylib.LoadRenderTexture(w * ss, h * ss);
        try
        {
            Raylib.BeginTextureMode(target);
            var bg = shot.Background;
            Raylib.ClearBackground(ToRl(new Color(bg.R * bg.A, bg.G * bg.A, bg.B * bg.A, bg.A)));
            DrawSubject(subject, shot, w * ss, h * ss, upright: false);
            Raylib.EndTextureMode();
            var tex = ReadBack(target.Texture, w, h, ss, shot.Name);
            Rendered++;
            return tex;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Draws the subject into a render target kept on the graphics card: drawn at the target's own size (the caller
    /// asks for a target larger than it shows, and the shrink on screen smooths the edges through the mipmaps made here),
    /// upright, so sprites show it like any texture. Colour is premultiplied, as in a photographed icon before read-back.
    /// </summary>
    public bool RenderInto(GameObject subject, IconShot shot, EngineTexture target)
    {
        ArgumentNullException.ThrowIfNull(subject);
        ArgumentNullException.ThrowIfNull(shot);
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsRenderTarget || !Raylib.IsWindowReady()) return false;
        EnsureReady();
        var rt = RenderTargets.GetOrCreate(target);
        Raylib.BeginTextureMode(rt);
        var bg = shot.Background;
        Raylib.ClearBackground(ToRl(new Color(bg.R * bg.A, bg.G * bg.A, bg.B * bg.A, bg.A)));
        DrawSubject(subject, shot, target.Width, target.Height, upright: true);
        Raylib.EndTextureMode();
        var texture = rt.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        rt.Texture = texture;
        RenderTargets.Update(target, rt);
        Rendered++;
        return true;
    }

    public void Release(EngineTexture target) => RenderTargets.Release(target);

    public int LiveTargetCount => RenderTargets.Count;

    void EnsureReady()
    {
        if (_ready) return;
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _ready = true;
    }

    /// <param name="upright">
    /// Turns the picture the right way up for showing it straight from the card (an offscreen picture's rows run bottom
    /// to top): the projection is mirrored vertically. The view itself turns every triangle's winding (it keeps the
    /// world's +X on the picture's right, see Camera.LookMatrix), so front faces are culled, and the vertical mirror
    /// turns the winding back.
    /// </param>
    void DrawSubject(GameObject subject, IconShot shot, int width, int height, bool upright)
    {
        _renderers.Clear();
        _opaque.Clear();
        _transparent.Clear();
        IconRenderer.CollectRenderers(subject, _renderers);
        var eye = shot.CameraPosition;
        var forward = shot.Forward;
        var up0 = MathF.Abs(Vector3.Dot(Vector3.Normalize(shot.Up), forward)) > 0.999f ? Vector3.UnitZ : shot.Up;
        var right = Vector3.Normalize(Vector3.Cross(up0, forward));
        var up = Vector3.Cross(forward, right);
        var far = 1f;
        foreach (var r in _renderers)
        {
            var world = r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(r.Mesh.Bounds.Center, world);
            var depth = Vector3.Dot(centre - eye, forward);
            far = MathF.Max(far, depth + r.Mesh.Bounds.Extents.Length() * 4f);
            var m = r.EffectiveMaterial;
            var item = new DrawItem
            {
                Mesh = r.Mesh,
                World = world,
                Color = m.Color * r.Tint,
                Emission = m.Emission,
                Texture = m.Texture,
                UvRect = new Vector4(0, 0, 1, 1),
                Rim = m.Rim,
                Lit = !m.Unlit,
                Depth = depth,
            };
            if (m.Transparent || item.Color.A < 0.999f) _transparent.Add(item);
            else _opaque.Add(item);
        }
        CollectionsMarshal.AsSpan(_transparent).Sort(FarthestFirst);

        var view = Camera.LookMatrix(eye, forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(shot.FieldOfView, 1f, 170f) * MathEx.Deg2Rad, (float)width / height, 0.02f, far * 1.5f);
        if (upright) projection *= Matrix4x4.CreateScale(1f, -1f, 1f);
        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, shot.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.SetCullFace(upright ? CullBack : CullFront);

        // The key light comes from over the camera's left shoulder, whichever way the shot looks.
        var sun = Vector3.Normalize(forward * 0.7f - up * 0.9f + right * 0.45f);
        var s = _light;
        _shader!.SetScene(sun, Rgb(s.SunColor) * s.SunIntensity, Rgb(s.SkyLight) * s.AmbientIntensity, Rgb(s.GroundLight) * s.AmbientIntensity,
            new Vector4(Rgb(s.RimColor), s.RimStrength), Rgb(s.FogColor), Vector2.Zero, eye);
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(_opaque)) DrawItem(in item);
        Rlgl.DisableDepthMask();
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(_transparent)) DrawItem(in item);
        Rlgl.EnableDepthMask();

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        _renderers.Clear();
    }

    void DrawItem(in DrawItem item)
    {
        var gpu = _meshes.Get(item.Mesh);
        var textured = item.Texture is not null;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? _textures.Get(item.Texture!) : _white;
        _shader!.SetSurface(item.Color.ToVector4(), Rgb(item.Emission), Vector4.Zero,
            new Vector4(item.Lit ? 1f : 0f, item.Rim, textured ? 1f : 0f, 0f), item.UvRect);
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(item.World));
    }

    /// <summary>
    /// Reads the offscreen picture back: its rows run bottom to top, its colour is premultiplied, and it is
    /// <paramref name="ss"/> times the asked size, so each icon pixel averages an ss×ss block and undoes the premultiply.
    /// </summary>
    static EngineTexture ReadBack(RlTexture source, int w, int h, int ss, string name)
    {
        var image = Raylib.LoadImageFromTexture(source);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var srcW = image.Width;
            var srcH = image.Height;
            var src = new ReadOnlySpan<byte>(image.Data, srcW * srcH * 4);
            var tex = new EngineTexture(w, h, name);
            var dst = tex.Pixels;
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < ss; sy++)
                {
                    var row = srcH - 1 - (y * ss + sy);
                    for (var sx = 0; sx < ss; sx++)
                    {
                        var i = (row * srcW + x * ss + sx) * 4;
                        r += src[i];
                        g += src[i + 1];
                        b += src[i + 2];
                        a += src[i + 3];
                    }
                }
                var o = (y * w + x) * 4;
                var n = ss * ss;
                dst[o + 3] = (byte)((a + n / 2) / n);
                if (a == 0) continue;
                dst[o] = (byte)Math.Min(255, (r * 255 + a / 2) / a);
                dst[o + 1] = (byte)Math.Min(255, (g * 255 + a / 2) / a);
                dst[o + 2] = (byte)Math.Min(255, (b * 255 + a / 2) / a);
            }
            tex.Apply();
            return tex;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    void IEngineSystem.OnShutdown() => Dispose();

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        RenderTargets.ReleaseAll();
        _meshes.Dispose();
        _textures.Dispose();
        _shader?.Dispose();
        _shader = null;
    }
}
