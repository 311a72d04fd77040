namespace Railshot.Platform.Particles;

public enum ParticleStopAction
{
    None,
    /// <summary>Deactivates the object once the last particle is gone.</summary>
    Disable,
    /// <summary>Destroys the object once the last particle is gone (one-shot effects spawned as copies).</summary>
    Destroy,
}
