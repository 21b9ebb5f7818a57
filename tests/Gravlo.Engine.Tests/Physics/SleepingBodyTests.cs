using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

/// <summary>
/// The step looks only at bodies that are awake or were set or moved since the last step; a body lying asleep must
/// still take up every change made to it, its parent or its shape.
/// </summary>
public class SleepingBodyTests
{
    /// <summary>A crate asleep on the floor under a holder object, beside a second sleeping crate.</summary>
    static (Rigidbody Crate, GameObject Holder) SleepingCrate(PhysicsScene s)
    {
        s.Floor();
        var holder = new GameObject("Holder");
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        crate.Transform.SetParent(holder.Transform, true);
        var other = s.Box("Other", new Vector3(6, 0.5f, 0)).GetComponent<Rigidbody>()!;
        Assert.True(s.RunUntil(() => crate.IsSleeping && other.IsSleeping, 400));
        return (crate, holder);
    }

    public static TheoryData<string, float, float, float> Changes => new()
    {
        // what is done to the sleeping crate, then where its body is 5 steps later: x, lowest y, highest y
        { "transform moved", 4f, 2.5f, 3.01f },
        { "parent moved", 4f, 1.5f, 2.51f },
        { "velocity set", 0f, 0.8f, 1.2f },
        { "force added", 0f, 1f, 3f },
        { "moved by MovePosition", 4f, 0.4f, 0.6f },
        { "made kinematic, then moved", 4f, 0.45f, 0.55f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_sleeping_body_takes_up_what_was_done_to_it(string change, float x, float minY, float maxY)
    {
        using var s = new PhysicsScene();
        var (crate, holder) = SleepingCrate(s);
        switch (change)
        {
            case "transform moved": crate.Transform.Position = new Vector3(4, 3, 0); break;
            case "parent moved": holder.Transform.Position = new Vector3(4, 2, 0); break;
            case "velocity set": crate.Velocity = new Vector3(0, 6, 0); break;
            case "force added": crate.AddForce(new Vector3(0, 1000, 0)); break;
            case "moved by MovePosition": crate.MovePosition(new Vector3(4, 0.5f, 0)); break;
            case "made kinematic, then moved":
                crate.IsKinematic = true;
                s.Run(1);
                crate.Transform.Position = new Vector3(4, 0.5f, 0);
                break;
        }
        s.Run(5);

        Assert.Equal(x, crate.Position.X, 2);
        Assert.InRange(crate.Position.Y, minY, maxY);
        // And the transform shows it.
        Assert.Equal(x, crate.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shapes_change_in_a_sleeping_world_reach_the_step(bool scenery)
    {
        using var s = new PhysicsScene();
        var (crate, _) = SleepingCrate(s);
        var wall = s.Box("Wall", new Vector3(-10, 0.5f, 0), dynamic: false);
        s.Run(2);
        Assert.True(crate.IsSleeping);
        Vector3 probe;
        if (scenery)
        {
            // Scenery moved while every body sleeps.
            wall.Transform.Position = new Vector3(-20, 0.5f, 0);
            probe = new Vector3(-20, 10, 0);
        }
        else
        {
            // A sleeping crate's box made taller: it stands up out of the floor.
            crate.GetComponent<BoxCollider>()!.Size = new Vector3(1, 3, 1);
            probe = new Vector3(0, 10, 0);
        }
        s.Run(10);

        Assert.True(global::Gravlo.Engine.Physics.RaycastAsOfLastStep(probe, -Vector3.UnitY, out var hit, 20f));
        Assert.InRange(hit.Point.Y, scenery ? 0.99f : 2.5f, scenery ? 1.01f : 3.5f);
    }
}
