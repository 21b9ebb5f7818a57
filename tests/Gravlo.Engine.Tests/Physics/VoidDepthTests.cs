/*
 * Drops bodies past the depth set in World.VoidDepth and checks which are put to sleep there,
 * which keep moving, and how a sleeping one comes back. The tests build a PhysicsScene and set the
 * depth before adding bodies, then advance the world with Run or RunUntil and read positions and
 * sleep flags. No floor is laid in these scenes, so nothing but the void depth is there to stop a
 * falling body. Limb supplies two jointed bones for the ragdoll test, while the other tests work
 * with single boxes.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

/// <summary>What falls past the scene's void depth stops being simulated; everything above it goes on as before.</summary>
public class VoidDepthTests
{
    /// <summary>A two-bone limb: the lower bone hangs on a socket under the upper one, one above the other.</summary>
    static (Rigidbody Upper, Rigidbody Lower) Limb(PhysicsScene s, float height)
    {
        // The centres are 0.6 apart and the boxes 0.5 tall, so a gap of 0.1 keeps the bones from
        // starting in contact.
        var upper = s.Box("Upper", new Vector3(0, height + 0.6f, 0), new Vector3(0.2f, 0.5f, 0.2f)).GetComponent<Rigidbody>()!;
        var lower = s.Box("Lower", new Vector3(0, height, 0), new Vector3(0.2f, 0.5f, 0.2f)).GetComponent<Rigidbody>()!;
        var j = lower.GameObject.AddComponent<CharacterJoint>();
        j.ConnectedBody = upper;
        // 0.3 above the lower bone's centre is halfway to the upper one's, in the middle of the
        // gap.
        j.Anchor = new Vector3(0, 0.3f, 0);
        j.Axis = Vector3.UnitY;
        return (upper, lower);
    }

    public static TheoryData<float, float, bool> Depths => new()
    {
        // void depth, start height, put to sleep within 3 s of falling
        { -20f, 0f, true },
        { -20f, -25f, true },
        { float.NegativeInfinity, 0f, false },
        { -200f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Depths))]
    public void A_falling_ragdoll_stops_once_below_the_void_depth_and_only_then(float depth, float height, bool stops)
    {
        using var s = new PhysicsScene();
        s.World.VoidDepth = depth;
        var (upper, lower) = Limb(s, height);
        // 150 steps are 3 s of falling. With gravity near 9.8 that is about 44 m: well past -20,
        // but far short of -200.
        s.Run(150);

        Assert.Equal(stops, lower.IsSleeping);
        // The whole limb sleeps together, the bone still above the depth with the one below it.
        Assert.Equal(stops, upper.IsSleeping);
        var at = lower.GameObject.Transform.Position;
        s.Run(20);
        var moved = Vector3.Distance(at, lower.GameObject.Transform.Position);
        // A limb started at 0 must rest between -23 and -20, one started at -25 between -28 and
        // -20. The 3 m of slack covers the distance a fast body travels within the steps around
        // the crossing.
        if (stops)
        {
            // Compared without tolerance: a body that is no longer simulated must not drift at
            // all.
            Assert.Equal(0f, moved);
            // Stopped where it crossed (or where it started, when it started below).
            Assert.InRange(at.Y, MathF.Min(height, depth) - 3f, depth);
        }
        else Assert.True(moved > 1f, $"moved {moved} m in 20 steps");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_put_back_from_the_void_wakes_and_falls_again(bool teleported)
    {
        using var s = new PhysicsScene();
        s.World.VoidDepth = -20f;
        var crate = s.Box("Crate", new Vector3(0, 0, 0)).GetComponent<Rigidbody>()!;
        Assert.True(s.RunUntil(() => crate.IsSleeping, 200));

        var back = new Vector3(3f, 5f, 0f);
        if (teleported) crate.Teleport(back, Quaternion.Identity);
        else crate.Transform.Position = back;
        s.Run(10);

        Assert.False(crate.IsSleeping);
        // Ten steps are 0.2 s, a fall of about 0.2 m from y = 5. Staying under 4.95 shows it falls
        // again; staying above 4 shows it did not keep the speed of its first fall, near 20 m/s,
        // which would have cost it about 4 m.
        Assert.InRange(crate.Transform.Position.Y, 4f, 4.95f);
        Assert.Equal(3f, crate.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("moved by MovePosition")]
    [InlineData("parent moved")]
    [InlineData("made kinematic, then moved")]
    [InlineData("pushed")]
    public void A_body_asleep_in_the_void_comes_back_when_set_or_its_parent_moves(string change)
    {
        using var s = new PhysicsScene();
        s.World.VoidDepth = -20f;
        var holder = new GameObject("Holder");
        var crate = s.Box("Crate", new Vector3(0, -25f, 0)).GetComponent<Rigidbody>()!;
        crate.Transform.SetParent(holder.Transform, true);
        Assert.True(s.RunUntil(() => crate.IsSleeping, 200));
        s.Run(5);
        // Read after it has settled, so the moves below shift the crate sideways and leave it
        // under the depth.
        var y = crate.Position.Y;
        switch (change)
        {
            case "moved by MovePosition": crate.MovePosition(new Vector3(3, y, 0)); break;
            case "parent moved": holder.Transform.Position = new Vector3(3, 0, 0); break;
            case "made kinematic, then moved":
                crate.IsKinematic = true;
                s.Run(1);
                crate.Transform.Position = new Vector3(3, y, 0);
                break;
            // VelocityChange leaves mass out: 150 m/s over one 0.02 s step is already 3 m, enough
            // to pass the check even if the crate is put back to sleep straight after.
            case "pushed": crate.AddForce(new Vector3(150, 0, 0), ForceMode.VelocityChange); break;
        }
        s.Run(2);

        // Position is tested and not wakefulness, because the crate is still below -20 and may be
        // asleep again by now.
        Assert.True(crate.Position.X > 2.5f, $"at x {crate.Position.X}");
        Assert.Equal(crate.Position.X, crate.Transform.Position.X, 3);
    }

    [Fact]
    public void Bodies_above_the_void_depth_and_kinematic_bodies_below_it_are_left_alone()
    {
        using var s = new PhysicsScene();
        s.World.VoidDepth = -20f;
        var crate = s.Box("Crate", new Vector3(0, -5f, 0)).GetComponent<Rigidbody>()!;
        var lift = s.Box("Lift", new Vector3(5, -25f, 0)).GetComponent<Rigidbody>()!;
        lift.IsKinematic = true;
        // Counting from 1 to 20 makes the last target -25 - 20 * 0.05 = -26, the height checked
        // below.
        for (var i = 1; i <= 20; i++)
        {
            lift.MovePosition(new Vector3(5, -25f - i * 0.05f, 0));
            s.Run(1);
        }

        Assert.Equal(-26f, lift.Position.Y, 3);
        Assert.False(lift.IsSleeping);
        // The crate fell 20 steps above the depth: awake and falling.
        Assert.False(crate.IsSleeping);
        // 20 steps are 0.4 s, which gives about -3.9 m/s and takes the crate from -5 to roughly
        // -5.8.
        Assert.True(crate.Velocity.Y < -3f, $"falling at {crate.Velocity.Y} m/s");
    }
}
