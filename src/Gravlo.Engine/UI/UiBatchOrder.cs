namespace Gravlo.Engine.UI;

/// <summary>
/// An order to draw a frame's interface in with fewer batches and the same picture. Every draw has a batch key (what
/// the card must switch to draw it: texture, shader, clip) and the window rectangle it can touch; a draw moves ahead
/// of earlier ones only past those it does not touch, so wherever two draws overlap the later still lands on top.
/// Among draws free to go together, those with the same key are drawn in a row, first-used key first.
/// </summary>
public sealed class UiBatchOrder
{
    /// <summary>Past this many draws the frame keeps its order (the overlap test is quadratic).</summary>
    public const int MaxReordered = 4096;

    int[] _order = [];
    int[] _depth = [];
    long[] _sort = [];
    long[] _distinct = [];

    /// <summary>The draw indices in the order to draw them, as the last <see cref="Compute"/> left them.</summary>
    public ReadOnlySpan<int> Order => _order.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>
    /// Orders <paramref name="keys"/>.Length draws whose batch keys and touched rectangles are given, back to front.
    /// Rectangles that only share an edge do not overlap; an empty rectangle touches nothing.
    /// </summary>
    public void Compute(ReadOnlySpan<long> keys, ReadOnlySpan<UiRect> bounds)
    {
        if (keys.Length != bounds.Length) throw new ArgumentException("one rectangle per key", nameof(bounds));
        var n = keys.Length;
        Count = n;
        Grow(ref _order, n);
        if (n > MaxReordered)
        {
            for (var i = 0; i < n; i++) _order[i] = i;
            return;
        }
        Grow(ref _depth, n);
        Grow(ref _sort, n);
        Grow(ref _distinct, n);
        var distinct = 0;
        for (var i = 0; i < n; i++)
        {
            // A draw sits one level above anything earlier it touches with another key, and level with what it
            // touches of its own key (those stay in list order as they sort by index within a key).
            var depth = 0;
            var b = bounds[i];
            var k = keys[i];
            for (var j = 0; j < i; j++)
            {
                var d = _depth[j] + (keys[j] == k ? 0 : 1);
                if (d > depth && Touch(b, bounds[j])) depth = d;
            }
            _depth[i] = depth;
            var rank = 0;
            while (rank < distinct && _distinct[rank] != k) rank++;
            if (rank == distinct) _distinct[distinct++] = k;
            // depth, then the key's first use, then the list order: 20 bits each covers MaxReordered.
            _sort[i] = ((long)depth << 40) | ((long)rank << 20) | (long)i;
        }
        var sort = _sort.AsSpan(0, n);
        sort.Sort();
        for (var i = 0; i < n; i++) _order[i] = (int)(sort[i] & 0xFFFFF);
    }

    static bool Touch(UiRect a, UiRect b)
        => a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0
           && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n) array = new T[Math.Max(n, array.Length * 2)];
    }
}
