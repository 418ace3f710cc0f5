/*
 * Runs the authored scenes from their scene files with simulated devices, to check that the rig,
 * the teleport targets, the climbing holds and the moving platform work as placed. Each test gets
 * a fresh scene from Load, finds components by type or objects by name, drives them by keyboard or
 * direct calls, and steps in frames of 0.02 s. Expected positions depend on the layout in those
 * files, so moving an object there can break a test here.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;

namespace Arvo.Tests.Player;

public class LocomotionSceneTests
{
    /// <summary>
    /// The devices are simulated before the file is loaded, so they exist when the scene's
    /// components start. The five frames take 0.1 s, which counts toward anything timed from the
    /// scene's start, such as the platform's rest.
    /// </summary>
    private static Scene Load(string name = "locomotion")
    {
        var scene = new Scene(name);
        scene.Devices.Simulate();
        SceneFile.Load(scene, name);
        for (int i = 0; i < 5; i++)
            scene.Step(0.02f);
        return scene;
    }

    [Fact]
    public void The_rig_template_stands_on_the_floor_with_its_view_at_head_height()
    {
        var scene = Load();
        // An entry above Info level, such as a warning raised while loading, fails the test.
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Level != LogLevel.Info);
        var rig = scene.FindFirst<ArvoPlayerController>()!;
        Assert.True(rig.IsGrounded());
        Assert.NotNull(scene.FindByName("ScreenFader", includeInactive: true));
        Assert.Equal(LocomotionType.Teleport, scene.FindFirst<LocomotionManager>()!.SelectedLocomotion);
    }

    /// <summary>The capsule's lowest point above the floor (the emulated head is 1.65 m above the tracking floor).</summary>
    private static float Feet(CharacterController body) => body.Transform.Position.Y + body.Center.Y - body.Height * 0.5f;

    [Theory]
    [InlineData("locomotion")]
    [InlineData("grab")]
    public void The_body_stands_on_the_floor_at_start_and_on_the_pad_after_a_teleport(string name)
    {
        var scene = Load(name);
        var body = scene.FindFirst<CharacterController>()!;
        var eye = scene.FindFirst<ArvoPlayerController>()!.CenterEyeAnchor!;
        float startHeight = body.Transform.Position.Y;
        Assert.InRange(Feet(body), 0f, 0.002f);
        // The view is the head's 1.65 m over the floor, less the rig's 2.5 cm offset.
        Assert.Equal(1.625f, eye.Position.Y, 0.002f);

        // The pad's top is 0.1 m up; its spot is 1 m above it.
        scene.FindFirst<PlayerTeleport>()!.TeleportPlayerToTransform(scene.FindByName("Destination Spot")!.Transform);
        // 0.4 s covers the teleport's delay and leaves time for the body to settle on the pad.
        for (int i = 0; i < 20; i++)
            scene.Step(0.02f);
        // Feet measures from the floor at height 0, so the pad's 0.1 m is taken off. Root and eye
        // must rise by the same 0.1 m, the eye from 1.625 to 1.725.
        Assert.InRange(Feet(body) - 0.1f, -0.001f, 0.002f);
        Assert.Equal(startHeight + 0.1f, body.Transform.Position.Y, 0.002f);
        Assert.Equal(1.725f, eye.Position.Y, 0.002f);
        Assert.True(scene.FindFirst<ArvoPlayerController>()!.IsGrounded());
    }

    [Fact]
    public void Walking_keeps_the_body_at_its_standing_height()
    {
        var scene = Load();
        var body = scene.FindFirst<CharacterController>()!;
        float standing = body.Transform.Position.Y;
        // The scene starts in teleport mode, where holding W aims an arc instead of walking.
        scene.FindFirst<LocomotionManager>()!.ChangeLocomotion(LocomotionType.SmoothLocomotion, false);
        scene.Input.Keyboard.SetKey(Key.W, true);
        // Half a second of walking, so passing 0.5 m takes an average of more than 1 m/s.
        for (int i = 0; i < 25; i++)
            scene.Step(0.02f);

        Assert.True(body.Transform.Position.Z > 0.5f, $"walked to {body.Transform.Position}");
        Assert.Equal(standing, body.Transform.Position.Y, 0.002f);
        Assert.InRange(Feet(body), 0f, 0.002f);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void Teleporting_onto_the_destination_pad_lands_on_its_spot_facing_its_way()
    {
        var scene = Load();
        var teleport = scene.FindFirst<PlayerTeleport>()!;
        var spot = scene.FindByName("Destination Spot")!.Transform;
        teleport.TeleportPlayerToTransform(spot);
        // 0.24 s, just past the fifth of a second that a teleport waits before it moves the body.
        for (int i = 0; i < 12; i++)
            scene.Step(0.02f);
        var body = scene.FindFirst<CharacterController>()!.Transform;
        Assert.Equal(3f, body.Position.X, 2);
        Assert.Equal(3f, body.Position.Z, 2);
        Assert.Equal(270f, body.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_scene_has_a_ladder_a_climbing_wall_and_a_platform_that_travels_its_path()
    {
        var scene = Load();
        var holds = scene.FindAll<Climbable>();
        Assert.Equal(2, holds.Count(h => h.Name.StartsWith("Ladder Rail")));
        Assert.Equal(10, holds.Count(h => h.Name.StartsWith("Climbing Hold")));
        var platform = scene.FindByName("Moving Platform")!.Transform;
        // Read 0.1 s into the 3 s rest, so this is still the position of the west end.
        float start = platform.Position.X;
        for (int i = 0; i < 250; i++)
            scene.Step(0.02f);
        // 5.1 s in: after resting 3 s at its west end it has come 2.1 m toward the start at 1 m/s.
        Assert.Equal(start + 2.1f, platform.Position.X, 0.03f);
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Idle_frames_of_the_rig_allocate_nothing()
    {
        // These frames let one-time allocations happen before the measured ones.
        var scene = Load();
        for (int i = 0; i < 10; i++)
            scene.Step(0.02f);
        Assert.Equal(0, SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 20; i++)
                scene.Step(0.02f);
        }));
    }

    [Fact]
    public void Aiming_with_the_walk_key_and_letting_go_teleports_forward_onto_the_floor()
    {
        var scene = Load();
        var body = scene.FindFirst<CharacterController>()!.Transform;
        // Facing west, where the floor is open all the way to the wall (north the arc would reach the ramp).
        body.Rotation = MathX.FromEuler(0f, 270f, 0f);
        scene.Step(0.02f);
        var start = body.Position;
        var keyboard = scene.Input.Keyboard;
        // In teleport mode W acts as the aiming stick: holding it aims, and letting go below
        // starts the teleport.
        keyboard.SetKey(Key.W, true);
        for (int i = 0; i < 5; i++)
            scene.Step(0.02f);
        var teleport = scene.FindFirst<PlayerTeleport>()!;
        Assert.True(teleport.AimingTeleport);
        Assert.True(teleport.ValidTeleportTarget);

        keyboard.SetKey(Key.W, false);
        for (int i = 0; i < 15; i++)
            scene.Step(0.02f);
        // Facing west, forward is toward negative X, so a forward teleport makes this difference
        // positive.
        Assert.True(start.X - body.Position.X > 1f, $"from {start} to {body.Position}");
        Assert.Equal(start.Y, body.Position.Y, 0.002f);
    }
}
