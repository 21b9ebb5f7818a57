/*
 * Checks how UITweener plays its steps forward and back, and how UITweenPlayer runs a list of
 * tweeners. Make builds an element with a CanvasGroup and the given steps, and Step packs one
 * step's settings into a line. The timed tests start a run, move time on through the fixture in
 * 0.05 s frames, then compare positions, alpha, active state or finish counts before and after the
 * expected end.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using static Gravlo.Game.UITweener;

namespace Gravlo.Game.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// these tests use static state such as Time.GameTime.
/// </summary>
[Collection("game")]
public sealed class TweenerTests
{
    static UITweener Make(PanelFixture f, params AnimUISetup[] steps)
    {
        var canvas = UiFactory.CreateCanvas("Tweens");
        var el = UiFactory.CreateRect("Element", canvas.Transform, new Vector2(200));
        var tw = el.GameObject.AddComponent<UITweener>();
        tw.Root = el.GameObject.AddComponent<CanvasGroup>();
        // A resting position other than zero shows whether a move is taken as an offset from it.
        tw.originPos = new Vector2(10, 20);
        tw.Anims = steps.ToList<AnimUISetup?>();
        f.Step();
        return tw;
    }

    static AnimUISetup Step(ANIM anim, float delay, float duration, float from, float to) =>
        new() { Anim = anim, Delay = delay, Duration = duration, ValueFrom = from, ValueTo = to };

    [Fact]
    public void Without_steps_a_run_finishes_in_the_same_call_either_way()
    {
        using var f = new PanelFixture();
        var tw = Make(f);
        int fwd = 0, rev = 0;
        tw.OnForwardFinish.AddListener(() => fwd++);
        tw.OnReserveFinish.AddListener(() => rev++);
        tw.PlayAnim(true);
        tw.PlayAnim(false);
        Assert.Equal((1, 1), (fwd, rev));
        var player = tw.GameObject.AddComponent<UITweenPlayer>();
        int pf = 0, pr = 0;
        player.OnForwardFinish.AddListener(() => pf++);
        player.OnReserveFinish.AddListener(() => pr++);
        // With an empty list the player has nothing to wait for, whatever the list held before.
        player.ListTween!.Clear();
        player.PlayForward();
        player.PlayReserve();
        Assert.Equal((1, 1), (pf, pr));
    }

    [Fact]
    public void A_run_finishes_once_after_its_longest_step_and_leaves_the_end_state()
    {
        using var f = new PanelFixture();
        var tw = Make(f, Step(ANIM.MOVE_UP, 0.2f, 0.3f, 100, 0), Step(ANIM.FADE, 0f, 0.4f, 0f, 1f));
        var done = 0;
        tw.OnForwardFinish.AddListener(() => done++);
        // A step's length is delay plus duration: 0.2 + 0.3 = 0.5 for the move, against 0 + 0.4
        // for the fade.
        Assert.Equal(0.5f, tw.MaxDuration);
        tw.AnimIn();
        // No frame has run since AnimIn, so the start value is applied inside the call, even for
        // this step with its 0.2 s delay.
        Assert.Equal(new Vector2(10, 20 - 100), tw.Root!.RectTransform.AnchoredPosition); // up is towards the top of the screen
        Assert.Equal(0f, tw.Root.Alpha);
        f.Run(0.45f, 0.05f);
        Assert.Equal(0, done);
        f.Run(0.1f, 0.05f);
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(10, 20), tw.Root.RectTransform.AnchoredPosition);
        Assert.Equal(1f, tw.Root.Alpha);
        tw.AnimOut();
        f.Run(0.6f, 0.05f);
        // Played backwards, the move ends on its ValueFrom: 20 - 100 = -80.
        Assert.Equal(new Vector2(10, -80), tw.Root.RectTransform.AnchoredPosition);
        Assert.Equal(0f, tw.Root.Alpha);
    }

    [Fact]
    public void Playing_forward_twice_cancels_the_first_finish()
    {
        using var f = new PanelFixture();
        var tw = Make(f, Step(ANIM.SCALE, 0f, 0.5f, 0f, 1f));
        var at = new List<float>();
        tw.OnForwardFinish.AddListener(() => at.Add(Time.GameTime));
        var start = Time.GameTime;
        tw.AnimIn();
        f.Run(0.3f, 0.05f);
        tw.AnimIn();
        f.Run(1f, 0.05f);
        Assert.Single(at);
        // 0.3 s of the cut-off run plus the full 0.5 s of the second. An uncancelled first finish
        // would add another entry at 0.5 s.
        Assert.Equal(start + 0.8f, at[0], 1);
    }

    [Fact]
    public void A_tweener_that_hides_when_done_goes_with_its_first_step()
    {
        using var f = new PanelFixture();
        var tw = Make(f, Step(ANIM.SCALE, 0f, 0.2f, 0f, 1f), Step(ANIM.MOVE_LEFT, 0f, 0.6f, 0f, 50f));
        tw.HideInFinish = true;
        tw.AnimIn();
        f.Run(0.15f, 0.05f);
        Assert.True(tw.GameObject.ActiveSelf);
        // Now 0.25 s in: past the first step's 0.2 s, well short of the second's 0.6 s.
        f.Run(0.1f, 0.05f);
        Assert.False(tw.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_player_skips_inactive_tweeners_but_waits_for_their_length()
    {
        using var f = new PanelFixture();
        var shortOne = Make(f, Step(ANIM.FADE, 0f, 0.2f, 0f, 1f));
        var longOne = Make(f, Step(ANIM.SCALE, 0f, 0.8f, 0f, 1f));
        longOne.GameObject.SetActive(false);
        var player = new GameObject("Player").AddComponent<UITweenPlayer>();
        // The null entry checks that a gap in the list does not stop the length or the run.
        player.ListTween = [shortOne, null, longOne];
        var done = 0;
        player.OnForwardFinish.AddListener(() => done++);
        Assert.Equal(0.8f, player.MaxDuration);
        player.PlayForward();
        Assert.Equal(0f, shortOne.Root!.Alpha);
        Assert.Equal(Vector2.One, longOne.Root!.RectTransform.Scale); // skipped: never reset
        f.Run(0.5f, 0.05f);
        // The active tweener's 0.2 s are over, but the inactive one's 0.8 s still hold the finish
        // back.
        Assert.Equal(0, done);
        f.Run(0.35f, 0.05f);
        Assert.Equal(1, done);
    }
}
