using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>
/// A sprite drawn on a flat quad in the world: stickers on cube tops and boards, icons over heads. The quad lies in the
/// object's XY plane facing +Z (rotate the object to lay it flat), or turns to face the camera when
/// <see cref="Billboard"/> is set. Sprites are blended by alpha and drawn back to front after solid things.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IDrawListMember
{
    int IDrawListMember.Slot { get; set; } = -1;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplied into the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>World size of the quad; when null it comes from the sprite's pixels and pixels per unit.</summary>
    public Vector2? Size { get; set; }

    /// <summary>Always faces the camera.</summary>
    public bool Billboard { get; set; }

    /// <summary>Takes the scene's light like any surface (stickers); off draws the sprite's own colours (icons).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>The quad's size in world units.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (Size is { } s) return s;
            if (Sprite is null) return Vector2.One;
            return Sprite.Size / MathF.Max(Sprite.PixelsPerUnit, 1e-3f);
        }
    }

    internal override void OnHierarchyActiveChanged() => RenderWorld.Sync(this, IsActiveAndEnabled);

    internal override void OnRemovedInternal() => RenderWorld.Sync(this, false);
}

/// <summary>The name used for world sprites; the same component as <see cref="SpriteRenderer"/>.</summary>
public static class SpriteQuad
{
    /// <summary>Makes an object showing <paramref name="sprite"/> on a quad of <paramref name="size"/>.</summary>
    public static SpriteRenderer Create(string name, Sprite sprite, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        return r;
    }

    /// <summary>Lays a sticker flat on top of a surface at local height <paramref name="height"/> above its parent.</summary>
    public static SpriteRenderer CreateFlat(string name, Sprite sprite, Vector2 size, Transform parent, float height)
    {
        var r = Create(name, sprite, size, parent);
        r.Transform.LocalPosition = new Vector3(0, height, 0);
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        return r;
    }
}
