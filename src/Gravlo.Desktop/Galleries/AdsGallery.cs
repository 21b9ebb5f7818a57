using Gravlo.Desktop.Hosting;
using Gravlo.Engine;
using Gravlo.Game;
using Gravlo.Platform.Ads;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The stand-in ads over the lobby: the game starts as usual and shows its app-open ad, then an interstitial, a
/// rewarded video and the banner take their turns, each closed by the gallery once it has been seen (as a player
/// would close it). The game stays frozen under each full-screen ad and runs on between them.
/// </summary>
public sealed class AdsGallery : IGallery
{
    public string Name => "ads";

    public void Build(Engine.Engine engine)
    {
        Launcher.StartGame(engine);
        engine.AddSystem(new Director(engine));
    }

    /// <summary>Runs on real time, frozen or not, so it can close the ads it opened.</summary>
    sealed class Director(Engine.Engine engine) : IEngineSystem
    {
        enum Step { StartUp, Interstitial, Rewarded, Banner }

        // How long each full-screen ad stays up (a little past its countdown, so the close button is seen) and the
        // pause on the lobby before the next one.
        const float Linger = 0.8f;
        const float Pause = 1.5f;

        Step _step = Step.StartUp;
        double _nextAt = double.MaxValue;

        public bool RunsWhileFrozen => true;

        public void OnAfterUpdate()
        {
            var now = engine.Time.HostTime;
            var network = StandInAdNetwork.Current;
            if (network?.Overlay is { } ad)
            {
                if (ad.Elapsed >= ad.Duration + Linger)
                {
                    ad.Dismiss();
                    _nextAt = now + Pause;
                }
                return;
            }
            if (_step == Step.StartUp)
            {
                // Wait for the lobby; the start-up flow shows its own app-open ad on the way.
                if (engine.Scenes.ActiveScene.BuildIndex != (int)SCENE_INDEX.Gameplay) return;
                if (_nextAt == double.MaxValue) _nextAt = now + Pause;
                if (now < _nextAt) return;
                Next(Step.Interstitial, now);
                return;
            }
            if (now < _nextAt || AdManager.Instance is not { } ads) return;
            switch (_step)
            {
                case Step.Interstitial:
                    if (ads.ShowInterstitial("Gravlo_ClaimNormal", AdEnums.ShowType.INTERSTITIAL)) Next(Step.Rewarded, double.MaxValue);
                    break;
                case Step.Rewarded:
                    if (ads.ShowAdsReward(_ => Log.Info("gallery: the rewarded video paid its reward"), "Gravlo_Revive", true) == RewardAdStatus.ShowVideoReward)
                        Next(Step.Banner, double.MaxValue);
                    break;
                case Step.Banner:
                    ads.ShowBanner(1);
                    Log.Info("gallery: the banner is up");
                    Next(Step.Interstitial, now + 5f);
                    break;
            }
        }

        void Next(Step step, double at)
        {
            _step = step;
            _nextAt = at;
        }
    }
}
