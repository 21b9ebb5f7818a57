using Gravlo.Engine;
using Gravlo.Engine.Hosting;

namespace Gravlo.Game.Tests;

/// <summary>Game tests share engine-wide things (the log), so they run one after another.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection;

/// <summary>A headless run in its own data folder with a hand-set wall clock.</summary>
public sealed class GameHost : IDisposable
{
    public static readonly DateTimeOffset Start = new(2024, 3, 5, 14, 7, 9, TimeSpan.FromHours(2));

    /// <param name="managers">False leaves the managers out until the test puts them in place (<see cref="GameBoot.PlaceManagers"/>).</param>
    public GameHost(string? dataDirectory = null, int seed = 1, bool managers = true)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "gravlo-game-test-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualWallClock(Start.AddTicks(1234500));
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory, WallClock = Clock, Seed = seed });
        // What the splash scene puts in place before anything reads it: a read of Instance never makes a manager.
        if (managers) GameBoot.PlaceManagers();
    }

    /// <summary>
    /// The registered <typeparamref name="T"/>, or one put in place now, as the start-up would (the game manager
    /// loads or makes the record as it wakes, the service start-up and the ads start before the next frame).
    /// </summary>
    public static T Make<T>() where T : ScriptBehaviour, new()
        => Services.Get<T>() ?? new GameObject("(singleton) " + typeof(T).FullName).AddComponent<T>();

    public string DataDirectory { get; }
    public ManualWallClock Clock { get; }
    public HeadlessHost Host { get; }
    public Engine.Engine Engine => Host.Engine;

    /// <summary>Registers an empty splash and gameplay scene and opens the splash scene.</summary>
    public void RegisterScenes(Action<Scene>? gameplay = null)
    {
        Engine.Scenes.Register((int)SCENE_INDEX.Splash, "Splash", _ => { });
        Engine.Scenes.Register((int)SCENE_INDEX.Gameplay, "Gameplay", s => gameplay?.Invoke(s));
        Engine.Scenes.LoadSceneNow((int)SCENE_INDEX.Splash);
    }

    /// <summary>Puts a stored record text in place before the game starts.</summary>
    public void Store(string text) => Engine.Preferences.SetString(Database.Key, text);

    public string Stored => Engine.Preferences.GetString(Database.Key, "");

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
