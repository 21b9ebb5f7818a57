using System.Collections.Concurrent;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Art;

/// <summary>
/// Every sticker the game can show, by id ("grass_flower"), painted on demand and kept. A painted texture is shared
/// by everyone who asks for the same id and size, so treat it as read-only.
/// </summary>
public static class StickerArt
{
    static readonly IReadOnlyList<StickerDefinition> Definitions = [.. GrassStickers.All, .. SandStickers.All, .. StoneStickers.All];

    static readonly Dictionary<string, StickerDefinition> ById = Definitions.ToDictionary(d => d.Id, StringComparer.Ordinal);

    static readonly ConcurrentDictionary<(string Id, int Size), Lazy<Texture2D>> Cache = new();

    /// <summary>The size stickers are usually painted at.</summary>
    public const int DefaultSize = 256;

    /// <summary>Every sticker id, theme by theme.</summary>
    public static IReadOnlyList<string> AllIds { get; } = Definitions.Select(d => d.Id).ToArray();

    /// <summary>Every sticker.</summary>
    public static IReadOnlyList<StickerDefinition> All => Definitions;

    /// <summary>The ids of one theme's stickers ("GRASS", "SAND", "STONE"); an unknown theme has none.</summary>
    public static IReadOnlyList<string> IdsForTheme(string theme)
        => Definitions.Where(d => string.Equals(d.Theme, theme, StringComparison.OrdinalIgnoreCase)).Select(d => d.Id).ToArray();

    public static bool Exists(string stickerId) => ById.ContainsKey(stickerId);

    /// <summary>The sticker called <paramref name="stickerId"/>; an unknown id throws, naming it.</summary>
    public static StickerDefinition Get(string stickerId)
        => ById.TryGetValue(stickerId, out var d) ? d : throw new KeyNotFoundException($"no sticker called '{stickerId}'");

    /// <summary>The sticker painted <paramref name="size"/> pixels square on a transparent background (kept for reuse).</summary>
    public static Texture2D Paint(string stickerId, int size = DefaultSize)
    {
        var def = Get(stickerId);
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a sticker needs at least one pixel");
        return Cache.GetOrAdd((def.Id, size), k => new Lazy<Texture2D>(() => Render(def, k.Size))).Value;
    }

    /// <summary>A sprite of the whole painted sticker.</summary>
    public static Sprite Sprite(string stickerId, int size = DefaultSize) => new(Paint(stickerId, size), stickerId);

    /// <summary>Paints a fresh copy, not kept.</summary>
    public static Texture2D Render(StickerDefinition definition, int size)
    {
        var e = StickerPen.ViewExtent;
        var canvas = new VectorCanvas(size, size, new ArtRect(-e, -e, e, e));
        var pen = new StickerPen(canvas);
        definition.Draw(pen);
        pen.Finish();
        var tex = canvas.ToTexture(definition.Id, StickerPen.Ink);
        tex.Filter = FilterMode.Bilinear;
        return tex;
    }
}
