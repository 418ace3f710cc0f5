/*
 * Drives a character controller into ramps, ledges, walls and a ceiling, resizes and teleports it,
 * and checks where it ends and which contact flags it reports. Ground builds the floor and a
 * controller centred on its transform, so the feet are half the height below; tests add obstacles
 * to that scene. Walking tests go through Repeat, which moves first and then steps the scene,
 * while single-move tests read the result straight after Move. Expected places follow from
 * obstacle faces, radius and skin width.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class CharacterControllerTests
{
    /// <summary>Forward at 1.5 m/s with a downward pull, per 0.02 s frame.</summary>
    private static readonly Vector3 Walk = new(0f, -0.04f, 0.03f);

    /// <summary>
    /// The feet start at 1.02 - 1 = 0.02, a little more than the skin width of 0.01, so the
    /// controller begins clear of the floor.
    /// </summary>
    private static (Scene, CharacterController) Ground()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene, 40f);
        var player = scene.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, 1.02f, 0f);
        var cc = player.AddComponent<CharacterController>();
        cc.Height = 2f;
        cc.Radius = 0.4f;
        cc.SkinWidth = 0.01f;
        cc.SlopeLimit = 45f;
        cc.StepOffset = 0.3f;
        return (scene, cc);
    }

    /// <summary>A ramp rising toward +Z from ground level at z = 2.</summary>
    private static void Ramp(Scene scene, float degrees)
    {
        float t = degrees * MathF.PI / 180f;
        var along = new Vector3(0f, MathF.Sin(t), MathF.Cos(t));
        var normal = new Vector3(0f, MathF.Cos(t), -MathF.Sin(t));
        // Half the length along the slope, less half the thickness across it, so the top face
        // starts exactly on the ground at z = 2. For 30 degrees that gives about (0, 2.41, 6.38).
        var center = new Vector3(0f, 0f, 2f) + along * 5f - normal * 0.1f;
        PhysicsScenes.StaticBox(scene, "Ramp", center, new Vector3(4f, 0.2f, 10f), MathX.FromEuler(-degrees, 0f, 0f));
    }

    private static void Repeat(CharacterController cc, Vector3 motion, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            cc.Move(motion);
            cc.Scene.Step(PhysicsScenes.Step);
        }
    }

    [Fact]
    public void WalksUpAThirtyDegreeRamp()
    {
        var (scene, cc) = Ground();
        Ramp(scene, 30f);

        Repeat(cc, Walk, 150);

        var p = cc.Transform.Position;
        Assert.True(p.Z > 4f, $"only reached z = {p.Z}");
        float surface = (p.Z - 2f) * MathF.Tan(MathF.PI / 6f);
        // A round bottom touches the slope beside its lowest point, which leaves the feet 0.4 /
        // cos 30 - 0.4, about 0.06, above the surface under the centre; hence the wider upper
        // bound.
        Assert.InRange(p.Y - 1f, surface - 0.05f, surface + 0.25f);
        Assert.True(cc.IsGrounded);
    }

    /// <summary>Ledges from a sliver to the step offset are stepped onto at walking pace, whatever the radius; higher ones are walls.</summary>
    [Theory]
    [InlineData(0.4f, 0.05f, true)]
    [InlineData(0.4f, 0.2f, true)]
    [InlineData(0.2f, 0.2f, true)]
    [InlineData(0.2f, 0.28f, true)]
    [InlineData(0.2f, 0.4f, false)]
    public void StepsOntoLedgesUpToTheStepOffset(float radius, float height, bool climbs)
    {
        var (scene, cc) = Ground();
        cc.Radius = radius;
        // The near face is at z = 2 and the top at the given height. The walk of at most 3.75 m
        // ends before the far edge at z = 4, so a climber is still standing on the ledge.
        PhysicsScenes.StaticBox(scene, "Ledge", new Vector3(0f, height * 0.5f, 3f), new Vector3(4f, height, 2f));

        Repeat(cc, new Vector3(0f, -0.04f, 0.025f), 150);

        float feet = cc.Transform.Position.Y - 1f;
        if (climbs)
        {
            Assert.True(cc.Transform.Position.Z > 2.5f, $"stopped at z = {cc.Transform.Position.Z}");
            Assert.InRange(feet, height, height + 0.02f);
        }
        else
        {
            Assert.True(cc.Transform.Position.Z < 2f, $"went on to z = {cc.Transform.Position.Z}");
            Assert.InRange(feet, 0f, 0.02f);
        }
    }

    [Fact]
    public void StopsAtASixtyDegreeRamp()
    {
        var (scene, cc) = Ground();
        Ramp(scene, 60f);

        Repeat(cc, Walk, 150);

        var p = cc.Transform.Position;
        // 60 degrees is over the slope limit of 45, so the ramp must stop the walk; the height
        // bound allows a small ride up where the round bottom meets it.
        Assert.True(p.Z < 2f, $"went up to z = {p.Z}");
        Assert.True(p.Y < 1.35f, $"climbed to y = {p.Y}");
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void ClimbsASmallStep()
    {
        var (scene, cc) = Ground();
        PhysicsScenes.StaticBox(scene, "Step", new Vector3(0f, 0.05f, 4f), new Vector3(4f, 0.1f, 4f));

        Repeat(cc, Walk, 100);

        var p = cc.Transform.Position;
        Assert.True(p.Z > 2.5f, $"stopped at z = {p.Z}");
        Assert.Equal(1.1f, p.Y, 0.03f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void SlidesAlongAWall()
    {
        var (scene, cc) = Ground();
        PhysicsScenes.StaticBox(scene, "Wall", new Vector3(0f, 1f, 2.25f), new Vector3(20f, 2f, 0.5f));

        Repeat(cc, new Vector3(0.03f, -0.04f, 0.03f), 100);

        var p = cc.Transform.Position;
        // The face is at z = 2, so the centre stops near 2 - 0.4 - 0.01 = 1.59, while x keeps its
        // 0.03 a frame, up to 3 m in all.
        Assert.InRange(p.Z, 1.5f, 1.6f - 0.09f + 0.1f);
        Assert.True(p.X > 2.5f, $"did not slide: x = {p.X}");
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    /// <summary>
    /// A long move has to be checked along its path, not just at its end: 6 m down or ahead would
    /// finish beyond the floor or the wall, and the 5 m diagonal beyond both.
    /// </summary>
    [Theory]
    [InlineData(0f, -6f, 0f)]
    [InlineData(0f, 0f, 6f)]
    [InlineData(0f, -3f, 4f)]
    public void NeverPassesThroughGeometryOnALongMove(float x, float y, float z)
    {
        var (scene, cc) = Ground();
        PhysicsScenes.StaticBox(scene, "Thin wall", new Vector3(0f, 1f, 2f), new Vector3(20f, 4f, 0.02f));
        cc.Transform.Position = new Vector3(0f, 3f, 0f);

        cc.Move(new Vector3(x, y, z));

        var p = cc.Transform.Position;
        Assert.True(p.Z < 2f - 0.4f + 1e-3f, $"through the wall: z = {p.Z}");
        Assert.True(p.Y > 1f - 1e-3f, $"through the floor: y = {p.Y}");
        // The capsule's end spheres have their centres 1 - 0.4 = 0.6 from the middle. A probe 0.01
        // smaller than the radius passes over mere touching and finds only real overlap.
        Assert.DoesNotContain(scene.Physics.OverlapSphere(p + new Vector3(0f, 0.6f, 0f), 0.39f), c => c != cc);
        Assert.DoesNotContain(scene.Physics.OverlapSphere(p - new Vector3(0f, 0.6f, 0f), 0.39f), c => c != cc);
    }

    [Fact]
    public void ReportsGroundedOnlyOnGround()
    {
        var (scene, cc) = Ground();
        Assert.Equal(CollisionFlags.Below, cc.Move(new Vector3(0f, -0.1f, 0f)));
        Assert.True(cc.IsGrounded);
        cc.Transform.Position = new Vector3(0f, 5f, 0f);
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0f, -0.1f, 0f)));
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void StartingInsideGeometryEndsOutside()
    {
        var (scene, cc) = Ground();
        cc.Transform.Position = new Vector3(0f, 0.8f, 0f);

        // The feet are at -0.2. Even an empty motion has to push the capsule out, so Move must not
        // return early on zero.
        cc.Move(Vector3.Zero);

        Assert.True(cc.Transform.Position.Y >= 1f - 1e-3f, $"still sunk: {cc.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.03f)]
    public void GrowingIntoTheFloorIsUndoneByTheNextMoveWhichEndsStandingASkinAbove(float forward)
    {
        var (scene, cc) = Ground();
        cc.Move(new Vector3(0f, -0.1f, 0f));
        PhysicsScenes.Run(scene, 1);

        // Grown about its centre, the capsule's lower 10 cm are now inside the floor.
        cc.Height = 2.2f;
        PhysicsScenes.Run(scene, 1);
        for (int i = 0; i < 3; i++)
        {
            cc.Move(new Vector3(0f, 0f, forward));
            float feet = cc.Transform.Position.Y - cc.Height * 0.5f;
            // The growth of 0.2 takes the feet down by half of that. The first move has to lift
            // them back to the skin width, and the other two must not let them creep.
            Assert.Equal(cc.SkinWidth, feet, 0.001f);
            // A walk keeps touching the ground it stands on, move after move.
            if (forward > 0f)
                Assert.True(cc.IsGrounded, $"move {i} not grounded");
        }
    }

    [Fact]
    public void DisabledControllerNeitherMovesNorCollides()
    {
        var (scene, cc) = Ground();
        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(new Vector3(0f, 1.02f, 0f), cc.Transform.Position);
        // Only the controller stands in this ray's path, so no hit means that its shape is out of
        // the queries; enabling brings it back without a step.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 1f, -3f), Vector3.UnitZ, out var hit, 10f, LayerMask.All) == false, $"hit {hit.Collider}");
        cc.Enabled = true;
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 1f, -3f), Vector3.UnitZ, out hit, 10f, LayerMask.All));
        Assert.Same(cc, hit.Collider);
    }

    /// <summary>
    /// Enabled again (a teleport does that), a controller takes back the body and shapes it had, in its new place;
    /// shapes whose size changed meanwhile are made anew; destroyed while disabled, its body leaves the world.
    /// </summary>
    [Theory]
    [InlineData(false, 2.02f)]
    [InlineData(true, 3.02f)]
    public void AControllerEnabledAgainTakesBackItsBody(bool resizeWhileDisabled, float height)
    {
        var (scene, cc) = Ground();
        PhysicsScenes.Run(scene, 2);
        var body = cc.Body;
        var shape = cc.Shapes[0];
        int bodies = scene.Physics.Jitter.RigidBodies.Count;

        cc.Enabled = false;
        cc.Transform.Position = new Vector3(5f, 1.02f, 0f);
        if (resizeWhileDisabled)
        {
            // The height grows by 1 and the centre rises by half of that, so the feet stay at 0.02
            // and the top goes to 3.02.
            cc.Height = 3f;
            cc.Center = new Vector3(0f, 0.5f, 0f);
        }
        PhysicsScenes.Run(scene, 1);
        cc.Enabled = true;
        PhysicsScenes.Run(scene, 1);

        Assert.Same(body, cc.Body);
        Assert.Equal(!resizeWhileDisabled, ReferenceEquals(shape, cc.Shapes[0]));
        // This ray may well hit the floor; what counts is that the controller is gone from its old
        // place.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, LayerMask.All) && hit.Collider == cc);
        Assert.True(scene.Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out hit, 10f, LayerMask.All));
        Assert.Same(cc, hit.Collider);
        Assert.Equal(5f - height, hit.Distance, 0.01f);

        // Destroyed in the disabled state, the controller must still take exactly one body out of
        // the world, measured against the count from when it was enabled.
        cc.Enabled = false;
        scene.Destroy(cc.SceneObject);
        PhysicsScenes.Run(scene, 1);
        Assert.Equal(bodies - 1, scene.Physics.Jitter.RigidBodies.Count);
    }

    [Fact]
    public void ResizingTheCapsuleTakesEffect()
    {
        var (scene, cc) = Ground();
        PhysicsScenes.Run(scene, 2);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(5f - 2.02f, hit.Distance, 0.01f);

        cc.Height = 3f;
        cc.Center = new Vector3(0f, 0.5f, 0f);
        PhysicsScenes.Run(scene, 1);

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(5f - 3.02f, hit.Distance, 0.01f);
        Assert.Same(cc, hit.Collider);
    }

    [Fact]
    public void ReportsAboveUnderACeiling()
    {
        var (scene, cc) = Ground();
        PhysicsScenes.StaticBox(scene, "Ceiling", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 0.2f, 4f));

        var flags = cc.Move(new Vector3(0f, 1f, 0f));

        Assert.Equal(CollisionFlags.Above, flags);
        // The ceiling's underside is at 2.4, and the head stops a skin width below it, so the
        // centre ends at 1.39 instead of 2.02.
        Assert.Equal(2.4f - 1f - 0.01f, cc.Transform.Position.Y, 0.01f);
    }
}
