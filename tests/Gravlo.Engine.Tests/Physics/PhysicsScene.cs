/*
 * Gives physics tests a headless engine that advances by a fixed time, builders that place
 * colliders and bodies, and a script that records callbacks. A test creates the PhysicsScene
 * first, because its constructor starts the host and takes the physics world from that engine. It
 * then adds objects, advances with Run or RunUntil, and reads the results from the objects or from
 * a CallbackLog attached to one of them. Disposing the scene disposes the host.
 */
using System.Numerics;
using Gravlo.Engine.Hosting;

namespace Gravlo.Engine.Tests.Physics;

/// <summary>A headless host where each frame is exactly one physics step, plus builders for simple scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;

    public PhysicsScene(bool multithreaded = false)
    {
        Host = new HeadlessHost();
        World = PhysicsWorld.For(Host.Engine);
        World.Multithreaded = multithreaded;
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    public void Run(int steps)
    {
        for (var i = 0; i < steps; i++) Host.Step(Dt);
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no steps, and once
    /// more at the end so the last step's result counts. The default limit of 500 steps is 10
    /// simulated seconds.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxSteps = 500)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition()) return true;
            Host.Step(Dt);
        }
        return condition();
    }

    public GameObject Floor(float top = 0f, int layer = 0)
    {
        var go = new GameObject("Floor") { Layer = layer };
        // The box is 1 unit thick and centred on its transform, so the centre sits half a unit
        // under the wanted surface: top 0 gives a centre at y -0.5 and a slab from -1 to 0.
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return go;
    }

    public GameObject Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool dynamic = true, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size ?? Vector3.One;
        c.IsTrigger = trigger;
        // Without a Rigidbody the object is only a collider, and the mass argument has no effect.
        if (dynamic) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    public GameObject Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, bool dynamic = true, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        if (dynamic) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every physics callback its object receives, with the step it came in.</summary>
internal sealed class CallbackLog : ScriptBehaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerExitHandler
{
    public readonly List<(string Kind, string Other, int Step)> Events = new();
    public Collision? LastEnter;
    public Vector3 LastEnterNormal;
    public Vector3 LastEnterPoint;

    int StepNow => PhysicsWorld.Current.StepCount;

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add(("enter", collision.GameObject.Name, StepNow));
        LastEnter = collision;
        LastEnterNormal = collision.GetContact(0).Normal;
        LastEnterPoint = collision.GetContact(0).Point;
    }

    public void OnCollisionStay(Collision collision) => Events.Add(("stay", collision.GameObject.Name, StepNow));

    public void OnCollisionExit(Collision collision) => Events.Add(("exit", collision.GameObject.Name, StepNow));

    public void OnTriggerEnter(Collider other) => Events.Add(("trigger-enter", other.GameObject.Name, StepNow));

    public void OnTriggerExit(Collider other) => Events.Add(("trigger-exit", other.GameObject.Name, StepNow));

    /// <summary>
    /// A null other counts events of this kind from any object.
    /// </summary>
    public int Count(string kind, string? other = null) => Events.Count(e => e.Kind == kind && (other is null || e.Other == other));

    /// <summary>
    /// Throws when no such event was recorded, so check Count first.
    /// </summary>
    public int FirstStep(string kind) => Events.First(e => e.Kind == kind).Step;
}
