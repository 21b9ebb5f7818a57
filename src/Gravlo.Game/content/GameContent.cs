/*
 * Assembles the game's configuration from the tables written out here and from the costume,
 * backpack and bot-name lists kept elsewhere. Load is the path ConfigManager takes at start-up:
 * Build fills a GameContentSet section by section, ContentValidator checks it, and only then is
 * the set returned. Build skips that check, so its result may break the rules. The class keeps no
 * state: each Build makes new lists, and the one link between sections is that levels take their
 * themes from the theme list built just before them.
 */
using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game;

/// <summary>
/// The game's authored configuration. Every value here is tuning: change it, and the checks in
/// <see cref="ContentValidator"/> make sure the result can still be played.
/// </summary>
public static class GameContent
{
    /// <summary>Builds the content and checks it; a broken entry throws with its name.</summary>
    public static GameContentSet Load()
    {
        var set = Build();
        // Runs before the set is returned, so when a check throws, the caller gets no set at all
        // and ConfigManager.Awake never reaches Apply.
        ContentValidator.Validate(set);
        return set;
    }

    /// <summary>The content as authored, unchecked.</summary>
    public static GameContentSet Build()
    {
        // Built once and given to both Themes and Levels, so each level's Theme comes from the
        // set's own list. A second Themes() call for the levels would create separate entries.
        var themes = Themes();
        return new GameContentSet
        {
            Game = Game(),
            Audio = Sounds(),
            Themes = themes,
            Levels = Levels(themes),
            Skins = Skins(),
            Backpacks = Backpacks(),
            Panels = new PanelInstance(),
            Names = new NamePool(BotNames.All),
        };
    }

    static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Units differ between fields: 720 is in minutes, or 12 hours, while the two intervals are in
    /// seconds, 86400 for a day and 14400 for four hours. At 3.5 a bot needs about 2.3 seconds for
    /// the 8 units the player runs in 1.9.
    /// </summary>
    static GameConfig Game() => new()
    {
        MaxOfflineRemindMinute = 720,
        // Cubes stand 2 units apart, so a 4x4 map is about 8 units across: two seconds at full run.
        PlayerSpeed = 4.2f,
        BotSpeed = 3.5f,
        UnlockSkinInterval = 5,
        dailyRewardInterval = 24 * 3600,
        freeSpinInterval = 4 * 3600,
        SizeMultiplier = true,
        SizeMultiplierRate = 1.1f,
        MaxSize = 1.6f,
        Ranks = Ranks(),
    };

    /// <summary>
    /// Kill thresholds rise strictly from 0 to 3000, and the list keeps this order. The gaps widen
    /// from 100 to 600 up to Gold I, then stay at 200 for each later rank, so a new rank has to fit
    /// between its neighbours' numbers.
    /// </summary>
    static List<GameConfig.Rank> Ranks()
    {
        (string Text, int Kills)[] ladder =
        {
            ("Bronze I", 0), ("Bronze II", 100), ("Bronze III", 250),
            ("Silver I", 500), ("Silver II", 900), ("Silver III", 1400),
            ("Gold I", 2000), ("Gold II", 2200), ("Gold III", 2400),
            ("Platinum", 2600), ("Diamond", 2800), ("Immortal", 3000),
        };
        return ladder.Select(r => new GameConfig.Rank { Text = r.Text, KillRequire = r.Kills }).ToList();
    }

