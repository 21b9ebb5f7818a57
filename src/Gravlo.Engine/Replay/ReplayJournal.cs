using System.Globalization;

namespace Gravlo.Engine.Replay;

/// <summary>What a journal entry is about.</summary>
public enum JournalKind : byte
{
    /// <summary>A level line of the log ("level 3 DEFAULT won after 25.0 s, 4 kills").</summary>
    Level = 1,
    /// <summary>An analytics event, its name and parameters.</summary>
    Event = 2,
    /// <summary>Where every body and collider stood when a level ended.</summary>
    Bodies = 3,
    /// <summary>The saved record as the run left it.</summary>
    Record = 4,
}

/// <summary>One thing the game did, on the frame it did it.</summary>
public sealed record JournalEntry(int Frame, JournalKind Kind, string Text, uint[]? Objects = null)
{
    /// <summary>The objects' names and places when this run made the entry (for saying which one differs); not stored.</summary>
    public string[]? Names { get; init; }
}

/// <summary>
/// What a run did that a replay must do again: every level line and every analytics event in order, where every body
/// stood at each level's end, and the saved record at the end. A recording keeps it; a replay keeps its own and holds
/// it against the recorded one as it goes, so it can say the first frame, level and object where the two part.
/// </summary>
public sealed class ReplayJournal
{
    readonly Engine _engine;
    readonly IReadOnlyList<JournalEntry>? _expected;
    int _level;

    /// <summary>A journal for <paramref name="engine"/>; with <paramref name="expected"/> it checks against a recording.</summary>
    public ReplayJournal(Engine engine, IReadOnlyList<JournalEntry>? expected = null)
    {
        _engine = engine;
        _expected = expected;
    }

    /// <summary>Everything noted so far.</summary>
    public List<JournalEntry> Entries { get; } = new();

    /// <summary>Where this run first did something else than the recording; null while they agree.</summary>
    public string? Difference { get; private set; }

    /// <summary>Levels ended (won or lost) so far.</summary>
    public int LevelsEnded { get; private set; }

    /// <summary>Analytics events so far.</summary>
    public int Events { get; private set; }

    /// <summary>The log wrote a line: level lines go in, and a level's end also takes the bodies' places.</summary>
    public void NoteLog(string message)
    {
        if (!IsLevelLine(message, out var level, out var ended)) return;
        _level = level;
        Add(new JournalEntry(Frame, JournalKind.Level, message));
        if (!ended) return;
        LevelsEnded++;
        Add(TakeBodies());
    }

    /// <summary>The game reported an analytics event.</summary>
    public void NoteEvent(string name, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        Events++;
        Add(new JournalEntry(Frame, JournalKind.Event, name + " " + string.Join(",", parameters.Select(p => $"{p.Key}={p.Value}"))));
    }

    /// <summary>The run is over and its record saved: <paramref name="record"/> is the saved text.</summary>
    public void NoteRecord(string record) => Add(new JournalEntry(Frame, JournalKind.Record, $"record {Hash(record):x16}, {record.Length} characters"));

    /// <summary>The recording's entries not reached by this run (checked once the replay has played every frame).</summary>
    public void Finish()
    {
        if (Difference is not null || _expected is null || Entries.Count >= _expected.Count) return;
        var next = _expected[Entries.Count];
        Difference = $"the replay ended at frame {Frame}, but the recording went on: at frame {next.Frame} {Describe(next)}";
    }

    int Frame => _engine.Time.FrameCount;

    void Add(JournalEntry entry)
    {
        var at = Entries.Count;
        Entries.Add(entry);
        if (_expected is null || Difference is not null) return;
        if (at >= _expected.Count)
        {
            Difference = $"frame {entry.Frame}, level {_level}: the replay went on past the recording with {Describe(entry)}";
            return;
        }
        var want = _expected[at];
        if (want.Kind == entry.Kind && want.Text == entry.Text && want.Frame == entry.Frame && SameObjects(want, entry)) return;
        Difference = $"frame {entry.Frame}, level {_level}: {Explain(want, entry)}";
    }

    static bool SameObjects(JournalEntry a, JournalEntry b)
        => a.Objects is null ? b.Objects is null : b.Objects is not null && a.Objects.AsSpan().SequenceEqual(b.Objects);

    static string Explain(JournalEntry want, JournalEntry got)
    {
        if (want.Kind == JournalKind.Bodies && got.Kind == JournalKind.Bodies && want.Objects is { } w && got.Objects is { } g)
        {
            for (var i = 0; i < Math.Min(w.Length, g.Length); i++)
                if (w[i] != g[i])
                    return $"object {i} ({got.Names?[i] ?? "?"}) is not where the recording had it";
            return $"{g.Length} bodies where the recording had {w.Length}";
        }
        var when = want.Frame != got.Frame && want.Kind == got.Kind && want.Text == got.Text ? $" on frame {got.Frame} instead of {want.Frame}" : "";
        return when.Length > 0 ? $"{Describe(got)}{when}" : $"the recording has {Describe(want)} (frame {want.Frame}), the replay {Describe(got)}";
    }

    static string Describe(JournalEntry e) => e.Kind switch
    {
        JournalKind.Level => $"\"{e.Text}\"",
        JournalKind.Event => $"event {e.Text}",
        JournalKind.Bodies => $"the bodies at a level's end",
        _ => e.Text,
    };

    /// <summary>Every body and collider, in the order the physics took them in: a hash of each one's name and pose.</summary>
    JournalEntry TakeBodies()
    {
        var world = _engine.GetSystem<PhysicsWorld>();
        if (world is null || world.IsDisposed) return new JournalEntry(Frame, JournalKind.Bodies, $"level {_level}", []) { Names = [] };
        var hashes = new List<uint>();
        var names = new List<string>();
        void Take(Transform t)
        {
            var p = t.Position;
            var q = t.Rotation;
            var h = 2166136261u;
            foreach (var c in t.GameObject.Name) h = (h ^ c) * 16777619u;
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 16777619u;
            hashes.Add(h);
            // Only a replay being checked names them (a long recording keeps no strings it never shows).
            if (_expected is not null) names.Add(string.Create(CultureInfo.InvariantCulture, $"'{t.GameObject.Name}' at {p.X:0.###}, {p.Y:0.###}, {p.Z:0.###}"));
        }
        foreach (var rb in world.Rigidbodies) Take(rb.Transform);
        foreach (var c in world.Colliders) if (c.Attached is null) Take(c.Transform);
        return new JournalEntry(Frame, JournalKind.Bodies, $"level {_level}", hashes.ToArray()) { Names = _expected is null ? null : names.ToArray() };
    }

    /// <summary>"level N TYPE started|won|lost|revived ..." (not the frame-time line that follows a result).</summary>
    public static bool IsLevelLine(string message, out int level, out bool ended)
    {
        level = 0;
        ended = false;
        if (!message.StartsWith("level ", StringComparison.Ordinal)) return false;
        var parts = message.Split(' ', 5);
        if (parts.Length < 4 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out level)) return false;
        if (parts[3] is not ("started" or "won" or "lost" or "revived")) return false;
        ended = parts[3] is "won" or "lost";
        return true;
    }

    /// <summary>A 64-bit FNV-1a hash of a text.</summary>
    public static ulong Hash(string text)
    {
        var h = 14695981039346656037ul;
        foreach (var c in text) h = (h ^ c) * 1099511628211ul;
        return h;
    }
}
