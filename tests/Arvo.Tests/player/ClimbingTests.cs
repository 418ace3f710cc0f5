using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Player;

/// <summary>Climbing on the shipped rig: hands on holds move the body, through real physics.</summary>
public class ClimbingTests
{
    /// <summary>
    /// A 2 m high block whose front face is 0.6 m ahead of the player, with a ladder on that face: two climbable
    /// rails 0.56 m apart, reaching 1.2 m above the top as a ladder's stiles do, so the player passes between them.
    /// </summary>
    private static (TestRig Rig, Climbable Left, Climbable Right) LadderScene(bool rigidBody = false)
    {
        var rig = TestRig.FromTemplate(Vector3.Zero, rigidBody);
        rig.AddBox("Block", new Vector3(0f, 1f, 1.6f), new Vector3(2f, 2f, 2f));
        Climbable Rail(float x) =>
            rig.AddBox("Rail", new Vector3(x, 1.6f, 0.57f), new Vector3(0.04f, 3.2f, 0.04f)).AddComponent<Climbable>();
        var holds = (Rail(-RailX), Rail(RailX));
        rig.Step(50);
        return (rig, holds.Item1, holds.Item2);
    }

    private const float RailX = 0.28f;

    /// <summary>Moves a hand in a straight line through the tracking space over some frames.</summary>
    private static void MoveHand(TestRig rig, ControllerHand side, Vector3 from, Vector3 to, int frames = 15)
    {
        for (int i = 1; i <= frames; i++)
        {
            rig.PlaceController(side, Vector3.Lerp(from, to, i / (float)frames));
            rig.Step();
        }
    }

    private static readonly Vector3 High = new(0f, 1.3f, 0.55f), Low = new(0f, 0.7f, 0.55f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ladder_climbed_hand_over_hand_puts_the_player_on_top(bool rigidBody)
    {
        var (rig, leftRail, rightRail) = LadderScene(rigidBody);
        var hands = new[] { ControllerHand.Left, ControllerHand.Right };
        var side = new Vector3(RailX, 0f, 0f);

        for (int pull = 0; pull < 4; pull++)
        {
            var hand = hands[pull % 2];
            var other = hands[(pull + 1) % 2];
            var offset = hand == ControllerHand.Left ? -side : side;
            rig.PlaceController(hand, High + offset);
            rig.Step();
            rig.SetGrip(hand, 1f);
            rig.Step();
            var grabber = hand == ControllerHand.Left ? rig.Left : rig.Right;
            Assert.Same(hand == ControllerHand.Left ? leftRail : rightRail, grabber.HeldGrabbable);
            rig.SetGrip(other, 0f);
            rig.Step();
            Assert.True(rig.Climbing.GrippingAtLeastOneClimbable());
            Assert.True(rig.PlayerController.IsClimbing);
            Assert.False(rig.Locomotion.UpdateMovement);
            MoveHand(rig, hand, High + offset, Low + offset);
        }
        Assert.True(rig.Feet > 2.1f, $"climbed only to {rig.Feet}");

        // Over the top: the hand on the ladder pushed back toward the body moves the body forward.
        var last = hands[3 % 2];
        var lastOffset = last == ControllerHand.Left ? -side : side;
        MoveHand(rig, last, Low + lastOffset, Low + lastOffset - new Vector3(0f, 0f, 0.9f), 20);
        rig.SetGrip(last, 0f);
        rig.Step(50);

        Assert.False(rig.PlayerController.IsClimbing);
        Assert.True(rig.Locomotion.UpdateMovement);
        Assert.True(rig.Body.Z > 0.75f, $"still at {rig.Body}");
        Assert.InRange(rig.Feet, 1.98f, 2.02f);
        Assert.True(rig.PlayerController.IsGrounded() || rig.Locomotion.IsGrounded(), "stands on top");
    }

    [Fact]
    public void Letting_go_mid_climb_pushes_off_and_falls_back_to_the_floor()
    {
        var (rig, _, _) = LadderScene();
        var side = new Vector3(-RailX, 0f, 0f);
        rig.PlaceController(ControllerHand.Left, High + side);
        rig.Step();
        rig.SetGrip(ControllerHand.Left, 1f);
        rig.Step();
        MoveHand(rig, ControllerHand.Left, High + side, Low + side, 10);
        float top = rig.Feet;
        Assert.True(top > 0.5f, $"climbed only to {top}");
        // Still pulling down when the hand opens: the body keeps rising a little, then gravity takes it.
        rig.SetGrip(ControllerHand.Left, 0f);
        rig.Step();
        float highest = rig.Feet;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            highest = MathF.Max(highest, rig.Feet);
        }
        Assert.True(highest > top + 0.05f, $"no push-off: {top} then {highest}");
        Assert.InRange(rig.Feet, -0.01f, 0.01f);
    }
}
