namespace Gravlo.Engine;

/// <summary>
/// Scenes by build index. A scene is a builder that creates its objects; loading one destroys the objects of the
/// previous scene except those marked to survive scene loads.
/// </summary>
public sealed class SceneManager
{
    readonly Engine _engine;
    readonly Dictionary<int, (string Name, Action<Scene> Build)> _registry = new();
    readonly Scene _persistent = new(-1, "DontDestroyOnLoad");
    internal readonly Scene Staging = new(-2, "Staging", staging: true);
    SceneLoadOperation? _loading;
    int _pendingImmediate = -1;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene(-3, "Untitled");
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>How long an asynchronous load takes to reach 0.9, in real seconds.</summary>
    public float SimulatedLoadSeconds { get; set; } = 0.25f;

    /// <summary>Registers a scene under a build index.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => _registry[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => _registry.ContainsKey(buildIndex);

    /// <summary>Starts an asynchronous load.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene has build index {buildIndex}");
        _loading = new SceneLoadOperation(buildIndex, SimulatedLoadSeconds);
        return _loading;
    }

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene has build index {buildIndex}");
        _pendingImmediate = buildIndex;
    }

    /// <summary>Activates a scene right now (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex) => Activate(buildIndex);

    internal void Tick(float realDelta)
    {
        var op = _loading;
        if (op is null || op.IsDone) return;
        op.Elapsed += realDelta;
        op.Progress = op.LoadSeconds <= 0 ? 0.9f : MathF.Min(0.9f, 0.9f * op.Elapsed / op.LoadSeconds);
    }

    /// <summary>A frozen frame: only a load that says it continues behind a freeze moves on, and may swap the scenes.</summary>
    internal void TickFrozen(float realDelta)
    {
        if (_loading is not { ContinuesWhileFrozen: true }) return;
        Tick(realDelta);
    }

    internal void ApplyPendingFrozen()
    {
        if (_loading is { ContinuesWhileFrozen: true }) ApplyPending();
    }

    /// <summary>Frame end: a ready load whose activation is allowed swaps the scenes.</summary>
    internal void ApplyPending()
    {
        if (_pendingImmediate >= 0)
        {
            var index = _pendingImmediate;
            _pendingImmediate = -1;
            Activate(index);
        }
        var op = _loading;
        if (op is not null && !op.IsDone && op.Progress >= 0.9f && op.AllowSceneActivation)
        {
            _loading = null;
            Activate(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    void Activate(int buildIndex)
    {
        var (name, build) = _registry[buildIndex];
        var old = ActiveScene;
        // OnDestroy may make new objects, which land in the scene going away; they go with it.
        for (var round = 0; old.RootTransforms.Count > 0 && round < 8; round++)
            foreach (var root in old.RootTransforms.ToArray())
                if (!root.IsDestroyed) _engine.DestroyNow(root.GameObject);
        old.IsLoaded = false;
        ActiveScene = new Scene(buildIndex, name);
        build(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }

    internal void Register(GameObject go, Transform? parent)
    {
        if (parent is not null)
        {
            go.Scene = parent.GameObject.Scene;
            go.Transform.SetParentRaw(parent);
            go.ActiveInHierarchy = parent.GameObject.ActiveInHierarchy && go.ActiveSelf;
        }
        else
        {
            go.Scene = ActiveScene;
            ActiveScene.RootTransforms.Add(go.Transform);
            go.ActiveInHierarchy = go.ActiveSelf;
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        var t = go.Transform;
        foreach (var s in AllScenes()) s.RootTransforms.Remove(t);
        Scene scene;
        if (t.Parent is null)
        {
            scene = go.Scene.IsStaging || !go.Scene.IsLoaded ? ActiveScene : go.Scene;
            scene.RootTransforms.Add(t);
        }
        else scene = t.Parent.GameObject.Scene;
        SetScene(go, scene);
        _engine.Lifecycle.RefreshActive(go);
        _engine.GetSystem<PhysicsWorld>()?.OnParentChanged(go);
    }

    static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.ChildList) SetScene(c.GameObject, scene);
    }

    internal void MoveToPersistent(GameObject root) => MoveRoot(root, _persistent);

    internal void MoveRoot(GameObject root, Scene scene)
    {
        if (root.Scene == scene || root.Transform.Parent is not null) return;
        foreach (var s in AllScenes()) s.RootTransforms.Remove(root.Transform);
        scene.RootTransforms.Add(root.Transform);
        SetScene(root, scene);
    }

    internal void Unregister(GameObject go)
    {
        if (go.Transform.Parent is null) go.Scene.RootTransforms.Remove(go.Transform);
    }

    IEnumerable<Scene> AllScenes()
    {
        yield return ActiveScene;
        yield return _persistent;
        yield return Staging;
    }

    /// <summary>Every object in the active scene and the survivors' scene, depth first.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in new[] { ActiveScene, _persistent })
            foreach (var root in scene.RootTransforms.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    static IEnumerable<GameObject> Walk(Transform t, bool includeInactive)
    {
        if (t.IsDestroyed) yield break;
        var go = t.GameObject;
        if (!includeInactive && !go.ActiveInHierarchy) yield break;
        yield return go;
        foreach (var c in t.Children.ToArray())
            foreach (var x in Walk(c, includeInactive))
                yield return x;
    }

    internal IEnumerable<T> AllComponents<T>(bool includeInactive) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go._components.ToArray())
                if (!c.IsDestroyed && c is T t)
                    yield return t;
    }

    /// <summary>Destroys everything, survivors included (shutdown).</summary>
    internal void Clear()
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.RootTransforms.ToArray())
                if (!root.IsDestroyed) _engine.DestroyNow(root.GameObject);
    }
}
