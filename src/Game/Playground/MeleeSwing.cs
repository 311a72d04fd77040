using System.Collections;
using Railshot.Game.Enemies;

namespace Railshot.Game.Playground;

/// <summary>A click swings the melee blade through the figure; what it knocks off is counted.</summary>
public sealed class MeleeSwing : Behaviour
{
    public Weapon? blade;
    public Transform? arm;
    public Respawner? figure;
    public float swingDegrees = 150f;
    public float seconds = 0.35f;

    private bool _swinging;
    private int _known;

    /// <summary>Scene entry point (the station's try).</summary>
    public void Swing()
    {
        if (_swinging || arm == null) return;
        // The blade strikes the figure of this station, whichever enemy the scene found first.
        if (blade != null && figure != null && figure.current != null) blade.enemy = figure.current.GetComponent<Enemy>();
        PlaygroundCounters.Add("melee", "swings");
        StartCoroutine(SwingRoutine());
    }

    private IEnumerator SwingRoutine()
    {
        _swinging = true;
        var start = arm!.localEulerAngles;
        for (float t = 0f; t < seconds; t += Time.deltaTime)
        {
            float k = t / seconds;
            float a = MathF.Sin(k * MathF.PI) * swingDegrees;
            arm.localEulerAngles = new Vector3(start.X, start.Y, start.Z - a);
            yield return null;
        }
        arm.localEulerAngles = start;
        _swinging = false;
    }

    protected override void Update()
    {
        var e = blade != null ? blade.enemy : null;
        if (e == null)
        {
            _known = 0;
            return;
        }
        int knocked = (e.leftLegOFF ? 1 : 0) + (e.rightLegOFF ? 1 : 0) + (e.enemyState == EnemyStates.isHeadless ? 1 : 0);
        if (knocked > _known) PlaygroundCounters.Add("melee", "parts knocked off", knocked - _known);
        // Both legs gone: a fresh figure a moment later.
        if (knocked >= 2 && _known < 2 && figure != null && figure.current != null) Destroy(figure.current, 1.5f);
        _known = knocked;
    }
}
