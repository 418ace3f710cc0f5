using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// The player rig's root. Each frame it sizes the body (a character controller, or a rigid body with a capsule) to
/// the user's head height, puts the tracking space's floor at the body's feet, lets the body follow the head when
/// the user walks in the room without moving the view, and turns the body to the head's yaw without turning the
/// tracked world. Each physics step it measures the gap to the ground and returns a player who left the allowed
/// height band to the start position.
/// </summary>
public class ArvoPlayerController : Component
{
    /// <summary>Gaps up to this count as standing on the ground.</summary>
    private const float GroundedDistance = 0.007f;

    private const float GroundRayLength = 20f;

    /// <summary>The body follows the head's horizontal movement in the room.</summary>
    public bool MoveCharacterWithCamera = true;
    /// <summary>The body's yaw follows the head's yaw.</summary>
    public bool RotateCharacterWithCamera = true;
    /// <summary>Origin of the tracked space.</summary>
    public Transform? TrackingSpace;
    /// <summary>Parent of the tracked camera; this component moves it vertically.</summary>
    public Transform? CameraRig;
    /// <summary>The tracked head (holds the main camera).</summary>
    public Transform? CenterEyeAnchor;
    /// <summary>Layers the ground ray and the body sphere cast hit.</summary>
    public LayerMask GroundedLayers;

    /// <summary>Measured gap under the body (m): 0 grounded; the largest finite float with nothing within 20 m.</summary>
    public float DistanceFromGround;

    /// <summary>Subtracted from the measured gap under the body (m).</summary>
    public float DistanceFromGroundOffset;
    /// <summary>Lower clamp of the body height (m).</summary>
    public float MinimumCapsuleHeight = 0.4f;
    /// <summary>Upper clamp of the body height (m).</summary>
    public float MaximumCapsuleHeight = 3f;
    /// <summary>Game time (s) of the last teleport; written by the teleport.</summary>
    public float LastTeleportTime;
    /// <summary>Added to the head height for the body height and to the camera rig's height (m).</summary>
    public float CharacterControllerYOffset = -0.025f;
    /// <summary>Head height above the tracking floor (m), refreshed each frame.</summary>
    public float CameraHeight;
    /// <summary>Raise the camera by ElevateCameraHeight while no headset is worn.</summary>
    public bool ElevateCameraIfNoHMDPresent = true;
    /// <summary>That raise (m).</summary>
    public float ElevateCameraHeight = 1.65f;
    /// <summary>Lowest allowed world height of the body (m).</summary>
    public float MinElevation = -6000f;
    /// <summary>Highest allowed world height of the body (m).</summary>
    public float MaxElevation = 6000f;
    /// <summary>Game time (s) of the last locomotion move; written by smooth locomotion.</summary>
    public float LastPlayerMoveTime;

    protected CharacterController? characterController;
    protected RigidBody? playerRigid;
    protected CapsuleCollider? playerCapsule;
    protected SmoothLocomotion? smoothLocomotion;
    protected PlayerClimbing? playerClimbing;
    protected bool isClimbing, wasClimbing;
    protected RaycastHit groundHit, hit;
    protected Transform? mainCamera;
    protected Vector3 _initialPosition;

    /// <summary>Radius (m) used to lift a rigid-body capsule's centre above its foot sphere.</summary>
    public float SphereColliderRadius = 0.08f;

    protected Vector3 moveTest;

    private bool HasCharacterRig => characterController.IsAlive();

    private bool HasRigidRig => !HasCharacterRig && playerRigid.IsAlive() && playerCapsule.IsAlive();

    public override void Start()
    {
        FindBody();
        smoothLocomotion = GetComponentInChildren<SmoothLocomotion>();
        mainCamera = Scene.FindWithTag("MainCamera")?.Transform;
        if (characterController != null)
            _initialPosition = characterController.Transform.Position;
        else if (playerRigid != null)
            _initialPosition = playerRigid.Position;
        else
            _initialPosition = Transform.Position;
        playerClimbing = GetComponentInChildren<PlayerClimbing>();
    }

