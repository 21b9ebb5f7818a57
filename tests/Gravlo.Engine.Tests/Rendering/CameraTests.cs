/*
 * Checks how the main camera is driven by virtual cameras, how screen and world points map to each
 * other, and which camera Camera.Main returns. Each test creates a HeadlessHost before its
 * objects. In the view tests MainCamera and View set up the scene, host.Step lets the CameraBrain
 * pick the enabled view with the highest priority and write its pose to the camera, and the
 * asserts read the result, so a change shows only after a step. The projection tests need no brain
 * and no step: they place a camera by hand and call its conversion methods directly.
 */
using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The brain sits on the same object as the camera it moves, so the tests read the outcome from
    /// cam.Transform and cam.FieldOfView.
    /// </summary>
    static (Camera Camera, CameraBrain Brain) MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = go.AddComponent<Camera>();
        return (cam, go.AddComponent<CameraBrain>());
    }

    /// <summary>
    /// With no follow offset the camera belongs at target - normalised direction * distance. The
    /// direction need not have unit length: (0, -1, -1) at distance 10 puts the camera about 7.07
    /// above the target and 7.07 towards +Z.
    /// </summary>
    static VirtualCamera View(string name, Transform target, Vector3 direction, float distance, float fov, int priority)
    {
        var v = new GameObject(name).AddComponent<VirtualCamera>();
        v.Follow = target;
        v.FollowOffset = Vector3.Zero;
        v.ViewDirection = direction;
        v.FramingDistance = distance;
        v.FieldOfView = fov;
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void A_change_of_live_view_blends_with_easing_and_ends_exactly_on_the_new_view()
    {
        using var host = new HeadlessHost();
        var (cam, brain) = MainCamera();
        var target = new GameObject("Player").Transform;
        target.Position = new Vector3(2, 0, 1);
        // Priority 10 beats 5, so this view goes live first, until the other is raised to 20.
        var follow = View("Follow", target, new Vector3(0, -0.6f, -1), 14f, 50f, 10);
        var close = View("Close", target, new Vector3(0.3f, -0.4f, -1), 6f, 40f, 5);

        host.Step();
        // The first live view is taken at once.
        Assert.Same(follow, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        AssertPose(follow.Pose, cam);

        close.Priority = 20;
        // One step of 0.05 s is the twelfth of the blend spoken of below, which makes the whole
        // blend 0.6 s long.
        host.FrameTime = 0.05f;
        host.Step();
        Assert.Same(close, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        // Ease in: after a twelfth of the blend the camera has moved well under a twelfth of the way.
        var total = Vector3.Distance(follow.Pose.Position, close.Pose.Position);
        // Measured from the old view, so moved / total is the share of the way covered: 0 at the
        // start and 1 on the new view.
        var moved = Vector3.Distance(follow.Pose.Position, cam.Transform.Position);
        // The upper limit is 1/24, about 0.042. Linear motion would give 0.083 and fail, while a
        // smoothstep curve gives about 0.02. The lower limit makes sure the camera has left the
        // old view.
        Assert.InRange(moved / total, 0.001f, 1f / 12f * 0.5f);
        // Strictly between the two views' 50 and 40, so the field of view is blended too and does
        // not jump.
        Assert.InRange(cam.FieldOfView, 40.01f, 49.99f);

        host.RunSeconds(0.3f);
        // 0.35 s of 0.6 s have passed, about 58 % of the time. The range is wide so that it does
        // not tie the test to one easing curve.
        var mid = Vector3.Distance(follow.Pose.Position, cam.Transform.Position) / total;
        Assert.InRange(mid, 0.3f, 0.9f);

        // This brings the total to 0.7 s, past the 0.6 s end, so the pose must now match with no
        // remainder of the blend.
        host.RunSeconds(0.35f);
        Assert.False(brain.IsBlending);
        AssertPose(close.Pose, cam);
    }

    [Fact]
    public void The_view_keeps_following_a_moving_target_after_the_blend()
    {
        using var host = new HeadlessHost();
        var (cam, _) = MainCamera();
        var target = new GameObject("Player").Transform;
        var view = View("Follow", target, new Vector3(0, -1, -1), 10f, 50f, 10);
        host.Step();
        target.Position = new Vector3(5, 0, -3);
        host.Step();
        // Works out to about (5, 7.07, 4.07). A single step has to get there, so the view follows
        // without lag at these settings.
        var expected = target.Position - Vector3.Normalize(new Vector3(0, -1, -1)) * 10f;
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f, $"camera at {cam.Transform.Position}, expected {expected}");
        Assert.True(Vector3.Distance(view.Pose.Position, expected) < 1e-3f);
    }

    [Fact]
    public void Disabling_the_live_view_hands_over_to_the_next_highest()
    {
        using var host = new HeadlessHost();
        var (_, brain) = MainCamera();
        var target = new GameObject("Player").Transform;
        var low = View("Low", target, -Vector3.UnitZ, 8f, 50f, 1);
        var high = View("High", target, -Vector3.UnitZ, 4f, 50f, 9);
        host.Step();
        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.True(high.IsLive);
        // Switching the component off is enough to take it out of the choice, although its
        // priority is still the higher one.
        high.Enabled = false;
        host.Step();
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.False(high.IsLive);
    }

    /// <summary>
    /// Compares what the brain wrote to the camera with the pose the virtual camera holds. Call it
    /// after a step and outside a blend, as the two differ while one is running.
    /// </summary>
    static void AssertPose(CameraPose pose, Camera cam)
    {
        Assert.True(Vector3.Distance(pose.Position, cam.Transform.Position) < 1e-4f, $"camera at {cam.Transform.Position}, view at {pose.Position}");
        Assert.True(MathEx.Angle(pose.Rotation, cam.Transform.Rotation) < 0.05f);
        Assert.Equal(pose.FieldOfView, cam.FieldOfView, 3);
    }

    /// <summary>
    /// The rows cover portrait, landscape and square viewports, with pixels at the centre and close
    /// to the corners, so a mix-up of width and height or a lost aspect ratio would show.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270, 480, 5)]
    [InlineData(540, 960, 10, 20, 12)]
    [InlineData(540, 960, 530, 950, 0.5)]
    [InlineData(1920, 1080, 100, 900, 40)]
    [InlineData(800, 800, 799, 1, 3)]
    public void Screen_points_go_to_the_world_and_back(float width, float height, float x, float y, float depth)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Transform.Position = new Vector3(3, 8, 10);
        cam.Transform.LookAt(new Vector3(0, 0, 0));
        var viewport = new Vector2(width, height);

        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth), viewport);
        var back = cam.WorldToScreenPoint(world, viewport);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        // The ray through the same pixel passes through the same world point.
        var ray = cam.ScreenPointToRay(new Vector2(x, y), viewport);
        // The dot product is the distance along the ray only when ray.Direction has unit length,
        // so the check below relies on that as well. The depth cannot stand in for it, since off
        // the centre the two need not be equal.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    // The world is laid out right +X, up +Y, forward +Z: what lies to the right of the line of sight (up × forward)
    // shows on the screen's right, whichever way the camera looks.
    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        // From, looking at, a point to the right of the line of sight.
        { new Vector3(0, 0, -10), Vector3.Zero, new Vector3(1, 0, 0) },
        { new Vector3(0, 0, 10), Vector3.Zero, new Vector3(-1, 0, 0) },
        { new Vector3(-10, 0, 0), Vector3.Zero, new Vector3(0, 0, -1) },
        { new Vector3(10, 0, 0), Vector3.Zero, new Vector3(0, 0, 1) },
        { new Vector3(0, 10, -9), Vector3.Zero, new Vector3(1, 0, 0) },
        { new Vector3(6, 10, -6), Vector3.Zero, new Vector3(1, 0, 1) },
    };

    /// <summary>
    /// Screen coordinates start at the top left with y growing downwards, so a point higher in the
    /// world must come out with a smaller y.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void The_right_of_the_line_of_sight_shows_on_the_right_and_up_shows_up(Vector3 from, Vector3 at, Vector3 toTheRight)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
        var viewport = new Vector2(540, 960);

        var centre = cam.WorldToScreenPoint(at, viewport);
        // The point looked at lands in the middle of the viewport, 540 / 2 and 960 / 2, and its
        // depth there equals the plain distance.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(Vector3.Distance(from, at), centre.Z, 3);
        var right = cam.WorldToScreenPoint(at + toTheRight, viewport);
        Assert.True(right.X > centre.X + 1f, $"right of the view at x {right.X}, centre {centre.X}");
        // The sideways offset is level and at right angles to the line of sight, so it must not
        // change the row on the screen.
        Assert.Equal(centre.Y, right.Y, 1);
        Assert.True(cam.WorldToScreenPoint(at + Vector3.UnitY, viewport).Y < centre.Y - 1f);
        // The ray back through a pixel right of the centre leans the same way.
        var ray = cam.ScreenPointToRay(new Vector2(400, 480), viewport);
        // The ray through the centre would give 0 here, because toTheRight is at right angles to
        // it. Pixel 400 lies 130 to the right of 270, so the sign must be positive.
        Assert.True(Vector3.Dot(ray.Direction, toTheRight) > 0.05f);
        // Mirrors the target through the camera: from (0, 0, -10) looking at the origin it tests
        // (0, 0, -20).
        Assert.True(cam.WorldToScreenPoint(from + (from - at), viewport).Z < 0, "a point behind the camera has negative depth");
    }

    [Fact]
    public void Main_prefers_the_camera_tagged_main_and_forgets_destroyed_ones()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var other = new GameObject("Other").AddComponent<Camera>();
        // Without a tagged camera any other one serves, so Main is null only while there is none
        // at all.
        Assert.Same(other, Camera.Main);
        // The tag is set before the camera is added. This camera wins although it was created
        // later, so the tag counts and not the age.
        var main = new GameObject("Main") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        EngineObject.Destroy(main.GameObject);
        // The destroy is given a step to take effect before Main is read again.
        host.Step();
        Assert.Same(other, Camera.Main);
    }
}
