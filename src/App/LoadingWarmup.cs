using Railshot.Game.Bot;
using Railshot.Game.Flow;
using Railshot.Platform.Content;
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;
using Railshot.Platform.Storage;

namespace Railshot.App;

/// <summary>
/// Uses the loading screen's wait: plays the first level out of sight, a slice each frame, so the real first
/// fight runs on compiled code (bursts, threaded physics, the draw walk), then compiles the level scenes
/// the player will move on to, so a level change only builds from its kept plan. Stops the moment the
/// loading screen goes.
/// </summary>
internal sealed class LoadingWarmup : EngineSystem
{
    // Hidden frames a real frame plays: a count, not a time budget, so a headless run repeats exactly
    // (object and body ids are handed out process-wide).
    private const int FramesPerSlice = 6;
    // Enough of level 1 for a fight with bursts, the ride and the gallery's first shots.
    private const int HiddenFrames = 1400;

    private readonly Engine _engine;
    private readonly Queue<string> _plans = new();
    private HeadlessHost? _hidden;
    private AutoPlayer? _bot;
    private CountingRenderBackend? _backend;
    private const int WaitFrames = 2;
    private int _realFrames;
    private int _frames;
    private bool _hiddenDone;
    private bool _done;

    private LoadingWarmup(Engine engine)
    {
        _engine = engine;
        var build = ContentLibrary.Of(engine).Build;
        foreach (var s in build.Scenes)
            if (int.TryParse(s, out _)) _plans.Enqueue(s);
    }

    /// <summary>Adds the warm-up to an engine that opens on the loading screen.</summary>
    public static void Attach(Engine engine) => engine.AddSystem(new LoadingWarmup(engine));

    /// <summary>Frames of the hidden level played so far (the bench reports it).</summary>
    public int HiddenFramesPlayed => _frames;

    public override void EndFrame()
    {
        // The first frames go out at once (launch to first frame); the warming starts just after.
        if (_done || ++_realFrames <= WaitFrames) return;
        if (LoadingHandler.Instance is not { } screen || screen == null || !screen.isActiveAndEnabled)
        {
            Stop();
            return;
        }
        try
        {
            if (!_hiddenDone)
                for (int i = 0; i < FramesPerSlice && !_hiddenDone; i++) Work();
            else Work();
        }
        catch (Exception ex)
        {
            // Warming is only ever a help: a fault here must not touch the real run.
            _engine.Logger.Write($"warm-up stopped: {ex.GetType().Name}: {ex.Message}");
            Stop();
        }
        finally
        {
            _engine.MakeCurrent();
        }
    }

    private void Work()
    {
        if (!_hiddenDone && _hidden is null)
        {
            PhysicsWorld.StartWorkers();
            _hidden = new HeadlessHost(_engine.Seed, new MemoryPrefsStore());
            var session = new GameSession(_hidden.Engine, new RunOptions { Level = "1", Autoplay = true, Seed = _engine.Seed });
            if (!session.Start(TextWriter.Null))
            {
                EndHidden();
                return;
            }
            _bot = session.Bot;
            _backend = new CountingRenderBackend();
            return;
        }
        if (!_hiddenDone)
        {
            _hidden!.Step();
            SceneRenderer.Of(_hidden.Engine).Render(_hidden.Engine, _backend!);
            if (++_frames >= HiddenFrames || _bot!.Done || _hidden.Engine.QuitRequested) EndHidden();
            return;
        }
        _engine.MakeCurrent();
        if (_plans.TryDequeue(out var scene))
        {
            ContentLibrary.Of(_engine).PrepareScene(scene);
            return;
        }
        _done = true;
        // Still behind the loading screen: the kept plans and what the hidden level left are young, and the
        // first collection after this one would have to move them all, at the first level change. One full
        // collection here, where nobody is playing, takes them to the old generation and the rest away.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        // A full collection takes what was youngest (the plans compiled last) only as far as the middle generation,
        // where the first level change would have to move them on: a second, young collection does it now.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    private void EndHidden()
    {
        if (_hidden is not null) SceneRenderer.Of(_hidden.Engine).GiveBatchesTo(SceneRenderer.Of(_engine));
        _hidden?.Dispose();
        _hidden = null;
        _bot = null;
        _hiddenDone = true;
    }

    private void Stop()
    {
        EndHidden();
        _plans.Clear();
        _done = true;
    }
}
