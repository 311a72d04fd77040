/*
 * Drives TweenAnimation components through a HeadlessHost and checks playing by id, replaying,
 * rewinding, automatic play and copying. A test builds a GameObject, steps the host once, starts
 * tweens where they do not start themselves, then steps past their duration and reads the
 * transform or the Panel. Popup supplies a shared set of three half-second entries that wait to be
 * played. xUnit makes a new instance of the class for each test, so hosts are not shared between
 * tests.
 */
using Railshot.Platform.Tweening;
using Railshot.Platform.UI;

namespace Railshot.Platform.Tests.Tweening;

public sealed class TweenAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Receives the Fade entry through IFadeable. Done is named by a string in a PersistentCall, so
    /// renaming it breaks the completion test without a compile error.
    /// </summary>
    private sealed class Panel : Behaviour, IFadeable
    {
        public float alpha { get; set; } = 1f;
        public int Completed;
        public void Done() => Completed++;
    }

    /// <summary>
    /// The entries change scale, position and alpha, one property each, so a test can tell from the
    /// end state which of them ran.
    /// </summary>
    private static TweenAnimation Popup(GameObject go)
    {
        var anim = go.AddComponent<TweenAnimation>();
        anim.tweens.Add(new TweenEntry { id = "1", kind = TweenKind.Scale, endValue = new Vector3(2f), duration = 0.5f, autoPlay = false });
        anim.tweens.Add(new TweenEntry { id = "2", kind = TweenKind.LocalMove, endValue = MathUtil.Up, relative = true, duration = 0.5f, autoPlay = false });
        anim.tweens.Add(new TweenEntry { id = "f", kind = TweenKind.Fade, endAlpha = 0f, duration = 0.5f, autoPlay = false });
        return anim;
    }

    [Fact]
    public void Play_by_id_plays_only_that_entry()
    {
        var go = new GameObject("chest");
        var panel = go.AddComponent<Panel>();
        var anim = Popup(go);
        _host.Step();
        anim.PlayById("2");
        _host.StepSeconds(0.6f);
        Assert.Equal(MathUtil.Up, go.transform.localPosition);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(1f, panel.alpha);
    }

    [Fact]
    public void Play_leaves_a_finished_tween_rewind_returns_to_the_start_and_restart_plays_again()
    {
        var go = new GameObject("praise");
        var panel = go.AddComponent<Panel>();
        var anim = Popup(go);
        _host.Step();
        anim.Play();
        _host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.Equal(0f, panel.alpha);

        // Played every frame after it finished: nothing moves (relative moves do not stack).
        for (int i = 0; i < 30; i++) { anim.Play(); _host.Step(); }
        // A second relative run would end at twice Up, so finding one Up shows the finished move
        // was not started again.
        Assert.Equal(MathUtil.Up, go.transform.localPosition);

        // Rewinding takes effect at once: the start values are checked before another frame runs.
        anim.Rewind();
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.Equal(1f, panel.alpha);
        _host.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, go.transform.localScale); // rewound tweens wait

        anim.Restart();
        _host.StepSeconds(0.25f);
        // 0.25 s is halfway through the run from 1 to 2, so a value between them shows a real
        // replay, not a jump to the end.
        Assert.InRange(go.transform.localScale.X, 1.2f, 1.9f);
        _host.StepSeconds(0.35f);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.Equal(MathUtil.Up, go.transform.localPosition);
    }

    [Fact]
    public void Auto_play_runs_on_the_first_frame_and_completion_calls_reach_the_scene_targets()
    {
        var go = new GameObject("bonus");
        var panel = go.AddComponent<Panel>();
        var anim = go.AddComponent<TweenAnimation>();
        // autoPlay is left at its default here, and the tween starts without a play call.
        var entry = new TweenEntry { id = "pop", kind = TweenKind.Scale, endValue = Vector3.Zero, backwards = true, duration = 0.3f };
        entry.onComplete.calls.Add(new PersistentCall { target = panel, method = "Done" });
        anim.tweens.Add(entry);
        _host.Step();
        // Runs from its end value (zero) back to the scale it had.
        Assert.True(go.transform.localScale.X < 0.2f);
        _host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(1, panel.Completed);

        // Replaying a finished entry raises its completion call again, taking the count from 1 to
        // 2.
        anim.RestartById("pop");
        _host.StepSeconds(0.4f);
        Assert.Equal(2, panel.Completed);
    }

    [Fact]
    public void A_copy_gets_tweens_of_its_own()
    {
        var template = new GameObject("t");
        Popup(template);
        // Only the copy is played. If its tweens still drove the template's transform, the
        // template would grow to 2 and the copy would stay at 1.
        var copy = EngineObject.Instantiate(template);
        _host.Step();
        copy.GetComponent<TweenAnimation>()!.PlayById("1");
        _host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(2f), copy.transform.localScale);
        Assert.Equal(Vector3.One, template.transform.localScale);
    }
}
