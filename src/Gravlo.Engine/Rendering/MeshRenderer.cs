namespace Gravlo.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Renderers join the render world when they become active
/// and enabled and leave it when they stop being so; nothing scans the scene each frame.
/// </summary>
public sealed class MeshRenderer : Behaviour, IDrawListMember
{
    static readonly Material DefaultMaterial = new(Color.White, "default");

    int IDrawListMember.Slot { get; set; } = -1;

    /// <summary>The shape; a bevelled cube unless set.</summary>
    public Mesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>The surface; plain white when null.</summary>
    public Material? Material { get; set; }

    /// <summary>Multiplied into the material colour for this object only (team colours, skins).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Leaves a round soft shadow on the ground below (for props; characters use <see cref="BlobShadow"/>).</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>The shadow's radius; 0 works it out from the mesh size.</summary>
    public float ShadowRadius { get; set; }

    internal Material EffectiveMaterial => Material ?? DefaultMaterial;

    /// <summary>Makes an object with a renderer of a built-in shape.</summary>
    public static MeshRenderer Create(string name, PrimitiveType shape, Material? material, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Get(shape);
        r.Material = material;
        return r;
    }

    internal override void OnHierarchyActiveChanged() => RenderWorld.Sync(this, IsActiveAndEnabled);

    internal override void OnRemovedInternal() => RenderWorld.Sync(this, false);
}
