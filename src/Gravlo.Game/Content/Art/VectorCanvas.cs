using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Art;

/// <summary>
/// Paints shapes into a picture with exact anti-aliased edges. Pixels are kept premultiplied in floats while
/// painting, so layers composite correctly, and turned into a <see cref="Texture2D"/> at the end.
///
/// The canvas shows <see cref="View"/> (art units; by default -1..1 both ways, y down). Shapes painted with
/// <c>silhouette: true</c> also join the picture's silhouette, which <see cref="OutlineAndShadow"/> later grows into
/// a bold outline and a soft drop shadow painted underneath everything.
/// </summary>
public sealed class VectorCanvas
{
    readonly float[] _px;
    float[]? _silhouette;
    readonly float _scale;

    /// <summary>A square canvas of <paramref name="size"/> pixels showing -1..1.</summary>
    public VectorCanvas(int size) : this(size, size, new ArtRect(-1, -1, 1, 1)) { }

    public VectorCanvas(int width, int height, ArtRect view)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs at least one pixel");
        Width = width;
        Height = height;
        View = view;
        _scale = width / view.Width;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public ArtRect View { get; }

    /// <summary>Pixels per art unit.</summary>
    public float PixelsPerUnit => _scale;

    /// <summary>How far beyond a silhouette shape its distance is recorded (art units): the outline width plus
    /// the shadow's softness is enough.</summary>
    public float SilhouetteReach { get; set; } = 0.14f;

    /// <summary>Art units per pixel.</summary>
    public float Pixel => 1f / _scale;

    Vector2 PixelCentre(int x, int y) => new(View.MinX + (x + 0.5f) / _scale, View.MinY + (y + 0.5f) / _scale);

