/*
 * Checks which trigger and collision reports reach the two sides of a pair, what ends a contact,
 * and which rules keep a pair apart. Each test builds its own scene, and those that count reports
 * put a ContactRecorder on the watched objects before the steps it should cover. Several tests
 * change a pair between two runs and let a few steps pass before they look for exactly one exit or
 * one new enter. Rays and AttachedRigidbody show whether a collider currently belongs to a body.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class ContactTests
{
    /// <summary>
    /// The zone is static and spans y from 1.5 to 2.5 and 1 to either side in x and z. There is no
    /// floor, so falling bodies leave it below.
    /// </summary>
    private static (Scene, BoxCollider, ContactRecorder) TriggerVolume()
    {
        var scene = PhysicsScenes.Create();
        var zone = PhysicsScenes.StaticBox(scene, "Zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f));
        zone.IsTrigger = true;
        return (scene, zone, zone.SceneObject.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void BodyFallingThroughTriggerEntersAndExitsOnceOnBothSides()
    {
        var (scene, zone, zoneLog) = TriggerVolume();
        var ball = PhysicsScenes.DynamicSphere(scene, "Ball", new Vector3(0f, 3f, 0f), 0.1f);
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();

        // 1.5 s of free fall is about 11 m, so the ball of radius 0.1 enters near y = 2.6 and
        // leaves near 1.4 well within the run.
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(1.5f));

        Assert.True(ball.Transform.Position.Y < 1f, "a trigger does not stop bodies");
        foreach (var log in new[] { zoneLog, ballLog })
        {
            Assert.Equal(1, log.TriggerEnters);
            Assert.Equal(1, log.TriggerExits);
            Assert.True(log.TriggerStays > 0);
            Assert.Equal(0, log.CollisionEnters);
        }
        Assert.Same(ball.GetComponent<Collider>(), zoneLog.LastOther);
        Assert.Same(zone, ballLog.LastOther);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisablingOrDestroyingTheTriggerRaisesTheOwedExitOnce(bool destroy)
    {
        var (scene, zone, zoneLog) = TriggerVolume();
        var resting = PhysicsScenes.DynamicBox(scene, "Resting", new Vector3(0f, 2f, 0f), new Vector3(0.2f));
        // Kinematic, so it hangs in the zone without falling and only the change to the zone can
        // end the overlap.
        resting.IsKinematic = true;
        var log = resting.SceneObject.AddComponent<ContactRecorder>();
        PhysicsScenes.Run(scene, 3);
        Assert.Equal(1, log.TriggerEnters);

        if (destroy)
            scene.Destroy(zone.SceneObject);
        else
            zone.Enabled = false;
        PhysicsScenes.Run(scene, 3);

        Assert.Equal(1, log.TriggerExits);
        Assert.Equal(1, log.TriggerEnters);
        // A destroyed zone cannot come back. A disabled one owes its own side an exit too, and
        // when enabled again it meets the box that never moved, which counts as a second enter.
        if (!destroy)
        {
            Assert.Equal(1, zoneLog.TriggerExits);
            zone.Enabled = true;
            PhysicsScenes.Run(scene, 2);
            Assert.Equal(2, log.TriggerEnters);
        }
    }

    [Fact]
    public void KinematicTriggerSeesStaticCollider()
    {
        var scene = PhysicsScenes.Create();
        var wall = PhysicsScenes.StaticBox(scene, "Wall", new Vector3(0f, 1f, 0f), Vector3.One);
        var hand = PhysicsScenes.DynamicSphere(scene, "Hand", new Vector3(0f, 1f, 3f), 0.1f);
        hand.IsKinematic = true;
        hand.GetComponent<SphereCollider>()!.IsTrigger = true;
        var log = hand.SceneObject.AddComponent<ContactRecorder>();
        PhysicsScenes.Run(scene, 2);
        Assert.Equal(0, log.TriggerEnters);

        // The wall's face is at z = 0.5, so this puts the hand's centre inside it. The move is
        // made through the transform alone, and a kinematic trigger meeting a collider without a
        // body must still report.
        hand.Transform.Position = new Vector3(0f, 1f, 0.45f);
        PhysicsScenes.Run(scene, 2);

        Assert.Equal(1, log.TriggerEnters);
        Assert.Same(wall, log.LastOther);
    }

    [Fact]
    public void DropGivesPlausibleImpulseAndRelativeVelocity()
    {
        var scene = PhysicsScenes.Create();
        var floor = PhysicsScenes.Floor(scene);
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        const float drop = 1.25f, mass = 2f;
        var box = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(0f, 0.5f + drop, 0f), Vector3.One, mass);
        var log = box.SceneObject.AddComponent<ContactRecorder>();

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(1.5f));

        // Free fall over 1.25 m gives about 4.95 m/s, which the first contact should report to
        // within a tenth. The box lands after about 0.5 s, leaving the rest of the run for stays.
        float impactSpeed = MathF.Sqrt(2f * 9.81f * drop);
        Assert.Equal(1, log.CollisionEnters);
        Assert.Equal(1, floorLog.CollisionEnters);
        Assert.True(log.CollisionStays > 10);
        Assert.Same(floor, log.LastOther);
        // Seen from the box: the floor comes up at it, the floor pushes it up.
        Assert.Equal(impactSpeed, log.FirstRelativeVelocity.Y, impactSpeed * 0.1f);
        Assert.True(Vector3.Dot(log.FirstNormal, Vector3.UnitY) > 0.99f);
        // Stopping 2 kg from 4.95 m/s takes about 9.9 N s; the bounds lie 30 percent either way,
        // at about 6.9 and 12.9.
        Assert.InRange(log.FirstImpulse.Y, 0.7f * mass * impactSpeed, 1.3f * mass * impactSpeed);
        // And from the floor the other way round.
        Assert.Equal(-log.FirstRelativeVelocity.Y, floorLog.FirstRelativeVelocity.Y, 1e-4f);
        Assert.Equal(-log.FirstImpulse.Y, floorLog.FirstImpulse.Y, 1e-4f);
        Assert.True(Vector3.Dot(floorLog.FirstNormal, -Vector3.UnitY) > 0.99f);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(15f)]
    public void ABoxSlidingFastAlongTheFloorKeepsReportingTheContactEveryStep(float speed)
    {
        var scene = PhysicsScenes.Create();
        // The floor is long enough for the faster case: from z = -25 the box goes 30 m in 2 s, to
        // about z = 5, and does not run off the edge.
        PhysicsScenes.Floor(scene, size: 60f);
        var box = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(0f, 0.25f, -25f), new Vector3(0.5f));
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        PhysicsScenes.Run(scene, 10);
        Assert.Equal(1, log.CollisionEnters);

        // Driven at a steady speed: the contact slides past the library's break distance within every step.
        for (int step = 1; step <= PhysicsScenes.StepsFor(2f); step++)
        {
            int stays = log.CollisionStays;
            // Only the sliding speed is forced, at 0.12 or 0.3 m a step; keeping Y leaves the
            // resting contact to gravity and the solver.
            box.Velocity = new Vector3(0f, box.Velocity.Y, speed);
            PhysicsScenes.Run(scene, 1);
            Assert.True(log.CollisionStays == stays + 1, $"no collision stay in step {step}");
        }

        Assert.Equal(0, log.CollisionExits);
        Assert.Equal(1, log.CollisionEnters);
        Assert.Equal(0.25f, box.Transform.Position.Y, 0.01f);
        // Shows that the box really travelled, with 0.1 s of slack; one stuck in place could
        // report stays as well.
        Assert.True(box.Transform.Position.Z > -25f + speed * 1.9f);
    }

    [Fact]
    public void ChildColliderReportsToItsObjectAndTheBodyObject()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var root = scene.CreateObject("Body");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = root.AddComponent<RigidBody>();
        var child = scene.CreateObject("Foot", root);
        // The body's only collider is on the child, 0.3 below the root, and its one contact must
        // be told to both objects. The foot drops from 0.7 and stops at its radius, 0.2.
        child.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        var rootLog = root.AddComponent<ContactRecorder>();
        var childLog = child.AddComponent<ContactRecorder>();

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(1f));

        Assert.Same(rb, child.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(1, rootLog.CollisionEnters);
        Assert.Equal(1, childLog.CollisionEnters);
        Assert.Equal(0.2f, child.Transform.Position.Y, 0.02f);
    }

    public enum PairRule { IgnoredPair, IgnoredLayer, NoCollisionDetection, NoCollisionDetectionWhileFalling }

    /// <summary>Each rule, alone in a world with nothing else that turns pairs down, keeps its box from the floor and no other.</summary>
    [Theory]
    [InlineData(PairRule.IgnoredPair)]
    [InlineData(PairRule.IgnoredLayer)]
    [InlineData(PairRule.NoCollisionDetection)]
    [InlineData(PairRule.NoCollisionDetectionWhileFalling)]
    public void IgnoredPairsAndLayersDoNotTouch(PairRule rule)
    {
        var scene = PhysicsScenes.Create();
        var floor = PhysicsScenes.Floor(scene);
        var ruled = PhysicsScenes.DynamicBox(scene, "Ruled", new Vector3(-2f, 1f, 0f));
        // The control: no rule names this box, so it must land in the same world in which the
        // ruled one falls through.
        var other = PhysicsScenes.DynamicBox(scene, "Other", new Vector3(2f, 1f, 0f));
        switch (rule)
        {
            case PairRule.IgnoredPair:
                scene.Physics.IgnoreCollision(ruled.GetComponent<Collider>()!, floor);
                // Asked with the two in the other order, since the rule belongs to the pair; the
                // layer case does the same.
                Assert.True(scene.Physics.GetIgnoreCollision(floor, ruled.GetComponent<Collider>()!));
                break;
            case PairRule.IgnoredLayer:
                ruled.SceneObject.Layer = 8;
                scene.Physics.IgnoreLayerCollision(0, 8);
                Assert.True(scene.Physics.GetIgnoreLayerCollision(8, 0));
                break;
            case PairRule.NoCollisionDetection:
                ruled.DetectCollisions = false;
                break;
            case PairRule.NoCollisionDetectionWhileFalling:
                // Three steps take the box down only about 2 cm of the 0.5 m to the floor, so
                // detection goes off in mid-fall, before any contact.
                PhysicsScenes.Run(scene, 3);
                ruled.DetectCollisions = false;
                break;
        }

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(1f));

        Assert.True(ruled.Position.Y < -1f, "the ruled box fell through the floor");
        Assert.Equal(0.5f, other.Position.Y, 0.05f);
    }

    [Fact]
    public void IgnoringATouchingPairEndsTheContact()
    {
        var scene = PhysicsScenes.Create();
        var floor = PhysicsScenes.Floor(scene);
        var box = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(0f, 0.5f, 0f));
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(2f));
        // The box must be asleep here: ignoring the pair then has to set it moving again as well
        // as end the contact.
        Assert.True(box.IsSleeping);

        scene.Physics.IgnoreCollision(box.GetComponent<Collider>()!, floor);
        // Ten steps of falling come to about 0.2 m, from 0.5 to just below 0.3, which leaves
        // little room for waking late.
        PhysicsScenes.Run(scene, 10);

        Assert.Equal(1, log.CollisionExits);
        Assert.True(box.Position.Y < 0.3f, "the box falls through the floor");
        scene.Physics.IgnoreCollision(box.GetComponent<Collider>()!, floor, false);
        Assert.False(scene.Physics.GetIgnoreCollision(box.GetComponent<Collider>()!, floor));
    }

    public enum SleepingPairChange { FloorDisabled, BoxLifted, BodyDisabled, BoxPushed }

    /// <summary>
    /// A box asleep on the floor keeps its contact without stay reports; whatever ends the contact while it sleeps
    /// (the floor goes, its transform is lifted, its body turns static, a force pushes it away) raises one exit, and
    /// meeting again begins a new contact.
    /// </summary>
    [Theory]
    [InlineData(SleepingPairChange.FloorDisabled)]
    [InlineData(SleepingPairChange.BoxLifted)]
    [InlineData(SleepingPairChange.BodyDisabled)]
    [InlineData(SleepingPairChange.BoxPushed)]
    public void A_sleeping_contact_ends_once_whatever_ends_it(SleepingPairChange change)
    {
        var scene = PhysicsScenes.Create();
        var floor = PhysicsScenes.Floor(scene);
        var box = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(0f, 0.5f, 0f));
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(2f));
        Assert.True(box.IsSleeping);
        // From here on the stay count must stand still while the pair itself is kept, which the
        // pair count of 1 shows.
        int stays = log.CollisionStays;
        PhysicsScenes.Run(scene, 20);
        Assert.Equal(stays, log.CollisionStays);
        Assert.Equal(1, scene.Physics.ContactPairCount);

        switch (change)
        {
            case SleepingPairChange.FloorDisabled: floor.Enabled = false; break;
            case SleepingPairChange.BoxLifted: box.Transform.Position = new Vector3(0f, 3f, 0f); break;
            // With its body off the box is static like the floor, and two static colliders keep no
            // contact.
            case SleepingPairChange.BodyDisabled: box.Enabled = false; break;
            // 6 m/s upward gains about 0.5 m in the five steps that follow, past the height of 0.8
            // asked for below.
            case SleepingPairChange.BoxPushed: box.AddForce(new Vector3(0f, 6f, 0f), ForceMode.VelocityChange); break;
        }
        PhysicsScenes.Run(scene, 5);

        Assert.Equal(1, log.CollisionEnters);
        Assert.Equal(1, log.CollisionExits);
        Assert.Equal(0, scene.Physics.ContactPairCount);
        if (change is SleepingPairChange.BoxLifted or SleepingPairChange.BoxPushed)
            Assert.True(box.Position.Y > 0.8f, "the box left the floor");

        // Once the two meet again, a new contact begins.
        switch (change)
        {
            case SleepingPairChange.FloorDisabled: floor.Enabled = true; break;
            case SleepingPairChange.BodyDisabled: box.Enabled = true; break;
        }
        // Lifted and pushed boxes need no help: they fall back within about 0.7 and 1.2 s. A
        // second enter without a second exit, and one pair left, mean that the new contact is
        // still held.
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(2f));
        Assert.Equal(2, log.CollisionEnters);
        Assert.Equal(1, log.CollisionExits);
        Assert.Equal(1, scene.Physics.ContactPairCount);
    }

    [Fact]
    public void DisablingTheBodyLeavesItsCollidersStaticAndEnablingBringsThemBack()
    {
        var scene = PhysicsScenes.Create();
        var body = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(0f, 3f, 0f));
        var collider = body.GetComponent<Collider>()!;
        PhysicsScenes.Run(scene, 5);
        Assert.Same(body, collider.AttachedRigidbody);

        body.Enabled = false;
        PhysicsScenes.Run(scene, 5);
        float y = body.Transform.Position.Y;
        // The collider's own link and the ray's hit must agree that the collider is still there
        // but has no body.
        Assert.Null(collider.AttachedRigidbody);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Null(hit.Body);

        body.Enabled = true;
        PhysicsScenes.Run(scene, 5);
        Assert.Same(body, collider.AttachedRigidbody);
        // With no floor the box falls again as soon as it is live; y was read after the five
        // static steps.
        Assert.True(body.Transform.Position.Y < y);
    }

    [Fact]
    public void TwoTriggersSeeEachOtherWhenOneHasABody()
    {
        var (scene, zone, zoneLog) = TriggerVolume();
        var hand = PhysicsScenes.DynamicSphere(scene, "Hand", new Vector3(0f, 2f, 0f), 0.1f);
        hand.IsKinematic = true;
        hand.GetComponent<Collider>()!.IsTrigger = true;
        var handLog = hand.SceneObject.AddComponent<ContactRecorder>();
        // This one overlaps the zone, but neither has a body, so they report nothing to each
        // other, and it stands 0.3 clear of the hand. Each log therefore counts a single enter,
        // from the meeting of hand and zone.
        var other = PhysicsScenes.StaticBox(scene, "Static trigger", new Vector3(0.5f, 2f, 0f), new Vector3(0.2f));
        other.IsTrigger = true;

        PhysicsScenes.Run(scene, 2);

        Assert.Equal(1, handLog.TriggerEnters);
        Assert.Equal(1, zoneLog.TriggerEnters);
        Assert.Same(hand.GetComponent<Collider>(), zoneLog.LastOther);
    }

    [Fact]
    public void ColliderMovedUnderAnotherBodyJoinsIt()
    {
        var scene = PhysicsScenes.Create();
        var a = PhysicsScenes.DynamicBox(scene, "A", new Vector3(0f, 5f, 0f));
        var b = PhysicsScenes.DynamicBox(scene, "B", new Vector3(3f, 5f, 0f));
        a.UseGravity = b.UseGravity = false;
        var handle = scene.CreateObject("Handle", a.SceneObject);
        handle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var part = handle.AddComponent<SphereCollider>();
        part.Radius = 0.2f;
        var loose = PhysicsScenes.StaticBox(scene, "Loose", new Vector3(-3f, 5f, 0f), new Vector3(0.2f));
        PhysicsScenes.Run(scene, 2);
        Assert.Same(a, part.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);

        // Reparenting has to carry a collider over: the part changes from A to B, and the loose
        // one goes from static to belonging to B.
        handle.Transform.SetParent(b.Transform);
        loose.Transform.SetParent(b.Transform);
        loose.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        PhysicsScenes.Run(scene, 2);

        Assert.Same(b, part.AttachedRigidbody);
        Assert.Same(b, loose.AttachedRigidbody);
    }

    /// <summary>A fast body under continuous detection is stopped by a speculative contact before the two touch: still an impact.</summary>
    [Fact]
    public void AContinuousBodyStoppedBeforeTouchingReportsItsImpact()
    {
        var scene = PhysicsScenes.Create();
        var target = PhysicsScenes.DynamicBox(scene, "Target", new System.Numerics.Vector3(0f, 0f, 2f));
        target.UseGravity = false;
        var bullet = PhysicsScenes.DynamicSphere(scene, "Bullet", System.Numerics.Vector3.Zero, radius: 0.02f);
        bullet.UseGravity = false;
        bullet.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        var log = bullet.SceneObject.AddComponent<ContactRecorder>();
        PhysicsScenes.Run(scene, 1);
        // 0.4 m a step toward a face at z = 1.5. It is set after one step, so both bodies have
        // been through the simulation before the shot.
        bullet.Velocity = new System.Numerics.Vector3(0f, 0f, 20f);

        PhysicsScenes.Run(scene, 20);

        Assert.Equal(1, log.CollisionEnters);
        // An enter alone would not show an impact, so the impulse must be clearly above zero even
        // if the surfaces did not meet.
        Assert.True(log.FirstImpulse.Length() > 1f, $"impulse {log.FirstImpulse}");
    }
}
