using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;

namespace Gravlo.Game.Tests;

/// <summary>The real gameplay scene on the headless host: booted, and a level of the asked kind built and waiting.</summary>
public sealed class ArenaGame : IDisposable
{
    public readonly GameHost G;

    public ArenaGame(int level = 1, LEVEL_TYPE type = LEVEL_TYPE.DEFAULT, int seed = 1)
    {
        G = new GameHost(seed: seed);
        LevelLaunch.Set(G.Engine, level, type);
        GameBoot.Start(G.Engine);
        // The loader holds the lobby back up to 6 s for the first app-open ad; the level is built behind that ad,
        // and the lobby is up once the loading overlay has gone with it.
        Assert.True(G.Host.RunUntil(() => GameController.Instance is { CurrentMap: not null, CurrentPlayer: not null } && !UILoading.IsShowingNow, 60 * 10));
        G.Host.RunFrames(2);
    }

    public GameController C => GameController.Instance!;
    public HeadlessHost Host => G.Host;

    /// <summary>Starts the level and runs until the bots are awake.</summary>
    public void Start()
    {
        C.StartGame();
        Host.RunFrames(2);
    }

    public void Dispose() => G.Dispose();
}
