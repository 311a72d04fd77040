/*
 * Checks the two launch solvers of BallLauncheLib against projectile motion worked out here, then
 * the path it draws. FixedSpeed takes a launch speed and returns the slower, steeper arc, or null
 * when the target is out of reach. FixedApex takes a whole-number peak height and gravity and
 * returns the arc through that peak. The last test runs startDrawPath in a host, where the apex
 * arc stands in for a fixed-speed answer that does not exist.
 */
using Railshot.Game.Tests.Final;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Weapons;

public sealed class LaunchSolverTests
{
    private static readonly Vector3 Earth = new(0f, -9.81f, 0f);

    /// <summary>
    /// Position after t seconds under constant gravity, the independent formula the solver's
    /// velocity and time are put back into.
    /// </summary>
    private static Vector3 Flight(Vector3 from, Vector3 v, Vector3 g, float t) => from + v * t + g * (t * t / 2f);

    [Theory]
    [InlineData(0f, 0f, 8f, 12f)]
    [InlineData(5f, 3f, -4f, 15f)]
    [InlineData(-2f, -6f, 10f, 11f)]
    public void At_a_fixed_speed_the_high_arc_reaches_the_target_at_that_speed(float x, float y, float z, float speed)
    {
        // A start away from the origin catches a solver that confuses the target's position with
        // its offset from the start.
        var from = new Vector3(1f, 2f, 3f);
        var to = from + new Vector3(x, y, z);
        var arc = BallLauncheLib.FixedSpeed(from, to, speed, Earth)!.Value;

        Assert.Equal(speed, arc.initialVelocity.Length(), 2);
        Assert.True(Vector3.Distance(to, Flight(from, arc.initialVelocity, Earth, arc.timeToTarget)) < 1e-2f);
        // The high arc: it climbs above the straight line to the target.
        var halfway = Flight(from, arc.initialVelocity, Earth, arc.timeToTarget / 2f);
        Assert.True(halfway.Y > (from.Y + to.Y) / 2f);
    }

    [Theory]
    [InlineData(20f, 0f, 18f)]
    [InlineData(12f, 4f, 15f)]
    [InlineData(10f, -6f, 12f)]
    public void Of_the_two_arcs_at_that_speed_the_longer_flight_is_taken(float distance, float rise, float speed)
    {
        var to = new Vector3(0f, rise, distance);
        var arc = BallLauncheLib.FixedSpeed(Vector3.Zero, to, speed, Earth)!.Value;
        // Both flight times of a launch at speed s: g²T⁴/4 − (s² + g·d)T² + |d|² = 0.
        float g2 = 9.81f * 9.81f, b = speed * speed + Vector3.Dot(Earth, to), root = MathF.Sqrt(b * b - g2 * to.LengthSquared());
        // For distance 20, rise 0 and speed 18, b is 324 and root about 257.8, which gives flights
        // of about 3.48 s and 1.17 s.
        float high = MathF.Sqrt((b + root) * 2f / g2), low = MathF.Sqrt((b - root) * 2f / g2);
        Assert.True(high > low * 1.2f, "two arcs well apart");
        Assert.Equal(high, arc.timeToTarget, 2);
        // Launched steeper than the straight line by more than the low arc would be.
        float elevation = MathF.Atan2(arc.initialVelocity.Y, arc.initialVelocity.Z);
        // The margin of 0.35 rad is about 20 degrees.
        Assert.True(elevation > MathF.Atan2(rise, distance) + 0.35f, $"elevation {elevation}");
    }

