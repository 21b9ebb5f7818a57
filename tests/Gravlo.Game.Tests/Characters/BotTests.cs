/*
 * Follows a bot through being hit, going limp, standing up and falling out, and checks when the
 * player gets the credit. Each test builds its own CharacterStage, thins out the bots and starts
 * Bot.Hit as a coroutine on the player. Time then moves only when the stage or its host runs
 * frames, so what is asserted straight after a punch is the work done before the coroutine first
 * waits.
 */
using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game.Tests.Characters;

[Collection("game")]
public sealed class BotTests
{
    /// <summary>A gentle punch from right beside the bot: it goes limp on its cube and gets up again.</summary>
    static void Punch(CharacterStage s, Bot bot, float strength = 4f)
    {
        var at = bot.Transform.Position;
        // The blow comes from 0.4 to the side of the bot and slightly above its origin. The
        // coroutine belongs to the player, so the bot's own state does not decide whether it keeps
        // running.
        s.Player.StartCoroutine(bot.Hit(strength, at + new Vector3(0.4f, 0.1f, 0f), 0.1f, at + Vector3.UnitY * 0.6f, false));
    }

    [Fact]
    public void A_second_hit_within_half_a_second_does_not_land()
    {
        using var s = new CharacterStage();
        var bot = s.KeepBots(1)[0];
        Punch(s, bot);
        s.Seconds(0.3f);
        Punch(s, bot);
        Assert.Equal(1, bot.HitsTaken);
        // The third punch comes 0.6 s after the first but only 0.3 s after the refused one, so a
        // refused hit must not restart the half second.
        s.Seconds(0.3f);
        Punch(s, bot);
        Assert.Equal(2, bot.HitsTaken);
    }

    [Fact]
    public void The_ragdoll_is_on_before_the_blast_so_the_bones_fly_and_the_parked_root_stays()
    {
        using var s = new CharacterStage();
        var bot = s.KeepBots(1)[0];
        var root = bot.GetComponent<Rigidbody>()!;
        Punch(s, bot, 12f);
        // The root's own body is left out because it has to stay parked while the others fly. No
        // frame has run since the punch, so the ragdoll and the blast must both be in place
        // already.
        var bones = bot.GetComponentsInChildren<Rigidbody>().Where(r => r != root).ToList();

        Assert.True(bot.IsRagDoll);
        Assert.True(root.IsKinematic);
        Assert.Equal(Vector3.Zero, root.Velocity);
        Assert.All(bones, b => Assert.False(b.IsKinematic));
        Assert.True(bones.Average(b => b.Velocity.Length()) > 1f, "the bones took the blast");
    }

    [Fact]
    public void A_punched_bot_gets_up_and_runs_again()
    {
        using var s = new CharacterStage();
        var bot = s.KeepBots(1)[0];
        var stoodUp = 0;
        // Subscribed before the punch, so that a stand-up event raised too early or twice would
        // show in the count.
        bot.GetComponent<RagDollController>()!.OnDisableRagDoll.AddListener(() => stoodUp++);
        Punch(s, bot);
        s.Seconds(0.5f);
        Assert.True(bot.IsKnockedLimp);
        Assert.True(s.G.Host.RunUntil(() => !bot.IsRagDoll, 60 * 5));
        s.Seconds(0.5f);

        Assert.Equal(1, stoodUp);
        Assert.False(bot.IsOut);
        Assert.True(bot.GetComponent<RagDollController>()!.fakeShadow!.Enabled);
    }

