/*
 * Draws the sticker sheet straight through Raylib, redoing the whole picture each frame from the
 * current window size. Build paints the art and registers the Sheet system; from then on OnDraw
 * takes the click, splits the window height into equal bands and calls DrawTheme for each.
 * DrawTheme lays out the backdrop, header and tiles, then branches on _view to the comparison or
 * the sheet. Pictures go through Draw, which picks the simulated copy and uploads it, while text
 * goes through Outlined. Both rely on state kept between frames: the texture caches and the font
 * that OnDraw loads before anything is measured or written.
 */
using System.Numerics;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;
using Gravlo.Game.Content.Art;
using Raylib_cs;
using ArtTexture = Gravlo.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// Every sticker, theme by theme, beside each theme its cube-top surface with a sticker on it and its badge, over
/// the theme's backdrop gradient. It opens on the comparison: each theme's set in a row per way of seeing (normal,
/// protanopia, deuteranopia, tritanopia, greyscale), so a sticker that only stands out by colour shows at once.
/// A click steps to the full sheet with ids seen one way, then the next, and back to the comparison;
/// <c>GRAVLO_STICKER_VISION</c> ("compare", "normal", "protanopia", ...) opens on one of them.
/// </summary>
public sealed class StickerSheetGallery : IGallery
{
    public string Name => "stickers";

    public void Build(Engine.Engine engine)
    {
        ThemeArt.PaintAll();
        engine.AddSystem(new Sheet());
    }

    sealed class Sheet : IEngineSystem
    {
        static readonly RlColor Ink = Rl(StickerPen.Ink);
        readonly Rendering.GpuTextureCache _textures = new();
        /// <summary>
        /// Keyed by texture id, so a simulated copy is reused only while the painter hands back the
        /// same texture for a sticker. Normal vision never gets an entry.
        /// </summary>
        readonly Dictionary<(int TextureId, Vision Vision), ArtTexture> _seen = new();
        /// <summary>
        /// Null until the first frame that can draw. The text helpers use it with "!", so they may
        /// only run after OnDraw has loaded it.
        /// </summary>
        HostFont? _font;

        // null shows the comparison; a vision shows the whole sheet seen that way
        Vision? _view = StartView(Environment.GetEnvironmentVariable("GRAVLO_STICKER_VISION"));

        /// <summary>
        /// Runs once, as the sheet is constructed. Accepted names are whatever ColourVision.Label
        /// returns, so renaming a label changes what the variable accepts.
        /// </summary>
        static Vision? StartView(string? name)
        {
            if (string.IsNullOrWhiteSpace(name) || name.Equals("compare", StringComparison.OrdinalIgnoreCase)) return null;
            foreach (var v in ColourVision.All)
                if (ColourVision.Label(v).Equals(name.Trim(), StringComparison.OrdinalIgnoreCase)) return v;
            Log.Warning($"sticker gallery: no way of seeing called '{name}', showing the comparison");
            return null;
        }

        public int Order => DrawOrder.Backdrop;

        public void OnDraw()
        {
            // Must stay first: the font load and the texture uploads below need a live window.
            if (!DesktopWindow.CanDraw) return;
            _font ??= HostFont.Load(48);
            var w = DesktopWindow.Width;
            var h = DesktopWindow.Height;
            // Pressed is true only in the frame the button goes down, so holding it steps one
            // view, not one per frame.
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _view = Next(_view);
            var themes = ThemeArt.Themes;
            var band = h / (float)themes.Count;
            // Sizes are written for a band of 540 by 320 units and the tighter direction sets the
            // scale. A 1080 by 1920 window with four themes has bands of 480, so s = min(2, 1.5) =
            // 1.5.
            var s = MathF.Min(w / 540f, band / 320f);
            // In the comparison the backdrop, badge and tiles are seen normally; only the rows
            // simulate.
            var vision = _view ?? Vision.Normal;
            for (var t = 0; t < themes.Count; t++) DrawTheme(themes[t], t * band, w, band, s, vision);
        }

        static Vision? Next(Vision? view)
        {
            if (view is null) return ColourVision.All[0];
            // The last entry gives i == Count, which returns null and so leads back to the
            // comparison.
            var i = ColourVision.All.ToList().IndexOf(view.Value) + 1;
            return i < ColourVision.All.Count ? ColourVision.All[i] : null;
        }

