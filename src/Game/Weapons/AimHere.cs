using System.Collections;

namespace Railshot.Game.Weapons;

/// <summary>Marks an aim point on an enemy; the weapons find these by the tag "AimHere".</summary>
public sealed class AimHere : Behaviour
{
    public IEnumerator Destroyer(GameObject target)
    {
        yield return new WaitForSeconds(3f);
        Destroy(target);
    }
}
