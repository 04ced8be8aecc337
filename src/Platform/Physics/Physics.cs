using System.Numerics;

namespace Platform;

/// <summary>
/// Physics queries and settings for game code, on the running world's <see cref="PhysicsWorld"/>.
/// Queries see bodies created this frame; transforms moved since the last physics step are seen once
/// the step (or <see cref="SyncTransforms"/>) has run.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The layer "Ignore Raycast" (2), left out of ray casts by default.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static PhysicsWorld Module => World.Current.GetModule<PhysicsWorld>();

    /// <summary>The gravity acceleration (default (0, −9.81, 0)).</summary>
    public static Vector3 Gravity
    {
        get => Module.Gravity;
        set => Module.Gravity = value;
    }

    /// <summary>Whether queries see triggers unless told otherwise.</summary>
    public static bool QueriesHitTriggers
    {
        get => Module.QueriesHitTriggers;
        set => Module.QueriesHitTriggers = value;
    }

    /// <summary>The colliders on the layers of <paramref name="layerMask"/> that overlap the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Module.OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap the sphere, as many as fit; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = Scratch;
        list.Clear();
        Module.OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction);
        var n = Math.Min(list.Count, results.Length);
        list.CopyTo(0, results, 0, n);
        list.Clear();
        return n;
    }

    /// <summary>True when any collider on the layers of <paramref name="layerMask"/> overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Module.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Module.Raycast(ray, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True when the ray meets a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Module.Raycast(ray, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider met from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Module.Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sets whether objects on the two layers pass through each other; takes effect at the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => Module.Settings.SetCollision(layer1, layer2, !ignore);

    /// <summary>True when objects on the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !Module.Settings.GetCollision(layer1, layer2);

    /// <summary>Moves the bodies of transforms moved since the last step, so that queries see them now.</summary>
    public static void SyncTransforms() => Module.SyncTransforms();

    [ThreadStatic] private static List<Collider>? _scratch;

    private static List<Collider> Scratch => _scratch ??= [];
}
