/*
 * Checks on which frame a press or release becomes visible to game code, in Update as well as in
 * physics steps, and when the interface keeps it to itself. Watcher notes each edge with the frame
 * number; a test queues taps or quick clicks on the host between steps and compares the notes.
 * FrameTime decides how many fixed steps a frame holds, and within a frame the fixed step's note
 * comes before Update's.
 */
using Railshot.Platform.Input;

namespace Railshot.Platform.Tests.Input;

public sealed class PointerEdgeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            // The name is written in full because inside this namespace a bare Input means the
            // test namespace and not the class.
            if (Railshot.Platform.Input.Input.GetMouseButtonDown(0)) Seen.Add($"down@{Time.frameCount}");
            if (Railshot.Platform.Input.Input.GetMouseButtonUp(0)) Seen.Add($"up@{Time.frameCount}");
        }
        protected internal override void FixedUpdate()
        {
            if (Railshot.Platform.Input.Input.GetMouseButtonDown(0)) Seen.Add($"stepdown@{Time.frameCount}");
        }
    }

    [Fact]
    public void A_tap_goes_down_one_frame_and_up_the_next()
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        _host.FrameTime = 0.02f; // one physics step per frame
        _host.Step();
        _host.Tap(100, 200);
        _host.Step(3);
        // Frame 1 ran before the tap, so the press belongs to frame 2 and the release to frame 3.
        Assert.Equal(new[] { "stepdown@2", "down@2", "up@3" }, w.Seen);
        Assert.Equal(new Vector3(100, 200, 0), Railshot.Platform.Input.Input.mousePosition);
    }

    [Fact]
    public void A_press_in_a_frame_without_a_physics_step_reaches_the_next_step_once()
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        _host.FrameTime = 0.01f; // a step every other frame
        _host.Step(2);
        int stepsBefore = w.Seen.Count;
        _host.Tap(5, 5);
        _host.Step(4);
        // Four frames of 10 ms hold two 20 ms steps. The press must wait for the first of them,
        // and the second must not see it again.
        Assert.Single(w.Seen, s => s.StartsWith("stepdown", StringComparison.Ordinal));
        Assert.Equal(0, stepsBefore);
    }

    [Fact]
    public void A_press_the_interface_takes_is_invisible_to_the_world()
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        // The interface claims points above 900, so the tap at 950 is hidden and the later one at
        // 100 reaches the world.
        _host.Engine.Input.InterfaceHitTest = p => p.Y > 900;
        _host.Tap(10, 950);
        _host.Step(3);
        Assert.Empty(w.Seen);
        _host.Tap(10, 100);
        _host.Step(2);
        Assert.Contains(w.Seen, s => s.StartsWith("down", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_goes_down_then_up()
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        _host.FrameTime = 0.02f;
        _host.Step();
        _host.Input.QuickClick(30, 40);
        _host.Step(3);
        // Press and release arrive together, but the release is held back one frame, so code that
        // polls once per frame sees both.
        Assert.Equal(new[] { "stepdown@2", "down@2", "up@3" }, w.Seen);
        Assert.Equal(new Vector3(30, 40, 0), Railshot.Platform.Input.Input.mousePosition);
    }

    [Fact]
    public void A_quick_click_right_after_a_press_waits_a_frame_for_its_release()
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        _host.FrameTime = 0.02f;
        _host.Tap(10, 10);
        _host.Step();
        // Frame 2 already carries the release of the first tap, so the new press moves to frame 3
        // and its own release to frame 4.
        _host.Input.QuickClick(10, 10);
        _host.Step(4);
        Assert.Equal(new[] { "stepdown@1", "down@1", "up@2", "stepdown@3", "down@3", "up@4" }, w.Seen);
    }

    [Fact]
    public void A_quick_click_on_the_interface_stays_with_the_interface()
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        _host.Engine.Input.InterfaceHitTest = p => p.Y > 900;
        _host.Input.QuickClick(10, 950);
        _host.Step(3);
        Assert.Empty(w.Seen);
        // The press is still marked as taken by the interface after three frames.
        Assert.True(_host.Engine.Input.IsCaptured(0));
    }
}
