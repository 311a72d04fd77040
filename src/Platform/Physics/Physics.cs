namespace Railshot.Platform.Physics;

/// <summary>Queries of the running engine's physics world. (Placeholder until the world lands.)</summary>
public static class Physics
{
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return false;
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius) => Array.Empty<Collider>();
}
