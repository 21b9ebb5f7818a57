using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Hosting;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// One physics step with 16 of the game's own ragdolls (the humanoid rig's 16 bones and 20 kg, at a lobby bot's
/// size) tumbling onto and resting on 100 static 2 m cubes, every bone and cube carrying a script that takes every
/// contact and trigger callback, plus four trigger volumes. Measured through the engine's physics system and, in the
/// same run, with plain Jitter2 stepping the same bodies, shapes, masses, drag and joints (read off a rig the engine
/// built, so the two never drift apart) and the usual filter that keeps jointed bones from colliding. Allocation is
/// counted for the whole process (the solver's worker threads too), falling and resting.
/// </summary>
public static class PhysicsBench
{
    const int Ragdolls = 16;
    const float Dt = 0.02f;
    const double GoalMs = 1.0;
    const double GoalRatio = 1.3;
    /// <summary>How big the lobby draws a bot; the rig is one unit tall.</summary>
    const float FigureScale = 1.45f;

    enum Kind { Box, Sphere, Capsule }
    enum JointKind { None, Socket, Hinge }

    /// <summary>
    /// One bone of the rig as the engine put it into Jitter, the figure standing at the origin facing +Z: its body's
    /// pose, its shape as built (full box edges, capsule cylinder length) and where that shape sits on the body, its
    /// joint to the parent in world terms.
    /// </summary>
    readonly record struct Bone(string Name, Kind Kind, Vector3 Size, Vector3 ShapeOffset, Vector3 Position, Quaternion Rotation,
        float Mass, float Drag, float AngularDrag, int Parent, JointKind Joint, Vector3 Anchor, Vector3 Axis, float Low, float High, float Swing);

    static Bone[]? _rig;
    static Bone[] Rig => _rig ??= ReadGameRig();

