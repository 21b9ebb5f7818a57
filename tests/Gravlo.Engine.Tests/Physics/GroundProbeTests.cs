/*
 * Checks RenderSettings.Active.GroundBelow, which takes a point and returns the height of the
 * ground under it, or null where there is none. With a physics scene open, the answer comes from
 * its solid colliders as they stood at the last step; without one, it comes from the flat
 * GroundHeight plane.
 */
using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.Tests.Physics;

public class GroundProbeTests
{
    [Theory]
    [InlineData(0f, 3f, 1f)]       // over the platform (its top at y 1), under a trigger zone that must not count
    [InlineData(3.5f, 0.6f, 0.5f)] // standing on the low step
    [InlineData(12f, 3f, null)]    // past every edge: the void
    [InlineData(0f, 0.5f, null)]   // inside the platform, nothing solid below it
    public void Shadows_land_on_the_first_solid_collider_below(float x, float y, float? expected)
    {
        using var s = new PhysicsScene();
        // The platform covers X -3 to 3 with its top at 1, and the step covers X 3 to 4 with its
        // top at 0.5.
        s.Box("Platform", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6), dynamic: false);
        s.Box("Step", new Vector3(3.5f, 0.25f, 0), new Vector3(1, 0.5f, 1), dynamic: false);
        s.Box("Zone", new Vector3(0, 2, 0), new Vector3(2, 1, 2), dynamic: false, trigger: true);

        var ground = RenderSettings.Active.GroundBelow(new Vector3(x, y, 0));

        if (expected is null) Assert.Null(ground);
        else Assert.Equal(expected.Value, ground!.Value, 3);
    }

    [Fact]
    public void Shadows_follow_reshaped_scenery_after_the_next_step_so_drawing_never_rebuilds_shapes()
    {
        using var s = new PhysicsScene();
        var step = s.Box("Step", new Vector3(0, 0.25f, 0), new Vector3(2, 0.5f, 2), dynamic: false);
        s.Run(1);
        Assert.Equal(0.5f, RenderSettings.Active.GroundBelow(new Vector3(0, 3, 0))!.Value, 3);

        // Centred at 0.25 with a height of 1.5, the box now tops out at 0.25 + 0.75 = 1, but only
        // once a step has run.
        step.GetComponent<BoxCollider>()!.Size = new Vector3(2, 1.5f, 2);
        // The earlier call has already done any first-use work, so this measures only the query
        // itself.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var trailing = RenderSettings.Active.GroundBelow(new Vector3(0, 3, 0));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0.5f, trailing!.Value, 3);
        Assert.Equal(0, allocated);
        s.Run(1);
        Assert.Equal(1f, RenderSettings.Active.GroundBelow(new Vector3(0, 3, 0))!.Value, 3);
    }

    [Fact]
    public void Without_physics_scenery_the_ground_is_the_flat_plane()
    {
        using var host = new HeadlessHost();
        RenderSettings.Active.GroundHeight = 0.25f;

        Assert.Equal(0.25f, RenderSettings.Active.GroundBelow(new Vector3(30, 2, -30)));
        // A point under the plane has no ground below it.
        Assert.Null(RenderSettings.Active.GroundBelow(new Vector3(0, -3, 0)));
        Assert.Null(host.Engine.GetSystem<PhysicsWorld>()); // asking did not start a physics world
    }
}
