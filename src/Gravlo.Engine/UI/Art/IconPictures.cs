/*
 * Paints the stock icon set into an atlas, one painter method or parameterised variant per name.
 * PaintAll hands each painter to the atlas, which runs it at once on a fresh 128-pixel cell. A
 * painter describes shapes as signed distance functions, negative inside, with y growing
 * downwards. It normally lays down the outlined silhouette first and then adds details with
 * further fills, so the order of calls decides what covers what. The painters share only the
 * read-only palette and keep no state between calls.
 */
using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// The built-in icons, each drawn on a 128-pixel grid from a few bold shapes: a dark outline round the whole picture,
/// bright fills, and a light shine for depth.
/// </summary>
internal static class IconPictures
{
    /// <summary>
    /// Outline width in pixels for the main silhouettes. Smaller parts outlined on top of a picture
    /// pass their own width, such as 4 for the roulette pin and 3 for the crown on a medal.
    /// </summary>
    const float O = 6f;
    static readonly Color Ink = Color.FromHex("#1E1433");
    /// <summary>
    /// Partly transparent, so the fill painted beneath a highlight still shows through; it has to
    /// be painted after that fill.
    /// </summary>
    static readonly Color Shine = new(1, 1, 1, 0.55f);
    static readonly Color Gold = Color.FromHex("#FFC93C"), GoldDark = Color.FromHex("#E8931C"), GoldLight = Color.FromHex("#FFEB8A");
    static readonly Color Red = Color.FromHex("#FF4D5E"), Green = Color.FromHex("#4BD865"), Blue = Color.FromHex("#3FA2FF");
    static readonly Color White = Color.FromHex("#FFFFFF"), Paper = Color.FromHex("#F4F1FF"), Steel = Color.FromHex("#B9C7DA");
    static readonly Color Purple = Color.FromHex("#A96BFF"), Pink = Color.FromHex("#FF5FA8"), Cyan = Color.FromHex("#4FE0FF");

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The order here decides which cell each picture gets. In an empty atlas Coin takes cell 0 and
    /// Crown, the ninth, starts the second row at pixel (0, 128). The 26 pictures fit the first
    /// page's 64 cells. Each painter runs inside Add, while the atlas holds its lock.
    /// </summary>
    public static void PaintAll(IconAtlas atlas)
    {
        atlas.Add(Icons.Coin, Coin);
        atlas.Add(Icons.Gem, Gem);
        atlas.Add(Icons.Gear, Gear);
        atlas.Add(Icons.ShopBag, ShopBag);
        atlas.Add(Icons.Gift, Gift);
        atlas.Add(Icons.Roulette, Roulette);
        atlas.Add(Icons.Calendar, Calendar);
        atlas.Add(Icons.Lock, Lock);
        atlas.Add(Icons.Crown, Crown);
        atlas.Add(Icons.Star, Star);
        atlas.Add(Icons.Skull, Skull);
        atlas.Add(Icons.Play, Play);
        atlas.Add(Icons.Video, Video);
        atlas.Add(Icons.SoundOn, p => Sound(p, on: true));
        atlas.Add(Icons.SoundOff, p => Sound(p, on: false));
        atlas.Add(Icons.VibrationOn, p => Vibration(p, on: true));
        atlas.Add(Icons.VibrationOff, p => Vibration(p, on: false));
        atlas.Add(Icons.Close, Close);
        atlas.Add(Icons.Check, Check);
        atlas.Add(Icons.Arrow, Arrow);
        atlas.Add(Icons.Clock, Clock);
        atlas.Add(Icons.Trophy, Trophy);
        atlas.Add(Icons.MedalBronze, p => Medal(p, Color.FromHex("#E0874A"), Color.FromHex("#FFB27A"), Red));
        atlas.Add(Icons.MedalSilver, p => Medal(p, Color.FromHex("#C9D3E0"), Color.FromHex("#F2F6FB"), Blue));
        atlas.Add(Icons.MedalGold, p => Medal(p, Gold, GoldLight, Red));
        atlas.Add(Icons.MedalTop, p => Medal(p, Purple, Color.FromHex("#E2C9FF"), Cyan, crown: true));
    }

