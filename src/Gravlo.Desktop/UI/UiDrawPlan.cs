using Gravlo.Engine.UI;
using Raylib_cs;
using Image = Gravlo.Engine.UI.Image;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Plans one interface draw before anything reaches the card: each draw's batch key (texture, text shader and its
/// settings, clip), the window rectangle it can touch, each label's font and whether the one-pass outline can draw it,
/// and the order that groups draws which do not overlap (<see cref="UiBatchOrder"/>).
/// </summary>
internal sealed class UiDrawPlan(UiTextureCache textures)
{
    readonly UiTextureCache _textures = textures;
    long[] _keys = new long[256];
    UiRect[] _bounds = new UiRect[256];
    bool[] _onePass = new bool[256];
    OutlineTextShader.Params[] _params = new OutlineTextShader.Params[256];
    Font[] _fontOf = new Font[256];
    readonly UiBatchOrder _batch = new();

    /// <summary>Each draw's batch key: draws with the same key can go to the card together.</summary>
    public ReadOnlySpan<long> Keys => _keys;

    /// <summary>Whether each label is drawn in one pass by the outline shader.</summary>
    public ReadOnlySpan<bool> OnePass => _onePass;

    /// <summary>The outline shader's settings for each one-pass label.</summary>
    public ReadOnlySpan<OutlineTextShader.Params> Params => _params;

    /// <summary>The font band each label is drawn from.</summary>
    public ReadOnlySpan<Font> FontOf => _fontOf;

    /// <summary>The grouped order of the draws (valid after a grouped <see cref="Prepare"/>).</summary>
    public ReadOnlySpan<int> Order => _batch.Order;

    /// <summary>
    /// For each draw: the batch it belongs to (texture, text shader and its settings, clip), the window rectangle it
    /// can touch, and for labels the font and whether the one-pass outline can draw it (a label the cache drew
    /// already goes by its own texture); then the grouped order.
    /// </summary>
    public void Prepare(ReadOnlySpan<UiDrawItem> items, UiFontSet? fonts, OutlineTextShader? outline, bool singlePass, bool group, UiLabelCache? baked = null)
    {
        var n = items.Length;
        if (_keys.Length < n)
        {
            var size = Math.Max(n, _keys.Length * 2);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _onePass, size);
            Array.Resize(ref _params, size);
            Array.Resize(ref _fontOf, size);
        }
        for (var i = 0; i < n; i++)
        {
            ref readonly var item = ref items[i];
            long texture;
            var bounds = item.ScreenRect;
            var shader = 0L;
            var look = 0L;
            _onePass[i] = false;
            switch (item.Graphic)
            {
                case Image img:
                    texture = img.Sprite is { } sprite ? _textures.Get(sprite.Texture, item.Greyscale).Id : Rlgl.GetTextureIdDefault();
                    break;
                case Label label when fonts is not null:
                {
                    var px = label.Layout.FontSize * item.PixelScale;
                    var font = fonts.Pick(px);
                    _fontOf[i] = font;
                    texture = font.Texture.Id;
                    bounds = UiTextPainter.LabelBounds(in item, label, fonts.MetricsOf(font), font.BaseSize);
                    // A label drawn from its own texture batches by that texture, as an image does.
                    if (baked is not null && baked.IsBaked(i, out var bakedTexture)) texture = bakedTexture;
                    else if (outline is not null && singlePass && UiTextPainter.TryParams(in item, label, font, out _params[i]))
                    {
                        _onePass[i] = true;
                        shader = 1;
                        look = _params[i].GetHashCode() & 0x3FFF;
                    }
                    break;
                }
                default:
                    texture = 0;
                    break;
            }
            if (!float.IsFinite(bounds.X) || !float.IsFinite(bounds.Y) || !float.IsFinite(bounds.Width) || !float.IsFinite(bounds.Height))
                bounds = new UiRect(-1e9f, -1e9f, 2e9f, 2e9f);
            // A quad shades only the samples inside it, so neighbours that share an edge never touch the same pixel;
            // a hundredth of a pixel is taken off so rounding in the layout does not make them overlap.
            _bounds[i] = new UiRect(bounds.X + 0.005f, bounds.Y + 0.005f, bounds.Width - 0.01f, bounds.Height - 0.01f);
            _keys[i] = (texture & 0xFFFFFFFF) | (look << 32) | ((long)((item.Clip + 1) & 0x7FFF) << 46) | (shader << 61);
        }
        if (group) _batch.Compute(_keys.AsSpan(0, n), _bounds.AsSpan(0, n));
    }
}
