using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The 3D world on show: a floor of bevelled cubes in two bright colours hanging over a fogged void, stickers on a few
/// tops, four chunky figures (idling, running, dancing, and one blown off the edge by a blast, tumbling into the fog and
/// coming back), blob shadows under each, confetti, and the camera blending between a close view and a follow view
/// every few seconds.
/// </summary>
public sealed class WorldGallery : IGallery
{
    public string Name => "world";

    public void Build(Engine.Engine engine) => Populate(engine, new WorldGalleryLayout());

    /// <summary>Builds the gallery's scene in <paramref name="engine"/> (the bench builds a bigger one).</summary>
    public static WorldGalleryScene Populate(Engine.Engine engine, WorldGalleryLayout layout)
    {
        var scene = new WorldGalleryScene();
        var settings = RenderWorld.For(engine).SettingsFor(engine.Scenes.ActiveScene);
        var fog = new Color(0.74f, 0.87f, 1f);
        settings.FogColor = fog;
        settings.FogStart = 14f;
        settings.FogEnd = 42f;
        settings.SunDirection = new Vector3(0.45f, -1f, -0.3f);
        settings.SunIntensity = 0.85f;
        settings.AmbientIntensity = 0.5f;
        settings.ShadowOpacity = 0.6f;

        // ---- camera ----
        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.SkyTop = new Color(0.3f, 0.58f, 1f);
        cam.SkyBottom = fog;
        camGo.AddComponent<CameraBrain>();
        scene.Camera = cam;

        // ---- floor ----
        var n = layout.Grid;
        const float size = 2f, pitch = 2.12f;
        var half = (n - 1) * pitch * 0.5f;
        var edge = half + size * 0.5f;
        scene.FloorHalfWidth = edge;
        var tileA = new Material(new Color(0.96f, 0.42f, 0.4f), "coral tile");
        var tileB = new Material(new Color(0.98f, 0.76f, 0.26f), "sunny tile");
        var floorRoot = new GameObject("Floor");
        for (var z = 0; z < n; z++)
        for (var x = 0; x < n; x++)
        {
            var tile = MeshRenderer.Create($"Tile {x},{z}", PrimitiveType.Cube, (x + z) % 2 == 0 ? tileA : tileB, floorRoot.Transform);
            tile.Transform.LocalPosition = new Vector3(x * pitch - half, -size * 0.5f, z * pitch - half);
            tile.Transform.LocalScale = new Vector3(size);
            scene.Floor.Add(tile);
        }
        settings.GroundProbe = p => MathF.Abs(p.X) <= edge && MathF.Abs(p.Z) <= edge && p.Y > -1.5f ? 0f : null;

        // Stickers on a few tops.
        var stickers = StickerSheet();
        Vector2Int[] stickerSpots = [new(0, n - 1), new(n - 1, 0), new(n / 2, n / 2 - 1)];
        for (var i = 0; i < stickerSpots.Length; i++)
        {
            var s = stickerSpots[i];
            var tile = scene.Floor[s.Y * n + s.X];
            // Parented to the scaled tile: local units are half a world unit.
            SpriteQuad.CreateFlat($"Sticker {i}", stickers[i % stickers.Length], new Vector2(0.62f), tile.Transform, 0.505f);
        }

        // ---- figures ----
        Color[] team = [new(0.22f, 0.55f, 1f), new(1f, 0.3f, 0.42f), new(0.35f, 0.85f, 0.35f), new(0.7f, 0.4f, 1f), new(1f, 0.6f, 0.15f), new(0.15f, 0.8f, 0.8f)];
        for (var i = 0; i < layout.Figures; i++)
        {
            var pose = layout.Figures == 4 ? (ToyFigure.Pose)i : (ToyFigure.Pose)(i % 3);
            Vector3 home;
            if (layout.Figures == 4)
                home = pose switch
                {
                    ToyFigure.Pose.Idle => new Vector3(-1.9f, 0, 1.4f),
                    ToyFigure.Pose.Run => Vector3.Zero,
                    ToyFigure.Pose.Dance => new Vector3(1.4f, 0, -0.6f),
                    _ => new Vector3(-(edge - 1.1f), 0, -1.6f),
                };
            else
            {
                var a = i * MathF.PI * 2f / layout.Figures;
                var r = edge * (0.35f + 0.45f * (i % 2));
                home = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            }
            var f = ToyFigure.Build($"Figure {i}", home, team[i % team.Length], team[(i + 3) % team.Length]);
            f.Mode = pose == ToyFigure.Pose.Tumble ? ToyFigure.Pose.Idle : pose;
            f.IsVictim = pose == ToyFigure.Pose.Tumble;
            f.RunRadius = layout.Figures == 4 ? 1.7f : 1.2f;
            f.Phase = i * 0.9f;
            scene.Figures.Add(f);
        }

        // ---- particles ----
        var fountain = new GameObject("Confetti fountain");
        fountain.Transform.Position = new Vector3(-half, 0.2f, -half);
        var stream = fountain.AddComponent<ParticleEmitter>();
        stream.ApplyPreset(ParticlePreset.Confetti);
        stream.BurstCount = 0;
        stream.RateOverTime = layout.ConfettiRate;
        stream.MaxParticles = 512;
        stream.Spread = 18f;
        stream.MinSpeed = 7f;
        stream.MaxSpeed = 10f;
        scene.Emitters.Add(stream);

        // ---- views ----
        var focus = scene.Figures.Count > 2 ? scene.Figures[2].Transform : floorRoot.Transform;
        var close = new GameObject("Close view").AddComponent<VirtualCamera>();
        close.Follow = focus;
        close.FollowOffset = new Vector3(0, 0.9f, 0);
        close.ViewDirection = new Vector3(-0.3f, -0.45f, -1f);
        close.FramingDistance = 7.5f;
        close.FieldOfView = 42f;
        close.Damping = 0.15f;
        var follow = new GameObject("Follow view").AddComponent<VirtualCamera>();
        follow.Follow = scene.Figures.Count > 1 ? scene.Figures[1].Transform : floorRoot.Transform;
        follow.FollowOffset = new Vector3(0, -0.6f, -1.2f);
        follow.ViewDirection = new Vector3(0.12f, -0.58f, -1f);
        follow.FramingDistance = 15f + layout.Grid * 0.6f;
        follow.FieldOfView = 50f;
        follow.Damping = 0.35f;
        follow.Priority = 11;
        scene.CloseView = close;
        scene.FollowView = follow;

        if (layout.Director)
        {
            var director = new GameObject("Director").AddComponent<GalleryDirector>();
            director.Scene = scene;
        }
        return scene;
    }

