/*
 * Drives keys, gamepad buttons and the pointer through a headless UiTestScene and checks which
 * control has the focus, whether its ring shows and which clicks arrive. The button tests build
 * the same five-button Grid, then send input with Tap or Pad, which step the engine once with the
 * input down and once with it up. State carries over between those calls, so the first key in a
 * test usually just reveals the ring and later ones move it. The slider tests use a single control
 * instead, and TextScaleTests checks how the interface's text scale changes a label's font size.
 */
using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

public class FocusTests
{
    // a b c       (top row, c a little lower but still in the row)
    // d   e       (e sits right, under c)
    static (UiTestScene Scene, Dictionary<string, Button> Buttons) Grid()
    {
        // Y grows downwards here, so the row at -300 is the upper one. At 150 high, c at -270
        // still overlaps a and b vertically, which is what keeps it in their row.
        var s = new UiTestScene();
        var buttons = new Dictionary<string, Button>();
        void Add(string name, float x, float y)
        {
            var b = s.Button(name, new Vector2(200, 150));
            b.RectTransform.AnchoredPosition = new Vector2(x, y);
            buttons[name] = b;
        }
        // Added out of reading order on purpose: the order comes from where they sit. d lies nearer b than e does.
        Add("e", 320, 300);
        Add("a", -300, -300);
        Add("c", 300, -270);
        Add("d", -300, 300);
        Add("b", 0, -300);
        s.Layout();
        return (s, buttons);
    }

    /// <summary>
    /// Down and up get a frame each, so two calls with the same key reach the engine as two
    /// separate presses with a release between them.
    /// </summary>
    static void Tap(UiTestScene s, Key key)
    {
        s.Host.Input.SetKey(key, true);
        s.Host.Step();
        s.Host.Input.SetKey(key, false);
        s.Host.Step();
    }

    static void Pad(UiTestScene s, GamepadButton button)
    {
        s.Host.Input.SetGamepadButton(button, true);
        s.Host.Step();
        s.Host.Input.SetGamepadButton(button, false);
        s.Host.Step();
    }

    [Theory]
    [InlineData("Tab", "a")]                       // the first key shows the ring where the focus is
    [InlineData("Tab Tab", "b")]
    [InlineData("Tab Tab Tab Tab", "d")]           // c is in the top row although it sits lower
    [InlineData("Tab Tab Tab Tab Tab Tab", "a")]   // Tab wraps round
    [InlineData("Tab Shift+Tab", "e")]             // Shift+Tab goes back, wrapping
    [InlineData("Down Right", "b")]                // an arrow first shows the ring, then moves
    [InlineData("Down Down", "d")]
    [InlineData("Down Down Right", "e")]
    [InlineData("Down Right Right Down", "e")]
    [InlineData("Down Left", "a")]                 // nothing further left: the focus stays
    [InlineData("Down Right Down", "d")]           // from b, c (a little lower, beside it) is not below it
    [InlineData("Down Down Up", "a")]
    public void Keys_move_the_focus_in_reading_order_and_by_direction(string keys, string expected)
    {
        var (s, _) = Grid();
        // A deconstructed variable cannot itself be declared with using, so this second name is
        // what disposes the scene when the test ends.
        using var _s = s;
        foreach (var k in keys.Split(' '))
        {
            // Shift goes down before the key's first frame and comes up after its last, so it is
            // held for the whole tap. The slice drops the six characters of the prefix, leaving
            // Tab from Shift+Tab.
            if (k.StartsWith("Shift+"))
            {
                s.Host.Input.SetKey(Key.LeftShift, true);
                Tap(s, Enum.Parse<Key>(k[6..]));
                s.Host.Input.SetKey(Key.LeftShift, false);
            }
            else Tap(s, Enum.Parse<Key>(k));
        }
        Assert.True(s.Ui.FocusVisible);
        Assert.Equal(expected, s.Ui.Focused?.Name);
    }

    [Theory]
    [InlineData(GamepadButton.DpadDown, "d")]
    [InlineData(GamepadButton.DpadRight, "b")]
    public void The_d_pad_moves_like_the_arrows(GamepadButton direction, string expected)
    {
        var (s, _) = Grid();
        using var _s = s;
        // The first press only reveals the ring on a; the second one moves, down to d or right to
        // b.
        Pad(s, direction);
        Pad(s, direction);
        Assert.Equal(expected, s.Ui.Focused?.Name);
    }

