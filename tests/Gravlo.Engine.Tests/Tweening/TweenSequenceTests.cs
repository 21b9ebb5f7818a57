/*
 * Checks how a TweenSequence lays tweens, intervals and callbacks on one timeline and plays them.
 * Linear makes the usual child tween, and each test steps a host in quarter second frames and
 * compares box values or callback counts with times worked out by hand. Once added, a tween is
 * driven by its sequence and no longer runs or dies on its own. A sequence must be built before
 * its first frame, because adding to a started one throws.
 */
using System.Globalization;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Tweening;

namespace Gravlo.Engine.Tests.Tweening;

public class TweenSequenceTests
{
    const float Frame = 0.25f;

    static HeadlessHost Host() => new() { FrameTime = Frame };

    sealed class Box : IDestroyable
    {
        public float Value;
        public bool IsDestroyed { get; set; }
    }

    /// <summary>
    /// The box is passed as the tween's target and handed to the static lambdas, which therefore
    /// capture nothing. That is what lets the tests kill by box or mark it destroyed.
    /// </summary>
    static Tweener<float> Linear(Box box, float to, float duration)
        => Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, to, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_land_at_their_times()
    {
        using var host = Host();
        Box a = new(), b = new(), c = new(), d = new();
        var log = new List<string>();
        // Declared ahead of the chain so that Note can read Elapsed; callbacks run only during
        // later steps, when seq is set.
        TweenSequence? seq = null;
        void Note(string what) => log.Add(string.Create(CultureInfo.InvariantCulture, $"{what}@{seq!.Elapsed:0.00}"));

        seq = Tween.Sequence()
            .Append(Linear(a, 1, 1f))                      // 0.5 - 1.5 once the prepended interval is in
            .Join(Linear(b, 1, 0.5f))                      // 0.5 - 1.0
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("first"))           // 2.0
            .Append(Linear(c, 1, 1f).OnStart(() => Note("c")))  // 2.0 - 3.0
            .Insert(0.25f, Linear(d, 1, 0.5f))             // 0.75 - 1.25
            .InsertCallback(2f, () => Note("second"))      // 2.5
            .PrependInterval(0.5f);
        seq.OnComplete(() => Note("done"));
        // 0.5 prepended + 1 for a + 0.5 interval + 1 for c. The joined and inserted tweens end
        // inside that span and add nothing.
        Assert.Equal(3f, seq.Duration, 5);

