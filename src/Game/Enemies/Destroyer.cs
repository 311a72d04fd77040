namespace Railshot.Game.Enemies;

/// <summary>Removes its object <see cref="Timerx"/> seconds after its first frame.</summary>
public sealed class Destroyer : Behaviour
{
    public float Timerx;

    protected override void Start() => Destroy(gameObject, Timerx);
}
