using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>The full chest is what the final round is for: outlined in gold where it shows, until it is shot open.</summary>
public sealed class ChestOutline : Behaviour
{
    public Color color = new(1f, 0.86f, 0.25f, 1f);
    public float width = 5f;
    public Outlinex? outline;

    private Collider? _body;

    protected override void Awake()
    {
        _body = GetComponent<Collider>();
        outline = gameObject.AddComponent<Outlinex>();
        outline.OutlineMode = Outlinex.Mode.OutlineVisible;
        outline.OutlineColor = color;
        outline.OutlineWidth = width;
    }

    protected override void Update()
    {
        // Struck, the chest turns its collider off and opens: the outline has done its work.
        if (outline != null && outline.enabled && _body != null && !_body.enabled) outline.enabled = false;
    }
}
