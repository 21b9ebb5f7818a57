using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>Icons the panels need beyond the built-in set, painted into the shared atlas the first time they are asked for.</summary>
public static class PanelIcons
{
    public const string NoSignal = "no_signal";
    public const string Warning = "warning";
    public const string Heart = "heart";

    const float O = 6f;
    static readonly Color Ink = Color.FromHex("#1E1433");
    static readonly object Gate = new();

    /// <summary>The shared atlas with the panel icons in it.</summary>
    public static IconAtlas Atlas
    {
        get
        {
            var atlas = Icons.Atlas;
            lock (Gate)
            {
                if (!atlas.Contains(NoSignal)) atlas.Add(NoSignal, PaintNoSignal);
                if (!atlas.Contains(Warning)) atlas.Add(Warning, PaintWarning);
                if (!atlas.Contains(Heart)) atlas.Add(Heart, PaintHeart);
            }
            return atlas;
        }
    }

    static Vector2 V(float x, float y) => new(x, y);

    static void PaintNoSignal(PixelPainter p)
    {
        var c = V(64, 102);
        var blue = Color.FromHex("#3FA2FF");
        // Three arcs over a dot, cut to the upper quarter, with a red bar across. Everything keeps a dozen pixels clear
        // of the cell's edge, so the smaller mip levels do not bleed a neighbour into it.
        static float Arc(Vector2 q, Vector2 c, float r) => Sdf.Intersect(Sdf.Ring(q, c, r, 7), Sdf.Polygon(q, [c, c + new Vector2(-100, -100), c + new Vector2(100, -100)]));
        p.Outlined(O, Ink,
            (q => Arc(q, c, 66), blue),
            (q => Arc(q, c, 44), blue),
            (q => Arc(q, c, 22), blue),
            (q => Sdf.Circle(q, c - V(0, 2), 10), blue));
        p.Outlined(O, Ink, (q => Sdf.Capsule(q, V(28, 24), V(100, 108), 8), Color.FromHex("#FF4D5E")));
    }

    static void PaintWarning(PixelPainter p)
    {
        var tri = new[] { V(64, 16), V(112, 106), V(16, 106) };
        p.Outlined(O, Ink, (q => Sdf.Polygon(q, tri) - 6, Color.FromHex("#FFC93C")));
        p.Fill(q => Sdf.Capsule(q, V(64, 46), V(64, 74), 8), Ink);
        p.Fill(q => Sdf.Circle(q, V(64, 91), 8), Ink);
        p.Fill(q => Sdf.Intersect(Sdf.Polygon(q, tri) - 2, Sdf.Circle(q, V(50, 40), 16)), new Color(1, 1, 1, 0.4f));
    }

    static void PaintHeart(PixelPainter p)
    {
        static float Heart(Vector2 q) => Sdf.Union(Sdf.Union(Sdf.Circle(q, new Vector2(44, 50), 28), Sdf.Circle(q, new Vector2(84, 50), 28)),
            Sdf.Polygon(q, [new Vector2(18, 62), new Vector2(110, 62), new Vector2(64, 112)]));
        p.Outlined(O, Ink, (Heart, Color.FromHex("#FF4D7A")));
        p.Fill(q => Sdf.Circle(q, V(42, 44), 10), new Color(1, 1, 1, 0.55f));
    }
}
