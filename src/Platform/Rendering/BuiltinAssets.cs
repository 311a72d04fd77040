using Railshot.Platform.Audio;

namespace Railshot.Platform.Rendering;

/// <summary>
/// Names scene data can use for the engine's own assets: primitive meshes (and the content's mesh files), colour, sky and outline
/// materials, painted sprites (and their textures), render targets for texture cameras and synthesised sounds.
/// </summary>
public static class BuiltinAssets
{
    private sealed class Registered;

    private sealed class MaterialCache
    {
        public readonly Dictionary<string, Material> Materials = new(StringComparer.OrdinalIgnoreCase);
    }

    private sealed class TargetCache
    {
        public readonly Dictionary<string, RenderTexture> Targets = new(StringComparer.OrdinalIgnoreCase);
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Names of render targets start with this: "render_thumbs" (256 x 256) or "render_thumbs_512x256".</summary>
    internal const string RenderTargetPrefix = "render_";

    internal const int DefaultRenderTargetSize = 256;

    /// <summary>Colours by name, for materials such as "red" or "unlit_white".</summary>
    internal static readonly IReadOnlyDictionary<string, Color> Colors = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(0.95f, 0.95f, 0.95f),
        ["black"] = new(0.08f, 0.08f, 0.1f),
        ["grey"] = new(0.62f, 0.64f, 0.68f),
        ["gray"] = new(0.62f, 0.64f, 0.68f),
        ["darkgrey"] = new(0.32f, 0.34f, 0.38f),
        ["lightgrey"] = new(0.82f, 0.83f, 0.86f),
        ["red"] = new(0.93f, 0.26f, 0.24f),
        ["orange"] = new(1f, 0.58f, 0.18f),
        ["yellow"] = new(1f, 0.85f, 0.22f),
        ["green"] = new(0.36f, 0.8f, 0.36f),
        ["grass"] = new(0.55f, 0.82f, 0.4f),
        ["blue"] = new(0.25f, 0.5f, 0.95f),
        ["cyan"] = new(0.3f, 0.85f, 0.9f),
        ["purple"] = new(0.6f, 0.38f, 0.9f),
        ["pink"] = new(1f, 0.5f, 0.7f),
        ["brown"] = new(0.55f, 0.35f, 0.2f),
        ["skin"] = new(1f, 0.8f, 0.62f),
        ["sand"] = new(0.93f, 0.84f, 0.62f),
        ["gold"] = new(1f, 0.78f, 0.2f),
    };

    /// <summary>Sky materials: zenith colour and horizon colour.</summary>
    internal static readonly IReadOnlyDictionary<string, (Color Top, Color Horizon)> Skies = new Dictionary<string, (Color, Color)>(StringComparer.OrdinalIgnoreCase)
    {
        ["sky_day"] = (new(0.36f, 0.62f, 0.95f), new(0.8f, 0.9f, 0.98f)),
        ["sky_sunset"] = (new(0.45f, 0.4f, 0.75f), new(1f, 0.7f, 0.5f)),
        ["sky_dusk"] = (new(0.22f, 0.25f, 0.5f), new(0.85f, 0.55f, 0.6f)),
        ["sky_night"] = (new(0.06f, 0.08f, 0.2f), new(0.25f, 0.3f, 0.5f)),
        ["sky_mint"] = (new(0.4f, 0.8f, 0.8f), new(0.85f, 0.98f, 0.92f)),
        ["sky_pink"] = (new(0.95f, 0.55f, 0.75f), new(1f, 0.88f, 0.9f)),
        ["sky_desert"] = (new(0.5f, 0.7f, 0.95f), new(1f, 0.88f, 0.7f)),
    };

    internal static IEnumerable<string> MaterialNames =>
        new[] { "default", "lit", "outline", "outline_mask", "OutlineFill", "OutlineMask" }
            .Concat(Colors.Keys).Concat(Colors.Keys.Select(k => "unlit_" + k)).Concat(Skies.Keys);

    /// <summary>Registers the resolvers on the engine's asset table (once).</summary>
    public static void Register(Engine engine)
    {
        if (engine.TryService<Registered>() is not null) return;
        engine.SetService(new Registered());
        var assets = Assets.Of(engine);
        assets.AddResolver<Mesh>(n => WithEngine(engine, () => PrimitiveMeshes.Get(n) ?? MeshFiles.Get(engine, n)), () => PrimitiveMeshes.Names.Concat(MeshFiles.Names(engine)));
        assets.AddResolver<Sprite>(n => WithEngine(engine, () => SpriteFactory.Get(n) ?? RenderTargetSprite(n)), () => SpriteFactory.Names);
        assets.AddResolver<Texture>(n => WithEngine(engine, () => SpriteFactory.Get(n)?.texture), () => SpriteFactory.Names);
        assets.AddResolver<RenderTexture>(n => WithEngine(engine, () => RenderTargetNamed(n)));
        assets.AddResolver<Material>(n => WithEngine(engine, () => MaterialNamed(n)), () => MaterialNames);
        assets.AddResolver<AudioClip>(n => WithEngine(engine, () => SoundSynth.Get(n)), () => SoundSynth.Names);
    }

