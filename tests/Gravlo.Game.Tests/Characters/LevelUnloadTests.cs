using System.Runtime.CompilerServices;

namespace Gravlo.Game.Tests.Characters;

[Collection("game")]
public sealed class LevelUnloadTests
{
    // A long play session plays level after level in the one arena (its controller stays): once a level is gone
    // nothing may keep its map or characters alive, or the heap creeps a little with every level played.
    [Theory]
    [InlineData(LEVEL_TYPE.DEFAULT)]
    [InlineData(LEVEL_TYPE.BONUS_FALL)] // the autopilot hops from one small platform to the next
    public void A_played_level_is_collectable_once_later_levels_have_loaded(LEVEL_TYPE firstType)
    {
        using var g = new GameHost(seed: 4);
        LevelLaunch.Set(g.Engine, null, firstType);
        var pilot = Autopilot.Install(g.Engine);
        ScreenPilot.Install(g.Engine);
        GameBoot.Start(g.Engine);
        var first = WatchFirstLevel(g, pilot);
        Assert.True(g.Host.RunUntil(() => pilot.LevelsStarted >= 3, 60 * 200), $"levels started {pilot.LevelsStarted}");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(new string[0], first.Where(w => w.Ref.IsAlive).Select(w => w.What).ToArray());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string What, WeakReference Ref)> WatchFirstLevel(GameHost g, Autopilot pilot)
    {
        Assert.True(g.Host.RunUntil(() => pilot.LevelsStarted >= 1 && GameController.Instance is { CurrentPlayer: not null, CurrentMap: not null }, 60 * 60));
        var gc = GameController.Instance!;
        var watched = new List<(string What, WeakReference Ref)>
        {
            ("map", new WeakReference(gc.CurrentMap)),
            ("player", new WeakReference(gc.CurrentPlayer)),
        };
        watched.AddRange(gc.CurrentMap!.platforms.Select((p, i) => ($"platform {i}", new WeakReference(p))));
        watched.AddRange(gc.GetBots().Select((b, i) => ($"bot {i}", new WeakReference(b))));
        return watched;
    }
}
