namespace Railshot.Game.Flow;

/// <summary>Placeholder component some scenes carry; it does nothing.</summary>
public sealed class Spawner : Behaviour;
