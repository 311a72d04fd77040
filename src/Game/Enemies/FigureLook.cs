using Railshot.Game.Flow;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>
/// Dresses an enemy in a look of its level's <see cref="FigureLooks"/> when it comes to life: recolours
/// its body parts by role and puts on the look's styles. Only renderers, their colours and the wear
/// slots change: the parts, their colliders, names and health stay, so every look cracks, bursts and
/// outlines alike.
/// </summary>
public sealed class FigureLook : Behaviour
{
    /// <summary>The look to wear, by name; empty takes the level's next one in turn.</summary>
    public string look = "";

    // The figure's renderers by colour role, its wear slots and the styles it knows (set by its prefab).
    public Renderer[] shirt = Array.Empty<Renderer>();
    public Renderer[] sleeves = Array.Empty<Renderer>();
    public Renderer[] skin = Array.Empty<Renderer>();
    public Renderer[] pants = Array.Empty<Renderer>();
    public Renderer[] shoes = Array.Empty<Renderer>();
    public Renderer[] eyes = Array.Empty<Renderer>();
    public Renderer[] hairColour = Array.Empty<Renderer>();
    public Renderer[] topColour = Array.Empty<Renderer>();
    public List<WearSlot> slots = new();
    public List<WearStyle> styles = new();

    /// <summary>The name of the look worn, or empty while the figure keeps its own.</summary>
    public string wearing { get; private set; } = "";

    private FigureLooks? _wardrobe;

    protected override void Awake()
    {
        // Before the body's pieces gather themselves on their first frame.
        _wardrobe = FigureLooks.Find();
        var enemy = GetComponent<Enemy>();
        var data = _wardrobe?.Give(look, enemy != null && enemy.isBoss);
        if (data != null) Wear(data);
    }

    protected override void Start()
    {
        if (wearing.Length > 0) _wardrobe?.TookPart.Add(wearing);
    }

    /// <summary>
    /// Makes the renderers' own materials ahead, where nobody is playing (the start screen), when the figure will
    /// wear a look: made as a stage's runners came to life they were most of what that fight frame allocated.
    /// The copies are those the look would make: the colours are still put on when the figure comes to life.
    /// </summary>
    public void PrepareMaterials()
    {
        if (!WillWear()) return;
        foreach (var set in (ReadOnlySpan<Renderer[]>)[shirt, sleeves, skin, pants, shoes, eyes, hairColour, topColour])
            foreach (var r in set)
                if (r != null) _ = r.material;
        foreach (var slot in slots)
            if (slot.filter?.GetComponent<Renderer>() is { } r) _ = r.material;
    }

    private bool WillWear()
    {
        var wardrobe = FigureLooks.Find();
        if (wardrobe == null) return false;
        if (look.Length > 0) return wardrobe.Named(look) != null;
        return wardrobe.looks.Count > 0 || wardrobe.bossLooks.Count > 0 && GetComponent<Enemy>() is { isBoss: true };
    }

    public WearStyle? Style(string name)
    {
        foreach (var s in styles) if (s.name == name) return s;
        return null;
    }

    public void Wear(FigureLookData data)
    {
        Paint(shirt, data.shirt);
        Paint(sleeves, data.longSleeves ? data.shirt : data.skin);
        Paint(skin, data.skin);
        Paint(pants, data.pants);
        Paint(shoes, data.shoes);
        Paint(eyes, data.eyes);
        Paint(hairColour, data.hairColor);
        Paint(topColour, data.topColor);
        // Slots stay as objects and are only switched off: the order of a part's renderers matters to its
        // crack, and a stage's start switches on every object of its enemies.
        foreach (var slot in slots)
            if (slot.filter?.GetComponent<Renderer>() is { } r) r.enabled = false;
        foreach (var name in data.Styles())
        {
            var style = Style(name);
            if (style == null) continue;
            foreach (var part in style.parts) Put(part, data);
        }
        wearing = data.name;
    }

    private void Put(WearPart part, FigureLookData data)
    {
        WearSlot? slot = null;
        foreach (var s in slots) if (s.name == part.slot) slot = s;
        var filter = slot?.filter;
        if (filter == null || part.mesh == null) return;
        filter.sharedMesh = part.mesh;
        var t = filter.transform;
        t.SetLocalPositionAndRotation(part.position, part.rotation);
        t.localScale = part.scale;
        if (filter.GetComponent<Renderer>() is not { } r) return;
        r.enabled = true;
        r.material.color = ColourOf(part.paint, data);
    }

    public static Color ColourOf(string paint, FigureLookData d) => paint switch
    {
        "hair" => d.hairColor,
        "hat" => d.hatColor,
        "top" => d.topColor,
        "shirt" => d.shirt,
        "skin" => d.skin,
        "pants" => d.pants,
        "armour" => d.armourColor,
        "eyes" => d.eyes,
        _ => d.trimColor,
    };

    private static void Paint(Renderer[] renderers, Color c)
    {
        foreach (var r in renderers)
            if (r != null) r.material.color = c;
    }
}
