namespace Railshot.Platform.Physics;

/// <summary>The running engine's physics: gravity and scene queries.</summary>
public static class Physics
{
    private static PhysicsWorld W => PhysicsWorld.Of(Engine.Current);

    /// <summary>Acceleration of bodies that use gravity; (0, -9.81, 0) unless changed.</summary>
    public static Vector3 gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>The nearest collider along a ray (triggers and disabled colliders are skipped unless asked for).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
        => W.Raycast(origin, direction, out hit, maxDistance, includeTriggers);

    internal static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
        => W.Raycast(origin, direction, out _, maxDistance, includeTriggers);

    /// <summary>Every collider along a ray, nearest first.</summary>
    internal static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
        => W.RaycastAll(origin, direction, maxDistance, includeTriggers);

    /// <summary>Lets colliders on the two layers (0-31, from their objects) pass through each other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    internal static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Colliders touching a sphere (triggers included unless told otherwise).</summary>
    internal static Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = true)
        => W.OverlapSphere(center, radius, includeTriggers);
}
