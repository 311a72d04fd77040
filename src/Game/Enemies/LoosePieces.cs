using System.Runtime.CompilerServices;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>Turning parts of a figure into loose grey pieces that fall and vanish.</summary>
public static class LoosePieces
{
    public const float Lifetime = 1.7f;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A small outward kick so a burst reads as a burst before gravity takes over.</summary>
    public const float BurstKick = 1.5f;

    /// <summary>Bursts every live transform of the list: each becomes a grey body that falls and goes after 1.7 s.</summary>
    public static void Burst(Transform[] pieces)
    {
        if (pieces.Length == 0) return;
        var centre = Vector3.Zero;
        int n = 0;
        foreach (var t in pieces)
            if (t != null) { centre += t.position; n++; }
        if (n == 0) return;
        centre /= n;
        foreach (var t in pieces)
        {
            if (t == null) continue;
            var body = t.GetComponent<Rigidbody>() ?? t.gameObject.AddComponent<Rigidbody>();
            var sphere = t.GetComponent<SphereCollider>();
            if (sphere != null) sphere.enabled = true;
            var r = t.GetComponent<MeshRenderer>();
            if (r != null) r.enabled = true;
            EngineObject.Destroy(t.gameObject, Lifetime);
            t.SetParent(null, true);
            body.isKinematic = false;
            body.useGravity = true;
            if (r != null) TintGrey(r);
            var outward = MathUtil.Normalized(t.position - centre + Random.insideUnitSphere * 0.3f);
            body.AddForce((outward + MathUtil.Up * 0.5f) * BurstKick, ForceMode.VelocityChange);
        }
    }

    /// <summary>
    /// Drops one loose object (a faller, a mask, a ball piece): detached, solid, grey, gone after 1.7 s.
    /// Fallers and ball pieces get a body if they have none (<paramref name="addBody"/>); masks fall only if they have one.
    /// </summary>
    public static void Drop(GameObject? go, bool addBody)
    {
        if (go == null) return;
        if (addBody && go.GetComponent<Rigidbody>() == null) go.AddComponent<Rigidbody>();
        EngineObject.Destroy(go, Lifetime);
        go.transform.SetParent(null, true);
        var r = go.GetComponent<MeshRenderer>();
        if (r != null) r.enabled = true;
        var c = go.GetComponent<Collider>();
        if (c != null) c.enabled = true;
        var body = go.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.isKinematic = false;
            body.useGravity = true;
        }
        if (r != null) TintGrey(r);
    }

    // One grey copy of each material, shared by every piece drawn with it: a copy per piece was most of
    // what a burst allocated, and every piece looks the same grey either way.
    private static readonly ConditionalWeakTable<Material, Material> GreyCopies = new();

    // The copies themselves, to know a piece that is grey already, each with a one-material list of it: a piece
    // of one material takes that list as it is, as setting the material would copy it (a piece at a time, most of
    // what a burst still allocated). Nothing writes into a piece's list: a loose piece is no part's to paint.
    private static readonly ConditionalWeakTable<Material, Material[]> Greys = new();

    // Engines on other threads (tests, the loading screen's hidden level) share the built-in materials: the
    // lookup and the copy are one step.
    private static readonly ConditionalWeakTable<Material, Material>.CreateValueCallback MakeGrey = static source =>
    {
        var grey = new Material(source) { name = source.name + " (Instance)", color = Grey };
        Greys.AddOrUpdate(grey, [grey]);
        return grey;
    };

    // A list of several materials (an outlined runner's parts share one, with the outline's passes) is greyed
    // once for every piece that holds it.
    private static readonly ConditionalWeakTable<Material[], Material[]> GreyLists = new();

    private static readonly ConditionalWeakTable<Material[], Material[]>.CreateValueCallback MakeGreyList = static source =>
    {
        var grey = (Material[])source.Clone();
        grey[0] = GreyCopies.GetValue(source[0], MakeGrey);
        return grey;
    };

    /// <summary>Makes the grey copy of a renderer's material ahead (the start screen), for when its piece comes loose.</summary>
    public static void PrepareGrey(Renderer r)
    {
        var current = r.sharedMaterial;
        if (current != null && !Greys.TryGetValue(current, out _)) GreyCopies.GetValue(current, MakeGrey);
    }

    private static void TintGrey(Renderer r)
    {
        var current = r.sharedMaterial;
        // Already grey (a cracked part drops its fallers again every frame): setting it again would copy the list.
        if (Greys.TryGetValue(current, out _)) return;
        var grey = GreyCopies.GetValue(current, MakeGrey);
        var list = r.sharedMaterials;
        if (list.Length == 1 && Greys.TryGetValue(grey, out var alone)) r.ShareMaterials(alone);
        else if (list.Length > 1 && ReferenceEquals(list[0], current)) r.ShareMaterials(GreyLists.GetValue(list, MakeGreyList));
        else r.sharedMaterial = grey;
    }
}
