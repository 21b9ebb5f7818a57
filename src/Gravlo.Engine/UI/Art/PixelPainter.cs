using System.Numerics;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.UI;

/// <summary>
/// Paints anti-aliased shapes into a square area of a texture, in the area's own pixel coordinates (0,0 top left).
/// A shape is a signed distance function; each is blended over what is there. <see cref="Outlined"/> paints the
/// game's icon look: a dark outline around the union of the parts, then the parts' fills.
/// </summary>
public sealed class PixelPainter
{
    readonly Texture2D _texture;
    readonly RectInt _area;

    public PixelPainter(Texture2D texture, RectInt area)
    {
        _texture = texture;
        _area = area;
    }

    /// <summary>The area's size in pixels.</summary>
    public int Size => Math.Min(_area.Width, _area.Height);

    public int Width => _area.Width;
    public int Height => _area.Height;

    /// <summary>Blends a shape of one colour.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color, float grow = 0) => Fill(sdf, _ => color, grow);

    /// <summary>Blends a shape whose colour varies over the area (gradients, shine).</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> color, float grow = 0)
    {
        var px = _texture.Pixels;
        for (var y = 0; y < _area.Height; y++)
        {
            for (var x = 0; x < _area.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = sdf(p) - grow;
                if (d >= 0.5f) continue;
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                var c = color(p);
                Blend(px, ((_area.Y + y) * _texture.Width + _area.X + x) * 4, c.R, c.G, c.B, c.A * cover);
            }
        }
    }

    /// <summary>
    /// The icon look: every part grown by <paramref name="outline"/> in <paramref name="outlineColor"/> first (so the
    /// outline goes round the whole picture, not between its parts), then each part's fill in order.
    /// </summary>
    public void Outlined(float outline, Color outlineColor, params (Func<Vector2, float> Shape, Color Fill)[] parts)
    {
        Fill(p =>
        {
            var d = float.MaxValue;
            foreach (var part in parts) d = MathF.Min(d, part.Shape(p));
            return d;
        }, outlineColor, outline);
        foreach (var (shape, fill) in parts) Fill(shape, fill);
    }

    /// <summary>A soft shadow under a shape: its distance blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(Func<Vector2, float> sdf, Vector2 offset, float blur, Color color)
    {
        var px = _texture.Pixels;
        for (var y = 0; y < _area.Height; y++)
        {
            for (var x = 0; x < _area.Width; x++)
            {
                var d = sdf(new Vector2(x + 0.5f, y + 0.5f) - offset);
                if (d >= blur) continue;
                var t = Math.Clamp(1f - (d + blur) / (2 * blur), 0f, 1f);
                var a = color.A * t * t * (3 - 2 * t);
                Blend(px, ((_area.Y + y) * _texture.Width + _area.X + x) * 4, color.R, color.G, color.B, a);
            }
        }
    }

    static void Blend(byte[] px, int i, float r, float g, float b, float a)
    {
        if (a <= 0) return;
        a = MathF.Min(a, 1);
        var da = px[i + 3] / 255f;
        var oa = a + da * (1 - a);
        if (oa <= 0) return;
        px[i] = ToByte((r * a + px[i] / 255f * da * (1 - a)) / oa);
        px[i + 1] = ToByte((g * a + px[i + 1] / 255f * da * (1 - a)) / oa);
        px[i + 2] = ToByte((b * a + px[i + 2] / 255f * da * (1 - a)) / oa);
        px[i + 3] = ToByte(oa);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
