using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>World-wide physics settings and queries.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = Layers.AllMask;

    // ray filters get no state argument: the query in progress keeps it here (queries run on the main thread)
    private static readonly DynamicTree.RayCastFilterPre acceptCandidate = AcceptCandidate;
    private static readonly DynamicTree.RayCastFilterPost acceptHit = AcceptHit;
    private static readonly DynamicTree.RayCastFilterPost collectHit = CollectHit;
    private static readonly List<RaycastHit> collected = [];
    private static int queryMask;
    private static bool queryTriggers;
    private static Vector3 queryOrigin;
    private static Vector3 queryDirection;

    /// <summary>Acceleration of every body that uses gravity; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsSystem.Gravity;
        set => PhysicsSystem.Gravity = value;
    }

    /// <summary>Whether a ray hits any collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Casts a ray and reports the nearest collider on the layers of <paramref name="layerMask"/>
    /// (bit <c>1 &lt;&lt; layer</c>) within <paramref name="maxDistance"/>. Triggers are skipped unless
    /// asked for; a collider the ray starts inside is not hit. Transforms moved since the last step
    /// are pushed to the world first.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        if (!Prepare(origin, direction, maxDistance, layerMask, triggers)) return false;
        var found = PhysicsSystem.World.DynamicTree.RayCast(origin, queryDirection, maxDistance, acceptCandidate, acceptHit,
            out var proxy, out var normal, out var lambda);
        if (!found || proxy is not RigidBodyShape shape || !PhysicsSystem.TryGetCollider(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider, origin + queryDirection * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every collider the ray hits, nearest first, with the same rules as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        if (!Prepare(origin, direction, maxDistance, layerMask, triggers)) return [];
        collected.Clear();
        // the collecting filter turns every hit down, so the cast visits them all
        PhysicsSystem.World.DynamicTree.RayCast(origin, queryDirection, maxDistance, acceptCandidate, collectHit, out _, out _, out _);
        collected.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var result = collected.ToArray();
        collected.Clear();
        return result;
    }

    private static bool Prepare(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!PhysicsSystem.HasWorld || !(maxDistance > 0) || direction.LengthSquared() < 1e-12f) return false;
        // objects placed or resized since the last step are where the scene shows them
        PhysicsSystem.SyncTransforms();
        queryOrigin = origin;
        queryDirection = Vector3.Normalize(direction);
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide;
        return true;
    }

    private static bool AcceptCandidate(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && PhysicsSystem.TryGetCollider(shape.ShapeId, out var collider)
        && (queryTriggers || !collider.IsTrigger)
        && (queryMask & (1 << collider.SceneObject.Layer)) != 0;

    // a zero normal means the ray started inside the shape
    private static bool AcceptHit(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    private static bool CollectHit(DynamicTree.RayCastResult result)
    {
        if (AcceptHit(result) && result.Entity is RigidBodyShape shape && PhysicsSystem.TryGetCollider(shape.ShapeId, out var collider))
            collected.Add(new RaycastHit(collider, queryOrigin + queryDirection * result.Lambda, result.Normal, result.Lambda));
        return false;
    }
}
