/*
 * Measures how much of each hostage and barrel the weapons cover on screen at the first three
 * stops of each level. World bounds are projected to screen rectangles, and a grid of sample
 * points over the target is tested against the weapon rectangles. The level is moved on by
 * clearing each stage after its measurement. The worst share over the three stops decides the
 * result, and the single shares go to the test output.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Rendering;
using Xunit.Abstractions;

namespace Railshot.Game.Tests.Flow;

/// <summary>At every stop of every level the raised weapons leave the stage's hostage and the barrels ahead in sight.</summary>
public sealed class WeaponViewTests(ITestOutputHelper output)
{
    /// <summary>
    /// Projects the eight corners of a box and returns the rectangle around them, which may reach
    /// beyond the screen. The bits of i choose the sides: i = 5 is binary 101 and gives +X, -Y, +Z.
    /// </summary>
    private static Rect? ScreenRect(Camera cam, Bounds b)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var c = b.center + new Vector3((i & 1) == 0 ? -b.extents.X : b.extents.X, (i & 2) == 0 ? -b.extents.Y : b.extents.Y, (i & 4) == 0 ? -b.extents.Z : b.extents.Z);
            var s = cam.WorldToScreenPoint(c);
            // A corner at or behind the camera has no usable screen position, so the whole box
            // yields null and callers leave it out.
            if (s.Z <= 0.05f) return null;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The share of <paramref name="target"/>'s on-screen samples that lie under a weapon.</summary>
    private static float Hidden(Rect target, List<Rect> weapons)
    {
        // Samples sit at the centres of a 10 by 10 grid: a target 200 px wide is probed 10, 30, up
        // to 190 px from its left edge.
        int under = 0, all = 0;
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 10; j++)
            {
                float x = target.x + (i + 0.5f) * target.width / 10f, y = target.y + (j + 0.5f) * target.height / 10f;
                // Points off the screen count in neither total, so the share refers to the visible
                // part: 30 covered of 60 visible is 0.5.
                if (x < 0 || y < 0 || x > Screen.width || y > Screen.height) continue;
                all++;
                // Any counts a point once, even where two weapons overlap.
                if (weapons.Any(w => x >= w.x && x <= w.xMax && y >= w.y && y <= w.yMax)) under++;
            }
        // With no sample on the screen there is nothing to hide, and the division by zero is
        // avoided.
        return all == 0 ? 0f : (float)under / all;
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    [InlineData("7")]
    [InlineData("8")]
    [InlineData("9")]
    [InlineData("10")]
    public void Hostages_and_barrels_stay_in_sight_at_each_stop(string scene)
    {
        using var level = new LevelHost(scene);
        level.PressStart();
        var flow = level.Flow;
        var worst = 0f;
        for (int stage = 0; stage < 3; stage++)
        {
            level.StepUntil(() => flow.level == stage && !flow.isMoving, $"stop {stage + 1}", 60 * 20);
            // The dolly has stopped, but the view gets another second to settle before it is
            // measured.
            level.StepSeconds(1f);
            var cam = Camera.main!;
            var weapons = new List<Rect>();
            // Weapons are found as the visible meshes below the camera. Their rectangles cover
            // more than the actual outline, so the share leans towards hidden.
            foreach (var r in cam.GetComponentsInChildren<MeshRenderer>())
                if (r.enabled && r.gameObject.activeInHierarchy && ScreenRect(cam, r.bounds) is { } w) weapons.Add(w);
            // A barrel the ride has brought within a few metres stands beside the camera, behind the fight, not in it.
            var targets = level.All<Hostage>().Where(h => h.stage == stage).Select(h => (h.name, (Component)h))
                .Concat(level.All<ExplosionBarrel>()
                    .Where(b => Vector3.Dot(b.transform.position - cam.transform.position, cam.transform.forward) > 6f)
                    .Select(b => (b.name, (Component)b)));
            foreach (var (name, t) in targets)
            {
                var body = t.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).Select(r => r.bounds).ToList();
                if (body.Count == 0) continue;
                // The merged box starts from a real part and not from an empty box, which would
                // draw the world's origin into it.
                var b = body[0];
                foreach (var x in body.Skip(1))
                {
                    b.Encapsulate(x.min);
                    b.Encapsulate(x.max);
                }
                // Targets behind the camera or wholly outside the screen are skipped, as there is
                // no sight of them to block.
                if (ScreenRect(cam, b) is not { } rect || rect.xMax < 0 || rect.x > Screen.width || rect.yMax < 0 || rect.y > Screen.height) continue;
                float hidden = Hidden(rect, weapons);
                output.WriteLine($"level {scene} stop {stage + 1}: {name} at {t.transform.position} {hidden:P0} hidden");
                worst = MathF.Max(worst, hidden);
            }
            // Must come after the measuring, since the kills send the camera on to the next stop.
            level.ClearStage(stage);
        }
        Assert.True(worst < 0.5f, $"a hostage or barrel is {worst:P0} behind the weapons");
    }
}