    readonly record struct Vector2Int(int X, int Y);

    /// <summary>Three round stickers painted in code: a star, a heart and a smiling face, each with a white rim.</summary>
    static Sprite[] StickerSheet()
    {
        const int cell = 128;
        var tex = new Texture2D(cell * 3, cell, "stickers");
        Color[] fills = [new(0.25f, 0.55f, 1f), new(1f, 0.35f, 0.55f), new(0.3f, 0.8f, 0.45f)];
        for (var c = 0; c < 3; c++)
        for (var y = 0; y < cell; y++)
        for (var x = 0; x < cell; x++)
        {
            var p = new Vector2((x + 0.5f) / cell * 2f - 1f, (y + 0.5f) / cell * 2f - 1f);
            var r = p.Length();
            Color col;
            if (r > 0.98f) col = Color.Clear;
            else if (r > 0.84f) col = Color.White;
            else
            {
                col = fills[c].Shade(0.08f * -p.Y);
                var symbol = c switch
                {
                    0 => Star(p * 1.25f),
                    1 => Heart(p * 1.6f),
                    _ => Smile(p),
                };
                if (symbol) col = c == 2 ? new Color(0.12f, 0.2f, 0.15f) : Color.White;
            }
            tex.SetPixel(c * cell + x, y, col);
        }
        tex.Apply();
        var sprites = new Sprite[3];
        for (var c = 0; c < 3; c++) sprites[c] = new Sprite(tex, new RectInt(c * cell, 0, cell, cell), new Vector2(0.5f, 0.5f), Vector4.Zero, $"sticker {c}");
        return sprites;
    }

