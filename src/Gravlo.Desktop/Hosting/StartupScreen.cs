using System.Numerics;
using Gravlo.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// What the window shows while nothing else draws: a bright sky, a little floor of cubes floating over the void,
/// spinning lit cubes and bubbles drifting by, the bouncing title and a pulsing loading line. Everything is laid
/// out from the window's current size, so resizing just works.
/// </summary>
public sealed class StartupScreen : IEngineSystem, IDisposable
{
    static readonly Color Ink = new(43, 27, 90, 255);
    static readonly Color SkyTop = new(72, 190, 255, 255);
    static readonly Color SkyMid = new(140, 170, 255, 255);
    static readonly Color SkyBottom = new(255, 150, 200, 255);

    static readonly Color[] Palette =
    [
        new(255, 107, 107, 255), // coral
        new(255, 202, 58, 255),  // sun
        new(78, 220, 160, 255),  // mint
        new(92, 160, 255, 255),  // sky
        new(176, 120, 255, 255), // grape
        new(255, 146, 76, 255),  // tangerine
    ];

    // Floating cubes: where (0..1 of the window), size (of the short side), spin speed, colour.
    static readonly (float X, float Y, float Size, float Spin, int Colour)[] Cubes =
    [
        (0.14f, 0.13f, 0.13f, 0.50f, 0),
        (0.86f, 0.19f, 0.10f, -0.70f, 2),
        (0.10f, 0.47f, 0.08f, 0.90f, 4),
        (0.90f, 0.52f, 0.12f, -0.40f, 1),
        (0.15f, 0.76f, 0.09f, 0.60f, 3),
        (0.85f, 0.74f, 0.11f, -0.80f, 5),
    ];

