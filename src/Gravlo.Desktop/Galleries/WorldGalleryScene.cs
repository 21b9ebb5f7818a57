using Gravlo.Engine.Rendering;

namespace Gravlo.Desktop.Galleries;

/// <summary>What <see cref="WorldGallery.Populate"/> made.</summary>
public sealed class WorldGalleryScene
{
    public Camera Camera { get; internal set; } = null!;
    public List<MeshRenderer> Floor { get; } = new();
    public List<GalleryFigure> Figures { get; } = new();
    public List<ParticleEmitter> Emitters { get; } = new();
    public VirtualCamera CloseView { get; internal set; } = null!;
    public VirtualCamera FollowView { get; internal set; } = null!;

    /// <summary>Half the floor's width: past this the void begins.</summary>
    public float FloorHalfWidth { get; internal set; }

    /// <summary>The figure the blast picks, if there is one.</summary>
    public GalleryFigure? Victim => Figures.Find(static f => f.Role == GalleryRole.Victim);
}
