using System.Numerics;
using Gravlo.Engine;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using Color = Gravlo.Engine.Color;
using EngineTexture = Gravlo.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Material = Raylib_cs.Material;

namespace Gravlo.Desktop.Rendering;

/// <summary>
/// Draws the 3D view with Raylib: the sky gradient, solid meshes with the lit shader, blob shadows, see-through
/// meshes and sprites back to front, then particles, all from the <see cref="RenderFrame"/> the engine's
/// <see cref="RenderWorld"/> builds. At half render scale the view goes to an offscreen picture half the window's size
/// and is stretched over the window with bilinear filtering. Meshes and textures are uploaded once; a frame allocates
/// nothing.
/// </summary>
public sealed unsafe class WorldRenderer : IEngineSystem, IDisposable
{
    readonly Engine.Engine _engine;
    readonly GpuMeshCache _meshes = new();
    readonly GpuTextureCache _textures = new();
    readonly GroupedParts _grouped = new();
    readonly EngineTexture _atlas = ParticleAtlas.Create();
    LitShader? _shader, _solidShader, _texturedShader, _skinnedShader;
    bool _plainShaders;
    Material _material, _solidMaterial, _texturedMaterial, _skinnedMaterial;
    RlTexture _white;
    RenderTexture2D _target;
    bool _hasTarget;
    bool _ready;

    public WorldRenderer(Engine.Engine engine) => _engine = engine;

    public int Order => DrawOrder.World;

    /// <summary>Whether Raylib drawing is allowed now; the window host's flag unless a bench runs its own loop.</summary>
    public Func<bool> CanDraw { get; set; } = static () => DesktopWindow.CanDraw;

    /// <summary>Whether the scene goes through a single-sampled picture even at full scale; the window host's choice unless a bench sets its own.</summary>
    public Func<bool> SingleSampled { get; set; } = static () => DesktopWindow.SingleSampledWorld;

    /// <summary>
    /// Whether the 3D view is hidden behind an opaque screen (the loading overlay). A covered view is not drawn;
    /// instead the meshes and textures it would draw go up to the graphics card a few at a time, so the view is
    /// ready the moment it shows and no frame stalls on uploading all of it at once. Never covered unless set.
    /// </summary>
    public Func<bool> Covered { get; set; } = static () => false;

    /// <summary>How long a covered frame may spend uploading before it leaves the rest for the next frame.</summary>
    public static readonly TimeSpan CoveredUploadBudget = TimeSpan.FromMilliseconds(20);

    /// <summary>Meshes and textures of the covered view still waiting for their upload after the last frame.</summary>
    public int PendingUploads { get; private set; }

    /// <summary>Mesh uploads so far, joined figures included; each mesh counts once unless its data changes.</summary>
    public int MeshUploads => _meshes.Uploads + _grouped.Uploads;

    /// <summary>Texture uploads so far (each texture once unless it is repainted).</summary>
    public int TextureUploads => _textures.Uploads;

    /// <summary>Distinct meshes on the graphics card.</summary>
    public int MeshesOnGpu => _meshes.Count;

    /// <summary>
    /// Whether a figure's solid parts are drawn in one call (joined and skinned on its bones) rather than one call a
    /// part; on unless a comparison turns it off.
    /// </summary>
    public bool GroupParts { get; set; } = Environment.GetEnvironmentVariable("GRAVLO_DRAW_PART_BY_PART") != "1";

    /// <summary>
    /// Whether the scene is drawn the plain way, as it was before the cheaper one: the one general lit shader (its
    /// solid variant for solid surfaces) and the sky's gradient painted over the whole picture first. Off unless a
    /// comparison turns it on; the cheaper way gives the same picture with shader variants that read a texture only
    /// where there is one and with the sky painted last, only on the pixels nothing else covers.
    /// </summary>
    public bool PlainDrawing { get; set; } = Environment.GetEnvironmentVariable("GRAVLO_DRAW_PLAIN") == "1";

    /// <summary>Joined figure meshes made so far.</summary>
    public int GroupedUploads => _grouped.Uploads;

    /// <summary>Draw calls the last frame made for meshes and sprites.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>The triangles of the meshes the last drawn frame drew.</summary>
    public long LastTriangles { get; private set; }

