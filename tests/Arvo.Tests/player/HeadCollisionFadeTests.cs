/*
 * Tests the head fade on its own, with contacts reported by hand instead of produced by physics.
 * The constructor builds a fresh scene for each test, with a camera that carries the fader and a
 * separate head collider. Touch starts a contact, and moving the camera then opens the distance
 * that the fade responds to.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;

namespace Arvo.Tests.Player;

public class HeadCollisionFadeTests
{
    private const float Frame = 0.02f;

    private readonly Scene scene = new("head fade");
    private readonly Transform camera;
    private readonly ScreenFader fader;
    private readonly HeadCollisionFade headFade;
    private readonly SphereCollider head;

    public HeadCollisionFadeTests()
    {
        var eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>();
        fader = eye.AddComponent<ScreenFader>();
        camera = eye.Transform;
        var headObject = scene.CreateObject("HeadCollider");
        // Kinematic, so the head stays where it is when the camera moves away and the distance is
        // exactly what the test sets.
        headObject.AddComponent<RigidBody>().IsKinematic = true;
        head = headObject.AddComponent<SphereCollider>();
        head.Radius = 0.1f;
        headFade = headObject.AddComponent<HeadCollisionFade>();
        headFade.DistanceTransform = camera;
        scene.Step(Frame);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            scene.Step(Frame);
    }

    private void Touch(Collider other) => headFade.OnCollisionEnter(new Collision { Collider = other, ThisCollider = head });

    private Collider Wall() => scene.CreateObject("Wall").AddComponent<BoxCollider>();

    [Fact]
    public void Pushing_the_head_into_a_wall_jumps_to_half_then_darkens_to_95_percent_and_withdrawing_clears_it()
    {
        var wall = Wall();
        Touch(wall);
        camera.Position = new Vector3(0f, 0f, 0.1f); // the head collider stays behind at the wall
        Frames(1);
        Assert.Equal(0.1f, headFade.FadeDistance, 4);
        Assert.Equal(0.5f, headFade.CurrentFade);

        // One second at 0.02 s a frame, more than enough to climb from 0.5 to the 0.95 cap.
        Frames(50);
        Assert.Equal(0.95f, headFade.CurrentFade);
        Frames(1);
        Assert.Equal(0.95f, fader.CurrentFade, 3);

        // The camera stays 0.1 m away, so the end of the contact alone starts the clearing. 25
        // frames are 0.5 s, which takes 0.95 down to 0.45.
        headFade.OnCollisionExit(new Collision { Collider = wall, ThisCollider = head });
        Frames(25);
        Assert.Equal(0.45f, headFade.CurrentFade, 3);
    }

    [Fact]
    public void A_held_object_never_fades_and_stays_ignored_after_release()
    {
        var item = scene.CreateObject("Mug");
        // Far away and weightless, so the only contact is the reported one.
        item.Transform.Position = new Vector3(5f, 0f, 0f);
        item.AddComponent<RigidBody>().UseGravity = false;
        var collider = item.AddComponent<BoxCollider>();
        var grabbable = item.AddComponent<Grabbable>();
        Frames(1);
        grabbable.BeingHeld = true;

        Touch(collider);
        // The same distance that darkens the view at a wall.
        camera.Position = new Vector3(0f, 0f, 0.1f);
        Frames(10);
        Assert.Equal(0f, headFade.CurrentFade);
        Assert.Equal(0f, fader.CurrentFade);

        grabbable.BeingHeld = false;
        Assert.True(scene.Physics.GetIgnoreCollision(collider, head));
    }
}
