namespace Railshot.Game.Weapons;

/// <summary>The aim markers: scene objects tagged "AimHere" that weapons and the laser turn toward.</summary>
public static class AimMarkers
{
    public const string Tag = "AimHere";

    /// <summary>The marker nearest <paramref name="from"/>; strictly nearer wins, so the first found keeps a tie.</summary>
    public static Transform? Closest(GameObject[] markers, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var m in markers)
        {
            float d = Vector3.Distance(from, m.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = m.transform;
            }
        }
        return best;
    }
}
