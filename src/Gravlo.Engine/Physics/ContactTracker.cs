using System.Numerics;
using Jitter2.Dynamics;

namespace Gravlo.Engine;

/// <summary>
/// Turns Jitter's contacts and the trigger overlaps of each step into enter, stay and exit callbacks per collider
/// pair, and delivers them to the scripts on both colliders' objects and on their rigidbodies' objects.
/// </summary>
/// <remarks>
/// This runs every step on the main thread between two Jitter steps, so it stays lean: live pairs sit in a list (no
/// dictionary walk to find exits), a pair is found by its shape ids in one lookup, and contact points are only
/// worked out when a script reads them. Anything that could move or drop a contact while callbacks are being
/// delivered calls <see cref="Settle"/> first, so late readers still see the points the step produced.
/// </remarks>
internal sealed class ContactTracker(PhysicsWorld world)
{
    internal sealed class Pair
    {
        public ContactTracker Tracker = null!;
        public Collider A = null!, B = null!;
        public Rigidbody? BodyA, BodyB;
        public ulong Key;
        public int Step;
        public bool Awake;
        public bool Entered;
        public bool Filled;
        public ArbiterKey ShapeKey;
        public int SpanIndex;
        public int ListIndex = -1;
        public readonly Collision ForA = new(), ForB = new();

        public Pair()
        {
            ForA.Pair = this;
            ForB.Pair = this;
        }

        /// <summary>Drops the references to both sides before the pair waits in the pool, so a pooled pair never keeps
        /// a destroyed object (and everything it holds) alive until it is reused.</summary>
        public void Release()
        {
            A = B = null!;
            BodyA = BodyB = null;
            ForA.ThisCollider = ForA.Collider = null!;
            ForB.ThisCollider = ForB.Collider = null!;
        }

        /// <summary>Works out this step's contact points (once).</summary>
        public void Fill()
        {
            if (!Filled) Tracker.Fill(this);
        }
    }

    enum Kind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    readonly Dictionary<ulong, Pair> _contacts = new();
    readonly Dictionary<ArbiterKey, Pair> _contactsByShape = new();
    readonly List<Pair> _live = new();
    readonly Dictionary<ulong, Pair> _triggers = new();
    readonly List<(Kind Kind, Pair Pair)> _events = new();
    readonly List<(Kind Kind, Pair Pair)> _exits = new();
    readonly Stack<Pair> _pool = new();
    int _step;
    bool _unfilled;

    static ulong Key(Collider a, Collider b)
        => a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    Pair GetOrAdd(Dictionary<ulong, Pair> map, Collider a, Collider b, out bool added)
    {
        var key = Key(a, b);
        if (map.TryGetValue(key, out var p))
        {
            added = false;
            return p;
        }
        p = _pool.Count > 0 ? _pool.Pop() : new Pair { Tracker = this };
        if (a.Id > b.Id) (a, b) = (b, a);
        p.Key = key;
        p.A = a;
        p.B = b;
        p.BodyA = a.Attached;
        p.BodyB = b.Attached;
        p.Step = 0;
        p.Entered = false;
        p.Filled = true;
        p.ListIndex = -1;
        p.ForA.ThisCollider = a;
        p.ForA.Collider = b;
        p.ForB.ThisCollider = b;
        p.ForB.Collider = a;
        p.ForA.ContactCount = p.ForB.ContactCount = 0;
        p.ForA.Impulse = p.ForB.Impulse = 0f;
        map.Add(key, p);
        added = true;
        return p;
    }

