namespace Railshot.Platform.Rendering;

/// <summary>
/// Full-screen effects over the screen cameras' picture. The first live volume of the scene is used.
/// </summary>
public sealed class PostProcessVolume : Behaviour, ILiveSlot
{
    public bool isGlobal = true;

    /// <summary>0..1: how strongly the volume's effects apply.</summary>
    public float weight = 1f;

    public ColorAdjustments colorAdjustments = new();

    public ChromaticAberration chromaticAberration = new();

    int ILiveSlot.Slot { get; set; } = -1;

    internal override void SetLive(bool live)
    {
        var world = RenderWorld.Current;
        if (live) world.Volumes.Add(this);
        else world.Volumes.RemoveOrdered(this);
    }
}
