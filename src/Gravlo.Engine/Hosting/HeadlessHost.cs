namespace Gravlo.Engine.Hosting;

/// <summary>
/// Runs the engine without a window, frames as fast as asked. Tests build a scene, step frames and look at the
/// result; disposing the host destroys everything and forgets every singleton.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null)
    {
        if (options is null)
        {
            // A throwaway data folder, removed again when the host is disposed.
            _ownedDataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-headless-" + Guid.NewGuid().ToString("N"));
            options = new EngineOptions { DataDirectory = _ownedDataDirectory };
        }
        Options = options;
        Engine = new Engine(Options);
    }

    public EngineOptions Options { get; }

    public Engine Engine { get; }

    /// <summary>The frame time used by <see cref="Step()"/>.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public InputState Input => Engine.Input;

    public void Step() => Engine.Frame(FrameTime);

    public void Step(float frameTime) => Engine.Frame(frameTime);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(FrameTime);
    }

    /// <summary>Runs real seconds' worth of frames.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Frame(FrameTime);
        }
        return condition();
    }

    readonly string? _ownedDataDirectory;

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownedDataDirectory is null || !Directory.Exists(_ownedDataDirectory)) return;
        try { Directory.Delete(_ownedDataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
