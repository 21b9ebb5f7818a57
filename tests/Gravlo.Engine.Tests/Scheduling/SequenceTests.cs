/*
 * Checks how coroutines start, wait, resume and end on a probe component. Most tests run the Steps
 * iterator, which logs its progress, and then step the host by a set number of frames, so the log
 * shows both how far a sequence came and in which frame. StartCoroutine runs the body at once up
 * to its first yield; later parts run only while the host steps. The remaining tests cover the
 * ways a sequence is cut short and the memory used while many are waiting.
 */
using System.Collections;
using Gravlo.Engine.Scheduling;

namespace Gravlo.Engine.Tests;

public sealed class SequenceTests : EngineTestBase
{
    readonly Probe _p;

    public SequenceTests()
    {
        _p = new GameObject("p").AddComponent<Probe>();
        // One step gets the probe's start-up callbacks out of the way, and clearing the log
        // afterwards leaves each test with only its own entries.
        Host.Step();
        Calls.Clear();
    }

    /// <summary>
    /// Logs one entry at the start, one after each wait and one at the end, so a full run with n
    /// waits leaves n + 2 entries. To pass a single null wait, wrap it in an array: a bare null
    /// would become the params array itself and break the loop.
    /// </summary>
    static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("start");
        foreach (var w in waits)
        {
            yield return w;
            log.Add($"after {w?.GetType().Name ?? "null"} f{Time.FrameCount}");
        }
        log.Add("end");
    }

    [Theory]
    [InlineData(0.5f, false, 2f)]
    [InlineData(1f, false, 1f)]
    [InlineData(2f, false, 0.5f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(0f, true, 1f)]
    [InlineData(3f, true, 1f)]
    public void A_one_second_wait_takes_the_expected_real_time(float scale, bool realTime, float expectedRealSeconds)
    {
        // A game-time wait takes 1 / scale real seconds, so at scale 0.5 one second lasts two. A
        // real-time wait ignores the scale, and even finishes at scale 0, where game time stands
        // still.
        Time.TimeScale = scale;
        var log = new List<string>();
        var start = Time.RealtimeSinceStartup;
        YieldInstruction wait = realTime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        var co = _p.StartCoroutine(Steps(log, wait));
        Assert.True(Host.RunUntil(() => co.IsFinished, 1000));
        var took = Time.RealtimeSinceStartup - start;
        // A wait can end only when a frame runs, so it may come up to one frame late. The extra
        // 0.001 allows for float rounding.
        Assert.InRange(took, expectedRealSeconds - 0.001f, expectedRealSeconds + Host.FrameTime + 0.001f);
    }

    [Fact]
    public void Waiting_a_frame_resumes_in_the_next_frame()
    {
        var log = new List<string>();
        var f = Time.FrameCount;
        _p.StartCoroutine(Steps(log, null, null));
        Assert.Equal(new[] { "start" }, log);
        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "start", $"after null f{f + 1}", $"after null f{f + 2}", "end" }, log);
    }

    [Fact]
    public void Waiting_for_the_fixed_step_resumes_inside_a_fixed_step()
    {
        var inFixed = new List<bool>();
        IEnumerator Routine()
        {
            yield return WaitForFixedUpdate.Instance;
            inFixed.Add(Engine.Time.InFixedStep);
        }
        _p.StartCoroutine(Routine());
        Time.TimeScale = 0f; // no fixed step this frame
        Host.Step();
        Assert.Empty(inFixed);
        Time.TimeScale = 1f;
        // At normal scale a frame of 0.02 s is long enough to contain a fixed step.
        Host.Step(0.02f);
        Assert.Equal(new[] { true }, inFixed);
    }

    [Fact]
    public void Waiting_for_the_frame_end_resumes_after_late_update_in_the_same_frame()
    {
        _p.OnUpdateHook = p =>
        {
            // The hook removes itself first, so the sequence is started in one Update only.
            p.OnUpdateHook = null;
            p.StartCoroutine(EndOfFrame());
        };
        Host.Step();
        // Fixed-step entries are filtered out because only the order of Update, LateUpdate and the
        // resumed sequence matters here.
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "frame end" }, Calls.Entries.Where(e => !e.Contains("Fixed", StringComparison.Ordinal)));

        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Calls.Add("frame end");
        }
    }

    [Fact]
    public void Waiting_for_a_condition_resumes_once_it_holds()
    {
        var open = false;
        var log = new List<string>();
        // Both waits read the same flag: the first passes when it turns true, the second only when
        // it turns false again. Five frames with the flag set therefore leave two log entries and
        // an unfinished sequence.
        var co = _p.StartCoroutine(Steps(log, new WaitUntil(() => open), new WaitWhile(() => open)));
        Host.RunFrames(5);
        Assert.Equal(new[] { "start" }, log);
        open = true;
        Host.RunFrames(5);
        Assert.Equal(2, log.Count);
        Assert.False(co.IsFinished);
        open = false;
        Host.Step();
        Assert.True(co.IsFinished);
    }

    [Fact]
    public void Waiting_for_another_sequence_resumes_when_it_ends()
    {
        var innerLog = new List<string>();
        var inner = _p.StartCoroutine(Steps(innerLog, new WaitForSeconds(0.5f)));
        var outerLog = new List<string>();
        var outer = _p.StartCoroutine(Steps(outerLog, inner));
        Host.RunSeconds(0.4f);
        Assert.False(outer.IsFinished);
        Assert.True(Host.RunUntil(() => inner.IsFinished, 60));
        // The outer sequence may have been checked before the inner one ended in that frame, so it
        // gets one more step to notice.
        Host.Step();
        Assert.True(outer.IsFinished);
    }

    [Fact]
    public void A_nested_iterator_runs_in_place()
    {
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding an iterator runs it as part of the same sequence: its lines come between
            // those of the outer one, and the outer body goes on only after it has ended.
            yield return Steps(log, new object?[] { null });
            log.Add("outer again");
        }
        var co = _p.StartCoroutine(Outer());
        Host.RunFrames(2);
        Assert.True(co.IsFinished);
        Assert.Equal(new[] { "outer", "start", $"after null f{Time.FrameCount - 1}", "end", "outer again" }, log);
    }

    /// <summary>
    /// Each name must have a matching case in the switch below. One without a case would stop
    /// nothing, and the sequence would run to its end and fail the count.
    /// </summary>
    public static TheoryData<string> Stoppers => new() { "StopCoroutine", "StopAllCoroutines", "destroy component", "destroy object", "deactivate parent", "deactivate object" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_sequence_ends_when_stopped_or_its_owner_goes(string how)
    {
        var parent = new GameObject("parent");
        _p.Transform.SetParent(parent.Transform);
        var log = new List<string>();
        var co = _p.StartCoroutine(Steps(log, null, null, null));
        switch (how)
        {
            case "StopCoroutine": _p.StopCoroutine(co); break;
            case "StopAllCoroutines": _p.StopAllCoroutines(); break;
            case "destroy component": EngineObject.Destroy(_p); break;
            case "destroy object": EngineObject.Destroy(_p.GameObject); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "deactivate object": _p.GameObject.SetActive(false); break;
        }
        Host.RunFrames(5);
        // Everything is switched on again to show that the sequence has ended for good and was not
        // merely paused.
        parent.SetActive(true);
        if (!_p.IsDestroyed) _p.GameObject.SetActive(true);
        Host.RunFrames(5);
        Assert.True(co.IsFinished);
        // One entry is just "start". A destroyed owner still lives through the first frame, so its
        // sequence resumes once and leaves two.
        Assert.Equal(how is "destroy component" or "destroy object" ? 2 : 1, log.Count); // a destroy lands at the frame end
    }

    [Theory]
    [InlineData(false, 4)] // a switched-off component on an active object still runs sequences
    [InlineData(true, 0)] // an inactive object runs none
    public void Starting_a_sequence_depends_on_the_object_not_the_component(bool deactivateObject, int expectedEntries)
    {
        _p.Enabled = false;
        if (deactivateObject) _p.GameObject.SetActive(false);
        var log = new List<string>();
        var co = _p.StartCoroutine(Steps(log, null, null));
        Host.RunFrames(3);
        // Four entries are the start, two waits and the end. With an inactive object not even the
        // part before the first yield runs, yet the caller still gets a coroutine, and it reports
        // itself finished.
        Assert.Equal(expectedEntries, log.Count);
        Assert.True(co.IsFinished);
    }

    [Fact]
    public void A_sequence_whose_object_is_switched_off_by_an_earlier_sequence_in_the_same_pass_does_not_resume()
    {
        var other = new GameObject("other").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator SwitchOff()
        {
            yield return null;
            other.GameObject.SetActive(false);
        }
        // Start order matters: this sequence is started first so that it resumes first and
        // switches the other object off before the victim's turn in the same pass.
        _p.StartCoroutine(SwitchOff());
        var victim = other.StartCoroutine(Steps(log, new object?[] { null }));
        Host.Step();
        other.GameObject.SetActive(true);
        Host.RunFrames(3);
        Assert.Equal(new[] { "start" }, log);
        Assert.True(victim.IsFinished);
    }

    [Fact]
    public void A_sequence_stopped_from_inside_itself_goes_no_further()
    {
        var log = new List<string>();
        Coroutine? self = null;
        IEnumerator Routine()
        {
            // This first yield lets StartCoroutine return and fill in the self variable before the
            // body uses it.
            yield return null;
            log.Add("a");
            // Stopping does not interrupt the code already running; the body carries on to its
            // next yield and is not resumed after that.
            _p.StopCoroutine(self);
            yield return null;
            log.Add("b");
        }
        self = _p.StartCoroutine(Routine());
        Host.RunFrames(4);
        Assert.Equal(new[] { "a" }, log);
    }

    [Fact]
    public void Waiting_sequences_allocate_nothing_per_frame()
    {
        // The waits are created once and shared, and they outlast the test, so no sequence
        // finishes or needs a new wait object during the measurement.
        var longWait = new WaitForSeconds(1000f);
        var realWait = new WaitForSecondsRealtime(1000f);
        Func<bool> never = () => false;
        var until = new WaitUntil(never);
        IEnumerator Wait(YieldInstruction w) { yield return w; }
        IEnumerator Tick() { while (true) yield return null; }
        var passing = new WaitWhile(never); // ready at once: resumed and yielded again every frame
        IEnumerator Pulse() { while (true) yield return passing; }
        var quiet = new GameObject("quiet").AddComponent<Quiet>(); // the probe's log would allocate
        EngineObject.Destroy(_p.GameObject);
        for (var i = 0; i < 100; i++)
        {
            quiet.StartCoroutine(Wait(longWait));
            quiet.StartCoroutine(Wait(realWait));
            quiet.StartCoroutine(Wait(until));
            quiet.StartCoroutine(Tick());
            quiet.StartCoroutine(Pulse());
        }
        // Warm-up frames, so that one-time costs such as growing lists are over before allocations
        // are measured.
        Host.RunFrames(10);
        Assert.Equal(0, Allocations.SteadyState(Host.Step));
        // Five sequences in each of 100 rounds, all still waiting.
        Assert.Equal(500, Engine.WaitingSequenceCount);
    }

    sealed class Quiet : ScriptBehaviour
    {
        protected override void Update() { }
    }
}
