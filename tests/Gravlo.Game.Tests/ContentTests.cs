/*
 * Checks the authored game content and the look-ups built on it. The first tests load the content
 * as it ships, then break one entry at a time and expect the validator to name it. The rest cover
 * choosing by index, by lock status or by sound type, mostly at the edges: wrapped indices,
 * nothing left to unlock, ids and sounds that are not listed. Tests that need player data go
 * through BootWith, which edits the user record before any pick is made. The last test reads ad
 * settings from a file in the host's data folder.
 */
using Gravlo.Engine;
using Gravlo.Engine.Audio;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class ContentTests
{
    [Fact]
    public void The_authored_content_passes_its_checks_and_has_what_the_game_needs()
    {
        var c = GameContent.Load();
        Assert.True(c.Levels.Count >= 10);
        Assert.Equal(4, c.Levels.Select(l => l.MapType).Distinct().Count());
        Assert.Equal((3, 6), (c.Levels[0].FirstPassBotAmount, c.Levels[0].BotAmount));
        Assert.Equal(12, c.Levels[^1].BotAmount);
        // The first five levels ease a newcomer in: a bot more at a time, the bots' pace and the first count-down
        // never harder than the level before, and from level 5 on the full game.
        var steps = c.Levels.Take(5).Zip(c.Levels.Skip(1).Take(4)).ToList();
        // Zip stops at the shorter side, so five levels against four give four pairs: (1, 2) up to
        // (4, 5). The bots on the first pass may stay level or grow by one within a pair.
        Assert.All(steps, p => Assert.InRange(p.Second.FirstPassBotAmount - p.First.FirstPassBotAmount, 0, 1));
        Assert.All(c.Levels, l => Assert.True(l.FirstPassBotAmount <= l.BotAmount));
        // From one level to the next the pace may only hold or rise, and the first count-down only
        // hold or shorten.
        Assert.All(steps, p => Assert.True(p.Second.BotPace >= p.First.BotPace && p.Second.FirstCountDown <= p.First.FirstCountDown));
        // Strict on both counts, so the first level has to be gentler than the full game that
        // level 5 must match.
        Assert.True(c.Levels[0].FirstCountDown > CountDownDigits.First && c.Levels[0].BotPace < 1f);
        Assert.All(c.Levels.Skip(4), l => Assert.Equal((CountDownDigits.First, 1f), (l.FirstCountDown, l.BotPace)));
        // Compared in order as well as in content: the broken entries below reach the themes by
        // index, with 1 as the sand one.
        Assert.Equal(new[] { CUBE_TYPE.GRASS, CUBE_TYPE.SAND, CUBE_TYPE.STONE }, c.Themes.Select(t => t.CubeType));
        Assert.All(c.Themes, t => Assert.True(t.Stickers.Count >= 8));
        Assert.True(c.Names.Names.Count >= 200);
        Assert.Equal(2000, c.Game.Ranks.Single(r => r.Text == "Gold I").KillRequire);
        Assert.Equal(("Immortal", 3000), (c.Game.Ranks[^1].Text, c.Game.Ranks[^1].KillRequire));
    }

    /// <summary>
    /// Each row pairs a piece of the expected message with the edit that should cause it. Messages
    /// count levels from 1, so Levels[2] is "level 3", but skins, backpacks, ranks and names from
    /// 0, so Skins[4] is "skin 4". An edit does nothing until the test runs it on the set it has
    /// built.
    /// </summary>
    public static TheoryData<string, Action<GameContentSet>> BrokenEntries => new()
    {
        { "level 3: BotAmount 0", c => c.Levels[2].BotAmount = 0 },
        { "level 2: FirstPassBotAmount 31 must be between 0 and 30", c => c.Levels[1].FirstPassBotAmount = 31 },
        { "level 1: FirstCountDown 6 must be between 1 and 5", c => c.Levels[0].FirstCountDown = 6 },
        { "level 2: BotPace 0 must be between 0.3 and 1.5", c => c.Levels[1].BotPace = 0f },
        { "level 2: has no theme", c => c.Levels[1].Theme = null! },
        { "level 1: MapType BONUS", c => c.Levels[0].MapType = MAP_TYPE.BONUS },
        { "sticker 'Shell': uses the same picture as 'Starfish'", c => c.Themes[1].Stickers[0] = c.Themes[1].Stickers[0] with { Name = "Starfish", ArtId = "sand_shell" } },
        { "sticker 'Flower': has no picture called 'grass_tulip'", c => c.Themes[0].Stickers[0] = c.Themes[0].Stickers[0] with { Name = "Flower", ArtId = "grass_tulip" } },
        { "sticker 'Gem': its picture 'sand_crab' belongs to another theme", c => c.Themes[2].Stickers[0] = c.Themes[2].Stickers[0] with { Name = "Gem", ArtId = "sand_crab" } },
        { "level 5: theme 'Beach' has no stickers", c => c.Themes[1].Stickers.Clear() },
        { "skin 4 'Sir Bonk': is ROBOT but entry 4 must be KNIGHT", c => c.Skins[4].ID = SKIN.ROBOT },
        { "skins: there must be one per skin (18), found 17", c => c.Skins.RemoveAt(17) },
        { "backpack 7 'Honey Pot': BACKPACK1 is listed twice", c => c.Backpacks[7].ID = BACKPACK.BACKPACK1 },
        { "rank 7 'Gold II': KillRequire 1900 must be above the rank below (2000)", c => c.Game.Ranks[7].KillRequire = 1900 },
        { "game config: UnlockSkinInterval 0", c => c.Game.UnlockSkinInterval = 0 },
        { "sounds: the BUTTON sound is missing", c => c.Audio.ListSfx.RemoveAt(0) },
        { "name 3: is blank", c => c.Names = new NamePool(new[] { "a", "b", "c", " " }) },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_broken_entry_stops_loading_with_a_message_naming_it(string named, Action<GameContentSet> breakIt)
    {
        var c = GameContent.Build();
        breakIt(c);
        var e = Assert.Throws<ContentException>(() => ContentValidator.Validate(c));
        // Only a part of the message has to match, so its wording around the named entry can
        // change freely.
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Bot_names_come_round_and_round_by_rank()
    {
        var names = new NamePool(new[] { "Ann", "Bo", "Cy" });
        // Index 3 wraps to the first name and -1 to the last. C#'s % alone would leave -1
        // negative, so a change to the wrapping must keep ranks below zero in range.
        Assert.Equal(new[] { "Ann", "Bo", "Cy", "Ann", "Cy" }, new[] { 0, 1, 2, 3, -1 }.Select(names.GetName));
    }

    /// <summary>
    /// Edits the live user record in place once the managers exist, so the configuration's picks
    /// made afterwards see the new statuses.
    /// </summary>
    static GameData BootWith(GameHost g, Action<GameData.UserData> edit)
    {
        g.RegisterScenes();
        var d = GameHost.Make<GameManager>().Data;
        edit(d.User);
        return d;
    }

    [Fact]
    public void Random_locked_picks_fall_back_when_everything_is_unlocked()
    {
        using var g = new GameHost();
        BootWith(g, u =>
        {
            for (var i = 0; i < u.SkinStatus.Count; i++) u.SkinStatus[i] = 1;
            // Stops one short of the end, so a single 0 stays in the list to tempt the pick.
            for (var i = 0; i < u.BackPackStatus.Count - 1; i++) u.BackPackStatus[i] = 1;
        });
        var cfg = ConfigManager.Instance!;
        Assert.Equal(SKIN.DEFAULT, cfg.GetRandomLockedSkin());
        // The last entry is still 0 but belongs to no backpack.
        Assert.Equal(BACKPACK.NONE, cfg.GetRandomLockedBackpack());
    }

    [Fact]
    public void Random_locked_picks_only_ever_give_locked_items()
    {
        using var g = new GameHost();
        BootWith(g, u =>
        {
            for (var i = 0; i < u.SkinStatus.Count; i++) u.SkinStatus[i] = i is 3 or 11 ? 0 : 1;
            // Position 5 is BACKPACK6, since the backpack names count from 1 and the list from 0.
            for (var i = 0; i < u.BackPackStatus.Count; i++) u.BackPackStatus[i] = i == 5 ? 0 : 1;
        });
        var cfg = ConfigManager.Instance!;
        // The pick is random, so it is drawn many times: 200 draws make it very unlikely that one
        // of two open choices never comes up, and an unlocked skin would show as an extra entry.
        // Order makes the result independent of which came first.
        var skins = Enumerable.Range(0, 200).Select(_ => cfg.GetRandomLockedSkin()).Distinct().Order().ToArray();
        Assert.Equal(new[] { SKIN.CHEF, SKIN.FIREFIGHTER }, skins);
        Assert.Equal(BACKPACK.BACKPACK6, cfg.GetRandomLockedBackpack());
    }

    [Fact]
    public void Skin_entries_kept_beyond_the_known_skins_are_never_picked()
    {
        using var g = new GameHost();
        // A record written by a later version keeps its longer list; those extra entries name no skin we have.
        BootWith(g, u =>
        {
            for (var i = 0; i < u.SkinStatus.Count; i++) u.SkinStatus[i] = 1;
            // A 0 means locked, so a pick that went by status alone would land on one of these
            // three; with each known skin unlocked the answer must be the default.
            u.SkinStatus.AddRange(new[] { 0, 0, 0 });
        });
        var cfg = ConfigManager.Instance!;
        for (var i = 0; i < 50; i++) Assert.Equal(SKIN.DEFAULT, cfg.GetRandomLockedSkin());
    }

    [Fact]
    public void Icon_and_sound_look_ups_fall_back_as_they_should()
    {
        using var g = new GameHost();
        var cfg = ConfigManager.Instance!;
        // An id outside the known skins gives null rather than throwing, and so does NONE for
        // backpacks.
        Assert.Null(cfg.GetSkinIcon((SKIN)99));
        Assert.Null(cfg.GetBackpackIcon(BACKPACK.NONE));

        var audio = new SoundConfig();
        var click = new AudioClip("click", new float[8], 8000);
        var boom = new AudioClip("boom", new float[8], 8000);
        audio.ListSfx.Add(new Sfx { m_typeSound = TYPE_SOUND.BUTTON, m_audioClip = click });
        audio.ListSfx.Add(new Sfx { m_typeSound = TYPE_SOUND.BOOM, m_audioClip = boom });
        Assert.Same(boom, audio.GetAudio(TYPE_SOUND.BOOM));
        // TICK is not in the list, so the look-up falls back to the button's click.
        Assert.Same(click, audio.GetAudio(TYPE_SOUND.TICK));
        // The cache is built once; a reset makes it read the list again.
        audio.ListSfx[1].m_audioClip = click;
        Assert.Same(boom, audio.GetAudio(TYPE_SOUND.BOOM));
        audio.ResetCache();
        Assert.Same(click, audio.GetAudio(TYPE_SOUND.BOOM));
    }

    [Fact]
    public void The_authored_sounds_bind_to_the_synthesised_clips()
    {
        var audio = GameContent.Load().Audio;
        audio.BindClips(ClipSynth.CreateAll());
        Assert.All(audio.ListSfx, s => Assert.NotNull(s.Audioclip));
        // Single also fails on a second track named "Background", not just on a missing one.
        Assert.NotNull(audio.ListBgm.Single(b => b.name == "Background").track);
    }

    [Theory]
    [InlineData(null, "", "")]
    [InlineData("{\"InterAd\":\"inter-1\",\"RewardedAd\":\"rw-2\",\"BannerAd\":\"bn-3\",\"Aoa\":\"aoa-4\",\"AttributionAppKey\":\"k\",\"GameVersion\":\"9.9\",\"BuildVersion\":7}", "inter-1", "aoa-4")]
    [InlineData("{\"InterAd\":5,\"Aoa\":\"aoa-4\"}", "", "aoa-4")]
    [InlineData("not json", "", "")]
    public void Ad_unit_ids_come_from_the_settings_file_in_the_data_folder(string? file, string inter, string aoa)
    {
        using var g = new GameHost();
        if (file is not null)
        {
            // The file has to be in place before Current is read below. With no file given,
            // nothing is written, and the defaults and the log line about it are what is tested.
            Directory.CreateDirectory(g.DataDirectory);
            File.WriteAllText(Path.Combine(g.DataDirectory, NBGameSetting.FileName), file);
        }
        var s = NBGameSetting.Current;
        // A value of the wrong kind costs only its own entry: with InterAd as the number 5 it
        // stays empty while Aoa is still read. Text that is not JSON leaves both empty, without an
        // exception.
        Assert.Equal(inter, s.InterAd);
        Assert.Equal(aoa, s.Aoa);
        Assert.Equal(BuildVersion.Current.Short, s.GameVersion); // a version in the file never wins over the build's
        // With no file the ?. gives null, which is not true, so the warning is expected just for
        // the row that sets a version.
        if (file?.Contains("GameVersion", StringComparison.Ordinal) == true)
            Assert.Contains(Log.Recent, l => l.Contains("\"GameVersion\" is ignored", StringComparison.Ordinal));
        Assert.Equal(s.AttributionAppKey, GameConst.ATTRIBUTION_APP_KEY);
        if (file is null) Assert.Contains(Log.Recent, l => l.Contains("no settings.json", StringComparison.Ordinal));
    }
}
