namespace Railshot.Platform.Particles;

public enum ParticleShape
{
    /// <summary>Out along the forward axis, spread within <see cref="ParticleSettings.shapeAngle"/>, from a disc of <see cref="ParticleSettings.shapeRadius"/>.</summary>
    Cone,
    /// <summary>Every way, from within a ball of <see cref="ParticleSettings.shapeRadius"/>.</summary>
    Sphere,
    /// <summary>Along the forward axis, from anywhere in a box of <see cref="ParticleSettings.shapeBox"/>.</summary>
    Box,
}
