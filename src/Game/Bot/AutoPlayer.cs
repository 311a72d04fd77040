using Railshot.Game.Economy;
using Railshot.Game.Enemies;
using Railshot.Game.Flow;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;
using Railshot.Platform.Services;
using Railshot.Platform.UI;

namespace Railshot.Game.Bot;

/// <summary>
/// Plays the game through the same pointer a player uses: presses start, taps the nearest live enemy
/// part (the head first), shoots bombs out of the air, takes the final round's balls and the chest,
/// leaves the result and new-weapon screens, and restarts a lost level. The levels it plays are kept by
/// <see cref="LevelRecorder"/>, as a person's are. The expert reads positions from inside the game and
/// aims exactly; the novice and casual skills fight by what the screen shows (<see cref="HumanEyes"/>)
/// with a person's timing (<see cref="HumanHand"/>).
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private readonly ScriptedInput _input = new();
    private readonly int _levels;
    private int _cooldown;
    private int _pauseWait;
    private int _adOverFor;
    private GameManager? _flow;

    /// <summary>Frames between two taps: just over the base weapon's fire interval.</summary>
    private const int TapEvery = 17;

    /// <summary>Frames between two aims while a held weapon fires.</summary>
    private const int ReaimEvery = 3;
    private int _holdFrames;

    private const int QuitDelayFrames = 90;
    private int _quitIn;

    private readonly BotSkill _skill;
    private readonly HumanHand? _hand;
    private readonly HumanEyes? _eyes;
    private readonly bool _oneTry;
    private float _tutoSince = -1f;

    /// <summary>
    /// A bot that plays until it has won <paramref name="levels"/> levels, restarting every loss; with
    /// <paramref name="oneTry"/> it stops at the end of its first try instead, won (the result screen) or lost.
    /// </summary>
    public AutoPlayer(int levels, BotSkill? skill = null, int seed = 0, bool oneTry = false)
    {
        _levels = Math.Max(1, levels);
        _skill = skill ?? BotSkill.Expert;
        _oneTry = oneTry;
        if (!_skill.Human) return;
        _hand = new HumanHand(_skill, seed);
        _eyes = new HumanEyes { HeadsWithin = _skill.HeadsWithinM };
    }

    public BotSkill Skill => _skill;

    /// <summary>The hand of a novice or casual bot (null for the expert): its presses, for checks.</summary>
    public HumanHand? Hand => _hand;

    private static LevelRecorder Recorder => LevelRecorder.Of(Engine.Current);

    /// <summary>Every try that is over: lost, or won with its reward paid.</summary>
    public IReadOnlyList<LevelRecorder.LevelRecord> Records => Recorder.Closed;

    /// <summary>The level being played, if it has not ended yet.</summary>
    public LevelRecorder.LevelRecord? Current => Recorder.Open is { Result: "unfinished" } open ? open : null;

    /// <summary>The levels asked for are won, each one's reward paid and the step to the next stored.</summary>
    public bool Done { get; private set; }

    public void Sample(InputFrame frame, int screenWidth, int screenHeight)
    {
        try
        {
            Decide();
        }
        // A broken bot is a fault of the run like any other: counted and logged, so it cannot pass as a clean run
        // that merely played worse. The frame goes on with what it pressed so far.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Engine.Current.ReportException(null, "autoplay", ex);
        }
        _input.Sample(frame, screenWidth, screenHeight);
    }

    private void Decide()
    {
        if (Done)
        {
            // Linger on the last screen a moment, so a window run shows how the level ended.
            if (_quitIn > 0 && --_quitIn == 0) Application.Quit();
            return;
        }
        if (Recorder.LevelsWon >= _levels || (_oneTry && (Recorder.Closed.Count > 0 || Recorder.Open is { Result: "won" })))
        {
            Done = true;
            _quitIn = QuitDelayFrames;
            return;
        }
        // A person's finger that is down stays down for its press, whatever else the screen asks.
        if (_hand != null)
        {
            _hand.PixelScale = Screen.height / BotSkill.ReferenceHeight;
            if (_hand.Tick(Time.unscaledTime, _input)) return;
        }
        // A pause holds game time, and with it an ad card's count-down: Escape lifts it first, whatever is on top.
        if (EngineObject.FindObjectOfType<PauseOverlay>() is { IsPaused: true })
        {
            if (--_pauseWait <= 0)
            {
                _input.PressKey(KeyCode.Escape);
                _pauseWait = 10;
            }
            return;
        }
        if (WaitOutAdCard()) return;
        var flow = EngineObject.FindObjectOfType<GameManager>();
        if (flow == null) return;
        if (_cooldown <= 0 && LeaveOverlay()) return;
        if (!ReferenceEquals(flow, _flow))
        {
            // A new level (or a restarted one) settles a moment before the first tap.
            _flow = flow;
            _cooldown = 30;
            _hazardShots.Clear();
        }

        // A held weapon's pointer comes up a moment after the last aim, when nothing is left to shoot.
        if (_holdFrames > 0 && --_holdFrames == 0) _input.PointerUp();
        if (_cooldown > 0)
        {
            _cooldown--;
            // A person's eyes keep on the fight while the hand waits.
            if (_hand != null && flow.canPlay && !flow.isDead && Camera.main is { } watching)
                _hand.Frame(Time.unscaledTime, _eyes!.Look(watching, flow), _eyes.Hostages, _input, mayShoot: false);
            return;
        }
        var ui = UIManager.Instance;
        if (flow.isDead)
        {
            // Lost: press restart once it shows, as a player would; the new try is a new record.
            if (ui?.restart is { } restart && restart.activeInHierarchy && TapWidget(PressablePart(restart))) _cooldown = 30;
            return;
        }
        if (ui?.endButtons != null && ui.endButtons.activeInHierarchy)
        {
            if (TapWidget(ui.endButtons.transform.childCount > 0 ? ui.endButtons.transform.GetChild(0).gameObject : ui.endButtons)) _cooldown = 30;
            return;
        }
        if (EngineObject.FindObjectOfType<GunLoading>() is { } newWeapon)
        {
            // The new-weapon screen: take the plain coins, or the weapon when it is offered.
            var button = newWeapon.NoThanksButton is { } plain && plain.gameObject.activeInHierarchy ? plain.gameObject
                : newWeapon.getIt is { } take && take.gameObject.activeInHierarchy ? take.gameObject : null;
            if (button != null && TapWidget(button)) _cooldown = 30;
            // A screen left up with none of its buttons showing is no screen to wait on while the level plays.
            if (button != null || flow.levelFinish) return;
        }
        if (!flow.canPlay)
        {
            var start = GameObject.Find("StartButton");
            if (start != null && TapWidget(start)) _cooldown = 10;
            else ui?.StartPlaying();
            return;
        }
        var cam = Camera.main;
        if (cam == null) return;
        if (_hand != null)
        {
            FightByEye(cam, flow, ui);
            return;
        }
        if (flow.levelFinish || flow.isMoving) return;
        var target = flow.level == 4 ? GalleryTarget(cam)
            : (FindBomb(cam) is null ? HazardTarget(cam, flow) : null) ?? FightTarget(cam, flow);
        // A full meter is spent at once, as a player would: the rocket bursts whatever it strikes. The first
        // time, the tutorial's lit rocket button is the one to tap. Otherwise it is spent on an enemy still
        // standing, not on a cleared street whose lent launcher would ride on into the final round.
        if (flow.level < 4 && ui is { isEffectFull: true, rewardsButton: { } rewardButton })
        {
            var lit = ui.rewardTuto is { activeInHierarchy: true } tuto ? tuto.transform.Find("Rocket")?.gameObject : null;
            if ((lit != null || target is not null) && TapWidget(lit ?? rewardButton.gameObject))
            {
                _cooldown = 10;
                return;
            }
        }
        // A meter that filled with a stage's last kill is still spent before the ride on, down the cleared
        // street: a rocket kept for the gallery would leave the lent launcher out there.
        if (target is null && flow.level < 4 && ui is { } u && (u.isEffectFull || u.RewardLent))
        {
            if (u.isEffectFull && u.rewardsButton is { } spend && TapWidget(spend.gameObject))
            {
                _cooldown = 10;
                return;
            }
            if (u.RewardLent) target = cam.transform.position + cam.transform.forward * 12f;
        }
        if (target is not { } point)
        {
            // Nothing safe to shoot: a held stream is let go at once rather than left spraying where it was.
            if (_holdFrames > 0)
            {
                _holdFrames = 0;
                _input.PointerUp();
            }
            return;
        }
        if (EngineObject.FindObjectOfType<Gun>() is Minigun)
        {
            // The stream weapon fires while the finger stays down: held on the target, as a player would, and re-aimed as it goes.
            if (HoldWorld(cam, AimFor(cam, point))) _cooldown = ReaimEvery;
        }
        else if (TapWorld(cam, AimFor(cam, point)))
        {
            _cooldown = TapEvery;
        }
    }

    /// <summary>An open shop is closed, as a player would who came back to the level.</summary>
    private bool LeaveOverlay()
    {
        GameObject? way = null;
        if (GameObject.Find("Shop") is { } shop && shop.GetComponent<PanelToggle>() is { IsOpen: true })
            way = shop.transform.Find("Back")?.gameObject;
        if (way == null || !TapWidget(PressablePart(way))) return false;
        _cooldown = 10;
        return true;
    }

    /// <summary>The button itself when the widget holds one, so the tap lands where it is pressed.</summary>
    private static GameObject PressablePart(GameObject widget)
        => widget.GetComponent<Button>() != null ? widget : widget.GetComponentInChildren<Button>()?.gameObject ?? widget;

    /// <summary>An ad card on screen is watched to its end and then closed, as a patient player would.</summary>
    private bool WaitOutAdCard()
    {
        if (Engine.Current.TryService<IAdService>() is not DesktopAdService { CardOpen: true } ads)
        {
            _adOverFor = 0;
            return false;
        }
        bool over = ads.CardFormat == AdFormat.Interstitial ? ads.CardClosable : ads.CardRewarded;
        // Half a second to find the close control, and again if a tap went astray.
        if (over && ++_adOverFor % 30 == 0)
        {
            var r = ads.CardCloseRect;
            Tap(r.x + r.width / 2, r.y + r.height / 2);
        }
        return true;
    }

    /// <summary>
    /// Bombs first (they end the level), then the head of the enemy of the stage nearest the one it threatens
    /// (the stage's hostage if there is one, else the player), else its body.
    /// </summary>
    internal static Vector3? FightTarget(Camera cam, GameManager flow)
    {
        var bomb = Nearest(cam, EngineObject.FindObjectsOfType<Bomb>().Select(b => b.transform.position));
        if (bomb is not null) return bomb;
        var hostage = EngineObject.FindObjectsOfType<Hostage>().FirstOrDefault(h => h.stage == flow.level && h.gameObject.activeInHierarchy);
        var threatened = hostage != null ? hostage.transform.position : cam.transform.position;
        var enemies = EngineObject.FindObjectsOfType<Enemy>()
            .Where(e => e.stage == flow.level && !e.KillReported && e.gameObject.activeInHierarchy)
            .OrderBy(e => Vector3.Distance(e.transform.position, threatened)).ToList();
        if (enemies.Count == 0) return null;
        var hostages = HostageSafety.Hostages(flow.level);
        if (hostages.Count == 0) return AimPoint(cam, enemies[0]);
        // Near a hostage the most threatening runner is taken only if the shot keeps clear of the hostage;
        // else the next one, else none this frame.
        var gun = EngineObject.FindObjectOfType<Gun>();
        bool bursts = HostageSafety.Bursts(gun);
        bool streams = HostageSafety.Streams(gun);
        var from = gun?.shootPoint is { } muzzle ? muzzle.position : cam.transform.position;
        foreach (var e in enemies)
            if (AimPoint(cam, e) is { } p && HostageSafety.Clear(from, p, hostages, bursts, streams)) return p;
        return null;
    }

    /// <summary>The head of <paramref name="enemy"/> (else its body, else any part left), led by its run.</summary>
    private static Vector3? AimPoint(Camera cam, Enemy enemy)
    {
        // Lead a runner by its velocity over the shot's flight (about 40 m/s at this range).
        float distance = Vector3.Distance(enemy.transform.position, cam.transform.position);
        var agent = enemy.GetComponent<Railshot.Platform.Navigation.NavMeshAgent>();
        var lead = agent == null ? Vector3.Zero : agent.velocity * (distance / 40f);
        foreach (var part in new[] { MeshSplit.Head, MeshSplit.Body })
        {
            var split = enemy.GetComponentsInChildren<MeshSplit>().FirstOrDefault(s => s.name == part && !s._destroyed);
            if (split != null) return split.transform.position + lead;
        }
        var any = enemy.GetComponentsInChildren<MeshSplit>().FirstOrDefault(s => !s._destroyed);
        return any == null ? null : any.transform.position + lead;
    }

    /// <summary>
    /// A hazard worth a shot, as a player would see it: a trap button in range while runners of the stage are
    /// coming (once), or a barrel with a runner of the stage beside it.
    /// </summary>
    private static Vector3? FindBomb(Camera cam) => Nearest(cam, EngineObject.FindObjectsOfType<Bomb>().Select(b => b.transform.position));

    /// <summary>Shots spent on each hazard: one that two shots did not set off is left alone.</summary>
    private readonly Dictionary<EngineObject, int> _hazardShots = new();

    private Vector3? HazardTarget(Camera cam, GameManager flow)
    {
        var here = cam.transform.position;
        var runners = EngineObject.FindObjectsOfType<Enemy>()
            .Where(e => e.stage == flow.level && !e.KillReported && e.gameObject.activeInHierarchy && !e.isBoss)
            .Select(e => e.transform.position).ToList();
        if (runners.Count == 0) return null;
        foreach (var b in EngineObject.FindObjectsOfType<Buttoner>())
        {
            var p = b.transform.position;
            if (!b.WentOff && Vector3.Distance(p, here) < 24f && runners.Any(r => Vector3.Distance(r, p) < 14f) && Spend(b)) return p;
        }
        foreach (var barrel in EngineObject.FindObjectsOfType<ExplosionBarrel>())
        {
            var p = barrel.transform.position;
            if (!barrel.exploded && Vector3.Distance(p, here) < 26f && runners.Any(r => Vector3.Distance(r, p) < 3f) && Spend(barrel)) return p;
        }
        return null;
    }

    private bool Spend(EngineObject hazard)
    {
        int n = _hazardShots.GetValueOrDefault(hazard);
        if (n >= 2) return false;
        _hazardShots[hazard] = n + 1;
        return true;
    }

    private static Vector3? GalleryTarget(Camera cam)
    {
        var balls = EngineObject.FindObjectsOfType<FinalBall>().Where(b => !b.exploded).Select(b => b.transform.position);
        var ball = Nearest(cam, balls);
        if (ball is not null) return ball;
        var chest = FinalRound.Instance?.fullTreasure;
        if (chest != null && chest.activeInHierarchy && chest.GetComponent<Collider>() is { enabled: true } box)
            return chest.transform.position + MathUtil.Up * 0.8f;
        return null;
    }

    private static Vector3? Nearest(Camera cam, IEnumerable<Vector3> points)
    {
        Vector3? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            // Only what is on screen can be tapped: a bomb thrown from out of view is no target.
            if (s.Z <= 0.5f || s.X < 0 || s.Y < 0 || s.X > Screen.width || s.Y > Screen.height) continue;
            float d = Vector3.Distance(p, cam.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>
    /// Shots leave from a hand, not from the eye, and fly at the point under the pointer at the weapon's
    /// aim depth: pick the point whose line from the next hand's muzzle passes through the target.
    /// </summary>
    internal static Vector3 AimFor(Camera cam, Vector3 target)
    {
        var gun = EngineObject.FindObjectOfType<Gun>();
        var muzzle = gun == null ? null : gun.canHOLD ? gun.shootPoint : gun.isRightHand ? gun.rightHandShootPoint : gun.leftHandShootPoint;
        if (gun == null || muzzle == null) return target;
        var local = Vector3.Transform(muzzle.position - gun.transform.position, Quaternion.Inverse(gun.transform.rotation));
        var from = muzzle.position;
        var aim = target;
        for (int i = 0; i < 3; i++)
        {
            aim = PointAtDepth(cam, from, target, gun.rangeSpeed);
            // The weapon turns to the aim point before it fires, which moves the muzzle a little.
            var turned = Rotations.LookRotation(aim - gun.transform.position, MathUtil.Up);
            from = gun.transform.position + Vector3.Transform(local, turned);
        }
        return aim;
    }

    private static Vector3 PointAtDepth(Camera cam, Vector3 from, Vector3 through, float depth)
    {
        var forward = cam.transform.forward;
        var dir = through - from;
        float along = Vector3.Dot(dir, forward);
        if (along <= 1e-3f) return through;
        float k = (depth - Vector3.Dot(from - cam.transform.position, forward)) / along;
        return from + dir * k;
    }

    private bool HoldWorld(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0f || s.X < 0 || s.Y < 0 || s.X > Screen.width || s.Y > Screen.height) return false;
        _input.PointerDown(s.X, s.Y);
        _holdFrames = ReaimEvery + 8;
        return true;
    }

    private bool TapWorld(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0f || s.X < 0 || s.Y < 0 || s.X > Screen.width || s.Y > Screen.height) return false;
        _input.Tap(s.X, s.Y);
        return true;
    }

    private bool TapWidget(GameObject widget)
    {
        var rt = widget.GetComponent<RectTransform>();
        if (rt == null || !widget.activeInHierarchy) return false;
        var r = rt.ScreenRect;
        if (r.width <= 0 || r.height <= 0) return false;
        return Tap(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>A tap at a pixel: the expert's lasts one frame; a person's is a press of a person's length, when the hand is free.</summary>
    private bool Tap(float x, float y)
    {
        if (_hand != null) return _hand.Tap(Time.unscaledTime, new Vector2(x, y), _input);
        _input.Tap(x, y);
        return true;
    }

    /// <summary>
    /// The novice's and casual player's fight: the eyes report what is drawn, the hand reacts and clicks. The
    /// ROCKET ring is pressed where it shows once the meter is full and there is something to spend it on (the
    /// first time, the tutorial's lit one). Nothing is clicked while the camera travels or the level is over.
    /// </summary>
    private void FightByEye(Camera cam, GameManager flow, UIManager? ui)
    {
        var seen = _eyes!.Look(cam, flow);
        float now = Time.unscaledTime;
        // The reload ring at the pointer says a click now would fire nothing: a person waits for it to run out.
        bool reloading = EngineObject.FindObjectOfType<PointerMarks>() is { CooldownShown: true };
        bool mayShoot = !flow.levelFinish && !flow.isMoving && !reloading;
        // The tutorial stops the fight and points at its lit ring: a person reads it, then presses there.
        if (ui?.rewardTuto is { activeInHierarchy: true } tuto && tuto.transform.Find("Rocket")?.gameObject is { } lit)
        {
            if (_tutoSince < 0f) _tutoSince = now;
            if (now - _tutoSince >= _skill.ReactionMs * 2f / 1000f) TapWidget(lit);
            return;
        }
        _tutoSince = -1f;
        if (mayShoot && flow.level < 4 && ui is { isEffectFull: true, rewardsButton: { } rewardButton } && _hand!.ReactedToAny(now, seen)
            && TapWidget(rewardButton.gameObject)) return;
        WatchLanding(cam, seen);
        _hand!.Frame(now, seen, _eyes.Hostages, _input, mayShoot);
    }

    private int _landingSeen;

    /// <summary>The mark of the last shot, against the middle of the target it was fired at while that still shows.</summary>
    private void WatchLanding(Camera cam, IReadOnlyList<Sighting> seen)
    {
        if (ShotLanding.Last is not { } landing || landing.Number == _landingSeen) return;
        _landingSeen = landing.Number;
        var mark = cam.WorldToScreenPoint(landing.Point);
        if (mark.Z <= 0f) return;
        foreach (var s in seen)
            if (ReferenceEquals(s.Key, _hand!.LastTarget)) _hand.SawLanding(new Vector2(mark.X, mark.Y) - s.Point);
    }
}
