using System.Numerics;
using Gravlo.Desktop.UI;
using Gravlo.Engine.UI;
using Color = Gravlo.Engine.Color;

namespace Gravlo.Desktop.Tests.UI;

/// <summary>
/// Still labels drawn from the texture they were baked into must look as they do drawn glyph by glyph, and a label
/// that changes must show the change on the very frame it changes, never its old texture.
/// </summary>
public sealed partial class OutlinedTextWindowTests
{
    /// <summary>The picture drawn glyph by glyph, every draw in list order: what the cache must reproduce.</summary>
    (byte[] Pixels, UiDrawStats Stats) Reference() => Shoot(onePass: false, grouped: false, cached: false);

    (byte[] Pixels, UiDrawStats Stats) Cached() => Shoot(onePass: false, grouped: true, cached: true);

    /// <summary>A label seen once, baked on the next frame and drawn from its texture on the one after.</summary>
    (byte[] Pixels, UiDrawStats Stats) Settled()
    {
        Cached();
        Assert.Equal(1, Cached().Stats.BakedLabels);
        return Cached();
    }

    void AssertSamePicture(byte[] expected, byte[] actual, byte[] background, string what)
    {
        var (max, differing, inked) = Compare(expected, actual, background);
        Assert.True(inked > 800, $"{what}: only {inked} pixels were drawn: the label did not show");
        // A flipped or misplaced texture, a cut-off outline or a stale bake differs over many pixels by far more.
        Assert.True(max <= 8 && differing < inked / 100, $"{what}: {differing} of {inked} drawn pixels differ by more than rounding, by up to {max}");
    }

    Label StillLabel(float size, float outline, float shadow, float x)
    {
        var label = UiFactory.CreateLabel("Label", _canvas.Transform, "Gravlo <color=#FF3B6B>42</color> WAY!", size, new Vector2(440, 200), Color.FromHex("#FFD23F"));
        label.OutlineWidth = outline;
        label.ShadowOffset = new Vector2(0, shadow);
        label.RectTransform.AnchoredPosition = new Vector2(x, 0);
        return label;
    }

    [Theory]
    // font size, outline, shadow y, alpha, x position (a fraction puts the label inside a pixel)
    [InlineData(34f, 3f, 3f, 1f, 0f)]       // the usual small label
    [InlineData(90f, 8f, 7f, 1f, 0.37f)]    // a big title a third of a pixel in
    [InlineData(200f, 15f, 13f, 1f, 0.5f)]  // the count-down's proportions, past the largest atlas size
    [InlineData(60f, 0f, 5f, 1f, 0f)]       // a shadow without an outline
    [InlineData(48f, 4f, 4f, 0.5f, 0.81f)]  // held at half alpha: outline and fill compose as when drawn straight
    [InlineData(48f, 30f, 26f, 1f, 0f)]     // thicker than the atlas's padding: baked from the copies all the same
    public void A_still_label_from_its_baked_texture_looks_as_drawn_glyph_by_glyph(float size, float outline, float shadow, float alpha, float x)
    {
        var background = Background();
        var label = StillLabel(size, outline, shadow, x);
        label.Alpha = alpha;
        var (expected, _) = Reference();

        var (now, stats) = Settled();
        Assert.Equal(1, stats.CachedLabels);
        AssertSamePicture(expected, now, background, "baked");

        // Moved by whole pixels: the same texture, in the new place.
        label.RectTransform.AnchoredPosition += new Vector2(-17, 9);
        var (movedExpected, _) = Reference();
        var (moved, movedStats) = Cached();
        Assert.Equal((1, 0), (movedStats.CachedLabels, movedStats.BakedLabels));
        AssertSamePicture(movedExpected, moved, background, "moved");
    }