    /// <summary>Reads this step's touching contacts from the world.</summary>
    public void Collect(int step)
    {
        _step = step;
        var firstEvent = _events.Count;
        var raw = world.World.RawData;
        Scan(raw.ActiveContacts, awake: true);
        Scan(raw.InactiveContacts, awake: false);
        // Walk backwards so the swap-remove only moves pairs already looked at.
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            if (p.Step == _step) continue;
            p.ForA.ContactCount = p.ForB.ContactCount = 0;
            p.Filled = true;
            _exits.Add((Kind.CollisionExit, p));
            // By the key it was stored under: a collider switched off and on since then has a new id.
            _contacts.Remove(p.Key);
            // Its shapes may be touching again under a newer pair by now.
            if (_contactsByShape.TryGetValue(p.ShapeKey, out var current) && current == p) _contactsByShape.Remove(p.ShapeKey);
            RemoveLive(i);
        }
        if (_exits.Count > 0)
        {
            // Ended contacts go first, so a collider that came back hears its old contact end before the new one begins.
            _events.InsertRange(firstEvent, _exits);
            _exits.Clear();
        }
    }

    void RemoveLive(int i)
    {
        var last = _live.Count - 1;
        var p = _live[i];
        if (i != last)
        {
            var moved = _live[last];
            _live[i] = moved;
            moved.ListIndex = i;
        }
        _live.RemoveAt(last);
        p.ListIndex = -1;
    }

    void Scan(Span<ContactData> span, bool awake)
    {
        for (var i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            // Bits 0-3 are the points valid after the step, bits 4-7 those the solver used in it. A body sliding along
            // a surface breaks its points as it moves and gets new ones at the next narrow phase, so right after the
            // step it may hold only solver bits: it still touched, and it pushed against the surface in this step.
            var mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) mask = (cd.UsageMask >> 4) & ContactData.MaskContactAll;
            if (mask == 0) continue;
            var added = false;
            // A pair found by its shapes whose colliders have new ids since (switched off and on, keeping their
            // shapes) is an old contact that ended: it is left to end, and the touch begins afresh as a new pair.
            if (!_contactsByShape.TryGetValue(cd.Key, out var p) || p.Key != Key(p.A, p.B))
            {
                // A new pair, or a known collider pair whose shape was rebuilt (a growing character).
                var ca = world.ColliderOf(cd.Key.Key1);
                var cb = world.ColliderOf(cd.Key.Key2);
                if (ca is null || cb is null) continue;
                p = GetOrAdd(_contacts, ca, cb, out added);
                if (p.ListIndex < 0)
                {
                    p.ListIndex = _live.Count;
                    _live.Add(p);
                }
                else _contactsByShape.Remove(p.ShapeKey);
                p.ShapeKey = cd.Key;
                _contactsByShape[cd.Key] = p;
            }
            if (p.Step == _step) continue;
            p.Step = _step;
            p.Awake = awake;
            p.SpanIndex = i;
            p.Filled = false;
            _unfilled = true;
            p.ForA.ContactCount = p.ForB.ContactCount = BitOperations.PopCount((uint)mask);
            var va = p.BodyA?.PreStepVelocity ?? Vector3.Zero;
            var vb = p.BodyB?.PreStepVelocity ?? Vector3.Zero;
            p.ForA.RelativeVelocity = vb - va;
            p.ForB.RelativeVelocity = va - vb;
            if (added) _events.Add((Kind.CollisionEnter, p));
            else if (awake) _events.Add((Kind.CollisionStay, p));
        }
    }

    /// <summary>
    /// Works out the points of every pair still waiting for them. Called before anything that moves a body or drops
    /// contacts while callbacks may still read this step's points.
    /// </summary>
    public void Settle()
    {
        if (!_unfilled) return;
        _unfilled = false;
        foreach (var (kind, p) in _events)
            if (kind is Kind.CollisionEnter or Kind.CollisionStay) p.Fill();
    }

    void Fill(Pair p)
    {
        p.Filled = true;
        var raw = world.World.RawData;
        var span = p.Awake ? raw.ActiveContacts : raw.InactiveContacts;
        // Waking or sleeping islands in a callback can shuffle the contact buffers; then look the pair up by its ids.
        if ((uint)p.SpanIndex < (uint)span.Length && span[p.SpanIndex].Key.Equals(p.ShapeKey))
            FillFrom(p, ref span[p.SpanIndex]);
        else if (world.World.GetArbiter(p.ShapeKey.Key1, p.ShapeKey.Key2, out var arbiter))
            FillFrom(p, ref arbiter.Handle.Data);
        else
        {
            p.ForA.ContactCount = p.ForB.ContactCount = 0;
            p.ForA.Impulse = p.ForB.Impulse = 0f;
        }
    }

    static void FillFrom(Pair p, ref ContactData cd)
    {
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        var aIsBody1 = p.A.Body is { } ba && ba.Handle == cd.Body1;
        var n = 0;
        var impulse = 0f;
        // The points broken by the step's own motion still hold where they were when the solver used them.
        var valid = cd.UsageMask & ContactData.MaskContactAll;
        if (valid == 0) valid = (cd.UsageMask >> 4) & ContactData.MaskContactAll;
        for (var slot = 0; slot < 4; slot++)
        {
            if ((valid & (ContactData.MaskContact0 << slot)) == 0) continue;
            ref var c = ref Slot(ref cd, slot);
            Vector3 p1 = b1.Position + c.RelativePosition1;
            Vector3 p2 = b2.Position + c.RelativePosition2;
            Vector3 normal = c.Normal; // pushes body 2 along +normal
            var separation = Vector3.Dot(p2 - p1, normal);
            // Each side sees the point on its own surface and a normal pointing toward itself.
            p.ForA.Points[n] = aIsBody1 ? new ContactPoint(p1, -normal, separation) : new ContactPoint(p2, normal, separation);
            p.ForB.Points[n] = aIsBody1 ? new ContactPoint(p2, normal, separation) : new ContactPoint(p1, -normal, separation);
            impulse += c.Impulse;
            n++;
        }
        p.ForA.ContactCount = p.ForB.ContactCount = n;
        p.ForA.Impulse = p.ForB.Impulse = impulse;
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Notes a trigger overlap seen in this step (called once per overlapping pair, repeats are fine).</summary>
    public void AddTriggerOverlap(Collider a, Collider b)
    {
        if (a.World is null || b.World is null) return;
        var p = GetOrAdd(_triggers, a, b, out var added);
        if (p.Step == _step) return;
        p.Step = _step;
        if (added) _events.Add((Kind.TriggerEnter, p));
        else _events.Add((Kind.TriggerStay, p));
    }

    void EndTriggers()
    {
        foreach (var (key, p) in _triggers)
        {
            if (p.Step == _step) continue;
            // Jitter skips pairs whose bodies both sleep; such a pair is still inside.
            if (p.A.World is not null && p.B.World is not null && p.A.Body is { IsActive: false } && p.B.Body is { IsActive: false })
            {
                p.Step = _step;
                continue;
            }
            _events.Add((Kind.TriggerExit, p));
            _triggers.Remove(key);
        }
    }

    /// <summary>Delivers the step's callbacks. Scripts may change the world meanwhile; events are already listed.</summary>
    public void Dispatch()
    {
        if (_triggers.Count > 0) EndTriggers();
        if (_events.Count == 0) return;
        // Jitter finds contacts in the order of its pair set, which is hashed with the process's own random seed and
        // the bodies' process-wide ids, so two processes list the same contacts in different orders. Scripts hear
        // them in one fixed order instead (ended contacts, then touches, then trigger entries and stays, then trigger
        // exits; within each, by collider ids), so a seed plays the same in every process.
        if (_events.Count > 1) _events.Sort(EventOrder);
        for (var i = 0; i < _events.Count; i++)
        {
            var (kind, p) = _events[i];
            switch (kind)
            {
                case Kind.CollisionEnter:
                    p.Entered = true;
                    Send<CollisionEnter, Collision>(p.A, p.BodyA, p.ForA);
                    Send<CollisionEnter, Collision>(p.B, p.BodyB, p.ForB);
                    break;
                case Kind.CollisionStay:
                    Send<CollisionStay, Collision>(p.A, p.BodyA, p.ForA);
                    Send<CollisionStay, Collision>(p.B, p.BodyB, p.ForB);
                    break;
                case Kind.CollisionExit:
                    if (p.Entered)
                    {
                        Send<CollisionExit, Collision>(p.A, p.BodyA, p.ForA);
                        Send<CollisionExit, Collision>(p.B, p.BodyB, p.ForB);
                    }
                    p.Release();
                    _pool.Push(p);
                    break;
                case Kind.TriggerEnter:
                    Send<TriggerEnter, Collider>(p.A, p.BodyA, p.B);
                    Send<TriggerEnter, Collider>(p.B, p.BodyB, p.A);
                    break;
                case Kind.TriggerStay:
                    Send<TriggerStay, Collider>(p.A, p.BodyA, p.B);
                    Send<TriggerStay, Collider>(p.B, p.BodyB, p.A);
                    break;
                case Kind.TriggerExit:
                    Send<TriggerExit, Collider>(p.A, p.BodyA, p.B);
                    Send<TriggerExit, Collider>(p.B, p.BodyB, p.A);
                    p.Release();
                    _pool.Push(p);
                    break;
            }
        }
        _events.Clear();
        _unfilled = false;
    }

    static readonly Comparison<(Kind Kind, Pair Pair)> EventOrder = static (a, b) =>
    {
        var byRank = Rank(a.Kind).CompareTo(Rank(b.Kind));
        return byRank != 0 ? byRank : a.Pair.Key.CompareTo(b.Pair.Key);
    };

    static int Rank(Kind kind) => kind switch
    {
        Kind.CollisionExit => 0,
        Kind.CollisionEnter or Kind.CollisionStay => 1,
        Kind.TriggerEnter or Kind.TriggerStay => 2,
        _ => 3,
    };

    // One small struct per callback kind, so each delivery loop is compiled for its own handler interface.
    interface IDelivery<TArg>
    {
        int Kind { get; }
        void Deliver(ScriptBehaviour s, TArg arg);
    }

    readonly struct CollisionEnter : IDelivery<Collision>
    {
        public int Kind => ContactListeners.CollisionEnter;
        public void Deliver(ScriptBehaviour s, Collision arg) { if (s is ICollisionEnterHandler h) h.OnCollisionEnter(arg); }
    }

    readonly struct CollisionStay : IDelivery<Collision>
    {
        public int Kind => ContactListeners.CollisionStay;
        public void Deliver(ScriptBehaviour s, Collision arg) { if (s is ICollisionStayHandler h) h.OnCollisionStay(arg); }
    }

    readonly struct CollisionExit : IDelivery<Collision>
    {
        public int Kind => ContactListeners.CollisionExit;
        public void Deliver(ScriptBehaviour s, Collision arg) { if (s is ICollisionExitHandler h) h.OnCollisionExit(arg); }
    }

    readonly struct TriggerEnter : IDelivery<Collider>
    {
        public int Kind => ContactListeners.TriggerEnter;
        public void Deliver(ScriptBehaviour s, Collider arg) { if (s is ITriggerEnterHandler h) h.OnTriggerEnter(arg); }
    }

    readonly struct TriggerStay : IDelivery<Collider>
    {
        public int Kind => ContactListeners.TriggerStay;
        public void Deliver(ScriptBehaviour s, Collider arg) { if (s is ITriggerStayHandler h) h.OnTriggerStay(arg); }
    }

    readonly struct TriggerExit : IDelivery<Collider>
    {
        public int Kind => ContactListeners.TriggerExit;
        public void Deliver(ScriptBehaviour s, Collider arg) { if (s is ITriggerExitHandler h) h.OnTriggerExit(arg); }
    }

    static void Send<TD, TArg>(Collider side, Rigidbody? body, TArg arg) where TD : struct, IDelivery<TArg>
    {
        var go = side.Owner;
        if (go is { IsDestroyed: false }) SendTo<TD, TArg>(side.Listeners.For(go, default(TD).Kind), arg);
        if (body is { Owner: { IsDestroyed: false } bgo } && bgo != go) SendTo<TD, TArg>(body.Listeners.For(bgo, default(TD).Kind), arg);
    }

    static void SendTo<TD, TArg>(ReadOnlySpan<ScriptBehaviour> scripts, TArg arg) where TD : struct, IDelivery<TArg>
    {
        for (var i = 0; i < scripts.Length; i++)
        {
            var s = scripts[i];
            if (!s._live || s.IsDestroyed) continue;
            try
            {
                default(TD).Deliver(s, arg);
            }
            catch (Exception e)
            {
                Log.Error($"'{s.Name}' ({s.GetType().Name}) failed in a physics callback: {e}");
            }
        }
    }

    public void Clear()
    {
        _contacts.Clear();
        _contactsByShape.Clear();
        _live.Clear();
        _triggers.Clear();
        _events.Clear();
        _exits.Clear();
        _pool.Clear();
        _unfilled = false;
    }
}
