using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// Moves the player's body continuously from a thumbstick or an input action: walking, strafing, sprinting,
/// jumping and air control, through a character controller (a collision-aware move each frame) or a rigid body
/// (velocity changes each physics step). Every non-zero move is announced before and after, so held objects can
/// travel with the player.
/// </summary>
public class SmoothLocomotion : Component
{
    /// <summary>Forces other than air control are withheld this long after a rigid-body jump.</summary>
    private const float JumpSettleTime = 0.1f;

    /// <summary>A second rigid-body jump needs this long since the last.</summary>
    private const float JumpCooldown = 0.2f;

    /// <summary>A rigid-body step changes the horizontal velocity by at most this much.</summary>
    private const float MaxHorizontalVelocityChange = 10f;

    public delegate void OnBeforeMoveAction();

    public delegate void OnAfterMoveAction();

    /// <summary>Which body kind is moved: the character controller or the rigid body.</summary>
    public PlayerControllerType ControllerType = PlayerControllerType.CharacterController;
    /// <summary>Forward and backward speed at full stick (m/s).</summary>
    public float MovementSpeed = 1.25f;
    /// <summary>Kept for scene data: the rigid body steers straight to the stick's velocity, as the character controller walks.</summary>
    public float MovementForce = 500f;
    /// <summary>Rigid body: horizontal speed cap (m/s).</summary>
    public float MaxHorizontalVelocity = 5f;
    /// <summary>Rigid body: vertical speed cap (m/s).</summary>
    public float MaxVerticalVelocity = 10f;
    /// <summary>Rigid body: contacts up to this height above the feet count as ground (m).</summary>
    public float StepHeight = 0.1f;
    /// <summary>Rigid body: contacts whose normal is within this angle of up count as ground (degrees).</summary>
    public float MaxSlopeAngle = 45f;
    /// <summary>Rigid body: friction material of the foot sphere while moving.</summary>
    public PhysicsMaterial? MovementMaterial;
    /// <summary>Rigid body: friction material of the foot sphere while standing.</summary>
    public PhysicsMaterial? FrictionMaterial;
    /// <summary>Rigid body: linear drag while moving on the ground (1/s).</summary>
    public float MovementDrag = 1f;
    /// <summary>Rigid body: linear drag while standing on the ground (1/s).</summary>
    public float StaticDrag = 5f;
    /// <summary>Rigid body: linear drag in the air (1/s).</summary>
    public float AirDrag = 1f;
    /// <summary>Its orientation turns stick input into world directions; this object's own transform when empty.</summary>
    public Transform? ForwardDirection;
    /// <summary>Read input at all.</summary>
    public bool AllowInput = true;
    /// <summary>Move at all.</summary>
    public bool UpdateMovement = true;
    /// <summary>Bridge axes that steer movement; the strongest wins.</summary>
    public List<InputAxis> inputAxis = new() { InputAxis.LeftThumbStickAxis };
    /// <summary>Optional two-axis action that also steers.</summary>
    public InputActionReference? MoveAction;
    /// <summary>Read MoveAction only while the application has focus.</summary>
    public bool RequireAppFocus = true;
    /// <summary>Multiplies <see cref="MovementSpeed"/> while sprinting.</summary>
    public float SprintSpeed = 1.5f;
    /// <summary>Bindings that sprint while held.</summary>
    public List<ControllerBinding> SprintInput = new() { ControllerBinding.None };
    /// <summary>Optional action that sprints while its value is exactly 1.</summary>
    public InputActionReference? SprintAction;
    /// <summary>Sideways speed factor at full stick (m/s).</summary>
    public float StrafeSpeed = 1f;
    /// <summary>Sideways speed factor while sprinting.</summary>
    public float StrafeSprintSpeed = 1.25f;
    /// <summary>Jump take-off speed (m/s).</summary>
    public float JumpForce = 3f;
    /// <summary>Bindings that jump.</summary>
    public List<ControllerBinding> JumpInput = new() { ControllerBinding.None };
    /// <summary>Optional action that jumps while its value is above 0.</summary>
    public InputActionReference? JumpAction;
    /// <summary>Steer while not grounded.</summary>
    public bool AirControl = true;
    /// <summary>Factor of stick input in the air (0..1 typical).</summary>
    public float AirControlSpeed = 1f;

