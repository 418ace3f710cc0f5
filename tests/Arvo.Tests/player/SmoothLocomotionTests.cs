/*
 * Drives smooth locomotion through stick, trigger and jump calls and measures the movement that
 * results. Most tests use a character controller placed at standing height, while the jump test
 * lets the component build a rigid body instead. The rig comes back from CharacterRig without
 * having been stepped, so a test steps it before it relies on grounding or on the start position.
 * The move events are static and therefore shared between tests, so handlers must be taken off
 * again.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;

namespace Arvo.Tests.Player;

public class SmoothLocomotionTests
{
    /// <summary>Root height at which the character controller's feet (centre 0, skin 0.08) touch the floor.</summary>
    private const float StandingHeight = 0.8275f;

    /// <summary>
    /// The controller is added before the locomotion so that the locomotion finds one on the root
    /// when it starts. Sprint is bound to the left trigger, which the tests press through the XR
    /// device.
    /// </summary>
    private static (TestRig Rig, SmoothLocomotion Locomotion) CharacterRig()
    {
        var rig = new TestRig(RigParts.Player, start: new Vector3(0f, StandingHeight, 0f));
        rig.Root.AddComponent<CharacterController>();
        var locomotion = rig.Root.AddComponent<SmoothLocomotion>();
        locomotion.SprintInput = new() { ControllerBinding.LeftTrigger };
        return (rig, locomotion);
    }

    /// <summary>
    /// 50 frames make one second, so each expected distance is also a speed. Sprinting multiplies
    /// walking by 1.5 (1.25 to 1.875) but strafing only by 1.25 (1 to 1.25).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0f, 1.25f)]
    [InlineData(0f, 1f, true, 0f, 1.875f)]
    [InlineData(1f, 0f, true, 1.25f, 0f)]
    [InlineData(1f, 0f, false, 1f, 0f)]
    public void Full_stick_for_a_second_walks_strafes_and_sprints_at_the_set_speeds(float x, float y, bool sprint, float expectedX, float expectedZ)
    {
        var (rig, _) = CharacterRig();
        rig.Step();
        Assert.True(rig.PlayerController.IsGrounded());
        rig.LeftStick(new Vector2(x, y));
        rig.Xr.LeftController.Set(CommonUsages.Trigger, sprint ? 1f : 0f);
        var start = rig.Root.Transform.Position;
        rig.Step(50);

        var moved = rig.Root.Transform.Position - start;
        Assert.Equal(expectedX, moved.X, 3);
        Assert.Equal(expectedZ, moved.Z, 3);
    }

    [Fact]
    public void The_strongest_of_several_axes_steers()
    {
        var (rig, locomotion) = CharacterRig();
        locomotion.inputAxis = new() { InputAxis.LeftThumbStickAxis, InputAxis.RightThumbStickAxis };
        rig.LeftStick(new Vector2(0f, 0.3f));
        rig.RightStick(new Vector2(0f, 0.8f));
        rig.Step();
        // The stronger stick wins outright; adding the two would give 1.1 and averaging them 0.55.
        Assert.Equal(new Vector2(0f, 0.8f), locomotion.GetMovementAxis());
    }

    [Fact]
    public void Each_move_is_announced_before_and_after_and_none_without_input()
    {
        var (rig, locomotion) = CharacterRig();
        int before = 0, after = 0;
        float zSeenBefore = float.NaN;
        rig.Step();
        SmoothLocomotion.OnBeforeMoveAction onBefore = () =>
        {
            before++;
            // Records where the rig stands when the event fires; a 0 here shows that the move had
            // not yet been applied.
            zSeenBefore = rig.Root.Transform.Position.Z;
        };
        SmoothLocomotion.OnAfterMoveAction onAfter = () => after++;
        SmoothLocomotion.OnBeforeMove += onBefore;
        SmoothLocomotion.OnAfterMove += onAfter;
        // The finally block takes the handlers off even when an assertion fails, as the static
        // events would otherwise keep calling them in later tests.
        try
        {
            rig.LeftStick(new Vector2(0f, 1f));
            rig.Step();
            Assert.Equal((1, 1), (before, after));
            Assert.Equal(0f, zSeenBefore);
            // Magnitude is the distance of one frame: 1.25 m/s for 0.02 s is 0.025.
            Assert.Equal(0.025f, locomotion.Magnitude);

            // The stick is still held forward, so the unchanged counts come from this switch
            // alone.
            locomotion.AllowInput = false;
            rig.Step(5);
            Assert.Equal((1, 1), (before, after));
        }
        finally
        {
            SmoothLocomotion.OnBeforeMove -= onBefore;
            SmoothLocomotion.OnAfterMove -= onAfter;
        }
    }

    [Fact]
    public void A_rigid_body_jumps_at_most_every_fifth_of_a_second_and_then_withholds_steering_for_a_tenth()
    {
        var rig = new TestRig(RigParts.Player);
        rig.Root.AddComponent<SmoothLocomotion>().ControllerType = PlayerControllerType.Rigidbody;
        rig.Step(20);
        var locomotion = rig.Root.GetComponent<SmoothLocomotion>()!;
        var body = rig.Root.GetComponent<RigidBody>()!;
        Assert.NotNull(rig.Root.GetComponent<CapsuleCollider>());
        Assert.Equal(-0.087f, rig.PlayerController.DistanceFromGroundOffset);

        float before = body.Velocity.Y;
        locomotion.DoRigidBodyJump();
        Assert.Equal(before + 3f, body.Velocity.Y, 3);
        // No time has passed since the first jump, so this one must be ignored; otherwise the
        // speed would rise by 6 and not by 3.
        locomotion.DoRigidBodyJump();
        Assert.Equal(before + 3f, body.Velocity.Y, 3);

        rig.LeftStick(new Vector2(0f, 1f));
        // 0.08 s after the jump steering is still withheld. Three more frames make 0.14 s, past
        // the tenth of a second, and the held stick takes effect.
        rig.Step(4);
        Assert.Equal(0f, new Vector2(body.Velocity.X, body.Velocity.Z).Length(), 3);
        rig.Step(3);
        Assert.True(body.Velocity.Z > 0.5f);
    }

    [Fact]
    public void Steady_walking_allocates_nothing_per_frame()
    {
        var (rig, _) = CharacterRig();
        rig.Scene.CreateObject("Crate").AddComponent<Grabbable>();
        rig.LeftStick(new Vector2(0.3f, 1f));
        // Ten frames of warm-up keep one-time allocations out of the measured run.
        rig.Step(10);
        Assert.Equal(0, SteadyState.AllocatedBytes(() => rig.Step(20)));
    }
}