    static bool Star(Vector2 p)
    {
        // A chunky five-pointed star: the radius swells toward each point.
        var a = MathF.Atan2(p.X, -p.Y);
        var k = MathF.Pow(MathF.Abs(MathF.Cos(2.5f * a)), 3f);
        return p.Length() < 0.3f + 0.36f * k;
    }

    static bool Heart(Vector2 p)
    {
        p.Y = -p.Y + 0.15f;
        var x = p.X;
        var y = p.Y;
        var v = x * x + y * y - 0.45f;
        return v * v * v - x * x * y * y * y < 0f;
    }

    static bool Smile(Vector2 p)
    {
        var eye = Vector2.Distance(new Vector2(MathF.Abs(p.X), p.Y), new Vector2(0.26f, -0.2f)) < 0.11f;
        var r = Vector2.Distance(p, new Vector2(0, -0.02f));
        var mouth = p.Y > 0.12f && r > 0.4f && r < 0.52f;
        return eye || mouth;
    }
}

/// <summary>How big a world gallery to build.</summary>
public sealed record WorldGalleryLayout
{
    /// <summary>Cubes along each side of the floor.</summary>
    public int Grid { get; init; } = 4;

    public int Figures { get; init; } = 4;

    /// <summary>Confetti a second from the fountain.</summary>
    public float ConfettiRate { get; init; } = 22f;

    /// <summary>Switch views and set off the blast on a timer.</summary>
    public bool Director { get; init; } = true;
}

/// <summary>What <see cref="WorldGallery.Populate"/> made.</summary>
public sealed class WorldGalleryScene
{
    public Camera Camera { get; internal set; } = null!;
    public List<MeshRenderer> Floor { get; } = new();
    public List<ToyFigure> Figures { get; } = new();
    public List<ParticleEmitter> Emitters { get; } = new();
    public VirtualCamera CloseView { get; internal set; } = null!;
    public VirtualCamera FollowView { get; internal set; } = null!;

    /// <summary>Half the floor's width: past this the void begins.</summary>
    public float FloorHalfWidth { get; internal set; }
}

/// <summary>Runs the gallery's show: swaps the views, sets off the blast, brings the blown-away figure back.</summary>
public sealed class GalleryDirector : ScriptBehaviour
{
    const float ViewSeconds = 3.5f;
    const float CycleSeconds = 7f;
    const float BlastAt = 1.6f;
    float _clock;
    bool _blasted;

    public WorldGalleryScene? Scene { get; set; }

    protected override void Update()
    {
        if (Scene is null) return;
        var before = _clock;
        _clock += Time.DeltaTime;
        // Views take turns.
        var closeLive = (int)(_clock / ViewSeconds) % 2 == 1;
        Scene.CloseView.Priority = closeLive ? 12 : 10;

        var victim = Scene.Figures.Find(static f => f.IsVictim);
        if (victim is null) return;
        var t = _clock % CycleSeconds;
        var prev = before % CycleSeconds;
        if (t < prev)
        {
            victim.Respawn();
            ParticleEmitter.Spawn(ParticlePreset.Stars, victim.Transform.Position + new Vector3(0, 0.8f, 0));
            _blasted = false;
        }
        if (!_blasted && t >= BlastAt)
        {
            _blasted = true;
            var at = victim.Transform.Position + new Vector3(0.9f, 0.4f, 0.5f);
            ParticleEmitter.Spawn(ParticlePreset.Sparks, at);
            ParticleEmitter.Spawn(ParticlePreset.Smoke, at);
            ParticleEmitter.Spawn(ParticlePreset.Stars, at + new Vector3(0, 0.4f, 0), 10);
            ParticleEmitter.Spawn(ParticlePreset.Confetti, at, 30);
            victim.Knock(new Vector3(-3.4f, 7.5f, -2.4f), new Vector3(-4f, 2f, 7f));
        }
    }
}

/// <summary>
/// A chunky stand-in figure of eleven rounded parts with hand-made motion: idle breathing, a running loop, a dance,
/// and a tumble when knocked. It keeps the gallery lively until it shows the real rig and ragdoll.
/// </summary>
public sealed class ToyFigure : ScriptBehaviour
{
    public enum Pose { Idle, Run, Dance, Tumble }

    Transform _hips = null!, _head = null!, _armL = null!, _armR = null!, _legL = null!, _legR = null!;
    Vector3 _velocity, _spin;