    protected ArvoPlayerController? playerController;
    protected CharacterController? characterController;
    protected RigidBody? playerRigid;
    protected SphereCollider? playerSphere;
    protected PlatformRider? platformRider;
    private bool riderLookedFor;
    protected float movementX, movementY, movementZ;
    protected float _verticalSpeed;
    protected Vector3 additionalMovement;
    protected bool playerInitialized;
    protected float lastJumpTime;
    protected float lastMoveTime;

    /// <summary>Length of the last character-controller move, rounded to three decimals.</summary>
    public float Magnitude;

    /// <summary>Rigid body: ground contacts counted since the last physics step.</summary>
    public int GroundContacts;

    public float SurfaceAngle;
    public float SurfaceHeight;

    /// <summary>Whether the host application has input focus; input actions are read only then (with <see cref="RequireAppFocus"/>).</summary>
    public static bool ApplicationHasFocus { get; set; } = true;

    internal static readonly ClassWideEvent<OnBeforeMoveAction> BeforeMoveListeners = new();
    internal static readonly ClassWideEvent<OnAfterMoveAction> AfterMoveListeners = new();

    /// <summary>Raised before every non-zero move. Listeners are kept per thread (see <see cref="ClassWideEvent{T}"/>).</summary>
    public static event OnBeforeMoveAction OnBeforeMove
    {
        add => BeforeMoveListeners.Add(value);
        remove => BeforeMoveListeners.Remove(value);
    }

    /// <summary>Raised after every non-zero move.</summary>
    public static event OnAfterMoveAction OnAfterMove
    {
        add => AfterMoveListeners.Add(value);
        remove => AfterMoveListeners.Remove(value);
    }

    public override void Update()
    {
        CheckControllerReferences();
        UpdateInputs();
        if (UpdateMovement)
            MoveCharacter();
    }

    public override void FixedUpdate()
    {
        if (UpdateMovement && ControllerType == PlayerControllerType.Rigidbody)
        {
            MoveRigidCharacter();
            GroundContacts = 0;
            steepNormals = Vector3.Zero;
        }
    }

    public virtual void CheckControllerReferences()
    {
        if (!playerController.IsAlive())
            playerController = GetComponentInParent<ArvoPlayerController>();
        if (playerInitialized)
            return;
        if (ControllerType == PlayerControllerType.CharacterController && !characterController.IsAlive())
            SetupCharacterController();
        else if (ControllerType == PlayerControllerType.Rigidbody && !playerRigid.IsAlive())
        {
            playerRigid = GetComponent<RigidBody>();
            playerSphere = GetComponent<SphereCollider>();
            if (playerRigid == null)
                SetupRigidbodyPlayer();
        }
    }

    public virtual void UpdateInputs()
    {
        movementX = movementY = movementZ = 0f;
        if (!AllowInput)
            return;

        var axis = GetMovementAxis();
        if (IsGrounded())
        {
            movementX = axis.X;
            movementZ = axis.Y;
        }
        else if (AirControl)
        {
            movementX = axis.X * AirControlSpeed;
            movementZ = axis.Y * AirControlSpeed;
        }

        if (CheckJump())
        {
            if (ControllerType == PlayerControllerType.Rigidbody)
                DoRigidBodyJump();
            else
                movementY += JumpForce;
        }

        if (CheckSprint())
        {
            // Sprinting multiplies the walking speed (1.25 × 1.5 = 1.875 m/s at full stick); sideways it is its own speed.
            movementX *= StrafeSprintSpeed;
            movementZ *= MovementSpeed * SprintSpeed;
        }
        else
        {
            movementX *= StrafeSpeed;
            movementZ *= MovementSpeed;
        }
    }

