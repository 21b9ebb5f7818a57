using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Gravlo.Bench;

/// <summary>
/// One physics step with 16 ragdolls (11 bones, 66 kg each, all dynamic) tumbling onto and resting on 100 static
/// 2 m cubes, every bone and cube carrying a script that takes every contact and trigger callback, plus four trigger
/// volumes. Measured through the engine's physics system and, in the same run, with plain Jitter2 stepping the same
/// bodies, shapes, masses and joints (and the usual filter that keeps jointed bones from colliding).
/// </summary>
public static class PhysicsBench
{
    const int Ragdolls = 16;
    const float Dt = 0.02f;
    const double GoalMs = 1.0;
    const double GoalRatio = 1.3;

    enum Kind { Box, Sphere, Capsule }
    enum JointKind { None, Socket, Hinge }

    /// <summary>One bone of the rig standing at the origin, facing +Z.</summary>
    readonly record struct Bone(string Name, Kind Kind, Vector3 Size, Vector3 Position, float Mass, int Parent,
        JointKind Joint = JointKind.None, Vector3 Anchor = default, Vector3 Axis = default, float Swing = 0, float Twist = 0);

    static readonly Bone[] Rig = BuildRig();

    static Bone[] BuildRig()
    {
        var bones = new List<Bone>
        {
            new("pelvis", Kind.Box, new(0.36f, 0.2f, 0.22f), new(0, 1.0f, 0), 12f, -1),
            new("torso", Kind.Box, new(0.4f, 0.5f, 0.24f), new(0, 1.38f, 0), 20f, 0, JointKind.Socket, new(0, 1.12f, 0), Vector3.UnitY, 30, 20),
            new("head", Kind.Sphere, new(0.13f, 0, 0), new(0, 1.8f, 0), 5f, 1, JointKind.Socket, new(0, 1.65f, 0), Vector3.UnitY, 40, 45),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = bones.Count;
            bones.Add(new("upper arm", Kind.Capsule, new(0.05f, 0.32f, 0), new(side * 0.27f, 1.45f, 0), 2.5f, 1, JointKind.Socket, new(side * 0.27f, 1.6f, 0), -Vector3.UnitY, 80, 30));
            bones.Add(new("forearm", Kind.Capsule, new(0.045f, 0.3f, 0), new(side * 0.27f, 1.13f, 0), 1.5f, arm, JointKind.Hinge, new(side * 0.27f, 1.29f, 0), Vector3.UnitX, -140, 0));
            var thigh = bones.Count;
            bones.Add(new("thigh", Kind.Capsule, new(0.075f, 0.45f, 0), new(side * 0.1f, 0.68f, 0), 7f, 0, JointKind.Socket, new(side * 0.1f, 0.9f, 0), -Vector3.UnitY, 60, 20));
            bones.Add(new("shin", Kind.Capsule, new(0.06f, 0.45f, 0), new(side * 0.1f, 0.24f, 0), 3.5f, thigh, JointKind.Hinge, new(side * 0.1f, 0.46f, 0), Vector3.UnitX, -140, 0));
        }
        return bones.ToArray();
    }

    /// <summary>Where ragdoll i starts: above its spot on the floor, tipped so it tumbles as it lands.</summary>
    static (Vector3 At, Quaternion Turn) Placement(int i)
    {
        var at = new Vector3((i % 4) * 4.5f - 6.75f, 1.2f, (i / 4) * 4.5f - 6.75f);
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
    }

    // ---- through the engine ----------------------------------------------------------------------------------

    sealed class EngineScene : IScene
    {
        readonly HeadlessHost _host;
        readonly PhysicsWorld _world;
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
            for (var i = 0; i < Ragdolls; i++) BuildRagdoll(i);
        }

        static void BuildRagdoll(int index)
        {
            var (at, turn) = Placement(index);
            var bodies = new Rigidbody[Rig.Length];
            for (var i = 0; i < Rig.Length; i++)
            {
                var bone = Rig[i];
                var go = new GameObject(bone.Name);
                go.Transform.SetPositionAndRotation(at + Vector3.Transform(bone.Position, turn), turn);
                switch (bone.Kind)
                {
                    case Kind.Box: go.AddComponent<BoxCollider>().Size = bone.Size; break;
                    case Kind.Sphere: go.AddComponent<SphereCollider>().Radius = bone.Size.X; break;
                    default:
                        var cap = go.AddComponent<CapsuleCollider>();
                        cap.Radius = bone.Size.X;
                        cap.Height = bone.Size.Y + 2f * bone.Size.X;
                        break;
                }
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = bone.Mass;
                rb.CanSleep = false;
                go.AddComponent<Listener>();
                bodies[i] = rb;
                if (bone.Joint == JointKind.None) continue;
                Engine.Joint joint = bone.Joint == JointKind.Socket
                    ? go.AddComponent<CharacterJoint>()
                    : go.AddComponent<Engine.HingeJoint>();
                joint.ConnectedBody = bodies[bone.Parent];
                joint.Anchor = bone.Anchor - bone.Position; // bones start unturned relative to the rig
                joint.Axis = bone.Axis;
                if (joint is CharacterJoint cj)
                {
                    cj.SwingLimit = bone.Swing;
                    cj.LowTwistLimit = -bone.Twist;
                    cj.HighTwistLimit = bone.Twist;
                }
                else if (joint is Engine.HingeJoint hj)
                {
                    hj.Min = bone.Swing;
                    hj.Max = bone.Twist;
                }
            }
        }

