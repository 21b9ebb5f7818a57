using System.Numerics;

namespace Gravlo.Engine;

/// <summary>
/// Every gamepad the host reads, each on its own: its left stick, its buttons and whether it is plugged in. The
/// single player's pad (slot 0) also feeds the "Horizontal" and "Vertical" axes as before; players sharing one screen
/// read a slot each.
/// </summary>
public sealed class GamepadSlots
{
    /// <summary>How many pads are read.</summary>
    public const int Count = 4;

    const int Buttons = 16;
    readonly Vector2[] _stick = new Vector2[Count];
    readonly bool[,] _raw = new bool[Count, Buttons];
    readonly bool[,] _pressedSince = new bool[Count, Buttons];
    readonly bool[,] _now = new bool[Count, Buttons];
    readonly bool[,] _before = new bool[Count, Buttons];
    readonly bool[] _connected = new bool[Count];

    /// <summary>Below this a stick counts as centred.</summary>
    public float DeadZone { get; set; } = 0.2f;

    static bool Valid(int pad, GamepadButton b) => (uint)pad < Count && (uint)b < Buttons;

    /// <summary>The host reports whether pad <paramref name="pad"/> is plugged in; one pulled out lets go of everything.</summary>
    public void SetConnected(int pad, bool connected)
    {
        if ((uint)pad >= Count || _connected[pad] == connected) return;
        _connected[pad] = connected;
        if (connected) return;
        _stick[pad] = Vector2.Zero;
        for (var b = 0; b < Buttons; b++) _raw[pad, b] = false;
    }

    public void SetStick(int pad, Vector2 stick)
    {
        if ((uint)pad < Count) _stick[pad] = stick;
    }

    public void SetButton(int pad, GamepadButton button, bool down)
    {
        if (!Valid(pad, button)) return;
        var b = (int)button;
        if (down && !_raw[pad, b]) _pressedSince[pad, b] = true;
        _raw[pad, b] = down;
    }

    internal void BeginFrame()
    {
        for (var p = 0; p < Count; p++)
            for (var b = 0; b < Buttons; b++)
            {
                _before[p, b] = _now[p, b];
                _now[p, b] = _raw[p, b] || _pressedSince[p, b];
                _pressedSince[p, b] = false;
            }
    }

    /// <summary>Whether pad <paramref name="pad"/> is plugged in.</summary>
    public bool IsConnected(int pad) => (uint)pad < Count && _connected[pad];

    public bool GetButton(int pad, GamepadButton button) => Valid(pad, button) && _now[pad, (int)button];

    /// <summary>The button went down this frame.</summary>
    public bool GetButtonDown(int pad, GamepadButton button) =>
        Valid(pad, button) && _now[pad, (int)button] && !_before[pad, (int)button];

    /// <summary>The pad's left stick past the dead zone, no longer than 1 (y up).</summary>
    public Vector2 Stick(int pad)
    {
        if ((uint)pad >= Count) return Vector2.Zero;
        var s = _stick[pad];
        var l = s.Length();
        if (l < DeadZone) return Vector2.Zero;
        var scaled = Math.Clamp((l - DeadZone) / (1f - DeadZone), 0f, 1f);
        return s / l * scaled;
    }
}
