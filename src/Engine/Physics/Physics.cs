namespace Engine;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggers { Ignore, Collide }

/// <summary>The nearest hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the cast touched the collider's surface.</summary>
    public Vec3 Point;
    /// <summary>Surface normal at the hit, pointing back towards the cast.</summary>
    public Vec3 Normal;
    /// <summary>How far the cast travelled along its direction.</summary>
    public float Distance;
    public Collider Collider;
    /// <summary>The mesh triangle hit (its index among the mesh's triangles, sub-meshes in order); -1 for other shapes.</summary>
    public int TriangleIndex;

    public readonly Body? Body => Collider?.AttachedBody;
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>Queries and settings of the current engine's 3D physics.</summary>
public static class Physics
{
    private static PhysicsWorld W => EngineContext.Current.Physics;

    public static Vec3 Gravity => W.Gravity;

    /// <summary>Whether colliders on layers a and b may touch (all pairs do by default).</summary>
    public static void SetLayerCollision(int a, int b, bool collide) => W.SetLayerCollision(a, b, collide);
    public static bool GetLayerCollision(int a, int b) => W.GetLayerCollision(a, b);

    public static bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.Cast(origin, direction, 0f, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.Cast(origin, direction, 0f, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.Cast(origin, direction, 0f, maxDistance, layerMask, triggers, out _);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.Cast(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, triggers, out hit);

    /// <summary>Sweeps a sphere; colliders it starts inside are not hit. The hit point lies on the collider's surface.</summary>
    public static bool SphereCast(Vec3 origin, float radius, Vec3 direction, float maxDistance, int layerMask, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.Cast(origin, direction, radius, maxDistance, layerMask, triggers, out hit);

    public static bool SphereCast(Vec3 origin, float radius, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.Cast(origin, direction, radius, maxDistance, layerMask, triggers, out hit);

    /// <summary>
    /// Every collider a ray hits, refilled into <paramref name="results"/> nearest first (equal distances in collider
    /// registration order); returns the count. Colliders the ray starts inside are not hit; bad arguments give 0.
    /// </summary>
    public static int RaycastAll(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, List<RaycastHit> results,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.CastAll(origin, direction, 0f, maxDistance, layerMask, triggers, results);

    /// <summary>Every collider a swept sphere hits, in the order of <see cref="RaycastAll"/>.</summary>
    public static int SphereCastAll(Vec3 origin, float radius, Vec3 direction, float maxDistance, int layerMask, List<RaycastHit> results,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.CastAll(origin, direction, radius, maxDistance, layerMask, triggers, results);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching a sphere, in registration order.</summary>
    public static int OverlapSphere(Vec3 center, float radius, List<Collider> results, int layerMask = Layers.DefaultRaycastMask,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        W.OverlapSphere(center, radius, results, layerMask, triggers);
}
