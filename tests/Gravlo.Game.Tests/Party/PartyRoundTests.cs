using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Tests;

/// <summary>Party rounds on the real gameplay scene: separate devices, pulled-out pads, shared falls and the owner's record.</summary>
[Collection("game")]
public sealed class PartyRoundTests
{
    static void Connect(InputState input, params int[] pads)
    {
        foreach (var p in pads) input.Pads.SetConnected(p, true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_keyboard_halves_and_two_gamepads_steer_four_players_apart(int pushed)
    {
        using var g = new PartyGame(4, beforeBoot: h => Connect(h.Host.Input, 0, 1));
        g.StartRound(LEVEL_TYPE.BONUS_BOMB);
        var seats = g.D.Match.Joined.ToList();
        Assert.Equal([SeatDevice.KeysLeft, SeatDevice.KeysRight, SeatDevice.Pad1, SeatDevice.Pad2], seats.Select(s => s.Device));
        var figures = seats.Select(s => s.Figure!).ToList();
        Assert.Equal(4, figures.Distinct().Count());
        g.G.Host.RunFrames(30);
        var before = figures.Select(f => f.Transform.Position).ToList();
        for (var i = 0; i < 25; i++)
        {
            PartyPilot.Press(g.In, seats[pushed].Device, new Vector2(0.7f, 0.7f));
            g.G.Host.Step();
        }
        for (var i = 0; i < 4; i++)
        {
            var moved = Flat(figures[i].Transform.Position - before[i]);
            if (i == pushed) Assert.True(moved > 1f, $"seat {i + 1} moved only {moved:0.00}");
            else Assert.True(moved < 0.3f, $"seat {i + 1} moved {moved:0.00} though seat {pushed + 1} was pushed");
        }
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void A_pad_pulled_out_mid_round_pauses_it_and_the_join_screen_reseats_it()
    {
        using var g = new PartyGame(3, beforeBoot: h => Connect(h.Host.Input, 0));
        g.StartRound();
        var seat = g.D.Match.Seats[2];
        Assert.Equal(SeatDevice.Pad1, seat.Device);
        g.G.Host.RunFrames(10);
        g.In.Pads.SetConnected(0, false);
        g.G.Host.RunFrames(2);
        Assert.Same(seat, g.D.WaitingSeat);
        Assert.Equal(0f, g.G.Engine.Time.TimeScale);
        Assert.NotNull(PartyJoinScreen.Instance);
        var frozenAt = g.D.RoundSeconds;
        g.G.Host.RunFrames(30);
        Assert.Equal(frozenAt, g.D.RoundSeconds);
        // A player already seated cannot take it; another pad can.
        g.In.SetKey(Key.LeftShift, true);
        g.G.Host.RunFrames(2);
        Assert.Same(seat, g.D.WaitingSeat);
        g.In.Pads.SetConnected(1, true);
        g.In.Pads.SetButton(1, GamepadButton.South, true);
        g.G.Host.RunFrames(2);
        Assert.Null(g.D.WaitingSeat);
        Assert.Equal(SeatDevice.Pad2, seat.Device);
        Assert.Equal(1f, g.G.Engine.Time.TimeScale);
        Assert.Equal(PartyDirector.Phase.Playing, g.D.State);
        g.G.Host.RunFrames(30);
        Assert.True(g.D.RoundSeconds > frozenAt);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, null)]
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new[] { 0 }, 1)]
    public void The_last_two_falling_in_one_frame_end_the_round_with_nobody_winning(int[] falling, int? winner)
    {
        using var g = new PartyGame(2);
        g.StartRound();
        foreach (var i in falling)
        {
            var f = g.D.Match.Seats[i].Figure!;
            f.Body.Teleport(new Vector3(0f, ArenaSpace.GroundTop - 3f, 0f), f.Transform.Rotation);
        }
        g.G.Host.RunFrames(3);
        Assert.Equal(PartyDirector.Phase.RoundOver, g.D.State);
        Assert.Equal(winner, g.D.Referee!.Winner);
        Assert.Equal(winner is null ? 0 : 1, g.D.Match.Seats.Sum(s => s.Wins));
        // The bots' own end of the level never counts as a win in a party.
        Assert.Null(g.C.Outcome);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_party_session_leaves_the_owners_record_byte_for_byte(bool party)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-party-record-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The owner's own game first: a record with progress in it.
            // Only the hosts end here: the folder outlives them (a GameHost's own end would delete it).
            var owner = new GameHost(dir);
            LevelLaunch.Set(owner.Engine, 4, LEVEL_TYPE.DEFAULT);
            GameBoot.Start(owner.Engine);
            Assert.True(owner.Host.RunUntil(() => GameController.Instance is { CurrentPlayer: not null } && !UILoading.IsShowingNow, 600));
            GameManager.Instance!.Logout();
            owner.Host.Dispose();
            var prefs = Path.Combine(dir, "prefs.json");
            var before = File.ReadAllBytes(prefs);
            var g = new PartyGame(4, dir, autoplay: true, beforeBoot: h => h.Clock.Advance(TimeSpan.FromHours(3)));
            {
                // The control: the same session with the lock lifted does write, so the comparison can tell.
                if (!party) PartySession.End();
                var rounds = g.D.Match.RoundNumber;
                Assert.True(g.G.Host.RunUntil(() => g.D.Match.RoundNumber >= rounds + 2, 60 * 200));
                // Everything that saves in the owner's game: a knock-out credited, the level moved, the logout stamp.
                if (GameManager.Instance is { Data: { } data })
                {
                    data.User.Money += 50;
                    Database.SaveData(data);
                    GameManager.Instance.Logout();
                }
                g.G.Host.Dispose();
            }
            var after = File.ReadAllBytes(prefs);
            if (party) Assert.Equal(before, after);
            else Assert.NotEqual(before, after);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
