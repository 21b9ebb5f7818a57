/*
 * Checks the change between animated bones and bones moved by physics. The rig gets a body for
 * each bone and a joint for each one but the hips. The bodies stay kinematic while the animator
 * leads, SetRagdoll(true) frees them, and SetRagdoll(false) hands them back. Tests run some frames
 * before switching or measuring, so the joints are built and the bones are posed, and then compare
 * positions, lengths and angles.
 */
using System.Numerics;
using Gravlo.Engine.Animation;

namespace Gravlo.Engine.Tests.Animation;

public sealed class RagdollTests : IDisposable
{
    readonly AnimationTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    static void Floor()
    {
        var floor = new GameObject("Floor");
        // The box is 1 thick and centred at -0.5, so its top lies at Y 0, where the figures stand.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    (GameObject Go, HumanoidRig Rig, Animator Animator) RaggedFigure()
    {
        var f = _kit.Figure();
        f.Rig.AddRagdoll();
        return f;
    }

    static IEnumerable<HumanBone> Bones => Enum.GetValues<HumanBone>();

    [Fact]
    public void Going_limp_turns_every_bone_dynamic_at_once_and_keeps_the_pose_and_the_run()
    {
        Floor();
        var (go, rig, animator) = RaggedFigure();
        animator.SetFloat(HumanoidParameters.Speed, 1f);
        for (var i = 0; i < 60; i++)
        {
            // Moves the figure by hand at 2 units a second, so the kinematic bones have a real
            // speed to pass on when they go limp.
            go.Transform.Position += new Vector3(0, 0, 2f * _kit.Host.FrameTime);
            _kit.Host.Step();
        }
        Assert.All(Bones, b => Assert.True(rig.GetBody(b)!.IsKinematic));
        // The hips are left out because they have no parent bone to be jointed to.
        Assert.All(Bones.Where(b => b != HumanBone.Hips), b => Assert.True(rig.GetJoint(b)!.IsBuilt, $"{b} is jointed"));
        var before = Bones.ToDictionary(b => b, b => rig.GetBone(b).Position);
        var hipsZ = before[HumanBone.Hips].Z;

        rig.SetRagdoll(true);
        Assert.All(Bones, b => Assert.False(rig.GetBody(b)!.IsKinematic));
        _kit.Host.Step();
        Assert.True(rig.IsRagdoll);
        foreach (var b in Bones)
            Assert.True(Vector3.Distance(before[b], rig.GetBone(b).Position) < 0.06f, $"{b} jumped {Vector3.Distance(before[b], rig.GetBone(b).Position):0.000}");

        _kit.Host.RunSeconds(0.3f);
        // At full speed 0.3 s would cover about 0.6 units. Asking for 0.2 leaves room for what the
        // fall and the floor take away, yet fails if the bodies start from rest.
        Assert.True(rig.GetBone(HumanBone.Hips).Position.Z > hipsZ + 0.2f, "the run carries on into the fall");
    }

    [Fact]
    public void The_bones_stay_joined_after_a_strong_shove()
    {
        Floor();
        var (_, rig, _) = RaggedFigure();
        _kit.Host.RunFrames(5);
        rig.SetRagdoll(true);
        var chest = rig.GetBody(HumanBone.Chest)!;
        // An impulse divided by the mass is a change in speed, so multiplying by the chest's mass
        // asks for (0, 4, -12) units a second however heavy it is.
        chest.AddForce(new Vector3(0, 4f, -12f) * chest.Mass, ForceMode.Impulse);
        // OfType drops the null that the hips give, which is why the count below is one less than
        // the number of bones.
        var joints = Bones.Select(rig.GetJoint).OfType<Joint>().ToList();
        Assert.Equal(Enum.GetValues<HumanBone>().Length - 1, joints.Count);

        var worst = 0f;
        for (var i = 0; i < 150; i++)
        {
            _kit.Host.Step();
            // Keeps the worst stretch of all frames, so a joint that comes apart for a moment and
            // closes again still fails.
            worst = MathF.Max(worst, joints.Max(j => j.Stretch));
        }
        Assert.InRange(worst, 0f, 0.1f);
        Assert.True(rig.GetBone(HumanBone.Chest).Position.Z < -0.3f, "the shove threw the figure back");
        foreach (var b in Bones)
        {
            if (HumanoidRig.ParentOf(b) is not { } parent) continue;
            var length = Vector3.Distance(rig.GetBone(b).Position, rig.GetBone(parent).Position);
            // The length of a bone's bind position is its resting distance from its parent, which
            // a limp limb must keep.
            Assert.True(MathF.Abs(HumanoidRig.BindPosition(b).Length() - length) < 0.015f, $"{b} is {length:0.000} from its parent");
            Assert.True(rig.GetBone(b).Position.Y > -0.05f, $"{b} sank through the floor");
        }
    }

    [Fact]
    public void Getting_up_stops_the_bones_and_snaps_them_to_the_animation()
    {
        Floor();
        var (_, rig, animator) = RaggedFigure();
        _kit.Host.RunFrames(5);
        rig.SetRagdoll(true);
        _kit.Host.RunSeconds(1f);

        rig.SetRagdoll(false);
        Assert.All(Bones, b => Assert.True(rig.GetBody(b)!.IsKinematic));
        // Read before another step, so the fall's speed must be gone as soon as the ragdoll is
        // switched off.
        Assert.All(Bones, b => Assert.Equal(Vector3.Zero, rig.GetBody(b)!.Velocity));
        _kit.Host.Step();
        foreach (var b in Bones)
            Assert.True(MathEx.Angle(rig.GetBone(b).LocalRotation, animator.CurrentPose.GetRotation(b)) < 0.5f, $"{b} is back in the pose");
        // Matching rotations would not show a head that is still displaced from the chest, so its
        // local height is compared with the bind position too.
        Assert.Equal(HumanoidRig.BindPosition(HumanBone.Head).Y, rig.GetBone(HumanBone.Head).LocalPosition.Y, 2);
    }

    [Fact]
    public void A_grown_figure_keeps_its_joints_and_their_constraints_and_its_limp_limbs_keep_the_new_length()
    {
        Floor();
        var (go, rig, _) = RaggedFigure();
        _kit.Host.RunFrames(5);
        var joints = Bones.Where(b => b != HumanBone.Hips).ToDictionary(b => b, b => rig.GetJoint(b)!);
        // Copied to arrays, so a rebuild that changed a joint's own list would not change the
        // expected values with it.
        var parts = joints.ToDictionary(kv => kv.Key, kv => kv.Value.Parts.ToArray());

        go.Transform.LocalScale = new Vector3(1.4f);
        // Comes after the scale change, because the joints must take their distances from the
        // grown figure.
        rig.RebuildJoints();
        _kit.Host.RunFrames(3);
        rig.SetRagdoll(true);
        _kit.Host.RunSeconds(1.5f);

        foreach (var (bone, joint) in joints)
        {
            Assert.Same(joint, rig.GetJoint(bone));
            Assert.Equal(parts[bone], joint.Parts);
            Assert.True(joint.Stretch < 0.03f, $"{bone} is pulled {joint.Stretch:0.000} apart");
            // Rested at the grown size: a joint still holding the old distances would pull the limb back in.
            var length = Vector3.Distance(rig.GetBone(bone).Position, rig.GetBone(HumanoidRig.ParentOf(bone)!.Value).Position);
            // A bone bound 0.2 from its parent, for example, must now lie 0.28 away. Snapping back
            // to the old length would miss by 0.08, well over the limit.
            Assert.True(MathF.Abs(HumanoidRig.BindPosition(bone).Length() * 1.4f - length) < 0.02f, $"{bone} is {length:0.000} from its parent");
        }
    }

    [Theory]
    [InlineData(HumanBone.RightLowerLeg, 60f)]
    [InlineData(HumanBone.RightLowerArm, -60f)]
    public void Knees_bend_back_and_elbows_forward_within_their_hinge_limits(HumanBone bone, float bend)
    {
        var (_, rig, animator) = RaggedFigure();
        // The ragdoll stays off here: the animator bends the one bone and the hinge only reports
        // the angle. Knee and elbow turn about the same axis with opposite signs.
        animator.AddState(new AnimatorState("Bent", (_, _, p) => p.Rotate(bone, bend, 0, 0)));
        animator.Play("Bent");
        _kit.Host.RunFrames(10);
        var hinge = Assert.IsType<HingeJoint>(rig.GetJoint(bone));
        // A precision of 0 compares whole degrees.
        Assert.Equal(bend, hinge.Angle, 0);
        Assert.InRange(hinge.Angle, hinge.Min, hinge.Max);
    }
}
