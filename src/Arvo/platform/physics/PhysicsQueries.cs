/*
 * Answers spatial questions about colliders by collecting candidates from the world's dynamic tree
 * and testing them against the actual shapes. Casts and overlaps check their input, then call
 * Begin, which flushes the world and stores the query's rules in fields; Accept reads those fields
 * for each candidate, as a tree callback or from a loop. ClosestPoint needs neither, since it
 * measures one given collider's shapes directly. The rules and the proxy list are shared by the
 * whole instance, so one query has to finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>
/// Ray casts, sphere casts, overlaps and closest points against the world's shapes, with a layer mask and a
/// trigger rule. Reuses its filters and lists, so queries allocate nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld world;
    private readonly List<IDynamicTreeProxy> proxies = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.SweepCastFilterPre sweepFilter;
    private readonly DynamicTree.RayCastFilterPost rayStartsOutside = static r => StartsOutside(r.Lambda, r.Normal);
    /// <summary>
    /// A sweep is judged by distance alone: 0 means the sphere already overlapped the shape.
    /// </summary>
    private readonly DynamicTree.SweepCastFilterPost sweepStartsClear = static r => r.Lambda > 0f;
    private readonly Comparison<RaycastHit> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);
    /// <summary>
    /// Begin sets these three for each query, and they hold until the next Begin.
    /// </summary>
    private LayerMask mask;
    private bool hitTriggers;
    private bool staticOnly;

    public PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        // The delegates are made once and read the fields above, so a query changes its rules
        // without creating a new closure.
        rayFilter = Accept;
        sweepFilter = Accept;
    }

    private DynamicTree Tree => world.Jitter.DynamicTree;

    /// <summary>
    /// A ray that starts inside a collider (or on its surface) does not hit that collider, and a sphere cast does
    /// not hit what the sphere already overlaps at its start: queries report what lies ahead. The library reports
    /// such a start as a hit at distance 0 with no normal.
    /// </summary>
    private static bool StartsOutside(float lambda, JVector normal) => lambda > 0f || normal.LengthSquared() > 0f;

    /// <summary>
    /// Turns away shapes that map to no collider, which is why callers may use ColliderOf on an
    /// accepted proxy without a null check.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape)
            return false;
        var c = world.ColliderOf(shape);
        return c != null && (!c.IsTrigger || hitTriggers) && mask.Contains(c.SceneObject.Layer)
            && (!staticOnly || (c.AttachedRigidbody == null && c is not CharacterController));
    }

    private void Begin(LayerMask layerMask, QueryTriggerInteraction triggerRule, bool onlyStatic = false)
    {
        world.Flush();
        mask = layerMask;
        staticOnly = onlyStatic;
        // Collide and UseGlobal are the two rules that can admit triggers, the latter only when
        // the world's setting does.
        hitTriggers = triggerRule == QueryTriggerInteraction.Collide || (triggerRule == QueryTriggerInteraction.UseGlobal && world.QueriesHitTriggers);
    }

    /// <summary>
    /// Normalizes the direction and caps the distance in the caller's own variables, so it has to
    /// run before either is used.
    /// </summary>
    private static bool ValidRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        // NaN is refused here because the comparison with 0 below would let it through; the
        // squared limit refuses directions shorter than 1e-10.
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || direction.LengthSquared() < 1e-20f)
            return false;
        direction = Vector3.Normalize(direction);
        if (maxDistance < 0f)
            return false;
        // An infinite distance is allowed and becomes 1e7; zero stays zero.
        maxDistance = MathF.Min(maxDistance, 1e7f);
        return true;
    }

    /// <summary>With <paramref name="onlyStatic"/>, only colliders without a rigid body (and not a character's capsule) count.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers,
        bool onlyStatic = false)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, ref maxDistance))
            return false;
        Begin(layerMask, triggers, onlyStatic);
        if (!Tree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayFilter, rayStartsOutside, out var proxy, out var normal, out float lambda))
            return false;
        // The direction has unit length by now, so lambda is a distance: (0, 0, 5) became (0, 0,
        // 1), and a lambda of 3 puts the point 3 units along.
        hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal.ToV(), Distance = lambda, Collider = world.ColliderOf((RigidBodyShape)proxy!)! };
        return true;
    }

    /// <summary>
    /// Reports each collider once, at its nearest hit, sorted from near to far; the caller's list
    /// is emptied even when the ray is refused.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!ValidRay(origin, ref direction, ref maxDistance))
            return 0;
        Begin(layerMask, triggers);
        var sink = new ProxySink(proxies);
        var o = origin.ToJ();
        var d = direction.ToJ();
        proxies.Clear();
        // This query takes neither a filter nor a length, so the loop below applies Accept, the
        // maximum distance and the starting rule itself.
        Tree.Query(ref sink, o, d);
        foreach (var proxy in proxies)
        {
            if (!Accept(proxy))
                continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(o, d, out var normal, out float lambda) || lambda > maxDistance || !StartsOutside(lambda, normal))
                continue;
            var c = world.ColliderOf(shape)!;
            var hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal.ToV(), Distance = lambda, Collider = c };
            // A collider may have several shapes, such as a mesh's triangles. If one is hit at 4
            // and a later one at 2.5, the entry is overwritten with the hit at 2.5.
            int existing = IndexOf(results, c);
            if (existing < 0)
                results.Add(hit);
            else if (results[existing].Distance > lambda)
                results[existing] = hit;
        }
        results.Sort(byDistance);
        return results.Count;
    }

    private static int IndexOf(List<RaycastHit> hits, Collider c)
    {
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].Collider == c)
                return i;
        return -1;
    }

    /// <summary>
    /// The reported distance is how far the sphere's centre travels, not how far the contact point
    /// lies from the origin.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers,
        bool onlyStatic = false)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, ref maxDistance) || !float.IsFinite(radius) || radius <= 0f)
            return false;
        Begin(layerMask, triggers, onlyStatic);
        var o = origin.ToJ();
        var d = direction.ToJ();
        if (!Tree.SweepCastSphere(radius, o, d, maxDistance, sweepFilter, sweepStartsClear, out var proxy, out _, out var onShape, out var normal, out float lambda))
            return false;
        var n = -normal.ToV();
        // Without a usable normal, the hit faces straight back along the cast.
        n = JitterMath.IsFinite(n) && n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
        var point = JitterMath.IsFinite(onShape.ToV()) ? onShape.ToV() : origin;
        hit = new RaycastHit { Point = point, Normal = n, Distance = lambda, Collider = world.ColliderOf((RigidBodyShape)proxy!)! };
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
            return 0;
        // A radius of 0 is accepted and tested as a tiny sphere.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        return Overlap(ref sphere, center, Quaternion.Identity, new Vector3(radius), results, layerMask, triggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, LayerMask layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!JitterMath.IsFinite(center) || !JitterMath.IsFinite(halfExtents) || !JitterMath.IsFinite(orientation))
            return 0;
        // Negative extents count by their size and flat ones get a sliver of thickness: (-2, 0, 1)
        // becomes (2, 1e-6, 1).
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-6f));
        // A zero quaternion cannot be normalized, so it counts as no rotation.
        orientation = orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        var box = SupportPrimitives.CreateBox(half.ToJ());
        // The half diagonal reaches every corner however the box is turned: half extents (1, 2, 2)
        // give a reach of 3.
        return Overlap(ref box, center, orientation, new Vector3(half.Length()), results, layerMask, triggers);
    }

    /// <summary>
    /// Gathers candidates with an axis-aligned box of the given reach, then tests each shape
    /// exactly. The callers have already cleared the results.
    /// </summary>
    private int Overlap<T>(ref T support, Vector3 center, Quaternion orientation, Vector3 reach, List<Collider> results, LayerMask layerMask,
        QueryTriggerInteraction triggers) where T : ISupportMappable
    {
        Begin(layerMask, triggers);
        QueryBox(new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ()), proxies);
        var oa = orientation.ToJ();
        var pa = center.ToJ();
        foreach (var proxy in proxies)
        {
            if (!Accept(proxy))
                continue;
            var shape = (RigidBodyShape)proxy;
            var c = world.ColliderOf(shape)!;
            // One overlapping shape is enough, so a collider's remaining shapes skip the exact
            // test.
            if (results.Contains(c))
                continue;
            var ob = shape.RigidBody.Orientation;
            var pb = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(support, shape, oa, ob, pa, pb))
                results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// Returns raw proxies: no mask or trigger rule applies, and the world is not flushed here, so
    /// Overlap calls Begin first.
    /// </summary>
    public void QueryBox(JBoundingBox box, List<IDynamicTreeProxy> results)
    {
        results.Clear();
        var sink = new ProxySink(results);
        Tree.Query(ref sink, box);
    }

    /// <summary>
    /// Gives back the position itself when it is not finite or the collider has no shapes.
    /// </summary>
    public Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        if (!JitterMath.IsFinite(position) || c.Shapes.Count == 0)
            return position;
        var point = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var pa = position.ToJ();
        var best = position;
        float bestDistance = float.PositiveInfinity;
        foreach (var shape in c.Shapes)
        {
            var ob = shape.RigidBody.Orientation;
            var pb = shape.RigidBody.Position;
            // No distance can be measured when the point lies inside a shape, so the point is its
            // own closest point and the other shapes no longer matter.
            if (!NarrowPhase.Distance(point, shape, identity, ob, pa, pb, out _, out var onShape, out _, out float distance))
                return position;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape.ToV();
            }
        }
        return best;
    }

    /// <summary>
    /// Passed by reference as a struct, it lets the tree append to a list without boxing.
    /// </summary>
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
