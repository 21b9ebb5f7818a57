using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Art;
using Xunit.Abstractions;

namespace Gravlo.Game.Tests.Art;

/// <summary>
/// A player must pick the target sticker out of a theme's set at a glance, whatever colours they can see. Each
/// theme's stickers are painted, seen through every <see cref="Vision"/>, and every pair must stay apart.
/// </summary>
public sealed class StickerColourVisionTests(ITestOutputHelper output)
{
    // Outlines (1 - IoU of the normalised silhouettes). A disc against a square of the same size measures about
    // 0.17 (see the reference table below); below 0.15 two outlines read as the same blob, so no colour can save
    // the pair for a player who cannot see it.
    const double OutlineFloor = 0.15;

    // From 0.25 (a disc against a five-point star, or a square against a bar twice as long as wide, measure more)
    // the outline alone tells the stickers apart.
    const double OutlineAlone = 0.25;

    // Between the two, the main colours must differ too, as that player sees them. CIEDE2000: about 1 is the
    // smallest step an eye notices side by side, about 10 separates "another shade" from "another colour"; 15
    // leaves room for lighting, the cube plate behind and a sticker seen small across the arena.
    const double ColourApart = 15;

    const int PaintSize = 128;

    static readonly Dictionary<string, (StickerSilhouette Outline, Texture2D Picture)[]> Painted = new();

    static (StickerSilhouette Outline, Texture2D Picture)[] Paint(string theme)
    {
        lock (Painted)
        {
            if (!Painted.TryGetValue(theme, out var set))
            {
                set = ThemeArt.StickerIds(theme).Select(id =>
                {
                    var tex = StickerArt.Render(StickerArt.Get(id), PaintSize);
                    return (new StickerSilhouette(tex), tex);
                }).ToArray();
                Painted[theme] = set;
            }
            return set;
        }
    }

    public static TheoryData<string> Themes() => [.. ThemeArt.Themes];

    public static TheoryData<string, Vision> ThemesAndVisions()
    {
        var data = new TheoryData<string, Vision>();
        foreach (var theme in ThemeArt.Themes)
            foreach (var vision in ColourVision.All)
                data.Add(theme, vision);
        return data;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void No_two_stickers_of_a_theme_share_an_outline(string theme)
    {
        var ids = ThemeArt.StickerIds(theme);
        var set = Paint(theme);
        var faults = new List<string>();
        for (var i = 0; i < ids.Count; i++)
            for (var j = i + 1; j < ids.Count; j++)
            {
                var d = set[i].Outline.DistanceTo(set[j].Outline);
                if (d < OutlineFloor) faults.Add($"{ids[i]} and {ids[j]}: outlines {d:F2} apart (need {OutlineFloor})");
            }
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(ThemesAndVisions))]
    public void Stickers_with_alike_outlines_still_differ_in_colour_as_each_player_sees_them(string theme, Vision vision)
    {
        var ids = ThemeArt.StickerIds(theme);
        var set = Paint(theme);
        var main = set.Select(s => StickerMainColour.Of(ColourVision.Simulate(s.Picture, vision))).ToArray();
        var faults = new List<string>();
        for (var i = 0; i < ids.Count; i++)
            for (var j = i + 1; j < ids.Count; j++)
            {
                var outline = set[i].Outline.DistanceTo(set[j].Outline);
                var colour = Lab.DeltaE2000(main[i], main[j]);
                output.WriteLine($"{ids[i]} / {ids[j]}: outline {outline:F2}, colour {colour:F1}");
                if (outline < OutlineAlone && colour < ColourApart)
                    faults.Add($"{ids[i]} and {ids[j]} under {ColourVision.Label(vision)}: outlines {outline:F2} apart and colours {colour:F1}");
            }
        Assert.Empty(faults);
    }

    // Reference outlines the margins above are measured against. Each pair is drawn at two sizes and places, so
    // the distance must not depend on either.
    public static TheoryData<string, string, double, double> ReferenceOutlines() => new()
    {
        { "disc", "disc", 0.0, 0.03 },
        { "square", "square", 0.0, 0.03 },
        { "disc", "square", 0.13, 0.21 },
        { "disc", "star", 0.28, 0.45 },
        { "square", "bar", 0.28, 0.5 },
        { "disc", "bar", 0.35, 0.55 },
    };

    [Theory]
    [MemberData(nameof(ReferenceOutlines))]
    public void Outline_distance_ignores_size_and_place_and_ranks_reference_shapes(string a, string b, double min, double max)
    {
        var big = new StickerSilhouette(Silhouette(a, 0.8f, new Vector2(-0.1f, 0.05f)));
        var small = new StickerSilhouette(Silhouette(b, 0.45f, new Vector2(0.2f, -0.15f)));

        var d = big.DistanceTo(small);
        output.WriteLine($"{a} / {b}: {d:F3}");

        Assert.InRange(d, min, max);
        Assert.Equal(d, small.DistanceTo(big), 6);
    }

