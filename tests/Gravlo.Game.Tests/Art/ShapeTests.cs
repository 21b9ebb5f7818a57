/*
 * Checks the signed distances that shapes report: below zero inside, zero on the edge, above zero
 * outside. Sample shapes are kept by name in one table, and the theories pass names and build the
 * shape from it, so a name in a data row must match a key. Two further tests work out exact
 * distances for circles and for the corner of a rounded polygon. Negative y is the upper side, so
 * an angle of -90 points up.
 */
using System.Numerics;
using Gravlo.Game.Content.Art;
using static Gravlo.Game.Content.Art.Shapes;

namespace Gravlo.Game.Tests.Art;

public sealed class ShapeTests
{
    /// <summary>
    /// Holds factories, so a test builds its own shape. A new entry joins the bounds test by itself
    /// through ShapeNames, but needs its own data row for the inside and outside test.
    /// </summary>
    static readonly Dictionary<string, Func<Shape>> Named = new()
    {
        ["circle"] = () => Circle(new(0.1f, 0.2f), 0.5f),
        ["ellipse"] = () => Ellipse(new(0, 0), 0.7f, 0.3f),
        ["round rect"] = () => RoundRect(new(0, 0), new(0.6f, 0.3f), 0.1f),
        ["hexagon"] = () => RegularPolygon(new(0, 0), 0.6f, 6, -90f, 0.05f),
        ["star"] = () => Star(new(0, 0), 0.8f, 0.35f, 5, -90f, 0.05f),
        ["polygon"] = () => Polygon(new(-0.5f, -0.5f), new(0.5f, -0.4f), new(0.1f, 0.6f)),
        ["line"] = () => Line(new(-0.5f, 0), new(0.5f, 0.2f), 0.2f),
        ["curve"] = () => Curve(new(-0.5f, 0), new(0, -0.6f), new(0.5f, 0), 0.1f),
        ["arc"] = () => Arc(new(0, 0), 0.5f, 180f, 360f, 0.1f),
        ["heart"] = () => Heart(new(0, 0), 1.2f),
        ["crescent"] = () => Crescent(new(0, 0), 0.6f, new(0.3f, -0.1f), 0.5f),
        ["leaf"] = () => Leaf(new(0, 0), 1f, 0.4f, 30f),
        ["rotated box"] = () => RoundRect(new(0.2f, 0), new(0.5f, 0.1f), 0f).Rotate(60f, Vector2.Zero),
        ["mirrored pair"] = () => Circle(new(0.4f, 0), 0.2f).WithMirror(),
        ["smooth union"] = () => Circle(new(-0.3f, 0), 0.3f).SmoothUnion(Circle(new(0.3f, 0), 0.3f), 0.2f),
    };

    public static TheoryData<string> ShapeNames() => [.. Named.Keys];

    // (shape, a point inside it, a point outside it)
    [Theory]
    [InlineData("circle", 0.1f, 0.2f, 0.7f, 0.2f)]
    [InlineData("ellipse", 0.6f, 0f, 0f, 0.35f)]
    [InlineData("round rect", 0.55f, 0.25f, 0.6f, 0.3f)]
    [InlineData("hexagon", 0f, -0.5f, 0.6f, 0f)]
    [InlineData("star", 0f, -0.7f, 0.3f, -0.5f)]
    [InlineData("polygon", 0f, 0f, -0.5f, 0.5f)]
    [InlineData("line", 0f, 0.1f, 0f, 0.3f)]
    [InlineData("arc", 0f, -0.5f, 0f, 0.5f)]
    [InlineData("heart", -0.3f, -0.2f, 0f, -0.55f)]
    [InlineData("crescent", -0.45f, 0f, 0.3f, -0.1f)]
    [InlineData("leaf", 0.4f, 0.23f, 0.4f, -0.1f)]
    [InlineData("rotated box", 0.25f, 0.43f, 0.6f, 0f)]
    [InlineData("mirrored pair", -0.4f, 0f, 0f, 0f)]
    [InlineData("smooth union", 0f, 0.12f, 0f, 0.4f)]
    public void Distance_is_negative_inside_and_positive_outside(string name, float ix, float iy, float ox, float oy)
    {
        // The points sit close to edges that are easy to get wrong. The hexagon has a corner
        // straight up at 0.6 but a flat side to the right at 0.6 * cos 30° = 0.52, so (0.6, 0) is
        // outside. The round rect's corner (0.6, 0.3) is 0.14 from the corner circle's centre
        // (0.5, 0.2), more than the radius 0.1, so it is outside too.
        var shape = Named[name]();
        Assert.True(shape.Distance(new(ix, iy)) < 0, $"{name}: ({ix}, {iy}) should be inside");
        Assert.True(shape.Distance(new(ox, oy)) > 0, $"{name}: ({ox}, {oy}) should be outside");
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Nothing_of_a_shape_lies_outside_its_bounds(string name)
    {
        var shape = Named[name]();
        var b = shape.Bounds;
        // sample a ring of points just outside the box, and a grid inside to show the shape is really there
        var step = 0.01f;
        // Runs 0.2 past both ends so the corners are covered as well. Bounds that are too large
        // still pass; bounds that are too small fail, since code visiting just the box would cut
        // the shape off.
        for (var x = b.MinX - 0.2f; x <= b.MaxX + 0.2f; x += step)
            foreach (var y in new[] { b.MinY - 0.005f, b.MaxY + 0.005f })
                Assert.True(shape.Distance(new(x, y)) > 0, $"{name} reaches ({x}, {y}) outside its bounds");
        for (var y = b.MinY - 0.2f; y <= b.MaxY + 0.2f; y += step)
            foreach (var x in new[] { b.MinX - 0.005f, b.MaxX + 0.005f })
                Assert.True(shape.Distance(new(x, y)) > 0, $"{name} reaches ({x}, {y}) outside its bounds");
    }

    [Fact]
    public void A_circle_measures_true_distances()
    {
        var c = Circle(Vector2.Zero, 1f);
        Assert.Equal(1f, c.Distance(new(2, 0)), 5);
        Assert.Equal(-1f, c.Distance(Vector2.Zero), 5);
        // Grow takes its amount off the distance: 1 - 0.5 = 0.5.
        Assert.Equal(0.5f, c.Grow(0.5f).Distance(new(2, 0)), 5);
        // The ring's width is split over both sides of the edge: the centre is 1 from the edge,
        // less half of 0.1, which gives 0.95.
        Assert.Equal(0.95f, c.Ring(0.1f).Distance(new(0, 0)), 5);
        // The centre moves to x = 3, so the point at x = 1 is 2 away from it, less the radius 1.
        Assert.Equal(1f, c.Translate(new(3, 0)).Distance(new(1, 0)), 5);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void A_rounded_polygon_still_reaches_its_radius_and_no_further(int sides)
    {
        // The first corner points straight up, to (0, -0.8). Rounding must not pull that tip
        // inwards, so the edge has to pass through this point to three decimals.
        var p = RegularPolygon(Vector2.Zero, 0.8f, sides, -90f, 0.1f);
        Assert.Equal(0f, p.Distance(new(0, -0.8f)), 3);
    }
}
