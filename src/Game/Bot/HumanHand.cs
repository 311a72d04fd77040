using Railshot.Platform.Rendering;

namespace Railshot.Game.Bot;

/// <summary>One thing the eyes found on screen this frame: where it is in pixels, how far, and how urgent (lower first).</summary>
public readonly record struct Sighting(object Key, Vector2 Point, float Depth, int Rank);

/// <summary>
/// A person's hand on the pointer: it reacts to each newly seen target after a delay, aims where the target was
/// when it decided (the target's motion since is its to miss) with an error in pixels, clicks no faster than its
/// cap, holds each press for a person's time, and never clicks close to a hostage. It knows only the sightings it
/// is given; every press and release goes through the scripted pointer, as the mouse's would.
/// </summary>
public sealed class HumanHand
{
    private readonly BotSkill _skill;
    private readonly RandomSource _rng;
    private readonly Dictionary<object, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _gone = new();
    private readonly List<Sighting> _ready = new();
    private bool _down;
    private Vector2 _correction;
    private object? _lastTarget;
    private float _releaseAt;
    private float _nextPress = float.NegativeInfinity;

    /// <summary>A target out of sight this long is forgotten: seen again, it is new.</summary>
    public const float ForgetAfter = 0.5f;

    /// <summary>No click lands this close to a hostage's outline on screen (pixels of the 540 x 960 view).</summary>
    public const float HostageKeepOutPx = 40f;

    /// <summary>After a click held back for a hostage, the hand waits this long before it tries again.</summary>
    public const float HoldBack = 0.1f;

    public HumanHand(BotSkill skill, int seed)
    {
        _skill = skill;
        _rng = new RandomSource(seed ^ 0x5EED1234);
    }

    /// <summary>Screen pixels per pixel of the 960-high reference view.</summary>
    public float PixelScale { get; set; } = 1f;

    /// <summary>The finger is down.</summary>
    public bool Busy => _down;

    /// <summary>Every press so far: when and where it went down, for the tests and the window's checks.</summary>
    public List<(float Time, Vector2 Point)> Presses { get; } = new();

    /// <summary>Clicks held back because they would have landed near a hostage.</summary>
    public int HeldBack { get; private set; }

    /// <summary>What the last click was aimed at, for the hand to judge where its shot landed.</summary>
    public object? LastTarget => _lastTarget;

    /// <summary>How far off the hand now aims on purpose (pixels), to put its shots where it saw them miss.</summary>
    public Vector2 Correction => _correction;

    /// <summary>Half of a seen miss is taken into the next aims.</summary>
    public const float LearnRate = 0.5f;

    /// <summary>The most a person shifts the aim away from what is aimed at (pixels of the 540 x 960 view).</summary>
    public const float MaxCorrectionPx = 30f;

    private sealed class Track
    {
        public float Reaction;
        public float ReadyAt;
        public float LastSeen;
        public int Shots;
        public readonly List<(float T, Vector2 P)> Path = new();

        public Vector2 At(float t)
        {
            var p = Path[0].P;
            foreach (var s in Path)
            {
                if (s.T > t) break;
                p = s.P;
            }
            return p;
        }
    }

    /// <summary>Lets go of a press whose time is up; true while the finger stays down.</summary>
    public bool Tick(float now, ScriptedInput input)
    {
        if (!_down) return false;
        if (now < _releaseAt) return true;
        input.PointerUp();
        _down = false;
        return false;
    }

    /// <summary>
    /// One frame of looking: remembers what is seen; then, when <paramref name="mayShoot"/>, the finger is up and
    /// the cap allows, clicks at the most urgent target it has reacted to. True when it pressed.
    /// </summary>
    public bool Frame(float now, IReadOnlyList<Sighting> seen, IReadOnlyList<Rect> hostages, ScriptedInput input, bool mayShoot = true)
    {
        Remember(now, seen);
        if (Tick(now, input) || !mayShoot || now < _nextPress) return false;
        // The most urgent target reacted to first; one whose click would land by a hostage gives way to the next.
        _ready.Clear();
        foreach (var s in seen)
            if (_tracks[s.Key].ReadyAt <= now) _ready.Add(s);
        if (_ready.Count == 0) return false;
        _ready.Sort(static (a, b) => a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : a.Depth.CompareTo(b.Depth));
        foreach (var s in _ready)
        {
            var track = _tracks[s.Key];
            // The first shot goes where the target was when it was noticed; later ones where it was a moment ago.
            float lag = (track.Shots == 0 ? track.Reaction : _skill.TrackLagMs) / 1000f;
            var aim = track.At(now - lag) + _correction * PixelScale + Gaussian2() * (_skill.AimSigmaPx * PixelScale);
            if (NearHostage(aim, hostages, HostageKeepOutPx * PixelScale)) continue;
            track.Shots++;
            _lastTarget = s.Key;
            Press(now, aim, input);
            return true;
        }
        HeldBack++;
        _nextPress = now + HoldBack;
        return false;
    }

