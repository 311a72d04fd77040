namespace Railshot.Platform.Audio.Music;

/// <summary>
/// One sounding note: oscillators, filter and envelopes of its instrument, rendered a block at a time and
/// added into the deck's buses. Slowly moving values (vibrato, the filter's sweep, the FM depth) are
/// updated every <see cref="ControlFrames"/> frames; everything else runs per sample. Never allocates.
/// </summary>
internal sealed class Voice
{
    private const int ControlFrames = 32;
    private const float Rate = MusicTrack.Rate;
    private const float Silent = 1e-4f;

    public bool Active;
    public Patch Patch = null!;

    private enum Stage : byte { Attack, Decay, Sustain, Release }

    private Stage _stage;
    private float _env;
    private float _velocity;
    private float _left, _right, _reverb, _echo;
    private int _releaseIn;
    private int _age;
    private int _control;
    private uint _noise;

    private float _freq, _keyScale;
    private float _ph1, _ph2, _phM, _inc1, _inc2, _incM;
    private float _fmIndex, _fmCoef;
    private float _filterEnv, _filterCoef;
    private float _attackInc, _decayCoef, _releaseCoef;
    private bool _filtered;

    // State-variable filter (trapezoidal): coefficients and its two integrators.
    private float _a1, _a2, _a3, _k, _ic1, _ic2;

    // Drums: the hit's level, its pitch sweep and a short click, each falling by its own factor.
    private float _amp, _ampCoef, _sweep, _sweepCoef, _click, _clickCoef, _tone, _toneCoef;

    /// <summary>How loud the voice is now, to choose which to take when every voice is busy.</summary>
    public float Loudness => Patch.IsDrum ? _amp * _velocity : _env * _velocity * (_stage == Stage.Release ? 0.5f : 1f);

    public void Start(Patch p, in NoteEvent e, float reverbScale, bool echo)
    {
        Patch = p;
        Active = true;
        _age = 0;
        _control = 0;
        _noise = e.Seed == 0 ? 0x9e3779b9u : e.Seed;
        _velocity = e.Velocity * p.Volume;
        float pan = Math.Clamp(p.Pan + e.Pan, -1f, 1f);
        float angle = (pan + 1f) * MathF.PI / 4f;
        _left = MathF.Cos(angle) * 1.4142f;
        _right = MathF.Sin(angle) * 1.4142f;
        _reverb = p.Reverb * reverbScale;
        _echo = echo ? p.Echo : 0f;
        _releaseIn = e.Length;
        _ic1 = _ic2 = 0f;
        if (p.IsDrum)
        {
            StartDrum(p);
            return;
        }
        _freq = Notes.Frequency(e.Midi);
        _keyScale = MathF.Pow(_freq / 261.63f, p.KeyTrack);
        _ph1 = 0f;
        _ph2 = 0.31f;
        _phM = 0f;
        _stage = Stage.Attack;
        _env = 0f;
        _attackInc = 1f / MathF.Max(1f, p.Attack * Rate);
        _decayCoef = Falloff(p.Decay);
        _releaseCoef = Falloff(p.Release);
        _fmIndex = p.FmIndex;
        _fmCoef = MathF.Exp(-ControlFrames / (p.FmDecay * Rate));
        _filterEnv = p.FilterEnv;
        _filterCoef = MathF.Exp(-ControlFrames / (p.FilterDecay * Rate));
        _filtered = p.Cutoff * 4f < Rate * 0.45f || p.FilterEnv > 0f || p.Resonance > 0.2f;
    }

    /// <summary>Per-sample factor that brings a level down to 1 % in <paramref name="seconds"/>.</summary>
    private static float Falloff(float seconds) => MathF.Exp(-4.6f / MathF.Max(1f, seconds * Rate));

