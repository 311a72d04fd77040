/*
 * Drives a headless engine frame by frame and checks when hooks, coroutines, delayed destroys and
 * calls by name take effect, and what searches and copies return. A test builds its objects in
 * code, advances time through the host, then reads what the small helper behaviours recorded. The
 * objects are made without naming an engine, so the host has to exist first; it is a field,
 * created before the test body runs and disposed after it.
 */
using System.Collections;

namespace Railshot.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes down its hooks in the order they run. Update and FixedUpdate add their entry before
    /// invoking the callback, so anything a callback spawns or destroys comes after that entry.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public Action? OnUpdate;
        public Action? OnFixed;

        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() { Calls.Add("Update"); OnUpdate?.Invoke(); }
        protected internal override void FixedUpdate() { Calls.Add("Fixed"); OnFixed?.Invoke(); }
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Ping records the game time and Secret records -1, so one list can tell the two apart. Secret
    /// is private, which shows that a call by name reaches private methods too.
    /// </summary>
    private sealed class Caller : Behaviour
    {
        public readonly List<float> Times = new();
        public void Ping() => Times.Add(Time.time);
        private void Secret() => Times.Add(-1);
    }

    /// <summary>
    /// Carries one field for each way a copy may have to treat a value: object, part, own type,
    /// list and plain number. The coroutine tests use Counter to count resumptions.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Target;
        public Transform? Part;
        public Holder? Peer;
        public List<Transform> Parts = new();
        public int Counter;
    }

    [Fact]
    public void Created_hooks_run_at_once_and_first_frame_before_first_update()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Both hooks have run by the time AddComponent returns; only Start waits for a frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        _host.Step();
        Assert.Equal("Start", r.Calls[2]);
        Assert.Equal("Update", r.Calls[^1]);
        // A frame may contain no fixed step, so a missing entry is accepted; if there is one,
        // Start must precede it.
        Assert.True(r.Calls.IndexOf("Start") < r.Calls.IndexOf("Fixed") || !r.Calls.Contains("Fixed"));
    }

    [Fact]
    public void Object_created_mid_frame_starts_before_its_first_update_and_during_fixed_steps()
    {
        Recorder? spawned = null;
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        spawner.OnFixed = () =>
        {
            // The callback runs in both fixed steps of the frame, so without this guard the second
            // would spawn another child.
            if (spawned is not null) return;
            spawned = new GameObject("child").AddComponent<Recorder>();
        };
        _host.FrameTime = 0.05f; // two fixed steps per frame
        _host.Step();
        Assert.NotNull(spawned);
        // Created during the first fixed step: it starts before the second step and takes part in it.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update" }, spawned!.Calls);
    }

    [Fact]
    public void Inactive_object_awakes_when_first_activated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // On an inactive object even Awake is held back, and stepping does not release it.
        // SetActive(true) runs Awake and OnEnable before it returns.
        Assert.Empty(r.Calls);
        _host.Step();
        Assert.Empty(r.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        go.SetActive(false);
        Assert.Equal("OnDisable", r.Calls[^1]);
    }

    [Fact]
    public void Destroy_waits_for_frame_end_and_delayed_destroy_waits_scaled_time()
    {
        var a = new GameObject("a");
        var ra = a.AddComponent<Recorder>();
        var b = new GameObject("b");
        ra.OnUpdate = () =>
        {
            EngineObject.Destroy(a);
            Assert.False(a == null); // still here during the frame
        };
        _host.Step();
        // The equality operator reports a destroyed object as null although the variable still
        // holds the reference. That is also why the recorder's list can still be read on the next
        // line.
        Assert.True(a == null);
        Assert.Equal("OnDestroy", ra.Calls[^1]);

        EngineObject.Destroy(b, 0.5f);
        Time.timeScale = 0.5f;
        // At half speed the 0.5 s delay takes 1 s of real time: 0.9 s gives 0.45 s of game time,
        // and 0.2 s more gives 0.55 s.
        _host.StepSeconds(0.9f);
        Assert.False(b == null);
        _host.StepSeconds(0.2f);
        Assert.True(b == null);
    }

    [Theory]
    [InlineData(new[] { 1f, 0.3f, 2f }, 0.3f)]
    [InlineData(new[] { 0.3f, 1f, 1f, 1f }, 0.3f)]
    public void Repeated_delayed_destroys_go_at_the_earliest_asked_for(float[] delays, float earliest)
    {
        var go = new GameObject("piece");
        // A part that re-drops its pieces every frame asks again and again: none of it postpones the first.
        foreach (var d in delays) EngineObject.Destroy(go, d);
        // Looks just before and just after the earliest time, at 0.25 s and 0.35 s. With delays 1,
        // 0.3 and 2, the second request brings the end forward and the third must not push it
        // back.
        _host.StepSeconds(earliest - 0.05f);
        Assert.False(go == null);
        _host.StepSeconds(0.1f);
        Assert.True(go == null);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        _host.Step();
        Assert.True(r == null);
        // Assert.Null looks at the reference itself, so GetComponent must return a real null and
        // not a destroyed component.
        Assert.Null(go.GetComponent<Recorder>());
        Assert.False(go == null);
    }

    [Fact]
    public void Routines_stop_with_their_host()
    {
        var go = new GameObject("a");
        var h = go.AddComponent<Holder>();
        h.StartCoroutine(CountForever(h));
        _host.Step(3);
        int seen = h.Counter;
        // A routine that yields null resumes once a frame, so three steps give at least 3. The
        // bound leaves open whether starting it already counts once.
        Assert.True(seen >= 3);
        go.SetActive(false);
        _host.Step(3);
        Assert.Equal(seen, h.Counter);

        var go2 = new GameObject("b");
        var h2 = go2.AddComponent<Holder>();
        h2.StartCoroutine(CountForever(h2));
        EngineObject.Destroy(go2);
        // Read after Destroy but before any step: the routine must not resume even in the frame at
        // whose end its object goes.
        int before = h2.Counter;
        _host.Step(3);
        Assert.Equal(before, h2.Counter);
    }

    /// <summary>
    /// Has no end of its own, so a counter that stands still means the engine stopped the routine.
    /// </summary>
    private static IEnumerator CountForever(Holder h)
    {
        while (true)
        {
            h.Counter++;
            yield return null;
        }
    }

    [Fact]
    public void Time_scale_slows_waits_and_fixed_steps_but_not_unscaled_time()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        var h = go.AddComponent<Holder>();
        bool scaledDone = false, realDone = false;
        h.StartCoroutine(Wait(new WaitForSeconds(1f), () => scaledDone = true));
        h.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), () => realDone = true));
        Time.timeScale = 0.1f;
        _host.StepSeconds(1.05f);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Assert.InRange(Time.unscaledTime, 1.04f, 1.1f);
        // 1 s of real time at 0.1 is 0.1 s of game time: five 0.02 s steps.
        Assert.InRange(r.Calls.Count(c => c == "Fixed"), 4, 6);
        // The first 1.05 s of real time were only 0.105 s of game time. Nine more seconds add 0.9,
        // which makes 1.005 and just passes the 1 s wait.
        _host.StepSeconds(9f);
        Assert.True(scaledDone);
    }

    /// <summary>
    /// Runs the callback only once the wait is over, so the flag it sets marks the end of the wait.
    /// </summary>
    private static IEnumerator Wait(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(0.05f, 2)] // 50 ms frames: 2 or 3 steps, 2.5 on average
    [InlineData(0.01f, 0)] // 10 ms frames: a step every other frame
    public void Fixed_steps_per_frame_follow_the_accumulator(float frameTime, int minFirstFrame)
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        _host.FrameTime = frameTime;
        _host.Step();
        Assert.True(r.Calls.Count(c => c == "Fixed") >= minFirstFrame);
        _host.Step(99);
        // Over 100 frames, 0.05 s each makes 5 s or 250 steps, and 0.01 s each makes 50. One fewer
        // is accepted because rounding can leave the accumulator just short of the last step.
        int expected = (int)MathF.Round(100 * frameTime / 0.02f);
        Assert.InRange(r.Calls.Count(c => c == "Fixed"), expected - 1, expected);
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copy()
    {
        var template = new GameObject("enemy");
        var head = new GameObject("head");
        head.transform.SetParent(template.transform, false);
        var h = template.AddComponent<Holder>();
        var outside = new GameObject("outside");
        h.Target = outside;
        h.Part = head.transform;
        h.Parts.Add(head.transform);
        h.Peer = h;
        h.Counter = 7;

        var copy = EngineObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        Assert.Equal("enemy(Clone)", copy.name);
        // This object is not under the template, so the copy keeps pointing at it. References to
        // the template's own parts must lead to the matching parts of the copy.
        Assert.Same(outside, hc.Target);
        Assert.Same(copy.transform.GetChild(0), hc.Part);
        Assert.Same(copy.transform.GetChild(0), hc.Parts[0]);
        // The list itself has to be a new one; if it were shared, adding to the copy's list would
        // change the template's.
        Assert.NotSame(h.Parts, hc.Parts);
        Assert.Same(hc, hc.Peer);
        Assert.Equal(7, hc.Counter);
    }

    [Fact]
    public void Searches_respect_inactive_flags_and_hierarchy_order()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform, false);
        var b = new GameObject("b");
        b.transform.SetParent(root.transform, false);
        var ha = a.AddComponent<Holder>();
        var hb = b.AddComponent<Holder>();
        a.tag = "Enemy";
        b.tag = "Enemy";

        // Both holders are active, so hierarchy order decides: a was parented before b.
        Assert.Same(ha, EngineObject.FindObjectOfType<Holder>());
        Assert.Equal(new[] { ha, hb }, root.GetComponentsInChildren<Holder>());
        a.SetActive(false);
        Assert.Same(hb, EngineObject.FindObjectOfType<Holder>());
        Assert.Same(ha, EngineObject.FindObjectOfType<Holder>(includeInactive: true));
        Assert.Equal(new[] { hb }, root.GetComponentsInChildren<Holder>());
        Assert.Equal(new[] { ha, hb }, root.GetComponentsInChildren<Holder>(true));
        Assert.Equal(new[] { b }, GameObject.FindGameObjectsWithTag("Enemy"));
        // A disabled component on an active object is skipped by FindObjectOfType, yet
        // GetComponentInParent still returns it below.
        hb.enabled = false;
        Assert.Null(EngineObject.FindObjectOfType<Holder>());
        // The search goes upward only, so the holders on the root's children do not count. For b
        // it begins at the object itself.
        Assert.Same(root.GetComponentInParent<Holder>(), null);
        Assert.Same(hb, b.GetComponentInParent<Holder>());
    }

    [Fact]
    public void A_template_never_runs_but_its_copies_do()
    {
        var t2 = new GameObject("ball");
        // Marked before the recorder is added, because AddComponent on a live object would call
        // Awake at once.
        EngineObject.MakeTemplate(t2);
        var r2 = t2.AddComponent<Recorder>();
        _host.Step(2);
        Assert.Empty(r2.Calls);
        // Asking for inactive objects as well does not bring templates into a search.
        Assert.DoesNotContain(r2, EngineObject.FindObjectsOfType<Recorder>(true));

        var copy = EngineObject.Instantiate(t2, new Vector3(1, 2, 3), Quaternion.Identity);
        var rc = copy.GetComponent<Recorder>()!;
        Assert.Equal(new[] { "Awake", "OnEnable" }, rc.Calls);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.False(EngineObject.IsTemplate(copy));
    }

    [Fact]
    public void A_stocked_copy_waits_unseen_and_wakes_where_it_is_handed_out()
    {
        var shot = new GameObject("shot");
        EngineObject.MakeTemplate(shot);
        shot.AddComponent<Recorder>();
        var stock = CopyStock.Of(_host.Engine);
        stock.Fill(shot, 2);
        _host.Step(2);
        Assert.Equal(2, stock.Count(shot));
        // Covers the template and both stocked copies: none shows up in a search, even with
        // inactive ones included.
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>(true));

        var copy = EngineObject.Instantiate(shot, new Vector3(1, 2, 3), Quaternion.Identity);
        var rc = copy.GetComponent<Recorder>()!;
        // Instantiate took its copy from the stock, 2 down to 1, and Awake ran only now, at the
        // hand-out.
        Assert.Equal(1, stock.Count(shot));
        Assert.Equal(new[] { "Awake", "OnEnable" }, rc.Calls);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.False(EngineObject.IsTemplate(copy));
        Assert.Same(rc, EngineObject.FindObjectOfType<Recorder>());
        _host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update" }, rc.Calls);

        // Past the stock, copies are made at the call as before; an object of a scene is never stocked.
        EngineObject.Instantiate(shot, Vector3.Zero, Quaternion.Identity);
        // The call before this one took the last stocked copy, so this one is made on the spot and
        // must show the same hooks.
        var made = EngineObject.Instantiate(shot, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(new[] { "Awake", "OnEnable" }, made.GetComponent<Recorder>()!.Calls);
        Assert.Equal(0, stock.Count(shot));
        var live = new GameObject("live");
        // Filling from an object that is not a template is accepted without an error and stocks
        // nothing.
        stock.Fill(live, 3);
        Assert.Equal(0, stock.Count(live));
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name_fire_in_scaled_time_until_cancelled()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("Ping", 0.5f);
        c.InvokeRepeating("Secret", 1f, 0.25f);
        // Checks either side of the 0.5 s call: nothing at 0.45 s, one entry at 0.55 s.
        _host.StepSeconds(0.45f);
        Assert.Empty(c.Times);
        _host.StepSeconds(0.1f);
        Assert.Single(c.Times);
        _host.StepSeconds(1.0f); // repeats at 1.0, 1.25, 1.5
        Assert.Equal(3, c.Times.Count(t => t == -1));
        Assert.True(c.IsInvoking("Secret"));
        c.CancelInvoke("Secret");
        // Without the cancel this second would add four more entries, at 1.75, 2.0, 2.25 and 2.5.
        _host.StepSeconds(1f);
        Assert.Equal(3, c.Times.Count(t => t == -1));
        // An unknown name is logged and does not throw. The line is there before any step, so the
        // name is looked up at the call, not when the delay ends.
        c.Invoke("NoSuchMethod", 0f);
        Assert.Contains(_host.LogLines, l => l.Contains("NoSuchMethod"));
    }
}
