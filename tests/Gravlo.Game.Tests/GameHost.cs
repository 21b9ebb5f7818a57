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

    public GameHost(string? dataDirectory = null, int seed = 1)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "gravlo-game-test-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualWallClock(Start.AddTicks(1234500));
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory, WallClock = Clock, Seed = seed });
    }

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
