namespace Gravlo.Game;

/// <summary>
/// Who is still in a party round and how it ends. Players drop out one by one (a fall, a bomb); once a frame the
/// round is looked at: one player left wins, none left (the last ones out in the same frame) means nobody wins.
/// Bots never count.
/// </summary>
public sealed class PartyReferee
{
    readonly List<int> _in = new();
    readonly List<(int Seat, int Frame)> _outOrder = new();
    int _frame;
    readonly List<int> _outThisFrame = new();

    public PartyReferee(IEnumerable<int> seats)
    {
        _in.AddRange(seats);
        if (_in.Count < 2) throw new ArgumentException("a party round needs two players or more", nameof(seats));
    }

    /// <summary>Seats still standing.</summary>
    public IReadOnlyList<int> StillIn => _in;

    /// <summary>The round is over.</summary>
    public bool Over { get; private set; }

    /// <summary>The winner's seat; null while running and when nobody won.</summary>
    public int? Winner { get; private set; }

    /// <summary>A player is out (repeats and calls after the end are ignored).</summary>
    public void Out(int seat)
    {
        if (Over || !_in.Remove(seat)) return;
        _outThisFrame.Add(seat);
    }

    /// <summary>Once a frame, after everything that can knock a player out: true when the round just ended.</summary>
    public bool EndFrame()
    {
        if (Over) return false;
        foreach (var seat in _outThisFrame) _outOrder.Add((seat, _frame));
        _outThisFrame.Clear();
        _frame++;
        if (_in.Count > 1) return false;
        Over = true;
        Winner = _in.Count == 1 ? _in[0] : null;
        return true;
    }

    /// <summary>Ends a round that has run too long: nobody wins.</summary>
    public void TimeUp()
    {
        if (Over) return;
        _outThisFrame.AddRange(_in);
        foreach (var seat in _outThisFrame) _outOrder.Add((seat, _frame));
        _outThisFrame.Clear();
        _in.Clear();
        Over = true;
        Winner = null;
    }

    /// <summary>
    /// The seats by place: the winner first, then by how long each lasted (the last out is second); those out in the
    /// same frame, and everyone when nobody won, are ranked by knock-outs, then by seat.
    /// </summary>
    public IReadOnlyList<int> Places(Func<int, int> knockOuts)
    {
        var places = new List<int>();
        if (Winner is { } w) places.Add(w);
        places.AddRange(_in.Where(s => s != Winner).OrderByDescending(knockOuts).ThenBy(s => s));
        places.AddRange(_outOrder.OrderByDescending(x => x.Frame).ThenByDescending(x => knockOuts(x.Seat)).ThenBy(x => x.Seat).Select(x => x.Seat));
        return places;
    }
}
