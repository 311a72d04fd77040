namespace Railshot.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture and named properties. Renderers share a material
/// until code asks a renderer for its own copy (<see cref="MeshRenderer.material"/>).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(ShaderKind shader = ShaderKind.Lit)
    {
        this.shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/> (colours, textures and properties).</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        doubleSided = source.doubleSided;
        // Entries are copied one by one, so later sets on either material leave the other alone;
        // the Texture objects themselves stay shared.
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public string name = "";

    public ShaderKind shader;

    public Color color = Color.white;

    public Texture? mainTexture;

    internal Vector2 mainTextureScale = Vector2.One;

    internal Vector2 mainTextureOffset = Vector2.Zero;

    /// <summary>Draw both sides of each triangle.</summary>
    internal bool doubleSided;

    /// <summary>Drawn after opaque surfaces, blended, when the colour is not fully opaque.</summary>
    public bool isTransparent => color.a < 0.999f;

    /// <summary>
    /// Both alias names must write the field, because isTransparent and the copy constructor read
    /// the main colour there.
    /// </summary>
    public void SetColor(string property, Color value)
    {
        if (property is "_Color" or "_BaseColor") color = value;
        else _colors[property] = value;
    }

    public Color GetColor(string property)
        => property is "_Color" or "_BaseColor" ? color : _colors.TryGetValue(property, out var c) ? c : default;

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    internal bool HasProperty(string property)
        => property is "_Color" or "_BaseColor" or "_MainTex" or "_BaseMap" || _colors.ContainsKey(property) || _floats.ContainsKey(property) || _textures.ContainsKey(property);

    public override string ToString() => string.IsNullOrEmpty(name) ? $"Material ({shader})" : name;
}
