/*
 * Holds the pool of made-up player names as plain data, with no lookup or state of its own. A
 * reader turns a number into a name by indexing the array, so keeping that index between 0 and
 * Length - 1 is the reader's job; anything outside throws IndexOutOfRangeException. This matters
 * because a rank like the one in Name.DisplayName, kill count plus sibling index, keeps growing
 * with the kill count while the table stays fixed.
 */
namespace Gravlo.Game;

/// <summary>The display names bots and the rank ladder show, chosen by rank.</summary>
internal static class BotNames
{
    /// <summary>
    /// Position is the key: index 0 gives "Zippy", index 9 "Q" and index 10 "captainCrumb".
    /// Inserting, removing or reordering an entry therefore shifts the name found at each later
    /// index, while appending at the end leaves existing indexes alone. The readonly modifier only
    /// fixes the reference; the elements stay writable and the one array is shared, so treat it as
    /// read-only and copy it before sorting or shuffling.
    /// </summary>
    public static readonly string[] All =
    {
        "Zippy", "xXBonkXx", "MrWobble", "pixelpunch", "Tofu_Tank", "BoomBerry", "Nugget99", "sir_slips", "LadyLava", "Q",
        "captainCrumb", "WafflesRUs", "GigaGoose", "noodle_arms", "Kibbles", "ToastyBoi", "FizzWhiz", "Mochi", "BIGSHOVE", "lil_pebble",
        "SnackAttack", "Jellybean7", "DizzyDuck", "R0ckyR0ad", "Punchkin", "Moo", "sneakypete", "TurboTurnip", "Pancake_Pal", "oops_i_fell",
        "Bumblebutt", "CosmoKid", "Yeet_Master", "PickleRick3r", "Sprinkles", "gr4vyboat", "HonkHonk", "Cheddar", "SlipNSlide", "Bo",
        "ThunderSock", "MarshMallow", "WiggleWorm", "SgtSquish", "Fluffernut", "K4T", "pudding_cup", "ZoomZoom", "Bonkers", "TinyTitan",
        "Meatball", "CrunchyTaco", "quackers", "NachoAverage", "BananaPhone", "Ziggy", "Gobbles", "LuckyLuke42", "PopTart", "shovelord",
        "Dumpling", "BoopBeep", "CaptainKnock", "Wafflez", "gummybear_x", "Puddles", "Biscuit", "RollyPolly", "FuzzBall", "HotSauce",
        "Kaboom", "snorlaxy", "DonutDash", "Blip", "MegaMunch", "Sir Tumbles", "Pipsqueak", "Nitro", "PeanutBrittle", "XxNoobSlayerxX",
        "Chonk", "Bubbles", "SpaceCadet", "grumpy_gus", "TacoTuesday", "Wobbles", "Jumbo", "KnockKnock", "Peppa", "IceCube",
        "froggo", "ButterFingers", "ChaChaCha", "Mr.Muffin", "Zap", "BouncyCastle", "CluckNorris", "Snickerdoodle", "RoboRalph", "tumbleweed",
        "Oreo", "Hopscotch", "BingBong", "SaucyJack", "Twinkle", "PlopPlop", "Grizzly", "NoSkill", "ProBonker", "Spud",
        "Cupcake", "Whirlwind", "bean", "SalsaVerde", "Kiwi", "Doodle", "Ramen4Life", "Boomer", "Sniffles", "TheRealSlimJim",
        "Pretzel", "Squeaky", "Moonpie", "GoGoGadget", "Fishstick", "LazyLlama", "Brick", "Tickles", "wafflewizard", "Pogo",
        "Jolly", "MrBigShot", "Crumpet", "ZigZag", "Hiccup", "Sushi", "PunchyMcPunch", "Gravy", "Noodles", "BlueBlur",
        "Rascal", "Scooter", "Tater Tot", "Dynamo", "Sprocket", "Goober", "SmashBros", "Fudge", "Pinball", "Kettle",
        "Gumdrop", "captain_obvious", "Flapjack", "Skippy", "Bazooka", "Chickpea", "Marbles", "Buster", "Boing", "Rowdy",
        "Nibbles", "Cheeseball", "SirPushALot", "Sprout", "wasabi", "Tornado", "Dingo", "MisterFancy", "Jiggly", "Yoyo",
        "Cannonball", "Mango", "Boop", "Trouble", "SlowPoke", "Frosty", "JellyRoll", "Clumsy", "Scrappy", "Gizmo",
        "PeaShooter", "OopsieDaisy", "Kernel", "RumbleRumble", "Waddles", "Sugar", "Bruiser", "Chips", "Hamhock", "Fidget",
        "Sparky", "Pumpkin", "Lollipop", "Stomper", "Razzle", "Bonbon", "Meeple", "Fuzzy", "Scuttle", "Wonton",
        "Zoinks", "DJ Dropkick", "Churro", "Toad", "Mittens", "Flip", "Crash", "KingOfTheHill", "Shortcake", "nopenope",
    };
}