    [Theory]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.None, true)]   // the gamepad's A
    public void Enter_space_and_a_press_the_focused_control_once(Key key, bool pad)
    {
        var (s, b) = Grid();
        using var _s = s;
        var clicks = new List<string>();
        // Listeners sit on the whole grid, not just on b, so a click that reaches the wrong button
        // also shows up in the list.
        foreach (var (name, button) in b) button.OnClick.AddListener(() => clicks.Add(name));
        Tap(s, Key.Tab);
        Tap(s, Key.Tab);
        if (pad) Pad(s, GamepadButton.South);
        else Tap(s, key);
        // Comparing the entire list also catches a second click, for instance one on the release
        // frame.
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void With_the_ring_hidden_enter_does_the_main_thing_or_only_shows_the_ring()
    {
        var (s, b) = Grid();
        using var _s = s;
        var clicks = new List<string>();
        foreach (var (name, button) in b) button.OnClick.AddListener(() => clicks.Add(name));
        // No scope names a main action yet, so Enter has nothing to press while the ring is hidden
        // and just reveals it.
        Tap(s, Key.Enter);
        Assert.Empty(clicks);
        Assert.True(s.Ui.FocusVisible);

        var scope = s.Canvas.GameObject.AddComponent<FocusScope>();
        scope.MainAction = b["e"];
        // Enter has just shown the ring, so a pointer move must hide it again before the main
        // action can be tested. The click then goes to e, although the focus was never moved
        // there.
        s.Pointer(new Vector2(10, 10), false);
        Assert.False(s.Ui.FocusVisible);
        Tap(s, Key.Enter);
        Assert.Equal(["e"], clicks);
    }

    [Fact]
    public void A_mouse_move_hides_the_ring_and_a_key_brings_it_back_where_it_was()
    {
        var (s, b) = Grid();
        using var _s = s;
        Tap(s, Key.Tab);
        Tap(s, Key.Tab);
        Assert.True(b["b"].ShowsFocus);
        s.Pointer(new Vector2(5, 5), false);
        s.Pointer(new Vector2(50, 50), false);
        Assert.False(s.Ui.FocusVisible);
        Assert.False(b["b"].ShowsFocus);
        // Had this key moved as well as revealed, the focus would now be on c, to the right of b.
        Tap(s, Key.Right);
        Assert.Equal("b", s.Ui.Focused?.Name);
        Assert.True(b["b"].ShowsFocus);
    }

    [Fact]
    public void A_popup_scope_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var (s, _) = Grid();
        using var _s = s;
        // Two taps put the focus on b rather than on the default a, so the last assertion can tell
        // a restored focus from one that was merely reset.
        Tap(s, Key.Tab);
        Tap(s, Key.Tab);
        var popup = s.Box("popup", new Vector2(800, 800));
        popup.GameObject.AddComponent<FocusScope>();
        var ok = s.Button("ok", new Vector2(200, 100), popup.Transform);
        var no = s.Button("no", new Vector2(200, 100), popup.Transform);
        no.RectTransform.AnchoredPosition = new Vector2(300, 0);
        // The popup takes the focus during a frame, without a key being pressed. The same goes for
        // giving it back after the popup is deactivated.
        s.Host.Step();
        Assert.Equal("ok", s.Ui.Focused?.Name);
        // The ring is already visible, so both taps move: from ok to no, then round to ok again.
        Tap(s, Key.Tab);
        Tap(s, Key.Tab);
        Assert.Equal("ok", s.Ui.Focused?.Name);   // the grid beneath is out of reach
        popup.GameObject.SetActive(false);
        s.Host.Step();
        Assert.Equal("b", s.Ui.Focused?.Name);
    }

    [Fact]
    public void The_keys_land_first_on_the_content_not_on_a_close_button_that_reads_first()
    {
        var (s, b) = Grid();
        using var _s = s;
        b["a"].FocusLast = true;
        Tap(s, Key.Tab);
        Assert.Equal("b", s.Ui.Focused?.Name);
        // With a moved to the end the order is b, c, d, e, a, so four more taps are needed to
        // reach it.
        Tap(s, Key.Tab);
        Tap(s, Key.Tab);
        Tap(s, Key.Tab);
        Tap(s, Key.Tab);
        Assert.Equal("a", s.Ui.Focused?.Name);   // still reachable, last
    }

    [Fact]
    public void Disabled_and_hidden_controls_are_skipped()
    {
        var (s, b) = Grid();
        using var _s = s;
        b["b"].Interactable = false;
        b["c"].GameObject.SetActive(false);
        // With b and c out, the order is a, d, e: the first tap shows the ring on a, the second
        // goes straight to d.
        Tap(s, Key.Tab);
        Tap(s, Key.Tab);
        Assert.Equal("d", s.Ui.Focused?.Name);
    }

    [Fact]
    public void Over_a_frozen_game_only_a_live_canvas_answers()
    {
        var (s, b) = Grid();
        using var _s = s;
        var clicks = new List<string>();
        foreach (var (name, button) in b) button.OnClick.AddListener(() => clicks.Add(name));
        var pauseCanvas = UiFactory.CreateCanvas("Pause", 50);
        pauseCanvas.RunsWhileFrozen = true;
        var resume = s.Button("resume", new Vector2(300, 120), pauseCanvas.Transform);
        resume.OnClick.AddListener(() => clicks.Add("resume"));
        var holder = new object();
        // The holder identifies this freeze, and the same object must be passed to Thaw to end it.
        s.Host.Engine.Freeze(holder);
        Tap(s, Key.Tab);
        Tap(s, Key.Enter);
        // A pointer click on the frozen canvas must add nothing, so the list still holds only the
        // click made by Enter.
        s.Tap(b["a"].RectTransform.ScreenRect.Center);
        Assert.Equal(["resume"], clicks);
        s.Host.Engine.Thaw(holder);
    }

    [Theory]
    [InlineData(0.5f, "Right", 0.6f)]
    [InlineData(0.5f, "Left Left", 0.3f)]
    [InlineData(0.95f, "Right", 1f)]
    [InlineData(0f, "Left", 0f)]
    public void A_focused_slider_takes_left_and_right_as_steps(float start, string keys, float expected)
    {
        using var s = new UiTestScene();
        var slider = s.Box("volume", new Vector2(600, 80)).GameObject.AddComponent<Slider>();
        slider.SetValueWithoutNotify(start);
        s.Layout();
        // This tap only reveals the ring on the slider, so each arrow after it counts as a step of
        // 0.1. Two Lefts take 0.5 to 0.3, while 0.95 stops at 1 and 0 stays at 0.
        Tap(s, Key.Tab);
        foreach (var k in keys.Split(' ')) Tap(s, Enum.Parse<Key>(k));
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal("volume", s.Ui.Focused?.Name);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_along_its_track()
    {
        using var s = new UiTestScene();
        var slider = s.Box("volume", new Vector2(600, 80)).GameObject.AddComponent<Slider>();
        s.Layout();
        var r = slider.RectTransform.ScreenRect;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(v => seen.Add(v));
        // The value is the pointer's fraction of the slider's width. Hovering reports nothing, the
        // press at a quarter reports 0.25, the drag 0.8, and a point 200 past the right end is
        // clamped to 1. The release adds no fourth entry.
        s.Pointer(new Vector2(r.X + r.Width * 0.25f, r.Center.Y), false);
        s.Pointer(new Vector2(r.X + r.Width * 0.25f, r.Center.Y), true);
        s.Pointer(new Vector2(r.X + r.Width * 0.8f, r.Center.Y), true);
        s.Pointer(new Vector2(r.XMax + 200, r.Center.Y), true);
        s.Pointer(new Vector2(r.XMax + 200, r.Center.Y), false);
        Assert.Equal([0.25f, 0.8f, 1f], seen);
    }
}

