/*
 * Checks the physical head that trails the camera, and the screen fade that depends on the
 * distance between them. Rig builds a character body, a tagged camera with a fader, and a head
 * sphere that HeadColliderFollower drives toward the camera. Since the sphere is a dynamic body, a
 * wall can stop it while the camera goes on, and that gap darkens the view. The tests move the
 * camera or the whole rig, step frame by frame and compare head with eye; the last one checks the
 * same link in a loaded scene.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;

namespace Arvo.Tests.Player;

public class HeadColliderFollowerTests
{
    private const float Frame = 0.02f;

    private static void Frames(Scene scene, int count)
    {
        for (int i = 0; i < count; i++)
            scene.Step(Frame);
    }

    /// <summary>A rig with a character body, a camera with a fader, and the head collider following the camera.</summary>
    private static (Scene Scene, Transform Eye, RigidBody Head, HeadCollisionFade Fade) Rig(Vector3 start)
    {
        var scene = new Scene("head follower");
        var rig = scene.CreateObject("Rig");
        rig.Transform.Position = start;
        var body = rig.AddComponent<CharacterController>();
        body.Height = 1.8f;
        // Half the height, which puts the bottom of the body at the rig's origin.
        body.Center = new Vector3(0f, 0.9f, 0f);
        var eye = scene.CreateObject("Eye", rig.Transform);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        eye.AddComponent<Camera>();
        eye.AddComponent<ScreenFader>();
        var head = scene.CreateObject("HeadCollider", rig.Transform);
        var rb = head.AddComponent<RigidBody>();
        // Without gravity or rotation, only the follower and contacts move the head, so it doesn't
        // sag away from the camera.
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        head.AddComponent<SphereCollider>().Radius = 0.1f;
        head.AddComponent<HeadColliderFollower>().Target = eye.Transform;
        var fade = head.AddComponent<HeadCollisionFade>();
        fade.DistanceTransform = eye.Transform;
        return (scene, eye.Transform, rb, fade);
    }

    [Fact]
    public void The_head_starts_at_the_camera_though_the_rig_begins_in_the_floor_and_the_view_stays_clear()
    {
        // The floor's top is at height 0, level with the rig's origin. A head that began there
        // instead of at the camera would touch the floor and darken the view at once.
        var (scene, eye, head, fade) = Rig(Vector3.Zero);
        var floor = scene.CreateObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(10f, 1f, 10f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        Frames(scene, 30);

        Assert.True(Vector3.Distance(eye.Position, head.Position) < 0.005f, $"head at {head.Position}");
        Assert.Equal(0f, fade.CurrentFade);
        Assert.Equal(0f, fade.FadeDistance);
    }

    [Fact]
    public void A_wall_stops_the_head_the_view_darkens_and_clears_once_the_camera_comes_back()
    {
        var (scene, eye, head, fade) = Rig(Vector3.Zero);
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.65f, 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        Frames(scene, 5);

        for (int i = 1; i <= 20; i++) // the camera leans 30 cm through the wall's face
        {
            // The first pass puts the camera at 0.265, where the 0.1 m sphere still clears the
            // wall's face at 0.4. The last reaches 0.55, about 0.25 m beyond the stopped head.
            eye.LocalPosition = new Vector3(0f, 1.65f, 0.25f + 0.015f * i);
            Frames(scene, 1);
        }
        Frames(scene, 10);
        Assert.InRange(head.Position.Z, 0.28f, 0.32f); // held at the face, 0.4 m less the head's radius
        Assert.InRange(fade.CurrentFade, 0.5f, 0.95f);

        eye.LocalPosition = new Vector3(0f, 1.65f, 0f);
        // 60 frames are 1.2 s. The fade clears by about 1 per second, so even 0.95 has time to
        // reach 0.
        Frames(scene, 60);
        Assert.True(Vector3.Distance(eye.Position, head.Position) < 0.005f);
        Assert.Equal(0f, fade.CurrentFade);
    }

    [Fact]
    public void A_teleport_of_the_rig_takes_the_head_along_without_overshooting()
    {
        var (scene, eye, head, fade) = Rig(Vector3.Zero);
        Frames(scene, 5);
        var rig = scene.FindByName("Rig")!.Transform;

        // A 5 m jump. The head must be at the camera after the very first frame; chasing it over
        // several would leave a gap, and arriving at speed would carry it past.
        rig.Position = new Vector3(4f, 0f, -3f);
        for (int i = 0; i < 5; i++)
        {
            Frames(scene, 1);
            Assert.True(Vector3.Distance(eye.Position, head.Position) < 0.005f, $"frame {i}: head at {head.Position}, eye at {eye.Position}");
        }
        Assert.Equal(0f, fade.CurrentFade);
    }

    /// <summary>
    /// The head sphere at 1.65 m lies inside the character body, which spans 0 to 1.8 m. If the two
    /// collided, they would push each other apart all the time.
    /// </summary>
    [Fact]
    public void The_rest_of_the_rig_never_touches_the_head()
    {
        var (scene, _, head, _) = Rig(Vector3.Zero);
        Frames(scene, 2);
        var body = scene.FindFirst<CharacterController>()!;
        Assert.True(scene.Physics.GetIgnoreCollision(head.GetComponent<SphereCollider>()!, body));
    }

    [Fact]
    public void The_player_rig_template_carries_a_following_head_collider()
    {
        var scene = new Scene("grab");
        SceneFile.Load(scene, "grab");
        Frames(scene, 60);

        var fade = scene.FindFirst<HeadCollisionFade>()!;
        var eye = scene.FindWithTag(Camera.MainCameraTag)!.Transform;
        Assert.Same(eye, fade.DistanceTransform);
        Assert.True(Vector3.Distance(eye.Position, fade.Transform.Position) < 0.01f, $"head at {fade.Transform.Position}, eye at {eye.Position}");
        Assert.Equal(0f, fade.CurrentFade);
        // Any warning or error logged while loading or running the scene fails the test too.
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Level != LogLevel.Info);
    }
}