    public Pose Mode { get; set; }
    public Vector3 Home { get; set; }
    public float RunRadius { get; set; } = 2.3f;
    public float Phase { get; set; }

    /// <summary>This figure is the one the blast picks.</summary>
    public bool IsVictim { get; set; }

    public static ToyFigure Build(string name, Vector3 home, Color body, Color accent)
    {
        var root = new GameObject(name);
        root.Transform.Position = home;
        var skin = new Material(new Color(1f, 0.83f, 0.68f), "skin");
        var bodyMat = new Material(body, "body");
        var legMat = new Material(body.Shade(-0.3f), "legs");
        var eyeMat = new Material(new Color(0.1f, 0.1f, 0.2f), "eyes") { Rim = 0.2f };
        var hatMat = new Material(accent, "hat");

        var hips = Part("Hips", null, root.Transform, new Vector3(0, 0.5f, 0), Vector3.One, null);
        Part("Torso", PrimitiveType.Capsule, hips, new Vector3(0, 0.3f, 0), new Vector3(0.62f, 0.3f, 0.48f), bodyMat);
        var head = Part("Head", PrimitiveType.Sphere, hips, new Vector3(0, 0.98f, 0), new Vector3(0.74f), skin);
        Part("Eye L", PrimitiveType.Sphere, head, new Vector3(0.17f, 0.06f, 0.42f), new Vector3(0.14f, 0.2f, 0.1f), eyeMat);
        Part("Eye R", PrimitiveType.Sphere, head, new Vector3(-0.17f, 0.06f, 0.42f), new Vector3(0.14f, 0.2f, 0.1f), eyeMat);
        Part("Hat", PrimitiveType.Cone, head, new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.45f, 0.5f), hatMat);
        var armL = Part("Arm L", null, hips, new Vector3(0.38f, 0.5f, 0), Vector3.One, null);
        Part("Sleeve", PrimitiveType.Capsule, armL, new Vector3(0, -0.2f, 0), new Vector3(0.18f, 0.2f, 0.18f), bodyMat);
        Part("Hand", PrimitiveType.Sphere, armL, new Vector3(0, -0.42f, 0), new Vector3(0.22f), skin);
        var armR = Part("Arm R", null, hips, new Vector3(-0.38f, 0.5f, 0), Vector3.One, null);
        Part("Sleeve", PrimitiveType.Capsule, armR, new Vector3(0, -0.2f, 0), new Vector3(0.18f, 0.2f, 0.18f), bodyMat);
        Part("Hand", PrimitiveType.Sphere, armR, new Vector3(0, -0.42f, 0), new Vector3(0.22f), skin);
        var legL = Part("Leg L", null, hips, new Vector3(0.15f, 0.02f, 0), Vector3.One, null);
        Part("Leg", PrimitiveType.Capsule, legL, new Vector3(0, -0.24f, 0), new Vector3(0.22f, 0.23f, 0.22f), legMat);
        var legR = Part("Leg R", null, hips, new Vector3(-0.15f, 0.02f, 0), Vector3.One, null);
        Part("Leg", PrimitiveType.Capsule, legR, new Vector3(0, -0.24f, 0), new Vector3(0.22f, 0.23f, 0.22f), legMat);

