using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>
/// Finds trigger overlaps by testing each trigger's shapes against what its bounds touch, every step. This does not
/// depend on the library's contact pairs, so sleeping, kinematic and static partners are all seen; a pair of two
/// static colliders is skipped (one side must have a body).
/// </summary>
internal sealed class TriggerTracker : PairTracker
{
    private readonly PhysicsWorld world;
    private readonly List<IDynamicTreeProxy> candidates = new();

    public TriggerTracker(PhysicsWorld world) => this.world = world;

    public void Step(IReadOnlyList<Collider> triggers)
    {
        BeginStep();
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            for (int s = 0; s < trigger.Shapes.Count; s++)
                TestShape(trigger, trigger.Shapes[s]);
        }
        FinishStep();
    }

    private void TestShape(Collider trigger, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        world.QueryBox(box, candidates);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape otherShape)
                continue;
            var other = world.ColliderOf(otherShape);
            if (other == null || other == trigger || !world.Rules.MayInteract(trigger, other))
                continue;
            if (trigger.Body!.IsStatic && other.Body!.IsStatic)
                continue;
            if (TryGet(trigger, other, out var known) && SeenThisStep(known))
                continue;
            if (Overlaps(shape, otherShape))
                Touch(trigger, other, awakeBodies: true);
        }
    }

    public static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var oa = bodyA.Orientation;
        var ob = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    protected override void Raise(ColliderPair pair, PairPhase phase)
    {
        ContactHooks.Trigger(pair.A, phase, pair.B);
        ContactHooks.Trigger(pair.B, phase, pair.A);
    }
}
