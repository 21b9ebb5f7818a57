using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Storage;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// A small notice at the top of the window, shown once, the first time the game's progress cannot be written (a
/// read-only folder, a full disk): the player learns it now rather than finding the progress gone next time.
/// </summary>
public sealed class SaveProblemNotice : IEngineSystem, IDisposable
{
    /// <summary>How long the notice stays up, in seconds.</summary>
    public const float ShowSeconds = 7f;

    static readonly Color Panel = new(255, 244, 214, 240);
    static readonly Color Edge = new(255, 150, 60, 255);
    static readonly Color Ink = new(43, 27, 90, 255);

    readonly PreferenceStore _store;
    readonly TimeState _time;
    double _shownAt = double.NaN;
    HostFont? _font;

    public SaveProblemNotice(PreferenceStore store, TimeState time)
    {
        _store = store;
        _time = time;
    }

    public int Order => DrawOrder.Overlay + 50;

    /// <summary>The notice has been put up (it goes by itself after <see cref="ShowSeconds"/>).</summary>
    public bool Shown => !double.IsNaN(_shownAt);

    public void OnAfterLateUpdate()
    {
        if (Shown || !_store.CannotSave) return;
        _shownAt = _time.RealTime;
        Log.Warning($"told the player that progress cannot be saved to {Path.GetDirectoryName(_store.FilePath)}");
    }

    public void OnDraw()
    {
        if (!DesktopWindow.CanDraw || !Shown) return;
        var age = (float)(_time.RealTime - _shownAt);
        if (age > ShowSeconds) return;
        _font ??= HostFont.Load(64);
        // Slides in, then fades out over its last second.
        var fade = Math.Clamp(ShowSeconds - age, 0f, 1f);
        var slide = 1f - MathF.Pow(1f - Math.Clamp(age / 0.35f, 0f, 1f), 3f);
        var w = DesktopWindow.Width;
        var s = MathF.Min(w / 540f, DesktopWindow.Height / 960f);
        var width = MathF.Min(w - 24f * s, 460f * s);
        var height = 76f * s;
        var box = new Rectangle((w - width) / 2f, -height + (height + 16f * s) * slide, width, height);
        Raylib.DrawRectangleRounded(box with { X = box.X - 3 * s, Y = box.Y - 3 * s, Width = box.Width + 6 * s, Height = box.Height + 6 * s }, 0.4f, 8, Alpha(Edge, fade));
        Raylib.DrawRectangleRounded(box, 0.4f, 8, Alpha(Panel, fade));
        Outlined("Progress can't be saved", new Vector2(box.X + 18 * s, box.Y + 10 * s), 26f * s, fade);
        var folder = Path.GetDirectoryName(_store.FilePath) ?? "";
        if (folder.Length > 34) folder = "…" + folder[^33..];
        Raylib.DrawTextEx(_font.Font, $"Is {folder} writable, with space?", new Vector2(box.X + 18 * s, box.Y + 44 * s), 18f * s, 0, Alpha(Ink, fade));
    }

    void Outlined(string text, Vector2 at, float size, float fade)
    {
        var o = MathF.Max(1.5f, size / 14f);
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0) Raylib.DrawTextEx(_font!.Font, text, at + new Vector2(dx * o, dy * o), size, 0, Alpha(Ink, fade));
        Raylib.DrawTextEx(_font!.Font, text, at, size, 0, Alpha(Color.White, fade));
    }

    static Color Alpha(Color c, float a) => c with { A = (byte)(c.A * a) };

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        _font?.Dispose();
        _font = null;
    }
}
