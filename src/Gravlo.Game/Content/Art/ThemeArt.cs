using System.Collections.Concurrent;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Art;

/// <summary>
/// The look of each theme ("GRASS", "SAND", "STONE"): its colours, its cube-top surface, its badge, and its stickers.
/// Painted textures are kept and shared, so treat them as read-only.
/// </summary>
public static class ThemeArt
{
    /// <summary>The themes, in the order levels cycle through them.</summary>
    public static IReadOnlyList<string> Themes { get; } = ["GRASS", "SAND", "STONE"];

    static readonly Dictionary<string, ThemeLook> Looks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["GRASS"] = new("GRASS", "Meadow",
            BackgroundTop: Color.FromHex("#5EC8FF"), BackgroundBottom: Color.FromHex("#C9F4FF"), Fog: Color.FromHex("#B4E6FF"),
            Surface: Color.FromHex("#5CCB4E"), SurfaceRim: Color.FromHex("#B6F27A"), Accent: Color.FromHex("#FF5FA2")),
        ["SAND"] = new("SAND", "Beach",
            BackgroundTop: Color.FromHex("#FF9F6B"), BackgroundBottom: Color.FromHex("#FFE3A8"), Fog: Color.FromHex("#FFD7A6"),
            Surface: Color.FromHex("#F8D27E"), SurfaceRim: Color.FromHex("#FFF1C2"), Accent: Color.FromHex("#2E9BFF")),
        ["STONE"] = new("STONE", "Castle",
            BackgroundTop: Color.FromHex("#6A6BFF"), BackgroundBottom: Color.FromHex("#C7B8FF"), Fog: Color.FromHex("#ABA8F0"),
            Surface: Color.FromHex("#AEB9DC"), SurfaceRim: Color.FromHex("#EAEEFF"), Accent: Color.FromHex("#38D9F5")),
    };

    static readonly ConcurrentDictionary<(string Theme, int Size, bool Rim), Lazy<Texture2D>> Surfaces = new();
    static readonly ConcurrentDictionary<(string Theme, int Size), Lazy<Texture2D>> Icons = new();

    public static bool Exists(string theme) => Looks.ContainsKey(theme);

    /// <summary>The colours of <paramref name="theme"/>; an unknown theme throws, naming it.</summary>
    public static ThemeLook Look(string theme)
        => Looks.TryGetValue(theme, out var look) ? look : throw new KeyNotFoundException($"no theme called '{theme}'");

    /// <summary>The sticker ids of <paramref name="theme"/>.</summary>
    public static IReadOnlyList<string> StickerIds(string theme) => StickerArt.IdsForTheme(Look(theme).Theme);

    /// <summary>The cube-top texture. Without the rim the pattern tiles seamlessly; with it each tile is framed by
    /// a lighter bevel.</summary>
    public static Texture2D Surface(string theme, int size = 256, bool rim = true)
    {
        var look = Look(theme);
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a surface needs at least one pixel");
        return Surfaces.GetOrAdd((look.Theme, size, rim), k => new Lazy<Texture2D>(() => SurfacePainter.Paint(look, k.Size, k.Rim))).Value;
    }

    /// <summary>The theme's badge, <paramref name="size"/> pixels square.</summary>
    public static Texture2D Icon(string theme, int size = 128)
    {
        var look = Look(theme);
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least one pixel");
        return Icons.GetOrAdd((look.Theme, size), k => new Lazy<Texture2D>(() => ThemeIconPainter.Paint(look, k.Size))).Value;
    }

    public static Sprite IconSprite(string theme, int size = 128) => new(Icon(theme, size), $"{theme.ToLowerInvariant()}_icon");

    /// <summary>
    /// Paints every sticker at <paramref name="stickerSize"/>, every surface and every badge now, spread over the
    /// machine's cores, so the first level does not stutter while they are painted one by one.
    /// </summary>
    public static void PaintAll(int stickerSize = StickerArt.DefaultSize)
    {
        var jobs = new List<Action>();
        foreach (var id in StickerArt.AllIds) jobs.Add(() => StickerArt.Paint(id, stickerSize));
        foreach (var theme in Themes)
        {
            jobs.Add(() => Surface(theme));
            jobs.Add(() => Icon(theme));
        }
        // Half the cores: painting ahead while the game starts must not starve the main thread and the services'
        // own work on the shared thread pool.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.ForEach(jobs, options, job => job());
    }
}
