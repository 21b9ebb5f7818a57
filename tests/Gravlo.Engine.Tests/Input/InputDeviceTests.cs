using System.Numerics;

namespace Gravlo.Engine.Tests;

public sealed class InputDeviceTests : EngineTestBase
{
    InputState In => Engine.Input;

    // Each step: what the player does this frame, then the device the prompts should show.
    [Theory]
    [InlineData("key", "Keyboard")]
    [InlineData("pad", "Gamepad")]
    [InlineData("stick", "Gamepad")]
    [InlineData("key move", "Pointer")]       // a mouse move takes the prompts back
    [InlineData("pad key", "Keyboard")]
    [InlineData("key nudge", "Keyboard")]     // a stick resting off centre inside the dead zone is no use of the pad
    [InlineData("key still", "Keyboard")]     // a pointer that stays put is no use of the mouse
    [InlineData("pad click", "Pointer")]
    public void The_last_device_used_is_the_one_the_prompts_follow(string steps, string expected)
    {
        var at = new Vector2(100, 100);
        In.SetPointer(at, false);
        Host.Step();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "key": In.SetKey(Key.Tab, true); break;
                case "pad": In.SetGamepadButton(GamepadButton.DpadDown, true); break;
                case "stick": In.SetGamepadStick(new Vector2(0.9f, 0f)); break;
                case "nudge": In.SetGamepadStick(new Vector2(0.15f, 0f)); break;
                case "move": at += new Vector2(30, 0); In.SetPointer(at, false); break;
                case "still": In.SetPointer(at, false); break;
                case "click": In.SetPointer(at, true); break;
            }
            Host.Step();
            In.SetKey(Key.Tab, false);
            In.SetGamepadButton(GamepadButton.DpadDown, false);
            Host.Step();
        }
        Assert.Equal(expected, In.LastDevice.ToString());
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_of_what_it_held()
    {
        In.SetGamepad(true, "Test Pad");
        In.SetGamepadButton(GamepadButton.South, true);
        In.SetGamepadStick(new Vector2(1f, 0f));
        Host.Step();
        Assert.True(In.GetGamepadButton(GamepadButton.South));
        In.SetGamepad(false);
        Host.Step();
        Host.Step();
        Assert.False(In.GetGamepadButton(GamepadButton.South));
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
        Assert.False(In.GamepadConnected);
    }
}
