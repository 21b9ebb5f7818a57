namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The galleries <c>--gallery NAME</c> can open. To add one, write a class implementing <see cref="IGallery"/> in
/// this folder and add one line to the table in <see cref="Default"/>. Galleries are made only when asked for, so a
/// broken one cannot stop the game from starting.
/// </summary>
public sealed class GalleryRegistry
{
    /// <summary>The galleries built into the game.</summary>
    public static GalleryRegistry Default { get; } = new(new Dictionary<string, Func<IGallery>>
    {
        ["world"] = () => new WorldGallery(),
        ["content"] = () => new ContentGallery(),
        ["ui"] = () => new UiGallery(),
        ["stickers"] = () => new StickerSheetGallery(),
        ["panels"] = () => new PanelGallery(),
        ["ads"] = () => new AdsGallery(),
        ["screens"] = () => new ScreensGallery(),
        ["loop"] = () => new LoopGallery(),
        ["rewards"] = () => new RewardsGallery(),
        ["meta"] = () => new MetaGallery(),
    });

    readonly Dictionary<string, Func<IGallery>> _builders;

    public GalleryRegistry(IReadOnlyDictionary<string, Func<IGallery>> builders)
    {
        _builders = new Dictionary<string, Func<IGallery>>(builders, StringComparer.OrdinalIgnoreCase);
        Names = _builders.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The known names, sorted.</summary>
    public IReadOnlyList<string> Names { get; }

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Makes the gallery called <paramref name="name"/>; an unknown name throws with the list of known ones.</summary>
    public IGallery Create(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException(UnknownMessage(name), nameof(name));
        return build();
    }

    /// <summary>What to tell a player who asked for a gallery that does not exist.</summary>
    public string UnknownMessage(string name) =>
        Names.Count == 0
            ? $"unknown gallery '{name}'; no galleries are built into this version"
            : $"unknown gallery '{name}'; known galleries: {string.Join(", ", Names)}";
}