public class TextScaleTests
{
    // A larger interface grows text only where its rectangle has room, and never below the size it was given.
    [Theory]
    [InlineData("OK", 40f, false, 1.5f, 60f)]            // plenty of room: the full growth
    [InlineData("A LONGER CAPTION", 40f, false, 1.5f, 40f)] // no room at all: as it was
    [InlineData("OK", 40f, true, 1f, 40f)]               // no larger interface: untouched
    public void Text_grows_as_far_as_its_rectangle_allows(string text, float size, bool bestFit, float scale, float expected)
    {
        using var s = new UiTestScene();
        var measurer = HeadlessTextMeasurer.Instance;
        var label = UiFactory.CreateLabel("L", s.Root, text, size, null);
        label.BestFit = bestFit;
        label.Wrap = false;
        // Measured unwrapped at the original size, before the rectangle is set. OK then gets twice
        // its width and so has room for 40 * 1.5 = 60, while the long caption gets exactly its own
        // width and must stay at 40.
        var width = label.GetPreferredSize(measurer).X;
        label.RectTransform.SizeDelta = new Vector2(text == "OK" ? width * 2f : width, size * 2f);
        // The scale has to be set before the layout pass, because the font size checked below is
        // read from that pass's result.
        s.Ui.TextScale = scale;
        s.Layout();
        Assert.Equal(expected, label.Layout.FontSize, 0);
    }
}
