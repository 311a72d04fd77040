using Railshot.Game.Economy;
using Railshot.Game.Enemies;
using Railshot.Platform.Audio;

namespace Railshot.Game.Flow;

/// <summary>
/// Chooses the music for what is on screen, every frame: the start track on the loading and start
/// screens, each place's own track while it is fought, the rising gallery track in the final round
/// (louder layers join as the chest comes closer), and stings for a win, a loss, a run of head shots and
/// the new-weapon screen. The music sinks under the pause screen and under the lose view's slow motion.
/// Which track is which is content/music/cues.json's to say.
/// </summary>
public sealed class MusicCues : EngineSystem
{
    public const float PauseDuck = 0.35f;
    public const float LoseDuck = 0.4f;
    /// <summary>
    /// Head shots this close together (seconds of real time) make a run; the third of a run plays the sting,
    /// and a sting waits <see cref="StreakRest"/> after the last, so a sharp shooter is cheered, not nagged.
    /// </summary>
    public const float StreakGap = 2.5f;
    public const int StreakLength = 3;
    public const float StreakRest = 12f;

    private readonly Engine _engine;
    private Scene? _scene;
    private GameManager? _flow;
    private PauseOverlay? _pause;
    private GunLoading? _newWeapon;
    private int _lookAgainIn;
    private bool _inLevel;
    private bool _lost, _won, _galleryLost, _newWeaponShown;
    private int _headshots;
    private int _streak;
    private float _lastHeadshot = float.NegativeInfinity;
    private float _lastStreak = float.NegativeInfinity;

    private MusicCues(Engine engine) => _engine = engine;

    public static MusicCues Of(Engine engine) => engine.Service(static e => new MusicCues(e));

    private MusicSystem Music => MusicSystem.Of(_engine);

    public override void LateUpdate(float dt)
    {
        var music = Music;
        if (!music.Enabled) return;
        var scene = SceneManager.GetActiveScene();
        if (!ReferenceEquals(scene, _scene)) Arrive(scene);
        else if (_flow == null && --_lookAgainIn <= 0) Find();

        var flow = _flow;
        if (flow == null || !_inLevel)
        {
            // The loading screen, the main menu and the playground: their own track when the cue file gives one.
            music.Play(music.TrackForScene(scene.name) ?? music.TrackFor("menu"));
            music.Duck(_pause is { IsPaused: true } ? PauseDuck : 1f);
            music.Intensity = 0;
            return;
        }

        var round = FinalRound.Instance;
        bool won = round != null && round.won && flow.levelFinish && !flow.isDead;
        bool galleryLost = round != null && round.ended && !round.won;
        if (flow.isDead && !_lost) Sting("lose");
        if (galleryLost && !_galleryLost) Sting("lose");
        if (won && !_won) Sting("win");
        _lost = flow.isDead;
        _galleryLost = galleryLost;
        _won = won;
        bool newWeapon = _newWeapon != null && _newWeapon.gameObject.activeInHierarchy;
        if (newWeapon && !_newWeaponShown) Sting("unlock");
        _newWeaponShown = newWeapon;
        WatchHeadshots();

        string? track;
        if (!flow.canPlay || won || galleryLost || newWeapon) track = music.TrackFor("menu");
        else if (flow.level >= 4) track = music.TrackFor("gallery");
        else track = music.TrackForScene(scene.name) ?? music.TrackFor("menu");
        music.Play(track);
        // The gallery rises with the score: every target ball hit lets another layer in.
        music.Intensity = round != null && flow.level >= 4 ? (int)Math.Clamp(round.finalScore, 0f, 7f) : 0;
        float duck = 1f;
        if (flow.isDead) duck = LoseDuck;
        if (_pause is { IsPaused: true }) duck = MathF.Min(duck, PauseDuck);
        music.Duck(duck);
    }

    private void Sting(string cue)
    {
        if (Music.TrackFor(cue) is { } track) Music.PlaySting(track);
    }

    /// <summary>A new scene: find its controllers and forget the last one's moments.</summary>
    private void Arrive(Scene scene)
    {
        _scene = scene;
        _lost = _won = _galleryLost = _newWeaponShown = false;
        _headshots = 0;
        _streak = 0;
        _inLevel = _engine.Scenes.BuildOrder.Contains(scene.name);
        Find();
        // Read this scene's tracks now, in the frame the scene arrives, rather than in the one where play starts.
        var music = Music;
        foreach (var track in new[] { music.TrackForScene(scene.name), music.TrackFor("menu"), music.TrackFor("gallery"),
                     music.TrackFor("win"), music.TrackFor("lose"), music.TrackFor("streak"), music.TrackFor("unlock") })
            if (track is not null) music.Track(track);
    }

    private void Find()
    {
        _flow = EngineObject.FindObjectOfType<GameManager>();
        _pause = EngineObject.FindObjectOfType<PauseOverlay>(includeInactive: true);
        _newWeapon = EngineObject.FindObjectOfType<GunLoading>(includeInactive: true);
        // The loading screen has no level yet: look again a few times a second, not every frame.
        _lookAgainIn = 15;
    }

    private void WatchHeadshots()
    {
        int h = _engine.Prefs.GetInt(SaveKeys.Headshot);
        if (h < _headshots) _streak = 0;
        if (h > _headshots)
        {
            float now = _engine.Clock.unscaledTime;
            _streak = now - _lastHeadshot <= StreakGap ? _streak + (h - _headshots) : h - _headshots;
            _lastHeadshot = now;
            if (_streak >= StreakLength && now - _lastStreak >= StreakRest)
            {
                Sting("streak");
                _lastStreak = now;
                _streak = 0;
            }
        }
        _headshots = h;
    }
}
