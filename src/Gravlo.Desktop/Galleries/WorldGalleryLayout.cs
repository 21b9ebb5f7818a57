namespace Gravlo.Desktop.Galleries;

/// <summary>How big a world gallery to build.</summary>
public sealed record WorldGalleryLayout
{
    /// <summary>Cubes along each side of the floor.</summary>
    public int Grid { get; init; } = 4;

    /// <summary>Four gives the show (idle, runner, dancer, blast victim); any other count a ring of idlers, runners and dancers.</summary>
    public int Figures { get; init; } = 4;

    /// <summary>Confetti a second from the fountain.</summary>
    public float ConfettiRate { get; init; } = 22f;

    /// <summary>Switch views and set off the blast on a timer.</summary>
    public bool Director { get; init; } = true;
}
