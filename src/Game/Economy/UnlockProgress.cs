namespace Railshot.Game.Economy;

/// <summary>How close a weapon is to being unlocked. For now the flag the interface sets.</summary>
public sealed class UnlockProgress : Behaviour
{
    public bool isUnlocked;
}
