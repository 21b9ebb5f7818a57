using System.Numerics;

namespace Gravlo.Engine.Animation;

public sealed partial class HumanoidRig
{
    /// <summary>How a bone's body is shaped, weighted and jointed to its parent.</summary>
    enum JointKind { None, Socket, Hinge }

    readonly record struct BoneBody(
        float MassShare, Func<Collider> Shape, JointKind Joint, Vector3 Axis, float Swing, float Twist, float Min = 0f, float Max = 0f);

    // The shapes sit inside the dressed parts and keep clear of the bones they are not jointed to (the torso is narrower
    // than the shoulders), so a ragdoll never starts out pushing itself apart. Angles are degrees; hinges turn about
    // +X, positive swinging the lower limb backward: knees bend back, elbows forward.
    static readonly BoneBody[] Bodies =
    {
        new(0.15f, () => new BoxCollider { Size = new(0.2f, 0.1f, 0.15f), Center = new(0, -0.01f, 0) }, JointKind.None, default, 0, 0),
        new(0.10f, () => new BoxCollider { Size = new(0.2f, 0.09f, 0.15f), Center = new(0, 0.045f, 0) }, JointKind.Socket, Vector3.UnitY, 25f, 20f),
        new(0.17f, () => new BoxCollider { Size = new(0.2f, 0.17f, 0.17f), Center = new(0, 0.085f, 0) }, JointKind.Socket, Vector3.UnitY, 25f, 20f),
        new(0.12f, () => new SphereCollider { Radius = 0.18f, Center = new(0, HumanoidLayout.HeadCentreAboveNeck, 0) }, JointKind.Socket, Vector3.UnitY, 40f, 50f),
        Arm(), Forearm(), Hand(),
        Arm(), Forearm(), Hand(),
        Thigh(), Shin(), Foot(),
        Thigh(), Shin(), Foot(),
    };

    static BoneBody Arm() => new(0.03f, () => new CapsuleCollider { Radius = 0.045f, Height = 0.14f, Center = new(0, -0.055f, 0) }, JointKind.Socket, -Vector3.UnitY, 95f, 50f);
    static BoneBody Forearm() => new(0.02f, () => new CapsuleCollider { Radius = 0.04f, Height = 0.12f, Center = new(0, -0.05f, 0) }, JointKind.Hinge, Vector3.UnitX, 0, 0, -135f, 0f);
    static BoneBody Hand() => new(0.02f, () => new SphereCollider { Radius = 0.045f, Center = new(0, -0.03f, 0) }, JointKind.Socket, -Vector3.UnitY, 35f, 25f);
    static BoneBody Thigh() => new(0.08f, () => new CapsuleCollider { Radius = 0.055f, Height = 0.15f, Center = new(0, -0.065f, 0) }, JointKind.Socket, -Vector3.UnitY, 60f, 20f);
    static BoneBody Shin() => new(0.05f, () => new CapsuleCollider { Radius = 0.048f, Height = 0.14f, Center = new(0, -0.06f, 0) }, JointKind.Hinge, Vector3.UnitX, 0, 0, 0f, 135f);
    static BoneBody Foot() => new(0.02f, () => new BoxCollider { Size = new(0.09f, 0.055f, 0.14f), Center = new(0, -0.02f, 0.025f) }, JointKind.Socket, -Vector3.UnitY, 25f, 10f);

    Rigidbody[]? _bodies;
    Joint?[]? _joints;
    bool _restPending;
    bool _reRestJoints;

    /// <summary>True once the bones have bodies (see <see cref="AddRagdoll"/>).</summary>
    public bool HasRagdoll => _bodies is not null;

    /// <summary>True while the bones are dynamic and physics, not the animator, moves them.</summary>
    public bool IsRagdoll { get; private set; }

    /// <summary>A bone's body (null before <see cref="AddRagdoll"/>).</summary>
    public Rigidbody? GetBody(HumanBone bone) => _bodies?[(int)bone];

    /// <summary>The joint that ties a bone to its parent (null for the hips, and until the first physics step).</summary>
    public Joint? GetJoint(HumanBone bone) => _joints?[(int)bone];

