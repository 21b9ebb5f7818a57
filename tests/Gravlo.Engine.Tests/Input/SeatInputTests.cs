/*
 * Checks the input of several players at one machine, where a seat is half of the keyboard or one
 * pad. The tests press keys or set pad slots, step a frame, then ask InputState for the stick,
 * presence or join press of a SeatDevice. SeatInput tells which pad slot or which keys belong to a
 * device. The single player's axes read the same devices merged, and one test checks both views
 * together.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests;

/// <summary>Players sharing the screen: each seat device steers on its own, never through another's keys or pad.</summary>
public sealed class SeatInputTests : EngineTestBase
{
    InputState In => Engine.Input;

    // Pushes one device right: a key of its half, or its own pad's stick.
    void PushRight(SeatDevice d)
    {
        // Negative for the keyboard halves, which have no pad.
        var pad = SeatInput.PadOf(d);
        if (pad >= 0)
        {
            In.Pads.SetConnected(pad, true);
            In.Pads.SetStick(pad, new Vector2(1f, 0f));
        }
        else In.SetKey(SeatInput.KeysOf(d).Right, true);
    }

    [Theory]
    [InlineData(SeatDevice.KeysLeft)]
    [InlineData(SeatDevice.KeysRight)]
    [InlineData(SeatDevice.Pad1)]
    [InlineData(SeatDevice.Pad2)]
    [InlineData(SeatDevice.Pad4)]
    public void Each_device_steers_alone(SeatDevice pushed)
    {
        // With the pads connected, a zero from one that was not pushed means its stick is at rest,
        // not that it is missing.
        for (var p = 0; p < GamepadSlots.Count; p++) In.Pads.SetConnected(p, true);
        PushRight(pushed);
        Host.Step();
        foreach (var d in SeatInput.All)
            Assert.Equal(d == pushed ? new Vector2(1f, 0f) : Vector2.Zero, In.Stick(d));
    }

    [Fact]
    public void Two_halves_and_two_pads_at_once_each_keep_their_own_direction()
    {
        In.SetKey(Key.W, true);
        In.SetKey(Key.D, true);
        In.SetKey(Key.Left, true);
        In.Pads.SetConnected(0, true);
        In.Pads.SetConnected(1, true);
        In.Pads.SetStick(0, new Vector2(0f, -1f));
        In.Pads.SetStick(1, new Vector2(0.1f, 0.1f)); // inside the dead zone
        Host.Step();
        // Two keys at once give a direction of length 1, about 0.707 on both axes, not (1, 1).
        var diagonal = Vector2.Normalize(new Vector2(1f, 1f));
        Assert.Equal(diagonal.X, In.Stick(SeatDevice.KeysLeft).X, 5);
        Assert.Equal(diagonal.Y, In.Stick(SeatDevice.KeysLeft).Y, 5);
        Assert.Equal(new Vector2(-1f, 0f), In.Stick(SeatDevice.KeysRight));
        Assert.Equal(new Vector2(0f, -1f), In.Stick(SeatDevice.Pad1));
        Assert.Equal(Vector2.Zero, In.Stick(SeatDevice.Pad2));
        // The single player's axes still hear every key and the first pad, as before.
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        // W reads as 1 even though the first pad is held at -1; on the horizontal axis, D and Left
        // come to 0.
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_and_is_no_longer_there()
    {
        // Slots count from 0 and seats from 1, so slot 2 is Pad3.
        In.Pads.SetConnected(2, true);
        In.Pads.SetStick(2, new Vector2(0f, 1f));
        In.Pads.SetButton(2, GamepadButton.South, true);
        Host.Step();
        Assert.True(In.IsPresent(SeatDevice.Pad3));
        Assert.True(In.JoinPressed(SeatDevice.Pad3));
        // The stick and the button are not released first, so letting go has to come from the
        // disconnect itself.
        In.Pads.SetConnected(2, false);
        Host.Step();
        Assert.False(In.IsPresent(SeatDevice.Pad3));
        Assert.Equal(Vector2.Zero, In.Stick(SeatDevice.Pad3));
        Assert.False(In.Pads.GetButton(2, GamepadButton.South));
    }

    [Theory]
    [InlineData(SeatDevice.KeysLeft, Key.LeftShift, true)]
    [InlineData(SeatDevice.KeysLeft, Key.A, true)]
    [InlineData(SeatDevice.KeysLeft, Key.RightShift, false)]
    [InlineData(SeatDevice.KeysRight, Key.RightShift, true)]
    [InlineData(SeatDevice.KeysRight, Key.Up, true)]
    [InlineData(SeatDevice.KeysRight, Key.W, false)]
    public void A_half_joins_only_by_its_own_keys(SeatDevice half, Key key, bool joins)
    {
        In.SetKey(key, true);
        // The key stays down through both steps: the first sees it pressed, the second only held.
        Host.Step();
        Assert.Equal(joins, In.JoinPressed(half));
        Host.Step();
        Assert.False(In.JoinPressed(half)); // held is not a second press
    }
}
