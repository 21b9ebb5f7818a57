using System.Numerics;

namespace Gravlo.Engine;

/// <summary>One point where two colliders touch.</summary>
/// <param name="Point">World position of the point (on the surface of this side's collider).</param>
/// <param name="Normal">Unit normal pointing from the other collider toward this one.</param>
/// <param name="Separation">Negative when the shapes overlap.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
