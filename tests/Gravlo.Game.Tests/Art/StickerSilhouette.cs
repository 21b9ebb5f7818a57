using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Tests.Art;

/// <summary>
/// A sticker's outline with its position and size taken out: the opaque pixels, centred on their centroid and
/// scaled so their root-mean-square distance from it is the same for every sticker, sampled on a square grid.
/// Two silhouettes that only differ by where they sit or how big they are come out the same.
/// </summary>
sealed class StickerSilhouette
{
    const int Grid = 64;
    // The grid reaches this many RMS radii each way: a disc reaches 1.41, a thin bar 1.73, so every sticker fits.
    const float Reach = 2.6f;

    readonly bool[] _cells = new bool[Grid * Grid];

    public StickerSilhouette(Texture2D tex)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < tex.Height; y++)
            for (var x = 0; x < tex.Width; x++)
                if (Opaque(tex, x, y)) { sx += x + 0.5; sy += y + 0.5; n++; }
        if (n == 0) throw new ArgumentException($"{tex.Name} has no opaque pixels", nameof(tex));
        double cx = sx / n, cy = sy / n, ss = 0;
        for (var y = 0; y < tex.Height; y++)
            for (var x = 0; x < tex.Width; x++)
                if (Opaque(tex, x, y)) ss += (x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy);
        var rms = Math.Sqrt(ss / n);
        Area = n;
        for (var gy = 0; gy < Grid; gy++)
            for (var gx = 0; gx < Grid; gx++)
            {
                var u = ((gx + 0.5) / Grid * 2 - 1) * Reach;
                var v = ((gy + 0.5) / Grid * 2 - 1) * Reach;
                var px = (int)Math.Floor(cx + u * rms);
                var py = (int)Math.Floor(cy + v * rms);
                _cells[gy * Grid + gx] = px >= 0 && py >= 0 && px < tex.Width && py < tex.Height && Opaque(tex, px, py);
            }
    }

    /// <summary>Opaque pixels in the source picture.</summary>
    public int Area { get; }

    // The outline is opaque; the soft drop shadow under it stays below half cover and is left out.
    static bool Opaque(Texture2D tex, int x, int y) => tex.Pixels[(y * tex.Width + x) * 4 + 3] >= 160;

    /// <summary>1 minus intersection over union of the two silhouettes: 0 for the same outline, 1 for no overlap.</summary>
    public double DistanceTo(StickerSilhouette other)
    {
        int both = 0, either = 0;
        for (var i = 0; i < _cells.Length; i++)
        {
            if (_cells[i] && other._cells[i]) both++;
            if (_cells[i] || other._cells[i]) either++;
        }
        return either == 0 ? 0 : 1 - both / (double)either;
    }
}