        root.AddComponent<BlobShadow>().Radius = 0.6f;
        root.AddComponent<Highlight>();
        var f = root.AddComponent<ToyFigure>();
        f.Home = home;
        f._hips = hips;
        f._head = head;
        f._armL = armL;
        f._armR = armR;
        f._legL = legL;
        f._legR = legR;
        return f;
    }

    static Transform Part(string name, PrimitiveType? shape, Transform parent, Vector3 position, Vector3 scale, Material? material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (shape is { } s)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMesh.Get(s);
            r.Material = material;
        }
        return go.Transform;
    }

    /// <summary>Sends the figure flying and tumbling.</summary>
    public void Knock(Vector3 velocity, Vector3 spin)
    {
        Mode = Pose.Tumble;
        _velocity = velocity;
        _spin = spin;
        GetComponent<Highlight>()?.Flash(0.3f);
    }

    /// <summary>Back on its feet at home.</summary>
    public void Respawn()
    {
        Mode = Pose.Idle;
        Transform.SetPositionAndRotation(Home, Quaternion.Identity);
        _hips.LocalRotation = Quaternion.Identity;
        _velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Phase += dt;
        var t = Phase;
        switch (Mode)
        {
            case Pose.Idle:
            {
                var breathe = MathF.Sin(t * 2.4f);
                _hips.LocalPosition = new Vector3(0, 0.5f + breathe * 0.02f, 0);
                _hips.LocalRotation = Quaternion.Identity;
                Limbs(armSwing: 4f * breathe, armOut: 10f + 4f * breathe, legSwing: 0f);
                _head.LocalRotation = MathEx.FromEuler(0, 12f * MathF.Sin(t * 0.7f), 4f * MathF.Sin(t * 1.1f));
                break;
            }
            case Pose.Run:
            {
                var a = t * 1.6f;
                var pos = Home + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * RunRadius;
                var tangent = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
                Transform.SetPositionAndRotation(pos, MathEx.LookRotation(tangent));
                var stride = MathF.Sin(t * 11f);
                _hips.LocalPosition = new Vector3(0, 0.5f + MathF.Abs(MathF.Cos(t * 11f)) * 0.09f, 0);
                _hips.LocalRotation = MathEx.FromEuler(12f, 0, 0);
                Limbs(armSwing: 55f * stride, armOut: 12f, legSwing: -45f * stride);
                _head.LocalRotation = MathEx.FromEuler(-8f, 0, 0);
                break;
            }
            case Pose.Dance:
            {
                var beat = t * 6f;
                _hips.LocalPosition = new Vector3(MathF.Sin(beat * 0.5f) * 0.08f, 0.5f + MathF.Abs(MathF.Sin(beat)) * 0.22f, 0);
                _hips.LocalRotation = MathEx.FromEuler(0, 25f * MathF.Sin(beat * 0.5f), 10f * MathF.Sin(beat * 0.5f));
                _armL.LocalRotation = MathEx.FromEuler(0, 0, 150f + 25f * MathF.Sin(beat));
                _armR.LocalRotation = MathEx.FromEuler(0, 0, -150f + 25f * MathF.Sin(beat + 1.5f));
                _legL.LocalRotation = MathEx.FromEuler(-20f * MathF.Max(0, MathF.Sin(beat)), 0, 6f);
                _legR.LocalRotation = MathEx.FromEuler(-20f * MathF.Max(0, -MathF.Sin(beat)), 0, -6f);
                _head.LocalRotation = MathEx.FromEuler(0, 0, 14f * MathF.Sin(beat * 0.5f + 0.5f));
                break;
            }
            case Pose.Tumble:
            {
                _velocity += new Vector3(0, -9.81f, 0) * dt;
                Transform.Position += _velocity * dt;
                var s = _spin * dt * MathEx.Rad2Deg;
                _hips.LocalRotation = MathEx.FromEuler(s) * _hips.LocalRotation;
                // Limbs flail loosely.
                _armL.LocalRotation = MathEx.FromEuler(70f * MathF.Sin(t * 17f), 0, 100f + 50f * MathF.Sin(t * 13f));
                _armR.LocalRotation = MathEx.FromEuler(70f * MathF.Sin(t * 15f + 1f), 0, -100f - 50f * MathF.Sin(t * 11f));
                _legL.LocalRotation = MathEx.FromEuler(60f * MathF.Sin(t * 14f), 0, 25f);
                _legR.LocalRotation = MathEx.FromEuler(60f * MathF.Sin(t * 12f + 2f), 0, -25f);
                // Far below the floor it stops falling and waits, hidden in the fog.
                if (Transform.Position.Y < -40f) _velocity = Vector3.Zero;
                break;
            }
        }
    }

    void Limbs(float armSwing, float armOut, float legSwing)
    {
        _armL.LocalRotation = MathEx.FromEuler(armSwing, 0, armOut);
        _armR.LocalRotation = MathEx.FromEuler(-armSwing, 0, -armOut);
        _legL.LocalRotation = MathEx.FromEuler(legSwing, 0, 0);
        _legR.LocalRotation = MathEx.FromEuler(-legSwing, 0, 0);
    }
}
