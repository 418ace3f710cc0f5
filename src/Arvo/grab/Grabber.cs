using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// The hand side of grabbing, one per hand. Each frame it reads the input snapshot and its candidate sets
/// and takes hold of the closest near object, starts pulling the closest remote one, or lets go.
/// </summary>
public class Grabber : Component
{
    private const float RemoteGrabTimeout = 5f;

    /// <summary>Which controller drives this grabber.</summary>
    public ControllerHand HandSide = ControllerHand.Left;
    /// <summary>Hold type for grabbables whose own is Inherit.</summary>
    public HoldType DefaultHoldType = HoldType.HoldDown;
    /// <summary>Grab button for grabbables whose own is Inherit.</summary>
    public GrabButton DefaultGrabButton = GrabButton.Grip;
    /// <summary>Control value (0..1) at or above which a grab starts.</summary>
    public float GripAmount = 0.9f;
    /// <summary>Control value (0..1) at or below which a held-down grab ends and the grip becomes fresh again.</summary>
    public float ReleaseGripAmount = 0.5f;
    /// <summary>How long (s) a closed grip still counts as fresh for starting a grab.</summary>
    public float GrabCheckSeconds = 0.5f;
    /// <summary>Seconds the grip has been above GripAmount since it last opened (state).</summary>
    public float currentGrabTime;
    /// <summary>Object put into this hand on the first frame, if any.</summary>
    public Grabbable? EquipGrabbableOnStart;
    /// <summary>The visible hand model; hidden or re-parented while holding as the held object asks.</summary>
    public Transform? HandsGraphics;
    protected Transform? handsGraphicsParent;
    protected Vector3 handsGraphicsPosition;
    protected Quaternion handsGraphicsRotation = Quaternion.Identity;
    /// <summary>The object this hand holds, or null (state).</summary>
    public Grabbable? HeldGrabbable;
    /// <summary>When true, a grab is tried every frame whatever the input.</summary>
    public bool ForceGrab;
    /// <summary>When true, the held object is released every frame whatever the input.</summary>
    public bool ForceRelease;
    /// <summary>Game time (s) of the last drop (state).</summary>
    public float LastDropTime;
    protected Grabbable? previousClosest;
    protected Grabbable? previousClosestRemote;
    protected GrabbablesInTrigger? grabsInTrigger;
    protected Grabbable? flyingGrabbable;
    protected float flyingTime;

    /// <summary>Position of <see cref="HandsGraphics"/> in this grabber's local space at start.</summary>
    public Vector3 handsGraphicsGrabberOffset { get; protected set; }

    /// <summary>This grabber's local Euler angles at start.</summary>
    public Vector3 handsGraphicsGrabberOffsetRotation { get; protected set; }

    /// <summary>Last world position of DummyTransform, kept by climbing (m).</summary>
    public Vector3 PreviousPosition;
    /// <summary>Transform climbing creates on the climbed object to follow it.</summary>
    public Transform? DummyTransform;
    protected RigidBody? rb;
    protected InputBridge? input;
    protected ConfigurableJoint? joint;
    /// <summary>The grip opened recently enough that closing it may start a grip grab (state).</summary>
    public bool FreshGrip = true;
    /// <summary>Raised with the object just before it is told it is grabbed.</summary>
    public GrabbableEvent? onGrabEvent;
    /// <summary>Raised with the object after it has been grabbed.</summary>
    public GrabbableEvent? onAfterGrabEvent;
    /// <summary>Raised with the object when it is dropped.</summary>
    public GrabbableEvent? onReleaseEvent;
    /// <summary>Averages this hand's velocity for throws.</summary>
    public VelocityTracker? velocityTracker;

    public bool HoldingItem => HeldGrabbable != null;

    public bool RemoteGrabbingItem => flyingGrabbable != null;

    public GrabbablesInTrigger? GrabsInTrigger => grabsInTrigger;

    public Grabbable? RemoteGrabbingGrabbable => flyingGrabbable;

    public override void Start()
    {
        rb = GetComponent<RigidBody>();
        grabsInTrigger = GetComponent<GrabbablesInTrigger>();
        joint = GetComponent<ConfigurableJoint>();
        input = InputBridge.Instance;

        if (joint == null)
        {
            joint = SceneObject.AddComponent<ConfigurableJoint>();
            joint.RotationDriveMode = RotationDriveMode.Slerp;
            joint.SlerpDrive = WithSpring(joint.SlerpDrive, 600f);
            joint.XDrive = WithSpring(joint.XDrive, 2500f);
            joint.YDrive = WithSpring(joint.YDrive, 2500f);
            joint.ZDrive = WithSpring(joint.ZDrive, 2500f);
        }

        if (HandsGraphics.IsAlive())
        {
            handsGraphicsParent = HandsGraphics.Parent;
            handsGraphicsPosition = HandsGraphics.LocalPosition;
            handsGraphicsRotation = HandsGraphics.LocalRotation;
            handsGraphicsGrabberOffset = Transform.InverseTransformPoint(HandsGraphics.Position);
            handsGraphicsGrabberOffsetRotation = Transform.LocalEulerAngles;
        }

        if (rb != null && rb.IsKinematic)
            rb.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;

        if (EquipGrabbableOnStart.IsAlive())
            GrabGrabbable(EquipGrabbableOnStart);

        if (velocityTracker == null)
        {
            velocityTracker = GetComponent<VelocityTracker>();
            if (velocityTracker == null)
            {
                velocityTracker = SceneObject.AddComponent<VelocityTracker>();
                velocityTracker.controllerHand = HandSide;
            }
        }
    }

