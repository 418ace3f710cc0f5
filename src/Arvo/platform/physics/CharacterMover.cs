using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>
/// Collide-and-slide for character controllers: a step-up pass, a sliding horizontal pass and a downward pass,
/// each a few capsule sweeps; overlaps at the start and end are pushed out. A step that ends on ground too steep
/// to stand on is taken back, so step offset cannot climb walls.
/// </summary>
internal sealed class CharacterMover
{
    private const int Iterations = 5;
    private const float SkinTolerance = 1e-5f;
    private readonly PhysicsWorld world;
    private readonly DynamicTree.SweepCastFilterPre pre;
    private readonly DynamicTree.SweepCastFilterPost post;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private Vector3 stepHeading;
    private float highestLedge;
    private readonly List<IDynamicTreeProxy> nearby = new();
    private CharacterController self = null!;
    private Vector3 sweepDirection;
    private float radius, halfLength, skin, walkableY;

    public CharacterMover(PhysicsWorld world)
    {
        this.world = world;
        pre = Accept;
        post = AcceptHit;
        rayPre = Accept;
    }

    public readonly record struct Result(Vector3 Position, CollisionFlags Flags);

    public Result Move(CharacterController controller, Vector3 motion, bool wasGrounded)
    {
        self = controller;
        (radius, halfLength, skin) = controller.Measures();
        float slope = float.IsFinite(controller.SlopeLimit) ? Math.Clamp(controller.SlopeLimit, 0f, 90f) : 45f;
        walkableY = MathF.Cos(slope * MathF.PI / 180f) - 1e-4f;
        var offset = Vector3.Transform(controller.Center, controller.Transform.Rotation);
        var start = controller.Transform.Position + offset;
        start = Depenetrate(start);
        if (motion.Length() < MathF.Max(0f, controller.MinMoveDistance))
            return new Result(start - offset, CollisionFlags.None);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        float step = float.IsFinite(controller.StepOffset) ? MathF.Max(0f, controller.StepOffset) : 0f;
        bool tryStep = step > 0f && horizontal.LengthSquared() > 1e-12f && (wasGrounded || vertical <= 0f);

        var flags = CollisionFlags.None;
        var end = Passes(start, horizontal, vertical, tryStep ? step : 0f, ref flags, out bool steppedOntoSteep);
        if (steppedOntoSteep)
        {
            flags = CollisionFlags.None;
            end = Passes(start, horizontal, vertical, 0f, ref flags, out _);
        }
        end = Depenetrate(end);
        return new Result(end - offset, flags);
    }

    private Vector3 Passes(Vector3 start, Vector3 horizontal, float vertical, float step, ref CollisionFlags flags, out bool steppedOntoSteep)
    {
        var p = start;
        // Coming down after a step up, the rounded bottom first meets the ledge's edge, which reads steep; see IsLedgeEdge.
        stepHeading = step > 0f && horizontal.LengthSquared() > 1e-12f ? Vector3.Normalize(horizontal) : Vector3.Zero;
        highestLedge = start.Y - halfLength - radius + step;
        float rise = 0f;
        if (step > 0f)
        {
            var before = p;
            var up = CollisionFlags.None;
            p = Slide(p, new Vector3(0f, step + MathF.Max(0f, vertical), 0f), false, ref up, out _);
            rise = p.Y - before.Y;
            flags |= up & CollisionFlags.Above;
        }
        else if (vertical > 0f)
            p = Slide(p, new Vector3(0f, vertical, 0f), false, ref flags, out _);

        p = Slide(p, horizontal, true, ref flags, out _);

        float down = rise + MathF.Max(0f, -vertical);
        steppedOntoSteep = false;
        if (down > 0f)
        {
            var downFlags = CollisionFlags.None;
            p = Slide(p, new Vector3(0f, -down, 0f), false, ref downFlags, out bool walkable);
            flags |= downFlags;
            steppedOntoSteep = rise > 1e-5f && !walkable && (flags & CollisionFlags.Sides) != 0;
        }
        return p;
    }

