/*
 * Tests how pointer input finds its target and what buttons and toggles do with it, then how space
 * kept at the bottom shifts the layout. Most tests place controls around the middle of a 1080 by
 * 1920 window and feed positions and button states through the scene's Tap and Pointer helpers.
 * Raycast answers which graphic is hit, OnClick and OnValueChanged report the outcome, and the
 * static UiInput flags tell a game whether the interface has the pointer. Those flags change from
 * frame to frame, so the order of the calls matters.
 */
using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

public class PointerTests
{
    static readonly Vector2 Centre = new(540, 960);

    [Theory]
    [InlineData(true, true, true, "front")]
    [InlineData(false, true, true, "back")]   // the front panel lets the pointer through
    [InlineData(true, false, true, "front")]  // not interactable still blocks
    [InlineData(true, true, false, "back")]   // a graphic that is no target lets it through
    public void Hit_test_honours_blocks_raycasts_and_interactable(bool blocks, bool interactable, bool target, string expected)
    {
        using var s = new UiTestScene();
        var back = s.Box("back", new Vector2(600, 600));
        // The front box is created after the back one under the same root, so it is drawn over it
        // and is hit first.
        var front = s.Box("front", new Vector2(300, 300));
        front.RaycastTarget = target;
        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        s.Layout();
        Assert.Equal(expected, s.Ui.Raycast(Centre)?.Name);
    }

