namespace Railshot.Platform.Core;

/// <summary>
/// Strews copies of a prefab over a box around its object when it wakes: scenery by count and area
/// instead of one line per star. Its own generator is seeded by <see cref="seed"/>, so a level looks the
/// same on every load and the game's random draws are left alone.
/// </summary>
public sealed class Scatter : Behaviour
{
    /// <summary>Copies made; the validator refuses more.</summary>
    internal const int MaxCount = 2000;

    /// <summary>Tries per copy to find a spot outside <see cref="clear"/> before it is left out.</summary>
    private const int Tries = 32;

    /// <summary>The template to copy (<c>{ "prefab": "name" }</c> in scene data).</summary>
    public GameObject? prefab;

    public int count;

    /// <summary>The box the copies stand in, centred on this object, in its own axes.</summary>
    public Vector3 size;

    /// <summary>Left empty: no copy stands closer than this to the box's centre line (its vertical axis).</summary>
    public float clear;

    public int seed;

    /// <summary>Each copy's scale is the template's times a factor between these.</summary>
    public float minScale = 1f;

    public float maxScale = 1f;

    /// <summary>Turn each copy about its vertical axis by a random angle.</summary>
    public bool turn;

    /// <summary>The copies made, in order.</summary>
    internal IReadOnlyList<GameObject> Copies => _copies;

    private readonly List<GameObject> _copies = new();

    protected internal override void Awake()
    {
        if (prefab == null || count <= 0) return;
        var rng = new RandomSource(seed);
        var baseScale = prefab.transform.localScale;
        for (int i = 0; i < Math.Min(count, MaxCount); i++)
        {
            var spot = Spot(rng);
            float factor = rng.NextFloat(minScale, maxScale);
            float yaw = rng.NextFloat(0f, 360f);
            if (spot is not { } at) continue;
            var copy = Instantiate(prefab, transform);
            copy.transform.SetLocalPositionAndRotation(at, turn ? Rotations.Euler(new Vector3(0f, yaw, 0f)) : Quaternion.Identity);
            copy.transform.localScale = baseScale * factor;
            _copies.Add(copy);
        }
    }

    private Vector3? Spot(RandomSource rng)
    {
        for (int t = 0; t < Tries; t++)
        {
            var p = new Vector3(rng.NextFloat(-0.5f, 0.5f) * size.X, rng.NextFloat(-0.5f, 0.5f) * size.Y, rng.NextFloat(-0.5f, 0.5f) * size.Z);
            if (p.X * p.X + p.Z * p.Z >= clear * clear) return p;
        }
        return null;
    }
}