    static Texture2D Silhouette(string name, float size, Vector2 at)
    {
        var shape = name switch
        {
            "disc" => Shapes.Circle(at, size),
            "square" => Shapes.RoundRect(at, new Vector2(size * 0.886f), 0f),
            "star" => Shapes.Star(at, size * 1.1f, size * 0.45f),
            "bar" => Shapes.RoundRect(at, new Vector2(size * 1.2f, size * 0.6f), 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such reference"),
        };
        var canvas = new VectorCanvas(PaintSize, PaintSize, new ArtRect(-1.1f, -1.1f, 1.1f, 1.1f));
        canvas.Fill(shape, Color.FromHex("#FF8A1F"));
        return canvas.ToTexture(name);
    }

    [Theory]
    [InlineData("#FF5FA2")]
    [InlineData("#3BA4FF")]
    [InlineData("#FFD43A")]
    [InlineData("#4CD964")]
    public void Main_colour_of_a_painted_part_is_its_fill_not_its_ink_shading_or_gloss(string hex)
    {
        var e = StickerPen.ViewExtent;
        var canvas = new VectorCanvas(PaintSize, PaintSize, new ArtRect(-e, -e, e, e));
        var pen = new StickerPen(canvas);
        var fill = Color.FromHex(hex);
        pen.Part(Shapes.Circle(Vector2.Zero, 0.8f), fill);
        pen.Part(Shapes.Circle(new Vector2(0.3f, 0.3f), 0.2f), Color.White);
        pen.Face(Vector2.Zero, 0.5f);
        pen.Finish();

        var main = StickerMainColour.Of(canvas.ToTexture(hex));

        Assert.InRange(Lab.DeltaE2000(main, Lab.FromSrgb(fill)), 0, 6);
    }

    // Sharma, Wu and Dalal (2005), the published test pairs, chosen to cover the hue wrap-around, the blue
    // rotation term and near-neutral colours.
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 3.1571, -77.2803, 50, 0, -82.7485, 2.8615)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0009, 7.1792)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 61, -5, 29, 22.8977)]
    [InlineData(50, 2.5, 0, 56, -27, -3, 31.9030)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.694, 23.0331, 14.973, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void Colour_difference_matches_the_published_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        var x = new Lab(l1, a1, b1);
        var y = new Lab(l2, a2, b2);
        Assert.Equal(expected, Lab.DeltaE2000(x, y), 3);
        Assert.Equal(expected, Lab.DeltaE2000(y, x), 3);
    }

    [Theory]
    [InlineData("#FFFFFF", 100, 0, 0)]
    [InlineData("#000000", 0, 0, 0)]
    [InlineData("#FF0000", 53.24, 80.09, 67.20)]
    [InlineData("#0000FF", 32.30, 79.19, -107.86)]
    public void Lab_of_reference_colours(string hex, double l, double a, double b)
    {
        var lab = Lab.FromSrgb(Color.FromHex(hex));
        Assert.Equal(l, lab.L, 0.05);
        Assert.Equal(a, lab.A, 0.1);
        Assert.Equal(b, lab.B, 0.1);
    }

    // What each deficiency is known to do: red and green both turn to olive and yellow for the red- and
    // green-blind; for the blue-blind red stays red and blue turns teal. A swapped, transposed or mistyped
    // matrix lands elsewhere.
    [Theory]
    [InlineData(Vision.Protanopia, "#FF0000", 40, 70)]
    [InlineData(Vision.Protanopia, "#00FF00", 40, 70)]
    [InlineData(Vision.Deuteranopia, "#FF0000", 40, 70)]
    [InlineData(Vision.Deuteranopia, "#00FF00", 40, 70)]
    [InlineData(Vision.Tritanopia, "#FF0000", -15, 15)]
    [InlineData(Vision.Tritanopia, "#0000FF", 180, 210)]
    [InlineData(Vision.Normal, "#3BA4FF", 205, 215)]
    public void Deficiencies_move_hues_the_known_way(Vision vision, string hex, double minHue, double maxHue)
    {
        var seen = ColourVision.Simulate(Color.FromHex(hex), vision);
        var hue = Hue(seen);
        if (minHue < 0 && hue > 180) hue -= 360;
        Assert.InRange(hue, minHue, maxHue);
    }

    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    [InlineData(Vision.Greyscale)]
    public void Greys_stay_grey_and_pictures_keep_their_alpha(Vision vision)
    {
        foreach (var v in new[] { 0f, 0.2f, 0.5f, 0.8f, 1f })
        {
            var seen = ColourVision.Simulate(new Color(v, v, v), vision);
            Assert.Equal(v, seen.R, 0.01f);
            Assert.Equal(v, seen.G, 0.01f);
            Assert.Equal(v, seen.B, 0.01f);
        }
        var tex = new Texture2D(2, 1, "pair");
        tex.SetPixel(0, 0, new Color(1f, 0.2f, 0.1f, 0.4f));
        tex.SetPixel(1, 0, new Color(0.1f, 0.3f, 1f, 1f));
        var copy = ColourVision.Simulate(tex, vision);
        Assert.Equal(tex.Pixels[3], copy.Pixels[3]);
        Assert.Equal(tex.Pixels[7], copy.Pixels[7]);
        // the whole-picture path agrees with the single-colour one
        var expected = ColourVision.Simulate(tex.GetPixel(1, 0), vision);
        Assert.Equal(expected.ToBytes(), copy.GetPixel(1, 0).ToBytes());
    }

    [Fact]
    public void Greyscale_keeps_lightness_only()
    {
        var yellow = ColourVision.Simulate(Color.FromHex("#FFD43A"), Vision.Greyscale);
        var blue = ColourVision.Simulate(Color.FromHex("#2E5BFF"), Vision.Greyscale);
        Assert.Equal(yellow.R, yellow.G, 0.001f);
        Assert.Equal(yellow.G, yellow.B, 0.001f);
        Assert.True(yellow.R > blue.R + 0.2f, $"yellow {yellow.R:F2} should stay much lighter than blue {blue.R:F2}");
    }

    static double Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        Assert.True(d > 0.05f, $"{c} has no hue left");
        double h;
        if (max == c.R) h = (c.G - c.B) / d % 6;
        else if (max == c.G) h = (c.B - c.R) / d + 2;
        else h = (c.R - c.G) / d + 4;
        h *= 60;
        return h < 0 ? h + 360 : h;
    }
}
