/*
 * Runs animator controllers on a headless engine and checks states, triggers, clip events, poses
 * and load errors. Most tests put an Animator beside a Receiver on one object, set parameters,
 * step the host and then read the current state, the joints or the recorded calls. Parameter
 * changes take effect in a step, so an assertion about a transition has to follow one, while Play
 * shows its state at once. The remaining tests feed the loader broken JSON and look the shipped
 * controllers up through the assets.
 */
using Railshot.Platform.Animation;

namespace Railshot.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case steps an engine
    /// of its own.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records the clip events in the order they arrive. Events find their method by name, so these
    /// names must keep the exact spelling of the controller files.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Thrower() => Calls.Add("Thrower");
        public void Kill() => Calls.Add("Kill");
        public void Mark(int n) => Calls.Add("Mark" + n);
        public void Tresurer() => Calls.Add("Tresurer");
        public void confettix() => Calls.Add("confettix");
    }

    /// <summary>
    /// Builds the enemy rig with the receiver on the animator's own object, where the events are
    /// delivered. State still has its starting value on return, so each test sets it before
    /// stepping.
    /// </summary>
    private (Animator Anim, Receiver Calls, GameObject Figure) Enemy()
    {
        var figure = AnimationFixtures.Figure();
        var calls = figure.AddComponent<Receiver>();
        var anim = figure.AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimationFixtures.Load(_host, "enemy");
        return (anim, calls, figure);
    }

    [Fact]
    public void Attack_trigger_takes_the_throw_once_reports_it_on_layer_0_and_is_consumed()
    {
        var (anim, calls, _) = Enemy();
        anim.SetInteger("State", 7);
        _host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("BossLoop"));

        anim.SetTrigger("Attack");
        _host.Step();
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Throw"));
        Assert.True(info.IsName("Base.Throw"));
        // The transition that used the trigger also cleared it; a trigger still set could start a
        // second throw.
        Assert.False(anim.GetBool("Attack"));

        // The whole throw reads "Throw", even though State 7 would lead back to the loop.
        int throwFrames = 0;
        // The cap of 200 frames makes a throw that never ends fail the range check below instead
        // of hanging the run. The step that entered the state is not counted.
        while (anim.GetCurrentAnimatorStateInfo(0).IsName("Throw") && throwFrames < 200)
        {
            _host.Step();
            throwFrames++;
        }
        Assert.InRange(throwFrames, 58, 61);
        Assert.Equal(new[] { "Thrower" }, calls.Calls);

        // Three more seconds leave time for a second throw to show; the single recorded call
        // proves there was none.
        _host.StepSeconds(3f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("BossLoop"));
        Assert.Single(calls.Calls);
    }

    [Fact]
    public void Attack_state_calls_Kill_at_its_end_and_is_never_left()
    {
        var (anim, calls, _) = Enemy();
        anim.SetInteger("State", 1);
        _host.Step(5);
        anim.SetTrigger("canKILL");
        _host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        // 111 also selects Attack, so setting it during the attack must neither restart the clip
        // nor bring a second Kill.
        anim.SetInteger("State", 111);
        _host.StepSeconds(0.8f);
        // Kill is still due 0.8 s after the last check and has come exactly once 2 s later, which
        // places it late in the clip.
        Assert.Empty(calls.Calls);
        _host.StepSeconds(2f);
        Assert.Equal(new[] { "Kill" }, calls.Calls);
        // From other states 1 leads to Run; here three steps must leave Attack in place.
        anim.SetInteger("State", 1);
        _host.Step(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
    }

    [Theory]
    [InlineData(1, "Run")]
    [InlineData(2, "LeftHop")]
    [InlineData(3, "RightHop")]
    [InlineData(4, "Crawl")]
    [InlineData(5, "HeadlessRun")]
    [InlineData(6, "Idle")]
    [InlineData(7, "BossLoop")]
    [InlineData(111, "Attack")]
    public void State_values_select_the_enemy_clips(int state, string expected)
    {
        var (anim, _, _) = Enemy();
        anim.SetInteger("State", state);
        _host.Step(2);
        Assert.Equal(expected, anim.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void Clips_pose_the_named_joints_and_unanimated_joints_return_to_rest()
    {
        var (anim, _, figure) = Enemy();
        var hips = figure.transform.FindDeep("Hips")!;
        var rHip = figure.transform.FindDeep("R_Hip")!;
        var lHip = figure.transform.FindDeep("L_Hip")!;
        anim.SetInteger("State", 1);
        _host.StepSeconds(1f);
        // Over one run cycle the legs swing forward and back, in opposition.
        float minR = 1f, maxR = -1f, products = 0f;
        for (int i = 0; i < 36; i++)
        {
            _host.Step();
            // Turning the down vector by the hip's rotation gives the direction of the leg, and
            // its Z is the sine of the forward swing. The 0.4 asked for below is a swing of about
            // 24 degrees each way.
            float r = Vector3.Transform(-MathUtil.Up, rHip.localRotation).Z;
            float l = Vector3.Transform(-MathUtil.Up, lHip.localRotation).Z;
            minR = MathF.Min(minR, r);
            maxR = MathF.Max(maxR, r);
            // Legs on opposite sides give a negative product, such as 0.4 * -0.4 = -0.16, so a sum
            // below zero means they are opposed for most of the swing.
            products += r * l;
        }
        Assert.True(maxR > 0.4f && minR < -0.4f, $"swing {minR}..{maxR}");
        Assert.True(products < 0f);

        anim.SetInteger("State", 4);
        _host.StepSeconds(1f);
        // The rig's hips rest at height 1; the crawl has to bring them down to about 0.28, and the
        // idle below has to bring them back.
        Assert.InRange(hips.localPosition.Y, 0.25f, 0.32f);

        anim.SetInteger("State", 6);
        _host.StepSeconds(1f);
        Assert.InRange(hips.localPosition.Y, 0.98f, 1.001f);
        // The idle clip leaves the hips' rotation alone: the crawl's 78 degrees are gone.
        Assert.True(Rotations.Angle(hips.localRotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// LOOP stands without quotes so that replacing it gives a JSON boolean; the text does not
    /// parse until that is done. The argument 7 reaches Mark(int) and is recorded as "Mark7".
    /// </summary>
    private const string EventController = """
        { "parameters": [],
          "layers": [ { "defaultState": "A", "states": [ { "name": "A", "clip": "c" } ] } ],
          "clips": { "c": { "length": 1, "loop": LOOP,
                            "curves": [ { "path": "", "position": [[0, 0,0,0], [1, 1,0,0]] } ],
                            "events": [ { "time": 0.2, "function": "Mark", "arg": 7 } ] } } }
        """;

    /// <summary>
    /// A 0.25 s frame steps from 0 to 0.25 and never lands on 0.2, so events must be found by the
    /// span crossed, not by an equal time. With 0.3 s frames the event at 1.2 falls on a frame
    /// boundary, where it must count neither twice nor not at all.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, 1)]
    [InlineData(1f / 60f, false, 1)]
    [InlineData(0.25f, true, 3)] // 2.25 s of a 1 s loop: at 0.2, 1.2 and 2.2
    [InlineData(0.3f, true, 3)]
    public void An_event_fires_once_per_pass_even_when_frames_skip_past_it(float frame, bool loop, int expected)
    {
        var go = new GameObject("a");
        var calls = go.AddComponent<Receiver>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimatorControllerLoader.FromJson(EventController.Replace("LOOP", loop ? "true" : "false"), "events");
        _host.FrameTime = frame;
        _host.StepSeconds(2.25f);
        Assert.Equal(Enumerable.Repeat("Mark7", expected), calls.Calls);
    }

    [Fact]
    public void Play_by_name_jumps_at_once_and_does_not_restart_a_playing_state_without_a_time()
    {
        var go = new GameObject("stop");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimationFixtures.Load(_host, "levelpath");
        // No step comes between Play and the check, so the state has to change inside the call.
        anim.Play("Blink");
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Blink"));
        _host.StepSeconds(0.4f);
        Assert.True(go.transform.localScale.X > 1.2f);
        float t = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        anim.Play("Blink");
        // Exact equality is meant: without a time argument the playing state keeps its place, and
        // the explicit 0 below rewinds it.
        Assert.Equal(t, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        anim.Play("Blink", 0, 0f);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        anim.Play("Idle");
        _host.Step();
        // One step in Idle has to undo the scale Blink wrote, or it would stay on the object.
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void Chest_opens_on_its_trigger_and_calls_its_events_in_order()
    {
        var chest = new GameObject("Chest");
        // The joint must be called Lid for the chest's clips to find it.
        var lid = AnimationFixtures.Joint(chest.transform, "Lid", 0, 0.5f, -0.5f);
        var calls = chest.AddComponent<Receiver>();
        var anim = chest.AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimationFixtures.Load(_host, "chest");
        _host.StepSeconds(0.5f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        // The way a scene call opens it: a method by name with one argument.
        MethodCalls.Call(anim, "SetTrigger", "Open");
        _host.StepSeconds(1.5f);
        // The lid's forward starts level along Z; a Y above 0.8 means it has tilted up by more
        // than 53 degrees.
        Assert.True(lid.forward.Y > 0.8f, $"lid forward {lid.forward}");
        Assert.Equal(new[] { "confettix", "Tresurer" }, calls.Calls);
    }

    /// <summary>
    /// Each row gives the JSON, the element to be named, the key and part of the problem text. A
    /// dash stands where no element applies. Transitions, curves and keys are numbered from 1, but
    /// JSON paths such as layers[0] count from 0. A layer without a name is reported as 'Base', and
    /// a condition without an op as 'If'. The last three rows fail while the JSON is being read, so
    /// their problem gives a line number.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""", "-", "layers", "at least one layer")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "nope" } ] } ] }""", "layer 'Base', state 'A'", "clip", "unknown clip 'nope'")]
    [InlineData("""{ "layers": [ { "defaultState": "Z", "states": [ { "name": "A" } ] } ] }""", "layer 'Base'", "defaultState", "'Z' is not one of its states (A)")]
    [InlineData("""{ "parameters": [ { "name": "S", "type": "int" } ], "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "when": [ { "param": "S", "op": "Equals" } ] } ] } ] }""", "layer 'Base', transition 1 (A -> B)", "to", "unknown state 'B'")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "when": [ { "param": "Speed" } ] } ] } ] }""", "layer 'Base', transition 1 (* -> A)", "when.param", "unknown parameter 'Speed'")]
    [InlineData("""{ "parameters": [ { "name": "S", "type": "int" } ], "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "when": [ { "param": "S" } ] } ] } ] }""", "layer 'Base', transition 1 (* -> A)", "when.op", "condition 'If' does not apply to int parameter 'S'")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" }, { "name": "B" } ], "transitions": [ { "from": "A", "to": "B" } ] } ] }""", "layer 'Base', transition 1 (A -> B)", "when", "needs a condition or an exit time")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "c" } ] } ], "clips": { "c": { "curves": [ { "path": "x", "rotation": [[0, 1, 2]] } ] } } }""", "clip 'c', curve 1 ('x' rotation), key 1", "rotation", "expected [time, x, y, z]")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" } ] } ], "lyers": 1 }""", "-", "lyers", "line 1")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "speed": "fast" } ] } ] }""", "layers[0].states[0]", "speed", "line 1")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" } ] } """, "-", "layers[1]", "line 1")]
    public void Broken_controller_files_fail_naming_the_file_the_element_and_the_key(string json, string where, string field, string problem)
    {
        var ex = Assert.Throws<AnimatorFileException>(() => AnimatorControllerLoader.FromJson(json, "t", "content/animators/t.json"));
        Assert.StartsWith($"content/animators/t.json: {where}: {field}: ", ex.Message);
        Assert.Contains(problem, ex.Problem);
        // The whole report must fit one line, even when the failure began in the JSON reader.
        Assert.DoesNotContain("\n", ex.Message);
    }

    [Theory]
    [InlineData("enemy")]
    [InlineData("gun")]
    [InlineData("levelpath")]
    [InlineData("chest")]
    public void Shipped_controllers_resolve_by_name_through_the_assets(string name)
    {
        _host.Engine.ContentDirectory = AnimationFixtures.ContentDirectory;
        MotionAssets.Install(_host.Engine);
        var c = Assets.Of(_host.Engine).Get<AnimatorController>(name);
        Assert.NotNull(c);
        Assert.Contains(name, Assets.Of(_host.Engine).NamesOf(typeof(AnimatorController)));
        // An unknown name gives null, not an exception, so callers have to check.
        Assert.Null(Assets.Of(_host.Engine).Get<AnimatorController>("no such controller"));
    }
}
