/*
 * Samples the dance states as poses without a scene and checks that each Dancing value leads to a
 * state whose pose differs clearly from the rest. It also checks that a bare Animator gains the
 * salsa state only through Dances.AddTo.
 */
using Gravlo.Engine.Animation;

namespace Gravlo.Game.Tests.Characters;

public sealed class DanceTests
{
    [Fact]
    public void Every_dancing_value_reaches_a_dance_of_its_own_that_looks_unlike_the_others()
    {
        var states = Dances.States().ToDictionary(s => s.Name);
        var animator = new Animator();
        // Starts at -1 and ends at DanceCount - 1; a count of 3 would give -1, 0, 1 and 2.
        var poses = Enumerable.Range(-1, HumanoidParameters.DanceCount + 1).Select(v =>
        {
            var name = HumanoidStates.ForDancing(v)!;
            Assert.True(states.TryGetValue(name, out var state), $"no state for Dancing {v}");
            Assert.Equal(StateExit.FollowParameters, state!.Exit);
            var pose = new Pose();
            state.Sampler(1.3f, animator, pose);
            return (Name: name, Pose: pose);
        }).ToList();
        for (var i = 0; i < poses.Count; i++)
            for (var j = i + 1; j < poses.Count; j++)
            {
                // Each pair is compared once, at the same moment of 1.3, and two values sharing a
                // state would differ by 0 and fail.
                var d = Pose.MaxAngleBetween(poses[i].Pose, poses[j].Pose);
                Assert.True(d > 15f, $"{poses[i].Name} and {poses[j].Name} differ by only {d:0.0}°");
            }
    }

    [Fact]
    public void An_animator_has_the_salsa_for_the_unlock_stage_only_once_the_dances_are_added()
    {
        var animator = new Animator();
        Assert.False(animator.HasState(HumanoidStates.SalsaDancing));
        Dances.AddTo(animator);
        Assert.True(animator.HasState(HumanoidStates.SalsaDancing));
    }
}
