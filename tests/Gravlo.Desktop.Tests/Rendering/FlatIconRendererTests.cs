/*
 * Checks the icon renderer that a headless engine hands out, with no window open. Each case builds
 * its subject through Make, which also returns the colour the icon must show, then renders it at
 * 40 by 30 and samples single pixels. xUnit creates a new instance for each case, so each one has
 * its own engine and data directory.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Rendering;

namespace Gravlo.Desktop.Tests.Rendering;

public sealed class FlatIconRendererTests : IDisposable
{
    readonly HeadlessHost _host = new(new EngineOptions { Seed = 2, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-flat-icons-" + Guid.NewGuid().ToString("N")) });

    public void Dispose()
    {
        // The path is read first and the directory deleted last, so the engine has shut down
        // before its files go.
        var dir = _host.Options.DataDirectory;
        _host.Dispose();
        if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    public enum Subject { Sphere, Rig, PropWithSmallTrim }

    static (GameObject Go, Color Expected) Make(Subject kind)
    {
        switch (kind)
        {
            case Subject.Sphere:
                return (MeshRenderer.Create("Ball", PrimitiveType.Sphere, new Material(new Color(0.9f, 0.1f, 0.1f))).GameObject, new Color(0.9f, 0.1f, 0.1f));
            case Subject.Rig:
            {
                var go = new GameObject("Skin preview");
                var rig = HumanoidRig.Build(go);
                rig.BodyColor = new Color(0.2f, 0.8f, 0.3f);
                return (go, rig.BodyColor);
            }
            default:
            {
                var pack = MeshRenderer.Create("Pack", PrimitiveType.Cube, new Material(new Color(0.2f, 0.4f, 1f))).GameObject;
                var buckle = MeshRenderer.Create("Buckle", PrimitiveType.Cube, new Material(new Color(1f, 0.9f, 0.1f)), pack.Transform);
                // At a fifth of the pack's size the yellow buckle is mere trim: the badge must
                // take the pack's blue, not a blend of the two.
                buckle.Transform.LocalScale = new Vector3(0.2f);
                return (pack, new Color(0.2f, 0.4f, 1f));
            }
        }
    }

    [Theory]
    [InlineData(Subject.Sphere)]
    [InlineData(Subject.Rig)]
    [InlineData(Subject.PropWithSmallTrim)]
    public void Headless_icons_are_a_badge_in_the_subjects_main_colour_on_a_clear_background(Subject kind)
    {
        var (go, expected) = Make(kind);

        var renderer = IconRenderer.For(_host.Engine);
        // Framing takes one size, 40; lowering only the height to 30 makes a swap of width and
        // height show up.
        var tex = renderer.Render(go, IconShot.Framing(go, 40, -Vector3.UnitZ) with { Height = 30 });

        Assert.IsType<FlatIconRenderer>(renderer);
        Assert.Equal((40, 30), (tex.Width, tex.Height));
        var centre = tex.GetPixel(20, 15);
        Assert.True(Near(centre, expected), $"the centre is {centre}, not {expected}");
        Assert.Equal(0f, tex.GetPixel(0, 0).A);
        Assert.Equal(0f, tex.GetPixel(39, 29).A);
        // Lit from above: the top of the badge is lighter than the bottom.
        Assert.True(tex.GetPixel(20, 5).ToVector4().Length() > tex.GetPixel(20, 25).ToVector4().Length());
    }

    /// <summary>
    /// The tolerance of 0.03 is about 7 steps of 255. Only the alpha of the first argument is
    /// tested, so the sampled pixel goes first.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.03f && MathF.Abs(a.G - b.G) < 0.03f && MathF.Abs(a.B - b.B) < 0.03f && a.A > 0.99f;
}
