/*
 * Checks how a rigid-body rig rests, walks and follows the head on a floor. StandingRig drops it
 * from 30 cm and steps until it lies still, and the tests that need a settled rig start from
 * there; the resting-height test makes its own drop because it changes the head during it. A frame
 * lasts 0.02 s, so frame counts turn directly into times and distances.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Player;

/// <summary>The rigid-body rig as smooth locomotion sets it up (rigid body, capsule and foot sphere) on a floor.</summary>
public class RigidbodyRigTests
{
    private static TestRig StandingRig()
    {
        var rig = new TestRig(RigParts.Player, start: new Vector3(0f, 0.3f, 0f));
        // The type is chosen before the first step so that the set-up, which runs while stepping,
        // already finds it.
        rig.Root.AddComponent<SmoothLocomotion>().ControllerType = PlayerControllerType.Rigidbody;
        rig.Step(60); // falls the 30 cm, lands and comes to rest
        return rig;
    }

    /// <summary>
    /// Smooth locomotion adds the rigid body, not the test, so call this only on a rig that has
    /// been stepped.
    /// </summary>
    private static RigidBody Body(TestRig rig) => rig.Root.GetComponent<RigidBody>()!;

    [Fact]
    public void Identical_runs_come_to_rest_in_the_same_pose_to_the_last_bit()
    {
        (Vector3, Quaternion, float) Run()
        {
            var rig = StandingRig();
            // An off-centre head and a slanting walk bring the body into a less trivial state
            // before it comes to rest, which gives differences between runs a chance to show.
            rig.Head.LocalPosition += new Vector3(0.05f, 0f, 0.02f);
            rig.LeftStick(new Vector2(0.3f, 1f));
            rig.Step(20);
            rig.LeftStick(Vector2.Zero);
            rig.Step(60);
            var capsule = rig.Root.GetComponent<CapsuleCollider>()!;
            return (Body(rig).Position, Body(rig).Rotation, capsule.Height);
        }

        var first = Run();
        // Other worlds in between change the physics library's global ids, which must not matter.
        _ = StandingRig();
        // The tuples are compared without a tolerance, so a difference in the last bit of
        // position, rotation or capsule height fails the test.
        Assert.Equal(first, Run());
    }

    [Fact]
    public void The_resting_height_does_not_depend_on_the_head_heights_that_came_before()
    {
        float Rest(params float[] headHeights)
        {
            var rig = new TestRig(RigParts.Player, start: new Vector3(0f, 0.3f, 0f));
            rig.Root.AddComponent<SmoothLocomotion>().ControllerType = PlayerControllerType.Rigidbody;
            // Each height holds for 0.2 s, so the capsule is resized while the rig is still
            // falling and landing as well as afterwards.
            foreach (float height in headHeights)
            {
                rig.Head.LocalPosition = new Vector3(0f, height, 0f);
                rig.Step(10);
            }
            rig.Step(60);
            return Body(rig).Position.Y;
        }

        float steady = Rest(1.6f);
        // Both runs finish at a head height of 1.6, so only the history differs; a capsule resize
        // that left the body displaced would show up here.
        Assert.Equal(steady, Rest(1.8f, 1.2f, 1.7f, 1.6f), 0.001f);
        // Feet (the bottom of the foot sphere, 1 mm below the origin) on the floor, give or take the contact slop.
        Assert.InRange(steady - 0.001f, -0.011f, 0.001f);
    }

    [Fact]
    public void Walking_on_the_floor_the_rig_stays_grounded_and_at_walking_speed()
    {
        var rig = StandingRig();
        var locomotion = rig.Root.GetComponent<SmoothLocomotion>()!;
        var body = Body(rig);
        rig.LeftStick(new Vector2(0f, 1f));

        for (int frame = 1; frame <= 100; frame++)
        {
            rig.Step();
            Assert.True(locomotion.IsGrounded(), $"airborne in frame {frame}");
            var horizontal = new Vector2(body.Velocity.X, body.Velocity.Z).Length();
            Assert.True(horizontal <= locomotion.MaxHorizontalVelocity + 0.01f, $"{horizontal} m/s in frame {frame}");
        }

        Assert.True(body.Velocity.Z > 0.95f * locomotion.MovementSpeed, "walks at full stick");
        Assert.InRange(body.Position.Y, -0.02f, 0.02f);
        // 100 frames are two seconds. At 1.25 m/s the rig may cover 2.375 to 2.51 m, the lower
        // limit leaving 5 % for getting up to speed.
        Assert.InRange(body.Position.Z, 0.95f * 2f * locomotion.MovementSpeed, 2f * locomotion.MovementSpeed + 0.01f);
    }

    [Fact]
    public void Standing_on_the_floor_a_small_head_move_moves_the_body_and_logs_nothing()
    {
        var rig = StandingRig();
        var start = rig.Root.Transform.Position;

        rig.Head.LocalPosition += new Vector3(0.05f, 0f, 0.03f);
        rig.Step();

        // The whole head move must reach the body within this single frame, not be spread over
        // several.
        Assert.Equal(start.X + 0.05f, rig.Root.Transform.Position.X, 4);
        Assert.Equal(start.Z + 0.03f, rig.Root.Transform.Position.Z, 4);
        Assert.Empty(rig.Scene.LogBook.Entries);
    }
}
