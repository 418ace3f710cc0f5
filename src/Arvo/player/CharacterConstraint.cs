/*
 * Each Update measures how far the tracked eye anchor has drifted from the character, asks the
 * controller to move by the horizontal part, then puts the rig back.
 */
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>Keeps its character controller under the head when the user walks in the room, without moving the view.</summary>
public class CharacterConstraint : Component
{
    protected ArvoPlayerController? arvoController;
    protected CharacterController? character;

    public override void Start()
    {
        arvoController = GetComponentInParent<ArvoPlayerController>();
        character = GetComponent<CharacterController>();
    }

    public override void Update() => CheckCharacterCollisionMove();

    public virtual void CheckCharacterCollisionMove()
    {
        if (!arvoController.IsAlive() || !character.IsAlive())
            return;
        var head = arvoController.CenterEyeAnchor;
        var cameraRig = arvoController.CameraRig;
        if (head == null || cameraRig == null)
            return;
        // Saved before the move so that any shift the move gives the rig is undone afterwards;
        // otherwise the head would travel too and the gap would stay open.
        var cameraRigPosition = cameraRig.Position;
        var delta = head.Position - character.Transform.Position;
        delta.Y = 0f;
        character.Move(delta);
        cameraRig.Position = cameraRigPosition;
    }
}
