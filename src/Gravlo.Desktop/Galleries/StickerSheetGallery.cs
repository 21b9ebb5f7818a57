/*
 * Paints the theme art up front, then draws the whole sheet straight through Raylib each frame,
 * with no interface objects. OnDraw splits the window's height into equal bands, one per theme,
 * and DrawTheme lays out a band with its measures multiplied by one scale. Textures reach the GPU
 * through a cache and the font is loaded on the first draw; OnShutdown releases both.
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
/// Every sticker, theme by theme with its id, at about the size a player sees it on a cube top, and beside each
/// theme its cube-top surface with a sticker on it and its badge, over the theme's backdrop gradient.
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
        HostFont? _font;

        public int Order => DrawOrder.Backdrop;

        public void OnDraw()
        {
            // Comes before the font load, so nothing is loaded or drawn until the window can take
            // it.
            if (!DesktopWindow.CanDraw) return;
            _font ??= HostFont.Load(48);
            var w = DesktopWindow.Width;
            var h = DesktopWindow.Height;
            var themes = ThemeArt.Themes;
            // The cast keeps the fraction of a pixel that integer division would drop from each
            // band.
            var band = h / (float)themes.Count;
            // A band is designed as 540 by 320 units, and the tighter side sets the scale. In a
            // 1080 by 1920 window with four themes, the width gives 2 and the band of 480 gives
            // 1.5, so 1.5 is used.
            var s = MathF.Min(w / 540f, band / 320f);
            for (var t = 0; t < themes.Count; t++) DrawTheme(themes[t], t * band, w, band, s);
        }

        void DrawTheme(string theme, float top, int w, float band, float s)
        {
            var look = ThemeArt.Look(theme);
            // The top is cut down and the height rounded up, so neighbouring bands overlap by a
            // pixel at most places rather than leave a gap: bands of 213.33 fill 0 to 214, and the
            // next starts at 213.
            Raylib.DrawRectangleGradientV(0, (int)top, w, (int)MathF.Ceiling(band), Rl(look.BackgroundTop), Rl(look.BackgroundBottom));
            // The dividing strip ends exactly where the next band starts, so that band's gradient
            // does not paint over it.
            Raylib.DrawRectangle(0, (int)(top + band) - (int)(3 * s), w, (int)(3 * s), Rl(look.Fog.Shade(-0.25f)));

            var pad = 12f * s;
            var icon = 44f * s;
            Draw(ThemeArt.Icon(theme), new Vector2(pad, top + pad), icon);
            Outlined($"{look.DisplayName}  ({theme})", new Vector2(pad * 1.6f + icon, top + pad + icon * 0.2f), 26f * s, 3f * s);

            // stickers, four to a row, at cube-top size
            var ids = ThemeArt.StickerIds(theme);
            var gridTop = top + pad * 2 + icon;
            // Four cells and the left pad take 388 units, short of the cube top, which starts at
            // 400 in a 540-unit width. Two rows end at 292 of the band's 320 units, so where
            // height sets the scale a third row would run into the next theme.
            var cell = new Vector2(94f * s, 112f * s);
            var sticker = 70f * s;
            for (var i = 0; i < ids.Count; i++)
            {
                // Sticker 5 goes to column 1 of row 1: the remainder picks the column and the
                // integer division the row.
                var origin = new Vector2(pad + (i % 4) * cell.X, gridTop + (i / 4) * cell.Y);
                Draw(StickerArt.Paint(ids[i]), origin + new Vector2((cell.X - sticker) * 0.5f, 0), sticker);
                var label = ids[i];
                var size = 13f * s;
                var dim = Raylib.MeasureTextEx(_font!.Font, label, size, 0);
                // A label too wide for its cell is shrunk in proportion and measured again,
                // because the centring below needs the new width. At scale 1 the limit is 88, so a
                // label 110 wide drops from size 13 to 10.4.
                if (dim.X > cell.X - 6f * s)
                {
                    size *= (cell.X - 6f * s) / dim.X;
                    dim = Raylib.MeasureTextEx(_font.Font, label, size, 0);
                }
                Outlined(label, origin + new Vector2((cell.X - dim.X) * 0.5f, sticker + 4f * s), size, 1.6f * s);
            }

            // the cube top with the theme's first sticker on it, and the bare surface tiling
            var tileSize = 128f * s;
            var tileAt = new Vector2(w - pad - tileSize, gridTop);
            Draw(ThemeArt.Surface(theme), tileAt, tileSize);
            // The margin of 0.14 on both sides of 0.72 centres the sticker. This and the two small
            // tiles below index the first three ids, so a theme with fewer stickers throws here.
            Draw(StickerArt.Paint(ids[0]), tileAt + new Vector2(tileSize * 0.14f), tileSize * 0.72f);
            var small = tileSize * 0.5f;
            var flat = ThemeArt.Surface(theme, 128, rim: false);
            var tileY = tileAt.Y + tileSize + 8f * s;
            for (var k = 0; k < 2; k++) Draw(flat, new Vector2(tileAt.X + k * small, tileY), small);
            Draw(StickerArt.Paint(ids[1]), new Vector2(tileAt.X + small * 0.12f, tileY + small * 0.12f), small * 0.76f);
            Draw(StickerArt.Paint(ids[2]), new Vector2(tileAt.X + small * 1.12f, tileY + small * 0.12f), small * 0.76f);
        }

        void Draw(ArtTexture texture, Vector2 at, float size)
        {
            // The whole texture is fitted to a square, so one that is not square would be
            // stretched.
            var tex = Upload(texture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(at.X, at.Y, size, size), Vector2.Zero, 0f, RlColor.White);
        }

        // Each painted texture goes to the GPU once, with mipmaps so it stays crisp when drawn small.
        RlTexture Upload(ArtTexture texture) => _textures.Get(texture);

        void Outlined(string text, Vector2 at, float size, float outline)
        {
            var font = _font!.Font;
            // Eight ink copies, 45 degrees apart, form the outline; the white text must come last
            // to lie on top of them.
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
            _textures.Dispose();
            _font?.Dispose();
            // Cleared so that a disposed font is not used again; OnDraw would load a new one.
            _font = null;
        }
    }
}
