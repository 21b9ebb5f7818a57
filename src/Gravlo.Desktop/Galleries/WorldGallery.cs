using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The 3D world on show: a floor of bevelled cubes in two bright colours hanging over a fogged void, stickers on a few
/// tops, four dressed humanoids (one idling, one running laps, one dancing through every dance, and one thrown off the
/// edge as a ragdoll by a blast, tumbling over the cubes into the fog and coming back), blob shadows under each,
/// confetti, and the camera blending between a close view and a follow view every few seconds.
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
            // Solid, so a ragdoll lands, bounces and rolls on the cubes before it drops off the edge.
            tile.GameObject.AddComponent<BoxCollider>().Friction = 0.6f;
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
        // Chunky toys a little taller than half a cube; the rig itself is one unit tall.
        const float figureScale = 1.9f;
        var camera = camGo.Transform;
        if (layout.Figures == 4)
        {
            Add(GalleryRole.Idle, new Vector3(-2.1f, 0, 2.1f), 25f, new FigureLook(GalleryPalette.Sky, GalleryPalette.Navy) { Crown = true });
            Add(GalleryRole.Run, new Vector3(0, 0, 0.3f), 0f, new FigureLook(GalleryPalette.Pink, GalleryPalette.Plum)
            {
                Pack = () => GalleryAccessories.Backpack(GalleryPalette.Sun, GalleryPalette.Orange),
            });
            Add(GalleryRole.Dance, new Vector3(3.1f, 0, -1.1f), -20f, new FigureLook(GalleryPalette.Lime, GalleryPalette.Teal)
            {
                Hat = () => GalleryAccessories.PartyHat(GalleryPalette.Violet, Color.White),
            });
            Add(GalleryRole.Victim, new Vector3(-1.7f, 0, -1.9f), 15f, new FigureLook(GalleryPalette.Orange, GalleryPalette.Violet)
            {
                Hat = () => GalleryAccessories.PartyHat(GalleryPalette.Sky, GalleryPalette.Sun),
                Pack = () => GalleryAccessories.Backpack(GalleryPalette.Teal, GalleryPalette.Lime),
            });
        }
        else
        {
            // The bench's crowd: idlers, runners and dancers in a ring.
            for (var i = 0; i < layout.Figures; i++)
            {
                var a = i * MathF.PI * 2f / layout.Figures;
                var r = edge * (0.35f + 0.45f * (i % 2));
                var look = new FigureLook(GalleryPalette.Team[i % GalleryPalette.Team.Length], GalleryPalette.Team[(i + 3) % GalleryPalette.Team.Length])
                {
                    Hat = i % 3 == 2 ? () => GalleryAccessories.PartyHat(GalleryPalette.Violet, Color.White) : null,
                    Crown = i % 3 == 0,
                    Pack = i % 3 == 1 ? () => GalleryAccessories.Backpack(GalleryPalette.Sun, GalleryPalette.Orange) : null,
                };
                Add((GalleryRole)(i % 3), new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), -a * MathEx.Rad2Deg, look, 1.2f);
            }
        }

        void Add(GalleryRole role, Vector3 home, float yaw, FigureLook look, float runRadius = 1.5f)
        {
            var f = GalleryFigure.Build($"Figure {scene.Figures.Count} ({role})", role, home, figureScale, look);
            f.HomeYaw = yaw;
            f.RunRadius = runRadius;
            f.Watch = camera;
            f.Stagger(scene.Figures.Count);
            f.GoHome();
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
        var anchor = new GameObject("Follow anchor").AddComponent<FollowAnchor>();
        anchor.Target = scene.Figures.Count > 1 ? scene.Figures[1].Transform : null;
        anchor.Share = 0.35f;
        follow.Follow = anchor.Transform;
        follow.FollowOffset = new Vector3(0, 0f, -0.2f);
        follow.ViewDirection = new Vector3(0.22f, -0.8f, -1f);
        follow.FramingDistance = 15.5f + layout.Grid * 0.6f;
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
