/*
 * Runs party matches on the real gameplay scene through PartyGame, driving them by simulated keys
 * and pads or by teleporting figures. A test connects its pads before boot, starts a round, and
 * reads the outcome from the director, its match and its referee. The tests cover seats and
 * devices, pausing and restarting, going out and winning, ads, and the owner's saved record. The
 * second class checks that the shared camera frames a party that is spread out and closes in again
 * when it gathers.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Tests;

/// <summary>Party rounds on the real gameplay scene: separate devices, pulled-out pads, shared falls and the owner's record.</summary>
[Collection("game")]
public sealed class PartyRoundTests
{
    /// <summary>
    /// Handed to PartyGame as beforeBoot, so the pads are already there when the party assigns its
    /// seats.
    /// </summary>
    static void Connect(InputState input, params int[] pads)
    {
        foreach (var p in pads) input.Pads.SetConnected(p, true);
    }

    /// <summary>
    /// A seat index: the four seats are pushed one at a time, so a crossed device shows up
    /// whichever pair is mixed up.
    /// </summary>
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
        // The keyboard halves are dealt first and the pads after them, in seat order.
        Assert.Equal([SeatDevice.KeysLeft, SeatDevice.KeysRight, SeatDevice.Pad1, SeatDevice.Pad2], seats.Select(s => s.Device));
        var figures = seats.Select(s => s.Figure!).ToList();
        Assert.Equal(4, figures.Distinct().Count());
        g.G.Host.RunFrames(30);
        // Taken after 30 frames, so that movement from the start of the round is not counted as
        // steering.
        var before = figures.Select(f => f.Transform.Position).ToList();
        for (var i = 0; i < 25; i++)
        {
            // The stick is pressed afresh before every step, for 25 steps in all.
            PartyPilot.Press(g.In, seats[pushed].Device, new Vector2(0.7f, 0.7f));
            g.G.Host.Step();
        }
        for (var i = 0; i < 4; i++)
        {
            var moved = Flat(figures[i].Transform.Position - before[i]);
            // The gap between the two limits leaves room for a little drift: an unpushed figure
            // may slide up to 0.3, while the pushed one has to pass 1.
            if (i == pushed) Assert.True(moved > 1f, $"seat {i + 1} moved only {moved:0.00}");
            else Assert.True(moved < 0.3f, $"seat {i + 1} moved {moved:0.00} though seat {pushed + 1} was pushed");
        }
    }

    /// <summary>
    /// Height is dropped, so falling or bobbing does not count as having been steered.
    /// </summary>
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void A_seat_whose_pad_is_not_there_is_freed_when_the_match_starts()
    {
        using var g = new PartyGame(3);
        // The third seat is given the first pad although none is connected; the check for it comes
        // at the start of the match.
        Assert.Equal(SeatDevice.Pad1, g.D.Match.Seats[2].Device);
        g.StartRound();
        Assert.Equal(2, g.D.Referee!.StillIn.Count);
        Assert.False(g.D.Match.Seats[2].Joined);
        // A pad missing at the start gives up its seat, whereas one lost during a round makes the
        // party wait for it.
        Assert.Null(g.D.WaitingSeat);
    }

    [Fact]
    public void A_pad_pulled_out_mid_round_pauses_it_and_the_join_screen_reseats_it()
    {
        using var g = new PartyGame(3, beforeBoot: h => Connect(h.Host.Input, 0));
        g.StartRound();
        var seat = g.D.Match.Seats[2];
        Assert.Equal(SeatDevice.Pad1, seat.Device);
        g.G.Host.RunFrames(10);
        // Pad numbers start at 0, so this is the device the seat knows as Pad1.
        g.In.Pads.SetConnected(0, false);
        g.G.Host.RunFrames(2);
        Assert.Same(seat, g.D.WaitingSeat);
        Assert.Equal(0f, g.G.Engine.Time.TimeScale);
        Assert.NotNull(PartyJoinScreen.Instance);
        // The round's clock has to stand still while the seat waits, and this value is what it is
        // held against before and after the reseating.
        var frozenAt = g.D.RoundSeconds;
        g.G.Host.RunFrames(30);
        Assert.Equal(frozenAt, g.D.RoundSeconds);
        // A player already seated cannot take it; another pad can.
        g.In.SetKey(Key.LeftShift, true);
        g.G.Host.RunFrames(2);
        Assert.Same(seat, g.D.WaitingSeat);
        g.In.Pads.SetConnected(1, true);
        // Connecting the second pad is not enough; its button press claims the waiting seat, which
        // keeps its place in the match and changes only its device.
        g.In.Pads.SetButton(1, GamepadButton.South, true);
        g.G.Host.RunFrames(2);
        Assert.Null(g.D.WaitingSeat);
        Assert.Equal(SeatDevice.Pad2, seat.Device);
        Assert.Equal(1f, g.G.Engine.Time.TimeScale);
        Assert.Equal(PartyDirector.Phase.Playing, g.D.State);
        g.G.Host.RunFrames(30);
        Assert.True(g.D.RoundSeconds > frozenAt);
    }

    /// <summary>
    /// The winner is the index of the seat that did not fall: if seat 1 falls, 0 wins; if both
    /// fall, there is none.
    /// </summary>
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
            // Three units under the ground's top is out of the arena. The figures are moved before
            // any frame runs, so two falls are judged together and neither player is left as the
            // winner for a moment.
            f.Body.Teleport(new Vector3(0f, ArenaSpace.GroundTop - 3f, 0f), f.Transform.Rotation);
        }
        g.G.Host.RunFrames(3);
        Assert.Equal(PartyDirector.Phase.RoundOver, g.D.State);
        Assert.Equal(winner, g.D.Referee!.Winner);
        // A round without a winner adds no win to any seat.
        Assert.Equal(winner is null ? 0 : 1, g.D.Match.Seats.Sum(s => s.Wins));
        // The bots' own end of the level never counts as a win in a party.
        Assert.Null(g.C.Outcome);
    }

    /// <summary>
    /// Holds the button for exactly one frame and then lets two pass, so that the press is seen
    /// once and its effect has taken hold on return.
    /// </summary>
    static void PadPress(PartyGame g, int pad, GamepadButton b)
    {
        g.In.Pads.SetButton(pad, b, true);
        g.G.Host.RunFrames(1);
        g.In.Pads.SetButton(pad, b, false);
        g.G.Host.RunFrames(2);
    }

    [Fact]
    public void Start_on_any_seats_pad_pauses_the_whole_party_and_restart_plays_the_round_again()
    {
        using var g = new PartyGame(4, beforeBoot: h => Connect(h.Host.Input, 0, 1));
        g.StartRound(LEVEL_TYPE.BONUS_BOMB);
        g.G.Host.RunSeconds(1f);
        var menu = PauseMenu.For(g.G.Engine);
        // The second pad belongs to the fourth seat, which shows that pausing is not kept for the
        // first player.
        PadPress(g, 1, GamepadButton.Start);
        Assert.True(menu.IsPaused);
        Assert.True(g.G.Engine.IsFrozen);
        var at = g.D.Match.Joined.Select(s => s.Figure!.Transform.Position).ToList();
        var seconds = g.D.RoundSeconds;
        for (var i = 0; i < 30; i++)
        {
            PartyPilot.Press(g.In, SeatDevice.KeysLeft, new Vector2(1f, 0f));
            PartyPilot.Press(g.In, SeatDevice.Pad1, new Vector2(0f, 1f));
            // Steps go on while two players push their sticks, so unchanged positions prove the
            // freeze and not a lack of input.
            g.G.Host.Step();
        }
        Assert.Equal(at, g.D.Match.Joined.Select(s => s.Figure!.Transform.Position));
        Assert.Equal(seconds, g.D.RoundSeconds);
        menu.Restart();
        g.G.Host.RunFrames(3);
        Assert.False(menu.IsPaused);
        Assert.Equal(PartyDirector.Phase.Playing, g.D.State);
        // The broken-off round is not counted as played.
        Assert.Equal(0, g.D.Match.RoundNumber);
        // More than a second had been played, while three frames make about 0.05, so a small value
        // means the clock began again.
        Assert.True(g.D.RoundSeconds < 0.2f);
        // The single player's retry never ran: the party still holds the level.
        Assert.Null(MainScreen.Instance);
        Assert.Equal(LEVEL_TYPE.BONUS_BOMB, g.C.currentLevelType);
    }

    [Fact]
    public void A_player_caught_below_the_floors_top_is_out_once_it_has_hung_there_a_while()
    {
        using var g = new PartyGame(2);
        g.StartRound(LEVEL_TYPE.BONUS);
        var f = g.D.Match.Seats[1].Figure!;
        // Made kinematic so that it hangs where it is put; otherwise it would fall and go out for
        // that reason instead.
        f.Body.IsKinematic = true;
        f.Body.Teleport(new Vector3(30f, PartyDirector.HangDepth - 0.4f, 30f), f.Transform.Rotation);
        // Half a second short of the limit both are still in; the further second passes it by half
        // a second, and seat 0 wins.
        g.G.Host.RunSeconds(PartyDirector.HangSeconds - 0.5f);
        Assert.Equal(2, g.D.Referee!.StillIn.Count);
        g.G.Host.RunSeconds(1f);
        Assert.Equal(PartyDirector.Phase.RoundOver, g.D.State);
        Assert.Equal(0, g.D.Referee!.Winner);
    }

    [Fact]
    public void A_restarted_round_brings_everyone_back_and_scores_nothing()
    {
        using var g = new PartyGame(3, beforeBoot: h => Connect(h.Host.Input, 0));
        g.StartRound(LEVEL_TYPE.BONUS_BOMB);
        var out1 = g.D.Match.Seats[1].Figure!;
        out1.Body.Teleport(new Vector3(0f, ArenaSpace.GroundTop - 3f, 0f), out1.Transform.Rotation);
        g.G.Host.RunFrames(3);
        Assert.Equal(2, g.D.Referee!.StillIn.Count);
        // One player is out but two remain, so the round is still running and may be restarted.
        Assert.True(g.D.CanPause);
        g.D.RestartRound();
        g.G.Host.RunFrames(3);
        Assert.Equal(3, g.D.Referee!.StillIn.Count);
        Assert.Equal(0, g.D.Match.RoundNumber);
        Assert.Equal(LEVEL_TYPE.BONUS_BOMB, g.C.currentLevelType);
        Assert.All(g.D.Match.Joined, s => Assert.True(s.Figure is { IsDestroyed: false, IsOut: false }));
        // The restart builds new figures, so a Figure fetched before it is stale and has to be
        // read from the seat again.
        Assert.NotSame(out1, g.D.Match.Seats[1].Figure);
    }

    [Fact]
    public void A_party_shows_no_ad_at_all_not_in_a_long_round_nor_on_coming_back_to_the_window()
    {
        using var g = new PartyGame(2);
        var network = Gravlo.Platform.Ads.StandInAdNetwork.Current!;
        var shown = new List<string>();
        network.AppOpen.Displayed += (_, _) => shown.Add("app-open");
        network.Interstitial.Displayed += (_, _) => shown.Add("interstitial");
        network.Banner.Displayed += (_, _) => shown.Add("banner");
        var asked = 0;
        // Requests are counted apart from displays, so an advert that was asked for but not shown
        // would still fail the test.
        g.C.InterstitialRequested += _ => asked++;
        g.StartRound(LEVEL_TYPE.BONUS);
        // Plays five seconds beyond the interval after which a single player's session would ask
        // for an interstitial.
        g.G.Host.RunSeconds(GameController.InterInSessionSeconds + 5f);
        Assert.Equal(PartyDirector.Phase.Playing, g.D.State);
        // Stands for leaving the window and coming back to it.
        g.G.Engine.NotifyPause(true);
        g.G.Host.RunFrames(2);
        g.G.Engine.NotifyPause(false);
        g.G.Host.RunSeconds(2f);
        Assert.Equal(0, asked);
        Assert.Empty(shown);
        Assert.Null(network.Overlay);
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
            // Saves the owner's record before the host goes, so that there is a file to compare
            // with.
            GameManager.Instance!.Logout();
            owner.Host.Dispose();
            var prefs = Path.Combine(dir, "prefs.json");
            var before = File.ReadAllBytes(prefs);
            // The clock is moved on three hours before boot, so a time stamp saved in this session
            // would differ from the owner's and show in the bytes.
            var g = new PartyGame(4, dir, autoplay: true, beforeBoot: h => h.Clock.Advance(TimeSpan.FromHours(3)));
            {
                // The control: the same session with the lock lifted does write, so the comparison can tell.
                if (!party) PartySession.End();
                var rounds = g.D.Match.RoundNumber;
                // The autoplaying bots finish two more rounds, with 12000 frames, or 200 seconds
                // of play, as the limit.
                Assert.True(g.G.Host.RunUntil(() => g.D.Match.RoundNumber >= rounds + 2, 60 * 200));
                // Everything that saves in the owner's game: a knock-out credited, the level moved, the logout stamp.
                if (GameManager.Instance is { Data: { } data })
                {
                    // Changes the balance as well, so that a save which slipped through could not
                    // leave the file the same by chance.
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
            // A file still in use leaves the temporary folder behind without failing the test;
            // other exceptions still come through.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>The shared view: everyone still in stays inside the window, in every window shape.</summary>
[Collection("game")]
public sealed class PartyViewTests
{
    /// <summary>
    /// One upright window and two wide ones, because the narrower side limits how much floor the
    /// camera can show.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 540, 960 }, { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Players_in_the_far_corners_of_the_floor_all_stay_in_the_window(int width, int height)
    {
        using var g = new PartyGame(4, beforeBoot: h => { h.Host.Input.Pads.SetConnected(0, true); h.Host.Input.Pads.SetConnected(1, true); });
        Camera.Main!.ViewportSize = new Vector2(width, height);
        g.StartRound(LEVEL_TYPE.BONUS);
        var tops = g.C.CurrentMap!.platforms.Select(p => p.Transform.Position).ToList();
        // The lowest and highest X+Z and X-Z pick the four corners: on a square from -10 to 10 the
        // lowest sum is at (-10, -10) and the lowest difference at (-10, 10).
        var corners = new[]
        {
            tops.MinBy(p => p.X + p.Z), tops.MaxBy(p => p.X + p.Z), tops.MinBy(p => p.X - p.Z), tops.MaxBy(p => p.X - p.Z),
        };
        var figures = g.D.Match.Joined.Select(s => s.Figure!).ToList();
        for (var i = 0; i < 4; i++)
        {
            // Kinematic figures stay in their corners for the two seconds the camera is given to
            // move back.
            figures[i].Body.IsKinematic = true;
            figures[i].Body.Teleport(corners[i]!, figures[i].Transform.Rotation);
        }
        g.G.Host.RunSeconds(2f);
        var cam = Camera.Main!;
        foreach (var f in figures)
        {
            // Reach is the share of the half-window a point lies from its middle: 1 is the edge,
            // and anything above it is out of sight.
            var reach = PartyView.Reach(cam, f.Transform.Position);
            Assert.True(reach is > 0f and <= 1f, $"{f.GameObject.Name} is at {reach:0.00} of the half-window in {width}×{height}");
        }
        var view = g.C.vCam!.FramingDistance;
        // Guards the check above, which would prove little if the corners already fitted at the
        // normal play distance.
        Assert.True(view > LevelScene.PlayDistance, "the view did not pull back for a spread-out party");

        // Together again in the middle: the view comes back in.
        foreach (var f in figures) f.Body.Teleport(tops.MinBy(p => p.LengthSquared()), f.Transform.Rotation);
        g.G.Host.RunSeconds(8f);
        // Coming in has to be clear and not a mere wobble: from a distance of 50 the view must get
        // below 40.
        Assert.True(g.C.vCam!.FramingDistance < view * 0.8f, $"the view stayed out at {g.C.vCam!.FramingDistance:0.0}");
    }
}
