using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// The object side of grabbing: configuration for how a hand takes, carries, shares, pulls and throws this
/// object; the list of hands holding it; and the grab, follow and drop sequences that <see cref="Grabber"/>
/// starts. Behaviours on the same object hear of it through <see cref="GrabbableEvents"/>.
/// </summary>
public class Grabbable : Component
{
    private const float NoLimitDistance = 9999f;
    private const float JumpDistance = 0.1f;
    private const float JumpSuspendSeconds = 0.2f;
    private const float SettledSeconds = 0.1f;

    public bool BeingHeld;
    public List<Grabber> validGrabbers = new();
    public List<Grabber>? heldByGrabbers;
    protected bool wasKinematic;
    protected bool usedGravity;
    protected CollisionDetectionMode initialCollisionMode;
    protected RigidbodyInterpolation initialInterpolationMode;
    protected bool remoteGrabbing;

    public GrabButton GrabButton = GrabButton.Inherit;
    public HoldType Grabtype = HoldType.Inherit;
    public GrabPhysics GrabPhysics = GrabPhysics.Velocity;
    public GrabType GrabMechanic = GrabType.Precise;
    public float GrabSpeed = 15f;
    public bool RemoteGrabbable;
    public RemoteGrabMovement RemoteGrabMechanic = RemoteGrabMovement.Linear;
    public float RemoteGrabDistance = 2f;
    public float ThrowForceMultiplier = 2f;

    /// <summary>Kept for scene data: the release hands the angular velocity on unscaled.</summary>
    public float ThrowForceMultiplierAngular = 1.5f;

    public float BreakDistance;
    public bool HideHandGraphics;
    public bool ParentToHands;
    public bool ParentHandModel = true;
    public bool SnapHandModel = true;
    public bool CanBeDropped = true;
    public bool CanBeSnappedToSnapZone = true;
    public bool ForceDisableKinematicOnDrop;
    public bool InstantMovement;
    public bool MakeChildCollidersGrabbable;
    public HandPoseType handPoseType = HandPoseType.HandPose;
    protected HandPoseType initialHandPoseType;
    public HandPose? SelectedHandPose;
    protected HandPose? initialHandPose;
    public HandPoseId CustomHandPose = HandPoseId.Default;
    protected HandPoseId initialHandPoseId;
    public OtherGrabBehavior SecondaryGrabBehavior = OtherGrabBehavior.None;
    public TwoHandedPositionType TwoHandedPosition = TwoHandedPositionType.Lerp;
    public float TwoHandedPostionLerpAmount = 0.5f;
    public TwoHandedRotationType TwoHandedRotation = TwoHandedRotationType.Slerp;
    public float TwoHandedRotationLerpAmount = 0.5f;
    public TwoHandedDropMechanic TwoHandedDropBehavior = TwoHandedDropMechanic.Drop;
    public TwoHandedLookDirection TwoHandedLookVector = TwoHandedLookDirection.Horizontal;
    public float SecondHandLookSpeed = 40f;
    public Grabbable? SecondaryGrabbable;
    public Grabbable? OtherGrabbableMustBeGrabbed;
    public float CollisionSpring = 3000f;
    public float CollisionSlerp = 500f;
    public ConfigurableJointMotion CollisionLinearMotionX = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionLinearMotionY = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionLinearMotionZ = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionAngularMotionX = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionAngularMotionY = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionAngularMotionZ = ConfigurableJointMotion.Free;
    public bool ApplyCorrectiveForce = true;
    public float MoveVelocityForce = 3000f;
    public float MoveAngularVelocityForce = 90f;
    public float LastGrabTime;
    public float LastDropTime;
    public bool AddControllerVelocityOnDrop = true;
    public float journeyLength;
    public List<Collider> collisions = new();
    public Transform? primaryGrabOffset;
    public Transform? secondaryGrabOffset;
    public GrabPoint? ActiveGrabPoint;

    /// <summary>Kept for scene data; nothing reads it at run time.</summary>
    public Vector3 SecondaryLookOffset;

    public Transform? SecondaryLookAtTransform;

    /// <summary>Kept for scene data; nothing reads it at run time.</summary>
    public Transform? LocalOffsetTransform;

    private Transform? _grabTransform;
    private Transform? _grabTransformSecondary;
    public List<Transform>? GrabPoints;
    private bool _canBeMoved;
    protected Transform? originalParent;
    protected InputBridge? input;
    protected ConfigurableJoint? connectedJoint;
    protected Vector3 previousPosition;
    // Far in the past (as is lastFlickTime), so no wait applies in the first moments of a scene.
    protected float lastItemTeleportTime = float.NegativeInfinity;
    protected bool recentlyTeleported;

    /// <summary>Presentation flag for authoring tools; no effect at run time.</summary>
    public bool UseCustomInspector = true;

    protected ArvoPlayerController? _player;
    protected Collider? col;
    protected RigidBody? rigid;
    protected Grabber? flyingTo;
    protected List<GrabbableEvents> events = new();
    protected bool didParentHands;
    protected bool initiatedFlick;
    protected float flickStartVelocity = 1.5f;
    protected float FlickSpeed = 0.5f;
    protected float lastFlickTime = float.NegativeInfinity;
    protected float FlickForce = 1f;
    protected float angle;
    protected Vector3 axis;
    protected Vector3 angularTarget;
    protected Vector3 angularMovement;
    protected bool subscribedToEvents;
    protected bool grabbableIsLocked;
    protected Transform? _priorParent;
    protected Vector3 _priorLocalOffsetPosition;
    protected Quaternion _priorLocalOffsetRotation = Quaternion.Identity;
    protected Grabber? _priorPrimaryGrabber;
    protected bool lockPos;
    protected bool lockRot;
    protected int lockRequests;
    protected bool quitting;

    private readonly List<GrabbableEvents> currentEvents = new();

    /// <summary>Above this speed a released object keeps continuous collision detection, so it cannot pass through thin walls.</summary>
    public const float ContinuousFlightSpeed = 3f;

    /// <summary>A hand that moved farther than this in one physics step was carried by the rig (a teleport), not swung.</summary>
    private const float HandJumpDistance = 0.5f;

    /// <summary>Rotation errors below this many degrees are closed at once.</summary>
    private const float RotationSnapDegrees = 1f;

    private bool touching;
    private bool flyingContinuous;
    private bool handPoseKnown;
    private float handSpeed;
    private Vector3 lastHandPosition, previousHandPosition;
    private Quaternion lastHandRotation = Quaternion.Identity, previousHandRotation = Quaternion.Identity;
    private float watchFlightUntil;
    private FixedJoint? heldFixedJoint;
    private float holdRadius;

    // ---- derived properties ---------------------------------------------------------------------

    public bool BeingHeldWithTwoHands =>
        (heldByGrabbers != null && heldByGrabbers.Count > 1 && SecondaryGrabBehavior == OtherGrabBehavior.DualGrab)
        || (BeingHeld && SecondaryGrabbable.IsAlive() && SecondaryGrabbable.BeingHeld);

    public List<Grabber>? HeldByGrabbers => heldByGrabbers;

    public bool RemoteGrabbing => remoteGrabbing;

    public bool CanBeMoved => _canBeMoved;

    public Grabber? FlyingToGrabber => flyingTo;

    public bool DidParentHands => didParentHands;

    public RigidBody? Rigidbody => rigid;

    public Vector3 grabPosition => primaryGrabOffset.IsAlive() ? primaryGrabOffset.Position : Transform.Position;

    public Vector3 GrabPositionOffset => primaryGrabOffset.IsAlive() ? primaryGrabOffset.LocalPosition : Vector3.Zero;

    public Vector3 GrabRotationOffset => primaryGrabOffset.IsAlive() ? primaryGrabOffset.LocalEulerAngles : Vector3.Zero;

    /// <summary>The player rig whose moves this object follows while held.</summary>
    public ArvoPlayerController? player => GetArvoPlayerController();

    public bool RecentlyCollided => Scene.Time.Now - lastCollisionSeconds <= 0.1f || collisions.Count > 0;

    public Vector3 OriginalScale { get; protected set; }

    public float lastCollisionSeconds { get; protected set; }

    public float lastNoCollisionSeconds { get; protected set; }

    public float requestSpringTime { get; protected set; }

    /// <summary>Marks where the object should sit relative to its first hand; created on first use.</summary>
    public Transform grabTransform => _grabTransform.IsAlive() ? _grabTransform : (_grabTransform = CreateMarker("Grab Transform"));

    /// <summary>Marks where the object should sit relative to its second hand; created on first use.</summary>
    public Transform grabTransformSecondary =>
        _grabTransformSecondary.IsAlive() ? _grabTransformSecondary : (_grabTransformSecondary = CreateMarker("Grab Transform Secondary"));

    private Transform CreateMarker(string name)
    {
        var marker = Scene.CreateObject(name, Transform).Transform;
        marker.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return marker;
    }

    // ---- creation --------------------------------------------------------------------------------

