/*
 * Checks how transforms combine, convert and change places in the hierarchy. Most of the geometry
 * hangs below TurnedParent, whose offset, turn and scale make a mistake in the order of steps show
 * up in the numbers. Values are set in local or world space and read back in the other, or
 * compared with a result worked out separately. The Near helpers allow for rounding; exact
 * equality is kept for the places where two ways must give the very same bits.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests;

public sealed class TransformTests : EngineTestBase
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compared by the angle between them: q and -q are the same turn, though their components
    /// differ.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual)
        => Assert.True(MathEx.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A positive turn takes +Z towards +X, so Yaw(90) carries +Z to +X and +X to -Z.
    /// </summary>
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathEx.Deg2Rad);

    /// <summary>A parent at (10, 0, 0), turned 90° about Y and scaled by 2.</summary>
    GameObject TurnedParent()
    {
        var p = new GameObject("parent");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalRotation = Yaw(90);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        return p;
    }

    [Fact]
    public void World_pose_passes_through_rotated_and_scaled_parents()
    {
        var parent = TurnedParent();
        var child = GameObject.Create("child", parent.Transform, new Vector3(1, 0, 0));
        child.Transform.LocalRotation = Yaw(30);
        var grandchild = GameObject.Create("grandchild", child.Transform, new Vector3(0, 0, 1));

        // (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2) and then moved by the parent's
        // (10, 0, 0).
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        Near(Yaw(120), child.Transform.Rotation);
        // (0,0,1) turned 120° about Y is (sin 120°, 0, cos 120°), scaled by 2, from the child's position.
        Near(new Vector3(10 + 2 * MathF.Sin(120 * MathEx.Deg2Rad), 0, -2 + 2 * MathF.Cos(120 * MathEx.Deg2Rad)), grandchild.Transform.Position);
        Near(new Vector3(2, 2, 2), grandchild.Transform.LossyScale);

        // Moving the parent moves what hangs below it.
        parent.Transform.Position += new Vector3(0, 5, 0);
        Near(new Vector3(10, 5, -2), child.Transform.Position);
    }

    [Fact]
    public void Setting_the_world_pose_of_a_child_lands_it_there()
    {
        var child = new GameObject("child", TurnedParent().Transform);
        child.Transform.Position = new Vector3(3, 4, 5);
        // Set after the position, so the check below also shows that turning the child does not
        // shift it.
        child.Transform.Rotation = Yaw(45);
        Near(new Vector3(3, 4, 5), child.Transform.Position);
        Near(Yaw(45), child.Transform.Rotation);
        // The parent already gives 90° of the world's 45°, which leaves 45 - 90 = -45 for the
        // child.
        Near(Yaw(-45), child.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Setting_both_world_values_at_once_is_setting_each_and_moves_what_hangs_below(bool underParent)
    {
        var parent = underParent ? TurnedParent().Transform : null;
        var one = new GameObject("one", parent);
        var each = new GameObject("each", parent);
        var below = GameObject.Create("below", one.Transform, new Vector3(0, 1, 0));
        // Read before the move: Version must change for a child whose parent moved, although
        // nothing was set on the child itself.
        var before = below.Transform.Version;
        // The squares add up to 0.9, so this has to be normalized to be a rotation. It turns about
        // no single main axis, which keeps terms from dropping out.
        var to = Quaternion.Normalize(new Quaternion(0.2f, 0.7f, -0.1f, 0.6f));
        one.Transform.SetPositionAndRotation(new Vector3(3, 4, 5), to);
        each.Transform.Rotation = to;
        each.Transform.Position = new Vector3(3, 4, 5);

        // The very same numbers as the two setters, which physics and replays rely on.
        Assert.Equal(each.Transform.LocalPosition, one.Transform.LocalPosition);
        Assert.Equal(each.Transform.LocalRotation, one.Transform.LocalRotation);
        Near(new Vector3(3, 4, 5), one.Transform.Position);
        Assert.NotEqual(before, below.Transform.Version);
        Near(one.Transform.TransformPoint(new Vector3(0, 1, 0)), below.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var go = GameObject.Create("go", null, new Vector3(1, 2, 3));
        go.Transform.LocalRotation = Yaw(10);
        var parent = TurnedParent();
        go.Transform.SetParent(parent.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), go.Transform.Position);
            Near(Yaw(10), go.Transform.Rotation);
            // The parent scales by 2, so the local scale must have become one half for the world
            // scale to stay at 1.
            Near(Vector3.One, go.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), go.Transform.LocalPosition);
            // (1, 2, 3) is scaled to (2, 4, 6), turned to (6, 4, -2) and moved to (16, 4, -2).
            Near(parent.Transform.TransformPoint(new Vector3(1, 2, 3)), go.Transform.Position);
            Near(Yaw(100), go.Transform.Rotation);
        }
        Assert.Same(parent.Transform, go.Transform.Parent);
        Assert.DoesNotContain(go, Engine.Scenes.ActiveScene.GetRootGameObjects());

        // The root list holds only objects without a parent, so going under one takes the object
        // out and this puts it back.
        go.Transform.SetParent(null, worldPositionStays);
        Assert.Contains(go, Engine.Scenes.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void A_transform_cannot_go_under_itself()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // Going under its own child would close a loop in the hierarchy, with no root left to
        // reach it from.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed_for_children_and_roots()
    {
        var parent = new GameObject("parent");
        var kids = Enumerable.Range(0, 4).Select(i => new GameObject($"k{i}", parent.Transform)).ToArray();
        // From k0 k1 k2 k3, the three moves give k3 k0 k1 k2, then k3 k1 k2 k0, then k3 k2 k1 k0.
        kids[3].Transform.SetAsFirstSibling();
        kids[0].Transform.SetAsLastSibling();
        kids[2].Transform.SetSiblingIndex(1);
        Assert.Equal(new[] { "k3", "k2", "k1", "k0" }, parent.Transform.Children.Select(c => c.Name));
        Assert.Equal(1, kids[2].Transform.GetSiblingIndex());

        // Roots have a sibling order too. This one is made after "parent", so it has to move to
        // come first.
        var second = new GameObject("second root");
        second.Transform.SetAsFirstSibling();
        Assert.Equal(0, second.Transform.GetSiblingIndex());
        Assert.Equal("second root", Engine.Scenes.ActiveScene.GetRootGameObjects()[0].Name);
        Assert.Same(kids[1].Transform, parent.Transform.Find("k1"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 100)]
    [InlineData(80, 270, 15)]
    public void Euler_angles_round_trip_in_z_x_y_order(float x, float y, float z)
    {
        var q = MathEx.FromEuler(x, y, z);
        // CreateFromYawPitchRoll takes the Y angle first, then X, then Z.
        Near(Quaternion.CreateFromYawPitchRoll(y * MathEx.Deg2Rad, x * MathEx.Deg2Rad, z * MathEx.Deg2Rad), q);
        // Z first, then X, then Y: the same as composing the three turns in that order.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathEx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathEx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathEx.Deg2Rad);
        // In a quaternion product the right-hand factor turns first, which is why Z is written
        // last.
        Near(composed, q);

        var back = MathEx.ToEuler(q);
        // Compared as rotations, since several triples name the same turn: (x, y, z) and (180 - x,
        // y + 180, z + 180), for one.
        Near(q, MathEx.FromEuler(back));
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        var go = new GameObject("e");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(q, go.Transform.Rotation);
    }

    [Fact]
    public void Euler_angles_read_back_as_set_away_from_the_poles()
    {
        var go = new GameObject("e");
        go.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        // A wider tolerance than Eps, because these are degrees that have been through a
        // quaternion and back.
        Near(new Vector3(10, 20, 30), go.Transform.LocalEulerAngles, 1e-2f);
    }

    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(0, 0, -3)]
    [InlineData(1, 2, 3)]
    [InlineData(0, 7, 0)] // straight up: any upright choice will do, but forward must point there
    public void LookAt_points_forward_at_the_target_and_keeps_up_upward(float tx, float ty, float tz)
    {
        // The eye hangs below a turned and scaled parent, so LookAt has to allow for the parent's
        // rotation to get the world direction right.
        var go = GameObject.Create("eye", TurnedParent().Transform, new Vector3(0.5f, 0, 0));
        // The test values are offsets from the eye, not world positions.
        var target = new Vector3(tx, ty, tz) + go.Transform.Position;
        go.Transform.LookAt(target);
        Near(Vector3.Normalize(target - go.Transform.Position), go.Transform.Forward);
        if (tx != 0 || tz != 0)
        {
            Assert.True(go.Transform.Up.Y > 0, "up should lean upward");
            // A level right axis means the view is not rolled to one side.
            Assert.Equal(0f, go.Transform.Right.Y, 4);
        }
    }

    [Fact]
    public void Points_vectors_and_directions_convert_both_ways()
    {
        var child = GameObject.Create("child", TurnedParent().Transform, new Vector3(1, 2, 3));
        child.Transform.LocalRotation = MathEx.FromEuler(10, 20, 30);
        var t = child.Transform;
        var local = new Vector3(0.5f, -1, 2);

        // Points take position, rotation and scale, vectors leave out the position, and directions
        // take the rotation only.
        Near(local, t.InverseTransformPoint(t.TransformPoint(local)));
        Near(local, t.InverseTransformVector(t.TransformVector(local)));
        Near(local, t.InverseTransformDirection(t.TransformDirection(local)));

        Near(t.Position, t.TransformPoint(Vector3.Zero));
        Near(t.Forward, t.TransformDirection(Vector3.UnitZ));
        // The length of local is the root of 5.25, about 2.291; the direction keeps it, and the
        // vector below comes out at about 4.583.
        Assert.Equal(local.Length(), t.TransformDirection(local).Length(), 4);
        Assert.Equal(local.Length() * 2, t.TransformVector(local).Length(), 3); // the parent's scale applies
        // Equal because the position cancels out in the difference of two points.
        Near(t.TransformPoint(local) - t.Position, t.TransformVector(local));
    }
}
