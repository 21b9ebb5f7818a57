/*
 * Checks that every haptic pattern has a usable, distinct shape and that playing one shakes the
 * view only for a while, using a headless host to advance the frames.
 */
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Hosting;

namespace Gravlo.Engine.Tests.Haptics;

public class HapticsTests
{
    [Fact]
    public void Each_pattern_has_its_own_strength_and_length()
    {
        var shapes = Enum.GetValues<HapticPattern>().Select(HapticsSystem.Shape).ToList();
        Assert.All(shapes, s => Assert.True(s.Strength > 0 && s.Duration > 0));
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        Assert.True(HapticsSystem.Shape(HapticPattern.RigidImpact).Strength > HapticsSystem.Shape(HapticPattern.LightImpact).Strength);
    }

    [Theory]
    [InlineData(HapticPattern.LightImpact)]
    [InlineData(HapticPattern.Success)]
    public void A_nudge_moves_the_view_and_then_settles(HapticPattern pattern)
    {
        using var host = new HeadlessHost();
        var haptics = HapticsSystem.Get();
        haptics.Play(pattern);
        var peak = 0f;
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            // Keeps the largest offset over six frames, since a single frame might catch the shake
            // near zero.
            peak = MathF.Max(peak, haptics.CameraOffset.Length());
        }
        Assert.True(peak > 0.001f);
        // Runs for the pattern's full length plus a margin; after that the offsets must be exactly
        // zero, not merely small.
        host.RunSeconds(HapticsSystem.Shape(pattern).Duration + 0.1f);
        Assert.Equal(System.Numerics.Vector3.Zero, haptics.CameraOffset);
        Assert.Equal(System.Numerics.Vector2.Zero, haptics.ScreenOffset);
    }
}
