namespace Gravlo.Game.Content.Art;

/// <summary>Repeatable hash noise for painting: the same inputs always give the same picture, with no random generator.</summary>
static class ArtNoise
{
    /// <summary>A well-mixed hash of two integers and a seed.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }

    /// <summary>A number in [0, 1) from the hash.</summary>
    public static float Unit(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;

    /// <summary>Smooth value noise in [0, 1] that repeats every <paramref name="period"/> cells, so a tile made
    /// from it wraps without a seam. <paramref name="u"/> and <paramref name="v"/> are in cells.</summary>
    public static float Periodic(float u, float v, int period, int seed)
    {
        var x0 = (int)MathF.Floor(u);
        var y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float At(int x, int y) => Unit(Wrap(x, period), Wrap(y, period), seed);
        var a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        var b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    static int Wrap(int i, int n) => ((i % n) + n) % n;
}
