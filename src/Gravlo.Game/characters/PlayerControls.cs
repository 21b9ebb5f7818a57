using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// What steers the player: the axes "Horizontal" and "Vertical", fed by the floating joystick, the keys (WASD and the
/// arrows) and a gamepad's left stick, read as one vector no longer than 1 so a diagonal is no faster than straight.
/// Nothing steers while a text field has the keyboard or while no level is running.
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
