using Gravlo.Engine.UI;

namespace Gravlo.Engine.Tests.UI;

public class UiBatchOrderTests
{
    // A draw as "key:x,y,w,h"; the keys stand for textures (1 a panel sprite, 2 the font, 3 an icon sheet).
    static (long[] Keys, UiRect[] Bounds) Parse(string draws)
    {
        var parts = draws.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var keys = new long[parts.Length];
        var bounds = new UiRect[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var kv = parts[i].Split(':');
            keys[i] = long.Parse(kv[0], System.Globalization.CultureInfo.InvariantCulture);
            var r = kv[1].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            bounds[i] = new UiRect(r[0], r[1], r[2], r[3]);
        }
        return (keys, bounds);
    }

    [Theory]
    // Two buttons side by side, each a panel with its label: both panels go first, then both labels.
    [InlineData("1:0,0,100,50 2:10,10,80,30 1:120,0,100,50 2:130,10,80,30", "0 2 1 3")]
    // A label over a panel, and a badge over the label: the badge stays above the label.
    [InlineData("1:0,0,100,50 2:10,10,80,30 1:60,0,40,40", "0 1 2")]
    // Panels of one texture that overlap each other keep their order among themselves.
    [InlineData("1:0,0,100,100 1:50,50,100,100 2:200,0,50,50 1:60,60,10,10", "0 1 3 2")]
    // Rectangles that only share an edge do not cover each other.
    [InlineData("1:0,0,100,50 2:100,0,50,50 1:150,0,50,50", "0 2 1")]
    // A chain of different textures, each over the last, cannot be regrouped at all.
    [InlineData("1:0,0,100,100 2:10,10,80,80 3:20,20,60,60 1:30,30,40,40 2:40,40,20,20", "0 1 2 3 4")]
    // An empty rectangle covers nothing, so it joins its texture's group.
    [InlineData("1:0,0,100,100 2:0,0,100,100 1:0,0,0,0", "0 2 1")]
    public void Draws_are_grouped_by_texture_only_past_draws_they_do_not_cover(string draws, string expected)
    {
        var (keys, bounds) = Parse(draws);
        var order = new UiBatchOrder();
        order.Compute(keys, bounds);
        Assert.Equal(expected, string.Join(' ', order.Order.ToArray()));
    }

    [Fact]
    public void On_a_busy_random_panel_every_overlapping_pair_keeps_its_order_and_texture_changes_drop()
    {
        // A seeded mix of overlapping and separate draws of four textures, drawn again and again with changing sizes,
        // so the same instance also reuses its buffers.
        var order = new UiBatchOrder();
        uint seed = 12345;
        float Next(float max) => (seed = seed * 1664525 + 1013904223) % 10000 / 10000f * max;
        for (var round = 0; round < 20; round++)
        {
            var n = 20 + round * 15;
            var keys = new long[n];
            var bounds = new UiRect[n];
            for (var i = 0; i < n; i++)
            {
                keys[i] = (long)Next(4);
                bounds[i] = new UiRect(Next(1000), Next(1800), 20 + Next(200), 20 + Next(120));
            }
            order.Compute(keys, bounds);
            var drawn = order.Order.ToArray();
            Assert.Equal(Enumerable.Range(0, n), drawn.Order());
            var at = new int[n];
            for (var p = 0; p < n; p++) at[drawn[p]] = p;
            for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
                if (bounds[i].Overlaps(bounds[j]))
                    Assert.True(at[i] < at[j], $"round {round}: draw {j} overlaps draw {i} but was drawn before it");
            int Changes(IEnumerable<int> seq) => seq.Zip(seq.Skip(1)).Count(p => keys[p.First] != keys[p.Second]);
            Assert.True(Changes(drawn) < Changes(Enumerable.Range(0, n)), $"round {round}: grouping changed texture {Changes(drawn)} times, the list order {Changes(Enumerable.Range(0, n))}");
        }
    }

    [Fact]
    public void A_list_too_long_for_the_overlap_test_keeps_its_order()
    {
        var n = UiBatchOrder.MaxReordered + 1;
        var keys = new long[n];
        var bounds = new UiRect[n];
        for (var i = 0; i < n; i++)
        {
            keys[i] = i % 2;
            bounds[i] = new UiRect(i * 10, 0, 5, 5);
        }
        var order = new UiBatchOrder();
        order.Compute(keys, bounds);
        Assert.Equal(Enumerable.Range(0, n), order.Order.ToArray());
        Assert.Throws<ArgumentException>(() => order.Compute(keys, bounds.AsSpan(1)));
    }
}
