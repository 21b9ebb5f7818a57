namespace Gravlo.Game;

/// <summary>A promoted game's creative and how many times it has been shown.</summary>
public sealed record BlacklistData(string url, int impressions);
