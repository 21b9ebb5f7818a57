using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The point both views frame: the player, drawn part of the way toward the middle of the floor so a player near an
/// edge still sees most of the floor (a portrait window is narrow). It does not follow a fall below the floor, so a
/// lost level keeps the arena in view instead of diving into the void after the player.
/// </summary>
public sealed class ViewTarget : NBMonobehavior
{
    /// <summary>The lowest the framed point goes.</summary>
    public const float Floor = -1.2f;

    public Transform? target;

    /// <summary>The middle of the current floor.</summary>
    public Vector3 floorCentre;

    /// <summary>How far the framed point leans from the player toward <see cref="floorCentre"/>, across and in depth.</summary>
    public float leanAcross = 0.45f, leanDepth = 0.25f;

    protected override void LateUpdate() => Snap();

    /// <summary>Moves to the target now.</summary>
    public void Snap()
    {
        if (target is null || target.IsDestroyed) return;
        var p = target.Position;
        var x = p.X + (floorCentre.X - p.X) * leanAcross;
        var z = p.Z + (floorCentre.Z - p.Z) * leanDepth;
        Transform.Position = new Vector3(x, MathF.Max(p.Y, Floor), z);
    }
}
