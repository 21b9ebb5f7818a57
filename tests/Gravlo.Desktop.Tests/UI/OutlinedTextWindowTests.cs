using System.Numerics;
using Gravlo.Desktop.Tests.Rendering;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.UI;
using Raylib_cs;
using Color = Gravlo.Engine.Color;
using Image = Gravlo.Engine.UI.Image;

namespace Gravlo.Desktop.Tests.UI;

/// <summary>
/// The interface drawn in this process into a picture twice: the old way (outline and shadow as offset copies, in
/// list order) and the new (one-pass outline shader, draws grouped by texture). The two must match pixel for pixel
/// up to rounding, since the new way exists only to draw the same picture with fewer batches.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed partial class OutlinedTextWindowTests : IDisposable
{
    const int Width = 480, Height = 240;
    readonly HeadlessHost _host;
    readonly UiRenderer _renderer;
    readonly UiSystem _ui;
    readonly Canvas _canvas;

    public OutlinedTextWindowTests()
    {
        VirtualDisplay.Ensure();
        _host = new HeadlessHost(new EngineOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-text-test-" + Guid.NewGuid().ToString("N")) });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "outlined text test");
        Assert.True(Raylib.IsWindowReady(), "no window could be opened");
        _renderer = UiRenderer.AddTo(_host.Engine);
        _ui = UiSystem.For(_host.Engine);
        _ui.ScreenSize = new Vector2(Width, Height);
        _canvas = UiFactory.CreateCanvas("Canvas");
        // One canvas unit a pixel, so the sizes below are the sizes drawn.
        _canvas.ReferenceResolution = new Vector2(Width, Height);
    }

    public void Dispose()
    {
        var dir = _host.Options.DataDirectory;
        _host.Dispose();
        Raylib.CloseWindow();
        if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>Draws the laid-out interface into a picture one way; also returns what the renderer asked of the card.</summary>
    (byte[] Pixels, UiDrawStats Stats) Shoot(bool newWay) => Shoot(newWay, newWay);

    (byte[] Pixels, UiDrawStats Stats) Shoot(bool onePass, bool grouped, bool cached = false)
    {
        _host.Step();
        _renderer.SinglePassText = onePass;
        _renderer.GroupBatches = grouped;
        _renderer.CacheLabels = cached;
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(120, 190, 250, 255));
            _renderer.Draw(_ui.DrawList);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var pixels = new byte[Width * Height * 4];
                for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var i = (y * Width + x) * 4;
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
                }
                return (pixels, _renderer.LastStats);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    static (int Max, int Differing, int Inked) Compare(byte[] a, byte[] b, byte[] background, int near = 4)
    {
        int max = 0, differing = 0, inked = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            var d = 0;
            for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            // A step or two is the copies' eight-bit rounding between blends, not a different picture.
            if (d > near) differing++;
            max = Math.Max(max, d);
            if (a[i] != background[i] || a[i + 1] != background[i + 1] || a[i + 2] != background[i + 2]) inked++;
        }
        return (max, differing, inked);
    }

    byte[] Background()
    {
        var was = _canvas.GameObject.ActiveSelf;
        _canvas.GameObject.SetActive(false);
        var (pixels, _) = Shoot(false);
        _canvas.GameObject.SetActive(was);
        return pixels;
    }

    [Theory]
    // font size, outline, shadow y, alpha, rotation, whether the one-pass shader can draw it
    [InlineData(34f, -1f, -1f, 1f, 0f, true)]     // the usual small label: the factory's outline and shadow
    [InlineData(20f, 2f, 2f, 1f, 0f, true)]       // the thinnest outline the factory gives
    [InlineData(40f, 1f, 0f, 1f, 0f, true)]       // under a pixel and a half: four directions, not eight
    [InlineData(90f, 8f, 7f, 1f, 0f, true)]       // a big title
    [InlineData(200f, 15f, 13f, 1f, 0f, true)]    // the count-down's proportions, past the largest atlas size
    [InlineData(60f, 0f, 5f, 1f, 0f, true)]       // a shadow without an outline: one copy
    [InlineData(48f, 4f, 4f, 0.5f, 0f, true)]     // fading out: every layer at half alpha
    [InlineData(44f, 4f, 4f, 1f, 20f, true)]      // tilted, through the transformed path
    [InlineData(48f, 30f, 26f, 1f, 0f, false)]    // far thicker than the atlas's padding: the copies draw it
    [InlineData(52f, 5f, 4f, 1f, -1f, true)]      // squashed mid pop-in: both ways squash the glyphs with the label
    public void An_outlined_label_looks_the_same_in_one_pass_as_in_offset_copies(float size, float outline, float shadow, float alpha, float rotation, bool onePass)
    {
        var background = Background();
        var label = UiFactory.CreateLabel("Label", _canvas.Transform, "Gravlo 42 WAY!", size, new Vector2(440, 200), Color.FromHex("#FFD23F"));
        if (outline >= 0) label.OutlineWidth = outline;
        if (shadow >= 0) label.ShadowOffset = new Vector2(0, shadow);
        label.Alpha = alpha;
        // A rotation of −1 stands for a squash instead.
        if (rotation < 0) label.RectTransform.Scale = new Vector2(1.12f, 0.9f);
        else label.RectTransform.Rotation = rotation;

        var (old, _) = Shoot(newWay: false);
        var (now, stats) = Shoot(newWay: true);

        Assert.Equal(onePass ? 1 : 0, stats.ShaderChanges > 0 ? 1 : 0);
        var (max, differing, inked) = Compare(old, now, background);
        Assert.True(inked > 1500, $"only {inked} pixels were drawn: the label did not show");
        // A missing or misplaced layer, a cut-off outline or a neighbouring glyph read into the outline differs by
        // far more than the rounding, over many pixels.
        Assert.True(max <= 12 && differing < inked / 50, $"{differing} of {inked} drawn pixels differ by more than rounding, by up to {max}");
    }

    [Fact]
    public void Grouping_by_texture_leaves_overlapping_labels_and_badges_in_their_order_and_saves_batches()
    {
        var panel = SpriteFactoryPanel();
        for (var i = 0; i < 4; i++)
        {
            var card = UiFactory.CreateImage($"Card{i}", _canvas.Transform, panel, Color.White, new Vector2(100, 150));
            card.RectTransform.AnchoredPosition = new Vector2(-180 + i * 120, 0);
            var label = UiFactory.CreateLabel("Price", card.Transform, $"{(i + 1) * 250}", 40, new Vector2(100, 60));
            label.RectTransform.AnchoredPosition = new Vector2(0, 20);
            // A flat badge over the price's corner: it must still lie on top of the text.
            var badge = UiFactory.CreateImage("Badge", card.Transform, null, Color.FromHex("#FF3B6B"), new Vector2(30, 30));
            badge.RectTransform.AnchoredPosition = new Vector2(35, 35);
        }

        var background = Background();
        var (_, before) = Shoot(newWay: false);
        var (listOrder, inOrder) = Shoot(onePass: true, grouped: false);
        var (grouped, after) = Shoot(onePass: true, grouped: true);

        var (max, differing, inked) = Compare(listOrder, grouped, background);
        Assert.True(inked > 10000, $"only {inked} pixels were drawn");
        Assert.True(max == 0, $"grouping changed pixels, by up to {max} ({differing} by more than rounding)");
        Assert.True(after.Changes < inOrder.Changes, $"grouped: {after.Changes} texture changes, in list order {inOrder.Changes}");
        Assert.True(after.Batches < before.Batches, $"{after.Batches} batches now against {before.Batches} the old way");
    }

    static Gravlo.Engine.Rendering.Sprite SpriteFactoryPanel()
        => SpriteFactory.RoundedPanel(UiPalette.Button(UiPalette.Blue) with { Radius = 24 });
}
