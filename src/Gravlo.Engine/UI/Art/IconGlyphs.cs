/*
 * Builds each glyph from signed distance shapes: a function gives a point q a distance, negative
 * inside the shape, and Sdf joins or cuts such functions. An IconAtlas made with glyphs calls
 * PaintAll, which walks All, asks Painter for the method of each name and passes it to the atlas,
 * which runs it on a painter for one cell. Each method lays down an outlined silhouette first and
 * then fills details over it, so the order of calls is the order of layers. Coordinates run from 0
 * to 128 with y growing downwards, and no state passes between glyphs.
 */
using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// The interface's plain glyphs (gear, lock, star, play, video, sound, vibration, close, check, arrow, clock) and the
/// look every painted icon shares, each drawn on a 128-pixel grid from a few bold shapes: a dark outline round the
/// whole picture, bright fills, and a light shine for depth. A game paints its own pictures the same way.
/// </summary>
public static class IconGlyphs
{
    /// <summary>
    /// These names are both the cases in Painter and the keys in the atlas, matched by exact case.
    /// A new glyph needs an entry in All, or PaintAll skips it, and a case in Painter, or PaintAll
    /// throws and an atlas with glyphs cannot be built.
    /// </summary>
    public const string Gear = "gear";
    public const string Lock = "lock";
    public const string Star = "star";
    public const string Play = "play";
    public const string Video = "video";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string VibrationOn = "vibration_on";
    public const string VibrationOff = "vibration_off";
    public const string Close = "close";
    public const string Check = "check";
    public const string Arrow = "arrow";
    public const string Clock = "clock";

    /// <summary>Every glyph, in the order <see cref="PaintAll"/> paints them.</summary>
    public static IReadOnlyList<string> All { get; } =
        [Gear, Lock, Star, Play, Video, SoundOn, SoundOff, VibrationOn, VibrationOff, Close, Check, Arrow, Clock];

    /// <summary>Outline width, in pixels of the 128-pixel grid.</summary>
    public const float O = 6f;

    public static readonly Color Ink = Color.FromHex("#1E1433");
    /// <summary>
    /// Partly transparent, so it has to be filled after the shape it lies on.
    /// </summary>
    public static readonly Color Shine = new(1, 1, 1, 0.55f);
    public static readonly Color Gold = Color.FromHex("#FFC93C"), GoldDark = Color.FromHex("#E8931C"), GoldLight = Color.FromHex("#FFEB8A");
    public static readonly Color Red = Color.FromHex("#FF4D5E"), Green = Color.FromHex("#4BD865"), Blue = Color.FromHex("#3FA2FF");
    public static readonly Color White = Color.FromHex("#FFFFFF"), Paper = Color.FromHex("#F4F1FF"), Steel = Color.FromHex("#B9C7DA");
    public static readonly Color Purple = Color.FromHex("#A96BFF"), Pink = Color.FromHex("#FF5FA8"), Cyan = Color.FromHex("#4FE0FF");

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The painter of the glyph called <paramref name="name"/>.</summary>
    public static Action<PixelPainter> Painter(string name) => name switch
    {
        Gear => PaintGear,
        Lock => PaintLock,
        Star => PaintStar,
        Play => PaintPlay,
        Video => PaintVideo,
        SoundOn => static p => PaintSound(p, on: true),
        SoundOff => static p => PaintSound(p, on: false),
        VibrationOn => static p => PaintVibration(p, on: true),
        VibrationOff => static p => PaintVibration(p, on: false),
        Close => PaintClose,
        Check => PaintCheck,
        Arrow => PaintArrow,
        Clock => PaintClock,
        _ => throw new ArgumentException($"no glyph named '{name}'", nameof(name)),
    };

    /// <summary>Paints every glyph into <paramref name="atlas"/>.</summary>
    public static void PaintAll(IconAtlas atlas)
    {
        // Add takes a fresh cell on each call, even for a known name, so painting twice into one
        // atlas uses 26 cells and leaves the names on the later 13.
        foreach (var name in All) atlas.Add(name, Painter(name));
    }

