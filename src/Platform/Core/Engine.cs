using Railshot.Platform.Input;
using Railshot.Platform.Storage;

namespace Railshot.Platform.Core;

/// <summary>
/// One running game: its clock, scenes, input, log, random numbers, saved store and subsystems.
/// The engine of the current thread is reached through the static facades (<see cref="Time"/>, <see cref="SceneManager"/>...).
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<Exception> _exceptions = new();

    internal Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _current = this;
        Clock = new Clock();
        Logger = new LogSink(options.LogOutput, options.CaptureLog);
        Rng = new RandomSource(options.Seed);
        Seed = options.Seed;
        Prefs = options.Prefs ?? new MemoryPrefsStore();
        Input = new InputState(options.InputSource ?? new ScriptedInput());
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        DataDirectory = options.DataDirectory;
        ContentDirectory = options.ContentDirectory ?? ContentRoot.Find() ?? Path.Combine(Directory.GetCurrentDirectory(), "content");
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneSystem(this);
    }

    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread.");

    internal static Engine? CurrentOrNull => _current;

    /// <summary>Makes this the engine the static facades talk to on this thread.</summary>
    public void MakeCurrent() => _current = this;

    public Clock Clock { get; }
    public LogSink Logger { get; }
    internal RandomSource Rng { get; }
    public int Seed { get; }
    public IPrefsStore Prefs { get; set; }
    public InputState Input { get; }
    public SceneSystem Scenes { get; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    internal string DataDirectory { get; set; }
    public string ContentDirectory { get; set; }
    public bool QuitRequested { get; private set; }

    /// <summary>False while the window is in the background (the host then runs one frame and holds).</summary>
    public bool Focused { get; set; } = true;
    internal bool InFrame { get; private set; }

    /// <summary>Values of <see cref="PerEngine{T}"/> statics.</summary>
    internal Dictionary<object, object?> Statics { get; } = new(ReferenceEqualityComparer.Instance);

    internal Lifecycle Lifecycle { get; }
    internal CoroutineRunner Coroutines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Exceptions caught from game code, in order. The frame loop never lets one escape.</summary>
    public IReadOnlyList<Exception> Exceptions => _exceptions;

    public int ExceptionCount { get; private set; }

    internal void RequestQuit() => QuitRequested = true;

    // ---- services and systems ---------------------------------------------------------------

    /// <summary>The engine's single instance of a service, made on first use.</summary>
    public T Service<T>(Func<Engine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        if (made is EngineSystem sys) AddSystem(sys);
        return made;
    }

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is EngineSystem sys && !_systems.Contains(sys)) AddSystem(sys);
    }

    public void AddSystem(EngineSystem system)
    {
        // After every system of its place or an earlier one: systems sharing a place run in the order they came.
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
        _systemSnapshot = _systems.ToArray();
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    internal void Frame(float realSeconds)
    {
        MakeCurrent();
        InFrame = true;
        // Async game code started during the frame comes back to this engine's main thread.
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(TimerService.Of(this).Context);
        try
        {
            Clock.BeginFrame(realSeconds);
            Input.BeginFrame(ScreenWidth, ScreenHeight);

            Lifecycle.RunPendingStarts();
            while (Clock.TryTakeFixedStep())
            {
                Clock.InFixedStep = true;
                Input.InFixedStep = true;
                try
                {
                    Lifecycle.RunPendingStarts();
                    Lifecycle.FixedUpdates.ForEach(static b => b.FixedUpdate(), this, "FixedUpdate");
                    RunSystems(Phase.FixedStep, Clock.fixedDeltaTime);
                }
                finally
                {
                    Clock.InFixedStep = false;
                    Input.InFixedStep = false;
                    Input.EndFixedStep();
                }
            }

            Lifecycle.RunPendingStarts();
            Lifecycle.Updates.ForEach(static b => b.Update(), this, "Update");

            Coroutines.ResumeAll();
            Invokes.RunDue();
            float dt = Clock.deltaTime;
            RunSystems(Phase.Update, dt);

            Lifecycle.LateUpdates.ForEach(static b => b.LateUpdate(), this, "LateUpdate");
            RunSystems(Phase.LateUpdate, dt);

            Lifecycle.ProcessDestroys();
            Scenes.AdvanceLoads();
            RunSystems(Phase.EndFrame, 0f);
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private enum Phase { FixedStep, Update, LateUpdate, EndFrame }

    private EngineSystem[] _systemSnapshot = Array.Empty<EngineSystem>();

    /// <summary>The systems in the order each phase runs them.</summary>
    internal IReadOnlyList<EngineSystem> Systems => _systemSnapshot;

    /// <summary>Runs one phase of every system; a system added during the phase joins from the next one.</summary>
    private void RunSystems(Phase phase, float dt)
    {
        foreach (var s in _systemSnapshot)
        {
            try
            {
                switch (phase)
                {
                    case Phase.FixedStep: s.FixedStep(dt); break;
                    case Phase.Update: s.Update(dt); break;
                    case Phase.LateUpdate: s.LateUpdate(dt); break;
                    default: s.EndFrame(); break;
                }
            }
            catch (Exception ex)
            {
                ReportException(null, $"{s.GetType().Name}.{phase}", ex);
            }
        }
    }

    /// <summary>Calls a hook of a behaviour; an exception is logged and counted, never rethrown.</summary>
    internal void SafeCall(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            ReportException(b, hook, ex);
        }
    }

    /// <summary>Delivers a callback to a behaviour with the same guard as the frame loop's hooks.</summary>
    internal void Deliver<TArg>(Behaviour b, string hook, TArg arg, Action<Behaviour, TArg> call)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception ex)
        {
            ReportException(b, hook, ex);
        }
    }

    /// <summary>Tells every live behaviour that the game is closing, while the store is still open, once.</summary>
    private void NotifyQuit()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        var previous = _current;
        _current = this;
        try
        {
            foreach (var b in EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true))
                if (!b.IsDestroyed) SafeCall(b, "OnApplicationQuit", static x => x.OnApplicationQuit());
        }
        finally
        {
            _current = previous;
        }
    }

    private bool _quitNotified;

    public void ReportException(Behaviour? b, string where, Exception ex)
    {
        CountException(ex);
        var who = b is null ? where : $"{b.GetType().Name}.{where} on '{b.name}'";
        var at = ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        Logger.Write($"Exception in {who}: {ex.GetType().Name}: {ex.Message} {at}");
    }

    internal void CountException(Exception ex)
    {
        ExceptionCount++;
        if (_exceptions.Count < 100) _exceptions.Add(ex);
    }

    public void Dispose()
    {
        NotifyQuit();
        foreach (var s in _services.Values.OfType<IDisposable>()) s.Dispose();
        _services.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