    /// <summary>Leaves the ground at <see cref="JumpForce"/> m/s upward, keeping the walking velocity.</summary>
    public virtual void DoRigidBodyJump()
    {
        if (!playerRigid.IsAlive() || Scene.Time.Now - lastJumpTime <= JumpCooldown)
            return;
        var velocity = playerRigid.Velocity;
        playerRigid.Velocity = velocity with { Y = JumpForce };
        lastJumpTime = Scene.Time.Now;
    }

    /// <summary>The strongest steering input: a later value replaces the one so far when that is zero, or when it is longer.</summary>
    public virtual Vector2 GetMovementAxis()
    {
        var best = Vector2.Zero;
        var bridge = InputBridge.Instance;
        for (int i = 0; i < inputAxis.Count; i++)
            best = Stronger(best, bridge.GetInputAxisValue(inputAxis[i]));
        if (MoveAction != null && (!RequireAppFocus || ApplicationHasFocus))
        {
            var action = MoveAction.Resolve(Scene);
            if (action != null)
                best = Stronger(best, action.ReadVector2());
        }
        return best;
    }

    private static Vector2 Stronger(Vector2 best, Vector2 candidate) =>
        best == Vector2.Zero || (candidate != Vector2.Zero && candidate.LengthSquared() > best.LengthSquared()) ? candidate : best;

    /// <summary>The frame's move through the character controller (the rigid body moves in the physics step).</summary>
    public virtual void MoveCharacter()
    {
        if (!UpdateMovement)
            return;
        var move = Heading.TransformDirection(new Vector3(movementX, movementY, movementZ));
        if (playerController.IsAlive() && playerController.IsGrounded())
        {
            _verticalSpeed = 0f;
            if (CheckJump())
                _verticalSpeed = JumpForce;
        }
        move.Y = _verticalSpeed;
        if (playerController.IsAlive())
            playerController.LastPlayerMoveTime = Scene.Time.Now;
        if (move != Vector3.Zero)
            MoveCharacter(move * Scene.Time.DeltaTime);
    }

    private Transform Heading => ForwardDirection.IsAlive() ? ForwardDirection : Transform;

    /// <summary>Kept for subclasses that move a rigid body to a point; does nothing here.</summary>
    public virtual void MoveRigidCharacter(Vector3 moveTo) { }

    /// <summary>
    /// The physics step of the rigid-body player: steer toward the stick's velocity (up to <see cref="MovementSpeed"/>
    /// at full stick, as the character controller walks; a step changes it by at most 10 m/s); step up onto ledges up
    /// to <see cref="StepHeight"/>; then drags, and the speed caps on the velocity that results.
    /// </summary>
    public virtual void MoveRigidCharacter()
    {
        if (!playerRigid.IsAlive())
            return;
        var target = Heading.TransformDirection(new Vector3(movementX, movementY, movementZ));
        // On moving ground the stick steers relative to it.
        if (!riderLookedFor)
        {
            platformRider = GetComponent<PlatformRider>();
            riderLookedFor = true;
        }
        bool stickIdle = target.Length() <= 0.001f;
        if (platformRider.IsAlive())
            target += platformRider.GroundVelocity with { Y = 0f };
        var velocity = playerRigid.Velocity;
        bool recentJump = Scene.Time.Now - lastJumpTime < JumpSettleTime;

        if (!IsGrounded())
        {
            playerRigid.Drag = AirDrag;
            // Steering in the air as the character controller does: the stick's velocity, momentum kept without it.
            if (!recentJump && AirControl && !stickIdle)
                velocity = Steer(velocity, target * AirControlSpeed, velocity.Y);
        }
        else if (!recentJump)
        {
            if (!stickIdle)
            {
                SetFootMaterial(MovementMaterial ?? Frictionless);
                playerRigid.Drag = MovementDrag;
                velocity = Steer(velocity, AlongSteepSurfaces(target), target.Y);
                StepUp(new Vector3(target.X, 0f, target.Z));
            }
            else
            {
                SetFootMaterial(FrictionMaterial);
                playerRigid.Drag = StaticDrag;
            }
        }

        var horizontal = new Vector2(velocity.X, velocity.Z);
        if (horizontal.Length() > MaxHorizontalVelocity)
        {
            horizontal = Vector2.Normalize(horizontal) * MaxHorizontalVelocity;
            velocity = new Vector3(horizontal.X, velocity.Y, horizontal.Y);
        }
        if (MathF.Abs(velocity.Y) > MaxVerticalVelocity)
            velocity.Y = MathF.Sign(velocity.Y) * MaxVerticalVelocity;
        if (velocity != playerRigid.Velocity)
            playerRigid.Velocity = velocity;
    }

