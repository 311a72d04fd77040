/*
 * Keeps a bank of ring buffers, one per filter, with the left side's filters in the first half of
 * each array and the right side's in the second. Process feeds each input sample to the combs in
 * parallel, sums them per side, runs each sum through that side's two all-passes in series and
 * adds the result to the output. Buffers, positions and damping state carry over between calls, so
 * a signal can be passed in successive blocks and its tail continues. Clear silences that tail.
 */
namespace Railshot.Platform.Audio.Music;

/// <summary>
/// A small room: four damped comb filters and two all-passes per side (the classic Schroeder layout),
/// fed by the sum of every instrument's send. Tuned short and dark so it adds space, not wash.
/// </summary>
internal sealed class Reverb
{
    /// <summary>
    /// Delay lengths in samples, used for both sides; the right side's are longer by StereoSpread,
    /// so the two tails differ although the input is mono.
    /// </summary>
    private static readonly int[] CombSizes = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassSizes = [556, 441];
    private const int StereoSpread = 23;

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    /// <summary>
    /// Last output of the low-pass inside each comb's feedback loop, one value per comb.
    /// </summary>
    private readonly float[] _combLp;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _damp;

    public Reverb(float room = 0.78f, float damp = 0.4f)
    {
        // This is the loop gain of the combs, so it has to stay below 1 for the tail to die away.
        _feedback = room;
        _damp = damp;
        _combs = new float[CombSizes.Length * 2][];
        _combPos = new int[_combs.Length];
        _combLp = new float[_combs.Length];
        // With four sizes, index 4 wraps to the first one and gains the spread: 1116 + 23 = 1139
        // samples.
        for (int i = 0; i < _combs.Length; i++) _combs[i] = new float[CombSizes[i % CombSizes.Length] + (i >= CombSizes.Length ? StereoSpread : 0)];
        _allPasses = new float[AllPassSizes.Length * 2][];
        _allPassPos = new int[_allPasses.Length];
        for (int i = 0; i < _allPasses.Length; i++) _allPasses[i] = new float[AllPassSizes[i % AllPassSizes.Length] + (i >= AllPassSizes.Length ? StereoSpread : 0)];
    }

    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var c in _combs) n += c.Length * sizeof(float);
            foreach (var a in _allPasses) n += a.Length * sizeof(float);
            return n;
        }
    }

    /// <summary>
    /// The positions stay where they are, because in a ring of zeros the starting point makes no
    /// difference.
    /// </summary>
    public void Clear()
    {
        foreach (var c in _combs) Array.Clear(c);
        foreach (var a in _allPasses) Array.Clear(a);
        Array.Clear(_combLp);
    }

    /// <summary>Adds the reverberated <paramref name="input"/> (mono) into the two sides.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> left, Span<float> right, float wet)
    {
        int half = CombSizes.Length;
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i] * 0.06f;
            float l = 0f, r = 0f;
            for (int c = 0; c < _combs.Length; c++)
            {
                var buf = _combs[c];
                int p = _combPos[c];
                // Read before the slot is overwritten, so y is the value stored exactly one buffer
                // length ago.
                float y = buf[p];
                // One-pole low-pass: at damp 0.4 the new state is 0.6 of y plus 0.4 of the old
                // state, so high frequencies fade faster on each trip round the loop.
                _combLp[c] = y + (_combLp[c] - y) * _damp;
                buf[p] = x + _combLp[c] * _feedback;
                if (++p == buf.Length) p = 0;
                _combPos[c] = p;
                if (c < half) l += y;
                else r += y;
            }
            l = AllPass(0, l);
            l = AllPass(1, l);
            r = AllPass(2, r);
            r = AllPass(3, r);
            left[i] += l * wet;
            right[i] += r * wet;
        }
    }

    /// <summary>
    /// Runs one sample through all-pass k, advancing that filter's own position; Process gives 0
    /// and 1 to the left side and 2 and 3 to the right, since sharing one would mix the sides.
    /// </summary>
    private float AllPass(int k, float x)
    {
        var buf = _allPasses[k];
        int p = _allPassPos[k];
        float b = buf[p];
        float y = b - x;
        buf[p] = x + b * 0.5f;
        if (++p == buf.Length) p = 0;
        _allPassPos[k] = p;
        return y;
    }
}
