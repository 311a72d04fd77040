namespace Railshot.Platform.Rendering;

/// <summary>
/// Base of what draws in the 3D view. <see cref="sharedMaterials"/> are the settings (shared with every
/// copy); <see cref="material"/> hands out this renderer's own copy, made on first use, so a colour
/// change touches one renderer only.
/// </summary>
public abstract class Renderer : Behaviour, ILiveSlot
{
    /// <summary>Materials in drawing order; the first one is the surface, later ones are extra passes.</summary>
    public Material[] sharedMaterials = Array.Empty<Material>();

    /// <summary>Lit and opaque, it darkens what lies behind it from the sun.</summary>
    public bool castShadows = true;

    /// <summary>A soft light along the edges facing away from the viewer (0 none, 1 full): figures stand out from the scenery.</summary>
    public float rimLight;

    private bool _ownsMaterial;
    private bool _ownsExtras;

    int ILiveSlot.Slot { get; set; } = -1;

    public Material sharedMaterial
    {
        get => sharedMaterials is { Length: > 0 } && sharedMaterials[0] is not null ? sharedMaterials[0] : DefaultMaterials.Lit;
        set
        {
            SetFirst(value);
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material (a copy of the shared one, made on first use).</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial || sharedMaterials is not { Length: > 0 } || sharedMaterials[0] is null)
            {
                var src = sharedMaterial;
                SetFirst(new Material(src) { name = src.name + " (Instance)" });
                _ownsMaterial = true;
            }
            return sharedMaterials[0];
        }
        set
        {
            SetFirst(value);
            _ownsMaterial = true;
        }
    }

    /// <summary>Own copies of every material (made on first use).</summary>
    public Material[] materials
    {
        get
        {
            _ = material;
            if (!_ownsExtras)
            {
                for (int i = 1; i < sharedMaterials.Length; i++)
                    if (sharedMaterials[i] is { } m) sharedMaterials[i] = new Material(m) { name = m.name + " (Instance)" };
                _ownsExtras = true;
            }
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = (Material[])value.Clone();
            _ownsMaterial = true;
            _ownsExtras = true;
        }
    }

    /// <summary>
    /// Draws with <paramref name="list"/> as it is, shared with whoever else holds it (loose pieces of one colour):
    /// nothing of this renderer writes into it, and asking for its own material afterwards copies it first.
    /// </summary>
    public void ShareMaterials(Material[] list)
    {
        sharedMaterials = list;
        _ownsMaterial = _ownsExtras = false;
    }

    private void SetFirst(Material m)
    {
        // A fresh array: copies made by Instantiate hold their own arrays, but never write into the template's.
        var arr = sharedMaterials is not { Length: > 0 } ? new Material[1] : (Material[])sharedMaterials.Clone();
        arr[0] = m;
        sharedMaterials = arr;
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    internal override void SetLive(bool live)
    {
        var world = RenderWorld.Current;
        if (live) world.Renderers.Add(this);
        else world.Renderers.Remove(this);
    }
}
