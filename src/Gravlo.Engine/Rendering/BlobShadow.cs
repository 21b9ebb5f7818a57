namespace Gravlo.Engine.Rendering;

/// <summary>
/// A round soft shadow on the surface below the object: darkest and widest when the object stands on it, fainter and
/// smaller as it rises, gone over the void. Where the surface is comes from <see cref="RenderSettings.GroundBelow"/>.
/// </summary>
public sealed class BlobShadow : Behaviour, IDrawListMember
{
    int IDrawListMember.Slot { get; set; } = -1;

    /// <summary>Radius on the ground when standing on it.</summary>
    public float Radius { get; set; } = 0.55f;

    /// <summary>Multiplies the scene's shadow darkness.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float MaxHeight { get; set; } = 5f;

    internal override void OnHierarchyActiveChanged() => RenderWorld.Sync(this, IsActiveAndEnabled);

    internal override void OnRemovedInternal() => RenderWorld.Sync(this, false);
}
