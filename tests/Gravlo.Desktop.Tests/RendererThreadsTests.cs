/*
 * Checks, row by row, when RendererThreads.Choose names a thread count and when it returns null.
 */
using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests;

public sealed class RendererThreadsTests
{
    /// <summary>
    /// The answer is 8 only in the llvmpipe and softpipe rows where playerSet is null or empty and
    /// there are more than 8 processors: 9 gives 8, but 8 gives null.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, 15, 8)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "", 64, 8)]
    [InlineData("softpipe", null, 9, 8)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, 8, null)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, 4, null)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "12", 15, null)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", null, 15, null)]
    [InlineData(null, null, 15, null)]
    public void A_software_renderer_on_many_processors_is_asked_for_fewer_threads(string? renderer, string? playerSet, int processors, int? expected)
        => Assert.Equal(expected, RendererThreads.Choose(renderer, playerSet, processors));
}
