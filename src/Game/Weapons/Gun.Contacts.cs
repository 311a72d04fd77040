using Railshot.Game.Enemies;
using Railshot.Game.Flow;

namespace Railshot.Game.Weapons;

// Enemy contact bookkeeping: which parts are inside the weapon's reach, who is striking, and the loss.
public partial class Gun
{
    protected override void OnTriggerEnter(Collider other) => EnemyContact(other, ref Killed);

    /// <summary>The enemy whose strike the contact flag is waiting on.</summary>
    private Enemy? _striker;

    /// <summary>Enemy parts inside the weapon's reach volume, in the order they came in.</summary>
    private readonly List<Collider> _inside = new();

    /// <summary>The contact flag this weapon's rule sets (the thrower variants keep their own).</summary>
    protected virtual ref bool ContactFlag => ref Killed;

    /// <summary>
    /// The contact flag waits for one enemy's attack to end the level. An attacker shot dead first never lands
    /// it; the flag then lets go and the parts already at the weapon are met again, or the next enemy there
    /// would stand at the weapon for ever and its stage would never end.
    /// </summary>
    private void RetryContactsIfStrikerDied()
    {
        // A destroyed striker compares equal to null, as a burst enemy does; a live one must have been killed.
        if (_striker is null || (_striker != null && !_striker.KillReported)) return;
        _striker = null;
        ref bool killed = ref ContactFlag;
        killed = false;
        foreach (var part in _inside.ToArray())
        {
            if (part == null || !part.enabled) continue;
            OnTriggerEnter(part);
            if (killed) break;
        }
    }

    protected override void OnTriggerExit(Collider other) => _inside.Remove(other);

    // Switched off, the weapon hears no exits: what it knew of its reach volume is stale.
    protected override void OnDisable() => _inside.Clear();

    private void Remember(Collider part)
    {
        // Parts destroyed inside the volume report no exit: forget them here.
        for (int i = _inside.Count - 1; i >= 0; i--)
            if (_inside[i] == null) _inside.RemoveAt(i);
        if (!_inside.Contains(part)) _inside.Add(part);
    }

    /// <summary>
    /// An enemy part reached the weapon: a running or headless enemy may strike (once, tracked by
    /// <paramref name="killed"/>); any other one is burst and the level is lost. Ignored before play starts.
    /// </summary>
    protected void EnemyContact(Collider other, ref bool killed)
    {
        if (!other.CompareTag("Head")) return;
        Remember(other);
        var split = other.GetComponent<MeshSplit>();
        if (split == null)
        {
            gameManager?.Lose(this, "a body part without a split reached the weapon", other.transform);
            return;
        }
        if (killed || gameManager == null || !gameManager.canPlay) return;
        StrikeOrLose(split, ref killed);
    }

    /// <summary>
    /// The throwers' contact rule: it does not wait for play to start, and a part without a split is
    /// no enemy of theirs.
    /// </summary>
    protected void EnemyContactAlways(Collider other, ref bool killed)
    {
        if (!other.CompareTag("Head")) return;
        Remember(other);
        if (killed) return;
        var split = other.GetComponent<MeshSplit>();
        if (split != null) StrikeOrLose(split, ref killed);
    }

    private void StrikeOrLose(MeshSplit split, ref bool killed)
    {
        var enemy = split.enemy;
        if (enemy != null && enemy.enemyState is EnemyStates.isRunning or EnemyStates.isHeadless)
        {
            enemy.canKill = true;
            enemy.anim?.SetTrigger("canKILL");
            killed = true;
            _striker = enemy;
            return;
        }
        split.Destroyer();
        gameManager?.Lose(this, $"a {enemy?.enemyState.ToString() ?? "loose"} enemy reached the weapon", enemy != null ? enemy.transform : split.transform);
    }
}