    private static JointDrive WithSpring(JointDrive drive, float spring)
    {
        drive.PositionSpring = spring;
        return drive;
    }

    public override void Update()
    {
        if (flyingGrabbable != null)
        {
            flyingTime += Scene.Time.DeltaTime;
            if (flyingTime > RemoteGrabTimeout)
                resetFlyingGrabbable();
        }

        updateFreshGrabStatus();
        checkGrabbableEvents();

        if ((HeldGrabbable == null && InputCheckGrab()) || ForceGrab)
            TryGrab();
        else if (((HoldingItem || RemoteGrabbingItem) && inputCheckRelease()) || ForceRelease)
            TryRelease();
    }

    /// <summary>A grip held closed longer than <see cref="GrabCheckSeconds"/> stops counting as fresh until it opens.</summary>
    protected void updateFreshGrabStatus()
    {
        float grip = getGrabInput(GrabButton.Grip);
        if (grip <= ReleaseGripAmount)
        {
            FreshGrip = true;
            currentGrabTime = 0f;
        }
        if (grip > GripAmount)
            currentGrabTime += Scene.Time.DeltaTime;
        if (currentGrabTime > GrabCheckSeconds)
            FreshGrip = false;
    }

    protected void checkGrabbableEvents()
    {
        if (grabsInTrigger == null)
            return;
        var closest = grabsInTrigger.ClosestGrabbable;
        var remote = grabsInTrigger.ClosestRemoteGrabbable;
        if (closest != previousClosest)
            ChangeClosest(previousClosest, closest, remote: false);
        if (closest.IsAlive() && !HoldingItem)
            closest.AddValidGrabber(this);
        if (remote != previousClosestRemote)
            ChangeClosest(previousClosestRemote, remote, remote: true);
        // Remembered while holding too, so a candidate that became closest meanwhile is not announced late.
        previousClosest = closest;
        previousClosestRemote = remote;
    }

    private void ChangeClosest(Grabbable? previous, Grabbable? current, bool remote)
    {
        if (previous.IsAlive())
        {
            Announce(previous, remote, becomes: false);
            previous.RemoveValidGrabber(this);
        }
        if (current.IsAlive() && !HoldingItem)
        {
            Announce(current, remote, becomes: true);
            current.AddValidGrabber(this);
        }
    }

