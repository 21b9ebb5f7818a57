/*
 * Paints icon pictures by handing a PixelPainter lambdas that give the signed distance from a
 * point to a shape, negative inside, each with a colour. Icons.Painter picks the method for a name
 * and Icons.Paint adds it to the shared atlas, so the methods neither call one another nor keep
 * state. Call order is stacking order: an outlined silhouette goes down first and later fills
 * cover parts of it. Layouts are centred on x = 64, with y growing downward.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using static Gravlo.Engine.UI.IconGlyphs;

namespace Gravlo.Game;

/// <summary>The game's own icons (coins, gems, the bag, the gift, the wheel, the calendar, crown, skull, trophy and
/// medals), painted like the engine's glyphs.</summary>
internal static class IconPictures
{
    internal static void Coin(PixelPainter p)
    {
        var c = V(64, 64);
        p.Outlined(O, Ink, (q => Sdf.Circle(q, c, 52), GoldDark));
        // The face is 4 smaller in radius than the rim and sits 4 higher, so their tops meet at y
        // = 12 while the rim shows 8 deep at the bottom (116 against 108), which gives the coin
        // its thickness.
        p.Fill(q => Sdf.Circle(q, c - V(0, 4), 48), Gold);
        p.Fill(q => Sdf.Ring(q, c - V(0, 4), 36, 4), GoldDark);
        var star = Sdf.StarPoints(c - V(0, 4), 24, 11, 5);
        p.Fill(q => Sdf.Polygon(q, star), GoldLight);
        // The highlight reaches about 58 from the face's centre (38 to its own centre plus its
        // radius of 20), past the face's 48, so the intersection is what keeps it off the rim.
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, c - V(0, 4), 48), Sdf.Circle(q, V(40, 30), 20)), new Color(1, 1, 1, 0.35f));
    }

    internal static void Gem(PixelPainter p)
    {
        Vector2[] outer = [V(34, 22), V(94, 22), V(118, 52), V(64, 114), V(10, 52)];
        Vector2[] top = [V(34, 22), V(94, 22), V(118, 52), V(10, 52)];
        Vector2[] middle = [V(40, 52), V(88, 52), V(64, 114)];
        p.Outlined(O, Ink, (q => Sdf.Polygon(q, outer), Color.FromHex("#2A7DFF")));
        p.Fill(q => Sdf.Polygon(q, top), Cyan);
        // Together with the top this leaves two lower side triangles uncovered, where the darker
        // blue of the outer shape shows as facets.
        p.Fill(q => Sdf.Polygon(q, middle), Color.FromHex("#55B4FF"));
        Vector2[] facet = [V(40, 28), V(60, 28), V(52, 46), V(26, 46)];
        p.Fill(q => Sdf.Polygon(q, facet), Shine);
    }

    internal static void ShopBag(PixelPainter p)
    {
        Vector2[] bag = [V(24, 44), V(104, 44), V(112, 116), V(16, 116)];
        // Subtracting 4 from the distance grows the bag by 4 and rounds its corners; the fill
        // below repeats the 4 to share that edge. The handle comes first so that the bag covers
        // its lower half.
        p.Outlined(O, Ink, (q => Sdf.Ring(q, V(64, 44), 22, 5), Color.FromHex("#C23A7A")), (q => Sdf.Polygon(q, bag) - 4, Pink));
        // q.Y - 58 is negative above y = 58, so only the band from the bag's grown top at 40 down
        // to 58 is kept.
        p.Fill(q => Sdf.Intersect(Sdf.Polygon(q, bag) - 4, q.Y - 58), Color.FromHex("#FF86BF"));
        p.Fill(q => Sdf.Circle(q, V(44, 60), 5), Ink);
        p.Fill(q => Sdf.Circle(q, V(84, 60), 5), Ink);
        p.Fill(q => Sdf.Box(q, V(64, 92), V(20, 8), 6), GoldLight);
    }

    internal static void Gift(PixelPainter p)
    {
        p.Outlined(O, Ink,
            (q => Sdf.Ring(q, V(46, 30), 14, 6), Gold),
            (q => Sdf.Ring(q, V(82, 30), 14, 6), Gold),
            (q => Sdf.Box(q, V(64, 82), V(44, 34), 8), Red),
            (q => Sdf.Box(q, V(64, 50), V(52, 14), 8), Color.FromHex("#FF7080")));
        // The ribbon strips repeat the centres and half heights of the box and the lid, so they
        // run from edge to edge: 48 to 116 and 36 to 64. Move a part and its strip together.
        p.Fill(q => Sdf.Box(q, V(64, 82), V(10, 34), 0), Gold);
        p.Fill(q => Sdf.Box(q, V(64, 50), V(10, 14), 0), GoldLight);
        p.Fill(q => Sdf.Box(q, V(36, 46), V(14, 4), 4), Shine);
    }

    internal static void Roulette(PixelPainter p)
    {
        var c = V(64, 68);
        Color[] seg = [Red, Gold, Blue, Green, Pink, Cyan, Purple, Color.FromHex("#FF9A2E")];
        p.Outlined(O, Ink, (q => Sdf.Circle(q, c, 52), Paper));
        // The loop count, the divisor 8 and the length of seg have to agree.
        for (var i = 0; i < 8; i++)
        {
            var a0 = i * MathF.Tau / 8;
            var a1 = (i + 1) * MathF.Tau / 8;
            // Sine and negated cosine put angle 0 at the top and run clockwise. The outer points
            // lie 60 to 64 out, well past the disc of 44 used below, so that disc and not the
            // wedge's straight edges shapes the rim.
            Vector2[] wedge = [c, c + V(MathF.Sin(a0), -MathF.Cos(a0)) * 60, c + V(MathF.Sin((a0 + a1) / 2), -MathF.Cos((a0 + a1) / 2)) * 64, c + V(MathF.Sin(a1), -MathF.Cos(a1)) * 60];
            var col = seg[i];
            p.Fill(q => Sdf.Intersect(Sdf.Polygon(q, wedge), Sdf.Circle(q, c, 44)), col);
        }
        p.Fill(q => Sdf.Ring(q, c, 46, 3), Ink);
        p.Outlined(4, Ink, (q => Sdf.Circle(q, c, 10), Gold));
        // The tip is 42 above the centre, just inside the segments, at the seam between the last
        // and the first.
        Vector2[] pin = [V(52, 4), V(76, 4), V(64, 26)];
        p.Outlined(4, Ink, (q => Sdf.Polygon(q, pin), Red));
    }

    internal static void Calendar(PixelPainter p)
    {
        p.Outlined(O, Ink, (q => Sdf.Box(q, V(64, 70), V(50, 46), 12), Paper));
        p.Fill(q => Sdf.Intersect(Sdf.Box(q, V(64, 70), V(50, 46), 12), q.Y - 46), Red);
        // Spans y = 45 to 49 and so covers the lower edge of the red header at 46.
        p.Fill(q => Sdf.Box(q, V(64, 47), V(50, 2), 0), Ink);
        p.Outlined(4, Ink, (q => Sdf.Capsule(q, V(42, 18), V(42, 36), 5), Steel), (q => Sdf.Capsule(q, V(86, 18), V(86, 36), 5), Steel));
        for (var r = 0; r < 2; r++)
        for (var col = 0; col < 4; col++)
        {
            var at = V(34 + col * 20, 70 + r * 22);
            // Marks one day: row 1, column 2 lands at (74, 92).
            var hot = r == 1 && col == 2;
            p.Fill(q => Sdf.Box(q, at, V(7, 7), 3), hot ? Green : Steel);
        }
    }

    internal static void Crown(PixelPainter p)
    {
        Vector2[] body = [V(14, 40), V(40, 66), V(64, 26), V(88, 66), V(114, 40), V(104, 100), V(24, 100)];
        p.Outlined(O, Ink,
            (q => Sdf.Polygon(q, body), Gold),
            (q => Sdf.Circle(q, V(14, 36), 9), Gold),
            (q => Sdf.Circle(q, V(64, 22), 9), Gold),
            (q => Sdf.Circle(q, V(114, 36), 9), Gold),
            (q => Sdf.Box(q, V(64, 104), V(42, 10), 5), GoldDark));
        p.Fill(q => Sdf.Circle(q, V(64, 80), 9), Red);
        p.Fill(q => Sdf.Circle(q, V(38, 84), 6), Cyan);
        p.Fill(q => Sdf.Circle(q, V(90, 84), 6), Cyan);
        p.Fill(q => Sdf.Circle(q, V(60, 18), 3), Shine);
    }

    internal static void Skull(PixelPainter p)
    {
        p.Outlined(O, Ink,
            (q => Sdf.Circle(q, V(64, 56), 44), Paper),
            (q => Sdf.Box(q, V(64, 96), V(26, 18), 8), Paper));
        p.Fill(q => Sdf.Circle(q, V(46, 60), 13), Ink);
        p.Fill(q => Sdf.Circle(q, V(82, 60), 13), Ink);
        Vector2[] nose = [V(64, 74), V(71, 86), V(57, 86)];
        p.Fill(q => Sdf.Polygon(q, nose), Ink);
        for (var i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each lambda captures its own x: 52, 64 and 76.
            var x = 52 + i * 12;
            p.Fill(q => Sdf.Capsule(q, V(x, 100), V(x, 110), 2.5f), Ink);
        }
        p.Fill(q => Sdf.Circle(q, V(44, 30), 8), new Color(1, 1, 1, 0.7f));
    }

    internal static void Trophy(PixelPainter p)
    {
        Vector2[] cup = [V(30, 16), V(98, 16), V(92, 58), V(74, 76), V(54, 76), V(36, 58)];
        // The parts overlap so no gap opens between them: the stem runs from y = 74 to 98, while
        // the grown cup ends at 80 and the base starts at 96.
        p.Outlined(O, Ink,
            (q => Sdf.Ring(q, V(28, 40), 16, 5), Gold),
            (q => Sdf.Ring(q, V(100, 40), 16, 5), Gold),
            (q => Sdf.Polygon(q, cup) - 4, Gold),
            (q => Sdf.Box(q, V(64, 86), V(8, 12), 2), GoldDark),
            (q => Sdf.Box(q, V(64, 106), V(30, 10), 5), Color.FromHex("#8B5A2B")));
        Vector2[] shine = [V(40, 22), V(52, 22), V(50, 54), V(44, 50)];
        p.Fill(q => Sdf.Polygon(q, shine), Shine);
        var star = Sdf.StarPoints(V(66, 42), 14, 6, 5);
        p.Fill(q => Sdf.Polygon(q, star), GoldLight);
        p.Fill(q => Sdf.Box(q, V(64, 106), V(18, 3), 2), Gold);
    }

    /// <summary>
    /// Shared by the four medals, which differ in colours and emblem; the darker tones are derived
    /// from disc and ribbon.
    /// </summary>
    internal static void Medal(PixelPainter p, Color disc, Color light, Color ribbon, bool crown = false)
    {
        Vector2[] left = [V(30, 8), V(56, 8), V(72, 60), V(50, 66)];
        Vector2[] right = [V(72, 8), V(98, 8), V(78, 66), V(56, 60)];
        var c = V(64, 84);
        // The ribbons end at y = 60 to 66, below the disc's top edge at 48, so the disc hides
        // their ends.
        p.Outlined(O, Ink, (q => Sdf.Polygon(q, left), ribbon), (q => Sdf.Polygon(q, right), ribbon.Shade(-0.2f)), (q => Sdf.Circle(q, c, 36), disc));
        p.Fill(q => Sdf.Circle(q, c, 26), light);
        p.Fill(q => Sdf.Ring(q, c, 26, 2.5f), disc.Shade(-0.25f));
        if (crown)
        {
            Vector2[] cr = [V(46, 76), V(55, 86), V(64, 70), V(73, 86), V(82, 76), V(78, 98), V(50, 98)];
            p.Outlined(3, Ink, (q => Sdf.Polygon(q, cr), Gold));
        }
        else
        {
            // Takes its colour from the disc, unlike the crown, which is gold on whatever disc is
            // passed.
            var star = Sdf.StarPoints(c + V(0, 2), 18, 8, 5);
            p.Fill(q => Sdf.Polygon(q, star), disc.Shade(-0.15f));
        }
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, c, 36), Sdf.Circle(q, V(50, 64), 10)), Shine);
    }
}