    public override void Awake()
    {
        col = GetComponent<Collider>();
        rigid = GetComponent<RigidBody>();
        if (rigid == null && Transform.Parent != null)
            rigid = Transform.Parent.GetComponent<RigidBody>();
        input = InputBridge.Instance;
        SceneObject.GetComponents(events);

        if (rigid != null)
        {
            initialCollisionMode = rigid.CollisionDetection;
            initialInterpolationMode = rigid.Interpolation;
            wasKinematic = rigid.IsKinematic;
            usedGravity = rigid.UseGravity;
            rigid.MaxAngularVelocity = 25f;
        }

        originalParent = Transform.Parent;
        OriginalScale = Transform.Parent != null ? Transform.Parent.TransformVector(Transform.LocalScale) : Transform.LocalScale;

        initialHandPoseId = CustomHandPose;
        initialHandPose = SelectedHandPose;
        initialHandPoseType = handPoseType;
        _canBeMoved = rigid != null && GetComponent<Joint>() == null;

        if (MakeChildCollidersGrabbable)
            foreach (var childCollider in GetComponentsInChildren<Collider>(includeInactive: true))
            {
                var o = childCollider.SceneObject;
                if (o.GetComponent<Grabbable>() == null && o.GetComponent<GrabbableChild>() == null)
                    o.AddComponent<GrabbableChild>().ParentGrabbable = this;
            }
        previousPosition = Transform.Position;
    }

    // ---- frame hooks -----------------------------------------------------------------------------

    public override void Update()
    {
        if (!BeingHeld)
            return;
        if (heldByGrabbers == null)
        {
            DropItem(null, true, true);
            return;
        }

        UpdateContacts(Scene.Time.DeltaTime);
        _priorPrimaryGrabber = GetPrimaryGrabber();

        float now = Scene.Time.Now;
        if (Vector3.Distance(Transform.Position, previousPosition) > JumpDistance)
            lastItemTeleportTime = now;
        recentlyTeleported = now - lastItemTeleportTime < JumpSuspendSeconds;

        for (int i = 0; i < heldByGrabbers.Count; i++)
        {
            var hand = heldByGrabbers[i];
            if (!recentlyTeleported && BreakDistance > 0f && Vector3.Distance(hand.Transform.Position, grabPosition) > BreakDistance)
            {
                Log.Info("Break Distance Exceeded. Dropping item.");
                DropItem(hand, true, true);
                break;
            }
            if (OtherGrabbableMustBeGrabbed.IsAlive() && !OtherGrabbableMustBeGrabbed.BeingHeld && GetComponent<ConfigurableJoint>() != null)
            {
                DropItem(hand, true, true);
                break;
            }
            callEvents(hand);
        }

        if (BeingHeld)
        {
            var primary = GetPrimaryGrabber();
            if (primary != null)
                checkParentHands(primary);
            if (TwoHandedRotation == TwoHandedRotationType.LookAtSecondary && GrabPhysics == GrabPhysics.PhysicsJoint)
                checkSecondaryLook();
        }
        previousPosition = Transform.Position;
    }

    public override void FixedUpdate()
    {
        if (remoteGrabbing)
            UpdateRemoteGrab();
        if (!BeingHeld)
        {
            KeepFastFlightContinuous();
            return;
        }
        // A held object is steered every step; asleep it would ignore the steering.
        rigid?.WakeUp();
        bool handJumped = TrackHand();
        touching = collisions.Count > 0 || lastNoCollisionSeconds < SettledSeconds || PressesOnStaticGeometry();
        collisions.Clear();
        switch (GrabPhysics)
        {
            case GrabPhysics.PhysicsJoint: UpdatePhysicsJoints(); break;
            case GrabPhysics.Kinematic: UpdateKinematicPhysics(); break;
            case GrabPhysics.FixedJoint: UpdateFixedJoints(); break;
            case GrabPhysics.Velocity: UpdateVelocityPhysics(); break;
        }
        if (!handJumped && !touching && GrabPhysics is GrabPhysics.PhysicsJoint or GrabPhysics.FixedJoint)
            CarryWithHand();
    }

    // ---- targets ---------------------------------------------------------------------------------

    public virtual Vector3 GetGrabberWithGrabPointOffset(Grabber? grabber, Transform? grabPoint)
    {
        if (grabber == null)
            return Vector3.Zero;
        var position = grabber.Transform.Position;
        if (grabPoint.IsAlive())
            position += Transform.Position - grabPoint.Position;
        return position;
    }

    /// <summary>
    /// The rotation a remote flight aims for: <see cref="grabTransform"/>'s world rotation with the local
    /// rotation of the hand's closest grab point removed.
    /// </summary>
    public virtual Quaternion GetGrabberWithOffsetWorldRotation(Grabber? grabber)
    {
        if (grabber == null)
            return Quaternion.Identity;
        var rotation = grabTransform.Rotation;
        var point = GetClosestGrabPoint(grabber);
        if (point.IsAlive())
            rotation = MathX.Combine(rotation, Quaternion.Inverse(point.LocalRotation));
        return rotation;
    }

    public virtual bool IsGrabbable()
    {
        if (!IsActiveAndEnabled)
            return false;
        if (BeingHeld && SecondaryGrabBehavior == OtherGrabBehavior.None)
            return false;
        if (BeingHeld && SecondaryGrabBehavior == OtherGrabBehavior.DualGrab && SecondaryGrabbable.IsAlive())
            return false;
        if (OtherGrabbableMustBeGrabbed.IsAlive())
            return OtherGrabbableMustBeGrabbed.BeingHeld;
        return true;
    }

    // ---- remote grabbing -------------------------------------------------------------------------

    public virtual void UpdateRemoteGrab()
    {
        switch (RemoteGrabMechanic)
        {
            case RemoteGrabMovement.Linear: CheckRemoteGrabLinear(); break;
            case RemoteGrabMovement.Velocity: CheckRemoteGrabVelocity(); break;
            case RemoteGrabMovement.Flick: CheckRemoteGrabFlick(); break;
        }
    }

    private Vector3 RemoteTargetPosition(Grabber hand) => GetGrabberWithGrabPointOffset(hand, GetClosestGrabPoint(hand));

    public virtual void CheckRemoteGrabLinear()
    {
        var hand = flyingTo;
        if (hand == null)
            return;
        if (rigid != null && !rigid.IsKinematic)
        {
            rigid.IsKinematic = true;
            rigid.CollisionDetection = CollisionDetectionMode.Discrete;
        }
        float dt = Scene.Time.FixedDeltaTime;
        var target = RemoteTargetPosition(hand);
        var targetRotation = GetGrabberWithOffsetWorldRotation(hand);
        var position = Transform.Position;
        float distance = Vector3.Distance(position, target);
        if (distance <= 0.002f)
        {
            ArriveAt(hand, target);
            return;
        }
        Vector3 next;
        float turn;
        if (distance < 0.03f)
        {
            next = MathX.MoveTowards(position, target, dt * GrabSpeed * 2f);
            turn = dt * GrabSpeed * 2f;
        }
        else
        {
            next = MathX.Lerp(position, target, dt * GrabSpeed);
            turn = dt * GrabSpeed;
        }
        MoveBody(next, MathX.Slerp(Transform.Rotation, targetRotation, turn));
    }

    public virtual void CheckRemoteGrabVelocity()
    {
        var hand = flyingTo;
        if (hand == null || rigid == null)
            return;
        rigid.UseGravity = false;
        float dt = Scene.Time.FixedDeltaTime;
        var target = RemoteTargetPosition(hand);
        var position = Transform.Position;
        if (Vector3.Distance(position, target) <= 0.0025f)
        {
            ArriveAt(hand, target);
            return;
        }
        rigid.Velocity = MathX.MoveTowards(rigid.Velocity, (target - position) * MoveVelocityForce * dt, 1f);
        rigid.MoveRotation(MathX.Slerp(Transform.Rotation, GetGrabbersAveragedRotation(), dt * GrabSpeed));
    }

    /// <summary>The flight ends in a normal grab: the object sits on the target and the hand takes it.</summary>
    private void ArriveAt(Grabber hand, Vector3 target)
    {
        MoveBody(target, grabTransform.Rotation);
        if (rigid != null)
            rigid.Velocity = Vector3.Zero;
        hand.GrabGrabbable(this);
    }

    public virtual void InitiateFlick()
    {
        var hand = flyingTo;
        if (hand == null || rigid == null)
            return;
        initiatedFlick = true;
        lastFlickTime = Scene.Time.Now;
        var target = hand.Transform.Position;
        float distance = Vector3.Distance(Transform.Position, target);
        // Aimed under the gravity the body really falls with, so the arc ends in the hand.
        var gravity = rigid.UseGravity && !rigid.IsKinematic ? Scene.Physics.Gravity : Vector3.Zero;
        rigid.Velocity = GetVelocityToHitTargetByTime(Transform.Position, target, gravity, FlickFlightTime(distance));
    }

