namespace Gravlo.Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while the scene is prepared and stays there while
/// <see cref="AllowSceneActivation"/> is false; once allowed, the scene is activated at the end of a frame and
/// progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, float loadSeconds)
    {
        BuildIndex = buildIndex;
        LoadSeconds = loadSeconds;
    }

    public int BuildIndex { get; }

    internal float LoadSeconds { get; }

    internal float Elapsed { get; set; }

    /// <summary>0 to 0.9 while loading, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene is active.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>While false the loaded scene waits at 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>
    /// When true the load carries on while the engine is frozen (a full-screen ad over the loading screen): progress
    /// climbs on the host's clock and an allowed activation still happens at the end of a frozen frame, so the new
    /// scene can be ready when the ad closes. Its scripts are created and woken then; they start with the thaw.
    /// </summary>
    public bool ContinuesWhileFrozen { get; set; }

    /// <summary>Raised once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