    static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.55f));

    readonly TimeState _time;
    HostFont? _font;

    public StartupScreen(TimeState time) => _time = time;

    /// <summary>Where it draws among the systems; behind the game's loading overlay it sits just under the interface.</summary>
    public int Order { get; init; } = DrawOrder.Backdrop;

    /// <summary>Draws only while this holds (always when unset).</summary>
    public Func<bool>? ShowWhen { get; init; }

    /// <summary>The pulsing loading line and endless bar; off when the game's overlay draws its own.</summary>
    public bool DrawLoadingLine { get; init; } = true;

    public void OnDraw()
    {
        if (!DesktopWindow.CanDraw) return;
        if (ShowWhen is { } when && !when()) return;
        _font ??= HostFont.Load(160);
        var t = (float)_time.RealTime;
        var w = DesktopWindow.Width;
        var h = DesktopWindow.Height;
        var s = MathF.Min(w / 540f, h / 960f);
        var side = MathF.Min(w, h);

        DrawSky(w, h);
        DrawBubbles(w, h, s, t);
        DrawFloor(new Vector2(w * 0.5f, h * 0.66f), side * 0.105f, t);
        foreach (var c in Cubes)
        {
            var bob = MathF.Sin(t * 1.6f + c.X * 9f) * 10f * s;
            DrawCube(new Vector2(c.X * w, c.Y * h + bob), c.Size * side, t * c.Spin + c.Y * 5f, 0.55f, Palette[c.Colour], s);
        }
        DrawTitle(w, h, s, t);
        if (DrawLoadingLine) DrawLoading(w, h, s, t);
    }

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        _font?.Dispose();
        _font = null;
    }

    // ---- backdrop --------------------------------------------------------------------------------------------

    static void DrawSky(int w, int h)
    {
        var mid = (int)(h * 0.55f);
        Raylib.DrawRectangleGradientV(0, 0, w, mid, SkyTop, SkyMid);
        Raylib.DrawRectangleGradientV(0, mid, w, h - mid + 1, SkyMid, SkyBottom);
        // A soft glow where the title sits.
        Raylib.DrawCircleGradient(w / 2, (int)(h * 0.3f), MathF.Max(w, h) * 0.45f, new Color(255, 255, 255, 90), new Color(255, 255, 255, 0));
    }

    static void DrawBubbles(int w, int h, float s, float t)
    {
        for (var i = 0; i < 14; i++)
        {
            var speed = 22f + (i * 37 % 19);
            var r = (10f + (i * 53 % 23)) * s;
            var x = w * ((i * 0.618034f) % 1f) + MathF.Sin(t * 0.8f + i) * 14f * s;
            var span = h + 4 * r;
            var y = h + 2 * r - (t * speed * s + i * 131f) % span;
            var colour = i % 3 == 0 ? Fade(Palette[i % Palette.Length], 0.55f) : new Color(255, 255, 255, 70);
            Raylib.DrawCircleV(new Vector2(x, y), r, colour);
            Raylib.DrawCircleV(new Vector2(x - r * 0.35f, y - r * 0.35f), r * 0.28f, new Color(255, 255, 255, 150));
        }
    }

    // ---- cubes -----------------------------------------------------------------------------------------------

    /// <summary>A 3×3 patch of the arena floor: cubes in two colours, gently bobbing, with a shadow into the void.</summary>
    static void DrawFloor(Vector2 centre, float cube, float t)
    {
        const float yaw = 0.785398f; // seen corner-on
        const float pitch = 0.6f;
        Raylib.DrawEllipse((int)centre.X, (int)(centre.Y + cube * 2.0f), cube * 2.3f, cube * 0.42f, new Color(60, 30, 110, 45));
        // Back to front, so nearer cubes cover further ones.
        var cells = new List<(float Depth, Vector3 Pos, int Colour)>();
        for (var gx = -1; gx <= 1; gx++)
        for (var gz = -1; gz <= 1; gz++)
        {
            var bob = MathF.Sin(t * 2.2f + gx * 1.3f + gz * 0.7f) * 0.06f;
            var p = new Vector3(gx * 1.04f, bob, gz * 1.04f);
            var v = View(p, yaw, pitch);
            cells.Add((v.Z, p, (gx + gz) & 1));
        }
        cells.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, p, colour) in cells)
        {
            var v = View(p, yaw, pitch);
            var at = centre + new Vector2(v.X, -v.Y) * cube;
            DrawCube(at, cube, yaw, pitch, colour == 0 ? new Color(255, 214, 92, 255) : new Color(110, 226, 180, 255), cube / 60f, sticker: true);
        }
    }

    /// <summary>Rotates a point by yaw about Y, then views it from above at pitch; Z grows towards the viewer.</summary>
    static Vector3 View(Vector3 p, float yaw, float pitch)
    {
        var (sy, cy) = MathF.SinCos(yaw);
        var x = p.X * cy + p.Z * sy;
        var z = -p.X * sy + p.Z * cy;
        var (sp, cp) = MathF.SinCos(pitch);
        // Looking down: nearer points sit lower on screen, higher points come towards the viewer.
        var y = p.Y * cp - z * sp;
        z = p.Y * sp + z * cp;
        return new Vector3(x, y, z);
    }

    static readonly int[][] Faces =
    [
        [0, 1, 2, 3], // -Z
        [5, 4, 7, 6], // +Z
        [4, 0, 3, 7], // -X
        [1, 5, 6, 2], // +X
        [3, 2, 6, 7], // +Y
        [4, 5, 1, 0], // -Y
    ];

    static readonly Vector3[] Corners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    /// <summary>A lit cube seen from slightly above, with dark edges and a bevelled top.</summary>
    static void DrawCube(Vector2 at, float size, float yaw, float pitch, Color colour, float s, bool sticker = false)
    {
        Span<Vector3> view = stackalloc Vector3[8];
        Span<Vector2> screen = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            view[i] = View(Corners[i], yaw, pitch);
            screen[i] = at + new Vector2(view[i].X, -view[i].Y) * size;
        }
        var edge = MathF.Max(1.5f, 3.2f * s);
        for (var f = 0; f < Faces.Length; f++)
        {
            var face = Faces[f];
            var normal = Vector3.Normalize(Vector3.Cross(view[face[1]] - view[face[0]], view[face[3]] - view[face[0]]));
            if (normal.Z >= -0.02f) continue;
            normal = -normal;
            // Shade with the face's normal in world space so the light stays put while the cube turns.
            var world = FaceNormals[f];
            var lit = 0.7f + 0.36f * MathF.Max(0f, Vector3.Dot(world, LightDir));
            var fill = Shade(colour, f == 4 ? MathF.Min(1.12f, lit + 0.12f) : lit);
            var a = screen[face[0]];
            var b = screen[face[1]];
            var c = screen[face[2]];
            var d = screen[face[3]];
            Quad(a, b, c, d, fill);
            if (f == 4)
            {
                // Bevel: a lighter inset on top, and for floor cubes a white sticker plate.
                var mid = (a + b + c + d) / 4f;
                Quad(Lerp(mid, a, 0.78f), Lerp(mid, b, 0.78f), Lerp(mid, c, 0.78f), Lerp(mid, d, 0.78f), Shade(colour, 1.22f));
                if (sticker)
                    Quad(Lerp(mid, a, 0.42f), Lerp(mid, b, 0.42f), Lerp(mid, c, 0.42f), Lerp(mid, d, 0.42f), new Color(255, 255, 255, 200));
            }
            var ink = Shade(colour, 0.42f);
            Raylib.DrawLineEx(a, b, edge, ink);
            Raylib.DrawLineEx(b, c, edge, ink);
            Raylib.DrawLineEx(c, d, edge, ink);
            Raylib.DrawLineEx(d, a, edge, ink);
            foreach (var p in (ReadOnlySpan<Vector2>)[a, b, c, d]) Raylib.DrawCircleV(p, edge * 0.5f, ink);
        }
    }

    static readonly Vector3[] FaceNormals = [-Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];

    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }

    /// <summary>Raylib culls triangles wound the wrong way round, so put every triangle the right way first.</summary>
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, colour);
        else Raylib.DrawTriangle(a, b, c, colour);
    }

    // ---- text ------------------------------------------------------------------------------------------------

    void DrawTitle(int w, int h, float s, float t)
    {
        var font = _font!.Font;
        const string title = "Gravlo";
        var size = 132f * s * (1f + 0.025f * MathF.Sin(t * 2.4f));
        var spacing = 2f * s;
        var total = Raylib.MeasureTextEx(font, title, size, spacing);
        var x = (w - total.X) * 0.5f;
        var baseY = h * 0.24f - total.Y * 0.5f;
        var outline = 7f * s;
        for (var i = 0; i < title.Length; i++)
        {
            var ch = title[i].ToString();
            var glyph = Raylib.MeasureTextEx(font, ch, size, 0);
            var y = baseY + MathF.Sin(t * 3.2f - i * 0.6f) * 9f * s;
            var pos = new Vector2(x, y);
            Raylib.DrawTextEx(font, ch, pos + new Vector2(3f * s, 12f * s), size, 0, new Color(40, 20, 90, 110));
            Outlined(font, ch, pos, size, outline, Ink, Color.White, Tint(Palette[i % Palette.Length], 0.3f));
            x += glyph.X + spacing;
        }

        // The tagline on a sunny pill.
        const string tag = "PARTY BRAWL";
        var tagSize = 34f * s;
        var tagDim = Raylib.MeasureTextEx(font, tag, tagSize, 3f * s);
        var pill = new Rectangle((w - tagDim.X) * 0.5f - 26f * s, h * 0.24f + total.Y * 0.5f + 18f * s, tagDim.X + 52f * s, tagDim.Y + 18f * s);
        Raylib.DrawRectangleRounded(new Rectangle(pill.X, pill.Y + 6f * s, pill.Width, pill.Height), 1f, 16, new Color(40, 20, 90, 90));
        Raylib.DrawRectangleRounded(pill, 1f, 16, Ink);
        var inner = new Rectangle(pill.X + 4f * s, pill.Y + 4f * s, pill.Width - 8f * s, pill.Height - 8f * s);
        Raylib.DrawRectangleRounded(inner, 1f, 16, Palette[1]);
        Raylib.DrawRectangleRounded(new Rectangle(inner.X + 8f * s, inner.Y + 3f * s, inner.Width - 16f * s, inner.Height * 0.38f), 1f, 16, new Color(255, 255, 255, 90));
        Raylib.DrawTextEx(font, tag, new Vector2(pill.X + 26f * s, pill.Y + 9f * s), tagSize, 3f * s, Ink);
    }

    void DrawLoading(int w, int h, float s, float t)
    {
        var font = _font!.Font;
        var dots = 1 + (int)(t * 2.5f) % 3;
        var text = "Loading" + new string('.', dots);
        var size = 40f * s * (1f + 0.06f * MathF.Sin(t * 5f));
        // Measure with all three dots so the word does not jump as dots come and go.
        var dim = Raylib.MeasureTextEx(font, "Loading...", size, 2f * s);
        var pos = new Vector2((w - dim.X) * 0.5f, h * 0.88f - dim.Y * 0.5f);
        var pulse = 0.75f + 0.25f * MathF.Sin(t * 5f);
        Outlined(font, text, pos, size, 4f * s, Fade(Ink, pulse), Color.White, Fade(Color.White, pulse));

        // An endless bar: a bright stripe sliding along a dark track.
        var track = new Rectangle(w * 0.5f - 150f * s, pos.Y + dim.Y + 16f * s, 300f * s, 22f * s);
        Raylib.DrawRectangleRounded(track, 1f, 16, new Color(43, 27, 90, 150));
        var phase = t * 0.7f % 1f;
        var stripe = 90f * s;
        var left = track.X + 5f * s + (track.Width - 10f * s - stripe) * (0.5f - 0.5f * MathF.Cos(phase * MathF.Tau));
        var fill = new Rectangle(left, track.Y + 5f * s, stripe, track.Height - 10f * s);
        Raylib.DrawRectangleRounded(fill, 1f, 12, Palette[(int)(t * 0.7f) % Palette.Length]);
        Raylib.DrawRectangleRounded(new Rectangle(fill.X + 4f * s, fill.Y + 2f * s, fill.Width - 8f * s, fill.Height * 0.4f), 1f, 12, new Color(255, 255, 255, 120));
    }

    /// <summary>Text with a dark outline: <paramref name="top"/> above, <paramref name="fill"/> over the lower half.</summary>
    static void Outlined(Font font, string text, Vector2 pos, float size, float outline, Color ink, Color top, Color fill)
    {
        const int steps = 16;
        for (var i = 0; i < steps; i++)
        {
            var (sn, cs) = MathF.SinCos(i * MathF.Tau / steps);
            Raylib.DrawTextEx(font, text, pos + new Vector2(cs, sn) * outline, size, 0, ink);
        }
        Raylib.DrawTextEx(font, text, pos, size, 0, top);
        // A lighter fill over the lower part gives the letters a little depth.
        var clip = Raylib.MeasureTextEx(font, text, size, 0);
        Raylib.BeginScissorMode((int)pos.X - 2, (int)(pos.Y + clip.Y * 0.58f), (int)clip.X + 4, (int)clip.Y);
        Raylib.DrawTextEx(font, text, pos, size, 0, fill);
        Raylib.EndScissorMode();
    }

    // ---- colour ----------------------------------------------------------------------------------------------

    static Color Shade(Color c, float k) => new(
        (byte)Math.Clamp(c.R * k, 0f, 255f),
        (byte)Math.Clamp(c.G * k, 0f, 255f),
        (byte)Math.Clamp(c.B * k, 0f, 255f),
        c.A);

    /// <summary>White tinted <paramref name="k"/> of the way towards <paramref name="c"/>.</summary>
    static Color Tint(Color c, float k) => new(
        (byte)(255 + (c.R - 255) * k), (byte)(255 + (c.G - 255) * k), (byte)(255 + (c.B - 255) * k), (byte)255);

    static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    static Vector2 Lerp(Vector2 a, Vector2 b, float k) => a + (b - a) * k;
}
