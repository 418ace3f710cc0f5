/*
 * Feeds NaN, infinity, zero and negative values to bodies, colliders and joints, and checks that
 * the simulation stays finite and says what it did. Each test sets the bad value, runs some fixed
 * steps of 0.02 s, then compares both the log text and the physical result. Non-finite body input
 * is refused, sizes and masses are clamped, a bad collider centre becomes zero, and a joint with a
 * bad setting is left out until it is corrected.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class BadValueTests
{
    /// <summary>
    /// Each string selects a case of the switch in the test below. A name without a case would feed
    /// in nothing bad, and the check for a warning would fail.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "velocity", "angular velocity", "force", "impulse", "torque", "position", "move", "transform", "explosion" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void NonFiniteInputIsRefusedAndTheBodyKeepsItsLastGoodState(string what)
    {
        var scene = PhysicsScenes.Create();
        var body = PhysicsScenes.DynamicBox(scene, "Body", new Vector3(0f, 5f, 0f));
        // Without gravity the body moves at a constant 1 m/s, so its position after any number of
        // steps is known.
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        PhysicsScenes.Run(scene, 2);
        // Y is a valid 0 while the body sits at y 5, so the position cases would also show a
        // vector that was applied in part.
        var bad = new Vector3(float.NaN, 0f, float.PositiveInfinity);
        switch (what)
        {
            case "velocity": body.Velocity = bad; break;
            case "angular velocity": body.AngularVelocity = bad; break;
            case "force": body.AddForce(bad); break;
            // Here the force is good and the point is bad, so the point has to be checked as well.
            case "impulse": body.AddForceAtPosition(Vector3.UnitX, bad, ForceMode.Impulse); break;
            case "torque": body.AddTorque(bad); break;
            case "position": body.Position = bad; break;
            case "move": body.MovePosition(bad); break;
            case "transform": body.Transform.Position = bad; break;
            case "explosion": body.AddExplosionForce(float.NaN, Vector3.Zero, 5f); break;
        }
        PhysicsScenes.Run(scene, 3);

        // Exactly one warning after three steps: the refusal is reported once and not again in
        // each step.
        Assert.Single(scene.LogBook.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(": refused a non-finite ")
            && e.Text.EndsWith("; the body keeps its last good state."));
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity, new Vector3Comparer(1e-4f));
        // 2 + 3 steps of 0.02 s at 1 m/s give x 0.1, so the body went on moving as if the bad call
        // had not been made.
        Assert.Equal(new Vector3(0.1f, 5f, 0f), body.Position, new Vector3Comparer(1e-3f));
        Assert.True(JitterFinite(body.Transform.Position));
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void BadMassIsClampedWithAWarning(float mass)
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var body = PhysicsScenes.DynamicBox(scene, "Body", new Vector3(0f, 2f, 0f), Vector3.One, mass);
        PhysicsScenes.Run(scene, 50);
        Assert.Equal(1, scene.LogBook.Count($"Body (RigidBody): mass must be a positive number; {mass} is clamped to 1E-07."));
        // A unit box rests with its centre at 0.5, so the range shows that it fell from 2 and did
        // not sink through the floor.
        Assert.True(body.Position.Y < 1.5f && body.Position.Y > 0.4f, "still simulated and resting on the floor");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void BadSizesAreClampedWithAWarning(float size)
    {
        var scene = PhysicsScenes.Create();
        var box = PhysicsScenes.StaticBox(scene, "Box", Vector3.Zero, new Vector3(1f, size, 1f));
        var sphere = scene.CreateObject("Ball").AddComponent<SphereCollider>();
        sphere.Radius = size;
        var capsule = scene.CreateObject("Pill").AddComponent<CapsuleCollider>();
        capsule.Height = size;
        PhysicsScenes.Run(scene, 1);
        // Each collider type names the bad dimension in its own words, so the three texts are
        // checked separately.
        foreach (var text in new[] { "Box (BoxCollider): box size y", "Ball (SphereCollider): sphere radius", "Pill (CapsuleCollider): capsule height" })
            Assert.True(scene.LogBook.Contains(LogLevel.Warning, $"{text} must be a positive number; {size} is clamped to 0.001."), text);
        // The tolerance of 0.02 is wider than the minimum size itself; it allows for bounds
        // slightly larger than the shape.
        Assert.Equal(Collider.MinimumSize, box.Bounds.Size.Y, 0.02f);
    }

    [Fact]
    public void NonFiniteJointSettingsKeepTheJointOffUntilFixed()
    {
        var scene = PhysicsScenes.Create();
        var body = PhysicsScenes.DynamicBox(scene, "Body", new Vector3(0f, 3f, 0f), new Vector3(0.2f));
        var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.TargetPosition = new Vector3(float.NaN, 0f, 0f);

        PhysicsScenes.Run(scene, 10);

        // The setting stays bad for ten steps but is reported once.
        Assert.Equal(1, scene.LogBook.Count("Body (ConfigurableJoint): refused a non-finite joint setting; the joint holds nothing until it is fixed."));
        Assert.True(body.Position.Y < 3f && JitterFinite(body.Position), "the body is free and finite");
        joint.TargetPosition = Vector3.Zero;
        // One step lets the corrected joint take hold. The height is read after it, because the
        // joint holds the body where it has fallen to and not at its starting height.
        PhysicsScenes.Run(scene, 1);
        float held = body.Position.Y;
        PhysicsScenes.Run(scene, 10);
        Assert.Equal(held, body.Position.Y, 0.01f);
    }

    [Fact]
    public void NonFiniteColliderCentreIsTakenAsZero()
    {
        var scene = PhysicsScenes.Create();
        var box = PhysicsScenes.StaticBox(scene, "Box", new Vector3(0f, 1f, 0f), Vector3.One);
        // One bad component makes the whole centre zero, so the bounds end up centred on the
        // object's own position.
        box.Center = new Vector3(float.NaN, 0f, 0f);
        PhysicsScenes.Run(scene, 1);
        Assert.True(scene.LogBook.Contains(LogLevel.Warning, "Box (BoxCollider): the centre must be finite; <NaN, 0, 0> is taken as zero."));
        Assert.Equal(new Vector3(0f, 1f, 0f), box.Bounds.Center, new Vector3Comparer(1e-3f));
    }
}
