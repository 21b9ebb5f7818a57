/*
 * Checks the painted stickers: clear corners and a solid middle at several sizes, ids that follow
 * their theme, and pictures that can be told apart within a theme. StickerFingerprint reduces a
 * 64-pixel painting to an outline grid and a colour histogram, and the pair test compares these
 * against the two limits below. Paint returns a kept texture for an id and size, while Render is
 * used where pixels have to be compared between separate calls.
 */
using Gravlo.Game.Content.Art;
using Xunit.Abstractions;

namespace Gravlo.Game.Tests.Art;

public sealed class StickerArtTests(ITestOutputHelper output)
{
    // Small enough to let two stickers share a shape or a colour family, never both nearly.
    const float MinSilhouetteDistance = 0.15f;
    /// <summary>
    /// Both distances run from 0 to 1 and a pair has to reach both limits. Here about 35% of the
    /// counted colour must fall in different hue bins; for the outline, sharing 90 of 100 covered
    /// cells gives 0.1 and fails.
    /// </summary>
    const float MinColourDistance = 0.35f;

    public static TheoryData<string, int> EveryStickerAtSizes()
    {
        var data = new TheoryData<string, int>();
        foreach (var id in StickerArt.AllIds)
            foreach (var size in new[] { 16, 64, 256 })
                data.Add(id, size);
        return data;
    }

    public static TheoryData<string> Themes() => [.. ThemeArt.Themes];

    [Theory]
    [MemberData(nameof(EveryStickerAtSizes))]
    public void Sticker_paints_on_a_clear_background_with_a_solid_middle(string id, int size)
    {
        var tex = StickerArt.Paint(id, size);

        Assert.Equal(size, tex.Width);
        Assert.Equal(size, tex.Height);
        // Pixels are stored row by row, four bytes each with alpha last. At size 16 the corner
        // (15, 15) is byte 255 * 4 + 3 = 1023, the last one.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0, tex.Pixels[(y * size + x) * 4 + 3]);

        // the middle half of the picture is mostly sticker
        int solid = 0, count = 0;
        // At size 16 this visits 4 to 11 both ways, 64 pixels, of which at least 33 need an alpha
        // above 200.
        for (var y = size / 4; y < size * 3 / 4; y++)
            for (var x = size / 4; x < size * 3 / 4; x++)
            {
                count++;
                if (tex.Pixels[(y * size + x) * 4 + 3] > 200) solid++;
            }
        Assert.True(solid > count / 2, $"{id} at {size}: only {solid} of {count} middle pixels are opaque");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Stickers_of_a_theme_differ_in_outline_and_in_colour(string theme)
    {
        var ids = ThemeArt.StickerIds(theme);
        var prints = ids.Select(id => new StickerFingerprint(StickerArt.Paint(id, 64))).ToArray();
        var faults = new List<string>();
        // Starting j at i + 1 compares a pair once and never a sticker with itself. Faults are
        // gathered instead of asserted at once, so one run names every pair that is too close.
        for (var i = 0; i < ids.Count; i++)
            for (var j = i + 1; j < ids.Count; j++)
            {
                var shape = prints[i].SilhouetteDistance(prints[j]);
                var colour = prints[i].ColourDistance(prints[j]);
                output.WriteLine($"{ids[i]} / {ids[j]}: outline {shape:F2}, colour {colour:F2}");
                if (shape < MinSilhouetteDistance || colour < MinColourDistance)
                    faults.Add($"{ids[i]} and {ids[j]} look alike (outline {shape:F2}, colour {colour:F2})");
            }
        Assert.Empty(faults);
    }

    [Fact]
    public void Fingerprints_of_the_same_sticker_match_and_of_a_recoloured_one_do_not()
    {
        // Tests the measure itself: two fingerprints of one picture must be exactly 0 apart, and a
        // different sticker of the same theme must clear the limits used above.
        var heart = StickerArt.Paint("stone_heart", 64);
        var gem = StickerArt.Paint("stone_gem", 64);
        var a = new StickerFingerprint(heart);
        Assert.Equal(0f, a.SilhouetteDistance(new StickerFingerprint(heart)));
        Assert.Equal(0f, a.ColourDistance(new StickerFingerprint(heart)));
        Assert.True(a.SilhouetteDistance(new StickerFingerprint(gem)) > MinSilhouetteDistance);
        Assert.True(a.ColourDistance(new StickerFingerprint(gem)) > MinColourDistance);
    }

    [Fact]
    public void Ids_are_unique_and_named_after_their_theme()
    {
        // Ignoring case makes ids that differ just in capitals count as duplicates.
        Assert.Equal(StickerArt.AllIds.Count, StickerArt.AllIds.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        foreach (var def in StickerArt.All)
        {
            // Themes may be written in capitals while ids are lower case: GRASS gives the prefix
            // "grass_". The pattern then allows letters and a single underscore, no digits.
            Assert.StartsWith(def.Theme.ToLowerInvariant() + "_", def.Id, StringComparison.Ordinal);
            Assert.Matches("^[a-z]+_[a-z]+$", def.Id);
            Assert.Contains(def.Theme, ThemeArt.Themes);
        }
        foreach (var theme in ThemeArt.Themes) Assert.True(ThemeArt.StickerIds(theme).Count >= 8, $"{theme} has too few stickers");
    }

    [Fact]
    public void Painting_is_repeatable_and_the_kept_copy_is_shared()
    {
        // Compares pixel contents from two Render calls. Paint would prove nothing here, as it
        // hands back the same object.
        foreach (var def in StickerArt.All)
            Assert.Equal(StickerArt.Render(def, 48).Pixels, StickerArt.Render(def, 48).Pixels);
        Assert.Same(StickerArt.Paint("grass_sun", 40), StickerArt.Paint("grass_sun", 40));
        // The size is part of what a kept copy is found by, so 40 and 41 must not share one.
        Assert.NotSame(StickerArt.Paint("grass_sun", 40), StickerArt.Paint("grass_sun", 41));
    }

    [Theory]
    [InlineData("grass_nothing", 64)]
    [InlineData("", 64)]
    [InlineData("grass_sun", 0)]
    public void Unknown_ids_and_empty_sizes_are_refused(string id, int size)
    {
        // Either exception type will do, so the order of the id and size checks is left open. If
        // nothing is thrown, e is null and the test fails.
        var e = Record.Exception(() => StickerArt.Paint(id, size));
        Assert.True(e is KeyNotFoundException or ArgumentOutOfRangeException, $"got {e?.GetType().Name ?? "nothing"}");
    }

    [Fact]
    public void Sprite_wraps_the_whole_painted_sticker()
    {
        var sprite = StickerArt.Sprite("sand_crab", 128);
        // The sprite has to reuse the kept texture, not paint a second one.
        Assert.Same(StickerArt.Paint("sand_crab", 128), sprite.Texture);
        Assert.Equal(new Engine.Rendering.RectInt(0, 0, 128, 128), sprite.Rect);
        Assert.Equal("sand_crab", sprite.Name);
    }
}
