using System.Numerics;

namespace Gravlo.Game;

/// <summary>
/// How lively the interface moves. With the player's "reduce motion" on, pops overshoot a third as much and take
/// 1.6 times as long (screen shake, camera nudges and hit flashes are switched off where they start).
/// </summary>
public static class Motion
{
    public const float CalmAmount = 1f / 3f, CalmSlowdown = 1.6f;

    /// <summary>A pop's scale, pulled toward 1 when motion is reduced.</summary>
    public static float Pop(float scale) => PlayerSettings.ReducedMotion ? 1f + (scale - 1f) * CalmAmount : scale;

    public static Vector2 Pop(Vector2 scale) => new(Pop(scale.X), Pop(scale.Y));

    /// <summary>A pop's duration, longer when motion is reduced.</summary>
    public static float Slow(float seconds) => PlayerSettings.ReducedMotion ? seconds * CalmSlowdown : seconds;
}
