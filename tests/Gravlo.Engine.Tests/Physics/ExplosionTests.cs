using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

public class ExplosionTests
{
    // A 1 kg ball of radius 0.5 at (x, 0, 0); a blast of 10 N·s at the origin with a 5 m radius.
    // The fall-off is linear in the distance to the ball's surface, reaching nothing at the radius.
    [Theory]
    [InlineData(1.25f, 0f, 8.5f)]
    [InlineData(2.75f, 0f, 5.5f)]
    [InlineData(4.25f, 0f, 2.5f)]
    [InlineData(5.75f, 0f, 0f)]
    [InlineData(3f, 1f, 5f)] // the upward modifier lifts: direction from (0,-1,0) to the nearest point (2.5,0,0)
    [InlineData(3f, 2.5f, 5f)]
    public void Impulse_points_away_from_the_centre_and_fades_with_distance(float x, float upwards, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = s.Ball("ball", new Vector3(x, 0, 0)).GetComponent<Rigidbody>()!;

        rb.AddExplosionForce(10f, Vector3.Zero, 5f, upwards, ForceMode.Impulse);

        var v = rb.Velocity;
        Assert.Equal(expectedSpeed, v.Length(), 2);
        if (expectedSpeed > 0)
        {
            var expectedDir = Vector3.Normalize(new Vector3(x - 0.5f, upwards, 0));
            Assert.True(Vector3.Distance(expectedDir, Vector3.Normalize(v)) < 1e-3f, $"direction {Vector3.Normalize(v)} vs {expectedDir}");
        }
        Assert.True(rb.AngularVelocity.Length() < 1e-5f, "a blast through the centre must not spin the body");
    }

    [Fact]
    public void Bomb_pushes_only_bodies_in_range_and_on_the_mask()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var near = s.Ball("near", new Vector3(2, 0, 0)).GetComponent<Rigidbody>()!;
        var masked = s.Ball("masked", new Vector3(-2, 0, 0), layer: 9).GetComponent<Rigidbody>()!;
        var far = s.Ball("far", new Vector3(0, 0, 8)).GetComponent<Rigidbody>()!;

        var pushed = Gravlo.Engine.Physics.Explode(10f, Vector3.Zero, 5f, layerMask: ~(1 << 9));

        Assert.Equal(new[] { near }, pushed);
        Assert.True(near.Velocity.X > 1f);
        Assert.Equal(Vector3.Zero, masked.Velocity);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void Continuous_force_changes_velocity_over_the_next_step()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = s.Ball("ball", Vector3.Zero, mass: 2f).GetComponent<Rigidbody>()!;

        rb.AddForce(new Vector3(10, 0, 0));
        s.Run(1);
        var afterOne = rb.Velocity.X;
        s.Run(1);

        Assert.Equal(10f / 2f * PhysicsScene.Dt, afterOne, 3);
        Assert.Equal(afterOne, rb.Velocity.X, 3); // not re-added, so it does not keep pushing
    }
}
