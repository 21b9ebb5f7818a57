using System.Numerics;

namespace Gravlo.Engine;

/// <summary>One player's own device when several share a screen: a half of the keyboard or one gamepad.</summary>
public enum SeatDevice
{
    None = 0,
    /// <summary>W, A, S and D steer; Left Shift joins, Left Control leaves.</summary>
    KeysLeft = 1,
    /// <summary>The arrows steer; Right Shift joins, Right Control leaves.</summary>
    KeysRight = 2,
    Pad1 = 3,
    Pad2 = 4,
    Pad3 = 5,
    Pad4 = 6,
}

/// <summary>What each <see cref="SeatDevice"/> says this frame, read apart from every other device.</summary>
public static class SeatInput
{
    /// <summary>Every device a seat can take, keyboard halves first.</summary>
    public static IReadOnlyList<SeatDevice> All { get; } =
        [SeatDevice.KeysLeft, SeatDevice.KeysRight, SeatDevice.Pad1, SeatDevice.Pad2, SeatDevice.Pad3, SeatDevice.Pad4];

    /// <summary>The gamepad slot of a pad device, or −1 for a keyboard half.</summary>
    public static int PadOf(SeatDevice d) => d is >= SeatDevice.Pad1 and <= SeatDevice.Pad4 ? d - SeatDevice.Pad1 : -1;

    /// <summary>The four keys (up, left, down, right) and the join and leave keys of a keyboard half.</summary>
    public static (Key Up, Key Left, Key Down, Key Right, Key Join, Key Leave) KeysOf(SeatDevice d) => d switch
    {
        SeatDevice.KeysLeft => (Key.W, Key.A, Key.S, Key.D, Key.LeftShift, Key.LeftControl),
        SeatDevice.KeysRight => (Key.Up, Key.Left, Key.Down, Key.Right, Key.RightShift, Key.RightControl),
        _ => (Key.None, Key.None, Key.None, Key.None, Key.None, Key.None),
    };

    /// <summary>The device's steering (x right, y up the screen), no longer than 1.</summary>
    public static Vector2 Stick(this InputState input, SeatDevice d)
    {
        var pad = PadOf(d);
        if (pad >= 0) return input.Pads.Stick(pad);
        if (d == SeatDevice.None) return Vector2.Zero;
        var k = KeysOf(d);
        var v = new Vector2((input.GetKey(k.Right) ? 1f : 0f) - (input.GetKey(k.Left) ? 1f : 0f),
            (input.GetKey(k.Up) ? 1f : 0f) - (input.GetKey(k.Down) ? 1f : 0f));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>The device asked to join this frame: its join key or any of its steering keys, or A on its pad.</summary>
    public static bool JoinPressed(this InputState input, SeatDevice d)
    {
        var pad = PadOf(d);
        if (pad >= 0) return input.Pads.IsConnected(pad) && input.Pads.GetButtonDown(pad, GamepadButton.South);
        if (d == SeatDevice.None) return false;
        var k = KeysOf(d);
        return input.GetKeyDown(k.Join) || input.GetKeyDown(k.Up) || input.GetKeyDown(k.Left) || input.GetKeyDown(k.Down) || input.GetKeyDown(k.Right);
    }

    /// <summary>The device asked to leave this frame: its half's leave key, or B on its pad.</summary>
    public static bool LeavePressed(this InputState input, SeatDevice d)
    {
        var pad = PadOf(d);
        if (pad >= 0) return input.Pads.GetButtonDown(pad, GamepadButton.East);
        return d != SeatDevice.None && input.GetKeyDown(KeysOf(d).Leave);
    }

    /// <summary>Whether the device is there: a keyboard half always is, a pad while plugged in.</summary>
    public static bool IsPresent(this InputState input, SeatDevice d)
    {
        var pad = PadOf(d);
        return pad >= 0 ? input.Pads.IsConnected(pad) : d != SeatDevice.None;
    }

    /// <summary>The name a seat shows for its device.</summary>
    public static string Label(SeatDevice d) => d switch
    {
        SeatDevice.KeysLeft => "WASD",
        SeatDevice.KeysRight => "ARROWS",
        SeatDevice.Pad1 => "GAMEPAD 1",
        SeatDevice.Pad2 => "GAMEPAD 2",
        SeatDevice.Pad3 => "GAMEPAD 3",
        SeatDevice.Pad4 => "GAMEPAD 4",
        _ => "",
    };
}