    /// <summary>Sweeps along <paramref name="motion"/>, stopping a skin short of each hit and sliding along it.</summary>
    private Vector3 Slide(Vector3 p, Vector3 motion, bool horizontalPass, ref CollisionFlags flags, out bool endedOnWalkable)
    {
        endedOnWalkable = false;
        var remaining = motion;
        var original = motion;
        for (int i = 0; i < Iterations; i++)
        {
            float distance = remaining.Length();
            if (distance < 1e-6f)
                break;
            var dir = remaining / distance;
            // Coming down, ground a skin below the end is looked for too: a controller resting a skin above the
            // floor would otherwise find it only as far as rounding allows, and stop reporting ground.
            float reach = distance + (dir.Y < 0f && !horizontalPass ? 2f * skin : skin);
            if (!Sweep(p, dir, reach, out float hitDistance, out var normal, out var point))
            {
                p += remaining;
                break;
            }
            float travel = MathF.Max(0f, hitDistance - skin);
            p += dir * MathF.Min(travel, distance);
            bool walkable = normal.Y > walkableY || (!horizontalPass && dir.Y < 0f && IsLedgeEdge(point));
            if (walkable)
            {
                flags |= CollisionFlags.Below;
                endedOnWalkable = true;
            }
            else if (normal.Y < -0.5f)
                flags |= CollisionFlags.Above;
            else
            {
                flags |= CollisionFlags.Sides;
                endedOnWalkable = false;
            }
            remaining = dir * MathF.Max(0f, distance - travel);
            // Coming down onto ground one can stand on ends the pass; only steeper ground is slid down.
            if (!horizontalPass && walkable && dir.Y < 0f)
                break;
            if (horizontalPass && !walkable)
            {
                // A wall: slide along it without climbing.
                var flat = new Vector3(normal.X, 0f, normal.Z);
                normal = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : normal;
            }
            remaining -= Vector3.Dot(remaining, normal) * normal;
            if (Vector3.Dot(remaining, original) <= 0f)
                break;
        }
        return p;
    }

    private bool Sweep(Vector3 center, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out Vector3 point)
    {
        sweepDirection = direction;
        var orientation = JQuaternion.Identity;
        var position = center.ToJ();
        var dir = direction.ToJ();
        if (world.Jitter.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, position, dir, maxDistance, pre, post,
                out _, out _, out var onOther, out var n, out float lambda))
        {
            distance = lambda;
            normal = Vector3.Normalize(-n.ToV());
            point = onOther.ToV();
            return true;
        }
        distance = 0f;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// Whether a touch met while stepping down is the edge of a ledge one can stand on: no higher than the step offset
    /// above the feet where the move began, and just past it, in the direction of the step, a surface flat enough at
    /// its height. A slope too steep to climb has none there.
    /// </summary>
    private bool IsLedgeEdge(Vector3 point)
    {
        if (stepHeading == Vector3.Zero || point.Y > highestLedge)
            return false;
        const float ahead = 0.02f, above = 0.02f;
        var from = (point + stepHeading * ahead + Vector3.UnitY * above).ToJ();
        var down = (-Vector3.UnitY).ToJ();
        return world.Jitter.DynamicTree.RayCast(from, down, 2f * above, rayPre, null, out _, out var n, out _)
            && Vector3.Normalize(n.ToV()).Y > walkableY;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape)
            return false;
        var c = world.ColliderOf(shape);
        return c != null && c != self && !c.IsTrigger && world.Rules.MayInteract(self, c);
    }

    /// <summary>Touching surfaces the move leaves or runs along do not block it.</summary>
    private bool AcceptHit(DynamicTree.SweepCastResult hit) => Vector3.Dot(sweepDirection, hit.Normal.ToV()) > 1e-4f;

    /// <summary>
    /// Pushes the capsule out of whatever it overlaps, a few rounds at most, to a skin away: where a sweep would have
    /// stopped, so a controller that was resized or placed into the floor rests at the same height as one that walked.
    /// </summary>
    private Vector3 Depenetrate(Vector3 center)
    {
        for (int round = 0; round < 4; round++)
        {
            var reach = new Vector3(radius + skin, radius + halfLength + skin, radius + skin);
            world.QueryBox(new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ()), nearby);
            bool moved = false;
            // Inflated by the skin: what lies within it counts as overlapping, and clearing it leaves the skin free.
            var capsule = SupportPrimitives.CreateCapsule(radius + skin, halfLength);
            foreach (var proxy in nearby)
            {
                if (!Accept(proxy))
                    continue;
                var shape = (RigidBodyShape)proxy;
                var oa = JQuaternion.Identity;
                var ob = shape.RigidBody.Orientation;
                var pa = center.ToJ();
                var pb = shape.RigidBody.Position;
                // Touching the skin's edge, as a sweep leaves it, is not an overlap.
                if (!NarrowPhase.Collision(capsule, shape, oa, ob, pa, pb, out var onCapsule, out var onShape, out _, out float penetration) || penetration <= SkinTolerance)
                    continue;
                var push = onShape.ToV() - onCapsule.ToV();
                if (push.LengthSquared() < 1e-14f)
                    continue;
                center += push;
                moved = true;
            }
            if (!moved)
                break;
        }
        return center;
    }
}
