using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// The object side of grabbing: configuration for how a hand takes, carries, shares, pulls and throws this
/// object; the list of hands holding it; and the grab, follow and drop sequences that <see cref="Grabber"/>
/// starts. Behaviours on the same object hear of it through <see cref="GrabbableEvents"/>.
/// <para>
/// This class is the whole public face; the work is done by helpers in this folder, one concern each: the
/// grab and drop sequences (<see cref="GrabSequence"/>, <see cref="DropSequence"/>), one follower per
/// <see cref="GrabPhysics"/> mode with its set-up, the steering they share (<see cref="HeldSteering"/>), the
/// guard against walls and table tops (<see cref="HeldObjectGuard"/>), the two-hand pose and look
/// (<see cref="TwoHandPose"/>, <see cref="SecondHandLook"/>), contacts (<see cref="HeldContacts"/>), remote
/// flights (<see cref="RemoteFlight"/>), the hand model (<see cref="HandModelUpkeep"/>), the lock around rig
/// moves (<see cref="RigMoveLock"/>) and the watch over a throw (<see cref="ThrowWatch"/>).
/// </para>
/// </summary>
public class Grabbable : Component
{
    /// <summary>A held object that moved more than this (m) in one frame was carried (a teleport), not pulled away.</summary>
    private const float JumpDistance = 0.1f;

    /// <summary>After such a jump, the break distance is not checked for this long (s).</summary>
    private const float JumpSuspendSeconds = 0.2f;

    /// <summary>Contacts that ended within this long (s) still count as recent.</summary>
    private const float RecentContactSeconds = 0.1f;

    /// <summary>A held body may spin this fast (rad/s), enough to follow a flick of the wrist.</summary>
    private const float HeldMaxAngularVelocity = 25f;

    /// <summary>Above this speed (m/s) a released object keeps continuous collision detection, so it cannot pass through thin walls.</summary>
    public const float ContinuousFlightSpeed = 3f;

    /// <summary>At least one hand holds the object (state).</summary>
    public bool BeingHeld;

    /// <summary>Hands for which this object is the closest candidate now (state).</summary>
    public List<Grabber> validGrabbers = new();

    /// <summary>Hands holding the object, the primary first; null until the first grab (state).</summary>
    public List<Grabber>? heldByGrabbers;

    protected internal bool wasKinematic;
    protected internal bool usedGravity;
    protected internal CollisionDetectionMode initialCollisionMode;
    protected internal RigidbodyInterpolation initialInterpolationMode;
    protected internal bool remoteGrabbing;

    /// <summary>Control that takes the object; Inherit uses the grabber's.</summary>
    public GrabButton GrabButton = GrabButton.Inherit;

    /// <summary>Held while the control stays down, or toggled by presses; Inherit uses the grabber's.</summary>
    public HoldType Grabtype = HoldType.Inherit;

    /// <summary>How the held object follows the hand: a physics joint, kinematic moves, a fixed joint, velocity, or not at all.</summary>
    public GrabPhysics GrabPhysics = GrabPhysics.Velocity;

    /// <summary>Snap (jumps to the hand at its grab point) or precise (held where the hand touched it).</summary>
    public GrabType GrabMechanic = GrabType.Precise;

    /// <summary>Speed of the kinematic snap-in (m/s) and rate of remote pulls (1/s).</summary>
    public float GrabSpeed = 15f;

    /// <summary>May be pulled from a distance.</summary>
    public bool RemoteGrabbable;

    /// <summary>How a remote pull travels: linear glide, velocity pull, or flick.</summary>
    public RemoteGrabMovement RemoteGrabMechanic = RemoteGrabMovement.Linear;

    /// <summary>Farthest a remote pull reaches (m).</summary>
    public float RemoteGrabDistance = 2f;

    /// <summary>Factor on the release velocity of a throw.</summary>
    public float ThrowForceMultiplier = 2f;

    /// <summary>Kept for scene data: the release hands the angular velocity on unscaled.</summary>
    public float ThrowForceMultiplierAngular = 1.5f;

    /// <summary>When above 0, a hand farther than this (m) from the grab position drops the object.</summary>
    public float BreakDistance;

    /// <summary>Hide the hand model while holding.</summary>
    public bool HideHandGraphics;

    /// <summary>Make the object a child of the hand while held.</summary>
    public bool ParentToHands;

    /// <summary>Make the hand model a child of the object while held.</summary>
    public bool ParentHandModel = true;

    /// <summary>For precise grabs, move the hand model onto the grab point.</summary>
    public bool SnapHandModel = true;

