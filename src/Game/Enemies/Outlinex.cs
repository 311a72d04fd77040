using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>
/// A coloured outline (and in some modes a silhouette) around an object and its child renderers: two extra
/// passes appended to every renderer, a stencil mask and a fill pushed out along smoothed normals that live
/// in texture channel 3 of each mesh.
/// </summary>
public sealed class Outlinex : Behaviour
{
    public enum Mode
    {
        OutlineAll = 0,
        OutlineVisible = 1,
        OutlineHidden = 2,
        OutlineAndSilhouette = 3,
        SilhouetteOnly = 4,
    }

    /// <summary>One mesh's baked smoothed normals, one per vertex.</summary>
    [Serializable]
    public sealed class ListVector3
    {
        public List<Vector3> data = new();
    }

    public const string MaskPath = "Materials/OutlineMask";
    public const string FillPath = "Materials/OutlineFill";
    public const int SmoothChannel = 3;

    /// <summary>Meshes whose smoothed normals are in place, for the whole run: a mesh is smoothed once.</summary>
    private static readonly PerEngine<HashSet<Mesh>> _registeredMeshes = new();

    /// <summary>
    /// Compares by reference, so two separate meshes with equal contents are each smoothed. The set
    /// is created on first use and shared by all outlines of one engine.
    /// </summary>
    public static HashSet<Mesh> registeredMeshes => _registeredMeshes.Value ??= new HashSet<Mesh>(ReferenceEqualityComparer.Instance);

    [SceneValue] private Mode outlineMode = Mode.OutlineAll;
    [SceneValue] private Color outlineColor = Color.white;
    [SceneValue] private float outlineWidth = 2f;
    [SceneValue] private bool precomputeOutline;
#pragma warning disable IDE0044 // filled from scene data
    /// <summary>
    /// Runs parallel to bakeValues: the normals of bakeKeys[i] are bakeValues[i].data, so both
    /// lists must grow and be cleared together.
    /// </summary>
    [SceneValue] private List<Mesh> bakeKeys = new();
    [SceneValue] private List<ListVector3> bakeValues = new();
#pragma warning restore IDE0044

    private Renderer[] renderers = Array.Empty<Renderer>();
    private Material? outlineMaskMaterial;
    private Material? outlineFillMaterial;
    /// <summary>
    /// Several setter calls in one frame cost a single material update, because Update clears this
    /// before it applies the settings.
    /// </summary>
    private bool needsUpdate;

