/*
 * Drops, stacks and fires simple bodies in a fresh scene for each test, runs a fixed number of
 * steps and compares where they end with positions worked out from their sizes. The two wall tests
 * belong together: the discrete one shows that such a shot gets through when nothing prevents it,
 * which gives the continuous ones their worth.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class BodyTests
{
    [Fact]
    public void BoxSettlesOnFloor()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var box = PhysicsScenes.DynamicBox(scene, "Box", new Vector3(0f, 2f, 0f));
        // Tilted on all three axes, so the box does not land flat and has to tip over before it
        // can rest.
        box.Transform.Rotation = MathX.FromEuler(10f, 20f, 5f);

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(3f));

        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        Assert.True(box.Velocity.Length() < 0.01f);
        // The box may end on any face, so its own up axis can lie near 0, 90 or 180 degrees from
        // the world's. In this pattern "and" binds tighter than "or".
        Assert.True(MathX.Angle(Vector3.Transform(Vector3.UnitY, box.Transform.Rotation), Vector3.UnitY) is < 1f or > 89f and < 91f or > 179f,
            "the box rests on a face");
    }

    [Fact]
    public void ABodyWhoseColliderShrinksSettlesOnItsNewSizeWithNoTraceOfTheOld()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var ball = PhysicsScenes.DynamicSphere(scene, "Ball", new Vector3(0f, 0.5f, 0f));
        var sphere = ball.GetComponent<SphereCollider>()!;
        PhysicsScenes.Run(scene, 20);

        // Shrunk step by step, as a player's body is sized to the head: each size replaces the one before.
        foreach (float radius in new[] { 0.4f, 0.3f, 0.2f })
        {
            sphere.Radius = radius;
            PhysicsScenes.Run(scene, 5);
        }
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(2f));

        // The centre rests at the last radius, 0.2, and the top at twice that. A leftover larger
        // shape would hold the ball up or catch the ray higher.
        Assert.Equal(0.2f, ball.Transform.Position.Y, 0.02f);
        Assert.Single(sphere.Shapes);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(0.4f, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void StackOfTenBoxesStaysStandingForTenSeconds()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var boxes = new List<RigidBody>();
        // Centres at 0.25, 0.75 and so on up to 4.75, so the boxes start in exact contact. The
        // height tolerance below grows with the number of contacts underneath, from 0.01 for the
        // lowest to 0.1 for the top one.
        for (int i = 0; i < 10; i++)
            boxes.Add(PhysicsScenes.DynamicBox(scene, $"Box {i}", new Vector3(0f, 0.25f + i * 0.5f, 0f), new Vector3(0.5f)));

        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(10f));

        for (int i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].Transform.Position;
            Assert.True(MathF.Abs(p.X) < 0.05f && MathF.Abs(p.Z) < 0.05f, $"box {i} drifted to {p}");
            // Each resting contact may sink by the solver's allowed penetration (about a centimetre).
            Assert.Equal(0.25f + i * 0.5f, p.Y, 0.01f * (i + 1));
            Assert.True(MathX.Angle(boxes[i].Transform.Rotation, Quaternion.Identity) < 2f, $"box {i} tilted");
        }
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void FastSphereDoesNotTunnelThroughThinWall(CollisionDetectionMode mode)
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.StaticBox(scene, "Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.05f));
        var ball = PhysicsScenes.DynamicSphere(scene, "Ball", new Vector3(0f, 1f, 0f), 0.05f, 0.2f);
        ball.UseGravity = false;
        ball.CollisionDetection = mode;
        // At 0.02 s a step this is 0.6 m per step, against a wall 0.05 thick and a ball 0.1
        // across.
        ball.Velocity = new Vector3(0f, 0f, 30f);

        PhysicsScenes.Run(scene, 30);

        Assert.True(ball.Transform.Position.Z < 5f, $"the ball passed the wall: z = {ball.Transform.Position.Z}");
    }

    [Fact]
    public void DiscreteFastSphereTunnelsSoTheWallTestMeansSomething()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.StaticBox(scene, "Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.05f));
        // From z = 0.1 the ball stands at 4.9 after eight steps, its front at 4.95 and short of
        // the wall's face at 4.975, and at 5.5 after nine, so no step ends in an overlap.
        var ball = PhysicsScenes.DynamicSphere(scene, "Ball", new Vector3(0f, 1f, 0.1f), 0.05f, 0.2f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 30f);

        PhysicsScenes.Run(scene, 30);

        Assert.True(ball.Transform.Position.Z > 5f);
    }

    [Fact]
    public void InstantiatedCopiesSimulateOnTheirOwn()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var original = PhysicsScenes.DynamicBox(scene, "Crate", new Vector3(0f, 3f, 0f), new Vector3(0.5f), 4f);
        // With no spring and no damping the joint does not disturb the fall, yet the copy has to
        // carry a joint besides its body and collider.
        var loose = original.SceneObject.AddComponent<SpringJoint>();
        loose.Spring = 0f;
        loose.Damper = 0f;
        original.Drag = 0.5f;

        var copy = scene.Instantiate(original, new Vector3(3f, 3f, 0f), Quaternion.Identity);
        PhysicsScenes.Run(scene, PhysicsScenes.StepsFor(2f));

        Assert.NotSame(original, copy);
        Assert.Equal(4f, copy.Mass);
        Assert.Equal(0.5f, copy.Drag);
        Assert.Equal(0.25f, original.Position.Y, 0.02f);
        Assert.Equal(new Vector3(3f, 0.25f, 0f), copy.Position, new Vector3Comparer(0.02f));
        // The copied collider must follow the copied body, not point back to the original's.
        Assert.Same(copy, copy.GetComponent<Collider>()!.AttachedRigidbody);
    }
}
