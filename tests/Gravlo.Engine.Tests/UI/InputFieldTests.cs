/*
 * Drives an InputField through simulated taps, typed characters and held keys, and checks its
 * text, focus, events and caret. Make builds a scene with one field in the middle of the window,
 * and the caller disposes the scene. Type and Press queue input on the host and then step it,
 * because the field reacts during a frame and not when the input is added. A field must be
 * focused, by a tap or by Focus, before typing reaches it.
 */
using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

public class InputFieldTests
{
    static readonly Vector2 Centre = new(540, 960);

    static (UiTestScene Scene, InputField Field) Make(int limit = 8)
    {
        var s = new UiTestScene();
        var f = UiFactory.CreateInputField("Name", s.Root, "Your name", new Vector2(600, 120), limit);
        return (s, f);
    }

    static void Type(UiTestScene s, string text)
    {
        // The whole string is queued first and consumed in a single step, so one frame has to
        // accept several characters.
        foreach (var c in text) s.Host.Input.AddTypedChar(c);
        s.Host.Step();
    }

    static void Press(UiTestScene s, Key key, int frames = 1)
    {
        // The key stays down for the given number of frames, and the last step lets the field see
        // the release.
        s.Host.Input.SetKey(key, true);
        s.Host.RunFrames(frames);
        s.Host.Input.SetKey(key, false);
        s.Host.Step();
    }

    [Fact]
    public void A_click_focuses_and_typing_goes_in_up_to_the_limit()
    {
        var (s, f) = Make(limit: 6);
        using var _ = s;
        Type(s, "ignored");
        Assert.Equal("", f.Text);
        s.Tap(Centre);
        Assert.True(f.IsFocused);
        Assert.True(UiInput.IsTyping);
        // The control character is dropped and does not use up the limit: eight letters remain and
        // the first six are kept.
        Type(s, "Ab\u0001cdefgh");
        Assert.Equal("Abcdef", f.Text);
        Assert.False(f.Placeholder!.Enabled);
        Assert.Equal("Abcdef", f.TextComponent!.Text);
    }

    [Fact]
    public void Backspace_deletes_and_repeats_while_held()
    {
        var (s, f) = Make(limit: 20);
        using var _ = s;
        f.Focus();
        Type(s, "Hello world");
        Press(s, Key.Backspace);
        Assert.Equal("Hello worl", f.Text);
        // Held for a second: the first delete, then repeats after a short pause.
        Press(s, Key.Backspace, frames: 60);
        // Ten characters were left, so fewer than five means at least six deletes within the 60
        // frames.
        Assert.True(f.Text.Length < 5, f.Text);
        Press(s, Key.Backspace, frames: 120);
        Assert.Equal("", f.Text);
        Assert.True(f.Placeholder!.Enabled);
    }

    [Fact]
    public void Enter_submits_and_lets_go_and_a_click_elsewhere_ends_editing()
    {
        var (s, f) = Make();
        using var _ = s;
        var submitted = new List<string>();
        var ended = new List<string>();
        f.OnSubmit.AddListener(submitted.Add);
        f.OnEndEdit.AddListener(ended.Add);
        s.Tap(Centre);
        Type(s, "Zed");
        Press(s, Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(["Zed"], submitted);
        // Enter released the focus, so these characters must not reach the field.
        Type(s, "more");
        Assert.Equal("Zed", f.Text);

        s.Tap(Centre);
        Assert.True(f.IsFocused);
        s.Tap(new Vector2(20, 20));
        Assert.False(f.IsFocused);
        // Editing ended twice, once through Enter and once through the tap outside, with the same
        // text both times.
        Assert.Equal(["Zed", "Zed"], ended);
    }

    [Fact]
    public void The_caret_sits_after_the_text_and_blinks()
    {
        var (s, f) = Make();
        using var _ = s;
        f.Focus();
        Type(s, "Abc");
        var textRect = f.TextComponent!.RectTransform.ScreenRect;
        var caret = f.Caret!.RectTransform;
        var expected = textRect.X + f.TextComponent.Layout.EndPosition.X;
        // The caret stands 2 pixels beyond the end of the laid-out text.
        Assert.Equal(expected + 2, caret.ScreenRect.X, 1);
        var seen = new HashSet<bool>();
        for (var i = 0; i < 60; i++)
        {
            s.Host.Step();
            seen.Add(f.Caret.Enabled);
        }
        // Both states, shown and hidden, must turn up within the 60 frames.
        Assert.Equal(2, seen.Count);
        f.Blur();
        s.Host.Step();
        Assert.False(f.Caret.Enabled);
    }

    /// <summary>
    /// Each emoji takes two chars and the limit counts chars. With a limit of 3, "ab" leaves room
    /// for one, so the emoji is refused whole; with 4 it fits.
    /// </summary>
    [Theory]
    [InlineData(3, "ab\U0001F600", "ab", "a")]
    [InlineData(4, "ab\U0001F600", "ab\U0001F600", "ab")]
    [InlineData(8, "\U0001F600\U0001F680", "\U0001F600\U0001F680", "\U0001F600")]
    public void An_emoji_goes_in_and_comes_out_whole(int limit, string typed, string expected, string afterBackspace)
    {
        var (s, f) = Make(limit);
        using var _ = s;
        f.Focus();
        Type(s, typed);
        Assert.Equal(expected, f.Text);
        Press(s, Key.Backspace);
        Assert.Equal(afterBackspace, f.Text);
        // Assigning Text takes another path than typing. With a limit of 3, a plain cut would fall
        // between the two halves of the first emoji.
        f.Text = typed + typed;
        Assert.False(char.IsHighSurrogate(f.Text[^1]), "the limit cut an emoji in half");
    }
}