        void DrawTheme(string theme, float top, int w, float band, float s, Vision vision)
        {
            var look = ThemeArt.Look(theme);
            // The top is cut down and the height rounded up, so bands overlap by a pixel instead
            // of leaving a gap. At height 640 with three themes, tops are 0, 213 and 426 and each
            // band is 214 high.
            Raylib.DrawRectangleGradientV(0, (int)top, w, (int)MathF.Ceiling(band), Rl(Seen(look.BackgroundTop, vision)), Rl(Seen(look.BackgroundBottom, vision)));
            Raylib.DrawRectangle(0, (int)(top + band) - (int)(3 * s), w, (int)(3 * s), Rl(Seen(look.Fog.Shade(-0.25f), vision)));

            var pad = 12f * s;
            var icon = 44f * s;
            Draw(ThemeArt.Icon(theme), new Vector2(pad, top + pad), icon, vision);
            var title = _view is { } one ? $"{look.DisplayName}  ({theme})  {Seeing(one)}" : $"{look.DisplayName}  ({theme})";
            Outlined(title, new Vector2(pad * 1.6f + icon, top + pad + icon * 0.2f), 26f * s, 3f * s);
            if (theme == ThemeArt.Themes[0]) Outlined("click: next view", new Vector2(w - pad - Measure("click: next view", 16f * s), top + pad + icon * 0.3f), 16f * s, 2f * s);

            var ids = ThemeArt.StickerIds(theme);
            var gridTop = top + pad * 2 + icon;
            var tileSize = 128f * s;
            var tileAt = new Vector2(w - pad - tileSize, gridTop);
            DrawTiles(theme, ids, tileAt, tileSize, s, vision);
            if (_view is null) DrawComparison(look, ids, new Vector2(pad, gridTop), tileAt.X - pad * 3, top + band - pad - gridTop, s);
            else DrawSheet(ids, gridTop, pad, s, vision);
        }

        // One row per way of seeing, the same sticker in the same column all the way down.
        void DrawComparison(ThemeLook look, IReadOnlyList<string> ids, Vector2 at, float width, float height, float s)
        {
            var rows = ColourVision.All.Count;
            var labelW = 118f * s;
            // Cells are square, so one number serves as row height and column width. At s = 1 in
            // the smallest band, with five rows and six stickers, it is min(240 / 5, (364 - 118) /
            // 6) = 41.
            var row = MathF.Min(height / rows, (width - labelW) / ids.Count);
            var sticker = row * 0.88f;
            var panelW = labelW + row * ids.Count + 6f * s;
            for (var r = 0; r < rows; r++)
            {
                var vision = ColourVision.All[r];
                var y = at.Y + r * row;
                var panel = new Rectangle(at.X, y + row * 0.03f, panelW, row * 0.94f);
                // The panel is simulated like its stickers, so their contrast is judged within one
                // way of seeing.
                Raylib.DrawRectangleRounded(panel, 0.5f, 10, Rl(Seen(look.Fog.WithAlpha(0.85f), vision)));
                Raylib.DrawRectangleRoundedLinesEx(panel, 0.5f, 10, 2f * s, Ink);
                var label = ColourVision.Label(vision);
                var size = MathF.Min(15f * s, row * 0.4f);
                Outlined(label, new Vector2(at.X + 10f * s, y + (row - size) * 0.5f), size, 1.6f * s);
                for (var i = 0; i < ids.Count; i++)
                    Draw(StickerArt.Paint(ids[i]), new Vector2(at.X + labelW + i * row + (row - sticker) * 0.5f, y + (row - sticker) * 0.5f), sticker, vision);
            }
        }

