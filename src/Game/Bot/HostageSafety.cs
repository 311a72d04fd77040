using Railshot.Game.Enemies;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Bot;

/// <summary>
/// What a careful player checks before a shot near a hostage: the shot's line does not pass the hostage,
/// and a shot that bursts where it lands is not spent on a runner beside one.
/// </summary>
internal static class HostageSafety
{
    /// <summary>How close the shot's line may pass a hostage's middle.</summary>
    private const float LineClearance = 0.9f;

    /// <summary>How close a held stream may pass a later stop's hostage: its spray widens down the street.</summary>
    private const float StreamClearance = 2.2f;

    /// <summary>How far from a hostage a bursting shot may be aimed: its blast and a little more.</summary>
    private const float BlastClearance = 3f;

    /// <summary>
    /// Every live hostage at its middle, and whether it waits at a later stop: a shot that misses flies on
    /// down the street to those.
    /// </summary>
    public static List<(Vector3 At, bool Beyond)> Hostages(int stage) => EngineObject.FindObjectsOfType<Hostage>()
        .Where(h => h.gameObject.activeInHierarchy)
        .Select(h => (h.transform.position + MathUtil.Up * 0.9f, h.stage != stage)).ToList();

    /// <summary>Whether the equipped weapon's shot bursts where it lands (grenades, snakes).</summary>
    public static bool Bursts(Gun? gun) =>
        gun?.projectile is { } p && (p.GetComponent<Grenade>() != null || p.GetComponent<Snaker>() != null);

    /// <summary>Whether the equipped weapon sprays a held stream (the minigun).</summary>
    public static bool Streams(Gun? gun) => gun is Minigun;

    /// <summary>A shot from <paramref name="from"/> at <paramref name="target"/> keeps clear of every hostage.</summary>
    public static bool Clear(Vector3 from, Vector3 target, IReadOnlyList<(Vector3 At, bool Beyond)> hostages, bool bursts, bool streams = false)
    {
        float beyondClearance = bursts ? BlastClearance : streams ? StreamClearance : LineClearance;
        foreach (var (h, beyond) in hostages)
        {
            if (bursts && Vector3.Distance(target, h) < BlastClearance) return false;
            // A later stop's hostage is hit by a miss anywhere down the line. The stage's own one holds off only a
            // shot that bursts: its runners close in on it, and holding a bullet back loses it just the same.
            if (beyond && Distance(h, from, target, float.PositiveInfinity) < beyondClearance) return false;
            if (!beyond && bursts && Distance(h, from, target, 1f) < LineClearance) return false;
        }
        return true;
    }

    private static float Distance(Vector3 p, Vector3 a, Vector3 b, float maxT)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        float t = len2 <= 1e-6f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, maxT);
        return Vector3.Distance(p, a + ab * t);
    }
}