    public static void PaintGear(PixelPainter p)
    {
        var c = V(64, 64);
        float Teeth(Vector2 q)
        {
            var d = Sdf.Circle(q, c, 40);
            for (var i = 0; i < 8; i++)
            {
                // The teeth stand 45 degrees apart, clockwise from the top: i = 0 points to (0,
                // -1) and i = 2 to (1, 0), give or take rounding.
                var a = i * MathF.Tau / 8;
                var dir = V(MathF.Sin(a), -MathF.Cos(a));
                // A tooth starts at 30, inside the disc of radius 40, so no gap shows. Its round
                // tip ends at 48 + 9 = 57, and the outline brings that to 63, just within the 64
                // pixels from centre to edge.
                d = Sdf.Union(d, Sdf.Capsule(q, c + dir * 30, c + dir * 48, 9));
            }
            return Sdf.Subtract(d, Sdf.Circle(q, c, 16));
        }
        p.Outlined(O, Ink, (Teeth, Steel));
        p.Fill(q => Sdf.Subtract(Sdf.Ring(q, c, 28, 5), Sdf.Circle(q, c, 16)), Color.FromHex("#8EA0B8"));
        // The highlight comes within about 13 pixels of the centre, so without the intersection it
        // would spill into the hole of radius 16.
        p.Fill(q => Sdf.Intersect(Teeth(q), Sdf.Circle(q, V(48, 40), 16)), new Color(1, 1, 1, 0.35f));
    }

    public static void PaintLock(PixelPainter p)
    {
        // The term q.Y - 62 is negative above y = 62, so only the upper part of the ring is kept.
        // The body begins at 84 - 32 = 52, and this overlap joins the two into one silhouette.
        p.Outlined(O, Ink,
            (q => Sdf.Intersect(Sdf.Ring(q, V(64, 48), 26, 7), q.Y - 62), Steel),
            (q => Sdf.Box(q, V(64, 84), V(42, 32), 12), Gold));
        p.Fill(q => Sdf.Intersect(Sdf.Box(q, V(64, 84), V(42, 32), 12), q.Y - 96), GoldDark);
        p.Fill(q => Sdf.Union(Sdf.Circle(q, V(64, 80), 9), Sdf.Capsule(q, V(64, 80), V(64, 98), 4)), Ink);
        p.Fill(q => Sdf.Box(q, V(40, 62), V(10, 4), 4), Shine);
    }

    public static void PaintStar(PixelPainter p)
    {
        var pts = Sdf.StarPoints(V(64, 68), 58, 26, 5);
        // Adding 2 to a distance draws the edges in by 2 pixels; subtracting, as other glyphs do,
        // pushes them out and rounds the corners.
        p.Outlined(O, Ink, (q => Sdf.Polygon(q, pts) + 2, Gold));
        var inner = Sdf.StarPoints(V(64, 68), 40, 18, 5);
        p.Fill(q => Sdf.Polygon(q, inner) + 2, GoldLight);
        p.Fill(q => Sdf.Intersect(Sdf.Polygon(q, pts), Sdf.Circle(q, V(50, 46), 10)), Shine);
    }