    /// <summary>Tells every behaviour on the object now, each hearing the hand form and then the grabber form.</summary>
    private void Announce(Grabbable grabbable, bool remote, bool becomes)
    {
        var behaviours = grabbable.CurrentGrabbableEvents();
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            switch (remote, becomes)
            {
                case (false, true):
                    b.OnBecomesClosestGrabbable(HandSide);
                    b.OnBecomesClosestGrabbable(this);
                    break;
                case (false, false):
                    b.OnNoLongerClosestGrabbable(HandSide);
                    b.OnNoLongerClosestGrabbable(this);
                    break;
                case (true, true):
                    b.OnBecomesClosestRemoteGrabbable(HandSide);
                    b.OnBecomesClosestRemoteGrabbable(this);
                    break;
                default:
                    b.OnNoLongerClosestRemoteGrabbable(HandSide);
                    b.OnNoLongerClosestRemoteGrabbable(this);
                    break;
            }
        }
    }

    /// <summary>The grab decision for the near closest candidate, or for the remote one when nothing is near.</summary>
    public virtual bool InputCheckGrab()
    {
        if (grabsInTrigger == null)
            return false;
        var candidate = grabsInTrigger.ClosestGrabbable ?? grabsInTrigger.ClosestRemoteGrabbable;
        return GetInputDownForGrabbable(candidate);
    }

    public virtual bool GetInputDownForGrabbable(Grabbable? grabObject)
    {
        if (grabObject == null)
            return false;
        var button = GetGrabButton(grabObject);
        if (GetHoldType(grabObject) == HoldType.Toggle)
            return getToggleInput(button);
        float value = getGrabInput(button);
        return value >= GripAmount && (button != GrabButton.Grip || FreshGrip);
    }

    protected HoldType GetHoldType(Grabbable grab)
    {
        if (grab.Grabtype != HoldType.Inherit)
            return grab.Grabtype;
        if (DefaultHoldType != HoldType.Inherit)
            return DefaultHoldType;
        Log.Warning("Inherit found on both Grabber and Grabbable. Consider updating the Grabber's DefaultHoldType");
        return HoldType.HoldDown;
    }

    public virtual GrabButton GetGrabButton(Grabbable grab)
    {
        if (grab.GrabButton != GrabButton.Inherit)
            return grab.GrabButton;
        if (DefaultGrabButton != GrabButton.Inherit)
            return DefaultGrabButton;
        return GrabButton.Grip;
    }

    protected float getGrabInput(GrabButton button)
    {
        if (input == null)
            return 0f;
        var hand = input.Hand(HandSide);
        return button switch
        {
            GrabButton.Grip => hand.Grip,
            GrabButton.Trigger => hand.Trigger,
            _ => 0f,
        };
    }

    protected bool getToggleInput(GrabButton button)
    {
        if (input == null)
            return false;
        var hand = input.Hand(HandSide);
        return button switch
        {
            GrabButton.Grip => hand.GripDown,
            GrabButton.Trigger => hand.TriggerDown,
            _ => false,
        };
    }

    /// <summary>The release decision, made on the flying object during a remote grab, else on the held one.</summary>
    protected bool inputCheckRelease()
    {
        var target = flyingGrabbable ?? HeldGrabbable;
        if (target == null)
            return false;
        var button = GetGrabButton(target);
        if (GetHoldType(target) == HoldType.Toggle)
            return getToggleInput(button);
        return getGrabInput(button) <= ReleaseGripAmount;
    }

    /// <summary>Grabs the closest near candidate (true), or starts pulling the closest remote one (false).</summary>
    public virtual bool TryGrab()
    {
        if (HeldGrabbable != null || grabsInTrigger == null)
            return false;
        var closest = grabsInTrigger.ClosestGrabbable;
        if (closest != null)
        {
            GrabGrabbable(closest);
            return true;
        }
        var remote = grabsInTrigger.ClosestRemoteGrabbable;
        if (remote != null && flyingGrabbable == null)
        {
            flyingGrabbable = remote;
            remote.GrabRemoteItem(this);
        }
        return false;
    }

    /// <summary>
    /// Puts the object in this hand, letting go of what it holds first. A held object that cannot be dropped
    /// stays, and the new grab is refused: replacing it would leave it held by no hand and never grabbable again.
    /// </summary>
    public virtual void GrabGrabbable(Grabbable item)
    {
        if (flyingGrabbable != null && flyingGrabbable != item)
            return;
        resetFlyingGrabbable();
        if (HeldGrabbable != null)
            TryRelease();
        if (HeldGrabbable != null)
            return;
        HeldGrabbable = item;
        FreshGrip = false;
        onGrabEvent?.Invoke(item);
        item.GrabItem(this);
        onAfterGrabEvent?.Invoke(item);
    }

    /// <summary>Called by the grabbable once it has been released from this hand.</summary>
    public virtual void DidDrop()
    {
        if (HeldGrabbable != null)
            onReleaseEvent?.Invoke(HeldGrabbable);
        HeldGrabbable = null;
        Transform.LocalRotation = Quaternion.Identity;
        LastDropTime = Scene.Time.Now;
        resetFlyingGrabbable();
        ResetHandGraphics();
    }

    public virtual void HideHandGraphics()
    {
        if (HandsGraphics.IsAlive())
            HandsGraphics.SceneObject.SetActive(false);
    }

    public virtual void ResetHandGraphics()
    {
        if (!HandsGraphics.IsAlive())
            return;
        HandsGraphics.SceneObject.SetActive(true);
        HandsGraphics.SetParent(handsGraphicsParent);
        HandsGraphics.SetLocalPositionAndRotation(handsGraphicsPosition, handsGraphicsRotation);
    }

    public virtual void TryRelease()
    {
        if (HeldGrabbable != null && HeldGrabbable.CanBeDropped)
            HeldGrabbable.DropItem(this);
        resetFlyingGrabbable();
    }

    public virtual Vector3 GetGrabberAveragedVelocity() => velocityTracker != null ? velocityTracker.GetAveragedVelocity() : Vector3.Zero;

    public virtual Vector3 GetGrabberAveragedAngularVelocity() => velocityTracker != null ? velocityTracker.GetAveragedAngularVelocity() : Vector3.Zero;

    protected void resetFlyingGrabbable()
    {
        if (flyingGrabbable != null)
        {
            flyingGrabbable.ResetGrabbing();
            flyingGrabbable = null;
        }
        flyingTime = 0f;
    }
}
