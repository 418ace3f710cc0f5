/*
 * Checks that a body switched off and on again, through its object or its own Enabled flag, goes
 * on with the library objects it already had. Two tests share an off-centre body from one helper;
 * the third slides a child collider on a resting box. Where reuse is measured, the scene is
 * settled, the cycle is warmed up, its allocations are counted, and positions and rays then
 * confirm that no stale geometry was left behind.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

/// <summary>
/// A disabled rigid body keeps its library body and its colliders' shapes, and takes them back when enabled; a
/// collider moved on its body is placed again in the shapes it had.
/// </summary>
public class BodyReuseTests
{
    /// <summary>A body whose only collider sits off its origin, so its centre of mass is shifted into the shapes.</summary>
    private static RigidBody OffCentreBody(Scene scene, Vector3 position)
    {
        var o = scene.CreateObject("Casing");
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        var child = scene.CreateObject("Shell", o);
        child.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        // A side of 0.2 puts the shell's centre 0.1 above the floor when it rests.
        child.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        return rb;
    }

    [Fact]
    public void AnObjectSwitchedOffAndOnAgainReusesItsBodyAndStillLandsWhereItShould()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var rb = OffCentreBody(scene, new Vector3(0f, 1f, 0f));
        PhysicsScenes.Run(scene, 100);
        // Held for the reference comparison at the end: a rebuilt body would be another object.
        var body = rb.Body!;
        Assert.Equal(new Vector3(0.3f, 0f, 0f), rb.CenterOfMass, new Vector3Comparer(1e-4f));
        Assert.Equal(0.1f, rb.Transform.GetChild(0).Position.Y, 0.02f); // resting on the floor

        // Teleports the body while it is off. The single step lets the scene run with the object
        // inactive, and 60 steps give the 0.9 m fall, about 0.43 s, ample time to end at rest.
        void Cycle(float x)
        {
            rb.SceneObject.SetActive(false);
            PhysicsScenes.Run(scene, 1);
            rb.Transform.SetPositionAndRotation(new Vector3(x, 1f, 0f), Quaternion.Identity);
            rb.SceneObject.SetActive(true);
            PhysicsScenes.Run(scene, 60);
        }

        // Three cycles first, so that whatever is allocated once is in place before the measured
        // one must come out at zero bytes.
        Cycle(2f);
        Cycle(-2f);
        Cycle(2f);
        long allocated = SteadyState.AllocatedBytes(() => Cycle(-2f));

        Assert.Same(body, rb.Body);
        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(0.3f, 0f, 0f), rb.CenterOfMass, new Vector3Comparer(1e-4f));
        var shell = rb.Transform.GetChild(0);
        Assert.Equal(0.1f, shell.Position.Y, 0.02f);
        // Root at x = -2 plus the child's offset of 0.3.
        Assert.Equal(-1.7f, shell.Position.X, 0.02f);
        Assert.True(scene.Physics.Raycast(new Vector3(-1.7f, 2f, 0f), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(shell, hit.Transform);
    }

    [Fact]
    public void ARigidBodySwitchedOffLeavesItsColliderStaticInPlaceAndSwitchedOnMovesAgain()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var rb = OffCentreBody(scene, new Vector3(0f, 1f, 0f));
        PhysicsScenes.Run(scene, 5);

        rb.Enabled = false;
        // One second would be enough for a live body to reach the floor. The five steps of falling
        // before cost only about 0.06 m, so a shell held since then is still above 0.8.
        PhysicsScenes.Run(scene, 50);
        var shell = rb.Transform.GetChild(0);
        float heldAt = shell.Position.Y;
        Assert.True(heldAt > 0.8f, $"static while the body is off ({heldAt})");
        Assert.True(scene.Physics.Raycast(new Vector3(0.3f, 3f, 0f), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(shell, hit.Transform);
        Assert.Null(hit.Collider.AttachedRigidbody);

        rb.Enabled = true;
        PhysicsScenes.Run(scene, 100);
        Assert.Equal(0.1f, shell.Position.Y, 0.02f);
        Assert.Same(rb, hit.Collider.AttachedRigidbody);
    }

    [Fact]
    public void AColliderSlidingOnItsBodyIsPlacedAgainInItsShapesWithoutMakingNew()
    {
        var scene = PhysicsScenes.Create();
        PhysicsScenes.Floor(scene);
        var rb = PhysicsScenes.DynamicBox(scene, "Gun", new Vector3(0f, 0.2f, 0f), new Vector3(0.4f));
        var handle = scene.CreateObject("Handle", rb.SceneObject).Transform;
        handle.LocalPosition = new Vector3(0f, 0.3f, 0f);
        handle.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        PhysicsScenes.Run(scene, 50);
        var shape = handle.SceneObject.GetComponent<BoxCollider>()!.Shapes[0];

        // Outlives each call, so the measured run goes on where the warm-up stopped. The offset
        // goes through 0, 0.1, 0.2 and back to 0, which moves the collider on every frame.
        int frame = 0;
        void Slide(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                handle.LocalPosition = new Vector3(0.1f * (frame % 3), 0.3f, 0f); // a slide running back and forth
                PhysicsScenes.Run(scene, 1);
            }
        }
        Slide(10);
        long allocated = SteadyState.AllocatedBytes(() => Slide(30));

        Assert.Equal(0, allocated);
        // An offset the loop does not use. The ray through it meets the handle's top at 0.3 + 0.05
        // = 0.35 in the body's space.
        handle.LocalPosition = new Vector3(0.15f, 0.3f, 0f);
        PhysicsScenes.Run(scene, 1);
        var top = rb.Transform.TransformPoint(new Vector3(0.15f, 1f, 0f));
        Assert.True(scene.Physics.Raycast(top, -Vector3.UnitY, out var hit, 2f));
        Assert.Same(handle, hit.Transform);
        Assert.Equal(rb.Transform.TransformPoint(new Vector3(0.15f, 0.35f, 0f)).Y, hit.Point.Y, 0.01f);
        Assert.Same(shape, handle.SceneObject.GetComponent<BoxCollider>()!.Shapes[0]);
    }
}
