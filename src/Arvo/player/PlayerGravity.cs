using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Pulls the player's body down with the scene's gravity. A character-controller rig falls each frame through
/// collision-aware moves (so it drops off ledges, comes back down from jumps and slides off slopes too steep to
/// stand on), keeping a small downward probe while it stands so the ground is felt every frame. A rigid-body rig
/// falls with its own body's gravity, which this component switches. No gravity while the player climbs.
/// </summary>
[ExecutionOrder(ExecutionOrder)]
public class PlayerGravity : Component
{
    /// <summary>After locomotion and the player controller, so the grounded state of a frame is this move's.</summary>
    public const int ExecutionOrder = 100;

    /// <summary>While standing, each frame's move reaches this far down (m), so ground that went away is noticed.</summary>
    private const float GroundProbe = 0.005f;

    /// <summary>Whether the player falls at all.</summary>
    public bool GravityEnabled = true;

    protected ArvoPlayerController? playerController;
    protected CharacterController? characterController;
    protected RigidBody? playerRigid;
    protected SmoothLocomotion? smoothLocomotion;
    protected PlayerClimbing? playerClimbing;

    /// <summary>The character controller's own velocity in the air (m/s): the fall, and a push-off from climbing.</summary>
    protected Vector3 velocity;

    /// <summary>The velocity the character-controller rig carries through the air (m/s).</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public override void Start() => FindBody();

    private void FindBody()
    {
        playerController = GetComponentInParent<ArvoPlayerController>() ?? GetComponentInChildren<ArvoPlayerController>();
        var root = playerController != null ? playerController.SceneObject : SceneObject;
        characterController = root.GetComponentInChildren<CharacterController>();
        playerRigid = root.GetComponent<RigidBody>();
        smoothLocomotion = root.GetComponentInChildren<SmoothLocomotion>();
        playerClimbing = root.GetComponentInChildren<PlayerClimbing>();
    }

    /// <summary>Whether a climb holds the player up.</summary>
    private bool Climbing => playerClimbing.IsAlive() && playerClimbing.GrippingAtLeastOneClimbable();

    public override void Update()
    {
        // Smooth locomotion may turn a character-controller rig into a rigid-body rig in its first frame.
        if (!characterController.IsAlive() && !playerRigid.IsAlive())
            FindBody();
        bool falls = GravityEnabled && !Climbing;
        if (characterController.IsAlive())
            Fall(characterController, falls);
        else if (playerRigid.IsAlive() && playerRigid.UseGravity != falls)
            playerRigid.UseGravity = falls;
    }

    private void Fall(CharacterController body, bool falls)
    {
        if (!falls)
        {
            velocity = Vector3.Zero;
            return;
        }
        // A teleport switches the controller off for its frame; it lands standing.
        if (!body.IsActiveAndEnabled)
        {
            velocity = Vector3.Zero;
            return;
        }
        float dt = Scene.Time.DeltaTime;
        if (dt <= 0f)
            return;
        velocity += Scene.Physics.Gravity * dt;
        var motion = velocity * dt;
        if (body.IsGrounded && motion.Y > -GroundProbe)
            motion.Y = -GroundProbe;

        // A real fall is announced like a walk, so held objects come along; the probe of a standing body moves nothing.
        bool announce = !body.IsGrounded && smoothLocomotion.IsAlive() && smoothLocomotion.ControllerType == PlayerControllerType.CharacterController;
        if (announce)
            smoothLocomotion!.MoveCharacter(motion);
        else
            body.Move(motion);
        var flags = body.CollisionFlags;

        if ((flags & CollisionFlags.Below) != 0 && velocity.Y <= 0f)
            velocity = Vector3.Zero;
        else if ((flags & CollisionFlags.Above) != 0 && velocity.Y > 0f)
            velocity.Y = 0f;
    }
}
