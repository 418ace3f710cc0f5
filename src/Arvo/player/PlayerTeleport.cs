using System.Collections;
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// Aims a ballistic arc from the teleport hand, shows where it lands (a marker shown only while the spot is valid,
/// with a direction arrow the stick can turn) and on release jumps the player there, fading the view around the
/// jump. A spot is valid when it is not too steep, lies on a valid layer, leaves room for the body, and is neither a
/// grabbable nor an <see cref="InvalidTeleportArea"/>; a <see cref="global::Arvo.TeleportDestination"/> is always valid.
/// </summary>
public class PlayerTeleport : Component
{
    private const float AimStart = 0.75f;
    private const float AimHold = 0.25f;

    /// <summary>Invalid evaluations in a row shown in the valid colour, so short flickers do not blink the arc.</summary>
    private const int InvalidColorDelay = 3;

    public delegate void OnBeforeTeleportFadeAction();

    public delegate void OnBeforeTeleportAction();

    public delegate void OnAfterTeleportAction();

    /// <summary>Draws the arc.</summary>
    public LineRenderer? TeleportLine;
    /// <summary>Arc colour for a valid target.</summary>
    public Color ValidTeleport = new(0f, 1f, 0f, 1f);
    /// <summary>Arc colour for an invalid target.</summary>
    public Color InvalidTeleport = new(1f, 0f, 0f, 1f);
    /// <summary>Teleport hand; the arc starts at TeleportBeginTransform for Left, at TeleportBeginTransformAlt otherwise.</summary>
    public ControllerHand HandSide = ControllerHand.Left;
    /// <summary>Arc origin for the left hand.</summary>
    public Transform? TeleportBeginTransform;
    /// <summary>Arc origin for any other hand.</summary>
    public Transform? TeleportBeginTransformAlt;

    /// <summary>Where the player lands (a child of the marker); also the centre of the free-space test.</summary>
    public Transform? TeleportDestination;

    /// <summary>Authored destination the arc last hit, if any (state).</summary>
    public global::Arvo.TeleportDestination? DestinationObject;
    /// <summary>Landing marker; shown only while the target is valid.</summary>
    public SceneObject? TeleportMarker;
    /// <summary>Arrow shown while the landing facing can be chosen.</summary>
    public Transform? DirectionIndicator;

    /// <summary>Kept for configuration; the arc's reach comes from its segments.</summary>
    public float MaxRange = 20f;

    /// <summary>Maximum number of arc points.</summary>
    public int SegmentCount = 1000;
    /// <summary>Launch speed factor of the arc: the launch speed (m/s) is this times the fixed step (s).</summary>
    public float SimulationVelocity = 500f;
    /// <summary>Length of each arc segment (m).</summary>
    public float SegmentScale = 0.01f;
    /// <summary>Layers the arc and the free-space test hit (layer 0 when empty).</summary>
    public LayerMask CollisionLayers;
    /// <summary>Layers a landing surface must belong to.</summary>
    public LayerMask ValidLayers;
    /// <summary>Which control aims and releases the teleport.</summary>
    public TeleportControls ControlType = TeleportControls.ThumbstickRotate;
    /// <summary>Optional two-axis action that also aims (past 0.75 to start, 0.25 to hold).</summary>
    public InputActionReference? InitiateTeleportAction;
    /// <summary>The stick turns the marker and the player takes its facing.</summary>
    public bool AllowTeleportRotation = true;
    protected bool _reachThumbThreshold;
    /// <summary>The marker keeps the player's own rotation.</summary>
    public bool ForceStraightArrow;
    /// <summary>Steepest landing surface (degrees between the player's up and the surface normal).</summary>
    public float MaxSlope = 60f;
    /// <summary>Added to the landing height (m).</summary>
    public float TeleportYOffset;
    /// <summary>Fade the screen around the jump.</summary>
    public bool FadeScreenOnTeleport = true;
    /// <summary>Fade speed given to the screen fader (alpha per second).</summary>
    public float TeleportFadeSpeed = 10f;
    /// <summary>Seconds between the release and the jump.</summary>
    public float TeleportDelay = 0.2f;
    /// <summary>Given to this object's sphere collider on enable.</summary>
    public PhysicsMaterial? FrictionMaterial;

