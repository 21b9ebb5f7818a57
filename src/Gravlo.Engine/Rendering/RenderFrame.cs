using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>One mesh to draw, with everything the shader needs.</summary>
public struct DrawItem
{
    public Mesh Mesh;

    /// <summary>The renderer's own mesh: <see cref="Mesh"/> is it or one of its coarser versions (the same as <see cref="Mesh"/> for a sprite).</summary>
    public Mesh Source;

    /// <summary>Object to world (row-vector convention).</summary>
    public Matrix4x4 World;

    /// <summary>Material colour times the renderer's tint.</summary>
    public Color Color;

    public Color Emission;
    public Texture2D? Texture;

    /// <summary>The part of the texture to use: x, y, width, height in 0..1 from the top left.</summary>
    public Vector4 UvRect;

    /// <summary>The highlight wash; its alpha is the strength.</summary>
    public Color Overlay;

    public float Rim;
    public bool Lit;
    public bool DoubleSided;

    /// <summary>Distance from the camera, for sorting.</summary>
    public float Depth;

    /// <summary>The model this part belongs to when its parts may be drawn together (see <see cref="Transform.GroupsDraws"/>); null otherwise.</summary>
    public Transform? Group;

    /// <summary>The part's place among the renderers, steady from frame to frame while none come or go: the order a group's parts keep.</summary>
    public int GroupOrder;
}

/// <summary>A soft round shadow lying on a horizontal surface.</summary>
public readonly record struct ShadowItem(Vector3 Center, float Radius, float Alpha);

/// <summary>An emitter's live particles to draw, with the matrix that takes them to the world.</summary>
public struct ParticleBatch
{
    public ParticleEmitter Emitter;
    public Matrix4x4 World;
    public float Depth;
}

/// <summary>
/// What the 3D view should draw this frame, built by <see cref="RenderWorld.BuildFrame"/>: the camera, the scene's
/// light, the solid meshes, the see-through ones and sprites sorted back to front, shadows and particles. The lists are
/// reused from frame to frame, so building a frame makes no garbage once they have grown.
/// </summary>
public sealed class RenderFrame
{
    public Camera? Camera { get; internal set; }
    public Vector2 Viewport { get; internal set; }
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    public Vector3 CameraForward { get; internal set; }
    public Vector3 CameraUp { get; internal set; }

    /// <summary>Screen right for the camera's view.</summary>
    public Vector3 CameraRight { get; internal set; }

    /// <summary>The backdrop colour at the top and the bottom of the view.</summary>
    public Color SkyTop { get; internal set; }
    public Color SkyBottom { get; internal set; }
    public RenderSettings Settings { get; internal set; } = new();

    // Room for a busy level from the start, so the lists do not grow (and allocate) in the middle of play the first
    // time a crowd of bursts or stickers is on screen at once.
    /// <summary>Solid meshes, nearest first.</summary>
    public List<DrawItem> Opaque { get; } = new(1024);

    /// <summary>See-through meshes and sprites, farthest first.</summary>
    public List<DrawItem> Transparent { get; } = new(256);

    public List<ShadowItem> Shadows { get; } = new(64);

    /// <summary>Particle batches, farthest first.</summary>
    public List<ParticleBatch> Particles { get; } = new(64);

    /// <summary>How many renderers were skipped as out of view or lost in the fog.</summary>
    public int Culled { get; internal set; }

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Shadows.Clear();
        Particles.Clear();
        Culled = 0;
        Camera = null;
    }
}
