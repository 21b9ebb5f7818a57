using System.Numerics;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.UI;

/// <summary>
/// Interface sprites painted in code: rounded panels and buttons (9-sliced, so one sprite serves any size), pills,
/// circles and gradients. Each distinct request is painted once and shared.
/// </summary>
public static class SpriteFactory
{
    static readonly Dictionary<object, Sprite> Cache = new();
    static readonly object Gate = new();

    static Sprite Cached(object key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            s = make();
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>A rounded panel or button background, 9-sliced so it stretches to any size without bending its corners.</summary>
    public static Sprite RoundedPanel(PanelStyle style) => Cached(style, () => PaintPanel(style, style.Radius));

    /// <summary>A pill as tall as <paramref name="height"/>: a rounded panel whose ends are half circles.</summary>
    public static Sprite Pill(float height, PanelStyle style) =>
        Cached(("pill", height, style), () => PaintPanel(style, MathF.Max(1, (height - style.ShadowOffset) * 0.5f - 2)));

    static Sprite PaintPanel(PanelStyle s, float radius)
    {
        const int pad = 3;
        const int middle = 32;
        var shadow = (int)MathF.Ceiling(MathF.Max(0, s.ShadowOffset));
        var r = (int)MathF.Ceiling(radius);
        var w = 2 * (r + pad) + middle;
        var h = 2 * (r + pad) + middle + shadow;
        var tex = new Texture2D(w, h, "panel");
        var p = new PixelPainter(tex, new RectInt(0, 0, w, h));
        var c = new Vector2(w * 0.5f, (h - shadow) * 0.5f);
        var half = new Vector2(w * 0.5f - pad, (h - shadow) * 0.5f - pad);
        float Body(Vector2 q) => Sdf.Box(q, c, half, radius);
        if (shadow > 0 && s.Shadow.A > 0) p.Shadow(Body, new Vector2(0, shadow), 3f, s.Shadow);
        if (s.BorderWidth > 0) p.Fill(Body, s.Border);
        var bw = s.BorderWidth;
        float Inner(Vector2 q) => Sdf.Box(q, c, half - new Vector2(bw), MathF.Max(1, radius - bw));
        var top = c.Y - half.Y + bw;
        var bottom = c.Y + half.Y - bw;
        var light = s.Fill.Shade(s.Gradient);
        var dark = s.Fill.Shade(-s.Gradient * 0.5f);
        p.Fill(Inner, q => Color.Lerp(light, dark, (q.Y - top) / MathF.Max(1, bottom - top)));
        if (s.Lip > 0)
        {
            var lipColor = s.Fill.Shade(-0.28f);
            var lipTop = bottom - s.Lip;
            p.Fill(q => Sdf.Intersect(Inner(q), lipTop - q.Y), lipColor);
        }
        // A soft shine along the top edge.
        p.Fill(q => Sdf.Intersect(Sdf.Box(q, c - new Vector2(0, half.Y - bw - radius * 0.35f), new Vector2(half.X - bw - radius * 0.5f, radius * 0.18f + 2), radius * 0.18f + 2), Inner(q) + 2),
            new Color(1, 1, 1, 0.28f));
        tex.Apply();
        var slice = r + pad;
        return new Sprite(tex, new RectInt(0, 0, w, h), new Vector2(0.5f), new Vector4(slice, slice + shadow, slice, slice), "panel");
    }

    /// <summary>
    /// The keyboard focus ring: a bright rounded band with a dark edge either side (so it reads on light and dark
    /// panels alike), 9-sliced to go round a control of any size; its middle is clear.
    /// </summary>
    public static Sprite FocusRing(float radius, float width, Color band, Color edge) => Cached(("ring", radius, width, band, edge), () =>
    {
        const int pad = 3;
        const int middle = 16;
        var r = (int)MathF.Ceiling(radius);
        var size = 2 * (r + pad) + middle;
        var tex = new Texture2D(size, size, "focus ring");
        var p = new PixelPainter(tex, new RectInt(0, 0, size, size));
        var c = new Vector2(size * 0.5f);
        var half = new Vector2(size * 0.5f - pad);
        float Band(Vector2 q) => MathF.Abs(Sdf.Box(q, c, half - new Vector2(width * 0.5f + 2), radius - width * 0.5f - 2)) - width * 0.5f;
        p.Fill(q => Band(q) - 2.5f, edge);
        p.Fill(Band, band);
        tex.Apply();
        var slice = r + pad;
        return new Sprite(tex, new RectInt(0, 0, size, size), new Vector2(0.5f), new Vector4(slice, slice, slice, slice), "focus ring");
    });

    /// <summary>A filled circle with an optional border, <paramref name="diameter"/> pixels across.</summary>
    public static Sprite Circle(int diameter, Color fill, Color border = default, float borderWidth = 0) =>
        Cached(("circle", diameter, fill, border, borderWidth), () =>
        {
            var tex = new Texture2D(diameter, diameter, "circle");
            var p = new PixelPainter(tex, new RectInt(0, 0, diameter, diameter));
            var c = new Vector2(diameter * 0.5f);
            var r = diameter * 0.5f - 1;
            if (borderWidth > 0) p.Fill(q => Sdf.Circle(q, c, r), border);
            p.Fill(q => Sdf.Circle(q, c, r - borderWidth), fill);
            tex.Apply();
            return new Sprite(tex, "circle");
        });

    /// <summary>A top-to-bottom gradient (backdrops, bars).</summary>
    public static Sprite VerticalGradient(Color top, Color bottom, int height = 256) =>
        Cached(("vgrad", top, bottom, height), () =>
        {
            var tex = new Texture2D(4, height, "gradient");
            for (var y = 0; y < height; y++)
            {
                var c = Color.Lerp(top, bottom, y / (float)(height - 1));
                for (var x = 0; x < 4; x++) tex.SetPixel(x, y, c);
            }
            tex.Apply();
            return new Sprite(tex, "gradient");
        });

    /// <summary>A round glow fading from <paramref name="center"/> to transparent (behind rewards, highlights).</summary>
    public static Sprite RadialGlow(Color center, int size = 128) =>
        Cached(("glow", center, size), () =>
        {
            var tex = new Texture2D(size, size, "glow");
            var c = new Vector2(size * 0.5f);
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var t = Math.Clamp(1 - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / (size * 0.5f), 0, 1);
                tex.SetPixel(x, y, center with { A = center.A * t * t });
            }
            tex.Apply();
            return new Sprite(tex, "glow");
        });

    /// <summary>A plain white square, for flat shapes that still want a sprite (tinted by the image's colour).</summary>
    public static Sprite White => Cached("white", () =>
    {
        var tex = new Texture2D(4, 4, "white");
        Array.Fill(tex.Pixels, (byte)255);
        tex.Apply();
        return new Sprite(tex, "white");
    });
}
