using System.Text.Json;
using System.Text.Json.Nodes;
using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>Where the window was and how big, and whether it was full screen.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen);

/// <summary>
/// Remembers the window between runs in the <c>"window"</c> member of <c>settings.json</c>: its size and position as a
/// window, and whether it was full screen. A member that is missing or of the wrong type is left out (and logged);
/// writing keeps every other member of the file as it was.
/// </summary>
public static class WindowMemory
{
    public const string Key = "window";
    const int MaxSize = 16384;

    /// <summary>The remembered placement, or null when the file has none worth using.</summary>
    public static WindowPlacement? Read(PlatformSettings settings)
    {
        if (!settings.TryGet(Key, out var w)) return null;
        if (w.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"settings: \"{Key}\" should be an object, not {w.ValueKind.ToString().ToLowerInvariant()}; the window opens at its default size");
            return null;
        }
        var width = Int(w, "width");
        var height = Int(w, "height");
        if (width is not { } ww || ww < LaunchOptions.MinWidth || ww > MaxSize || height is not { } hh || hh < LaunchOptions.MinHeight || hh > MaxSize)
        {
            if (width is not null || height is not null) Log.Warning($"settings: \"{Key}\" has no usable width and height; the window opens at its default size");
            width = height = null;
        }
        var full = w.TryGetProperty("fullscreen", out var f) && f.ValueKind is JsonValueKind.True;
        if (width is null) return full ? new WindowPlacement(0, 0, null, null, true) : null;
        return new WindowPlacement(width.Value, height!.Value, Int(w, "x"), Int(w, "y"), full);
    }

    static int? Int(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        Log.Warning($"settings: \"{Key}.{name}\" should be a whole number; left out");
        return null;
    }

    /// <summary>Writes the placement into the settings file (made if missing), through a temporary file.</summary>
    public static bool Write(string path, WindowPlacement p)
    {
        try
        {
            var text = File.Exists(path) ? File.ReadAllText(path) : null;
            JsonNode? parsed;
            try { parsed = text is null ? null : JsonNode.Parse(text); }
            catch (JsonException)
            {
                // Written by the player with comments or trailing commas: rewriting it would lose them.
                Log.Info($"the window is not remembered: {path} has comments or trailing commas, which writing it would lose");
                return false;
            }
            var root = parsed as JsonObject ?? new JsonObject();
            var window = new JsonObject { ["width"] = p.Width, ["height"] = p.Height, ["fullscreen"] = p.FullScreen };
            if (p.X is { } x) window["x"] = x;
            if (p.Y is { } y) window["y"] = y;
            root[Key] = window;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            var temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(temp, path, overwrite: true);
            Log.Debug($"window remembered: {p.Width}x{p.Height}{(p.X is { } px && p.Y is { } py ? $" at {px},{py}" : "")}{(p.FullScreen ? ", full screen" : "")}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"could not remember the window in {path}: {e.Message}");
            return false;
        }
    }
}
