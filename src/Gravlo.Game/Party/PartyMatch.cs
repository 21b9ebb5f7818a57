using System.Globalization;

namespace Gravlo.Game;

/// <summary>
/// A party match: up to four seats, rounds of any level type, first to <see cref="WinsNeeded"/> round wins. The
/// score stays for a rematch until the seats change or the party is left.
/// </summary>
public sealed class PartyMatch
{
    /// <summary>Round wins that take the match.</summary>
    public const int WinsNeeded = 3;

    /// <summary>Players needed to start.</summary>
    public const int MinPlayers = 2;

    /// <summary>The round types played in turn.</summary>
    public static readonly LEVEL_TYPE[] TypesInTurn = [LEVEL_TYPE.DEFAULT, LEVEL_TYPE.BONUS_BOMB, LEVEL_TYPE.BONUS_FALL, LEVEL_TYPE.BONUS];

    public PartyMatch()
    {
        for (var i = 0; i < 4; i++) Seats.Add(new PartySeat(i));
    }

    public List<PartySeat> Seats { get; } = new();

    public IEnumerable<PartySeat> Joined => Seats.Where(s => s.Joined);

    public bool CanStart => Joined.Count() >= MinPlayers;

    /// <summary>Rounds played in this match.</summary>
    public int RoundsPlayed { get; private set; }

    /// <summary>Rounds played in the whole party session (the log counts these).</summary>
    public int RoundNumber { get; private set; }

    /// <summary>The round type picked on the join screen; null plays the types in turn.</summary>
    public LEVEL_TYPE? PickedType { get; set; }

    /// <summary>The match winner once someone reached <see cref="WinsNeeded"/>.</summary>
    public PartySeat? Champion => Seats.FirstOrDefault(s => s.Wins >= WinsNeeded);

    /// <summary>The level and type of the next round: the picked type, or the types in turn, on the levels in order.</summary>
    public (int Level, LEVEL_TYPE Type) NextRound(int levelCount)
    {
        var n = RoundNumber;
        var type = PickedType ?? TypesInTurn[n % TypesInTurn.Length];
        var level = n % Math.Max(1, levelCount) + 1;
        return (level, type);
    }

    /// <summary>Counts a finished round (its winner's seat, or null when nobody won).</summary>
    public void RecordRound(int? winner)
    {
        RoundsPlayed++;
        RoundNumber++;
        if (winner is { } w && w >= 0 && w < Seats.Count) Seats[w].Wins++;
    }

    /// <summary>A new match with the same seats: every score back to 0.</summary>
    public void ResetScore()
    {
        RoundsPlayed = 0;
        foreach (var s in Seats) s.Wins = 0;
    }

    /// <summary>"3–1–0–0": the joined seats' round wins, in seat order.</summary>
    public string ScoreLine() => string.Join("–", Joined.Select(s => s.Wins.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The log's line for a finished round.</summary>
    public static string RoundLine(int round, LEVEL_TYPE type, int level, string? winner, float seconds, IEnumerable<int> knockOuts)
    {
        var c = CultureInfo.InvariantCulture;
        return $"party round {round.ToString(c)} ({type}, level {level.ToString(c)}): won by {winner ?? "nobody"} after {seconds.ToString("0.0", c)} s; "
               + $"knock-outs {string.Join(", ", knockOuts.Select(k => k.ToString(c)))}";
    }

    /// <summary>The log's line for a finished match.</summary>
    public string MatchLine() => $"party match won by {Champion?.Name ?? "nobody"}, {ScoreLine()}";
}
