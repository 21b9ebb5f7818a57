/*
 * Checks how InputPrompt fits its words and pictures to an input device. Each test builds a bare
 * canvas and label, attaches a prompt through Attach or Words, and calls Refresh with the device,
 * so no key, mouse or pad input has to be simulated.
 */
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.UI;

[Collection("game")]
public sealed class InputPromptTests
{
    // The prompt says what the device in hand does: words for the mouse, a key cap for the keyboard, the pad's button
    // for a gamepad; the pointing hand shows only to the mouse.
    [Theory]
    [InlineData(InputDevice.Pointer, "TAP TO PLAY", false, false)]
    [InlineData(InputDevice.Keyboard, "PRESS TO PLAY", true, false)]
    [InlineData(InputDevice.Gamepad, "PRESS TO PLAY", false, true)]
    public void A_prompt_follows_the_last_device(InputDevice device, string words, bool cap, bool pad)
    {
        using var g = new GameHost();
        var canvas = UiFactory.CreateCanvas("C");
        var label = UiFactory.CreateLabel("Prompt", canvas.Transform, "", 60);
        var p = InputPrompt.Attach(label, "TAP TO PLAY", "PRESS TO PLAY", InputPrompt.Confirm);
        p.Refresh(device);
        // Compared as one tuple, so a failure shows the words and both pictures together. Key cap
        // and pad button are never on at the same time in these rows, and both are off for the
        // mouse.
        Assert.Equal((words, cap, pad), (label.Text, p.keyCap!.ActiveSelf, p.padButton!.ActiveSelf));
        // The captions are the same for each device; only the visibility of their parents changes.
        Assert.Equal("ENTER", p.keyCapText!.Text);
        Assert.Equal("A", p.padButtonText!.Text);
    }

    [Theory]
    [InlineData(InputDevice.Pointer, "Drag to move", true)]
    [InlineData(InputDevice.Keyboard, "Arrows to move", false)]
    [InlineData(InputDevice.Gamepad, "Stick to move", false)]
    public void A_hint_in_words_changes_its_words_and_hides_the_hand_without_a_mouse(InputDevice device, string words, bool hand)
    {
        using var g = new GameHost();
        var canvas = UiFactory.CreateCanvas("C");
        var label = UiFactory.CreateLabel("Hint", canvas.Transform, "", 60);
        var pointing = new GameObject("Hand", canvas.Transform);
        // The hand is passed in by the caller and Refresh switches the object itself, so it must
        // not be shared with anything that has to stay visible.
        var p = InputPrompt.Words(label, "Drag to move", "Arrows to move", "Stick to move", pointing);
        p.Refresh(device);
        Assert.Equal((words, hand), (label.Text, pointing.ActiveSelf));
    }
}