    private void StartDrum(Patch p)
    {
        _amp = 1f;
        _ampCoef = Falloff(p.Length);
        _sweep = 1f;
        _click = 1f;
        _tone = 1f;
        _ph1 = 0f;
        _ph2 = 0f;
        switch (p.Drum)
        {
            case DrumKind.Kick:
                _sweepCoef = Falloff(0.12f);
                _clickCoef = Falloff(0.012f);
                break;
            case DrumKind.Snare:
                _sweepCoef = Falloff(0.05f);
                _toneCoef = Falloff(0.12f);
                SetFilter(1800f, 0.2f);
                break;
            case DrumKind.Clap:
                SetFilter(p.Pitch, 0.45f);
                break;
            case DrumKind.Hat or DrumKind.OpenHat or DrumKind.Crash:
                SetFilter(p.Pitch, 0.25f);
                break;
            case DrumKind.Shaker or DrumKind.Tambourine:
                SetFilter(p.Pitch, 0.5f);
                _amp = 0f;
                break;
            case DrumKind.Tom:
                _sweepCoef = Falloff(0.15f);
                break;
            case DrumKind.Rim:
                _clickCoef = Falloff(0.02f);
                SetFilter(p.Pitch * 1.5f, 0.5f);
                break;
            case DrumKind.Cowbell:
                SetFilter(p.Pitch * 1.4f, 0.6f);
                break;
        }
    }

