namespace Railshot.Game.Economy;

/// <summary>Base of the interface targets that scene controls call by <see cref="DO"/>.</summary>
public class UITarget : Behaviour
{
    public virtual void DO() { }
}