    [Fact]
    public void A_bot_limp_from_a_hit_counts_when_it_falls_long_after_but_one_the_ground_made_limp_does_not()
    {
        using var s = new CharacterStage();
        var bots = s.KeepBots(3);
        var punched = bots[0];
        Punch(s, punched, 4f);
        // Stays limp: lifted clear of every cube, its head never touches a platform again.
        foreach (var rb in punched.GetComponentsInChildren<Rigidbody>()) rb.UseGravity = false;
        foreach (var rb in punched.GetComponentsInChildren<Rigidbody>()) rb.Teleport(rb.Position + new Vector3(0f, 6f, 0f), rb.Rotation);
        // Longer than the four seconds in which a hit normally counts, so the credit below can
        // only come from the bot still being limp from the punch.
        s.Seconds(4.5f);
        Assert.True(punched.IsKnockedLimp);
        punched.Fall();
        Assert.Equal(1, s.Player.killCount);

        // Riding a dropped cube down: the ground volume makes it limp, but nobody knocked it out.
        var rider = bots[1];
        // The trigger is called directly with the ground's collider, so the bot goes limp without
        // having been hit. The kill count must then stay at the 1 earned by the punched bot.
        rider.OnTriggerEnter(GameObject.Find("Ground")!.GetComponent<Collider>()!);
        Assert.True(rider.IsRagDoll);
        rider.Fall();
        Assert.True(rider.IsOut);
        Assert.Equal(1, s.Player.killCount);
    }

    [Fact]
    public void A_bot_knocked_into_the_void_falls_on_out_of_sight_and_is_stopped_there()
    {
        using var s = new CharacterStage();
        var bot = s.KeepBots(1)[0];
        Punch(s, bot);
        // Collected after the punch, when the limbs are already simulated; the parked root is
        // kinematic and drops out here.
        var bones = bot.GetComponentsInChildren<Rigidbody>().Where(r => !r.IsKinematic).ToList();
        var hips = bot.GetComponentInChildren<Engine.Animation.HumanoidRig>()!.GetBody(Engine.Animation.HumanBone.Hips)!;
        // Limp under the cubes, over the void.
        foreach (var rb in bones) rb.Teleport(rb.Position - new Vector3(0f, 20f, 0f), rb.Rotation, stop: false);

        // Stops 10 units above the out-of-sight height, where the bot already counts as out but
        // its body must still be awake and falling fast.
        Assert.True(s.G.Host.RunUntil(() => hips.Position.Y < ArenaSpace.OutOfSight + 10f, 60 * 5));
        Assert.True(bot.IsOut);
        Assert.DoesNotContain(bones, b => b.IsSleeping);
        Assert.True(hips.Velocity.Y < -10f, $"falling at {hips.Velocity.Y} m/s");

        Assert.True(s.G.Host.RunUntil(() => hips.IsSleeping, 60));
        Assert.All(bones, b => Assert.True(b.IsSleeping));
        // Once asleep, the hips must keep exactly this position for a second. The range below
        // allows at most 2 units of overshoot past the limit before the body is stopped.
        var at = hips.Position;
        s.Seconds(1f);
        Assert.Equal(at, hips.Position);
        Assert.InRange(at.Y, ArenaSpace.OutOfSight - 2f, ArenaSpace.OutOfSight);
    }

    [Theory]
    [InlineData(3.9f, 1)]
    [InlineData(4.1f, 0)]
    public void Falling_out_counts_for_the_player_within_four_seconds_of_the_last_hit(float after, int credited)
    {
        using var s = new CharacterStage();
        var bots = s.KeepBots(2);
        var bot = bots[0];
        var hitAt = Time.GameTime;
        Punch(s, bot);
        // The bot has to be on its feet first, since one still limp from the hit is credited
        // however late it falls.
        Assert.True(s.G.Host.RunUntil(() => !bot.IsRagDoll, 60 * 4));
        // The wait ends on the first frame at or past the given time, so 3.9 and 4.1 leave a tenth
        // of a second on either side of the limit for that overshoot.
        Assert.True(s.G.Host.RunUntil(() => Time.GameTime - hitAt >= after, 60 * 5));
        bot.Fall();

        Assert.Equal(credited, s.Player.killCount);
        Assert.DoesNotContain(bot, s.Bots);
    }
}
