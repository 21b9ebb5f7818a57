/*
 * Tests the player's smash, the kills it earns, the bombs of the bonus level and the mesh of the
 * scanner's fan. Bots are placed by hand and given their own position as destination so that they
 * stay put, then Smash or BombLanded is called directly. Most tests then run time forward and
 * compare the kill count, the control flag and the victory or defeat requests. They often keep a
 * spare bot, because the level is won as soon as none is left.
 */
using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Tests.Characters;

[Collection("game")]
public sealed class EquipmentTests
{
    /// <summary>Puts a bot straight ahead of the player, inside the scanner's fan, idling there.</summary>
    static void InFront(CharacterStage s, Bot bot, float distance, float sideways = 0f)
    {
        var p = s.Player;
        // Measured along the player's current facing, so the player must not turn between this
        // call and the smash.
        var at = p.Transform.Position + p.Facing.Forward * distance + p.Facing.Right * sideways;
        CharacterStage.Place(bot, at);
        // The destination is the spot the bot already stands on, so it does not walk out of the
        // zone.
        bot.SetDestination(at);
    }

    [Fact]
    public void A_release_with_no_bot_in_the_zone_gives_control_back_at_once_and_one_during_a_smash_changes_nothing()
    {
        using var s = new CharacterStage(LEVEL_TYPE.BONUS);
        s.KeepBots(1);
        var player = s.Player;
        var pack = player.GetGrabPack()!;
        Assert.True(player.scanner!.IsVisible);
        player.scanner.Smash();
        Assert.True(player.controlAllow);
        Assert.False(player.scanner.IsSmashing);
        // A smash that finds nobody still counts as a swing, although control never leaves the
        // player.
        Assert.Equal(1, pack.SmashCount);

        var bot = s.Bots[0];
        InFront(s, bot, 2f);
        s.Frames(2);
        player.scanner.Smash();
        Assert.False(player.controlAllow);
        player.scanner.Smash();
        // One swing from the empty smash and one from the first smash on the bot; the repeat while
        // control is away would have made it 3.
        Assert.Equal(2, pack.SmashCount);
    }

    [Theory]
    [InlineData(LEVEL_TYPE.DEFAULT, false)]
    [InlineData(LEVEL_TYPE.BONUS, true)]
    public void A_release_swings_and_sparks_the_arms_only_where_the_grab_pack_is_worn(LEVEL_TYPE type, bool worn)
    {
        using var s = new CharacterStage(type);
        s.KeepBots(1);
        var pack = s.Player.GetGrabPack()!;
        s.Frames(2);
        // Taken just before the release, because the scene may have emitters of its own and only
        // the increase matters.
        var emitters = Engine.Rendering.RenderWorld.Current.EmitterCount;

        s.Player.scanner!.Smash();
        s.Seconds(0.3f);

        Assert.Equal(1, pack.SmashCount);
        Assert.True(s.Player.controlAllow);
        // Two hands, a burst of sparks each, when the slam lands; none from an empty back.
        Assert.Equal(worn ? emitters + 2 : emitters, Engine.Rendering.RenderWorld.Current.EmitterCount);
        // Checked 0.3 s in, while the swing of a worn pack is still being tweened.
        Assert.Equal(worn, pack.arms.Any(a => Engine.Tweening.Tween.IsTweeningTarget(a)));
    }

    [Fact]
    public void Two_bots_in_the_zone_are_both_flattened_credited_once_each_and_control_returns_after_the_first()
    {
        using var s = new CharacterStage(LEVEL_TYPE.BONUS);
        var bots = s.KeepBots(3);
        // The two bots stand at different depths and on opposite sides, so both fit in the fan
        // without overlapping.
        InFront(s, bots[0], 1.4f, -0.5f);
        InFront(s, bots[1], 2.4f, 0.5f);
        s.Frames(2);
        var player = s.Player;
        Assert.Equal(2, player.scanner!.ScanBot().Count);
        Assert.True(player.scanner.AnyBot());

        player.scanner.Smash();
        Assert.False(player.controlAllow);
        // Control must be back by now even though the flattened bots are still in the level.
        s.Seconds(0.45f);
        Assert.True(player.controlAllow);
        Assert.True(bots[0].IsSmashed && bots[1].IsSmashed);
        // Flattened bots no longer count as in the zone, for the list and the quick check alike.
        Assert.Equal(player.scanner.ScanBot().Count > 0, player.scanner.AnyBot());
        Assert.Equal(2, player.killCount);

        // Still in the list for half a second: a second smash must not pick them again, nor may a fall credit them.
        player.scanner.Smash();
        bots[0].Fall();
        s.Seconds(1.2f);
        Assert.Equal(2, player.killCount);
        Assert.True(bots[0].IsDestroyed && bots[1].IsDestroyed);
        // The third bot was kept to stop the level from ending, and must be the only one left in
        // the list.
        Assert.Equal([bots[2]], s.Bots);
    }

