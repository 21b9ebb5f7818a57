/*
 * Runs the tween shortcuts of Transform on a headless host and compares the pose they reach with
 * the one asked for. Scene builds a child whose world and local values differ, and the Cases table
 * pairs each shortcut with its own check, so one theory covers them all. Separate tests cover
 * killing by transform and the two rotation modes. A frame is a quarter of a second, so a one
 * second tween takes four.
 */
using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Tweening;

namespace Gravlo.Engine.Tests.Tweening;

public class TransformTweensTests
{
    const float Frame = 0.25f;

    // The child sits under a moved, turned and scaled parent, so world and local values differ.
    static (HeadlessHost Host, Transform Child) Scene()
    {
        var host = new HeadlessHost { FrameTime = Frame };
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = new Vector3(2);
        var child = new GameObject("child").Transform;
        // The local position is set after parenting, so it is (0, 0, 1) in the parent's space
        // whatever SetParent did to it.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        return (host, child);
    }

    /// <summary>
    /// CreateFromAxisAngle needs a unit axis, hence the Normalize; the angle is 1 radian.
    /// </summary>
    static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 1f);

    /// <summary>
    /// Check receives the child plus its world and local positions from before the tween. The
    /// single axis rows replace one component of those, so they also fail if either other axis
    /// moves.
    /// </summary>
    static readonly Dictionary<string, (Func<Transform, Tween> Start, Action<Transform, Vector3, Vector3> Check)> Cases = new()
    {
        ["position"] = (t => t.TweenPosition(new Vector3(5, 6, 7), 1f), (t, _, _) => Near(new Vector3(5, 6, 7), t.Position)),
        ["local position"] = (t => t.TweenLocalPosition(new Vector3(1, 1, 1), 1f), (t, _, _) => Near(Vector3.One, t.LocalPosition)),
        ["position x"] = (t => t.TweenPositionX(-4f, 1f), (t, w, _) => Near(w with { X = -4 }, t.Position)),
        ["position y"] = (t => t.TweenPositionY(9f, 1f), (t, w, _) => Near(w with { Y = 9 }, t.Position)),
        ["position z"] = (t => t.TweenPositionZ(0.5f, 1f), (t, w, _) => Near(w with { Z = 0.5f }, t.Position)),
        ["local position x"] = (t => t.TweenLocalPositionX(4f, 1f), (t, _, l) => Near(l with { X = 4 }, t.LocalPosition)),
        ["local position y"] = (t => t.TweenLocalPositionY(-2f, 1f), (t, _, l) => Near(l with { Y = -2 }, t.LocalPosition)),
        ["local position z"] = (t => t.TweenLocalPositionZ(3f, 1f), (t, _, l) => Near(l with { Z = 3 }, t.LocalPosition)),
        ["scale"] = (t => t.TweenScale(new Vector3(1, 2, 3), 1f), (t, _, _) => Near(new Vector3(1, 2, 3), t.LocalScale)),
        ["uniform scale"] = (t => t.TweenScale(0.5f, 1f), (t, _, _) => Near(new Vector3(0.5f), t.LocalScale)),
        ["rotation euler"] = (t => t.TweenRotation(new Vector3(10, 45, 0), 1f), (t, _, _) => Same(MathEx.FromEuler(10, 45, 0), t.Rotation)),
        ["local rotation euler"] = (t => t.TweenLocalRotation(new Vector3(30, 0, 20), 1f), (t, _, _) => Same(MathEx.FromEuler(30, 0, 20), t.LocalRotation)),
        ["rotation"] = (t => t.TweenRotation(Turn, 1f), (t, _, _) => Same(Turn, t.Rotation)),
        ["local rotation"] = (t => t.TweenLocalRotation(Turn, 1f), (t, _, _) => Same(Turn, t.LocalRotation)),
    };

    /// <summary>
    /// Only the names travel as theory data; the test looks the delegates up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Shortcuts_reach_their_pose_and_target_the_transform(string name)
    {
        var (host, child) = Scene();
        using var _ = host;
        var (start, check) = Cases[name];
        // Both positions must be read before the tween starts, as the single axis checks build on
        // them.
        var world = child.Position;
        var local = child.LocalPosition;
        var tween = start(child);
        Assert.Same(child, tween.Target);
        // Four frames finish the tween; the fifth is spare.
        host.RunFrames(5);
        Assert.False(tween.IsActive);
        check(child, world, local);
    }

    [Fact]
    public void Killing_by_the_transform_stops_its_shortcuts()
    {
        var (host, child) = Scene();
        using var _ = host;
        var move = child.TweenLocalPosition(Vector3.Zero, 1f);
        var grow = child.TweenScale(3f, 1f);
        host.Step();
        Assert.True(Tween.IsTweeningTarget(child));
        Assert.Equal(2, Tween.KillByTarget(child));
        // Read after the kill, so four more frames, enough to finish either tween, must leave it
        // unchanged.
        var scale = child.LocalScale;
        host.RunFrames(4);
        Assert.False(move.IsActive || grow.IsActive);
        Assert.Equal(scale, child.LocalScale);
    }

    /// <summary>
    /// Euler blends the angles as given, so 350 is at 175 halfway. Shortest treats 350 as -10 and
    /// is at -5.
    /// </summary>
    [Theory]
    [InlineData(RotationMode.Euler, 360f, 180f)]
    [InlineData(RotationMode.Euler, 350f, 175f)]
    [InlineData(RotationMode.Shortest, 350f, -5f)]
    [InlineData(RotationMode.Shortest, 90f, 45f)]
    public void Euler_rotations_take_the_way_round_their_mode_asks(RotationMode mode, float targetYaw, float halfwayYaw)
    {
        using var host = new HeadlessHost { FrameTime = Frame };
        var t = new GameObject("spinner").Transform;
        t.TweenLocalRotation(new Vector3(0, targetYaw, 0), 1f, mode).SetEase(Ease.Linear);
        host.RunFrames(2);
        // Only the halfway pose tells the modes apart, since both end in the same orientation.
        Same(MathEx.FromEuler(0, halfwayYaw, 0), t.LocalRotation);
        host.RunFrames(2);
        Same(MathEx.FromEuler(0, targetYaw, 0), t.LocalRotation);
    }

    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same rotation, hence the absolute value. The dot product is the cosine of
    /// half the angle between them, so the limit allows about half a degree.
    /// </summary>
    static void Same(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
