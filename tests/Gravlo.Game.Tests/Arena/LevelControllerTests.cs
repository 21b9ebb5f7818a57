/*
 * Boots the gameplay scene through ArenaGame, then drives GameController directly: a test may swap
 * a map template and call Init, start the level, force a result or remove bots, and then step the
 * host to see what follows. Frames are stepped at 60 a second, so limits such as 60 * 3 mean three
 * seconds of game time. The controller is reached through a static instance, and the "game"
 * collection keeps the tests that boot a scene from running side by side. The count-down spot
 * tests at the end are pure calculation on window rectangles and need no scene.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;
using Gravlo.Game.Content.Maps;

namespace Gravlo.Game.Tests;

/// <summary>The level controller in the real gameplay scene, stepped on the headless host with real physics.</summary>
[Collection("game")]
public sealed class LevelControllerTests
{
    /// <summary>A straight row of <paramref name="cubes"/> cubes starting under the origin.</summary>
    static Template Row(int cubes) => new($"Row {cubes}", root =>
    {
        // Cube i stands at x = i * Pitch. A row put into mapTemplates shows up in the level only
        // after the next Init, which is why the tests call Init again after swapping one in.
        var map = root.AddComponent<Map>();
        for (var i = 0; i < cubes; i++)
            map.platforms.Add(MapTemplates.BuildCube(root.Transform, $"Cube {i}", new Vector3(i * ArenaSpace.Pitch, 0f, 0f)));
    });

    /// <summary>
    /// A null sprite counts the cubes that carry no sticker.
    /// </summary>
    static int WithSticker(Map map, Sprite? sprite) => map.platforms.Count(p => p.stickerRend!.Sprite == sprite);

    [Theory]
    [InlineData(1, 9)]
    [InlineData(2, 16)]
    public void A_cycle_marks_the_safe_cubes_with_the_target_and_decoys_that_fall(int level, int cubes)
    {
        using var a = new ArenaGame(level);
        var map = a.C.CurrentMap!;
        Assert.Equal(cubes, map.platforms.Count);
        // Marking is called directly, without starting the level, so no count-down runs and no
        // cube moves while the marks are checked. The result is the number of safe cubes.
        var safe = a.C.Hazards.MarkCycle();

        var (min, max) = LevelHazards.SafeCubeRange(cubes, 1);
        Assert.InRange(safe, min, max);
        var target = a.C.CurrentBackground!.boardStickerRend!.Sprite;
        Assert.NotNull(target);
        var standing = map.platforms.Where(p => !p.willFall).ToList();
        Assert.Equal(safe, standing.Count);
        Assert.All(standing, p => Assert.Same(target, p.stickerRend!.Sprite));
        // Every other cube falls: the decoys carry another sticker, the rest none.
        var falling = map.platforms.Where(p => p.willFall).ToList();
        var decoys = falling.Count(p => p.stickerRend!.Sprite is not null);
        // Decoys come out of the falling cubes, so their number is capped by what is left: with 9
        // cubes and 4 safe there can be 5 at most.
        Assert.Equal(Math.Min(LevelHazards.DecoyCount(safe), cubes - safe), decoys);
        Assert.DoesNotContain(falling, p => p.stickerRend!.Sprite == target);
    }

    [Fact]
    public void On_a_map_whose_cubes_are_all_safe_a_bot_asking_for_a_falling_cube_gets_a_safe_one()
    {
        using var a = new ArenaGame(1);
        // Level 1 is built from this template slot, so after Init the whole map is a single cube,
        // which the cycle must leave safe.
        a.C.mapTemplates[(int)MAP_TYPE.SQUARE_3X3] = Row(1);
        a.C.Init(1, LEVEL_TYPE.DEFAULT);
        Assert.Equal(1, a.C.Hazards.MarkCycle());
        var only = a.C.CurrentMap!.platforms[0];
        Assert.False(only.willFall);
        // True asks for a falling cube. There is none, so the answer has to fall back to the one
        // safe cube instead of failing on an empty choice.
        Assert.Equal(only.Transform.Position, a.C.GetRandomPlatformPos(true));
        Assert.Equal(only.Transform.Position, a.C.GetRandomPlatformPos(false));
    }

    [Fact]
    public void A_theme_with_one_sticker_gets_no_decoys_and_every_other_cube_falls()
    {
        using var a = new ArenaGame(2);
        // Levels is indexed from 0, so entry 1 is level 2. The sticker list is put back in the
        // finally block, even when an assertion throws, so that a theme outliving this scene is
        // not left with one sticker.
        var theme = ConfigManager.Instance!.Levels[1].Theme;
        var kept = theme.Stickers.ToList();
        try
        {
            theme.Stickers = kept.Take(1).ToList();
            a.C.Init(2, LEVEL_TYPE.DEFAULT);
            var safe = a.C.Hazards.MarkCycle();
            var map = a.C.CurrentMap!;
            Assert.Equal(safe, WithSticker(map, kept[0].Sprite));
            // Target cubes and bare cubes add up to the whole map, which leaves no room for a
            // decoy.
            Assert.Equal(map.platforms.Count - safe, WithSticker(map, null));
            Assert.Equal(map.platforms.Count - safe, map.platforms.Count(p => p.willFall));
        }
        finally { theme.Stickers = kept; }
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 4)]
    [InlineData(5, 3)]
    public void The_first_count_down_runs_from_the_levels_own_start_then_the_marked_cubes_drop_and_come_back_from_below(int level, int from)
    {
        using var a = new ArenaGame(level);
        a.Start();
        var map = a.C.CurrentMap!;
        Assert.True(a.Host.RunUntil(() => a.C.CycleCount == 1, 60 * 3));
        // Keep the player on a cube that stays, so the level goes on.
        var safe = map.platforms.First(p => !p.willFall);
        a.C.CurrentPlayer!.Body.Teleport(safe.Transform.Position + new Vector3(0f, 1.05f, 0f), a.C.CurrentPlayer.Transform.Rotation);
        Assert.True(a.Host.RunUntil(() => a.C.countDownTimer!.Shown == from, 60 * 2));
        // Each digit gets 70 frames, a little over a second, to give way to the next. Starting
        // from 5, the loop waits for 4, 3, 2 and 1 in turn.
        for (var digit = from - 1; digit >= 1; digit--)
        {
            var next = digit;
            Assert.True(a.Host.RunUntil(() => a.C.countDownTimer!.Shown == next, 70), $"{next} follows");
        }
        Assert.True(a.Host.RunUntil(() => a.C.isPlatformFalling, 70));
        Assert.False(a.C.countDownTimer!.GameObject.ActiveSelf);
        // Copied into a list now, because the next cycle marks the cubes afresh and a lazy query
        // would then pick out different ones. The checks below must follow the cubes that really
        // dropped.
        var dropped = map.platforms.Where(p => p.willFall).ToList();
        Assert.All(dropped, p => Assert.False(p.isShow));
        Assert.All(map.platforms.Where(p => !p.willFall), p => Assert.True(p.isShow));
        a.Host.RunSeconds(1.5f);
        Assert.All(dropped, p => Assert.True(p.Transform.Position.Y < p.InitialPosition.Y - 1f));

        // The next cycle brings them back, rising from a little below their place.
        Assert.True(a.Host.RunUntil(() => !a.C.isPlatformFalling, 60));
        a.Host.RunFrames(2);
        Assert.All(dropped, p =>
        {
            Assert.True(p.isShow);
            // Two frames into the return a cube may be anywhere from ShowDrop below its place up
            // to the place itself, but not still down where it had fallen to.
            Assert.InRange(p.Transform.Position.Y, p.InitialPosition.Y - Platform.ShowDrop - 0.01f, p.InitialPosition.Y);
        });
        a.Host.RunSeconds(0.6f);
        Assert.All(dropped, p => Assert.Equal(p.InitialPosition.Y, p.Transform.Position.Y, 3));

        // Every later cycle counts the usual three seconds.
        var first = 0;
        // The condition stores what it reads, so when the wait ends, first holds the first digit
        // other than 0 that was seen.
        Assert.True(a.Host.RunUntil(() => (first = a.C.countDownTimer!.Shown) != 0, 60 * 5));
        Assert.Equal(CountDownDigits.First, first);
    }

    public enum Order { WinThenLoss, LossThenWin, LossTwice }

    [Theory]
    [InlineData(Order.WinThenLoss, 1, 0)]
    [InlineData(Order.LossThenWin, 0, 1)]
    [InlineData(Order.LossTwice, 0, 1)]
    public void Only_the_first_result_of_a_level_counts(Order order, int wins, int losses)
    {
        using var a = new ArenaGame(3);
        var (won, lost) = (0, 0);
        a.C.VictoryRequested += _ => won++;
        a.C.DefeatRequested += () => lost++;
        a.Start();
        var player = a.C.CurrentPlayer!;
        // Both results arrive in the same frame, with no step between them, so the second has to
        // be turned away by state that the first sets at once.
        switch (order)
        {
            case Order.WinThenLoss: a.C.LevelPass(2); a.C.LevelFail(); break;
            case Order.LossThenWin: a.C.LevelFail(); a.C.LevelPass(2); break;
            case Order.LossTwice: a.C.LevelFail(); a.C.LevelFail(); break;
        }
        // The victory and defeat events are raised some time after the result, so the counts are
        // read only once that delay has run out.
        a.Host.RunSeconds(1.5f);
        // A won ordinary level shows the skin progress first; the victory follows its closing.
        PopupUnlockProgress.Instance?.Close();
        a.Host.RunFrames(2);
        Assert.Equal((wins, losses), (won, lost));
        // This flag says that the level is over, not that it was won: it is true after a loss too.
        // Outcome tells the two apart.
        Assert.True(a.C.isLevelPass);
        Assert.Contains(Log.Recent, l => l.Contains(wins > 0 ? "level 3 DEFAULT won after" : "level 3 DEFAULT lost after"));
    }

    [Fact]
    public void Results_before_the_start_are_ignored()
    {
        using var a = new ArenaGame(1);
        var results = 0;
        a.C.VictoryRequested += _ => results++;
        a.C.DefeatRequested += () => results++;
        a.C.LevelFail();
        a.C.LevelPass(3);
        // Adding 100 keeps the sources apart: a failing total of 1 or 2 points to the result
        // events, one of 100 or more to this listener.
        a.C.OnKillAllBot.AddListener(() => results += 100);
        // The bots are copied first, so RemoveBot cannot change the collection being looped over.
        foreach (var bot in a.C.GetBots().ToList()) a.C.RemoveBot(bot);
        a.Host.RunSeconds(1.5f);
        Assert.Equal(0, results);
        Assert.False(a.C.isLevelPass);
        a.C.StartGame();
        Assert.True(a.C.isGameStart);
    }

    [Fact]
    public void A_result_stops_the_count_down_display()
    {
        using var a = new ArenaGame(2);
        a.Start();
        // Level 2 counts from 4, so at 3 the loss lands in the middle of a running count.
        Assert.True(a.Host.RunUntil(() => a.C.countDownTimer!.Shown == 3, 60 * 5));
        a.C.LevelFail();
        a.Host.RunSeconds(2f);
        Assert.False(a.C.countDownTimer!.GameObject.ActiveSelf);
        Assert.False(a.C.isPlatformFalling);
    }

    [Fact]
    public void A_falling_floor_win_pays_four_kills_whatever_the_player_did()
    {
        using var a = new ArenaGame(5, LEVEL_TYPE.BONUS_FALL);
        Assert.Equal(MapTemplates.FallBotCells.Length, a.C.GetBots().Count);
        var paid = new List<int>();
        a.C.VictoryRequested += paid.Add;
        a.Start();
        // Bots removed this way are credited to nobody, and killCount is still 0 at the end. The 4
        // paid out therefore cannot come from the player's own tally.
        foreach (var bot in a.C.GetBots().ToList()) a.C.RemoveBot(bot);
        a.Host.RunSeconds(1.5f);
        Assert.Equal([4], paid);
        Assert.Equal(0, a.C.CurrentPlayer!.killCount);
    }

    [Fact]
    public void A_win_is_looked_for_every_step_until_the_player_stands_after_the_last_bot_went()
    {
        using var a = new ArenaGame(1);
        a.Start();
        var player = a.C.CurrentPlayer!;
        // Stand in for the player's own check: it is in the air for the first three looks, then lands and dances.
        var looks = 0;
        // The scene's own listener has to go first, or it could pass the level itself and spoil
        // the count of looks.
        a.C.OnKillAllBot.RemoveAll();
        a.C.OnKillAllBot.AddListener(() =>
        {
            // Looks 1 to 3 do nothing, so the controller has to raise the event again on later
            // steps. Look 4 passes the level, and the count must then stay at 4.
            if (++looks == 4) a.C.LevelPass(player.killCount);
        });
        foreach (var bot in a.C.GetBots().ToList()) a.C.RemoveBot(bot);
        Assert.False(a.C.isLevelPass);
        Assert.True(a.Host.RunUntil(() => a.C.isLevelPass, 30));
        Assert.Equal(4, looks);
        // Once the level is over nobody looks again.
        a.Host.RunFrames(10);
        Assert.Equal(4, looks);
    }

    [Fact]
    public void A_player_dropping_into_the_void_does_not_win_when_the_last_bot_goes()
    {
        using var a = new ArenaGame(5, LEVEL_TYPE.BONUS_FALL);
        a.Start();
        var player = a.C.CurrentPlayer!;
        // One unit under FallTop the player is already on its way down when the bots are removed.
        player.Body.Teleport(new Vector3(0f, ArenaSpace.FallTop - 1f, 0f), player.Transform.Rotation);
        foreach (var bot in a.C.GetBots().ToList()) a.C.RemoveBot(bot);
        a.Host.RunFrames(5);
        // The level may well have ended here, by a loss. Only a win is ruled out, so the flag is
        // read together with Outcome.
        Assert.False(a.C.isLevelPass && a.C.Outcome == "won");
        Assert.False(player.IsDancing);
    }

    [Fact]
    public void A_bot_found_below_the_ground_counts_as_fallen()
    {
        using var a = new ArenaGame(1);
        a.Start();
        var bot = a.C.GetBots()[0];
        // Kept as a number before the step, so the later comparison does not depend on whether
        // GetBots hands out a live list.
        var count = a.C.GetBots().Count;
        bot.GetComponent<Rigidbody>()!.Teleport(new Vector3(0f, ArenaSpace.GroundTop - 30f, 0f), Quaternion.Identity);
        a.Host.RunFrames(3);
        Assert.DoesNotContain(bot, a.C.GetBots());
        Assert.Equal(count - 1, a.C.GetBots().Count);
    }

    [Fact]
    public void The_last_bot_falling_out_during_the_step_raises_the_win_once()
    {
        using var a = new ArenaGame(1);
        a.Start();
        var bots = a.C.GetBots();
        // All bots but the first are removed directly, so the win hangs on the one that falls out
        // while the host is stepping.
        foreach (var bot in bots.Skip(1).ToList()) a.C.RemoveBot(bot);
        var raises = 0;
        a.C.OnKillAllBot.RemoveAll();
        a.C.OnKillAllBot.AddListener(() =>
        {
            raises++;
            a.C.LevelPass(0);
        });
        bots[0].GetComponent<Rigidbody>()!.Teleport(new Vector3(0f, ArenaSpace.GroundTop - 30f, 0f), Quaternion.Identity);
        Assert.True(a.Host.RunUntil(() => a.C.isLevelPass, 10));
        a.Host.RunFrames(5);
        Assert.Equal(1, raises);
    }

    [Fact]
    public void Bot_spawning_ends_on_a_map_too_small_for_everyone()
    {
        using var a = new ArenaGame(1);
        a.C.mapTemplates[(int)MAP_TYPE.BONUS] = Row(1);
        a.C.Init(1, LEVEL_TYPE.BONUS);
        // One cube cannot hold 15 bots apart from each other. The search for a free place has to
        // give up at some point and still deliver the full number.
        Assert.Equal(15, a.C.GetBots().Count);
        // A retry in the same frame, while the old bots are still on their way out, ends too.
        a.C.Init(1, LEVEL_TYPE.BONUS);
        Assert.Equal(15, a.C.GetBots().Count);
        a.Host.RunFrames(2);
        // This counts the bots in the scene, not those on the controller's list. If the bots of an
        // earlier Init stayed behind, there would be more than 15.
        Assert.Equal(15, EngineObject.FindObjectsOfType<Bot>(includeInactive: true).Count);
    }

    [Fact]
    public void Bots_on_their_way_out_are_not_found_nearby()
    {
        using var a = new ArenaGame(1);
        a.Start();
        var bot = a.C.GetBots()[0];
        Assert.Contains(bot, a.C.GetNearbyBots(bot.Transform.Position, 0.5f));
        // No frame is run after Destroy, so the search has to leave the bot out at once, not only
        // when its object has gone.
        EngineObject.Destroy(bot.GameObject);
        Assert.DoesNotContain(bot, a.C.GetNearbyBots(bot.Transform.Position, 0.5f));
    }

    [Fact]
    public void A_bomb_level_drops_exactly_one_bomb_on_each_cube()
    {
        using var a = new ArenaGame(5);
        a.C.mapTemplates[(int)MAP_TYPE.BONUS] = Row(4);
        // Nobody on the floor, so the rain runs its whole course.
        a.C.playerTemplate = null;
        a.C.botTemplate = null;
        a.C.Init(5, LEVEL_TYPE.BONUS_BOMB);
        a.C.StartGame();
        a.Host.RunSeconds(2f + 1.8f + 1.6f + 1.4f + 2f + 1f);
        Assert.Equal(4, a.C.Hazards.BombsDropped);
        Assert.All(a.C.CurrentMap!.platforms, p => Assert.False(p.isShow));
        // The wait above comes to 9.8 seconds, enough for all four drops. Another 5 seconds show
        // that no cube gets a second bomb and that spent bombs do not stay in the scene.
        a.Host.RunSeconds(5f);
        Assert.Equal(4, a.C.Hazards.BombsDropped);
        Assert.Empty(EngineObject.FindObjectsOfType<Bomb>());
    }

    [Fact]
    public void The_bomb_rain_drops_spent_bombs_again_each_falling_from_high_and_blowing_up_once()
    {
        using var a = new ArenaGame(5);
        a.C.mapTemplates[(int)MAP_TYPE.BONUS] = Row(4);
        a.C.playerTemplate = null;
        a.C.botTemplate = null;
        a.C.Init(5, LEVEL_TYPE.BONUS_BOMB);
        a.C.StartGame();
        var made = new HashSet<Bomb>();
        var dropped = 0;
        // Stepping one frame at a time for 12 seconds catches each bomb in the frame of its drop,
        // while it is still hidden at its start height.
        for (var i = 0; i < 60 * 12; i++)
        {
            a.Host.RunFrames(1);
            if (a.C.Hazards.BombsDropped == dropped) continue;
            dropped = a.C.Hazards.BombsDropped;
            // The one just dropped (the last may still be falling): ready again, up high and hidden until its wait is over.
            var fresh = Assert.Single(EngineObject.FindObjectsOfType<Bomb>(), b => !b.Exploded && !b.bomb!.GameObject.ActiveSelf);
            // A reused bomb is the same object, so adding it again leaves the set unchanged. Fewer
            // than 4 entries after 4 drops proves that reuse took place.
            made.Add(fresh);
            Assert.Equal(Bomb.StartHeight, fresh.bomb!.LocalPosition.Y, 3);
        }

        Assert.Equal(4, dropped);
        Assert.True(made.Count < dropped, $"{made.Count} bombs built for {dropped} drops");
        // Every landing, a reused bomb's too, dropped its own cube.
        Assert.All(a.C.CurrentMap!.platforms, p => Assert.False(p.isShow));
    }

    [Fact]
    public void A_revived_player_keeps_its_kills_shows_its_name_and_is_watched_by_the_figure()
    {
        using var a = new ArenaGame(2);
        a.Start();
        var old = a.C.CurrentPlayer!;
        old.killCount = 3;
        // The first cycle has to be under way before the loss. Only then does reaching 2 after the
        // revival show that the count carried on and did not start again.
        Assert.True(a.Host.RunUntil(() => a.C.CycleCount == 1, 60 * 3));
        a.C.LevelFail();
        a.Host.RunFrames(2);
        var revived = 0;
        a.C.Revived += () => revived++;
        a.C.Revive();
        a.Host.RunFrames(2);
        var fresh = a.C.CurrentPlayer!;
        Assert.NotSame(old, fresh);
        Assert.Equal(3, fresh.killCount);
        Assert.True(fresh.nickName!.IsShown);
        // Revival makes a new player object, so the figure has to be pointed at the new transform,
        // or it would go on watching the old one.
        Assert.Same(fresh.Transform, a.C.CurrentBackground!.ikController!.lookObj);
        Assert.False(a.C.isLevelPass);
        Assert.Equal(1, revived);
        Assert.All(a.C.CurrentMap!.platforms, p => Assert.True(p.isShow));
        // A new sticker cycle begins, counting on from the first.
        Assert.True(a.Host.RunUntil(() => a.C.CycleCount == 2, 60 * 3));
    }

    [Fact]
    public void Bombs_belong_to_the_level_and_go_with_it()
    {
        using var a = new ArenaGame(5, LEVEL_TYPE.BONUS_BOMB);
        a.Start();
        Assert.True(a.Host.RunUntil(() => a.C.Hazards.BombsDropped > 0, 60 * 3));
        Assert.NotEmpty(EngineObject.FindObjectsOfType<Bomb>());
        // The level is set up again but not started, so no new bomb can fall and any bomb found
        // afterwards would be left over from before.
        a.C.Init(5, LEVEL_TYPE.BONUS_BOMB);
        a.Host.RunFrames(2);
        Assert.Empty(EngineObject.FindObjectsOfType<Bomb>());
    }
}

/// <summary>Where the count-down's digit goes: never over the cubes, the board or the buttons while there is room.</summary>
public sealed class CountDownSpotTests
{
    // Window, floor and board in window pixels (x, y, width, height), as the level views show them.
    public static TheoryData<string, float, float, float[], float[]> Layouts => new()
    {
        { "tall", 540, 960, [30, 390, 420, 360], [155, 40, 190, 350] },
        { "wide", 1280, 720, [475, 330, 250, 210], [575, 110, 105, 220] },
        { "short and wide", 900, 500, [340, 230, 170, 145], [405, 80, 75, 150] },
        { "narrow", 400, 1000, [0, 460, 310, 280], [115, 165, 140, 300] },
    };

    static UiRect R(float[] r) => new(r[0], r[1], r[2], r[3]);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_digit_takes_clear_room_and_hides_no_cube_and_not_the_board(string shape, float w, float h, float[] floor, float[] board)
    {
        // The third rectangle is a strip along the top, 8 percent of the window's height: 76.8
        // pixels in the tall window of 960.
        var avoid = new List<UiRect> { R(floor), R(board), new(0, 0, w, h * 0.08f) };
        var spot = CountDownSpot.Choose(new Vector2(w, h), avoid, R(floor), 300f);
        Assert.False(spot.OverFloor, shape);
        // Choose gives a centre and a side, while UiRect wants the top left corner, hence half a
        // side off each coordinate.
        var digit = new UiRect(spot.Centre.X - spot.Side / 2, spot.Centre.Y - spot.Side / 2, spot.Side, spot.Side);
        Assert.All(avoid, r => Assert.False(digit.Overlaps(r), $"{shape}: the digit at {digit} covers {r}"));
        Assert.InRange(digit.X, 0f, w - digit.Width);
        Assert.InRange(digit.Y, 0f, h - digit.Height);
        // The lower limit is a share of the window's shorter side, so it shrinks with the window.
        // The upper one is the 300 asked for.
        Assert.True(spot.Side >= MathF.Min(w, h) * CountDownSpot.SmallestShare && spot.Side <= 300f, $"{shape}: side {spot.Side}");
    }

    [Fact]
    public void With_no_room_left_the_digit_sits_small_over_the_middle_of_the_floor()
    {
        var floor = new UiRect(10, 10, 380, 380);
        // A 10 pixel rim is all that the floor leaves free, so the digit has to go over it, at its
        // centre (200, 200) and smaller than the 300 asked for.
        var spot = CountDownSpot.Choose(new Vector2(400, 400), [floor], floor, 300f);
        Assert.True(spot.OverFloor);
        Assert.Equal(floor.Center, spot.Centre);
        Assert.Equal(150f, spot.Side);
    }

    [Fact]
    public void Choosing_a_spot_every_frame_allocates_nothing()
    {
        var avoid = new List<UiRect> { new(30, 390, 420, 360), new(155, 40, 190, 350), new(0, 0, 540, 77) };
        var floor = avoid[0];
        // The first call is left out of the measurement, because compiling the method and setting
        // up static data may allocate once.
        CountDownSpot.Choose(new Vector2(540, 960), avoid, floor, 300f);
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) CountDownSpot.Choose(new Vector2(540, 960), avoid, floor, 300f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
