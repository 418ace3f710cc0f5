/*
 * Start creates a separate reference object and parents it to an anchor, and LateUpdate then moves
 * and turns this object every frame. The horizontal position comes from FollowTransform or the
 * character, the height from the camera, and the rotation from the reference, which turns with its
 * anchor. Nothing moves until a camera tagged MainCamera is found.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A body-attached object (a belt, a holster) that follows the head: it stays at the head's height minus the
/// offset above the body and turns toward a reference that follows the head's yaw.
/// </summary>
public class RotateWithHMD : Component
{
    public Transform? FollowTransform;
    public CharacterController? Character;
    public Vector3 Offset = new(0f, -0.25f, 0f);
    public float RotateSpeed = 5f;
    public float MovementSmoothing;
    /// <summary>
    /// SmoothDamp's running speed, which has to persist between frames for the motion to stay
    /// smooth.
    /// </summary>
    protected Vector3 velocity;
    public bool ParentToCharacter;

    protected Transform? originalParent;
    protected Transform? followTransform;
    protected Transform? camTransform;

    public override void Start()
    {
        // Read before any reparenting, because it is the last fallback for the anchor below.
        originalParent = Transform.Parent;
        followTransform = Scene.CreateObject("RotateReferenceObject").Transform;
        followTransform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        if (ParentToCharacter && Character.IsAlive())
            Transform.SetParent(Character.Transform);
        var anchor = FollowTransform ?? (Character.IsAlive() ? Character.Transform : null) ?? originalParent;
        followTransform.SetParent(anchor);
    }

    public override void LateUpdate()
    {
        if (camTransform == null && Scene.FindWithTag("MainCamera") is { } camera)
        {
            camTransform = camera.Transform;
            if (followTransform.IsAlive())
            {
                followTransform.Position = camTransform.Position;
                // Zero local angles align the reference with its anchor, dropping the rotation
                // copied in Start.
                followTransform.LocalEulerAngles = Vector3.Zero;
            }
        }
        if (camTransform == null)
            return;

        var basePosition = FollowTransform != null ? FollowTransform.Position - FollowTransform.TransformVector(Offset)
            : Character.IsAlive() ? Character.Transform.Position - Character.Transform.TransformVector(Offset)
            : Vector3.Zero;
        // Only X and Z of basePosition survive; its height is discarded.
        var target = new Vector3(basePosition.X, camTransform.Position.Y - Offset.Y, basePosition.Z);
        float dt = Scene.Time.DeltaTime;
        Transform.Position = MathX.SmoothDamp(Transform.Position, target, ref velocity, MovementSmoothing, float.PositiveInfinity, dt);
        // At RotateSpeed 5, a 0.02 s frame covers 0.1 of the remaining turn; the clamp stops
        // frames over 0.2 s from overshooting.
        if (followTransform.IsAlive())
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, followTransform.Rotation, MathX.Clamp01(dt * RotateSpeed));
    }
}
