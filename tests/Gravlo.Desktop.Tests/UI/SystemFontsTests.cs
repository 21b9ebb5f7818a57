/*
 * Checks the candidate font paths that SystemFonts.BoldSans lists for Windows, Linux and macOS.
 * The desktop and the environment lookup are passed in, so one machine can test all three without
 * touching its own variables.
 */
using Gravlo.Desktop.UI;
using Gravlo.Engine;

namespace Gravlo.Desktop.Tests.UI;

public sealed class SystemFontsTests
{
    [Theory]
    [InlineData(DesktopKind.Windows, @"D:\Win", @"D:\Win")]
    [InlineData(DesktopKind.Windows, null, @"C:\Windows")]   // a stripped environment still finds the usual folder
    [InlineData(DesktopKind.Windows, "", @"C:\Windows")]
    public void Windows_fonts_come_from_the_system_folder_it_names(DesktopKind desktop, string? windir, string folder)
    {
        var fonts = SystemFonts.BoldSans(desktop, k => k == "WINDIR" ? windir : null).ToList();
        // Needed first, because Assert.All passes on an empty list.
        Assert.NotEmpty(fonts);
        Assert.All(fonts, f => Assert.StartsWith(Path.Combine(folder, "Fonts"), f, StringComparison.Ordinal));
        Assert.All(fonts, f => Assert.EndsWith(".ttf", f, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DesktopKind.Linux, "/usr/share/fonts/")]
    [InlineData(DesktopKind.MacOS, "/System/Library/Fonts/")]
    public void Unix_desktops_look_in_their_own_font_folders_first(DesktopKind desktop, string first)
    {
        // The lookup answers null for every name, so the expected folder cannot come from an
        // environment variable.
        var fonts = SystemFonts.BoldSans(desktop, _ => null).ToList();
        Assert.StartsWith(first, fonts[0], StringComparison.Ordinal);
        Assert.All(fonts, f => Assert.True(Path.IsPathRooted(f) && f.EndsWith(".ttf", StringComparison.Ordinal), f));
    }
}
