/*
 * Tests how the player's settings act on the running game and how they survive saving and loading.
 * Most tests boot a headless game, change the settings record directly or through PlayerSettings,
 * and read the effect on audio, interface layers, motion or haptics. Writing the record directly
 * announces nothing, so a test that needs listeners to react dispatches OnUpdateSetting itself.
 * PlayerSettings is expected to save and announce on its own. The loading test needs no game, as
 * it parses a stored text straight into a record.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.UI;

[Collection("game")]
public sealed class PlayerSettingsTests
{
    /// <summary>
    /// Scenes are registered and the first-ad flag is set before the manager is made, and thirty
    /// frames then run so that tests meet a started game. The caller owns the returned host and
    /// disposes it.
    /// </summary>
    static GameHost Boot()
    {
        var g = new GameHost();
        g.RegisterScenes();
        AppOpenAdManager.showedFirstOpenAd = true;
        GameHost.Make<GameManager>();
        g.Host.RunFrames(30);
        return g;
    }

    /// <summary>
    /// A volume is a percentage of the configured level: music at 50 gives 0.4 * 0.5 = 0.2, and
    /// sound at 25 gives 0.8 * 0.25 = 0.2. In the last row both 250 and -3 count as 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 1, 0.4f, 0.8f)]
    [InlineData(50, 25, 1, 0.2f, 0.2f)]
    [InlineData(0, 100, 1, 0f, 0.8f)]
    [InlineData(100, 100, 0, 0f, 0.8f)]     // the music switched off, the effects left as they are
    [InlineData(250, -3, 1, 0.4f, 0.8f)]    // a stored volume out of range plays at full
    public void The_volumes_scale_the_configured_levels_at_once(int music, int sound, int musicOn, float musicLevel, float sfxLevel)
    {
        using var g = Boot();
        var gm = GameManager.Instance!;
        var audio = new GameObject("Audio").AddComponent<AudioAssistant>();
        // The two configured levels differ, so a mix-up of music and effects would show in the
        // results.
        audio.soundCfg!.VolumeBGM = 0.4f;
        audio.soundCfg.VolumeSFX = 0.8f;
        var s = gm.Data.Setting;
        (s.MusicVolume, s.SoundVolume, s.Music) = (music, sound, musicOn);
        // The fields were set directly, so this dispatch is what tells the audio to read them
        // again. No frame runs before the checks: the new levels must apply within the call.
        EventGlobalManager.Instance!.OnUpdateSetting.Dispatch();
        Assert.Equal(musicLevel, audio.music!.Volume, 4);
        Assert.Equal(sfxLevel, audio.sfx!.Volume, 4);
    }

    /// <summary>
    /// The name picks the call in the test's switch, the function reads the field that call should
    /// change, and the number is the value expected afterwards. The first two rows rely on a fresh
    /// record having music on and reduced motion off.
    /// </summary>
    public static TheoryData<string, Func<GameData.SettingData, int>, int> Changes => new()
    {
        { "music", s => s.Music, 0 },
        { "reduce", s => s.ReduceMotion, 1 },
        { "size150", s => s.InterfaceScale, 150 },
        { "size130", s => s.InterfaceScale, 100 },   // a size not offered is ignored
        { "musicvol", s => s.MusicVolume, 30 },
        { "soundvol", s => s.SoundVolume, 100 },      // clamped to 100
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_is_saved_and_announced_once(string change, Func<GameData.SettingData, int> read, int expected)
    {
        using var g = Boot();
        var announced = 0;
        // Added after Boot, so announcements made during start-up are not counted.
        EventGlobalManager.Instance!.OnUpdateSetting.AddListener(() => announced++);
        switch (change)
        {
            case "music": PlayerSettings.SwitchMusic(); break;
            case "reduce": PlayerSettings.SwitchReduceMotion(); break;
            case "size150": PlayerSettings.SetInterfaceScale(150); break;
            case "size130": PlayerSettings.SetInterfaceScale(130); break;
            case "musicvol": PlayerSettings.SetMusicVolume(30); break;
            case "soundvol": PlayerSettings.SetSoundVolume(140); break;
        }
        var setting = GameManager.Instance!.Data.Setting;
        Assert.Equal(expected, read(setting));
        // The refused size must also stay silent: the scale remains 100 and no listener is called.
        Assert.Equal(change == "size130" ? 0 : 1, announced);
        // The same reader runs on the record parsed from the store, so the value in memory and the
        // saved one must both match.
        Assert.Equal(expected, read(Database.Parse(g.Stored).Data!.Setting));
    }

    // A larger interface never cuts a layout: a screen keeps its whole column in view (so only its text grows, where
    // there is room), a popup layer grows as far as its biggest box still fits the window.
    [Theory]
    [InlineData(540, 960, 100, 1f, 1f)]
    [InlineData(540, 960, 150, 1f, 1.037838f)]
    [InlineData(1080, 1920, 125, 1f, 1.037838f)]
    [InlineData(1280, 720, 150, 1f, 1.037838f)]
    [InlineData(540, 960, 130, 1f, 1f)]          // a stored size that is not offered counts as 100 %
    public void A_larger_interface_grows_each_layer_only_as_far_as_its_layout_fits(int w, int h, int percent, float screens, float popups)
    {
        using var g = Boot();
        // Written past PlayerSettings, which would refuse 130, so FitLayer has to deal with a size
        // that is not offered.
        GameManager.Instance!.Data.Setting.InterfaceScale = percent;
        var screen = new Vector2(w, h);
        var layer = UiFactory.CreateCanvas("Screens");
        var popup = UiFactory.CreateCanvas("Popups");
        GUIManager.FitLayer(layer, screen, popup: false);
        GUIManager.FitLayer(popup, screen, popup: true);
        Assert.Equal(1080f / screens, layer.ReferenceResolution.X, 0);
        // A layer grows by shrinking its reference width: 1080 / 1.037838 is about 1041 units.
        // Precision 0 compares whole units.
        Assert.Equal(1080f / popups, popup.ReferenceResolution.X, 0);
        // The window measured in layout units. The popup limit 1.037838 is 1920 / 1850, so at full
        // growth a 540 by 960 window still shows 1850 units of height. The bounds leave one unit
        // for rounding.
        var units = screen / popup.ComputeScaleFactor(screen);
        Assert.True(units.X >= 999f && units.Y >= 1849f, $"{units}");
        units = screen / layer.ComputeScaleFactor(screen);
        // && binds before ||, so this passes if the whole 1080 by 1920 column is in view, or if
        // the window is at least as wide in proportion as that column, as 1280 by 720 is.
        Assert.True(units.X >= 1079f && units.Y >= 1919f || units.X * 1920f >= units.Y * 1080f - 1f, $"{units}");
    }

    /// <summary>
    /// Reduced motion keeps a third of a pop's distance from 1 and makes times 1.6 times as long:
    /// 1.1 becomes 1 + 0.1 / 3 = 1.0333, 0.8 becomes 1 - 0.2 / 3 = 0.9333, and 0.5 s becomes 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(0, 1.1f, 0.5f, 1.1f, 0.5f)]
    [InlineData(1, 1.1f, 0.5f, 1.0333f, 0.8f)]
    [InlineData(1, 0.8f, 0.2f, 0.9333f, 0.32f)]
    public void Reduce_motion_makes_pops_smaller_and_slower(int reduce, float pop, float seconds, float calmPop, float calmSeconds)
    {
        using var g = Boot();
        GameManager.Instance!.Data.Setting.ReduceMotion = reduce;
        Assert.Equal(calmPop, Motion.Pop(pop), 3);
        Assert.Equal(calmSeconds, Motion.Slow(seconds), 3);
    }

    [Fact]
    public void Reduce_motion_stills_the_screen_shake_whatever_its_switch_says()
    {
        using var g = Boot();
        var haptics = Gravlo.Engine.Haptics.HapticsSystem.Get();
        GameManager.Instance!.Data.Setting.ReduceMotion = 1;
        NBVibrate.Haptic(Gravlo.Engine.Haptics.HapticPattern.RigidImpact);
        Assert.Empty(haptics.Played);
        // The same pattern is played again with the setting off. That it now arrives shows the
        // setting was what held back the first one.
        GameManager.Instance.Data.Setting.ReduceMotion = 0;
        NBVibrate.Haptic(Gravlo.Engine.Haptics.HapticPattern.RigidImpact);
        Assert.Single(haptics.Played);
    }

    /// <summary>
    /// A bad value falls back to the default and is not clamped to the nearest limit: a sound
    /// volume of -1 loads as 100, not 0.
    /// </summary>
    [Theory]
    [InlineData("\"MusicVolume\":40", "MusicVolume", 40)]
    [InlineData("\"MusicVolume\":250", "MusicVolume", 100)]
    [InlineData("\"SoundVolume\":-1", "SoundVolume", 100)]
    [InlineData("\"InterfaceScale\":125", "InterfaceScale", 125)]
    [InlineData("\"InterfaceScale\":130", "InterfaceScale", 100)]
    [InlineData("\"ReduceMotion\":1", "ReduceMotion", 1)]
    [InlineData("\"ReduceMotion\":2", "ReduceMotion", 0)]
    [InlineData("\"Music\":0", "Music", 0)]
    public void A_stored_setting_loads_back_and_one_out_of_range_loads_as_its_default(string member, string name, int expected)
    {
        var text = "{\"User\":{\"Level\":3},\"Setting\":{\"Sound\":1," + member + "}}";
        var s = Database.Parse(text).Data!.Setting;
        // Music is read by the fallback arm, so a row for a new setting needs its own arm here or
        // it would be checked against Music.
        var value = name switch
        {
            "MusicVolume" => s.MusicVolume, "SoundVolume" => s.SoundVolume, "InterfaceScale" => s.InterfaceScale,
            "ReduceMotion" => s.ReduceMotion, _ => s.Music,
        };
        Assert.Equal(expected, value);
    }
}