    /// <summary>
    /// The mark of a shot landed <paramref name="miss"/> pixels from the middle of what was aimed at: the hand
    /// shifts its aim against half of that, as a person does who sees the shots go low.
    /// </summary>
    public void SawLanding(Vector2 miss)
    {
        var c = _correction - miss / PixelScale * LearnRate;
        float len = c.Length();
        _correction = len > MaxCorrectionPx ? c * (MaxCorrectionPx / len) : c;
    }

    /// <summary>Presses a button of a screen at <paramref name="point"/> (with the hand's error); false while the hand cannot press yet.</summary>
    public bool Tap(float now, Vector2 point, ScriptedInput input, float errorPx = 3f)
    {
        if (Tick(now, input) || now < _nextPress) return false;
        Press(now, point + Gaussian2() * (errorPx * PixelScale), input);
        return true;
    }

    /// <summary>True when some target now in sight has been seen long enough to be reacted to.</summary>
    public bool ReactedToAny(float now, IReadOnlyList<Sighting> seen)
    {
        foreach (var s in seen)
            if (_tracks.TryGetValue(s.Key, out var t) && t.ReadyAt <= now) return true;
        return false;
    }

    /// <summary>The reaction just drawn for a newly seen target, in seconds (for the tests).</summary>
    public float? ReactionOf(object key) => _tracks.TryGetValue(key, out var t) ? t.Reaction / 1000f : null;

    private void Press(float now, Vector2 at, ScriptedInput input)
    {
        input.PointerDown(at.X, at.Y);
        _down = true;
        _releaseAt = now + _rng.NextFloat(_skill.PressMinMs, _skill.PressMaxMs) / 1000f;
        _nextPress = now + 1f / _skill.ClicksPerSecond;
        Presses.Add((now, at));
    }

    private void Remember(float now, IReadOnlyList<Sighting> seen)
    {
        foreach (var s in seen)
        {
            if (!_tracks.TryGetValue(s.Key, out var t))
            {
                float r = MathF.Max(100f, _skill.ReactionMs + _skill.ReactionSdMs * Gaussian());
                t = new Track { Reaction = r, ReadyAt = now + r / 1000f };
                _tracks[s.Key] = t;
            }
            t.LastSeen = now;
            t.Path.Add((now, s.Point));
            // A second of the past is more than any reaction looks back.
            int old = 0;
            while (old < t.Path.Count - 1 && t.Path[old].T < now - 1f) old++;
            if (old > 0) t.Path.RemoveRange(0, old);
        }
        _gone.Clear();
        foreach (var (key, t) in _tracks)
            if (t.LastSeen < now - ForgetAfter) _gone.Add(key);
        foreach (var key in _gone) _tracks.Remove(key);
    }

    /// <summary>True when <paramref name="p"/> lies within <paramref name="margin"/> pixels of any hostage's outline.</summary>
    public static bool NearHostage(Vector2 p, IReadOnlyList<Rect> hostages, float margin)
    {
        foreach (var r in hostages)
        {
            float dx = MathF.Max(0f, MathF.Max(r.xMin - p.X, p.X - r.xMax));
            float dy = MathF.Max(0f, MathF.Max(r.yMin - p.Y, p.Y - r.yMax));
            if (dx * dx + dy * dy < margin * margin) return true;
        }
        return false;
    }

    private float Gaussian()
    {
        // Box-Muller: two uniforms to one normal draw.
        float u = MathF.Max(1e-7f, _rng.NextFloat(0f, 1f));
        float v = _rng.NextFloat(0f, 1f);
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    private Vector2 Gaussian2() => new(Gaussian(), Gaussian());
}
