using System.Numerics;

namespace Gravlo.Engine;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;

    /// <summary>Makes an empty, active object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, (Transform?)null) { }

    /// <summary>Makes an object and adds components of the given types.</summary>
    public GameObject(string name, params Type[] components) : this(name, (Transform?)null)
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>Makes an object under a parent.</summary>
    public GameObject(string name, Transform? parent)
    {
        Name = name;
        var engine = Engine.Require();
        Transform = new Transform();
        Transform.AttachTo(this);
        _components.Add(Transform);
        engine.Scenes.Register(this, parent);
    }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The object's tag ("Untagged" unless set).</summary>
    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (physics listens to keep its filter right).</summary>
    public event Action<GameObject>? LayerChanged;

    /// <summary>The scene this object belongs to.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The template this object was built from, if any; copies of it are built again from the template.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>Compares the tag.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Turns the object on or off; children follow unless they are off themselves.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        Engine.Require().Lifecycle.RefreshActive(this);
    }

    /// <summary>Adds a component of type T.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of a given type (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already made component (used by templates and factories).</summary>
    public T AddComponent<T>(T component) where T : Component => (T)Attach(component);

    Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed '{Name}'");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.AttachTo(this);
        _components.Add(c);
        Engine.Require().Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>The first component of type T on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    /// <summary>The first component of a given type on this object.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>Gets a component of type T, if there is one.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>All components, the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The first T on this object or below it, depth first (active objects only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Every T on this object and below it, depth first, added to <paramref name="results"/> (not cleared): for callers that run every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => CollectInChildren(results, includeInactive);

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in Engine.Require().Scenes.AllObjects(false))
            if (go.Name == name) return go;
        return null;
    }

    /// <summary>Finds active objects with a tag.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Engine.Require().Scenes.AllObjects(false))
            if (go.CompareTag(tag)) list.Add(go);
        return list;
    }

    /// <summary>A helper for building: makes an object with a parent and a local position.</summary>
    public static GameObject Create(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
