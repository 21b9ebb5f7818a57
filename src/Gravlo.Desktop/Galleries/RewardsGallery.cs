using Gravlo.Engine;
using Gravlo.Game;
using Gravlo.Platform.Ads;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The daily calendar and the prize wheel over the running game: the lobby shows its buttons' dots, the calendar opens, day 1 is claimed and collected,
/// then the wheel opens, spins onto its prize and shows it; then it starts again from the calendar. Each ad the
/// popups ask for is closed by the gallery once seen, as a player would.
/// </summary>
public sealed class RewardsGallery : IGallery
{
    public string Name => "rewards";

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
            (2.3f, () => PopupDailyReward.Show()),
            (4.4f, () => PopupDailyReward.Instance?.GetReward(PopupDailyReward.DayIndex + 1)),
            (6.6f, () => PopupDailyReward.Instance?.reveal?.Collect()),
            (8.8f, () => PopupDailyReward.Instance?.Close()),
            (9.8f, () => PopupRoulette.Show()),
            (11.6f, () =>
            {
                // GRAVLO_META_SKIN=1 makes the spin land on the skin prize.
                if (PopupRoulette.Instance is { } wheel && Environment.GetEnvironmentVariable("GRAVLO_META_SKIN") == "1") wheel.skinRate = 100;
                PopupRoulette.Instance?.SpinFree();
            }),
            (19.0f, () => PopupRoulette.Instance?.reveal?.Collect()),
            (20.5f, () => PopupRoulette.Instance?.Close()),
        ];

        // GRAVLO_META_STOP=k runs the show's steps up to k and holds there (for screenshots of one moment).
        static readonly int StopAfter = int.TryParse(Environment.GetEnvironmentVariable("GRAVLO_META_STOP"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var k) && k >= 0 ? k : int.MaxValue;

        // GRAVLO_META_FROM=k starts the show at step k.
        static readonly int StartAt = int.TryParse(Environment.GetEnvironmentVariable("GRAVLO_META_FROM"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var k) && k > 0 ? k : 0;

        double _lobbyAt;
        bool _started;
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
            if (!_started)
            {
                _started = true;
                _next = Math.Min(StartAt, Steps.Length - 1);
                _lobbyAt = now - Steps[_next].At + 1.0;
                // A fresh run starts with a claim and a free spin waiting, and with coins to show.
                if (GameManager.Instance?.Data is { } d)
                {
                    d.User.LastDailyRewardClaim = 0;
                    d.User.LastFreeSpinTime = 0;
                }
            }
            var t = now - _lobbyAt;
            while (_next < Steps.Length && _next <= StopAfter && t >= Steps[_next].At)
            {
                Steps[_next].Run();
                _next++;
            }
            if (_next == Steps.Length && StopAfter == int.MaxValue && t >= 22.5)
            {
                _next = 0;
                _lobbyAt = now;
            }
        }
    }
}