    private void SetFilter(float cutoff, float resonance)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 20f, Rate * 0.45f) / Rate);
        _k = 2f - 2f * resonance * 0.97f;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    private float NextNoise()
    {
        uint s = _noise;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _noise = s;
        return (int)s * (1f / 2147483648f);
    }

    /// <summary>The filter's low-pass output; <paramref name="band"/> and <paramref name="high"/> the other two.</summary>
    private float Filter(float x, out float band, out float high)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        band = v1;
        high = x - _k * v1 - v2;
        return v2;
    }

    /// <summary>Lets the note go now (a voice taken for a new note fades in a few milliseconds).</summary>
    public void Cut()
    {
        if (Patch.IsDrum) _ampCoef = Falloff(0.008f);
        else
        {
            _stage = Stage.Release;
            _releaseCoef = Falloff(0.008f);
        }
        _releaseIn = int.MaxValue;
    }

    /// <summary>Adds <paramref name="count"/> frames of the voice into the buses; <paramref name="scratch"/> holds at least that many.</summary>
    public void Render(Span<float> left, Span<float> right, Span<float> reverb, Span<float> echo, Span<float> scratch, int count)
    {
        if (Patch.IsDrum)
        {
            RenderDrum(left, right, reverb, echo, count);
            return;
        }
        var p = Patch;
        int done = 0;
        while (done < count)
        {
            if (_control <= 0) UpdateControl(p);
            int n = Math.Min(count - done, _control);
            var buf = scratch[..n];
            Oscillators(p, buf);
            if (_filtered)
                for (int i = 0; i < buf.Length; i++) buf[i] = Filter(buf[i], out _, out _);
            bool alive = Envelope(p, buf, left.Slice(done, n), right.Slice(done, n), reverb.Slice(done, n), echo.Slice(done, n));
            _control -= n;
            _age += n;
            done += n;
            if (!alive)
            {
                Active = false;
                return;
            }
        }
    }

    private void Oscillators(Patch p, Span<float> buf)
    {
        if (p.FmIndex > 0f)
        {
            float ph = _ph1, pm = _phM, index = _fmIndex * 0.159155f;
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] = FastSin(ph + FastSin(pm) * index);
                ph += _inc1;
                if (ph >= 1f) ph -= 1f;
                pm += _incM;
                if (pm >= 1f) pm -= 1f;
            }
            _ph1 = ph;
            _phM = pm;
        }
        else Fill(p.Wave, buf, ref _ph1, _inc1, p.Width, 1f, false);
        if (p.Mix2 > 0f)
        {
            Fill(p.Wave2, buf, ref _ph2, _inc2, p.Width, p.Mix2, true);
            float norm = 1f / (1f + p.Mix2);
            for (int i = 0; i < buf.Length; i++) buf[i] *= norm;
        }
        if (p.Noise > 0f)
            for (int i = 0; i < buf.Length; i++) buf[i] += NextNoise() * p.Noise;
    }

    /// <summary>One oscillator over the block, written or added at <paramref name="gain"/>; one loop per wave.</summary>
    private void Fill(Wave w, Span<float> buf, ref float phase, float inc, float width, float gain, bool add)
    {
        float ph = phase;
        float keep = add ? 1f : 0f;
        switch (w)
        {
            case Wave.Sine:
                for (int i = 0; i < buf.Length; i++)
                {
                    buf[i] = buf[i] * keep + FastSin(ph) * gain;
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            case Wave.Triangle:
                for (int i = 0; i < buf.Length; i++)
                {
                    buf[i] = buf[i] * keep + (ph < 0.5f ? 4f * ph - 1f : 3f - 4f * ph) * gain;
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            case Wave.Saw:
                for (int i = 0; i < buf.Length; i++)
                {
                    buf[i] = buf[i] * keep + (2f * ph - 1f - Blep(ph, inc)) * gain;
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            case Wave.Square or Wave.Pulse:
            {
                // A pulse less than half high carries an offset; take it away so the mix keeps no DC.
                float high = w == Wave.Square ? 0.5f : width;
                float offset = 2f * high - 1f;
                for (int i = 0; i < buf.Length; i++)
                {
                    float h = ph + (1f - high);
                    if (h >= 1f) h -= 1f;
                    buf[i] = buf[i] * keep + ((ph < high ? 1f : -1f) + Blep(ph, inc) - Blep(h, inc) - offset) * gain;
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                }
                break;
            }
            default:
                for (int i = 0; i < buf.Length; i++) buf[i] = buf[i] * keep + NextNoise() * gain;
                break;
        }
        phase = ph;
    }

    /// <summary>Shapes the block by the amplitude envelope into the buses; false once the note has died away.</summary>
    private bool Envelope(Patch p, Span<float> buf, Span<float> left, Span<float> right, Span<float> reverb, Span<float> echo)
    {
        float env = _env, sustain = p.Sustain;
        float gl = _velocity * _left, gr = _velocity * _right, gs = _velocity * _reverb, ge = _velocity * _echo;
        bool alive = true;
        for (int i = 0; i < buf.Length; i++)
        {
            if (_releaseIn-- == 0) _stage = Stage.Release;
            switch (_stage)
            {
                case Stage.Attack:
                    env += _attackInc;
                    if (env >= 1f)
                    {
                        env = 1f;
                        _stage = Stage.Decay;
                    }
                    break;
                case Stage.Decay:
                    env = sustain + (env - sustain) * _decayCoef;
                    if (env - sustain < Silent) _stage = Stage.Sustain;
                    break;
                case Stage.Release:
                    env *= _releaseCoef;
                    break;
            }
            if (_stage == Stage.Sustain && sustain <= Silent) env = 0f;
            if (env < Silent && _stage is Stage.Release or Stage.Sustain)
            {
                alive = false;
                break;
            }
            float x = buf[i] * env;
            left[i] += x * gl;
            right[i] += x * gr;
            reverb[i] += x * gs;
            echo[i] += x * ge;
        }
        _env = env;
        return alive;
    }

    private void UpdateControl(Patch p)
    {
        _control = ControlFrames;
        float t = _age / Rate;
        float bend = 1f;
        if (p.Vibrato > 0f)
        {
            float depth = p.VibratoDelay <= 0f ? 1f : Math.Clamp((t - p.VibratoDelay) / 0.35f, 0f, 1f);
            bend = 1f + p.Vibrato * depth * FastSin(t * p.VibratoRate) * 0.000578f;
        }
        _inc1 = _freq * bend / Rate;
        _inc2 = _inc1 * OctaveFactor(p.Octave2) * (1f + p.Detune * 0.000578f);
        _incM = _inc1 * p.FmRatio;
        _fmIndex *= _fmCoef;
        if (_filtered)
        {
            SetFilter(p.Cutoff * _keyScale + _filterEnv, p.Resonance);
            _filterEnv *= _filterCoef;
        }
    }

    private static float OctaveFactor(int octaves) => octaves switch { -2 => 0.25f, -1 => 0.5f, 1 => 2f, 2 => 4f, _ => 1f };

    /// <summary>Rounds off a waveform's jump so high notes do not alias.</summary>
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>sin(2π·<paramref name="cycles"/>) to about 0.1 %: a refined parabola.</summary>
    public static float FastSin(float cycles)
    {
        cycles -= MathF.Floor(cycles);
        float x = cycles * 2f - 1f;
        float y = 4f * x * (1f - MathF.Abs(x));
        y = 0.225f * (y * MathF.Abs(y) - y) + y;
        return -y;
    }

    private void RenderDrum(Span<float> left, Span<float> right, Span<float> reverb, Span<float> echo, int count)
    {
        var p = Patch;
        float pitch = p.Pitch / Rate;
        for (int i = 0; i < count; i++)
        {
            float s;
            switch (p.Drum)
            {
                case DrumKind.Kick:
                {
                    _ph1 += pitch * (1f + 2.6f * _sweep);
                    float body = FastSin(_ph1);
                    s = body * _amp * 1.1f + NextNoise() * _click * 0.18f;
                    s = s / (1f + 0.25f * MathF.Abs(s));
                    _sweep *= _sweepCoef;
                    _click *= _clickCoef;
                    break;
                }
                case DrumKind.Snare:
                {
                    _ph1 += pitch * (1f + 0.4f * _sweep);
                    Filter(NextNoise(), out float band, out float high);
                    s = FastSin(_ph1) * _tone * 0.55f + (high * 0.6f + band * 0.5f) * _amp;
                    _sweep *= _sweepCoef;
                    _tone *= _toneCoef;
                    break;
                }
                case DrumKind.Clap:
                {
                    Filter(NextNoise(), out float band, out _);
                    float burst = _age < 1300 ? MathF.Exp(-(_age % 430) / 110f) : 1f;
                    s = band * 2.2f * (_age < 1300 ? burst * 0.8f : _amp);
                    break;
                }
                case DrumKind.Hat or DrumKind.OpenHat or DrumKind.Crash:
                {
                    Filter(NextNoise(), out _, out float high);
                    s = high * _amp;
                    break;
                }
                case DrumKind.Shaker or DrumKind.Tambourine:
                {
                    Filter(NextNoise(), out float band, out float high);
                    // A soft attack of a few milliseconds, then the fall.
                    if (_age < 260) _amp = _age / 260f;
                    float jingle = p.Drum == DrumKind.Tambourine ? 0.6f + 0.4f * FastSin(_age * 0.0011f) : 1f;
                    s = (p.Drum == DrumKind.Tambourine ? high : band * 1.6f) * _amp * jingle;
                    break;
                }
                case DrumKind.Tom:
                {
                    _ph1 += pitch * (1f + 0.6f * _sweep);
                    s = FastSin(_ph1) * _amp + NextNoise() * _amp * _sweep * 0.05f;
                    _sweep *= _sweepCoef;
                    break;
                }
                case DrumKind.Rim:
                {
                    _ph1 += pitch;
                    Filter(NextNoise(), out float band, out _);
                    s = FastSin(_ph1) * _amp * 0.7f + band * _click;
                    _click *= _clickCoef;
                    break;
                }
                default:
                {
                    // Cowbell: two detuned squares through a band-pass.
                    _ph1 += pitch;
                    _ph2 += pitch * 1.48f;
                    if (_ph1 >= 1f) _ph1 -= 1f;
                    if (_ph2 >= 1f) _ph2 -= 1f;
                    float sq = (_ph1 < 0.5f ? 0.5f : -0.5f) + (_ph2 < 0.5f ? 0.5f : -0.5f);
                    Filter(sq, out float band, out _);
                    s = band * _amp * 1.5f;
                    break;
                }
            }
            if (_ph1 >= 1f) _ph1 -= 1f;
            if (_age >= 260 || p.Drum is not (DrumKind.Shaker or DrumKind.Tambourine)) _amp *= _ampCoef;
            _age++;
            float o = s * _velocity;
            left[i] += o * _left;
            right[i] += o * _right;
            reverb[i] += o * _reverb;
            echo[i] += o * _echo;
            if (_amp < Silent && _age > 1300)
            {
                Active = false;
                return;
            }
        }
    }
}
