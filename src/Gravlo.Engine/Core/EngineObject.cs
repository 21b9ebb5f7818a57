using System.Numerics;

namespace Gravlo.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// Holds the static helpers for creating, finding and destroying objects.
/// </summary>
public abstract class EngineObject : IDestroyable
{
    string _name = "";

    /// <summary>The object's name.</summary>
    public virtual string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once <see cref="Destroy(EngineObject?, float)"/> was called, before the frame end removes it.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Checks an object the way game code asks "is it still there?".</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Engine.Require().ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys an object now. Meant for tests and editors; game code uses <see cref="Destroy(EngineObject?, float)"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Engine.Require().DestroyNow(obj);
    }

    /// <summary>Keeps an object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        Engine.Require().Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Makes an independent copy of a game object (and its children).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => Templates.Clone(original, parent, worldPositionStays);

    /// <summary>Makes an independent copy placed at a world pose.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Templates.Clone(original, parent, (position, rotation));

    /// <summary>Copies the object the component sits on and returns the same component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Templates.Clone(original.GameObject, parent, false);
        return (T)Templates.Counterpart(original, copy);
    }

    /// <summary>Builds a template's object.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>Builds a template's object at a world pose.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    /// <summary>The first component of type T in the loaded scenes (active objects only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in Engine.Require().Scenes.AllComponents<T>(includeInactive)) return c;
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => new(Engine.Require().Scenes.AllComponents<T>(includeInactive));

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name})";
}