    /// <summary>
    /// With no distance to cover, the short solution shrinks to zero seconds and the long one is
    /// the full rise and fall, 20 / 9.81 or about 2.04 s.
    /// </summary>
    [Fact]
    public void Aimed_at_itself_the_body_goes_straight_up_and_falls_back()
    {
        var from = new Vector3(4f, 1f, -2f);
        var arc = BallLauncheLib.FixedSpeed(from, from, 10f, Earth)!.Value;
        Assert.Equal(2f * 10f / 9.81f, arc.timeToTarget, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, 0f), arc.initialVelocity) < 1e-3f);
    }

    /// <summary>
    /// On level ground the reach is speed squared over gravity, 100 / 9.81 or about 10.2 units,
    /// well short of 30.
    /// </summary>
    [Fact]
    public void Out_of_reach_at_that_speed_there_is_no_fixed_speed_answer() =>
        Assert.Null(BallLauncheLib.FixedSpeed(Vector3.Zero, new Vector3(30f, 0f, 0f), 10f, Earth));

    /// <summary>
    /// The fall is measured from the apex at 10. Down to height 0 it takes √(20/9), about 1.49 s;
    /// down to -8 it takes √(36/9) = 2 s; at height 10 there is no fall.
    /// </summary>
    [Theory]
    // target height, then the flight time: √2 up (whole-number quotient 20 ÷ 9 = 2), the rest down
    [InlineData(0f, 2.9046f)]
    [InlineData(10f, 1.4142f)]
    [InlineData(-8f, 3.4142f)]
    public void The_fixed_apex_arc_rises_for_the_whole_number_time_and_falls_the_rest(float height, float time)
    {
        var arc = BallLauncheLib.FixedApex(Vector3.Zero, new Vector3(0f, height, 30f), 10, -9);
        Assert.Equal(time, arc.timeToTarget, 3);
        // The upward speed depends on apex and gravity alone, √(2 · 9 · 10) or about 13.42, so it
        // is the same for all three heights.
        Assert.Equal(MathF.Sqrt(180f), arc.initialVelocity.Y, 3);
        Assert.Equal(30f / time, arc.initialVelocity.Z, 2);
        Assert.Equal(0f, arc.initialVelocity.X);
    }

    /// <summary>
    /// These cases neither throw nor return null: the flight time comes back infinite or NaN, so
    /// code that uses it has to test it with float.IsFinite.
    /// </summary>
    [Fact]
    public void A_target_above_the_apex_or_no_gravity_has_no_real_flight()
    {
        Assert.False(float.IsFinite(BallLauncheLib.FixedSpeed(Vector3.Zero, new Vector3(3f, 0f, 0f), 10f, Vector3.Zero)!.Value.timeToTarget));
        Assert.True(float.IsNaN(BallLauncheLib.FixedApex(Vector3.Zero, new Vector3(0f, 12f, 5f), 10, -9).timeToTarget));
        Assert.False(float.IsFinite(BallLauncheLib.FixedApex(Vector3.Zero, new Vector3(0f, 0f, 5f), 10, 0).timeToTarget));
    }

    [Fact]
    public void Drawing_the_path_logs_the_time_and_velocity_and_shows_thirty_blue_segments_for_ten_seconds()
    {
        using var host = new PropsHost();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(30f, 0f, 0f);
        var lib = new GameObject("Launcher").AddComponent<BallLauncheLib>();
        lib.Target = target;

        // 30 units off at speed 10 is out of reach: the apex arc answers.
        lib.startDrawPath();
        var log = host.Host.LogLines;
        Assert.Equal(2.9046f, float.Parse(log[^2], System.Globalization.CultureInfo.InvariantCulture), 3);
        // 30 units in about 2.905 s is 10.33 along X, and 13.42 is the upward speed √180.
        Assert.Equal("(10.33, 13.42, 0.00)", log[^1]);
        var lines = DebugLines.Of(host.Engine).Shown;
        Assert.Equal(30, lines.Count);
        Assert.All(lines, l => Assert.Equal(new Color(0f, 0f, 1f, 1f), l.Color));
        Assert.Equal(Vector3.Zero, lines[0].From);
        // The segments join end to end, so together with the first point at the launcher they form
        // one unbroken path.
        Assert.All(lines.Zip(lines.Skip(1)), p => Assert.Equal(p.First.To, p.Second.From));
        // The drawn path uses the whole-number gravity, so it lands a little past the target's height.
        Assert.Equal(30f, lines[^1].To.X, 2);

        // The lines are looked at after 9.5 s and again after 10.5 s, one on each side of their
        // ten seconds.
        host.StepSeconds(9.5f);
        Assert.Equal(30, DebugLines.Of(host.Engine).Shown.Count);
        host.StepSeconds(1f);
        Assert.Empty(DebugLines.Of(host.Engine).Shown);
    }
}