    /// <summary>The horizontal velocity changed toward the target's by at most 10 m/s on each axis, with a new vertical speed.</summary>
    private static Vector3 Steer(Vector3 velocity, Vector3 target, float vertical) => new(
        velocity.X + Math.Clamp(target.X - velocity.X, -MaxHorizontalVelocityChange, MaxHorizontalVelocityChange),
        vertical,
        velocity.Z + Math.Clamp(target.Z - velocity.Z, -MaxHorizontalVelocityChange, MaxHorizontalVelocityChange));

    /// <summary>While moving, the foot sphere slides without friction unless a material is given: the legs set the speed.</summary>
    private static readonly PhysicsMaterial Frictionless =
        new() { Name = "Frictionless", DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };

    /// <summary>
    /// A ledge ahead whose top is at most <see cref="StepHeight"/> above the feet, with room above it, lifts the body
    /// onto it (the foot sphere alone would stop at any edge higher than its radius).
    /// </summary>
    protected virtual void StepUp(Vector3 heading)
    {
        float speed = heading.Length();
        if (speed < 0.001f || StepHeight <= 0f || !playerController.IsAlive())
            return;
        var direction = heading / speed;
        var feet = Transform.Position;
        var up = Vector3.UnitY;
        float reach = (playerSphere.IsAlive() ? playerSphere.Radius : 0.08f) + StepProbeAhead;
        var layers = playerController.GroundedLayers;
        // Something in the way at the feet...
        if (!Scene.Physics.Raycast(feet + up * StepProbeLow, direction, out _, reach, layers, QueryTriggerInteraction.Ignore))
            return;
        // ...but not above the highest step...
        if (Scene.Physics.Raycast(feet + up * (StepHeight + ContactAllowance + StepProbeLow), direction, out _, reach, layers, QueryTriggerInteraction.Ignore))
            return;
        // ...and a top to stand on.
        var above = feet + direction * reach + up * (StepHeight + ContactAllowance + StepProbeLow);
        if (!Scene.Physics.Raycast(above, -up, out var top, StepHeight + ContactAllowance + StepProbeLow, layers, QueryTriggerInteraction.Ignore))
            return;
        // A body at rest sinks up to about a centimetre into its ground, which is no part of the step.
        float rise = top.Point.Y - feet.Y;
        if (rise <= StepProbeLow * 0.5f || rise > StepHeight + ContactAllowance)
            return;
        playerRigid!.Position = playerRigid.Position + up * (rise + StepClearance);
    }

    /// <summary>How far past the foot sphere a step is looked for, how high the lowest probe runs, and the gap left over a step (m).</summary>
    private const float StepProbeAhead = 0.05f, StepProbeLow = 0.01f, StepClearance = 0.002f, ContactAllowance = 0.015f;

    private void SetFootMaterial(PhysicsMaterial? material)
    {
        if (playerSphere.IsAlive())
            playerSphere.Material = material;
    }

    /// <summary>The collision-aware move, announced to listeners when it is at least half a millimetre.</summary>
    public virtual void MoveCharacter(Vector3 motion)
    {
        if (motion == Vector3.Zero)
            return;
        Magnitude = MathX.Round3(motion.Length());
        CheckControllerReferences();
        if (Magnitude > 0f)
            BeforeMoveListeners.Listeners?.Invoke();
        if (ControllerType == PlayerControllerType.CharacterController && characterController is { Enabled: true, IsDestroyed: false })
            characterController.Move(motion);
        if (Magnitude > 0f)
            AfterMoveListeners.Listeners?.Invoke();
    }

