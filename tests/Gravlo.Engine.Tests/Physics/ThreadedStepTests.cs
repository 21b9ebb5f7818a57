using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

public class ThreadedStepTests
{
    // Small scenes step on the calling thread even with threading on; only a crowd big enough to pay for waking the
    // workers uses them, and switching threading off always wins.
    [Theory]
    [InlineData(true, 300, 4, false)]
    [InlineData(true, 4, 4, true)]
    [InlineData(true, 0, 1, true)]
    [InlineData(false, 0, 4, false)]
    public void Steps_on_the_workers_only_with_enough_bodies_awake(bool multithreaded, int threshold, int falling, bool threaded)
    {
        using var scene = new PhysicsScene(multithreaded);
        scene.World.ThreadedStepMinBodies = threshold;
        scene.Floor();
        var boxes = new List<GameObject>();
        for (var i = 0; i < falling; i++) boxes.Add(scene.Box($"box {i}", new Vector3(i * 2f, 2f, 0)));
        // The first step wakes the new bodies; the choice for the next one is made from them.
        scene.Run(1);
        Assert.InRange(scene.World.ActiveBodyCount, falling, falling + 2);
        scene.Run(1);
        Assert.Equal(threaded, scene.World.LastStepThreaded);
        // Either way the step really ran: the boxes fall.
        Assert.All(boxes, b => Assert.True(b.Transform.Position.Y < 2f));
    }

    [Fact]
    public void A_scene_that_falls_asleep_goes_back_to_one_thread()
    {
        using var scene = new PhysicsScene(multithreaded: true);
        scene.World.ThreadedStepMinBodies = 2;
        scene.Floor();
        scene.Box("a", new Vector3(0, 0.6f, 0));
        scene.Box("b", new Vector3(3, 0.6f, 0));
        scene.Run(2);
        Assert.True(scene.World.LastStepThreaded);
        Assert.True(scene.RunUntil(() => scene.World.ActiveBodyCount == 0, 400));
        scene.Run(1);
        Assert.False(scene.World.LastStepThreaded);
    }
}
