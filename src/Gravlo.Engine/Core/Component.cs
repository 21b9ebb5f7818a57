namespace Gravlo.Engine;

/// <summary>A part of a game object. Use <see cref="ScriptBehaviour"/> for components with callbacks.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    /// <summary>The object this component sits on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not on an object yet");

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The object's name.</summary>
    public override string Name { get => _gameObject?.Name ?? ""; set { if (_gameObject is not null) _gameObject.Name = value; } }

    /// <summary>The object's tag.</summary>
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>Compares the object's tag.</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal void AttachTo(GameObject go) => _gameObject = go;

    /// <summary>The object, or null before the component is attached.</summary>
    internal GameObject? Owner => _gameObject;

    /// <summary>Called once when the component is destroyed (scripts override OnDestroy instead).</summary>
    internal virtual void OnRemovedInternal() { }

    /// <summary>Called when the owning object's active state in the hierarchy changes.</summary>
    internal virtual void OnHierarchyActiveChanged() { }

    /// <summary>
    /// A copy of this component for a copy of its object. The default copies every field as it is; components holding
    /// references into their own hierarchy or mutable collections override <see cref="OnCloned"/> to fix them up.
    /// </summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Fixes up a fresh copy: <paramref name="map"/> turns an object of the original hierarchy into its copy.</summary>
    protected internal virtual void OnCloned(Func<EngineObject?, EngineObject?> map) { }
}

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    /// <summary>Enabled components get their callbacks; a disabled one keeps its state.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) Engine.Current?.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && (GameObjectOrNull?.ActiveInHierarchy ?? false);

    internal GameObject? GameObjectOrNull => Owner;
}
