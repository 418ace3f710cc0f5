/*
 * Drives the player controller through complete simulated rigs and checks what it does to the
 * body, the camera rig and the ground reading. Each test builds its own TestRig, adds the kind of
 * body it needs, and only then steps the scene, so the controller meets that body on its first
 * frame. After that a test changes the head or body pose, steps again and compares world
 * positions. The cases cover the height band, sizing the body to the head, ground distance, and
 * moving or turning the body under a head that must stay put in the world.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Player;

public class ArvoPlayerControllerTests
{
    /// <summary>
    /// Call it before the first Step. The body is kinematic, so gravity and contacts don't move it
    /// and a changed position comes from the code under test or from the test itself.
    /// </summary>
    private static (RigidBody Body, CapsuleCollider Capsule) MakeRigidRig(TestRig rig)
    {
        var body = rig.Root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var capsule = rig.Root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        return (body, capsule);
    }

    /// <summary>
    /// A height of -7000 lies outside both bands, yet only the first row respawns: a minimum and
    /// maximum that are both 0 switch the check off, so the body stays where it was put.
    /// </summary>
    [Theory]
    [InlineData(-6000f, 6000f, true)]
    [InlineData(0f, 0f, false)]
    public void Leaving_the_height_band_returns_the_body_to_its_start_unless_the_band_is_off(float min, float max, bool respawns)
    {
        var rig = new TestRig(RigParts.Body, start: new Vector3(1f, 0.2f, 2f));
        var (body, _) = MakeRigidRig(rig);
        rig.PlayerController.MinElevation = min;
        rig.PlayerController.MaxElevation = max;
        // This step runs while the body is still at its start, before the test throws it out of
        // the band; the expected 0.2 is the height it had here.
        rig.Step();

        body.Position = new Vector3(1f, -7000f, 2f);
        rig.Step();

        Assert.Equal(respawns, rig.Logged("Player out of bounds; Returning to initial position."));
        Assert.Equal(respawns ? 0.2f : -7000f, body.Position.Y, 3);
    }

    /// <summary>
    /// With a headset the height is the head's 0.5 m less the 0.025 offset, so 0.475. Without one
    /// that would be too short, so the 1 m minimum applies and the camera rig rises to -0.025 +
    /// 1.65 = 1.625.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1.625f)]
    [InlineData(true, 0.475f, -0.025f)]
    public void Without_a_headset_the_body_is_at_least_1_m_and_the_view_is_raised_by_1_65_m(bool headset, float height, float cameraRigY)
    {
        var rig = new TestRig(RigParts.Player);
        var (_, capsule) = MakeRigidRig(rig);
        rig.Head.LocalPosition = new Vector3(0f, 0.5f, 0f);
        if (!headset)
            rig.Xr.Disconnect(rig.Xr.Headset);
        rig.Step(3);

        Assert.Equal(height, capsule.Height, 4);
        Assert.Equal(height * 0.5f + 0.16f, capsule.Center.Y, 4);
        // Camera rig: offset −0.025 above the feet (the origin, where the foot sphere below the capsule ends), plus 1.65 without a headset.
        Assert.Equal(cameraRigY, rig.CameraRig.LocalPosition.Y, 4);
    }

    /// <summary>
    /// With the floor at height 0, a gap of 0.0004 rounds down to 0 and 0.0026 rounds up to 0.003.
    /// </summary>
    [Theory]
    [InlineData(0.0004f, 0f)]
    [InlineData(0.0026f, 0.003f)]
    [InlineData(0.25f, 0.25f)]
    public void The_ground_gap_is_rounded_to_millimetres_and_near_zero_is_exactly_zero(float gap, float expected)
    {
        // A rig without a body measures from its own origin, 0.0875 m above its feet.
        var rig = new TestRig(RigParts.Player, start: new Vector3(0f, 0.0875f + gap, 0f));
        rig.Step(2);
        // Compared without a tolerance, so the rounded result must be the very float the literal
        // gives.
        Assert.Equal(expected, rig.PlayerController.DistanceFromGround);
        // 0 and 0.003 fall within the 0.007 limit and count as grounded; 0.25 doesn't.
        Assert.Equal(expected <= 0.007f, rig.PlayerController.IsGrounded());
    }

    /// <summary>
    /// The feet hang about 24.9 m above the floor, beyond the 20 m reach. Since the miss is
    /// reported as the largest float, a "close enough" comparison fails without a special case.
    /// </summary>
    [Fact]
    public void Nothing_below_within_20_m_reads_as_the_largest_float_and_not_grounded()
    {
        var rig = new TestRig(RigParts.Player, start: new Vector3(0f, 25f, 0f));
        rig.Step(2);
        Assert.Equal(float.MaxValue, rig.PlayerController.DistanceFromGround);
        Assert.False(rig.PlayerController.IsGrounded());
    }

    /// <summary>
    /// The body starts 1.5 m high and must grow for 1.6 and 1.9 but shrink for 1.0. For 1.6 the
    /// height becomes 1.6 - 0.025 - 0.001 = 1.574, the last term being the skin width. The centre
    /// has to move with it, to -1 + 0.787 = -0.213, or the feet would leave the floor.
    /// </summary>
    [Theory]
    [InlineData(1.6f)]
    [InlineData(1.0f)]
    [InlineData(1.9f)]
    public void A_character_body_sized_to_the_head_keeps_its_feet_on_the_floor_and_the_view_at_head_height(float headHeight)
    {
        // Feet 1 m below the root, on the floor: height 1.5 about a centre 0.25 m below the root.
        var rig = new TestRig(RigParts.Player, start: new Vector3(0f, 1f, 0f));
        var body = rig.Root.AddComponent<CharacterController>();
        body.Height = 1.5f;
        body.Center = new Vector3(0f, -0.25f, 0f);
        body.SkinWidth = 0.001f;
        rig.Head.LocalPosition = new Vector3(0f, headHeight, 0f);
        rig.Step(3);

        Assert.Equal(headHeight - 0.025f - 0.001f, body.Height, 4);
        Assert.Equal(-1f, body.Center.Y - body.Height * 0.5f, 4);
        Assert.Equal(1f, rig.Root.Transform.Position.Y, 4);
        Assert.Equal(headHeight - 0.025f, rig.Head.Position.Y, 4);
        Assert.True(rig.PlayerController.IsGrounded());
    }

    /// <summary>
    /// The head's step in the room has to become a step of the root, with the camera rig shifted
    /// back by the same 0.3 m; without that shift the player would see the move twice.
    /// </summary>
    [Fact]
    public void Walking_30_cm_in_the_room_moves_the_body_and_not_the_view()
    {
        var rig = new TestRig(RigParts.Player, start: new Vector3(0f, 1f, 0f));
        rig.Root.AddComponent<CharacterController>();
        rig.Step(2);
        var headBefore = rig.Head.Position;

        rig.Head.LocalPosition += new Vector3(0.3f, 0f, 0f);
        // Taken after the head moves but before the controller reacts, so it is the world position
        // the view must still have after the step.
        var headWalked = rig.Head.Position;
        rig.Step();

        Assert.Equal(0.3f, rig.Root.Transform.Position.X, 4);
        Assert.Equal(0f, rig.Root.Transform.Position.Z, 4);
        Assert.Equal(headWalked.X, rig.Head.Position.X, 4);
        Assert.Equal(headWalked.Z, rig.Head.Position.Z, 4);
        Assert.Equal(headBefore.X + 0.3f, rig.Head.Position.X, 4);
    }

    /// <summary>
    /// The head is pitched by 10 as well as turned by 30, but the body takes over only the turn.
    /// The tracking space must turn back by as much, or the view would swing to 60.
    /// </summary>
    [Fact]
    public void The_body_turns_to_the_heads_yaw_while_the_view_stays()
    {
        var rig = new TestRig(RigParts.Player, start: new Vector3(0f, 1f, 0f));
        rig.Root.AddComponent<CharacterController>();
        rig.Step();
        rig.Head.LocalRotation = MathX.FromEuler(10f, 30f, 0f);
        var view = rig.Head.Rotation;
        rig.Step();

        Assert.Equal(30f, rig.Root.Transform.EulerAngles.Y, 2);
        Assert.True(MathX.Angle(view, rig.Head.Rotation) < 0.01f);
    }

    /// <summary>
    /// The shelf is centred on the new spot, 0.3 m to the side, and its underside is 0.45 m above
    /// the rig's starting height. In the blocked case the root stays at 0 and the log names the
    /// obstacle.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rigid_body_rig_follows_the_head_unless_something_is_above_the_new_spot(bool blocked)
    {
        var rig = new TestRig(RigParts.Body, start: new Vector3(0f, 5f, 0f));
        var (body, _) = MakeRigidRig(rig);
        rig.Root.AddComponent<SmoothLocomotion>().ControllerType = PlayerControllerType.Rigidbody;
        if (blocked)
            rig.AddBox("Shelf", new Vector3(0.3f, 5.5f, 0f), new Vector3(0.2f, 0.1f, 0.2f));
        rig.Step(2);

        rig.Head.LocalPosition += new Vector3(0.3f, 0f, 0f);
        rig.Step();

        Assert.Equal(blocked ? 0f : 0.3f, rig.Root.Transform.Position.X, 4);
        Assert.Equal(blocked, rig.Logged("Player move blocked by Shelf"));
    }

    [Fact]
    public void A_standalone_constraint_keeps_its_controller_under_the_head_without_moving_the_view()
    {
        var rig = new TestRig(RigParts.Player, start: new Vector3(0f, 1f, 0f));
        // With the controller's own following switched off, the constraint alone has to bring the
        // body under the head.
        rig.PlayerController.MoveCharacterWithCamera = false;
        var body = rig.Scene.CreateObject("Body", rig.Root);
        body.Layer = TestRig.PlayerLayer;
        body.AddComponent<CharacterController>().Radius = 0.2f;
        body.AddComponent<CharacterConstraint>();
        rig.Step(2);

        rig.Head.LocalPosition += new Vector3(0f, 0f, 0.3f);
        var head = rig.Head.Position;
        rig.Step();

        Assert.Equal(head.Z, body.Transform.Position.Z, 3);
        // An exact comparison: the constraint may move its own object but must not shift the
        // camera at all.
        Assert.Equal(head, rig.Head.Position);
    }
}
