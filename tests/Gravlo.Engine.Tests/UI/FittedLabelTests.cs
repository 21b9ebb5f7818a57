/*
 * Checks that a ContentSizeFitter keeps a label's width in step with its text and font size, and
 * that repeated layouts with nothing changed allocate nothing.
 */
using System.Numerics;
using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

public class FittedLabelTests
{
    [Fact]
    public void A_fitted_label_follows_its_text_and_size_without_allocating_while_they_stay()
    {
        using var s = new UiTestScene();
        var label = UiFactory.CreateLabel("Caption", s.Root, "PLAY", 10);
        label.Wrap = false;
        var fit = label.GameObject.AddComponent<ContentSizeFitter>();
        fit.FitWidth = true;
        fit.FitHeight = false;
        s.Layout();
        var play = label.RectTransform.Size.X;
        Assert.InRange(play, 22f, 30f); // 4 letters of 5.5, and the outline
        // These warm-up layouts keep first-use allocations out of the measured hundred.
        for (var i = 0; i < 10; i++) s.Layout();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) s.Layout();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        label.Text = "CLAIM NOW";
        s.Layout();
        var claim = label.RectTransform.Size.X;
        // Five more characters of 5.5 add 27.5, so 20 leaves some slack.
        Assert.True(claim > play + 20f, $"{claim} after {play}"); // five more characters
        label.FontSize = 20;
        s.Layout();
        Assert.True(label.RectTransform.Size.X > claim * 1.8f);
    }
}
