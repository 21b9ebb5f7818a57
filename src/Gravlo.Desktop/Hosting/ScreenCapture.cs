using Gravlo.Engine.Storage;
using Raylib_cs;

namespace Gravlo.Desktop.Hosting;

/// <summary>Writes what is on screen to a PNG, whole or not at all.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Saves the frame being drawn to <paramref name="path"/>. Call it after everything is drawn and before
    /// EndDrawing: once the buffers swap, what is left to read back is not guaranteed to be this frame.
    /// </summary>
    public static string Save(string path)
    {
        var image = Grab();
        try
        {
            return Write(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A copy of the frame being drawn, to write later with <see cref="Write"/>; the caller unloads it.</summary>
    public static Image Grab()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>
    /// Writes a grabbed frame. The image goes to a temporary file beside the target and is renamed into place, so a
    /// reader never sees half a PNG; a target that is not a regular file (a folder, a pipe, a device) is refused.
    /// </summary>
    public static string Write(Image image, string path)
    {
        var full = Path.GetFullPath(path);
        if (FileKind.NotRegular(full) is { } kind) throw new IOException($"{full} is {kind}, not a regular file; it was left alone");
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // Raylib picks the format from the extension, so the temporary name still ends in .png.
        var tmp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        try
        {
            if (!Raylib.ExportImage(image, tmp)) throw new IOException($"could not write the screenshot to {tmp}");
            File.Move(tmp, full, overwrite: true);
            return full;
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken at <paramref name="now"/>.</summary>
    public static string NextPath(string folder, DateTimeOffset now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"gravlo-{stamp}.png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"gravlo-{stamp}-{i}.png");
        return path;
    }
}
