namespace Railshot.Platform.Rendering;

/// <summary>The full-screen pass over the screen cameras' picture.</summary>
internal struct PostEffects
{
    public Color ColorFilter;
    public float Saturation;
    public float Exposure;
    public float ChromaticAberration;

    public readonly bool Any => ColorFilter != Color.white || Saturation != 0 || Exposure != 0 || ChromaticAberration > 0;
}
