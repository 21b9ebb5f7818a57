using Gravlo.Engine;

namespace Gravlo.Platform.Ads;

/// <summary>The picture on a made-up product's icon.</summary>
public enum AdIcon { Bubble, Rocket, Leaf, Paw, Star, Gem }

/// <summary>
/// A made-up product the stand-in advertises. None of them exists: the overlay says so, and the network never opens
/// a store for a click.
/// </summary>
public sealed record AdProduct(string Name, string Tagline, string Genre, float Rating, string CallToAction, AdIcon Icon, Color Top, Color Bottom)
{
    /// <summary>The catalogue the network picks from.</summary>
    public static IReadOnlyList<AdProduct> Catalogue { get; } =
    [
        new("Bubble Bakery", "Pop sweets, bake dreams!", "Puzzle", 4.7f, "PLAY FREE", AdIcon.Bubble, Color.FromHex("#FF8FC8"), Color.FromHex("#9B5CFF")),
        new("Turbo Snail Rally", "The slowest race on earth, now faster.", "Racing", 4.5f, "GET IT", AdIcon.Rocket, Color.FromHex("#FFC93A"), Color.FromHex("#FF6B3D")),
        new("Cloud Garden", "Grow a garden in the sky.", "Relax", 4.8f, "PLAY FREE", AdIcon.Leaf, Color.FromHex("#7CF0B4"), Color.FromHex("#2E9CFF")),
        new("Pocket Pet Hotel", "Check in, cuddle, repeat.", "Simulation", 4.6f, "GET IT", AdIcon.Paw, Color.FromHex("#FFB27A"), Color.FromHex("#FF5C8A")),
        new("Star Sprinkler", "Catch falling stars, light the night.", "Arcade", 4.4f, "PLAY FREE", AdIcon.Star, Color.FromHex("#6FD3FF"), Color.FromHex("#5A4BFF")),
        new("Gem Tumble", "Stack, swap, sparkle.", "Match-3", 4.6f, "GET IT", AdIcon.Gem, Color.FromHex("#B78CFF"), Color.FromHex("#2BC7B9")),
    ];
}
