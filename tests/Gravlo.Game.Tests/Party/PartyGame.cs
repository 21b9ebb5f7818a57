using Gravlo.Engine;

namespace Gravlo.Game.Tests;

/// <summary>The real game on the headless host with a party asked for at start: booted to the party's join screen.</summary>
public sealed class PartyGame : IDisposable
{
    public readonly GameHost G;

    public PartyGame(int seats, string? dataDirectory = null, bool autoplay = false, int seed = 1, Action<GameHost>? beforeBoot = null)
    {
        G = new GameHost(dataDirectory, seed);
        beforeBoot?.Invoke(G);
        PartySession.Ask(G.Engine, seats, autoplay);
        if (autoplay) PartyPilot.Install(G.Engine);
        GameBoot.Start(G.Engine);
        Assert.True(G.Host.RunUntil(() => PartyDirector.Instance is not null && !UILoading.IsShowingNow, 60 * 10));
        G.Host.RunFrames(2);
    }

    public PartyDirector D => PartyDirector.Instance!;
    public GameController C => GameController.Instance!;
    public InputState In => G.Host.Input;

    /// <summary>Starts a round of <paramref name="type"/> and runs until the players are awake.</summary>
    public void StartRound(LEVEL_TYPE type = LEVEL_TYPE.DEFAULT)
    {
        D.Match.PickedType = type;
        Assert.True(D.StartMatch());
        G.Host.RunFrames(3);
        Assert.Equal(PartyDirector.Phase.Playing, D.State);
    }

    public void Dispose() => G.Dispose();
}