    protected CharacterController? controller;
    protected ArvoPlayerController? playerController;
    protected RigidBody? playerRigid;
    protected InputBridge? input;
    protected Transform? cameraRig;
    protected ScreenFader? fader;
    protected bool aimingTeleport, validTeleport;
    protected bool teleportationEnabled = true;
    protected int _invalidFrames;
    protected float _initialLineWidth;
    protected bool setVariables;
    protected Collider? _hitObject;
    protected Vector3 _hitVector;

    /// <summary>The marker's facing when the landing was last checked (the marker turns with the rig, the checked facing does not).</summary>
    protected Quaternion _hitRotation = Quaternion.Identity;

    protected float _hitAngle;
    protected RaycastHit hit;
    protected Vector3[] segments = [];
    protected Vector3 segVelocity;
    protected float segTime;
    protected int segCount;
    protected bool isDestination;
    protected Vector2 teleportAxis;

    internal static readonly ClassWideEvent<OnBeforeTeleportFadeAction> BeforeTeleportFadeListeners = new();
    internal static readonly ClassWideEvent<OnBeforeTeleportAction> BeforeTeleportListeners = new();
    internal static readonly ClassWideEvent<OnAfterTeleportAction> AfterTeleportListeners = new();

    /// <summary>Raised when a valid release starts the teleport, before the fade. Listeners are kept per thread (see <see cref="ClassWideEvent{T}"/>).</summary>
    public static event OnBeforeTeleportFadeAction OnBeforeTeleportFade
    {
        add => BeforeTeleportFadeListeners.Add(value);
        remove => BeforeTeleportFadeListeners.Remove(value);
    }

    /// <summary>Raised just before the player is moved.</summary>
    public static event OnBeforeTeleportAction OnBeforeTeleport
    {
        add => BeforeTeleportListeners.Add(value);
        remove => BeforeTeleportListeners.Remove(value);
    }

    /// <summary>Raised just after the player was moved.</summary>
    public static event OnAfterTeleportAction OnAfterTeleport
    {
        add => AfterTeleportListeners.Add(value);
        remove => AfterTeleportListeners.Remove(value);
    }

    /// <summary>The hand whose stick aims: the left one when <see cref="HandSide"/> says so, the right one otherwise.</summary>
    private ControllerHand AimingHand => HandSide == ControllerHand.Left ? ControllerHand.Left : ControllerHand.Right;

    public Transform? teleportTransform => HandSide == ControllerHand.Left ? TeleportBeginTransform : TeleportBeginTransformAlt;

    public Vector2 handedThumbstickAxis
    {
        get
        {
            var bridge = input ?? InputBridge.Instance;
            return bridge.Hand(AimingHand).ThumbstickAxis;
        }
    }

    public bool AimingTeleport => aimingTeleport;

    /// <summary>The validity computed by the last arc.</summary>
    public bool ValidTeleportTarget => validTeleport;

    public bool TeleportationEnabled => teleportationEnabled;

    /// <summary>The arc points drawn by the last evaluation.</summary>
    public ReadOnlySpan<Vector3> ArcPoints => segments.AsSpan(0, segCount);

    public override void Start() => setupVariables();