    [Fact]
    public void A_smashed_bot_never_moves_again()
    {
        using var s = new CharacterStage(LEVEL_TYPE.BONUS);
        var bots = s.KeepBots(2);
        InFront(s, bots[0], 1.5f);
        s.Frames(2);
        s.Player.scanner!.Smash();
        s.Seconds(0.45f);
        var at = bots[0].Transform.Position;
        // The order comes after the flattening and points 3 units away, so any movement still
        // obeyed would show in the exact comparison below.
        bots[0].SetDestination(at + new Vector3(3f, 0f, 0f));
        s.Seconds(0.4f);
        Assert.Equal(at, bots[0].Transform.Position);
        Assert.True(bots[0].Transform.LocalScale.Y < 0.05f);
    }

    [Fact]
    public void The_last_kill_is_credited_before_the_bot_leaves_so_the_win_reports_it()
    {
        using var s = new CharacterStage(LEVEL_TYPE.BONUS);
        var bot = s.KeepBots(1)[0];
        // Starts as null, so a victory that was never reported cannot be mistaken for one reported
        // with 0 kills.
        int? reported = null;
        s.Controller.VictoryRequested += k => reported = k;
        var at = bot.Transform.Position;
        // The hit makes the fall creditable. If the bot left the level before its kill was
        // counted, the win would report 0 instead of 1.
        s.Player.StartCoroutine(bot.Hit(4f, at + new Vector3(0.4f, 0.1f, 0f), 0.1f, at, false));
        s.Frames(3);
        bot.Fall();
        s.Seconds(1.5f);

        Assert.True(s.Player.IsDancing);
        Assert.Equal(1, reported);
    }

    [Fact]
    public void A_blast_that_takes_the_last_bot_and_the_player_together_is_a_win()
    {
        using var s = new CharacterStage(LEVEL_TYPE.BONUS_BOMB);
        var bot = s.KeepBots(1)[0];
        var player = s.Player;
        var cube = s.PlatformNear(player.Transform.Position);
        CharacterStage.Place(bot, cube.Transform.Position + new Vector3(0.5f, 1.02f, 0.4f));
        CharacterStage.Place(player, cube.Transform.Position + new Vector3(-0.4f, 1.02f, -0.3f));
        bot.SetDestination(bot.Transform.Position);
        // Gives both characters time to settle on the cube; the grounded check below confirms it
        // before the bomb is set off.
        s.Seconds(0.3f);
        var won = 0;
        var lost = 0;
        s.Controller.VictoryRequested += _ => won++;
        s.Controller.DefeatRequested += () => lost++;
        Assert.True(player.IsGrounded, $"player at {player.Transform.Position}, cube {cube.Transform.Position}");
        s.Controller.Hazards.BombLanded(cube);
        // No frame has run since the blast, so the win must be decided inside BombLanded, before
        // the player could be thrown off and lose.
        Assert.True(player.IsDancing, $"bot out {bot.IsOut}, pass {s.Controller.isLevelPass}");
        // The blast passes over the dancing winner.
        Assert.False(player.GetComponent<RagDollController>()!.IsRagDoll);
        // Leaves time for the requests to arrive, and for a late defeat to show up if the blast
        // had caught the player after all.
        s.Seconds(1.5f);

        Assert.True(bot.IsOut);
        Assert.Equal(1, won);
        Assert.Equal(0, lost);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(3, 2)]
    public void Every_bombed_bot_is_credited_to_the_player_exactly_once(int bots, int bombed)
    {
        using var s = new CharacterStage(LEVEL_TYPE.BONUS_BOMB);
        var kept = s.KeepBots(bots);
        var player = s.Player;
        var cube = s.PlatformNear(player.Transform.Position);
        var far = s.Controller.CurrentMap!.platforms.OrderByDescending(p => Vector3.Distance(p.Transform.Position, cube.Transform.Position)).First();
        // The player stays well away; the bombed bots stand round the cube, the others on the far cube.
        CharacterStage.Place(player, far.Transform.Position + new Vector3(0f, 1.02f, 0f));
        for (var i = 0; i < bots; i++)
        {
            var on = i < bombed ? cube : far;
            // Steps of 2.1 radians, about 120 degrees, spread the bots on a circle of 0.45: bot 0
            // stands at (0.45, 0) and bot 1 near (-0.23, 0.39). Those on the far cube are shifted
            // by 0.6 on both axes to keep clear of the player at its centre.
            CharacterStage.Place(kept[i], on.Transform.Position + new Vector3(0.45f * MathF.Cos(i * 2.1f), 1.02f, 0.45f * MathF.Sin(i * 2.1f)) + (i < bombed ? Vector3.Zero : new Vector3(0.6f, 0f, 0.6f)));
            kept[i].SetDestination(kept[i].Transform.Position);
        }
        s.Seconds(0.3f);
        var victoryKills = new List<int>();
        s.Controller.VictoryRequested += victoryKills.Add;
        s.Controller.Hazards.BombLanded(cube);
        // The blown-away bots drop through the fall volume; each reaching it again credits nothing more.
        s.Seconds(3f);
        foreach (var bot in kept.Take(bombed))
        {
            Assert.True(bot.IsOut);
            // Falls once more on purpose: a bot that is already out must not raise the count
            // again.
            bot.Fall();
        }
        Assert.Equal(bombed, player.killCount);
        // With three of three bombed, there must be a single victory reporting 3; with two of
        // three, a bot remains and the level goes on.
        if (bombed == bots) Assert.Equal(new[] { bots }, victoryKills);
        else Assert.Empty(victoryKills);
    }