    /// <summary>Near objects fly faster so a short flick does not float.</summary>
    public float FlickFlightTime(float distance)
    {
        if (distance < 0.5f)
            return FlickSpeed / 3f;
        if (distance < 1f)
            return FlickSpeed / 1.5f;
        return FlickSpeed;
    }

    /// <summary>Distance from the hand at which a flicked object is caught, whatever the grip does.</summary>
    public const float FlickCatchDistance = 0.1f;

    /// <summary>
    /// Waits for the flick; once flicked, the object is caught when it comes within <see cref="FlickCatchDistance"/>
    /// of the hand (the grip, closed all along, no longer counts as fresh).
    /// </summary>
    public virtual void CheckRemoteGrabFlick()
    {
        var hand = flyingTo;
        if (hand == null || input == null)
            return;
        if (initiatedFlick && Vector3.Distance(Transform.Position, hand.Transform.Position) <= FlickCatchDistance)
        {
            hand.GrabGrabbable(this);
            return;
        }
        float spin = input.GetControllerAngularVelocity(hand.HandSide).Length();
        if (spin >= flickStartVelocity && Scene.Time.Now - lastFlickTime >= 0.1f)
            InitiateFlick();
    }

    /// <summary>
    /// The launch velocity that carries a body from <paramref name="start"/> to <paramref name="target"/> in
    /// <paramref name="time"/> seconds under the acceleration <paramref name="gravity"/>.
    /// </summary>
    public static Vector3 GetVelocityToHitTargetByTime(Vector3 start, Vector3 target, Vector3 gravity, float time)
    {
        var d = target - start;
        var alongGravity = MathX.Project(d, gravity);
        var across = d - alongGravity;
        float sign = Vector3.Dot(alongGravity, gravity) > 0f ? -1f : 1f;
        var gravityDirection = gravity.LengthSquared() > 0f ? Vector3.Normalize(gravity) : Vector3.Zero;
        var acrossDirection = across.LengthSquared() > 0f ? Vector3.Normalize(across) : Vector3.Zero;
        return acrossDirection * (across.Length() / time)
            - gravityDirection * ((alongGravity.Length() * sign + 0.5f * gravity.Length() * time * time) / time);
    }

    // ---- following per mode ------------------------------------------------------------------------

    /// <summary>
    /// A fixed joint to the hand cannot give way to a wall or table: while the object touches something, or a wall
    /// or table top lies between it and the hand, the joint lets go and the object is steered by velocity (without
    /// gravity), resting against what it meets; once it has been free of
    /// contacts for a moment it is put back on its place in the hand and the joint holds again.
    /// </summary>
    public virtual void UpdateFixedJoints()
    {
        if (rigid == null)
            return;
        SetFollowCollisionMode();
        var joint = heldFixedJoint.IsAlive() ? heldFixedJoint : null;
        if (joint != null && touching && joint.Enabled)
            joint.Enabled = false;
        else if (joint != null && !touching && !joint.Enabled)
            ReattachFixedJoint(joint);
        bool steered = joint != null && !joint.Enabled;
        // Steered, the body floats as a velocity-held one does; the joint carries its weight otherwise.
        rigid.UseGravity = !steered && usedGravity;
        if (ApplyCorrectiveForce || steered)
            moveWithVelocity();
        if (steered)
            rotateWithVelocity();
    }

    private void ReattachFixedJoint(FixedJoint joint)
    {
        var position = GetGrabbersAveragedPosition();
        if (StaticSweep.Crosses(Scene.Physics, Transform.Position, position))
            return;
        Transform.SetPositionAndRotation(position, GetGrabbersAveragedRotation());
        rigid!.Velocity = rigid.AngularVelocity = Vector3.Zero;
        joint.Enabled = true;
    }

    public virtual void UpdatePhysicsJoints()
    {
        if (connectedJoint == null || rigid == null)
            return;
        SetFollowCollisionMode();
        if (GrabMechanic == GrabType.Snap)
        {
            connectedJoint.AutoConfigureConnectedAnchor = false;
            connectedJoint.Anchor = Vector3.Zero;
            connectedJoint.ConnectedAnchor = GrabPositionOffset;
        }
        connectedJoint.RotationDriveMode = RotationDriveMode.Slerp;

        // Settled: no contacts for a moment, and no wall or table top between the object and the hand.
        bool settled = !touching;
        bool oneHand = heldByGrabbers != null && heldByGrabbers.Count == 1;
        if (Scene.Time.Now < requestSpringTime || (oneHand && !settled))
        {
            SetMotions(connectedJoint, CollisionLinearMotionX, CollisionLinearMotionY, CollisionLinearMotionZ,
                CollisionAngularMotionX, CollisionAngularMotionY, CollisionAngularMotionZ);
            setPositionSpring(CollisionSpring, 5f);
            setSlerpDrive(CollisionSlerp, 5f);
            AimJointDrive(connectedJoint, contact: true);
        }
        else
        {
            AimJointDrive(connectedJoint, contact: false);
            SetAllMotions(connectedJoint, ConfigurableJointMotion.Limited);
            setPositionSpring(CollisionSpring, 10f);
            setSlerpDrive(CollisionSlerp, 10f);
            if (ApplyCorrectiveForce)
                moveWithVelocity();
        }

        if (BeingHeldWithTwoHands && SecondaryLookAtTransform.IsAlive())
        {
            connectedJoint.AngularXMotion = ConfigurableJointMotion.Free;
            setSlerpDrive(1000f, 2f);
            connectedJoint.AngularYMotion = ConfigurableJointMotion.Limited;
            connectedJoint.AngularZMotion = ConfigurableJointMotion.Limited;
            if (TwoHandedRotation == TwoHandedRotationType.LookAtSecondary)
                checkSecondaryLook();
        }
    }

    public virtual Vector3 GetGrabberVector3(Grabber? grabber, bool isSecondary)
    {
        if (GrabMechanic == GrabType.Snap)
            return GetGrabberWithGrabPointOffset(grabber, isSecondary ? secondaryGrabOffset : primaryGrabOffset);
        return isSecondary ? grabTransformSecondary.Position : grabTransform.Position;
    }

    public virtual Quaternion GetGrabberQuaternion(Grabber? grabber, bool isSecondary)
    {
        if (GrabMechanic == GrabType.Snap)
            return grabber != null ? grabber.Transform.Rotation : Quaternion.Identity;
        return isSecondary ? grabTransformSecondary.Rotation : grabTransform.Rotation;
    }

    public Vector3 GetGrabbersAveragedPosition()
    {
        var primary = GetPrimaryGrabber();
        var p1 = GetGrabberVector3(primary, false);
        if (SecondaryGrabBehavior != OtherGrabBehavior.DualGrab || TwoHandedPosition != TwoHandedPositionType.Lerp)
            return p1;
        Vector3 p2;
        if (SecondaryGrabbable.IsAlive() && SecondaryGrabbable.BeingHeld)
            p2 = SecondaryGrabbable.GetGrabberVector3(SecondaryGrabbable.GetPrimaryGrabber(), false);
        else if (heldByGrabbers != null && heldByGrabbers.Count > 1)
            p2 = GetGrabberVector3(heldByGrabbers[1], true);
        else
            return p1;
        return MathX.Lerp(p1, p2, TwoHandedPostionLerpAmount);
    }

    public Quaternion GetGrabbersAveragedRotation()
    {
        var primary = GetPrimaryGrabber();
        var r1 = GetGrabberQuaternion(primary, false);
        bool dual = SecondaryGrabBehavior == OtherGrabBehavior.DualGrab;
        bool secondaryHeld = SecondaryGrabbable.IsAlive() && SecondaryGrabbable.BeingHeld;

        if ((dual && TwoHandedRotation == TwoHandedRotationType.Lerp) || TwoHandedRotation == TwoHandedRotationType.Slerp)
        {
            Quaternion r2;
            if (secondaryHeld)
                r2 = SecondaryGrabbable!.GetGrabberQuaternion(SecondaryGrabbable.GetPrimaryGrabber(), false);
            else if (heldByGrabbers != null && heldByGrabbers.Count > 1)
                r2 = GetGrabberQuaternion(heldByGrabbers[1], true);
            else
                return r1;
            return TwoHandedRotation == TwoHandedRotationType.Slerp
                ? MathX.Slerp(r1, r2, TwoHandedRotationLerpAmount)
                : Quaternion.Normalize(Quaternion.Lerp(r1, r2, MathX.Clamp01(TwoHandedRotationLerpAmount)));
        }

        if (dual && TwoHandedRotation == TwoHandedRotationType.LookAtSecondary && secondaryHeld && primary != null)
        {
            var d = SecondaryGrabbable!.GetGrabberVector3(SecondaryGrabbable.GetPrimaryGrabber(), false) - GetGrabberVector3(primary, false);
            if (TwoHandedLookVector == TwoHandedLookDirection.Vertical)
            {
                var look = MathX.LookRotation(d, -primary.Transform.Right);
                look = MathX.Combine(look, MathX.FromEuler(90f, 0f, 0f));
                look = MathX.Combine(look, MathX.FromEuler(0f, 0f, 180f));
                return MathX.Combine(look, MathX.FromEuler(0f, -90f, 0f));
            }
            var horizontal = MathX.LookRotation(d, -primary.Transform.Up);
            horizontal = MathX.Combine(horizontal, MathX.FromEuler(0f, 180f, 0f));
            return MathX.Combine(horizontal, MathX.FromEuler(0f, 0f, 180f));
        }
        return r1;
    }