        // time, a, b, c, d
        float[][] expected =
        [
            [0.25f, 0, 0, 0, 0],
            [0.50f, 0, 0, 0, 0],
            [0.75f, 0.25f, 0.5f, 0, 0],
            [1.00f, 0.5f, 1, 0, 0.5f],
            [1.25f, 0.75f, 1, 0, 1],
            [1.50f, 1, 1, 0, 1],
            [1.75f, 1, 1, 0, 1],
            [2.00f, 1, 1, 0, 1],
            [2.25f, 1, 1, 0.25f, 1],
            [2.50f, 1, 1, 0.5f, 1],
            [2.75f, 1, 1, 0.75f, 1],
            [3.00f, 1, 1, 1, 1],
        ];
        // Three decimals hide float noise, and a failure shows the whole row at once.
        static string Row(params float[] v) => string.Join(" ", v.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)));
        foreach (var row in expected)
        {
            host.Step();
            Assert.Equal(Row(row), Row(row[0], a.Value, b.Value, c.Value, d.Value));
        }
        // Callback and c both sit at 2.00 and fire in the order they were added.
        Assert.Equal(["first@2.00", "c@2.00", "second@2.50", "done@3.00"], log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 1.5f, 15f)]
    [InlineData(LoopType.Restart, 2.25f, 2.5f)]   // the second loop starts from the first tween's start
    [InlineData(LoopType.Restart, 3.5f, 15f)]
    [InlineData(LoopType.Restart, 5f, 20f)]
    [InlineData(LoopType.Yoyo, 2.5f, 15f)]
    [InlineData(LoopType.Yoyo, 3.5f, 5f)]
    [InlineData(LoopType.Yoyo, 5f, 0f)]
    public void Looping_sequences_replay_their_timeline(LoopType type, float at, float expected)
    {
        using var host = Host();
        var box = new Box();
        Tween.Sequence().Append(Linear(box, 10, 1f)).Append(Linear(box, 20, 1f)).SetLoops(2, type);
        // Each time is a multiple of the frame, so the cast loses nothing: 2.25 / 0.25 is 9
        // frames. Yoyo at 2.5 is half a second back from the end, in the middle of the second
        // tween, so 15. At 5 the 4 s of play are over and the last value holds.
        host.RunFrames((int)(at / Frame));
        Assert.Equal(expected, box.Value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 20f)]
    [InlineData(LoopType.Yoyo, 0f)]
    public void Completing_a_looping_sequence_in_one_jump_lands_where_the_last_loop_ends(LoopType type, float expected)
    {
        using var host = Host();
        var box = new Box();
        var seq = Tween.Sequence().Append(Linear(box, 10, 1f)).Append(Linear(box, 20, 1f)).SetLoops(2, type);
        host.RunFrames(2);
        // Jumps from 0.5 s over the rest of both loops. Restart ends on the second tween's 20,
        // Yoyo back at the first tween's start.
        seq.Complete();
        Assert.Equal(expected, box.Value);
    }

    /// <summary>
    /// Yoyo passes the start and middle callbacks on the way out and again on the way back, but
    /// touches the end only once, at the turn.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 2, 2)]
    [InlineData(LoopType.Yoyo, 2, 2, 1)]
    public void Callbacks_fire_each_time_play_crosses_them(LoopType type, int atStart, int inMiddle, int atEnd)
    {
        using var host = Host();
        int start = 0, middle = 0, end = 0;
        Tween.Sequence()
            .AppendCallback(() => start++)
            .AppendInterval(1f)
            .AppendCallback(() => middle++)
            .AppendInterval(1f)
            .AppendCallback(() => end++)
            .SetLoops(2, type);
        host.RunFrames(20);
        Assert.Equal((atStart, inMiddle, atEnd), (start, middle, end));
    }

    [Fact]
    public void A_nested_sequence_plays_its_own_loops_inside_the_outer_timeline()
    {
        using var host = Host();
        Box x = new(), y = new();
        var inner = Tween.Sequence().Append(Linear(x, 10, 1f)).SetLoops(2, LoopType.Yoyo);
        var outer = Tween.Sequence().Append(inner).Append(Linear(y, 1, 1f)).SetDelay(0.5f);
        // The inner sequence counts with both its loops, 2 s, and the outer delay is left out.
        Assert.Equal(3f, outer.Duration, 5);
        host.RunFrames(2);
        Assert.Equal(0f, x.Value);
        host.RunFrames(6); // 1.5 into the outer timeline
        // The inner sequence is halfway through its backward loop here, so x has dropped from 10
        // to 5.
        Assert.Equal(5f, x.Value, 4);
        Assert.Equal(0f, y.Value);
        host.RunFrames(4);
        Assert.Equal(0f, x.Value, 4);
        Assert.Equal(0.5f, y.Value, 4);
        host.RunFrames(2);
        Assert.Equal(1f, y.Value);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Nested_tweens_belong_to_the_sequence()
    {
        using var host = Host();
        Box x = new(), y = new();
        var first = Linear(x, 1, 1f);
        var second = Linear(y, 1, 1f);
        var seq = Tween.Sequence().AppendInterval(1f).Append(first).Append(second);
        host.RunFrames(2);
        Assert.Equal(0f, x.Value); // waits for its slot instead of running on its own

        first.Kill(); // ignored: the sequence drives it
        Assert.True(first.IsActive);
        // The static kill skips tweens owned by a sequence, so nothing is counted.
        Assert.Equal(0, Tween.KillByTarget(x));
        // Eight frames in all make 2 s: the interval and the first tween are done, the second has
        // not moved.
        host.RunFrames(6);
        Assert.Equal(1f, x.Value);

        // Killing the sequence also ends the child that never had its turn.
        seq.Kill();
        Assert.False(second.IsActive);
        host.RunFrames(4);
        Assert.Equal(0f, y.Value);
    }

    [Fact]
    public void Only_fresh_tweens_go_into_a_sequence_and_a_started_sequence_is_fixed()
    {
        using var host = Host();
        var box = new Box();
        var running = Linear(box, 1, 1f);
        host.Step();
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));

        var fresh = Linear(box, 2, 1f);
        var seq = Tween.Sequence().Append(fresh);
        // fresh has not run yet, but it already belongs to seq, and a tween can have only one
        // owner.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(fresh));
        // This first step starts the sequence and closes it to additions.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => seq.Append(Linear(box, 3, 1f)));
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_goes_quiet_while_the_rest_plays_on()
    {
        using var host = Host();
        Box gone = new(), kept = new();
        var completes = 0;
        Tween.Sequence().Append(Linear(gone, 10, 1f)).Join(Linear(kept, 10, 1f)).OnComplete(() => completes++);
        host.RunFrames(2);
        gone.IsDestroyed = true;
        // 1.25 s in all, past the end: the dead box keeps the 5 it had at 0.5 s, while the
        // sequence still completes.
        host.RunFrames(3);
        Assert.Equal(5f, gone.Value, 4);
        Assert.Equal(10f, kept.Value);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_delay()
    {
        using var host = Host();
        var calls = 0;
        Tween.DelayedCall(0.75f, () => calls++);
        host.RunFrames(2);
        Assert.Equal(0, calls);
        // 1.5 s is twice the delay, so a call that repeated would show up as 2.
        host.RunFrames(4);
        Assert.Equal(1, calls);
    }
}
