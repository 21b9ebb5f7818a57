using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// What steers the player: the axes "Horizontal" and "Vertical", fed by the floating joystick, the keys (WASD and the
/// arrows) and a gamepad's left stick, read as one vector no longer than 1 so a diagonal is no faster than straight.
/// Nothing steers while a text field has the keyboard or while no level is running. The stick is read in screen
/// terms: its right is the screen's right and its up runs away from the viewer, both laid on the ground
/// (<see cref="OnGround"/>), whichever way the view looks.
/// </summary>
public static class PlayerControls
{
    /// <summary>The steering vector (x: Horizontal, y: Vertical), length at most 1.</summary>
    public static Vector2 Read()
    {
        if (UiInput.IsTyping) return Vector2.Zero;
        if (Arena.Controller is not { isGameStart: true, isLevelPass: false }) return Vector2.Zero;
        return Clamp(new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")));
    }

    /// <summary>
    /// The ground direction (x, z) a stick pushed by <paramref name="stick"/> steers to, seen through
    /// <paramref name="camera"/>: x along the camera's right, y along its line of sight, both flattened onto the ground
    /// and kept at the stick's length. A camera looking straight down takes its up as the line of sight; with no
    /// camera the stick's right is world +X and its up world +Z.
    /// </summary>
    public static Vector2 OnGround(Vector2 stick, Camera? camera)
    {
        if (camera is null || stick.LengthSquared() < 1e-12f) return stick;
        var rot = camera.Transform.Rotation;
        var right = Flat(Vector3.Transform(Vector3.UnitX, rot));
        if (right.LengthSquared() < 1e-8f) return stick;
        right = Vector2.Normalize(right);
        // Away from the viewer on the ground: a quarter turn from the right (x, z) → (−z, x) in a world laid out
        // right +X, forward +Z; this holds for a view looking straight down, too.
        var away = new Vector2(-right.Y, right.X);
        return right * stick.X + away * stick.Y;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Shortens a vector to length 1 when it is longer.</summary>
    public static Vector2 Clamp(Vector2 v)
    {
        var l = v.LengthSquared();
        return l > 1f ? v / MathF.Sqrt(l) : v;
    }

    /// <summary>Puts a floating joystick in the scene unless one is there already.</summary>
    public static FloatingJoystick EnsureJoystick()
    {
        foreach (var j in EngineObject.FindObjectsOfType<FloatingJoystick>(true))
            if (!j.IsDestroyed) return j;
        return FloatingJoystick.Create();
    }
}
