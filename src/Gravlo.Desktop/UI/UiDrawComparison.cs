using Gravlo.Engine;
using Gravlo.Engine.UI;
using Raylib_cs;

namespace Gravlo.Desktop.UI;

/// <summary>
/// GRAVLO_UI_COMPARE=PATH@N: at the N-th drawn frame, PATH-old.png and PATH-new.png show the same frame with the
/// copies in list order and with one-pass text grouped by texture, over the same 3D picture, for pixel comparison.
/// </summary>
internal sealed class UiDrawComparison
{
    readonly UiRenderer _renderer;
    readonly string _path;
    readonly int _frame;
    int _frames;

    UiDrawComparison(UiRenderer renderer, string path, int frame) => (_renderer, _path, _frame) = (renderer, path, frame);

    /// <summary>The comparison the environment asks for, or null.</summary>
    public static UiDrawComparison? FromEnvironment(UiRenderer renderer)
        => Read(Environment.GetEnvironmentVariable("GRAVLO_UI_COMPARE")) is var (path, frame) ? new UiDrawComparison(renderer, path, frame) : null;

    /// <summary>Counts a drawn frame; true on the one to compare.</summary>
    public bool IsDue() => ++_frames == _frame;


    static (string, int)? Read(string? value)
    {
        var at = value?.LastIndexOf('@') ?? -1;
        if (value is null || at <= 0 || !int.TryParse(value.AsSpan(at + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var frame)) return null;
        return (value[..at], frame);
    }

    /// <summary>Draws <paramref name="list"/> the old way and the current way over the same picture and writes both.</summary>
    public void DrawBothWays(UiDrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        var under = Raylib.LoadImageFromScreen();
        var back = Raylib.LoadTextureFromImage(under);
        (bool SinglePass, bool Group, bool Cache) was = (_renderer.SinglePassText, _renderer.GroupBatches, _renderer.CacheLabels);
        (_renderer.SinglePassText, _renderer.GroupBatches, _renderer.CacheLabels) = (false, false, false);
        _renderer.Draw(list);
        Rlgl.DrawRenderBatchActive();
        var old = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(old, _path + "-old.png");
        Raylib.UnloadImage(old);
        var before = _renderer.LastStats;
        (_renderer.SinglePassText, _renderer.GroupBatches, _renderer.CacheLabels) = (was.SinglePass, true, true);
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexture(back, 0, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        _renderer.Draw(list);
        Rlgl.DrawRenderBatchActive();
        var now = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(now, _path + "-new.png");
        Raylib.UnloadImage(now);
        Raylib.UnloadTexture(back);
        Raylib.UnloadImage(under);
        Log.Info($"interface drawn both ways to {_path}-old.png / -new.png: {before.Items} draws, {before.Batches} batches before, {_renderer.LastStats.Batches} after ({_renderer.LastStats.Changes} texture/shader/clip changes, {_renderer.LastStats.UniformChanges} text looks, {_renderer.LastStats.CachedLabels} labels from their baked texture)");
        (_renderer.SinglePassText, _renderer.GroupBatches, _renderer.CacheLabels) = was;
    }
}