    (int X0, int Y0, int X1, int Y1) PixelSpan(ArtRect r)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((r.MinX - View.MinX) * _scale) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor((r.MinY - View.MinY) * _scale) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling((r.MaxX - View.MinX) * _scale) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling((r.MaxY - View.MinY) * _scale) + 1);
        return (x0, y0, x1, y1);
    }

    const int Block = 8;

    /// <summary>Paints <paramref name="shape"/> over what is there.</summary>
    public void Fill(Shape shape, Paint paint, bool silhouette = true)
    {
        var reach = silhouette ? SilhouetteReach : 0f;
        if (silhouette) _silhouette ??= NewSilhouette();
        var (x0, y0, x1, y1) = PixelSpan(shape.Bounds.Expand(reach));
        var reachPx = MathF.Max(reach * _scale, 0.5f);
        // Work in blocks: one distance at a block's centre says whether the whole block is far outside (skip it)
        // or deep inside (no edge to anti-alias), since a distance can change by at most one per pixel moved.
        for (var by = y0; by <= y1; by += Block)
            for (var bx = x0; bx <= x1; bx += Block)
            {
                var ex = Math.Min(bx + Block - 1, x1);
                var ey = Math.Min(by + Block - 1, y1);
                var cx = (bx + ex) * 0.5f + 0.5f;
                var cy = (by + ey) * 0.5f + 0.5f;
                var centre = new Vector2(View.MinX + cx / _scale, View.MinY + cy / _scale);
                var dc = shape.Distance(centre) * _scale;
                var halfDiagonal = MathF.Sqrt((ex - bx + 1) * (ex - bx + 1) + (ey - by + 1) * (ey - by + 1)) * 0.5f;
                if (dc - halfDiagonal > reachPx) continue;
                if (dc + halfDiagonal < -1.5f) FillSolidBlock(bx, by, ex, ey, paint, silhouette ? dc + halfDiagonal : float.NaN);
                else FillEdgeBlock(shape, paint, bx, by, ex, ey, silhouette, reachPx);
            }
    }

    void FillSolidBlock(int x0, int y0, int x1, int y1, Paint paint, float silhouetteBound)
    {
        var solid = paint.IsSolid;
        var c = paint.Solid;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var i = y * Width + x;
                if (!float.IsNaN(silhouetteBound) && silhouetteBound < _silhouette![i]) _silhouette[i] = silhouetteBound;
                if (!solid) c = paint.At(PixelCentre(x, y));
                Over(4 * i, c, c.A);
            }
    }

    void FillEdgeBlock(Shape shape, Paint paint, int x0, int y0, int x1, int y1, bool silhouette, float reachPx)
    {
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var i = y * Width + x;
                var p = PixelCentre(x, y);
                var d = shape.Distance(p) * _scale;
                if (silhouette && d < reachPx && d < _silhouette![i]) _silhouette[i] = d;
                var cov = 0.5f - d;
                if (cov <= 0f) continue;
                if (cov > 1f) cov = 1f;
                var c = paint.IsSolid ? paint.Solid : paint.At(p);
                Over(4 * i, c, c.A * cov);
            }
    }

    /// <summary>Covers the whole canvas with <paramref name="paint"/>.</summary>
    public void FillAll(Paint paint)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var c = paint.At(PixelCentre(x, y));
                Over(4 * (y * Width + x), c, c.A);
            }
    }

    /// <summary>
    /// Paints, underneath everything so far, the silhouette grown by <paramref name="width"/> in
    /// <paramref name="ink"/>, and below that a soft shadow of the outlined silhouette moved by
    /// <paramref name="shadowOffset"/> and faded over <paramref name="shadowSoftness"/> (art units).
    /// </summary>
    public void OutlineAndShadow(Color ink, float width, Vector2 shadowOffset, float shadowSoftness, float shadowAlpha)
    {
        if (_silhouette is null) return;
        var w = width * _scale;
        var soft = MathF.Max(shadowSoftness * _scale, 0.5f);
        var off = shadowOffset * _scale;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = y * Width + x;
                var cov = Math.Clamp(0.5f - (_silhouette[i] - w), 0f, 1f);
                if (cov > 0f) Under(4 * i, ink, ink.A * cov);
                if (shadowAlpha <= 0f) continue;
                var ds = SampleSilhouette(x - off.X, y - off.Y) - w;
                var t = Math.Clamp(0.5f - ds / (2f * soft), 0f, 1f);
                t = t * t * (3f - 2f * t);
                if (t > 0f) Under(4 * i, ink, shadowAlpha * t);
            }
    }

    float SampleSilhouette(float fx, float fy)
    {
        var x = (int)MathF.Round(fx);
        var y = (int)MathF.Round(fy);
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return float.MaxValue;
        return _silhouette![y * Width + x];
    }

    float[] NewSilhouette()
    {
        var s = new float[Width * Height];
        Array.Fill(s, float.MaxValue);
        return s;
    }

    // Source over destination, premultiplied.
    void Over(int i, Color c, float a)
    {
        if (a <= 0f) return;
        var k = 1f - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    // Destination over source: paints behind what is already there.
    void Under(int i, Color c, float a)
    {
        var k = (1f - _px[i + 3]) * a;
        if (k <= 0f) return;
        _px[i] += c.R * k;
        _px[i + 1] += c.G * k;
        _px[i + 2] += c.B * k;
        _px[i + 3] += k;
    }

    /// <summary>The straight (not premultiplied) colour at a pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = 4 * (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1));
        var a = _px[i + 3];
        return a <= 1e-6f ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>
    /// The picture as a texture. Fully transparent pixels take the colour <paramref name="matte"/> so that filtering
    /// at the edge blends toward it (the outline's ink) instead of toward black.
    /// </summary>
    public Texture2D ToTexture(string name = "", Color? matte = null)
    {
        var tex = new Texture2D(Width, Height, name);
        CopyTo(tex, matte);
        return tex;
    }

    /// <summary>Writes the picture into <paramref name="texture"/> (same size) and marks it changed.</summary>
    public void CopyTo(Texture2D texture, Color? matte = null)
    {
        if (texture.Width != Width || texture.Height != Height) throw new ArgumentException("the texture is not the canvas's size", nameof(texture));
        var m = matte ?? Color.Black;
        var (mr, mg, mb, _) = m.ToBytes();
        var dst = texture.Pixels;
        for (var i = 0; i < Width * Height; i++)
        {
            var o = 4 * i;
            var a = _px[o + 3];
            if (a <= 0.5f / 255f)
            {
                dst[o] = mr; dst[o + 1] = mg; dst[o + 2] = mb; dst[o + 3] = 0;
                continue;
            }
            var inv = 1f / a;
            dst[o] = ToByte(_px[o] * inv);
            dst[o + 1] = ToByte(_px[o + 1] * inv);
            dst[o + 2] = ToByte(_px[o + 2] * inv);
            dst[o + 3] = ToByte(a);
        }
        texture.Apply();
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
