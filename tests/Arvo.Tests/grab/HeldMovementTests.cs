/*
 * Checks what happens to an object between grab and drop: how it is moved in the different hold
 * modes, when distance breaks the hold, how contacts soften the joint, and which settings return
 * at the end. Most tests grab through GrabWithRightHand, move the controller or the rig, advance
 * frames with Step and compare positions, velocities or joint values. The default frame lasts 0.02
 * s, and the step counts are chosen from that to land just before or just after a time limit.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Grab;

public class HeldMovementTests
{
    private const ControllerHand R = ControllerHand.Right;
    private readonly TestRig rig = new();

    /// <summary>
    /// Puts an object at an offset from the right hand, closes the grip and runs one frame, so the
    /// caller gets an object that has only just been taken. Gravity is off unless asked for, which
    /// keeps falling out of the velocities the tests compare.
    /// </summary>
    private Grabbable GrabWithRightHand(Vector3 offset, Action<Grabbable>? configure = null, bool gravity = false)
    {
        var item = rig.AddItem("Held", rig.Right.Transform.Position + offset, configure, gravity: gravity);
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step();
        Assert.True(item.BeingHeld);
        return item;
    }

    [Theory]
    [InlineData(0.001f, 0f)]
    [InlineData(0.01f, 0.6f)] // 0.01 m x 3000 x 0.02 s
    [InlineData(0.1f, 1f)] // wanted 6 m/s, but the velocity changes by at most 1 m/s per step
    public void VelocityFollowingSteersTowardTheHandOrPlacesTheObjectWhenClose(float gap, float expectedSpeed)
    {
        var item = GrabWithRightHand(new Vector3(0f, 0f, 0.05f));
        var start = item.Transform.Position;
        // The object rests at its held place, so moving the controller by the gap makes that gap
        // the whole error to be corrected in the next step.
        rig.MoveHand(R, rig.RightController.Position + new Vector3(gap, 0f, 0f));

        rig.Step();

        var body = item.Rigidbody!;
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y, 4);
        // Only the closest case is checked for position: the object is set down at its target with
        // no speed, instead of being driven there.
        if (expectedSpeed == 0f)
            Assert.Equal(start.X + gap, item.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(GrabPhysics.Velocity, GrabType.Precise)]
    [InlineData(GrabPhysics.Velocity, GrabType.Snap)]
    [InlineData(GrabPhysics.PhysicsJoint, GrabType.Precise)]
    [InlineData(GrabPhysics.PhysicsJoint, GrabType.Snap)]
    [InlineData(GrabPhysics.FixedJoint, GrabType.Precise)]
    [InlineData(GrabPhysics.FixedJoint, GrabType.Snap)]
    [InlineData(GrabPhysics.Kinematic, GrabType.Precise)]
    [InlineData(GrabPhysics.Kinematic, GrabType.Snap)]
    public void AHeldObjectFollowsAMovingHandInEveryMode(GrabPhysics mode, GrabType mechanic)
    {
        var item = GrabWithRightHand(new Vector3(0f, 0f, 0.05f), g =>
        {
            g.GrabPhysics = mode;
            g.GrabMechanic = mechanic;
        }, gravity: true);
        rig.Step(20);
        // A snap grab pulls the object's origin onto the hand, whereas a precise grab keeps the 5
        // cm it had when taken, so the expected resting place depends on the mechanic.
        var offset = mechanic == GrabType.Snap ? Vector3.Zero : new Vector3(0f, 0f, 0.05f);
        Assert.True(Vector3.Distance(rig.Right.Transform.Position + offset, item.Transform.Position) < 0.01f, $"settled at {item.Transform.Position}");

        // Each frame moves the hand 1 cm in X and 4 mm in Z, about 0.54 m/s, for one second. The
        // 20 frames that follow let a lagging object catch up, so this checks the final error and
        // not the lag on the way.
        for (int i = 0; i < 50; i++)
        {
            rig.MoveHand(R, rig.RightController.Position + new Vector3(0.01f, 0f, 0.004f));
            rig.Step();
        }
        rig.Step(20);

        var gap = Vector3.Distance(rig.Right.Transform.Position + offset, item.Transform.Position);
        Assert.True(gap < 0.01f, $"{gap} m behind the hand");
    }

    [Theory]
    [InlineData(GrabPhysics.Velocity)]
    [InlineData(GrabPhysics.PhysicsJoint)]
    [InlineData(GrabPhysics.FixedJoint)]
    [InlineData(GrabPhysics.Kinematic)]
    public void AHeldObjectTracksAHandMovingInACircleWithoutJitter(GrabPhysics mode)
    {
        var item = GrabWithRightHand(new Vector3(0f, 0f, 0.05f), g => g.GrabPhysics = mode, gravity: true);
        // Despite its name this is the hand's starting point, which lies on the circle.
        // Subtracting 1 from the cosine makes the offset zero at frame 0, so the hand starts
        // without a jump, and the circle's middle lies 0.25 m toward negative X.
        var centre = rig.RightController.Position;
        var held = new Vector3(0f, 0f, 0.05f);
        var offsets = new List<Vector3>();
        for (int frame = 0; frame < 150; frame++)
        {
            float angle = frame * 0.02f * 2f; // 2 rad/s on a 0.25 m circle: 0.5 m/s
            rig.MoveHand(R, centre + new Vector3(MathF.Cos(angle) - 1f, MathF.Sin(angle), 0f) * 0.25f);
            rig.Step();
            // Positions are stored in the hand's own space, where a perfectly followed object
            // would not move at all.
            offsets.Add(rig.Right.Transform.InverseTransformPoint(item.Transform.Position));
        }

        // A steady lag turns smoothly with the hand; jitter shows as a frame-to-frame change of that change.
        float lag = 0f, shake = 0f;
        // The first 50 frames, one second, are left out as settling time; starting there also
        // keeps the index minus 2 inside the list.
        for (int i = 50; i < offsets.Count; i++)
        {
            lag = MathF.Max(lag, Vector3.Distance(offsets[i], held));
            // This is the second difference of three successive offsets. Offsets of 1, 2 and 3 mm
            // give 1 - 4 + 3 = 0, a steady drift, while 1, 2 and 1 mm give 1 - 4 + 1 = -2, so 2 mm
            // of shake.
            shake = MathF.Max(shake, (offsets[i] - 2f * offsets[i - 1] + offsets[i - 2]).Length());
        }
        Assert.True(lag < 0.05f, $"{lag} m behind the hand");
        Assert.True(shake < 0.0005f, $"{shake} m of shake between frames");
    }

    [Fact]
    public void AHandBeyondTheBreakDistanceDropsTheObjectWithALogLine()
    {
        var item = GrabWithRightHand(Vector3.Zero, g =>
        {
            g.BreakDistance = 0.5f;
            // With no hold physics the object stays where it is when the hand leaves, so moving
            // the hand 0.6 m yields a distance of 0.6 m, beyond the 0.5 m allowed.
            g.GrabPhysics = GrabPhysics.None;
        });
        rig.MoveHand(R, rig.RightController.Position + new Vector3(0.6f, 0f, 0f));
        rig.Step();

        Assert.False(item.BeingHeld);
        Assert.True(rig.Logged("Break Distance Exceeded. Dropping item."));
    }

    [Fact]
    public void AJumpOfTheObjectSuspendsTheBreakCheckForAFifthOfASecond()
    {
        var item = GrabWithRightHand(Vector3.Zero, g =>
        {
            g.BreakDistance = 0.5f;
            g.GrabPhysics = GrabPhysics.None;
        });
        // This time the object jumps and the hand stays, which gives the same excess of distance
        // as a moving hand but starts the grace period.
        item.Transform.Position += new Vector3(0.6f, 0f, 0f);

        // Nine frames are 0.18 s, still inside the grace of 0.2 s; three more make 0.24 s, and the
        // excess distance then ends the hold.
        rig.Step(9);
        Assert.True(item.BeingHeld);
        rig.Step(3);

        Assert.False(item.BeingHeld);
    }

    [Fact]
    public void WithoutABreakDistanceNoDistanceCheckIsMade()
    {
        var item = GrabWithRightHand(Vector3.Zero, g => g.GrabPhysics = GrabPhysics.None);
        // Even 50 m must not end the hold, because the break distance is left at its default here.
        rig.MoveHand(R, rig.RightController.Position + new Vector3(50f, 0f, 0f));
        rig.Step(3);

        Assert.True(item.BeingHeld);
    }

    /// <summary>
    /// The slide covers grab speed times frame time: 15 x 0.02 = 0.3 m reaches the hand in one
    /// frame, while 7.5 x 0.02 = 0.15 m leaves half of the 0.3 m journey.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f)]
    [InlineData(7.5f, 0.15f)]
    public void AKinematicSnapObjectSlidesIntoTheHandAtGrabSpeed(float grabSpeed, float distanceAfterOneStep)
    {
        var item = GrabWithRightHand(new Vector3(0.3f, 0f, 0f), g =>
        {
            g.GrabPhysics = GrabPhysics.Kinematic;
            g.GrabMechanic = GrabType.Snap;
            g.GrabSpeed = grabSpeed;
        });
        // The journey length is taken at the grab, before the object has moved, and therefore
        // equals the starting offset.
        Assert.Equal(0.3f, item.journeyLength, 4);
        Assert.True(item.Rigidbody!.IsKinematic);

        rig.Step();

        Assert.Equal(distanceAfterOneStep, Vector3.Distance(item.Transform.Position, rig.Right.Transform.Position), 3);
    }

    [Fact]
    public void AKinematicPreciseObjectKeepsItsPlaceRelativeToTheHand()
    {
        var item = GrabWithRightHand(new Vector3(0.05f, 0f, 0f), g => g.GrabPhysics = GrabPhysics.Kinematic);
        rig.MoveHand(R, rig.RightController.Position + new Vector3(0f, 0.2f, 0f));
        rig.Step();

        // A precise hold gives no pull toward the hand: after a 0.2 m lift the object is still 5
        // cm to the side.
        Assert.True(Vector3.Distance(rig.Right.Transform.Position + new Vector3(0.05f, 0f, 0f), item.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void DroppingRestoresTheBodysCreationSettings()
    {
        var item = GrabWithRightHand(Vector3.Zero, g =>
        {
            g.GrabPhysics = GrabPhysics.Kinematic;
            // Continuous is neither the mode used during a kinematic hold nor the Discrete mode
            // that bodies in these tests otherwise have, so finding it after the drop proves that
            // the body's own value was restored.
            g.GetComponent<RigidBody>()!.CollisionDetection = CollisionDetectionMode.Continuous;
        });
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, item.Rigidbody!.CollisionDetection);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.False(item.Rigidbody.IsKinematic);
        Assert.Equal(CollisionDetectionMode.Continuous, item.Rigidbody.CollisionDetection);
    }

    [Fact]
    public void AKinematicObjectParentedToTheHandReturnsToItsParentOnDrop()
    {
        var shelf = rig.Scene.CreateObject("Shelf").Transform;
        var item = rig.AddItem("Held", rig.Right.Transform.Position, g =>
        {
            g.GrabPhysics = GrabPhysics.Kinematic;
            g.ParentToHands = true;
            // The object needs a real parent beforehand, so that going back to it can be told
            // apart from merely being detached from the hand.
            g.Transform.SetParent(shelf);
        });
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        rig.Step();
        Assert.Same(rig.Right.Transform, item.Transform.Parent);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.Same(shelf, item.Transform.Parent);
    }

    [Fact]
    public void ForceDisableKinematicOnDropFreesAFrozenKinematicBody()
    {
        var item = GrabWithRightHand(Vector3.Zero, g =>
        {
            var body = g.GetComponent<RigidBody>()!;
            // The body is kinematic before the grab, so restoring its earlier settings would
            // freeze it again on the drop. The flag has to win over that restoration and clear the
            // constraints as well.
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezeAll;
            g.ForceDisableKinematicOnDrop = true;
        });
        Assert.True(item.Rigidbody!.IsKinematic);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.False(item.Rigidbody.IsKinematic);
        Assert.Equal(RigidbodyConstraints.None, item.Rigidbody.Constraints);
    }

    [Fact]
    public void ANonFiniteThrowLeavesTheBodyMovingAsItWas()
    {
        var item = rig.AddItem("Thrown", new Vector3(0f, 5f, 5f));
        item.Rigidbody!.Velocity = new Vector3(0f, 1f, 0f);

        // Release is called directly on an object nobody holds, so the velocity given here is the
        // only thing that could change the body. A value that is not finite is refused, and the
        // body keeps its 1 m/s upward.
        item.Release(new Vector3(float.NaN, 0f, 0f), Vector3.Zero);
        Assert.Equal(new Vector3(0f, 1f, 0f), item.Rigidbody.Velocity);
        item.Release(new Vector3(float.MaxValue, 0f, 0f), Vector3.Zero); // doubled, it overflows to infinity
        Assert.Equal(new Vector3(0f, 1f, 0f), item.Rigidbody.Velocity);

        // A finite throw goes through: the linear velocity is doubled from 1 to 2, while the
        // angular velocity of 3 is passed on unscaled.
        item.Release(new Vector3(1f, 0f, 0f), new Vector3(0f, 3f, 0f));
        Assert.Equal(new Vector3(2f, 0f, 0f), item.Rigidbody.Velocity);
        Assert.Equal(new Vector3(0f, 3f, 0f), item.Rigidbody.AngularVelocity);
    }

    [Fact]
    public void WithoutControllerVelocityOnDropTheObjectIsNotThrown()
    {
        var item = GrabWithRightHand(Vector3.Zero, g => g.AddControllerVelocityOnDrop = false);
        rig.SetVelocity(R, new Vector3(4f, 0f, 0f));
        rig.Step(3);

        rig.SetGrip(R, 0f);
        rig.Step();

        // With the controller at 4 m/s, a throw would give 8 m/s. The bound of 0.5 leaves room for
        // the small speed the body may have from following the hand.
        Assert.True(item.Rigidbody!.Velocity.Length() < 0.5f);
    }

    private ConfigurableJoint JointOf(Grabber hand) => hand.GetComponent<ConfigurableJoint>()!;

    private static void Touch(Grabbable item, Collider wall) => item.OnCollisionEnter(new Collision { Collider = wall });

    [Fact]
    public void APhysicsJointObjectIsSpringyAfterAContactAndSettlesATenthOfASecondLater()
    {
        var item = GrabWithRightHand(new Vector3(0f, 0f, 0.05f), g => g.GrabPhysics = GrabPhysics.PhysicsJoint);
        var joint = JointOf(rig.Right);
        Assert.Same(item.Rigidbody, joint.ConnectedBody);
        // The joint needs a quiet spell after the grab before it settles. The stiff state is
        // checked first, so that the change caused by the contact is visible.
        rig.Step(10);
        Assert.Equal(ConfigurableJointMotion.Limited, joint.XMotion);
        Assert.Equal(10f, joint.XDrive.PositionDamper);

        var wall = rig.Scene.CreateObject("Wall").AddComponent<BoxCollider>();
        // The contact is fed for one frame only; what keeps the joint springy afterwards is the
        // time since that contact, not a lasting touch.
        rig.Scene.CreateObject("Driver").AddComponent<ContactFeeder>().Set(item, wall, frames: 1);
        rig.Step(3);
        Assert.Equal(ConfigurableJointMotion.Free, joint.XMotion);
        Assert.Equal(ConfigurableJointMotion.Free, joint.AngularZMotion);
        Assert.Equal(5f, joint.XDrive.PositionDamper);
        Assert.Equal(3000f, joint.XDrive.PositionSpring);
        Assert.Equal(500f, joint.SlerpDrive.PositionSpring);

        // Three frames have passed and six more follow, 0.18 s in total, so the tenth of a second
        // without contact is over and the settled limits and dampers must be back.
        rig.Step(6);

        Assert.Equal(ConfigurableJointMotion.Limited, joint.XMotion);
        Assert.Equal(10f, joint.XDrive.PositionDamper);
        Assert.Equal(10f, joint.SlerpDrive.PositionDamper);
    }

    [Fact]
    public void PressingAHeldObjectIntoARealWallCountsTheContact()
    {
        var item = GrabWithRightHand(new Vector3(0f, 0f, 0.05f), g => g.GrabPhysics = GrabPhysics.PhysicsJoint, gravity: true);
        var wall = rig.Scene.CreateObject("Wall");
        // The wall is 0.1 m thick and centred 0.2 m away, so its near face is 0.15 m from the
        // hand. The loop below moves the hand 0.2 m, which presses the object into it.
        wall.Transform.Position = rig.Right.Transform.Position + new Vector3(0.2f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 2f, 2f);
        rig.Step(10);
        // Checked before the push, so that the contact seen later can only come from the wall.
        Assert.False(item.RecentlyCollided);

        for (int i = 0; i < 10; i++)
        {
            rig.MoveHand(R, rig.RightController.Position + new Vector3(0.02f, 0f, 0f));
            rig.Step();
        }

        Assert.True(item.RecentlyCollided);
        Assert.Equal(0f, item.lastNoCollisionSeconds);
        rig.Step(); // the joint is set in the physics step, from the contacts the frame before reported
        Assert.Equal(5f, JointOf(rig.Right).XDrive.PositionDamper);
        // The object reaches 0.05 m from its centre and the wall as far from its own, so the two
        // centres should stay 0.1 m apart. The 0.09 allows 1 cm of overlap.
        Assert.True(item.Transform.Position.X < wall.Transform.Position.X - 0.09f, "the wall holds the object back");
    }

    [Fact]
    public void RequestSpringTimeKeepsContactModeWhileSettled()
    {
        var item = GrabWithRightHand(new Vector3(0f, 0f, 0.05f), g => g.GrabPhysics = GrabPhysics.PhysicsJoint);
        var joint = JointOf(rig.Right);
        rig.Step(10);
        item.RequestSpringTime(0.2f);

        // Nothing touches the object here, so only the request keeps the damper at 5. Nine frames
        // are 0.18 s of the requested 0.2 s; two more make 0.22 s, and the joint settles.
        rig.Step(9);
        Assert.Equal(5f, joint.XDrive.PositionDamper);
        rig.Step(2);

        Assert.Equal(10f, joint.XDrive.PositionDamper);
    }

    [Fact]
    public void ProjectilesAndThePlayersCapsuleAreNotContacts()
    {
        var item = GrabWithRightHand(new Vector3(0f, 0f, 0.05f));
        var bullet = rig.Scene.CreateObject("Bullet (3)").AddComponent<BoxCollider>();
        var capsule = rig.Scene.CreateObject("Player").AddComponent<CharacterController>();

        Assert.False(item.IsValidCollision(bullet));
        Assert.False(item.IsValidCollision(capsule));
        // The player's capsule is kept out in two ways: it is rejected as a contact, and the
        // physics world is told to ignore the pair, so that a held object cannot push its own
        // holder.
        Assert.True(rig.Scene.Physics.GetIgnoreCollision(item.GetComponent<Collider>()!, capsule));
        // An ordinary collider is the counter-case; without it the refusals above would also pass
        // if everything were rejected.
        Assert.True(item.IsValidCollision(rig.Scene.CreateObject("Table").AddComponent<BoxCollider>()));
    }

    [Fact]
    public void TheDropReleasesTheJointAndTheHandsFixedJoint()
    {
        var item = GrabWithRightHand(Vector3.Zero, g => g.GrabPhysics = GrabPhysics.FixedJoint);
        Assert.Same(item.Rigidbody, rig.Right.GetComponent<FixedJoint>()!.ConnectedBody);

        rig.SetGrip(R, 0f);
        rig.Step();

        // The joint component itself must be gone, since one left on the hand without a connected
        // body would still be there to hold it.
        Assert.Null(rig.Right.GetComponent<FixedJoint>());
    }

    [Fact]
    public void TwoHandsLerpThePositionOfADualGrabObject()
    {
        var item = rig.AddItem("Plank", (rig.Right.Transform.Position + rig.Left.Transform.Position) / 2f, g =>
        {
            g.SecondaryGrabBehavior = OtherGrabBehavior.DualGrab;
            g.GrabMechanic = GrabType.Snap;
            g.GrabPhysics = GrabPhysics.None;
        });
        rig.PutInReach(rig.Right, item);
        rig.PutInReach(rig.Left, item);
        // Both grips close before the same frame, so the two hands take the object together and
        // the average is read straight after.
        rig.SetGrip(R, 1f);
        rig.SetGrip(ControllerHand.Left, 1f);
        rig.Step();

        var middle = (rig.Right.Transform.Position + rig.Left.Transform.Position) / 2f;
        Assert.True(item.BeingHeldWithTwoHands);
        Assert.True(Vector3.Distance(middle, item.GetGrabbersAveragedPosition()) < 1e-5f);
    }

    [Fact]
    public void LockingCarriesTheObjectThroughARigTeleportToTheSamePlaceRelativeToTheHand()
    {
        var item = GrabWithRightHand(new Vector3(0.02f, 0f, 0.05f));
        // The object's place is stored in the hand's space, because the teleport both shifts and
        // turns the rig and a world-space offset would no longer fit.
        var relative = rig.Right.Transform.InverseTransformPoint(item.Transform.Position);
        var parent = item.Transform.Parent;

        item.LockGrabbableWithRotation();
        rig.TrackingSpace.Position += new Vector3(5f, 0f, -3f);
        rig.TrackingSpace.Rotation = MathX.FromEuler(0f, 90f, 0f);
        // No frame runs between lock and unlock, so the object's new place comes from the locking
        // alone and not from the hold physics catching up.
        item.UnlockGrabbable();

        Assert.False(item.IsLocked);
        Assert.Same(parent, item.Transform.Parent);
        Assert.True(Vector3.Distance(rig.Right.Transform.TransformPoint(relative), item.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void APositionLockRestoresTheHandLocalPosition()
    {
        var item = GrabWithRightHand(new Vector3(0f, 0f, 0.05f));
        item.LockGrabbable();
        // The rig only shifts here and does not turn, so the 5 cm offset can be compared in world
        // space.
        rig.TrackingSpace.Position += new Vector3(0f, 0f, 2f);
        item.UnlockGrabbable();

        Assert.True(Vector3.Distance(rig.Right.Transform.Position + new Vector3(0f, 0f, 0.05f), item.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void HeldObjectsThatCanMoveTakePartInRigMovementAndTheDropEndsIt()
    {
        var item = GrabWithRightHand(Vector3.Zero);
        // An object held without any hold physics is not moved by the hold, and so it must not
        // join the rig's movement events either.
        var still = GrabWithLeftHand(g => g.GrabPhysics = GrabPhysics.None);
        Assert.True(item.SubscribedToMoveEvents);
        Assert.False(still.SubscribedToMoveEvents);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.False(item.SubscribedToMoveEvents);
    }

    private Grabbable GrabWithLeftHand(Action<Grabbable> configure)
    {
        var item = rig.AddItem("LeftHeld", rig.Left.Transform.Position, configure);
        rig.SetGrip(ControllerHand.Left, 1f);
        rig.Step();
        return item;
    }

    [Fact]
    public void DestroyingAHeldObjectDropsItWithoutAThrow()
    {
        var item = GrabWithRightHand(Vector3.Zero);
        rig.SetVelocity(R, new Vector3(3f, 0f, 0f));
        rig.Step(3);
        int drops = 0;
        rig.Right.onReleaseEvent = new GrabbableEvent();
        rig.Right.onReleaseEvent.AddListener(_ => drops++);

        rig.Scene.Destroy(item.SceneObject);
        rig.Step();

        Assert.Equal(1, drops);
        Assert.Null(rig.Right.HeldGrabbable);
        // The helper object created for the hold must not outlive the held object, or destroyed
        // items would leave remains in the scene.
        Assert.Null(rig.Scene.FindByName("Grab Transform"));
    }
}
