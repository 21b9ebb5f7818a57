using System.Numerics;

namespace Gravlo.Engine;

/// <summary>
/// A contact between two colliders, seen from one side. The engine reuses these objects from step to step, so read
/// what you need inside the callback instead of keeping the object.
/// </summary>
public sealed class Collision
{
    // The points are worked out when a script first asks for them: most callbacks only want the other side.
    internal readonly ContactPoint[] Points = new ContactPoint[4];
    internal ContactTracker.Pair? Pair;
    float _impulse;

    internal Collision() { }

    /// <summary>The collider on the other side.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other side's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's velocity minus this side's, as it was just before the step that made the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The summed normal impulse the solver used to keep the pair apart in the last step (N·s).</summary>
    public float Impulse
    {
        get
        {
            Pair?.Fill();
            return _impulse;
        }
        internal set => _impulse = value;
    }

    /// <summary>How many contact points there are (0 on exit).</summary>
    public int ContactCount { get; internal set; }

    /// <summary>One contact point; normals point toward this side.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        Pair?.Fill();
        return Points[index];
    }

    /// <summary>The contact points.</summary>
    public ReadOnlySpan<ContactPoint> Contacts
    {
        get
        {
            Pair?.Fill();
            return Points.AsSpan(0, ContactCount);
        }
    }
}