    /// <summary>
    /// The braces after Stickers call Add on the list ThemeConfig already holds rather than
    /// assigning a new one, so that list must exist once the theme is constructed. Shapes need to
    /// be unique only within a theme: Heart, Drop, Moon and Circle appear in both Meadow and Dunes.
    /// </summary>
    static List<ThemeConfig> Themes()
    {
        // Within a theme every sticker differs in shape and in colour, so the target reads at a glance.
        var meadow = new ThemeConfig
        {
            Name = "Meadow",
            CubeType = CUBE_TYPE.GRASS,
            FogColor = Hex("#BFE6D3"),
            Stickers =
            {
                new("Sun Star", StickerShape.Star, Hex("#FFC21A"), Hex("#FFFFFF")),
                new("Berry Heart", StickerShape.Heart, Hex("#E8334A"), Hex("#FFFFFF")),
                new("Pond Drop", StickerShape.Drop, Hex("#2D8CF0"), Hex("#FFFFFF")),
                new("Leaf Clover", StickerShape.Clover, Hex("#22A447"), Hex("#FFFFFF")),
                new("Plum Moon", StickerShape.Moon, Hex("#7B3FE4"), Hex("#FFFFFF")),
                new("Carrot Triangle", StickerShape.Triangle, Hex("#FF7A1A"), Hex("#FFFFFF")),
                new("Bubblegum Flower", StickerShape.Flower, Hex("#FF6FC8"), Hex("#FFFFFF")),
                new("Night Square", StickerShape.Square, Hex("#2B2F3A"), Hex("#FFFFFF")),
                new("Sky Circle", StickerShape.Circle, Hex("#35D0E0"), Hex("#1E3250")),
            },
        };
        // The second colour is a light cream or yellow except on the bright Desert Sun and Night
        // Moon, where it is dark so that it still stands out. Keep that contrast when changing
        // either colour.
        var dunes = new ThemeConfig
        {
            Name = "Dunes",
            CubeType = CUBE_TYPE.SAND,
            FogColor = Hex("#F5DCAE"),
            Stickers =
            {
                new("Cactus Cross", StickerShape.Cross, Hex("#1F9E5A"), Hex("#FFF6E0")),
                new("Chili Heart", StickerShape.Heart, Hex("#D7263D"), Hex("#FFF6E0")),
                new("Oasis Drop", StickerShape.Drop, Hex("#1B7FD1"), Hex("#FFF6E0")),
                new("Scarab Diamond", StickerShape.Diamond, Hex("#6A2CC9"), Hex("#FFF6E0")),
                new("Desert Sun", StickerShape.Circle, Hex("#FF9F1C"), Hex("#3A2410")),
                new("Night Moon", StickerShape.Moon, Hex("#F2E205"), Hex("#23213A")),
                new("Shell Ring", StickerShape.Ring, Hex("#FF5DA2"), Hex("#FFF6E0")),
                new("Storm Bolt", StickerShape.Bolt, Hex("#2E2E2E"), Hex("#FFD866")),
                new("Turquoise Hexagon", StickerShape.Hexagon, Hex("#18C6B3"), Hex("#FFF6E0")),
            },
        };
        var quarry = new ThemeConfig
        {
            Name = "Quarry",
            CubeType = CUBE_TYPE.STONE,
            FogColor = Hex("#C8CFDB"),
            Stickers =
            {
                new("Ruby Diamond", StickerShape.Diamond, Hex("#E0243A"), Hex("#F4F6FA")),
                new("Emerald Hexagon", StickerShape.Hexagon, Hex("#19A05A"), Hex("#F4F6FA")),
                new("Sapphire Star", StickerShape.Star, Hex("#2364E8"), Hex("#F4F6FA")),
                new("Amber Bolt", StickerShape.Bolt, Hex("#FFB400"), Hex("#2A2D36")),
                new("Amethyst Triangle", StickerShape.Triangle, Hex("#8A3FFC"), Hex("#F4F6FA")),
                new("Coral Flower", StickerShape.Flower, Hex("#FF6B57"), Hex("#F4F6FA")),
                new("Coal Square", StickerShape.Square, Hex("#1C1E24"), Hex("#F4F6FA")),
                new("Mint Ring", StickerShape.Ring, Hex("#3FE0B0"), Hex("#2A2D36")),
                new("Pink Clover", StickerShape.Clover, Hex("#FF4FB4"), Hex("#F4F6FA")),
            },
        };
        // Position matters here, because Levels picks themes by index: the first four levels get
        // Meadow, the next four Dunes and the last four Quarry.
        return new List<ThemeConfig> { meadow, dunes, quarry };
    }