    /// <summary>Builds one ragdoll with the game's rig in a scratch engine and reads back what the physics world got.</summary>
    static Bone[] ReadGameRig()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1 });
            var rig = BuildFigure(Vector3.Zero, Quaternion.Identity);
            WaitForJoints(host, [rig]);
            var bones = new List<Bone>();
            var index = new Dictionary<Rigidbody, int>();
            foreach (var hb in rig.AllBones)
            {
                var rb = rig.GetBody(hb)!;
                var t = rb.Transform;
                var scale = Vector3.Abs(t.LossyScale);
                var (kind, size, center) = rb.GetComponent<Collider>() switch
                {
                    BoxCollider b => (Kind.Box, Vector3.Max(b.Size * scale, new Vector3(1e-3f)), b.Center),
                    SphereCollider sc => (Kind.Sphere, new Vector3(MathF.Max(sc.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-3f), 0, 0), sc.Center),
                    CapsuleCollider c when c.Direction == CapsuleAxis.Y => CapsuleSize(c, scale),
                    var other => throw new InvalidOperationException($"the bench cannot mirror a {other?.GetType().Name ?? "missing"} collider on {hb}"),
                };
                var joint = rig.GetJoint(hb);
                var (jk, low, high, swing) = joint switch
                {
                    null => (JointKind.None, 0f, 0f, 0f),
                    CharacterJoint cj => (JointKind.Socket, MathF.Min(cj.LowTwistLimit, cj.HighTwistLimit), MathF.Max(cj.LowTwistLimit, cj.HighTwistLimit), MathF.Max(cj.SwingLimit, 0.5f)),
                    Engine.HingeJoint h => (JointKind.Hinge, MathF.Min(h.Min, h.Max), MathF.Max(h.Min, h.Max), 0f),
                    _ => throw new InvalidOperationException($"the bench cannot mirror a {joint.GetType().Name} on {hb}"),
                };
                var parent = joint?.ConnectedBody is { } cb ? index[cb] : -1;
                var anchor = joint is null ? Vector3.Zero : joint.Transform.TransformPoint(joint.Anchor);
                var axis = joint is null ? Vector3.Zero : Vector3.Normalize(joint.Transform.TransformDirection(joint.Axis));
                index[rb] = bones.Count;
                bones.Add(new Bone(hb.ToString(), kind, size, center * t.LossyScale, rb.Position, rb.Rotation, rb.Mass, rb.Drag, rb.AngularDrag,
                    parent, jk, anchor, axis, low, high, swing));
            }
            return bones.ToArray();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    static (Kind, Vector3, Vector3) CapsuleSize(CapsuleCollider c, Vector3 scale)
    {
        var r = MathF.Max(c.Radius * MathF.Max(scale.X, scale.Z), 1e-3f);
        return (Kind.Capsule, new Vector3(r, MathF.Max(c.Height * scale.Y - 2f * r, 0f), 0), c.Center);
    }

    /// <summary>A bare (undressed) figure with the game's ragdoll, as the lobby builds its bots.</summary>
    static HumanoidRig BuildFigure(Vector3 at, Quaternion turn)
    {
        var root = new GameObject("figure");
        root.Transform.SetPositionAndRotation(at, turn);
        root.Transform.LocalScale = new Vector3(FigureScale);
        return HumanoidRig.Build(root, dressed: false, ragdoll: true);
    }

    /// <summary>The rig builds its joints at its first fixed step, with the bones in their bind pose.</summary>
    static void WaitForJoints(HeadlessHost host, IReadOnlyList<HumanoidRig> rigs)
    {
        var built = host.RunUntil(() => rigs.All(r => r.GetJoint(HumanBone.Spine) is { IsBuilt: true }), maxFrames: 30);
        if (!built) throw new InvalidOperationException("the ragdolls' joints were never built");
    }

    /// <summary>Where ragdoll i starts: above its spot on the floor, tipped so it tumbles as it lands.</summary>
    static (Vector3 At, Quaternion Turn) Placement(int i)
    {
        var at = new Vector3((i % 4) * 4.5f - 6.75f, 0.6f, (i / 4) * 4.5f - 6.75f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 0.3f * (i % 3 - 1))), 1.2f + 0.1f * (i % 5));
        return (at, turn);
    }

    static IEnumerable<Vector3> Cubes()
    {
        for (var x = 0; x < 10; x++)
            for (var z = 0; z < 10; z++)
                yield return new Vector3(x * 2f - 9f, -1f, z * 2f - 9f);
    }

    static readonly Vector3[] TriggerSpots = { new(-4.5f, 0.5f, -4.5f), new(4.5f, 0.5f, -4.5f), new(-4.5f, 0.5f, 4.5f), new(4.5f, 0.5f, 4.5f) };

    /// <summary>Takes every callback, as the game's scripts would.</summary>
    sealed class Listener : ScriptBehaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
        ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public static long Calls;
        public static float Sink;

        public void OnCollisionEnter(Collision collision) { Calls++; Sink += collision.RelativeVelocity.X; }
        public void OnCollisionStay(Collision collision) { Calls++; Sink += collision.ContactCount; }
        public void OnCollisionExit(Collision collision) { Calls++; }
        public void OnTriggerEnter(Collider other) { Calls++; }
        public void OnTriggerStay(Collider other) { Calls++; }
        public void OnTriggerExit(Collider other) { Calls++; }
    }

    interface IScene : IDisposable
    {
        void Step();

        /// <summary>The mean height of the ragdolls' bones, to show both scenes come to rest the same way.</summary>
        float MeanBoneHeight();

        /// <summary>Lifts every ragdoll by <paramref name="height"/> and stops it, for a second drop.</summary>
        void Lift(float height);
    }

    // ---- through the engine ----------------------------------------------------------------------------------

    sealed class EngineScene : IScene
    {
        readonly HeadlessHost _host;
        readonly PhysicsWorld _world;
        readonly List<HumanoidRig> _rigs;
        readonly string _dir = Path.Combine(Path.GetTempPath(), "gravlo-bench-" + Guid.NewGuid().ToString("N"));

        public EngineScene(bool multithreaded, bool persistent)
        {
            _host = new HeadlessHost(new EngineOptions { DataDirectory = _dir, Seed = 1 });
            _world = PhysicsWorld.For(_host.Engine);
            _world.Multithreaded = multithreaded;
            _world.PersistentThreads = persistent;
            foreach (var p in Cubes())
            {
                var cube = new GameObject("cube");
                cube.Transform.Position = p;
                cube.AddComponent<BoxCollider>().Size = new Vector3(2f);
                cube.AddComponent<Listener>();
            }
            foreach (var p in TriggerSpots)
            {
                var zone = new GameObject("zone");
                zone.Transform.Position = p;
                var c = zone.AddComponent<BoxCollider>();
                c.Size = new Vector3(3f, 1f, 3f);
                c.IsTrigger = true;
                zone.AddComponent<Listener>();
            }
            var rigs = new List<HumanoidRig>();
            for (var i = 0; i < Ragdolls; i++)
            {
                var (at, turn) = Placement(i);
                var rig = BuildFigure(at, turn);
                foreach (var bone in rig.AllBones) rig.GetBone(bone).GameObject.AddComponent<Listener>();
                rigs.Add(rig);
            }
            WaitForJoints(_host, rigs);
            _rigs = rigs;
            foreach (var rig in rigs)
            {
                rig.SetRagdoll(true);
                // Kept awake, so the resting phase measures bodies lying in contact rather than asleep.
                foreach (var bone in rig.AllBones) rig.GetBody(bone)!.CanSleep = false;
            }
        }

        public void Step() => _world.Step(Dt);

        public void Lift(float height)
        {
            foreach (var rig in _rigs)
                foreach (var bone in rig.AllBones)
                {
                    var rb = rig.GetBody(bone)!;
                    rb.Teleport(rb.Position + new Vector3(0, height, 0), rb.Rotation, stop: true);
                }
        }

        public float MeanBoneHeight() => _rigs.SelectMany(r => r.AllBones.Select(b => r.GetBody(b)!.Position.Y)).Average();

        public void Dispose()
        {
            _host.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    // ---- plain Jitter2 ---------------------------------------------------------------------------------------

    sealed class JointedPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ba = a.RigidBody;
            var bb = b.RigidBody;
            if (ba.Constraints.Count == 0 || bb.Constraints.Count == 0) return true;
            foreach (var c in ba.Constraints)
                if (c.Body1 == bb || c.Body2 == bb) return false;
            return true;
        }
    }

    sealed class PlainScene : IScene
    {
        readonly World _world = new() { Gravity = new JVector(0, -9.81f, 0) };
        readonly bool _multithreaded;

        public PlainScene(bool multithreaded, bool persistent)
        {
            _multithreaded = multithreaded;
            _world.ThreadModel = persistent ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
            _world.BroadPhaseFilter = new JointedPairFilter();
            foreach (var p in Cubes())
            {
                var b = _world.CreateRigidBody();
                b.AddShape(new BoxShape(2f));
                b.Position = p;
                b.MotionType = MotionType.Static;
                b.Friction = 0.5f;
            }
            for (var r = 0; r < Ragdolls; r++)
            {
                var (at, turn) = Placement(r);
                var bodies = new JRigidBody[Rig.Length];
                for (var i = 0; i < Rig.Length; i++)
                {
                    var bone = Rig[i];
                    var b = _world.CreateRigidBody();
                    RigidBodyShape shape = bone.Kind switch
                    {
                        Kind.Box => new BoxShape(bone.Size),
                        Kind.Sphere => new SphereShape(bone.Size.X),
                        _ => new CapsuleShape(bone.Size.X, bone.Size.Y),
                    };
                    if (bone.ShapeOffset.LengthSquared() >= 1e-12f) shape = new TransformedShape(shape, bone.ShapeOffset, JMatrix.Identity);
                    b.AddShape(shape);
                    b.Position = at + Vector3.Transform(bone.Position, turn);
                    b.Orientation = turn * bone.Rotation;
                    b.SetMassInertia(bone.Mass);
                    b.DeactivationTime = TimeSpan.MaxValue;
                    b.Friction = 0.5f;
                    // Drag as a per-second rate turned into a per-step factor, as the engine does.
                    b.Damping = (1f - 1f / (1f + bone.Drag * Dt), 1f - 1f / (1f + bone.AngularDrag * Dt));
                    bodies[i] = b;
                    if (bone.Joint == JointKind.None) continue;
                    var parent = bodies[bone.Parent];
                    var anchor = at + Vector3.Transform(bone.Anchor, turn);
                    JVector axis = Vector3.Transform(bone.Axis, turn);
                    if (bone.Joint == JointKind.Socket)
                    {
                        _world.CreateConstraint<BallSocket>(parent, b).Initialize(anchor);
                        _world.CreateConstraint<ConeLimit>(parent, b).Initialize(axis, AngularLimit.FromDegree(0, bone.Swing));
                        _world.CreateConstraint<TwistAngle>(parent, b).Initialize(axis, axis, AngularLimit.FromDegree(bone.Low, bone.High));
                    }
                    else _ = new JHinge(_world, parent, b, anchor, axis, AngularLimit.FromDegree(bone.Low, bone.High));
                }
            }
        }

        public void Step() => _world.Step(Dt, _multithreaded);

        public void Lift(float height)
        {
            foreach (var b in _world.RigidBodies)
            {
                if (b.MotionType != MotionType.Dynamic) continue;
                b.Position += new JVector(0, height, 0);
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
        }

        public float MeanBoneHeight() => _world.RigidBodies.Where(b => b.MotionType == MotionType.Dynamic).Average(b => b.Position.Y);

        public void Dispose() => _world.Dispose();
    }

    // ---- measuring -------------------------------------------------------------------------------------------

    readonly record struct Result(double FallMs, double RestMs, double FallBytes, double RestBytes, double AgainBytes, float RestHeight);

    static Result Measure(IScene scene, int fallSteps, int restSteps)
    {
        // The whole process: with the multi-threaded solver, work (and any garbage) happens on the pool's threads.
        var bytes0 = GC.GetTotalAllocatedBytes(precise: true);
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < fallSteps; i++) scene.Step();
        var fall = Stopwatch.GetElapsedTime(start).TotalMilliseconds / fallSteps;
        var bytes1 = GC.GetTotalAllocatedBytes(precise: true);
        start = Stopwatch.GetTimestamp();
        for (var i = 0; i < restSteps; i++) scene.Step();
        var rest = Stopwatch.GetElapsedTime(start).TotalMilliseconds / restSteps;
        var bytes2 = GC.GetTotalAllocatedBytes(precise: true);
        var height = scene.MeanBoneHeight();
        // A second drop in the same world: what falling costs once the contact pools and tables have grown.
        scene.Lift(1.5f);
        for (var i = 0; i < fallSteps; i++) scene.Step();
        var bytes3 = GC.GetTotalAllocatedBytes(precise: true);
        return new Result(fall, rest, (double)(bytes1 - bytes0) / fallSteps, (double)(bytes2 - bytes1) / restSteps, (double)(bytes3 - bytes2) / fallSteps, height);
    }

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 7);
        var restSteps = ReadOption(args, "--frames", 500);
        const int fallSteps = 150;
        var ok = true;
        Console.WriteLine($"physics step: {Ragdolls} of the game's ragdolls x {Rig.Length} bones ({Rig.Sum(b => b.Mass):0} kg each, {FigureScale:0.##} units tall), 100 static cubes, 4 triggers, every callback to a script");
        var engineMs = new Dictionary<bool, double>();
        foreach (var (mt, persistent) in new[] { (false, false), (true, false), (true, true) })
        {
            // Warm-up: the JIT and Jitter's pools settle.
            using (var w = new EngineScene(mt, persistent)) Measure(w, 50, 50);
            using (var w = new PlainScene(mt, persistent)) Measure(w, 50, 50);
            var ours = new List<Result>();
            var plain = new List<Result>();
            Listener.Calls = 0;
            for (var r = 0; r < runs; r++)
            {
                GC.Collect();
                using (var s = new EngineScene(mt, persistent)) ours.Add(Measure(s, fallSteps, restSteps));
                GC.Collect();
                using (var s = new PlainScene(mt, persistent)) plain.Add(Measure(s, fallSteps, restSteps));
            }
            var callsPerStep = (double)Listener.Calls / (runs * (2 * fallSteps + restSteps)); // two drops and the rest between
            var oFall = Median(ours.Select(x => x.FallMs));
            var oRest = Median(ours.Select(x => x.RestMs));
            var pFall = Median(plain.Select(x => x.FallMs));
            var pRest = Median(plain.Select(x => x.RestMs));
            if (!persistent) engineMs[mt] = oRest;
            var label = !mt ? "single-threaded    " : persistent ? "MT, spinning pool  " : "multi-threaded     ";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label}  resting: engine {oRest:0.000} ms/step  plain Jitter2 {pRest:0.000} ms/step  ratio {oRest / pRest:0.00} (goal < {GoalRatio:0.0}, < {GoalMs:0.0} ms)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label}  falling: engine {oFall:0.000} ms/step  plain Jitter2 {pFall:0.000} ms/step  ratio {oFall / pFall:0.00}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label}  allocated a step (whole process): falling engine {Median(ours.Select(x => x.FallBytes)):0} B, plain {Median(plain.Select(x => x.FallBytes)):0} B; resting engine {Median(ours.Select(x => x.RestBytes)):0} B, plain {Median(plain.Select(x => x.RestBytes)):0} B; second drop engine {Median(ours.Select(x => x.AgainBytes)):0} B, plain {Median(plain.Select(x => x.AgainBytes)):0} B"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label}  {callsPerStep:0} callbacks a step; bones come to rest at a mean height of {Median(ours.Select(x => (double)x.RestHeight)):0.000} m (engine), {Median(plain.Select(x => (double)x.RestHeight)):0.000} m (plain)"));
            // The spinning pool is an option, not the default; its line is for comparison.
            if (!persistent) ok &= oRest < GoalMs && oRest / pRest < GoalRatio;
        }
        Console.WriteLine($"  medians of {runs} runs: {fallSteps} steps from the drop, then {restSteps} steps lying, then {fallSteps} steps of a second drop from 1.5 m; {Environment.ProcessorCount} logical CPUs");
        Console.WriteLine($"  faster setting here: {(engineMs[true] < engineMs[false] ? "multi-threaded" : "single-threaded")} (PhysicsWorld.DefaultMultithreaded = {PhysicsWorld.DefaultMultithreaded})");
        Console.WriteLine(ok ? "  within goals" : "  goal missed");
        return BenchSupport.Measured(engineMs[true], engineMs[false]);
    }
}
