using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Arvo.Platform.Physics;

/// <summary>
/// Reads the library's active contact manifolds after each step and raises collision enter, stay and exit on both
/// sides. Pairs of sleeping bodies persist without stay reports, so a body at rest does not see a false exit, and
/// cost nothing per step: the library's sleeping contacts are not read, and a pair set aside is checked again once
/// the library wakes one of its bodies.
/// </summary>
internal sealed class ContactTracker : PairTracker
{
    private readonly PhysicsWorld world;
    private readonly World jitter;

    // Normal impulses summed over the substeps of one step, four per active manifold (the library keeps only the
    // last substep's). Manifolds are found once per step, so their order holds across its substeps.
    private float[] impulses = new float[256];
    private int impulseCount = -1;

    // The pair each active manifold was reported as in the last step, by its place in the library's list: while the
    // place holds the same two shapes, the pair is still alive and no shape was mapped anew, it is that pair again,
    // found without looking up either shape or searching the colliders' pairs.
    private Remembered[] remembered = new Remembered[256];

    private struct Remembered
    {
        public ulong Key1, Key2;
        public ColliderPair? Pair;
        public int Life, MapVersion;
        public bool PairAIsBody1;
    }

    // Bits 4 to 7 of a manifold's usage mask: the slots the solver used in this step, valid or since broken.
    private const uint SolvedSlots = ContactData.MaskContactAll << 4;

    // Speed (m/s) above which a continuous body stopped short of another by a speculative contact counts as an impact;
    // slower, it is pressing or resting and reports when it really touches.
    private const float MinImpactSpeed = 3f;

    // The library keeps a contact while its points are at most a tenth of its break threshold apart along the normal.
    private const float MaxTouchingSeparation = ContactData.Contact.BreakThreshold * 0.1f;

    public ContactTracker(PhysicsWorld world, World jitter)
    {
        this.world = world;
        this.jitter = jitter;
        jitter.PostSubStep += SumImpulses;
        jitter.IslandActivated += WakePairs;
    }

    private void WakePairs(Island island)
    {
        foreach (var j in island.Bodies)
        {
            if (j.Tag is not PhysicsBody body)
                continue;
            var colliders = body.Colliders;
            for (int i = 0; i < colliders.Count; i++)
                Wake(colliders[i]);
        }
    }

    protected override bool Sleeps(ColliderPair pair) => !IsAwake(pair.A.Body) && !IsAwake(pair.B.Body);

    private static bool IsAwake(PhysicsBody? body) => body == null || body.J.IsActive;

    /// <summary>
    /// Call before the library steps. The sums are for reports and continuous bodies' impacts: without a collision
    /// hook in the scene and a continuous body in the world so far, no contact needs them.
    /// </summary>
    public void BeginImpulses()
    {
        impulseCount = -1;
        summing = world.Scene.CollisionHooksAdded || world.ContinuousBodiesAdded;
    }

    private bool summing;

    private void SumImpulses(TimeStep step)
    {
        if (!summing)
            return;
        var active = jitter.RawData.ActiveContacts;
        if (impulseCount < 0)
        {
            impulseCount = active.Length;
            if (impulses.Length < active.Length * 4)
                impulses = new float[Math.Max(active.Length * 4, impulses.Length * 2)];
            Array.Clear(impulses, 0, active.Length * 4);
        }
        if (active.Length != impulseCount)
            return;
        for (int i = 0; i < active.Length; i++)
        {
            ref var cd = ref active[i];
            impulses[i * 4] += cd.Contact0.Impulse;
            impulses[i * 4 + 1] += cd.Contact1.Impulse;
            impulses[i * 4 + 2] += cd.Contact2.Impulse;
            impulses[i * 4 + 3] += cd.Contact3.Impulse;
        }
    }

    public void Step()
    {
        BeginStep();
        var data = jitter.RawData;
        Read(data.ActiveContacts, awake: true);
        FinishStep();
    }

