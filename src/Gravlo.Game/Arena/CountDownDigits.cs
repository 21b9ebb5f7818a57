using System.Collections.Concurrent;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The count-down's digits painted as pictures: chunky rounded strokes with a thick dark outline, a warm gradient and
/// a shine, big enough to stay crisp at a third of the screen (text is rasterised far smaller). Painted once each.
/// </summary>
public static class CountDownDigits
{
    public const int Size = 320;

    static readonly ConcurrentDictionary<int, Lazy<Sprite?>> Cache = new();

    /// <summary>The digits a count-down shows, from its first second to its last.</summary>
    public const int First = 3, Last = 1;

    /// <summary>The highest digit painted: a level's first count-down may start there.</summary>
    public const int Highest = 5;

    /// <summary>The picture of <paramref name="digit"/>, or null for a digit that has no picture (text shows it then).</summary>
    public static Sprite? Get(int digit) => Cache.GetOrAdd(digit, d => new Lazy<Sprite?>(() => Paint(d))).Value;

    /// <summary>
    /// Paints every digit a count-down shows. Each takes some 40 to 90 ms (more on a busy machine) and 400 KB,
    /// which on the main thread in the first count-down of a run would stall the play three times over; a window
    /// calls this on a worker while the game starts. Thread-safe: a digit asked for while it is being painted waits
    /// for that painting.
    /// </summary>
    public static void PaintAll()
    {
        for (var d = Last; d <= Highest; d++) _ = Get(d);
    }

    // A little margin all round, so the outline and the shadow stay inside the picture.
    static Vector2 V(float x, float y) => new(Size * (0.05f + x / 256f * 0.9f), Size * (0.04f + y / 256f * 0.9f));

    // The strokes of each digit, in a 256 box (y down): polylines drawn with round caps.
    static List<Vector2[]>? Strokes(int digit) => digit switch
    {
        1 => [[V(100, 78), V(140, 46), V(140, 206)], [V(96, 206), V(184, 206)]],
        2 => [Arc(128, 96, 50, 200, 380), [Arc(128, 96, 50, 380, 381)[0], V(82, 206), V(180, 206)]],
        3 => [Arc(126, 90, 42, 205, 450), Arc(126, 168, 44, 270, 520)],
        4 => [[V(150, 206), V(150, 46), V(72, 150), V(190, 150)]],
        5 => [[V(178, 50), V(96, 50), V(88, 118)], Arc(124, 158, 50, 215, 500)],
        _ => null,
    };

    static Vector2[] Arc(float cx, float cy, float r, float fromDeg, float toDeg)
    {
        const int steps = 14;
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            points[i] = V(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return points;
    }

    static Func<Vector2, float> Shape(List<Vector2[]> strokes, float radius) => p =>
    {
        var d = float.MaxValue;
        foreach (var line in strokes)
            for (var i = 0; i + 1 < line.Length; i++) d = MathF.Min(d, Sdf.Capsule(p, line[i], line[i + 1], radius));
        return d;
    };

    static Sprite? Paint(int digit)
    {
        if (Strokes(digit) is not { } strokes) return null;
        var texture = new Texture2D(Size, Size, $"countdown {digit}");
        var painter = new PixelPainter(texture, new RectInt(0, 0, Size, Size));
        var stroke = 26f * Size / 256f;
        var body = Shape(strokes, stroke);
        var top = Color.FromHex("#FFF07A");
        var bottom = digit == 1 ? Color.FromHex("#FF5A6E") : digit == 2 ? Color.FromHex("#FF9A2E") : Color.FromHex("#FFC21F");
        painter.Shadow(body, new Vector2(0, 12f * Size / 256f), 14f, UiPalette.Ink with { A = 0.45f });
        painter.Fill(body, UiPalette.Ink, 14f * Size / 256f);
        painter.Fill(body, p => Color.Lerp(top, bottom, MathEx.Clamp01((p.Y / Size - 0.15f) / 0.75f)));
        // A soft shine along the upper edge of every stroke.
        var shine = Shape(strokes.Select(l => l.Select(q => q + new Vector2(-4f, -9f) * Size / 256f).ToArray()).ToList(), stroke * 0.35f);
        painter.Fill(p => MathF.Max(shine(p), body(p) + 6f), Color.White with { A = 0.55f });
        return new Sprite(texture, $"countdown_{digit}");
    }
}
