/*
 * Measures how closely a held object keeps to the hand, at several physics rates and in the
 * different hold modes. RigAt builds a rig whose frame equals one physics step, Grab puts an
 * object into a hand, and the tests then move or turn the controller step by step. They record the
 * worst error along the way as well as the final state, since an object can arrive correctly after
 * swinging, jittering or sinking into a wall. Durations are given in seconds and divided by the
 * step, so that different rates cover the same time.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Grab;

/// <summary>How a held object follows the hand: rotation at every physics step, lag, walls and table tops, throws.</summary>
public class HeldObjectFollowTests
{
    private const ControllerHand R = ControllerHand.Right;
    private const ControllerHand L = ControllerHand.Left;

    /// <summary>A rig whose frames are one physics step of <paramref name="step"/> seconds.</summary>
    private static TestRig RigAt(float step)
    {
        var rig = new TestRig(frame: step);
        // Frame time and physics time must match: otherwise a frame could run no physics step or
        // several, and the per-frame limits in these tests would measure something else.
        rig.Scene.Time.FixedDeltaTime = step;
        rig.Step();
        return rig;
    }

    /// <summary>
    /// Takes an object with either hand at an offset from it. The check that the hand holds this
    /// very object stops a test early if another one was picked up instead.
    /// </summary>
    private static Grabbable Grab(TestRig rig, Vector3 offset, Action<Grabbable>? configure = null, bool gravity = false, ControllerHand side = R)
    {
        var hand = rig.Hand(side);
        var item = rig.AddItem("Held", hand.Transform.Position + offset, configure, gravity: gravity);
        rig.PutInReach(hand, item);
        rig.SetGrip(side, 1f);
        rig.Step();
        Assert.Same(item, hand.HeldGrabbable);
        return item;
    }

    private static void Turn(TestRig rig, ControllerHand side, Quaternion to) => rig.Controller(side).Rotation = to;

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad);

    /// <summary>
    /// Physics rates of 120, 90, 72, 50 and 30 steps a second. Steering that is stable at a short
    /// step can overshoot at a long one.
    /// </summary>
    public static TheoryData<float> Steps => new() { 1f / 120f, 1f / 90f, 1f / 72f, 0.02f, 1f / 30f };

    [Theory]
    [MemberData(nameof(Steps))]
    public void AVelocityHeldObjectTurnedNinetyDegreesSettlesOnTheHandWithoutSwinging(float step)
    {
        var rig = RigAt(step);
        var item = Grab(rig, Vector3.Zero, g => g.GrabMechanic = GrabType.Snap);
        rig.Step((int)(0.2f / step));

        Turn(rig, R, Yaw(90f));
        float worst = 0f;
        int frames = (int)MathF.Ceiling(0.5f / step);
        for (int i = 0; i < frames; i++)
        {
            rig.Step();
            // The angle is taken from the starting orientation, not from the target, so an
            // overshoot shows as more than 90 degrees; 91 leaves one degree of tolerance.
            worst = MathF.Max(worst, MathX.Angle(item.Transform.Rotation, Quaternion.Identity));
        }

        Assert.True(MathX.Angle(item.Transform.Rotation, rig.Right.Transform.Rotation) < 1f,
            $"{MathX.Angle(item.Transform.Rotation, rig.Right.Transform.Rotation)} degrees off the hand after 0.5 s");
        Assert.True(worst < 91f, $"swung to {worst} degrees");
        Assert.True(item.Rigidbody!.AngularVelocity.Length() < 0.1f);
    }

    /// <summary>A turn of 270 degrees is a turn of 90 the other way: it is steered like one, not snapped in one step.</summary>
    [Theory]
    [InlineData(270f)]
    [InlineData(-90f)]
    public void ARotationIsSteeredTheShortWayRound(float yaw)
    {
        var rig = RigAt(0.02f);
        var item = Grab(rig, Vector3.Zero, g => g.GrabMechanic = GrabType.Snap);
        rig.Step(5);

        Turn(rig, R, Yaw(yaw));
        rig.Step();

        var spin = item.Rigidbody!.AngularVelocity;
        // Both yaw values describe the same orientation, so both must give a negative spin about
        // Y. Steering 270 degrees the long way would turn it positive, and spin about X or Z would
        // mean a wrong axis.
        Assert.True(spin.Y < -1f && MathF.Abs(spin.X) + MathF.Abs(spin.Z) < 1e-3f, $"spin {spin}");
        // After one step the object must still be visibly off the hand, which tells steering apart
        // from being set to the target at once.
        Assert.True(MathX.Angle(item.Transform.Rotation, rig.Right.Transform.Rotation) > 5f, "snapped at once");
        rig.Step(25);
        Assert.True(MathX.Angle(item.Transform.Rotation, rig.Right.Transform.Rotation) < 1f);
    }

    [Fact]
    public void ASnapGrabFromAnyOrientationComesToRestOnTheHand()
    {
        var rig = RigAt(0.02f);
        // The fixed seed gives the same twelve orientations on every run, so a failing trial can
        // be repeated.
        var random = new Random(7);
        for (int trial = 0; trial < 12; trial++)
        {
            // Four components between -0.5 and 0.5 are scaled to unit length, since only a unit
            // quaternion is a valid rotation.
            var rotation = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var item = rig.AddItem("Mug" + trial, rig.Right.Transform.Position, g => g.GrabMechanic = GrabType.Snap);
            item.Transform.Rotation = rotation;
            rig.PutInReach(rig.Right, item);
            rig.SetGrip(R, 1f);
            rig.Step(50);

            Assert.True(MathX.Angle(item.Transform.Rotation, rig.Right.Transform.Rotation) < 1f, $"trial {trial}");
            Assert.True(item.Rigidbody!.AngularVelocity.Length() < 0.1f, $"trial {trial} still turning");
            rig.SetGrip(R, 0f);
            // The grip opens and a frame runs before the object is destroyed, so the drop is
            // complete and the next trial starts with an empty hand and a fresh press.
            rig.Step();
            rig.Scene.Destroy(item.SceneObject);
            rig.Step();
        }
    }

    /// <summary>Two hands share the object by the configured amounts: 0 is the first hand, 1 the second.</summary>
    [Theory]
    [InlineData(TwoHandedRotationType.Slerp)]
    [InlineData(TwoHandedRotationType.Lerp)]
    public void TwoHandsBlendPositionAndRotationByTheirAmounts(TwoHandedRotationType rotation)
    {
        var rig = RigAt(0.02f);
        var item = Grab(rig, Vector3.Zero, g =>
        {
            g.GrabMechanic = GrabType.Snap;
            g.SecondaryGrabBehavior = OtherGrabBehavior.DualGrab;
            g.TwoHandedRotation = rotation;
            g.TwoHandedRotationLerpAmount = 0.25f;
            g.TwoHandedPostionLerpAmount = 0.25f;
        });
        rig.PutInReach(rig.Left, item);
        rig.SetGrip(L, 1f);
        rig.Step();
        Assert.True(item.BeingHeldWithTwoHands);

        Turn(rig, L, Yaw(90f));
        // The second hand alone turns, by 90 degrees; 40 frames, 0.8 s, let the object come to
        // rest at the blend of both hands.
        rig.Step(40);

        var expected = Vector3.Lerp(rig.Right.Transform.Position, rig.Left.Transform.Position, 0.25f);
        Assert.True(Vector3.Distance(expected, item.Transform.Position) < 0.005f, $"at {item.Transform.Position}, wanted {expected}");
        // A quarter of 90 degrees is 22.5. A normalised linear blend of the two quaternions gives
        // about 21.6 instead, which the tolerance of one degree still admits.
        Assert.Equal(22.5f, MathX.Angle(item.Transform.Rotation, Quaternion.Identity), 1f);
    }

    public static TheoryData<GrabPhysics> FollowingModes =>
        new() { GrabPhysics.PhysicsJoint, GrabPhysics.FixedJoint, GrabPhysics.Velocity, GrabPhysics.Kinematic };

    [Theory]
    [MemberData(nameof(FollowingModes))]
    public void AHeldObjectStaysWithinTwoCentimetresOfAHandMovingAtOneMetrePerSecond(GrabPhysics mode)
    {
        var rig = RigAt(0.02f);
        var item = Grab(rig, new Vector3(0f, 0f, 0.05f), g => g.GrabPhysics = mode, gravity: true);
        rig.Step(20);
        // The offset is read after 0.4 s of settling, so a constant sag under gravity is not
        // counted as lag.
        var offset = item.Transform.Position - rig.Right.Transform.Position;

        float worst = 0f;
        for (int i = 0; i < 50; i++)
        {
            rig.MoveHand(R, rig.RightController.Position + new Vector3(0.02f, 0f, 0f));
            rig.Step();
            // The first ten frames are skipped, because the object has to gain speed when the hand
            // starts abruptly at 1 m/s.
            if (i >= 10)
                worst = MathF.Max(worst, Vector3.Distance(item.Transform.Position, rig.Right.Transform.Position + offset));
        }

        Assert.True(worst < 0.02f, $"{worst * 100f} cm behind the hand");
    }

    /// <summary>
    /// The hand pushes on through a 20 cm wall (or a table top) and out the far side: the object rests against the
    /// near face, still, the right way round, and when the hand opens there it drops on the near side.
    /// </summary>
    [Theory]
    [InlineData(GrabPhysics.PhysicsJoint, 0.02f, false)]
    [InlineData(GrabPhysics.FixedJoint, 0.02f, false)]
    [InlineData(GrabPhysics.Velocity, 0.02f, false)]
    [InlineData(GrabPhysics.Kinematic, 0.02f, false)]
    [InlineData(GrabPhysics.PhysicsJoint, 1f / 30f, true)]
    [InlineData(GrabPhysics.FixedJoint, 1f / 30f, true)]
    [InlineData(GrabPhysics.Velocity, 1f / 30f, true)]
    [InlineData(GrabPhysics.Kinematic, 1f / 72f, true)]
    public void AHeldObjectStopsAtStaticGeometryInEveryMode(GrabPhysics mode, float step, bool downIntoATable)
    {
        var rig = RigAt(step);
        var start = rig.RightController.Position;
        var push = downIntoATable ? -Vector3.UnitY : Vector3.UnitZ;
        // The near face 0.25 m from the hand; the hand ends 0.2 m past the far face.
        var faceCentre = start + push * 0.25f;
        // The box is placed by its centre, so it goes half its 0.2 m thickness beyond the near
        // face.
        rig.AddBox("Wall", faceCentre + push * 0.1f, downIntoATable ? new Vector3(2f, 0.2f, 2f) : new Vector3(2f, 2f, 0.2f));
        var item = Grab(rig, Vector3.Zero, g => g.GrabPhysics = mode, gravity: true);
        var held = item.Transform.Rotation;
        rig.Step(5);

        // Distance of the object's leading side past the near face, along the push. The 0.05 is
        // half the object's size: with its centre 0.06 m short of the face the depth is -0.01, and
        // a positive depth means it is inside the wall.
        float Depth() => Vector3.Dot(item.Transform.Position - faceCentre, push) + 0.05f;
        int frames = (int)MathF.Round(0.65f / step);
        var positions = new List<Vector3>();
        for (int i = 1; i <= frames; i++)
        {
            // The 0.65 m are 0.25 to the face, 0.2 through the wall and 0.2 beyond. Taking a
            // fraction of the whole way each time makes the hand end there exactly, even when the
            // frame count was rounded.
            rig.MoveHand(R, start + push * (0.65f * i / frames));
            rig.Step();
            Assert.True(Depth() < 0.01f, $"{Depth() * 100f} cm into the wall at frame {i}");
        }
        int still = (int)MathF.Round(0.5f / step);
        for (int i = 0; i < still; i++)
        {
            rig.Step();
            positions.Add(item.Transform.Position);
            Assert.True(Depth() < 0.01f, $"{Depth() * 100f} cm into the wall while pressed");
        }

        var mean = positions.Aggregate(Vector3.Zero, (a, p) => a + p) / positions.Count;
        // Jitter is the largest distance from the mean position while the hand stays still, so a
        // steady offset from the wall does not count.
        float jitter = positions.Max(p => Vector3.Distance(p, mean));
        Assert.True(jitter < 0.002f, $"jitters {jitter * 1000f} mm");
        // Together with the depth checks above, this demands contact: at most 1 cm inside and 2 cm
        // short. Without it an object that stopped far from the wall would pass.
        Assert.True(Depth() > -0.02f, $"{-Depth() * 100f} cm short of the wall");
        Assert.True(MathX.Angle(item.Transform.Rotation, held) < 5f, $"turned {MathX.Angle(item.Transform.Rotation, held)} degrees");

        rig.SetGrip(R, 0f);
        rig.Step((int)(1f / step));
        // A negative value means the centre is still on the near side one second after the drop,
        // although the hand opened on the far side.
        Assert.True(Vector3.Dot(item.Transform.Position - faceCentre, push) < 0f, "ended on the far side");
    }

    /// <summary>A tall object pushed down onto a table rests on its end: it reaches down farther than it is wide.</summary>
    [Theory]
    [InlineData(GrabPhysics.Velocity)]
    [InlineData(GrabPhysics.Kinematic)]
    public void ATallObjectPushedOntoATableRestsOnItsEnd(GrabPhysics mode)
    {
        var rig = RigAt(0.02f);
        var start = rig.RightController.Position;
        float top = start.Y - 0.2f;
        rig.AddBox("Table", new Vector3(start.X, top - 0.1f, start.Z), new Vector3(1f, 0.2f, 1f));
        var item = Grab(rig, Vector3.Zero, g => g.GrabPhysics = mode);
        // Half the height is 0.1 m and half the width only 0.02 m. If the stop were worked out
        // from the width, the object would sink about 8 cm into the table.
        item.GetComponent<BoxCollider>()!.Size = new Vector3(0.04f, 0.2f, 0.04f);
        rig.Step(2);

        for (int i = 1; i <= 20; i++)
        {
            // The hand ends 0.1 m below the table top, which would put the object's lower end 0.2
            // m below it if nothing held it back.
            rig.MoveHand(R, start - new Vector3(0f, 0.3f * i / 20, 0f));
            rig.Step();
        }
        rig.Step(20);

        float bottom = item.Transform.Position.Y - 0.1f;
        Assert.InRange(bottom - top, -0.003f, 0.005f);
    }

    /// <summary>Thrown by the hand straight at a 5 cm wall, up to 30 m/s, nothing passes; once slow the body is back in its own mode.</summary>
    [Fact]
    public void ThrownObjectsDoNotPassThroughAThinWall()
    {
        var random = new Random(3);
        foreach (float speed in new[] { 10f, 20f, 30f })
            for (int trial = 0; trial < 4; trial++)
            {
                var rig = RigAt(0.02f);
                rig.AddBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
                var start = rig.RightController.Position;
                float distance = 1.2f + 0.3f * random.NextSingle();
                var face = start.Z + distance;
                rig.AddBox("Thin Wall", new Vector3(start.X, start.Y, face + 0.025f), new Vector3(3f, 3f, 0.05f));
                var item = Grab(rig, Vector3.Zero, gravity: true);
                // The throw multiplies the hand's speed, so the wanted speed is divided by the
                // multiplier first: 30 m/s at a multiplier of 2 needs a hand at 15 m/s. Thrown,
                // the object then covers 0.6 m per step, twelve times the wall's thickness.
                float handSpeed = speed / item.ThrowForceMultiplier;
                for (int i = 0; i < 4; i++)
                {
                    rig.MoveHand(R, rig.RightController.Position + new Vector3(0f, 0f, handSpeed * 0.02f));
                    // The grip opens in the same frame as the last move, so the object leaves a
                    // hand that is still at full speed.
                    if (i == 3)
                        rig.SetGrip(R, 0f);
                    rig.Step();
                }
                Assert.False(item.BeingHeld);
                rig.Step(60);

                Assert.True(item.Transform.Position.Z < face, $"{speed} m/s, trial {trial}: passed to z {item.Transform.Position.Z} (wall at {face})");
                // Two more seconds let the object slow down, after which the collision mode used
                // for the fast flight must have given way to the body's own.
                rig.Step(100);
                Assert.Equal(CollisionDetectionMode.Discrete, item.Rigidbody!.CollisionDetection);
            }
    }

    /// <summary>A joint-held object whose contact motions lock one swing axis and free the other touches a table without a fault.</summary>
    [Fact]
    public void AJointHeldObjectWithOneSwingAxisLockedTouchesATableWithoutAFault()
    {
        var rig = RigAt(0.02f);
        // The top of this table is 0.1 m below the hand, and the 0.3 m push that follows presses
        // the object firmly against it.
        rig.AddBox("Table", rig.RightController.Position - new Vector3(0f, 0.2f, 0f), new Vector3(1f, 0.2f, 1f));
        var item = Grab(rig, Vector3.Zero, g =>
        {
            g.GrabPhysics = GrabPhysics.PhysicsJoint;
            g.CollisionAngularMotionY = ConfigurableJointMotion.Locked;
        }, gravity: true);
        int errors = 0;
        // Errors are counted from the log, since a fault inside a frame may be written there
        // instead of reaching the test as an exception.
        rig.Scene.LogBook.Written += e => errors += e.Level == LogLevel.Error ? 1 : 0;

        for (int i = 0; i < 15; i++)
        {
            rig.MoveHand(R, rig.RightController.Position - new Vector3(0f, 0.02f, 0f));
            rig.Step();
        }
        rig.Step(20);

        Assert.Equal(0, errors);
        Assert.True(item.BeingHeld);
        // The hand has gone below the table top, so an object still above the hand shows that the
        // contact really took place and the joint gave way.
        Assert.True(item.Transform.Position.Y > rig.RightController.Position.Y, "held above the table top");
    }
}
