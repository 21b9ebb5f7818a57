using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Art;

namespace Gravlo.Game.Tests.Art;

/// <summary>
/// The colour a sticker reads as at a glance, measured on the painted picture: the most common colour of its solid
/// pixels, leaving out the ink outline, found by grouping pixels into small Lab cells and taking the busiest
/// neighbourhood, then averaging the pixels in it (so the top-lit gradient of a fill counts as one colour).
/// </summary>
static class StickerMainColour
{
    const double Cell = 6;
    // Pixels this close to the ink (CIE76) are outline or pupils, not the sticker's colour.
    const double InkReach = 18;

    public static Lab Of(Texture2D tex)
    {
        var ink = Lab.FromSrgb(StickerPen.Ink);
        var labs = new List<Lab>();
        var p = tex.Pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            if (p[i + 3] < 230) continue;
            var lab = Lab.FromSrgb(Engine.Color.FromBytes(p[i], p[i + 1], p[i + 2]));
            if (lab.DistanceTo(ink) < InkReach) continue;
            labs.Add(lab);
        }
        if (labs.Count == 0) throw new ArgumentException($"{tex.Name} has no coloured pixels", nameof(tex));

        var counts = new Dictionary<(int, int, int), int>();
        foreach (var lab in labs)
        {
            var k = Key(lab);
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        var best = counts.Keys.MaxBy(k => Neighbourhood(counts, k));
        double l = 0, a = 0, b = 0;
        var n = 0;
        foreach (var lab in labs)
        {
            var k = Key(lab);
            if (Math.Abs(k.Item1 - best.Item1) > 1 || Math.Abs(k.Item2 - best.Item2) > 1 || Math.Abs(k.Item3 - best.Item3) > 1) continue;
            l += lab.L; a += lab.A; b += lab.B; n++;
        }
        return new Lab(l / n, a / n, b / n);
    }

    static (int, int, int) Key(Lab c) => ((int)Math.Floor(c.L / Cell), (int)Math.Floor(c.A / Cell), (int)Math.Floor(c.B / Cell));

    static int Neighbourhood(Dictionary<(int, int, int), int> counts, (int, int, int) k)
    {
        var sum = 0;
        for (var dl = -1; dl <= 1; dl++)
            for (var da = -1; da <= 1; da++)
                for (var db = -1; db <= 1; db++)
                    sum += counts.GetValueOrDefault((k.Item1 + dl, k.Item2 + da, k.Item3 + db));
        return sum;
    }
}
