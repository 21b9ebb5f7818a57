/*
 * Checks the rig that AnimationTestKit builds: its bone tree, proportions, poses, colour slots and
 * accessories. xUnit makes a new instance of the class for each test case, so each one gets its
 * own kit and Dispose tears it down afterwards. A test takes a rig from the kit's Figure, changes
 * it through the rig's own methods and then reads back transforms, poses or renderers. Most pose
 * checks compare positions of one bone with another, so they hold without fixing exact
 * coordinates.
 */
using System.Numerics;
using Gravlo.Engine.Animation;

namespace Gravlo.Engine.Tests.Animation;

public sealed class HumanoidRigTests : IDisposable
{
    readonly AnimationTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Bones_are_named_after_the_enum_and_hang_under_their_parents()
    {
        var (go, rig, _) = _kit.Figure();
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var t = rig.GetBone(bone);
            Assert.Equal(bone.ToString(), t.Name);
            // A bone for which ParentOf gives null is a root and must hang directly under the
            // Skeleton transform.
            var parent = HumanoidRig.ParentOf(bone) is { } p ? rig.GetBone(p) : rig.Skeleton;
            Assert.Same(parent, t.Parent);
        }
        Assert.Same(go.Transform, rig.Skeleton.Parent);
        Assert.Same(rig.GetBone(HumanBone.Hips), go.Transform.Find("Skeleton/Hips"));
    }

    [Theory]
    [InlineData(HumanAttachPoint.Hat, HumanBone.Head)]
    [InlineData(HumanAttachPoint.Crown, HumanBone.Head)]
    [InlineData(HumanAttachPoint.Back, HumanBone.Chest)]
    [InlineData(HumanAttachPoint.RightHand, HumanBone.RightHand)]
    public void Attachment_points_sit_on_their_bones(HumanAttachPoint point, HumanBone bone)
    {
        var (_, rig, _) = _kit.Figure();
        Assert.Same(rig.GetBone(bone), rig.GetAttachPoint(point).Parent);
    }

    [Fact]
    public void The_figure_is_one_unit_tall_with_a_big_head_and_the_backpack_behind()
    {
        var (_, rig, _) = _kit.Figure();
        var top = rig.GetAttachPoint(HumanAttachPoint.Hat).Position.Y;
        var neck = rig.GetBone(HumanBone.Head).Position.Y;
        Assert.InRange(top, 0.9f, 1.1f);
        // The head's share of the height: for a top at 1.0, the Head bone must lie between 0.58
        // and 0.70.
        Assert.InRange((top - neck) / top, 0.3f, 0.42f);
        Assert.True(rig.GetAttachPoint(HumanAttachPoint.Crown).Position.Y > top);
        Assert.True(rig.GetAttachPoint(HumanAttachPoint.Back).Position.Z < rig.GetBone(HumanBone.Chest).Position.Z);
        Assert.True(rig.GetBone(HumanBone.RightHand).Position.X > 0, "the right hand is on the +X side");
    }

    [Fact]
    public void Side_angles_mean_the_same_on_both_sides()
    {
        var (_, rig, _) = _kit.Figure();
        var pose = new Pose();
        // Lift both arms straight out: the hands go outward on their own side.
        pose.Both(HumanBone.RightUpperArm, 0, 0, 90f);
        rig.ApplyPose(pose);
        var rightShoulder = rig.GetBone(HumanBone.RightUpperArm).Position;
        var leftShoulder = rig.GetBone(HumanBone.LeftUpperArm).Position;
        Assert.True(rig.GetBone(HumanBone.RightHand).Position.X > rightShoulder.X + 0.15f);
        Assert.True(rig.GetBone(HumanBone.LeftHand).Position.X < leftShoulder.X - 0.15f);
        // Equal heights, to three decimals, show that the arm is level and not merely swung
        // outward.
        Assert.Equal(rightShoulder.Y, rig.GetBone(HumanBone.RightHand).Position.Y, 3);

        // A negative swing brings a hanging arm forward (+Z, where the figure faces).
        pose.Reset();
        // The lift from the first half was cleared by Reset, so only the swing acts on the arms
        // here.
        pose.Both(HumanBone.RightUpperArm, -90f, 0, 0);
        rig.ApplyPose(pose);
        Assert.True(rig.GetBone(HumanBone.RightHand).Position.Z > 0.15f);
        Assert.True(rig.GetBone(HumanBone.LeftHand).Position.Z > 0.15f);
    }

    [Fact]
    public void A_captured_pose_puts_the_rig_back_as_it_was()
    {
        var (_, rig, _) = _kit.Figure();
        var pose = new Pose();
        HumanoidClips.Idle(0.3f, new Animator(), pose);
        // Y differs from X and Z, so a capture that dropped or swapped the scale would fail the
        // exact comparison below.
        pose.RootScale = new Vector3(1.2f, 0.8f, 1.2f);
        rig.ApplyPose(pose);
        var captured = new Pose();
        rig.CapturePose(captured);
        // The largest difference over the bones must stay tiny; rotations get a tolerance, while
        // the root scale must come back exactly.
        Assert.True(Pose.MaxAngleBetween(pose, captured) < 0.01f);
        Assert.Equal(pose.RootScale, captured.RootScale);
        Assert.Equal(pose.GetOffset(HumanBone.Hips).X, captured.GetOffset(HumanBone.Hips).X, 5);
    }

    [Fact]
    public void A_colour_slot_recolours_its_parts_only()
    {
        var (_, rig, _) = _kit.Figure();
        // Read before the body changes, so that a material shared between the two slots would show
        // up as altered skin.
        var skinBefore = rig.SkinColor;
        rig.BodyColor = Color.Red;
        // Assert.All passes on an empty list, so the slot must first be shown to hold renderers.
        Assert.NotEmpty(rig.GetRenderers(HumanColorSlot.Body));
        Assert.All(rig.GetRenderers(HumanColorSlot.Body), r => Assert.Equal(Color.Red, r.Material!.Color));
        Assert.All(rig.GetRenderers(HumanColorSlot.Skin), r => Assert.Equal(skinBefore, r.Material!.Color));
        Assert.Contains(rig.GetRenderers(HumanColorSlot.Skin), r => r.Transform.Parent == rig.GetBone(HumanBone.Head));
        Assert.Equal(2, rig.GetRenderers(HumanColorSlot.Face).Count(r => r.Name == "Eye"));
    }

    [Fact]
    public void A_new_accessory_replaces_the_old_one_on_its_point()
    {
        var (_, rig, _) = _kit.Figure();
        // Builds an accessory with exactly one renderer, which the Assert.Single on the tint below
        // relies on.
        GameObject Hat(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<Gravlo.Engine.Rendering.MeshRenderer>();
            return go;
        }
        var first = rig.Attach(HumanAttachPoint.Hat, Hat("Cap"));
        Assert.Same(rig.GetAttachPoint(HumanAttachPoint.Hat), first.Transform.Parent);
        var second = rig.Attach(HumanAttachPoint.Hat, Hat("Crown"));
        // The replaced accessory is checked for destruction only after the host has run a step.
        _kit.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Same(second, rig.GetAccessory(HumanAttachPoint.Hat));
        rig.SetAccessoryTint(HumanAttachPoint.Hat, Color.Green);
        // Single also proves that the old accessory's renderer is no longer counted on this point.
        Assert.Equal(Color.Green, Assert.Single(rig.GetAccessoryRenderers(HumanAttachPoint.Hat)).Tint);
        rig.RemoveAccessory(HumanAttachPoint.Hat);
        // No step runs after the removal, so the point must read as empty at once.
        Assert.Null(rig.GetAccessory(HumanAttachPoint.Hat));
    }
}