    static void Coin(PixelPainter p)
    {
        var c = V(64, 64);
        p.Outlined(O, Ink, (q => Sdf.Circle(q, c, 52), GoldDark));
        // The face is 4 pixels smaller in radius and sits 4 higher than the dark disc. Both tops
        // meet at y 12, while the bottoms fall at 108 and 116, leaving a thick dark edge below
        // that reads as depth.
        p.Fill(q => Sdf.Circle(q, c - V(0, 4), 48), Gold);
        p.Fill(q => Sdf.Ring(q, c - V(0, 4), 36, 4), GoldDark);
        var star = Sdf.StarPoints(c - V(0, 4), 24, 11, 5);
        p.Fill(q => Sdf.Polygon(q, star), GoldLight);
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, c - V(0, 4), 48), Sdf.Circle(q, V(40, 30), 20)), new Color(1, 1, 1, 0.35f));
    }

    static void Gem(PixelPainter p)
    {
        Vector2[] outer = [V(34, 22), V(94, 22), V(118, 52), V(64, 114), V(10, 52)];
        // The upper facet repeats the outline's corners down to its widest line, y 52, and the
        // middle facet starts on that same line. Move these points together or gaps open between
        // the facets.
        Vector2[] top = [V(34, 22), V(94, 22), V(118, 52), V(10, 52)];
        Vector2[] middle = [V(40, 52), V(88, 52), V(64, 114)];
        p.Outlined(O, Ink, (q => Sdf.Polygon(q, outer), Color.FromHex("#2A7DFF")));
        p.Fill(q => Sdf.Polygon(q, top), Cyan);
        p.Fill(q => Sdf.Polygon(q, middle), Color.FromHex("#55B4FF"));
        Vector2[] facet = [V(40, 28), V(60, 28), V(52, 46), V(26, 46)];
        p.Fill(q => Sdf.Polygon(q, facet), Shine);
    }

    static void Gear(PixelPainter p)
    {
        var c = V(64, 64);
        // One distance function for the whole gear, shared by the silhouette and the highlight, so
        // the highlight stays on the metal and out of the hole.
        float Teeth(Vector2 q)
        {
            var d = Sdf.Circle(q, c, 40);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8;
                // Angle 0 points straight up and grows clockwise, because y runs down: i = 2 gives
                // a quarter turn and the direction (1, 0).
                var dir = V(MathF.Sin(a), -MathF.Cos(a));
                // Each tooth starts at radius 30, inside the 40-pixel disc, so it joins without a
                // gap. Its round tip reaches 48 + 9 = 57, leaving 7 pixels to the cell edge.
                d = Sdf.Union(d, Sdf.Capsule(q, c + dir * 30, c + dir * 48, 9));
            }
            // The hole is cut last, after the teeth are joined, so nothing added in the loop can
            // fill it again.
            return Sdf.Subtract(d, Sdf.Circle(q, c, 16));
        }
        p.Outlined(O, Ink, (Teeth, Steel));
        p.Fill(q => Sdf.Subtract(Sdf.Ring(q, c, 28, 5), Sdf.Circle(q, c, 16)), Color.FromHex("#8EA0B8"));
        p.Fill(q => Sdf.Intersect(Teeth(q), Sdf.Circle(q, V(48, 40), 16)), new Color(1, 1, 1, 0.35f));
    }

    static void ShopBag(PixelPainter p)
    {
        Vector2[] bag = [V(24, 44), V(104, 44), V(112, 116), V(16, 116)];
        // The ring is centred on the bag's top edge at y 44, so its upper half rises as the
        // handle. Subtracting 4 from a distance grows the shape by 4 pixels and rounds its
        // corners.
        p.Outlined(O, Ink, (q => Sdf.Ring(q, V(64, 44), 22, 5), Color.FromHex("#C23A7A")), (q => Sdf.Polygon(q, bag) - 4, Pink));
        // The distance q.Y - 58 is negative above y 58, so the intersection keeps only the bag's
        // upper band. The bag term must match the outlined one, including the - 4, for the band to
        // reach the same edge.
        p.Fill(q => Sdf.Intersect(Sdf.Polygon(q, bag) - 4, q.Y - 58), Color.FromHex("#FF86BF"));
        p.Fill(q => Sdf.Circle(q, V(44, 60), 5), Ink);
        p.Fill(q => Sdf.Circle(q, V(84, 60), 5), Ink);
        p.Fill(q => Sdf.Box(q, V(64, 92), V(20, 8), 6), GoldLight);
    }

    static void Gift(PixelPainter p)
    {
        p.Outlined(O, Ink,
            (q => Sdf.Ring(q, V(46, 30), 14, 6), Gold),
            (q => Sdf.Ring(q, V(82, 30), 14, 6), Gold),
            (q => Sdf.Box(q, V(64, 82), V(44, 34), 8), Red),
            (q => Sdf.Box(q, V(64, 50), V(52, 14), 8), Color.FromHex("#FF7080")));
        // The ribbon pieces reuse the centre and half height of the box and the lid, so they run
        // their full height. The lid's piece comes second and covers the overlap from y 48 to 64.
        p.Fill(q => Sdf.Box(q, V(64, 82), V(10, 34), 0), Gold);
        p.Fill(q => Sdf.Box(q, V(64, 50), V(10, 14), 0), GoldLight);
        p.Fill(q => Sdf.Box(q, V(36, 46), V(14, 4), 4), Shine);
    }

    static void Roulette(PixelPainter p)
    {
        var c = V(64, 68);
        // One colour per slice, clockwise from the top; the loop below indexes all eight entries.
        Color[] seg = [Red, Gold, Blue, Green, Pink, Cyan, Purple, Color.FromHex("#FF9A2E")];
        p.Outlined(O, Ink, (q => Sdf.Circle(q, c, 52), Paper));
        for (var i = 0; i < 8; i++)
        {
            var a0 = i * MathF.Tau / 8;
            var a1 = (i + 1) * MathF.Tau / 8;
            // The outer corners lie at radius 60 and 64, well past the 44-pixel circle that clips
            // the slice, so the circle alone shapes the rim. The first slice runs from straight up
            // to 45 degrees, where its corner is about (42, -42) from the centre.
            Vector2[] wedge = [c, c + V(MathF.Sin(a0), -MathF.Cos(a0)) * 60, c + V(MathF.Sin((a0 + a1) / 2), -MathF.Cos((a0 + a1) / 2)) * 64, c + V(MathF.Sin(a1), -MathF.Cos(a1)) * 60];
            // Copied out of the array because the loop variable is shared by all passes, while a
            // local declared in the body belongs to one pass.
            var col = seg[i];
            p.Fill(q => Sdf.Intersect(Sdf.Polygon(q, wedge), Sdf.Circle(q, c, 44)), col);
        }
        p.Fill(q => Sdf.Ring(q, c, 46, 3), Ink);
        p.Outlined(4, Ink, (q => Sdf.Circle(q, c, 10), Gold));
        // The tip at y 26 reaches just inside the coloured slices, whose top is 68 - 44 = 24. The
        // pin is painted last so that it lies over the rim.
        Vector2[] pin = [V(52, 4), V(76, 4), V(64, 26)];
        p.Outlined(4, Ink, (q => Sdf.Polygon(q, pin), Red));
    }

    static void Calendar(PixelPainter p)
    {
        p.Outlined(O, Ink, (q => Sdf.Box(q, V(64, 70), V(50, 46), 12), Paper));
        p.Fill(q => Sdf.Intersect(Sdf.Box(q, V(64, 70), V(50, 46), 12), q.Y - 46), Red);
        // Covers y 45 to 49, hiding the seam at 46 where the red header ends.
        p.Fill(q => Sdf.Box(q, V(64, 47), V(50, 2), 0), Ink);
        p.Outlined(4, Ink, (q => Sdf.Capsule(q, V(42, 18), V(42, 36), 5), Steel), (q => Sdf.Capsule(q, V(86, 18), V(86, 36), 5), Steel));
        for (var r = 0; r < 2; r++)
        for (var col = 0; col < 4; col++)
        {
            // Columns centre on x 34, 54, 74 and 94, which is symmetric about 64; rows centre on y
            // 70 and 92. The highlighted day is at (74, 92).
            var at = V(34 + col * 20, 70 + r * 22);
            var hot = r == 1 && col == 2;
            p.Fill(q => Sdf.Box(q, at, V(7, 7), 3), hot ? Green : Steel);
        }
    }

    static void Lock(PixelPainter p)
    {
        // The shackle is a ring cut off below y 62. The body starts at 84 - 32 = 52, so the cut
        // ends fall within its area.
        p.Outlined(O, Ink,
            (q => Sdf.Intersect(Sdf.Ring(q, V(64, 48), 26, 7), q.Y - 62), Steel),
            (q => Sdf.Box(q, V(64, 84), V(42, 32), 12), Gold));
        p.Fill(q => Sdf.Intersect(Sdf.Box(q, V(64, 84), V(42, 32), 12), q.Y - 96), GoldDark);
        p.Fill(q => Sdf.Union(Sdf.Circle(q, V(64, 80), 9), Sdf.Capsule(q, V(64, 80), V(64, 98), 4)), Ink);
        p.Fill(q => Sdf.Box(q, V(40, 62), V(10, 4), 4), Shine);
    }

    static void Crown(PixelPainter p)
    {
        // Each of the three peaks carries a ball centred 4 pixels above it, such as (64, 26) and
        // (64, 22), so moving a peak means moving its ball too.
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

    static void Star(PixelPainter p)
    {
        var pts = Sdf.StarPoints(V(64, 68), 58, 26, 5);
        // Adding to a distance shrinks the shape, here by 2 pixels, the reverse of the subtraction
        // that other icons use to grow theirs.
        p.Outlined(O, Ink, (q => Sdf.Polygon(q, pts) + 2, Gold));
        var inner = Sdf.StarPoints(V(64, 68), 40, 18, 5);
        p.Fill(q => Sdf.Polygon(q, inner) + 2, GoldLight);
        p.Fill(q => Sdf.Intersect(Sdf.Polygon(q, pts), Sdf.Circle(q, V(50, 46), 10)), Shine);
    }

    static void Skull(PixelPainter p)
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
            // Gives x 52, 64 and 76, so the middle line falls on the icon's axis.
            var x = 52 + i * 12;
            p.Fill(q => Sdf.Capsule(q, V(x, 100), V(x, 110), 2.5f), Ink);
        }
        p.Fill(q => Sdf.Circle(q, V(44, 30), 8), new Color(1, 1, 1, 0.7f));
    }

    static void Play(PixelPainter p)
    {
        // The corners average to x 63.3, close to the disc's centre of 64, so the triangle looks
        // centred although its box is not.
        Vector2[] tri = [V(48, 36), V(94, 64), V(48, 92)];
        p.Outlined(O, Ink, (q => Sdf.Circle(q, V(64, 64), 54), Green));
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, V(64, 64), 54), q.Y - 84), Green.Shade(-0.18f));
        // The same triangle is grown by 5 in ink and then by 1 in white, which leaves a 4-pixel
        // dark border. The ink has to come first.
        p.Fill(q => Sdf.Polygon(q, tri) - 5, Ink);
        p.Fill(q => Sdf.Polygon(q, tri) - 1, White);
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, V(64, 64), 54), Sdf.Circle(q, V(42, 36), 14)), Shine);
    }

    static void Video(PixelPainter p)
    {
        // The lens begins at x 86, inside the body that ends at 52 + 44 = 96, so the two join
        // without a gap.
        Vector2[] lens = [V(86, 60), V(120, 38), V(120, 94), V(86, 72)];
        p.Outlined(O, Ink, (q => Sdf.Box(q, V(52, 66), V(44, 34), 12), Purple), (q => Sdf.Polygon(q, lens) - 3, Color.FromHex("#7C45E0")));
        Vector2[] tri = [V(40, 48), V(70, 66), V(40, 84)];
        p.Fill(q => Sdf.Polygon(q, tri) - 3, White);
        p.Fill(q => Sdf.Box(q, V(30, 40), V(12, 4), 4), new Color(1, 1, 1, 0.35f));
    }

    /// <summary>
    /// Shared by the on and off icons, so that the speaker stays identical when the setting is
    /// toggled.
    /// </summary>
    static float Speaker(Vector2 q)
    {
        Vector2[] cone = [V(20, 48), V(42, 48), V(70, 22), V(70, 106), V(42, 80), V(20, 80)];
        return Sdf.Polygon(q, cone) - 4;
    }

    static void Sound(PixelPainter p, bool on)
    {
        if (on)
        {
            // The term 78 - q.X is negative to the right of x 78, so only the right-hand arc of
            // each ring is kept. The speaker's grown edge is at 70 + 4 = 74, which leaves a gap
            // before the waves.
            float Wave(Vector2 q, float r) => Sdf.Intersect(Sdf.Ring(q, V(62, 64), r, 5), 78 - q.X);
            p.Outlined(O, Ink, (Speaker, Blue), (q => Wave(q, 30), White), (q => Wave(q, 48), White));
        }
        else
        {
            p.Outlined(O, Ink, (Speaker, Blue),
                (q => Sdf.Union(Sdf.Capsule(q, V(84, 46), V(116, 82), 6), Sdf.Capsule(q, V(116, 46), V(84, 82), 6)), Red));
        }
        p.Fill(q => Sdf.Box(q, V(30, 56), V(6, 3), 3), Shine);
    }

    static void Vibration(PixelPainter p, bool on)
    {
        float Phone(Vector2 q) => Sdf.Box(q, V(64, 64), V(26, 46), 10);
        if (on)
        {
            // A zigzag down one side of the phone, made of four joined strokes; dir sets the side
            // it bulges to. The calls with 20, -1 and 108, 1 mirror each other about x 64.
            float Zig(Vector2 q, float x, float dir)
            {
                var d = Sdf.Capsule(q, V(x, 34), V(x + 8 * dir, 48), 4);
                d = Sdf.Union(d, Sdf.Capsule(q, V(x + 8 * dir, 48), V(x, 64), 4));
                d = Sdf.Union(d, Sdf.Capsule(q, V(x, 64), V(x + 8 * dir, 80), 4));
                return Sdf.Union(d, Sdf.Capsule(q, V(x + 8 * dir, 80), V(x, 94), 4));
            }
            p.Outlined(O, Ink, (Phone, Blue), (q => Zig(q, 20, -1), Gold), (q => Zig(q, 108, 1), Gold));
        }
        else p.Outlined(O, Ink, (Phone, Color.FromHex("#7E8DA6")));
        p.Fill(q => Sdf.Box(q, V(64, 60), V(18, 32), 4), Cyan);
        p.Fill(q => Sdf.Circle(q, V(64, 100), 4), Ink);
        // The slash comes after the screen and button fills, which would otherwise paint over it.
        if (!on) p.Outlined(O, Ink, (q => Sdf.Capsule(q, V(26, 24), V(102, 104), 7), Red));
    }

    static void Close(PixelPainter p)
    {
        // Both strokes form a single distance, so the cross is outlined as one shape with no line
        // where they meet.
        float X(Vector2 q) => Sdf.Union(Sdf.Capsule(q, V(30, 30), V(98, 98), 14), Sdf.Capsule(q, V(98, 30), V(30, 98), 14));
        p.Outlined(O, Ink, (X, Red));
        p.Fill(q => Sdf.Capsule(q, V(32, 30), V(50, 48), 4), Shine);
    }

    static void Check(PixelPainter p)
    {
        // The two strokes share the point (50, 94), which makes the rounded corner of the tick;
        // move it in both.
        float Tick(Vector2 q) => Sdf.Union(Sdf.Capsule(q, V(22, 66), V(50, 94), 14), Sdf.Capsule(q, V(50, 94), V(106, 32), 14));
        p.Outlined(O, Ink, (Tick, Green));
        p.Fill(q => Sdf.Capsule(q, V(92, 34), V(84, 43), 3.5f), Shine);
    }

    static void Arrow(PixelPainter p)
    {
        Vector2[] shape = [V(14, 48), V(62, 48), V(62, 18), V(114, 64), V(62, 110), V(62, 80), V(14, 80)];
        p.Outlined(O, Ink, (q => Sdf.Polygon(q, shape) - 2, Gold));
        p.Fill(q => Sdf.Box(q, V(38, 55), V(18, 3), 3), Shine);
    }

    static void Clock(PixelPainter p)
    {
        var c = V(64, 66);
        p.Outlined(O, Ink, (q => Sdf.Circle(q, c, 52), Blue), (q => Sdf.Box(q, V(64, 12), V(12, 8), 4), Blue));
        p.Fill(q => Sdf.Circle(q, c, 40), Paper);
        // Steps of 3 out of 12 mark only the quarter hours. For i = 3 the direction is (1, 0), and
        // the mark runs from x 94 to 99 at the centre's height.
        for (var i = 0; i < 12; i += 3)
        {
            var a = i * MathF.Tau / 12;
            var dir = V(MathF.Sin(a), -MathF.Cos(a));
            p.Fill(q => Sdf.Capsule(q, c + dir * 30, c + dir * 35, 3), Steel);
        }
        p.Fill(q => Sdf.Union(Sdf.Capsule(q, c, c + V(0, -28), 5), Sdf.Capsule(q, c, c + V(20, 8), 5)), Ink);
        // Painted after the hands to cover the point where they join.
        p.Fill(q => Sdf.Circle(q, c, 6), Red);
    }

    static void Trophy(PixelPainter p)
    {
        // The cup, grown by 4, ends at y 80 and the base starts at 96. The stem box spans 74 to
        // 98, overlapping both, so a change to any of the three heights must keep those overlaps.
        Vector2[] cup = [V(30, 16), V(98, 16), V(92, 58), V(74, 76), V(54, 76), V(36, 58)];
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
    /// Draws each medal from three colours. The ring, the star and the second ribbon are shades
    /// derived from them, so a new rank needs only another call in PaintAll. With crown set, a
    /// small outlined crown replaces the star.
    /// </summary>
    static void Medal(PixelPainter p, Color disc, Color light, Color ribbon, bool crown = false)
    {
        // The ribbon ends, at y 60 to 66, lie below the disc's top edge at 84 - 36 = 48, so the
        // ribbons meet the disc without a gap.
        Vector2[] left = [V(30, 8), V(56, 8), V(72, 60), V(50, 66)];
        Vector2[] right = [V(72, 8), V(98, 8), V(78, 66), V(56, 60)];
        var c = V(64, 84);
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
            // A five-pointed star standing on two points reaches 18 above its centre but only
            // about 14.6 below, so moving it down by 2 makes it look centred on the disc.
            var star = Sdf.StarPoints(c + V(0, 2), 18, 8, 5);
            p.Fill(q => Sdf.Polygon(q, star), disc.Shade(-0.15f));
        }
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, c, 36), Sdf.Circle(q, V(50, 64), 10)), Shine);
    }
}
