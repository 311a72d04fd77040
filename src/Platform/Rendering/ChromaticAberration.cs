namespace Railshot.Platform.Rendering;

/// <summary>Colour fringes that grow toward the edges of the view.</summary>
[Serializable]
public sealed class ChromaticAberration
{
    public bool active;

    /// <summary>0..1.</summary>
    public float intensity = 0.6f;
}
