using Railshot.Game.Flow;
using Railshot.Platform.Services;

namespace Railshot.Game.Economy;

/// <summary>
/// Relays the game's events to the analytics and app-events services: starts both once per run, sends the
/// start-of-game event and forwards queued level records in batches about twice a second (in real time,
/// so a paused game still sends).
/// </summary>
public sealed class GameAnalytic : Behaviour
{
    private static readonly PerEngine<GameAnalytic> _instance = new();
    private static readonly PerEngine<List<LevelProgression>> _queue = new();

    public string _Analytics_ID = "";
    public string startTheGameEvent = "startTheGame";
    public string CompletedEvent = "Completed";
    public string FaildEvent = "Faild";
    public string PlayeLevelEvent = "finishedLevel";
    public float Check_UnSended_Events_rateTime = 0.5f;
    [NonSerialized] public float time;

    public static GameAnalytic? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>Records not yet sent; shared by every relay of the run.</summary>
    public static List<LevelProgression> v_LevelsProgressions => _queue.Value ??= new List<LevelProgression>();

    private static IAnalyticsService Progressions => Analytics.Progression(Engine.Current);

    private static IAppEventsService AppEvents => Analytics.AppEvents(Engine.Current);

    public static void AddProgression(LevelProgression record) => v_LevelsProgressions.Add(record);

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            transform.SetParent(null, true);
            Progressions.Initialise();
            Progressions.SetCustomId(_Analytics_ID);
            var appEvents = AppEvents;
            appEvents.Initialise(appEvents.ActivateApp);
            DontDestroyOnLoad(gameObject);
            return;
        }
        Instance.FireAllEvents();
        Destroy(gameObject);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        AppEvents.LogAppEvent(startTheGameEvent, null, null);
    }

    protected override void Update()
    {
        if (Instance != this) return;
        time += Time.unscaledDeltaTime;
        if (time > Check_UnSended_Events_rateTime)
        {
            FireAllEvents();
            time = 0f;
        }
    }

    public void FireAllEvents()
    {
        var queue = v_LevelsProgressions;
        if (queue.Count == 0) return;
        var progressions = Progressions;
        var appEvents = AppEvents;
        foreach (var record in queue.ToArray())
        {
            if (record == null) continue;
            // Any other state is not a level event and is dropped.
            if (!TryEventFor(record.state, out var status, out var appEvent)) continue;
            progressions.NewProgressionEvent(status, record.v_LevelName);
            appEvents.LogAppEvent(appEvent, null, record.getDictionaty());
        }
        queue.Clear();
    }

    // A started level sends the completed event's name, as the services were set up to expect.
    private bool TryEventFor(int state, out ProgressionStatus status, out string appEvent)
    {
        (status, appEvent) = state switch
        {
            0 => (ProgressionStatus.Start, CompletedEvent),
            1 => (ProgressionStatus.Complete, CompletedEvent),
            2 => (ProgressionStatus.Fail, FaildEvent),
            _ => (ProgressionStatus.Start, ""),
        };
        return state is >= 0 and <= 2;
    }
}
