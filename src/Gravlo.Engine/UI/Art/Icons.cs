/*
 * Gives each built-in icon a string constant and gathers the constants in `All`, a list built once
 * when the class is initialised and handed out as the same instance on every read.
 */
namespace Gravlo.Engine.UI;

/// <summary>The names of the built-in icons in <see cref="IconAtlas"/>.</summary>
public static class Icons
{
    /// <summary>
    /// The compiler copies a constant's value into the code that uses it, so after changing a
    /// string, rebuild the assemblies that refer to it.
    /// </summary>
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Gear = "gear";
    public const string ShopBag = "shop_bag";
    public const string Gift = "gift";
    public const string Roulette = "roulette";
    public const string Calendar = "calendar";
    public const string Lock = "lock";
    public const string Crown = "crown";
    public const string Star = "star";
    public const string Skull = "skull";
    public const string Play = "play";
    public const string Video = "video";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string VibrationOn = "vibration_on";
    public const string VibrationOff = "vibration_off";
    public const string Close = "close";
    public const string Check = "check";
    public const string Arrow = "arrow";
    public const string Clock = "clock";
    public const string Trophy = "trophy";
    public const string MedalBronze = "medal_bronze";
    public const string MedalSilver = "medal_silver";
    public const string MedalGold = "medal_gold";
    /// <summary>
    /// `All` is written by hand in the same order as these constants; a name added here but not
    /// there still compiles, yet is missing when the list is enumerated.
    /// </summary>
    public const string MedalTop = "medal_top";

    /// <summary>Every built-in name, in atlas order.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Coin, Gem, Gear, ShopBag, Gift, Roulette, Calendar, Lock, Crown, Star, Skull, Play, Video, SoundOn, SoundOff,
        VibrationOn, VibrationOff, Close, Check, Arrow, Clock, Trophy, MedalBronze, MedalSilver, MedalGold, MedalTop,
    ];
}