    public virtual bool CheckJump()
    {
        if (!IsGrounded())
            return false;
        if (AnyActive(JumpInput))
            return true;
        var action = JumpAction?.Resolve(Scene);
        return action != null && action.ReadFloat() > 0f;
    }

    public virtual bool CheckSprint()
    {
        if (AnyActive(SprintInput))
            return true;
        var action = SprintAction?.Resolve(Scene);
        return action != null && action.ReadFloat() == 1f;
    }

    private static bool AnyActive(List<ControllerBinding> bindings)
    {
        var bridge = InputBridge.Instance;
        for (int i = 0; i < bindings.Count; i++)
            if (bridge.GetControllerBindingValue(bindings[i]))
                return true;
        return false;
    }

    public virtual bool IsGrounded() => (playerController.IsAlive() && playerController.IsGrounded()) || GroundContacts > 0;

    public virtual void SetupCharacterController()
    {
        playerRigid = GetComponent<RigidBody>();
        if (playerController.IsAlive())
            playerController.DistanceFromGroundOffset = 0f;
        characterController = GetComponent<CharacterController>();
        if (characterController == null)
        {
            characterController = SceneObject.AddComponent<CharacterController>();
            characterController.SkinWidth = 0.001f;
            characterController.Center = new Vector3(0f, -0.25f, 0f);
            characterController.Radius = 0.1f;
            characterController.Height = 1.5f;
        }
        playerInitialized = true;
    }

    public virtual void SetupRigidbodyPlayer()
    {
        playerRigid = SceneObject.AddComponent<RigidBody>();
        playerRigid.Mass = 50f;
        playerRigid.Drag = 1f;
        playerRigid.AngularDrag = 0.05f;
        playerRigid.Constraints = RigidbodyConstraints.FreezeRotation;
        var existing = GetComponent<CharacterController>();
        if (existing != null)
            Destroy(existing);
        if (playerController.IsAlive())
            playerController.DistanceFromGroundOffset = -0.087f;
        var capsule = SceneObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        capsule.Center = new Vector3(0f, 0.785f, 0f);
        capsule.Height = 1.25f;
        playerSphere = SceneObject.AddComponent<SphereCollider>();
        playerSphere.Center = new Vector3(0f, 0.079f, 0f);
        playerSphere.Radius = 0.08f;
        // A head collider riding on the rig would push the new body up, which carries the head with it.
        foreach (var head in GetComponentsInChildren<HeadColliderFollower>())
            head.IgnoreTheRestOfTheRig();
        playerInitialized = true;
    }

    public virtual void EnableMovement() => UpdateMovement = true;

    public virtual void DisableMovement() => UpdateMovement = false;

    public override void OnCollisionStay(Collision collision)
    {
        if (ControllerType != PlayerControllerType.Rigidbody)
            return;
        var up = Transform.Up;
        float height = Transform.Position.Y;
        foreach (var contact in collision.Contacts)
        {
            SurfaceAngle = MathX.Angle(contact.Normal, up);
            SurfaceHeight = MathF.Abs(contact.Point.Y - height);
            if (SurfaceHeight < 0.0001f)
                SurfaceHeight = 0f;
            if (SurfaceHeight <= StepHeight || SurfaceAngle <= MaxSlopeAngle)
                GroundContacts++;
            if (SurfaceAngle > MaxSlopeAngle)
                steepNormals += contact.Normal with { Y = 0f };
        }
    }

    /// <summary>Horizontal parts of the normals of walls and too-steep slopes touched since the last physics step.</summary>
    private Vector3 steepNormals;

    /// <summary>The stick's velocity less its push into walls and slopes steeper than <see cref="MaxSlopeAngle"/>, which are not climbed.</summary>
    private Vector3 AlongSteepSurfaces(Vector3 target)
    {
        float length = steepNormals.Length();
        if (length < 1e-5f)
            return target;
        var away = steepNormals / length;
        float into = Vector3.Dot(target, away);
        return into < 0f ? target - into * away : target;
    }
}
