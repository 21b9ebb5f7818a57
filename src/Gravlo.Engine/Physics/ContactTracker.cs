using System.Numerics;
using Jitter2.Dynamics;

namespace Gravlo.Engine;

/// <summary>
/// Turns Jitter's contacts and the trigger overlaps of each step into enter, stay and exit callbacks per collider
/// pair, and delivers them to the scripts on both colliders' objects and on their rigidbodies' objects.
/// </summary>
internal sealed class ContactTracker(PhysicsWorld world)
{
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public Rigidbody? BodyA, BodyB;
        public int Step;
        public bool Awake;
        public bool Entered;
        public (ulong, ulong) ShapeKey;
        public readonly Collision ForA = new(), ForB = new();
    }

    enum Kind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    readonly Dictionary<ulong, Pair> _contacts = new();
    readonly Dictionary<(ulong, ulong), Pair> _contactsByShape = new();
    readonly Dictionary<ulong, Pair> _triggers = new();
    readonly List<(Kind Kind, Pair Pair)> _events = new();
    readonly Stack<Pair> _pool = new();
    int _step;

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
        p = _pool.Count > 0 ? _pool.Pop() : new Pair();
        if (a.Id > b.Id) (a, b) = (b, a);
        p.A = a;
        p.B = b;
        p.BodyA = a.Attached;
        p.BodyB = b.Attached;
        p.Step = 0;
        p.Entered = false;
        p.ForA.ThisCollider = a;
        p.ForA.Collider = b;
        p.ForB.ThisCollider = b;
        p.ForB.Collider = a;
        map.Add(key, p);
        added = true;
        return p;
    }

    /// <summary>Reads this step's touching contacts from the world.</summary>
    public void Collect(int step)
    {
        _step = step;
        var raw = world.World.RawData;
        Scan(raw.ActiveContacts, awake: true);
        Scan(raw.InactiveContacts, awake: false);
        foreach (var (key, p) in _contacts)
        {
            if (p.Step == _step) continue;
            p.ForA.ContactCount = p.ForB.ContactCount = 0;
            _events.Add((Kind.CollisionExit, p));
            _contacts.Remove(key);
            _contactsByShape.Remove(p.ShapeKey);
        }
    }

    void Scan(Span<ContactData> span, bool awake)
    {
        for (var i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            var shapeKey = (cd.Key.Key1, cd.Key.Key2);
            var added = false;
            if (!_contactsByShape.TryGetValue(shapeKey, out var p))
            {
                // A new pair, or a known collider pair whose shape was rebuilt (a growing character).
                var ca = world.ColliderOf(cd.Key.Key1);
                var cb = world.ColliderOf(cd.Key.Key2);
                if (ca is null || cb is null) continue;
                p = GetOrAdd(_contacts, ca, cb, out added);
                _contactsByShape.Remove(p.ShapeKey);
                p.ShapeKey = shapeKey;
                _contactsByShape[shapeKey] = p;
            }
            if (p.Step == _step) continue;
            p.Step = _step;
            p.Awake = awake;
            Fill(p, ref cd);
            if (added) _events.Add((Kind.CollisionEnter, p));
            else if (awake) _events.Add((Kind.CollisionStay, p));
        }
    }

    static void Fill(Pair p, ref ContactData cd)
    {
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        var aIsBody1 = p.A.Body is { } ba && ba.Handle == cd.Body1;
        var n = 0;
        var impulse = 0f;
        for (var slot = 0; slot < 4; slot++)
        {
            if ((cd.UsageMask & (ContactData.MaskContact0 << slot)) == 0) continue;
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
        var va = p.A.Attached?.PreStepVelocity ?? Vector3.Zero;
        var vb = p.B.Attached?.PreStepVelocity ?? Vector3.Zero;
        p.ForA.RelativeVelocity = vb - va;
        p.ForB.RelativeVelocity = va - vb;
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
        EndTriggers();
        if (_events.Count == 0) return;
        for (var i = 0; i < _events.Count; i++)
        {
            var (kind, p) = _events[i];
            switch (kind)
            {
                case Kind.CollisionEnter:
                    p.Entered = true;
                    Send(p.A, p.BodyA, p.ForA, kind);
                    Send(p.B, p.BodyB, p.ForB, kind);
                    break;
                case Kind.CollisionStay:
                    Send(p.A, p.BodyA, p.ForA, kind);
                    Send(p.B, p.BodyB, p.ForB, kind);
                    break;
                case Kind.CollisionExit:
                    if (p.Entered)
                    {
                        Send(p.A, p.BodyA, p.ForA, kind);
                        Send(p.B, p.BodyB, p.ForB, kind);
                    }
                    _pool.Push(p);
                    break;
                case Kind.TriggerEnter:
                case Kind.TriggerStay:
                    Send(p.A, p.BodyA, p.B, kind);
                    Send(p.B, p.BodyB, p.A, kind);
                    break;
                case Kind.TriggerExit:
                    Send(p.A, p.BodyA, p.B, kind);
                    Send(p.B, p.BodyB, p.A, kind);
                    _pool.Push(p);
                    break;
            }
        }
        _events.Clear();
    }

    static void Send(Collider side, Rigidbody? body, object arg, Kind kind)
    {
        if (side.Owner is { IsDestroyed: false } go) SendTo(go, arg, kind);
        if (body is { Owner: { IsDestroyed: false } bgo } && bgo != side.Owner) SendTo(bgo, arg, kind);
    }

    static void SendTo(GameObject go, object arg, Kind kind)
    {
        var list = go._components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not ScriptBehaviour { _live: true, IsDestroyed: false } s) continue;
            try
            {
                switch (kind)
                {
                    case Kind.CollisionEnter when s is ICollisionEnterHandler h: h.OnCollisionEnter((Collision)arg); break;
                    case Kind.CollisionStay when s is ICollisionStayHandler h: h.OnCollisionStay((Collision)arg); break;
                    case Kind.CollisionExit when s is ICollisionExitHandler h: h.OnCollisionExit((Collision)arg); break;
                    case Kind.TriggerEnter when s is ITriggerEnterHandler h: h.OnTriggerEnter((Collider)arg); break;
                    case Kind.TriggerStay when s is ITriggerStayHandler h: h.OnTriggerStay((Collider)arg); break;
                    case Kind.TriggerExit when s is ITriggerExitHandler h: h.OnTriggerExit((Collider)arg); break;
                }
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
        _triggers.Clear();
        _events.Clear();
        _pool.Clear();
    }
}
