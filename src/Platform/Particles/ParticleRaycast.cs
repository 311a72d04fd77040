using Railshot.Platform.Physics;

namespace Railshot.Platform.Particles;

/// <summary>A segment query: does a ray from origin along (unit) direction hit something within maxDistance?</summary>
internal delegate bool ParticleRaycast(Vector3 origin, Vector3 direction, float maxDistance, out ParticleHit hit);
