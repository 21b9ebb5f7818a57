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
    readonly List<string> _expectedErrors = new();

    /// <summary>
    /// Whether disposing the host fails (throws) when the engine logged an error that was not expected: a logged
    /// error must not pass a test silently. On by default.
    /// </summary>
    public bool FailOnUnexpectedErrors { get; set; } = true;

    /// <summary>Error lines holding any of <paramref name="fragments"/> are expected and do not fail the run.</summary>
    public HeadlessHost ExpectErrors(params string[] fragments)
    {
        _expectedErrors.AddRange(fragments);
        return this;
    }

    /// <summary>The engine's error lines that no <see cref="ExpectErrors"/> fragment covers.</summary>
    public IReadOnlyList<string> UnexpectedErrors
        => Engine.LogLines.Errors.Where(l => !_expectedErrors.Exists(f => l.Contains(f, StringComparison.Ordinal))).ToList();

    bool _disposedHost;

    public void Dispose()
    {
        if (_disposedHost) return;
        _disposedHost = true;
        try { Engine.Dispose(); }
        finally { RemoveOwnedFolder(); }
        if (FailOnUnexpectedErrors && UnexpectedErrors is { Count: > 0 } errors)
            throw new UnexpectedErrorLoggedException(errors);
    }

    void RemoveOwnedFolder()
    {
        if (_ownedDataDirectory is null || !Directory.Exists(_ownedDataDirectory)) return;
        try { Directory.Delete(_ownedDataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The engine of a headless run logged errors nobody expected.</summary>
public sealed class UnexpectedErrorLoggedException(IReadOnlyList<string> errors)
    : Exception($"the run logged {errors.Count} unexpected error line(s):\n" + string.Join("\n", errors.Take(10)))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}
