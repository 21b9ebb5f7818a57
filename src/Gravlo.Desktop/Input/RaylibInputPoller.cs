using System.Numerics;
using Gravlo.Engine;
using Raylib_cs;

namespace Gravlo.Desktop.Input;

/// <summary>
/// Copies what Raylib saw since the last frame into the engine's input state. Raylib gathers events while the
/// previous frame ends (EndDrawing), so this runs once at the start of each frame.
/// </summary>
public static class RaylibInputPoller
{
    /// <summary>Gamepad 0 is the player's; other pads are ignored.</summary>
    const int Gamepad = 0;

    /// <summary>Reads the devices; without <paramref name="pointer"/> the mouse is left alone (the autopilot drives it).</summary>
    public static void Poll(InputState input, bool pointer = true)
    {
        var pos = Raylib.GetMousePosition();
        // A click shorter than a frame still shows as a press: InputState turns press-then-release into two frames.
        if (pointer && Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetPointer(pos, true);
        if (pointer) input.SetPointer(pos, Raylib.IsMouseButtonDown(MouseButton.Left));

        foreach (var (key, keyboard) in KeyMap.All)
            input.SetKey(key, Raylib.IsKeyDown(keyboard) || Raylib.IsKeyPressed(keyboard));

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c is >= 0xD800 and <= 0xDFFF || c > 0x10FFFF) continue;
            foreach (var ch in char.ConvertFromUtf32(c)) input.AddTypedChar(ch);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        // Raylib's stick Y grows downwards; the game's "Vertical" axis is up-positive like W.
        input.SetGamepadStick(Raylib.IsGamepadAvailable(Gamepad)
            ? new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY))
            : Vector2.Zero);
    }
}