    /// <summary>The body: a character controller in the children, or a rigid body with a capsule on this object.</summary>
    private void FindBody()
    {
        characterController = GetComponentInChildren<CharacterController>();
        playerRigid = GetComponent<RigidBody>();
        playerCapsule = GetComponent<CapsuleCollider>();
    }

    public override void Update()
    {
        if (!mainCamera.IsAlive())
            mainCamera = Scene.FindWithTag("MainCamera")?.Transform;
        // Smooth locomotion builds a rigid-body rig in its first frame, after this component's start (and removes
        // a character controller the rig had), so a body that is not there yet is looked for again.
        if (!HasCharacterRig && !HasRigidRig)
            FindBody();

        isClimbing = playerClimbing.IsAlive() && playerClimbing.GrippingAtLeastOneClimbable();
        if (isClimbing != wasClimbing)
        {
            OnClimbingChange();
            wasClimbing = isClimbing;
        }

        UpdateCharacterHeight();
        UpdateCameraRigPosition();
        UpdateCameraHeight();
        CheckCharacterCollisionMove();
        if (RotateCharacterWithCamera)
            RotateTrackingSpaceToCamera();
    }

    public override void FixedUpdate()
    {
        UpdateDistanceFromGround();
        CheckPlayerElevationRespawn();
    }

    /// <summary>True when the character controller reports ground, or the measured gap is at most 7 mm.</summary>
    public bool IsGrounded() =>
        (characterController.IsAlive() && characterController.IsGrounded) || DistanceFromGround <= GroundedDistance;

    private static bool HeadsetActive => InputBridge.Instance.HMDActive;

    public virtual void CheckPlayerElevationRespawn()
    {
        if (MinElevation == 0f && MaxElevation == 0f)
            return;
        if (HasCharacterRig)
        {
            var body = characterController!.Transform;
            if (OutOfBounds(body.Position.Y))
            {
                Log.Info("Player out of bounds; Returning to initial position.");
                body.Position = _initialPosition;
            }
        }
        else if (playerRigid.IsAlive() && OutOfBounds(playerRigid.Position.Y))
        {
            Log.Info("Player out of bounds; Returning to initial position.");
            playerRigid.Position = _initialPosition;
        }
    }

    private bool OutOfBounds(float height) => height < MinElevation || height > MaxElevation;

    public virtual void UpdateDistanceFromGround()
    {
        var from = HasCharacterRig ? characterController!.Transform : HasRigidRig ? playerCapsule!.Transform : Transform;
        if (!Scene.Physics.Raycast(from.Position, -from.Up, out groundHit, GroundRayLength, GroundedLayers, QueryTriggerInteraction.Ignore))
        {
            DistanceFromGround = float.MaxValue;
            return;
        }

        float gap;
        if (HasCharacterRig)
            gap = groundHit.Distance + characterController!.Center.Y - (characterController.Height * 0.5f + characterController.SkinWidth);
        else if (HasRigidRig)
            gap = groundHit.Distance + playerCapsule!.Center.Y - playerCapsule.Height * 0.5f;
        else
            gap = groundHit.Distance - 0.0875f;

        gap = MathX.Round3(gap) - DistanceFromGroundOffset;
        DistanceFromGround = gap > -0.001f && gap < 0.001f ? 0f : gap;
    }

    /// <summary>Turns the body to the head's yaw while the tracking space keeps its world pose, so the view does not turn.</summary>
    public virtual void RotateTrackingSpaceToCamera()
    {
        if (TrackingSpace == null || CenterEyeAnchor == null)
            return;
        var body = characterController.IsAlive() ? characterController.Transform : playerRigid.IsAlive() ? playerRigid.Transform : null;
        if (body == null)
            return;
        var spacePosition = TrackingSpace.Position;
        var spaceRotation = TrackingSpace.Rotation;
        body.Rotation = MathX.FromEuler(0f, CenterEyeAnchor.EulerAngles.Y, 0f);
        TrackingSpace.SetPositionAndRotation(spacePosition, spaceRotation);
    }

