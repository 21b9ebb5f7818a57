/*
 * Checks the bounds of EngineRandom.Range for integers and floats and that a seed fixes the
 * sequence. The range tests draw from the engine the base class set up, while the seed test
 * replaces that engine with its own.
 */
namespace Gravlo.Engine.Tests;

public sealed class EngineRandomTests : EngineTestBase
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_ranges_include_min_and_exclude_max(int min, int max)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(EngineRandom.Range(min, max));
        // With at most four possible values, 2000 draws all but surely hit each one; for -2 and 2
        // the expected set is -2, -1, 0, 1.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    public void An_empty_integer_range_gives_min(int min, int max) => Assert.Equal(min, EngineRandom.Range(min, max));

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    public void Float_ranges_stay_within_both_ends(float min, float max)
    {
        for (var i = 0; i < 2000; i++)
        {
            var v = EngineRandom.Range(min, max);
            // For 3 and 1 the upper bound becomes 3, so a reversed range may give nothing but min.
            Assert.InRange(v, min, Math.Max(min, max));
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        static List<float> Draw(int seed)
        {
            using var host = new Hosting.HeadlessHost(new EngineOptions { Seed = seed, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-seed") });
            return Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? EngineRandom.Range(0, 1000) : EngineRandom.Range(0f, 1f)).ToList();
        }
        // The base class calls Dispose on this host again after the test, so disposing twice has
        // to be harmless.
        Host.Dispose(); // one engine a thread
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }
}