    /// <summary>
    /// Gives every bone a collider and a kinematic body of <paramref name="totalMass"/> kilograms in all, so the animated
    /// figure shoves what it touches. The joints are added just before the next physics step, with the bones in their
    /// bind pose for that step, because a joint takes its rest pose from the bones as they are when it is built.
    /// </summary>
    public void AddRagdoll(float totalMass = 20f)
    {
        EnsureBuilt();
        if (_bodies is not null) return;
        var shareSum = Bodies.Sum(b => b.MassShare);
        _bodies = new Rigidbody[HumanoidLayout.BoneCount];
        for (var i = 0; i < _bodies.Length; i++)
        {
            var go = _bones![i].GameObject;
            go.AddComponent(Bodies[i].Shape());
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = totalMass * Bodies[i].MassShare / shareSum;
            rb.AngularDrag = 0.5f;
            _bodies[i] = rb;
        }
        _restPending = true;
    }

    /// <summary>
    /// Goes limp (true) or back to the animation (false). Limp: every bone turns dynamic in the same frame and keeps the
    /// velocity the animation gave it. Back: every bone turns kinematic, stops, and snaps to the animated pose.
    /// </summary>
    public void SetRagdoll(bool on)
    {
        if (_bodies is null) AddRagdoll();
        if (IsRagdoll == on) return;
        IsRagdoll = on;
        if (on)
        {
            foreach (var rb in _bodies!) rb.IsKinematic = false;
            return;
        }
        foreach (var rb in _bodies!) rb.IsKinematic = true;
        ApplyPose(GetComponent<Animator>()?.CurrentPose ?? new Pose());
        for (var i = 0; i < _bodies.Length; i++) _bodies[i].Teleport(_bones![i].Position, _bones[i].Rotation, stop: true);
    }

    /// <summary>
    /// Rests the joints again at the next physics step, for a figure that has been scaled since they were made: a
    /// joint keeps the distances it was built with, so a grown figure's ragdoll would pull back to its old size.
    /// The joints and their constraints are kept and refitted, so a growing figure makes nothing new.
    /// Call it while the figure is animated; it does nothing while limp.
    /// </summary>
    public void RebuildJoints()
    {
        if (_bodies is null || IsRagdoll) return;
        // A joint lost meanwhile (destroyed from outside) means the set is made again from scratch.
        if (_joints is not null && Array.Exists(_joints, j => j is { IsDestroyed: true }))
        {
            foreach (var j in _joints)
                if (j is { IsDestroyed: false }) DestroyImmediate(j);
            _joints = null;
        }
        _reRestJoints = _joints is not null;
        _restPending = true;
    }

    /// <summary>Puts every bone (and so its collider) on a physics layer, say one that ignores the player's own capsule.</summary>
    public void SetBoneLayer(int layer)
    {
        EnsureBuilt();
        foreach (var b in _bones!) b.GameObject.Layer = layer;
    }

    protected override void OnEnable()
    {
        // Switched off, the bodies left the world and their joints with them; they are built again at the next step.
        if (_bodies is not null) _restPending = true;
    }

    protected override void FixedUpdate()
    {
        if (!_restPending || _bodies is null) return;
        _restPending = false;
        // A joint takes its rest pose, pivot and axis from the bones as they are at the step that builds it, so the
        // bones and their bodies go to the bind pose for this step. The animator puts the pose back after the updates,
        // before anything is drawn.
        ApplyPose(new Pose());
        for (var i = 0; i < _bodies.Length; i++) _bodies[i].Teleport(_bones![i].Position, _bones[i].Rotation, stop: !IsRagdoll);
        if (_joints is not null && _reRestJoints)
        {
            foreach (var j in _joints)
                if (j is { IsDestroyed: false }) j.RestAgain();
        }
        _reRestJoints = false;
        _joints ??= CreateJoints();
    }

    Joint?[] CreateJoints()
    {
        var joints = new Joint?[HumanoidLayout.BoneCount];
        for (var i = 0; i < joints.Length; i++)
        {
            var shape = Bodies[i];
            if (shape.Joint == JointKind.None || HumanoidLayout.Parent((HumanBone)i) is not { } parent) continue;
            var go = _bones![i].GameObject;
            Joint joint;
            if (shape.Joint == JointKind.Hinge)
            {
                var h = go.AddComponent<HingeJoint>();
                h.Min = shape.Min;
                h.Max = shape.Max;
                joint = h;
            }
            else
            {
                var c = go.AddComponent<CharacterJoint>();
                c.SwingLimit = shape.Swing;
                c.LowTwistLimit = -shape.Twist;
                c.HighTwistLimit = shape.Twist;
                joint = c;
            }
            joint.Axis = shape.Axis;
            joint.Anchor = Vector3.Zero;
            joint.ConnectedBody = _bodies![(int)parent];
            joints[i] = joint;
        }
        return joints;
    }
}
