using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>
/// The icon renderer of headless runs: no camera, no meshes, just a soft round badge in the subject's main colour
/// (lighter at the top, as if lit from above) on the shot's background. Tests and tools still get a real texture of
/// the right size that tells icons apart by colour.
/// </summary>
public sealed class FlatIconRenderer : IIconRenderer
{
    public Texture2D Render(GameObject subject, IconShot shot)
    {
        ArgumentNullException.ThrowIfNull(subject);
        ArgumentNullException.ThrowIfNull(shot);
        var tex = new Texture2D(Math.Max(1, shot.Width), Math.Max(1, shot.Height), shot.Name);
        var main = IconRenderer.MainColorOf(subject);
        var w = tex.Width;
        var h = tex.Height;
        var radius = MathF.Min(w, h) * 0.42f;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        // A pixel and a half of soft edge, so the badge is smooth at any size.
        var feather = 1.5f;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var d = Vector2.Distance(p, centre);
            var cover = MathEx.Clamp01((radius - d) / feather + 0.5f);
            var lit = main.Shade(0.25f * -((p.Y - centre.Y) / radius));
            tex.SetPixel(x, y, Over(lit with { A = cover }, shot.Background));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Source over destination, both straight (not premultiplied) alpha.</summary>
    static Color Over(Color src, Color dst)
    {
        var a = src.A + dst.A * (1f - src.A);
        if (a <= 1e-6f) return Color.Clear;
        return new Color(
            (src.R * src.A + dst.R * dst.A * (1f - src.A)) / a,
            (src.G * src.A + dst.G * dst.A * (1f - src.A)) / a,
            (src.B * src.A + dst.B * dst.A * (1f - src.A)) / a,
            a);
    }
}
