/*
 * Covers how software renderers are told apart by name, the name an open window reports, and the
 * source of the solid shader variant. Only the renderer name test opens a window, so it alone
 * joins the shared window collection; the others just compare values.
 */
using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests.Rendering;

public sealed class SoftwareRendererTests
{
    // Renderers that draw on the CPU go without multisampling; graphics cards and an unknown name keep it.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_apart_by_name(string? renderer, bool software)
        => Assert.Equal(software, DesktopWindow.IsSoftwareRenderer(renderer));
}

[Collection(InProcessWindow.Name)]
public sealed class RendererNameWindowTests
{
    [Fact]
    public void An_open_window_reports_its_renderer_by_name()
    {
        // OpenGL gives its renderer name only while a context is current, so the window must stay
        // open until the name is read.
        using var window = new HiddenWindowScope("renderer name test");
        var name = DesktopWindow.ReadRenderer();
        Assert.False(string.IsNullOrWhiteSpace(name), "no GL_RENDERER from the open window");
    }
}

public sealed class SolidShaderTests
{
    [Fact]
    public void The_solid_variant_differs_only_by_the_cut_out()
    {
        var solid = Gravlo.Desktop.Rendering.LitShader.SolidFragmentSource;
        var full = Gravlo.Desktop.Rendering.LitShader.FragmentSource;
        Assert.Contains("discard", full);
        Assert.DoesNotContain("discard", solid);
        // Both splits give one piece per line, so the solid source must be exactly one line
        // shorter: 80 lines in full means 79 here.
        Assert.Equal(full.Split('\n').Length - 1, solid.Split('\n').Length);
    }
}
