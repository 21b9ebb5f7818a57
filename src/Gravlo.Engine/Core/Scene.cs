namespace Gravlo.Engine;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = new();

    internal Scene(int buildIndex, string name, bool staging = false)
    {
        BuildIndex = buildIndex;
        Name = name;
        IsStaging = staging;
    }

    /// <summary>The index the scene was registered under, or −1 for the survivors' scene.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The hidden, inactive holder where templates are put together before they go live.</summary>
    internal bool IsStaging { get; }

    /// <summary>Root objects in order.</summary>
    public List<GameObject> GetRootGameObjects()
    {
        var list = new List<GameObject>(RootTransforms.Count);
        foreach (var t in RootTransforms) list.Add(t.GameObject);
        return list;
    }

    internal int IndexOfRoot(Transform t) => RootTransforms.IndexOf(t);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
