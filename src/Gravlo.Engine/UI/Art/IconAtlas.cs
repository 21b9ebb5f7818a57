using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.UI;

/// <summary>
/// Named pictures painted in code, packed into 1024x1024 pages of 128-pixel cells. The engine's plain glyphs
/// (<see cref="IconGlyphs"/>) are bold shapes with bright fills and a dark outline, readable from 64 to 128 pixels.
/// Content adds its own pictures by name (stickers), painted the same way or given as sprites; adding a name again
/// replaces it.
/// </summary>
public sealed class IconAtlas
{
    /// <summary>Pixels per cell side.</summary>
    public const int CellSize = 128;

    const int PageSize = 1024;
    const int CellsPerRow = PageSize / CellSize;
    const int CellsPerPage = CellsPerRow * CellsPerRow;

    static readonly Lazy<IconAtlas> SharedAtlas = new(() => new IconAtlas(withGlyphs: true), LazyThreadSafetyMode.ExecutionAndPublication);

    readonly List<Texture2D> _pages = new();
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    readonly object _gate = new();
    int _nextCell;

    /// <summary>An empty atlas, or one with the engine's glyphs.</summary>
    public IconAtlas(bool withGlyphs = false)
    {
        if (withGlyphs) IconGlyphs.PaintAll(this);
    }

    /// <summary>The atlas of the engine's glyphs, built on first use: what an icon is drawn from when none is named.</summary>
    public static IconAtlas Shared => SharedAtlas.Value;

    /// <summary>The pages painted so far.</summary>
    public IReadOnlyList<Texture2D> Pages => _pages;

    public IReadOnlyCollection<string> Names
    {
        get { lock (_gate) return _sprites.Keys.ToArray(); }
    }

    public bool Contains(string name)
    {
        lock (_gate) return _sprites.ContainsKey(name);
    }

    /// <summary>The picture called <paramref name="name"/>; throws with the known names when there is none.</summary>
    public Sprite Get(string name)
    {
        lock (_gate)
        {
            if (_sprites.TryGetValue(name, out var s)) return s;
        }
        throw new KeyNotFoundException($"no icon named '{name}'; known: {string.Join(", ", Names.Order(StringComparer.Ordinal))}");
    }

    public bool TryGet(string name, out Sprite sprite)
    {
        lock (_gate) return _sprites.TryGetValue(name, out sprite!);
    }

    /// <summary>Paints a new picture into the next free cell and names it.</summary>
    public Sprite Add(string name, Action<PixelPainter> paint)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (_gate)
        {
            var page = _nextCell / CellsPerPage;
            if (page == _pages.Count) _pages.Add(new Texture2D(PageSize, PageSize, $"icons{page}"));
            var cell = _nextCell % CellsPerPage;
            _nextCell++;
            var rect = new RectInt(cell % CellsPerRow * CellSize, cell / CellsPerRow * CellSize, CellSize, CellSize);
            var tex = _pages[page];
            paint(new PixelPainter(tex, rect));
            tex.Apply();
            var sprite = new Sprite(tex, rect, new System.Numerics.Vector2(0.5f), System.Numerics.Vector4.Zero, name);
            _sprites[name] = sprite;
            return sprite;
        }
    }

    /// <summary>Names a sprite made elsewhere.</summary>
    public void Add(string name, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (_gate) _sprites[name] = sprite;
    }
}
