/*
 * Photographs small scenes of coloured spheres with the offscreen renderer and checks the pixels
 * that come out. xUnit builds a new instance for each test, so each one opens its own window and
 * engine through HiddenWindowScope and closes both in Dispose. The first three tests read a
 * picture held in memory; the last draws into a render target on the graphics card, reads it back
 * and then releases it.
 */
using System.Numerics;
using Gravlo.Desktop.Rendering;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using Color = Gravlo.Engine.Color;
using Material = Gravlo.Engine.Rendering.Material;

namespace Gravlo.Desktop.Tests.Rendering;

/// <summary>Raylib keeps one window per process, so the tests that open one in this process never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow
{
    /// <summary>
    /// A constant, as attribute arguments must be; test classes that open a window join the
    /// collection through it.
    /// </summary>
    public const string Name = "in-process window";
}

[Collection(InProcessWindow.Name)]
public sealed class IconRendererWindowTests : IDisposable
{
    readonly HiddenWindowScope _window = new("icon test");
    HeadlessHost Host => _window.Host;
    RaylibIconRenderer Icons => _window.Icons;

    public void Dispose() => _window.Dispose();

    static GameObject Ball(string name, Color color, Vector3 position, float size = 1f)
    {
        var r = MeshRenderer.Create(name, PrimitiveType.Sphere, new Material(color, name));
        r.Transform.Position = position;
        r.Transform.LocalScale = new Vector3(size);
        return r.GameObject;
    }

    [Fact]
    public void A_red_sphere_comes_out_red_in_the_middle_on_a_clear_background_before_any_frame()
    {
        // The lookup by engine must give the very renderer the scope added, as this test renders
        // through the static entry point and not through Icons.
        Assert.Same(Icons, IconRenderer.For(Host.Engine));
        var ball = Ball("Red ball", new Color(0.9f, 0.1f, 0.1f), Vector3.Zero);

        var tex = IconRenderer.Render(ball, IconShot.Framing(ball, 64, -Vector3.UnitZ));

        Assert.Equal((64, 64), (tex.Width, tex.Height));
        var centre = tex.GetPixel(32, 32);
        // Lighting changes the shade, so the bounds are loose: the material's red of 0.9 need only
        // stay above 0.55, and its 0.1 of green and blue below 0.35.
        Assert.True(centre.A > 0.99f && centre.R > 0.55f && centre.G < 0.35f && centre.B < 0.35f, $"the centre is {centre}, not red");
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63) })
            Assert.True(tex.GetPixel(x, y).A == 0f, $"corner ({x}, {y}) is {tex.GetPixel(x, y)}, not see-through");
        // Shrinking the doubled picture leaves part-covered pixels along the rim, not a hard jagged edge.
        var rim = Enumerable.Range(0, 64).Select(x => tex.GetPixel(x, 32).A).Count(a => a > 0.05f && a < 0.95f);
        // Row 32 crosses the rim twice, left and right. Two means one soft pixel on each side and
        // eight allows four; fewer is a hard edge, more is a blur.
        Assert.InRange(rim, 2, 8);
    }

    [Fact]
    public void The_icon_is_the_right_way_up()
    {
        var subject = new GameObject("Stack");
        Ball("Top", new Color(0.95f, 0.15f, 0.1f), new Vector3(0, 0.6f, 0)).Transform.SetParent(subject.Transform);
        Ball("Bottom", new Color(0.1f, 0.25f, 0.95f), new Vector3(0, -0.6f, 0)).Transform.SetParent(subject.Transform);

        var tex = Icons.Render(subject, IconShot.Framing(subject, 48, -Vector3.UnitZ, margin: 1f));

        // Column 24 is the middle of the 48 pixels, and rows 12 and 36 lie a quarter in from the
        // top and the bottom. A picture turned upside down would swap the two colours and fail
        // both checks.
        var top = tex.GetPixel(24, 12);
        var bottom = tex.GetPixel(24, 36);
        Assert.True(top.R > top.B + 0.3f, $"the top of the icon is {top}; the red ball belongs there");
        Assert.True(bottom.B > bottom.R + 0.3f, $"the bottom of the icon is {bottom}; the blue ball belongs there");
    }

    [Fact]
    public void A_switched_off_model_still_photographs_but_its_switched_off_parts_do_not()
    {
        var model = Ball("Model", new Color(0.2f, 0.8f, 0.3f), Vector3.Zero);
        // The magenta ball shares the model's centre and is 1.4 times its size, so if it were
        // drawn it would cover the green one and the centre pixel would give it away.
        var hidden = Ball("Hidden", new Color(1f, 0f, 1f), Vector3.Zero, 1.4f);
        hidden.Transform.SetParent(model.Transform, worldPositionStays: true);
        // The part is switched off on its own, apart from the model. The renderer has to overlook
        // the switch on the object it is asked for, yet obey the one on a child.
        hidden.SetActive(false);
        model.SetActive(false);

        var tex = Icons.Render(model, IconShot.Framing(model, 32, -Vector3.UnitZ) with { Background = Color.White });

        var centre = tex.GetPixel(16, 16);
        Assert.True(centre.G > centre.R + 0.2f && centre.G > centre.B + 0.2f, $"the centre is {centre}, not the green model");
        Assert.Equal(Color.White, tex.GetPixel(0, 0));
    }
    [Fact]
    public void Drawing_into_a_render_target_keeps_one_upright_picture_on_the_card_until_it_is_released()
    {
        var subject = new GameObject("Stack");
        Ball("Top", new Color(0.95f, 0.15f, 0.1f), new Vector3(0, 0.6f, 0)).Transform.SetParent(subject.Transform);
        Ball("Bottom", new Color(0.1f, 0.25f, 0.95f), new Vector3(0, -0.6f, 0)).Transform.SetParent(subject.Transform);
        // The full name is needed because Raylib_cs has a Texture2D too.
        var target = Gravlo.Engine.Rendering.Texture2D.CreateRenderTarget(48, 48, "live");
        var shot = IconShot.Framing(subject, 48, -Vector3.UnitZ, margin: 1f);

        // Drawn again and again into the same picture: still one on the card, and none in memory.
        for (var i = 0; i < 3; i++) Assert.True(Icons.RenderInto(subject, shot, target));
        Assert.Equal(1, Icons.LiveTargetCount);
        Assert.Empty(target.Pixels);

        Assert.True(RenderTargets.TryGetTexture(target, out var gpu));
        // This copies the picture from the card into main memory that the garbage collector does
        // not manage, so the finally block unloads it even when an assertion throws. The texture
        // itself is not freed by that; Release below does it.
        var image = Raylib.LoadImageFromTexture(gpu);
        try
        {
            // Shown straight from the card, row 0 is the top: the red ball is up there.
            var top = Raylib.GetImageColor(image, 24, 12);
            var bottom = Raylib.GetImageColor(image, 24, 36);
            // Raylib's colours are bytes, so a lead of 60 is about 0.24 on the engine's scale of 0
            // to 1.
            Assert.True(top.R > top.B + 60 && top.A > 200, $"the top of the picture is {top}; the red ball belongs there");
            Assert.True(bottom.B > bottom.R + 60 && bottom.A > 200, $"the bottom of the picture is {bottom}; the blue ball belongs there");
            Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Icons.Release(target);
        Assert.Equal(0, Icons.LiveTargetCount);
        Assert.False(RenderTargets.TryGetTexture(target, out _));
        // An ordinary texture is no render target: it is photographed, not drawn into.
        Assert.False(Icons.RenderInto(subject, shot, new Gravlo.Engine.Rendering.Texture2D(8, 8)));
    }
}
