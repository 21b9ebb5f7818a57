using System.Runtime.InteropServices;
using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>
/// The engine's registry of everything drawn in 3D, one per engine. Renderers, cameras, emitters and shadows add and
/// remove themselves as they are switched on and off. Each frame it runs particles and highlights (after updates) and
/// camera brains (after late updates), and <see cref="BuildFrame"/> turns it all into a <see cref="RenderFrame"/> for
/// the window host to draw. The headless host never builds frames, but everything else runs the same.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    readonly Engine _engine;
    readonly DrawList<MeshRenderer> _meshes = new();
    readonly DrawList<SpriteRenderer> _sprites = new();
    readonly DrawList<BlobShadow> _shadows = new();
    readonly DrawList<ParticleEmitter> _emitters = new();
    readonly DrawList<Camera> _cameras = new();
    readonly DrawList<VirtualCamera> _virtualCameras = new();
    readonly DrawList<CameraBrain> _brains = new();
    readonly DrawList<Highlight> _highlights = new();
    readonly Dictionary<GameObject, Highlight> _highlightByObject = new();
    readonly Dictionary<Scene, RenderSettings> _settings = new();
    readonly RenderFrame _frame = new();
    readonly List<ParticleEmitter> _advanceScratch = new();

    RenderWorld(Engine engine)
    {
        _engine = engine;
        Quality = new RenderQuality(engine);
        PrimitiveMesh.EnsureDetail();
    }

    /// <summary>The render world of an engine, made on first use.</summary>
    public static RenderWorld For(Engine engine)
    {
        if (engine.TryGetSingleton<RenderWorld>(out var w)) return w;
        w = new RenderWorld(engine);
        engine.SetSingleton(w);
        engine.AddSystem(w);
        return w;
    }

    /// <summary>The render world of the engine on this thread.</summary>
    public static RenderWorld Current => For(Engine.Require());

    /// <summary>Runs before other systems in each phase, so cameras are placed before anything reads them.</summary>
    public int Order => -100;

    public RenderQuality Quality { get; }

    /// <summary>Active renderers, sprites, emitters and shadow casters.</summary>
    public int MeshRendererCount => _meshes.Count;
    public int SpriteCount => _sprites.Count;
    public int EmitterCount => _emitters.Count;
    public int CameraCount => _cameras.Count;

    /// <summary>Live particles over all emitters.</summary>
    public int ParticleCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _emitters.Count; i++) n += _emitters[i].ParticleCount;
            return n;
        }
    }

    /// <summary>See <see cref="Camera.Main"/>.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.GameObject.CompareTag(Tags.MainCamera)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The light and fog of a scene (made with bright defaults on first use).</summary>
    public RenderSettings SettingsFor(Scene scene)
    {
        if (!_settings.TryGetValue(scene, out var s))
        {
            s = new RenderSettings();
            _settings[scene] = s;
        }
        return s;
    }

    // ---- membership ------------------------------------------------------------------------------------------

    static RenderWorld? WorldFor(bool on)
    {
        var e = Engine.Current;
        if (e is null) return null;
        if (on) return For(e);
        return e.TryGetSingleton<RenderWorld>(out var w) ? w : null;
    }

    internal static void Sync(MeshRenderer c, bool on) => WorldFor(on)?._meshes.Set(c, on);
    internal static void Sync(SpriteRenderer c, bool on) => WorldFor(on)?._sprites.Set(c, on);
    internal static void Sync(BlobShadow c, bool on) => WorldFor(on)?._shadows.Set(c, on);
    internal static void Sync(ParticleEmitter c, bool on) => WorldFor(on)?._emitters.Set(c, on);
    internal static void Sync(Camera c, bool on) => WorldFor(on)?._cameras.Set(c, on);
    internal static void Sync(VirtualCamera c, bool on) => WorldFor(on)?._virtualCameras.Set(c, on);
    internal static void Sync(CameraBrain c, bool on) => WorldFor(on)?._brains.Set(c, on);

    internal static void Sync(Highlight c, bool on)
    {
        var w = WorldFor(on);
        if (w is null) return;
        w._highlights.Set(c, on);
        var go = c.GameObjectOrNull;
        if (go is null) return;
        if (on) w._highlightByObject[go] = c;
        else if (w._highlightByObject.TryGetValue(go, out var h) && h == c) w._highlightByObject.Remove(go);
    }

    // ---- the frame -------------------------------------------------------------------------------------------

    void IEngineSystem.OnAfterUpdate()
    {
        var dt = _engine.Time.DeltaTime;
        // Emitters may destroy themselves (or spawn others) while advancing; walk a copy.
        _advanceScratch.Clear();
        for (var i = 0; i < _emitters.Count; i++) _advanceScratch.Add(_emitters[i]);
        foreach (var e in _advanceScratch) e.Advance(dt);
        _advanceScratch.Clear();
        for (var i = 0; i < _highlights.Count; i++) _highlights[i].Advance(dt);
    }

    void IEngineSystem.OnAfterLateUpdate()
    {
        var dt = _engine.Time.UnscaledDeltaTime;
        for (var i = 0; i < _virtualCameras.Count; i++) _virtualCameras[i].Advance(dt);
        for (var i = 0; i < _brains.Count; i++) _brains[i].Advance(dt, _virtualCameras);
    }

    void IEngineSystem.OnShutdown() => _settings.Clear();

    /// <summary>
    /// Collects what the main camera sees for a viewport of <paramref name="viewport"/> pixels. Returns the same
    /// object every call; its <see cref="RenderFrame.Camera"/> is null when there is no camera.
    /// </summary>
    public RenderFrame BuildFrame(Vector2 viewport)
    {
        var f = _frame;
        f.Clear();
        f.Viewport = viewport;
        var cam = MainCamera;
        f.Settings = SettingsFor(_engine.Scenes.ActiveScene);
        if (cam is null) return f;
        cam.ViewportSize = viewport;
        var ct = cam.Transform;
        var camPos = ct.Position;
        var camRot = ct.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        f.Camera = cam;
        f.CameraPosition = camPos;
        f.CameraForward = forward;
        f.CameraUp = up;
        f.CameraRight = right;
        f.View = cam.ViewMatrix;
        f.Projection = cam.ProjectionMatrix(viewport.X / MathF.Max(viewport.Y, 1f));
        // The backdrop follows where the camera points: looking down into the void shows the fog colour, looking up
        // the sky deepens.
        var halfFov = cam.FieldOfView * 0.5f * MathEx.Deg2Rad;
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        f.SkyTop = cam.SkyColorAt((pitch + halfFov) * MathEx.Rad2Deg);
        f.SkyBottom = cam.SkyColorAt((pitch - halfFov) * MathEx.Rad2Deg);

        var settings = f.Settings;
        var cull = new ViewCull(camPos, forward, right, up, cam.FieldOfView, viewport.X / MathF.Max(viewport.Y, 1f),
            settings.FogEnabled ? MathF.Min(cam.FarClip, settings.FogEnd) : cam.FarClip);

        // Pixels one unit covers one unit in front of the camera.
        var pixelsPerUnit = viewport.Y * 0.5f / MathF.Tan(cam.FieldOfView * 0.5f * MathEx.Deg2Rad);
        for (var i = 0; i < _meshes.Count; i++)
        {
            var r = _meshes[i];
            var world = r.Transform.LocalToWorldMatrix;
            var mesh = r.Mesh;
            var b = mesh.Bounds;
            var centre = Vector3.Transform(b.Center, world);
            var radius = b.Extents.Length() * MaxScale(world);
            if (r.CastsBlobShadow) AddShadow(settings, centre with { Y = centre.Y - b.Extents.Y * MaxScale(world) }, r.ShadowRadius > 0 ? r.ShadowRadius : MathF.Max(b.Extents.X, b.Extents.Z) * MaxScale(world) * 1.1f, 1f, 4f);
            if (!cull.Visible(centre, radius, out var depth))
            {
                f.Culled++;
                continue;
            }
            var m = r.EffectiveMaterial;
            var item = new DrawItem
            {
                // Far away, a mesh with a coarser version draws that instead.
                Mesh = mesh.Coarse is null ? mesh : mesh.ForScreenRadius(radius * pixelsPerUnit / MathF.Max(depth, 0.05f)),
                Source = mesh,
                World = world,
                Color = m.Color * r.Tint,
                Emission = m.Emission,
                Texture = m.Texture,
                UvRect = new Vector4(0, 0, 1, 1),
                Overlay = OverlayFor(r.GameObject),
                Rim = m.Rim,
                Lit = !m.Unlit,
                Depth = depth,
                Group = r.Transform.DrawGroup,
                GroupOrder = i,
            };
            if (m.Transparent || item.Color.A < 0.999f) f.Transparent.Add(item);
            else f.Opaque.Add(item);
        }

        var quad = PrimitiveMesh.Quad;
        for (var i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            if (s.Sprite is not { } sprite) continue;
            var size = s.WorldSize;
            var t = s.Transform;
            var pos = t.Position;
            Matrix4x4 world;
            var scale = t.LossyScale;
            var pivotShift = new Vector3((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y, 0);
            if (s.Billboard)
            {
                // Face the camera: the quad's +Z points back at the viewer, its +Y along the camera's up.
                var z = -forward;
                var basis = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, z.X, z.Y, z.Z, 0, pos.X, pos.Y, pos.Z, 1);
                world = Matrix4x4.CreateScale(size.X * scale.X, size.Y * scale.Y, 1) * Matrix4x4.CreateTranslation(pivotShift * new Vector3(scale.X, scale.Y, 1)) * basis;
            }
            else world = Matrix4x4.CreateScale(size.X, size.Y, 1) * Matrix4x4.CreateTranslation(pivotShift) * t.LocalToWorldMatrix;
            if (!cull.Visible(pos, MathF.Max(size.X, size.Y) * MaxScale(world), out var depth))
            {
                f.Culled++;
                continue;
            }
            var tex = sprite.Texture;
            var rect = sprite.Rect;
            f.Transparent.Add(new DrawItem
            {
                Mesh = quad,
                Source = quad,
                World = world,
                Color = s.Color,
                Emission = Color.Black,
                Texture = tex,
                UvRect = new Vector4((float)rect.X / tex.Width, (float)rect.Y / tex.Height, (float)rect.Width / tex.Width, (float)rect.Height / tex.Height),
                Overlay = OverlayFor(s.GameObject),
                Rim = 0f,
                Lit = s.Lit,
                DoubleSided = true,
                // Stickers lie on what they decorate; a nudge closer keeps them drawn after it.
                Depth = depth - 0.01f,
            });
        }
        CollectionsMarshal.AsSpan(f.Transparent).Sort(FarthestFirst);
        // Solid things nearest first: what is hidden behind them then fails the depth test before it is shaded.
        CollectionsMarshal.AsSpan(f.Opaque).Sort(NearestFirst);

        for (var i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            AddShadow(settings, s.Transform.Position, s.Radius * MathF.Max(s.Transform.LossyScale.X, s.Transform.LossyScale.Z), s.Opacity, s.MaxHeight);
        }

        for (var i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (e.ParticleCount == 0) continue;
            var origin = e.Transform.Position;
            f.Particles.Add(new ParticleBatch
            {
                Emitter = e,
                World = e.WorldSpace ? Matrix4x4.Identity : e.Transform.LocalToWorldMatrix,
                Depth = Vector3.Dot(origin - camPos, forward),
            });
        }
        CollectionsMarshal.AsSpan(f.Particles).Sort(FarthestBatchFirst);
        return f;
    }

    void AddShadow(RenderSettings settings, Vector3 position, float radius, float opacity, float maxHeight)
    {
        if (ShadowFor(settings, position, radius, opacity, maxHeight) is { } s) _frame.Shadows.Add(s);
    }

    /// <summary>The shadow a caster at <paramref name="position"/> leaves, or null when it is over the void or too high.</summary>
    public static ShadowItem? ShadowFor(RenderSettings settings, Vector3 position, float radius, float opacity, float maxHeight)
    {
        if (settings.GroundBelow(position) is not { } ground) return null;
        var height = position.Y - ground;
        if (height < -0.25f) return null;
        var near = 1f - MathEx.Clamp01(MathF.Max(height, 0f) / MathF.Max(maxHeight, 1e-3f));
        if (near <= 0f) return null;
        var alpha = settings.ShadowOpacity * opacity * near * near;
        return new ShadowItem(new Vector3(position.X, ground, position.Z), radius * (0.55f + 0.45f * near), alpha);
    }

    Color OverlayFor(GameObject go)
    {
        if (_highlightByObject.Count == 0) return Color.Clear;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (_highlightByObject.TryGetValue(t.GameObject, out var h))
            {
                var s = h.Strength;
                return s > 0 ? h.Color with { A = s } : Color.Clear;
            }
        }
        return Color.Clear;
    }

    static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    readonly struct ViewCull(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float fovDegrees, float aspect, float far)
    {
        readonly float _tanY = MathF.Tan(fovDegrees * MathEx.Deg2Rad * 0.5f);

        public bool Visible(Vector3 centre, float radius, out float depth)
        {
            var d = centre - position;
            depth = Vector3.Dot(d, forward);
            if (depth < -radius || depth - radius > far) return false;
            // Widen the cone by the radius (a little generous at the edges, never too strict).
            var slack = radius * 1.5f;
            var ty = _tanY * MathF.Max(depth, 0f);
            if (MathF.Abs(Vector3.Dot(d, up)) > ty + slack) return false;
            return MathF.Abs(Vector3.Dot(d, right)) <= ty * aspect + slack * MathF.Max(1f, aspect);
        }
    }

    // Sorting a span with a cached comparison allocates nothing (an IComparer would be wrapped in a new delegate each call).
    static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    static readonly Comparison<DrawItem> NearestFirst = static (a, b) => a.Depth.CompareTo(b.Depth);
    static readonly Comparison<ParticleBatch> FarthestBatchFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
}