    private void Read(Span<ContactData> contacts, bool awake)
    {
        bool summed = awake && impulseCount == contacts.Length;
        if (remembered.Length < contacts.Length)
            Array.Resize(ref remembered, Math.Max(contacts.Length, remembered.Length * 2));
        int mapVersion = world.ShapeMapVersion;
        bool hooks = world.Scene.CollisionHooksAdded;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & (ContactData.MaskContactAll | SolvedSlots)) == 0)
                continue;
            ref var known = ref remembered[i];
            var pair = known.Pair;
            Collider? a, b;
            if (pair != null && known.Key1 == cd.Key.Key1 && known.Key2 == cd.Key.Key2 && known.Life == pair.Life && !pair.Dead
                && known.MapVersion == mapVersion)
                (a, b) = known.PairAIsBody1 ? (pair.A, pair.B) : (pair.B, pair.A);
            else
            {
                pair = null;
                a = world.ColliderOf(cd.Key.Key1);
                b = world.ColliderOf(cd.Key.Key2);
                if (a == null || b == null)
                    continue;
                if (a.Body!.J.Handle != cd.Body1)
                    (a, b) = (b, a);
            }
            var slotImpulses = summed ? impulses.AsSpan(i * 4, 4) : default;
            uint touching = TouchingSlots(ref cd, a, b, slotImpulses);
            if (touching == 0)
                continue;
            if (pair != null)
                Touch(pair, awake);
            else
            {
                pair = Touch(a, b, awake);
                known = new Remembered
                {
                    Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, Pair = pair, Life = pair.Life, MapVersion = mapVersion, PairAIsBody1 = pair.A == a,
                };
            }
            if (pair.A != a)
                (a, b) = (b, a);
            // Reports nobody hears are not filled.
            if (hooks && (ContactHooks.HearsCollisions(a) || ContactHooks.HearsCollisions(b)))
            {
                Fill(pair, ref cd, touching, a.Body!, b.Body!, pair.A == a, slotImpulses);
                pair.FilledStamp = Stamp;
                pair.EverFilled = true;
            }
        }
    }

    /// <summary>
    /// The contact slots that touch after this step. A slot still valid touches. A body sliding fast drifts past the
    /// library's break distance within one step, so its ground contact is used by the solver and then broken every
    /// step; such a slot (solver bit set, valid bit cleared) still touches when it broke by drifting sideways, that
    /// is when it is no farther apart along its normal than the library lets a valid contact be. A slot the solver
    /// used while the bodies were still apart (a speculative contact of an approaching body) does not touch, unless
    /// it pushed them at impact speed: a fast body under continuous detection is stopped by its speculative contact
    /// before the two meet, and that is its impact.
    /// </summary>
    private static uint TouchingSlots(ref ContactData cd, Collider collider1, Collider collider2, ReadOnlySpan<float> slotImpulses)
    {
        uint valid = cd.UsageMask & ContactData.MaskContactAll;
        uint broken = (cd.UsageMask >> 4) & ContactData.MaskContactAll & ~valid;
        if (broken == 0)
            return valid;
        var body1 = collider1.Body!;
        var body2 = collider2.Body!;
        var p1 = body1.J.Position.ToV();
        var p2 = body2.J.Position.ToV();
        bool continuous = slotImpulses.Length == 4 && (body1.J.EnableCcd || body2.J.EnableCcd)
            && (body2.PreStepVelocity - body1.PreStepVelocity).LengthSquared() > MinImpactSpeed * MinImpactSpeed;
        for (int k = 0; k < 4; k++)
        {
            if ((broken & (1u << k)) == 0)
                continue;
            if (Separation(ref ContactAt(ref cd, k), p1, p2) <= MaxTouchingSeparation || (continuous && slotImpulses[k] > 0f))
                valid |= 1u << k;
        }
        return valid;
    }

    /// <summary>Distance between the contact's two points along its normal (negative when they overlap).</summary>
    private static float Separation(ref ContactData.Contact c, Vector3 p1, Vector3 p2) =>
        Vector3.Dot(p2 + c.RelativePosition2.ToV() - (p1 + c.RelativePosition1.ToV()), c.Normal.ToV());

    /// <summary>Writes both sides' reports from the <paramref name="touching"/> slots; <paramref name="aIsBody1"/> tells which side is the library's first body.</summary>
    private static void Fill(ColliderPair pair, ref ContactData cd, uint touching, PhysicsBody bodyA, PhysicsBody bodyB, bool aIsBody1, Span<float> summedImpulses)
    {
        var body1 = aIsBody1 ? bodyA : bodyB;
        var body2 = aIsBody1 ? bodyB : bodyA;
        var p1 = body1.J.Position.ToV();
        var p2 = body2.J.Position.ToV();
        int count = 0;
        float impulse = 0f;
        var normalSum = Vector3.Zero;
        var pointSum = Vector3.Zero;
        for (int k = 0; k < 4; k++)
        {
            if ((touching & (1u << k)) == 0)
                continue;
            ref var c = ref ContactAt(ref cd, k);
            // The library pushes body 2 along the normal and body 1 against it.
            var n = c.Normal.ToV();
            var point = (p1 + c.RelativePosition1.ToV() + p2 + c.RelativePosition2.ToV()) * 0.5f;
            float separation = Separation(ref c, p1, p2);
            // Side A is pushed away from B: along -n when it is body 1, along +n when it is body 2.
            var normalForA = aIsBody1 ? -n : n;
            pair.ForA.Points[count] = new ContactPoint(point, normalForA, separation, pair.A, pair.B);
            pair.ForB.Points[count] = new ContactPoint(point, -normalForA, separation, pair.B, pair.A);
            impulse += summedImpulses.IsEmpty ? c.Impulse : summedImpulses[k];
            normalSum += normalForA;
            pointSum += point;
            count++;
        }
        var impulseForA = count > 0 && normalSum.LengthSquared() > 0f ? Vector3.Normalize(normalSum) * impulse : Vector3.Zero;
        var at = count > 0 ? pointSum / count : p1;
        var relative = PointVelocity(bodyB, at) - PointVelocity(bodyA, at);
        Set(pair.ForA, pair.B, pair.A, count, impulseForA, relative);
        Set(pair.ForB, pair.A, pair.B, count, -impulseForA, -relative);
    }

    private static void Set(Collision report, Collider other, Collider own, int count, Vector3 impulse, Vector3 relative)
    {
        report.Collider = other;
        report.ThisCollider = own;
        report.ContactCount = count;
        report.Impulse = impulse;
        report.RelativeVelocity = relative;
    }

    private static Vector3 PointVelocity(PhysicsBody body, Vector3 point) =>
        body.IsStatic ? Vector3.Zero : body.PreStepVelocity + Vector3.Cross(body.PreStepAngularVelocity, point - body.J.Position.ToV());

    internal static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    protected override void Raise(ColliderPair pair, PairPhase phase)
    {
        // A listener that came during this step's reports hears from the next step on, never an unfilled report.
        if (phase == PairPhase.Exit ? !pair.EverFilled : pair.FilledStamp != Stamp)
            return;
        ContactHooks.Contact(pair.A, phase, pair.ForA);
        ContactHooks.Contact(pair.B, phase, pair.ForB);
    }
}
