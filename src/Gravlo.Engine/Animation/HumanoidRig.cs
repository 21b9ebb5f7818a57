using System.Numerics;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.Animation;

/// <summary>
/// A procedural humanoid built under the object it sits on: a "Skeleton" node at the feet, and under it the bones
/// named after <see cref="HumanBone"/> (Hips, Spine, Chest, Head, LeftUpperArm, ...), plus attachment points for
/// hats, crowns, backpacks and held items. The figure is about one unit tall and faces +Z.
/// Build one with <see cref="Build"/>; an <see cref="Animator"/> on the same object poses it every frame.
/// </summary>
public sealed partial class HumanoidRig : ScriptBehaviour
{
    Transform[]? _bones;
    Transform[]? _attachPoints;
    Transform? _skeleton;

    /// <summary>
    /// Builds a humanoid under <paramref name="root"/> and returns its rig. <paramref name="dressed"/> gives the bones
    /// their rounded shapes, face and blob shadow (see <see cref="Dress"/>); <paramref name="ragdoll"/> gives them
    /// colliders, kinematic bodies and joints (see <see cref="AddRagdoll"/>; put the bones on a layer of their own with
    /// <see cref="SetBoneLayer"/> when the root carries a body of its own).
    /// </summary>
    public static HumanoidRig Build(GameObject root, bool dressed = true, bool ragdoll = false)
    {
        var rig = root.GetComponent<HumanoidRig>() ?? root.AddComponent<HumanoidRig>();
        rig.EnsureBuilt();
        if (dressed) rig.Dress();
        if (ragdoll) rig.AddRagdoll();
        return rig;
    }

    /// <summary>The figure's height in rig units, soles to the top of the head.</summary>
    public static float Height => HumanoidLayout.Height;

    /// <summary>The node every bone hangs under; the animator moves and scales it for hops and squashes.</summary>
    public Transform Skeleton
    {
        get
        {
            EnsureBuilt();
            return _skeleton!;
        }
    }

    /// <summary>A bone's transform.</summary>
    public Transform GetBone(HumanBone bone)
    {
        EnsureBuilt();
        return _bones![(int)bone];
    }

    /// <summary>An attachment point's transform; parent accessories under it.</summary>
    public Transform GetAttachPoint(HumanAttachPoint point)
    {
        EnsureBuilt();
        return _attachPoints![(int)point];
    }

    /// <summary>Every bone, in <see cref="HumanBone"/> order.</summary>
    public IEnumerable<HumanBone> AllBones
    {
        get
        {
            for (var i = 0; i < HumanoidLayout.BoneCount; i++) yield return (HumanBone)i;
        }
    }

    /// <summary>The parent of a bone, or null for the hips.</summary>
    public static HumanBone? ParentOf(HumanBone bone) => HumanoidLayout.Parent(bone);

    /// <summary>A bone's resting position relative to its parent bone (the hips: relative to the skeleton node).</summary>
    public static Vector3 BindPosition(HumanBone bone) => HumanoidLayout.BindPosition(bone);

    /// <summary>Puts every bone and the skeleton node where <paramref name="pose"/> says.</summary>
    public void ApplyPose(Pose pose)
    {
        EnsureBuilt();
        var bones = _bones!;
        for (var i = 0; i < bones.Length; i++)
        {
            var b = (HumanBone)i;
            bones[i].SetLocalPositionAndRotation(HumanoidLayout.BindPosition(b) + pose.GetOffset(b), pose.GetRotation(b));
        }
        _skeleton!.LocalPosition = pose.RootOffset;
        _skeleton.LocalScale = pose.RootScale;
    }

    /// <summary>Reads the bones' current local pose back (what the last <see cref="ApplyPose"/> or anything else left).</summary>
    public void CapturePose(Pose into)
    {
        EnsureBuilt();
        var bones = _bones!;
        for (var i = 0; i < bones.Length; i++)
        {
            var b = (HumanBone)i;
            into.SetRotation(b, bones[i].LocalRotation);
            into.SetOffset(b, bones[i].LocalPosition - HumanoidLayout.BindPosition(b));
        }
        into.RootOffset = _skeleton!.LocalPosition;
        into.RootScale = _skeleton.LocalScale;
    }

    protected override void Awake() => EnsureBuilt();

    void EnsureBuilt()
    {
        if (_bones is not null) return;
        var root = GameObject.Transform;
        // The figure's solid parts, costume, backpack and crown included, may be drawn in one go.
        root.GroupsDraws = true;
        // A rebuilt rig (say after a copy that lost its references) reuses what is already there.
        var skeleton = root.Find("Skeleton") ?? new GameObject("Skeleton", root).Transform;
        var bones = new Transform[HumanoidLayout.BoneCount];
        for (var i = 0; i < bones.Length; i++)
        {
            var b = (HumanBone)i;
            var parent = HumanoidLayout.Parent(b) is { } p ? bones[(int)p] : skeleton;
            var t = parent.Find(HumanoidLayout.BoneName(b)) ?? new GameObject(HumanoidLayout.BoneName(b), parent).Transform;
            t.SetLocalPositionAndRotation(HumanoidLayout.BindPosition(b), Quaternion.Identity);
            bones[i] = t;
        }
        var points = new Transform[Enum.GetValues<HumanAttachPoint>().Length];
        for (var i = 0; i < points.Length; i++)
        {
            var (bone, local, name) = HumanoidLayout.Attach((HumanAttachPoint)i);
            var parent = bones[(int)bone];
            var t = parent.Find(name) ?? new GameObject(name, parent).Transform;
            t.SetLocalPositionAndRotation(local, Quaternion.Identity);
            points[i] = t;
        }
        _skeleton = skeleton;
        _bones = bones;
        _attachPoints = points;
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        GameObject.Transform.GroupsDraws = true;
        _skeleton = _skeleton is null ? null : (Transform?)map(_skeleton);
        _bones = _bones?.Select(t => (Transform)map(t)!).ToArray();
        _attachPoints = _attachPoints?.Select(t => (Transform)map(t)!).ToArray();
        _accessories = _accessories?.Select(a => (GameObject?)map(a)).ToArray();
        Shadow = Shadow is null ? null : (BlobShadow?)map(Shadow);
        _bodies = _bodies?.Select(b => (Rigidbody)map(b)!).ToArray();
        _joints = _joints?.Select(j => j is null ? null : (Joint?)map(j)).ToArray();
        _restPending = _bodies is not null;
        if (_materials is not null)
        {
            // A copy gets its own materials, so recolouring it leaves the original alone.
            var own = _materials.Select(m => new Material(m.Color, m.Name) { Rim = m.Rim, Emission = m.Emission }).ToArray();
            _materials = own;
            _slotRenderers = _slotRenderers?.Select((list, slot) => list.Select(r =>
            {
                var copy = (MeshRenderer)map(r)!;
                copy.Material = own[slot];
                return copy;
            }).ToList()).ToArray();
        }
    }
}
