/*
 * Checks hinge motors, and how hinge and configurable joints rebound from their limits. The joints
 * have no connected body, so they hold their body against the world. Gravity is off and the drag
 * about the tested motion is zero, which leaves the joint as the cause of a change in speed. The
 * bounce tests step one at a time and keep the extremes, because the moment of impact falls
 * somewhere within the run.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class JointMotorAndBounceTests
{
    /// <summary>
    /// Builds a 2 kg plate that spins about world x. Its angular drag is zero, so a coasting or
    /// rebounding wheel keeps its speed and the tests can compare it with exact figures.
    /// </summary>
    private static (Scene, RigidBody, HingeJoint) Wheel()
    {
        var scene = PhysicsScenes.Create();
        var wheel = PhysicsScenes.DynamicBox(scene, "Wheel", new Vector3(0f, 1f, 0f), new Vector3(0.1f, 0.6f, 0.6f), 2f);
        wheel.UseGravity = false;
        wheel.AngularDrag = 0f;
        var hinge = wheel.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        return (scene, wheel, hinge);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-120f)]
    public void AMotorTurnsTheHingeAtItsTargetVelocity(float target)
    {
        var (scene, wheel, hinge) = Wheel();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(target, 100f);

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(0.5f));

        // The hinge reports degrees per second and the body radians per second, so the two are
        // checked separately, each within 5 percent: 4.5 degrees per second for a target of 90.
        Assert.Equal(target, hinge.Velocity, MathF.Abs(target) * 0.05f);
        Assert.Equal(target * MathX.Deg2Rad, wheel.AngularVelocity.X, MathF.Abs(target) * MathX.Deg2Rad * 0.05f);
    }

    [Fact]
    public void AWeakMotorAcceleratesNoFasterThanItsForceAllows()
    {
        var (scene, wheel, hinge) = Wheel();
        hinge.UseMotor = true;
        // The plate's inertia about x is 2 / 12 * (0.36 + 0.36) = 0.12, so this torque gives about
        // 0.0083 rad/s², or 0.24 degrees per second after half a second. The lower bound of the
        // check shows that the motor does turn it.
        hinge.Motor = new JointMotor(360f, 0.001f);

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(0.5f));

        // 0.001 N·m on this small box gives well under 20 degrees per second in half a second.
        Assert.InRange(hinge.Velocity, 0.01f, 20f);
    }

    [Fact]
    public void AFreeSpinningMotorDoesNotBrakeAFasterHinge()
    {
        var (scene, wheel, hinge) = Wheel();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(30f, 100f, freeSpin: true);
        // The wheel starts at 200, far above the target of 30. A motor of this strength without
        // free spin would pull it down to 30; staying above 150 shows it was left to coast.
        wheel.AngularVelocity = new Vector3(MathX.Deg2Rad * 200f, 0f, 0f);

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(0.2f));

        Assert.True(hinge.Velocity > 150f, $"coasting at {hinge.Velocity}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void ALimitSendsTheHingeBackByItsBounciness(float bounciness)
    {
        var (scene, wheel, hinge) = Wheel();
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30f, 30f) { Bounciness = bounciness };
        wheel.AngularVelocity = new Vector3(MathX.Deg2Rad * 120f, 0f, 0f);

        float lowest = float.MaxValue, highest = float.MinValue;
        // At 120 degrees per second the limit of 30 is met after 0.25 s. The remaining 0.15 s
        // turns the hinge back 18 degrees at most, so it cannot reach the other limit and bounce
        // again.
        for (int i = 0; i < PhysicsScenes.StepsFor(0.4f); i++)
        {
            PhysicsScenes.Run(scene, 1);
            lowest = MathF.Min(lowest, hinge.Velocity);
            highest = MathF.Max(highest, hinge.Angle);
        }

        // The lower bound proves that the limit was reached, the upper one that the overshoot
        // stayed within 1.5 degrees.
        Assert.InRange(highest, 28f, 31.5f);
        // After the hit the hinge turns back at the bounciness times its speed of approach (without bounce, only the
        // solver's push out of the overshoot, well under the 60 degrees per second a bounciness of 0.5 gives).
        Assert.Equal(-120f * bounciness, lowest, 20f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void ASliderBouncesOffItsLinearLimitByItsBounciness(float bounciness)
    {
        var scene = PhysicsScenes.Create();
        var knob = PhysicsScenes.DynamicBox(scene, "Knob", new Vector3(0f, 1f, 0f), new Vector3(0.05f), 0.5f);
        knob.UseGravity = false;
        knob.Drag = 0f;
        var joint = knob.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = ConfigurableJointMotion.Limited;
        joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.LinearLimit = new SoftJointLimit(0.15f) { Bounciness = bounciness };
        // One step at rest comes before the push, so the travel of 0.15 starts from x = 0.
        PhysicsScenes.Run(scene, 1);
        knob.Velocity = new Vector3(1f, 0f, 0f);

        float lowest = float.MaxValue, farthest = float.MinValue;
        // The knob needs 0.15 s to reach the limit at 1 m/s, which leaves as long again to see it
        // come back.
        for (int i = 0; i < PhysicsScenes.StepsFor(0.3f); i++)
        {
            PhysicsScenes.Run(scene, 1);
            lowest = MathF.Min(lowest, knob.Velocity.X);
            farthest = MathF.Max(farthest, knob.Position.X);
        }

        Assert.InRange(farthest, 0.14f, 0.16f);
        Assert.Equal(-1f * bounciness, lowest, 0.1f);
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(-120f)]
    public void AConfigurableJointsTurnAboutXBouncesOffEachLimitByItsBounciness(float speed)
    {
        var scene = PhysicsScenes.Create();
        var flap = PhysicsScenes.DynamicBox(scene, "Flap", new Vector3(0f, 1f, 0f), new Vector3(0.1f, 0.6f, 0.6f), 2f);
        flap.UseGravity = false;
        flap.AngularDrag = 0f;
        var joint = flap.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = new SoftJointLimit(-20f) { Bounciness = 0.5f };
        // The limits differ in size, yet both are met within the half second: 20 degrees takes
        // 0.17 s at this speed and 40 takes 0.33 s.
        joint.HighAngularXLimit = new SoftJointLimit(40f) { Bounciness = 0.5f };
        PhysicsScenes.Run(scene, 1);
        flap.AngularVelocity = new Vector3(speed * MathX.Deg2Rad, 0f, 0f);

        float back = 0f;
        for (int i = 0; i < PhysicsScenes.StepsFor(0.5f); i++)
        {
            PhysicsScenes.Run(scene, 1);
            float rate = flap.AngularVelocity.X * MathX.Rad2Deg;
            // Keeps the fastest spin against the push: the lowest rate for a positive speed, the
            // highest for a negative one. Starting from 0, it stays 0 if the flap never turns
            // back.
            back = speed > 0f ? MathF.Min(back, rate) : MathF.Max(back, rate);
        }

        // It turns back at half its speed of approach (without the bounce, only the solver's small push out).
        Assert.Equal(-speed * 0.5f, back, 20f);
    }
}
