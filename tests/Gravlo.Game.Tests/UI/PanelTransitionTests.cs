/*
 * Plays the in and out transitions of UIPanel on test popups by stepping a headless game with
 * fixed frame times, then reads position, scale, alpha and active state at chosen moments. A panel
 * goes from NewPanel to OnAppear, which starts the in transition and any dismiss timer, and later
 * to Close, which starts the out transition and hides the panel at its end. The run lengths are
 * picked to land just before or just after a transition's end, so changing a duration means
 * changing the matching runs. The final cases use the real notice and warning popups.
 */
using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Tests.UI;

[Collection("game")]
public sealed class PanelTransitionTests
{
    const UI_PANEL P = UI_PANEL.PopupShop;

    /// <summary>
    /// The default tolerance suits positions; comparisons of scale pass a much smaller one, since
    /// half a unit would hide any error there.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(UIPanel.ANIM_IN.NONE)]
    [InlineData(UIPanel.ANIM_IN.FROM_TOP)]
    [InlineData(UIPanel.ANIM_IN.FROM_LEFT)]
    [InlineData(UIPanel.ANIM_IN.FROM_RIGHT)]
    [InlineData(UIPanel.ANIM_IN.FROM_BOT)]
    [InlineData(UIPanel.ANIM_IN.FADE_ALPHA)]
    [InlineData(UIPanel.ANIM_IN.FROM_SCALE)]
    public void Every_in_transition_ends_with_the_panel_in_place_and_runs_its_event_unless_there_is_none(UIPanel.ANIM_IN kind)
    {
        using var f = new PanelFixture();
        f.Add(P, animIn: kind, inTime: 0.5f);
        var p = (TestPanel)f.Gui.NewPanel(P)!;
        var done = 0;
        // The handler is added between NewPanel and OnAppear, so it is in place before the
        // transition starts.
        p.animInCompletedEvent.Add(() => done++);
        p.OnAppear(0);
        // One frame of 0.05 s, a tenth of the transition.
        f.Run(0.05f, 0.05f);
        // Partway in, a moving panel is still off its place and a fading one still see-through.
        if (kind is UIPanel.ANIM_IN.FROM_TOP or UIPanel.ANIM_IN.FROM_BOT or UIPanel.ANIM_IN.FROM_LEFT or UIPanel.ANIM_IN.FROM_RIGHT)
            Assert.True(p.Root.AnchoredPosition.Length() > 100);
        // Moving and scaling panels fade in as well, so every kind but NONE is see-through at this
        // point.
        if (kind != UIPanel.ANIM_IN.NONE) Assert.True(p.RootGraphic!.Alpha < 1f);
        // Ten more frames bring the total to 0.55 s, just past the 0.5 s transition.
        f.Run(0.5f, 0.05f);
        AssertNear(Vector2.Zero, p.Root.AnchoredPosition);
        Assert.Equal(1f, p.RootGraphic!.Alpha, 3);
        AssertNear(Vector2.One, p.Popup!.Scale, 1e-3f);
        Assert.Equal(kind == UIPanel.ANIM_IN.NONE ? 0 : 1, done);
        Assert.True(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_scale_in_squashes_and_stretches_through_its_four_steps()
    {
        using var f = new PanelFixture();
        f.Add(P, animIn: UIPanel.ANIM_IN.FROM_SCALE, inTime: 0.5f);
        var p = f.Show(P);
        // No frame has run since OnAppear, so the box must already start from nothing instead of
        // flashing at full size.
        Assert.Equal(Vector2.Zero, p.Popup!.Scale);
        (float At, Vector2 Scale)[] marks = [(0.2f, new(0.9f, 1.1f)), (0.3f, new(1.1f, 0.9f)), (0.4f, new(0.95f, 1.05f)), (0.5f, Vector2.One)];
        // The marks are times from the start, so each pass runs only the difference: four frames
        // to 0.2 s, then two frames for each later mark.
        var t = 0f;
        foreach (var (at, scale) in marks)
        {
            f.Run(at - t, 0.05f);
            t = at;
            AssertNear(scale, p.Popup.Scale, 0.01f);
        }
    }

    [Theory]
    [InlineData(UIPanel.ANIM_OUT.TO_TOP, 0f, -0.25f)]
    [InlineData(UIPanel.ANIM_OUT.TO_BOT, 0f, 0.25f)]
    [InlineData(UIPanel.ANIM_OUT.TO_LEFT, -0.25f, 0f)]
    [InlineData(UIPanel.ANIM_OUT.TO_RIGHT, 0.25f, 0f)]
    [InlineData(UIPanel.ANIM_OUT.FADE_ALPHA, 0f, 0f)]
    [InlineData(UIPanel.ANIM_OUT.TO_SCALE, 0f, 0f)]
    [InlineData(UIPanel.ANIM_OUT.NONE, 0f, 0f)]
    public void Every_out_transition_ends_hidden_where_it_was_meant_to_go(UIPanel.ANIM_OUT kind, float x, float y)
    {
        using var f = new PanelFixture();
        f.Add(P, animOut: kind, outTime: 0.5f);
        var p = f.Show(P);
        f.Step();
        var done = 0;
        p.animOutCompletedEvent.Add(() => done++);
        p.Close();
        if (kind == UIPanel.ANIM_OUT.NONE)
        {
            // Hidden inside Close, before the manager hears of it.
            Assert.False(p.GameObject.ActiveSelf);
            // Without a transition there is no completion, so the event must not fire.
            Assert.Equal(0, done);
            return;
        }
        // Nine frames reach 0.45 s, with the panel still up; two more reach 0.55 s, past the end.
        f.Run(0.45f, 0.05f);
        Assert.True(p.GameObject.ActiveSelf);
        f.Run(0.1f, 0.05f);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(1, done);
        // The table's 0.25 becomes half of 540 or 960: TO_RIGHT ends at x = 0.25 × 540 / 0.5 = 270
        // and TO_TOP at y = -0.25 × 960 / 0.5 = -480, so negative y is up.
        AssertNear(new Vector2(x * 540f / 0.5f, y * 960f / 0.5f), p.Root.AnchoredPosition);
        // Alpha ends at zero for each animated kind, not just for FADE_ALPHA.
        Assert.Equal(0f, p.RootGraphic!.Alpha, 3);
        if (kind == UIPanel.ANIM_OUT.TO_SCALE) AssertNear(Vector2.Zero, p.Popup!.Scale, 1e-3f);
    }

    [Fact]
    public void A_fading_panel_without_its_transparency_group_still_hides_when_it_closes()
    {
        using var f = new PanelFixture();
        f.Add(P, animIn: UIPanel.ANIM_IN.FADE_ALPHA, animOut: UIPanel.ANIM_OUT.FADE_ALPHA);
        var p = (TestPanel)f.Gui.NewPanel(P)!;
        // The popup shell supplies the group, so it is removed by hand. The fade then has nothing
        // to act on, and Close must hide the panel at once, with no frame run in between.
        p.RootGraphic = null;
        p.OnAppear(0);
        f.Run(0.6f);
        Assert.True(p.GameObject.ActiveSelf);
        p.Close();
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shrink_grows_first_then_is_gone_when_the_panel_hides()
    {
        using var f = new PanelFixture();
        f.Add(P, animOut: UIPanel.ANIM_OUT.TO_SCALE, outTime: 0.5f);
        var p = f.Show(P);
        p.Close();
        // Ten frames of 0.0165 s stop at 0.165 s, 33% of the way, where the box is at its largest.
        // Another 21 frames pass the 0.5 s end.
        f.Run(0.165f, 0.0165f);
        AssertNear(new Vector2(1.1f), p.Popup!.Scale, 0.01f);
        f.Run(0.34f, 0.0165f);
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_shown_again_while_it_shrinks_stays_up_at_full_size()
    {
        using var f = new PanelFixture();
        f.Add(P, animIn: UIPanel.ANIM_IN.FADE_ALPHA, animOut: UIPanel.ANIM_OUT.TO_SCALE, inTime: 0.3f, outTime: 0.5f);
        var p = f.Show(P);
        f.Run(0.4f, 0.05f);
        p.Close();
        f.Run(0.25f, 0.05f);
        Assert.True(p.Popup!.Scale.X < 1f);
        // Reopened halfway through the 0.5 s shrink. The following second runs well past the
        // moment the old transition would have hidden the panel, so a shrink left running would
        // show up as a hidden or undersized box.
        f.Show(P);
        f.Run(1f, 0.05f);
        Assert.True(p.GameObject.ActiveSelf);
        AssertNear(Vector2.One, p.Popup.Scale, 1e-3f);
        Assert.Equal(1f, p.RootGraphic!.Alpha, 3);
        Assert.Same(p, f.Gui.GetTopPopup());
    }

    [Fact]
    public void Transitions_on_real_time_play_while_the_game_is_stopped()
    {
        using var f = new PanelFixture();
        f.Add(P, animIn: UIPanel.ANIM_IN.FROM_BOT, animOut: UIPanel.ANIM_OUT.TO_BOT);
        var p = (TestPanel)f.Gui.NewPanel(P)!;
        // The fixture's templates use game time, so the switch to real time has to come before
        // OnAppear starts the transition.
        p.unscaleTime = true;
        Time.TimeScale = 0f;
        p.OnAppear(0);
        f.Run(0.6f);
        AssertNear(Vector2.Zero, p.Root.AnchoredPosition);
        p.Close();
        f.Run(0.6f);
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_timed_close_comes_after_its_seconds_of_game_time()
    {
        using var f = new PanelFixture();
        f.Add(P);
        var p = f.Show(P, dismissTimer: 1.5f);
        // 28 frames reach 1.4 s and three more reach 1.55 s, either side of the 1.5 s timer.
        // Closes is 1 afterwards, so the timer goes through the panel's own Close.
        f.Run(1.4f, 0.05f);
        Assert.True(p.GameObject.ActiveSelf);
        f.Run(0.15f, 0.05f);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(1, p.Closes);
        Assert.Null(f.Gui.GetTopPopup());
    }

    [Fact]
    public void A_closing_panel_takes_no_more_presses_and_lets_none_through()
    {
        using var f = new PanelFixture();
        f.Add(UI_PANEL.VictoryScreen);
        f.Add(P, animOut: UIPanel.ANIM_OUT.TO_SCALE, outTime: 0.5f);
        var screen = f.Show(UI_PANEL.VictoryScreen);
        // The screen's button sits clear of the popup's box, under its backdrop only.
        screen.Action!.RectTransform.AnchoredPosition = new Vector2(0, 640);
        var popup = f.Show(P);
        f.Step();
        // Both points are read while the popup is at full size and reused later, when the
        // shrinking box would give different ones.
        var behind = PanelFixture.CentreOf(screen.Action);
        var action = PanelFixture.CentreOf(popup.Action!);
        Assert.False(popup.Popup!.ScreenRect.Contains(behind));
        f.Click(behind);
        Assert.Equal(0, screen.Clicks); // the popup is modal
        f.Click(action);
        Assert.Equal(1, popup.Clicks);
        f.Click(PanelFixture.CentreOf(popup.GameObject.Transform.Find("Frame/Popup/Close")!.GameObject.GetComponent<Engine.UI.Button>()!));
        Assert.Equal(1, popup.Closes);
        Assert.True(popup.IsClosing);
        // Two clicks take four frames, about 0.07 s, so both land while the 0.5 s shrink is still
        // playing.
        f.Click(action);
        f.Click(behind);
        Assert.Equal(1, popup.Clicks);
        Assert.Equal(0, screen.Clicks);
        f.Run(0.6f);
        Assert.False(popup.GameObject.ActiveSelf);
        // Once the popup is hidden, the same point that was blocked reaches the screen's button.
        f.Click(behind);
        Assert.Equal(1, screen.Clicks);
    }

    [Fact]
    public void A_second_notice_while_the_first_shows_restarts_its_three_seconds()
    {
        using var f = new PanelFixture();
        var first = PopupNoInternet.Show()!;
        f.Run(2f, 0.05f);
        var second = PopupNoInternet.Show()!;
        Assert.Same(first, second);
        Assert.Same(first, f.Gui.GetTopPopup());
        // Now 4.5 s after the first call but 2.5 s after the second: the first timer alone would
        // have closed the notice already. One more second passes the restarted three.
        f.Run(2.5f, 0.05f);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(first.IsClosing);
        f.Run(1f, 0.05f);
        Assert.True(first.IsClosing);
        f.Run(0.5f, 0.05f);
        Assert.False(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_warning_shows_its_message_and_goes_after_its_duration()
    {
        using var f = new PanelFixture();
        var w = PopupWarning.Show("No Internet!", 2f)!;
        Assert.Equal("No Internet!", w.MessageText!.Text);
        f.Run(1.9f, 0.05f);
        Assert.False(w.IsClosing);
        f.Run(0.2f, 0.05f);
        Assert.True(w.IsClosing);
        // A duration of 0 means no timer. The earlier warning is still closing when this one is
        // asked for, so that close must not take the new message with it.
        var stays = PopupWarning.Show("No Video reward! Please try again later!", 0f)!;
        f.Run(5f, 0.1f);
        Assert.False(stays.IsClosing);
        Assert.Equal("No Video reward! Please try again later!", stays.MessageText!.Text);
    }
}
