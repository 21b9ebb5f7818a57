using System.Numerics;
using Gravlo.Engine.UI;
using Gravlo.Platform.Ads;

namespace Gravlo.Game.Tests.Ads;

public sealed class BannerLayoutTests
{
    [Theory]
    [InlineData(360, 480)] // the smallest window
    [InlineData(400, 1000)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(4000, 480)]
    public void No_part_of_the_banner_runs_under_another_and_all_stay_on_the_strip(int width, int height)
    {
        var screen = new Vector2(width, height);
        var l = AdOverlayLayout.Banner(screen);
        var parts = new (string Name, UiRect Rect)[] { ("icon", l.Icon), ("name", l.Name), ("tagline", l.Tagline), ("label", l.Tag), ("call to action", l.Cta) };

        foreach (var (name, r) in parts)
            Assert.True(r.X >= l.Strip.X && r.Y >= l.Strip.Y && r.XMax <= l.Strip.XMax + 0.01f && r.YMax <= l.Strip.YMax + 0.01f, $"the {name} {r} leaves the strip {l.Strip}");
        for (var i = 0; i < parts.Length; i++)
            for (var j = i + 1; j < parts.Length; j++)
            {
                // The name sits above its own tagline, the label above the call to action: those pairs share a column.
                Assert.False(parts[i].Rect.Overlaps(parts[j].Rect), $"the {parts[i].Name} {parts[i].Rect} runs under the {parts[j].Name} {parts[j].Rect}");
            }
        // The words keep real room, about a third of the strip or more.
        Assert.True(l.Name.Width >= width * 0.3f, $"only {l.Name.Width} px for the game's name in a {width} px strip");
    }

    [Theory]
    [InlineData(360, 480)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void From_the_smallest_window_up_the_banner_keeps_to_a_slim_strip(int width, int height)
    {
        var h = AdOverlayLayout.BannerHeight(new Vector2(width, height));
        Assert.InRange(h / height, 0.04f, 0.11f);
    }
}
