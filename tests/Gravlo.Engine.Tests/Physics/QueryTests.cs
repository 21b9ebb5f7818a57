/*
 * Checks raycasts, sphere overlaps and collider bounds against small scenes whose distances can be
 * worked out by hand. Scene stacks a floor, a crate on its own layer and a trigger zone along the
 * y axis, so a ray straight down from y 10 can meet all three. The query tests vary the mask,
 * reach and trigger flag over that stack, and none of them advances the simulation before
 * querying. The bounds test builds its own scene with a single box.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

public class QueryTests
{
    const int Crates = 8;

    static PhysicsScene Scene()
    {
        var s = new PhysicsScene();
        s.Floor();                                                                   // top at y 0, layer 0
        s.Box("Crate", new Vector3(0, 2, 0), dynamic: false, layer: Crates);         // top at y 2.5
        s.Box("Zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2), dynamic: false, trigger: true); // y 4..6
        return s;
    }

    /// <summary>
    /// The ray starts at y 10, so the expected distance is 10 minus the top of the object hit: zone
    /// 10 - 6 = 4, crate 10 - 2.5 = 7.5, floor 10 - 0 = 10. Masking out the crate's layer lets the
    /// ray reach the floor, and a mask of only that layer hides the zone even with triggers on.
    /// </summary>
    [Theory]
    [InlineData(Gravlo.Engine.Physics.AllLayers, false, "Crate", 7.5f)]
    [InlineData(Gravlo.Engine.Physics.AllLayers, true, "Zone", 4f)]
    [InlineData(~(1 << Crates), false, "Floor", 10f)]
    [InlineData(1 << Crates, true, "Crate", 7.5f)]
    [InlineData(1 << 20, true, null, 0f)]
    public void Raycast_down_respects_the_mask_and_passes_over_triggers(int mask, bool hitTriggers, string? expected, float distance)
    {
        using var s = Scene();

        var hit = Gravlo.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var info, 100f, mask, hitTriggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.Collider.GameObject.Name);
        Assert.Equal(distance, info.Distance, 2);
        Assert.Equal(10f - distance, info.Point.Y, 2);
        Assert.True(info.Normal.Y > 0.99f);
        // Everything in this scene is built with dynamic: false, so a hit has no body to report.
        Assert.Null(info.Rigidbody);
    }

    [Fact]
    public void Raycast_stops_at_max_distance_skips_its_own_start_and_reports_the_body()
    {
        using var s = Scene();
        var ball = s.Ball("Ball", new Vector3(3, 1, 0));

        // The crate's top is 7.5 away, just past the 7 allowed.
        Assert.False(Gravlo.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 7f));
        // This ray starts at the ball's centre. The zone and crate reach only to x 1, so at x 3
        // nothing else lies above, and a hit could only be the ball itself.
        Assert.True(Gravlo.Engine.Physics.Raycast(new Vector3(3, 1, 0), Vector3.UnitY, out _, 20f) == false);
        Assert.True(Gravlo.Engine.Physics.Raycast(new Vector3(-3, 1, 0), Vector3.UnitX, out var hit));
        Assert.Same(ball.GetComponent<Rigidbody>(), hit.Rigidbody);
        // From x -3 to the ball's near side at 3 - 0.5 = 2.5 is 5.5. At y 1 the ray passes under
        // the crate, whose bottom is at 1.5.
        Assert.Equal(5.5f, hit.Distance, 2);

        var all = Gravlo.Engine.Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, hitTriggers: true);
        // Results are expected nearest first: 4, 7.5, then 10.
        Assert.Equal(new[] { "Zone", "Crate", "Floor" }, all.Select(h => h.Collider.GameObject.Name));
    }

    [Theory]
    [InlineData(0, 4.5f, 0.6f, Gravlo.Engine.Physics.AllLayers, false, "")]          // inside the zone only: triggers skipped
    [InlineData(0, 4.5f, 0.6f, Gravlo.Engine.Physics.AllLayers, true, "Zone")]
    [InlineData(0, 1f, 0.6f, Gravlo.Engine.Physics.AllLayers, false, "Crate")]        // crate bottom at 1.5: 0.5 away
    [InlineData(0, 1f, 1.2f, Gravlo.Engine.Physics.AllLayers, false, "Crate,Floor")]
    [InlineData(0, 1f, 1.2f, ~(1 << Crates), false, "Floor")]
    [InlineData(0, 1f, 0.4f, Gravlo.Engine.Physics.AllLayers, false, "")]
    public void OverlapSphere_finds_what_it_touches(float x, float y, float radius, int mask, bool hitTriggers, string expected)
    {
        using var s = Scene();

        var found = Gravlo.Engine.Physics.OverlapSphere(new Vector3(x, y, 0), radius, mask, hitTriggers);

        // Names are sorted because the order of the overlap results is not under test. An empty
        // result joins to the empty string used by the no-hit cases.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.GameObject.Name).OrderBy(n => n)));
    }

    [Fact]
    public void Collider_bounds_follow_the_transform_and_its_scale()
    {
        using var s = new PhysicsScene();
        var crate = s.Box("Crate", new Vector3(1, 2, 3), new Vector3(1, 2, 1), dynamic: false);
        var c = crate.GetComponent<BoxCollider>()!;

        var before = c.Bounds;
        crate.Transform.LocalScale = new Vector3(2, 2, 2);
        crate.Transform.Position = new Vector3(0, 0, 0);
        // No step runs between moving the crate and this read, so the bounds must come from the
        // current transform. A size of (1, 2, 1) scaled by 2 gives (2, 4, 2).
        var after = c.Bounds;

        Assert.True(Vector3.Distance(new Vector3(1, 2, 1), before.Size) < 0.02f, $"{before.Size}");
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), before.Center) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(2, 4, 2), after.Size) < 0.02f, $"{after.Size}");
        Assert.True(after.Center.Length() < 1e-3f);
    }
}
