/*
 * Checks how the player moves, punches, grows, hops, wins, loses and dances by running the real
 * game without a player at the controls. A test builds its own CharacterStage, puts the characters
 * where it needs them, steers or calls the player directly, lets game time pass with Seconds or
 * Frames, and then reads the state of the player, the bot or the controller. Time has to run
 * between an action and its check, because the results come from the game's own updates. A stage
 * made with start: false stays before the start of the level.
 */
using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Tests.Characters;

/// <summary>
/// The tests reach the game through static instances such as ConfigManager.Instance. xUnit runs
/// classes of one collection one after another, so two games never compete for them.
/// </summary>
[Collection("game")]
public sealed class PlayerTests
{
    /// <summary>
    /// Leaves out the vertical part, so a fall or a small bounce does not count as running.
    /// </summary>
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void Letting_go_on_a_platform_stops_at_once_and_smashes_once_per_release()
    {
        using var s = new CharacterStage();
        s.ParkOneBot();
        var player = s.Player;
        var pack = player.GetGrabPack()!;
        // The second run goes the other way, back over the ground of the first. SmashCount must
        // read 1 and then 2: a release that smashed twice, or not at all, breaks the match with
        // the loop counter.
        for (var release = 1; release <= 2; release++)
        {
            s.Steer(release == 1 ? 1f : -1f, 0f);
            s.Seconds(0.15f);
            Assert.True(player.isMoving);
            Assert.True(Flat(player.Body.Velocity) > 1f);
            // The running style drawn from 1 to 5 reaches the animator as its 0 to 4, and the run plays.
            Assert.InRange(player.Animator!.GetInteger(Engine.Animation.HumanoidParameters.RandomPose), 0, 4);
            Assert.Equal(Engine.Animation.HumanoidStates.Run, player.Animator.CurrentStateName);
            s.Steer(0f, 0f);
            s.Frames(2);
            Assert.False(player.isMoving);
            Assert.Equal(0f, Flat(player.Body.Velocity), 3);
            // The smash is counted after the stop, and a wrong second one would have time to show
            // up here as well.
            s.Seconds(0.5f);
            Assert.Equal(release, pack.SmashCount);
        }
    }

