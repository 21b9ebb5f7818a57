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
            if (GameController.Instance is { } gc && gc != hooked)
            {
                hooked = gc;
                gc.VictoryRequested += _ => results++;
                gc.DefeatRequested += () => results++;
            }
            return results >= 2;
        }, 60 * 150), $"results {results}, levels started {pilot.LevelsStarted}");
        Assert.True(pilot.LevelsStarted >= 2);
        Assert.True(GameHost.Make<GameManager>().Data.User.Level >= 2, "a won level moved the progress on");
    }
}
