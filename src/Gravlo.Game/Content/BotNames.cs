/*
 * Holds a fixed, ordered table of display names as plain data, with no selection logic of its own.
 * Entries are literal text in mixed styles: upper and lower case, digits, underscores, a dot and,
 * in a few, a space, so code that handles them must not split on blanks or assume one casing.
 * Lengths run from 1 to 15 characters, which a label has to fit.
 */
namespace Gravlo.Game;

/// <summary>The display names bots and the rank ladder show, chosen by rank.</summary>
internal static class BotNames
{
    /// <summary>
    /// Position is the only key an entry has. Inserting or removing one shifts the index of
    /// everything after it, so a lookup by index would then give other names, while appending
    /// leaves the existing indexes alone. The readonly keyword fixes the reference but not the
    /// elements: a write to a slot would be seen by all users of the array, so treat it as
    /// constant.
    /// </summary>
    public static readonly string[] All =
    {
        "Zippy", "xXBonkXx", "MrWobble", "pixelpunch", "Tofu_Tank", "BoomBerry", "Nugget99", "sir_slips", "LadyLava", "Q",
        "captainCrumble", "WafflesGalore", "GigaGoose", "noodle_arms", "Kibblet", "ToastyBoi", "FizzWhiz", "Mochi", "BIGSHOVE", "lil_pebble",
        "SnackAttack", "Jellybean7", "DizzyDuck", "R0ckyR0ad", "Punchkin", "Moo", "sneakypete", "TurboTurnip", "Pancake_Pal", "oops_i_fell",
        "Bumblebutt", "CosmoKid", "Yeet_Master", "PickleFlick3r", "Sprinkles", "gr4vyboat", "HonkHonk", "Cheddar", "SlipSlopSlap", "Bo",
        "ThunderSock", "MarshMallow", "WiggleWorm", "SgtSquish", "Fluffernut", "K4T", "pudding_cup", "ZoomZorp", "Bonkers", "TinyTitan",
        "Meatball", "CrunchyTofu", "quackers", "NachoAverage", "BananaBoots", "Ziggy", "Gobbles", "LuckyLoop42", "PopSquash", "shovelord",
        "Dumpling", "BoopBeep", "CaptainKnock", "Wafflez", "gummybear_x", "Puddles", "Biscuit", "RollyPolly", "FuzzBall", "HotSauce",
        "Kaboom", "snoozylax", "DonutDrift", "Blip", "MegaMunch", "Sir Tumbles", "Pipsqueak", "Nitro", "PeanutBrittle", "XxNoobSlayerxX",
        "Chonk", "Bubbles", "SpaceWaffle", "grumpy_gus", "TacoTumble", "Wobbles", "Jumbo", "KnockKnock", "Pepperlump", "IceNugget",
        "froggo", "ButterElbows", "ChaChaCha", "Mr.Muffin", "Zap", "BouncyCastle", "CluckMcCluck", "Snickerdoodle", "RoboRalph", "tumbleweed",
        "Crumbleton", "Hopscotch", "BingBopple", "SaucyJax", "Twinkle", "PlopPlop", "Grizzly", "NoSkill", "ProBonker", "Spud",
        "Cupcake", "Whirlwind", "bean", "SalsaVerde", "Kiwi", "Doodle", "Ramen4Life", "Boomer", "Sniffles", "TheRealSlimFlop",
        "Pretzel", "Squeaky", "MoonNoodle", "GoGoGoober", "Fishstick", "LazyLlama", "Brick", "Tickles", "wafflewizard", "Pogo",
        "Jolly", "MrBigShot", "Crumpet", "ZigZag", "Hiccup", "Sushi", "PunchyMcPunch", "Gravy", "Noodles", "BlueBlob",
        "Rascal", "Scooter", "Tater Wobble", "Dynamo", "Sprocket", "Goober", "SmashBuddy", "Fudge", "Pinball", "Kettle",
        "Gumdrop", "captain_obvious", "Flapjack", "Skipperoo", "Bazoop", "Chickpea", "Marbles", "Buster", "Boing", "Rowdy",
        "Nibbles", "Cheeseball", "SirPushALot", "Sprout", "wasabi", "Tornado", "Dingo", "MisterFancy", "Jigglerump", "Yoyo",
        "Cannonball", "Mango", "Boop", "Trouble", "SlowSloth", "Frosty", "JellyRoll", "Clumsy", "Scrappy", "Gizmo",
        "PeaFlinger", "OopsieDaisy", "Kernel", "RumbleRumble", "Waddlebop", "Sugar", "Bruiser", "Chips", "Hamhock", "Fidget",
        "Sparky", "Pumpkin", "Lollipop", "Stomper", "Razzle", "Bonbon", "Meeple", "Fuzzy", "Scuttlebop", "Wonton",
        "Zoinkle", "DJ Dropkick", "Churro", "Toadlet", "Mittens", "Flip", "Crashalot", "KingOfTheCube", "Shortcake", "nopenope",
    };
}
