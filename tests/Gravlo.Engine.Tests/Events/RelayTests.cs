/*
 * Checks the listener list of Relay and Relay<int>: duplicates, removal, changes during a dispatch
 * and failing listeners. Listeners write to a shared log, whose order shows who was called and
 * when. xUnit creates the class anew for each test, so the log starts empty.
 */
using Gravlo.Engine.Events;

namespace Gravlo.Engine.Tests;

public sealed class RelayTests
{
    /// <summary>
    /// Each use of a.Hear makes a new delegate object, equal to earlier ones because target and
    /// method match. The relay must therefore compare by equality, not by reference.
    /// </summary>
    sealed class Listener(List<string> log, string name)
    {
        public void Hear() => log.Add(name);
    }

    readonly List<string> _log = new();

    [Fact]
    public void Listeners_are_called_once_each_in_adding_order()
    {
        var relay = new Relay();
        var a = new Listener(_log, "a");
        var b = new Listener(_log, "b");
        relay.AddListener(b.Hear);
        relay.AddListener(a.Hear);
        relay.AddListener(b.Hear); // a fresh delegate for the same target and method: refused
        Assert.Equal(2, relay.ListenerCount);
        relay.Dispatch();
        Assert.Equal(new[] { "b", "a" }, _log);
    }

    [Fact]
    public void A_listener_made_anew_removes_the_first_one()
    {
        var relay = new Relay();
        var a = new Listener(_log, "a");
        relay.AddListener(a.Hear);
        Assert.True(relay.Contains(a.Hear));
        relay.RemoveListener(a.Hear);
        Assert.Equal(0, relay.ListenerCount);
        relay.Dispatch();
        Assert.Empty(_log);

        // Same method on another object is another listener.
        relay.AddListener(a.Hear);
        relay.AddListener(new Listener(_log, "other").Hear);
        Assert.Equal(2, relay.ListenerCount);
        relay.RemoveAll();
        relay.Dispatch();
        Assert.Empty(_log);
    }

    [Fact]
    public void Listeners_may_change_the_relay_while_it_dispatches()
    {
        var relay = new Relay();
        var late = new Listener(_log, "late");
        // Declared before it is assigned, so that the lambda can capture the variable and remove
        // itself.
        Action? once = null;
        once = () =>
        {
            _log.Add("once");
            relay.RemoveListener(once!);
            relay.AddListener(late.Hear);
        };
        relay.AddListener(once);
        relay.AddListener(new Listener(_log, "steady").Hear);

        relay.Dispatch(); // this round runs the list as it was
        Assert.Equal(new[] { "once", "steady" }, _log);
        _log.Clear();
        relay.Dispatch();
        // The removal and the addition made during the first round both show only now, with the
        // late listener at the end.
        Assert.Equal(new[] { "steady", "late" }, _log);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_rest()
    {
        var relay = new Relay<int>();
        // Added first, so the second listener is reached only if the exception is contained;
        // Dispatch must not rethrow it either.
        relay.AddListener(_ => throw new InvalidOperationException("boom"));
        relay.AddListener(v => _log.Add($"got {v}"));
        relay.Dispatch(7);
        Assert.Equal(new[] { "got 7" }, _log);
    }
}
