namespace Railshot.Platform.Rendering;

/// <summary>A light. The first live directional light is the scene's sun: it shines along its object's forward axis.</summary>
public sealed class Light : Behaviour, ILiveSlot
{
    public LightType type = LightType.Directional;

    public Color color = new(1f, 0.96f, 0.9f);

    public float intensity = 1f;

    public LightShadows shadows = LightShadows.None;

    public float range = 10f;

    int ILiveSlot.Slot { get; set; } = -1;

    internal override void SetLive(bool live)
    {
        var world = RenderWorld.Current;
        if (live) world.Lights.Add(this);
        else world.Lights.RemoveOrdered(this);
    }
}
