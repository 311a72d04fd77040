namespace Railshot.Game.Enemies;

/// <summary>An exploding piece of a body part: itself and its small balls, burst together.</summary>
public sealed class OverlapSolver : Behaviour
{
    public Transform[] ballersx = Array.Empty<Transform>();

    // One list for every piece's gathering on a thread (pieces start one at a time): only the array is made.
    [ThreadStatic] private static List<Transform>? _gathered;

    protected override void Start()
    {
        var list = _gathered ??= new List<Transform>(64);
        Collect(transform, list);
        ballersx = list.ToArray();
        list.Clear();
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.activeSelf) Collect(c, into);
        }
    }

    public void Exploder() => LoosePieces.Burst(ballersx);
}