    /// <summary>False keeps the object in the hand when the control is released.</summary>
    public bool CanBeDropped = true;

    /// <summary>Snap zones may take the object.</summary>
    public bool CanBeSnappedToSnapZone = true;

    /// <summary>Make the body dynamic (and unfreeze it) on drop.</summary>
    public bool ForceDisableKinematicOnDrop;

    /// <summary>Velocity mode turns by interpolation instead of angular velocity while free of contacts.</summary>
    public bool InstantMovement;

    /// <summary>Child colliders forward grabs to this object (a <see cref="GrabbableChild"/> is added to each).</summary>
    public bool MakeChildCollidersGrabbable;

    /// <summary>How the holding hand is posed now (a grab point may change it while held).</summary>
    public HandPoseType handPoseType = HandPoseType.HandPose;
    protected internal HandPoseType initialHandPoseType;

    /// <summary>Pose data for the holding hand now.</summary>
    public HandPose? SelectedHandPose;
    protected internal HandPose? initialHandPose;

    /// <summary>Animator pose id for the holding hand now.</summary>
    public HandPoseId CustomHandPose = HandPoseId.Default;
    protected internal HandPoseId initialHandPoseId;

    /// <summary>What the other hand may do while one holds the object: nothing, take it over, or hold it too.</summary>
    public OtherGrabBehavior SecondaryGrabBehavior = OtherGrabBehavior.None;

    /// <summary>Two-hand position rule: lerp between the hands, or the first hand's alone.</summary>
    public TwoHandedPositionType TwoHandedPosition = TwoHandedPositionType.Lerp;

    /// <summary>Two-hand position blend, 0 (first hand) .. 1 (second hand).</summary>
    public float TwoHandedPostionLerpAmount = 0.5f;

    /// <summary>Two-hand rotation rule: lerp, slerp, look at the second hand, or the first hand's alone.</summary>
    public TwoHandedRotationType TwoHandedRotation = TwoHandedRotationType.Slerp;

    /// <summary>Two-hand rotation blend, 0 (first hand) .. 1 (second hand).</summary>
    public float TwoHandedRotationLerpAmount = 0.5f;

    /// <summary>When the first of two hands lets go: drop, hand over to the other, or nothing.</summary>
    public TwoHandedDropMechanic TwoHandedDropBehavior = TwoHandedDropMechanic.Drop;

    /// <summary>Up-vector choice when looking at the second hand: horizontal or vertical items.</summary>
    public TwoHandedLookDirection TwoHandedLookVector = TwoHandedLookDirection.Horizontal;

    /// <summary>Interpolation rate toward the second hand (1/s).</summary>
    public float SecondHandLookSpeed = 40f;

    /// <summary>A separate object (a fore-grip) that the second hand holds instead of this one.</summary>
    public Grabbable? SecondaryGrabbable;

    /// <summary>This object is grabbable only while that one is held.</summary>
    public Grabbable? OtherGrabbableMustBeGrabbed;

    /// <summary>Position spring of the hand's joint in physics-joint mode (N/m).</summary>
    public float CollisionSpring = 3000f;

    /// <summary>Rotation (slerp) spring of the hand's joint (N·m/rad).</summary>
    public float CollisionSlerp = 500f;

    /// <summary>Joint motions (locked, limited, free) per axis while the object touches something.</summary>
    public ConfigurableJointMotion CollisionLinearMotionX = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionLinearMotionY = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionLinearMotionZ = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionAngularMotionX = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionAngularMotionY = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion CollisionAngularMotionZ = ConfigurableJointMotion.Free;

    /// <summary>Add velocity toward the hand on top of the joints.</summary>
    public bool ApplyCorrectiveForce = true;

    /// <summary>Gain of velocity-following (1/s² per m of gap, capped so it cannot overshoot).</summary>
    public float MoveVelocityForce = 3000f;

    /// <summary>Gain of angular-velocity-following: the turn settles in about 3 / this seconds.</summary>
    public float MoveAngularVelocityForce = 90f;

    /// <summary>Game time (s) of the last grab (state).</summary>
    public float LastGrabTime;

    /// <summary>Game time (s) of the last drop (state).</summary>
    public float LastDropTime;

    /// <summary>Throw on release: the hand's averaged velocity is handed on.</summary>
    public bool AddControllerVelocityOnDrop = true;

    /// <summary>Distance (m) from the grab position to the hand at grab time (state).</summary>
    public float journeyLength;

    /// <summary>Colliders touching the held object (state).</summary>
    public List<Collider> collisions = new();

