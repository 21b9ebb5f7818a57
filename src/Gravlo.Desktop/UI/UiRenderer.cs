using System.Numerics;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using Raylib_cs;
using Image = Gravlo.Engine.UI.Image;

namespace Gravlo.Desktop.UI;

/// <summary>
/// Draws the interface's draw list after the 3D view, clipped by scissor where a mask asks, and gives the interface
/// the window's size and the real font's measurements. Each draw is planned first (<see cref="UiDrawPlan"/>: draws
/// that do not overlap are grouped by texture, so a busy panel costs a few batches instead of one per element), then
/// handed to the painter of its kind: images to <see cref="UiImagePainter"/>, labels to <see cref="UiTextPainter"/>
/// (outlined ones in one pass by <see cref="OutlineTextShader"/>). This class owns the frame: the fonts, the text
/// shader's mode, the haptic shake and the statistics.
/// </summary>
public sealed class UiRenderer : IEngineSystem, IDisposable
{
    readonly UiSystem _ui;
    readonly UiTextureCache _textures = new();
    readonly UiImagePainter _images;
    readonly UiTextPainter _text = new();
    readonly UiLabelCache _labels = new();
    readonly UiDrawPlan _plan;
    readonly UiDrawComparison? _compare;
    UiFontSet? _fonts;
    readonly string? _fontPath;

    UiRenderer(UiSystem ui, string? fontPath)
    {
        _ui = ui;
        _fontPath = fontPath;
        _images = new UiImagePainter(_textures);
        _plan = new UiDrawPlan(_textures);
        _compare = UiDrawComparison.FromEnvironment(this);
        ui.ScreenSizeSource = static () => Raylib.IsWindowReady() ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : new Vector2(DesktopWindow.Width, DesktopWindow.Height);
        if (Raylib.IsWindowReady()) EnsureFonts();
    }

    /// <summary>Adds the interface renderer to <paramref name="engine"/> (once); the font path comes from the <c>ui_font</c> setting.</summary>
    public static UiRenderer AddTo(Engine.Engine engine, string? fontPath = null)
    {
        if (engine.GetSystem<UiRenderer>() is { } existing) return existing;
        if (fontPath is null && engine.TryGetSingleton<PlatformSettings>(out var settings)) fontPath = settings.GetString("ui_font");
        var r = new UiRenderer(UiSystem.For(engine), fontPath);
        if (engine.TryGetSingleton<PlatformSettings>(out var chosen) && chosen.GetBool("ui_outline_one_pass") is { } onePass) r.SinglePassText = onePass;
        engine.AddSystem(r);
        engine.AddSystem(new LabelBaking(r));
        return r;
    }

    /// <summary>
    /// Bakes the frame's labels first thing in the draw phase, before the 3D view: switching render targets makes a
    /// software renderer finish what was drawn so far, which is nothing yet here.
    /// </summary>
    sealed class LabelBaking(UiRenderer renderer) : IEngineSystem
    {
        public int Order => DrawOrder.Backdrop - 50;

        public void OnDraw() => renderer.BakeAhead();
    }

    bool _labelsBaked;

    void BakeAhead()
    {
        if (!CanDraw() || _compare is not null) return;
        PrepareLabels(_ui.DrawList);
        _labelsBaked = true;
    }

    public int Order => DrawOrder.Interface;

    /// <summary>The font in use (null until the window opens).</summary>
    public UiFontSet? Fonts => _fonts;

    /// <summary>Interface textures on the graphics card (each uploaded once, the first time it is drawn).</summary>
    public int TexturesOnGpu => _textures.Count;

    void EnsureFonts()
    {
        if (_fonts is not null) return;
        _fonts = UiFontSet.Load(_fontPath);
        _text.Fonts = _fonts;
        _ui.TextMeasurer = new RaylibTextMeasurer(_fonts.Largest, builtIn: _fonts.Path is null);
    }

    /// <summary>
    /// Puts an interface texture on the graphics card ahead of its first draw (while a screen waits behind the
    /// loading overlay); false when it was there already.
    /// </summary>
    public bool Preload(Gravlo.Engine.Rendering.Texture2D texture)
    {
        if (IsOnCard(texture)) return false;
        _textures.Get(texture, greyscale: false);
        return true;
    }

    /// <summary>True when an interface texture is on the graphics card as it stands now.</summary>
    public bool IsOnCard(Gravlo.Engine.Rendering.Texture2D texture) => _textures.IsCurrent(texture, greyscale: false);

    /// <summary>Whether drawing is allowed now; the window host's flag unless a bench replaces it.</summary>
    public Func<bool> CanDraw { get; set; } = static () => DesktopWindow.CanDraw;

