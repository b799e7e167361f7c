/*
 * Answers ray, segment and sphere queries by asking the dynamic tree for candidates and turning
 * the accepted ones into colliders or hits. Rays go through PrepareRay, which validates input,
 * joins waiting colliders and sets the filter fields; OverlapSphere does the same for itself, and
 * Linecast is a Raycast of limited length. The tree then calls back into AcceptForQuery and
 * CollectRayHit, which see only those fields, so one query must finish before another starts on
 * the same instance.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Ray, segment and sphere queries; colliders waiting to join are joined first, so a query sees every enabled
/// one. The filters are made once and read their settings from fields, so a query allocates nothing.
/// </summary>
internal sealed class WorldQueries
{
    private readonly Jitter2.World _world;
    private readonly BodyRegistry _registry;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayAllPost;
    private readonly List<IDynamicTreeProxy> _proxies = new(Room.QueryCandidates);
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Raised for each RaycastAll and OverlapSphere; a collider whose Stamp equals it is already in
    /// that query's results, so no set of seen colliders is needed.
    /// </summary>
    private int _queryStamp;
    private JVector _rayOrigin;
    private JVector _rayDirection;
    /// <summary>
    /// The caller's list, held only while RaycastAll is casting.
    /// </summary>
    private List<RayHit>? _rayHits;

    public WorldQueries(Jitter2.World world, BodyRegistry registry)
    {
        _world = world;
        _registry = registry;
        _rayPre = AcceptForQuery;
        _rayAllPost = CollectRayHit;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RayHit hit)
    {
        hit = default;
        // The negated comparison also turns away a NaN distance, while zero and infinity pass.
        if (!PrepareRay(origin, direction, layerMask, includeTriggers, out JVector o, out JVector d) || !(maxDistance >= 0f))
        {
            return false;
        }
        if (!_world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not IColliderShape shape)
        {
            return false;
        }
        // The cast used a unit direction, so lambda is already the distance in world units.
        hit = new RayHit(shape.Collider, origin + Vector3.Normalize(direction) * lambda, JitterMath.ToVector(normal), lambda);
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> hits, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(hits);
        if (!PrepareRay(origin, direction, layerMask, includeTriggers, out JVector o, out JVector d) || !(maxDistance >= 0f))
        {
            return 0;
        }
        // Hits already in the caller's list lie before this index and are neither sorted nor
        // counted.
        int start = hits.Count;
        _rayOrigin = o;
        _rayDirection = d;
        _rayHits = hits;
        _queryStamp++;
        _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayAllPost, out _, out _, out _);
        _rayHits = null;
        // Insertion sort of the new hits: few, and no comparer to allocate.
        for (int i = start + 1; i < hits.Count; i++)
        {
            RayHit item = hits[i];
            int j = i - 1;
            // Stopping at equal distances keeps ties in the order they were found. New distances
            // 5, 2, 3 become 2, 5, 3 and then 2, 3, 5.
            while (j >= start && hits[j].Distance > item.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = item;
        }
        return hits.Count - start;
    }

    public bool Linecast(Vector3 from, Vector3 to, int layerMask, bool includeTriggers, out RayHit hit)
    {
        hit = default;
        float length = Vector3.Distance(from, to);
        // Coinciding ends give length 0 and no hit; NaN and infinite lengths fail here too.
        if (layerMask == 0 || !(length > 0f) || !float.IsFinite(length))
        {
            return false;
        }
        return Raycast(from, to - from, length, layerMask, includeTriggers, out hit);
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> colliders, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        if (!JitterMath.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius) || layerMask == 0)
        {
            return 0;
        }
        _registry.Join();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryStamp++;
        JVector c = JitterMath.ToJ(center);
        // The box only gathers candidates; its corners reach beyond the sphere, so each shape is
        // tested exactly below.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        int added = 0;
        foreach (IDynamicTreeProxy proxy in _proxies)
        {
            if (proxy is not IColliderShape { Collider: var collider } || collider.Stamp == _queryStamp || !AcceptForQuery(proxy))
            {
                continue;
            }
            var shape = (RigidBodyShape)proxy;
            Jitter2.Dynamics.RigidBody body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position))
            {
                // Stamped only after a real overlap, so when one shape of a collider misses, its
                // other shapes are still tested.
                collider.Stamp = _queryStamp;
                colliders.Add(collider);
                added++;
            }
        }
        _proxies.Clear();
        return added;
    }

    private bool PrepareRay(Vector3 origin, Vector3 direction, int layerMask, bool includeTriggers, out JVector o, out JVector d)
    {
        o = default;
        d = default;
        float length = direction.Length();
        // The length must be checked before the division below: a zero direction has no unit
        // vector. NaN fails the comparison as well.
        if (layerMask == 0 || !JitterMath.IsFinite(origin) || !(length > 1e-12f) || !float.IsFinite(length))
        {
            return false;
        }
        _registry.Join();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        o = JitterMath.ToJ(origin);
        // Scaled to length 1 so that lambda measures distance: (0, 3, 4) has length 5 and becomes
        // (0, 0.6, 0.8).
        d = JitterMath.ToJ(direction / length);
        return true;
    }

    private bool AcceptForQuery(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var collider }
        && (_queryTriggers || !collider.isTrigger)
        && Layers.Contains(_queryMask, collider.Object.Layer);

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (result.Entity is not IColliderShape { Collider: var collider } || _rayHits is not { } hits)
        {
            return false;
        }
        var hit = new RayHit(collider, JitterMath.ToVector(_rayOrigin + result.Lambda * _rayDirection), JitterMath.ToVector(result.Normal), result.Lambda);
        if (collider.Stamp != _queryStamp)
        {
            collider.Stamp = _queryStamp;
            hits.Add(hit);
            return false;
        }
        // A mesh can be crossed at several faces: keep the nearest.
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            // Searching from the end finds this query's hit before any older hit on the same
            // collider that the caller left in the list.
            if (hits[i].Collider == collider)
            {
                // Faces met at 7, 4 and 9 leave the single hit at 4.
                if (hit.Distance < hits[i].Distance)
                {
                    hits[i] = hit;
                }
                break;
            }
        }
        // Rejecting every hit keeps the tree searching for the rest.
        return false;
    }
}
