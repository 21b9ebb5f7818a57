namespace Gravlo.Engine.Tweening;

/// <summary>How a rotation tween given in Euler degrees travels.</summary>
public enum RotationMode
{
    /// <summary>The shortest way round (spherical blend); 0 to 350 turns 10 degrees back.</summary>
    Shortest,

    /// <summary>Each angle blends on its own, so 0 to 360 makes a full turn.</summary>
    Euler,
}