    public static TheoryData<string, Action<Label>> Changes => new()
    {
        { "text", l => l.Text = "Gravlo 43 WAY!" },
        { "colour", l => l.Color = Color.FromHex("#3BD1FF") },
        { "outline colour", l => l.OutlineColor = Color.FromHex("#FF3B6B") },
        { "outline width", l => l.OutlineWidth = 1.5f },
        { "shadow", l => l.ShadowOffset = new Vector2(3, 6) },
        { "fade", l => l.Alpha = 0.6f },
        { "tag colour", l => l.Text = "Gravlo <color=#30E080>42</color> WAY!" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_baked_label_that_changes_shows_the_change_at_once_and_is_baked_again_once_still(string what, Action<Label> change)
    {
        var background = Background();
        var label = StillLabel(48, 4, 4, 0);
        Assert.Equal(1, Settled().Stats.CachedLabels);

        change(label);
        var (expected, _) = Reference();
        var (changed, changedStats) = Cached();
        Assert.Equal(0, changedStats.CachedLabels);
        AssertSamePicture(expected, changed, background, what);

        Assert.Equal(1, Cached().Stats.BakedLabels);
        var (still, stillStats) = Cached();
        Assert.Equal((1, 0), (stillStats.CachedLabels, stillStats.BakedLabels));
        AssertSamePicture(expected, still, background, what + ", baked again");
    }

    [Theory]
    // back and forth every frame: moved by (x, y) canvas units and scaled by
    [InlineData(0.3f, 0.17f, 1f)]      // a name tag over a running figure
    [InlineData(-0.61f, 0.9f, 1f)]
    [InlineData(0f, 0f, 1.013f)]       // a caption pulsing
    [InlineData(0.23f, 0f, 0.991f)]    // and drifting
    public void A_moving_or_scaling_label_stays_within_a_fraction_of_a_pixel_of_its_place_and_comes_to_rest_exactly(float dx, float dy, float scale)
    {
        var background = Background();
        var label = StillLabel(48, 4, 4, 0);
        Assert.Equal(1, Settled().Stats.CachedLabels);
        for (var f = 0; f < 6; f++)
        {
            var there = f % 2 == 0;
            label.RectTransform.AnchoredPosition += there ? new Vector2(dx, dy) : new Vector2(-dx, -dy);
            label.RectTransform.Scale = there ? new Vector2(scale) : Vector2.One;
            var (expected, _) = Reference();
            var (now, stats) = Cached();
            // Each of the two places is baked once, then drawn from its texture.
            if (f >= 2) Assert.Equal((1, 0), (stats.CachedLabels, stats.BakedLabels));
            // An eighth of a pixel off, or half a percent of scale, moves an edge by under half a pixel; a texture from
            // the wrong place or size moves every edge by a pixel or more.
            var (max, differing, inked) = Compare(expected, now, background, near: 100);
            Assert.True(inked > 800 && differing < inked / 40, $"frame {f}: {differing} of {inked} drawn pixels differ by more than 100 (up to {max})");
        }
        label.RectTransform.AnchoredPosition += new Vector2(dx, dy);
        label.RectTransform.Scale = new Vector2(scale);
        var (rest, _) = Reference();
        Cached();
        Assert.Equal(1, Cached().Stats.BakedLabels);
        var (resting, restStats) = Cached();
        Assert.Equal((1, 0), (restStats.CachedLabels, restStats.BakedLabels));
        AssertSamePicture(rest, resting, background, "at rest");
    }

    [Theory]
    // every frame moved by (x, y) canvas units and scaled by a further factor: never back where it was baked
    [InlineData(0f, 0f, 1.01f)]        // a caption growing
    [InlineData(0.37f, 0.21f, 1.007f)] // a name tag over a figure running towards the camera
    public void A_label_that_never_comes_back_to_a_baked_place_or_size_stops_being_baked_and_is_drawn_straight(float dx, float dy, float grow)
    {
        var background = Background();
        var label = StillLabel(48, 4, 4, 0);
        Assert.Equal(1, Settled().Stats.CachedLabels);
        var bakes = 0;
        var scale = 1f;
        for (var f = 0; f < 48; f++)
        {
            label.RectTransform.AnchoredPosition += new Vector2(dx, dy);
            scale *= grow;
            label.RectTransform.Scale = new Vector2(scale);
            var check = f % 12 == 11;
            var expected = check ? Reference().Pixels : null;
            var (now, stats) = Cached();
            bakes += stats.BakedLabels;
            // Each of its bakes would be a render-target switch a frame for a texture never drawn.
            if (check) AssertSamePicture(expected!, now, background, $"frame {f}, drawn straight");
        }
        Assert.True(bakes <= UiLabelCache.MissLimit, $"{bakes} bakes in 48 frames for textures never drawn");
    }

    [Fact]
    public void The_cache_holds_at_most_its_bound_of_labels_draws_the_rest_straight_and_lets_go_of_hidden_ones()
    {
        var labels = new List<Label>();
        for (var i = 0; i < UiLabelCache.MaxTextures + 24; i++)
        {
            var label = UiFactory.CreateLabel($"Tag{i}", _canvas.Transform, $"{i}", 12, new Vector2(24, 15));
            label.OutlineWidth = 1;
            label.RectTransform.AnchoredPosition = new Vector2(-228 + i % 20 * 24, -110 + i / 20 * 15);
            labels.Add(label);
        }
        var background = Background();
        var (expected, _) = Reference();
        for (var f = 0; f < 2 + (UiLabelCache.MaxTextures + 24) / UiLabelCache.MaxBakesAFrame; f++) Cached();
        var (now, stats) = Cached();
        Assert.Equal(UiLabelCache.MaxTextures, stats.CachedLabels);
        Assert.Equal(UiLabelCache.MaxTextures, _renderer.CachedLabels.Textures);
        AssertSamePicture(expected, now, background, "past the bound");

        foreach (var label in labels) label.GameObject.SetActive(false);
        for (var f = 0; f <= UiLabelCache.IdleFrames + 30; f++)
        {
            _host.Step();
            _renderer.Draw(_ui.DrawList);
        }
        Assert.Equal((0, 0L), _renderer.CachedLabels);
    }
}
