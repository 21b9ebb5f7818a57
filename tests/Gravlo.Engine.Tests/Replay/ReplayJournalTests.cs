using System.Numerics;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Replay;

namespace Gravlo.Engine.Tests.Replay;

/// <summary>
/// A replay holds what it does against what the recording did, and says where they first part: the frame, the level
/// and, for bodies, which object.
/// </summary>
public class ReplayJournalTests
{
    // A short "run": a level starts, an event, a box falls, the level ends (which takes the bodies), an event after.
    static List<JournalEntry> Run(IReadOnlyList<JournalEntry>? expected, string variant, out string? difference)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3, Lockstep = true });
        var journal = new ReplayJournal(host.Engine, expected);
        host.Engine.Journal = journal;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var box = new GameObject("Crate");
        box.Transform.Position = new Vector3(0, variant == "box elsewhere" ? 2.5f : 2f, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        host.RunFrames(3);
        Log.Info("level 4 DEFAULT started");
        Log.Info("level 4 frames: median 16.7 ms");
        journal.NoteEvent("Gravlo_StartLevel", [new("level", variant == "other event" ? "5" : "4")]);
        host.RunFrames(variant == "late" ? 61 : 60);
        if (variant != "cut") Log.Info("level 4 DEFAULT won after 1.0 s, 0 kills");
        if (variant == "more") journal.NoteEvent("Gravlo_Extra", []);
        host.RunFrames(2);
        journal.Finish();
        difference = journal.Difference;
        return journal.Entries;
    }

    [Theory]
    [InlineData("same", null)]
    [InlineData("other event", "the recording has event Gravlo_StartLevel level=4 (frame 3), the replay event Gravlo_StartLevel level=5")]
    [InlineData("late", "frame 64, level 4: \"level 4 DEFAULT won after 1.0 s, 0 kills\" on frame 64 instead of 63")]
    [InlineData("box elsewhere", "level 4: object 0 ('Crate' at 0, ")]
    [InlineData("cut", "the replay ended at frame 65, but the recording went on: at frame 63 \"level 4 DEFAULT won")]
    [InlineData("more", "the replay went on past the recording with event Gravlo_Extra")]
    public void The_first_place_where_a_replay_parts_from_its_recording_is_named(string variant, string? difference)
    {
        var recorded = Run(null, "same", out _);
        Assert.Equal(4, recorded.Count); // the frame-time line is not a level line
        Run(recorded, variant, out var seen);
        if (difference is null) Assert.Null(seen);
        else Assert.Contains(difference, seen, StringComparison.Ordinal);
    }
}
