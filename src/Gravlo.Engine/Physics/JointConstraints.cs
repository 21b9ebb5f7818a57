using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Gravlo.Engine;

/// <summary>
/// The joints of a physics world and the Jitter constraints each one stands for: built once both bodies are in,
/// refitted in place to a new rest pose, dropped when a body goes (and built again when it comes back).
/// </summary>
internal sealed class JointConstraints(PhysicsWorld owner, World world)
{
    readonly List<Joint> _joints = new();
    bool _dirty;

    /// <summary>Some joint waits to be built or refitted before the next step.</summary>
    internal bool Dirty => _dirty;

    internal void MarkDirty() => _dirty = true;

    internal void Register(Joint j)
    {
        j.World = owner;
        j.Dirty = true;
        _joints.Add(j);
        _dirty = true;
    }

    internal void Unregister(Joint j)
    {
        DropConstraints(j, bodyGone: false);
        _joints.Remove(j);
        j.World = null;
    }

    internal void OnJointChanged(Joint j)
    {
        j.Dirty = true;
        _dirty = true;
    }

    internal void BuildJoints()
    {
        _dirty = false;
        foreach (var j in _joints)
        {
            if (!j.Dirty) continue;
            var rb = j.GetComponent<Rigidbody>();
            var connected = j.ConnectedBody;
            if (rb?.Body is null || (connected is not null && connected.Body is null))
            {
                _dirty = true; // try again once both bodies are in
                continue;
            }
            var child = rb.Body;
            var parent = connected?.Body ?? world.NullBody;
            var anchor = j.Transform.TransformPoint(j.Anchor);
            var axis = Vector3.Normalize(j.Transform.TransformDirection(j.Axis));
            // Between the same two bodies the constraints are set to the new rest pose in place; otherwise built anew.
            if (j.IsBuilt && j.BuiltBody == rb && j.BuiltConnected == connected && j.Refit(anchor, axis))
            {
                child.ClearContactCache();
                if (parent.MotionType != MotionType.Static) parent.ClearContactCache();
                child.SetActivationState(true);
                j.Dirty = false;
                continue;
            }
            DropConstraints(j, bodyGone: false);
            j.Build(world, parent, child, anchor, axis);
            j.BuiltBody = rb;
            j.BuiltConnected = connected;
            rb.Joints.Add(j);
            connected?.Joints.Add(j);
            // A contact from before the joint existed would keep pushing the two apart.
            child.ClearContactCache();
            if (parent.MotionType != MotionType.Static) parent.ClearContactCache();
            j.Dirty = false;
        }
    }

    internal void DropConstraints(Joint j, bool bodyGone)
    {
        foreach (var c in j.Parts)
            if (!bodyGone && c.IsValid) world.Remove(c);
        j.Parts.Clear();
        j.BuiltBody?.Joints.Remove(j);
        j.BuiltConnected?.Joints.Remove(j);
        j.BuiltBody = j.BuiltConnected = null;
        if (bodyGone)
        {
            j.Dirty = true;
            _dirty = true;
        }
    }

    /// <summary>Drops every reference into the world before it is disposed.</summary>
    internal void Forget()
    {
        foreach (var j in _joints.ToArray()) { j.Parts.Clear(); j.World = null; }
        _joints.Clear();
    }
}
