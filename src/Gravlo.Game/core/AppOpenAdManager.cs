namespace Gravlo.Game;

/// <summary>
/// What the scene loader needs to know about app-open ads: whether the first one has been shown this run.
/// The app-open ad controller sets the flag when it shows that ad; until it exists the flag stays false.
/// The remote configuration sets the two switches and the retry delay once its values arrive.
/// </summary>
public static class AppOpenAdManager
{
    sealed class State
    {
        public bool showedFirstOpenAd;
        public bool shouldShowOpenAds = true;
        public bool shouldShowResumeAds = true;
        public int tryGetAoaTime = -1;
    }

    /// <summary>True once the first app-open ad of this run has been shown.</summary>
    public static bool showedFirstOpenAd
    {
        get => RunState<State>.Peek()?.showedFirstOpenAd ?? false;
        set => RunState<State>.Get().showedFirstOpenAd = value;
    }

    /// <summary>Master switch of app-open ads (remote "AppOpenAds").</summary>
    public static bool shouldShowOpenAds
    {
        get => RunState<State>.Peek()?.shouldShowOpenAds ?? true;
        set => RunState<State>.Get().shouldShowOpenAds = value;
    }

    /// <summary>Show an app-open ad when the game comes back from the background (remote "AppResumeAds").</summary>
    public static bool shouldShowResumeAds
    {
        get => RunState<State>.Peek()?.shouldShowResumeAds ?? true;
        set => RunState<State>.Get().shouldShowResumeAds = value;
    }

    /// <summary>Seconds before a failed app-open load is tried again; 0 or less means no retry (remote "TryGetAOATime").</summary>
    public static int tryGetAoaTime
    {
        get => RunState<State>.Peek()?.tryGetAoaTime ?? -1;
        set => RunState<State>.Get().tryGetAoaTime = value;
    }
}
