using System.Numerics;
using Raylib_cs;
using EngineColor = Gravlo.Engine.Color;

namespace Gravlo.Desktop.UI;

/// <summary>The two primitives every interface painter shares: an engine colour as the card's, and one textured quad by its corners.</summary>
internal static class UiQuads
{
    public static Raylib_cs.Color ToRaylib(EngineColor c, bool grey)
    {
        if (grey)
        {
            var l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
            c = new EngineColor(l, l, l, c.A);
        }
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static void Quad(Texture2D? tex, Rectangle src, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Raylib_cs.Color color)
    {
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        // Begin first: a change of draw mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Quads);
        if (tex is { } t)
        {
            Rlgl.SetTexture(t.Id);
            u0 = src.X / t.Width;
            v0 = src.Y / t.Height;
            u1 = (src.X + src.Width) / t.Width;
            v1 = (src.Y + src.Height) / t.Height;
        }
        else Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
