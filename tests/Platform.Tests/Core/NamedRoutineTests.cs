/*
 * Checks that a method returning IEnumerator really runs when it is reached by name through
 * SendMessage, a scene event or an animation event. Calling a C# iterator only creates its
 * enumerator, so "lit" shows up only if the engine advances it, and "bang" only if the engine also
 * honours the wait. The tests start the routine, step the headless host past the wait and compare
 * the recorded words.
 */
using System.Collections;
using Railshot.Platform.Animation;

namespace Railshot.Platform.Tests.Core;

/// <summary>Methods called by name that return a timed routine: the routine runs, hosted where it was called.</summary>
public sealed class NamedRoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Fuse : Behaviour
    {
        public readonly List<string> Seen = new();

        public IEnumerator Burn()
        {
            Seen.Add("lit");
            yield return new WaitForSeconds(0.5f);
            Seen.Add("bang");
        }

        public IEnumerator BurnFor(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            // The invariant culture keeps the decimal point, so the expected "bang 0.2" holds on a
            // machine that writes 0,2.
            Seen.Add("bang " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The clip lasts 1 s, does not loop and has its event at 0.1 s, so Burn fires once in the 0.75
    /// s the test plays.
    /// </summary>
    private const string EventController = """
        { "parameters": [],
          "layers": [ { "defaultState": "A", "states": [ { "name": "A", "clip": "c" } ] } ],
          "clips": { "c": { "length": 1, "loop": false,
                            "curves": [ { "path": "", "position": [[0, 0,0,0], [1, 1,0,0]] } ],
                            "events": [ { "time": 0.1, "function": "Burn" } ] } } }
        """;

    public static TheoryData<string> Ways => new() { "message", "button", "animation event" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_routine_called_by_name_runs_to_its_end(string way)
    {
        var go = new GameObject("fuse");
        var fuse = go.AddComponent<Fuse>();
        switch (way)
        {
            case "message":
                go.SendMessage("Burn");
                break;
            case "button":
                var click = new SceneEvent();
                click.calls.Add(new PersistentCall { target = fuse, method = "Burn" });
                click.Invoke();
                break;
            default:
                go.AddComponent<Animator>().runtimeAnimatorController = AnimatorControllerLoader.FromJson(EventController, "fuse");
                // Passes the event at 0.1 s but stays well inside the 0.5 s wait that Burn then
                // begins. The other two ways need no step, because the call itself runs the
                // routine up to its first yield.
                _host.StepSeconds(0.15f);
                break;
        }
        Assert.Equal(new[] { "lit" }, fuse.Seen);
        _host.StepSeconds(0.6f);
        Assert.Equal(new[] { "lit", "bang" }, fuse.Seen);
    }

    [Fact]
    public void The_routine_takes_its_argument_and_stops_with_its_host()
    {
        var go = new GameObject("fuse");
        var fuse = go.AddComponent<Fuse>();
        go.SendMessage("BurnFor", 0.2f);
        _host.StepSeconds(0.3f);
        Assert.Equal(new[] { "bang 0.2" }, fuse.Seen);

        // Switched off before its wait ends, the host takes the routine with it.
        go.SendMessage("Burn");
        go.SetActive(false);
        _host.StepSeconds(1f);
        go.SetActive(true);
        _host.StepSeconds(1f);
        // "lit" was added by the call, before the object was switched off. Switching it on again
        // does not resume the dropped routine, so no plain "bang" follows.
        Assert.Equal(new[] { "bang 0.2", "lit" }, fuse.Seen);
    }
}
