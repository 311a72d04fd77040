/*
 * Carries one strike's object, point, normal and distance as plain mutable values.
 */
using Railshot.Platform.Physics;

namespace Railshot.Platform.Particles;

/// <summary>What a particle struck.</summary>
internal struct ParticleHit
{
    public GameObject gameObject;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
}
