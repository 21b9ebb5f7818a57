/*
 * Steps a headless engine by hand and checks what a tween has produced after a known number of
 * frames. A test makes its own host, starts tweens whose getter and setter work on a local
 * variable or a small object, advances with Step or RunFrames, and compares the value, the
 * callback counts or the IsActive flag. Tweens advance after the behaviours' Update within a
 * frame, which decides whether a new one moves at once or a frame later. The last test checks that
 * running tweens allocate nothing.
 */
using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Tweening;

namespace Gravlo.Engine.Tests.Tweening;

/// <summary>Value tweens: types, eases, delay, loops, clocks and how they end. Frames of 0.25 s keep the sums exact.</summary>
public class TweenTests
{
    /// <summary>
    /// A one-second tween takes four frames. Counts such as loops * 4 and the at / Frame division
    /// rely on that, so a new value here means new frame counts below.
    /// </summary>
    const float Frame = 0.25f;

    static HeadlessHost Host() => new() { FrameTime = Frame };

    /// <summary>
    /// A target whose destruction is just a flag set by the test. Sets counts setter calls, so a
    /// write of an unchanged value shows too.
    /// </summary>
    sealed class Box : IDestroyable
    {
        public float Value;
        public int Sets;
        public bool IsDestroyed { get; set; }
    }

