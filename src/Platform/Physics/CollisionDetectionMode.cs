namespace Railshot.Platform.Physics;

/// <summary>
/// How hard a body tries not to pass through thin things. <see cref="Discrete"/> still sweeps a body
/// during any step in which it would travel further than its own size, so fast small projectiles
/// do not tunnel; the continuous modes sweep it every step.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
