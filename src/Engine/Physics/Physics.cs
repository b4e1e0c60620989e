using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Ray casts and overlap queries against the live colliders of the current runtime.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = -1;

    private static readonly RaycastHit[] NoHits = [];
    private static readonly Collider[] NoColliders = [];

    private static PhysicsWorld World => Runtime.Current.GetSystem<PhysicsWorld>();

    /// <summary>The current runtime's gravity (m/s²).</summary>
    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Whether queries report trigger colliders when they are not told otherwise (default true).</summary>
    public static bool queriesHitTriggers
    {
        get => World.queriesHitTriggers;
        set => World.queriesHitTriggers = value;
    }

    /// <summary>The nearest hit along the ray within maxDistance on the layers of the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var world = World;
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var found = false;
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!world.Accepts(c, layerMask, triggers))
            {
                continue;
            }

            var shape = c.GetWorldShape();
            if (ShapeMath.Raycast(shape, ray.origin, ray.direction, MathF.Min(maxDistance, best), out var t, out var n) && t < best)
            {
                best = t;
                found = true;
                hitInfo = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = c };
            }
        }

        return found;
    }

    /// <summary>True when the ray hits a collider within maxDistance on the mask's layers.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along a ray from origin, within maxDistance on the mask's layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask, triggers);

    /// <summary>True when a ray from origin hits a collider within maxDistance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first. Allocates the array; see <see cref="RaycastNonAlloc"/>.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var count = CountRayHits(ray, maxDistance, layerMask, triggers);
        if (count == 0)
        {
            return NoHits;
        }

        var results = new RaycastHit[count];
        RaycastNonAlloc(ray, results, maxDistance, layerMask, triggers);
        return results;
    }

    /// <summary>Every hit along a ray from origin, nearest first (allocates).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask, triggers);

    /// <summary>Fills results with hits, nearest first, and returns how many; hits beyond the buffer are dropped (the nearest are kept).</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = World;
        if (ray.direction == Vector3.Zero || results.Length == 0 || !(maxDistance >= 0f))
        {
            return 0;
        }

        var count = 0;
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!world.Accepts(c, layerMask, triggers) ||
                !ShapeMath.Raycast(c.GetWorldShape(), ray.origin, ray.direction, maxDistance, out var t, out var n))
            {
                continue;
            }

            var hit = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = c };

            // Insertion into the sorted buffer keeps the nearest hits when it is full.
            var pos = count < results.Length ? count : results.Length;
            if (pos == results.Length && results[pos - 1].distance <= t)
            {
                continue;
            }

            if (pos == results.Length)
            {
                pos--;
            }
            else
            {
                count++;
            }

            while (pos > 0 && results[pos - 1].distance > t)
            {
                results[pos] = results[pos - 1];
                pos--;
            }

            results[pos] = hit;
        }

        return count;
    }

    private static int CountRayHits(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        var world = World;
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return 0;
        }

        var count = 0;
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (world.Accepts(c, layerMask, triggers) &&
                ShapeMath.Raycast(c.GetWorldShape(), ray.origin, ray.direction, maxDistance, out _, out _))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Colliders that touch or overlap the sphere. Allocates the array; see <see cref="OverlapSphereNonAlloc"/>.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        var count = 0;
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (world.Accepts(colliders[i], layerMask, triggers) && ShapeMath.OverlapsSphere(colliders[i].GetWorldShape(), position, radius))
            {
                count++;
            }
        }

        if (count == 0)
        {
            return NoColliders;
        }

        var results = new Collider[count];
        OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);
        return results;
    }

    /// <summary>Fills results with overlapping colliders and returns how many (at most the buffer's length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = World;
        var count = 0;
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (world.Accepts(c, layerMask, triggers) && ShapeMath.OverlapsSphere(c.GetWorldShape(), position, radius))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    /// <summary>Whether any collider on the mask's layers touches or overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (world.Accepts(c, layerMask, triggers) && ShapeMath.OverlapsSphere(c.GetWorldShape(), position, radius))
            {
                return true;
            }
        }

        return false;
    }
}
