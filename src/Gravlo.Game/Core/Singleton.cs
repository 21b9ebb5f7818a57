using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The base of every long-lived manager: one instance per type, found in the loaded scenes or made on first use,
/// kept across scene loads. Its "static" fields live in the running engine, so a new run starts without instances.
/// </summary>
public abstract class Singleton<T> : ScriptBehaviour where T : ScriptBehaviour, new()
{
    sealed class State
    {
        public T? _instance;
        public readonly object _lock = new();
        public bool applicationIsQuitting;
    }

    static State S => RunState<State>.Get();

    /// <summary>Set once the application begins to quit; never reset within a run.</summary>
    public static bool applicationIsQuitting => RunState<State>.Peek()?.applicationIsQuitting ?? false;

    /// <summary>True while an instance exists; never creates one (for unsubscribing during teardown).</summary>
    public static bool HasInstance
    {
        get
        {
            if (Gravlo.Engine.Engine.Current is null) return false;
            var s = RunState<State>.Peek();
            if (s is { applicationIsQuitting: true }) return false;
            return Alive(s?._instance) || FindObjectOfType<T>() is not null;
        }
    }

    /// <summary>The single instance, found or created; null while the application quits.</summary>
    public static T? Instance
    {
        get
        {
            var s = S;
            if (s.applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (s._lock)
            {
                if (Alive(s._instance)) return s._instance;
                s._instance = FindObjectOfType<T>();
                if (s._instance is not null)
                {
                    DontDestroyOnLoad(s._instance);
                    if (FindObjectsOfType<T>().Count > 1)
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return s._instance;
                }
                if (!s.applicationIsQuitting)
                {
                    var go = new GameObject("(singleton) " + typeof(T).FullName);
                    var made = go.AddComponent<T>();
                    s._instance = made;
                    DontDestroyOnLoad(go);
                }
                return s._instance;
            }
        }
    }

    /// <summary>Creation handler: this component is the instance. Subclasses that declare their own replace it.</summary>
    protected override void Awake()
    {
        var s = S;
        s._instance = this as T;
        if (s._instance is not null) DontDestroyOnLoad(GameObject);
    }

    /// <summary>Quit handler: from now on <see cref="Instance"/> gives null.</summary>
    protected override void OnApplicationQuit() => S.applicationIsQuitting = true;
}
