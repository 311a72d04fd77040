/*
 * Checks the tween calls on transforms, the easing curves and the way TweenSystem advances, ends
 * and drops tweens. Tests start a tween, step the HeadlessHost a known number of frames or
 * seconds, and compare the transform with the value worked out for that moment. The default frame
 * is a sixtieth of a second, so a one-second tween ends on the sixtieth step. End values are
 * mostly compared exactly, and values along the way within a range.
 */
using Railshot.Platform.Tweening;

namespace Railshot.Platform.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(3, 2.5f)]
    public void Jump_lands_exactly_on_its_end_at_its_duration_and_calls_back_once(int jumps, float height)
    {
        var t = new GameObject("coin").transform;
        t.position = new Vector3(1f, 2f, 3f);
        var end = new Vector3(-4.3f, 0.7f, 9.1f);
        int done = 0;
        // Highest Y seen on the sampled frames. The start is at 2 and the end at 0.7, so a height
        // of 2.5 must give a peak from 2.95 to 4.51; the lower bound asks for only 90 percent of
        // the height because frames may miss the very top.
        float peak = float.MinValue;
        var tween = t.TweenJump(end, height, jumps, 1f).OnComplete(() => done++);

        for (int i = 0; i < 59; i++)
        {
            _host.Step();
            peak = MathF.Max(peak, t.position.Y);
        }
        Assert.Equal(0, done);
        Assert.NotEqual(end, t.position);
        // This sixtieth step completes the second. The position must equal the end without
        // tolerance, and the callback must fire on this same frame.
        _host.Step();
        Assert.Equal(end, t.position);
        Assert.Equal(1, done);
        Assert.True(tween.IsComplete);
        _host.Step(30);
        Assert.Equal(1, done);
        Assert.Equal(end, t.position);
        // Each bounce rises about its height above the straight line between the ends.
        Assert.InRange(peak, 0.7f + height * 0.9f, 2f + height + 0.01f);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        // Walks the whole enum, so a newly added curve is checked too. Exact ends matter because a
        // tween that finishes has to land on its target.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    /// <summary>
    /// Each row gives a curve, a time and the range its value must fall in. OutQuad at 0.5 is 1 -
    /// 0.5 * 0.5 = 0.75; InOutSine at 0.25 is (1 - cos 45°) / 2, about 0.1464; OutBounce at 0.3636
    /// is just short of its first touch of the end, about 0.9998.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutBack, 0.15f, -0.2f, -0.01f)] // pulls back below the start
    [InlineData(Ease.InOutBack, 0.85f, 1.01f, 1.2f)]   // overshoots past the end
    [InlineData(Ease.InOutBack, 0.5f, 0.499f, 0.501f)]
    [InlineData(Ease.OutBack, 0.7f, 1.01f, 1.2f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146f, 0.147f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.499f, 0.501f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.749f, 0.751f)]
    [InlineData(Ease.Linear, 0.3f, 0.299f, 0.301f)]
    [InlineData(Ease.OutBounce, 0.3636f, 0.99f, 1.0f)]
    public void Curves_take_their_shape(Ease ease, float t, float min, float max)
        => Assert.InRange(Easing.Evaluate(ease, t), min, max);

    [Fact]
    public void In_out_back_tween_overshoots_its_end_before_settling()
    {
        var t = new GameObject("a").transform;
        t.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).WithEase(Ease.InOutBack);
        // Both begin at the starting X, so they move only if the tween really leaves the range.
        // Over a run of 10, the limits below ask for more than 5 percent of overshoot on each
        // side.
        float min = 0f, max = 0f;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            min = MathF.Min(min, t.localPosition.X);
            max = MathF.Max(max, t.localPosition.X);
        }
        Assert.True(min < -0.5f);
        Assert.True(max > 10.5f);
        Assert.Equal(10f, t.localPosition.X);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        var go = new GameObject("a");
        bool called = false;
        go.transform.TweenMove(new Vector3(0, 5, 0), 1f).OnComplete(() => called = true);
        go.transform.TweenScale(2f, 1f);
        // Twenty frames leave both tweens a third of the way through when their object goes. The
        // sixty that follow run past the time they would have ended, so a late callback or
        // exception would show.
        _host.Step(20);
        EngineObject.Destroy(go);
        _host.Step(60);
        Assert.False(called);
        Assert.Equal(0, _host.Engine.ExceptionCount);
        // The tweens must leave the system altogether, not sit in it idle.
        Assert.Equal(0, TweenSystem.Of(_host.Engine).Count);
    }

    [Fact]
    public void Delays_time_scale_and_unscaled_tweens()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        a.TweenLocalMove(Vector3.UnitX, 1f);
        b.TweenLocalMove(Vector3.UnitX, 1f).Unscaled();
        c.TweenLocalMove(Vector3.UnitX, 0.5f).WithDelay(0.5f).WithEase(Ease.Linear);
        Time.timeScale = 0.5f;
        // One real second is half a scaled second. The unscaled b is finished, a is at 1 - 0.5 *
        // 0.5 = 0.75 on its default curve, and c has only used up its delay, which is scaled as
        // well.
        _host.StepSeconds(1f);
        Assert.Equal(Vector3.UnitX, b.localPosition);
        Assert.InRange(a.localPosition.X, 0.7f, 0.8f); // out-quad at half way
        Assert.Equal(0f, c.localPosition.X);
        // Scaled time is now 0.75 s, so c is 0.25 s into its 0.5 s run and stands at about one
        // half.
        _host.StepSeconds(0.5f);
        Assert.InRange(c.localPosition.X, 0.45f, 0.55f);
        _host.StepSeconds(1.1f);
        Assert.Equal(Vector3.UnitX, a.localPosition);
        Assert.Equal(Vector3.UnitX, c.localPosition);
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_from_the_next_one()
    {
        var t = new GameObject("a").transform;
        var starter = t.gameObject.AddComponent<Starter>();
        // Begin is assigned after AddComponent, which works because Start does not run until the
        // first step.
        starter.Begin = () => t.TweenLocalMove(Vector3.UnitX, 0.5f).WithEase(Ease.Linear);
        _host.FrameTime = 0.1f;
        // The tween starts inside this frame. If the frame's 0.1 s were counted, X would already
        // be 0.2; instead four more frames give 0.8 and the fifth ends it.
        _host.Step();
        Assert.Equal(0f, t.localPosition.X);
        _host.Step(4);
        Assert.InRange(t.localPosition.X, 0.79f, 0.81f);
        _host.Step();
        Assert.Equal(1f, t.localPosition.X);
    }

    private sealed class Starter : Behaviour
    {
        public Action? Begin;
        protected internal override void Start() => Begin?.Invoke();
    }

    [Fact]
    public void Rotations_turn_the_short_way_and_relative_ones_spin_fully()
    {
        var a = new GameObject("a").transform;
        a.localEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees is 20 degrees across zero, so the halfway point is the identity
        // rotation. The long way round would be near 180 there.
        a.TweenLocalRotate(new Vector3(0, 10, 0), 1f).WithEase(Ease.Linear);
        _host.StepSeconds(0.5f);
        Assert.True(Rotations.Angle(a.localRotation, Quaternion.Identity) < 1f);

        var b = new GameObject("b").transform;
        var seen = new List<float>();
        // A full turn ends in the orientation it began with, so the end state proves nothing. The
        // angles are collected on each step, and one near 180 shows that the object really went
        // round.
        b.TweenLocalRotate(new Vector3(0, 360, 0), 1f).Relative().WithEase(Ease.Linear).OnStep(() => seen.Add(b.localEulerAngles.Y));
        _host.StepSeconds(1.1f);
        Assert.Contains(seen, y => y is > 170f and < 190f);
    }

    [Fact]
    public void Kill_by_target_stops_its_tweens_and_can_jump_them_to_the_end()
    {
        var t = new GameObject("a").transform;
        int done = 0;
        t.TweenLocalMove(Vector3.UnitX, 1f).OnComplete(() => done++);
        t.TweenScale(3f, 1f);
        _host.Step(10);
        Assert.True(t.IsTweening());
        // Tweens started on the transform are found through its GameObject, and the result is the
        // number killed. With complete set, the values jump to their ends at once, yet OnComplete
        // is not called, as the later count of 0 shows.
        Assert.Equal(2, t.gameObject.KillTweens(complete: true));
        Assert.Equal(Vector3.UnitX, t.localPosition);
        Assert.Equal(new Vector3(3f), t.localScale);
        _host.Step(60);
        Assert.Equal(0, done);
        Assert.False(t.IsTweening());
    }

    [Fact]
    public void Loops_yoyo_and_value_tweens()
    {
        var t = new GameObject("a").transform;
        // Two loops of 0.5 s make one trip up and one back, so the whole tween takes a second and
        // ends where it began.
        t.TweenLocalMove(MathUtil.Up, 0.5f).Looping(2, LoopMode.Yoyo).WithEase(Ease.Linear);
        float v = 0f;
        TweenCalls.TweenValue(10f, 20f, 1f, x => v = x).WithEase(Ease.Linear);
        _host.StepSeconds(0.5f);
        // At the turning point a sample may fall one frame to either side. One frame is about
        // 0.033 of the way, hence the lower limit of 0.95.
        Assert.InRange(t.localPosition.Y, 0.95f, 1f);
        Assert.InRange(v, 14.9f, 15.1f);
        _host.StepSeconds(0.55f);
        Assert.Equal(Vector3.Zero, t.localPosition);
        Assert.Equal(20f, v);
    }
}