        // The full sheet: stickers four to a row at cube-top size, each with its id.
        void DrawSheet(IReadOnlyList<string> ids, float gridTop, float pad, float s, Vision vision)
        {
            var cell = new Vector2(94f * s, 112f * s);
            var sticker = 70f * s;
            for (var i = 0; i < ids.Count; i++)
            {
                // Sticker 5 lands in column 1, row 1. In a 320-unit band two rows end at 68 + 224
                // = 292, so eight stickers fit; a third row would reach into the next band.
                var origin = new Vector2(pad + (i % 4) * cell.X, gridTop + (i / 4) * cell.Y);
                Draw(StickerArt.Paint(ids[i]), origin + new Vector2((cell.X - sticker) * 0.5f, 0), sticker, vision);
                var label = ids[i];
                var size = 13f * s;
                var dim = Raylib.MeasureTextEx(_font!.Font, label, size, 0);
                if (dim.X > cell.X - 6f * s)
                {
                    // Width grows in step with size, so one scaling fits the label: 110 wide
                    // against a limit of 88 turns size 13 into 10.4. The second measure is for
                    // centring.
                    size *= (cell.X - 6f * s) / dim.X;
                    dim = Raylib.MeasureTextEx(_font.Font, label, size, 0);
                }
                Outlined(label, origin + new Vector2((cell.X - dim.X) * 0.5f, sticker + 4f * s), size, 1.6f * s);
            }
        }

        // the cube top with the theme's first sticker on it, and the bare surface tiling
        void DrawTiles(string theme, IReadOnlyList<string> ids, Vector2 tileAt, float tileSize, float s, Vision vision)
        {
            // Reads ids 0 to 2 unchecked, so every theme needs at least three stickers. The
            // offsets centre each one: 0.14 + 0.72 + 0.14 and 0.12 + 0.76 + 0.12 both make a full
            // tile.
            Draw(ThemeArt.Surface(theme), tileAt, tileSize, vision);
            Draw(StickerArt.Paint(ids[0]), tileAt + new Vector2(tileSize * 0.14f), tileSize * 0.72f, vision);
            var small = tileSize * 0.5f;
            var flat = ThemeArt.Surface(theme, 128, rim: false);
            var tileY = tileAt.Y + tileSize + 8f * s;
            for (var k = 0; k < 2; k++) Draw(flat, new Vector2(tileAt.X + k * small, tileY), small, vision);
            Draw(StickerArt.Paint(ids[1]), new Vector2(tileAt.X + small * 0.12f, tileY + small * 0.12f), small * 0.76f, vision);
            Draw(StickerArt.Paint(ids[2]), new Vector2(tileAt.X + small * 1.12f, tileY + small * 0.12f), small * 0.76f, vision);
        }

        static string Seeing(Vision vision) => vision switch
        {
            Vision.Normal => "with normal colour vision",
            Vision.Greyscale => "in greyscale",
            _ => $"as seen with {ColourVision.Label(vision)}",
        };

        static Engine.Color Seen(Engine.Color c, Vision vision) => ColourVision.Simulate(c, vision);

        /// <summary>
        /// Spacing 0 must match the spacing in Outlined, or right-aligned text would miss its edge.
        /// </summary>
        float Measure(string text, float size) => Raylib.MeasureTextEx(_font!.Font, text, size, 0).X;

        void Draw(ArtTexture texture, Vector2 at, float size, Vision vision)
        {
            if (vision != Vision.Normal)
            {
                // each picture is seen through a deficiency once and kept
                if (!_seen.TryGetValue((texture.Id, vision), out var seen))
                    _seen[(texture.Id, vision)] = seen = ColourVision.Simulate(texture, vision);
                texture = seen;
            }
            var tex = Upload(texture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(at.X, at.Y, size, size), Vector2.Zero, 0f, RlColor.White);
        }

        // Each painted texture goes to the GPU once, with mipmaps so it stays crisp when drawn small.
        RlTexture Upload(ArtTexture texture) => _textures.Get(texture);

        void Outlined(string text, Vector2 at, float size, float outline)
        {
            var font = _font!.Font;
            // Eight ink copies, 45 degrees apart, form the outline; the white text has to come
            // last to lie on top. Neither colour is simulated, so captions look the same in every
            // view.
            for (var k = 0; k < 8; k++)
            {
                var d = new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)) * outline;
                Raylib.DrawTextEx(font, text, at + d, size, 0, Ink);
            }
            Raylib.DrawTextEx(font, text, at, size, 0, RlColor.White);
        }

        static RlColor Rl(Engine.Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return new RlColor(r, g, b, a);
        }

        public void OnShutdown()
        {
            // These hold graphics resources, so they must be released while the window still
            // exists.
            _textures.Dispose();
            _font?.Dispose();
            _font = null;
        }
    }
}
