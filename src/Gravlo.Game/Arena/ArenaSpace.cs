namespace Gravlo.Game;

/// <summary>The heights of the arena: cube tops at 0, the fall volume below them and the ground far below.</summary>
public static class ArenaSpace
{
    /// <summary>Every cube is this big; its top is at height 0.</summary>
    public const float CubeSize = 2f;

    /// <summary>Centre to centre of two neighbouring cubes: a small gap a character can step over.</summary>
    public const float Pitch = 2.12f;

    /// <summary>The top of the fall volume: a little below the cubes' bottom.</summary>
    public const float FallTop = -2.6f;

    /// <summary>The top of the ground volume; falling past it loses the level.</summary>
    public const float GroundTop = -10f;

    /// <summary>The fall volume reaches this far down, well below the ground, so nothing slips past both.</summary>
    public const float FallBottom = -30f;

    /// <summary>
    /// Nothing this far below the cubes is ever seen: every view of the arena looks from above the cubes' tops, and
    /// nothing farther from the camera than the fog's end is drawn. Physics stops what falls past it (the level's void
    /// depth), so the knocked-out crowd is not simulated falling for the rest of the level.
    /// </summary>
    public const float OutOfSight = -LevelScene.FogEnd;

    /// <summary>Half the width of both volumes, wider than the biggest map.</summary>
    public const float HalfWidth = 40f;
}
