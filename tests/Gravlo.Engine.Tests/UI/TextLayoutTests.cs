using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

public class TextLayoutTests
{
    static TextLayout Build(string text, Vector2 size, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true, bool fit = false, float fontSize = 10)
    {
        var l = new TextLayout();
        l.Build(text, true, fontSize, size, align, wrap, fit, 4, 1, HeadlessTextMeasurer.Instance);
        return l;
    }

    [Theory]
    [InlineData("aaaa aaaa", 1000, 1)]
    [InlineData("aaaa aaaa", 30, 2)]       // 22 units a word: one word a line
    [InlineData("aaaaaaaaaa", 30, 2)]      // one long word breaks inside
    [InlineData("aa\naa\n\naa", 1000, 4)]  // forced breaks, an empty line kept
    public void Lines_break_at_spaces_words_and_newlines(string text, float width, int lines)
    {
        // In a width of 30, five letters take 27.5 and a sixth would not fit, so the ten-letter
        // word makes two lines.
        var l = Build(text, new Vector2(width, 1000));
        Assert.Equal(lines, l.LineCount);
        Assert.True(l.Size.X <= width + 0.01f);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 39, 44)]
    [InlineData(TextAnchor.LowerRight, 78, 88)]
    public void Alignment_places_the_block_nine_ways(TextAnchor align, float x, float y)
    {
        // "aaaa" is 4 x 5.5 = 22 wide and 12 tall in a 100 x 100 box.
        var l = Build("aaaa", new Vector2(100, 100), align);
        // The free space is 100 - 22 = 78 across and 100 - 12 = 88 down; centring takes half of
        // each, 39 and 44.
        Assert.Equal(x, l.Glyphs[0].X, 2);
        // A glyph starts one unit below the top of its text block, whatever the alignment.
        Assert.Equal(y + 1, l.Glyphs[0].Y, 2);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        var l = Build("a long sentence that will not fit", new Vector2(100, 40), fit: true, fontSize: 40);
        // The fitted size may not fall below the 4 that Build passes in.
        Assert.True(l.FontSize < 40 && l.FontSize >= 4, $"{l.FontSize}");
        Assert.False(l.Overflows);
        // The contrast case: at a fixed size of 40 even a shorter text overflows the same box.
        Assert.True(Build("a long sentence", new Vector2(100, 40), fontSize: 40).Overflows);
    }

    [Fact]
    public void Colour_tags_colour_their_characters_and_bad_tags_show_as_written()
    {
        var l = Build("Win <color=#FFD700>x3</color>!", new Vector2(1000, 100));
        var glyphs = l.Glyphs.ToArray();
        // Neither spaces nor valid tags produce glyphs.
        Assert.Equal("Winx3!", new string(glyphs.Select(g => g.Char).ToArray()));
        // ColorIndex points into Colors, and -1 marks a character outside a colour tag.
        Assert.Equal([-1, -1, -1, 0, 0, -1], glyphs.Select(g => (int)g.ColorIndex));
        Assert.Equal(Color.FromHex("#FFD700"), l.Colors[0]);

        var bad = Build("<color=nope>a</color>", new Vector2(1000, 100));
        // The closing tag is kept too when its opening tag is not valid. The space inside the tag
        // is removed from the expected text because spaces have no glyph.
        Assert.Equal("<color=nope>a</color>".Replace(" ", ""), new string(bad.Glyphs.ToArray().Select(g => g.Char).ToArray()));
    }

    [Fact]
    public void Layout_groups_stack_rows_and_fitters_size_to_them()
    {
        using var s = new UiTestScene();
        var col = UiFactory.CreateRect("Col", s.Root, new Vector2(500, 10));
        var g = col.GameObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 10;
        g.Padding = new UiPadding(20);
        col.GameObject.AddComponent<ContentSizeFitter>();
        for (var i = 0; i < 3; i++) UiFactory.CreateRect($"r{i}", col.Transform, new Vector2(100, 50 + i * 10));
        var skipped = UiFactory.CreateRect("free", col.Transform, new Vector2(10, 10));
        // An ignored child must add neither height nor spacing to the column.
        skipped.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        // Layout runs twice before measuring, so the test does not demand that sizes settle in a
        // single pass.
        s.Layout();
        s.Layout();
        Assert.Equal(20 + 50 + 10 + 60 + 10 + 70 + 20, col.Size.Y, 1);
        var top = col.ScreenRect.Y;
        // Each row starts after the one before it plus the spacing: 20, then 20 + 50 + 10 = 80,
        // then 80 + 60 + 10 = 150.
        Assert.Equal([20f, 80f, 150f], col.Transform.Children.Take(3).Select(c => c.GameObject.GetComponent<RectTransform>()!.ScreenRect.Y - top));
        // Rows are stretched to the column's 500 less 20 of padding on each side.
        Assert.Equal(460, col.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.Size.X, 1);

        var grid = UiFactory.CreateRect("Grid", s.Root, new Vector2(430, 400)).GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.ChildAlignment = TextAnchor.UpperLeft;
        for (var i = 0; i < 5; i++) UiFactory.CreateRect($"c{i}", grid.Transform);
        s.Layout();
        // Four 100-unit cells fit in 430 with 10 between them; the fifth starts the next row.
        Vector2 At(int i) => grid.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.ScreenRect.Min - grid.RectTransform.ScreenRect.Min;
        // The fit is exact, 4 x 100 + 3 x 10 = 430, so a comparison that is too strict would push
        // the fourth cell down.
        Assert.Equal(new Vector2(330, 0), At(3));
        Assert.Equal(new Vector2(0, 110), At(4));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void An_empty_grid_needs_only_its_padding(int columns)
    {
        using var s = new UiTestScene();
        var grid = UiFactory.CreateRect("Grid", s.Root, new Vector2(430, 400)).GameObject.AddComponent<GridLayoutGroup>();
        grid.Columns = columns;
        grid.Padding = new UiPadding(10);
        // The size is asked for directly, without a layout pass. Padding of 10 on both sides gives
        // 20 each way, with or without a column count.
        Assert.Equal(new Vector2(20, 20), grid.GetPreferredSize(s.Ui.TextMeasurer));
    }
}