    public override void OnEnable()
    {
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null && FrictionMaterial != null)
            sphere.Material = FrictionMaterial;
    }

    protected virtual void setupVariables()
    {
        input = InputBridge.Instance;
        playerController = GetComponent<ArvoPlayerController>();
        playerRigid = GetComponent<RigidBody>();
        controller = GetComponentInChildren<CharacterController>();
        cameraRig = playerController?.CameraRig;
        fader = cameraRig?.SceneObject.GetComponentInChildren<ScreenFader>();
        segments = new Vector3[Math.Max(0, SegmentCount)];

        if (TeleportLine != null)
        {
            // The line's points are world positions.
            TeleportLine.Transform.SetParent(null);
            TeleportLine.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            _initialLineWidth = TeleportLine.StartWidth;
        }

        if (CollisionLayers.Value == 0)
        {
            Log.Info("Teleport layer not set. Setting Default.");
            CollisionLayers = LayerMask.Of(0);
        }

        if (ControlType == TeleportControls.ThumbstickRotate && input.IsHTCDevice)
        {
            Log.Info("HTC Device detected, switching Teleport Mode to Thumbstick Down");
            ControlType = TeleportControls.ThumbstickDown;
        }
        setVariables = true;
    }

    public override void LateUpdate()
    {
        if (!setVariables)
            setupVariables();
        aimingTeleport = KeyDownForTeleport();
        if (aimingTeleport)
            DoCheckTeleport();
        else if (KeyUpFromTeleport())
        {
            if (validTeleport)
                tryTeleport();
            else
                hideTeleport();
        }
        // The line and marker of a frame show the validity computed in the frame before.
        if (aimingTeleport)
        {
            calculateParabola();
            if (TeleportMarker != null)
                _hitRotation = TeleportMarker.Transform.Rotation;
        }
    }

    public void EnableTeleportation() => teleportationEnabled = true;

    public void DisableTeleportation()
    {
        teleportationEnabled = false;
        aimingTeleport = false;
        validTeleport = false;
        hideTeleport();
    }

    public virtual void DoCheckTeleport()
    {
        if (TeleportLine != null)
        {
            TeleportLine.Enabled = true;
            var color = validTeleport || _invalidFrames < InvalidColorDelay ? ValidTeleport : InvalidTeleport;
            TeleportLine.StartColor = color.WithAlpha(1f);
            TeleportLine.EndColor = color.WithAlpha(0f);
            TeleportLine.StartWidth = _initialLineWidth;
        }
        if (playerController != null)
            playerController.LastTeleportTime = Scene.Time.Now;
        updateTeleport();
    }

    /// <summary>Traces the arc, places the marker where it lands and decides whether that spot is a valid target.</summary>
    protected virtual void calculateParabola()
    {
        validTeleport = false;
        isDestination = false;
        if (segments.Length != SegmentCount)
            segments = new Vector3[Math.Max(0, SegmentCount)];
        _hitObject = null;
        segCount = 0;
        var origin = teleportTransform;
        if (origin == null || segments.Length == 0)
        {
            _invalidFrames++;
            return;
        }

        var clock = Scene.Time;
        segVelocity = TeleportArc.LaunchVelocity(origin.Forward, SimulationVelocity, clock.FixedDeltaTime);
        var caster = new PhysicsArcCaster(Scene.Physics, CollisionLayers);
        var arc = TeleportArc.Trace(ref caster, origin.Position, segVelocity, Scene.Physics.Gravity, SegmentScale, segments, SegmentCount);
        segCount = arc.PointCount;
        segVelocity = arc.Velocity;
        segTime = arc.SegmentTime;

        if (arc.Hit)
        {
            hit = caster.Hit;
            _hitObject = hit.Collider;
            _hitVector = segments[segCount];
            _hitAngle = MathX.Angle(Transform.Up, hit.Normal);
            if (TeleportMarker != null)
            {
                var marker = TeleportMarker.Transform;
                marker.Position = _hitVector;
                marker.Rotation = MathX.Combine(MathX.FromToRotation(marker.Up, hit.Normal), marker.Rotation);
            }
            DestinationObject = _hitObject.GetComponent<global::Arvo.TeleportDestination>();
            if (DestinationObject != null)
            {
                isDestination = true;
                TeleportMarker?.Transform.SetPositionAndRotation(DestinationObject.Transform.Position, DestinationObject.Transform.Rotation);
            }
        }

        validTeleport = arc.Hit;
        if (validTeleport && !isDestination)
        {
            if (_hitAngle > MaxSlope || IsGrabbable(_hitObject!) || _hitObject!.GetComponent<InvalidTeleportArea>() != null || !teleportClear())
                validTeleport = false;
        }

        if (TeleportLine != null)
        {
            TeleportLine.PositionCount = segCount;
            segments.AsSpan(0, segCount).CopyTo(TeleportLine.Positions);
        }
        _invalidFrames = validTeleport ? 0 : _invalidFrames + 1;
    }

    private static bool IsGrabbable(Collider collider) =>
        collider.GetComponent<Grabbable>() != null || collider.AttachedRigidbody?.GetComponent<Grabbable>() != null;

    /// <summary>Room for the body at the landing spot, and the surface on a valid layer.</summary>
    protected virtual bool teleportClear()
    {
        if (controller != null)
        {
            if (TeleportDestination != null &&
                Scene.Physics.OverlapSphere(TeleportDestination.Position, controller.Radius, overlapScratch, CollisionLayers, QueryTriggerInteraction.Ignore) > 0)
                return false;
            if (TeleportMarker != null)
            {
                var marker = TeleportMarker.Transform;
                if (Scene.Physics.Raycast(marker.Position, marker.Up, out _, controller.Height, CollisionLayers, QueryTriggerInteraction.Ignore))
                    return false;
            }
        }
        return _hitObject != null && ValidLayers.Contains(_hitObject.SceneObject.Layer);
    }

    private readonly List<Collider> overlapScratch = new();

    public virtual void hideTeleport()
    {
        if (TeleportLine != null)
            TeleportLine.Enabled = false;
        if (TeleportMarker != null && TeleportMarker.ActiveSelf)
            TeleportMarker.SetActive(false);
    }

    public virtual void updateTeleport()
    {
        if (validTeleport)
        {
            rotateMarker();
            if (playerController != null)
                playerController.LastTeleportTime = Scene.Time.Now;
        }
        if (TeleportMarker != null && TeleportMarker.ActiveSelf != validTeleport)
            TeleportMarker.SetActive(validTeleport);
    }

    /// <summary>Turns the marker to face where the teleport hand's stick points (in the body's frame).</summary>
    public virtual void rotateMarker()
    {
        if (!AllowTeleportRotation)
        {
            if (DirectionIndicator != null && DirectionIndicator.SceneObject.ActiveSelf)
                DirectionIndicator.SceneObject.SetActive(false);
            return;
        }
        if (DirectionIndicator != null && !DirectionIndicator.SceneObject.ActiveSelf)
            DirectionIndicator.SceneObject.SetActive(true);
        if (TeleportMarker == null)
            return;

        var marker = TeleportMarker.Transform;
        var axis = handedThumbstickAxis;
        var frame = controller != null ? controller.Transform : Transform;
        var direction = frame.TransformDirection(new Vector3(axis.X, 0f, axis.Y));
        var forward = marker.Forward;
        float angle = SignedAngle2D(new Vector2(direction.X, direction.Z), new Vector2(forward.X, forward.Z));
        marker.Rotate(Vector3.UnitY, angle, Space.Self);
        if (ForceStraightArrow)
            marker.Rotation = Transform.Rotation;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive; 0 for a zero vector.</summary>
    private static float SignedAngle2D(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return 0f;
        float cross = from.X * to.Y - from.Y * to.X;
        return MathF.Atan2(cross, Vector2.Dot(from, to)) * MathX.Rad2Deg;
    }

    protected virtual void tryTeleport()
    {
        if (validTeleport)
        {
            BeforeTeleportFade();
            // The point and facing that were checked: a snap turn in the frame of the release swings the marker
            // (a child of the rig) somewhere that was never checked.
            var destination = _hitVector;
            var rotation = TeleportMarker != null ? _hitRotation : Transform.Rotation;
            bool rotate = AllowTeleportRotation;
            DestinationObject = _hitObject?.GetComponent<global::Arvo.TeleportDestination>();
            if (DestinationObject != null && DestinationObject.DestinationTransform != null)
            {
                destination = DestinationObject.DestinationTransform.Position;
                if (DestinationObject.ForcePlayerRotation)
                {
                    rotation = DestinationObject.DestinationTransform.Rotation;
                    rotate = true;
                }
            }
            if (TeleportYOffset != 0f)
                destination.Y += TeleportYOffset;
            StartTeleport(destination, rotation, rotate);
        }
        aimingTeleport = false;
        validTeleport = false;
        hideTeleport();
    }

    public virtual void BeforeTeleportFade()
    {
        BeforeTeleportFadeListeners.Listeners?.Invoke();
        StartFade();
    }

    private void StartFade()
    {
        if (FadeScreenOnTeleport && fader.IsAlive())
        {
            fader.FadeInSpeed = TeleportFadeSpeed;
            fader.DoFadeIn();
        }
    }

    public virtual void BeforeTeleport()
    {
        StartFade();
        BeforeTeleportListeners.Listeners?.Invoke();
    }

    public virtual void AfterTeleport()
    {
        if (FadeScreenOnTeleport && fader.IsAlive())
            fader.DoFadeOut();
        AfterTeleportListeners.Listeners?.Invoke();
        DestinationObject?.OnPlayerTeleported.Invoke();
    }

    /// <summary>Teleports the player's feet straight to a point with a facing: no arc, no validation, no fade before the delay.</summary>
    public void TeleportPlayer(Vector3 destination, Quaternion rotation)
    {
        // Not an arc landing, so no authored destination hears of it.
        DestinationObject = null;
        StartTeleport(destination, rotation, true);
    }

    public void TeleportPlayerToTransform(Transform destination) => TeleportPlayer(destination.Position, destination.Rotation);

    private Routine? teleportRoutine;
    private TeleportSteps? teleportSteps;
    private WaitForSeconds? delayWait;

    /// <summary>Runs a teleport, on the routine of the last one when that has finished (a teleport allocates nothing).</summary>
    private void StartTeleport(Vector3 destination, Quaternion rotation, bool rotate) =>
        teleportRoutine = StartRoutine(doTeleport(destination, rotation, rotate), reuse: teleportRoutine);

    /// <summary>
    /// The teleport as a routine body: after <see cref="TeleportDelay"/> the player is moved (<see cref="Jump"/>),
    /// and at the end of that frame the character controller is enabled again. The body of the last teleport is
    /// reused once it has finished; one started while another still runs, or after one was stopped, is new.
    /// </summary>
    protected virtual IEnumerator doTeleport(Vector3 playerDestination, Quaternion playerRotation, bool rotatePlayer)
    {
        if (teleportSteps is not { Running: false })
            teleportSteps = new TeleportSteps(this);
        return teleportSteps.Begin(playerDestination, playerRotation, rotatePlayer);
    }

    /// <summary>Waits the delay (the wait object is kept while the delay stays the same).</summary>
    private WaitForSeconds? TeleportDelayWait()
    {
        if (TeleportDelay <= 0f)
            return null;
        if (delayWait == null || delayWait.Seconds != TeleportDelay)
            delayWait = new WaitForSeconds(TeleportDelay);
        return delayWait;
    }

    /// <summary>The steps of one teleport, restartable.</summary>
    private sealed class TeleportSteps(PlayerTeleport teleport) : IEnumerator
    {
        private Vector3 destination;
        private Quaternion rotation;
        private bool rotate;
        private int state;

        /// <summary>Started and not finished (a teleport stopped half way stays so, and its body is not reused).</summary>
        public bool Running { get; private set; }

        public object? Current { get; private set; }

        public IEnumerator Begin(Vector3 playerDestination, Quaternion playerRotation, bool rotatePlayer)
        {
            destination = playerDestination;
            rotation = playerRotation;
            rotate = rotatePlayer;
            state = 0;
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    if (!teleport.setVariables)
                        teleport.setupVariables();
                    state = 1;
                    if (teleport.TeleportDelayWait() is { } wait)
                    {
                        Current = wait;
                        return true;
                    }
                    goto case 1;
                case 1:
                    teleport.Jump(destination, rotation, rotate);
                    Current = WaitForEndOfFrame.Instance;
                    state = 2;
                    return true;
                case 2:
                    if (teleport.controller.IsAlive())
                        teleport.controller.Enabled = true;
                    Current = null;
                    state = 3;
                    Running = false;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => state = 0;
    }

    /// <summary>Moves the player: the fade and listeners before, the new pose, the listeners after; the controller stays off until the end of the frame.</summary>
    private void Jump(Vector3 playerDestination, Quaternion playerRotation, bool rotatePlayer)
    {
        BeforeTeleport();

        if (controller.IsAlive())
        {
            // The capsule's bottom goes on the point.
            controller.Enabled = false;
            var body = controller.Transform;
            float feet = controller.Center.Y - controller.Height * 0.5f;
            body.Position = playerDestination - new Vector3(0f, feet, 0f);
            if (rotatePlayer)
                body.Rotation = YawOnly(playerRotation);
        }
        else
        {
            // A rigid-body rig stands on its origin.
            Transform.Position = playerDestination;
            if (rotatePlayer)
                Transform.Rotation = YawOnly(playerRotation);
        }

        if (playerRigid.IsAlive())
            playerRigid.Velocity = Vector3.Zero;
        if (playerController != null)
            playerController.LastTeleportTime = Scene.Time.Now;

        AfterTeleport();
    }

    private static Quaternion YawOnly(Quaternion rotation) => MathX.FromEuler(0f, MathX.ToEuler(rotation).Y, 0f);

    /// <summary>Aiming: the action past 0.75 (held past 0.25), or the control of <see cref="ControlType"/>.</summary>
    public virtual bool KeyDownForTeleport()
    {
        if (!teleportationEnabled)
            return false;
        var bridge = input ?? InputBridge.Instance;
        var action = InitiateTeleportAction?.Resolve(Scene);
        if (action != null)
        {
            teleportAxis = action.ReadVector2();
            if (AimingByStick(teleportAxis))
                return true;
        }
        return ControlType switch
        {
            TeleportControls.BButton => bridge.BButton,
            TeleportControls.ThumbstickDown => bridge.Hand(AimingHand).ThumbstickClick,
            TeleportControls.ThumbstickRotate => AimingByStick(handedThumbstickAxis),
            _ => false,
        };
    }

    private bool AimingByStick(Vector2 axis)
    {
        if (MathF.Abs(axis.X) >= AimStart || MathF.Abs(axis.Y) >= AimStart)
        {
            _reachThumbThreshold = true;
            return true;
        }
        return _reachThumbThreshold && (MathF.Abs(axis.X) > AimHold || MathF.Abs(axis.Y) > AimHold);
    }

    public virtual bool KeyUpFromTeleport()
    {
        var bridge = input ?? InputBridge.Instance;
        switch (ControlType)
        {
            case TeleportControls.BButton:
                return !bridge.BButton;
            case TeleportControls.ThumbstickDown:
                return !bridge.Hand(AimingHand).ThumbstickClick;
            case TeleportControls.ThumbstickRotate:
                var axis = handedThumbstickAxis;
                if (MathF.Abs(axis.X) > AimHold || MathF.Abs(axis.Y) > AimHold)
                    return false;
                _reachThumbThreshold = false;
                return true;
            default:
                return true;
        }
    }
}
