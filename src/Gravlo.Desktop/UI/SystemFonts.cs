using Gravlo.Engine;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Where each desktop keeps a bold sans font that comes with the system, for when fontconfig has no answer (Windows
/// and macOS have no fontconfig; a bare Linux may lack it). Listed in order of preference; the first that exists wins.
/// </summary>
public static class SystemFonts
{
    /// <summary>The bold sans fonts to try on this desktop.</summary>
    public static IEnumerable<string> BoldSans() => BoldSans(
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux,
        Environment.GetEnvironmentVariable);

    /// <summary>The bold sans fonts to try on <paramref name="desktop"/>, given its environment.</summary>
    public static IEnumerable<string> BoldSans(DesktopKind desktop, Func<string, string?> environment)
    {
        switch (desktop)
        {
            case DesktopKind.Windows:
                var windows = environment("WINDIR") is { Length: > 0 } w ? w : @"C:\Windows";
                return new[] { "segoeuib.ttf", "arialbd.ttf", "verdanab.ttf", "tahomabd.ttf" }.Select(f => Path.Combine(windows, "Fonts", f));
            case DesktopKind.MacOS:
                return
                [
                    "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf",
                    "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
                    "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
                    "/Library/Fonts/Arial Bold.ttf",
                ];
            default:
                return
                [
                    "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
                    "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
                    "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
                    "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
                    "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
                ];
        }
    }
}
