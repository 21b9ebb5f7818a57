/*
 * Lets Autopilot steer the player, first through whole levels of the booted game and then through
 * one chase on a prepared stage. The first test counts victory and defeat requests from whichever
 * GameController is current. The second compares the pilot's steering before and after a platform
 * stops being marked to fall, measuring the delay in game time.
 */
namespace Gravlo.Game.Tests.Characters;

[Collection("game")]
public sealed class AutopilotTests
{
    [Fact]
    public void The_autopilot_starts_levels_from_the_lobby_and_plays_them_to_a_result()
    {
        using var g = new GameHost(seed: 4);
        var pilot = Autopilot.Install(g.Engine);
        ScreenPilot.Install(g.Engine);
        GameBoot.Start(g.Engine);
        var results = 0;
        GameController? hooked = null;
        Assert.True(g.Host.RunUntil(() =>
        {
            // Instance is read again on each poll. Remembering the last one subscribed to gives a
            // new controller its handlers without subscribing twice to the same one, which would
            // count a result double.
            if (GameController.Instance is { } gc && gc != hooked)
            {
                hooked = gc;
                gc.VictoryRequested += _ => results++;
                gc.DefeatRequested += () => results++;
            }
            return results >= 2;
        }, 60 * 150), $"results {results}, levels started {pilot.LevelsStarted}");
        Assert.True(pilot.LevelsStarted >= 2);
        // Two defeats would be enough for the count above, so the saved level shows that a win was
        // among the results.
        Assert.True(GameHost.Make<GameManager>().Data.User.Level >= 2, "a won level moved the progress on");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_novice_never_chases_a_bot_and_heads_for_the_sticker_a_reaction_late(bool novice)
    {
        using var s = new CharacterStage();
        var bot = s.KeepBots(1)[0];
        var pilot = Autopilot.Install(s.G.Engine);
        pilot.Novice = novice;
        // Off the middle of its cube, so whichever cube gets the sticker is a walk away; the bot close by.
        CharacterStage.Place(s.Player, s.Player.Transform.Position + new System.Numerics.Vector3(0.75f, 0.05f, 0.75f));
        CharacterStage.Place(bot, s.Player.Transform.Position + new System.Numerics.Vector3(-1.6f, 0f, 0f));
        s.Frames(10);
        var noSticker = s.Controller.CurrentMap!.platforms.All(p => p.willFall);
        Assert.True(noSticker, "the board is still blank");
        // With a blank board, the ordinary pilot must already be pushing and the novice must hold
        // exactly zero.
        Assert.Equal(novice, pilot.Steering == System.Numerics.Vector2.Zero);

        // From the frame the sticker goes up to the first push toward it.
        Assert.True(s.G.Host.RunUntil(() => s.Controller.CurrentMap!.platforms.Any(p => !p.willFall), 60 * 3));
        var shown = (float)s.G.Engine.Time.GameTime;
        Assert.True(s.G.Host.RunUntil(() => pilot.Steering != System.Numerics.Vector2.Zero && s.Player.isMoving, 60 * 2));
        var late = (float)s.G.Engine.Time.GameTime - shown;
        // The novice has a lower bound as well: a push that comes before NoviceReaction has passed
        // fails just as a late one does.
        if (novice) Assert.InRange(late, Autopilot.NoviceReaction, Autopilot.NoviceReaction + 0.15f);
        else Assert.InRange(late, 0f, 0.1f);
    }
}
