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

    static readonly (Engine.GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (Engine.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Engine.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Engine.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Engine.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
    ];

    public static void Poll(InputState input)
    {
        var pos = Raylib.GetMousePosition();
        // A click shorter than a frame still shows as a press: InputState turns press-then-release into two frames.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetPointer(pos, true);
        input.SetPointer(pos, Raylib.IsMouseButtonDown(MouseButton.Left));

        foreach (var (key, keyboard) in KeyMap.All)
            input.SetKey(key, Raylib.IsKeyDown(keyboard) || Raylib.IsKeyPressed(keyboard));

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c is >= 0xD800 and <= 0xDFFF || c > 0x10FFFF) continue;
            foreach (var ch in char.ConvertFromUtf32(c)) input.AddTypedChar(ch);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        var pad = Raylib.IsGamepadAvailable(Gamepad);
        foreach (var (button, raylib) in PadButtons)
            input.SetGamepadButton(button, pad && (Raylib.IsGamepadButtonDown(Gamepad, raylib) || Raylib.IsGamepadButtonPressed(Gamepad, raylib)));

        // Raylib's stick Y grows downwards; the game's "Vertical" axis is up-positive like W.
        input.SetGamepadStick(Raylib.IsGamepadAvailable(Gamepad)
            ? new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY))
            : Vector2.Zero);
    }
}