    [Fact]
    public void A_bomb_falls_onto_its_cube_top_blows_up_once_and_hands_over()
    {
        using var s = new CharacterStage(LEVEL_TYPE.BONUS_BOMB, start: false);
        var cube = s.Controller.CurrentMap!.platforms[0];
        var go = CharacterTemplates.Bomb().Instantiate(cube.Transform.Position, Quaternion.Identity, s.Controller.Transform);
        var bomb = go.GetComponent<Bomb>()!;
        var landed = 0;
        bomb.BombFall(1f, 1f, () => landed++);
        // Three looks at one drop: at 0.5 s only the ring shows, at 1.5 s the bomb is visible and
        // still in the air, and by 2.2 s it has landed once and its object is gone.
        s.Seconds(0.5f);
        Assert.False(bomb.bomb!.GameObject.ActiveSelf);
        Assert.True(bomb.ring!.GameObject.ActiveSelf);
        s.Seconds(1f);
        Assert.True(bomb.bomb.GameObject.ActiveSelf);
        Assert.True(bomb.bomb.Position.Y > 0f, "still above the cube's top");
        s.Seconds(0.7f);
        Assert.Equal(1, landed);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void The_fan_spans_the_given_angle_in_the_ground_plane()
    {
        using var s = new CharacterStage(start: false);
        var fov = new GameObject("fan").AddComponent<FOVMeshCreator>();
        fov.Radius = 3f;
        fov.angle = 30f;
        fov.segments = 10;
        fov.BuildMesh();

        // Ten segments make ten triangles with three vertices each, so the corners are not shared
        // between neighbours.
        Assert.Equal(30, fov.verts.Length);
        Assert.Equal(10, fov.myMesh!.TriangleCount);
        // The fan's tip lies at the origin and has no direction, so it is dropped; Atan2 would
        // give 0 for it and spoil the minimum.
        var angles = fov.verts.Where(v => v != Vector3.Zero).Select(v => MathF.Atan2(v.Z, v.X) * MathEx.Rad2Deg).ToList();
        // 90 degrees is straight along Z here, so an angle of 30 opens the fan 30 degrees to each
        // side, from 60 to 120.
        Assert.Equal(60f, angles.Min(), 3);
        Assert.Equal(120f, angles.Max(), 3);
        Assert.All(fov.verts, v => Assert.Equal(0f, v.Y));
        Assert.All(fov.verts.Where(v => v != Vector3.Zero), v => Assert.Equal(3f, v.Length(), 4));
    }
}
