using Raylib_cs;
using EngineTexture = Gravlo.Engine.Rendering.Texture2D;

namespace Gravlo.Desktop.Rendering;

/// <summary>
/// The graphics card's side of the engine's render targets (<see cref="EngineTexture.CreateRenderTarget"/>): one
/// offscreen picture per target, made when it is first drawn into, found by the target's id wherever a sprite shows it,
/// and unloaded when its owner releases it or the window's renderers shut down. One window (one graphics context) per
/// process, so one table.
/// </summary>
internal static class RenderTargets
{
    static readonly Dictionary<int, RenderTexture2D> Live = new();

    public static int Count => Live.Count;

    /// <summary>The offscreen picture of a target, made at the target's size on first use.</summary>
    public static RenderTexture2D GetOrCreate(EngineTexture target)
    {
        if (Live.TryGetValue(target.Id, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Live[target.Id] = rt;
        return rt;
    }

    /// <summary>The picture to draw for a target; false before anything has been drawn into it (or after release).</summary>
    public static bool TryGetTexture(EngineTexture target, out Texture2D texture)
    {
        if (Live.TryGetValue(target.Id, out var rt))
        {
            texture = rt.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>Keeps the picture's latest description (its mipmap count after they were made).</summary>
    public static void Update(EngineTexture target, RenderTexture2D rt)
    {
        if (Live.ContainsKey(target.Id)) Live[target.Id] = rt;
    }

    public static void Release(EngineTexture target)
    {
        if (!Live.Remove(target.Id, out var rt)) return;
        if (!Raylib.IsWindowReady()) return;
        Raylib.UnloadRenderTexture(rt);
        Hosting.HeapTrim.Freed();
    }

    public static void ReleaseAll()
    {
        if (Raylib.IsWindowReady())
            foreach (var rt in Live.Values) Raylib.UnloadRenderTexture(rt);
        Live.Clear();
    }
}