    public Mode OutlineMode
    {
        get => outlineMode;
        set
        {
            outlineMode = value;
            needsUpdate = true;
        }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            outlineColor = value;
            needsUpdate = true;
        }
    }

    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            outlineWidth = value;
            needsUpdate = true;
        }
    }

    public bool PrecomputeOutline
    {
        get => precomputeOutline;
        // Raises no update, since the materials do not depend on it; OnValidate is what reads it,
        // to bake or to drop the lists.
        set => precomputeOutline = value;
    }

    public IReadOnlyList<Mesh> BakeKeys => bakeKeys;

    public IReadOnlyList<ListVector3> BakeValues => bakeValues;

    public Material? MaskMaterial => outlineMaskMaterial;

    public Material? FillMaterial => outlineFillMaterial;

    public IReadOnlyList<Renderer> Renderers => renderers;

    protected override void Awake()
    {
        var found = Found<Renderer>.List;
        GetComponentsInChildren(false, found);
        renderers = found.ToArray();
        found.Clear();
        var mask = Resources.Load<Material>(MaskPath);
        var fill = Resources.Load<Material>(FillPath);
        if (mask is not null) outlineMaskMaterial = new Material(mask) { name = "OutlineMask (Instance)" };
        if (fill is not null) outlineFillMaterial = new Material(fill) { name = "OutlineFill (Instance)" };
        LoadSmoothNormals();
        needsUpdate = true;
    }

    // Each renderer's material lists with and without the two passes, kept from one showing to the next: an outline
    // that comes and goes (a runner heading for a hostage, then not) built both lists anew every time. The list
    // without them is the renderer's own, kept as the passes go on: taking them off copies nothing.
    private Material[]?[] _with = Array.Empty<Material[]?>();
    private Material[]?[] _without = Array.Empty<Material[]?>();

    // One list for every outline's search on a thread (outlines come one at a time): a warning outline added in a
    // fight makes only the arrays it keeps.
    private static class Found<T>
        where T : class
    {
        [ThreadStatic] private static List<T>? _list;

        public static List<T> List => _list ??= new List<T>(128);
    }

    protected override void OnEnable()
    {
        if (outlineMaskMaterial is null || outlineFillMaterial is null) return;
        if (_with.Length != renderers.Length) _with = new Material[]?[renderers.Length];
        if (_without.Length != renderers.Length) _without = new Material[]?[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r == null) continue;
            var current = r.sharedMaterials;
            if (ReferenceEquals(current, _with[i])) continue;
            _without[i] = current;
            var with = _with[i];
            if (with is null || with.Length != current.Length + 2 || !SameStart(with, current, current.Length)
                || !ReferenceEquals(with[^2], outlineMaskMaterial) || !ReferenceEquals(with[^1], outlineFillMaterial))
            {
                with = SameWith(current, i) ?? WithPasses(current);
                _with[i] = with;
            }
            r.sharedMaterials = with;
        }
    }

    protected override void OnDisable()
    {
        if (_without.Length != renderers.Length) _without = new Material[]?[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r == null) continue;
            var current = r.sharedMaterials;
            // The passes are last, as they were put on: the list without them is the one kept, if it still matches.
            bool last = current.Length >= 2 && ReferenceEquals(current[^2], outlineMaskMaterial) && ReferenceEquals(current[^1], outlineFillMaterial);
            var without = _without[i];
            // The renderer's own list, put back as it was: nothing wrote into it while the passes were on.
            if (last && without is not null && without.Length == current.Length - 2 && SameStart(current, without, without.Length))
            {
                r.sharedMaterials = without;
                continue;
            }
            // A part that flashed took its own copy of the first material meanwhile: the list is made afresh.
            without = last ? current[..^2] : Without(current);
            if (last) _without[i] = without;
            r.sharedMaterials = without;
        }
    }

    private Material[] WithPasses(Material[] current)
    {
        var with = new Material[current.Length + 2];
        current.CopyTo(with, 0);
        with[^2] = outlineMaskMaterial!;
        with[^1] = outlineFillMaterial!;
        return with;
    }

    // Parts painted alike share one list with the passes (nothing writes into it: a part that takes its own
    // material gets a list of its own): a runner's outline makes a few lists, not one for each of its parts.
    private Material[]? SameWith(Material[] current, int before)
    {
        for (int j = 0; j < before; j++)
            if (_with[j] is { } w && w.Length == current.Length + 2 && SameStart(w, current, current.Length)
                && ReferenceEquals(w[^2], outlineMaskMaterial) && ReferenceEquals(w[^1], outlineFillMaterial)) return w;
        return null;
    }

    // The list less the first of each pass, wherever they are.
    private Material[] Without(Material[] current)
    {
        var list = new List<Material>(current);
        if (outlineMaskMaterial is not null) list.Remove(outlineMaskMaterial);
        if (outlineFillMaterial is not null) list.Remove(outlineFillMaterial);
        return list.ToArray();
    }

    private static bool SameStart(Material[] a, Material[] b, int count)
    {
        for (int i = 0; i < count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>
    /// The outline must already be off the renderers by now: once these fields are null, OnDisable
    /// has nothing to look for.
    /// </summary>
    protected override void OnDestroy()
    {
        outlineMaskMaterial = null;
        outlineFillMaterial = null;
    }

    protected override void Update()
    {
        if (!needsUpdate) return;
        needsUpdate = false;
        UpdateMaterialProperties();
    }

    /// <summary>Run by the editing tool whenever a setting changes.</summary>
    public void OnValidate()
    {
        needsUpdate = true;
        // Drops the bake when baking is switched off or the two lists no longer pair up; 3 keys
        // with 2 values, for example, clears both, and the next check bakes again if baking is on.
        if ((!precomputeOutline && bakeKeys.Count != 0) || bakeKeys.Count != bakeValues.Count)
        {
            bakeKeys.Clear();
            bakeValues.Clear();
        }
        // Bakes only into empty lists, so changing a colour or width does not repeat the work or
        // add the same meshes twice.
        if (precomputeOutline && bakeKeys.Count == 0) Bake();
    }

    /// <summary>Keeps the smoothed normals of every mesh below the object with the component.</summary>
    public void Bake()
    {
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var filter in GetComponentsInChildren<MeshFilter>())
        {
            var mesh = filter.sharedMesh;
            // Two filters may share one mesh; Add returns false for the second, which keeps each
            // key unique within a bake.
            if (mesh is null || !seen.Add(mesh)) continue;
            bakeKeys.Add(mesh);
            bakeValues.Add(new ListVector3 { data = SmoothNormals(mesh) });
        }
    }

    /// <summary>
    /// Puts the smoothed normals of every mesh below <paramref name="root"/> in place ahead (the start screen), as an
    /// outline made on it later without baked normals would: smoothing them as a runner's outline first came was
    /// most of what that fight frame allocated.
    /// </summary>
    public static void PrepareSmoothNormals(GameObject root)
    {
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = filter.sharedMesh;
            if (mesh is null || !registeredMeshes.Add(mesh)) continue;
            mesh.SetUVs(SmoothChannel, SmoothNormals(mesh));
        }
    }

    private void LoadSmoothNormals()
    {
        var filters = Found<MeshFilter>.List;
        GetComponentsInChildren(false, filters);
        foreach (var filter in filters)
        {
            var mesh = filter.sharedMesh;
            if (mesh is null || !registeredMeshes.Add(mesh)) continue;
            int index = bakeKeys.IndexOf(mesh);
            var smooth = index >= 0 && index < bakeValues.Count ? bakeValues[index].data : SmoothNormals(mesh);
            // A baked list from an older mesh no longer fits: smooth it afresh instead.
            if (smooth.Count != mesh.vertexCount) smooth = SmoothNormals(mesh);
            mesh.SetUVs(SmoothChannel, smooth);
        }
        filters.Clear();
        // Skinned meshes would get zeros here; this engine draws none.
    }

    /// <summary>Each vertex's normal, replaced by the normalised sum over every vertex at exactly its position.</summary>
    public static List<Vector3> SmoothNormals(Mesh mesh)
    {
        var normals = mesh.normals;
        var vertices = mesh.vertices;
        var smooth = new List<Vector3>(normals);
        if (smooth.Count != vertices.Length)
        {
            // A mesh without normals has nothing to smooth; zeros make the fill use none.
            smooth = new List<Vector3>(new Vector3[vertices.Length]);
            return smooth;
        }
        // Hard edges store several vertices at one position with different normals, and a fill
        // pushed along those would split open at the edge. Grouping needs exactly equal positions:
        // vertices a hair apart stay separate.
        var groups = new Dictionary<Vector3, List<int>>();
        var order = new List<List<int>>();
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!groups.TryGetValue(vertices[i], out var g))
            {
                g = new List<int>(3);
                groups[vertices[i]] = g;
                order.Add(g);
            }
            g.Add(i);
        }
        foreach (var g in order)
        {
            // A vertex alone at its position keeps the normal copied from the mesh.
            if (g.Count < 2) continue;
            var sum = Vector3.Zero;
            foreach (var i in g) sum += normals[i];
            // At a cube corner the normals (1,0,0), (0,1,0) and (0,0,1) add up to (1,1,1), which
            // gives about (0.58, 0.58, 0.58) for all three vertices.
            var n = MathUtil.Normalized(sum);
            foreach (var i in g) smooth[i] = n;
        }
        return smooth;
    }

    private void UpdateMaterialProperties()
    {
        var fill = outlineFillMaterial;
        var mask = outlineMaskMaterial;
        if (fill is null || mask is null) return;
        fill.SetColor("_OutlineColor", outlineColor);
        (int maskTest, int fillTest, bool width) = outlineMode switch
        {
            Mode.OutlineAll => (DepthTest.Always, DepthTest.Always, true),
            Mode.OutlineVisible => (DepthTest.Always, DepthTest.LessEqual, true),
            Mode.OutlineHidden => (DepthTest.Always, DepthTest.Greater, true),
            Mode.OutlineAndSilhouette => (DepthTest.LessEqual, DepthTest.Always, true),
            Mode.SilhouetteOnly => (DepthTest.LessEqual, DepthTest.Greater, false),
            _ => (0, 0, false),
        };
        // Zero comes from the default arm, for a value outside the enum: the colour is already
        // set, but depth tests and width keep their earlier values.
        if (maskTest == 0) return;
        mask.SetFloat("_ZTest", maskTest);
        fill.SetFloat("_ZTest", fillTest);
        // SilhouetteOnly sends width 0 so the fill is not pushed outward; outlineWidth itself is
        // kept and applies again when the mode changes.
        fill.SetFloat("_OutlineWidth", width ? outlineWidth : 0f);
    }
}
