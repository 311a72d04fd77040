/*
 * Checks one laser beam on a headless host: after a frame it must yield a line segment from its
 * object's position along its forward direction, and PrepareToDisable must hide the beam and stop
 * the particle system on its child.
 */
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Tests.Particles;

public sealed class BeamTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Beam_runs_along_the_fire_point_forward_and_prepare_to_disable_hides_it()
    {
        var go = new GameObject("Laser");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.rotation = Rotations.Euler(0, 90, 0);
        var beam = go.AddComponent<Beam>();
        beam.maxLength = 10f;
        var sparks = new GameObject("sparks");
        sparks.transform.SetParent(go.transform, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.UsePreset("water jet");
        _host.Step();

        var lines = new List<LineSegment>();
        Assert.True(beam.IsVisible);
        beam.CollectLines(lines);
        Assert.Equal(new Vector3(1, 2, 3), lines[0].From);
        // A quarter turn about Y points forward along +X, so 10 units from x = 1 end at x = 11;
        // the tolerance absorbs rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(11, 2, 3), lines[0].To) < 1e-4f);
        Assert.True(lines[0].Glow > 0f);
        Assert.Contains(beam, RenderRegistry.Of(_host.Engine).Lines);

        beam.PrepareToDisable();
        Assert.False(beam.IsVisible);
        Assert.False(ps.isPlaying);
    }
}
