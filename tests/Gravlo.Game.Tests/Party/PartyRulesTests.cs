/*
 * Drives PartyReferee, PartyMatch and PartyDirector's skin helpers with plain values and checks
 * what they return. A round is played by calling Out for the seats that fell in a frame and then
 * EndFrame once, which judges the frame as a whole and returns true only for the call that ends
 * the round. PartyMatch takes the winning seat, or null for a draw, through RecordRound and keeps
 * the score and the round number, while NextRound hands out the level and type to play.
 */
namespace Gravlo.Game.Tests;

/// <summary>How a party round ends and how a match is scored, without a scene.</summary>
public sealed class PartyRulesTests
{
    // Each string is one frame: the seats out in it, "" for a frame nobody fell.
    [Theory]
    [InlineData(2, new[] { "1" }, 0)]
    [InlineData(2, new[] { "0 1" }, null)]
    [InlineData(3, new[] { "2", "", "1" }, 0)]
    [InlineData(3, new[] { "1 2" }, 0)]
    [InlineData(3, new[] { "0", "1 2" }, null)]
    [InlineData(4, new[] { "3", "0", "2" }, 1)]
    [InlineData(4, new[] { "3 3 3", "0", "0", "2" }, 1)]
    public void The_last_player_standing_wins_and_a_shared_last_fall_is_nobodys(int seats, string[] frames, int? winner)
    {
        var r = new PartyReferee(Enumerable.Range(0, seats));
        var ended = 0;
        foreach (var frame in frames)
        {
            // An empty string yields no calls to Out, so a quiet frame still reaches EndFrame. In
            // "3 3 3" one seat is reported three times and must count as a single fall.
            foreach (var s in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries)) r.Out(int.Parse(s));
            if (r.EndFrame()) ended++;
        }
        Assert.Equal(1, ended);
        Assert.True(r.Over);
        Assert.Equal(winner, r.Winner);
    }

    [Fact]
    public void A_round_goes_on_while_two_stand_and_nothing_counts_after_its_end()
    {
        var r = new PartyReferee([0, 1, 2]);
        r.Out(0);
        Assert.False(r.EndFrame());
        Assert.False(r.Over);
        r.Out(1);
        Assert.True(r.EndFrame());
        // Seat 2 has already won here, so its late fall must neither change Winner nor make
        // EndFrame report a second end.
        r.Out(2);
        Assert.False(r.EndFrame());
        Assert.Equal(2, r.Winner);
    }

    [Fact]
    public void Places_go_by_how_long_each_lasted_then_knock_outs()
    {
        var r = new PartyReferee([0, 1, 2, 3]);
        r.Out(1);
        r.EndFrame();
        r.Out(0);
        r.Out(3); // out in the same frame as 0, with more knock-outs
        r.EndFrame();
        // Indexed by seat. Seat 1 has the most knock-outs, 5, but fell first and so comes last;
        // seats 0 and 3 fell together, so 4 beats 1 and seat 3 ranks higher.
        var knockOuts = new[] { 1, 5, 0, 4 };
        Assert.Equal([2, 3, 0, 1], r.Places(s => knockOuts[s]));
    }

    [Fact]
    public void Nobody_winning_ranks_the_last_ones_out_by_knock_outs()
    {
        var r = new PartyReferee([0, 1, 2]);
        r.Out(2);
        r.EndFrame();
        r.Out(0);
        r.Out(1);
        r.EndFrame();
        // Seats 0 and 1 share the last fall, so 3 beats 1 between them; the 9 of seat 2 cannot
        // lift it above seats that lasted longer.
        var knockOuts = new[] { 1, 3, 9 };
        Assert.Null(r.Winner);
        Assert.Equal([1, 0, 2], r.Places(s => knockOuts[s]));
    }

    [Fact]
    public void A_round_needs_two_players()
        => Assert.Throws<ArgumentException>(() => new PartyReferee([2]));

    [Fact]
    public void The_first_to_three_round_wins_takes_the_match_and_a_rematch_starts_level()
    {
        var m = new PartyMatch();
        // Seat 1 gets no device and is therefore left out of the score line, which has three
        // entries for seats 0, 2 and 3.
        m.Seats[0].Device = Gravlo.Engine.SeatDevice.KeysLeft;
        m.Seats[2].Device = Gravlo.Engine.SeatDevice.Pad1;
        m.Seats[3].Device = Gravlo.Engine.SeatDevice.Pad2;
        // The null round is a draw: it adds to the round number but to no score. Seat 2 stands at
        // two wins after these four, one short of the match.
        foreach (var w in new int?[] { 2, null, 0, 2 }) m.RecordRound(w);
        Assert.Null(m.Champion);
        m.RecordRound(2);
        Assert.Same(m.Seats[2], m.Champion);
        Assert.Equal("1–3–0", m.ScoreLine());
        Assert.Equal("party match won by Player 3, 1–3–0", m.MatchLine());
        m.ResetScore();
        Assert.Null(m.Champion);
        Assert.Equal("0–0–0", m.ScoreLine());
        Assert.Equal(5, m.RoundNumber); // the session keeps counting rounds
    }

    [Fact]
    public void Rounds_take_every_level_type_in_turn_unless_one_is_picked()
    {
        var m = new PartyMatch();
        var types = new List<LEVEL_TYPE>();
        var levels = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            var (level, type) = m.NextRound(levelCount: 5);
            types.Add(type);
            levels.Add(level);
            m.RecordRound(null);
        }
        // Both sides are sorted, so the order of the types is free; the first four rounds must
        // merely use each enum value once.
        Assert.Equal(Enum.GetValues<LEVEL_TYPE>().Order(), types.Take(4).Order());
        Assert.Equal([1, 2, 3, 4, 5, 1], levels);
        m.PickedType = LEVEL_TYPE.BONUS_BOMB;
        Assert.Equal(LEVEL_TYPE.BONUS_BOMB, m.NextRound(5).Type);
    }

    [Theory]
    [InlineData("Player 3", 24.54f, new[] { 4, 2, 1, 0 }, "party round 2 (DEFAULT, level 7): won by Player 3 after 24.5 s; knock-outs 4, 2, 1, 0")]
    [InlineData(null, 120f, new[] { 0, 0 }, "party round 2 (DEFAULT, level 7): won by nobody after 120.0 s; knock-outs 0, 0")]
    public void The_round_line_says_who_won_how_fast_and_everyones_knock_outs(string? winner, float seconds, int[] kos, string line)
        => Assert.Equal(line, PartyMatch.RoundLine(2, LEVEL_TYPE.DEFAULT, 7, winner, seconds, kos));

    /// <summary>
    /// A status of 1, 0, 1, 1 means offsets 0, 2 and 3 are owned. Stepping skips offset 1 and wraps
    /// at both ends; in the last row the current skin is not owned, and the step lands on the one
    /// that is.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 1, 1 }, SKIN.DEFAULT, 1, SKIN.DEFAULT + 2)]
    [InlineData(new[] { 1, 0, 1, 1 }, SKIN.DEFAULT + 3, 1, SKIN.DEFAULT)]
    [InlineData(new[] { 1, 0, 1, 1 }, SKIN.DEFAULT, -1, SKIN.DEFAULT + 3)]
    [InlineData(new[] { 1, 0, 0, 0 }, SKIN.DEFAULT + 2, 1, SKIN.DEFAULT)]
    public void A_seat_tries_on_only_the_skins_the_owner_has(int[] status, SKIN current, int step, SKIN expected)
    {
        var user = new GameData.UserData { SkinStatus = status.ToList() };
        Assert.Equal(expected, PartyDirector.NextSkin(PartyDirector.OwnedSkins(user), current, step));
    }
}
