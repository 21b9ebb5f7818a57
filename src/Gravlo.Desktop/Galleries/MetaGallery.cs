using Gravlo.Engine;
using Gravlo.Game;
using Gravlo.Platform.Ads;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The daily calendar and the prize wheel over the running game: the calendar opens, day 1 is claimed and collected,
/// then the wheel opens, spins onto its prize and shows it; then it starts again from the calendar. Each ad the
/// popups ask for is closed by the gallery once seen, as a player would.
/// </summary>
public sealed class MetaGallery : IGallery
{
    public string Name => "meta";

    public void Build(Engine.Engine engine)
    {
        Hosting.Launcher.StartGame(engine);
        engine.AddSystem(new Director(engine));
    }

    sealed class Director(Engine.Engine engine) : IEngineSystem
    {
        // Seconds after the lobby is up at which each step runs.
        static readonly (float At, Action Run)[] Steps =
        [
            (0.3f, () => PopupDailyReward.Show()),
            (2.4f, () => PopupDailyReward.Instance?.GetReward(PopupDailyReward.DayIndex + 1)),
            (4.6f, () => PopupDailyReward.Instance?.reveal?.Collect()),
            (6.8f, () => PopupDailyReward.Instance?.Close()),
            (7.8f, () => PopupRoulette.Show()),
            (9.6f, () => PopupRoulette.Instance?.SpinFree()),
            (17.0f, () => PopupRoulette.Instance?.reveal?.Collect()),
            (18.5f, () => PopupRoulette.Instance?.Close()),
        ];

        double _lobbyAt = -1;
        int _next;

        public bool RunsWhileFrozen => true;

        public void OnAfterUpdate()
        {
            var now = engine.Time.HostTime;
            if (StandInAdNetwork.Current?.Overlay is { } ad)
            {
                if (ad.Elapsed >= ad.Duration + 0.8f) ad.Dismiss();
                return;
            }
            if (engine.Scenes.ActiveScene.BuildIndex != (int)SCENE_INDEX.Gameplay) return;
            if (_lobbyAt < 0)
            {
                _lobbyAt = now;
                // A fresh run starts with a claim and a free spin waiting, and with coins to show.
                if (GameManager.Instance?.Data is { } d)
                {
                    d.User.LastDailyRewardClaim = 0;
                    d.User.LastFreeSpinTime = 0;
                }
            }
            var t = now - _lobbyAt;
            while (_next < Steps.Length && t >= Steps[_next].At)
            {
                Steps[_next].Run();
                _next++;
            }
            if (_next == Steps.Length && t >= 20.5)
            {
                _next = 0;
                _lobbyAt = now;
            }
        }
    }
}