        public void Step() => _world.Step(Dt);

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
                    b.AddShape(shape);
                    b.Position = at + Vector3.Transform(bone.Position, turn);
                    b.Orientation = turn;
                    b.SetMassInertia(bone.Mass);
                    b.DeactivationTime = TimeSpan.MaxValue;
                    b.Friction = 0.5f;
                    b.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt)); // what the engine sets for its default drag
                    bodies[i] = b;
                    if (bone.Joint == JointKind.None) continue;
                    var parent = bodies[bone.Parent];
                    var anchor = at + Vector3.Transform(bone.Anchor, turn);
                    JVector axis = Vector3.Transform(bone.Axis, turn);
                    if (bone.Joint == JointKind.Socket)
                    {
                        _world.CreateConstraint<BallSocket>(parent, b).Initialize(anchor);
                        _world.CreateConstraint<ConeLimit>(parent, b).Initialize(axis, AngularLimit.FromDegree(0, bone.Swing));
                        _world.CreateConstraint<TwistAngle>(parent, b).Initialize(axis, axis, AngularLimit.FromDegree(-bone.Twist, bone.Twist));
                    }
                    else _ = new JHinge(_world, parent, b, anchor, axis, AngularLimit.FromDegree(bone.Swing, bone.Twist));
                }
            }
        }

        public void Step() => _world.Step(Dt, _multithreaded);

        public void Dispose() => _world.Dispose();
    }

    // ---- measuring -------------------------------------------------------------------------------------------

    readonly record struct Result(double FallMs, double RestMs, double BytesPerStep);

    static Result Measure(IScene scene, int fallSteps, int restSteps)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < fallSteps; i++) scene.Step();
        var fall = Stopwatch.GetElapsedTime(start).TotalMilliseconds / fallSteps;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        for (var i = 0; i < restSteps; i++) scene.Step();
        var rest = Stopwatch.GetElapsedTime(start).TotalMilliseconds / restSteps;
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / restSteps;
        return new Result(fall, rest, bytes);
    }

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 7);
        var restSteps = ReadOption(args, "--frames", 500);
        const int fallSteps = 150;
        var ok = true;
        Console.WriteLine($"physics step: {Ragdolls} ragdolls x {Rig.Length} bones ({Rig.Sum(b => b.Mass):0} kg each), 100 static cubes, 4 triggers, every callback to a script");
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
            var callsPerStep = (double)Listener.Calls / (runs * (fallSteps + restSteps));
            var oFall = Median(ours.Select(x => x.FallMs));
            var oRest = Median(ours.Select(x => x.RestMs));
            var pFall = Median(plain.Select(x => x.FallMs));
            var pRest = Median(plain.Select(x => x.RestMs));
            var bytes = Median(ours.Select(x => x.BytesPerStep));
            if (!persistent) engineMs[mt] = oRest;
            var label = !mt ? "single-threaded    " : persistent ? "MT, spinning pool  " : "multi-threaded     ";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label}  resting: engine {oRest:0.000} ms/step  plain Jitter2 {pRest:0.000} ms/step  ratio {oRest / pRest:0.00} (goal < {GoalRatio:0.0}, < {GoalMs:0.0} ms)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label}  falling: engine {oFall:0.000} ms/step  plain Jitter2 {pFall:0.000} ms/step  ratio {oFall / pFall:0.00}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label}  {callsPerStep:0} callbacks a step, {bytes:0} B allocated a step on the main thread"));
            // The spinning pool is an option, not the default; its line is for comparison.
            if (!persistent) ok &= oRest < GoalMs && oRest / pRest < GoalRatio;
        }
        Console.WriteLine($"  medians of {runs} runs: {fallSteps} steps from the drop, then {restSteps} steps lying; {Environment.ProcessorCount} logical CPUs");
        Console.WriteLine($"  faster setting here: {(engineMs[true] < engineMs[false] ? "multi-threaded" : "single-threaded")} (PhysicsWorld.DefaultMultithreaded = {PhysicsWorld.DefaultMultithreaded})");
        Console.WriteLine(ok ? "  within goals" : "  MISSED a goal");
        return ok ? 0 : 1;
    }

    static int ReadOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
