using System.Numerics;
using Gravlo.Engine;
using Raylib_cs;

namespace Gravlo.Desktop.Input;

/// <summary>
/// Copies what Raylib saw since the last frame into the engine's input state. Raylib gathers events while the
/// previous frame ends (EndDrawing), so this runs once at the start of each frame.
///
/// Raylib keeps a key's and a button's state only as it stands at each poll, so a press and release that both fall
/// between two frames would vanish. Keys are taken from Raylib's queue of pressed keys instead, and clicks from the
/// X server's own stream of button events (<see cref="RawPointerButtons"/>); each such tap reaches the engine as a
/// press then a release, which it shows as down for one frame and up the next.
/// </summary>
public sealed class RaylibInputPoller : IDisposable
{
    /// <summary>The player's pad is the first one plugged in; it is looked for every frame, so one plugged in or out mid-game counts at once.</summary>
    const int PadSlots = 4;

    int _pad = -1;

    static readonly (Engine.GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (Engine.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Engine.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Engine.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Engine.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (Engine.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Engine.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Engine.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Engine.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Engine.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Engine.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    ];

    readonly HashSet<KeyboardKey> _pressed = new();
    readonly RawPointerButtons? _clicks;
    bool _wasDown;

    /// <summary><paramref name="watchClicks"/> opens the X button listener (it needs a window to be useful).</summary>
    public RaylibInputPoller(bool watchClicks = true)
    {
        if (watchClicks) _clicks = RawPointerButtons.TryOpen();
        if (watchClicks && _clicks is null) Log.Debug("no X input extension to watch clicks with; a click shorter than a frame may be missed");
    }

    /// <summary>The key was pressed since the last poll, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>Reads the devices; without <paramref name="pointer"/> the mouse is left alone (the autopilot drives it).</summary>
    public void Poll(InputState input, bool pointer = true)
    {
        _pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)k);

        var pos = Raylib.GetMousePosition();
        if (pointer)
        {
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            var taps = _clicks?.TakeTaps(Raylib.IsCursorOnScreen()) ?? 0;
            // Raylib shows any press it saw; only when it saw the button idle all along are the X server's clicks the
            // ones it missed. Two replayed taps are plenty for one frame.
            if (!down && !_wasDown && !pressed && !released)
                for (var i = 0; i < Math.Min(taps, 2); i++)
                {
                    input.SetPointer(pos, true);
                    input.SetPointer(pos, false);
                }
            if (pressed) input.SetPointer(pos, true);
            input.SetPointer(pos, down);
            _wasDown = down;
        }

        foreach (var (key, keyboard) in KeyMap.All)
        {
            if (_pressed.Contains(keyboard)) input.SetKey(key, true);
            input.SetKey(key, Raylib.IsKeyDown(keyboard));
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c is >= 0xD800 and <= 0xDFFF || c > 0x10FFFF) continue;
            foreach (var ch in char.ConvertFromUtf32(c)) input.AddTypedChar(ch);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        var slot = FindPad();
        var pad = slot >= 0;
        if (slot != _pad)
        {
            _pad = slot;
            input.SetGamepad(pad, pad ? Raylib.GetGamepadName_(slot) : "");
        }
        foreach (var (button, raylib) in PadButtons)
        {
            // A press shorter than a frame still shows: down, then up at the next poll.
            if (pad && Raylib.IsGamepadButtonPressed(slot, raylib)) input.SetGamepadButton(button, true);
            input.SetGamepadButton(button, pad && Raylib.IsGamepadButtonDown(slot, raylib));
        }

        // Raylib's stick Y grows downwards; the game's "Vertical" axis is up-positive like W.
        input.SetGamepadStick(pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftY))
            : Vector2.Zero);
        PollSlots(input.Pads);
    }

    // Every pad on its own, for the players sharing the screen; a pad pulled out shows as gone at once.
    static void PollSlots(GamepadSlots slots)
    {
        for (var p = 0; p < GamepadSlots.Count; p++)
        {
            var there = Raylib.IsGamepadAvailable(p);
            slots.SetConnected(p, there);
            if (!there) continue;
            foreach (var (button, raylib) in PadButtons)
            {
                if (Raylib.IsGamepadButtonPressed(p, raylib)) slots.SetButton(p, button, true);
                slots.SetButton(p, button, Raylib.IsGamepadButtonDown(p, raylib));
            }
            slots.SetStick(p, new Vector2(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY)));
        }
    }

    static int FindPad()
    {
        for (var i = 0; i < PadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    public void Dispose() => _clicks?.Dispose();
}
