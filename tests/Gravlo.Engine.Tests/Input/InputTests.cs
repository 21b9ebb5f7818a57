/*
 * Checks how raw key, stick, pointer and gamepad changes become the per-frame state that game code
 * reads. The tests set device state between frames, call Host.Step to publish it, and read the
 * result through Input or the host's InputState. Several changes may arrive before one step, and
 * many tests check that these are spread over the following frames instead of cancelling out. The
 * claim tests at the end create their own host.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests;

public sealed class InputTests : EngineTestBase
{
    InputState In => Engine.Input;

    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.S }, 1f, -1f)]
    public void Keys_drive_the_named_axes(Key[] keys, float horizontal, float vertical)
    {
        // Opposite keys held together add up to zero, as the A and D row shows.
        foreach (var k in keys) In.SetKey(k, true);
        Host.Step();
        Assert.Equal(horizontal, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, Input.GetAxisRaw("Vertical"));
        Host.RunFrames(30); // the smoothed axis gets there too
        // Compared exactly, so the smoothing has to arrive at the target within 30 frames, not
        // just come close.
        Assert.Equal(horizontal, Input.GetAxis("Horizontal"));
        Assert.Equal(vertical, Input.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.19f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    public void The_stick_drives_the_axes_past_its_dead_zone(float raw, float expected)
    {
        // The rows fit a dead zone of 0.2 with the rest stretched back to the full range: (0.6 -
        // 0.2) / 0.8 = 0.5. Feeding Y the opposite sign checks both axes and both directions at
        // once.
        In.SetGamepadStick(new Vector2(raw, -raw));
        Host.Step();
        Assert.Equal(expected, Input.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(-expected, Input.GetAxisRaw("Vertical"), 4);
    }

    (bool Down, bool Held, bool Up) Pointer() => (Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0));

    [Fact]
    public void An_on_screen_stick_that_lets_go_gives_the_axis_back_at_once()
    {
        In.SetVirtualAxis("Horizontal", 1f);
        Host.RunFrames(30);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        In.SetVirtualAxis("Horizontal", 0f);
        // One frame is enough: the smoothed axis must drop straight to zero, with no glide down
        // from 1.
        Host.Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Pointer_edges_follow_press_hold_and_release()
    {
        In.SetPointer(new Vector2(10, 20), true);
        Host.Step();
        // Held is already true in the frame of the press, and false again in the frame of the
        // release.
        Assert.Equal((true, true, false), Pointer());
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
        Host.Step();
        Assert.Equal((false, true, false), Pointer());
        In.SetPointer(new Vector2(11, 20), false);
        Host.Step();
        Assert.Equal((false, false, true), Pointer());
        Host.Step();
        Assert.Equal((false, false, false), Pointer());
    }

    [Fact]
    public void A_tap_between_two_frames_shows_as_a_press_then_a_release()
    {
        In.SetPointer(Vector2.Zero, true);
        // The pointer is already up when the frame starts, so reading just the latest state would
        // lose the tap. The press takes this frame and the release takes the next.
        In.SetPointer(Vector2.Zero, false);
        Host.Step();
        Assert.Equal((true, true, false), Pointer());
        Host.Step();
        Assert.Equal((false, false, true), Pointer());
        Host.Step();
        Assert.Equal((false, false, false), Pointer());
    }

    [Fact]
    public void Two_taps_between_the_same_frames_are_not_lost()
    {
        In.SetPointer(Vector2.Zero, true);
        In.SetPointer(Vector2.Zero, false);
        Host.Step();
        // The first release is still waiting here, so the new press has to queue behind it. The
        // three frames then show release, press and hold, as the pointer stays down.
        In.SetPointer(Vector2.Zero, true); // pressed again before the first release was shown
        var seen = new List<(bool, bool, bool)>();
        for (var i = 0; i < 3; i++)
        {
            Host.Step();
            seen.Add(Pointer());
        }
        Assert.Equal(new[] { (false, false, true), (true, true, false), (false, true, false) }, seen);
    }

    [Fact]
    public void A_release_and_press_between_frames_while_held_shows_both()
    {
        In.SetPointer(Vector2.Zero, true);
        Host.Step();
        In.SetPointer(Vector2.Zero, false);
        // The pointer is down both before and after, so comparing only the end states would show
        // no change. The release gets its own frame before the new press.
        In.SetPointer(Vector2.Zero, true);
        Host.Step();
        Assert.Equal((false, false, true), Pointer());
        Host.Step();
        Assert.Equal((true, true, false), Pointer());
    }

    [Fact]
    public void Key_edges_last_one_frame()
    {
        In.SetKey(Key.Space, true);
        Host.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        // The key's string name must report the same edge as the enum value.
        Assert.True(Input.GetKeyDown("space"));
        Host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        In.SetKey(Key.Space, false);
        Host.Step();
        Assert.True(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_key_tapped_between_two_frames_shows_as_down_then_up()
    {
        In.SetKey(Key.Enter, true);
        // Keys follow the same rule as the pointer: down in the first frame, up in the second, and
        // no longer held by then.
        In.SetKey(Key.Enter, false);
        Host.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Host.Step();
        Assert.True(Input.GetKeyUp(Key.Enter));
        Assert.False(Input.GetKey(Key.Enter));
    }
}

public sealed class PointerClaimTests
{
    [Fact]
    public void A_claimed_press_is_hidden_through_its_release_and_the_next_press_is_seen()
    {
        using var host = new Gravlo.Engine.Hosting.HeadlessHost();
        var input = host.Input;
        input.SetPointer(System.Numerics.Vector2.Zero, true);
        host.Step();
        Assert.True(input.PointerDown);
        // The claim works at once, within the frame that already showed the press, and not from
        // the next step.
        input.ClaimPointer();
        Assert.False(input.PointerDown);
        // Collects one frame while the pointer is held and one at its release; the claim must hide
        // both.
        var seen = new List<(bool, bool, bool)>();
        host.Step();
        seen.Add((input.PointerDown, input.PointerHeld, input.PointerUp));
        input.SetPointer(System.Numerics.Vector2.Zero, false);
        host.Step();
        seen.Add((input.PointerDown, input.PointerHeld, input.PointerUp));
        Assert.All(seen, s => Assert.Equal((false, false, false), s));
        // The claim ended with the release, so a fresh press is visible without any call to undo
        // it.
        input.SetPointer(System.Numerics.Vector2.Zero, true);
        host.Step();
        Assert.True(input.PointerDown);
    }

    [Fact]
    public void A_gamepad_button_goes_down_for_one_frame_even_when_tapped_between_frames()
    {
        using var host = new Gravlo.Engine.Hosting.HeadlessHost();
        var input = host.Input;
        input.SetGamepadButton(GamepadButton.South, true);
        // Released before any frame has seen it, yet the press must still show for one frame, and
        // the button must not stay held after that.
        input.SetGamepadButton(GamepadButton.South, false);
        host.Step();
        Assert.True(input.GetGamepadButtonDown(GamepadButton.South));
        host.Step();
        Assert.False(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.False(input.GetGamepadButton(GamepadButton.South));
    }
}
