using Gravlo.Engine;
using Gravlo.Game.Content.Art;
using Raylib_cs;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Gives the open window the game's icon, painted here like the rest of the art, for the taskbar, the window switcher
/// and the title bar. (A macOS window shows its bundle's icon instead, and the call does nothing there.)
/// </summary>
static class WindowIcon
{
    public static unsafe void Apply()
    {
        var icon = GameIcon.Paint(GameIcon.WindowSize);
        fixed (byte* pixels = icon.Pixels)
        {
            // The window library copies the pixels, so they need only stay put for the call.
            var image = new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
        Log.Debug($"window icon set ({icon.Width}x{icon.Height})");
    }
}
