/*
 * Drives the content watcher against a private copy of the content on a headless engine, editing
 * the scene file of level 1 while the level is being played. The single test goes through three
 * saves in order: a valid change, a broken one and a mended one, each judged against the state the
 * previous one left. Time for the watcher is the field _now, which only the local function Saved
 * moves on, so no real waiting is involved. Whether a reload happened is seen from the reload
 * count and from the GameManager being a different object.
 */
using Railshot.Game.Flow;
using Railshot.Platform.Animation;
using Railshot.Platform.Content;
using Railshot.Platform.Storage;
using Railshot.Platform.UI;

namespace Railshot.App.Tests.Watch;

/// <summary>
/// --watch on the headless engine: a saved level comes back at the stage it was at, and a save that does not
/// pass validate leaves the level as it was with the validate line up until the file is mended.
/// </summary>
public sealed class ContentWatchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railshot-watch-" + Guid.NewGuid().ToString("N"));
    private readonly string _scene;
    /// <summary>
    /// The watcher's clock, starting at zero. It is passed as a lambda that reads the field, so
    /// each change here is seen at the watcher's next look.
    /// </summary>
    private TimeSpan _now;

    public ContentWatchTests()
    {
        ContentTypes.UseComponentAssemblies(typeof(GameManager).Assembly);
        var shipped = ContentRoot.Find() ?? throw new DirectoryNotFoundException("the content folder");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_dir, "content", Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        _scene = Path.Combine(_dir, "content", "scenes", "1.json");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Must match the scene file letter for letter, spaces included, since Save searches for it as
    /// plain text. The 2.4 is the barrel's X, the number the test varies.
    /// </summary>
    private const string Barrel = "\"prefab\": \"hazards/barrel\", \"position\": [2.4, 0.6, 36.5]";

    /// <summary>
    /// Replaces text in the scene file on disk. The check comes first because Replace without a
    /// match would write the file back unchanged, and the test would fail later for no visible
    /// reason.
    /// </summary>
    private void Save(string from, string to)
    {
        var text = File.ReadAllText(_scene);
        Assert.Contains(from, text);
        File.WriteAllText(_scene, text.Replace(from, to));
    }

    [Fact]
    public void A_saved_level_comes_back_at_its_stage_and_a_broken_save_keeps_it_with_the_validate_line_up()
    {
        using var host = new HeadlessHost(1, new MemoryPrefsStore());
        // Set before the content library is asked for, so that the level is read from the copy the
        // test edits and not from the shipped files.
        host.Engine.ContentDirectory = Path.Combine(_dir, "content");
        var content = ContentLibrary.Of(host.Engine);
        content.RegisterScenes();
        Assert.Empty(MotionAssets.LoadAll(host.Engine));
        host.Engine.Scenes.LoadNow("1");
        // No directory is given, so the test reports its saves itself through Notice and does not
        // depend on when the file system sends its events.
        var watcher = new ContentWatcher(content.Source, directory: null, () => _now);
        var log = new StringWriter();
        using var watch = ContentWatch.Attach(host.Engine, log, watcher);
        host.Step(2);

        // Play to the second stop: start, the first group counted as cleared, the ride on.
        var first = EngineObject.FindObjectOfType<GameManager>()!;
        GameObject.Find("StartButton")!.GetComponent<Button>()!.onClick.Invoke();
        first.enemiesKilled = first.enemiesCount;
        // Being at stage 1 and not moving could already be true before the ride sets off, so the
        // path position is checked too. The wait gives up after 600 steps.
        Assert.True(host.StepUntil(() => first.level == 1 && !first.isMoving && first.virtualCamera!.Dolly!.PathPosition > 0.5f, 600));

        // The order matters: the file is written, the watcher is told, and then the clock moves 10
        // ms past the quiet time, so the next steps find the save settled and act on it.
        void Saved(string from, string to)
        {
            Save(from, to);
            watcher.Notice("scenes/1.json");
            _now += ContentWatcher.Quiet + TimeSpan.FromMilliseconds(10);
        }

        Saved(Barrel, Barrel.Replace("2.4", "3.4"));
        // A different GameManager that is already at level 1 shows that the scene was rebuilt and
        // its stage carried over.
        Assert.True(host.StepUntil(() => watch.Reloads == 1 && EngineObject.FindObjectOfType<GameManager>() is { level: 1 } f && f != first, 30));
        host.Step();
        var flow = EngineObject.FindObjectOfType<GameManager>()!;
        Assert.True(flow.canPlay, "play goes on without the start screen");
        // Exact equality is meant: the camera has to be put at the second stop, not be riding
        // towards it. The first group must then be empty, and the enemy count must be that of the
        // second group.
        Assert.Equal(flow.pathLocation[1], flow.virtualCamera!.Dolly!.PathPosition);
        Assert.Equal(0, flow.levelEnemies[0].transform.childCount);
        Assert.Equal(flow.levelEnemies[1].transform.childCount, flow.enemiesCount);
        Assert.Equal(3.4f, EngineObject.FindObjectOfType<Railshot.Game.Enemies.ExplosionBarrel>()!.transform.position.X, 3);

        // A save that breaks the file: the level stays, the line validate gives is shown.
        Saved(Barrel.Replace("2.4", "3.4"), Barrel.Replace("2.4", "\"near\""));
        host.Step(3);
        const string line = "content/scenes/1.json: hazards/barrel: position: expected [x, y, z], got an array";
        Assert.Equal(line, watch.Problem);
        Assert.Equal(line, ContentErrorBanner.Shown);
        // The same object and a reload count still at 1 show that the running level was left
        // alone, not rebuilt from the last good file.
        Assert.Same(flow, EngineObject.FindObjectOfType<GameManager>());
        Assert.Equal(1, watch.Reloads);

        // Mended: it reloads, still at the second stage, and the line goes.
        Saved(Barrel.Replace("2.4", "\"near\""), Barrel);
        // Compared with flow, the object that lived through the broken save, so only a new reload
        // can satisfy the wait.
        Assert.True(host.StepUntil(() => watch.Reloads == 2 && EngineObject.FindObjectOfType<GameManager>() is { level: 1 } f && f != flow, 30), log.ToString() + EngineObject.FindObjectOfType<GameManager>()?.level);
        Assert.Null(watch.Problem);
        Assert.Null(ContentErrorBanner.Shown);
        // The broken save must have been handled as a reported problem, without an exception
        // counted by the engine at any point of the test.
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
