using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using static Gravlo.Game.Content.Art.Shapes;

namespace Gravlo.Game.Content.Art;

/// <summary>
/// The game's own icon, painted like the stickers: a sky-blue rounded tile, a floating grass cube, the hero standing
/// on it and a bot flying off the edge. The window shows it and the publish script writes it at every size the
/// desktops want (PNG, Windows .ico, macOS .icns).
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes written for the desktops: Linux icon themes, the Windows .ico and the macOS .icns.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>The size the window asks the desktop to show (taskbars and title bars scale it down).</summary>
    public const int WindowSize = 64;

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The icon, <paramref name="size"/> pixels square, on a clear background.</summary>
    public static Texture2D Paint(int size)
    {
        var e = StickerPen.ViewExtent;
        var canvas = new VectorCanvas(size, size, new ArtRect(-e, -e, e, e));
        var pen = new StickerPen(canvas);

        var tile = RoundRect(Vector2.Zero, new Vector2(0.96f), 0.34f);
        canvas.Fill(tile.Grow(StickerPen.InkWidth), StickerPen.Ink);
        canvas.Fill(tile, Art.Paint.Linear(V(0, -0.96f), V(0, 0.96f), Color.FromHex("#6FD8FF"), Color.FromHex("#3C7BFF")), silhouette: false);
        var inside = tile.Grow(-0.02f);
        // soft clouds low in the sky
        var clouds = Circle(V(-0.55f, -0.58f), 0.16f).Union(Circle(V(-0.38f, -0.62f), 0.2f)).Union(Circle(V(-0.2f, -0.57f), 0.14f))
            .Union(Circle(V(0.62f, 0.1f), 0.13f)).Union(Circle(V(0.78f, 0.07f), 0.16f));
        canvas.Fill(clouds.Intersect(inside), Color.White.WithAlpha(0.55f), silhouette: false);

        // the floating cube: a grass top and two earth sides
        var top = Polygon(V(0, 0.16f), V(0.6f, 0.42f), V(0, 0.68f), V(-0.6f, 0.42f));
        var left = Polygon(V(-0.6f, 0.42f), V(0, 0.68f), V(0, 0.92f), V(-0.6f, 0.66f));
        var right = Polygon(V(0.6f, 0.42f), V(0, 0.68f), V(0, 0.92f), V(0.6f, 0.66f));
        canvas.Fill(top.Union(left).Union(right).Grow(StickerPen.InkWidth), StickerPen.Ink);
        canvas.Fill(left, Color.FromHex("#E0883F"), silhouette: false);
        canvas.Fill(right, Color.FromHex("#B8642C"), silhouette: false);
        canvas.Fill(top, Art.Paint.Linear(V(0, 0.16f), V(0, 0.68f), Color.FromHex("#8DF06A"), Color.FromHex("#47C44A")), silhouette: false);
        canvas.Fill(Line(V(0, 0.68f), V(0, 0.92f), 0.025f), StickerPen.Ink, silhouette: false);
        canvas.Fill(Ellipse(V(-0.02f, 0.46f), 0.3f, 0.09f), Color.FromHex("#2A1838").WithAlpha(0.25f), silhouette: false);

        // the hero: a round coral bean with a big happy face
        var body = RoundRect(V(-0.04f, 0.06f), new Vector2(0.3f, 0.38f), 0.29f);
        // little arms: one at its side, one thrown up after the shove
        pen.Part(Ellipse(V(-0.36f, 0.28f), 0.07f, 0.12f).Rotate(25f, V(-0.36f, 0.28f)), Color.FromHex("#F04A60"), shade: false, gloss: false);
        pen.Part(Ellipse(V(0.3f, 0.12f), 0.07f, 0.12f).Rotate(-50f, V(0.3f, 0.12f)), Color.FromHex("#F04A60"), shade: false, gloss: false);
        pen.Part(body, Color.FromHex("#FF5A6E"));
        pen.Face(V(-0.04f, -0.06f), 0.46f);

        // a bot knocked off the edge, with speed lines
        var bot = Circle(V(0.6f, -0.5f), 0.17f);
        foreach (var (a, b) in new[] { (V(0.22f, -0.3f), V(0.38f, -0.4f)), (V(0.28f, -0.16f), V(0.42f, -0.24f)), (V(0.36f, -0.5f), V(0.44f, -0.56f)) })
            canvas.Fill(Line(a, b, 0.05f), Color.White, silhouette: false);
        pen.Part(bot, Color.FromHex("#FFD23F"));
        pen.DotEye(V(0.55f, -0.54f), 0.035f);
        pen.DotEye(V(0.67f, -0.5f), 0.035f);
        canvas.Fill(Circle(V(0.62f, -0.42f), 0.045f), StickerPen.Ink, silhouette: false);

        pen.Sparkle(V(-0.62f, -0.18f), 0.13f);
        pen.Sparkle(V(0.12f, -0.74f), 0.08f);
        // a glossy rim along the top of the tile
        canvas.Fill(tile.Grow(-0.05f).Subtract(tile.Translate(V(0, 0.09f))), Color.White.WithAlpha(0.4f), silhouette: false);
        pen.Finish();
        var tex = canvas.ToTexture($"gravlo_icon_{size}", StickerPen.Ink);
        tex.Filter = FilterMode.Bilinear;
        return tex;
    }
}