    [Theory]
    [MemberData(nameof(EasingTests.AllEases), MemberType = typeof(EasingTests))]
    public void A_tween_follows_its_ease_and_lands_exactly_on_the_end(Ease ease)
    {
        using var host = Host();
        float x = 2f;
        var completes = 0;
        Tween.To(() => x, v => x = v, 12f, 1f).SetEase(ease).OnComplete(() => completes++);

        host.Step(0f);
        Assert.Equal(2f, x);
        host.Step(Frame);
        host.Step(Frame);
        // Half of the second has passed, so the value is the start plus ten times the ease at 0.5.
        // The end, further down, is compared without tolerance: it must be 12 itself, not a sum
        // that comes near it.
        Assert.Equal(2f + 10f * Easing.Evaluate(ease, 0.5f), x, 4);
        host.Step(Frame);
        host.Step(Frame);
        Assert.Equal(12f, x);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Tweens_without_an_ease_use_the_default_ease_at_the_time_they_are_made()
    {
        using var host = Host();
        float a = 0, b = 0;
        Tween.To(() => a, v => a = v, 1f, 1f);
        // Changed after the first tween was made and before the second. At half time the first
        // gives 1 - 0.5 * 0.5 = 0.75 and the second 0.5 * 0.5 = 0.25, so the first kept the old
        // default.
        Tween.DefaultEase = Ease.InQuad;
        Tween.To(() => b, v => b = v, 1f, 1f);
        host.Step(0.5f / 2);
        host.Step(0.5f / 2);
        Assert.Equal(0.75f, a, 5);
        Assert.Equal(0.25f, b, 5);
    }

    /// <summary>
    /// The values are the midpoints that tweens from zero must show after two frames. The long lies
    /// beyond the range of int, and the colour's end has a blue of 1.5, so 0.75 also shows that the
    /// end is not clamped to 1.
    /// </summary>
    public static TheoryData<string, object> TypeCases() => new()
    {
        { "int", 5 },
        { "long", 5_000_000_000L },
        { "vector2", new Vector2(1, 2) },
        { "vector3", new Vector3(1, 2, 3) },
        { "vector4", new Vector4(1, 2, 3, 4) },
        { "colour", new Color(0.5f, 0.25f, 0.75f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(TypeCases))]
    public void Every_value_type_is_halfway_at_half_time_and_exact_at_the_end(string kind, object half)
    {
        using var host = Host();
        object value = kind;
        Tween tween = kind switch
        {
            "int" => Run(0, 10, v => value = v),
            "long" => Run(0L, 10_000_000_000L, v => value = v),
            "vector2" => Run(Vector2.Zero, new Vector2(2, 4), v => value = v),
            "vector3" => Run(Vector3.Zero, new Vector3(2, 4, 6), v => value = v),
            "vector4" => Run(Vector4.Zero, new Vector4(2, 4, 6, 8), v => value = v),
            _ => Run(Color.Clear, new Color(1f, 0.5f, 1.5f, 1f), v => value = v),
        };
        host.Step(Frame);
        host.Step(Frame);
        Assert.Equal(half, value);
        host.Step(Frame);
        host.Step(Frame);
        Assert.False(tween.IsActive);
        Assert.Equal(kind switch
        {
            "int" => 10,
            "long" => 10_000_000_000L,
            "vector2" => new Vector2(2, 4),
            "vector3" => new Vector3(2, 4, 6),
            "vector4" => new Vector4(2, 4, 6, 8),
            _ => (object)new Color(1f, 0.5f, 1.5f, 1f),
        }, value);
    }

    /// <summary>
    /// Gives the tween a variable of the right type to read and write, and passes each new value on
    /// to the caller's boxed copy. Linear, so half the time means half the distance.
    /// </summary>
    static Tween Run<T>(T start, T end, Action<T> report)
    {
        var current = start;
        return Tween.To(() => current, v => { current = v; report(v); }, end, 1f).SetEase(Ease.Linear);
    }

    [Fact]
    public void Quaternions_blend_spherically()
    {
        using var host = Host();
        var q = Quaternion.Identity;
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Tween.To(() => q, v => q = v, end, 1f).SetEase(Ease.Linear);
        host.Step(Frame);
        host.Step(Frame);
        var halfway = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // q and -q are the same rotation, hence the absolute value. The length check next would
        // catch a plain average of the two ends, which is about 0.92 long here.
        Assert.True(MathF.Abs(Quaternion.Dot(q, halfway)) > 0.99999f, q.ToString());
        Assert.Equal(1f, q.Length(), 4);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        using var host = Host();
        float x = 0;
        var starts = 0;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        host.Step(Frame);
        x = 2f; // moved by something else during the delay
        Assert.Equal(0, starts);
        Assert.False(tween.HasStarted);
        host.Step(Frame); // the delay is over: starts from where the value is now
        Assert.Equal(2f, x);
        Assert.Equal(1, starts);

        host.Step(Frame);
        Assert.Equal(1, starts);
        Assert.Equal(4f, x, 5); // 2 + 8 * 0.25
        // Three of the four running frames are done after this, 0.75 s, so the tween must still be
        // active.
        host.RunFrames(2);
        Assert.True(tween.IsActive);
        host.Step(Frame);
        Assert.Equal(10f, x);
        Assert.False(tween.IsActive);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void From_sets_the_start_at_once_and_plays_to_the_value_as_it_was()
    {
        using var host = Host();
        float x = 5f, y = 5f;
        // Tween.From takes the current 5 as its end and 1 as its start; the From(1f) on the next
        // line keeps 9 as the end and replaces the start. Half way gives 1 + 4 * 0.5 = 3 and 1 + 8
        // * 0.5 = 5.
        Tween.From(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => y, v => y = v, 9f, 1f).SetEase(Ease.Linear).From(1f);
        Assert.Equal(1f, x);
        Assert.Equal(1f, y);
        host.Step(Frame);
        host.Step(Frame);
        Assert.Equal(3f, x, 5);
        Assert.Equal(5f, y, 5);
        host.RunFrames(2);
        Assert.Equal(5f, x);
        Assert.Equal(9f, y);
    }

    /// <summary>
    /// Both cases stop at half time, where x is 5. Kill leaves it there and skips OnComplete,
    /// Complete writes 10 and calls it, and OnKill runs once either way.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end(bool complete, float expected, int completes)
    {
        using var host = Host();
        float x = 0;
        int completed = 0, killed = 0;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        host.Step(Frame);
        host.Step(Frame);
        if (complete) tween.Complete();
        else tween.Kill();
        host.RunFrames(4);
        Assert.Equal(expected, x, 5);
        Assert.Equal(completes, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_starts_it_and_ends_it()
    {
        using var host = Host();
        float x = 0;
        var log = new List<string>();
        // Three yoyo loops go from 0 to 10, back to 0 and to 10 again, so the end is 10. Complete
        // must still report the start and all three loops, in order.
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetDelay(5f).SetLoops(3, LoopType.Yoyo)
            .OnStart(() => log.Add("start")).OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete"));
        host.Step(Frame);
        tween.Complete();
        Assert.Equal(10f, x);
        Assert.Equal(["start", "step", "step", "step", "complete"], log);
    }

    [Fact]
    public void A_paused_tween_holds_still_delay_included()
    {
        using var host = Host();
        float x = 0;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        tween.Pause();
        // Eight frames are 2 s, longer than delay and run together, so a clock that kept going
        // would show.
        host.RunFrames(8);
        Assert.Equal(0f, x);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        tween.Play();
        host.Step(Frame); // the delay
        Assert.Equal(0f, x);
        host.Step(Frame);
        Assert.Equal(2.5f, x, 5);
    }

    public static TheoryData<LoopType, int, float[]> LoopCases() => new()
    {
        // Values seen at the end of each loop, the last included.
        { LoopType.Yoyo, 1, [10f] },
        { LoopType.Yoyo, 2, [10f, 0f] },
        { LoopType.Yoyo, 3, [10f, 0f, 10f] },
        { LoopType.Yoyo, 4, [10f, 0f, 10f, 0f] },
        { LoopType.Restart, 3, [10f, 10f, 10f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_end_where_their_type_says(LoopType type, int loops, float[] atStepEnds)
    {
        using var host = Host();
        float x = 0;
        var seen = new List<float>();
        var completes = 0;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => seen.Add(x)).OnComplete(() => completes++);
        // Four frames per loop and two spare ones, in which an extra step or a second completion
        // would show up.
        host.RunFrames(loops * 4 + 2);
        // OnStepComplete reads x itself, so a Restart loop must have written its end of 10 before
        // the callback and before starting over.
        Assert.Equal(atStepEnds, seen);
        Assert.Equal(atStepEnds[^1], x);
        Assert.Equal(1, completes);
        Assert.Equal(loops, tween.CompletedLoops);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// 1.25 s is a quarter into the second loop: yoyo is on its way back at 10 - 2.5 = 7.5, and
    /// restart has come to 2.5 again. At 2.25 s yoyo is in its third loop and moving forward.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.25f, 2.5f)]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    public void Within_a_loop_yoyo_plays_backward_and_restart_forward_again(LoopType type, float at, float expected)
    {
        using var host = Host();
        float x = 0;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(4, type);
        host.RunFrames((int)(at / Frame));
        Assert.Equal(expected, x, 4);
    }

    [Fact]
    public void Endless_loops_keep_going()
    {
        using var host = Host();
        float x = 0;
        var completes = 0;
        var tween = Tween.To(() => x, v => x = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completes++);
        host.RunFrames(400); // 100 seconds
        Assert.True(tween.IsActive);
        // 100 s in loops of 0.5 s make 200. The count is even, so yoyo is back at 0, and one more
        // frame is half a forward loop, 5.
        Assert.Equal(200, tween.CompletedLoops);
        Assert.Equal(0f, x, 4);
        host.Step(Frame);
        Assert.Equal(5f, x, 4);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Real_time_tweens_run_while_game_time_is_stopped()
    {
        using var host = Host();
        float game = 0, real = 0, byDefault = 0;
        Tween.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        // Applies to tweens made after it, here the third; the first keeps following the game
        // clock.
        Tween.DefaultRealTime = true;
        Tween.To(() => byDefault, v => byDefault = v, 1f, 1f).SetEase(Ease.Linear);
        Time.TimeScale = 0f;
        host.RunFrames(2);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, 5);
        Assert.Equal(0.5f, byDefault, 5);

        Time.TimeScale = 0.5f;
        host.RunFrames(2);
        // Two frames at half speed add 2 * 0.25 * 0.5 = 0.25 to the game tween, while the
        // real-time one has had its full second.
        Assert.Equal(0.25f, game, 5);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void A_destroyed_target_ends_the_tween_quietly()
    {
        using var host = Host();
        var box = new Box();
        var called = 0;
        // Passing the box as the target lets the tween see IsDestroyed. From then on neither the
        // setter nor OnComplete, OnKill or OnUpdate may run, unlike Kill, which does call OnKill.
        var tween = Tween.To(box, static b => b.Value, static (b, v) => { b.Value = v; b.Sets++; }, 10f, 1f)
            .OnComplete(() => called++).OnKill(() => called++).OnUpdate(() => { if (box.IsDestroyed) called++; });
        host.Step(Frame);
        var sets = box.Sets;
        box.IsDestroyed = true;
        host.RunFrames(8);
        Assert.False(tween.IsActive);
        Assert.Equal(sets, box.Sets);
        Assert.Equal(0, called);
    }

    [Fact]
    public void A_destroyed_game_object_stops_its_tweens()
    {
        using var host = Host();
        var go = new GameObject("thing");
        var tween = go.Transform.TweenPosition(new Vector3(10, 0, 0), 1f);
        host.Step(Frame);
        EngineObject.Destroy(go);
        host.Step(Frame);
        host.RunFrames(4);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_setter_that_throws_kills_only_its_own_tween()
    {
        using var host = Host().ExpectErrors("its setter threw");
        float good = 0;
        var calls = 0;
        var killed = false;
        // The first call works and the second throws, in the middle of the run. Here OnKill is
        // called, and calls staying at 2 shows that the setter was not tried again.
        var bad = Tween.To(() => 0f, v => { if (++calls == 2) throw new InvalidOperationException("broken setter"); }, 1f, 1f)
            .SetId("bad setter").OnKill(() => killed = true);
        var fine = Tween.To(() => good, v => good = v, 1f, 1f);
        host.RunFrames(6);
        Assert.False(bad.IsActive);
        Assert.True(killed);
        Assert.Equal(2, calls);
        Assert.Equal(1f, good);
        Assert.False(fine.IsActive);
    }

    sealed class Starter : ScriptBehaviour
    {
        public float Value;
        public bool Go;
        protected override void Update()
        {
            if (!Go) return;
            Go = false;
            Tween.To(() => Value, v => Value = v, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_made_in_update_moves_that_frame_and_one_made_in_a_callback_moves_the_next()
    {
        using var host = Host();
        var starter = new GameObject("starter").AddComponent<Starter>();
        host.Step(Frame);
        starter.Go = true;
        host.Step(Frame);
        Assert.Equal(0.25f, starter.Value, 5);

        float chained = 0;
        // Lasts one frame, so its OnComplete makes the second tween while tweens are being
        // advanced; that one must wait for the next frame.
        Tween.To(() => 0f, _ => { }, 1f, 0.25f)
            .OnComplete(() => Tween.To(() => chained, v => chained = v, 1f, 1f).SetEase(Ease.Linear));
        host.Step(Frame);
        Assert.Equal(0f, chained);
        host.Step(Frame);
        Assert.Equal(0.25f, chained, 5);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = Host();
        var values = new float[50];
        for (var i = 0; i < values.Length; i++)
        {
            // A for loop has one i for all turns, and by the time the tweens run it would be 50,
            // past the end of the array.
            var k = i;
            Tween.To(() => values[k], v => values[k] = v, 1f, 2f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => { });
        }
        var go = new GameObject("mover");
        go.Transform.TweenPosition(Vector3.One, 1f).SetLoops(-1, LoopType.Yoyo);
        go.Transform.TweenRotation(new Vector3(0, 90, 0), 1f).SetLoops(-1);
        Tween.Sequence()
            .Append(go.Transform.TweenScale(2f, 0.5f))
            .Append(go.Transform.TweenLocalPositionY(3f, 0.5f))
            .AppendCallback(() => { })
            .SetLoops(-1, LoopType.Yoyo);
        var runner = host.Engine.Tweens;
        // Gets the tweens started first, so that one-off allocations are over before the
        // measurement begins.
        host.RunFrames(10);
        Assert.Equal(0, Allocations.SteadyState(runner.OnAfterUpdate));
        // 50 value tweens, the position and rotation tweens and the sequence make 53; the two
        // tweens inside the sequence are not counted separately.
        Assert.Equal(53, runner.ActiveCount);
    }
}
