/*
 * Checks which joined meshes GroupedParts.OverBudgetCut lets go when their bytes exceed a budget.
 * Each case gives the meshes, the current frame and the budget, and the test turns the returned
 * cut into a list of indices.
 */
using Gravlo.Desktop.Rendering;

namespace Gravlo.Desktop.Tests.Rendering;

public sealed class GroupedPartsBudgetTests
{
    // Joined meshes as (frame last drawn, bytes), the frame now, the budget, and which of them go (by index).
    public static TheoryData<string, (long LastUsed, long Bytes)[], long, long, int[]> Cases => new()
    {
        { "under the budget nothing goes, however old", [(0, 10), (5, 10)], 1000, 100, [] },
        { "over it the least recently drawn go first, down to the budget", [(900, 40), (100, 40), (500, 40)], 1000, 80, [1] },
        { "as many as it takes, oldest first", [(900, 40), (100, 40), (500, 40), (950, 40)], 1000, 80, [1, 2] },
        { "meshes last drawn in the same frame go together", [(100, 30), (100, 30), (800, 30)], 1000, 80, [0, 1] },
        { "nothing drawn within the idle frames goes, even over the budget", [(990, 50), (985, 50), (400, 50)], 1000, 10, [2] },
        { "a crowd all drawn this frame keeps everything", [(1000, 50), (1000, 50)], 1000, 10, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Over_the_budget_the_least_recently_drawn_joined_meshes_go_first_and_never_one_drawn_lately(
        string why, (long LastUsed, long Bytes)[] meshes, long frame, long budget, int[] gone)
    {
        var list = meshes.ToList();
        // The cut is a frame number, and meshes last drawn before it go. That is why equal frames
        // go together: at 90 bytes against 80, dropping one mesh of 30 would do, but both from
        // frame 100 go.
        var cut = GroupedParts.OverBudgetCut(list, frame, meshes.Sum(m => m.Bytes), budget, idleFrames: 30);
        var dropped = Enumerable.Range(0, meshes.Length).Where(i => meshes[i].LastUsed < cut).ToArray();
        Assert.True(gone.SequenceEqual(dropped), $"{why}: dropped [{string.Join(", ", dropped)}], expected [{string.Join(", ", gone)}]");
        // Holds even when the budget is still exceeded, as with 100 bytes left against 10.
        Assert.DoesNotContain(dropped, i => frame - meshes[i].LastUsed <= 30);
    }
}
