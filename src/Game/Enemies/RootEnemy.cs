using System.Collections;

namespace Railshot.Game.Enemies;

/// <summary>Turns its collider into a trigger 2.5 s after <see cref="Disabler"/> starts (scene-called).</summary>
public sealed class RootEnemy : Behaviour
{
    public IEnumerator Disabler()
    {
        yield return new WaitForSeconds(2.5f);
        var c = GetComponent<Collider>();
        if (c != null) c.isTrigger = true;
    }
}
