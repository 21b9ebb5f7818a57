/*
 * Checks how a bot handles a given destination: waiting there, rerouting when blocked, and
 * freezing while platforms fall. Each test parks a single bot through CharacterStage, far from the
 * player, so that nothing else disturbs its route or timers.
 */
using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Tests.Characters;

[Collection("game")]
public sealed class BotRouteTests
{
    [Fact]
    public void A_bot_given_a_destination_waits_there_ten_seconds()
    {
        using var s = new CharacterStage();
        var bot = s.ParkOneBot();
        var spot = bot.Transform.Position;
        bot.SetDestination(spot);
        s.Seconds(1f);
        Assert.False(bot.RandomDestination);
        // The bot already stands on the spot, so its ten-second wait has run for about one second,
        // leaving about 9.
        Assert.InRange(bot.IdleTime, 8.5f, 9.5f);
        Assert.Equal(spot.X, bot.Destination.X, 3);
    }

    [Fact]
    public void A_bot_that_keeps_pressing_into_another_for_half_a_second_reroutes()
    {
        using var s = new CharacterStage();
        var bot = s.ParkOneBot();
        var at = bot.Transform.Position;
        // Another bot that will not give way, standing across the path.
        var wall = new GameObject("Stuck Bot") { Tag = GameTags.Bot, Layer = CharacterLayers.Bot };
        // The box is 0.4 deep and centred 0.9 ahead, so its near face is 0.7 away and the goal, 3
        // ahead, lies behind it. Being kinematic, it cannot be pushed aside.
        wall.Transform.Position = at + new Vector3(0f, 0.7f, 0.9f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.4f, 0.4f);
        wall.AddComponent<Rigidbody>().IsKinematic = true;
        var goal = at + new Vector3(0f, 0f, 3f);
        bot.SetDestination(goal);
        // This stays short of the half second of pressing that triggers a reroute, so the goal
        // must still stand.
        s.Seconds(0.3f);
        Assert.Equal(goal, bot.Destination);
        Assert.True(s.G.Host.RunUntil(() => bot.Destination != goal, 60), $"pressed for {bot.CollisionTime} s");
        Assert.False(bot.RandomDestination);
        // An idle time near 10 shows that the wait was started afresh with the new destination.
        Assert.InRange(bot.IdleTime, 9.5f, 10f);
    }

    [Fact]
    public void While_platforms_fall_bots_stand_still_and_their_timers_wait()
    {
        using var s = new CharacterStage();
        var bot = s.ParkOneBot();
        var at = bot.Transform.Position;
        s.Player.StartCoroutine(bot.Hit(3f, at + new Vector3(0.4f, 0.1f, 0f), 0.1f, at, false));
        // The hit sets the bot's hit timer going, but a limp bot would not walk anyway, so the
        // test waits until it is up.
        Assert.True(s.G.Host.RunUntil(() => !bot.IsRagDoll, 60 * 4));
        bot.SetDestination(at + new Vector3(0f, 0f, -1.5f));
        s.Controller.isPlatformFalling = true;
        // The timers are read after the flag is raised and with no frame between, so any later
        // change happened during the falling.
        var hit = bot.HitTime;
        var idle = bot.IdleTime;
        var pos = bot.Transform.Position;
        s.Seconds(0.5f);

        Assert.Equal(hit, bot.HitTime, 3);
        Assert.Equal(idle, bot.IdleTime, 3);
        Assert.True(Vector3.Distance(pos, bot.Transform.Position) < 0.1f);
        Assert.Equal(0f, bot.Animator!.GetFloat(Engine.Animation.HumanoidParameters.Speed), 2);
    }
}
