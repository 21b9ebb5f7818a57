using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>
/// How to photograph an object for an icon: the picture's size, where the camera stands and what it looks at, its
/// field of view and the colour behind the object (clear by default, so the icon sits on any panel).
/// <see cref="Framing"/> works out a camera that fits the whole object.
/// </summary>
public sealed record IconShot
{
    /// <summary>Picture width in pixels.</summary>
    public int Width { get; init; } = 128;

    /// <summary>Picture height in pixels.</summary>
    public int Height { get; init; } = 128;

    /// <summary>Where the camera stands, in world space.</summary>
    public Vector3 CameraPosition { get; init; } = new(0, 0, 4);

    /// <summary>The world point at the middle of the picture.</summary>
    public Vector3 Target { get; init; }

    /// <summary>Which way is up for the camera.</summary>
    public Vector3 Up { get; init; } = Vector3.UnitY;

    /// <summary>Vertical field of view in degrees; narrow keeps the icon flat and toy-like.</summary>
    public float FieldOfView { get; init; } = 30f;

    /// <summary>What shows where the object does not (alpha 0 for a cut-out).</summary>
    public Color Background { get; init; } = Color.Clear;

    /// <summary>The name the made texture carries.</summary>
    public string Name { get; init; } = "icon";

    /// <summary>The camera's forward direction (unit length).</summary>
    public Vector3 Forward => Target == CameraPosition ? -Vector3.UnitZ : Vector3.Normalize(Target - CameraPosition);

    /// <summary>
    /// A square shot of <paramref name="size"/> pixels that fits everything <paramref name="subject"/> draws, seen along
    /// <paramref name="viewDirection"/> (from the camera toward the object), with <paramref name="margin"/> of room
    /// around it (1 is a tight fit).
    /// </summary>
    public static IconShot Framing(GameObject subject, int size, Vector3 viewDirection, float fieldOfView = 30f, float margin = 1.15f)
    {
        var bounds = IconRenderer.BoundsOf(subject) ?? new Bounds(subject.Transform.Position, subject.Transform.Position);
        var dir = viewDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(viewDirection) : -Vector3.UnitZ;
        var radius = MathF.Max(bounds.Extents.Length(), 1e-3f) * MathF.Max(margin, 0.1f);
        var distance = radius / MathF.Sin(fieldOfView * 0.5f * MathEx.Deg2Rad);
        var up = MathF.Abs(Vector3.Dot(dir, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return new IconShot
        {
            Width = size,
            Height = size,
            Target = bounds.Center,
            CameraPosition = bounds.Center - dir * distance,
            Up = up,
            FieldOfView = fieldOfView,
            Name = subject.Name + " icon",
        };
    }
}
