namespace Railshot.Platform.Particles;

/// <summary>A burst of particles at a time of each cycle.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
}
