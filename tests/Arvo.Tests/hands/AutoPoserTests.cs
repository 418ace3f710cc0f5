/*
 * Checks the finger shapes that the auto poser makes around held objects, using a rig with hand
 * models. The tests grab a ball or box through the normal grip path and step until the pose has
 * blended in. They then read the joints of the HandPoser, which shows the pose, or compare them
 * with a pose newly made by the AutoPoser. The last test measures memory use while posing runs
 * continuously.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Hands;

public class AutoPoserTests
{
    private const float Radius = 0.03f;

    [Fact]
    public void AHandHoldingASixCentimetreBallEndsWithEveryFingerTipOnItsSurfaceAndNoBoneInsideIt()
    {
        var rig = new TestRig(RigParts.HandModels);
        rig.Step();
        // the ball sits in the palm: over the middle and ring knuckles, clear of the palm
        var poser = rig.RightHandController.GetComponentInChildren<HandPoser>()!;
        var knuckles = Vector3.Lerp(poser.MiddleJoints[1].Position, poser.RingJoints[1].Position, 0.4f);
        // The palm faces against the joint's up axis, so the ball's centre goes 38 mm that way and
        // its surface clears the knuckle line by 8 mm.
        var palm = -poser.MiddleJoints[0].Up;
        var ball = rig.AddItem("Ball", knuckles + palm * (Radius + 0.008f), g =>
        {
            g.GrabMechanic = GrabType.Precise;
            g.handPoseType = HandPoseType.AutoPoseOnce;
        });
        // The item comes with a box collider, whose corners would stop the fingers away from the
        // ball's surface.
        rig.Scene.DestroyImmediate(ball.GetComponent<BoxCollider>()!);
        ball.SceneObject.AddComponent<SphereCollider>().Radius = Radius;
        rig.PutInReach(rig.Right, ball);
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step(120); // the poser's blend of 2 s

        var centre = ball.Transform.Position;
        var fingers = new[] { poser.ThumbJoints, poser.IndexJoints, poser.MiddleJoints, poser.RingJoints, poser.PinkyJoints };
        var report = string.Join(", ", fingers.Select(f => $"{f[^1].Name} {1000 * (Vector3.Distance(f[^1].Position, centre) - Radius):F1} mm"));
        foreach (var finger in fingers)
        {
            // The last joint of the finger may be up to 5 mm off the surface; the report lists all
            // five fingers so that a failure shows the whole hand.
            Assert.True(MathF.Abs(Vector3.Distance(finger[^1].Position, centre) - Radius) <= 0.005f, report);
            // Nine points on each bone, ends included, must lie on or outside the ball. The last
            // bone ends at the tip, so both checks together leave the tip 0 to 5 mm outside.
            for (int i = 0; i < finger.Count - 1; i++)
                for (int s = 0; s <= 8; s++)
                    Assert.True(Vector3.Distance(Vector3.Lerp(finger[i].Position, finger[i + 1].Position, s / 8f), centre) >= Radius, $"{finger[i].Name} is inside: {report}");
        }
    }
}

public class AutoPoserSteadyStateTests
{
    [Fact]
    public void AOneOffPoseIsMadeAgainOnceASnapGrabHasBroughtTheObjectIntoTheHand()
    {
        var rig = new TestRig(RigParts.HandModels);
        rig.Step();
        // The ball starts about 88 mm from the grabber, so a pose made only at the moment of the
        // grab would fit the wrong place.
        var ball = rig.AddItem("Ball", rig.Right.Transform.Position + new Vector3(0.06f, 0.04f, 0.05f), g =>
        {
            g.GrabMechanic = GrabType.Snap;
            g.handPoseType = HandPoseType.AutoPoseOnce;
        });
        rig.Scene.DestroyImmediate(ball.GetComponent<BoxCollider>()!);
        ball.SceneObject.AddComponent<SphereCollider>().Radius = 0.035f;
        rig.PutInReach(rig.Right, ball);
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step(120);

        var auto = rig.RightHandController.GetComponentInChildren<AutoPoser>()!;
        var poser = rig.RightHandController.GetComponentInChildren<HandPoser>()!;
        // ToArray copies the rotations now, before the next call makes a new pose.
        var shown = poser.IndexJoints.Select(j => j.LocalRotation).ToArray();
        auto.UpdateAutoPose(); // the shape for where the ball is now
        var settled = auto.CollisionPose.Joints.IndexJoints.Select(j => j.LocalRotation).ToArray();
        // A difference below 1 degree means that the shown pose was made for the ball's final
        // place and not for where it was grabbed.
        for (int i = 0; i < shown.Length; i++)
            Assert.True(Arvo.Platform.MathX.Angle(shown[i], settled[i]) < 1f, $"{poser.IndexJoints[i].Name}: {Arvo.Platform.MathX.Angle(shown[i], settled[i])} degrees off");
    }

    [Fact]
    public void PosingContinuouslyAroundAHeldObjectAllocatesNothingPerFrame()
    {
        var rig = new TestRig(RigParts.HandModels);
        rig.Step();
        var item = rig.AddItem("Box", rig.Right.Transform.Position, g => { g.GrabMechanic = GrabType.Precise; g.handPoseType = HandPoseType.AutoPoseContinuous; });
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(ControllerHand.Right, 1f);
        // Ten steps let the grab and first-use allocations finish before the measurement starts.
        rig.Step(10);
        Assert.True(rig.RightHandController.GetComponentInChildren<AutoPoser>()!.UpdateContinuously);

        Assert.Equal(0, SteadyState.AllocatedBytes(() => rig.Step(20)));
    }
}
