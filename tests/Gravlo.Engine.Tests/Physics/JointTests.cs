/*
 * Checks that jointed bones behave as one ragdoll, both when shoved and when an animated rig goes
 * limp. Chain builds the bones as separate root objects, so only the joints hold them together,
 * and returns them in a fixed order that the tests index: 0 pelvis, 1 spine, 2 head, 3 thigh, 4
 * shin. After stepping the scene, the tests read Stretch on each joint to see how far it has been
 * pulled apart.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>Pelvis, spine, head and one leg (thigh, shin on a knee hinge), 40 kg in all.</summary>
    static List<GameObject> Chain(PhysicsScene s, Vector3 at)
    {
        var bones = new List<GameObject>();
        GameObject Bone(string name, Vector3 pos, Collider collider, float mass, GameObject? parent)
        {
            var go = new GameObject(name);
            go.Transform.Position = at + pos;
            go.AddComponent(collider);
            go.AddComponent<Rigidbody>().Mass = mass;
            bones.Add(go);
            return go;
        }
        var pelvis = Bone("Pelvis", new Vector3(0, 1.0f, 0), new BoxCollider { Size = new Vector3(0.4f, 0.25f, 0.25f) }, 12f, null);
        var spine = Bone("Spine", new Vector3(0, 1.4f, 0), new BoxCollider { Size = new Vector3(0.4f, 0.5f, 0.25f) }, 14f, pelvis);
        var head = Bone("Head", new Vector3(0, 1.85f, 0), new SphereCollider { Radius = 0.15f }, 5f, spine);
        var thigh = Bone("Thigh", new Vector3(0.1f, 0.65f, 0), new CapsuleCollider { Radius = 0.08f, Height = 0.45f }, 6f, pelvis);
        var shin = Bone("Shin", new Vector3(0.1f, 0.2f, 0), new CapsuleCollider { Radius = 0.07f, Height = 0.45f }, 3f, thigh);

        // Joins a child to its parent body with a limited swing. The anchor is in the child's own
        // space and sits where the two shapes meet: the head at 1.85 with -0.2 gives 1.65, the top
        // of the spine (1.4 + 0.25).
        void Socket(GameObject child, GameObject parent, Vector3 localAnchor, float swing)
        {
            var j = child.AddComponent<CharacterJoint>();
            j.ConnectedBody = parent.GetComponent<Rigidbody>();
            j.Anchor = localAnchor;
            j.Axis = Vector3.UnitY;
            j.SwingLimit = swing;
        }
        Socket(spine, pelvis, new Vector3(0, -0.25f, 0), 30f);
        Socket(head, spine, new Vector3(0, -0.2f, 0), 40f);
        Socket(thigh, pelvis, new Vector3(0, 0.22f, 0), 60f);
        var knee = shin.AddComponent<HingeJoint>();
        knee.ConnectedBody = thigh.GetComponent<Rigidbody>();
        knee.Anchor = new Vector3(0, 0.22f, 0);
        knee.Axis = Vector3.UnitX;
        // With limits of -140 and 0 the knee bends one way only and stops when straight.
        knee.Min = -140f;
        knee.Max = 0f;
        return bones;
    }

    [Fact]
    public void Ragdoll_chain_stays_joined_after_a_strong_shove_and_its_bones_do_not_collide()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var bones = Chain(s, Vector3.Zero);
        var logs = bones.Select(b => b.AddComponent<CallbackLog>()).ToList();
        s.Run(1);
        // One step after being set up, all the joints must exist in the world; otherwise the
        // stretch figures would say nothing.
        Assert.All(bones.SelectMany(b => b.GetComponents<Joint>()), j => Assert.True(j.IsBuilt));

        // The head weighs 5 kg, so this gives it 10 m/s backwards and 4 m/s upwards.
        bones[2].GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 20, -50), ForceMode.Impulse);
        var worst = 0f;
        for (var i = 0; i < 200; i++)
        {
            s.Run(1);
            // The largest stretch is tracked on every step, because a joint that opens briefly and
            // closes again would not show at the end.
            foreach (var j in bones.SelectMany(b => b.GetComponents<Joint>())) worst = MathF.Max(worst, j.Stretch);
        }

        var final = bones.SelectMany(b => b.GetComponents<Joint>()).Max(j => j.Stretch);
        // A 10 m/s kick on the head may stretch the joints a few centimetres for a moment; they pull back together.
        Assert.InRange(worst, 0f, 0.1f);
        Assert.InRange(final, 0f, 0.01f);
        Assert.All(bones, b => Assert.True(b.Transform.Position.Y > -0.05f, $"{b.Name} fell through the floor"));
        Assert.True(bones[2].Transform.Position.Z < -0.3f, "the shove should have thrown the head back");
        var boneNames = bones.Select(b => b.Name).ToHashSet();
        // Only bones that share a joint are barred from touching; others, such as the head and the
        // shin, may collide as the body folds up.
        Assert.All(logs, l => Assert.DoesNotContain(l.Events, e => e.Kind == "enter" && boneNames.Contains(e.Other) && IsJointed(bones, l.GameObject.Name, e.Other)));
        var knee = bones[4].GetComponent<HingeJoint>()!;
        // The limits may be overrun by 5 at either end, as the solver lets them give a little.
        Assert.InRange(knee.Angle, -145f, 5f);
    }

    /// <summary>
    /// The joint sits on the child and names its parent, while either bone may report the contact,
    /// so the names are tried both ways round. A joint with no connected body matches nothing.
    /// </summary>
    static bool IsJointed(List<GameObject> bones, string a, string b)
    {
        foreach (var bone in bones)
            foreach (var j in bone.GetComponents<Joint>())
            {
                var other = j.ConnectedBody?.GameObject.Name;
                if ((bone.Name == a && other == b) || (bone.Name == b && other == a)) return true;
            }
        return false;
    }

    [Fact]
    public void Animated_ragdoll_goes_limp_in_one_frame_and_falls_together()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var bones = Chain(s, Vector3.Zero);
        foreach (var b in bones) b.GetComponent<Rigidbody>()!.IsKinematic = true;
        // Walk the whole rig forward by its transforms for a while, as the animator does.
        for (var i = 1; i <= 20; i++)
        {
            // The bones are not parented to each other, so each one has to be moved. 0.03 per step
            // is 1.5 m/s.
            foreach (var b in bones) b.Transform.Position += new Vector3(0, 0, 0.03f);
            s.Run(1);
        }
        var pelvisBefore = bones[0].Transform.Position;

        // All bones are switched before the next step, so no limp bone is ever simulated while
        // tied to one that is still kinematic.
        foreach (var b in bones) b.GetComponent<Rigidbody>()!.IsKinematic = false;
        s.Run(150);

        var worst = bones.SelectMany(b => b.GetComponents<Joint>()).Max(j => j.Stretch);
        Assert.InRange(worst, 0f, 0.05f);
        Assert.True(bones[0].Transform.Position.Z > pelvisBefore.Z + 0.05f, "momentum from the walk carries into the fall");
        // The head was at 1.85 while walking, so below 1 means the chain collapsed rather than
        // staying upright.
        Assert.True(bones[2].Transform.Position.Y < 1.0f, "the head should have come down");
    }
}
