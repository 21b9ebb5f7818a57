using System.Numerics;
using Gravlo.Engine.Hosting;

namespace Gravlo.Engine.Tests.Physics;

/// <summary>
/// A replayable run must play the same in every process. Jitter keeps its candidate pairs in a set hashed from its
/// tree's node numbers with the process's own random hash seed, and numbers bodies and shapes from one counter for
/// the whole process, so the same scene in another process (or built after other physics work) finds its contacts,
/// and walks its tree, in another order. One process cannot change its hash seed, but it can give the same scene
/// other node numbers: here scenery is made and dropped first, and everything the scripts can see (the callbacks in
/// order, what the rays and sphere tests find, where every body ends) must be the same as without it.
/// </summary>
public class ProcessIndependenceTests
{
    static List<string> Play(int droppedBefore)
    {
        var seen = new List<string>();
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, Lockstep = true });
        var world = PhysicsWorld.For(host.Engine);
        world.Multithreaded = false;
        // What an earlier level would have left behind: the tree's free nodes, taken again in another order. The
        // process-wide counter moves on as well.
        var earlier = new List<GameObject>();
        for (var i = 0; i < droppedBefore; i++)
        {
            var old = new GameObject("Old");
            old.Transform.Position = new Vector3(100f + 3f * (i % 7), 0f, 100f + 3f * (i / 7));
            old.AddComponent<BoxCollider>().Size = Vector3.One;
            earlier.Add(old);
        }
        host.Step(0.02f);
        for (var i = 0; i < earlier.Count; i += 1 + i % 3) EngineObject.Destroy(earlier[i]);
        host.Step(0.02f);
        for (var i = 0; i < Jitter2Ids(droppedBefore); i++) Jitter2.World.RequestId();
        // A floor of resting cubes, as a level has, with seams where rays and balls land on two at once.
        for (var x = 0; x < 6; x++)
            for (var z = 0; z < 6; z++)
            {
                var cube = new GameObject($"Cube {x},{z}");
                cube.Transform.Position = new Vector3(x, -0.5f, z);
                cube.AddComponent<BoxCollider>().Size = Vector3.One;
                cube.AddComponent<SharedLog>().Seen = seen;
            }
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(2.5f, 0.5f, 2.5f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f, 1f, 3f);
        trigger.IsTrigger = true;
        zone.AddComponent<SharedLog>().Seen = seen;
        var balls = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            var ball = new GameObject($"Ball {i}");
            // On the seams: half-way between cubes, so each lands on two or four of them at the same moment.
            ball.Transform.Position = new Vector3(0.5f + i % 4, 1f + i / 4 * 0.01f, 0.5f + (i % 3) * 1.5f);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            ball.AddComponent<Rigidbody>().Mass = 1f;
            ball.AddComponent<SharedLog>().Seen = seen;
            balls.Add(ball);
        }
        for (var step = 0; step < 150; step++)
        {
            host.Step(0.02f);
            foreach (var ball in balls)
            {
                var p = ball.Transform.Position;
                if (Gravlo.Engine.Physics.Raycast(p, -Vector3.UnitY, out var hit, 5f)) seen.Add($"{step} ray {ball.Name} {hit.Collider.GameObject.Name}");
                var near = Gravlo.Engine.Physics.OverlapSphere(p, 0.45f);
                seen.Add($"{step} near {ball.Name}: {string.Join(",", near.Select(c => c.GameObject.Name))}");
            }
            // Late in the run the balls get a shove, so sleeping piles wake again.
            if (step == 100)
                foreach (var ball in balls) ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(1f, 3f, 0.5f), ForceMode.Impulse);
        }
        foreach (var ball in balls)
        {
            var p = ball.Transform.Position;
            seen.Add($"end {ball.Name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)}");
        }
        return seen;
    }

    static int Jitter2Ids(int dropped) => dropped * 977;

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(41)]
    public void The_same_scene_plays_the_same_whatever_physics_the_process_did_before(int droppedBefore)
    {
        var first = Play(0);
        var again = Play(droppedBefore);
        Assert.Contains(first, l => l.Contains(" enter ", StringComparison.Ordinal));
        Assert.Contains(first, l => l.Contains("trigger-enter", StringComparison.Ordinal));
        var at = Enumerable.Range(0, Math.Min(first.Count, again.Count)).FirstOrDefault(i => first[i] != again[i], -1);
        Assert.True(at < 0 && first.Count == again.Count,
            at < 0 ? $"{first.Count} lines against {again.Count}" : $"line {at}: '{first[at]}' against '{again[at]}'");
    }

    sealed class SharedLog : ScriptBehaviour, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
    {
        public List<string> Seen = null!;
        int Step => PhysicsWorld.Current.StepCount;
        public void OnCollisionEnter(Collision c) => Seen.Add($"{Step} {Name} enter {c.GameObject.Name}");
        public void OnCollisionExit(Collision c) => Seen.Add($"{Step} {Name} exit {c.GameObject.Name}");
        public void OnTriggerEnter(Collider other) => Seen.Add($"{Step} {Name} trigger-enter {other.GameObject.Name}");
        public void OnTriggerExit(Collider other) => Seen.Add($"{Step} {Name} trigger-exit {other.GameObject.Name}");
    }
}
