namespace Gravlo.Game;

/// <summary>
/// What the scene loader needs to know about app-open ads: whether the first one has been shown this run.
/// The app-open ad controller sets the flag when it shows that ad; until it exists the flag stays false.
/// </summary>
public static class AppOpenAdManager
{
    sealed class State { public bool showedFirstOpenAd; }

    /// <summary>True once the first app-open ad of this run has been shown.</summary>
    public static bool showedFirstOpenAd
    {
        get => RunState<State>.Peek()?.showedFirstOpenAd ?? false;
        set => RunState<State>.Get().showedFirstOpenAd = value;
    }
}
