using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Gravlo.Game.Content.Models;

using Gravlo.Game.Content.Art;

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
        ContentValidator.Validate(set);
        return set;
    }

    /// <summary>
    /// Gives the content its pictures: sticker sprites and plate materials, theme icons. Painting is cached, so only
    /// the first call of a run pays for it.
    /// </summary>
    public static void Dress(GameContentSet set)
    {
        foreach (var theme in set.Themes)
        {
            var art = theme.CubeType.ToString();
            if (ThemeArt.Exists(art)) theme.Icon ??= ThemeArt.IconSprite(art);
            theme.Background ??= Gravlo.Game.Content.Maps.BackgroundTemplates.For(theme);
            for (var i = 0; i < theme.Stickers.Count; i++)
            {
                var s = theme.Stickers[i];
                if (s.Sprite is null && StickerArt.Exists(s.ArtId)) s.Sprite = StickerArt.Sprite(s.ArtId);
                s.Material ??= Gravlo.Engine.Rendering.Material.Solid(s.PlateColor, $"{s.ArtId} plate");
                theme.Stickers[i] = s;
            }
        }
    }

    /// <summary>The content as authored, unchecked.</summary>
    public static GameContentSet Build()
    {
        var themes = Themes();
        return new GameContentSet
        {
            Game = Game(),
            Audio = Sounds(),
            Themes = themes,
            Levels = Levels(themes),
            Skins = Skins(),
            Backpacks = Backpacks(),
            Panels = PanelCatalogue.Create(),
            Names = new NamePool(BotNames.All),
        };
    }

    static Color Hex(string hex) => Color.FromHex(hex);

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

    static List<ThemeConfig> Themes()
    {
        // Every theme uses its painted sticker set; the art keeps them apart by outline and main colour.
        return ThemeArt.Themes.Select(theme =>
        {
            var look = ThemeArt.Look(theme);
            var plate = look.SurfaceRim;
            return new ThemeConfig
            {
                Name = look.DisplayName,
                CubeType = Enum.Parse<CUBE_TYPE>(theme),
                FogColor = look.Fog,
                Stickers = ThemeArt.StickerIds(theme).Select(id => new Sticker(StickerArt.Get(id).DisplayName, id, plate)).ToList(),
            };
        }).ToList();
    }

    static List<LevelConfig> Levels(List<ThemeConfig> themes)
    {
        // Four maps in turn, the themes changing every four levels, bots rising from 6 to 12. The first levels teach
        // the sticker rule the first time through: few, calm bots and a long first count-down on level 1, easing into
        // the full game by level 5. When the loop comes round again those entries play with the full crowd.
        MAP_TYPE[] maps = { MAP_TYPE.SQUARE_3X3, MAP_TYPE.SQUARE_4X4, MAP_TYPE.HEXAGON_3X3, MAP_TYPE.HEXAGON_4X4 };
        int[] bots = { 6, 6, 7, 7, 8, 8, 9, 9, 10, 11, 12, 12 };
        int[] firstPassBots = { 3, 4, 5, 6, 7 };
        int[] firstCountDown = { 5, 4, 4, 3 };
        float[] pace = { 0.6f, 0.75f, 0.85f, 0.95f };
        var list = new List<LevelConfig>();
        for (var i = 0; i < bots.Length; i++)
            list.Add(new LevelConfig
            {
                MapType = maps[i % maps.Length],
                BotAmount = bots[i],
                FirstPassBotAmount = i < firstPassBots.Length ? firstPassBots[i] : 0,
                Theme = themes[i / 4 % themes.Count],
                FirstCountDown = i < firstCountDown.Length ? firstCountDown[i] : 3,
                BotPace = i < pace.Length ? pace[i] : 1f,
            });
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

    static List<BackpackConfig> Backpacks() => BackpackModels.All.Select(d => new BackpackConfig
    {
        ID = d.Id,
        DisplayName = d.DisplayName,
        MainColor = d.Main,
        TrimColor = d.Trim,
    }).ToList();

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
