using System.Collections;
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Lets the player ride what they stand on when it moves: a moving or turning kinematic body under the feet carries
/// the body along and turns it with it. A character-controller rig is moved by the ground's own motion each frame
/// (announced like a walk, so held objects come along); a rigid-body rig takes on the ground's velocity each physics
/// step, and smooth locomotion steers relative to it.
/// </summary>
[ExecutionOrder(ExecutionOrder)]
public class PlatformRider : Component
{
    /// <summary>After locomotion, the player controller and moving platforms' own steps, before gravity's ground probe.</summary>
    public const int ExecutionOrder = 90;

    /// <summary>How far below the feet ground still carries the player (m).</summary>
    public float GroundReach = 0.1f;

    protected ArvoPlayerController? playerController;
    protected CharacterController? characterController;
    protected RigidBody? playerRigid;
    protected SmoothLocomotion? smoothLocomotion;

    private RigidBody? ground;
    private Vector3 groundPosition;
    private Quaternion groundRotation = Quaternion.Identity;
    private Vector3 givenVelocity;
    private MovingPlatform? groundMover;
    private RaycastHit hit;

    /// <summary>The kinematic body the player stands on, if any.</summary>
    public RigidBody? Ground => ground;

    /// <summary>The ground's velocity at the feet that a rigid-body rig carries (m/s); zero off moving ground.</summary>
    public Vector3 GroundVelocity => givenVelocity;

    private bool afterMoveDue;

    public override void Start()
    {
        FindBody();
        StartRoutine(AnnounceRideEnds());
    }

    private void FindBody()
    {
        playerController = GetComponentInParent<ArvoPlayerController>() ?? GetComponentInChildren<ArvoPlayerController>();
        var root = playerController != null ? playerController.SceneObject : SceneObject;
        characterController = root.GetComponentInChildren<CharacterController>();
        playerRigid = root.GetComponent<RigidBody>();
        smoothLocomotion = root.GetComponentInChildren<SmoothLocomotion>();
    }

    // The character controller: the ground moved in this frame's physics steps; the body follows before drawing.
    public override void Update()
    {
        if (!characterController.IsAlive() && !playerRigid.IsAlive())
            FindBody();
        if (!characterController.IsAlive())
            return;
        if (!characterController.IsActiveAndEnabled)
        {
            ground = null;
            return;
        }
        var body = characterController.Transform;
        var feet = body.Position + Vector3.UnitY * (characterController.Center.Y - characterController.Height * 0.5f);
        var under = FindGround(feet);
        if (under != null && under == ground)
            Carry(body);
        Remember(under);
    }

    private void Carry(Transform body)
    {
        var turn = MathX.Combine(ground!.Transform.Rotation, Quaternion.Inverse(groundRotation));
        var moved = ground.Transform.Position + Vector3.Transform(body.Position - groundPosition, turn) - body.Position;
        float yaw = MathX.ToEuler(turn).Y;
        if (yaw > 180f)
            yaw -= 360f;
        if (yaw != 0f)
        {
            // A turn of the ground turns the player about the vertical; the tracked world turns with the body.
            body.Rotation = MathX.Combine(MathX.FromEuler(0f, yaw, 0f), body.Rotation);
        }
        if (moved == Vector3.Zero)
            return;
        if (smoothLocomotion.IsAlive() && smoothLocomotion.ControllerType == PlayerControllerType.CharacterController)
            smoothLocomotion.MoveCharacter(moved);
        else
            characterController!.Move(moved);
    }

    private void Remember(RigidBody? under)
    {
        ground = under;
        if (under == null)
            return;
        groundPosition = under.Transform.Position;
        groundRotation = under.Transform.Rotation;
    }

    // The rigid body: its velocity changes with the ground's, so friction has nothing to drag; turns are carried too.
    public override void FixedUpdate()
    {
        if (characterController.IsAlive() || !playerRigid.IsAlive() || playerRigid.IsKinematic)
            return;
        var feet = playerRigid.Position;
        var under = FindGround(feet);
        if (under != ground)
            groundMover = under?.GetComponent<MovingPlatform>();
        // A platform that moves itself tells the move of the coming step; other bodies show the last one.
        var velocity = under == null ? Vector3.Zero
            : groundMover.IsAlive() && groundMover.IsActiveAndEnabled ? groundMover.PlannedPointVelocity(feet) : under.GetPointVelocity(feet);
        if (under != null)
        {
            // Drag holds a body against the air, which rides along with the ground.
            playerRigid.Drag = 0f;
            if (under == ground)
            {
                var turn = MathX.Combine(under.Transform.Rotation, Quaternion.Inverse(groundRotation));
                float yaw = MathX.ToEuler(turn).Y;
                if (yaw != 0f)
                    playerRigid.Transform.Rotation = MathX.Combine(MathX.FromEuler(0f, yaw, 0f), playerRigid.Transform.Rotation);
            }
        }
        // Only the ground's own motion is handed on; stepping off it keeps what it gave (the player's momentum).
        var change = under != null ? velocity - givenVelocity : Vector3.Zero;
        if (change != Vector3.Zero)
            playerRigid.Velocity += change;
        givenVelocity = velocity;
        Remember(under);

        // The ride happens in the physics step; it is announced around it like a walk, so held objects keep to the hands.
        if (under != null && velocity != Vector3.Zero && !afterMoveDue)
        {
            SmoothLocomotion.BeforeMoveListeners.Listeners?.Invoke();
            afterMoveDue = true;
        }
    }

    private IEnumerator AnnounceRideEnds()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (!afterMoveDue)
                continue;
            afterMoveDue = false;
            SmoothLocomotion.AfterMoveListeners.Listeners?.Invoke();
        }
    }

    /// <summary>A moving (kinematic) body right under the feet, else none.</summary>
    private RigidBody? FindGround(Vector3 feet)
    {
        if (!playerController.IsAlive())
            return null;
        const float lift = 0.05f;
        if (!Scene.Physics.Raycast(feet + Vector3.UnitY * lift, -Vector3.UnitY, out hit, lift + GroundReach,
                playerController.GroundedLayers, QueryTriggerInteraction.Ignore))
            return null;
        var body = hit.Collider.AttachedRigidbody;
        return body != null && body.IsKinematic ? body : null;
    }
}