    public static void PaintPlay(PixelPainter p)
    {
        Vector2[] tri = [V(48, 36), V(94, 64), V(48, 92)];
        p.Outlined(O, Ink, (q => Sdf.Circle(q, V(64, 64), 54), Green));
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, V(64, 64), 54), q.Y - 84), Green.Shade(-0.18f));
        // The triangle grown by 5 in ink, then by 1 in white, leaves a dark rim 4 pixels wide; the
        // other order would bury the white.
        p.Fill(q => Sdf.Polygon(q, tri) - 5, Ink);
        p.Fill(q => Sdf.Polygon(q, tri) - 1, White);
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, V(64, 64), 54), Sdf.Circle(q, V(42, 36), 14)), Shine);
    }

    public static void PaintVideo(PixelPainter p)
    {
        // The lens starts at x = 86, inside the body that ends at 52 + 44 = 96, so the two share
        // one outline.
        Vector2[] lens = [V(86, 60), V(120, 38), V(120, 94), V(86, 72)];
        p.Outlined(O, Ink, (q => Sdf.Box(q, V(52, 66), V(44, 34), 12), Purple), (q => Sdf.Polygon(q, lens) - 3, Color.FromHex("#7C45E0")));
        Vector2[] tri = [V(40, 48), V(70, 66), V(40, 84)];
        p.Fill(q => Sdf.Polygon(q, tri) - 3, White);
        p.Fill(q => Sdf.Box(q, V(30, 40), V(12, 4), 4), new Color(1, 1, 1, 0.35f));
    }

    static float Speaker(Vector2 q)
    {
        Vector2[] cone = [V(20, 48), V(42, 48), V(70, 22), V(70, 106), V(42, 80), V(20, 80)];
        return Sdf.Polygon(q, cone) - 4;
    }

    public static void PaintSound(PixelPainter p, bool on)
    {
        if (on)
        {
            // The term 78 - q.X is negative to the right of x = 78, which cuts each ring down to
            // an arc facing away from the speaker.
            float Wave(Vector2 q, float r) => Sdf.Intersect(Sdf.Ring(q, V(62, 64), r, 5), 78 - q.X);
            p.Outlined(O, Ink, (Speaker, Blue), (q => Wave(q, 30), White), (q => Wave(q, 48), White));
        }
        else
        {
            // The cross spans x = 78 to 122 with its radius of 6, and its outline ends at 128, the
            // grid's edge, so it has no room to grow or move right.
            p.Outlined(O, Ink, (Speaker, Blue),
                (q => Sdf.Union(Sdf.Capsule(q, V(84, 46), V(116, 82), 6), Sdf.Capsule(q, V(116, 46), V(84, 82), 6)), Red));
        }
        p.Fill(q => Sdf.Box(q, V(30, 56), V(6, 3), 3), Shine);
    }

    public static void PaintVibration(PixelPainter p, bool on)
    {
        float Phone(Vector2 q) => Sdf.Box(q, V(64, 64), V(26, 46), 10);
        if (on)
        {
            // Draws a four-stroke zigzag down from (x, 34), bending 8 pixels towards dir.
            // Neighbouring strokes share an end point, so the joints stay closed, and x = 20 with
            // -1 mirrors x = 108 with 1.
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
        // The strike comes last, in its own outlined call, so it crosses over the screen and
        // button and its dark edge sets it apart from the phone.
        if (!on) p.Outlined(O, Ink, (q => Sdf.Capsule(q, V(26, 24), V(102, 104), 7), Red));
    }

    public static void PaintClose(PixelPainter p)
    {
        float X(Vector2 q) => Sdf.Union(Sdf.Capsule(q, V(30, 30), V(98, 98), 14), Sdf.Capsule(q, V(98, 30), V(30, 98), 14));
        p.Outlined(O, Ink, (X, Red));
        p.Fill(q => Sdf.Capsule(q, V(32, 30), V(50, 48), 4), Shine);
    }

    public static void PaintCheck(PixelPainter p)
    {
        // Both strokes share the point (50, 94), where their round ends merge into a smooth
        // corner.
        float Tick(Vector2 q) => Sdf.Union(Sdf.Capsule(q, V(22, 66), V(50, 94), 14), Sdf.Capsule(q, V(50, 94), V(106, 32), 14));
        p.Outlined(O, Ink, (Tick, Green));
        p.Fill(q => Sdf.Capsule(q, V(92, 34), V(84, 43), 3.5f), Shine);
    }

    public static void PaintArrow(PixelPainter p)
    {
        Vector2[] shape = [V(14, 48), V(62, 48), V(62, 18), V(114, 64), V(62, 110), V(62, 80), V(14, 80)];
        p.Outlined(O, Ink, (q => Sdf.Polygon(q, shape) - 2, Gold));
        p.Fill(q => Sdf.Box(q, V(38, 55), V(18, 3), 3), Shine);
    }

    public static void PaintClock(PixelPainter p)
    {
        var c = V(64, 66);
        // The knob reaches down to y = 20 and the face up to 66 - 52 = 14, so they overlap and are
        // outlined as one.
        p.Outlined(O, Ink, (q => Sdf.Circle(q, c, 52), Blue), (q => Sdf.Box(q, V(64, 12), V(12, 8), 4), Blue));
        p.Fill(q => Sdf.Circle(q, c, 40), Paper);
        // Steps of 3 give marks at the quarters only: i = 3 points right, from (94, 66) to (99,
        // 66). Their ends reach 35 + 3 = 38 from the centre, inside the paper disc of radius 40.
        for (var i = 0; i < 12; i += 3)
        {
            var a = i * MathF.Tau / 12;
            var dir = V(MathF.Sin(a), -MathF.Cos(a));
            p.Fill(q => Sdf.Capsule(q, c + dir * 30, c + dir * 35, 3), Steel);
        }
        p.Fill(q => Sdf.Union(Sdf.Capsule(q, c, c + V(0, -28), 5), Sdf.Capsule(q, c, c + V(20, 8), 5)), Ink);
        // Filled after the hands to cover the point where they meet.
        p.Fill(q => Sdf.Circle(q, c, 6), Red);
    }
}
