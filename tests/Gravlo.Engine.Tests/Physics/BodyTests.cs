/*
 * Checks how rigid bodies and colliders follow changes made between physics steps: switching
 * between kinematic and dynamic, rescaling, reparenting, copying and removing components. Each
 * test opens its own PhysicsScene, builds objects in it, changes them, and calls Run to advance a
 * number of steps before reading transforms and velocities back. The numbers rest on a step of
 * 0.02 s, so moving 0.04 per step means 2 m/s. ShapedBody builds the colliders for the rescaling
 * theory, which compares a reshaped collider with a freshly made twin.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Animated_kinematic_body_switched_to_dynamic_keeps_its_pose_and_carries_its_motion()
    {
        using var s = new PhysicsScene();
        var bone = s.Box("Bone", new Vector3(0, 3, 0), new Vector3(0.3f, 0.6f, 0.3f));
        var rb = bone.GetComponent<Rigidbody>()!;
        // While kinematic, the body takes its pose from the transform, so its velocity has to be
        // worked out from how far that pose moves per step.
        rb.IsKinematic = true;
        // The animation moves the bone along +X at 2 m/s while turning it.
        for (var i = 1; i <= 10; i++)
        {
            bone.Transform.SetPositionAndRotation(new Vector3(i * 0.04f, 3, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.05f));
            s.Run(1);
        }
        // These two poses only feed the failure messages further down; the expected values are
        // written out as numbers.
        var pose = bone.Transform.Position;
        var rot = bone.Transform.Rotation;
        Assert.True(Vector3.Distance(new Vector3(0.4f, 3, 0), rb.Position) < 1e-4f);

        // The same frame the animation sets a pose, the bone goes limp.
        bone.Transform.SetPositionAndRotation(new Vector3(0.44f, 3, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.55f));
        // Order matters: the new pose is set first and the switch follows with no step between, so
        // the body must take up a pose no step has seen yet and still know its speed.
        rb.IsKinematic = false;
        s.Run(1);

        // One free step at 2 m/s adds 0.04 to the 0.44 just set, giving 0.48. The 0.02 tolerance
        // leaves room for one step of gravity.
        Assert.True(Vector3.Distance(new Vector3(0.48f, 3, 0), bone.Transform.Position) < 0.02f, $"{bone.Transform.Position} after {pose}");
        Assert.True(MathEx.Angle(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f), bone.Transform.Rotation) < 1f, $"turned from {rot}");
        Assert.Equal(2f, rb.Velocity.X, 1);
        // The turn was 0.05 rad per 0.02 s step, which is 2.5 rad/s.
        Assert.Equal(2.5f, rb.AngularVelocity.Z, 1);

        // Back to kinematic: it stops where it is.
        s.Run(5);
        var limpPose = bone.Transform.Position;
        rb.IsKinematic = true;
        s.Run(5);
        // The velocity must be exactly zero: five steps without a new pose leave nothing to derive
        // motion from, and the falling speed must not survive the switch.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(Vector3.Distance(limpPose, bone.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Kinematic_platform_moved_by_velocity_carries_a_rider()
    {
        using var s = new PhysicsScene();
        var platform = s.Box("Platform", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4));
        var prb = platform.GetComponent<Rigidbody>()!;
        prb.IsKinematic = true;
        // The platform's top is at 0.25 and the rider is 1 high, so 0.75 places it in contact from
        // the start. The 80 steps let it settle before the ride.
        var rider = s.Box("Rider", new Vector3(0, 0.75f, 0));
        s.Run(80);

        for (var i = 1; i <= 50; i++)
        {
            // 0.02 per step is 1 m/s, so 50 steps end at X = 1. MovePosition is what gives the
            // platform a velocity that friction can pass on.
            prb.MovePosition(new Vector3(i * 0.02f, 0, 0));
            s.Run(1);
        }

        Assert.Equal(1f, platform.Transform.Position.X, 3);
        // Only friction moves the rider, so it may lag behind the platform's 1 m by up to 0.15
        // while it gets up to speed.
        Assert.InRange(rider.Transform.Position.X, 0.85f, 1.05f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_character_upright_when_shoved_off_centre()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var character = new GameObject("Character");
        character.Transform.Position = new Vector3(0, 1, 0);
        var capsule = character.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var rb = character.AddComponent<Rigidbody>();
        rb.Mass = 60f;
        rb.FreezeRotation = true;
        s.Run(20);

        // 600 N·s on 60 kg is a 10 m/s kick. Applied 0.9 above the centre it would also topple the
        // capsule if rotation were not frozen.
        rb.AddForceAtPosition(new Vector3(600, 0, 0), character.Transform.Position + new Vector3(0, 0.9f, 0), ForceMode.Impulse);
        s.Run(30);

        Assert.True(character.Transform.Position.X > 1f);
        Assert.True(MathEx.Angle(Quaternion.Identity, character.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Growing_collider_is_rebuilt_at_the_new_scale_and_keeps_its_mass()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball("Ball", new Vector3(0, 0.5f, 0), mass: 3f);
        var rb = ball.GetComponent<Rigidbody>()!;
        s.Run(50);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        for (var i = 1; i <= 20; i++)
        {
            // The scale climbs from 1.05 to 2 with a step after each change, so the shape is
            // refitted while the ball rests on the floor and has to be pushed up out of it.
            ball.Transform.LocalScale = new Vector3(1f + i * 0.05f);
            s.Run(1);
        }
        s.Run(60);

        // At scale 2 the 0.5 radius becomes 1, so the centre rests at 1 and the bounds are 2 wide.
        // The mass stays at the 3 given, although the volume grew eightfold.
        Assert.Equal(1f, ball.Transform.Position.Y, 1);
        Assert.Equal(2f, ball.GetComponent<SphereCollider>()!.Bounds.Size.X, 1);
        Assert.Equal(3f, rb.Mass);
    }

    public enum ShapeKind { BoxOnTheBody, SphereOnATurnedChild, CapsuleAlongXOffCentre, SceneryBox }

    /// <summary>
    /// Builds one collider of the given kind at a position and scale, and returns the root object
    /// with the collider. The scale goes on the object that holds the collider, which for the
    /// sphere and capsule is a turned child, so a later change through collider.Transform acts on
    /// the same transform.
    /// </summary>
    static (GameObject Body, Collider Collider) ShapedBody(PhysicsScene s, ShapeKind kind, Vector3 at, float scale)
    {
        var body = new GameObject(kind.ToString());
        body.Transform.Position = at;
        // Kinematic bodies do not fall, so bounds taken after different numbers of steps can still
        // be compared. The scenery box gets no body at all.
        if (kind != ShapeKind.SceneryBox) body.AddComponent<Rigidbody>().IsKinematic = true;
        var holder = body;
        if (kind is not (ShapeKind.BoxOnTheBody or ShapeKind.SceneryBox))
        {
            holder = new GameObject("Part", body.Transform);
            holder.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0f);
            holder.Transform.LocalEulerAngles = new Vector3(0f, 30f, 20f);
        }
        holder.Transform.LocalScale = new Vector3(scale);
        Collider c = kind switch
        {
            ShapeKind.BoxOnTheBody or ShapeKind.SceneryBox => holder.AddComponent<BoxCollider>(),
            ShapeKind.SphereOnATurnedChild => holder.AddComponent<SphereCollider>(),
            _ => holder.AddComponent<CapsuleCollider>(),
        };
        if (c is CapsuleCollider cap)
        {
            cap.Direction = CapsuleAxis.X;
            cap.Radius = 0.2f;
            cap.Height = 1.2f;
            cap.Center = new Vector3(0.1f, 0f, 0.05f);
        }
        return (body, c);
    }

    [Theory]
    [InlineData(ShapeKind.BoxOnTheBody, false)]
    [InlineData(ShapeKind.BoxOnTheBody, true)]
    [InlineData(ShapeKind.SphereOnATurnedChild, false)]
    [InlineData(ShapeKind.SphereOnATurnedChild, true)]
    [InlineData(ShapeKind.CapsuleAlongXOffCentre, false)]
    [InlineData(ShapeKind.CapsuleAlongXOffCentre, true)]
    [InlineData(ShapeKind.SceneryBox, false)]
    [InlineData(ShapeKind.SceneryBox, true)]
    public void A_collider_keeps_its_shape_through_a_new_scale_and_a_switch_off_and_on_fitted_like_a_new_one(ShapeKind kind, bool switchedOffAndOn)
    {
        using var s = new PhysicsScene();
        var (_, collider) = ShapedBody(s, kind, new Vector3(0, 3, 0), 1f);
        s.Run(2);
        // Held so that the end of the test can tell a refitted shape from a replaced one by
        // reference.
        var shape = collider.Shape;
        Assert.NotNull(shape);

        collider.Transform.LocalScale = new Vector3(1.5f);
        s.Run(1);
        if (switchedOffAndOn)
        {
            collider.Enabled = false;
            s.Run(1);
            // A step has to run while the collider is off, so that it really leaves the world
            // before it is switched on again.
            Assert.False(collider.IsInWorld);
            collider.Enabled = true;
        }
        s.Run(1);
        // A twin made at the new scale from the start is what the kept shape must match.
        var apart = new Vector3(10f, 0f, 0f);
        // The twin stands 10 m away along X so the two cannot touch; the offset is subtracted
        // again when the bounds are compared.
        var (_, twin) = ShapedBody(s, kind, new Vector3(0, 3, 0) + apart, 1.5f);
        s.Run(1);

        Assert.Same(shape, collider.Shape);
        // For the scenery box both sides are null; for the others the collider must still belong
        // to the body above it.
        Assert.Equal(collider.Attached, collider.GetComponentInParent<Rigidbody>());
        var (a, b) = (collider.Bounds, twin.Bounds);
        Assert.True(Vector3.Distance(a.Min, b.Min - apart) < 1e-4f && Vector3.Distance(a.Max, b.Max - apart) < 1e-4f, $"{kind}: {a.Min}..{a.Max}, a new one is {b.Min - apart}..{b.Max - apart}");
        // The box the broad phase sorts by grew too: a ray down through the far side of the grown shape hits it.
        var side = collider.ClosestPoint(a.Center + new Vector3(5f, 0f, 0f)) - new Vector3(0.01f, 0f, 0f);
        // The target lies 0.01 inside the rightmost point, so the ray does not merely graze the
        // edge. Starting at Y = 10 with length 20, it passes right through the shape near Y = 3.
        Assert.True(Gravlo.Engine.Physics.Raycast(new Vector3(side.X, 10f, side.Z), -Vector3.UnitY, out var hit, 20f), $"{kind}: nothing down through {side}");
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void Collider_added_before_its_rigidbody_joins_the_body_and_returns_to_scenery_without_it()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Thing");
        go.Transform.Position = new Vector3(0, 5, 0);
        var c = go.AddComponent<BoxCollider>();
        Assert.Null(c.AttachedRigidbody);

        var rb = go.AddComponent<Rigidbody>();
        // The collider joins as soon as the body is added, before any step has run.
        Assert.Same(rb, c.AttachedRigidbody);
        s.Run(10);
        Assert.True(go.Transform.Position.Y < 5f);

        EngineObject.DestroyImmediate(rb);
        var y = go.Transform.Position.Y;
        s.Run(10);
        Assert.Null(c.AttachedRigidbody);
        Assert.True(c.IsInWorld);
        // Exact equality is intended: without its body the collider is scenery, and ten steps must
        // not move it at all.
        Assert.Equal(y, go.Transform.Position.Y);
    }

    [Fact]
    public void Copies_get_their_own_bodies()
    {
        using var s = new PhysicsScene();
        var original = s.Box("Crate", new Vector3(0, 5, 0));
        s.Run(5);

        var copy = EngineObject.Instantiate(original, new Vector3(10, 5, 0), Quaternion.Identity);
        s.Run(5);

        // The copy has fallen for 5 steps and the original for 10, so the copy's downward speed
        // must be smaller. Equal speeds would mean shared or copied motion.
        Assert.True(copy.GetComponent<Rigidbody>()!.Velocity.Y > original.GetComponent<Rigidbody>()!.Velocity.Y);
        Assert.Equal(10f, copy.Transform.Position.X, 3);
        Assert.True(copy.GetComponent<Rigidbody>()!.IsInWorld);
        Assert.Equal(0f, original.Transform.Position.X, 3);
        Assert.True(copy.Transform.Position.Y < 5f);
    }
    public enum NewHome { OtherBody, Scenery, FromScenery }

    [Theory]
    [InlineData(NewHome.OtherBody)]
    [InlineData(NewHome.Scenery)]
    [InlineData(NewHome.FromScenery)]
    public void A_collider_moved_under_another_parent_joins_the_body_it_now_sits_under(NewHome home)
    {
        using var s = new PhysicsScene();
        var a = s.Box("A", new Vector3(0, 5, 0));
        var b = s.Box("B", new Vector3(5, 5, 0));
        var scenery = new GameObject("Scenery");
        var part = new GameObject("Part", home == NewHome.FromScenery ? scenery.Transform : a.Transform);
        var collider = part.AddComponent<SphereCollider>();
        collider.Radius = 0.2f;
        s.Run(1);

        var expected = home switch
        {
            NewHome.OtherBody => b.GetComponent<Rigidbody>(),
            NewHome.Scenery => null,
            _ => a.GetComponent<Rigidbody>(),
        };
        // Reparenting is the only change made; the collider itself is not touched, so it has to
        // notice its new parent by itself.
        part.Transform.SetParent(home == NewHome.Scenery ? scenery.Transform : expected!.Transform, false);
        s.Run(1);

        Assert.Same(expected, collider.AttachedRigidbody);
        // A and B are two bodies. A collider under neither of them takes a body of its own in the
        // world, making three; once it joins A or B, that extra one must be gone.
        Assert.Equal(expected is null ? 3 : 2, s.World.BodyCount);
    }
}
