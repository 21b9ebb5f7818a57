/*
 * Checks that a full-screen ad halts game time, physics and audio together, and that they resume
 * from where they stopped. A falling crate and a playing clip are set going first; their state is
 * then compared before, during and after the ad.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Audio;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class FreezeUnderAdTests
{
    [Fact]
    public void Under_a_full_screen_ad_the_game_clock_physics_and_music_stand_still_and_go_on_after()
    {
        using var run = new AdsRun();
        run.UntilLoaded();
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0, 50, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        var music = new GameObject("Music").AddComponent<AudioSource>();
        // 4000 samples at 1000 per second last 4 s, less than the 5 s ad, so music that ran on
        // underneath would have ended.
        music.Clip = new AudioClip("tune", new float[4000], 1000);
        music.Play();
        run.Step(10);

        Assert.True(run.Ads.ShowInterstitial("Gravlo_InterInSession", AdEnums.ShowType.INTERSTITIAL));
        var ad = run.UntilShown();
        var clock = (Time.GameTime, Time.RealtimeSinceStartup, crate.Transform.Position, GameHost.Make<GameManager>().playTime);
        run.Game.Host.RunSeconds(5f);
        Assert.Same(ad, run.Network.Overlay);
        Assert.True(run.Engine.IsFrozen);
        Assert.True(AudioSystem.Get().IsPaused);
        Assert.Equal(clock, (Time.GameTime, Time.RealtimeSinceStartup, crate.Transform.Position, GameHost.Make<GameManager>().playTime));

        ad.Dismiss();
        run.Game.Host.RunSeconds(1f);
        Assert.False(run.Engine.IsFrozen);
        Assert.False(AudioSystem.Get().IsPaused);
        // Only the second after closing may count; about 6 would mean the ad's time leaked in.
        Assert.InRange(Time.GameTime - clock.GameTime, 0.95f, 1.05f);
        Assert.True(crate.Transform.Position.Y < clock.Position.Y - 1f);
        Assert.True(music.IsPlaying, "four seconds of music minus one played: it must still be going");
    }
}
