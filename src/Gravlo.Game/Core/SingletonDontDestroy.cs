using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>A single instance found or created on first use; a created one survives scene loads.</summary>
public abstract class SingletonDontDestroy<T> : ScriptBehaviour where T : ScriptBehaviour, new()
{
    sealed class State { public T? _instance; }

    public static T Instance
    {
        get
        {
            var s = RunState<State>.Get();
            if (Alive(s._instance)) return s._instance!;
            s._instance = FindObjectOfType<T>();
            if (s._instance is null)
            {
                var go = new GameObject(typeof(T).Name);
                s._instance = go.AddComponent<T>();
                DontDestroyOnLoad(go);
            }
            return s._instance;
        }
        set => RunState<State>.Get()._instance = value;
    }
}
