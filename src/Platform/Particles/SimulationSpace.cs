namespace Railshot.Platform.Particles;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,
    /// <summary>Particles move with the system.</summary>
    Local,
}