    /// <summary>Adds a renderer to an engine (once) and returns it.</summary>
    public static WorldRenderer AddTo(Engine.Engine engine)
    {
        if (engine.GetSystem<WorldRenderer>() is { } existing) return existing;
        var r = new WorldRenderer(engine);
        engine.AddSystem(r);
        return r;
    }

    void EnsureReady()
    {
        if (_ready && _plainShaders == PlainDrawing) return;
        if (_ready) DisposeShaders();
        _plainShaders = PlainDrawing;
        _shader = _plainShaders ? new LitShader() : LitShader.For(LitShader.Variant.SeeThrough);
        _material = MaterialFor(_shader);
        _solidShader = _plainShaders ? new LitShader(solid: true) : LitShader.For(LitShader.Variant.Solid);
        _solidMaterial = MaterialFor(_solidShader);
        _texturedShader = _plainShaders ? _solidShader : LitShader.For(LitShader.Variant.SolidTextured);
        _texturedMaterial = MaterialFor(_texturedShader);
        _skinnedShader ??= LitShader.For(LitShader.Variant.Skinned);
        _skinnedMaterial = MaterialFor(_skinnedShader);
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _ready = true;
    }

    static Material MaterialFor(LitShader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        return material;
    }

    void DisposeShaders()
    {
        _shader?.Dispose();
        _shader = null;
        if (_texturedShader != _solidShader) _texturedShader?.Dispose();
        _texturedShader = null;
        _solidShader?.Dispose();
        _solidShader = null;
    }

    void IEngineSystem.OnDraw()
    {
        if (!CanDraw())
        {
            // A frame the window does not draw still puts the covered scene's meshes and textures on the card.
            if (DesktopWindow.Undrawn && Covered()) UploadCovered();
            return;
        }
        // A covered view draws nothing, and a frame already long (the one that built the scene) does not even
        // gather what it would draw: its uploads wait for the next frame.
        if (DesktopWindow.FrameIsFull && Covered()) return;
        EnsureReady();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        var world = RenderWorld.For(_engine);
        var frame = world.BuildFrame(new Vector2(w, h));
        if (frame.Camera is null) return;
        if (Covered())
        {
            UploadAhead(frame);
            return;
        }
        PendingUploads = 0;
        var scale = world.Quality.ScaleFactor;
        int tw = Math.Max(1, (int)(w * scale)), th = Math.Max(1, (int)(h * scale));
        var still = !_plainShaders && KeepsStillPicture() ? _still.Decide(frame, tw, th) : StillLayer.Use.Off;
        LastStillUse = still;
        if (still is StillLayer.Use.WholeRedraw or StillLayer.Use.WholeReuse)
        {
            if (still == StillLayer.Use.WholeRedraw)
            {
                _still.BeginPicture(tw, th, frame.SkyBottom);
                DrawScene(frame, tw, th);
                Raylib.EndTextureMode();
            }
            else (LastDrawCalls, LastTriangles) = (0, 0);
            Present(_still.Picture, tw, th, w, h);
        }
        else if (still != StillLayer.Use.Off)
        {
            EnsureTarget(tw, th);
            long triangles = 0;
            var calls = 0;
            if (still == StillLayer.Use.Redraw)
            {
                _still.BeginPicture(tw, th, frame.SkyBottom);
                DrawScene(frame, tw, th, SceneLayer.Still);
                Raylib.EndTextureMode();
                (calls, triangles) = (LastDrawCalls, LastTriangles);
            }
            Raylib.BeginTextureMode(_target);
            _still.CopyInto(_target);
            DrawScene(frame, tw, th, SceneLayer.Moving);
            Raylib.EndTextureMode();
            LastDrawCalls += calls;
            LastTriangles += triangles;
            Present(_target, tw, th, w, h);
        }
        // A software renderer draws the scene single-sampled into the picture, however the window was opened.
        else if (scale < 1f || SingleSampled())
        {
            EnsureTarget(tw, th);
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(ToRl(frame.SkyBottom));
            DrawScene(frame, tw, th);
            Raylib.EndTextureMode();
            ShowTarget(_target, tw, th, w, h);
        }
        else DrawScene(frame, w, h);
    }

    /// <summary>
    /// Puts the 3D picture drawn into the render texture on the window. It is copied, not blended: see-through things
    /// drawn into it left less than full alpha where they lie, which blending would darken by whatever the window held.
    /// </summary>
    void Present(RenderTexture2D picture, int tw, int th, int w, int h)
    {
        // A single-sampled window of the picture's size takes it as a plain copy.
        if (tw == w && th == h && !SingleSampled()) StillLayer.CopyToWindow(picture);
        else ShowTarget(picture, tw, th, w, h);
    }