    private static T? WithEngine<T>(Engine engine, Func<T?> f) where T : class
    {
        engine.MakeCurrent();
        return f();
    }

    /// <summary>
    /// The engine's shared render target of that name, made on first use: "render_" + a name, optionally
    /// ending in "_WxH" for its size in pixels (256 x 256 otherwise). A camera films into it through
    /// <see cref="Camera.targetTexture"/>; the material "unlit_render_..." of the same name shows it.
    /// Null for any other name.
    /// </summary>
    public static RenderTexture? RenderTargetNamed(string name)
    {
        if (!name.StartsWith(RenderTargetPrefix, StringComparison.OrdinalIgnoreCase) || name.Length == RenderTargetPrefix.Length) return null;
        var cache = Engine.Current.Service(static _ => new TargetCache());
        if (cache.Targets.TryGetValue(name, out var rt)) return rt;
        var (w, h) = TargetSize(name);
        rt = new RenderTexture(w, h) { name = name };
        cache.Targets[name] = rt;
        return rt;
    }

    /// <summary>
    /// A sprite over the whole render target of that name ("render_..."), so a camera's picture can go
    /// wherever a sprite can (and be copied from image to image); null for any other name.
    /// </summary>
    internal static Sprite? RenderTargetSprite(string name)
    {
        if (RenderTargetNamed(name) is not { } rt) return null;
        var cache = Engine.Current.Service(static _ => new TargetCache());
        if (cache.Sprites.TryGetValue(name, out var sprite)) return sprite;
        sprite = new Sprite(rt, new Rect(0, 0, rt.width, rt.height), new Vector2(0.5f, 0.5f)) { name = name };
        cache.Sprites[name] = sprite;
        return sprite;
    }

    private static (int W, int H) TargetSize(string name)
    {
        int cut = name.LastIndexOf('_');
        var tail = name[(cut + 1)..];
        int x = tail.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (cut >= RenderTargetPrefix.Length && x > 0
            && int.TryParse(tail[..x], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(tail[(x + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            && w is > 0 and <= 4096 && h is > 0 and <= 4096)
            return (w, h);
        return (DefaultRenderTargetSize, DefaultRenderTargetSize);
    }

    /// <summary>
    /// The engine's shared material of that name: a colour name or "#RRGGBB" (lit), "unlit_" + either,
    /// a sky ("sky_day"...), "outline" / "outline_mask", "unlit_render_..." (untinted, showing that render
    /// target); null otherwise.
    /// </summary>
    public static Material? MaterialNamed(string name)
    {
        var cache = Engine.Current.Service(static _ => new MaterialCache());
        if (cache.Materials.TryGetValue(name, out var m)) return m;
        m = MakeMaterial(name);
        if (m is null) return null;
        m.name = name;
        cache.Materials[name] = m;
        return m;
    }

    private static Material? MakeMaterial(string name)
    {
        switch (name.ToLowerInvariant())
        {
            case "default" or "lit":
                return new Material(DefaultMaterials.Lit);
            case "outline" or "outlinefill":
            {
                var m = new Material(ShaderKind.Outline);
                m.SetColor("_OutlineColor", new Color(1f, 1f, 1f));
                m.SetFloat("_OutlineWidth", 2f);
                m.SetFloat("_ZTest", DepthTest.Always);
                return m;
            }
            case "outline_mask" or "outlinemask":
            {
                var m = new Material(ShaderKind.OutlineMask);
                m.SetFloat("_ZTest", DepthTest.Always);
                return m;
            }
        }
        if (Skies.TryGetValue(name, out var sky))
        {
            var m = new Material(ShaderKind.Unlit) { color = sky.Top };
            m.SetColor("_HorizonColor", sky.Horizon);
            return m;
        }
        bool unlit = name.StartsWith("unlit_", StringComparison.OrdinalIgnoreCase);
        var colorName = unlit ? name[6..] : name;
        if (unlit && RenderTargetNamed(colorName) is { } target)
            return new Material(ShaderKind.Unlit) { color = Color.white, mainTexture = target };
        if (Colors.TryGetValue(colorName, out var c) || Color.TryParseHex(colorName, out c))
            return new Material(unlit ? ShaderKind.Unlit : ShaderKind.Lit) { color = c };
        return null;
    }
}