    /// <summary>Grab points in use by the first and the second hand (state).</summary>
    public Transform? primaryGrabOffset;
    public Transform? secondaryGrabOffset;

    /// <summary>The grab-point component of <see cref="primaryGrabOffset"/> (state).</summary>
    public GrabPoint? ActiveGrabPoint;

    /// <summary>Kept for scene data; nothing reads it at run time.</summary>
    public Vector3 SecondaryLookOffset;

    /// <summary>What the first hand turns to look at while two hands hold the object.</summary>
    public Transform? SecondaryLookAtTransform;

    /// <summary>Kept for scene data; nothing reads it at run time.</summary>
    public Transform? LocalOffsetTransform;

    private Transform? _grabTransform;
    private Transform? _grabTransformSecondary;

    /// <summary>Authored grab points; the hand takes the object by the closest valid one.</summary>
    public List<Transform>? GrabPoints;

    private bool _canBeMoved;
    protected internal Transform? originalParent;
    protected internal InputBridge? input;
    protected internal ConfigurableJoint? connectedJoint;
    protected internal Vector3 previousPosition;
    // Far in the past (as is lastFlickTime), so no wait applies in the first moments of a scene.
    protected internal float lastItemTeleportTime = float.NegativeInfinity;
    protected internal bool recentlyTeleported;

    /// <summary>Presentation flag for authoring tools; no effect at run time.</summary>
    public bool UseCustomInspector = true;

    protected internal ArvoPlayerController? _player;
    protected internal Collider? col;
    protected internal RigidBody? rigid;
    protected internal Grabber? flyingTo;
    protected internal List<GrabbableEvents> events = new();
    protected internal bool didParentHands;
    protected internal bool initiatedFlick;
    protected internal float flickStartVelocity = 1.5f;
    protected internal float FlickSpeed = 0.5f;
    protected internal float lastFlickTime = float.NegativeInfinity;
    protected internal float FlickForce = 1f;
    protected internal float angle;
    protected internal Vector3 axis;
    protected internal Vector3 angularTarget;
    protected internal Vector3 angularMovement;
    protected internal bool subscribedToEvents;
    protected internal bool grabbableIsLocked;
    protected internal Transform? _priorParent;
    protected internal Vector3 _priorLocalOffsetPosition;
    protected internal Quaternion _priorLocalOffsetRotation = Quaternion.Identity;
    protected internal Grabber? _priorPrimaryGrabber;
    protected internal bool lockPos;
    protected internal bool lockRot;
    protected internal int lockRequests;
    protected internal bool quitting;

    private readonly List<GrabbableEvents> currentEvents = new();

    private readonly GrabSequence grab;
    private readonly DropSequence drop;
    private readonly RemoteFlight flight;
    private readonly PhysicsJointFollower physicsJoint;
    private readonly FixedJointFollower fixedJoint;
    private readonly KinematicFollower kinematic;
    private readonly VelocityFollower velocity;
    private readonly TwoHandPose twoHands;
    private readonly HeldContacts contacts;
    private readonly RigMoveLock rigLock;

    public Grabbable()
    {
        grab = new GrabSequence(this);
        drop = new DropSequence(this);
        flight = new RemoteFlight(this);
        physicsJoint = new PhysicsJointFollower(this);
        fixedJoint = new FixedJointFollower(this);
        kinematic = new KinematicFollower(this);
        velocity = new VelocityFollower(this);
        twoHands = new TwoHandPose(this);
        contacts = new HeldContacts(this);
        rigLock = new RigMoveLock(this);
        Steering = new HeldSteering(this);
        Guard = new HeldObjectGuard(this);
        Throw = new ThrowWatch(this);
        HandModel = new HandModelUpkeep(this);
        SecondHandLook = new SecondHandLook(this);
    }

    internal HeldSteering Steering { get; }
    internal HeldObjectGuard Guard { get; }
    internal ThrowWatch Throw { get; }
    internal HandModelUpkeep HandModel { get; }
    internal SecondHandLook SecondHandLook { get; }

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

    public bool RecentlyCollided => Scene.Time.Now - lastCollisionSeconds <= RecentContactSeconds || collisions.Count > 0;

    public Vector3 OriginalScale { get; protected set; }

    public float lastCollisionSeconds { get; protected internal set; }

    public float lastNoCollisionSeconds { get; protected internal set; }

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
            rigid.MaxAngularVelocity = HeldMaxAngularVelocity;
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

