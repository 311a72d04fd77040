namespace Railshot.Game.Weapons;

/// <summary>Carries where a bomb's pieces would go; no behaviour.</summary>
public sealed class Bomber : Behaviour
{
    public Transform? ballsParent;
}
