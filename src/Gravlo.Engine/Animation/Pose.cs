using System.Numerics;

namespace Gravlo.Engine.Animation;

/// <summary>
/// One frame of the humanoid's animation: per bone a local rotation on top of the bind pose and a small offset from
/// the bind position, plus an offset and a scale for the whole figure (hops, squash and stretch).
/// Clips write into a pose; the animator blends poses and hands the result to the rig.
/// </summary>
public sealed class Pose
{
    readonly Quaternion[] _rotations = new Quaternion[HumanoidLayout.BoneCount];
    readonly Vector3[] _offsets = new Vector3[HumanoidLayout.BoneCount];

    /// <summary>A rest pose: every bone at its bind pose, unit scale.</summary>
    public Pose() => Reset();

    /// <summary>How the whole figure is moved from its root (a hop lifts it).</summary>
    public Vector3 RootOffset { get; set; }

    /// <summary>How the whole figure is scaled about its feet (squash and stretch).</summary>
    public Vector3 RootScale { get; set; } = Vector3.One;

    /// <summary>A bone's local rotation relative to its bind pose.</summary>
    public Quaternion GetRotation(HumanBone bone) => _rotations[(int)bone];

    /// <summary>Sets a bone's local rotation relative to its bind pose.</summary>
    public void SetRotation(HumanBone bone, Quaternion rotation) => _rotations[(int)bone] = Quaternion.Normalize(rotation);

    /// <summary>A bone's offset from its bind position, in its parent's space.</summary>
    public Vector3 GetOffset(HumanBone bone) => _offsets[(int)bone];

    /// <summary>Sets a bone's offset from its bind position, in its parent's space.</summary>
    public void SetOffset(HumanBone bone, Vector3 offset) => _offsets[(int)bone] = offset;

    /// <summary>Sets a bone's rotation from Euler degrees (X pitches forward for the spine and head and swings
    /// hanging limbs backward; Y turns; Z rolls toward the figure's left).</summary>
    public Pose Rotate(HumanBone bone, float x, float y, float z)
    {
        _rotations[(int)bone] = MathEx.FromEuler(x, y, z);
        return this;
    }

    /// <summary>
    /// Sets a side bone with angles that mean the same on both sides: X swings the limb backward, Y turns it outward
    /// and Z lifts it away from the body. <paramref name="rightBone"/> names the bone of the right side;
    /// <paramref name="left"/> picks its mirror.
    /// </summary>
    public Pose Side(HumanBone rightBone, bool left, float x, float y, float z)
    {
        var bone = left ? HumanoidLayout.Mirror(rightBone) : rightBone;
        _rotations[(int)bone] = left ? MathEx.FromEuler(x, -y, -z) : MathEx.FromEuler(x, y, z);
        return this;
    }

    /// <summary>The same angles on both sides (see <see cref="Side"/>).</summary>
    public Pose Both(HumanBone rightBone, float x, float y, float z)
    {
        Side(rightBone, false, x, y, z);
        return Side(rightBone, true, x, y, z);
    }

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(_rotations, Quaternion.Identity);
        Array.Clear(_offsets);
        RootOffset = Vector3.Zero;
        RootScale = Vector3.One;
    }

    /// <summary>Copies another pose into this one.</summary>
    public void CopyFrom(Pose other)
    {
        Array.Copy(other._rotations, _rotations, _rotations.Length);
        Array.Copy(other._offsets, _offsets, _offsets.Length);
        RootOffset = other.RootOffset;
        RootScale = other.RootScale;
    }

    /// <summary>Blends <paramref name="other"/> into this pose: 0 keeps this one, 1 gives the other.</summary>
    public void BlendToward(Pose other, float t)
    {
        if (t <= 0f) return;
        if (t >= 1f)
        {
            CopyFrom(other);
            return;
        }
        for (var i = 0; i < _rotations.Length; i++)
        {
            _rotations[i] = Quaternion.Slerp(_rotations[i], other._rotations[i], t);
            _offsets[i] = Vector3.Lerp(_offsets[i], other._offsets[i], t);
        }
        RootOffset = Vector3.Lerp(RootOffset, other.RootOffset, t);
        RootScale = Vector3.Lerp(RootScale, other.RootScale, t);
    }

    /// <summary>The largest angle in degrees by which any bone differs between two poses.</summary>
    public static float MaxAngleBetween(Pose a, Pose b)
    {
        var max = 0f;
        for (var i = 0; i < a._rotations.Length; i++) max = MathF.Max(max, MathEx.Angle(a._rotations[i], b._rotations[i]));
        return max;
    }
}
