/*
 * Tests how RectTransform turns anchors, pivot, position and size into screen pixels, including
 * canvas scaling, parent scale and rotation, and labels that follow world points. Each test builds
 * a scene, sets properties on an element and calls Layout before reading ScreenRect. Y grows
 * downwards, so an anchor of (0, 0) is the top-left corner and (1, 1) the bottom-right. AssertRect
 * is also used by the other interface tests.
 */
using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

public class RectTransformTests
{
    // Window size, anchor min/max, pivot, anchored position, size delta → expected screen rectangle (pixels).
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases => new()
    {
        // Reference-sized window: one unit is one pixel.
        { 1080, 1920, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new UiRect(440, 910, 200, 100) },
        { 1080, 1920, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new UiRect(10, 20, 100, 50) },
        { 1080, 1920, Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new UiRect(970, 1850, 100, 50) },
        { 1080, 1920, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -40), new UiRect(20, 20, 1040, 1880) },
        { 1080, 1920, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -30), new(0, 200), new UiRect(0, 1690, 1080, 200) },
        // Half-size window: everything halves.
        { 540, 960, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new UiRect(220, 455, 100, 50) },
        { 540, 960, Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new UiRect(485, 925, 50, 25) },
        { 540, 960, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -40), new UiRect(10, 10, 520, 940) },
        { 540, 960, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -30), new(0, 200), new UiRect(0, 845, 540, 100) },
    };

    /// <summary>
    /// The size delta is added to the span between the anchors: stretched over 1080 with -40 gives
    /// 1040, starting at 20. In the bottom strip the pivot sits at 1920 - 30 = 1890, and a height
    /// of 200 puts the top at 1690. In the half-size window the same units shrink by half, so that
    /// strip starts at 960 - 15 - 100 = 845.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_element_on_screen(int w, int h, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        using var s = new UiTestScene(w, h);
        var rt = UiFactory.CreateRect("E", s.Root);
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        s.Layout();
        AssertRect(expected, rt.ScreenRect);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 1920, 0f, 0.5f)]
    [InlineData(540, 1920, 1f, 1f)]
    [InlineData(540, 1920, 0.5f, 0.7071f)]
    public void Scale_factor_matches_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        using var s = new UiTestScene(w, h);
        // At 540 by 1920 the width ratio is 0.5 and the height ratio 1; a match of 0 takes the
        // first and 1 the second. The halfway blend is geometric, the square root of 0.5 or
        // 0.7071, where a plain average would give 0.75.
        s.Canvas.MatchWidthOrHeight = match;
        s.Layout();
        Assert.Equal(expected, s.Canvas.ScaleFactor, 3);
    }

    [Fact]
    public void Children_follow_their_parents_scale_and_rotation()
    {
        using var s = new UiTestScene();
        var parent = UiFactory.CreateRect("P", s.Root, new Vector2(200, 200));
        parent.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        parent.Scale = new Vector2(2);
        var child = UiFactory.CreateRect("C", parent.Transform, new Vector2(50, 50));
        child.Place(Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        s.Layout();
        // The child's 50 units are doubled by the parent's scale, and it starts at the parent's
        // corner at (100, 100).
        AssertRect(new UiRect(100, 100, 100, 100), child.ScreenRect);

        parent.Scale = Vector2.One;
        // With a centred pivot at (200, 200) the parent covers 100 to 300 both ways, and the
        // quarter turn leaves that area unchanged.
        parent.Pivot = new Vector2(0.5f);
        parent.AnchoredPosition = new Vector2(200, 200);
        parent.Rotation = 90;
        // The child now fills the parent's top-right 50 units, which is x 250 to 300 and y 100 to
        // 150 before the turn.
        child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(1, 0);
        s.Layout();
        // The parent's top-right corner turns a quarter clockwise to its bottom-right.
        Assert.True(child.ContainsScreenPoint(new Vector2(290, 290)));
        // This point lies where the child would be if the parent's rotation were ignored.
        Assert.False(child.ContainsScreenPoint(new Vector2(290, 110)));
    }

    [Fact]
    public void Offsets_round_trip_through_position_and_size()
    {
        using var s = new UiTestScene();
        var rt = UiFactory.CreateRect("E", s.Root);
        rt.Stretch();
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        s.Layout();
        // The offsets move the edges inwards: 1080 - 10 - 30 = 1040 wide and 1920 - 20 - 40 = 1860
        // tall.
        AssertRect(new UiRect(10, 20, 1040, 1860), rt.ScreenRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void A_label_follows_a_world_point_and_hides_behind_the_camera()
    {
        using var s = new UiTestScene(540, 960);
        var label = UiFactory.CreateLabel("Name", s.Root, "Bob", 40, new Vector2(200, 60));
        var follow = label.GameObject.AddComponent<FollowWorldPoint>();
        var target = new Vector3(1, 2, 3);
        // The lambda reads the local variable at each call, so assigning target later moves the
        // followed point without touching the component.
        follow.Target = () => target;
        s.Ui.WorldToScreen = p => new Vector3(p.X * 100, p.Y * 100, p.Z);
        s.Layout();
        // The projected point is already in pixels, so the label's centre lands on it although the
        // canvas is scaled by half.
        Assert.Equal(new Vector2(100, 200), label.RectTransform.ScreenRect.Center);
        Assert.Contains(s.Ui.DrawList.Items.ToArray(), i => i.Graphic == label);

        target = new Vector3(1, 2, -1);
        s.Layout();
        Assert.False(follow.IsOnScreen);
        // A hidden label must leave the draw list as well as report that it is off screen.
        Assert.DoesNotContain(s.Ui.DrawList.Items.ToArray(), i => i.Graphic == label);
    }

    [Fact]
    public void Without_a_projection_of_its_own_a_label_follows_the_main_camera()
    {
        using var s = new UiTestScene(540, 960);
        // WorldToScreen is not set here, so the camera has to be found through its MainCamera tag.
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Gravlo.Engine.Rendering.Camera>();
        cam.ViewportSize = new Vector2(540, 960);
        var label = UiFactory.CreateLabel("Name", s.Root, "Bob", 40, new Vector2(200, 60));
        var follow = label.GameObject.AddComponent<FollowWorldPoint>();
        follow.Target = () => new Vector3(0, 0, 5);
        s.Layout();
        Assert.True(follow.IsOnScreen);
        // The point lies straight ahead of the camera, so it projects to the middle of the 540 by
        // 960 viewport.
        Assert.Equal(270f, label.RectTransform.ScreenRect.Center.X, 1);
        Assert.Equal(480f, label.RectTransform.ScreenRect.Center.Y, 1);
    }

    /// <summary>
    /// Compares each side to two decimal places, because scaling and rotation leave small float
    /// errors that exact equality would reject.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