    /// <summary>Puts the camera rig's floor at the bottom of the body (raised by 1.65 m when no headset is worn).</summary>
    public virtual void UpdateCameraRigPosition()
    {
        if (CameraRig == null)
            return;
        float y = CharacterControllerYOffset;
        if (HasCharacterRig)
            y += characterController!.Center.Y - characterController.Height * 0.5f;
        else if (HasRigidRig)
            // The capsule stands on the foot sphere, whose bottom is the body's origin: the feet.
            y += playerCapsule!.Center.Y - playerCapsule.Height * 0.5f - 2f * SphereColliderRadius;
        if (!HeadsetActive && ElevateCameraIfNoHMDPresent)
            y += ElevateCameraHeight;
        var local = CameraRig.LocalPosition;
        CameraRig.LocalPosition = local with { Y = y };
    }

    /// <summary>Whether hands hold climbables in this frame.</summary>
    public bool IsClimbing => isClimbing;

    /// <summary>
    /// Sizes the body to the head's height, at least 1 m while no headset is worn; while climbing, to the climbing
    /// height. The body keeps its feet, where the view stands.
    /// </summary>
    public virtual void UpdateCharacterHeight()
    {
        float minimum = MinimumCapsuleHeight;
        if (!HeadsetActive && minimum < 1f)
            minimum = 1f;
        bool climbingHeight = isClimbing && playerClimbing!.ClimbingCapsuleHeight > 0f;
        if (HasCharacterRig)
        {
            // Nothing here pulls the controller down to the ground, so it is resized about its feet: growing about
            // its centre would sink it into the floor and shrinking would leave it floating, and the view, which
            // stands on the body's bottom, would move by only half of what the head does.
            var body = characterController!;
            float feet = body.Center.Y - body.Height * 0.5f;
            body.Height = climbingHeight
                ? playerClimbing!.ClimbingCapsuleHeight
                : Math.Clamp(CameraHeight + CharacterControllerYOffset - body.SkinWidth, minimum, MaximumCapsuleHeight);
            body.Center = body.Center with { Y = feet + body.Height * 0.5f };
        }
        else if (HasRigidRig)
        {
            float height = climbingHeight
                ? playerClimbing!.ClimbingCapsuleHeight
                : Math.Clamp(CameraHeight + CharacterControllerYOffset, minimum, MaximumCapsuleHeight);
            playerCapsule!.Height = height;
            playerCapsule.Center = new Vector3(0f, height * 0.5f + 2f * SphereColliderRadius, 0f);
        }
    }

    public virtual void UpdateCameraHeight()
    {
        if (CenterEyeAnchor != null)
            CameraHeight = CenterEyeAnchor.LocalPosition.Y;
    }

    /// <summary>The body catches up under the head when the user walks in the room; the view stays where the head is.</summary>
    public virtual void CheckCharacterCollisionMove()
    {
        if (!MoveCharacterWithCamera || CameraRig == null || CenterEyeAnchor == null)
            return;
        var cameraRigPosition = CameraRig.Position;
        var head = CenterEyeAnchor.Position;
        var delta = head - Transform.Position;
        delta.Y = 0f;
        if (delta == Vector3.Zero)
            return;

        if (smoothLocomotion.IsAlive() && smoothLocomotion.ControllerType == PlayerControllerType.CharacterController)
            smoothLocomotion.MoveCharacter(delta);
        else if (smoothLocomotion.IsAlive() && smoothLocomotion.ControllerType == PlayerControllerType.Rigidbody)
            CheckRigidbodyCapsuleMove(new Vector3(head.X, Transform.Position.Y, head.Z));
        else if (characterController.IsAlive())
            characterController.Move(delta);

        CameraRig.Position = cameraRigPosition;
    }

    /// <summary>Moves the rigid-body rig to <paramref name="movePosition"/> unless a sphere cast up the body hits something.</summary>
    public virtual void CheckRigidbodyCapsuleMove(Vector3 movePosition)
    {
        moveTest = movePosition;
        if (!playerCapsule.IsAlive())
            return;
        if (Scene.Physics.SphereCast(movePosition, 0.2f, Transform.Up, out hit, playerCapsule.Height * 0.5f, GroundedLayers, QueryTriggerInteraction.Ignore))
        {
            Log.Info($"Player move blocked by {hit.Collider.Name}");
            return;
        }
        Transform.Position = movePosition;
    }

    /// <summary>Called once when climbing starts and once when it ends; no effect of its own.</summary>
    public virtual void OnClimbingChange() { }
}
