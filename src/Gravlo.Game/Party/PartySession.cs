namespace Gravlo.Game;

/// <summary>
/// Whether a party session is on in the running game. While it is, the owner's saved record is read-only: nothing a
/// party does can reach the disk (<see cref="Database.SaveData(GameData)"/> refuses), and the record's play clock stands still.
/// </summary>
public static class PartySession
{
    sealed class State
    {
        public bool Active;
        public int SeatsAsked;
        public bool Autoplay;
        public PartyMatch? Match;
        public bool HoldResults;
    }

    /// <summary>The first results stay up (for a screenshot of them): set from the desktop's GRAVLO_PARTY_HOLD=results.</summary>
    public static bool HoldResults
    {
        get => RunState<State>.Peek()?.HoldResults ?? false;
        set => RunState<State>.Get().HoldResults = value;
    }

    /// <summary>A party session is on.</summary>
    public static bool Active => RunState<State>.Peek()?.Active ?? false;

    /// <summary>The record may not be written now.</summary>
    public static bool RecordLocked => Active;

    /// <summary>The match of the session (kept between matches for a rematch), or null outside one.</summary>
    public static PartyMatch? Match => Active ? RunState<State>.Peek()?.Match : null;

    /// <summary>Seats asked for on the command line (0 when the party was not asked for there).</summary>
    public static int SeatsAsked => RunState<State>.Peek()?.SeatsAsked ?? 0;

    /// <summary>Every joined seat plays itself (the command line's autoplay).</summary>
    public static bool Autoplay => RunState<State>.Peek()?.Autoplay ?? false;

    /// <summary>Asks for a party of <paramref name="seats"/> at start-up; the record is locked from this moment.</summary>
    public static void Ask(Gravlo.Engine.Engine engine, int seats, bool autoplay, LEVEL_TYPE? rounds = null)
    {
        if (!engine.TryGetSingleton<State>(out var s)) engine.SetSingleton(s = new State());
        s.SeatsAsked = Math.Clamp(seats, PartyMatch.MinPlayers, 4);
        s.Autoplay = autoplay;
        s.Active = true;
        s.Match ??= new PartyMatch();
        s.Match.PickedType = rounds;
    }

    /// <summary>Starts a session (a fresh match unless one is on).</summary>
    public static PartyMatch Begin()
    {
        var s = RunState<State>.Get();
        s.Active = true;
        return s.Match ??= new PartyMatch();
    }

    /// <summary>Ends the session: the record is the single player's again.</summary>
    public static void End()
    {
        if (RunState<State>.Peek() is not { } s) return;
        s.Active = false;
        s.Match = null;
        s.SeatsAsked = 0;
    }
}