    public virtual void UpdateKinematicPhysics()
    {
        var primary = GetPrimaryGrabber();
        if (GrabMechanic == GrabType.Precise)
        {
            MoveKinematic(grabTransform.Position, grabTransform.Rotation);
            return;
        }
        if (primary == null)
        {
            MoveKinematic(GetGrabbersAveragedPosition(), Transform.Rotation);
            Transform.LocalRotation = grabTransform.LocalRotation;
            return;
        }

        float dt = Scene.Time.FixedDeltaTime;
        float t = journeyLength > 0f ? MathX.Clamp01((Scene.Time.Now - LastGrabTime) * GrabSpeed / journeyLength) : 1f;
        if (ParentToHands)
        {
            Transform.LocalPosition = MathX.Lerp(Transform.LocalPosition, -GrabPositionOffset, t);
            Transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(Transform.LocalRotation, grabTransform.LocalRotation, MathX.Clamp01(dt * 10f)));
            if (rigid != null)
                MoveKinematic(Transform.Position, Transform.Rotation);
        }
        else
        {
            var position = MathX.Lerp(Transform.Position, GetGrabbersAveragedPosition(), t);
            var rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, grabTransform.Rotation, MathX.Clamp01(dt * 20f)));
            MoveKinematic(position, rotation);
        }
    }

    /// <summary>
    /// A kinematic body goes where it is put, through anything: the move is swept from the body's last pose and
    /// stops at walls and table tops (sliding along them), so the object presses against them instead.
    /// </summary>
    private void MoveKinematic(Vector3 position, Quaternion rotation)
    {
        if (rigid != null && holdRadius > 0f)
        {
            var from = rigid.Position;
            position = StaticSweep.NearSide(Scene.Physics, from, position, holdRadius);
            // A parent hand carried the transform along already; the body moves on from where it was.
            if (Vector3.DistanceSquared(Transform.Position, from) > 1e-12f)
                Transform.Position = from;
        }
        MoveBody(position, rotation);
    }

    public virtual void UpdateVelocityPhysics()
    {
        if (connectedJoint != null)
        {
            SetAllMotions(connectedJoint, ConfigurableJointMotion.Free);
            setPositionSpring(0f, 0.5f);
            setSlerpDrive(5f, 0.5f);
        }
        SetFollowCollisionMode();
        moveWithVelocity();
        rotateWithVelocity();

        if (ParentToHands)
        {
            if (collisions.Count > 0 || lastNoCollisionSeconds < 0.2f)
                Transform.SetParent(null);
            else
            {
                var primary = GetPrimaryGrabber();
                if (primary != null)
                    Transform.SetParent(primary.Transform);
            }
        }
    }

    /// <summary>
    /// Discrete for a kinematic body. A dynamic one uses continuous detection while it or its hand moves fast, and
    /// its authored mode otherwise: continuous detection stops a slow body short of a surface it is steered onto, so
    /// a held object would hover a centimetre or more above the table it is put on.
    /// </summary>
    private void SetFollowCollisionMode()
    {
        if (rigid == null)
            return;
        float fast = ContinuousFlightSpeed * ContinuousFlightSpeed;
        bool moving = rigid.Velocity.LengthSquared() >= fast || handSpeed * handSpeed >= fast;
        rigid.CollisionDetection = rigid.IsKinematic ? CollisionDetectionMode.Discrete
            : moving ? CollisionDetectionMode.ContinuousDynamic : initialCollisionMode;
    }

    private static void SetAllMotions(ConfigurableJoint joint, ConfigurableJointMotion motion) =>
        SetMotions(joint, motion, motion, motion, motion, motion, motion);

    private static void SetMotions(ConfigurableJoint joint, ConfigurableJointMotion x, ConfigurableJointMotion y, ConfigurableJointMotion z,
        ConfigurableJointMotion angularX, ConfigurableJointMotion angularY, ConfigurableJointMotion angularZ)
    {
        joint.XMotion = x;
        joint.YMotion = y;
        joint.ZMotion = z;
        joint.AngularXMotion = angularX;
        joint.AngularYMotion = angularY;
        joint.AngularZMotion = angularZ;
    }

    /// <summary>Steers the body's velocity toward the hands' target; within 2 mm it is placed there and stopped.</summary>
    protected void moveWithVelocity()
    {
        if (rigid == null)
            return;
        var position = Transform.Position;
        var target = HeldTarget(position);

        float dt = Scene.Time.FixedDeltaTime;
        // More than 1.5 / step per second would overshoot by more than half the gap each step (and diverge at 2).
        float gain = MathF.Min(MoveVelocityForce * dt, 1.5f / dt);
        if (Vector3.Distance(position, target) > 0.002f)
            rigid.Velocity = MathX.MoveTowards(rigid.Velocity, (target - position) * gain, 1f);
        else
        {
            rigid.MovePosition(target);
            rigid.Velocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Steers the body's angular velocity toward the hands' rotation, the short way round: a critically damped
    /// approach in radians that settles in about 3 / <see cref="MoveAngularVelocityForce"/> seconds (0.033 s by
    /// default) without overshoot at any physics step, capped at the body's maximum angular velocity. Errors below
    /// a degree are closed at once. With <see cref="InstantMovement"/> and free of contacts it slerps there instead.
    /// </summary>
    protected void rotateWithVelocity()
    {
        if (rigid == null)
            return;
        float dt = Scene.Time.FixedDeltaTime;
        var target = GetGrabbersAveragedRotation();
        if (InstantMovement && collisions.Count == 0 && lastNoCollisionSeconds >= 0.5f)
        {
            rigid.MoveRotation(MathX.Slerp(Transform.Rotation, target, dt * SecondHandLookSpeed));
            return;
        }

        var delta = MathX.Combine(target, Quaternion.Inverse(Transform.Rotation));
        ToAngleAxis(delta, out angle, out axis);
        // Also at no error: a body that arrived still turns until it is stopped.
        if (angle < RotationSnapDegrees)
        {
            rigid.MoveRotation(target);
            rigid.AngularVelocity = Vector3.Zero;
            return;
        }
        float error = angle * MathX.Deg2Rad;
        // The error shrinks at the rate the body already turns about the axis.
        float errorRate = -Vector3.Dot(rigid.AngularVelocity, axis);
        float cap = float.IsFinite(rigid.MaxAngularVelocity) && rigid.MaxAngularVelocity > 0f ? rigid.MaxAngularVelocity : float.MaxValue;
        float smoothTime = MoveAngularVelocityForce > 0f ? 3f / MoveAngularVelocityForce : 1f;
        float next = MathX.SmoothDamp(error, 0f, ref errorRate, smoothTime, cap, dt);
        angularTarget = axis * MathF.Min((error - next) / dt, cap);
        angularMovement = angularTarget;
        rigid.AngularVelocity = angularMovement;
    }

    /// <summary>Angle in degrees within [0, 180] (the short way round) and unit axis of a rotation (+X for none).</summary>
    private static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 rotationAxis)
    {
        q = MathX.Normalize(q);
        if (q.W < 0f)
            q = Quaternion.Negate(q);
        float w = Math.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * MathX.Rad2Deg;
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        rotationAxis = s > 1e-7f ? v / s : Vector3.UnitX;
    }

    /// <summary>Moves the rigid body (or the transform without one) to a world pose.</summary>
    private void MoveBody(Vector3 position, Quaternion rotation)
    {
        if (rigid != null)
        {
            rigid.MovePosition(position);
            rigid.MoveRotation(rotation);
        }
        else
            Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// True when a wall or table top lies between the object and where the hands want it, now or (at the hand's
    /// pace) one step from now, so a joint lets go before it drags the object into the surface.
    /// </summary>
    private bool PressesOnStaticGeometry()
    {
        if (holdRadius <= 0f || rigid == null || GrabPhysics == GrabPhysics.None)
            return false;
        var target = GetGrabbersAveragedPosition();
        if (handPoseKnown)
            target += lastHandPosition - previousHandPosition;
        return StaticSweep.NearSide(Scene.Physics, Transform.Position, target, holdRadius) != target;
    }

    /// <summary>Where the hands want the object, or in front of the wall or table top that lies in the way.</summary>
    private Vector3 HeldTarget(Vector3 position)
    {
        var target = GetGrabbersAveragedPosition();
        return holdRadius > 0f && rigid != null ? StaticSweep.NearSide(Scene.Physics, position, target, holdRadius) : target;
    }

    /// <summary>
    /// In contact mode the joint's drive aims in front of a wall or table top between the object and the hand,
    /// so the spring rests the object against it instead of forcing it through; otherwise at the hand.
    /// </summary>
    private void AimJointDrive(ConfigurableJoint joint, bool contact)
    {
        var offset = Vector3.Zero;
        var hand = GetPrimaryGrabber();
        if (contact && hand != null)
        {
            var position = Transform.Position;
            var worldOffset = HeldTarget(position) - GetGrabbersAveragedPosition();
            var local = Vector3.Transform(worldOffset, Quaternion.Inverse(hand.Transform.Rotation));
            // The drive's axes: the joint's axis, its secondary axis made square to it, and their cross product.
            var x = joint.Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(joint.Axis) : Vector3.UnitX;
            var y = joint.SecondaryAxis - Vector3.Dot(joint.SecondaryAxis, x) * x;
            y = y.LengthSquared() > 1e-12f ? Vector3.Normalize(y) : (MathF.Abs(x.Y) < 0.9f ? Vector3.Normalize(Vector3.UnitY - x.Y * x) : Vector3.Normalize(Vector3.UnitZ - x.Z * x));
            var z = Vector3.Cross(x, y);
            offset = new Vector3(Vector3.Dot(local, x), Vector3.Dot(local, y), Vector3.Dot(local, z));
        }
        joint.TargetPosition = offset;
    }

    /// <summary>Records the primary hand's pose for this step; true when there is none yet or the rig carried it away.</summary>
    private bool TrackHand()
    {
        var hand = GetPrimaryGrabber();
        if (hand == null)
        {
            handPoseKnown = false;
            return true;
        }
        var t = hand.Transform;
        float moved = Vector3.Distance(t.Position, lastHandPosition);
        bool jumped = !handPoseKnown || moved > HandJumpDistance;
        handSpeed = jumped ? 0f : moved / Scene.Time.FixedDeltaTime;
        previousHandPosition = lastHandPosition;
        previousHandRotation = lastHandRotation;
        lastHandPosition = t.Position;
        lastHandRotation = t.Rotation;
        handPoseKnown = true;
        return jumped;
    }

    /// <summary>
    /// A joint pulls toward where the hand's body was at the start of the step, so alone it trails a moving hand by
    /// several steps. Moving the object on with the hand first (its pose relative to the hand kept, and never across
    /// static geometry) leaves the joint only the small error of the step.
    /// </summary>
    private void CarryWithHand()
    {
        if (rigid == null || rigid.IsKinematic)
            return;
        // Placed by other code since the last step (a lock around a rig move): it is where it belongs already.
        if (Vector3.DistanceSquared(Transform.Position, rigid.Position) > 1e-10f)
            return;
        var turn = Quaternion.Normalize(lastHandRotation * Quaternion.Inverse(previousHandRotation));
        var position = lastHandPosition + Vector3.Transform(Transform.Position - previousHandPosition, turn);
        position = StaticSweep.NearSide(Scene.Physics, Transform.Position, position, holdRadius);
        Transform.SetPositionAndRotation(position, Quaternion.Normalize(turn * Transform.Rotation));
    }

    /// <summary>For two seconds after a drop, the body uses continuous collision detection whenever it is fast.</summary>
    private void WatchFlight()
    {
        if (rigid == null || rigid.IsKinematic || initialCollisionMode != CollisionDetectionMode.Discrete)
            return;
        flyingContinuous = true;
        watchFlightUntil = Scene.Time.Now + 2f;
        KeepFastFlightContinuous();
    }

    private void KeepFastFlightContinuous()
    {
        if (!flyingContinuous || rigid == null)
            return;
        bool fast = !rigid.IsKinematic && rigid.Velocity.LengthSquared() >= ContinuousFlightSpeed * ContinuousFlightSpeed;
        rigid.CollisionDetection = fast ? CollisionDetectionMode.ContinuousDynamic : initialCollisionMode;
        if (!fast && Scene.Time.Now > watchFlightUntil)
            flyingContinuous = false;
    }

    // ---- grab --------------------------------------------------------------------------------------

    public virtual void GrabItem(Grabber grabbedBy)
    {
        bool secondHand = false;
        if (BeingHeld)
        {
            if (SecondaryGrabBehavior == OtherGrabBehavior.DualGrab)
                secondHand = true;
            else
                DropItem(false, true);
        }

        BeingHeld = true;
        LastGrabTime = Scene.Time.Now;
        heldByGrabbers ??= new List<Grabber>();

        if (!secondHand)
            GrabWithFirstHand(grabbedBy);
        else
            GrabWithSecondHand(grabbedBy);

        if (HideHandGraphics)
            grabbedBy.HideHandGraphics();
        journeyLength = Vector3.Distance(grabPosition, grabbedBy.Transform.Position);
    }

    private void GrabWithFirstHand(Grabber grabbedBy)
    {
        ResetGrabbing();
        handPoseKnown = false;
        flyingContinuous = false;
        holdRadius = StaticSweep.InnerRadius(col);
        primaryGrabOffset = GetClosestGrabPoint(grabbedBy);
        secondaryGrabOffset = null;
        ActiveGrabPoint = primaryGrabOffset.IsAlive() ? primaryGrabOffset.GetComponent<GrabPoint>() : null;
        if (ActiveGrabPoint != null)
        {
            CustomHandPose = ActiveGrabPoint.HandPose;
            SelectedHandPose = ActiveGrabPoint.SelectedHandPose;
            handPoseType = ActiveGrabPoint.handPoseType;
        }
        else
        {
            CustomHandPose = initialHandPoseId;
            SelectedHandPose = initialHandPose;
            handPoseType = initialHandPoseType;
        }
        if (!heldByGrabbers!.Contains(grabbedBy))
            heldByGrabbers.Add(grabbedBy);

        var marker = grabTransform;
        marker.SetParent(grabbedBy.Transform);
        rotateGrabber(false);
        if (GrabMechanic == GrabType.Precise)
            marker.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        else
            marker.SetLocalPositionAndRotation(-GrabPositionOffset, Quaternion.Identity);

        // A projectile stuck in something by a fixed joint (an arrow in a moving target) comes free in the hand.
        if (GetComponent<IComesFreeWhenGrabbed>() != null)
            foreach (var joint in GetComponents<FixedJoint>())
                Destroy(joint);

        switch (GrabPhysics)
        {
            case GrabPhysics.PhysicsJoint: setupConfigJointGrab(grabbedBy, GrabMechanic); break;
            case GrabPhysics.Kinematic: setupKinematicGrab(grabbedBy, GrabMechanic); break;
            case GrabPhysics.FixedJoint: setupFixedJointGrab(grabbedBy, GrabMechanic); break;
            case GrabPhysics.Velocity: setupVelocityGrab(grabbedBy, GrabMechanic); break;
        }

        if (rigid != null)
        {
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
        }

        for (int i = 0; i < events.Count; i++)
            events[i].OnGrab(grabbedBy);
        // A behaviour may have let go of it meanwhile (a grab action, a snap zone handing out what it holds).
        if (!BeingHeld || grabbedBy.HeldGrabbable != this)
            return;

        checkParentHands(grabbedBy);
        if (GrabMechanic == GrabType.Precise && SnapHandModel && primaryGrabOffset.IsAlive())
            PlaceHandModelOn(grabbedBy, primaryGrabOffset);

        SubscribeToMoveEvents();
    }

    private void GrabWithSecondHand(Grabber grabbedBy)
    {
        secondaryGrabOffset = GetClosestGrabPoint(grabbedBy);
        if (!heldByGrabbers!.Contains(grabbedBy))
            heldByGrabbers.Add(grabbedBy);
        var marker = grabTransformSecondary;
        marker.SetParent(grabbedBy.Transform);
        if (GrabMechanic == GrabType.Precise)
            marker.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        else
            marker.SetLocalPositionAndRotation(GrabPositionOffset, Quaternion.Identity);

        checkParentHands(grabbedBy);
        if (GrabMechanic == GrabType.Precise && SnapHandModel && secondaryGrabOffset.IsAlive())
            PlaceHandModelOn(grabbedBy, secondaryGrabOffset);
    }

    private static void PlaceHandModelOn(Grabber grabber, Transform point)
    {
        var model = grabber.HandsGraphics;
        if (!model.IsAlive())
            return;
        model.SetParent(point, worldPositionStays: false);
        model.LocalPosition = grabber.handsGraphicsGrabberOffset;
        model.LocalEulerAngles = grabber.handsGraphicsGrabberOffsetRotation;
    }

    public virtual void setupConfigJointGrab(Grabber grabbedBy, GrabType grabType)
    {
        connectedJoint = grabbedBy.GetComponent<ConfigurableJoint>();
        if (connectedJoint == null || rigid == null)
            return;
        connectedJoint.ConnectedBody = rigid;
        if (grabType == GrabType.Snap)
        {
            Transform.Rotation = grabTransform.Rotation;
            connectedJoint.AutoConfigureConnectedAnchor = false;
            connectedJoint.Anchor = Vector3.Zero;
            connectedJoint.ConnectedAnchor = GrabPositionOffset;
            rigid.Rotation = grabTransform.Rotation;
        }
        else
            connectedJoint.AutoConfigureConnectedAnchor = true;
    }

    public virtual void setupFixedJointGrab(Grabber grabbedBy, GrabType grabType)
    {
        if (rigid == null)
            return;
        var joint = grabbedBy.SceneObject.AddComponent<FixedJoint>();
        heldFixedJoint = joint;
        joint.ConnectedBody = rigid;
        if (grabType == GrabType.Snap)
        {
            joint.AutoConfigureConnectedAnchor = false;
            joint.Anchor = Vector3.Zero;
            joint.ConnectedAnchor = GrabPositionOffset;
        }
        else
            joint.AutoConfigureConnectedAnchor = true;
    }

    public virtual void setupKinematicGrab(Grabber grabbedBy, GrabType grabType)
    {
        if (ParentToHands)
            Transform.SetParent(grabbedBy.Transform);
        if (rigid == null)
            return;
        rigid.IsKinematic = true;
        if (rigid.CollisionDetection is CollisionDetectionMode.Continuous or CollisionDetectionMode.ContinuousDynamic)
            rigid.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
    }

    public virtual void setupVelocityGrab(Grabber grabbedBy, GrabType grabType)
    {
        if (rigid != null)
            rigid.UseGravity = false;
    }

    public virtual void GrabRemoteItem(Grabber grabbedBy)
    {
        flyingTo = grabbedBy;
        var marker = grabTransform;
        marker.SetParent(grabbedBy.Transform);
        marker.SetLocalPositionAndRotation(-GrabPositionOffset, MathX.FromEuler(GrabRotationOffset));
        remoteGrabbing = true;
    }

    public virtual void ResetGrabbing()
    {
        if (rigid != null)
        {
            rigid.IsKinematic = wasKinematic;
            // A velocity flight switches gravity off; an abandoned flight must not leave the object hovering.
            rigid.UseGravity = usedGravity;
        }
        flyingTo = null;
        remoteGrabbing = false;
        initiatedFlick = false;
        collisions.Clear();
    }

    // ---- drop and throw ----------------------------------------------------------------------------

    public virtual void DropItem(Grabber? droppedBy, bool resetVelocity, bool resetParent)
    {
        if (heldByGrabbers == null)
        {
            BeingHeld = false;
            return;
        }

        var primary = GetPrimaryGrabber();
        if (droppedBy != null && droppedBy == primary)
        {
            if (DropFromPrimary(droppedBy, resetVelocity, resetParent))
                return;
        }
        else if (droppedBy != null && heldByGrabbers.Count > 1)
        {
            droppedBy.DidDrop();
            heldByGrabbers.Remove(droppedBy);
            secondaryGrabOffset = null;
        }
        BeingHeld = heldByGrabbers.Count > 0;
    }

    /// <summary>The first hand lets go. Returns true when the other hand took the object over (transfer).</summary>
    private bool DropFromPrimary(Grabber droppedBy, bool resetVelocity, bool resetParent)
    {
        bool twoHanded = BeingHeldWithTwoHands;
        if (resetParent)
            ResetParent();

        if (connectedJoint != null)
        {
            connectedJoint.Anchor = Vector3.Zero;
            connectedJoint.ConnectedAnchor = Vector3.Zero;
            connectedJoint.TargetPosition = Vector3.Zero;
            connectedJoint.ConnectedBody = null;
            connectedJoint = null;
        }
        if (GrabPhysics == GrabPhysics.FixedJoint)
        {
            var fixedJoint = droppedBy.GetComponent<FixedJoint>();
            if (fixedJoint != null)
                Destroy(fixedJoint);
        }

        droppedBy.DidDrop();
        UnsubscribeFromMoveEvents();
        primaryGrabOffset = null;
        RemoveLookAtTransform();
        heldByGrabbers!.Remove(droppedBy);
        for (int i = heldByGrabbers.Count - 1; i >= 0; i--)
            if (heldByGrabbers[i].HeldGrabbable != this)
            {
                heldByGrabbers.RemoveAt(i);
                break;
            }
        didParentHands = false;

        if (twoHanded)
        {
            switch (TwoHandedDropBehavior)
            {
                case TwoHandedDropMechanic.Transfer:
                    TransferToRemainingHand();
                    return true;
                case TwoHandedDropMechanic.Drop:
                    if (SecondaryGrabbable.IsAlive() && SecondaryGrabbable.BeingHeld)
                        SecondaryGrabbable.DropItem(false, false);
                    else
                        LetGoOfRemainingHands();
                    break;
            }
        }

        LastDropTime = Scene.Time.Now;
        if (rigid != null && GrabPhysics != GrabPhysics.None)
        {
            rigid.IsKinematic = wasKinematic;
            rigid.UseGravity = usedGravity;
            rigid.Interpolation = initialInterpolationMode;
            rigid.CollisionDetection = initialCollisionMode;
        }
        if (ForceDisableKinematicOnDrop && rigid != null)
        {
            rigid.IsKinematic = false;
            if (rigid.Constraints == RigidbodyConstraints.FreezeAll)
                rigid.Constraints = RigidbodyConstraints.None;
        }

        for (int i = 0; i < events.Count; i++)
            events[i].OnRelease();
        CustomHandPose = initialHandPoseId;
        SelectedHandPose = initialHandPose;
        handPoseType = initialHandPoseType;

        if (rigid != null && resetVelocity && AddControllerVelocityOnDrop && GrabPhysics != GrabPhysics.None && SceneObject.ActiveInHierarchy)
        {
            var handBody = droppedBy.GetComponent<RigidBody>();
            var velocity = droppedBy.GetGrabberAveragedVelocity() + (handBody?.Velocity ?? Vector3.Zero);
            var angular = droppedBy.GetGrabberAveragedAngularVelocity() + (handBody?.AngularVelocity ?? Vector3.Zero);
            Release(velocity, angular);
        }
        WatchFlight();
        return false;
    }

    /// <summary>
    /// The other hands let go as part of this one release: they are told and forgotten, and the release below runs
    /// once (one <c>OnRelease</c>, one throw), where dropping from each hand in turn would run it for each.
    /// </summary>
    private void LetGoOfRemainingHands()
    {
        while (heldByGrabbers!.Count > 0)
        {
            var hand = heldByGrabbers[^1];
            heldByGrabbers.RemoveAt(heldByGrabbers.Count - 1);
            if (hand.HeldGrabbable == this)
                hand.DidDrop();
        }
        secondaryGrabOffset = null;
    }

    /// <summary>The remaining hand becomes the only holder, keeping its hand model where it was on the object.</summary>
    private void TransferToRemainingHand()
    {
        if (heldByGrabbers!.Count == 0)
        {
            BeingHeld = false;
            return;
        }
        var remaining = heldByGrabbers[0];
        var model = remaining.HandsGraphics;
        bool keepModelPose = model.IsAlive() && GrabMechanic == GrabType.Precise && ParentHandModel;
        Vector3 modelPosition = default;
        Quaternion modelRotation = Quaternion.Identity;
        if (model.IsAlive())
        {
            modelPosition = Transform.InverseTransformPoint(model.Position);
            modelRotation = MathX.Combine(Quaternion.Inverse(Transform.Rotation), model.Rotation);
        }
        DropItem(remaining, true, true);
        remaining.GrabGrabbable(this);
        if (keepModelPose && model.IsAlive())
        {
            model.Position = Transform.TransformPoint(modelPosition);
            model.Rotation = MathX.Combine(Transform.Rotation, modelRotation);
        }
    }

    public virtual void DropItem(Grabber? droppedBy) => DropItem(droppedBy, true, true);

    public virtual void DropItem(bool resetVelocity, bool resetParent) => DropItem(GetPrimaryGrabber(), resetVelocity, resetParent);

    public virtual Grabber? GetPrimaryGrabber()
    {
        if (heldByGrabbers == null)
            return null;
        for (int i = 0; i < heldByGrabbers.Count; i++)
            if (heldByGrabbers[i].HeldGrabbable == this)
                return heldByGrabbers[i];
        return null;
    }

    public virtual Grabber? GetClosestGrabber()
    {
        Grabber? closest = null;
        var position = grabPosition;
        for (int i = 0; i < validGrabbers.Count; i++)
            if (Vector3.Distance(validGrabbers[i].Transform.Position, position) < NoLimitDistance)
                closest = validGrabbers[i];
        return closest;
    }

    /// <summary>
    /// The grab point the hand should hold: the nearest one valid for the hand whose rotation is within its
    /// allowed angle of the hand's; a later point at an equal distance wins. None without grab points.
    /// </summary>
    public virtual Transform? GetClosestGrabPoint(Grabber grabber)
    {
        if (GrabPoints == null || GrabPoints.Count == 0)
            return null;
        float bestDistance = NoLimitDistance;
        float bestAngle = 360f;
        Transform? result = null;
        var handPosition = grabber.Transform.Position;
        var handRotation = grabber.Transform.Rotation;
        for (int i = 0; i < GrabPoints.Count; i++)
        {
            var point = GrabPoints[i];
            if (!point.IsAlive())
                continue;
            float distance = Vector3.Distance(point.Position, handPosition);
            if (distance > bestDistance)
                continue;
            var grabPoint = point.GetComponent<GrabPoint>();
            if (grabPoint == null)
            {
                result = point;
                bestDistance = distance;
                continue;
            }
            if (!grabPoint.IsValidFor(grabber.HandSide))
                continue;
            float pointAngle = MathX.Angle(handRotation, point.Rotation);
            if (pointAngle <= grabPoint.MaxDegreeDifferenceAllowed && (pointAngle <= bestAngle || grabPoint.MaxDegreeDifferenceAllowed == 360f))
            {
                result = point;
                bestDistance = distance;
                bestAngle = pointAngle;
            }
        }
        return result;
    }

    /// <summary>Throws: velocity times <see cref="ThrowForceMultiplier"/>; a non-finite result leaves the body as it is.</summary>
    public virtual void Release(Vector3 velocity, Vector3 angularVelocity)
    {
        if (rigid == null)
            return;
        var thrown = velocity * ThrowForceMultiplier;
        if (!float.IsFinite(thrown.X))
            return;
        rigid.Velocity = thrown;
        rigid.AngularVelocity = angularVelocity;
    }

    // ---- contacts ----------------------------------------------------------------------------------

    public virtual bool IsValidCollision(Collision collision) => IsValidCollision(collision.Collider);

    public virtual bool IsValidCollision(Collider? other)
    {
        if (other == null)
            return false;
        var name = other.SceneObject.Name;
        if (name.Contains("Projectile") || name.Contains("Bullet") || name.Contains("Clip") || name.Contains("Joint"))
            return false;
        if (other.GetComponent<CharacterController>() != null)
        {
            // The player's own capsule: never a contact, and the held object stops pushing it.
            if (col != null)
                Scene.Physics.IgnoreCollision(col, other);
            return false;
        }
        return true;
    }

    public override void OnCollisionEnter(Collision collision) => AddContact(collision);

    public override void OnCollisionStay(Collision collision) => AddContact(collision);

    public override void OnCollisionExit(Collision collision)
    {
        if (BeingHeld)
            collisions.Remove(collision.Collider);
    }

    private void AddContact(Collision collision)
    {
        if (BeingHeld && IsValidCollision(collision) && !collisions.Contains(collision.Collider))
            collisions.Add(collision.Collider);
    }

    /// <summary>Forgets one gone contact per frame and keeps the contact clocks.</summary>
    private void UpdateContacts(float deltaTime)
    {
        for (int i = 0; i < collisions.Count; i++)
        {
            var c = collisions[i];
            if (!c.IsAlive() || !c.Enabled || !c.SceneObject.ActiveInHierarchy)
            {
                collisions.RemoveAt(i);
                break;
            }
        }
        if (collisions.Count == 0)
            lastNoCollisionSeconds += deltaTime;
        else
        {
            lastCollisionSeconds = Scene.Time.Now;
            lastNoCollisionSeconds = 0f;
        }
    }

    // ---- held input --------------------------------------------------------------------------------

    protected void callEvents(Grabber hand)
    {
        if (input == null || hand.HandSide == ControllerHand.None)
            return;
        var controls = input.Hand(hand.HandSide);
        float gripValue = controls.Grip;
        float triggerValue = controls.Trigger;
        bool triggerUp = controls.TriggerUp;
        bool triggerDown = controls.TriggerDown;
        bool button1 = controls.Button1;
        bool button1Down = controls.Button1Down;
        bool button1Up = controls.Button1Up;
        bool button2 = controls.Button2;
        bool button2Down = controls.Button2Down;
        bool button2Up = controls.Button2Up;

        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            e.OnGrip(gripValue);
            e.OnTrigger(triggerValue);
            if (triggerUp) e.OnTriggerUp();
            if (triggerDown) e.OnTriggerDown();
            if (button1) e.OnButton1();
            if (button1Down) e.OnButton1Down();
            if (button1Up) e.OnButton1Up();
            if (button2) e.OnButton2();
            if (button2Down) e.OnButton2Down();
            if (button2Up) e.OnButton2Up();
        }
    }

    /// <summary>
    /// The <see cref="GrabbableEvents"/> on this object right now (not the list collected at creation), in a
    /// reused list: the closest-candidate and snap-zone callbacks reach behaviours added later too.
    /// </summary>
    public List<GrabbableEvents> CurrentGrabbableEvents()
    {
        SceneObject.GetComponents(currentEvents);
        return currentEvents;
    }

    // ---- hand model ----------------------------------------------------------------------------------

    /// <summary>Rotates the primary hand so the grab point's rotation is undone; with lerp, smoothly.</summary>
    protected void rotateGrabber(bool lerp)
    {
        var primary = GetPrimaryGrabber();
        if (primary == null)
            return;
        var target = Quaternion.Inverse(MathX.FromEuler(GrabRotationOffset));
        primary.Transform.LocalRotation = lerp
            ? MathX.Slerp(primary.Transform.LocalRotation, target, Scene.Time.DeltaTime * 20f)
            : target;
    }

    protected void checkParentHands(Grabber grabber)
    {
        var model = grabber.HandsGraphics;
        if (!ParentHandModel || !model.IsAlive())
            return;
        if (!didParentHands)
        {
            if (GrabMechanic == GrabType.Precise)
                parentHandGraphics(grabber);
            else
            {
                float distance = Vector3.Distance(Transform.Position, grabTransform.Position);
                if (CanBeMoved ? distance < 0.001f : distance < 0.1f)
                {
                    parentHandGraphics(grabber);
                    model.SetLocalPositionAndRotation(grabber.handsGraphicsGrabberOffset, Quaternion.Identity);
                }
            }
        }
        else if (GrabMechanic == GrabType.Snap)
            model.SetLocalPositionAndRotation(grabber.handsGraphicsGrabberOffset, Quaternion.Identity);
    }

    public virtual void parentHandGraphics(Grabber g)
    {
        var model = g.HandsGraphics;
        if (!model.IsAlive())
            return;
        model.SetParent(primaryGrabOffset.IsAlive() ? primaryGrabOffset : Transform);
        didParentHands = true;
    }

    // ---- look at the second hand ------------------------------------------------------------------------

    private const string LookAtTransformName = "LookAtTransformTemp";

    protected void checkSecondaryLook()
    {
        var primary = GetPrimaryGrabber();
        if (BeingHeldWithTwoHands && !SecondaryLookAtTransform.IsAlive())
            CreateLookAtTransform(primary);
        if (!BeingHeldWithTwoHands || (SecondaryGrabbable.IsAlive() && !SecondaryGrabbable.BeingHeld))
            RemoveLookAtTransform();
        if (primary == null)
            return;
        if (!SecondaryLookAtTransform.IsAlive())
        {
            rotateGrabber(true);
            return;
        }
        var hand = primary.Transform;
        float localZ = hand.LocalEulerAngles.Z;
        var look = MathX.LookRotation(SecondaryLookAtTransform.Position - hand.Position, Vector3.UnitY);
        hand.Rotation = MathX.Slerp(hand.Rotation, look, Scene.Time.DeltaTime * SecondHandLookSpeed);
        var euler = hand.LocalEulerAngles;
        hand.LocalEulerAngles = new Vector3(euler.X, euler.Y, localZ);
    }

    private void CreateLookAtTransform(Grabber? primary)
    {
        var secondHand = SecondHand();
        if (secondHand == null)
            return;
        var lookAt = Scene.CreateObject(LookAtTransformName).Transform;
        bool atHand = !SecondaryGrabbable.IsAlive() || SecondaryGrabbable.GrabMechanic == GrabType.Precise;
        lookAt.Position = atHand ? secondHand.Transform.Position : SecondaryGrabbable!.Transform.Position;
        if (primary != null)
        {
            lookAt.SetParent(primary.Transform);
            lookAt.LocalRotation = Quaternion.Identity;
            lookAt.LocalPosition = new Vector3(0f, 0f, lookAt.LocalPosition.Z);
            lookAt.SetParent(secondHand.Transform);
        }
        SecondaryLookAtTransform = lookAt;
    }

    /// <summary>The hand holding the fore-grip, else the second listed hand.</summary>
    private Grabber? SecondHand()
    {
        if (SecondaryGrabbable.IsAlive() && SecondaryGrabbable.BeingHeld)
            return SecondaryGrabbable.GetPrimaryGrabber();
        return heldByGrabbers != null && heldByGrabbers.Count > 1 ? heldByGrabbers[1] : null;
    }

    private void RemoveLookAtTransform()
    {
        if (SecondaryLookAtTransform.IsAlive() && SecondaryLookAtTransform.Name == LookAtTransformName)
            Scene.Destroy(SecondaryLookAtTransform.SceneObject);
        if (SecondaryLookAtTransform?.Name == LookAtTransformName || !SecondaryLookAtTransform.IsAlive())
            SecondaryLookAtTransform = null;
    }

    // ---- springs and candidates ---------------------------------------------------------------------------

    /// <summary>
    /// The player rig, looked up once: the one on the object tagged "Player" or below it, else any in the scene.
    /// </summary>
    public virtual ArvoPlayerController? GetArvoPlayerController()
    {
        if (_player.IsAlive())
            return _player;
        _player = Scene.FindWithTag("Player")?.GetComponentInChildren<ArvoPlayerController>() ?? Scene.FindFirst<ArvoPlayerController>();
        return _player;
    }

    public virtual void RequestSpringTime(float seconds) =>
        requestSpringTime = MathF.Max(requestSpringTime, Scene.Time.Now + seconds);

    protected void setPositionSpring(float spring, float damper)
    {
        if (connectedJoint == null)
            return;
        connectedJoint.XDrive = WithSpring(connectedJoint.XDrive, spring, damper);
        connectedJoint.YDrive = WithSpring(connectedJoint.YDrive, spring, damper);
        connectedJoint.ZDrive = WithSpring(connectedJoint.ZDrive, spring, damper);
    }

    protected void setSlerpDrive(float slerp, float damper)
    {
        if (connectedJoint != null)
            connectedJoint.SlerpDrive = WithSpring(connectedJoint.SlerpDrive, slerp, damper);
    }

    private static JointDrive WithSpring(JointDrive drive, float spring, float damper)
    {
        drive.PositionSpring = spring;
        drive.PositionDamper = damper;
        return drive;
    }

    public virtual void AddValidGrabber(Grabber grabber)
    {
        if (!validGrabbers.Contains(grabber))
            validGrabbers.Add(grabber);
    }

    public virtual void RemoveValidGrabber(Grabber grabber) => validGrabbers.Remove(grabber);

    public ControllerHand GetControllerHand(Grabber? grabber) => grabber != null ? grabber.HandSide : ControllerHand.None;

    public Transform? GetGrabPoint() => primaryGrabOffset;

    public void UpdateOriginalParent() => originalParent = Transform.Parent;

    public void UpdateOriginalParent(Transform? parent) => originalParent = parent;

    public void ResetParent() => Transform.SetParent(originalParent);

    public void ResetScale() => Transform.LocalScale = OriginalScale;

    // ---- locking around rig movement ------------------------------------------------------------------------

    /// <summary>
    /// Follows the rig's teleports and turns, and its smooth moves unless a fixed joint carries the object, by
    /// locking to the hand before each and unlocking after. Objects that cannot be moved, or use
    /// <see cref="GrabPhysics.None"/>, do not take part.
    /// </summary>
    public virtual void SubscribeToMoveEvents()
    {
        if (!CanBeMoved || subscribedToEvents || GrabPhysics == GrabPhysics.None)
            return;
        UpdateRigMoveListeners(add: true, withLocomotion: GrabPhysics != GrabPhysics.FixedJoint);
        subscribedToEvents = true;
    }

    public virtual void UnsubscribeFromMoveEvents()
    {
        if (!subscribedToEvents)
            return;
        UpdateRigMoveListeners(add: false, withLocomotion: true);
        subscribedToEvents = false;
    }

    /// <summary>
    /// Adds or removes this object's listeners on the rig's class-wide events (of <see cref="SmoothLocomotion"/>,
    /// <see cref="PlayerRotation"/> and <see cref="PlayerTeleport"/>). Delegates of the same method on the same
    /// object are equal, so a removal finds the listener added at grab time.
    /// </summary>
    private void UpdateRigMoveListeners(bool add, bool withLocomotion)
    {
        // The delegates are made once, so grabbing and releasing again and again allocates nothing.
        PlayerTeleport.BeforeTeleportListeners.Change(beforeTeleport ??= LockForTurnOrTeleport, add);
        PlayerTeleport.AfterTeleportListeners.Change(afterTeleport ??= UnlockAfterRigMove, add);
        PlayerRotation.BeforeRotateListeners.Change(beforeRotate ??= LockForTurnOrTeleport, add);
        PlayerRotation.AfterRotateListeners.Change(afterRotate ??= UnlockAfterRigMove, add);
        if (!withLocomotion)
            return;
        SmoothLocomotion.BeforeMoveListeners.Change(beforeMove ??= LockForLocomotion, add);
        SmoothLocomotion.AfterMoveListeners.Change(afterMove ??= UnlockAfterRigMove, add);
    }

    private PlayerTeleport.OnBeforeTeleportAction? beforeTeleport;
    private PlayerTeleport.OnAfterTeleportAction? afterTeleport;
    private PlayerRotation.OnBeforeRotateAction? beforeRotate;
    private PlayerRotation.OnAfterRotateAction? afterRotate;
    private SmoothLocomotion.OnBeforeMoveAction? beforeMove;
    private SmoothLocomotion.OnAfterMoveAction? afterMove;

    /// <summary>
    /// The rig's events reach every scene that runs on this thread; a move is this object's only when its own
    /// scene is the one running.
    /// </summary>
    private bool RigMoveIsOurs => Scene.Active == Scene;

    private void LockForTurnOrTeleport()
    {
        if (RigMoveIsOurs)
            LockGrabbableWithRotation();
    }

    private void UnlockAfterRigMove()
    {
        if (RigMoveIsOurs)
            UnlockGrabbable();
    }

    /// <summary>Before a smooth move: kinematic objects riding in the hand keep their rotation too; others only their place.</summary>
    private void LockForLocomotion()
    {
        if (!RigMoveIsOurs)
            return;
        if (GrabPhysics == GrabPhysics.Kinematic && ParentToHands)
            LockGrabbableWithRotation();
        else
            LockGrabbable();
    }

    public bool SubscribedToMoveEvents => subscribedToEvents;

    public bool IsLocked => grabbableIsLocked;

    public virtual void LockGrabbable() => LockGrabbable(true, false, false);

    public virtual void LockGrabbableWithRotation() => LockGrabbable(true, true, true);

    /// <summary>Counted lock: the first request locks.</summary>
    public virtual void RequestLockGrabbable()
    {
        if (lockRequests++ == 0)
            LockGrabbable();
    }

    /// <summary>Counted unlock: the last outstanding request unlocks.</summary>
    public virtual void RequestUnlockGrabbable()
    {
        if (lockRequests == 0)
            return;
        if (--lockRequests == 0)
            UnlockGrabbable();
    }

    public virtual void ResetLockResets() => lockRequests = 0;

    /// <summary>
    /// Pins the object to its hand before the rig moves: with both flags it rides along as the hand's child;
    /// otherwise its hand-local position (or its rotation relative to the hand) is recorded to restore after.
    /// </summary>
    public virtual void LockGrabbable(bool lockPosition, bool lockRotation, bool overridePriorLock)
    {
        var hand = _priorPrimaryGrabber;
        if (!BeingHeld || hand == null || (grabbableIsLocked && !overridePriorLock))
            return;
        lockPos = lockPosition;
        lockRot = lockRotation;
        var handTransform = hand.Transform;
        if (lockPosition && lockRotation)
        {
            _priorLocalOffsetPosition = handTransform.InverseTransformPoint(Transform.Position);
            _priorParent = Transform.Parent;
            Transform.SetParent(handTransform);
        }
        else if (lockPosition)
            _priorLocalOffsetPosition = handTransform.InverseTransformPoint(Transform.Position);
        else if (lockRotation)
            _priorLocalOffsetRotation = MathX.FromToRotation(Transform.Forward, handTransform.Forward);
        grabbableIsLocked = true;
    }

    public virtual void UnlockGrabbable()
    {
        var hand = _priorPrimaryGrabber;
        if (!BeingHeld || !grabbableIsLocked || hand == null)
            return;
        var handTransform = hand.Transform;
        var recorded = handTransform.TransformPoint(_priorLocalOffsetPosition);
        if (lockPos && lockRot)
        {
            if (Vector3.Distance(Transform.Position, recorded) > 0.001f)
                PlaceAt(recorded);
            Transform.SetParent(_priorParent);
        }
        else if (lockPos)
        {
            if (Vector3.Distance(Transform.Position, recorded) > 0.0005f)
                PlaceAt(recorded);
        }
        else if (lockRot)
            Transform.Rotation = MathX.Combine(handTransform.Rotation, _priorLocalOffsetRotation);
        grabbableIsLocked = false;
    }

    private void PlaceAt(Vector3 position)
    {
        Transform.Position = position;
        if (rigid != null)
            rigid.Position = position;
    }

    // ---- destruction ----------------------------------------------------------------------------------------

    public override void OnApplicationQuit() => quitting = true;

    public override void OnDestroy()
    {
        if (BeingHeld && !quitting)
            DropItem(false, false);
        // The markers live under the hands while in use; they go with the object.
        DestroyMarker(_grabTransform);
        DestroyMarker(_grabTransformSecondary);
    }

    private void DestroyMarker(Transform? marker)
    {
        if (marker.IsAlive() && !marker.IsChildOf(Transform))
            Scene.Destroy(marker.SceneObject);
    }
}
