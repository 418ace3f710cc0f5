/*
 * Checks joints by their effect on bodies: where a body settles, how far it can move and when it
 * breaks free. Each test builds its own scene, adds a joint, runs fixed steps and compares poses
 * with figures worked out from weight, stiffness or limits. A joint without a connected body holds
 * its own body against the world; otherwise it ties the two bodies together. Joint settings are
 * given before the first step, except where a test changes a spring that is already at work.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Xunit.Abstractions;

namespace Arvo.Tests.Platform.Physics;

public class JointTests(ITestOutputHelper output)
{
    /// <summary>
    /// Makes a body that forces and gravity do not move, so a gap between it and a held body comes
    /// from the joint alone.
    /// </summary>
    private static RigidBody KinematicAnchor(Scene scene, Vector3 position)
    {
        var hand = scene.CreateObject("Hand");
        hand.Transform.Position = position;
        var rb = hand.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        return rb;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void DriveFollowsMovingKinematicAnchorWithoutGrowingOscillation(float damper)
    {
        var scene = PhysicsScenes.Create();
        var hand = KinematicAnchor(scene, new Vector3(0f, 1.5f, 0f));
        var mover = hand.SceneObject.AddComponent<Mover>();
        var held = PhysicsScenes.DynamicBox(scene, "Held", new Vector3(0f, 1.5f, 0f), new Vector3(0.1f, 0.1f, 0.3f));
        var joint = hand.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XDrive = joint.YDrive = joint.ZDrive = new JointDrive(2500f, damper);
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.SlerpDrive = new JointDrive(600f, damper);
        joint.ConnectedBody = held;

        // Ten steps at rest let the box take up its weight on the spring before the hand sets off
        // at 2 m/s.
        PhysicsScenes.Run(scene, 10);
        mover.Velocity = new Vector3(2f, 0f, 0f);
        var errors = new float[150];
        for (int i = 0; i < errors.Length; i++)
        {
            PhysicsScenes.Run(scene, 1);
            errors[i] = Vector3.Distance(hand.Position, held.Position);
        }
        // Takes the peak of two windows of 50 steps, as a single sample could catch a swing at its
        // zero crossing. The first 25 steps hold the jolt of starting to move and are only
        // printed.
        float early = errors[25..75].Max(), late = errors[100..150].Max();
        output.WriteLine($"early {early} late {late} first {errors[0..25].Max()}");
        // The weight alone stretches the spring by 9.81 / 2500 = 0.0039 m, so 0.02 leaves room
        // while still catching a body that trails the hand.
        Assert.True(late < 0.02f, $"steady error {late} m");
        // What is left is the weight hanging on the spring: m g / k.
        Assert.Equal(9.81f / 2500f, late, 0.0005f);
        // The margin of 0.0001 absorbs rounding when both windows show the same steady sag; growth
        // beyond it means the drive is feeding energy into the swing, which matters most with a
        // damper of 0.
        Assert.True(late <= early + 1e-4f, $"oscillation grew from {early} to {late}");
        Assert.True(MathX.Angle(hand.Rotation, held.Rotation) < 2f);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, true)]
    public void FixedJointBreaksOnlyAboveItsBreakForce(float mass, bool breaks)
    {
        var scene = PhysicsScenes.Create();
        var body = PhysicsScenes.DynamicBox(scene, "Hanging", new Vector3(0f, 3f, 0f), new Vector3(0.2f), mass);
        var joint = body.SceneObject.AddComponent<FixedJoint>();
        // Holding 1 kg takes 9.81 N, below 15, and holding 2 kg takes 19.62 N, above it.
        joint.BreakForce = 15f;
        float? brokenBy = null;
        // The null start tells a joint that never broke apart from one that broke with some force.
        joint.Broken += (_, force) => brokenBy = force;

        PhysicsScenes.Run(scene, 25);

        Assert.Equal(breaks, brokenBy.HasValue);
        Assert.Equal(breaks, joint.IsDestroyed);
        if (breaks)
            Assert.True(body.Position.Y < 2.9f, "a freed body falls");
        else
            Assert.Equal(3f, body.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void HingeStaysInsideItsLimits(float torque)
    {
        var scene = PhysicsScenes.Create();
        var door = PhysicsScenes.DynamicBox(scene, "Door", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.05f), 5f);
        door.UseGravity = false;
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        // The door is 1 wide and centred at x = 0.5, so this anchor puts the hinge on its edge at
        // x = 0.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30f, 45f);
        float extreme = 0f;
        for (int i = 0; i < 100; i++)
        {
            // The torque is given again before every step, so the door is kept pressed against its
            // limit rather than merely touching it once.
            door.AddTorque(new Vector3(0f, torque, 0f));
            PhysicsScenes.Run(scene, 1);
            // The yaw is worked out from the body's rotation, not asked of the hinge, so it can
            // confirm both the limits and the angle the hinge reports.
            float yaw = MathX.SignedAngle(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, door.Rotation), Vector3.UnitY);
            Assert.InRange(yaw, -31.5f, 46.5f);
            Assert.InRange(hinge.Angle, -31.5f, 46.5f);
            Assert.Equal(yaw, hinge.Angle, 1f);
            extreme = torque > 0 ? MathF.Max(extreme, yaw) : MathF.Min(extreme, yaw);
        }
        // Staying in range would also hold for a door that never moved, so the extreme must come
        // within 2 degrees of the limit on the side of the torque.
        Assert.Equal(torque > 0 ? 45f : -30f, extreme, 2f);
        var hingePoint = door.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(hingePoint, new Vector3(0f, 1f, 0f)) < 0.01f, "the door turns about its hinge");
    }

    /// <summary>
    /// The reach is the greatest distance along x that the motion should allow; infinity stands for
    /// no bound and selects a different check at the end.
    /// </summary>
    [Theory]
    [InlineData(ConfigurableJointMotion.Limited, 0.2f)]
    [InlineData(ConfigurableJointMotion.Locked, 0f)]
    [InlineData(ConfigurableJointMotion.Free, float.PositiveInfinity)]
    public void ConfigurableJointMotionsBoundTheBody(ConfigurableJointMotion xMotion, float reach)
    {
        var scene = PhysicsScenes.Create();
        var body = PhysicsScenes.DynamicBox(scene, "Slider", new Vector3(0f, 2f, 0f), new Vector3(0.2f));
        body.UseGravity = false;
        var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = xMotion;
        joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.LinearLimit = new SoftJointLimit(0.2f);
        PhysicsScenes.Run(scene, 2);

        // The push also has parts along y and z and a spin about all axes, so the locked axes have
        // something to resist.
        body.Velocity = new Vector3(3f, 1f, -1f);
        body.AngularVelocity = new Vector3(2f, 2f, 2f);
        float furthest = 0f;
        for (int i = 0; i < 25; i++)
        {
            PhysicsScenes.Run(scene, 1);
            var p = body.Position - new Vector3(0f, 2f, 0f);
            furthest = MathF.Max(furthest, MathF.Abs(p.X));
            Assert.True(MathF.Abs(p.Y) < 0.01f && MathF.Abs(p.Z) < 0.01f, $"left its line: {p}");
            Assert.True(MathX.Angle(body.Rotation, Quaternion.Identity) < 1f);
        }
        // A limited body must get to its limit as well as stop there, between 0.19 and 0.21. A
        // free one has no figure to meet and need only pass 1.
        if (float.IsFinite(reach))
            Assert.InRange(furthest, reach - 0.01f, reach + 0.01f);
        else
            Assert.True(furthest > 1f);
    }

    [Fact]
    public void SpringJointSagsByWeightOverStiffnessAndLetsGoWithoutSpring()
    {
        var scene = PhysicsScenes.Create();
        var body = PhysicsScenes.DynamicBox(scene, "Weight", new Vector3(0f, 2f, 0f), new Vector3(0.2f), 2f);
        var spring = body.SceneObject.AddComponent<SpringJoint>();
        // With 2 kg on 200 N/m, a damper of 20 is half of critical damping, so the swing fades
        // with a time constant of 0.2 s and is gone well before 3 s.
        spring.Spring = 200f;
        spring.Damper = 20f;

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(3f));
        // The sag is 2 * 9.81 / 200 = 0.098, which puts the body at about 1.902.
        Assert.Equal(2f - 2f * 9.81f / 200f, body.Position.Y, 0.005f);

        // Clearing both values on a joint already in use must take effect. Half a second of free
        // fall is about 1.23, enough to bring the body from 1.9 to below 1.
        spring.Spring = 0f;
        spring.Damper = 0f;
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(0.5f));
        Assert.True(body.Position.Y < 1f, "without a spring the body falls");
    }

    [Fact]
    public void JoinedBodiesDoNotCollideUnlessAllowed()
    {
        var scene = PhysicsScenes.Create();
        var a = PhysicsScenes.DynamicBox(scene, "A", new Vector3(0f, 2f, 0f));
        a.IsKinematic = true;
        // The centres are only 0.5 apart, so the boxes overlap. If they collided, the contact
        // would be recorded and would push against the joint that holds B in place.
        var b = PhysicsScenes.DynamicBox(scene, "B", new Vector3(0f, 2.5f, 0f));
        var joint = a.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = b;
        var log = b.SceneObject.AddComponent<ContactRecorder>();
        PhysicsScenes.Run(scene, 10);
        Assert.Equal(0, log.CollisionEnters);
        Assert.Equal(2.5f, b.Position.Y, 0.01f);
    }

    /// <summary>A target past half a turn (a door swung round) is the same place reached the short way, not a fault.</summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, -160f)]
    [InlineData(-190f, 170f)]
    public void HingeSpringTurnsToItsTargetAngle(float target, float reached)
    {
        var scene = PhysicsScenes.Create();
        var lever = PhysicsScenes.DynamicBox(scene, "Lever", new Vector3(0f, 1f, 0f), new Vector3(0.1f, 0.6f, 0.1f));
        lever.UseGravity = false;
        var hinge = lever.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(50f, 2f, target);

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(3f));

        // Warnings count too: nothing above plain information may be logged for a target past half
        // a turn.
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Level != LogLevel.Info);
        // The signed angle stays within half a turn, so a target of 200 reads as 200 - 360 = -160,
        // and -190 as -190 + 360 = 170.
        Assert.Equal(reached, MathX.SignedAngle(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, lever.Rotation), Vector3.UnitX), 1f);
    }

    [Theory]
    [InlineData(RotationDriveMode.Slerp)]
    [InlineData(RotationDriveMode.XYAndZ)]
    public void RotationDrivesTurnTowardTheTargetRotation(RotationDriveMode mode)
    {
        var scene = PhysicsScenes.Create();
        var body = PhysicsScenes.DynamicBox(scene, "Body", new Vector3(0f, 1f, 0f), new Vector3(0.3f));
        body.UseGravity = false;
        var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.RotationDriveMode = mode;
        // Both the slerp drive and the separate axis drives get the same strength, so the two
        // modes can be held to the same result.
        joint.SlerpDrive = joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(20f, 1f);
        // With no connected body the joint holds this body against the world; its rest is the start pose.
        joint.TargetRotation = Quaternion.Inverse(MathX.FromEuler(0f, 40f, 0f));

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(3f));

        // The target was given as the inverse of a 40 degree turn about y, and the body must end
        // at plus 40: the target is read as the opposite of the body's own turn.
        Assert.True(MathX.Angle(body.Rotation, MathX.FromEuler(0f, 40f, 0f)) < 2f, $"at {MathX.ToEuler(body.Rotation)}");
    }

    [Fact]
    public void ManualConnectedAnchorPullsThatPointOfTheBodyOntoTheAnchor()
    {
        var scene = PhysicsScenes.Create();
        var hand = KinematicAnchor(scene, new Vector3(0f, 1.5f, 0f));
        var held = PhysicsScenes.DynamicBox(scene, "Held", new Vector3(0.5f, 1.2f, 0f), new Vector3(0.1f, 0.6f, 0.1f));
        held.UseGravity = false;
        var joint = hand.SceneObject.AddComponent<ConfigurableJoint>();
        joint.AutoConfigureConnectedAnchor = false;
        joint.Anchor = Vector3.Zero;
        // This point of the held body starts at (0.5, 1.4, 0), about 0.51 from the hand, so the
        // drives must really pull it over.
        joint.ConnectedAnchor = new Vector3(0f, 0.2f, 0f);
        joint.XDrive = joint.YDrive = joint.ZDrive = new JointDrive(500f, 20f);
        joint.ConnectedBody = held;

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(2f));

        Assert.Equal(hand.Position, held.Transform.TransformPoint(new Vector3(0f, 0.2f, 0f)), new Vector3Comparer(0.01f));
        // The anchor set by hand must survive connecting the body and running; an automatic one
        // would have been taken from the start pose and left the gap in place.
        Assert.Equal(new Vector3(0f, 0.2f, 0f), joint.ConnectedAnchor);
    }

    [Fact]
    public void TwoLimitedAxesShareARoundLimit()
    {
        var scene = PhysicsScenes.Create();
        var body = PhysicsScenes.DynamicBox(scene, "Puck", new Vector3(0f, 2f, 0f), new Vector3(0.1f));
        body.UseGravity = false;
        var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.ZMotion = ConfigurableJointMotion.Limited;
        joint.YMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.LinearLimit = new SoftJointLimit(0.2f);
        PhysicsScenes.Run(scene, 2);

        // Equal speeds along x and z send the puck out diagonally, where a round limit and a
        // square one differ most.
        body.Velocity = new Vector3(2f, 0f, 2f);
        float furthest = 0f;
        for (int i = 0; i < 25; i++)
        {
            PhysicsScenes.Run(scene, 1);
            var offset = body.Position - new Vector3(0f, 2f, 0f);
            furthest = MathF.Max(furthest, offset.Length());
            Assert.True(MathF.Abs(offset.Y) < 0.01f);
        }
        // Separate limits of 0.2 on each axis would let it reach 0.2 * √2 = 0.283 on the diagonal;
        // the upper bound of 0.215 rules that out, and the lower one shows that the edge was
        // reached.
        Assert.InRange(furthest, 0.19f, 0.215f);
    }
}
