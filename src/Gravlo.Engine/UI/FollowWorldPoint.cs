using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// Keeps an element over a point of the 3D world (a name over a head, a "+1" over a coin). Each layout the point is
/// turned into window pixels by <see cref="WorldToScreen"/> (or the interface system's, which the 3D camera provides)
/// and the element's pivot is put there. Points behind the camera hide the element and its children.
/// </summary>
public sealed class FollowWorldPoint : UiBehaviour
{
    /// <summary>The point to follow, asked each layout.</summary>
    public Func<Vector3>? Target { get; set; }

    /// <summary>Added to the target in world units (above a head).</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added on screen in canvas units, y down.</summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>World point to window pixels (x, y) and depth in front of the camera (z); null uses the system's.</summary>
    public Func<Vector3, Vector3>? WorldToScreen { get; set; }

    /// <summary>Whether the point was in front of the camera at the last layout.</summary>
    public bool IsOnScreen { get; internal set; } = true;

    /// <summary>Moves the element over its point; false when it should not show.</summary>
    internal bool Follow(RectTransform parent, Func<Vector3, Vector3>? fallback)
    {
        var project = WorldToScreen ?? fallback;
        if (Target is null || project is null) return IsOnScreen = true;
        var screen = project(Target() + WorldOffset);
        if (screen.Z <= 0 || float.IsNaN(screen.X) || float.IsNaN(screen.Y)) return IsOnScreen = false;
        if (!parent.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local)) return IsOnScreen = false;
        var rt = RectTransform;
        rt.LocalPosition = local + ScreenOffset;
        return IsOnScreen = true;
    }
}
