using Railshot.Platform.Content;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Support;

/// <summary>
/// A headless engine with the game's content registered and one scene loaded: the harness the
/// flow, combat and final-round tests drive frame by frame.
/// </summary>
public sealed class LevelHost : IDisposable
{
    public LevelHost(string scene = "1", int seed = 1, Action<IPrefsStore>? prefs = null)
    {
        var store = new MemoryPrefsStore();
        prefs?.Invoke(store);
        Host = new HeadlessHost(seed, store);
        var content = ContentLibrary.Of(Engine);
        Assert.Empty(content.Build.Problems);
        content.RegisterScenes();
        Engine.MakeCurrent();
        Engine.Scenes.LoadNow(scene);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public GameManager Flow => Single<GameManager>();

    public IReadOnlyList<string> Log => Host.LogLines;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until the condition holds; fails the test with <paramref name="what"/> when it never does.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 60 * 30) =>
        Assert.True(Host.StepUntil(condition, maxFrames), $"never happened within {maxFrames} frames: {what}");

    public T Single<T>() where T : class =>
        EngineObject.FindObjectOfType<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in the scene");

    public T[] All<T>(bool includeInactive = false) where T : class => EngineObject.FindObjectsOfType<T>(includeInactive);

    public GameObject Named(string name) =>
        GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}' in the scene");

    /// <summary>Taps the pixel under a world point, as the player would.</summary>
    public void TapAt(Vector3 world)
    {
        var cam = Camera.main ?? throw new Xunit.Sdk.XunitException("no main camera");
        var s = cam.WorldToScreenPoint(world);
        Host.Tap(s.X, s.Y);
    }

    /// <summary>Taps the middle of an interface widget (a button), through the pointer.</summary>
    public void TapWidget(string name)
    {
        var widget = Named(name);
        Assert.True(widget.activeInHierarchy, $"'{name}' is hidden");
        var r = widget.GetComponent<Railshot.Platform.UI.RectTransform>()!.ScreenRect;
        Host.Tap(r.x + r.width / 2, r.y + r.height / 2);
        Step(2);
    }

    /// <summary>Taps the start screen's button, as the player does.</summary>
    public void PressStart()
    {
        TapWidget("StartButton");
        Assert.True(Flow.canPlay, "the start button did not allow play");
    }

    /// <summary>Lines of the log that contain <paramref name="text"/>.</summary>
    public int CountLog(string text) => Log.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The saved progress store of the running engine.</summary>
    public IPrefsStore Prefs => Engine.Prefs;

    /// <summary>
    /// Kills <paramref name="enemy"/> the way its body part reports a kill: once per enemy, one more on
    /// the flow controller's kill counter, and the enemy object goes away.
    /// </summary>
    public void ReportKill(Railshot.Game.Enemies.Enemy enemy)
    {
        if (enemy.KillReported) return;
        enemy.KillReported = true;
        Flow.enemiesKilled++;
        EngineObject.Destroy(enemy.gameObject);
    }

    /// <summary>Reports the kill of every enemy of stage group <paramref name="group"/> (0 to 2).</summary>
    public void ClearStage(int group)
    {
        var enemies = group switch { 0 => Flow.groupTargets1, 1 => Flow.groupTargets2, _ => Flow.groupTargets3 };
        foreach (var e in enemies)
            if (e != null) ReportKill(e);
    }

    public void Dispose() => Host.Dispose();
}
