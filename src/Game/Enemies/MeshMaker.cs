using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

/// <summary>Fills the vertices of meshes with ball objects (meant for small meshes: one object per vertex).</summary>
public sealed class MeshMaker : Behaviour
{
    public GameObject[] body = Array.Empty<GameObject>();
    public GameObject? balls;

    protected override void Start()
    {
        if (balls == null) return;
        var origin = transform.position;
        foreach (var b in body)
        {
            var mesh = b?.GetComponent<MeshFilter>()?.mesh;
            if (mesh == null) continue;
            foreach (var v in mesh.vertices) Instantiate(balls, v + origin, Quaternion.Identity);
        }
    }
}
