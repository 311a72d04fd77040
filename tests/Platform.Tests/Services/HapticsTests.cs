/*
 * Shows that the static Haptics calls count for the current engine: creating b makes its engine
 * current with fresh counters, and MakeCurrent brings back the two selections and one impact of a.
 */
using Railshot.Platform.Services;

namespace Railshot.Platform.Tests.Services;

public sealed class HapticsTests
{
    [Fact]
    public void Pulses_are_counted_per_engine()
    {
        using var a = new HeadlessHost();
        Haptics.Selection();
        Haptics.Selection();
        Haptics.LightImpact();
        using var b = new HeadlessHost();
        Haptics.LightImpact();
        Assert.Equal((0, 1), (Haptics.SelectionCount, Haptics.LightImpactCount));
        a.Engine.MakeCurrent();
        Assert.Equal((2, 1, 3), (Haptics.SelectionCount, Haptics.LightImpactCount, Haptics.TotalCount));
    }
}
