using Railshot.Game.Enemies;
using Railshot.Game.Weapons;

namespace Railshot.Game.Flow;

/// <summary>
/// Keeps a record of every level played, whoever plays it: one entry per try, a restarted loss
/// included. A won level stays open until the next level starts, so its coins are counted after the
/// new-weapon screen has paid the reward.
/// </summary>
public sealed class LevelRecorder : EngineSystem
{
    private readonly List<LevelRecord> _closed = new();
    private LevelRecord? _open;
    private GameManager? _flow;
    private GameManager? _notALevel;

    public static LevelRecorder Of(Engine engine) => engine.Service(static _ => new LevelRecorder());

    /// <summary>Levels whose try is over: lost, or won and paid.</summary>
    public IReadOnlyList<LevelRecord> Closed => _closed;

    /// <summary>The level under way (or won and not yet paid), if any.</summary>
    public LevelRecord? Open => _open;

    /// <summary>Won levels whose reward has been paid and whose next level has started.</summary>
    public int LevelsWon { get; private set; }

    /// <summary>Every record, the open one last once its play has begun (a level left on its start screen is no try).</summary>
    public IEnumerable<LevelRecord> All => _open is { Played: true } ? _closed.Append(_open) : _closed;

    public sealed class LevelRecord
    {
        public string Scene = "";
        public int StageReached;
        public int Kills;
        public int Shots;
        public int Headshots;
        public string Result = "unfinished";
        public string? LoseReason;
        public int FinalScore;
        public int Stars;
        public bool ChestWon;
        public int CoinsAfter;
        public int MeterFills;
        public int Rockets;
        /// <summary>Times each hazard kind of the level went off.</summary>
        public IReadOnlyDictionary<string, int> Hazards = new Dictionary<string, int>();
        /// <summary>How many different enemy looks came to life.</summary>
        public int Looks;
        internal int ShotsAtStart;
        internal bool Played;
    }

    public override void EndFrame()
    {
        if (_flow == null)
        {
            var found = EngineObject.FindObjectOfType<GameManager>();
            if (found == null || found == _notALevel) return;
            // Only the numbered levels are tries; the playground's flow keeps its own counts.
            if (!Engine.Current.Scenes.BuildOrder.Contains(found.gameObject.scene.name))
            {
                _notALevel = found;
                return;
            }
            Begin(found);
        }
        // A lost try is closed at once; the restart brings a new level object and a new record.
        if (_open is not null) Watch(_flow!, _open);
    }

    private void Begin(GameManager flow)
    {
        // A level left from its start screen was no try; one played (or won and waiting for its pay) is closed.
        if (_open is { Played: true }) Close(_open);
        _flow = flow;
        _open = new LevelRecord
        {
            Scene = SceneManager.GetActiveScene().name,
            ShotsAtStart = Gun.ShotsFired,
            CoinsAfter = Prefs.GetInt(SaveKeys.Coins),
        };
    }

    private void Close(LevelRecord record)
    {
        record.CoinsAfter = Prefs.GetInt(SaveKeys.Coins);
        _closed.Add(record);
        if (record.Result == "won") LevelsWon++;
        _open = null;
    }

    private void Watch(GameManager flow, LevelRecord record)
    {
        record.CoinsAfter = Prefs.GetInt(SaveKeys.Coins);
        var ui = UIManager.Instance;
        if (record.Result == "won")
        {
            // The stars light one after another on the result screen.
            if (ui != null) record.Stars = Math.Max(record.Stars, CountStars(ui));
            return;
        }
        var stats = RunStats.Current;
        record.Played |= flow.canPlay;
        record.StageReached = Math.Max(record.StageReached, flow.level);
        record.Kills = stats.Kills;
        record.Hazards = stats.Hazards;
        record.Looks = stats.Looks.Count;
        record.Shots = Gun.ShotsFired - record.ShotsAtStart;
        record.Headshots = Prefs.GetInt(SaveKeys.Headshot);
        record.MeterFills = stats.MeterFills;
        record.Rockets = stats.Rockets;
        if (FinalRound.Instance is { } round) record.FinalScore = (int)round.finalScore;
        if (flow.isDead)
        {
            record.Result = "lost";
            record.LoseReason = stats.LoseReason ?? "the player lost";
            // A lost try is over at once; the restart is a new try.
            Close(record);
            return;
        }
        if (ui is { endButtons: { } end } && end.activeInHierarchy)
        {
            record.Result = "won";
            record.Stars = CountStars(ui);
            record.ChestWon = FinalRound.Instance is { won: true };
        }
    }

    private static int CountStars(UIManager ui)
    {
        int n = 0;
        if (ui.Star1 is { activeSelf: true }) n++;
        if (ui.Star2 is { activeSelf: true }) n++;
        if (ui.Star3 is { activeSelf: true }) n++;
        return n;
    }
}