    static void ShowTarget(RenderTexture2D picture, int tw, int th, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down; a negative source height flips them back.
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void UploadCovered()
    {
        EnsureReady();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        var frame = RenderWorld.For(_engine).BuildFrame(new Vector2(w, h));
        if (frame.Camera is not null) UploadAhead(frame);
    }

    // The covered view's uploads, within the frame's budget; whatever is left waits for the next frame.
    void UploadAhead(RenderFrame frame)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _textures.Get(_atlas);
        PendingUploads = UploadWithin(frame.Opaque, started) + UploadWithin(frame.Transparent, started);
        // The figures' joined meshes too, once their parts' own meshes are up.
        if (PendingUploads == 0 && GroupParts && _grouped.Gather(frame.Opaque))
        {
            for (var g = 0; g < _grouped.GroupCount; g++)
            {
                if (System.Diagnostics.Stopwatch.GetElapsedTime(started) > CoveredUploadBudget || DesktopWindow.FrameIsFull)
                {
                    PendingUploads += _grouped.GroupCount - g;
                    break;
                }
                _grouped.Prepare(frame.Opaque, _grouped.GroupAt(g));
            }
        }
    }

    int UploadWithin(List<DrawItem> items, long started)
    {
        var pending = 0;
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items))
        {
            var meshReady = _meshes.IsCurrent(item.Mesh);
            var textureReady = item.Texture is null || _textures.IsCurrent(item.Texture);
            if (meshReady && textureReady) continue;
            // A frame that is already long (the one that built the scene) leaves it all to the next.
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) > CoveredUploadBudget || DesktopWindow.FrameIsFull)
            {
                pending++;
                continue;
            }
            if (!meshReady) _meshes.Get(item.Mesh);
            if (!textureReady) _textures.Get(item.Texture!);
        }
        return pending;
    }

    void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    // rlgl's cull-face modes.
    const int CullFront = 0, CullBack = 1;

    /// <summary>Which of the 3D view's things a pass draws (see <see cref="StillLayer"/>).</summary>
    enum SceneLayer
    {
        /// <summary>Everything.</summary>
        All,

        /// <summary>The solid things of no figure, and the sky behind them.</summary>
        Still,

        /// <summary>The rest: figures, shadows, see-through things and particles.</summary>
        Moving,
    }

    /// <summary>
    /// Whether the 3D view keeps a picture of what stands still (see <see cref="StillLayer"/>): on a software renderer,
    /// where every pixel is shaded by the processor, unless GRAVLO_DRAW_WHOLE_VIEW=1 or the view is drawn the plain way.
    /// </summary>
    public Func<bool> KeepsStillPicture { get; set; } = static () => DrawsWholeView is false && DesktopWindow.DrawsInSoftware;

    static readonly bool DrawsWholeView = Environment.GetEnvironmentVariable("GRAVLO_DRAW_WHOLE_VIEW") == "1";

    /// <summary>Frames whose 3D view copied the kept picture of what stands still, and pictures made.</summary>
    public (long Reused, long Made) StillPictures => (_still.Reused, _still.Made);

    readonly StillLayer _still = new();

    /// <summary>How the last drawn frame used the kept picture.</summary>
    internal StillLayer.Use LastStillUse { get; private set; }

    void DrawScene(RenderFrame frame, int width, int height, SceneLayer layer = SceneLayer.All)
    {
        var shader = _shader!;
        var plain = _plainShaders;
        if (plain) Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(frame.SkyTop), ToRl(frame.SkyBottom));

        var cam = frame.Camera!;
        var camera = new Camera3D(frame.CameraPosition, frame.CameraPosition + frame.CameraForward, frame.CameraUp, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        // Our own matrices, so near and far planes and the aspect match the engine's to the last bit.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
        // The view keeps the world's +X on the picture's right, which turns every triangle's winding on screen
        // (Camera.LookMatrix): the faces turned away are the ones wound counter-clockwise there.
        Rlgl.SetCullFace(CullFront);

        var s = frame.Settings;
        var sun = Rgb(s.SunColor) * s.SunIntensity;
        var fogRange = s.FogEnabled ? new Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 1e-3f)) : Vector2.Zero;
        shader.SetScene(s.SunDirection, sun, Rgb(s.SkyLight) * s.AmbientIntensity, Rgb(s.GroundLight) * s.AmbientIntensity,
            new Vector4(Rgb(s.RimColor), s.RimStrength), Rgb(s.FogColor), fogRange, frame.CameraPosition);
        _solidShader!.SetScene(s.SunDirection, sun, Rgb(s.SkyLight) * s.AmbientIntensity, Rgb(s.GroundLight) * s.AmbientIntensity,
            new Vector4(Rgb(s.RimColor), s.RimStrength), Rgb(s.FogColor), fogRange, frame.CameraPosition);
        if (_texturedShader != _solidShader)
            _texturedShader!.SetScene(s.SunDirection, sun, Rgb(s.SkyLight) * s.AmbientIntensity, Rgb(s.GroundLight) * s.AmbientIntensity,
                new Vector4(Rgb(s.RimColor), s.RimStrength), Rgb(s.FogColor), fogRange, frame.CameraPosition);

        // Solid things come nearest first, with the shader that lets depth be tested before shading; a figure's
        // parts all go in one call where its nearest part comes.
        var calls = 0;
        long triangles = 0;
        var grouped = layer != SceneLayer.Still && GroupParts && _grouped.Gather(frame.Opaque);
        if (grouped)
            _skinnedShader!.SetScene(s.SunDirection, sun, Rgb(s.SkyLight) * s.AmbientIntensity, Rgb(s.GroundLight) * s.AmbientIntensity,
                new Vector4(Rgb(s.RimColor), s.RimStrength), Rgb(s.FogColor), fogRange, frame.CameraPosition);
        var opaque = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.Opaque);
        var nextGroup = 0;
        for (var i = 0; i < opaque.Length; i++)
        {
            ref readonly var item = ref opaque[i];
            if (layer != SceneLayer.All && StillLayer.IsStill(in item) != (layer == SceneLayer.Still)) continue;
            if (grouped && GroupedParts.Joins(in item))
            {
                if (nextGroup < _grouped.GroupCount && _grouped.FirstItemOf(nextGroup) == i)
                {
                    calls += _grouped.Draw(frame.Opaque, _grouped.GroupAt(nextGroup++), _skinnedShader!, _skinnedMaterial, ref triangles);
                    // Parts whose joined mesh is left for a later frame are drawn by themselves meanwhile.
                    foreach (var k in _grouped.Unjoined)
                    {
                        DrawSolid(in opaque[k]);
                        calls++;
                        triangles += opaque[k].Mesh.TriangleCount;
                    }
                }
                continue;
            }
            DrawSolid(in item);
            calls++;
            triangles += item.Mesh.TriangleCount;
        }

        Rlgl.DisableDepthMask();
        if (!plain && layer != SceneLayer.Moving) DrawSkyBehind(frame);
        if (layer == SceneLayer.Still)
        {
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            LastDrawCalls = calls;
            LastTriangles = triangles;
            return;
        }
        DrawShadows(frame);
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.Transparent))
        {
            if (item.DoubleSided) Rlgl.DisableBackfaceCulling();
            DrawItem(in item, shader, ref _material);
            if (item.DoubleSided) Rlgl.EnableBackfaceCulling();
            calls++;
            triangles += item.Mesh.TriangleCount;
        }
        // Particles are quads laid out across the screen: seen from the front whichever way the view turns the world.
        Rlgl.SetCullFace(CullBack);
        DrawParticles(frame);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        LastDrawCalls = calls;
        LastTriangles = triangles;
    }

    // A solid surface with the variant for it: a texture is read only where there is one.
    void DrawSolid(in DrawItem item)
    {
        if (item.Texture is null) DrawItem(in item, _solidShader!, ref _solidMaterial);
        else DrawItem(in item, _texturedShader!, ref _texturedMaterial);
    }

    /// <summary>
    /// The sky's gradient from the top of the picture to its bottom, painted after the solid things on the far plane,
    /// so only the pixels nothing covers are shaded: the same quad, corners and colours as a gradient painted over the
    /// whole picture first, the depth test keeping it behind everything (the depth mask is off).
    /// </summary>
    void DrawSkyBehind(RenderFrame frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        var (tr, tg, tb, ta) = frame.SkyTop.ToBytes();
        var (br, bg, bb, ba) = frame.SkyBottom.ToBytes();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // The corners in the order a 2D rectangle takes them: top left, bottom left, bottom right, top right.
        Rlgl.Color4ub(tr, tg, tb, ta); Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(br, bg, bb, ba); Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Color4ub(br, bg, bb, ba); Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(tr, tg, tb, ta); Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
    }

    void DrawItem(in DrawItem item, LitShader shader, ref Material material)
    {
        var gpu = _meshes.Get(item.Mesh);
        var textured = item.Texture is not null;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? _textures.Get(item.Texture!) : _white;
        shader.SetSurface(item.Color.ToVector4(), Rgb(item.Emission), item.Overlay.ToVector4(),
            new Vector4(item.Lit ? 1f : 0f, item.Rim, textured ? 1f : 0f, item.DoubleSided ? 1f : 0f), item.UvRect);
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(item.World));
    }

    void DrawShadows(RenderFrame frame)
    {
        if (frame.Shadows.Count == 0) return;
        var s = frame.Settings;
        var (sr, sg, sb, _) = s.ShadowColor.ToBytes();
        var uv = ParticleAtlas.Uv(ParticleAtlas.ShadowCell);
        Rlgl.SetTexture(_textures.Get(_atlas).Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var sh in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.Shadows))
        {
            var fog = s.FogAmount(Vector3.Distance(sh.Center, frame.CameraPosition));
            var a = (byte)Math.Clamp((int)(sh.Alpha * (1f - fog) * 255f), 0, 255);
            if (a == 0) continue;
            Rlgl.CheckRenderBatchLimit(4);
            var c = sh.Center + new Vector3(0, 0.015f, 0);
            var r = sh.Radius;
            Rlgl.Color4ub(sr, sg, sb, a);
            // Counter-clockwise seen from above.
            Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    void DrawParticles(RenderFrame frame)
    {
        if (frame.Particles.Count == 0) return;
        var s = frame.Settings;
        var fogColor = s.FogColor;
        var right = frame.CameraRight;
        var up = frame.CameraUp;
        var forward = frame.CameraForward;
        var camPos = frame.CameraPosition;
        Rlgl.SetTexture(_textures.Get(_atlas).Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var batch in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.Particles))
        {
            var e = batch.Emitter;
            var uv = ParticleAtlas.Uv(ParticleAtlas.CellOf(e.Shape));
            var local = !batch.World.IsIdentity;
            foreach (ref readonly var p in e.Particles)
            {
                var pos = local ? Vector3.Transform(p.Position, batch.World) : p.Position;
                var size = e.SizeOf(in p) * 0.5f;
                var color = e.ColorOf(in p);
                var fog = s.FogAmount(Vector3.Distance(pos, camPos));
                if (fog > 0f) color = Color.LerpUnclamped(color, fogColor with { A = color.A }, fog);
                var (r, g, b, a) = color.ToBytes();
                if (a == 0 || size <= 0f) continue;
                Vector3 ax, ay;
                if (e.StretchWithVelocity)
                {
                    var v = local ? Vector3.TransformNormal(p.Velocity, batch.World) : p.Velocity;
                    var flat = v - forward * Vector3.Dot(v, forward);
                    var len = flat.Length();
                    var dir = len > 1e-4f ? flat / len : right;
                    ax = dir * (size * (1f + len * 0.12f));
                    ay = Vector3.Cross(forward, dir) * (size * 0.45f);
                }
                else
                {
                    var rad = p.Rotation * MathEx.Deg2Rad;
                    var (sin, cos) = MathF.SinCos(rad);
                    ax = (right * cos + up * sin) * size;
                    ay = (up * cos - right * sin) * size;
                }
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(r, g, b, a);
                var q0 = pos - ax - ay;
                var q1 = pos + ax - ay;
                var q2 = pos + ax + ay;
                var q3 = pos - ax + ay;
                Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(q0.X, q0.Y, q0.Z);
                Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(q1.X, q1.Y, q1.Z);
                Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(q2.X, q2.Y, q2.Z);
                Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(q3.X, q3.Y, q3.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    void IEngineSystem.OnShutdown() => Dispose();

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        _meshes.Dispose();
        _textures.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        _still.Dispose();
        DisposeShaders();
        _skinnedShader?.Dispose();
        _skinnedShader = null;
        _grouped.Dispose();
    }
}
