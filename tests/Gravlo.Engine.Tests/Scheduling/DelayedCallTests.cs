/*
 * Checks calls scheduled by name on a component: single, repeating, cancelled, unknown, and those
 * whose owner is destroyed or inactive. The constructor registers Ping and Pong on a probe, and
 * each adds its name and the game time to a shared list, so the assertions cover when a call fired
 * as well as whether it did.
 */
namespace Gravlo.Engine.Tests;

public sealed class DelayedCallTests : EngineTestBase
{
    readonly Probe _p;
    readonly List<string> _fired = new();

    public DelayedCallTests()
    {
        _p = new GameObject("p").AddComponent<Probe>();
        _p.Register("Ping", () => _fired.Add($"Ping@{Time.GameTime:0.00}"));
        _p.Register("Pong", () => _fired.Add($"Pong@{Time.GameTime:0.00}"));
        // Frames of 0.05 s put most due times on a frame boundary: a delay of 0.2 s falls on the
        // fourth frame, so three frames still show nothing.
        Host.FrameTime = 0.05f;
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay()
    {
        _p.Invoke("Ping", 0.2f);
        Assert.True(_p.IsInvoking("Ping"));
        Host.RunFrames(3);
        Assert.Empty(_fired);
        Host.RunFrames(10);
        Assert.Equal(new[] { "Ping@0.20" }, _fired);
        Assert.False(_p.IsInvoking("Ping"));
    }

    [Fact]
    public void InvokeRepeating_calls_after_the_delay_and_then_at_the_rate()
    {
        _p.InvokeRepeating("Ping", 0.1f, 0.25f);
        // The next call would be due at 0.85 s, so exactly three have fired and the repetition is
        // still pending.
        Host.RunFrames(14); // to 0.70 s
        Assert.Equal(new[] { "Ping@0.10", "Ping@0.35", "Ping@0.60" }, _fired);
        Assert.True(_p.IsInvoking("Ping"));
    }

    [Theory]
    [InlineData("Ping", new[] { "Pong@0.10" })]
    [InlineData(null, new string[0])]
    public void CancelInvoke_cancels_by_name_or_all(string? name, string[] expected)
    {
        _p.InvokeRepeating("Ping", 0.1f, 0.1f);
        _p.Invoke("Pong", 0.1f);
        if (name is null) _p.CancelInvoke(); else _p.CancelInvoke(name);
        Assert.Equal(name is not null, _p.IsInvoking());
        // Three frames reach 0.15 s, enough for Pong at 0.10.
        Host.RunFrames(3);
        Assert.Equal(expected, _fired);
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself()
    {
        // Cancels from inside the running callback, so the scheduler must cope with its entry
        // being removed while it fires.
        _p.Register("Once", () => { _fired.Add("once"); _p.CancelInvoke("Once"); });
        _p.InvokeRepeating("Once", 0f, 0.05f);
        Host.RunFrames(5);
        Assert.Equal(new[] { "once" }, _fired);
    }

    [Fact]
    public void An_unknown_name_is_reported_and_nothing_is_scheduled()
    {
        _p.Invoke("Nope", 0f);
        Assert.False(_p.IsInvoking());
        Assert.Contains(Log.Recent, l => l.Contains("'Nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_of_a_destroyed_component_never_fire()
    {
        _p.InvokeRepeating("Ping", 0.1f, 0.1f);
        // The first call is due in the second frame, and the component is already gone by then.
        EngineObject.Destroy(_p);
        Host.RunFrames(10);
        Assert.Empty(_fired);
    }

    [Fact]
    public void Calls_do_not_fire_while_the_object_is_inactive()
    {
        _p.InvokeRepeating("Ping", 0.1f, 0.1f);
        _p.GameObject.SetActive(false);
        Host.RunFrames(10);
        Assert.Empty(_fired);
    }
}
