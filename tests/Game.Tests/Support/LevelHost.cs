using Railshot.Platform.Content;
using Railshot.Platform.Input;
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
        Host = Start(scene, seed, prefs, input: null);
        Host.Step();
    }

    /// <summary>
    /// The same level with <paramref name="input"/> as the engine's input source from before the load,
    /// as the game session installs the bot: its first frame is the scene's first frame.
    /// </summary>
    public LevelHost(IInputSource input, string scene = "1", int seed = 1, Action<IPrefsStore>? prefs = null)
    {
        Host = Start(scene, seed, prefs, input);
    }

    private static HeadlessHost Start(string scene, int seed, Action<IPrefsStore>? prefs, IInputSource? input)
    {
        var store = new MemoryPrefsStore();
        prefs?.Invoke(store);
        var host = new HeadlessHost(seed, store);
        var content = ContentLibrary.Of(host.Engine);
        Assert.Empty(content.Build.Problems);
        content.RegisterScenes();
        host.Engine.MakeCurrent();
        if (input is not null) host.Engine.Input.Source = input;
        host.Engine.Scenes.LoadNow(scene);
        return host;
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
    public void TapWidget(string name) => TapWidget(Named(name));

    public void TapWidget(GameObject widget)
    {
        Assert.True(widget.activeInHierarchy, $"'{widget.name}' is hidden");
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

    /// <summary>The final round of the level (the flow reaches it at stage 4).</summary>
    public Railshot.Game.Enemies.FinalRound Round =>
        Railshot.Game.Enemies.FinalRound.Instance ?? throw new Xunit.Sdk.XunitException("no final round in the scene");

    /// <summary>Every sound the silent backend was asked to play.</summary>
    public Railshot.Platform.Audio.NullAudioBackend Sounds =>
        Railshot.Platform.Audio.AudioSystem.Of(Engine).Recorder ?? throw new Xunit.Sdk.XunitException("audio is not on the silent backend");

    /// <summary>
    /// Skips the fights: puts the dolly at the finish of stage 3 and lets the flow ride on into stage 4
    /// (win banner, one second, the climb to the first rung) until round 1's targets are up.
    /// </summary>
    public Railshot.Game.Enemies.FinalRound EnterFinalRound()
    {
        var flow = Flow;
        flow.level = 3;
        var dolly = flow.virtualCamera?.Dolly ?? throw new Xunit.Sdk.XunitException("no dolly");
        dolly.PathPosition = flow.pathLocation[3];
        PressStart();
        var round = Round;
        StepUntil(() => flow.level == 4 && !flow.isMoving && round.round1[1].activeSelf, "round 1's targets up");
        return round;
    }

    /// <summary>Taps the pointer so the weapon's shot flies through <paramref name="target"/> (shots leave from a hand, not the eye).</summary>
    public void ShootAt(Vector3 target)
    {
        var cam = Camera.main ?? throw new Xunit.Sdk.XunitException("no main camera");
        TapAt(AimThrough(cam, target));
    }

    private static Vector3 AimThrough(Camera cam, Vector3 target)
    {
        var gun = EngineObject.FindObjectOfType<Railshot.Game.Weapons.Gun>();
        var muzzle = gun == null ? null : gun.canHOLD ? gun.shootPoint : gun.isRightHand ? gun.rightHandShootPoint : gun.leftHandShootPoint;
        if (gun == null || muzzle == null) return target;
        var local = Vector3.Transform(muzzle.position - gun.transform.position, Quaternion.Inverse(gun.transform.rotation));
        var from = muzzle.position;
        var aim = target;
        for (int i = 0; i < 3; i++)
        {
            var forward = cam.transform.forward;
            var dir = target - from;
            float along = Vector3.Dot(dir, forward);
            aim = along <= 1e-3f ? target : from + dir * ((gun.rangeSpeed - Vector3.Dot(from - cam.transform.position, forward)) / along);
            var turned = Rotations.LookRotation(aim - gun.transform.position, MathUtil.Up);
            from = gun.transform.position + Vector3.Transform(local, turned);
        }
        return aim;
    }

    public void Dispose() => Host.Dispose();
}