    static List<LevelConfig> Levels(List<ThemeConfig> themes)
    {
        // Four maps in turn, the themes changing every four levels, bots rising from 6 to 12.
        MAP_TYPE[] maps = { MAP_TYPE.SQUARE_3X3, MAP_TYPE.SQUARE_4X4, MAP_TYPE.HEXAGON_3X3, MAP_TYPE.HEXAGON_4X4 };
        // The length of this array sets the number of levels. Adding a value adds a level, and its
        // map and theme follow from its index.
        int[] bots = { 6, 6, 7, 7, 8, 8, 9, 9, 10, 11, 12, 12 };
        var list = new List<LevelConfig>();
        // Division comes before the remainder, so the theme index is (i / 4) % Count. For i = 5
        // that gives maps[1], the 4x4 square, with 8 bots and themes[1], Dunes. A thirteenth
        // level, i = 12, would wrap round to the first map and Meadow. An empty theme list would
        // throw a division by zero.
        for (var i = 0; i < bots.Length; i++)
            list.Add(new LevelConfig { MapType = maps[i % maps.Length], BotAmount = bots[i], Theme = themes[i / 4 % themes.Count] });
        return list;
    }

    // The looks are authored beside their models, so the shop's list and the figures always agree.
    static List<SkinConfig> Skins() => SkinCostumes.All.Select(c => new SkinConfig
    {
        ID = c.Id,
        DisplayName = c.DisplayName,
        BodyColor = c.Body,
        AccentColor = c.Accent,
        HeadColor = c.Skin,
        Accessories = c.Pieces.ToList(),
    }).ToList();

    /// <summary>
    /// Follows the order of BackpackModels.All. Icons are not set here: ConfigManager.MakeIcons has
    /// to run before one is read, and its lookup by ID returns the first match, so a duplicate ID
    /// would hide the later entry.
    /// </summary>
    static List<BackpackConfig> Backpacks() => BackpackModels.All.Select(d => new BackpackConfig
    {
        ID = d.Id,
        DisplayName = d.DisplayName,
        MainColor = d.Main,
        TrimColor = d.Trim,
    }).ToList();

    /// <summary>
    /// Pairs each sound type with a clip name; no samples are made here. A type without a row in
    /// the table gets no entry in ListSfx.
    /// </summary>
    static SoundConfig Sounds()
    {
        (TYPE_SOUND Type, string Clip)[] effects =
        {
            (TYPE_SOUND.BUTTON, ClipSynth.Names.Click),
            (TYPE_SOUND.OPEN_POPUP, ClipSynth.Names.Whoosh),
            (TYPE_SOUND.PUNCH1, ClipSynth.Names.Punch1),
            (TYPE_SOUND.PUNCH2, ClipSynth.Names.Punch2),
            (TYPE_SOUND.PUNCH3, ClipSynth.Names.Punch3),
            (TYPE_SOUND.SLAP, ClipSynth.Names.Slap),
            (TYPE_SOUND.TICK, ClipSynth.Names.Tick),
            (TYPE_SOUND.WIN, ClipSynth.Names.Win),
            (TYPE_SOUND.LOSE, ClipSynth.Names.Lose),
            (TYPE_SOUND.REWARD, ClipSynth.Names.Reward),
            (TYPE_SOUND.BOOM, ClipSynth.Names.Explosion),
        };
        var cfg = new SoundConfig { VolumeSFX = 1f, VolumeBGM = 0.5f };
        foreach (var (type, clip) in effects) cfg.ListSfx.Add(new Sfx { m_typeSound = type, ClipName = clip });
        cfg.ListBgm.Add(new Bgm { name = "Background", ClipName = ClipSynth.Names.Music });
        return cfg;
    }
}
