using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>A scene-bound single instance: found or created on first use, and gone with its scene.</summary>
public abstract class SingletonDestroy<T> : ScriptBehaviour where T : ScriptBehaviour, new()
{
    sealed class State { public T? _instance; }

    public static T Instance
    {
        get
        {
            var s = RunState<State>.Get();
            if (Alive(s._instance)) return s._instance!;
            s._instance = FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
            return s._instance;
        }
        set => RunState<State>.Get()._instance = value;
    }

    protected override void Awake() => RunState<State>.Get()._instance = this as T;
}