    [Fact]
    public void Pushing_while_control_is_withheld_moves_the_body_without_turning_it()
    {
        using var s = new CharacterStage();
        s.ParkOneBot();
        var player = s.Player;
        var facing = player.Facing.Rotation;
        var start = player.Transform.Position;
        player.controlAllow = false;
        s.Steer(1f, 0f);
        s.Seconds(0.15f);

        // More than 0.4 in 0.15 seconds is an average above 2.6 units a second, too much for a
        // mere nudge. The body is carried along while isMoving stays false.
        Assert.True(player.Transform.Position.X - start.X > 0.4f);
        Assert.False(player.isMoving);
        Assert.True(MathEx.Angle(facing, player.Facing.Rotation) < 0.5f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    public void Keys_held_on_a_diagonal_are_no_faster_than_straight(float h, float v)
    {
        using var s = new CharacterStage();
        s.ParkOneBot();
        var player = s.Player;
        // Real keys are pressed here instead of Steer. Two held keys give an input of (1, 1),
        // whose length is 1.41, so without a limit the player would run 41% too fast and break the
        // 1.02 bound below.
        s.G.Host.Input.SetKey(h > 0 ? Key.D : Key.A, true);
        if (v != 0f) s.G.Host.Input.SetKey(Key.W, true);
        s.Seconds(0.2f);
        // Speed is measured from the distance covered in the last 0.1 seconds, after 0.2 seconds
        // of running, so the start of the run does not lower it.
        var from = player.Transform.Position;
        s.Seconds(0.1f);
        var speed = Flat(player.Transform.Position - from) / 0.1f;

        Assert.InRange(speed, player.Speed * 0.9f, player.Speed * 1.02f);
    }

    [Fact]
    public void Nothing_steers_before_the_level_starts()
    {
        using var s = new CharacterStage(start: false);
        var start = s.Player.Transform.Position;
        s.Steer(1f, 0f);
        s.Seconds(0.3f);
        Assert.Equal(start.X, s.Player.Transform.Position.X, 2);
    }

    [Fact]
    public void The_crown_comes_with_the_third_knock_out_and_not_before()
    {
        using var s = new CharacterStage();
        var player = s.Player;
        var crowned = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            player.IncreaseSize();
            crowned.Add(player.IsCrowned);
        }
        // The list holds the state after each knock-out, so the fourth entry also shows that the
        // crown stays on.
        Assert.Equal([false, false, true, true], crowned);
    }

    [Theory]
    [InlineData(false, 3, 1f, 1f)]
    [InlineData(true, 1, 1.1f, 1.05f)]
    [InlineData(true, 10, 1.6f, 1.2762816f)] // capped at MaxSize 1.6 after five steps; the speed grew five times
    public void Growth_follows_the_configuration(bool sizeMultiplier, int knockOuts, float size, float speedFactor)
    {
        using var s = new CharacterStage();
        var game = ConfigManager.Instance!.Game;
        game.SizeMultiplier = sizeMultiplier;
        var player = s.Player;
        var speed0 = player.Speed;
        var distance0 = s.Controller.vCam!.FramingDistance;
        for (var i = 0; i < knockOuts; i++) player.IncreaseSize();
        // Scale and camera distance are read only after half a second, which leaves room for a
        // gradual change to finish.
        s.Seconds(0.5f);

        Assert.Equal(knockOuts, player.killCount);
        Assert.Equal(size, player.CurrentMultiplier, 4);
        Assert.Equal(speed0 * speedFactor, player.Speed, 3);
        Assert.Equal(size, player.Transform.LocalScale.Y, 3);
        // The camera backs off by half of the growth: at size 1.6 the factor is 0.6 * 0.5 + 1 =
        // 1.3, and at size 1 the distance is unchanged.
        Assert.Equal(distance0 * ((size - 1f) * 0.5f + 1f), s.Controller.vCam.FramingDistance, 3);
    }

    [Fact]
    public void A_grown_player_blown_up_by_a_bomb_goes_limp_at_its_grown_size()
    {
        using var s = new CharacterStage();
        s.ParkOneBot();
        var player = s.Player;
        var rig = player.GetComponentInChildren<Engine.Animation.HumanoidRig>()!;
        // Head to hips in world space, so the body's scale is part of it. A limp body that fell
        // from size 1.6 back to 1 would measure about 0.63 of the grown span, outside the 10%
        // allowed below.
        float Span() => Vector3.Distance(rig.GetBone(Engine.Animation.HumanBone.Head).Position, rig.GetBone(Engine.Animation.HumanBone.Hips).Position);
        for (var i = 0; i < 6; i++) player.IncreaseSize();
        s.Seconds(0.6f);
        var grown = Span();
        player.Hit(18f, player.Transform.Position + new Vector3(0.5f, 0f, 0f), 0.5f);
        s.Seconds(0.5f);

        Assert.True(s.Controller.isLevelPass);
        Assert.InRange(Span(), grown * 0.9f, grown * 1.1f);
    }

    [Theory]
    [InlineData(LEVEL_TYPE.DEFAULT, false, true)]
    [InlineData(LEVEL_TYPE.BONUS_FALL, false, false)]
    [InlineData(LEVEL_TYPE.BONUS, true, false)]
    public void Running_into_a_bot_punches_it_except_on_the_crumbling_floor_and_with_the_grab_pack(LEVEL_TYPE type, bool grabPack, bool lands)
    {
        using var s = new CharacterStage(type);
        var bot = s.KeepBots(1)[0];
        var player = s.Player;
        if (grabPack) Assert.False(player.HitAllow);
        var at = player.Transform.Position;
        CharacterStage.Place(bot, at + new Vector3(1.1f, 0f, 0f));
        // Its own position as destination keeps the bot from walking out of the player's path.
        bot.SetDestination(bot.Transform.Position);
        s.Steer(1f, 0f);
        s.Seconds(0.35f);
        s.Steer(0f, 0f);

        Assert.Equal(lands ? 1 : 0, bot.HitsTaken);
        Assert.Equal(lands, bot.IsRagDoll);
    }

    [Fact]
    public void The_falling_floor_hop_fires_once_in_half_a_second()
    {
        using var s = new CharacterStage(LEVEL_TYPE.BONUS_FALL);
        s.ParkOneBot();
        var player = s.Player;
        // Over the void beside the map, where the probe finds nothing below.
        CharacterStage.Place(player, new Vector3(40f, 3f, 40f));
        player.StartCoroutine(player.Jump());
        s.Seconds(0.15f);
        Assert.Equal(1, player.HopCount);
        Assert.True(player.Body.Velocity.Y > 2f, $"pushed up: {player.Body.Velocity}");
        // Asked again at 0.15 seconds, inside the half second, so the count is still 1 at 0.35.
        // The third request comes at 0.65 seconds and is granted.
        player.StartCoroutine(player.Jump());
        s.Seconds(0.2f);
        Assert.Equal(1, player.HopCount);
        s.Seconds(0.3f);
        player.StartCoroutine(player.Jump());
        s.Seconds(0.2f);
        Assert.Equal(2, player.HopCount);
    }

    [Fact]
    public void All_bots_gone_while_airborne_is_no_win_until_the_player_lands()
    {
        using var s = new CharacterStage();
        var player = s.Player;
        CharacterStage.Place(player, player.Transform.Position + new Vector3(0f, 2.5f, 0f));
        // The player has to be seen in the air before the last bot goes, or the win could be
        // judged while it still counts as grounded.
        s.Frames(2);
        s.KeepBots(0);
        s.Frames(3);
        Assert.False(player.IsGrounded);
        Assert.False(player.IsDancing);
        Assert.False(s.Controller.isLevelPass);

        s.Seconds(1.5f);
        Assert.True(player.IsGrounded);
        Assert.True(player.IsDancing);
        Assert.True(s.Controller.isLevelPass);
    }

    [Fact]
    public void Touching_the_ground_volume_goes_limp_and_loses_the_level()
    {
        using var s = new CharacterStage();
        var player = s.Player;
        CharacterStage.Place(player, new Vector3(0f, ArenaSpace.GroundTop + 1f, 0f));
        s.Seconds(1f);
        Assert.True(player.GetComponent<RagDollController>()!.IsRagDoll);
        // isLevelPass turns true on a loss too: it tells that the level is over, and the missing
        // dance tells that it was not won.
        Assert.True(s.Controller.isLevelPass);
        Assert.False(player.IsDancing);
    }

    [Fact]
    public void Opening_the_shop_dances_and_closing_it_stands_the_player_back_up_without_a_dance()
    {
        using var s = new CharacterStage(start: false);
        var player = s.Player;
        EventGlobalManager.Instance!.OnOpenShop.Dispatch();
        s.Frames(2);
        Assert.True(player.IsDancing);
        Assert.InRange(player.Animator!.GetInteger("Dancing"), 0, 6);
        Assert.False(s.Controller.isLevelPass);

        EventGlobalManager.Instance.OnCloseShop.Dispatch();
        s.Frames(2);
        Assert.False(player.IsDancing);
        // After closing, the animator's number must match no dance state, or the figure could go
        // on dancing although IsDancing is false.
        Assert.Null(Engine.Animation.HumanoidStates.ForDancing(player.Animator.GetInteger("Dancing")));
    }
}
