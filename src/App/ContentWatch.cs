using Railshot.Game.Flow;
using Railshot.Platform.Animation;
using Railshot.Platform.Content;
using Railshot.Platform.Core;
using Railshot.Platform.Rendering;

namespace Railshot.App;

/// <summary>
/// --watch: when a file of the running level changes on disk (its scene, a prefab it places, a controller or a
/// material), the level is checked the way validate checks it and, if it passes, loaded again and brought back
/// to the stage it was at. A file that does not pass leaves the level running as it was, with its validate line
/// across the top of the view until a later save mends it.
/// </summary>
public sealed class ContentWatch : EngineSystem, IDisposable
{
    private readonly Engine _engine;
    private readonly ContentLibrary _content;
    private readonly ContentWatcher _watcher;
    private readonly TextWriter _log;
    private string? _scene;
    private string? _problem;
    private int _resumeStage = -1;
    private GameManager? _replaced;
    private bool _resumePending;
    private bool _newLevelSeen;
    private int _resumeWait;
    private int _tracked;
    private bool _warmed;
    private const int ResumeWaitFrames = 300;

    private ContentWatch(Engine engine, TextWriter log, ContentWatcher? watcher = null)
    {
        _engine = engine;
        _content = ContentLibrary.Of(engine);
        _watcher = watcher ?? new ContentWatcher(_content.Source, engine.ContentDirectory);
        _log = log;
    }

    /// <summary>Starts watching the engine's content folder for the level that is running.</summary>
    public static ContentWatch Attach(Engine engine, TextWriter log, ContentWatcher? watcher = null)
    {
        var watch = new ContentWatch(engine, log, watcher);
        engine.AddSystem(watch);
        return watch;
    }

    /// <summary>The validate line shown for the change that was refused; null while the level is as its files say.</summary>
    public string? Problem => _problem;

    /// <summary>Reloads done so far.</summary>
    public int Reloads { get; private set; }

    public override void EndFrame()
    {
        var scene = _engine.Scenes.GetActiveScene().name;
        if (_resumePending) Resume();
        if (scene != _scene || _tracked != Reloads)
        {
            // A new scene, or this one loaded again: its files (and so the stamps to poll) may differ.
            _scene = scene;
            _tracked = Reloads;
            Track(scene);
            if (!_warmed)
            {
                // The first check compiles the checking code: done now, the first save reloads as fast as the rest.
                _warmed = true;
                ContentValidator.CheckOne(_content.Source, scene, _content.Types);
            }
        }
        // A restart or a lost level loads the scene anew, which takes the banner with it.
        if (_problem is not null && ContentErrorBanner.Shown is null) ContentErrorBanner.Show(_problem);

        var batch = _watcher.TakeSettled();
        if (batch is null) return;
        var files = _problem is null ? _content.FilesOf(scene) : null;
        if (!batch.Any(p => ContentWatcher.Concerns(p, scene, files))) return;
        if (GameManager.OnLoading || _resumePending)
        {
            // A level change is under way: look again once it is done.
            foreach (var p in batch) _watcher.Notice(p);
            return;
        }
        Check(scene, batch);
    }

    private void Check(string scene, IReadOnlyCollection<string> changed)
    {
        var problems = ContentValidator.CheckOne(_content.Source, scene, _content.Types);
        if (problems.Count > 0)
        {
            _problem = problems.Count == 1 ? problems[0].ToString() : $"{problems[0]}\n(and {problems.Count - 1} more, in the log)";
            ContentErrorBanner.Show(_problem);
            foreach (var p in problems) _log.WriteLine($"watch: not reloaded: {p}");
            return;
        }
        if (_problem is not null) ContentErrorBanner.Hide();
        _problem = null;

        var flow = EngineObject.FindObjectOfType<GameManager>();
        _resumeStage = flow?.ResumableStage ?? -1;
        _replaced = flow;
        Forget(changed);
        Time.timeScale = 1f;
        SceneManager.LoadScene(scene);
        // Before play started there is nothing to bring back: the reloaded level opens on its start screen.
        _resumePending = _resumeStage >= 0;
        _newLevelSeen = false;
        _resumeWait = 0;
        Reloads++;
        _log.WriteLine(_resumeStage < 0 ? $"watch: reloaded scene {scene}" : $"watch: reloaded scene {scene} at stage {_resumeStage}");
    }

    /// <summary>Once the reloaded level has had its first frame (its components started), it is brought to the stage it was at.</summary>
    private void Resume()
    {
        var flow = EngineObject.FindObjectOfType<GameManager>();
        if (flow == null || ReferenceEquals(flow, _replaced))
        {
            // Still loading; a level that never comes (the player moved on) is given up after a few seconds.
            if (++_resumeWait > ResumeWaitFrames) _resumePending = false;
            return;
        }
        if (!_newLevelSeen)
        {
            _newLevelSeen = true;
            return;
        }
        _resumePending = false;
        _replaced = null;
        flow.ResumeAt(_resumeStage);
    }

    /// <summary>The next load reads every file afresh; a changed controller or material is read again too.</summary>
    private void Forget(IReadOnlyCollection<string> changed)
    {
        _content.ForgetCompiled();
        var assets = Assets.Of(_engine);
        bool all = changed.Contains(ContentWatcher.Everything);
        foreach (var name in ControllerNames(all ? null : changed)) assets.Forget<AnimatorController>(name);
        foreach (var p in all ? _content.Source.List("Materials") : changed.Where(c => c.StartsWith("Materials/", StringComparison.Ordinal)))
            Resources.Forget(_engine, p[..^".json".Length]);
    }

    private IEnumerable<string> ControllerNames(IReadOnlyCollection<string>? changed)
    {
        var files = changed ?? _content.Source.List("animators").ToList();
        foreach (var p in files)
            if (p.StartsWith("animators/", StringComparison.Ordinal) && p.EndsWith(".json", StringComparison.Ordinal))
                yield return p["animators/".Length..^".json".Length];
    }

    /// <summary>The files polled besides the folder watch: the scene's own, its prefabs, the controllers and materials.</summary>
    private void Track(string scene)
    {
        var files = new List<string> { BuildList.ScenePath(scene) };
        if (_content.FilesOf(scene) is { } used) files.AddRange(used);
        files.AddRange(_content.Source.List("animators"));
        files.AddRange(_content.Source.List("Materials"));
        _watcher.Track(files.Distinct());
    }

    public void Dispose() => _watcher.Dispose();
}
