/*
 * Tests a vertical scroll view: sizing and clipping its content, dragging past the ends, wheel
 * steps and the normalized position. Make fills a view with twenty buttons and runs one step, so
 * that the layout is ready before a test reads positions. Top then measures scrolling as the
 * content's offset from the view, which is 0 at the top and goes negative further down. Tests step
 * the host after input so that scrolling and settling can run.
 */
using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 400-unit-tall view over 20 rows of 100 units with 12 spacing and 16 padding: 2260 tall.
    static (UiTestScene, ScrollRect, List<Button>) Make(ScrollMovement movement)
    {
        var s = new UiTestScene();
        var view = UiFactory.CreateScrollView("List", s.Root, new Vector2(600, 400));
        view.MovementType = movement;
        var rows = new List<Button>();
        for (var i = 0; i < 20; i++) rows.Add(s.Button($"row{i}", new Vector2(100, 100), view.Content!.Transform));
        s.Host.Step();
        return (s, view, rows);
    }

    static float Top(ScrollRect v) => v.Content!.ScreenRect.Y - v.RectTransform.ScreenRect.Y;

    [Fact]
    public void Content_grows_to_fit_its_rows_and_is_clipped_to_the_view()
    {
        var (s, v, rows) = Make(ScrollMovement.Elastic);
        using var _ = s;
        Assert.Equal(20 * 100 + 19 * 12 + 32, v.Content!.Size.Y, 1);
        // Rows are made 100 wide but stretched to the view's 600 less 16 of padding on each side.
        Assert.Equal(568, rows[0].RectTransform.Size.X, 1);
        var drawn = s.Ui.DrawList.Items.ToArray().Count(i => i.Graphic.Name.StartsWith("row", StringComparison.Ordinal));
        // Rows start at 16, 128, 240 and 352 within a height of 400, so about four are drawn.
        Assert.InRange(drawn, 3, 5);
        // A row outside the view cannot be pressed through the mask.
        var hidden = rows[10].RectTransform.ScreenRect.Center;
        // Hitting nothing or some other graphic passes; hitting row10 fails.
        Assert.Null(s.Ui.Raycast(hidden) is { } g && g.Name == "row10" ? g : null);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void Dragging_past_the_ends_settles_back_inside(ScrollMovement movement)
    {
        var (s, v, rows) = Make(movement);
        using var _ = s;
        var clicks = 0;
        rows[1].OnClick.AddListener(() => clicks++);
        var start = rows[1].RectTransform.ScreenRect.Center;

        // Pull down past the top: clamped stays put, elastic stretches, then both rest at the top.
        s.Pointer(start, false);
        s.Pointer(start, true);
        for (var i = 1; i <= 10; i++) s.Pointer(start + new Vector2(0, 30 * i), true);
        if (movement == ScrollMovement.Clamped) Assert.Equal(0, Top(v), 1);
        else Assert.True(Top(v) > 10, $"stretched by {Top(v)}");
        s.Pointer(start + new Vector2(0, 300), false);
        s.Host.RunFrames(90);
        Assert.Equal(0, Top(v), 1);
        // The press began on a row and moved 300 pixels, so it counts as a drag and not as a
        // click.
        Assert.Equal(0, clicks);

        // Fling far up past the bottom end: it ends at the bottom.
        s.Pointer(start, true);
        for (var i = 1; i <= 6; i++) s.Pointer(start - new Vector2(0, 400 * i), true);
        s.Pointer(start - new Vector2(0, 2400), false);
        s.Host.RunFrames(240);
        // The lowest position is 400 - 2260 = -1860, well short of the 2400 pixels dragged.
        Assert.Equal(400 - v.Content!.ScreenRect.Height, Top(v), 1);
        Assert.Equal(1f, v.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_and_normalized_position_clamps()
    {
        var (s, v, _) = Make(ScrollMovement.Elastic);
        using var __ = s;
        s.Pointer(v.RectTransform.ScreenRect.Center, false);
        s.Host.Input.AddScroll(-2);
        s.Host.Step();
        s.Host.Step();
        // Two wheel units downwards move the content by 240, or 120 for each unit.
        Assert.Equal(-240, Top(v), 1);
        v.NormalizedPosition = new Vector2(0, 5);
        s.Host.Step();
        Assert.Equal(1f, v.NormalizedPosition.Y, 3);
        s.Host.Input.AddScroll(100);
        s.Host.Step();
        s.Host.Step();
        // The wheel does not leave the content stretched past the top, even though this view is
        // elastic.
        Assert.Equal(0, Top(v), 1);
    }
}
