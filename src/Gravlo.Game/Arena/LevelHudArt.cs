/*
 * Supplies two code-painted sprites, an enemy face and a pointing hand, by name from the atlas
 * shared with the other icons. Get looks in the atlas first and runs a painter only on a miss, so
 * later requests reuse the stored sprite. The painters build each picture from distance shapes,
 * back to front.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The level display's own pictures, painted once into the shared icon atlas.</summary>
public static class LevelHudArt
{
    public const string BotAlive = "arena_bot_alive";
    public const string Hand = "arena_hand";

    static readonly Color Ink = UiPalette.Ink;

    /// <summary>A picture of the shared atlas, painted the first time it is asked for.</summary>
    public static Sprite Get(string name)
    {
        var atlas = Icons.Atlas;
        // Lookup and add share one lock, so two callers cannot both miss and paint the same name
        // twice.
        lock (atlas)
        {
            if (atlas.TryGet(name, out var sprite)) return sprite;
            // A name with no painter here falls through to the atlas's own lookup.
            return name switch
            {
                BotAlive => atlas.Add(name, PaintBot),
                Hand => atlas.Add(name, PaintHand),
                _ => atlas.Get(name),
            };
        }
    }

    static Vector2 V(float x, float y) => new(x, y);

    // A round red brawler face, scowling.
    static void PaintBot(PixelPainter p)
    {
        p.Outlined(7f, Ink, (q => Sdf.Circle(q, V(64, 66), 50), Color.FromHex("#FF5A6E")));
        p.Fill(q => Sdf.Circle(q, V(64, 58), 40), Color.FromHex("#FF7A8A"));
        p.Fill(q => Sdf.Circle(q, V(46, 66), 12), Color.White);
        p.Fill(q => Sdf.Circle(q, V(82, 66), 12), Color.White);
        // Pupils sit 3 units inward and 2 down; reaching about 9.6 from the white's centre, they
        // stay inside its radius of 12.
        p.Fill(q => Sdf.Circle(q, V(49, 68), 6), Ink);
        p.Fill(q => Sdf.Circle(q, V(79, 68), 6), Ink);
        p.Fill(q => Sdf.Capsule(q, V(32, 46), V(56, 54), 4.5f), Ink);
        p.Fill(q => Sdf.Capsule(q, V(96, 46), V(72, 54), 4.5f), Ink);
        p.Fill(q => Sdf.Capsule(q, V(52, 92), V(76, 92), 4f), Ink);
    }

    // A pointing hand for the drag hint.
    static void PaintHand(PixelPainter p)
    {
        var skin = Color.FromHex("#FFE0C2");
        p.Outlined(6f, Ink,
            (q => Sdf.Capsule(q, V(58, 20), V(58, 70), 13f), skin),
            (q => Sdf.Box(q, V(68, 88), V(30, 26), 16f), skin),
            (q => Sdf.Capsule(q, V(80, 62), V(80, 78), 11f), skin),
            (q => Sdf.Capsule(q, V(96, 68), V(96, 84), 10f), skin));
        // Shares the finger's x of 58, with radius 5 inside its 13.
        p.Fill(q => Sdf.Capsule(q, V(58, 18), V(58, 28), 5f), Color.White);
    }
}