    [Theory]
    [InlineData(540, 960, 540, 960, 1)]    // down and up inside
    [InlineData(540, 960, 560, 980, 1)]    // wanders a little, still inside
    [InlineData(540, 960, 100, 100, 0)]    // released outside
    [InlineData(100, 100, 540, 960, 0)]    // pressed outside, released inside
    public void A_click_needs_press_and_release_on_the_button(float dx, float dy, float ux, float uy, int clicks)
    {
        using var s = new UiTestScene();
        var b = s.Button("b", new Vector2(300, 200));
        var count = 0;
        b.OnClick.AddListener(() => count++);
        s.Tap(new Vector2(dx, dy), new Vector2(ux, uy));
        s.Host.RunFrames(3);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Listeners_can_be_added_removed_and_cleared_and_hooks_fire()
    {
        using var s = new UiTestScene();
        var b = s.Button("b", new Vector2(300, 200));
        // One counter for each listener shows which of them heard which tap.
        int a = 0, c = 0, downs = 0, ups = 0;
        void A() => a++;
        b.OnClick.AddListener(A);
        b.OnClick.AddListener(() => c++);
        b.OnPointerDown.AddListener(() => downs++);
        b.OnPointerUp.AddListener(() => ups++);
        s.Tap(Centre);
        b.OnClick.RemoveListener(A);
        s.Tap(Centre);
        b.OnClick.RemoveAllListeners();
        s.Tap(Centre);
        // A heard the first tap and the lambda the first two, while the down and up hooks heard
        // all three because clearing OnClick does not touch them.
        Assert.Equal((1, 2, 3, 3), (a, c, downs, ups));
    }

    [Fact]
    public void Disabled_buttons_do_not_click_and_press_animation_squashes()
    {
        using var s = new UiTestScene();
        var b = s.Button("b", new Vector2(300, 200));
        var count = 0;
        b.OnClick.AddListener(() => count++);
        b.Interactable = false;
        s.Tap(Centre);
        Assert.Equal(0, count);

        b.Interactable = true;
        // Hovering comes before the press, so the press is a change of state at a position already
        // over the button.
        s.Pointer(Centre, false);
        s.Pointer(Centre, true);
        s.Host.RunFrames(10);
        Assert.True(b.IsPressed);
        var squashed = b.RectTransform.ScreenRect;
        // The pressed button grows wider and shorter than its 300 by 200 size.
        Assert.True(squashed.Width > 300 && squashed.Height < 200, $"pressed: {squashed}");
        s.Pointer(Centre, false);
        s.Host.RunFrames(60);
        // After the release it must return to its resting place: 540 - 150 = 390 and 960 - 100 =
        // 860.
        RectTransformTests.AssertRect(new UiRect(390, 860, 300, 200), b.RectTransform.ScreenRect);
        // The single click is the one made while enabled; the tap on the disabled button was not
        // kept for later.
        Assert.Equal(1, count);
    }

    [Fact]
    public void The_game_can_tell_a_press_belongs_to_the_interface()
    {
        using var s = new UiTestScene();
        s.Button("b", new Vector2(300, 200));
        s.Pointer(new Vector2(50, 50), false);
        Assert.False(UiInput.IsPointerOverUi);
        s.Pointer(new Vector2(50, 50), true);
        Assert.False(UiInput.PressTakenThisFrame);
        s.Pointer(new Vector2(50, 50), false);

        s.Pointer(Centre, false);
        Assert.True(UiInput.IsPointerOverUi);
        s.Pointer(Centre, true);
        // PressTakenThisFrame holds for the frame in which the press lands. The capture lasts
        // longer: it stays while the button is held, even after the pointer has left the control.
        Assert.True(UiInput.PressTakenThisFrame);
        s.Pointer(new Vector2(50, 50), true);
        Assert.False(UiInput.PressTakenThisFrame);
        Assert.True(UiInput.IsPointerCaptured);
        s.Pointer(new Vector2(50, 50), false);
        s.Host.Step();
        Assert.False(UiInput.IsPointerCaptured);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        using var s = new UiTestScene();
        var group = UiFactory.CreateRect("G", s.Root).GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            toggles[i] = UiFactory.CreateToggle($"t{i}", s.Root, $"Option {i}", new Vector2(400, 100));
            // The toggles are centred at y 660, 960 and 1260, so the taps at 960 + 300 hit the
            // third.
            toggles[i].RectTransform.AnchoredPosition = new Vector2(0, -300 + i * 300);
            toggles[i].Group = group;
        }
        // Switched on before the listeners are added, so this change is not recorded.
        toggles[0].IsOn = true;
        var changes = new List<(int, bool)>();
        for (var i = 0; i < 3; i++)
        {
            // The lambda needs its own copy, because a for loop shares one variable and each
            // listener would report 3.
            var k = i;
            toggles[i].OnValueChanged.AddListener(v => changes.Add((k, v)));
        }
        s.Tap(new Vector2(540, 960 + 300));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Same(toggles[2], group.ActiveToggle);
        Assert.False(toggles[0].Checkmark!.Enabled);
        // Tapping the toggle that is already on neither switches it off nor raises another event.
        s.Tap(new Vector2(540, 960 + 300));
        Assert.True(toggles[2].IsOn);
        // Sorting by index means the test does not fix whether the old toggle or the new one
        // reports first.
        Assert.Equal([(0, false), (2, true)], changes.Order());
    }
}

public class BottomInsetTests
{
    [Theory]
    [InlineData(0f, 1920f)]
    [InlineData(150f, 1770f)]
    // A strip can never take more than half the window.
    [InlineData(5000f, 960f)]
    public void The_interface_is_laid_out_above_the_space_kept_at_the_bottom(float inset, float expectedBottom)
    {
        using var s = new UiTestScene();
        var bar = s.Box("bar", new Vector2(1080, 100));
        bar.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(1080, 100));
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // An inset of 150 moves the bottom edge to 1920 - 150 = 1770. One of 5000 is held to half
        // the window, 960.
        s.Ui.BottomInset = inset;
        s.Layout();
        Assert.Equal(expectedBottom, bar.RectTransform.ScreenRect.YMax, 1);
        // The pointer meets it where it is drawn.
        Assert.Equal("bar", s.Ui.Raycast(new Vector2(540, expectedBottom - 20))?.Name);
    }
}
