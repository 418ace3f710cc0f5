/*
 * Walks the template rig under real physics and judges it by how far its body travels. The speed
 * test runs one script with each body kind and compares the results, while the other tests send
 * the rigid body up a step and hold it under a speed cap. Each run first steps 50 frames without
 * input, so that settling does not count as walking.
 */
using System.Numerics;

namespace Arvo.Tests.Player;

/// <summary>The rigid-body rig walks like the character-controller rig, on the shipped rig with real physics.</summary>
public class RigidbodyRigSpeedTests
{
    /// <summary>Horizontal speed over the second second of walking with the stick held forward at <paramref name="stick"/>.</summary>
    private static float WalkingSpeed(bool rigidBody, float stick)
    {
        var rig = TestRig.FromTemplate(Vector3.Zero, rigidBody);
        rig.Step(50);
        rig.LeftStick(new Vector2(0f, stick));
        rig.Step(50);
        var from = rig.Body;
        rig.Step(50);
        var moved = rig.Body - from;
        // The measured 50 frames last one second, so the distance in metres is already the speed
        // in metres per second.
        return new Vector2(moved.X, moved.Z).Length();
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Speed_follows_the_stick_as_the_character_controllers_does(float stick)
    {
        float character = WalkingSpeed(rigidBody: false, stick);
        float rigid = WalkingSpeed(rigidBody: true, stick);
        // The fixed centimetre keeps the tolerance usable at low speeds; at 1.25 m/s it allows
        // 0.0725 in all.
        Assert.Equal(character, rigid, 0.05f * character + 0.01f);
        if (stick == 1f)
            Assert.Equal(new SmoothLocomotion().MovementSpeed, rigid, 0.05f);
    }

    [Fact]
    public void The_rigid_body_rig_walks_up_a_step_of_step_height()
    {
        var rig = TestRig.FromTemplate(Vector3.Zero, rigidBody: true);
        // The top face lies at 0.05 + 0.05 = 0.1 and the near edge at z = 3 - 2 = 1, so a rig that
        // gets past 1.8 has climbed and not just touched the step.
        rig.AddBox("Step", new Vector3(0f, 0.05f, 3f), new Vector3(4f, 0.1f, 4f));
        rig.Step(50);
        rig.LeftStick(new Vector2(0f, 1f));
        rig.Step(100);
        Assert.True(rig.Body.Z > 1.8f, $"stopped at {rig.Body}");
        Assert.InRange(rig.Feet, 0.085f, 0.11f);
    }

    [Fact]
    public void The_speed_cap_holds_in_every_step_of_a_walk()
    {
        var rig = TestRig.FromTemplate(Vector3.Zero, rigidBody: true);
        rig.Locomotion.MaxHorizontalVelocity = 0.8f;
        rig.Step(50);
        rig.LeftStick(new Vector2(0.6f, 1f));
        for (int frame = 1; frame <= 50; frame++)
        {
            rig.Step();
            var v = rig.Rigid!.Velocity;
            // Checked after each frame because a single step over the cap would not show in an
            // average or in the final speed.
            Assert.True(new Vector2(v.X, v.Z).Length() <= 0.8f + 0.001f, $"{v} in frame {frame}");
        }
    }
}