    public void OnDraw()
    {
        if (!CanDraw()) return;
        var compare = _compare?.IsDue() == true;
        // Baking a label switches the render target, which resets the matrix: so before the shake (and mostly
        // before the 3D view, see LabelBaking).
        if (!compare && !_labelsBaked) PrepareLabels(_ui.DrawList);
        _labelsBaked = false;
        // A haptic nudge shakes the interface a few pixels along with the camera.
        var nudge = Engine.Engine.Current?.GetSystem<Gravlo.Engine.Haptics.HapticsSystem>()?.ScreenOffset ?? Vector2.Zero;
        var shaken = nudge != Vector2.Zero;
        if (shaken)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(nudge.X, nudge.Y, 0f);
        }
        if (compare) _compare!.DrawBothWays(_ui.DrawList);
        else Draw(_ui.DrawList, labelsReady: true);
        if (shaken)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>
    /// Outlined labels in one pass with the outline shader (off: as offset copies; the same picture). Unless set, on
    /// for a graphics card and off for a software renderer, where the shader's eighteen texture reads a pixel cost
    /// more than blending seventeen small copies (the ui bench measures both).
    /// </summary>
    public bool SinglePassText
    {
        get => _singlePass ?? DefaultSinglePass();
        set => _singlePass = value;
    }

    bool? _singlePass;
    bool? _singlePassDefault;

    bool DefaultSinglePass()
    {
        if (_singlePassDefault is { } known) return known;
        if (!Raylib.IsWindowReady()) return true;
        var renderer = DesktopWindow.ReadRenderer();
        var onePass = !DesktopWindow.IsSoftwareRenderer(renderer);
        Log.Info(onePass ? "interface text: outlines in one pass" : $"interface text: outlines as copies on the software renderer {renderer}");
        _singlePassDefault = onePass;
        return onePass;
    }

    /// <summary>Draw what does not overlap grouped by texture (off: strictly in the list's order, for comparing).</summary>
    public bool GroupBatches { get; set; } = true;

    /// <summary>What the last <see cref="Draw"/> asked of the card.</summary>
    public UiDrawStats LastStats { get; private set; }


    /// <summary>
    /// Still labels from textures of their own, each baked once (off: every label glyph by glyph every frame, the
    /// same picture; for comparing).
    /// </summary>
    public bool CacheLabels
    {
        get => _labels.Enabled;
        set => _labels.Enabled = value;
    }

    /// <summary>Baked label textures now, and their pixels.</summary>
    public (int Textures, long Pixels) CachedLabels => (_labels.Count, _labels.Pixels);

    /// <summary>Draws a list (the bench calls this straight).</summary>
    public void Draw(UiDrawList list) => Draw(list, labelsReady: false);

    void PrepareLabels(UiDrawList list)
    {
        EnsureFonts();
        _labels.Prepare(list.Items, _fonts, _text);
    }

    void Draw(UiDrawList list, bool labelsReady)
    {
        var items = list.Items;
        var clips = list.Clips;
        var clip = -1;
        if (!labelsReady) PrepareLabels(list);
        PrepareOutline();
        _plan.Prepare(items, _fonts, _outline, SinglePassText, GroupBatches, _labels);
        var order = GroupBatches ? _plan.Order : default;
        var keys = _plan.Keys;
        var stats = new UiDrawStats();
        var lastKey = long.MinValue;
        Rlgl.DisableBackfaceCulling();
        for (var n = 0; n < items.Length; n++)
        {
            var i = GroupBatches ? order[n] : n;
            ref readonly var item = ref items[i];
            if (keys[i] != lastKey)
            {
                if (lastKey != long.MinValue) stats.Changes++;
                lastKey = keys[i];
            }
            if (item.Clip != clip)
            {
                if (clip >= 0) Raylib.EndScissorMode();
                clip = item.Clip;
                if (clip >= 0)
                {
                    var c = clips[clip];
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }
            switch (item.Graphic)
            {
                case Image img:
                    SetTextMode(false, ref stats);
                    _images.DrawImage(in item, img);
                    break;
                case Label label:
                    if (_labels.IsBaked(i, out _))
                    {
                        SetTextMode(false, ref stats);
                        _labels.Draw(i);
                        stats.CachedLabels++;
                    }
                    else if (_plan.OnePass[i])
                    {
                        // Entering the shader draws what was queued anyway, so new settings then cost nothing more.
                        var entered = SetTextMode(true, ref stats);
                        if (_outline!.Apply(in _plan.Params[i]) && !entered) stats.UniformChanges++;
                        _text.DrawLayers(in item, label, _plan.FontOf[i], in _plan.Params[i]);
                    }
                    else
                    {
                        SetTextMode(false, ref stats);
                        _text.DrawLabel(in item, label);
                    }
                    break;
            }
        }
        SetTextMode(false, ref stats);
        if (clip >= 0) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        stats.Items = items.Length;
        stats.BakedLabels = _labels.BakedLastFrame;
        LastStats = stats;
    }

    bool SetTextMode(bool on, ref UiDrawStats stats)
    {
        if (_inTextShader == on) return false;
        _inTextShader = on;
        if (on) Raylib.BeginShaderMode(_outline!.Shader);
        else Raylib.EndShaderMode();
        stats.ShaderChanges++;
        return true;
    }

    bool _inTextShader;
    OutlineTextShader? _outline;
    bool _outlineTried;

    void PrepareOutline()
    {
        if (!SinglePassText || _outlineTried) return;
        _outlineTried = true;
        _outline = OutlineTextShader.TryLoad();
        if (_outline is not null) Log.Info("interface text: the one-pass outline shader is ready");
    }

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        _textures.Dispose();
        _labels.Dispose();
        _outline?.Dispose();
        _outline = null;
        _outlineTried = false;
        _fonts?.Dispose();
        _fonts = null;
        _text.Fonts = null;
    }
}
