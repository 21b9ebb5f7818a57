namespace Gravlo.Game;

/// <summary>Display names by rank (the bots' labels and the rank ladder's other players).</summary>
public sealed class NamePool
{
    readonly string[] _names;

    public NamePool(IEnumerable<string> names) => _names = names.ToArray();

    public IReadOnlyList<string> Names => _names;

    /// <summary>The name for a rank; the list is used round and round, so every rank has one.</summary>
    public string GetName(int rank)
    {
        if (_names.Length == 0) return "";
        var n = _names.Length;
        return _names[((rank % n) + n) % n];
    }
}
