using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Storage;

namespace Gravlo.Game;

/// <summary>
/// Saves what a render target holds as a PNG file. The renderer hands the target's pixels over as a texture
/// (<see cref="renderTexture"/>); this component only copies and writes them.
/// </summary>
public sealed class RenderTextureToPng : ScriptBehaviour
{
    public Texture2D? renderTexture;
    public string savePath = "";
    public string saveName = "";

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    /// <summary>Writes savePath/saveName.png; returns the file's path, or null when there was nothing to save.</summary>
    public string? SaveToPng()
    {
        if (renderTexture is null)
        {
            Log.Warning($"'{Name}' has no render texture to save");
            return null;
        }
        // Copied first so the target can keep drawing while the file is written.
        var copy = new byte[renderTexture.Pixels.Length];
        renderTexture.Pixels.CopyTo(copy, 0);
        var bytes = PngEncoder.Encode(copy, renderTexture.Width, renderTexture.Height, withAlpha: false);
        Directory.CreateDirectory(savePath);
        var path = savePath + "/" + saveName + ".png";
        AtomicFile.WriteAllBytes(path, bytes);
        return path;
    }
}
