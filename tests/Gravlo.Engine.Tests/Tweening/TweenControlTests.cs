/*
 * Covers the static calls that pause, play or kill groups of tweens by id or target, and the
 * progress figures a tween reports. Each test makes a host first, starts tweens on small boxes
 * through Start, then steps quarter second frames. Values run linearly from 0 to 10 in one second,
 * so each frame played adds 2.5.
 */
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Tweening;

namespace Gravlo.Engine.Tests.Tweening;

public class TweenControlTests
{
    const float Frame = 0.25f;

    sealed class Box
    {
        public float Value;
        public int Completes;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Killing_by_id_or_target_ends_just_the_matching_tweens(bool byId, bool complete)
    {
        using var host = new HeadlessHost { FrameTime = Frame };
        object left = new(), right = new();
        Box a = new(), b = new(), c = new();
        // Ids compare by value: a boxed 7 made elsewhere matches.
        Start(a).SetId(7).SetTarget(left);
        Start(b).SetId(7).SetTarget(right);
        Start(c).SetId("other").SetTarget(left);
        host.RunFrames(2);

        var killed = byId ? Tween.KillById(7, complete) : Tween.KillByTarget(left, complete);
        Assert.Equal(2, killed);
        // a and b share the id, a and c share the target, so one tween is left over either way.
        var survivor = byId ? c : b;
        var victims = byId ? new[] { a, b } : new[] { a, c };
        host.Step();
        foreach (var v in victims)
        {
            // Two frames had been played at the kill, giving 5; completing jumps to 10 instead and
            // fires OnComplete once.
            Assert.Equal(complete ? 10f : 5f, v.Value, 4);
            Assert.Equal(complete ? 1 : 0, v.Completes);
        }
        Assert.Equal(7.5f, survivor.Value, 4);
        Assert.Equal(byId, Tween.IsTweeningTarget(left));
        Assert.Equal(!byId, Tween.IsTweeningId(7));
    }

    static Tweener<float> Start(Box box)
        => Tween.To(() => box.Value, v => box.Value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => box.Completes++);

    [Fact]
    public void Pause_and_play_by_id_and_kill_all()
    {
        using var host = new HeadlessHost { FrameTime = Frame };
        Box a = new(), b = new();
        Start(a).SetId("menu");
        Start(b);
        Assert.Equal(1, Tween.PauseById("menu"));
        host.RunFrames(2);
        Assert.Equal(0f, a.Value);
        Assert.Equal(5f, b.Value, 4);
        Tween.PlayById("menu");
        host.Step();
        // a missed two frames while paused, so this is its first.
        Assert.Equal(2.5f, a.Value, 4);

        // Values, callbacks and the active count are all settled when the call returns, with no
        // further step.
        Assert.Equal(2, Tween.KillAll(complete: true));
        Assert.Equal((10f, 10f, 1, 1), (a.Value, b.Value, a.Completes, b.Completes));
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Progress_and_elapsed_follow_play()
    {
        using var host = new HeadlessHost { FrameTime = Frame };
        var box = new Box();
        var tween = Start(box).SetLoops(2).SetDelay(0.5f);
        host.RunFrames(3);
        Assert.Equal(0.5f, tween.ElapsedDelay);
        // Three frames are 0.75 s, of which the delay takes 0.5. Progress is 0.25 over both loops'
        // 2 s, or 0.125.
        Assert.Equal(0.25f, tween.Elapsed, 5);
        Assert.Equal(0.125f, tween.Progress, 5);
        host.RunFrames(4);
        Assert.Equal(1.25f, tween.Elapsed, 5);
        Assert.Equal(0.25f, tween.LoopProgress, 5);
        Assert.Equal(1, tween.CompletedLoops);
        Assert.Equal(2f, tween.TotalDuration);
    }
}
