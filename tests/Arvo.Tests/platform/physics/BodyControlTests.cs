/*
 * Checks how a rigid body answers to forces, velocities, moves, constraints, materials and edits
 * of its transform. Most tests create a scene, set up a body, run a number of fixed steps and
 * compare the result with a value worked out by hand for a step of 0.02 s. Changes made through
 * the properties are checked after a further step, so the order of setting, stepping and reading
 * matters. Tests that need undisturbed motion start from Floating; the others add a floor or
 * several bodies.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class BodyControlTests
{
    /// <summary>
    /// Returns a unit box at (0, 5, 0) with no gravity and no angular drag, so that only the test's
    /// own input changes its motion. One step has already run, so the body is part of the world
    /// before the test touches it.
    /// </summary>
    private static (Scene, RigidBody) Floating(float mass = 2f)
    {
        var scene = PhysicsScenes.Create();
        var body = PhysicsScenes.DynamicBox(scene, "Body", new Vector3(0f, 5f, 0f), Vector3.One, mass);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        PhysicsScenes.Run(scene, 1);
        return (scene, body);
    }

    /// <summary>
    /// The push is 10 on a mass of 2 for one step of 0.02 s. Force gives 10 / 2 * 0.02 = 0.1,
    /// Acceleration leaves out the mass and gives 0.2, Impulse leaves out the time and gives 5, and
    /// VelocityChange leaves out both and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsTheyShould(ForceMode mode, float expectedSpeed)
    {
        var (scene, body) = Floating(mass: 2f);
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        PhysicsScenes.Run(scene, 1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-3f);
    }

    /// <summary>A body switched from kinematic to dynamic and pushed in the same call (an arrow leaving a bow) moves at once.</summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 30f)]
    [InlineData(ForceMode.Impulse, 15f)]
    [InlineData(ForceMode.Force, 0.3f)]
    public void AForceRightAfterTheKinematicSwitchActsInTheNextStep(ForceMode mode, float expectedSpeed)
    {
        var (scene, body) = Floating(mass: 2f);
        body.IsKinematic = true;
        PhysicsScenes.Run(scene, 1);
        // Moving 0.4 m in one step of 0.02 s is 20 m/s backwards, against the coming push, so any
        // of it left over would spoil the expected speeds.
        body.MovePosition(body.Position - new Vector3(0f, 0f, 0.4f)); // its last move must not carry over
        PhysicsScenes.Run(scene, 1);

        body.IsKinematic = false;
        // No step runs between the switch and the push. With 30 on a mass of 2 the speeds are 30
        // for VelocityChange, 30 / 2 = 15 for Impulse and 30 / 2 * 0.02 = 0.3 for Force.
        body.AddForce(new Vector3(0f, 0f, 30f), mode);
        var start = body.Position;
        PhysicsScenes.Run(scene, 1);

        Assert.Equal(expectedSpeed, body.Velocity.Z, 1e-3f);
        Assert.True(body.Position.Z > start.Z, "the body moved forward in the step after the switch");
    }

    [Fact]
    public void AVelocitySetRightAfterTheKinematicSwitchIsKept()
    {
        var (scene, body) = Floating();
        body.IsKinematic = true;
        PhysicsScenes.Run(scene, 2);

        body.IsKinematic = false;
        // Set before the world has stepped with the body as dynamic, so this shows that the switch
        // does not reset the speed when it takes effect.
        body.Velocity = new Vector3(4f, 0f, 0f);
        PhysicsScenes.Run(scene, 1);

        Assert.Equal(4f, body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void ForceAtAnOffsetPointAlsoTurnsTheBody()
    {
        var (scene, body) = Floating();
        // The point is in world space: the body's centre is at (0, 5, 0), so the lever arm is 1
        // along X. The impulse of 1 on a mass of 2 still gives the full linear speed of 0.5.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 5f, 0f), ForceMode.Impulse);
        PhysicsScenes.Run(scene, 1);
        Assert.Equal(0.5f, body.Velocity.Z, 1e-3f);
        // Pushing +Z at +X turns the body about -Y.
        Assert.True(body.AngularVelocity.Y < -0.1f);
    }

    [Fact]
    public void RelativeForceUsesTheBodysAxes()
    {
        var (scene, body) = Floating(mass: 1f);
        body.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f);
        // The step brings the new rotation into the simulation before the force is turned by it. A
        // quarter turn about Y takes the body's +Z to the world's +X.
        PhysicsScenes.Run(scene, 1);
        body.AddRelativeForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        PhysicsScenes.Run(scene, 1);
        Assert.Equal(new Vector3(2f, 0f, 0f), body.Velocity, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void ExplosionPushesAwayAndFadesWithDistance()
    {
        var scene = PhysicsScenes.Create();
        var near = PhysicsScenes.DynamicBox(scene, "Near", new Vector3(1f, 0f, 0f));
        var far = PhysicsScenes.DynamicBox(scene, "Far", new Vector3(4f, 0f, 0f));
        var outside = PhysicsScenes.DynamicBox(scene, "Outside", new Vector3(0f, 0f, 6f));
        foreach (var b in new[] { near, far, outside })
        {
            b.UseGravity = false;
            // The impulse fades in a straight line from 10 at the centre to 0 at the radius of 5.
            // At distance 1 it leaves 8 and at distance 4 it leaves 2; the third box, at 6, must
            // get exactly nothing.
            b.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        }
        PhysicsScenes.Run(scene, 1);
        Assert.Equal(10f * (1f - 1f / 5f), near.Velocity.X, 1e-3f);
        Assert.Equal(10f * (1f - 4f / 5f), far.Velocity.X, 1e-3f);
        Assert.Equal(Vector3.Zero, outside.Velocity);

        near.Velocity = Vector3.Zero;
        // The step at 8 m/s has moved the body away from x 1, so the lift is checked against a
        // lower bound and not an exact value.
        near.AddExplosionForce(10f, new Vector3(0f, 0f, 0f), 5f, 1f, ForceMode.Impulse);
        PhysicsScenes.Run(scene, 1);
        Assert.True(near.Velocity.Y > 1f, "the upwards modifier lifts");
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var body = PhysicsScenes.DynamicBox(scene, "Body", new Vector3(0f, 3f, 0f));
        // Gravity stays on, so the unchanged height below proves that the Y axis is held. X is
        // left free: 20 steps at 1 m/s carry the body about 0.4.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        PhysicsScenes.Run(scene, 20);
        Assert.Equal(3f, body.Position.Y, 1e-4f);
        Assert.True(body.Position.X > 0.3f);
        Assert.True(MathX.Angle(body.Rotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void KinematicMovePositionPushesDynamicBodies()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var pusher = PhysicsScenes.DynamicBox(scene, "Pusher", new Vector3(-1.5f, 0.5f, 0f));
        pusher.IsKinematic = true;
        pusher.SceneObject.AddComponent<Mover>().Velocity = new Vector3(1f, 0f, 0f);
        var crate = PhysicsScenes.DynamicBox(scene, "Crate", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f));

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(2f));

        // Two seconds at 1 m/s take the pusher from -1.5 to 0.5. It is kinematic, so the crate in
        // its way must not slow it down.
        Assert.Equal(0.5f, pusher.Position.X, 0.01f);
        Assert.Equal(new Vector3(1f, 0f, 0f), pusher.Velocity, new Vector3Comparer(1e-3f));
        Assert.True(crate.Position.X > 0.7f, $"crate at {crate.Position.X}");
    }

    [Fact]
    public void TransformEditsTeleportTheBody()
    {
        var (scene, body) = Floating();
        body.Velocity = new Vector3(1f, 0f, 0f);
        body.Transform.Position = new Vector3(10f, 10f, 10f);
        PhysicsScenes.Run(scene, 1);
        // The velocity survives the teleport: one step at 1 m/s adds 0.02 to the new x.
        Assert.Equal(new Vector3(10.02f, 10f, 10f), body.Position, new Vector3Comparer(1e-3f));
        // The ray shows that queries find the body at its new place as well.
        Assert.True(scene.Physics.Raycast(new Vector3(10f, 20f, 10f), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.Body);
    }

    [Fact]
    public void InterpolatedBodiesDrawBetweenTheLastTwoSteps()
    {
        var (scene, body) = Floating();
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.Velocity = new Vector3(1f, 0f, 0f);
        PhysicsScenes.Run(scene, 2);
        float physicsX = body.Position.X;
        // Half a step of time is too little for a new physics step, so just the drawn pose
        // changes. It lies halfway between the last two positions, which are 0.02 apart, and so
        // 0.01 behind the body.
        scene.Step(PhysicsScenes.Step * 0.5f);
        Assert.Equal(physicsX - 0.01f, body.Transform.Position.X, 1e-3f);
        Assert.Equal(physicsX, body.Position.X, 1e-5f);
        // The second half completes a full step, and the body itself moves on by 0.02.
        scene.Step(PhysicsScenes.Step * 0.5f);
        Assert.Equal(physicsX + 0.02f, body.Position.X, 1e-4f);
    }

    [Fact]
    public void SleepsAtRestAndWakesOnDemand()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var body = PhysicsScenes.DynamicBox(scene, "Body", new Vector3(0f, 0.5f, 0f));
        // Three seconds give the body time to lie still long enough to fall asleep.
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(3f));
        Assert.True(body.IsSleeping);
        // The push has to wake the body by itself. Five steps are 0.1 s, enough at 5 m/s to rise
        // clearly above the resting height of 0.5.
        body.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        PhysicsScenes.Run(scene, 5);
        Assert.False(body.IsSleeping);
        Assert.True(body.Position.Y > 0.6f);
    }

    [Fact]
    public void DragSlowsTheBody()
    {
        var (scene, body) = Floating();
        body.Drag = 1f;
        body.Velocity = new Vector3(1f, 0f, 0f);
        // One second is 50 steps, which leaves about 0.37 of the speed.
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(1f));
        // 1 / (1 + 0.02)^50 of the speed remains.
        Assert.Equal(MathF.Pow(1f / 1.02f, 50f), body.Velocity.X, 0.02f);
    }

    [Fact]
    public void MaxAngularVelocityCapsSpin()
    {
        var (scene, body) = Floating();
        // Floating has switched angular drag off, so the drop from 50 to 3 can come only from this
        // limit.
        body.MaxAngularVelocity = 3f;
        body.AngularVelocity = new Vector3(0f, 50f, 0f);
        PhysicsScenes.Run(scene, 1);
        Assert.Equal(3f, body.AngularVelocity.Length(), 0.01f);
    }

    [Fact]
    public void CentreOfMassFollowsOffsetColliders()
    {
        var scene = PhysicsScenes.Create();
        var root = scene.CreateObject("Hammer");
        var rb = root.AddComponent<RigidBody>();
        // The collider sits on a child object but counts towards the parent's body, so the centre
        // of mass moves to the child's place, given in the body's own space.
        var head = scene.CreateObject("Head", root);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        head.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        PhysicsScenes.Run(scene, 1);
        Assert.Equal(new Vector3(0f, 1f, 0f), rb.CenterOfMass, new Vector3Comparer(1e-3f));
        // A value set by hand must outlast the next step and not be worked out again from the
        // colliders.
        rb.CenterOfMass = Vector3.Zero;
        PhysicsScenes.Run(scene, 1);
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
    }

    [Fact]
    public void KinematicMoveRotationTurnsInOneStep()
    {
        var (scene, body) = Floating();
        body.IsKinematic = true;
        var target = MathX.FromEuler(0f, 30f, 10f);
        body.MoveRotation(target);
        PhysicsScenes.Run(scene, 1);
        // The whole turn is done in a single step and reaches both the body and its transform,
        // while the position stays as it was.
        Assert.True(MathX.Angle(body.Rotation, target) < 0.1f);
        Assert.True(MathX.Angle(body.Transform.Rotation, target) < 0.1f);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.Position, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// The first row is a dead, rough material and the second a fully bouncy, frictionless one, so
    /// each row checks both properties at opposite ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void MaterialsDecideBounceAndSliding(float bounciness, float friction)
    {
        var scene = PhysicsScenes.Create();
        var floor = PhysicsScenes.Floor(scene);
        var material = new PhysicsMaterial { Bounciness = bounciness, DynamicFriction = friction, StaticFriction = friction };
        // The floor's material arrives after it joined the world: later edits apply too.
        PhysicsScenes.Run(scene, 1);
        floor.Material = material;
        var ball = PhysicsScenes.DynamicSphere(scene, "Ball", new Vector3(0f, 2f, 0f), 0.25f);
        ball.GetComponent<Collider>()!.Material = material;
        var crate = PhysicsScenes.DynamicBox(scene, "Crate", new Vector3(5f, 0.5f, 0f));
        crate.GetComponent<Collider>()!.Material = material;
        // The crate joins the world and settles before it gets its speed; the slide is then
        // measured from x 5.
        PhysicsScenes.Run(scene, 5);
        crate.Velocity = new Vector3(3f, 0f, 0f);

        // Heights count only after the landing, because the ball starts at 2 and its own drop
        // would otherwise be the highest point. With a radius of 0.25 it rests at y 0.25, so
        // anything below 0.3 counts as landed.
        float highestAfterBounce = 0f;
        bool landed = false;
        for (int i = 0; i < PhysicsScenes.StepsFor(1.5f); i++)
        {
            PhysicsScenes.Run(scene, 1);
            if (ball.Position.Y < 0.3f)
                landed = true;
            if (landed)
                highestAfterBounce = MathF.Max(highestAfterBounce, ball.Position.Y);
        }
        if (bounciness > 0f)
            Assert.True(highestAfterBounce > 1.2f, $"bounced to {highestAfterBounce}");
        else
            Assert.True(highestAfterBounce < 0.35f, $"bounced to {highestAfterBounce}");
        // Without friction 3 m/s for 1.5 s carries the crate about 4.5, from 5 to roughly 9.5.
        // With friction it has to stop within 1.5.
        if (friction > 0f)
            Assert.True(crate.Position.X < 6.5f, $"slid to {crate.Position.X}");
        else
            Assert.True(crate.Position.X > 8f, $"only slid to {crate.Position.X}");
    }

    /// <summary>
    /// A sled of two colliders: runners underneath, a box on top that touches nothing. Only the runners' material
    /// may decide how it slides on an icy floor, whichever collider comes first on the body.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true, true)]
    [InlineData(0f, 1f, false, true)]
    [InlineData(1f, 0f, true, false)]
    [InlineData(1f, 0f, false, false)]
    public void Friction_comes_from_the_collider_that_touches(float runnerFriction, float topFriction, bool runnersFirst, bool slides)
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene).Material = new PhysicsMaterial { DynamicFriction = 0f };
        var sled = scene.CreateObject("Sled");
        sled.Transform.Position = new Vector3(0f, 0.1f, 0f);
        var runners = new PhysicsMaterial { Name = "Runners", DynamicFriction = runnerFriction };
        var top = new PhysicsMaterial { Name = "Top", DynamicFriction = topFriction };
        // Adds one box as a child of the sled. The order of the calls decides which collider comes
        // first on the body, and that is what runnersFirst varies.
        BoxCollider AddBox(string name, float y, float height, PhysicsMaterial material)
        {
            var part = scene.CreateObject(name, sled);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var box = part.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, height, 0.6f);
            box.Material = material;
            return box;
        }
        if (runnersFirst)
            AddBox("Runners", 0f, 0.2f, runners);
        // The sled stands at y 0.1, so the runners reach from 0 to 0.2 and this box from 0.2 to
        // 0.8. It therefore stays clear of the floor, and its friction must not count.
        AddBox("Top", 0.4f, 0.6f, top);
        if (!runnersFirst)
            AddBox("Runners", 0f, 0.2f, runners);
        var body = sled.AddComponent<RigidBody>();
        // The sled comes to rest on its runners first, so the later slide starts from settled
        // contacts.
        PhysicsScenes.Run(scene, 10);
        body.Velocity = new Vector3(3f, 0f, 0f);
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(1f));

        // Without friction one second at 3 m/s covers about 3, so 2.5 tells a free slide from a
        // braked one, which must end before 1.2.
        if (slides)
            Assert.True(body.Position.X > 2.5f, $"only slid to {body.Position.X}");
        else
            Assert.True(body.Position.X < 1.2f, $"slid to {body.Position.X}");
    }
}
