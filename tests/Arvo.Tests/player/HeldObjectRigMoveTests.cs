/*
 * Checks that a grabbed item does not drift in the hand when the whole rig is moved. Cases crosses
 * three grab physics modes with the three rig moves, which gives nine runs of the one theory. Each
 * run grabs an item, notes its position in the hand's local space, moves the rig through a real
 * locomotion component and compares the local position again.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Tests.Grab;

namespace Arvo.Tests.Player;

/// <summary>A held object keeps its place in the hand while the rig teleports, snap-turns and walks.</summary>
public class HeldObjectRigMoveTests
{
    public enum RigMove { Teleport, SnapTurn, Walk }

    private const ControllerHand R = ControllerHand.Right;

    public static TheoryData<GrabPhysics, RigMove> Cases()
    {
        var data = new TheoryData<GrabPhysics, RigMove>();
        foreach (var physics in new[] { GrabPhysics.PhysicsJoint, GrabPhysics.Velocity, GrabPhysics.Kinematic })
            foreach (var move in Enum.GetValues<RigMove>())
                data.Add(physics, move);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_held_object_stays_within_a_millimetre_of_its_place_in_the_hand(GrabPhysics mode, RigMove move)
    {
        var rig = TestRig.Started();
        var root = rig.TrackingSpace.Parent!.SceneObject;
        var item = rig.AddItem("Held", rig.Right.Transform.Position + new Vector3(0f, 0f, 0.05f), g => g.GrabPhysics = mode);
        rig.PutInReach(rig.Right, item);
        rig.SetGrip(R, 1f);
        // Lets the grab settle, so that the position recorded below is one at rest.
        rig.Step(50);
        Assert.True(item.BeingHeld);
        var hand = rig.Right.Transform;
        // Measured in the hand's space, the position stays the same under any move or turn that
        // hand and item share.
        var localBefore = hand.InverseTransformPoint(item.Transform.Position);
        var startPosition = hand.Position;
        var startRotation = hand.Rotation;

        switch (move)
        {
            case RigMove.Teleport:
                var teleport = root.AddComponent<PlayerTeleport>();
                teleport.TeleportPlayer(new Vector3(4f, 0f, -3f), MathX.FromEuler(0f, 90f, 0f));
                // The teleport lands some frames after the call, so the frames run until the root
                // arrives.
                rig.StepUntil(() => root.Transform.Position.X == 4f, maxFrames: 20);
                break;
            case RigMove.SnapTurn:
                root.AddComponent<PlayerRotation>();
                // One frame with the stick at rest comes first, so the push that follows reads as
                // a fresh flick.
                rig.Step();
                rig.Xr.RightController.Set(Arvo.Platform.XR.CommonUsages.Primary2DAxis, new Vector2(1f, 0f));
                rig.Step();
                break;
            case RigMove.Walk:
                var body = root.AddComponent<CharacterController>();
                body.Radius = 0.1f;
                body.Height = 0.4f;
                // Half the height, which puts the capsule's lowest point at the root's origin.
                body.Center = new Vector3(0f, 0.2f, 0f);
                root.AddComponent<SmoothLocomotion>();
                rig.Xr.LeftController.Set(Arvo.Platform.XR.CommonUsages.Primary2DAxis, new Vector2(0f, 1f));
                rig.Step(50);
                break;
        }

        // The rig really moved the hand.
        Assert.True(Vector3.Distance(startPosition, hand.Position) > 1f || MathX.Angle(startRotation, hand.Rotation) > 40f);
        var localAfter = hand.InverseTransformPoint(item.Transform.Position);
        Assert.True(Vector3.Distance(localBefore, localAfter) < 0.001f, $"moved {Vector3.Distance(localBefore, localAfter)} m in the hand");
        Assert.True(item.BeingHeld);
    }
}
