using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The game's icons by name, and the atlas the interface draws them from: the engine's plain glyphs beside the
/// game's own pictures (<see cref="IconPictures"/>), painted once on first use into 1024x1024 pages.
/// </summary>
public static class Icons
{
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Gear = IconGlyphs.Gear;
    public const string ShopBag = "shop_bag";
    public const string Gift = "gift";
    public const string Roulette = "roulette";
    public const string Calendar = "calendar";
    public const string Lock = IconGlyphs.Lock;
    public const string Crown = "crown";
    public const string Star = IconGlyphs.Star;
    public const string Skull = "skull";
    public const string Play = IconGlyphs.Play;
    public const string Video = IconGlyphs.Video;
    public const string SoundOn = IconGlyphs.SoundOn;
    public const string SoundOff = IconGlyphs.SoundOff;
    public const string VibrationOn = IconGlyphs.VibrationOn;
    public const string VibrationOff = IconGlyphs.VibrationOff;
    public const string Close = IconGlyphs.Close;
    public const string Check = IconGlyphs.Check;
    public const string Arrow = IconGlyphs.Arrow;
    public const string Clock = IconGlyphs.Clock;
    public const string Trophy = "trophy";
    public const string MedalBronze = "medal_bronze";
    public const string MedalSilver = "medal_silver";
    public const string MedalGold = "medal_gold";
    public const string MedalTop = "medal_top";

    /// <summary>Every name, in atlas order.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Coin, Gem, Gear, ShopBag, Gift, Roulette, Calendar, Lock, Crown, Star, Skull, Play, Video, SoundOn, SoundOff,
        VibrationOn, VibrationOff, Close, Check, Arrow, Clock, Trophy, MedalBronze, MedalSilver, MedalGold, MedalTop,
    ];

    static readonly Lazy<IconAtlas> SharedAtlas = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The atlas the game shares (its stickers and content pictures join it by name), painted on first use.</summary>
    public static IconAtlas Atlas => SharedAtlas.Value;

    /// <summary>An icon of the game's atlas (or of <paramref name="atlas"/>), keeping its shape; it does not stop the pointer.</summary>
    public static Image Create(string name, Transform parent, string icon, float size, IconAtlas? atlas = null) =>
        UiFactory.CreateIcon(name, parent, icon, size, atlas ?? Atlas);

    static IconAtlas Paint()
    {
        var atlas = new IconAtlas();
        foreach (var name in All) atlas.Add(name, Painter(name));
        return atlas;
    }

    static Action<PixelPainter> Painter(string name) => name switch
    {
        Coin => IconPictures.Coin,
        Gem => IconPictures.Gem,
        ShopBag => IconPictures.ShopBag,
        Gift => IconPictures.Gift,
        Roulette => IconPictures.Roulette,
        Calendar => IconPictures.Calendar,
        Crown => IconPictures.Crown,
        Skull => IconPictures.Skull,
        Trophy => IconPictures.Trophy,
        MedalBronze => static p => IconPictures.Medal(p, Color.FromHex("#E0874A"), Color.FromHex("#FFB27A"), IconGlyphs.Red),
        MedalSilver => static p => IconPictures.Medal(p, Color.FromHex("#C9D3E0"), Color.FromHex("#F2F6FB"), IconGlyphs.Blue),
        MedalGold => static p => IconPictures.Medal(p, IconGlyphs.Gold, IconGlyphs.GoldLight, IconGlyphs.Red),
        MedalTop => static p => IconPictures.Medal(p, IconGlyphs.Purple, Color.FromHex("#E2C9FF"), IconGlyphs.Cyan, crown: true),
        _ => IconGlyphs.Painter(name),
    };
}