    /// <summary>While held: contacts, the break distance, the held-input callbacks and the hand model.</summary>
    public override void Update()
    {
        if (!BeingHeld)
            return;
        if (heldByGrabbers == null)
        {
            DropItem(null, true, true);
            return;
        }

        contacts.Update(Scene.Time.DeltaTime);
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

    /// <summary>Each physics step: a remote flight, or the held object following its hands by its mode.</summary>
    public override void FixedUpdate()
    {
        if (remoteGrabbing)
            UpdateRemoteGrab();
        if (!BeingHeld)
        {
            Throw.Step();
            return;
        }
        // A held object is steered every step; asleep it would ignore the steering.
        rigid?.WakeUp();
        bool handJumped = Guard.BeginStep();
        collisions.Clear();
        switch (GrabPhysics)
        {
            case GrabPhysics.PhysicsJoint: UpdatePhysicsJoints(); break;
            case GrabPhysics.Kinematic: UpdateKinematicPhysics(); break;
            case GrabPhysics.FixedJoint: UpdateFixedJoints(); break;
            case GrabPhysics.Velocity: UpdateVelocityPhysics(); break;
        }
        Guard.EndStep(handJumped);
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

    /// <summary>Where the hands want the object (the two-hand position rule applied).</summary>
    public Vector3 GetGrabbersAveragedPosition() => twoHands.Position();

    /// <summary>How the hands want the object turned (the two-hand rotation rule applied).</summary>
    public Quaternion GetGrabbersAveragedRotation() => twoHands.Rotation();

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

    public virtual void CheckRemoteGrabLinear() => flight.FlyLinear();

    public virtual void CheckRemoteGrabVelocity() => flight.PullByVelocity();

    public virtual void CheckRemoteGrabFlick() => flight.WatchForFlick();

    public virtual void InitiateFlick() => flight.Flick();

    /// <summary>Near objects fly faster so a short flick does not float.</summary>
    public float FlickFlightTime(float distance) => RemoteFlight.FlightTime(FlickSpeed, distance);

    /// <summary>
    /// The launch velocity that carries a body from <paramref name="start"/> to <paramref name="target"/> in
    /// <paramref name="time"/> seconds under the acceleration <paramref name="gravity"/>.
    /// </summary>
    public static Vector3 GetVelocityToHitTargetByTime(Vector3 start, Vector3 target, Vector3 gravity, float time) =>
        RemoteFlight.LaunchVelocity(start, target, gravity, time);

    // ---- following per mode ----------------------------------------------------------------------

    public virtual void UpdatePhysicsJoints() => physicsJoint.Follow();

    public virtual void UpdateFixedJoints() => fixedJoint.Follow();

    public virtual void UpdateKinematicPhysics() => kinematic.Follow();

    public virtual void UpdateVelocityPhysics() => velocity.Follow();

    public virtual void setupConfigJointGrab(Grabber grabbedBy, GrabType grabType) => physicsJoint.Setup(grabbedBy, grabType);

    public virtual void setupFixedJointGrab(Grabber grabbedBy, GrabType grabType) => fixedJoint.Setup(grabbedBy, grabType);

    public virtual void setupKinematicGrab(Grabber grabbedBy, GrabType grabType) => kinematic.Setup(grabbedBy);

    public virtual void setupVelocityGrab(Grabber grabbedBy, GrabType grabType) => velocity.Setup();

    /// <summary>Steers the body's velocity toward the hands' target; within 2 mm it is placed there and stopped.</summary>
    protected void moveWithVelocity() => Steering.MoveWithVelocity();

    /// <summary>Steers the body's angular velocity toward the hands' rotation (see <see cref="HeldSteering"/>).</summary>
    protected void rotateWithVelocity() => Steering.RotateWithVelocity();

    protected internal void setPositionSpring(float spring, float damper)
    {
        if (connectedJoint != null)
            HoldJoint.SetPositionSpring(connectedJoint, spring, damper);
    }

    protected internal void setSlerpDrive(float slerp, float damper)
    {
        if (connectedJoint != null)
            HoldJoint.SetSlerpDrive(connectedJoint, slerp, damper);
    }

    public virtual void RequestSpringTime(float seconds) =>
        requestSpringTime = MathF.Max(requestSpringTime, Scene.Time.Now + seconds);

    // ---- grab ------------------------------------------------------------------------------------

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
            grab.WithFirstHand(grabbedBy);
        else
            grab.WithSecondHand(grabbedBy);

        if (HideHandGraphics)
            grabbedBy.HideHandGraphics();
        journeyLength = Vector3.Distance(grabPosition, grabbedBy.Transform.Position);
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

    /// <summary>The hand pose the object was authored with, in place of a grab point's.</summary>
    internal void RestoreHandPose()
    {
        CustomHandPose = initialHandPoseId;
        SelectedHandPose = initialHandPose;
        handPoseType = initialHandPoseType;
    }

    /// <summary>
    /// The grab point the hand should hold: the nearest one valid for the hand whose rotation is within its
    /// allowed angle of the hand's; a later point at an equal distance wins. None without grab points.
    /// </summary>
    public virtual Transform? GetClosestGrabPoint(Grabber grabber) => GrabPointChoice.Closest(GrabPoints, grabber);

    public virtual Grabber? GetPrimaryGrabber()
    {
        if (heldByGrabbers == null)
            return null;
        for (int i = 0; i < heldByGrabbers.Count; i++)
            if (heldByGrabbers[i].HeldGrabbable == this)
                return heldByGrabbers[i];
        return null;
    }

    /// <summary>
    /// Despite its name, not the closest: the last of <see cref="validGrabbers"/> (in the order they were added)
    /// within <see cref="GrabPointChoice.NoLimitDistance"/>, that is, in practice the last valid one.
    /// </summary>
    public virtual Grabber? GetClosestGrabber()
    {
        Grabber? closest = null;
        var position = grabPosition;
        for (int i = 0; i < validGrabbers.Count; i++)
            if (Vector3.Distance(validGrabbers[i].Transform.Position, position) < GrabPointChoice.NoLimitDistance)
                closest = validGrabbers[i];
        return closest;
    }

    public virtual void AddValidGrabber(Grabber grabber)
    {
        if (!validGrabbers.Contains(grabber))
            validGrabbers.Add(grabber);
    }

    public virtual void RemoveValidGrabber(Grabber grabber) => validGrabbers.Remove(grabber);

    // ---- drop and throw --------------------------------------------------------------------------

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
            if (drop.FromPrimary(droppedBy, resetVelocity, resetParent))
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

    public virtual void DropItem(Grabber? droppedBy) => DropItem(droppedBy, true, true);

    public virtual void DropItem(bool resetVelocity, bool resetParent) => DropItem(GetPrimaryGrabber(), resetVelocity, resetParent);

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

    // ---- contacts and held input -----------------------------------------------------------------

    public virtual bool IsValidCollision(Collision collision) => IsValidCollision(collision.Collider);

    /// <summary>Whether a touching collider counts as a contact: not ammunition or joint helpers, not the player's capsule.</summary>
    public virtual bool IsValidCollision(Collider? other) => contacts.IsValid(other);

    public override void OnCollisionEnter(Collision collision) => contacts.Add(collision);

    public override void OnCollisionStay(Collision collision) => contacts.Add(collision);

    public override void OnCollisionExit(Collision collision) => contacts.Remove(collision);

    protected void callEvents(Grabber hand) => HeldInput.Dispatch(input, events, hand);

    /// <summary>
    /// The <see cref="GrabbableEvents"/> on this object right now (not the list collected at creation), in a
    /// reused list: the closest-candidate and snap-zone callbacks reach behaviours added later too.
    /// </summary>
    public List<GrabbableEvents> CurrentGrabbableEvents()
    {
        SceneObject.GetComponents(currentEvents);
        return currentEvents;
    }

    // ---- hand model and the second hand ----------------------------------------------------------

    /// <summary>Rotates the primary hand so the grab point's rotation is undone; with lerp, smoothly.</summary>
    protected void rotateGrabber(bool lerp) => HandModel.RotateGrabber(lerp);

    protected void checkParentHands(Grabber grabber) => HandModel.CheckParentHands(grabber);

    public virtual void parentHandGraphics(Grabber g) => HandModel.ParentHandGraphics(g);

    protected void checkSecondaryLook() => SecondHandLook.Check();

    // ---- the rig and its moves -------------------------------------------------------------------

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
    public virtual void LockGrabbable(bool lockPosition, bool lockRotation, bool overridePriorLock) =>
        rigLock.Lock(lockPosition, lockRotation, overridePriorLock);

    public virtual void UnlockGrabbable() => rigLock.Unlock();

    // ---- small accessors -------------------------------------------------------------------------

    public ControllerHand GetControllerHand(Grabber? grabber) => grabber != null ? grabber.HandSide : ControllerHand.None;

    public Transform? GetGrabPoint() => primaryGrabOffset;

    public void UpdateOriginalParent() => originalParent = Transform.Parent;

    public void UpdateOriginalParent(Transform? parent) => originalParent = parent;

    public void ResetParent() => Transform.SetParent(originalParent);

    public void ResetScale() => Transform.LocalScale = OriginalScale;

    // ---- destruction -----------------------------------------------------------------------------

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
