/*
 * Checks how frame time turns into fixed steps, game time and delta time. Each test feeds frames
 * of known length through Host.Step or RunFrames, then reads the step count or the Time values.
 */
namespace Gravlo.Engine.Tests;

public sealed class TimeTests : EngineTestBase
{
    // One second of 1/60 s frames with the 0.02 s fixed step.
    [Theory]
    [InlineData(0f, 0, 0, 0)]
    [InlineData(0.5f, 25, 0, 1)]
    [InlineData(1f, 50, 0, 1)]
    [InlineData(3f, 150, 2, 3)]
    [InlineData(10f, 300, 5, 5)] // 8 wanted a frame, capped at 5
    public void Fixed_steps_follow_the_time_scale(float scale, int total, int fewest, int most)
    {
        Time.TimeScale = scale;
        // Counts per frame matter as well as the sum. At scale 3 a frame brings 0.05 s, or 2.5
        // steps, so frames must run 2 or 3 and total 150.
        var perFrame = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            Host.Step(1f / 60f);
            perFrame.Add(Engine.FixedStepsLastFrame);
        }
        Assert.Equal(total, perFrame.Sum());
        Assert.Equal(fewest, perFrame.Min());
        Assert.Equal(most, perFrame.Max());
    }

    [Fact]
    public void A_long_frame_runs_five_steps_and_drops_the_backlog()
    {
        Host.Step(0.2f);
        Assert.Equal(5, Engine.FixedStepsLastFrame);
        // The long frame wanted 10 steps and ran 5. Had the other five been carried over, this
        // 0.015 s frame would run steps; alone it is shorter than one.
        Host.Step(0.015f);
        Assert.Equal(0, Engine.FixedStepsLastFrame);
    }

    [Fact]
    public void Game_time_follows_the_scale_and_real_time_does_not()
    {
        Time.TimeScale = 0.5f;
        Host.RunFrames(60);
        Assert.Equal(0.5f, Time.GameTime, 3);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 3);
        Assert.Equal(60, Time.FrameCount);
    }

    [Fact]
    public void Delta_time_reads_the_fixed_step_inside_fixed_update()
    {
        var seen = new List<float>();
        var go = new GameObject("p");
        go.AddComponent<FixedDeltaReader>().Seen = seen;
        // A frame length other than 0.02 s tells the fixed step apart from the frame's own delta.
        Host.Step(0.05f);
        Assert.NotEmpty(seen);
        Assert.All(seen, d => Assert.Equal(0.02f, d));
    }

    sealed class FixedDeltaReader : ScriptBehaviour
    {
        public List<float> Seen = new();
        protected override void FixedUpdate() => Seen.Add(Time.DeltaTime);
    }
}
