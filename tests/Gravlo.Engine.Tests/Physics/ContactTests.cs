/*
 * Checks the contact callbacks scripts receive: when enter, stay and exit are raised, how often,
 * on which objects and with what data. Most tests attach a CallbackLog to one or both sides of a
 * contact, step the scene, and count the recorded events by kind and by the other object's name.
 * Meddler and StayCounter are small scripts for cases a log cannot show: changing the world from
 * inside a callback, and joining or leaving while a contact is open. The sliding tests at the end
 * check that a moving capsule never loses its contact with the floor.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Box_landing_on_the_floor_enters_once_stays_while_resting_and_exits_when_lifted()
    {
        using var s = new PhysicsScene();
        var floorLog = s.Floor().AddComponent<CallbackLog>();
        var box = s.Box("Box", new Vector3(0, 3, 0));
        var boxLog = box.AddComponent<CallbackLog>();

        Assert.True(s.RunUntil(() => boxLog.Count("enter") > 0, 100));
        // Enter data is read before more steps run, so it describes the moment of impact.
        var impactSpeed = boxLog.LastEnter!.RelativeVelocity.Length();
        var normal = boxLog.LastEnterNormal;
        var point = boxLog.LastEnterPoint;
        s.Run(50);
        var staysBeforeLift = boxLog.Count("stay");

        // Writing the transform lifts the box clear of the floor, and the next step has to notice
        // that the pair has parted.
        box.Transform.Position = new Vector3(0, 5, 0);
        s.Run(1);

        Assert.Equal(1, boxLog.Count("enter", "Floor"));
        Assert.Equal(1, floorLog.Count("enter", "Box"));
        Assert.InRange(staysBeforeLift, 40, 50); // one per step while awake
        Assert.Equal(1, boxLog.Count("exit", "Floor"));
        Assert.Equal(1, floorLog.Count("exit", "Box"));
        // Fell about 2.5 m: hit at about 7 m/s, normal pointing up at the box, point on the box's underside
        // (which has sunk up to one step of fall into the floor when the contact is first seen).
        Assert.InRange(impactSpeed, 6f, 7.5f);
        Assert.True(normal.Y > 0.99f, $"normal {normal}");
        // At about 7 m/s the box moves about 0.14 in one 0.02 s step, which sets the lower bound
        // of -0.15.
        Assert.InRange(point.Y, -0.15f, 0.01f);
    }

    [Fact]
    public void Compound_body_reports_each_collider_pair_once_to_the_body_and_the_part()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0, 2, 0);
        var bodyLog = body.AddComponent<CallbackLog>();
        // The mass is set before any collider exists, and must still be 2 after both feet have
        // been added.
        body.AddComponent<Rigidbody>().Mass = 2f;
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            var foot = new GameObject("Foot", body.Transform);
            foot.Transform.LocalPosition = new Vector3(x, 0, 0);
            foot.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        }
        // Only the first foot gets a log, to compare what a single part hears with what the whole
        // body hears.
        var footLog = body.Transform.GetChild(0).GameObject.AddComponent<CallbackLog>();

        s.Run(100);

        Assert.Equal(2, bodyLog.Count("enter", "Floor")); // one per foot, not per Jitter shape event
        Assert.Equal(1, footLog.Count("enter", "Floor"));
        // Each foot is a 0.5 cube centred at the body's height, so the body rests 0.25 above the
        // floor.
        Assert.Equal(0.25f, body.Transform.Position.Y, 1);
        Assert.Equal(2f, body.GetComponent<Rigidbody>()!.Mass);
    }

    // A level's objects must go once the level is gone, however many contacts they had: the tracker reuses its pair
    // records, and a reused record must not keep the last colliders it described alive in the meantime.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_object_that_touched_something_is_not_kept_alive_by_the_contact_records(bool trigger)
    {
        using var s = new PhysicsScene();
        // Only a weak reference comes back, so this method holds nothing that would keep the box
        // alive.
        var gone = TouchThenDestroy(s, trigger);
        s.Run(3);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection picks up objects that were only waiting for their finalizers
        // during the first.
        GC.Collect();
        Assert.False(gone.IsAlive, "the destroyed box is still reachable");
    }

    /// <summary>
    /// Inlined, this method's locals could live on in the caller's frame and keep the box reachable
    /// during the collection, failing the test for the wrong reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference TouchThenDestroy(PhysicsScene s, bool trigger)
    {
        // The floor the box lands on, or a trigger zone it falls into.
        var other = trigger
            ? s.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), dynamic: false, trigger: true)
            : s.Floor();
        var otherLog = other.AddComponent<CallbackLog>();
        var (enter, exit) = trigger ? ("trigger-enter", "trigger-exit") : ("enter", "exit");
        // The zone spans Y 0 to 2, so the box starts inside it; over the floor it first falls 1 m.
        var box = s.Box("Box", new Vector3(0, 1.5f, 0));
        // Waiting for the enter makes sure a contact was recorded before the box is destroyed;
        // otherwise there would be nothing to release.
        Assert.True(s.RunUntil(() => otherLog.Count(enter, "Box") > 0, 100));
        EngineObject.Destroy(box);
        s.Run(2);
        // The exit must already have been delivered, so the pair is closed when the caller starts
        // looking for leftovers.
        Assert.Equal(1, otherLog.Count(exit, "Box"));
        return new WeakReference(box);
    }

    public enum Removal { DestroyObject, DisableCollider, DeactivateObject, DestroyRigidbody }

    [Theory]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyRigidbody)]
    public void Removing_one_side_raises_exit_on_the_other(Removal removal)
    {
        using var s = new PhysicsScene();
        var floorLog = s.Floor().AddComponent<CallbackLog>();
        var box = s.Box("Box", new Vector3(0, 1, 0));
        s.Run(80); // resting, probably asleep by now
        Assert.Equal(1, floorLog.Count("enter", "Box"));

        // Each case ends the contact by another route, and the floor must hear exactly one exit
        // from each, even if the box is asleep and no longer being simulated.
        switch (removal)
        {
            case Removal.DestroyObject: EngineObject.Destroy(box); break;
            case Removal.DisableCollider: box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DeactivateObject: box.SetActive(false); break;
            case Removal.DestroyRigidbody: EngineObject.Destroy(box.GetComponent<Rigidbody>()); break;
        }
        s.Run(2);

        Assert.Equal(1, floorLog.Count("exit", "Box"));
        if (removal == Removal.DestroyRigidbody)
        {
            // Without its body the collider is scenery touching scenery: no new contact.
            Assert.Null(box.GetComponent<BoxCollider>()!.AttachedRigidbody);
            Assert.Equal(1, floorLog.Count("enter", "Box"));
        }
    }

    [Fact]
    public void Removing_a_platform_wakes_the_sleeping_body_on_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var platform = s.Box("Platform", new Vector3(0, 3, 0), new Vector3(4, 0.5f, 4), dynamic: false);
        var crate = s.Box("Crate", new Vector3(0, 4, 0));
        var rb = crate.GetComponent<Rigidbody>()!;
        // The crate has to be asleep first, since an awake one would fall without being woken.
        Assert.True(s.RunUntil(() => rb.IsSleeping, 300));

        EngineObject.Destroy(platform);
        s.Run(100);

        // The crate rested at 3.75 on the platform. Reaching 0.5 on the floor shows that it woke
        // up and fell.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    public enum Meddling { TeleportBox, DisableFloor, MoveFloorAndQuery }

    /// <summary>Does something to the world from inside the floor's enter callback, before the box hears of it.</summary>
    sealed class Meddler : ScriptBehaviour, ICollisionEnterHandler
    {
        public Meddling What;

        /// <summary>
        /// Runs on the floor, so ThisCollider is the floor's and Rigidbody is the box's.
        /// </summary>
        public void OnCollisionEnter(Collision collision)
        {
            switch (What)
            {
                case Meddling.TeleportBox: collision.Rigidbody!.Teleport(new Vector3(0, 50, 0), Quaternion.Identity); break;
                case Meddling.DisableFloor: collision.ThisCollider.Enabled = false; break;
                case Meddling.MoveFloorAndQuery:
                    collision.ThisCollider.Transform.Position = new Vector3(0, -20, 0);
                    // The hit is ignored. The ray is cast only so that the world is queried right
                    // after the floor moved, while the box's callback is still to come.
                    Gravlo.Engine.Physics.Raycast(new Vector3(0, 100, 0), -Vector3.UnitY);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(Meddling.TeleportBox)]
    [InlineData(Meddling.DisableFloor)]
    [InlineData(Meddling.MoveFloorAndQuery)]
    public void Contact_points_stay_those_of_the_step_when_an_earlier_callback_changes_the_world(Meddling what)
    {
        using var s = new PhysicsScene();
        s.Floor().AddComponent<Meddler>().What = what; // the floor comes first, so its callback runs first
        var box = s.Box("Box", new Vector3(0, 3, 0));
        var boxLog = box.AddComponent<CallbackLog>();

        Assert.True(s.RunUntil(() => boxLog.Count("enter") > 0, 100));

        // The same limits as for an undisturbed landing: the box must be told about the contact as
        // the step found it, not as the floor's callback left the world.
        Assert.True(boxLog.LastEnterNormal.Y > 0.99f, $"normal {boxLog.LastEnterNormal}");
        Assert.InRange(boxLog.LastEnterPoint.Y, -0.15f, 0.01f);
    }

    /// <summary>Counts the stays it hears.</summary>
    sealed class StayCounter : ScriptBehaviour, ICollisionStayHandler
    {
        public int Stays;

        public void OnCollisionStay(Collision collision) => Stays++;
    }

    [Fact]
    public void Scripts_added_or_switched_off_while_touching_hear_callbacks_from_then_on()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("Box", new Vector3(0, 0.6f, 0));
        // Stays come only while a body is awake, so a box that fell asleep would make the counts
        // below meaningless.
        box.GetComponent<Rigidbody>()!.CanSleep = false;
        s.Run(20);

        // Added after the contact began, so this script missed the enter and must still start to
        // hear stays.
        var late = box.AddComponent<StayCounter>();
        s.Run(10);
        var heard = late.Stays;
        late.Enabled = false;
        s.Run(10);
        var whileOff = late.Stays - heard;
        // The replacement is added and the old script destroyed without a step between them, so
        // one change to the list of listeners must not lose the other.
        var second = box.AddComponent<StayCounter>();
        EngineObject.Destroy(late);
        s.Run(10);

        // Ten steps ran; one may be missed while the new script is being picked up.
        Assert.InRange(heard, 9, 10);
        Assert.Equal(0, whileOff);
        Assert.InRange(second.Stays, 9, 10);
    }
    [Fact]
    public void A_collider_switched_off_and_on_while_touching_keeps_one_open_contact_when_its_shape_grows()
    {
        using var s = new PhysicsScene();
        var floorLog = s.Floor().AddComponent<CallbackLog>();
        var box = s.Box("Box", new Vector3(0, 0.6f, 0));
        box.GetComponent<Rigidbody>()!.CanSleep = false;
        s.Run(20);
        var collider = box.GetComponent<BoxCollider>()!;

        // No step runs between the two switches, so the world never simulates the box without its
        // collider, yet the old contact must still be closed.
        collider.Enabled = false;
        collider.Enabled = true;
        s.Run(5);
        collider.Size = new Vector3(1.2f, 1.2f, 1.2f);
        s.Run(5);

        // Still touching: the old contact ends before the new one begins, and growing does not end it.
        var changes = floorLog.Events.Where(e => e.Kind is "enter" or "exit").Select(e => e.Kind).ToArray();
        // The whole sequence is compared, so a second exit, a missing one or a wrong order all
        // fail.
        Assert.Equal(new[] { "enter", "exit", "enter" }, changes);
    }
}

/// <summary>A character's capsule driven across a floor by its velocity, the way a player or a bot runs.</summary>
public class SlidingContactTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(4.2f)]
    [InlineData(8f)]
    public void A_capsule_sliding_along_a_kinematic_floor_stays_in_contact_every_step(float speed)
    {
        using var s = new PhysicsScene();
        // The top lies at Y = 0 and the floor reaches 20 m each way. The fastest run covers 8 ×
        // 2.4 s = 19.2 m, so the capsule never runs off the edge.
        var floor = s.Box("Floor", new Vector3(0, -1, 0), new Vector3(40, 2, 40), dynamic: false);
        floor.AddComponent<Rigidbody>().IsKinematic = true;
        var go = new GameObject("Capsule");
        go.Transform.Position = new Vector3(0, 0.02f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 50f;
        rb.FreezeRotation = true;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 1.3f;
        // Half the height is 0.65, so this centre puts the capsule's lowest point at the object's
        // origin, which starts 0.02 above the floor.
        c.Center = new Vector3(0, 0.65f, 0);
        var log = go.AddComponent<CallbackLog>();
        s.Run(60);
        for (var i = 0; i < 120; i++)
        {
            // Set again before each step so friction cannot slow the run. The zero Y also clears
            // any vertical speed left by the step before.
            rb.Velocity = new Vector3(speed, 0f, speed * 0.5f);
            s.Run(1);
        }

        Assert.Equal(1, log.Count("enter", "Floor"));
        Assert.Equal(0, log.Count("exit", "Floor"));
        // 120 steps last 2.4 s; asking for 2 s worth of travel leaves room for friction within
        // each step.
        Assert.True(go.Transform.Position.X > speed * 2f, $"moved to {go.Transform.Position}");
    }
}
